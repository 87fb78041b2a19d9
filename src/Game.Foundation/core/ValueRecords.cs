/*
 * Holds small mutable records of two to seven ints or floats, plus a generic triple, in a shape
 * System.Text.Json can write and read. The field names are the JSON property names, so after a
 * rename the value in text stored earlier is no longer found. The int and float records are
 * rebuilt through their constructor, the triple through its empty constructor and then its fields.
 * None overrides equality, so two instances with the same numbers compare unequal, and one
 * instance held in two places shows a change in both.
 */
using System.Globalization;
using System.Text.Json.Serialization;

/// <summary>
/// A triple of values. With three ints it is the goods triple: goods id, count, item id. Equality is identity:
/// two triples with the same values are different entries.
/// </summary>
[Serializable]
public class Triangle<T1, T2, T3>
{
    /// <summary>
    /// The default! only silences the nullable warning: new Triangle&lt;int, string, int&gt;(5)
    /// leaves V2 null and V3 0.
    /// </summary>
    [JsonInclude] public T1 V1 = default!;
    [JsonInclude] public T2 V2 = default!;
    [JsonInclude] public T3 V3 = default!;

    /// <summary>
    /// The serializer needs this constructor: with several public ones and none marked
    /// JsonConstructor, it can only create the object through the one without parameters.
    /// </summary>
    public Triangle() { }
    public Triangle(T1 v1) { V1 = v1; }
    public Triangle(T1 v1, T2 v2) { V1 = v1; V2 = v2; }
    public Triangle(T1 v1, T2 v2, T3 v3) { V1 = v1; V2 = v2; V3 = v3; }
}

[Serializable]
public class Int2
{
    [JsonInclude] public int field1;
    [JsonInclude] public int field2;

    /// <summary>
    /// Parameters bind to fields by name, ignoring case, so rename both together. A property absent
    /// from the JSON arrives as 0: {"field1":3} gives (3, 0).
    /// </summary>
    [JsonConstructor]
    public Int2(int field1, int field2) { this.field1 = field1; this.field2 = field2; }

    /// <summary>
    /// The invariant culture keeps the minus sign the same on every machine: (3, -4) gives "field1:
    /// 3, field2: -4".
    /// </summary>
    public override string ToString()
        => string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}", nameof(field1), field1, nameof(field2), field2);
}

[Serializable]
public class Int3
{
    [JsonInclude] public int field1;
    [JsonInclude] public int field2;
    [JsonInclude] public int field3;

    /// <summary>
    /// Text written from an Int2 also reads as an Int3 with field3 at 0; read the other way, the
    /// extra field3 is skipped.
    /// </summary>
    [JsonConstructor]
    public Int3(int field1, int field2, int field3) { this.field1 = field1; this.field2 = field2; this.field3 = field3; }
}

[Serializable]
public class Int4
{
    [JsonInclude] public int field1;
    [JsonInclude] public int field2;
    [JsonInclude] public int field3;
    [JsonInclude] public int field4;

    [JsonConstructor]
    public Int4(int field1, int field2, int field3, int field4) { this.field1 = field1; this.field2 = field2; this.field3 = field3; this.field4 = field4; }
}

[Serializable]
public class Int5
{
    [JsonInclude] public int field1;
    [JsonInclude] public int field2;
    [JsonInclude] public int field3;
    [JsonInclude] public int field4;
    [JsonInclude] public int field5;

    /// <summary>
    /// The arguments share one type, so two swapped by a caller still compile; only their position
    /// decides the field.
    /// </summary>
    [JsonConstructor]
    public Int5(int field1, int field2, int field3, int field4, int field5) { this.field1 = field1; this.field2 = field2; this.field3 = field3; this.field4 = field4; this.field5 = field5; }
}

[Serializable]
public class Int6
{
    [JsonInclude] public int field1;
    [JsonInclude] public int field2;
    [JsonInclude] public int field3;
    [JsonInclude] public int field4;
    [JsonInclude] public int field5;
    [JsonInclude] public int field6;

