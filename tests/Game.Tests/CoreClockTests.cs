/*
 * Exercises SystemClock against a simulated host, so time moves only when a test advances it.
 * Heartbeat replies or SetServerTime give the clock a base, and later readings add the real
 * seconds passed since then. Other tests swap the device clock for a fixed one, or change the
 * fixed step, to show which time source each result depends on.
 */
using Engine.Runtime;
using EventUtil;

namespace Game.Tests;

public class CoreClockTests : CoreTest
{
    /// <summary>
    /// The event carries no value, so the record has to be written before the event fires; in the
    /// other order the clock would pick up the previous time.
    /// </summary>
    private static void HeartBeatReply(int time)
    {
        ServerDataManager.Instance.heartBeatInfo.serverTime = time;
        EventDispatcher.TriggerEvent(EventKey.HeartBeat);
    }

    [Fact]
    public void The_server_time_is_0_until_a_reply_and_then_runs_on_with_real_time()
    {
        SystemClock.Init();
        Assert.Equal(0, SystemClock.ServerTime);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), SystemClock.ServerDateTime);

        HeartBeatReply(1_000_000); // arrives before the first frame, at real time 0
        Host.RealClock.Advance(2.7);
        // The base plus 2.7 elapsed seconds is 1,000,002.7, and the fraction is dropped.
        Assert.Equal(1_000_002, SystemClock.ServerTime);

        Host.Frame(1, 0.5f);
        HeartBeatReply(2_000_000);
        Time.timeScale = 0; // real time, not game time
        Host.Frame(1, 2.7f);
        Assert.Equal(2_000_002, SystemClock.ServerTime);
    }

    [Fact]
    public void SetServerTime_sets_the_base_and_the_heartbeat_record()
    {
        Host.Frame(1, 1f);
        SystemClock.SetServerTime(500);
        Assert.Equal(500, ServerDataManager.Instance.heartBeatInfo.serverTime);
        Host.Frame(3, 1f);
        Assert.Equal(503, SystemClock.ServerTime);
        Assert.Equal(-1, ServerDataManager.Instance.heartBeatInfo.signDays);
    }

    [Fact]
    public void Now_truncates_the_device_time()
    {
        DeviceClock.Current = new FixedDeviceClock(new DateTime(1970, 1, 1, 0, 0, 1, 900, DateTimeKind.Utc));
        Assert.Equal(1, SystemClock.Now);
    }

    [Theory]
    [InlineData("2021-03-07 23:59:59", "2021-03-08 00:00:00", false)]
    [InlineData("2021-03-08 00:00:00", "2021-03-08 23:59:59", true)]
    public void SameDay_compares_utc_calendar_days_whatever_the_device_zone(string a, string b, bool same)
    {
        // Thirteen hours ahead, both pairs would give the opposite answer in local time: the first
        // would fall on 8 March at 12:59:59 and 13:00:00, the second on 8 and 9 March.
        DeviceClock.Current = new FixedDeviceClock(DateTime.UtcNow, TimeZoneInfo.CreateCustomTimeZone("far", TimeSpan.FromHours(13), "far", "far"));
        int Epoch(string s) => (int)(DateTime.SpecifyKind(DateTime.Parse(s, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc) - SystemClock.StartTime).TotalSeconds;
        Assert.Equal(same, SystemClock.Instance.SameDay(Epoch(a), Epoch(b)));
    }

    [Fact]
    public void TimeFormate_writes_unpadded_day_keys()
    {
        Assert.Equal("2021-12-5", SystemClock.TimeFormate(new DateTime(2021, 12, 5)));
        Assert.Equal("2021-3-7", SystemClock.TimeFormate(new DateTime(2021, 3, 7, 22, 0, 0)));
    }

    [Fact]
    public void PassOneSecond_counts_fixed_steps_not_frame_time()
    {
        Time.fixedDeltaTime = 0.25f;
        var fired = new List<int>();
        EventDispatcher.AddEventListener(EventKey.PassOneSecond, () => fired.Add(Time.frameCount));
        _ = SystemClock.Instance;
        // Four steps of 0.25 s make one second in both runs, although the frames last 8 s in the
        // first and 0.04 s in the second.
        Host.Frame(4, 2f);
        Host.Frame(4, 0.01f);
        Assert.Equal(new[] { 4, 8 }, fired);
        Assert.Equal(1, World.Current!.AllRoots().Count(r => r.name == "MonoSingleton:SystemClock"));
    }
}
