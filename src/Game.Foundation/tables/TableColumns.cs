using System.Reflection;

namespace Framework.Tables;

/// <summary>
/// The one reader of table columns. A column is an auto-implemented property with a setter (<c>{ get; private set; }</c>,
/// or a getter of its own over <c>field</c>) that a row type or a constant table declares, it or one of its own
/// bases below the table base. It is read from the member named exactly like it, by the conversion of its type
/// (<see cref="TableCell"/>), into the field the compiler made for it. Columns are read in the order they are
/// declared, the base's first, so the log lines of bad cells come in column order. The plan of a type is made once,
/// on its first row, and kept.
/// </summary>
internal static class TableColumns<TRow> where TRow : class
{
    private static readonly TableColumn[] Plan = TableColumn.PlanOf(typeof(TRow));

    /// <summary>The columns read, in reading order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Plan, c => c.Key);

    /// <summary>Reads every column of <paramref name="row"/> from the element behind <paramref name="r"/>.</summary>
    public static void Read(TRow row, in TableRow r)
    {
        foreach (var column in Plan) column.Read(row, r);
    }
}

/// <summary>The column types a table may declare, each with its conversion.</summary>
internal enum TableCell
{
    /// <summary>int, float, bool, string: the JSON value rules of <see cref="TableRow"/>.</summary>
    Int, Float, Bool, Str,

    /// <summary>The cell types: the member as text, through the cell parser of <see cref="Table"/> named like the type.</summary>
    ArrayInt, ArrayFloat, ArrayString, Int2, DicIntInt, DicStringString, Triangle, ListTriangle,
}

/// <summary>One column of a row type: its key, the conversion of its cell and the field that holds its value.</summary>
internal sealed class TableColumn(string key, TableCell cell, FieldInfo backing)
{
    // The conversion of a column type, or none for a type a table column cannot have.
    private static TableCell? CellOf(Type t)
    {
        if (t == typeof(int)) return TableCell.Int;
        if (t == typeof(float)) return TableCell.Float;
        if (t == typeof(bool)) return TableCell.Bool;
        if (t == typeof(string)) return TableCell.Str;
        if (t == typeof(int[])) return TableCell.ArrayInt;
        if (t == typeof(float[])) return TableCell.ArrayFloat;
        if (t == typeof(string[])) return TableCell.ArrayString;
        if (t == typeof(Int2)) return TableCell.Int2;
        if (t == typeof(Dictionary<int, int>)) return TableCell.DicIntInt;
        if (t == typeof(Dictionary<string, string>)) return TableCell.DicStringString;
        if (t == typeof(Triangle<int, int, int>)) return TableCell.Triangle;
        if (t == typeof(List<Triangle<int, int, int>>)) return TableCell.ListTriangle;
        return null;
    }

    public string Key { get; } = key;

    public void Read(object row, in TableRow r) => backing.SetValue(row, Value(r));

    private object? Value(in TableRow r) => cell switch
    {
        TableCell.Int => r.Int(Key),
        TableCell.Float => r.Float(Key),
        TableCell.Bool => r.Bool(Key),
        TableCell.Str => r.Str(Key),
        TableCell.ArrayInt => Table.string2ArrayInt(r.Str(Key)),
        TableCell.ArrayFloat => Table.string2ArrayFloat(r.Str(Key)),
        TableCell.ArrayString => Table.string2ArrayString(r.Str(Key)),
        TableCell.Int2 => Table.string2Int2(r.Str(Key)),
        TableCell.DicIntInt => Table.string2Dic_int_int(r.Str(Key)),
        TableCell.DicStringString => Table.string2Dic_string_string(r.Str(Key)),
        TableCell.Triangle => Table.string2Triangle_int_int_int(r.Str(Key)),
        _ => Table.string2List_Triangle_int_int_int(r.Str(Key)),
    };

    private const string FieldSuffix = ">k__BackingField";

    /// <summary>The columns of a row type in reading order. A column of a type without a conversion is a fault of the row type, refused by name.</summary>
    public static TableColumn[] PlanOf(Type row)
    {
        var levels = new List<Type>();
        for (var t = row; t != null && !IsTableBase(t); t = t.BaseType) levels.Add(t);
        levels.Reverse();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var plan = new List<TableColumn>();
        foreach (var level in levels)
        {
            var fields = level.GetFields(declared);
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in fields)
            {
                var name = field.Name;
                // the field of an auto-implemented property is "<" + its name + FieldSuffix; a get-only one's is read-only
                if (field.IsInitOnly || !name.StartsWith('<') || !name.EndsWith(FieldSuffix, StringComparison.Ordinal)) continue;
                var key = name.Substring(1, name.Length - 1 - FieldSuffix.Length);
                var cell = CellOf(field.FieldType)
                           ?? throw new InvalidOperationException(level.Name + "." + key + ": a table column cannot be of type " + field.FieldType.Name);
                plan.Add(new TableColumn(key, cell, field));
            }
        }
        return plan.ToArray();
    }

    /// <summary>Whether the type is one of the table bases, whose own properties (the key and the chain) are no columns.</summary>
    private static bool IsTableBase(Type t) =>
        t == typeof(object) || (t.IsGenericType && t.GetGenericTypeDefinition() is var d && (d == typeof(KeyedTable<,>) || d == typeof(ConstTableBase<>)));
}