    [JsonConstructor]
    public Int6(int field1, int field2, int field3, int field4, int field5, int field6) { this.field1 = field1; this.field2 = field2; this.field3 = field3; this.field4 = field4; this.field5 = field5; this.field6 = field6; }
}

[Serializable]
public class Int7
{
    [JsonInclude] public int field1;
    [JsonInclude] public int field2;
    [JsonInclude] public int field3;
    [JsonInclude] public int field4;
    [JsonInclude] public int field5;
    [JsonInclude] public int field6;
    [JsonInclude] public int field7;

    /// <summary>
    /// A JSON number with a fraction or beyond the int range makes the read throw, which
    /// Utils.DeserializeObjectFromPrefs logs and answers with null.
    /// </summary>
    [JsonConstructor]
    public Int7(int field1, int field2, int field3, int field4, int field5, int field6, int field7) { this.field1 = field1; this.field2 = field2; this.field3 = field3; this.field4 = field4; this.field5 = field5; this.field6 = field6; this.field7 = field7; }
}

/// <summary>
/// NaN and infinity have no JSON number form, so with the options Utils uses, a record holding one
/// fails to serialize and the value stored before stays.
/// </summary>
[Serializable]
public class Float2
{
    [JsonInclude] public float field1;
    [JsonInclude] public float field2;

    [JsonConstructor]
    public Float2(float field1, float field2) { this.field1 = field1; this.field2 = field2; }
}

[Serializable]
public class Float3
{
    [JsonInclude] public float field1;
    [JsonInclude] public float field2;
    [JsonInclude] public float field3;

    [JsonConstructor]
    public Float3(float field1, float field2, float field3) { this.field1 = field1; this.field2 = field2; this.field3 = field3; }
}

[Serializable]
public class Float4
{
    [JsonInclude] public float field1;
    [JsonInclude] public float field2;
    [JsonInclude] public float field3;
    [JsonInclude] public float field4;

    [JsonConstructor]
    public Float4(float field1, float field2, float field3, float field4) { this.field1 = field1; this.field2 = field2; this.field3 = field3; this.field4 = field4; }
}

[Serializable]
public class Float5
{
    [JsonInclude] public float field1;
    [JsonInclude] public float field2;
    [JsonInclude] public float field3;
    [JsonInclude] public float field4;
    [JsonInclude] public float field5;

    [JsonConstructor]
    public Float5(float field1, float field2, float field3, float field4, float field5) { this.field1 = field1; this.field2 = field2; this.field3 = field3; this.field4 = field4; this.field5 = field5; }
}

[Serializable]
public class Float6
{
    [JsonInclude] public float field1;
    [JsonInclude] public float field2;
    [JsonInclude] public float field3;
    [JsonInclude] public float field4;
    [JsonInclude] public float field5;
    [JsonInclude] public float field6;

    [JsonConstructor]
    public Float6(float field1, float field2, float field3, float field4, float field5, float field6) { this.field1 = field1; this.field2 = field2; this.field3 = field3; this.field4 = field4; this.field5 = field5; this.field6 = field6; }
}

[Serializable]
public class Float7
{
    [JsonInclude] public float field1;
    [JsonInclude] public float field2;
    [JsonInclude] public float field3;
    [JsonInclude] public float field4;
    [JsonInclude] public float field5;
    [JsonInclude] public float field6;
    [JsonInclude] public float field7;

    /// <summary>
    /// A further value needs both a field and a parameter of the same name; a parameter that
    /// matches no serialized field makes reading throw.
    /// </summary>
    [JsonConstructor]
    public Float7(float field1, float field2, float field3, float field4, float field5, float field6, float field7) { this.field1 = field1; this.field2 = field2; this.field3 = field3; this.field4 = field4; this.field5 = field5; this.field6 = field6; this.field7 = field7; }
}
