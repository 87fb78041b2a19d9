using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The script step that moves the device's time forward: the device clock, the server time the game last heard, and
/// from then on a device clock that runs on the game's clock, so a script's timers read the same paced or not.
/// </summary>
public class AdvanceClockStepTests : GameTest
{
    [Fact]
    public void The_device_clock_moves_forward_and_then_runs_on_the_game_s_clock_from_a_whole_second()
    {
        var before = DeviceClock.UtcNow;
        ClockScriptVerbs.Advance(30);
        var moved = DeviceClock.UtcNow;
        Assert.Equal(0, moved.Ticks % TimeSpan.TicksPerSecond);
        Assert.InRange((moved - before).TotalSeconds, 29, 30);
        Host.Seconds(2);
        Assert.Equal(moved.AddSeconds(2), DeviceClock.UtcNow, TimeSpan.FromMilliseconds(40));
        ClockScriptVerbs.Advance(60);
        Assert.Equal(moved.AddSeconds(62), DeviceClock.UtcNow, TimeSpan.FromMilliseconds(40));
    }

    [Fact]
    public void A_fixed_device_clock_is_advanced_as_it_is()
    {
        var clock = new FixedDeviceClock(new DateTime(2025, 6, 1, 9, 0, 0, DateTimeKind.Utc));
        DeviceClock.Current = clock;
        ClockScriptVerbs.Advance(90);
        Assert.Same(clock, DeviceClock.Current);
        Assert.Equal(new DateTime(2025, 6, 1, 9, 1, 30, DateTimeKind.Utc), DeviceClock.UtcNow);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1_750_000_000, 1_750_003_600)]
    public void The_server_time_the_game_heard_moves_with_it_and_none_stays_none(int heard, int after)
    {
        if (heard > 0) SystemClock.SetServerTime(heard);
        ClockScriptVerbs.Advance(3600);
        Assert.Equal(after, SystemClock.ServerTime);
    }
}
