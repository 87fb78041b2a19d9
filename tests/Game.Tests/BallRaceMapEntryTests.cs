/*
 * Checks what BallActivityLogic asks of its screens once the home map has loaded. Enter calls Init
 * before raising SceneFinishedLoading, so the logic is listening when the event comes. The base
 * class's Shown records each request as a line of text and keeps the announcement's OK action in
 * Ok, which a test invokes itself in place of the player's tap. Calls keeps growing, so a test
 * clears it to check the next step alone.
 */
using EventUtil;

namespace Game.Tests;

/// <summary>
/// The ball race on entering the home map: the announcement queued at every entry until accepted, its OK leading
/// through the opening cutscene to the choice or the race panel, joining at entry once a ball is known, and the
/// closing cutscene queued once after the end; nothing without a server time.
/// </summary>
public class BallRaceMapEntryTests : BallRaceTest
{
    private void Enter()
    {
        Logic.Init();
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
    }

    [Fact]
    public void The_announcement_is_queued_at_each_entry_until_its_ok_leads_to_the_choice_after_the_opening_cutscene()
    {
        Race();
        At(3600);
        Enter();
        // A second entry with no OK in between queues the announcement again, hence the two equal
        // lines expected below.
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
        var announce = "announce 2 Ball race|Join the ball race: win levels to roll ahead!|Join 901 Texture/Announcement/Ball";
        Assert.Equal(new[] { announce, announce }, Shown.Calls);
        Shown.Calls.Clear();
        Shown.Ok!();
        Assert.Equal(new[] { "cutscene T_1002_End UIBallSelect", "hide" }, Shown.Calls);
        Assert.Equal(0, Logic.ShouldShowBallNotifyTip());
        Shown.Calls.Clear();
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
        Assert.Empty(Shown.Calls);
    }

    [Fact]
    public void After_the_choice_was_confirmed_the_announcement_leads_to_the_race()
    {
        Race();
        At(3600);
        Joined();
        // Joined confirms the ball and joins; this call also records the choice as done, and the
        // OK then leads to UIBallActivity where the first test got UIBallSelect.
        Logic.SetSelectBallTipShowState();
        Enter();
        Shown.Ok!();
        Assert.Contains("cutscene T_1002_End UIBallActivity", Shown.Calls);
    }

    [Fact]
    public void Without_an_opening_cutscene_the_ok_only_hides_the_announcement()
    {
        Race(preTask: 0);
        At(3600);
        Enter();
        Shown.Calls.Clear();
        Shown.Ok!();
        Assert.Equal(new[] { "hide" }, Shown.Calls);
    }

    [Fact]
    public void A_player_with_a_ball_from_an_earlier_race_joins_at_the_map_entry()
    {
        Race();
        At(3600);
        // Written straight to the save instead of through Joined, so the joining level and date
        // below can only come from the entry itself.
        User.BallSelectTextureName = "c";
        Player.Level = 40;
        Enter();
        Assert.Equal(40, User.BallInitialLevel[Id]);
        Assert.Equal(DayStart + 3600, User.BallInitialDate[Id]);
        Assert.Equal("c,a,b,d", string.Join(",", Logic.GetBallTextureList()));
    }

    [Theory]
    [InlineData(50, "Main", 8)]
    [InlineData(3600, "Level", 8)]
    [InlineData(3600, "Main", 3)]
    public void No_announcement_without_a_server_time_outside_the_map_or_when_the_condition_fails(int serverTime, string scene, int condition)
    {
        Race(condition: condition);
        // 50 is set as an absolute server time, whereas 3600 is an offset that At adds to
        // DayStart.
        if (serverTime < 100) SystemClock.SetServerTime(serverTime);
        else At(serverTime);
        Logic.Init();
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, scene);
        Assert.Empty(Shown.Calls);
    }

    [Fact]
    public void After_the_end_the_closing_cutscene_is_queued_once_also_for_a_player_who_never_joined()
    {
        Race();
        At(3 * Day + 60);
        Enter();
        // The race ended at 3 * Day - 1, 61 seconds earlier, so no announcement comes. The line
        // ends after the cutscene's name because no panel follows it.
        Assert.Equal(new[] { "cutscene T_1003_End" }, Shown.Calls);
        Assert.Equal(0, Logic.ShouldPlayBallEndCutScene());
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
        Assert.Single(Shown.Calls);
    }

    [Fact]
    public void While_the_race_runs_no_closing_cutscene_and_without_one_nothing_is_marked()
    {
        Race(lastTask: 0);
        At(3600);
        Enter();
        Assert.DoesNotContain(Shown.Calls, c => c.StartsWith("cutscene", StringComparison.Ordinal));
        At(3 * Day + 60);
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
        Assert.DoesNotContain(Shown.Calls, c => c.StartsWith("cutscene", StringComparison.Ordinal));
        // With no cutscene to queue the answer stays 1, still due, where the test above got 0
        // after queuing.
        Assert.Equal(1, Logic.ShouldPlayBallEndCutScene());
    }

    [Fact]
    public void A_won_main_level_reaches_the_race_through_the_level_change_event()
    {
        Race();
        At(3600);
        Joined(12);
        // Init has to come before the event, which reaches the logic here in place of Win's direct
        // call; the new level is set first, as progress is 13 - 12 = 1.
        Logic.Init();
        Player.Level = 13;
        EventDispatcher.TriggerEvent(EventKey.MainLevelChange, 12, 13);
        Assert.Equal("1,0,0,0", Saved);
        Assert.Equal(1, User.BallFirstDayCompleteLevel[Id]);
    }
}
