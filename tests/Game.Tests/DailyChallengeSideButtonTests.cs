/*
 * Builds the home's daily-challenge button by hand and checks it against the model, the UI and the
 * pop stack. IsEnable does more here than answer whether the button shows: it also refreshes the
 * red dot and turns a pending return from a level into a queued window. Each test therefore
 * changes the clock, the records or the model first and calls IsEnable again before it asserts.
 */
using System.Numerics;
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The daily challenge's side button: shown in the show window, its red dot for a reward to collect or an unopened
/// day, today marked opened only by its own tap, and the window queued again after a level a day cell started.
/// </summary>
public class DailyChallengeSideButtonTests : DailyChallengeTest
{
    public DailyChallengeSideButtonTests()
    {
        DailyChallengeTemplates.RegisterAll();
        Host.Frame();
    }

    /// <summary>
    /// Wires the button's fields by hand after AddComponent, so IsEnable may only be called on the
    /// finished result; Red reads the RedPoint assigned here.
    /// </summary>
    private static SideButtonDailyChallenge Button()
    {
        var slot = UIKit.Rect("DailyChallengeBtn", null);
        slot.sizeDelta = new Vector2(124, 124);
        var main = UIKit.Rect("Main", slot);
        var button = slot.gameObject.AddComponent<SideButtonDailyChallenge>();
        button.m_MainObjRectTrans = main;
        button.m_ContentRect = slot;
        button.RedPoint = UIKit.Rect("RedPoint", main).gameObject;
        return button;
    }

    private static bool Red(SideButtonDailyChallenge b) => b.RedPoint!.activeSelf;

    /// <summary>
    /// The window runs from Start − 3600 to Start + 8 days. −7200 is an hour too early, −1800 is
    /// inside it before play begins, 7 days + 60 s is past the end of play but still shown, and 8
    /// days + 60 s is a minute too late.
    /// </summary>
    [Theory]
    [InlineData(-7200, false)]
    [InlineData(-1800, true)]
    [InlineData(7 * Day + 60, true)]
    [InlineData(8 * Day + 60, false)]
    public void The_button_shows_in_the_show_window(int offset, bool shown)
    {
        SystemClock.SetServerTime(Start + offset);
        Assert.Equal(shown, Button().IsEnable());
    }

    [Fact]
    public void The_red_dot_shows_until_the_button_opens_the_window_on_the_servers_today()
    {
        var button = Button();
        Assert.True(button.IsEnable());
        Assert.True(Red(button));
        button.OnPointerClick(button.MainRect.gameObject);
        Assert.True(UI.IsUIVisible(UIDailyChallengePanel.PanelName));
        Assert.True(Model.shown(Model.curTime));
        Assert.True(button.IsEnable());
        Assert.False(Red(button));
        // the next server day asks again
        SystemClock.SetServerTime(Now + Day);
        // Called for its effect only: the dot keeps its old state until the next check.
        button.IsEnable();
        Assert.True(Red(button));
    }

    [Fact]
    public void Opening_the_window_from_the_announcement_does_not_mark_today_opened()
    {
        var button = Button();
        button.IsEnable();
        // Showing the panel directly bypasses OnPointerClick, which is what marks today as opened.
        UI.ShowUI(UIDailyChallengePanel.PanelName);
        Host.Seconds(1);
        Assert.False(Model.shown(Model.curTime));
        button.IsEnable();
        Assert.True(Red(button));
    }

    [Fact]
    public void A_finished_untaken_day_of_an_earlier_run_keeps_the_red_dot_after_the_window_was_opened()
    {
        // Progress equals total and the reward is not taken. The tap below settles today, so only
        // this record can keep the dot lit.
        Activity.DC_Data["2025-11-3"] = new Acty_DailyChallengeItemInfo { progress = 3, total = 3 };
        var button = Button();
        button.IsEnable();
        button.OnPointerClick(button.MainRect.gameObject);
        Assert.True(button.IsEnable());
        Assert.True(Red(button));
    }

    [Fact]
    public void After_a_level_started_from_a_day_cell_the_next_check_queues_the_window_once()
    {
        var button = Button();
        button.IsEnable();
        Model.EnterLevel(DateOf(2), Row(2), 2);
        // The first check queues the window and clears EnterDailyChallengeLevel; the second finds
        // the flag down and adds nothing.
        button.IsEnable();
        button.IsEnable();
        Assert.Equal(new[] { UIDailyChallengePanel.PanelName }, PopStackManager.Instance.PopStack.Select(p => p.UIName));
        Assert.False(Model.EnterDailyChallengeLevel);
    }

    [Fact]
    public void A_check_while_the_home_is_being_left_for_the_level_keeps_the_window_for_the_return()
    {
        var scenes = new GameObject("SceneLoadManager").AddComponent<SceneLoadManager>();
        // With MapScene as the last scene the check neither queues the window nor clears the flag,
        // so a later check can still do both.
        scenes.LastSceneName = SceneName.MapScene;
        var button = Button();
        Model.EnterLevel(DateOf(2), Row(2), 2);
        button.IsEnable();
        Assert.Empty(PopStackManager.Instance.PopStack);
        Assert.True(Model.EnterDailyChallengeLevel);
    }

    [Fact]
    public void The_button_unlocks_above_the_configured_level()
    {
        Write("UnlockConfig", """{ "MainUI_DailyChallenge": 10 }""");
        // Drops the cached tables so that the UnlockConfig just written is read. The level must
        // exceed the configured 10: 10 stays hidden, 11 shows.
        Framework.Tables.Table.Clear();
        var button = Button();
        Assert.Equal(10, button.UnLockLevel());
        Assert.False(UIMainGameView.IsShown(button, 10));
        Assert.True(UIMainGameView.IsShown(button, 11));
    }
}
