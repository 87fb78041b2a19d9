/*
 * Drives the theme's logic through the events the map sends it (scene finished, cutscene ended,
 * icon tapped) and compares the screen calls it makes, in order. Screens records each call as a
 * text and keeps the callbacks it is given, so a test plays the player's part by running
 * OkActions, PendingBefore or PendingAfter itself. The record grows through a test, and some tests
 * clear it before the step they want to see alone. Time comes from a clock the tests set, which
 * decides whether a day has passed or the theme is over.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The theme on the map: the announcement by its type (0 never, 1 until joined, 2 also once a UTC day), the panel
/// again on the way back from a theme level, and the finish cutscene after the end at most once.
/// </summary>
public class ThemeAnnouncementTests : ThemeTest
{
    /// <summary>
    /// Sets both things the logic looks at: the scene left behind and the activity of the last
    /// level, here 4 with this theme's key. Call it before OnSceneFinish.
    /// </summary>
    private static void BackFromThemeLevel(ThemeActivityLogic logic, RecordedActivityScreens screens)
    {
        screens.Previous = "Level";
        LevelInPlay.LastActivityId = new Int2(4, logic.LevelKey);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Before_joining_the_map_announces_unless_the_type_is_0(int popType, bool announced)
    {
        var logic = Theme(popType: popType);
        logic.OnSceneFinish("Main");
        Assert.Equal(announced ? new[] { "announce 1044" } : Array.Empty<string>(), Screens.Calls);
    }

    [Fact]
    public void The_announcements_ok_joins_and_plays_the_start_cutscene_with_the_panel_after_it()
    {
        var logic = Theme();
        logic.OnSceneFinish("Main");
        // Single also checks that exactly one announcement was made; the last pair of brackets
        // presses its ok.
        Screens.OkActions.Single()();

        Assert.True(logic.ActivityData!.ContainsKey(BaseActivityLogic.FirstEnter));
        // The panel is queued while the queue is paused, before the cutscene plays, so it can
        // appear only after OnCutsceneEnd resumes the queue.
        Assert.Equal(new[] { "announce 1044", "pause", "first UITheme", "play T_1001_End", "hide UITipActivity" }, Screens.Calls);
        logic.OnCutsceneEnd("T_1001_End");
        Assert.True(DataManager.Instance.taskInfo.TaskIsFinshed(1001));
        Assert.Equal("resume", Screens.Calls[^1]);
    }

    [Theory]
    [InlineData(0, false, true)]    // no announcement: the panel comes back even before joining
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]    // the daily type does not reopen the panel; today's announcement is taken
    public void Back_from_a_theme_level_the_panel_is_queued_unless_the_type_is_2(int popType, bool joined, bool queued)
    {
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(DayStart + 3600));
        var logic = Theme(popType: popType);
        // Joins directly, without an announcement and its ok.
        if (joined) logic.HandlePreCutSceneData();
        BackFromThemeLevel(logic, Screens);

        logic.OnSceneFinish("Main");

        Assert.Equal(queued ? new[] { "last UITheme" } : Array.Empty<string>(), Screens.Calls);
    }

    [Fact]
    public void Back_from_another_activitys_level_the_panel_is_not_queued()
    {
        var logic = Theme(popType: 0);
        Screens.Previous = "Level";
        // Only the activity number differs, 3 instead of 4; the matching level key is not enough.
        LevelInPlay.LastActivityId = new Int2(3, logic.LevelKey);
        logic.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);
    }

    [Fact]
    public void The_daily_announcement_comes_on_the_next_utc_day_and_its_ok_queues_the_panel()
    {
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(DayStart + 3600));
        var logic = Theme(popType: 2);
        logic.HandlePreCutSceneData();
        // The clock moves from 01:00 to 01:00 of the next UTC day, which makes a new announcement
        // due.
        DeviceClock.Advance(TimeSpan.FromDays(1));

        logic.OnSceneFinish("Main");
        Screens.OkActions.Single()();

        // The theme was joined before, so this ok plays no start cutscene and only queues the
        // panel.
        Assert.Equal(new[] { "announce 1044", "last UITheme", "hide UITipActivity" }, Screens.Calls);
        logic.OnSceneFinish("Main");
        // The second visit falls on the same day and must add no announcement.
        Assert.Single(Screens.Calls, c => c.StartsWith("announce", StringComparison.Ordinal));
    }

    [Fact]
    public void The_finish_cutscene_plays_at_most_once_by_the_level_path_or_the_tap_path()
    {
        var logic = Theme();
        logic.HandlePreCutSceneData();
        LoggedIn();
        At(3500);
        BackFromThemeLevel(logic, Screens);

        logic.OnSceneFinish("Main");
        // On the level path the cutscene is only queued; its two callbacks are run by hand below,
        // as the queue would around it.
        Assert.Equal(new[] { "pending T_1003_End" }, Screens.Calls);
        Screens.PendingBefore!();
        Screens.PendingAfter!();
        Assert.True(logic.ActivityData!.ContainsKey(BaseActivityLogic.LastCutSceneSymbol));
        Assert.Contains("entrance off 4", Screens.Calls);

        Screens.Calls.Clear();
        // The previous scene is still "Level", so only the stored mark keeps the cutscene from
        // being queued again; the tap then opens the plain panel.
        logic.OnSceneFinish("Main");
        logic.Show();
        Assert.Equal(new[] { "show UITheme" }, Screens.Calls);
    }

    [Fact]
    public void The_tap_after_the_end_plays_the_finish_cutscene_whose_end_marks_its_task_and_then_never_again()
    {
        var logic = Theme();
        logic.HandlePreCutSceneData();
        LoggedIn();
        At(3500);

        logic.Show();
        Assert.Equal(new[] { "pause", "first UITheme", "play T_1003_End" }, Screens.Calls);
        logic.OnCutsceneEnd("T_1003_End");
        Assert.True(DataManager.Instance.taskInfo.TaskIsFinshed(1003));

        // The other order: after the tap path has played the cutscene, the level path must stay
        // silent.
        Screens.Calls.Clear();
        BackFromThemeLevel(logic, Screens);
        logic.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);
    }
}
