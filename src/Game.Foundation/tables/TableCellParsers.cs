using System.Globalization;

namespace Framework.Tables;

/// <summary>
/// The cell parsers: text cells holding several values, numbers joined by "," or ":", turned into arrays,
/// dictionaries and goods triples. Splitting keeps empty pieces and trims nothing. Each call returns a new object.
/// </summary>
public static partial class Table
{
    private const NumberStyles IntegerText = NumberStyles.Integer;
    private const NumberStyles FloatText = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>Texts separated by ","; null or empty text gives an empty array.</summary>
    public static string[] string2ArrayString(string? str)
    {
        if (string.IsNullOrEmpty(str)) return Array.Empty<string>();
        return str.Split(',');
    }

    /// <summary>Integers separated by ","; a piece that is no 32-bit whole number gives 0.</summary>
    public static int[] string2ArrayInt(string? str)
    {
        var pieces = string2ArrayString(str);
        var result = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++) result[i] = LenientInt(pieces[i]);
        return result;
    }

    /// <summary>Numbers separated by ","; a piece that is no number gives 0.</summary>
    public static float[] string2ArrayFloat(string? str)
    {
        var pieces = string2ArrayString(str);
        var result = new float[pieces.Length];
        for (var i = 0; i < pieces.Length; i++) result[i] = LenientFloat(pieces[i]);
        return result;
    }

    /// <summary>Two integers joined by ":"; anything but exactly two pieces gives (0, 0), a piece that fails gives 0.</summary>
    public static Int2 string2Int2(string? str)
    {
        var pair = new Int2(0, 0);
        if (string.IsNullOrEmpty(str)) return pair;
        var pieces = str.Split(':');
        if (pieces.Length != 2) return pair;
        pair.field1 = LenientInt(pieces[0]);
        pair.field2 = LenientInt(pieces[1]);
        return pair;
    }

    /// <summary>
    /// Pairs key:value separated by ","; a pair with no ":" is logged and skipped, a later key replaces an earlier one.
    /// A key or value that is no whole number raises a <see cref="FormatException"/>, which ends a table's load.
    /// </summary>
    public static Dictionary<int, int> string2Dic_int_int(string? str)
    {
        var dic = new Dictionary<int, int>();
        if (string.IsNullOrEmpty(str)) return dic;
        foreach (var piece in str.Split(','))
        {
            var sub = piece.Split(':');
            if (sub.Length < 2)
            {
                DebugUtil.LogError("Table.string2Dic_int_int parse error ,string format invalid: " + str);
                continue;
            }
            dic[StrictInt(sub[0])] = StrictInt(sub[1]);
        }
        return dic;
    }

    /// <summary>Pairs key:value of texts separated by ","; a pair with no ":" or an empty side is logged and skipped.</summary>
    public static Dictionary<string, string> string2Dic_string_string(string? str)
    {
        var dic = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(str)) return dic;
        foreach (var piece in str.Split(','))
        {
            var sub = piece.Split(':');
            if (sub.Length < 2 || sub[0].Length == 0 || sub[1].Length == 0)
            {
                DebugUtil.LogError("Table.string2Dic_string_string parse error ,string format invalid: " + str);
                continue;
            }
            dic[sub[0]] = sub[1];
        }
        return dic;
    }

    /// <summary>A goods triple, goods id:count:item id; a missing piece stays 0, a piece that fails is logged and stays 0.</summary>
    public static Triangle<int, int, int> string2Triangle_int_int_int(string? str)
    {
        var t = new Triangle<int, int, int>(0, 0, 0);
        if (string.IsNullOrEmpty(str)) return t;
        var pieces = str.Split(':');
        for (var i = 0; i < pieces.Length && i < 3; i++)
        {
            try
            {
                var v = StrictInt(pieces[i]);
                if (i == 0) t.V1 = v;
                else if (i == 1) t.V2 = v;
                else t.V3 = v;
            }
            catch (FormatException)
            {
                DebugUtil.LogError("Table.string2Triangle_int_int_int parse error ,string format invalid: " + str);
            }
        }
        return t;
    }

    /// <summary>Goods triples separated by ","; every piece adds a triple, an empty one (0, 0, 0).</summary>
    public static List<Triangle<int, int, int>> string2List_Triangle_int_int_int(string? str)
    {
        var list = new List<Triangle<int, int, int>>();
        if (string.IsNullOrEmpty(str)) return list;
        foreach (var piece in str.Split(','))
        {
            try
            {
                list.Add(string2Triangle_int_int_int(piece));
            }
            catch (Exception)
            {
                DebugUtil.LogError("Table.string2List_Triangle_int_int_int parse error ,string format invalid: " + str);
            }
        }
        return list;
    }

    private static int LenientInt(string s)
        => int.TryParse(s, IntegerText, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static float LenientFloat(string s)
        => float.TryParse(s, FloatText, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;

    private static int StrictInt(string s)
    {
        if (int.TryParse(s, IntegerText, CultureInfo.InvariantCulture, out var v)) return v;
        throw new FormatException("'" + s + "' is not a whole number");
    }
}
