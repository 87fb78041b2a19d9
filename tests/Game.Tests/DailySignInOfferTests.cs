using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// When the daily sign-in is offered: the heartbeat's status, the run's log of signed UTC days and the paid day kept
/// in the save; a paid day the server has not recorded is sent again at the heartbeats until the server answers.
/// </summary>
public class DailySignInOfferTests : DailySignInTest
{
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    public void The_sign_in_is_open_while_the_heartbeat_says_so_and_no_reply_marked_today(int status, bool loggedToday, bool open)
    {
        Beat(status, 2);
        if (loggedToday) Client.signLog[SigninIno.TodayOfMonth] = true;
        Assert.Equal(open, Client.canSign());
    }

    [Fact]
    public void A_reply_at_7_local_time_in_utc_plus_8_marks_the_previous_calendar_day()
    {
        // 2026-03-02 07:00 in UTC+8 is 2026-03-01 23:00 UTC
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        DeviceClock.Current = new FixedDeviceClock(new DateTime(2026, 3, 1, 23, 0, 0, DateTimeKind.Utc), zone);
        Assert.Equal(2, DeviceClock.LocalNow.Day);

        Client.Signin(null);
        Host.Frame(3);

        Assert.Equal(new[] { 1 }, Client.signLog.Keys);
        Assert.True(Client.signLog[1]);
        Assert.False(Client.canSign());
    }

    [Theory]
    [InlineData("""{"code":0,"days":3,"status":2,"total":10}""", true, false)]
    [InlineData("""{"code":"0","days":3,"status":1,"total":10}""", false, false)]
    [InlineData("""{"days":3,"status":1,"total":10}""", false, false)]
    [InlineData("""{"code":7}""", false, false)]
    [InlineData("not json", false, false)]
    [InlineData(null, false, false)]
    public void Only_a_reply_with_the_number_0_as_code_reaches_the_callback(string? reply, bool called, bool signed)
    {
        Answer = reply;
        var calls = new List<bool>();
        var failures = 0;
        Client.Signin((_, s, _) => calls.Add(s), () => failures++);
        Host.Frame(3);

        Assert.Equal(called ? new[] { signed } : Array.Empty<bool>(), calls);
        Assert.Equal(called ? 0 : 1, failures);
        Assert.Equal(called, Client.signLog.ContainsKey(SigninIno.TodayOfMonth));
    }

    [Fact]
    public void A_day_paid_before_the_server_recorded_it_is_not_offered_again_after_a_restart_and_is_sent_until_answered()
    {
        Answer = null;
        SigninIno.RecordPaid(3, confirmed: false);
        // the document on the disk holds the paid day
        Assert.Contains("\"_SigninDays\":-3", PlayerPrefs.GetString(StorageManager.storageKey));
        Assert.Contains("\"_SigninTime\":" + Now / 86400, PlayerPrefs.GetString(StorageManager.storageKey));

        // a restart: a new client with an empty sign log, and the heartbeat still says today is open
        var restarted = new SigninIno();
        Assert.False(restarted.canSign());

        // each heartbeat sends the day again; a failure leaves it waiting
        restarted.OnHeartBeat();
        Host.Frame(3);
        Assert.Equal(1, SignRequests);
        Assert.Equal(-3, Saved.SigninDays);

        Answer = """{"code":0,"days":3,"status":1,"total":10}""";
        restarted.OnHeartBeat();
        Host.Frame(3);
        Assert.Equal(2, SignRequests);
        Assert.Equal(3, Saved.SigninDays);
        Assert.Equal("10", CalyxDesktopSdk.EventsNamed("Daily_Sign").Single()["DayNum"]);
        Assert.Equal("2", CalyxDesktopSdk.EventsNamed("Daily_Sign").Single()["type"]);

        // confirmed, nothing more is sent; the day stays paid, and so does a server day the clock moved back to
        restarted.OnHeartBeat();
        Host.Frame(3);
        Assert.Equal(2, SignRequests);
        restarted.signLog.Clear();
        Assert.False(restarted.canSign());
        SystemClock.SetServerTime(Now - 86400);
        Assert.False(restarted.canSign());
    }

    [Fact]
    public void A_paid_day_the_server_never_recorded_stops_being_sent_once_the_servers_day_has_passed()
    {
        SigninIno.RecordPaid(3, confirmed: false);
        SystemClock.SetServerTime(Now + 86400);

        Client.OnHeartBeat();
        Host.Frame(3);

        Assert.Equal(0, SignRequests);
        Assert.Equal(3, Saved.SigninDays);
        Assert.True(Client.canSign());
        Assert.Contains(Errors, e => e.Contains("never recorded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_free_sign_in_left_without_its_reply_is_offered_again_while_the_server_holds_it_and_a_status_2_reply_ends_that()
    {
        SigninIno.MarkRequested();
        // a restart: the server recorded the request, the heartbeat says today is signed
        Beat(2, 3);
        var restarted = new SigninIno();
        Assert.True(restarted.canSign());

        Answer = """{"code":0,"days":3,"status":2,"total":10}""";
        restarted.Signin(null);
        Host.Frame(3);

        var body = HttpRequestTool.Instance.Sent.Single(r => r.Name == "QSignIn").Json;
        Assert.Contains("\"sign_id\":\"" + Framework.DeviceHelper.GetDeviceId() + ":" + Now / 86400 + "\"", body);
        Assert.False(SigninIno.RequestedToday);
        restarted.signLog.Clear();
        Assert.False(restarted.canSign());
    }
}
