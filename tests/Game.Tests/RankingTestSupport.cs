using System.Text.Json.Nodes;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// A game test of the flower ranking: ranking 101 running from +2000 to +3000 and shown until +4000 (condition 8
/// always holds), the reward rows 1-1, 2-3, 4-10 and 11-50 loaded and cached, the player's account id 7, a fresh
/// ranking logic whose panels and flights are recorded, and replies of rank lists built as the server sends them.
/// </summary>
public abstract class RankingTest : SaveTest
{
    public const int DayStart = 1798070400;
    public const int Me = 7;

    public const string RankRows = """
        [{"Id":1,"RankStart":1,"RankEnd":1,"Reward":"1:500:0","RewardIcon":"RankReward_1","IconScale":1},
         {"Id":2,"RankStart":2,"RankEnd":3,"Reward":"1:300:0","RewardIcon":"RankReward_2","IconScale":0.9},
         {"Id":3,"RankStart":4,"RankEnd":10,"Reward":"1:200:0","RewardIcon":"RankReward_3","IconScale":0.9},
         {"Id":4,"RankStart":11,"RankEnd":50,"Reward":"1:100:0","RewardIcon":"RankReward_4","IconScale":0.8}]
        """;

    protected readonly RankActivityLogic Ranking = new();
    protected readonly RecordingScreens Screens = new();
    private readonly IRankScreens _savedScreens = RankActivityLogic.Screens;

    protected RankingTest()
    {
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
        Save.Init();
        DebugFlag(true);
        Account.Uid = Me;
        RankActivityLogic.Screens = Screens;
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        Listen<ActivityType>(EventKey.OnRankActivityDataBack);
    }

    public override void Dispose()
    {
        RankActivityLogic.Screens = _savedScreens;
        base.Dispose();
    }

    protected static ActivityInfo List => ServerDataManager.Instance.activityInfo;

    /// <summary>Lists ranking <paramref name="id"/> (type 1) with the times of the fixture, and loads its sheets.</summary>
    public static ActivityItem Listed(string id = "101", string rankRows = RankRows)
    {
        var item = new ActivityItem { activity_id = id, activity_type = 1, activity_show_start = DayStart + 1000, activity_start = DayStart + 2000, activity_end = DayStart + 3000, activity_show_end = DayStart + 4000 };
        List.activities.Add(item);
        List.actydic[int.Parse(id)] = item;
        Sheets(rankRows, id);
        return item;
    }

    /// <summary>The configuration rows of rankings 101 to 104 and the loaded "Rank" sheet.</summary>
    public static void Sheets(string rankRows = RankRows, params string[] ids)
    {
        var rows = string.Join(",", new[] { "101", "102", "103", "104" }.Select(i => "{\"Id\":" + i + ",\"ActivityType\":1,\"sheet\":\"Rank_" + i + "\",\"Condition\":8,\"UIName\":\"UIRank\"}"));
        GMManager.LoadSheet("ActivityConfig", "[" + rows + "]");
        GMManager.LoadSheet("Rank", rankRows);
    }

    /// <summary>Caches the reward rows of an ended ranking as its own sheet file.</summary>
    protected static void CachedRows(string id, string rows = RankRows)
    {
        Directory.CreateDirectory(GMManager.TableFolder);
        File.WriteAllText(GMManager.TableFolder + "/Rank_" + id + ".json", rows);
    }

    public static void At(int offset) => SystemClock.SetServerTime(DayStart + offset);

    /// <summary>An entry of player <paramref name="pid"/>.</summary>
    public static JsonObject Entry(int rank, int pid, int score = 10, string nick = "") => new()
    {
        ["rank"] = rank,
        ["userinfo"] = new JsonObject { ["_HeadIconID"] = 2, ["_Level"] = 5, ["_NickName"] = nick, ["pid"] = pid }.ToJsonString(),
        ["score"] = score,
    };

    /// <summary>The list of the players, in rank order, with the player <see cref="Me"/> at <paramref name="myRank"/> (0: absent).</summary>
    public static JsonArray Players(int count, int myRank)
    {
        var list = new JsonArray();
        for (var r = 1; r <= count; r++) list.Add(Entry(r, r == myRank ? Me : 1000 + r, 1000 - r));
        return list;
    }

    /// <summary>A reply of code 0 whose rank_list holds the gzip bytes of the text, written compact or with blanks.</summary>
    public static string Reply(string text, bool spaced = false)
    {
        var bytes = Server.ActivityOperations.Gzip(text).Select(b => b.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return "{\"code\":0,\"rank_list\":[" + string.Join(spaced ? ", " : ",", bytes) + "]}";
    }

    public static string Reply(JsonArray list) => Reply(list.ToJsonString());

    /// <summary>The panels and flights the ranking queued.</summary>
    protected sealed class RecordingScreens : IRankScreens
    {
        public readonly List<string> Panels = new();
        public readonly List<Action> Flights = new();
        public void QueuePanel(string panel) => Panels.Add(panel);
        public void QueueFlowerFlight(Action landed) => Flights.Add(landed);
    }

    private int _biMark;

    /// <summary>Later <see cref="BiSent"/> counts only events sent after this.</summary>
    protected void BiMark() => _biMark = CalyxDesktopSdk.Events.Count;

    /// <summary>The analytics events of that name sent since <see cref="BiMark"/>.</summary>
    protected int BiSent(string name) => CalyxDesktopSdk.Events.Skip(_biMark).Count(e => e.EventName == name);

    protected int DataBack => Events.Count(e => e.StartsWith(EventKey.OnRankActivityDataBack, StringComparison.Ordinal));
}
