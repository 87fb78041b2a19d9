using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server;

/// <summary>
/// A development activity configuration the game server publishes: its activity list and the configuration sheets
/// of those activities. Fixtures live in "Fixtures/Activities/NAME/fixture.json" beside the server:
/// <code>
/// { "version": 1,                                   the configuration's version (its "state"), above 0
///   "activities": [ { "activity_id": "501", "activity_type": 5,
///                     "showStartDay": -1, "startDay": -1, "endDay": 30, "showEndDay": 31 } ],
///   "master": [ ...activity-configuration rows... ],
///   "branch": { "DailyChallenge_501": [ ...rows... ] } }
/// </code>
/// The days of an activity count from today's midnight (UTC), so it is running whenever the server answers. The
/// embedded server publishes <see cref="DefaultName"/> unless <see cref="Variable"/> names another or "none".
/// </summary>
public sealed class DevActivityFixture
{
    public const string Variable = "WORDHOME_DEV_ACTIVITIES";
    public const string DefaultName = "daily-challenge";
    public const string NoneName = "none";

    /// <summary>The folder holding the fixtures: "Fixtures/Activities" beside the server's assembly.</summary>
    public static string FixturesFolder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Activities");

    private readonly JsonArray _activities;

    /// <summary>The configuration's version: a client holding it is current.</summary>
    public long Version { get; }

    /// <summary>The configuration document ("master" and "branch"), gzip-compressed UTF-8 JSON.</summary>
    public byte[] CompressedConfig { get; }

    private DevActivityFixture(long version, JsonArray activities, byte[] config)
    {
        Version = version;
        _activities = activities;
        CompressedConfig = config;
    }

    /// <summary>
    /// Reads the fixture <paramref name="name"/>; throws <see cref="ArgumentException"/> for a name that is not a
    /// fixture name, a missing fixture or a malformed one.
    /// </summary>
    public static DevActivityFixture Load(string? name, string? fixturesFolder = null)
    {
        if (!DevContentFixture.IsFixtureName(name)) throw new ArgumentException($"'{LogText.Escape(name)}' is not an activity fixture name (lower-case letters, digits and '-')");
        var file = Path.Combine(fixturesFolder ?? FixturesFolder, name!, "fixture.json");
        if (!File.Exists(file)) throw new ArgumentException($"there is no activity fixture '{name}' ({file})");
        try { return Parse(File.ReadAllText(file)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            throw new ArgumentException($"the activity fixture '{name}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>A fixture from its text; throws <see cref="FormatException"/> when a part is missing or of the wrong kind.</summary>
    public static DevActivityFixture Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the fixture is not a JSON object");
        var version = root["version"] is JsonValue v && v.TryGetValue<long>(out var n) && n > 0
            ? n : throw new FormatException("the fixture's version is not a whole number above 0");
        var activities = root["activities"] as JsonArray ?? throw new FormatException("the fixture has no activity list");
        foreach (var a in activities)
            if (a is not JsonObject o || o["activity_type"] is not JsonValue || o["activity_id"] is null)
                throw new FormatException("an activity of the fixture has no id or type");
        var master = root["master"] as JsonArray ?? throw new FormatException("the fixture has no master sheet");
        var branch = root["branch"] as JsonObject ?? new JsonObject();
        var document = new JsonObject { ["master"] = master.DeepClone(), ["branch"] = branch.DeepClone() };
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(new UTF8Encoding(false).GetBytes(document.ToJsonString()));
        return new DevActivityFixture(version, (JsonArray)activities.DeepClone(), buffer.ToArray());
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

    /// <summary>The activity list as the list reply carries it (JSON text), its days placed around <paramref name="now"/>.</summary>
    public string ActivitiesText(DateTimeOffset now)
    {
        var midnight = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).ToUnixTimeSeconds();
        var list = new JsonArray();
        foreach (var node in _activities)
        {
            var a = (JsonObject)node!;
            long At(string day, long fallback) => a[day] is JsonValue d && d.TryGetValue<int>(out var days) ? midnight + days * 86400L : fallback;
            var start = At("startDay", midnight);
            var end = At("endDay", midnight + 86400L);
            var showStart = At("showStartDay", start);
            var showEnd = At("showEndDay", end);
            var t = now.ToUnixTimeSeconds();
            var state = t < start ? 0 : t < end ? 1 : t < showEnd ? 2 : 3;
            list.Add(new JsonObject
            {
                ["activity_id"] = a["activity_id"]!.ToString(),
                ["activity_type"] = a["activity_type"]!.DeepClone(),
                ["activity_show_start"] = showStart,
                ["activity_start"] = start,
                ["activity_end"] = end,
                ["activity_show_end"] = showEnd,
                ["activity_state"] = state,
            });
        }
        return list.ToJsonString();
    }

    /// <summary>The configuration reply's body fields for a client holding <paramref name="clientVersion"/>.</summary>
    public JsonObject CheckReply(long clientVersion)
    {
        if (clientVersion == Version) return new JsonObject { ["state"] = 0 };
        var info = new JsonArray();
        foreach (var b in CompressedConfig) info.Add(b);
        return new JsonObject { ["state"] = Version.ToString(CultureInfo.InvariantCulture), ["info"] = info };
    }
}
