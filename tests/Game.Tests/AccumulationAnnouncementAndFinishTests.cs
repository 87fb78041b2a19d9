using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The accumulation on the map: the announcement until joined and its OK (joining, the start task, the styles of the
/// configuration, the start cutscene then the panel), the daily announcement from the UTC day after joining, and the
/// finish cutscene made pending once, only on the way back from a main level after the end.
/// </summary>
public class AccumulationAnnouncementAndFinishTests : AccumulationTest
{
    [Fact]
    public void Before_joining_the_map_announces_and_ok_joins_grants_the_styles_and_plays_the_start_cutscene_then_the_panel()
    {
        var logic = Accumulation(preGoodSkin: "301:1:102003");
        logic.OnSceneFinish("Main");
        Assert.Equal(new[] { "announce 1024" }, Screens.Calls);

        Screens.OkActions.Single()();

        Assert.True(logic.IsJoinActivity);
        Assert.True(DataManager.Instance.taskInfo.TaskIsFinshed(1001));
        Assert.True(Player.HasSkin(102003));
        Assert.Equal(3, Player.Skins[102]);
        Assert.Equal(new[] { "announce 1024", "pause", "first UIAccumulation", "play T_1001_End", "hide UITipActivity" }, Screens.Calls);
    }

    [Fact]
    public void Joining_without_styles_in_the_configuration_grants_nothing_and_joins()
    {
        var logic = Accumulation(preGoodSkin: "");
        var owned = Player.ExistingSkins.Count;
        logic.HandlePreCutSceneData();
        Assert.True(logic.IsJoinActivity);
        Assert.Equal(owned, Player.ExistingSkins.Count);
    }

    [Fact]
    public void The_daily_announcement_comes_first_on_the_utc_day_after_joining_and_once_that_day()
    {
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(DayStart + 3600));
        var logic = Accumulation(popType: 2);
        logic.HandlePreCutSceneData();
        logic.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);

        DeviceClock.Advance(TimeSpan.FromSeconds(86400 - 3600 + 60));
        logic.OnSceneFinish("Main");
        Assert.Equal(new[] { "announce 1024" }, Screens.Calls);
        Screens.OkActions.Single()();
        Assert.Equal(new[] { "announce 1024", "first UIAccumulation", "hide UITipActivity" }, Screens.Calls);

        logic.OnSceneFinish("Main");
        Assert.Single(Screens.Calls, c => c.StartsWith("announce", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Level", 0, true)]
    [InlineData("Level", 4, false)]     // back from an activity level
    [InlineData("Main", 0, false)]      // not back from a level
    public void After_the_end_the_finish_cutscene_is_pending_only_on_the_way_back_from_a_main_level(string previous, int levelType, bool pending)
    {
        var logic = Accumulation();
        logic.HandlePreCutSceneData();
        LoggedIn();
        At(3500);
        Screens.Previous = previous;
        LevelInPlay.CurActivityId = new Int2(levelType, 0);

        logic.OnSceneFinish("Main");

        Assert.Equal(pending, Screens.Calls.Contains("pending T_1003_End"));
        if (!pending) return;
        Player.Level = 12;
        Assert.True(logic.ShowsEntrance);
        Screens.PendingBefore!();
        Screens.PendingAfter!();
        Assert.Equal(12, logic.ActivityData![BaseActivityLogic.LastCutSceneSymbol]);
        Assert.Contains("entrance off 3", Screens.Calls);
        // the stall is not set up again on the next return to the map
        Assert.False(logic.ShowsEntrance);
        // once: the next return finds key -9
        Screens.Calls.Clear();
        logic.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);
    }
}
