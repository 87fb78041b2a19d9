using System.Globalization;
using System.Text.Json;
using Engine.Runtime;

/// <summary>
/// A row of the server-pushed master sheet "ActivityConfig": which activity an id is, and the condition that gates it.
/// The table's handle is <see cref="GMTable.ActivityConfig"/>, a blank row through which the rows are read. Rows come
/// from the first sheet text given in a run; later texts are ignored. (First version: the columns the flower ranking
/// reads; the other columns come with the server activity configuration.)
/// </summary>
public class GMTableActivityConfig
{
    public int Id { get; private set; }
    public int ActivityType { get; private set; }
    public int Condition { get; private set; }

    private static readonly Dictionary<int, GMTableActivityConfig> _rows = new();
    private static bool _inited;

    static GMTableActivityConfig()
    {
        ResetRegistry.Register("GMTableActivityConfig", Forget, 5);
    }

    /// <summary>Whether the rows have been read.</summary>
    public bool Inited => _inited;

    /// <summary>The row of an id, or none.</summary>
    public GMTableActivityConfig? Get(int id) => _rows.TryGetValue(id, out var row) ? row : null;

    /// <summary>Reads the rows from a sheet's JSON array (first row of each id kept); text that is no array throws.</summary>
    internal static void Init(string data)
    {
        if (_inited) return;
        using var doc = JsonDocument.Parse(data);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("the sheet ActivityConfig is not an array of rows");
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) continue;
            var row = new GMTableActivityConfig { Id = Int(e, "Id"), ActivityType = Int(e, "ActivityType"), Condition = Int(e, "Condition") };
            _rows.TryAdd(row.Id, row);
        }
        _inited = true;
    }

    internal static void Forget()
    {
        _rows.Clear();
        _inited = false;
    }

    // a number, or a text that holds one; anything else reads as 0
    private static int Int(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        return v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0;
    }
}

public static partial class GMTable
{
    /// <summary>The master sheet of the server activity configuration.</summary>
    public static readonly GMTableActivityConfig ActivityConfig =
        Sheet("ActivityConfig", new GMTableActivityConfig(), GMTableActivityConfig.Init, GMTableActivityConfig.Forget);
}
