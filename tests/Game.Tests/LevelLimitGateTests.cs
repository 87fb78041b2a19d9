namespace Game.Tests;

/// <summary>Whether another main level may be entered: the configuration's highest level and the server's time-limited caps.</summary>
public class LevelLimitGateTests : LevelManagerTest
{
    private static readonly LevelLimitGate.LimitRow Row1 = new(1, 100, 900);
    private static readonly LevelLimitGate.LimitRow Row2 = new(2, 200, 2000);

    public static TheoryData<int, int, bool, LevelLimitGate.LimitRow[], bool> Cases => new()
    {
        // level, server time, in progress, rows, closed
        { 200, 1000, false, new[] { Row1, Row2 }, false }, // only row 2 lies ahead: up to 200 open
        { 201, 1000, false, new[] { Row1, Row2 }, true },
        { 201, 3000, false, new[] { Row1, Row2 }, false }, // no row ahead: only the highest level counts
        { 501, 3000, false, new[] { Row1, Row2 }, true },  // past the highest level (500)
        { 151, 1000, false, new[] { new LevelLimitGate.LimitRow(1, 150, 1500), Row2 }, true }, // the nearest future row decides
        { 151, 1000, false, new[] { Row2, new LevelLimitGate.LimitRow(1, 150, 1500) }, true }, // whatever the order received
        { 150, 1000, false, new[] { new LevelLimitGate.LimitRow(1, 150, 1500), Row2 }, false },
        { 180, 1000, false, new[] { new LevelLimitGate.LimitRow(1, 150, 2000), new LevelLimitGate.LimitRow(2, 200, 2000) }, false }, // equal times: the last received
        { 180, 1000, false, new[] { new LevelLimitGate.LimitRow(2, 200, 2000), new LevelLimitGate.LimitRow(1, 150, 2000) }, true },
        { 120, 0, false, new[] { new LevelLimitGate.LimitRow(1, 120, 5000) }, true },  // no server time: the cap level itself is closed
        { 120, 0, true, new[] { new LevelLimitGate.LimitRow(1, 120, 5000) }, false },  // unless it is in progress
        { 121, 0, false, new[] { new LevelLimitGate.LimitRow(1, 120, 5000) }, false },
        { 120, 99, false, new[] { new LevelLimitGate.LimitRow(1, 120, 5000) }, true }, // below 100 counts as not received
        { 120, 100, false, new[] { new LevelLimitGate.LimitRow(1, 120, 5000) }, false },
        { 501, 0, true, Array.Empty<LevelLimitGate.LimitRow>(), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_server_cap_holds_a_player_above_the_nearest_future_rows_level(int level, int serverTime, bool inProgress, LevelLimitGate.LimitRow[] rows, bool closed)
        => Assert.Equal(closed, LevelManager.IsLimitLevel(level, 500, serverTime, inProgress, rows));

    [Theory]
    [InlineData(500, false)]
    [InlineData(501, true)]
    public void Without_a_limit_table_only_the_highest_level_counts(int level, bool closed)
    {
        Config(("Word", 500));
        Info.Level = level;
        Assert.Equal(closed, Levels.CompleteAllLevel());
    }

    [Theory]
    [InlineData(1000, 200, false, false)]
    [InlineData(1000, 201, false, true)]
    [InlineData(3000, 121, false, true)] // row 3 lies ahead now
    [InlineData(6000, 201, false, false)]
    [InlineData(0, 120, false, true)]
    [InlineData(0, 120, true, false)]
    public void The_gate_reads_the_servers_table_its_clock_and_the_saved_progress(int serverTime, int level, bool inProgress, bool closed)
    {
        Config(("Word", 500));
        ServerSheet("LimitLevelConfig", """
            [{"Id": 1, "LimitLevel": 100, "ServerTime": 900}, {"Id": 2, "LimitLevel": 200, "ServerTime": 2000},
             {"Id": 3, "LimitLevel": 120, "ServerTime": 5000}]
            """);
        if (serverTime > 0) SystemClock.SetServerTime(serverTime);
        Info.Level = level;
        User.LevelProgressData = inProgress ? "{\"lastestlevel\":120}" : "";
        Assert.Equal(closed, Levels.CompleteAllLevel());
    }

    [Fact]
    public void Without_a_level_configuration_the_gate_is_closed()
    {
        Info.Level = 1;
        Assert.True(Levels.CompleteAllLevel());
        Assert.Contains(Errors, l => l.EndsWith("level load error", StringComparison.Ordinal));
    }
}
