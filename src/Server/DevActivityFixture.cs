using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server;

/// <summary>One activity of a published schedule: its id, its type and its four times (server epoch seconds).</summary>
public sealed record ScheduledActivity(string Id, int Type, long ShowStart, long Start, long End, long ShowEnd)
{
    /// <summary>The state at a time: 0 before the start, 1 open, 2 ended and still shown, 3 hidden.</summary>
    public int StateAt(long t) => t < Start ? (t >= ShowStart ? 0 : 3) : t < End ? 1 : t < ShowEnd ? 2 : 3;
}

/// <summary>A rival player of a development ranking: the ranking's id, the player's card and score.</summary>
public sealed record FixtureRival(string ActivityId, string NickName, int HeadIconId, int Level, long Score);

/// <summary>
/// A development activity configuration the game server publishes: its activity list and the configuration sheets
/// of those activities. Fixtures live in "Fixtures/Activities/NAME/fixture.json" beside the server:
/// <code>
/// { "version": 1,                                   the configuration's version (its "state"), above 0
///   "activities": [ { "activity_id": "501", "activity_type": 5,
///                     "showStartDay": -1, "startDay": -1, "endDay": 30, "showEndDay": 31 } ],
///   "master": [ ...activity-configuration rows... ],
///   "branch": { "DailyChallenge_501": [ ...rows... ] },
///   "rivals": [ { "activity_id": "101", "name": "Rosa", "head": 3, "level": 40, "score": 120 } ] }
/// </code>
/// The optional "rivals" are players of a ranking with their scores, ranked beside the scores players upload.
/// In place of "master" and "branch" a fixture may name a folder of sheets beside "Fixtures/Activities"
/// ("sheets": "ActivityConfig"): its "ActivityConfig.json" is the master sheet and every other file a branch entry
/// named after the file. The days of an activity count from the midnight (UTC) of the day the schedule is laid out.
/// The embedded server publishes <see cref="DefaultName"/> unless <see cref="Variable"/> names another or "none".
/// </summary>
public sealed class DevActivityFixture
{
    public const string Variable = "WORDHOME_DEV_ACTIVITIES";
    public const string DefaultName = "daily-challenge";
    public const string NoneName = "none";

    /// <summary>The master sheet's file in a folder of sheets.</summary>
    public const string MasterSheetFile = "ActivityConfig.json";

    /// <summary>The folder holding the fixtures: "Fixtures/Activities" beside the server's assembly.</summary>
    public static string FixturesFolder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Activities");

    private readonly JsonArray _activities;

    /// <summary>The configuration's version: a client holding it is current.</summary>
    public long Version { get; }

    /// <summary>The configuration document ("master" and "branch"), gzip-compressed UTF-8 JSON.</summary>
    public byte[] CompressedConfig { get; }

    /// <summary>The rival players of the fixture's rankings, in the fixture's order.</summary>
    public IReadOnlyList<FixtureRival> Rivals { get; }

    /// <summary>The most rivals a fixture may hold.</summary>
    public const int MaxRivals = 200;

    private DevActivityFixture(long version, JsonArray activities, byte[] config, IReadOnlyList<FixtureRival> rivals)
    {
        Version = version;
        _activities = activities;
        CompressedConfig = config;
        Rivals = rivals;
    }

