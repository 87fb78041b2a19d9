/*
 * Tests what the client regularly exchanges with its server: the heartbeat that sets the clock,
 * the activity poll, the named constants and the upload of flower scores. Some tests log in to the
 * test server and read its recorded calls; others set a session by hand where one is needed and
 * use a scripted transport that returns a fixed reply. Requests are sent over several frames, so
 * each test runs the host, or waits with RunUntil, before it looks at the result. Events are
 * counted only from the call to Listen, which therefore comes before the action under test.
 */
using Engine.Platform;
using Engine.Runtime;
using Server;

namespace Game.Tests;

public class HeartbeatTests : LoginServerTest
{
    private const string Mail = "help@wordhome.example";
    // 2026-12-24 00:00:00 UTC
    private const int DayStart = 1798070400;

    /// <summary>
    /// Gives the test server the value that the constants test expects to receive by name.
    /// </summary>
    protected override void Configure(AccountOptions accounts) => accounts.Constants["OurEmail"] = Mail;

    private static ServerDataManager Hub => ServerDataManager.Instance;

    /// <summary>
    /// Counts on the client's side, so it also works with a scripted transport, where the request
    /// reaches no test server.
    /// </summary>
    private static int Sent(string name) => HttpRequestTool.Instance.Sent.Count(r => r.Name == name);

    [Fact]
    public void A_heartbeat_sets_the_server_time_and_the_clock_follows_it()
    {
        Save.Init();
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        SystemClock.Init();
        Listen(EventKey.HeartBeat);
        Assert.Equal(0, SystemClock.ServerTime);

        Hub.updateLogic();

        Assert.True(RunUntil(() => Events.Count == 1));
        var beat = Hub.heartBeatInfo;
        // The server stamps its own time, so a few seconds of difference are allowed.
        Assert.InRange(beat.serverTime, SystemClock.Now - 5, SystemClock.Now + 5);
        // a new player's sign-in is open, with no day of the cycle signed
        Assert.Equal(1, beat.signStatus);
        Assert.Equal(0, beat.signDays);
        Assert.Equal(beat.serverTime, SystemClock.ServerTime);
        // The reply is tied to a player, so the one call that reached the server must carry the
        // session header.
        Assert.NotNull(Assert.Single(Calls("QHeartBeat")).Header("session"));
    }

    /// <summary>
    /// A refused reply leaves the values at 0, 0 and -1, even if its sign-in fields are well
    /// formed. A missing time and a negative one are both refused. The last case is taken without
    /// sign-in fields, which then read 0 and -1 as well.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"time\":1798000000,\"signin_status\":1,\"signin_days\":3}", true, 1798000000, 1, 3)]
    [InlineData("{\"code\":5,\"time\":1798000000,\"signin_status\":1,\"signin_days\":3}", false, 0, 0, -1)]
    [InlineData("{\"code\":0,\"signin_status\":1,\"signin_days\":3}", false, 0, 0, -1)]
    [InlineData("{\"code\":0,\"time\":-4}", false, 0, 0, -1)]
    [InlineData("{\"code\":0,\"time\":1798000000}", true, 1798000000, 0, -1)]
    public void A_heartbeat_reply_is_taken_only_with_code_0_and_a_time(string reply, bool taken, int time, int status, int days)
    {
        // A heartbeat needs a session to go out; setting one here saves the login.
        Login.Session = "s-1";
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Success(reply));
        Listen(EventKey.HeartBeat);

        Hub.updateLogic();
        Host.Frame(3);

