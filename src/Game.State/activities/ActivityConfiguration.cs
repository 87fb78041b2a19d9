using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Runtime;

/// <summary>
/// One activity configuration as the server sends it in "QActivitiesCheck": the bytes of a gzip-compressed UTF-8 JSON
/// document holding the master sheet ("master") and the other sheets ("branch"), decoded within fixed bounds and
/// checked whole before anything of it is used. A branch key whose name is not plain, or whose part after "_" is no
/// activity id, is left out with a log line; anything else that is wrong refuses the whole document.
/// </summary>
public sealed class ActivityConfiguration
{
    /// <summary>The most compressed bytes taken.</summary>
    public const int MaxCompressedBytes = 4 * 1024 * 1024;

    /// <summary>The most bytes the document may have once decompressed.</summary>
    public const int MaxDocumentBytes = 8 * 1024 * 1024;

    /// <summary>The server activity types a master row may have.</summary>
    public static readonly IReadOnlySet<int> KnownTypes = new HashSet<int> { 1, 2, 3, 4, 5, 7, 8, 9, 10, 11, 12 };

    /// <summary>One entry of "branch": its key, the sheet it fills and the activity id it belongs to (none for a plain sheet).</summary>
    public sealed record BranchEntry(string Key, string Sheet, int? ActivityId, string Json);

    private ActivityConfiguration(string masterJson, List<int> masterTypes, List<BranchEntry> branch)
    {
        MasterJson = masterJson;
        MasterTypes = masterTypes;
        Branch = branch;
    }

    /// <summary>The master sheet's JSON text.</summary>
    public string MasterJson { get; }

    /// <summary>The distinct activity types of the master rows, in row order.</summary>
    public IReadOnlyList<int> MasterTypes { get; }

    /// <summary>The branch entries kept, in document order.</summary>
    public IReadOnlyList<BranchEntry> Branch { get; }

    /// <summary>The cache files of the configuration: "Master.json" and one per branch entry, by key.</summary>
    public IEnumerable<(string Name, string Text)> Files
    {
        get
        {
            yield return (GMManager.MasterFileName + ".json", MasterJson);
            foreach (var e in Branch) yield return (e.Key + ".json", e.Json);
        }
    }

    /// <summary>
    /// Decodes and checks the reply's "info": an array of numbers 0 to 255 (at most <see cref="MaxCompressedBytes"/>),
    /// a gzip stream of at most <see cref="MaxDocumentBytes"/>, a JSON object with a master array whose rows each carry
    /// a known "ActivityType" and a branch object of arrays. Throws <see cref="FormatException"/> (or the decoder's
    /// <see cref="InvalidDataException"/>, the reader's <see cref="JsonException"/>) with the reason otherwise.
    /// </summary>
    public static ActivityConfiguration Decode(JsonNode? info)
    {
        var text = Decompress(Bytes(info));
        if (text.Length == 0) DebugUtil.Log("Jeson Info is Null");
        JsonNode? parsed;
        try { parsed = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 64 }); }
        catch (JsonException e) { throw new FormatException("the configuration is not JSON: " + e.Message, e); }
        var root = parsed as JsonObject ?? throw new FormatException("the configuration is not a JSON object");
        var master = root["master"] as JsonArray ?? throw new FormatException("the configuration has no master sheet");
        var types = new List<int>();
        foreach (var row in master)
        {
            var type = row is JsonObject o && o["ActivityType"] is JsonValue v && v.TryGetValue<int>(out var t) ? t : (int?)null;
            if (type == null) throw new FormatException("a master row has no activity type");
            if (!KnownTypes.Contains(type.Value))
                throw new FormatException("a master row has the activity type " + type.Value.ToString(CultureInfo.InvariantCulture) + ", which is none the game knows");
            if (!types.Contains(type.Value)) types.Add(type.Value);
        }
        var branch = new List<BranchEntry>();
        var branchNode = root["branch"];
        if (branchNode != null && branchNode is not JsonObject) throw new FormatException("the configuration's branch is not an object");
        foreach (var (key, rows) in branchNode as JsonObject ?? new JsonObject())
        {
            if (!IsSafeSheetName(key))
            {
                EngineLog.Error(DebugUtil.ErrorPrefix + "GMManager: the sheet name '" + EngineLog.EscapeValue(key) + "' is refused (not a plain name)");
                continue;
            }
            if (rows is not JsonArray) throw new FormatException("the sheet '" + key + "' holds no rows");
            var cut = key.IndexOf('_');
            if (cut < 0)
            {
                branch.Add(new BranchEntry(key, key, null, rows.ToJsonString()));
                continue;
            }
            if (!int.TryParse(key[(cut + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var activityId))
            {
                // the part after "_" names an activity id: a sheet without one is skipped, the rest still loads
                EngineLog.Error("GMManager: the sheet '" + EngineLog.EscapeValue(key) + "' is skipped: the part after '_' is not an activity id");
                continue;
            }
            branch.Add(new BranchEntry(key, key[..cut], activityId, rows.ToJsonString()));
        }
        return new ActivityConfiguration(master.ToJsonString(), types, branch);
    }

    /// <summary>Has every sheet read by <paramref name="check"/> as its table would read it (throws what the reading throws).</summary>
    public void CheckSheets(Action<string, string> check)
    {
        check("ActivityConfig", MasterJson);
        foreach (var e in Branch) check(e.Sheet, e.Json);
    }

    /// <summary>The distinct activity types of a master sheet's rows (rows without a type are passed over).</summary>
    public static List<int> TypesOf(JsonArray? master)
    {
        var types = new List<int>();
        foreach (var row in master ?? new JsonArray())
            if (row is JsonObject o && o["ActivityType"] is JsonValue v && v.TryGetValue<int>(out var t) && !types.Contains(t)) types.Add(t);
        return types;
    }

    // a sheet name from the server becomes a file name: letters, digits, '_' and '-' only
    private static bool IsSafeSheetName(string key)
        => key.Length is > 0 and <= 100 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-');

    private static byte[] Bytes(JsonNode? info)
    {
        if (info is not JsonArray array) throw new FormatException("the configuration's bytes are missing");
        if (array.Count > MaxCompressedBytes)
            throw new FormatException("the configuration is larger than " + MaxCompressedBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        var bytes = new byte[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<int>(out var b) || b < 0 || b > 255)
                throw new FormatException("the configuration holds a value that is not a byte at " + i.ToString(CultureInfo.InvariantCulture));
            bytes[i] = (byte)b;
        }
        return bytes;
    }

    // the gzip stream read in blocks of 1024 bytes, refused once it grows past the bound or when it is cut short (its
    // last four bytes give the length of what it holds)
    private static string Decompress(byte[] bytes)
    {
        using var output = new MemoryStream();
        try
        {
            using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            var block = new byte[1024];
            int n;
            while ((n = gzip.Read(block, 0, block.Length)) > 0)
            {
                if (output.Length + n > MaxDocumentBytes)
                    throw new FormatException("the configuration is larger than " + MaxDocumentBytes.ToString(CultureInfo.InvariantCulture) + " bytes once decompressed");
                output.Write(block, 0, n);
            }
        }
        catch (InvalidDataException e) { throw new FormatException("the configuration's gzip stream is cut short or damaged: " + e.Message, e); }
        if (bytes.Length < 18 || BitConverter.ToUInt32(bytes, bytes.Length - 4) != (uint)output.Length)
            throw new FormatException("the configuration's gzip stream is cut short or damaged");
        return new UTF8Encoding(false).GetString(output.GetBuffer(), 0, (int)output.Length);
    }
}