    /// <summary>
    /// Reads the fixture <paramref name="name"/>; throws <see cref="ArgumentException"/> for a name that is not a
    /// fixture name, a missing fixture or a malformed one.
    /// </summary>
    public static DevActivityFixture Load(string? name, string? fixturesFolder = null)
    {
        if (!DevContentFixture.IsFixtureName(name)) throw new ArgumentException($"'{LogText.Escape(name)}' is not an activity fixture name (lower-case letters, digits and '-')");
        var folder = fixturesFolder ?? FixturesFolder;
        var file = Path.Combine(folder, name!, "fixture.json");
        if (!File.Exists(file)) throw new ArgumentException($"there is no activity fixture '{name}' ({file})");
        try { return Parse(File.ReadAllText(file), Path.GetDirectoryName(Path.GetFullPath(folder))); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            throw new ArgumentException($"the activity fixture '{name}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// A fixture from its text, a folder of sheets it names taken from <paramref name="sheetsRoot"/>; throws
    /// <see cref="FormatException"/> when a part is missing or of the wrong kind.
    /// </summary>
    public static DevActivityFixture Parse(string text, string? sheetsRoot = null)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the fixture is not a JSON object");
        var version = root["version"] is JsonValue v && v.TryGetValue<long>(out var n) && n > 0
            ? n : throw new FormatException("the fixture's version is not a whole number above 0");
        var activities = root["activities"] as JsonArray ?? throw new FormatException("the fixture has no activity list");
        foreach (var a in activities)
            if (a is not JsonObject o || o["activity_type"] is not JsonValue || o["activity_id"] is null)
                throw new FormatException("an activity of the fixture has no id or type");
        JsonArray master;
        JsonObject branch;
        if (root["sheets"] is JsonValue sheets && sheets.TryGetValue<string>(out var sheetsName))
            (master, branch) = ReadSheets(sheetsName, sheetsRoot);
        else
        {
            master = root["master"] as JsonArray ?? throw new FormatException("the fixture has no master sheet");
            branch = root["branch"] as JsonObject ?? new JsonObject();
        }
        var document = new JsonObject { ["master"] = master.DeepClone(), ["branch"] = branch.DeepClone() };
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(new UTF8Encoding(false).GetBytes(document.ToJsonString()));
        return new DevActivityFixture(version, (JsonArray)activities.DeepClone(), buffer.ToArray(), ReadRivals(root["rivals"]));
    }

    // the rivals: each with a ranking id, a name of at most 64 characters, a head icon and level, a score in range
    private static List<FixtureRival> ReadRivals(JsonNode? node)
    {
        var list = new List<FixtureRival>();
        if (node == null) return list;
        if (node is not JsonArray rivals) throw new FormatException("the fixture's rivals are not a list");
        if (rivals.Count > MaxRivals) throw new FormatException($"the fixture has more than {MaxRivals} rivals");
        foreach (var r in rivals)
        {
            if (r is not JsonObject o || o["activity_id"] is not JsonValue id || !id.TryGetValue<string>(out var activity) || activity.Length == 0
                || o["name"] is not JsonValue n || !n.TryGetValue<string>(out var name) || name.Length > 64
                || o["score"] is not JsonValue sv || !sv.TryGetValue<long>(out var score) || score < 0 || score > AccountOperations.MaxScore)
                throw new FormatException("a rival of the fixture has no ranking id, name or score in range");
            static int Int(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;
            list.Add(new FixtureRival(activity, name, Int(o, "head"), Int(o, "level"), score));
        }
        return list;
    }

    // the master sheet and the branch entries of a folder of sheets, in the order of their file names
    private static (JsonArray master, JsonObject branch) ReadSheets(string name, string? sheetsRoot)
    {
        if (sheetsRoot == null || name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            throw new FormatException($"the fixture's sheets '{LogText.Escape(name)}' are not a folder beside the fixtures");
        var folder = Path.Combine(sheetsRoot, name);
        var masterFile = Path.Combine(folder, MasterSheetFile);
        if (!File.Exists(masterFile)) throw new FormatException($"the fixture's sheets have no {MasterSheetFile}");
        var master = JsonNode.Parse(File.ReadAllText(masterFile)) as JsonArray ?? throw new FormatException($"{MasterSheetFile} is not a list of rows");
        var branch = new JsonObject();
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(file) == MasterSheetFile) continue;
            branch[Path.GetFileNameWithoutExtension(file)] = JsonNode.Parse(File.ReadAllText(file)) as JsonArray
                ?? throw new FormatException($"{Path.GetFileName(file)} is not a list of rows");
        }
        return (master, branch);
    }

    /// <summary>
    /// The fixture the embedded server publishes: the one <see cref="Variable"/> names, else <see cref="DefaultName"/>;
    /// none for "none". Throws <see cref="ArgumentException"/> as <see cref="Load"/> does.
    /// </summary>
    public static DevActivityFixture? FromEnvironment(string? fixturesFolder = null)
    {
        var name = Environment.GetEnvironmentVariable(Variable)?.Trim();
        if (string.IsNullOrEmpty(name)) name = DefaultName;
        return name == NoneName ? null : Load(name, fixturesFolder);
    }

    /// <summary>
    /// The activity list, its days counted from the server's UTC midnight of <paramref name="now"/>: a missing start
    /// day is today, a missing end day tomorrow; the show days default to the start and the end.
    /// </summary>
    public List<ScheduledActivity> Schedule(DateTimeOffset now)
    {
        var midnight = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).ToUnixTimeSeconds();
        var list = new List<ScheduledActivity>();
        foreach (var node in _activities)
        {
            var a = (JsonObject)node!;
            long At(string day, long fallback) => a[day] is JsonValue d && d.TryGetValue<int>(out var days) ? midnight + days * 86400L : fallback;
            var start = At("startDay", midnight);
            var end = At("endDay", midnight + 86400L);
            var type = a["activity_type"] is JsonValue t && t.TryGetValue<int>(out var ti) ? ti : 0;
            list.Add(new ScheduledActivity(a["activity_id"]!.ToString(), type, At("showStartDay", start), start, end, At("showEndDay", end)));
        }
        return list;
    }
}