        Assert.Equal(taken ? 1 : 0, Events.Count);
        Assert.Equal(time, Hub.heartBeatInfo.serverTime);
        Assert.Equal(status, Hub.heartBeatInfo.signStatus);
        Assert.Equal(days, Hub.heartBeatInfo.signDays);
    }

    [Fact]
    public void Without_a_session_no_heartbeat_goes_out()
    {
        ServerDataManager.Init();
        // 70 seconds is longer than the 60 between two heartbeats, so one would have been due.
        Host.Frame(70, 1f);
        Assert.Equal(0, Sent("QHeartBeat"));
    }

    [Fact]
    public void The_heartbeat_goes_out_every_60_seconds_of_real_time()
    {
        Login.Session = "s-1";
        // Other requests go out during these minutes too, so the reply is chosen by the request's
        // name.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => HttpReply.Success(r.Name == "QHeartBeat"
            ? "{\"code\":0,\"time\":" + SystemClock.Now + ",\"signin_status\":1,\"signin_days\":0}"
            : "{\"code\":0,\"activities\":\"[]\",\"time\":" + SystemClock.Now + "}"));
        ServerDataManager.Init();

        // Each frame lasts one second: 59 send nothing and the 60th sends the first heartbeat.
        Host.Frame(59, 1f);
        Assert.Equal(0, Sent("QHeartBeat"));
        Host.Frame(1, 1f);
        Assert.Equal(1, Sent("QHeartBeat"));
        // game time does not count: a frozen game still beats by the real clock
        Time.timeScale = 0;
        Host.Frame(60, 1f);
        Assert.Equal(2, Sent("QHeartBeat"));
        // Stops one second short of the third heartbeat, which shows that the count starts again
        // after each one.
        Host.Frame(59, 1f);
        Assert.Equal(2, Sent("QHeartBeat"));
    }

    /// <summary>
    /// Within 1800 seconds on either side of midnight the poll runs every 5 seconds, otherwise
    /// every 300. Both limits belong to the short interval: 1800 and 84600 (86400 - 1800) give 5,
    /// while 1801 and 84599 give 300.
    /// </summary>
    [Theory]
    [InlineData(86000, 5f)]
    [InlineData(43200, 300f)]
    [InlineData(1800, 5f)]
    [InlineData(84600, 5f)]
    [InlineData(1801, 300f)]
    [InlineData(84599, 300f)]
    [InlineData(0, 5f)]
    public void The_activity_poll_runs_more_often_near_the_servers_midnight(int secondOfDay, float interval)
    {
        Assert.Equal(interval, Hub.ActivityPollInterval(DayStart + secondOfDay));
    }

    /// <summary>
    /// Null means no poll. A small value such as 1000 counts as unknown just like 0, so the check
    /// is not merely for zero.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void No_activity_poll_before_a_server_time_is_known(int serverTime)
    {
        Assert.Null(Hub.ActivityPollInterval(serverTime));
    }

    [Fact]
    public void Near_midnight_the_poll_asks_for_the_list_again_every_few_seconds()
    {
        // 400 seconds before midnight, inside the span with the short interval.
        var time = DayStart + 86000;
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Success("{\"code\":0,\"activities\":\"[]\",\"time\":" + time + "}"));
        ServerDataManager.Init();
        Host.Frame(2, 1f);
        Assert.Equal(1, Sent("QActivities"));
        // The reply to the activity list carries a time as well, and that sets the server time
        // without any heartbeat.
        Assert.Equal(time, Hub.heartBeatInfo.serverTime);

        Host.Frame(20, 1f);
        // the list stays empty, so each poll (more than 5 s apart) asks again
        Assert.InRange(Sent("QActivities"), 4, 5);
        Assert.Contains("[I]> <color=#ff0>High Check Activity</color>", Lines(LogType.Info));
    }

    [Fact]
    public void An_activity_whose_state_moved_on_makes_the_poll_ask_again()
    {
        // Midday, where the regular poll waits 300 seconds, so it cannot add a request during
        // these few frames.
        var now = DayStart + 43200;
        var list = "[{\"activity_id\":\"1203\",\"activity_type\":1,\"activity_show_start\":" + (now - 100)
                   + ",\"activity_start\":" + (now - 50) + ",\"activity_end\":" + (now + 100) + ",\"activity_show_end\":" + (now + 200)
                   + ",\"activity_state\":1}]";
        // The activity list travels as a string that itself holds JSON. Building the reply as an
        // object takes care of the escaping.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Success(new System.Text.Json.Nodes.JsonObject
        {
            ["code"] = 0, ["activities"] = list, ["time"] = now,
        }.ToJsonString()));
        ServerDataManager.Init();
        Host.Frame(2, 1f);
        Assert.Equal("1203", Hub.activityInfo.GetActivityId(1));
        Assert.Equal(1203, Hub.activityInfo.GetActivityId_INT(1));
        // -1 is the answer for a type that has no activity in the list.
        Assert.Equal(-1, Hub.activityInfo.GetActivityId_INT(4));

        // The clock is still between start and end, which agrees with the state sent, so the count
        // stays at the one request made at the beginning.
        Hub.activityInfo.CheckActivityState();
        Host.Frame(2);
        Assert.Equal(1, Sent("QActivities"));
        // past its end the state the server sent is stale
        SystemClock.SetServerTime(now + 150);
        Hub.activityInfo.CheckActivityState();
        Host.Frame(2);
        Assert.Equal(2, Sent("QActivities"));
    }

    [Fact]
    public void Server_constants_arrive_by_name()
    {
        var constants = ServerConstManager.Instance;
        constants.init();
        // Before the reply arrives a constant reads as an empty string, not null.
        Assert.Equal("", constants.getConst(ServerConstName.OurEmail));
        Assert.Equal("UseZendesk,OurEmail", Field(WaitFor("QGetConst"), "consts")!.GetValue<string>());

        Assert.True(RunUntil(() => constants.constDic.Count == 2));
        Assert.Equal(Mail, constants.getConst(ServerConstName.OurEmail));
        Assert.Equal("0", constants.getConst(ServerConstName.UseZendesk));
        Assert.Equal(new[] { "UseZendesk", "OurEmail" }, constants.constKeys);
    }

    /// <summary>
    /// The code must be the number 0; the string "0" does not count. If a name comes twice the
    /// later value wins, and a name that was not asked for is dropped. Data that is no list, or a
    /// body that is no JSON, leaves the constants empty.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":\"0\",\"data\":[{\"const\":\"OurEmail\",\"value\":\"a@b\"}]}", "")]
    [InlineData("{\"code\":1,\"data\":[{\"const\":\"OurEmail\",\"value\":\"a@b\"}]}", "")]
    [InlineData("{\"code\":0,\"data\":[{\"const\":\"OurEmail\",\"value\":\"a@b\"},{\"const\":\"OurEmail\",\"value\":\"c@d\"},{\"const\":\"Other\",\"value\":\"x\"}]}", "c@d")]
    [InlineData("{\"code\":0,\"data\":\"none\"}", "")]
    [InlineData("not json", "")]
    public void A_constants_reply_counts_only_with_the_number_0(string reply, string mail)
    {
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Success(reply));
        ServerConstManager.Instance.init();
        Host.Frame(3);
        Assert.Equal(mail, ServerConstManager.Instance.getConst(ServerConstName.OurEmail));
        Assert.DoesNotContain("Other", ServerConstManager.Instance.constDic.Keys);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(AccountOperations.BadArgument, false)]
    public void A_flower_upload_is_a_success_only_with_code_0(int code, bool success)
    {
        Save.Init();
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        Listen(EventKey.Rank_SendFlower_Success);
        // For a failure the server is told to answer with this code; with 0 it handles the upload
        // itself, which is why the score is then really stored.
        if (code != 0) Script.ReplyCode(code, "QActivitySyncScore");

        ServerDataManager.SendScore("1203", 6);

        // Waits for both ends: the call must have reached the server and the client must have
        // finished with the reply.
        Assert.True(RunUntil(() => Calls("QActivitySyncScore").Count == 1 && !HttpRequestTool.Instance.IsRequesting));
        Host.Frame(2);
        Assert.Equal(success ? 1 : 0, Events.Count);
        Assert.Equal(success ? 6 : 0, Accounts.Score(Account.Uid, "1203"));
        if (!success) Assert.Contains(Errors, e => e.StartsWith("[E]> Flower Send Fail,activity id:1203", StringComparison.Ordinal));
    }

    // condition 8 of the shipped table always holds (levels passed >= 0), condition 3 needs 30 levels
    [Theory]
    [InlineData(true, true, 8, 1000, 5, "score")]
    [InlineData(true, true, 8, 1000, 0, "list")]
    [InlineData(false, true, 8, 1000, 5, "")]
    [InlineData(true, false, 8, 1000, 5, "")]
    [InlineData(true, true, 3, 1000, 5, "")]
    [InlineData(true, true, 8, 0, 5, "")]
    public void Flowers_go_only_to_a_running_flower_ranking(bool sheets, bool row, int condition, int secondsLeft, int flowers, string sent)
    {
        // The first case meets every condition. The second has no flowers and so asks for the
        // ranking list instead. The others each break one thing and send nothing: the sheets are
        // not loaded, the activity has no row, its condition is not met, or it has already ended.
        Tables();
        Save.Init();
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        CalyxSdk.init(GameConfig.Calyx_AppId_Android, GameConfig.Calyx_BI_AppKey_Android, GameConfig.Calyx_BI_SignWay);
        Listen(EventKey.Rank_SendFlower_Success);
        var now = SystemClock.Now;
        SystemClock.SetServerTime(now);
        Hub.activityInfo.ReadActivities("[{\"activity_id\":\"1203\",\"activity_type\":1,\"activity_show_start\":" + (now - 100)
            + ",\"activity_start\":" + (now - 50) + ",\"activity_end\":" + (now + secondsLeft) + ",\"activity_show_end\":" + (now + 2000) + "}]");
        if (sheets)
        {
            GMManager.LoadSheet("ActivityConfig", row ? "[{\"Id\":1203,\"ActivityType\":1,\"Condition\":" + condition + "}]" : "[]");
            GMManager.LoadSheet("Rank", "[]");
        }

        Hub.SendFlower(flowers);
        // The result is not asserted, because in the cases that send nothing there is nothing to
        // wait for and the queue is empty at once.
        RunUntil(() => !HttpRequestTool.Instance.IsRequesting && HttpRequestTool.Instance.WaitingCount == 0, 5);
        Host.Frame(2);

        Assert.Equal(sent == "score" ? 1 : 0, Calls("QActivitySyncScore").Count);
        Assert.Equal(sent == "list" ? 1 : 0, Calls("QActivityRank").Count);
        Assert.Equal(sent == "score" ? 1 : 0, Events.Count);
        Assert.Equal(sent == "score" ? 1 : 0, CalyxDesktopSdk.EventsNamed("ActRankUpload").Count);
        if (sent == "score")
        {
            Assert.Equal(5, Accounts.Score(Account.Uid, "1203"));
            Assert.Equal("5", CalyxDesktopSdk.EventsNamed("ActRankUpload")[0]["score"]);
        }
        // Reading the list also stores the activity's end time with the player, under the
        // activity's id.
        if (sent == "list") Assert.Equal(now + secondsLeft, User.RankActivityEndTimes["1203"]);
    }

    /// <summary>
    /// Returns the first call of that name and fails the test if none arrives in time, so the
    /// caller can read the request straight away.
    /// </summary>
    private GatewayCall WaitFor(string operation)
    {
        Assert.True(RunUntil(() => Calls(operation).Count > 0));
        return Calls(operation)[0];
    }
}
