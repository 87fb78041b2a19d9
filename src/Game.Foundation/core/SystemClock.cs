using System.Globalization;
using Engine.Runtime;
using EventUtil;

/// <summary>
/// The one source of time stamps: device and server time in epoch seconds (UTC), day comparison and day keys.
/// The server time is learned from the heartbeat and activity-list replies and carried forward with real time.
/// </summary>
public class SystemClock : D_MonoSingleton<SystemClock>
{
    public static readonly DateTime StartTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static int serverTime;
    private static float acquire_ServerTime_time;
    // Whether a server time has arrived. Kept apart from the arrival moment, which may be 0 itself
    // when a reply lands before the first frame.
    private static bool serverTimeAcquired;
    private static float sumTime;

    static SystemClock()
    {
        ResetRegistry.Register("SystemClock", () =>
        {
            serverTime = 0;
            acquire_ServerTime_time = 0;
            serverTimeAcquired = false;
            sumTime = 0;
        }, 0);
    }

    /// <summary>The device's current UTC time in whole epoch seconds.</summary>
    public static int Now => (int)(DeviceClock.UtcNow - StartTime).TotalSeconds;

    /// <summary>The server's current time in epoch seconds; 0 until a server time has arrived.</summary>
    public static int ServerTime
    {
        get
        {
            if (serverTimeAcquired)
                serverTime = Heartbeat.ServerTime
                             + (int)(Time.realtimeSinceStartup - acquire_ServerTime_time);
            return serverTime;
        }
    }

    /// <summary>
    /// The record of the last heartbeat reply's server time, which the clock carries forward and into which it writes a
    /// server time learned elsewhere. The server-data hub keeps it; without the hub the clock keeps it itself.
    /// </summary>
    public static IHeartbeatTime Heartbeat { get; set; } = new OwnHeartbeatTime();

    private sealed class OwnHeartbeatTime : IHeartbeatTime
    {
        public int ServerTime { get; set; }
    }

    public static DateTime ServerDateTime => SecondToDateTime(ServerTime);

    public static DateTime SecondToDateTime(double second) => StartTime.AddSeconds(second);

    /// <summary>Lets the clock follow the heartbeat replies.</summary>
    public static void Init()
    {
        EventDispatcher.AddEventListener(EventKey.HeartBeat, OnHeartBeat);
    }

    public static void OnHeartBeat()
    {
        serverTime = Heartbeat.ServerTime;
        acquire_ServerTime_time = Time.realtimeSinceStartup;
        serverTimeAcquired = true;
    }

    public static void SetServerTime(int serverTime)
    {
        SystemClock.serverTime = serverTime;
        acquire_ServerTime_time = Time.realtimeSinceStartup;
        serverTimeAcquired = true;
        Heartbeat.ServerTime = serverTime;
    }

    /// <summary>True when both date-times have the same year, month and day (no time-zone conversion).</summary>
    public static bool SameDay(DateTime dt1, DateTime dt2)
        => dt1.Year == dt2.Year && dt1.Month == dt2.Month && dt1.Day == dt2.Day;

    /// <summary>True when both epoch-second moments fall on the same UTC calendar day.</summary>
    public bool SameDay(int dt1, int dt2) => SameDay(SecondToDateTime(dt1), SecondToDateTime(dt2));

    /// <summary>The day key year-month-day without leading zeros (2021-3-7).</summary>
    public static string TimeFormate(DateTime dateTime)
        => string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", dateTime.Year, dateTime.Month, dateTime.Day);

    /// <summary>The day of the month of the device's local date.</summary>
    public int day() => DeviceClock.LocalNow.Day;

    /// <summary>Fires "PassOneSecond" once per second of fixed steps, whatever the length of the frames.</summary>
    protected override void Update()
    {
        sumTime += Time.fixedDeltaTime;
        while (sumTime >= 1.0f)
        {
            sumTime -= 1.0f;
            EventDispatcher.TriggerEvent(EventKey.PassOneSecond);
        }
    }
}

/// <summary>The server time of the last heartbeat reply, in epoch seconds, as its keeper holds it.</summary>
public interface IHeartbeatTime
{
    int ServerTime { get; set; }
}

/// <summary>One day cell of the daily-puzzle calendar.</summary>
public class CDateTime
{
    public bool lessNowtime;
    public bool isCurMonth;
    public DateTime dt;

    public CDateTime(bool lessNowtime, bool isCurMonth, DateTime dt)
    {
        this.lessNowtime = lessNowtime;
        this.isCurMonth = isCurMonth;
        this.dt = dt;
    }
}
