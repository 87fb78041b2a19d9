using System.Globalization;

namespace Framework.Tables;

/// <summary>
/// One element of a table text seen through the conversions every table relies on: each column is read from the
/// member named exactly like it, and a member that is missing, null or of an unexpected kind gives the column's
/// neutral value. A child that is not an object reads as an element whose members are all missing.
/// </summary>
public readonly struct TableRow
{
    private const NumberStyles NumberText = NumberStyles.Float | NumberStyles.AllowThousands;

    private readonly JsonValue? _element;
    private readonly string _source;
    private readonly int _index;

    /// <param name="element">the row's element (an object; anything else reads as all members missing)</param>
    /// <param name="source">the table's file name, for log lines</param>
    /// <param name="index">the element's position in the file, counted from 0; -1 for a constant table's root</param>
    public TableRow(JsonValue? element, string source, int index)
    {
        _element = element is { Kind: JsonKind.Object } ? element : null;
        _source = source;
        _index = index;
    }

    public JsonValue? Member(string key) => _element?.Find(key);

    public int Int(string key) => ToInt(Scalar(key));
    public float Float(string key) => ToFloat(Scalar(key));
    public bool Bool(string key) => ToBool(Scalar(key));
    public string? Str(string key) => ToStr(Scalar(key));

    /// <summary>The member, or none when it is missing, null, or an object or array (which is logged).</summary>
    private JsonValue? Scalar(string key)
    {
        var v = Member(key);
        if (v == null || v.Kind == JsonKind.Null) return null;
        if (v.Kind is JsonKind.Object or JsonKind.Array)
        {
            var where = _index >= 0 ? _source + " row " + (_index + 1).ToString(CultureInfo.InvariantCulture) : _source;
            DebugUtil.LogError(where + ": member " + key + " holds an " + (v.Kind == JsonKind.Object ? "object" : "array") + " where a value belongs; it reads as missing");
            return null;
        }
        return v;
    }

    public static int ToInt(JsonValue? v)
    {
        if (v == null) return 0;
        switch (v.Kind)
        {
            case JsonKind.Number: return Truncate(v.Number);
            case JsonKind.String:
                return double.TryParse(v.String, NumberText, CultureInfo.InvariantCulture, out var d) ? Truncate(d) : 0;
            default: return 0;
        }
    }

    public static float ToFloat(JsonValue? v)
    {
        if (v == null) return 0f;
        float f;
        switch (v.Kind)
        {
            case JsonKind.Number: f = (float)v.Number; break;
            case JsonKind.String:
                if (!float.TryParse(v.String, NumberText, CultureInfo.InvariantCulture, out f)) return 0f;
                break;
            default: return 0f;
        }
        return float.IsFinite(f) ? f : 0f;
    }

    public static bool ToBool(JsonValue? v)
    {
        if (v == null) return false;
        switch (v.Kind)
        {
            case JsonKind.Bool: return v.Bool;
            case JsonKind.Number: return true;
            case JsonKind.String:
                var s = v.String ?? "";
                var t = s.Trim();
                if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                return s.Length > 0;
            default: return false;
        }
    }

    public static string? ToStr(JsonValue? v)
    {
        if (v == null) return null;
        switch (v.Kind)
        {
            case JsonKind.String: return v.String;
            case JsonKind.Bool: return v.Bool ? "True" : "False";
            case JsonKind.Number: return NumberToText(v.Number);
            default: return null;
        }
    }

    /// <summary>A number in decimals, without a fraction part when it is whole.</summary>
    public static string NumberToText(double d)
    {
        if (d == Math.Floor(d) && Math.Abs(d) < 1e15) return ((long)d).ToString(CultureInfo.InvariantCulture);
        return d.ToString("R", CultureInfo.InvariantCulture);
    }

    // Cut toward zero; a value beyond 32 bits is held at the nearest bound, and a value that is no finite number gives 0.
    private static int Truncate(double d)
    {
        if (!double.IsFinite(d)) return 0;
        d = Math.Truncate(d);
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }
}
