using System.Text.Json.Nodes;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The server's activity list as its reply fills it, the states its records stand in, the poll that asks for it again,
/// and the rank-list request a ranking makes through it.
/// </summary>
public class ActivityListReplyTests : SaveTest
{
    // 2026-12-24 00:00:00 UTC
    private const int DayStart = 1798070400;

    private static ActivityInfo List => ServerDataManager.Instance.activityInfo;

    public ActivityListReplyTests()
    {
        DebugFlag(true);
        LoginManager.Instance.Session = "s-1";
    }

    private static int Sent(string name) => HttpRequestTool.Instance.Sent.Count(r => r.Name == name);

    private void AnswerWith(Func<string> reply)
        => HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Success(reply()));

    private static string ListReply(string activitiesJson, int time = DayStart) =>
        new JsonObject { ["code"] = 0, ["activities"] = activitiesJson, ["time"] = time }.ToJsonString();

    public static TheoryData<string, string, bool> Replies => new()
    {
        // "activities" as text: the records in order, numbers or texts holding numbers
        { ListReply("""[{"activity_id":"11","activity_type":4,"activity_start":"100"},{"activity_id":12,"activity_type":"3","activity_end":5.9}]"""), "11:4:100:0:11 12:3:0:5:12", true },
        // a nested array instead of a text: an empty list and no error
        { """{"code":0,"activities":[{"activity_id":"11","activity_type":4}],"time":1798070400}""", "", true },
        // an id that is no number is stored under 0
        { ListReply("""[{"activity_id":"abc","activity_type":2}]"""), "abc:2:0:0:0", true },
        // a repeated id stays in the list; the map keeps the first
        { ListReply("""[{"activity_id":"7","activity_type":1},{"activity_id":"7","activity_type":4}]"""), "7:1:0:0:7 7:4:0:0:7", true },
        // a code "0" as text is a failure: the old list stays
        { """{"code":"0","activities":"[]","time":1798070400}""", "", false },
        // an "activities" text that is no JSON: the old list stays
        { ListReply("[{\"activity_id\":"), "", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_list_reply_replaces_the_list_only_when_it_is_read_whole(string reply, string records, bool ok)
    {
        Listen(EventKey.OnActivityItemsBack);
        // a list asked for again: emptied, its id map still holding the records of the last reply
        var old = new ActivityItem { activity_id = "old", activity_type = 5 };
        List.activities.Add(old);
        List.actydic[-5] = old;
        List.Clear();
        AnswerWith(() => reply);
        List<ActivityItem>? got = null;
        var called = false;

        List.GetAllActivity(l => { called = true; got = l; });
        Host.Frame(3);

        Assert.True(called);
        Assert.Equal(ok, got != null);
        Assert.Equal(records, string.Join(" ", List.activities.Select(a =>
            $"{a.activity_id}:{a.activity_type}:{a.activity_start}:{a.activity_end}:{a.activity_id_int}")));
        Assert.Equal(ok ? new[] { "OnActivityItemsBack()" } : Array.Empty<string>(), Events);
        Assert.Equal(!ok, List.actydic.ContainsKey(-5));
        if (!ok) return;
        Assert.Equal(DayStart, ServerDataManager.Instance.heartBeatInfo.serverTime);
        foreach (var a in List.activities) Assert.Same(List.activities.First(b => b.activity_id_int == a.activity_id_int), List.actydic[a.activity_id_int]);
        Assert.Equal(records.Contains("7:4") ? 1 : 0, Errors.Count(e => e.Contains("7 repeated")));
        Assert.DoesNotContain(Errors, e => e.Contains("Fail"));
    }

    [Fact]
    public void A_list_that_cannot_be_read_is_logged_once_whatever_the_debug_flag()
    {
        DebugFlag(false);
        AnswerWith(() => ListReply("{not json"));
        List.GetAllActivity();
        Host.Frame(3);
        Assert.Single(Errors, e => e.Contains("the activity list cannot be read"));
    }

    // an activity shown from 1000, open from 2000 to 3000, shown until 4000 (offsets into the day)
    [Theory]
    [InlineData(999, 3, false, false)]
    [InlineData(1000, 0, false, false)]
    [InlineData(1001, 0, true, false)]
    [InlineData(2000, 1, true, false)]
    [InlineData(2001, 1, true, true)]
    [InlineData(3000, 2, true, false)]
    [InlineData(3999, 2, true, false)]
    [InlineData(4000, 3, false, false)]
    public void A_record_states_at_its_boundaries_and_the_strict_shown_and_open_tests(int offset, int state, bool shown, bool open)
    {
        var item = new ActivityItem
        {
            activity_id = "9", activity_type = 3, activity_show_start = DayStart + 1000, activity_start = DayStart + 2000,
            activity_end = DayStart + 3000, activity_show_end = DayStart + 4000,
        };
        List.activities.Add(item);
        List.actydic[9] = item;
        SystemClock.SetServerTime(DayStart + offset);

        Assert.Equal(state, List.GetActivityNewState(item));
        Assert.Equal(shown, List.TryGetActivity(9, out var found));
        Assert.Same(item, found);
        Assert.Equal(open, List.TryGetActivity(9));
    }

    // the server keeps answering a state the times have left behind (1 while the record has ended)
    [Theory]
    [InlineData(43200, 1000, "Normal")]
    [InlineData(86000, 20, "High")]
    public void A_stale_state_asks_for_the_list_once_per_run_of_the_poll_and_no_more(int secondOfDay, int seconds, string kind)
    {
        var now = DayStart + secondOfDay;
        AnswerWith(() => ListReply("[{\"activity_id\":\"5\",\"activity_type\":3,\"activity_show_start\":" + (now - 100)
            + ",\"activity_start\":" + (now - 90) + ",\"activity_end\":" + (now - 10) + ",\"activity_show_end\":" + (now + 100000)
            + ",\"activity_state\":1}]", now));
        ServerDataManager.Init();
        Host.Frame(2, 1f);
        Assert.Equal(1, Sent("QActivities"));

        // a run more than 300 s after the last inside the quiet part of the day, more than 5 s after it near midnight
        Host.Frame(seconds, 1f);
        var runs = Lines(LogType.Info).Count(l => l.Contains(kind + " Check Activity"));
        Assert.Equal(3, runs);
        Assert.Equal(1 + runs, Sent("QActivities"));
    }

    [Fact]
    public void Before_a_server_time_is_known_the_poll_asks_nothing()
    {
        AnswerWith(() => ListReply("[]", 500));
        ServerDataManager.Init();
        // the server time runs on from 500 with the real time, staying at 1000 or less
        Host.Frame(400, 1f);
        Assert.Equal(1, Sent("QActivities"));
    }

    // condition 8 of the shipped table always holds, condition 3 needs 30 levels
    [Theory]
    [InlineData("1203", true, 1, 8, true)]
    [InlineData("12x", true, 1, 8, false)]
    [InlineData("1203", false, 1, 8, false)]
    [InlineData("1203", true, 4, 8, false)]
    [InlineData("1203", true, 1, 3, false)]
    public void The_rank_list_is_asked_only_for_a_numeric_id_whose_row_is_a_ranking_with_its_condition_holding(string id, bool row, int type, int condition, bool sent)
    {
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
        Save.Init();
        GMManager.LoadSheet("ActivityConfig", row ? "[{\"Id\":1203,\"ActivityType\":" + type + ",\"Condition\":" + condition + "}]" : "[]");
        AnswerWith(() => """{"code":0,"rank_list":[31,139]}""");
        var calls = new List<(string, bool)>();

        List.GetRankingList(id, (reply, ok) => calls.Add((reply, ok)));
        Host.Frame(3);

        Assert.Equal(sent ? 1 : 0, Sent("QActivityRank"));
        Assert.Equal(sent ? new[] { ("""{"code":0,"rank_list":[31,139]}""", true) } : Array.Empty<(string, bool)>(), calls);
    }

    [Theory]
    [InlineData("""{"code":5}""")]
    [InlineData("""{"code":"0"}""")]
    public void A_rank_list_reply_without_the_number_0_as_its_code_answers_false(string reply)
    {
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
        Save.Init();
        GMManager.LoadSheet("ActivityConfig", "[{\"Id\":1203,\"ActivityType\":1,\"Condition\":8}]");
        AnswerWith(() => reply);
        var calls = new List<(string, bool)>();
        List.GetRankingList("1203", (r, ok) => calls.Add((r, ok)));
        Host.Frame(3);
        Assert.Equal(new[] { ("", false) }, calls);
    }
}
