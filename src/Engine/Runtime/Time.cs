namespace Engine.Runtime;

/// <summary>
/// Frame time as the game sees it. Written only by the world's frame loop. The clocks run in double precision; the
/// float values are the same clocks rounded, whose steps grow coarse after a few seconds (above 16 s a float cannot
/// tell apart two times less than 2 microseconds apart), so waits and deadlines are counted on the double values.
/// </summary>
public static class Time
{
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float time => (float)timeAsDouble;
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double timeAsDouble { get; internal set; }
    public static double unscaledTimeAsDouble { get; internal set; }
    /// <summary>Real seconds since start (from the host's real clock).</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble => World.Current?.RealTime.Seconds ?? 0;
    public static int frameCount { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;

    private static float _timeScale = 1f;
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    static Time()
    {
        ResetRegistry.Register("Time", Reset, -80);
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        timeAsDouble = unscaledTimeAsDouble = 0;
        frameCount = 0;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
    }
}

/// <summary>A source of real elapsed time. The window host reads a stopwatch; the headless host steps it.</summary>
public interface IRealClock
{
    TimeSpan Elapsed { get; }

    /// <summary>The elapsed time in seconds.</summary>
    double Seconds => Elapsed.TotalSeconds;
}

public sealed class StopwatchClock : IRealClock
{
    private readonly System.Diagnostics.Stopwatch _sw = System.Diagnostics.Stopwatch.StartNew();
    public TimeSpan Elapsed => _sw.Elapsed;
}

/// <summary>
/// A manually stepped clock for headless runs and tests. It sums the steps in seconds rather than in whole ticks, so
/// that a step such as 1/30 s is not cut to the tick below and n steps make n times the step.
/// </summary>
public sealed class ManualClock : IRealClock
{
    public double Seconds { get; private set; }

    public TimeSpan Elapsed
    {
        get => TimeSpan.FromSeconds(Seconds);
        set => Seconds = value.TotalSeconds;
    }

    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>The device's wall clock and time zone, injectable for tests.</summary>
public interface IDeviceClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo LocalZone { get; }
}

public sealed class SystemDeviceClock : IDeviceClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

public sealed class FixedDeviceClock : IDeviceClock
{
    public FixedDeviceClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }
    public DateTime UtcNow { get; set; }
    public TimeZoneInfo LocalZone { get; set; }
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>
/// The device clock once a script has moved it: from the whole second at which it was first moved it runs on the
/// game's real-time clock (<see cref="Time.realtimeSinceStartup"/>: the stepped clock of a headless run, the wall clock
/// in the window), plus every shift since; so a script's timers read the same whatever the pacing of its run.
/// </summary>
public sealed class ShiftedDeviceClock : IDeviceClock
{
    private readonly DateTime _from;
    private readonly double _fromElapsed;
    private readonly Func<double> _elapsed;
    private long _shiftTicks;

    public ShiftedDeviceClock(IDeviceClock from, TimeSpan shift, Func<double>? elapsed = null)
    {
        ArgumentNullException.ThrowIfNull(from);
        _elapsed = elapsed ?? (() => Time.realtimeSinceStartup);
        var now = from.UtcNow;
        _from = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        _fromElapsed = _elapsed();
        _shiftTicks = shift.Ticks;
        LocalZone = from.LocalZone;
    }

    public TimeSpan Shift => TimeSpan.FromTicks(Interlocked.Read(ref _shiftTicks));
    public DateTime UtcNow => _from + TimeSpan.FromSeconds(Math.Max(0, _elapsed() - _fromElapsed)) + Shift;
    public TimeZoneInfo LocalZone { get; }
    public void Advance(TimeSpan by) => Interlocked.Add(ref _shiftTicks, by.Ticks);
}

/// <summary>The device clock every part of the game reads.</summary>
public static class DeviceClock
{
    private static IDeviceClock _clock = new SystemDeviceClock();
    public static IDeviceClock Current { get => _clock; set => _clock = value ?? new SystemDeviceClock(); }

    /// <summary>Moves the device's time forward (or back, for a negative span): a fixed clock is advanced, any other becomes a <see cref="ShiftedDeviceClock"/>.</summary>
    public static void Advance(TimeSpan by)
    {
        switch (_clock)
        {
            case FixedDeviceClock f: f.Advance(by); break;
            case ShiftedDeviceClock s: s.Advance(by); break;
            default: _clock = new ShiftedDeviceClock(_clock, by); break;
        }
    }
    public static DateTime UtcNow => _clock.UtcNow;
    public static DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(_clock.UtcNow, _clock.LocalZone);
    public static TimeZoneInfo LocalZone => _clock.LocalZone;

    static DeviceClock()
    {
        ResetRegistry.Register("DeviceClock", () => _clock = new SystemDeviceClock(), -80);
    }
}
