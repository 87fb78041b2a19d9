using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using WordHome.Protocol;

namespace Server;

/// <summary>
/// The gateway operations of the published activities, answered from the store (<see cref="ActivityStore"/>): the
/// activity list ("QActivities", the schedule as JSON text with the states at the server's time), the activity
/// configuration ("QActivitiesCheck": state 0 for a client holding the current version, else that version and the
/// compressed document's bytes) and a ranking's list ("QActivityRank": the best scores of a ranking activity as the
/// gzip bytes of the ranked array). At start the configured fixture is published into the store.
/// </summary>
public sealed class ActivityOperations
{
    public const string Activities = GatewayOperations.Activities;
    public const string ActivitiesCheck = GatewayOperations.ActivitiesCheck;
    public const string ActivityRank = GatewayOperations.ActivityRank;

    /// <summary>The activity type of a ranking.</summary>
    public const int RankingType = 1;

    public ActivityStore Store { get; }

    /// <summary>How "QActivityRank" writes its list; tests switch it to send the forms a client must cope with.</summary>
    public RankReplyForm RankReply { get; set; } = RankReplyForm.AsStored;

    private ActivityOperations(ActivityStore store) => Store = store;

    /// <summary>Publishes the fixture (when one is given) and adds the activity operations to a gateway.</summary>
    public static ActivityOperations Register(GameGateway gateway, DevActivityFixture? fixture, ILogger log)
    {
        var ops = new ActivityOperations(new ActivityStore(gateway.Store));
        if (fixture != null && !ops.Store.Seed(fixture, gateway.Now))
            log.LogWarning("the activity fixture's version {Version} is older than the one stored; the stored activities stay", fixture.Version);
        // the game asks for these before it has logged in; none is about one player
        gateway.Map(Activities, needsSession: false, ops.OnActivities);
        gateway.Map(ActivitiesCheck, needsSession: false, ops.OnActivitiesCheck);
        gateway.Map(ActivityRank, needsSession: false, ops.OnActivityRank);
        return ops;
    }

    // the schedule; the list travels as JSON text
    private JsonObject OnActivities(GatewayRequest r)
    {
        var t = r.Now.ToUnixTimeSeconds();
        var list = new JsonArray();
        foreach (var a in Store.Schedule())
            list.Add(new JsonObject
            {
                ["activity_id"] = a.Id,
                ["activity_type"] = a.Type,
                ["activity_show_start"] = a.ShowStart,
                ["activity_start"] = a.Start,
                ["activity_end"] = a.End,
                ["activity_show_end"] = a.ShowEnd,
                ["activity_state"] = a.StateAt(t),
            });
        return new JsonObject { ["code"] = ReplyCode.Ok, ["activities"] = list.ToJsonString(), ["time"] = t };
    }

    // without a published configuration every client is current; a client of another version gets the current one whole
    private JsonObject OnActivitiesCheck(GatewayRequest r)
    {
        if (!ClientVersion(r.Body, out var held))
            return GameGateway.Error(AccountOperations.BadArgument, "actCreateTime is not a version number");
        var current = Store.CurrentConfig();
        if (current == null || current.Value.version == held) return new JsonObject { ["code"] = ReplyCode.Ok, ["state"] = 0 };
        var info = new JsonArray();
        foreach (var b in current.Value.document) info.Add(b);
        return new JsonObject
        {
            ["code"] = ReplyCode.Ok,
            ["state"] = current.Value.version.ToString(CultureInfo.InvariantCulture),
            ["info"] = info,
        };
    }

    // the configuration version a client holds: a whole number, or a text of decimal digits
    internal static bool ClientVersion(JsonElement body, out long version)
    {
        version = 0;
        if (!body.TryGetProperty("actCreateTime", out var v)) return false;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetInt64(out version);
        return v.ValueKind == JsonValueKind.String
               && long.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out version);
    }

    private JsonObject OnActivityRank(GatewayRequest r)
    {
        var id = r.Text("activity_id");
        if (string.IsNullOrEmpty(id) || id.Length > AccountOperations.MaxActivityIdLength || id.Any(char.IsControl))
            return GameGateway.Error(AccountOperations.BadArgument, "no activity id");
        if (!IsRanking(id))
            return GameGateway.Error(ReplyCode.DataError, "no ranking activity has that id");
        var form = RankReply;
        var list = new JsonArray();
        var rank = 0;
        foreach (var e in Store.Ranking(id, withPlayers: form != RankReplyForm.WithoutPlayers))
        {
            var card = new JsonObject { ["_HeadIconID"] = e.HeadIconId, ["_Level"] = e.Level, ["_NickName"] = e.NickName, ["pid"] = e.Uid };
            list.Add(new JsonObject { ["rank"] = ++rank, ["userinfo"] = card.ToJsonString(), ["score"] = e.Score });
        }
        var text = form switch
        {
            RankReplyForm.EmptyText => "",
            RankReplyForm.GzipOfEmptyObject => "{}",
            RankReplyForm.EmptyList => "[]",
            _ => list.ToJsonString(),
        };
        var bytes = form == RankReplyForm.NotGzip ? new UTF8Encoding(false).GetBytes(text) : Gzip(text);
        return new JsonObject { ["code"] = ReplyCode.Ok, ["rank_list"] = form switch
        {
            RankReplyForm.Spaced => JsonValue.Create(new RawJson("[" + string.Join(", ", bytes) + "]")),
            RankReplyForm.ValueOf300 => JsonNode.Parse("[" + string.Join(",", bytes.Take(1).Select(b => (int)b).Append(300).Concat(bytes.Skip(1).Select(b => (int)b))) + "]"),
            _ => ByteList(bytes),
        } };
    }

    // a JSON text written into a reply as it stands, blanks included
    [System.Text.Json.Serialization.JsonConverter(typeof(RawJsonConverter))]
    private sealed record RawJson(string Text);

    private sealed class RawJsonConverter : System.Text.Json.Serialization.JsonConverter<RawJson>
    {
        public override RawJson Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            new(JsonDocument.ParseValue(ref reader).RootElement.GetRawText());

        public override void Write(Utf8JsonWriter writer, RawJson value, JsonSerializerOptions options) => writer.WriteRawValue(value.Text);
    }

    private static JsonArray ByteList(byte[] bytes)
    {
        var list = new JsonArray();
        foreach (var b in bytes) list.Add(b);
        return list;
    }

    /// <summary>Whether an id is a ranking of the schedule.</summary>
    public bool IsRanking(string id) => Store.Schedule().Any(a => a.Id == id && a.Type == RankingType);

    /// <summary>The gzip bytes of a UTF-8 text.</summary>
    public static byte[] Gzip(string text)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(new UTF8Encoding(false).GetBytes(text));
        return buffer.ToArray();
    }
}

/// <summary>The forms in which "QActivityRank" writes its list.</summary>
public enum RankReplyForm
{
    /// <summary>The ranked scores as the gzip bytes of the JSON list, written compact.</summary>
    AsStored,

    /// <summary>The same bytes with a blank after each comma.</summary>
    Spaced,

    /// <summary>A value of 300 among the bytes.</summary>
    ValueOf300,

    /// <summary>The list's UTF-8 bytes, not compressed.</summary>
    NotGzip,

    /// <summary>The gzip bytes of "{}".</summary>
    GzipOfEmptyObject,

    /// <summary>The gzip bytes of an empty text.</summary>
    EmptyText,

    /// <summary>The gzip bytes of "[]".</summary>
    EmptyList,

    /// <summary>The list of the rivals only, without any player's score.</summary>
    WithoutPlayers,
}
