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
        if (!Store.Schedule().Any(a => a.Id == id && a.Type == RankingType))
            return GameGateway.Error(ReplyCode.DataError, "no ranking activity has that id");
        var list = new JsonArray();
        var rank = 0;
        foreach (var e in Store.Ranking(id))
        {
            var card = new JsonObject { ["_HeadIconID"] = e.HeadIconId, ["_Level"] = e.Level, ["_NickName"] = e.NickName, ["pid"] = e.Uid };
            list.Add(new JsonObject { ["rank"] = ++rank, ["userinfo"] = card.ToJsonString(), ["score"] = e.Score });
        }
        var bytes = new JsonArray();
        foreach (var b in Gzip(list.ToJsonString())) bytes.Add(b);
        return new JsonObject { ["code"] = ReplyCode.Ok, ["rank_list"] = bytes };
    }

    /// <summary>The gzip bytes of a UTF-8 text.</summary>
    public static byte[] Gzip(string text)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(new UTF8Encoding(false).GetBytes(text));
        return buffer.ToArray();
    }
}
