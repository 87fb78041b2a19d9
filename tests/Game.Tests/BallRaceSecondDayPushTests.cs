namespace Game.Tests;

/// <summary>
/// The ball race's days and its one-time push of the robots on the second day for a player who won fewer levels on
/// the first day than the day's share of the end point.
/// </summary>
public class BallRaceSecondDayPushTests : BallRaceTest
{
    [Theory]
    [InlineData(-10, -999)]
    [InlineData(0, 1)]
    [InlineData(Day - 1, 1)]
    [InlineData(Day, 2)]
    [InlineData(2 * Day + 5, 3)]
    public void The_day_counts_calendar_days_from_the_start(int offset, int day)
    {
        Race();
        At(offset);
        Assert.Equal(day, Logic.GetActivityDay());
        Assert.Equal(3, Logic.GetTotalDay());
    }

    [Fact]
    public void Levels_won_on_the_first_day_are_counted_also_before_joining()
    {
        Race();
        At(3600);
        Player.Level = 12;
        Win();
        Win();
        At(Day + 10);
        Win();
        Assert.True(Logic.GetFirstDayPassNum(out var n));
        Assert.Equal(2, n);
    }

    // E 30 over three days: the share is 10, the special limit 20; the robot at 5 may gain 0 to 12 (g = 13)
    private void SlowFirstDay(int firstDayWins)
    {
        Race();
        At(3600);
        Joined(12);
        for (var i = 0; i < firstDayWins; i++) Win();
        SaveProgress(firstDayWins + ",5,17,19");
        At(Day + 3600);
        DeviceClockTo(Day + 3600);
    }

    private static void DeviceClockTo(int offset)
        => Engine.Runtime.DeviceClock.Current = new Engine.Runtime.FixedDeviceClock(SystemClock.SecondToDateTime(DayStart + offset));

    [Fact]
    public void A_slow_first_day_pushes_the_robots_once_at_the_first_update_of_the_second()
    {
        var gains = new HashSet<int>();
        SlowFirstDay(4);
        for (var seed = 0; seed < 200; seed++)
        {
            User.BallAddExtraProcessForSpecialRobot.Clear();
            Logic._lastStamp = 0;
            SaveProgress("4,5,17,19");
            Assert.True(Logic.IsInSpecialState());
            Assert.Equal(20, Logic.GetRobotNowCanReachMaxLevel(4, false));
            Engine.Runtime.Random.InitState(seed);
            Logic.UpdPlayerProcess(false);
            var after = BallActivityLogic.ParseProcess(Saved);
            Assert.Equal(4, after[0]);
            // the push of 0..12, then at most one step of the update itself (the robot is below 20)
            Assert.InRange(after[1], 5, 18);
            gains.Add(after[1] - 5);
            // g = 20 - 2 - 17 = 1: a gain of 0 only, then one step at most; 19 has no gap and stays below the limit + 1
            Assert.InRange(after[2], 17, 18);
            Assert.InRange(after[3], 19, 20);
            Assert.Contains(Id, User.BallAddExtraProcessForSpecialRobot);
        }
        Assert.Contains(0, gains);
        Assert.Contains(13, gains);
        Assert.DoesNotContain(14, gains);
    }

    [Fact]
    public void The_push_happens_once_and_a_pause_longer_than_800_seconds_lets_the_robots_move_again_on_panel_opening()
    {
        SlowFirstDay(4);
        Logic.UpdPlayerProcess(false);
        var once = Saved;
        Assert.False(Logic.IsInSpecialState());
        Logic.UpdPlayerProcess(false);
        Assert.Equal(once, Saved);
        DeviceClockTo(Day + 3600 + 801);
        Assert.True(Logic.IsInSpecialState());
        var before = BallActivityLogic.ParseProcess(Saved);
        Logic.UpdPlayerProcess(false);
        var after = BallActivityLogic.ParseProcess(Saved);
        // no second push: each robot moves by one step at most, and only below the special limit of 20
        for (var i = 1; i < after.Count; i++) Assert.InRange(after[i] - before[i], 0, before[i] < 20 ? 1 : 0);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    public void A_first_day_with_the_days_share_won_gets_no_push(int wins)
    {
        SlowFirstDay(wins);
        Assert.False(Logic.IsInSpecialState());
        Logic.UpdPlayerProcess(false);
        Assert.Equal(wins + ",5,17,19", Saved);
        Assert.DoesNotContain(Id, User.BallAddExtraProcessForSpecialRobot);
    }

    [Fact]
    public void The_third_day_is_no_special_state()
    {
        SlowFirstDay(4);
        At(2 * Day + 3600);
        Assert.False(Logic.IsInSpecialState());
    }
}
