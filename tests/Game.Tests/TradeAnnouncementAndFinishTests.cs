/*
 * Plays the trade's map side: returning to the main scene leads to an announcement, a queued panel
 * or the finish cutscene, depending on whether the player has joined and what time it is. Screens
 * records each request as text in Calls and keeps the callbacks, so a test presses OK or ends a
 * cutscene by invoking the stored action itself. Comparing whole call lists therefore pins the
 * order of the steps as well as their presence.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The trade on the map: the announcement until joined, whose OK joins (styles granted, not chosen) and plays the
/// start cutscene before the panel; the daily announcement and its panel at the end of the pop-up queue; the finish
/// cutscene once on the way back from a main level, stamped when it ends.
/// </summary>
public class TradeAnnouncementAndFinishTests : TradeTest
{
    [Fact]
    public void Before_joining_the_map_announces_and_ok_joins_without_choosing_the_styles()
    {
        var logic = Trade(preGoodSkin: "301:1:102003");
        var chosen = Chosen(102);
        logic.OnSceneFinish("Main");
        Assert.Equal(new[] { "announce 1027" }, Screens.Calls);

        // Single also proves that one OK action was stored. Pressing it pauses the queue and puts
        // the panel in front before the cutscene plays, and hides the announcement last.
        Screens.OkActions.Single()();

        Assert.True(logic.IsJoinActivity);
        Assert.True(Player.HasSkin(102003));
        Assert.Equal(chosen, Chosen(102));
        Assert.Equal(new[] { "announce 1027", "pause", "first UITrade", "play T_1001_End", "hide UITipActivity" }, Screens.Calls);
    }

    [Fact]
    public void The_daily_announcement_and_its_panel_go_to_the_end_of_the_queue_once_a_utc_day()
    {
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(DayStart + 3600));
        var logic = Trade(popType: 2);
        // Joining comes first, because an unjoined trade would announce itself on the next scene
        // change and the empty list below could not hold.
        logic.HandlePreCutSceneData();
        logic.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);

        // The step is 82,860 s: from the 3600 set above it reaches 86,460 s after DayStart, one
        // minute past a full day.
        DeviceClock.Advance(TimeSpan.FromSeconds(86400 - 3600 + 60));
        logic.OnSceneFinish("Main");
        Assert.Equal(new[] { "announce last 1027" }, Screens.Calls);
        Screens.OkActions.Single()();
        Assert.Equal(new[] { "announce last 1027", "last UITrade", "hide UITipActivity" }, Screens.Calls);

        logic.OnSceneFinish("Main");
        Assert.Single(Screens.Calls, c => c.StartsWith("announce", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_end_the_finish_cutscene_is_pending_once_back_from_a_main_level_and_removes_the_entrance()
    {
        var logic = Trade();
        logic.HandlePreCutSceneData();
        LoggedIn();
        // 3500 lies between the activity's end at 3000 and the end of its display at 4000, so the
        // trade is over but still present.
        At(3500);
        Screens.Previous = "Level";
        LevelInPlay.CurActivityId = new Int2(0, 0);

        logic.OnSceneFinish("Main");

        Assert.Contains("pending T_1003_End", Screens.Calls);
        // The stored callbacks run in the order a real cutscene would call them; together they
        // switch off the entrance of activity type 7, after which another return asks for nothing.
        Screens.PendingBefore!();
        Screens.PendingAfter!();
        Assert.Contains("entrance off 7", Screens.Calls);
        Screens.Calls.Clear();
        logic.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);
    }

    [Theory]
    [InlineData("T_1003_End", true)]
    [InlineData("T_1001_End", false)]
    public void A_finish_cutscene_the_trade_started_is_stamped_with_the_time_when_it_ends(string ended, bool stamped)
    {
        var logic = Trade();
        logic.HandlePreCutSceneData();
        LoggedIn();
        At(3500);
        logic.PlayCutScene(ended, "UITrade", 0, false, false);
        // The time is taken before the call, and the stamp must equal it exactly. T_1003 matches
        // the configured LastTaskId and is stamped; T_1001 is the PreTaskId and is not, yet both
        // end by resuming.
        var now = SystemClock.Now;

        logic.CutsceneEnd(ended);

        Assert.Equal(stamped, logic.ActivityData!.ContainsKey(BaseActivityLogic.LastCutSceneSymbol));
        if (stamped) Assert.Equal(now, logic.ActivityData[BaseActivityLogic.LastCutSceneSymbol]);
        Assert.Equal("resume", Screens.Calls[^1]);
    }

    private static int Chosen(int group) => Player.Skins.ContainsKey(group) ? Player.Skins[group] : -1;
}
