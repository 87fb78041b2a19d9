/*
 * Runs building tasks against a movable clock and checks the window that shortens them. A test
 * starts a task, sets the coins or cards held, opens the window with the task's id and taps one of
 * its buttons, then reads the task, the player's goods, the visible panels and the mini-map
 * camera. Speeding up and ending are two different states: a speed-up sets buildingTask to -1,
 * while TaskIsFinshed turns true only when the task is ended. Tests that look at the camera call
 * MiniMap before opening the window.
 */
using System.Numerics;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// The speed-up window of a building task: its timer, its complete state at 0 left, the coin and the card speed-ups
/// with their shortages, and the camera turned to the task's spot.
/// </summary>
public class SpeedUpWindowTests : TaskEndingTest
{
    /// <summary>
    /// Task 11 is ended and the cards are at zero before each test, so a test that needs cards must
    /// set them itself.
    /// </summary>
    public SpeedUpWindowTests()
    {
        End(11);
        Have(CardGoods, 0);
    }

    /// <summary>
    /// The cast fails on a null panel only when the result is used, so read this after the window
    /// has been shown once.
    /// </summary>
    private UIFinishTask Window => (UIFinishTask)UI.GetUI(UIFinishTask.PanelName)!;

    /// <summary>
    /// The task id travels as the panel's argument; the extra second lets the opening finish before
    /// buttons are tapped.
    /// </summary>
    private UIFinishTask OpenWindow(int taskId)
    {
        UI.ShowUI(UIFinishTask.PanelName, taskId);
        Host.Seconds(1);
        return Window;
    }

    private static bool Shown(Button? b) => b != null && b.gameObject.activeSelf;

    /// <summary>
    /// Hours are not folded into days: 90061 = 25 * 3600 + 1 * 60 + 1 gives 25:01:01. Negative
    /// seconds, from a task already overdue, read as zero.
    /// </summary>
    [Theory]
    [InlineData(90061, "25:01:01")]
    [InlineData(3599, "00:59:59")]
    [InlineData(360000, "100:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    public void The_timer_reads_hours_minutes_and_seconds_with_the_hours_unbounded(int seconds, string text)
        => Assert.Equal(text, UIFinishTask.TimeText(seconds));

    [Fact]
    public void Opened_with_the_time_up_it_shows_only_the_complete_button_which_ends_the_task()
    {
        Tasks.StartTask(12, 0);
        Later(60);
        var w = OpenWindow(12);
        Assert.Equal("00:00:00", w.txt_time!.text);
        Assert.True(Shown(w.Button_Complete));
        Assert.False(Shown(w.Button_NeedCoin));
        Assert.False(Shown(w.Button_NeedCard));
        w.Button_Complete!.onClick.Invoke();
        Assert.True(Tasks.TaskIsFinshed(12));
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(w));
    }

    [Fact]
    public void The_time_running_out_while_it_shows_swaps_the_price_buttons_for_the_complete_button_within_one_frame()
    {
        Tasks.StartTask(16, 0);
        var w = OpenWindow(16);
        Assert.Equal("25:01:01", w.txt_time!.text);
        Assert.Equal("5", w.Text_CoinConsumeNum!.text);
        Assert.Equal("0 / 1", w.Text_CardConsumeNum!.text);
        // Task 16 starts with 90061 seconds, so this leaves exactly one and the price buttons must
        // stay; the next single second reaches zero and swaps them.
        Later(90060);
        Host.Frame();
        Assert.Equal("00:00:01", w.txt_time.text);
        Assert.True(Shown(w.Button_NeedCoin));
        Later(1);
        Host.Frame();
        Assert.Equal("00:00:00", w.txt_time.text);
        Assert.True(Shown(w.Button_Complete));
        Assert.False(Shown(w.Button_NeedCoin));
        Assert.False(Shown(w.Button_NeedCard));
    }

    [Fact]
    public void Coins_at_exactly_the_price_leave_none_the_window_closes_and_the_camera_goes_to_the_task()
    {
        var cam = MiniMap();
        Tasks.StartTask(12, 0);
        // Thirty is the exact price of task 12: the purchase must succeed and leave 0, while 29 in
        // the next test must fail.
        Have(Coin, 30);
        var w = OpenWindow(12);
        w.Button_NeedCoin!.onClick.Invoke();
        Assert.Equal(0, Info.Coins);
        // The speed-up only brings the time to its end; the task itself stays unfinished until it
        // is completed.
        Assert.Equal(-1, Tasks.buildingTask[12]);
        Assert.False(UI.IsUIVisible(w));
        Assert.False(Tasks.TaskIsFinshed(12));
        Host.Seconds(1);
        Assert.Equal(new Vector3(1, 0, -4), cam.targetPosition);
        Assert.Equal(4.5f, cam.TargetOrthographicSize);
    }

    [Fact]
    public void Too_few_coins_close_the_window_for_the_title_tip_and_spend_nothing()
    {
        Tasks.StartTask(12, 0);
        Have(Coin, 29);
        var w = OpenWindow(12);
        w.Button_NeedCoin!.onClick.Invoke();
        Host.Frame();
        Assert.False(UI.IsUIVisible(w));
        var tip = (UICommonTipWithTitle)UI.GetUI(UICommonTipWithTitle.PanelName)!;
        Assert.True(UI.IsUIVisible(tip));
        Assert.Equal(LanguageTool.Get("Tips_Title"), tip.titleText!.text);
        Assert.Equal(LanguageTool.Get("NotEnough_Coin_Content"), tip.contentText!.text);
        Assert.Equal(29, Info.Coins);
        // A refused purchase must leave the running time alone as well as the coins.
        Assert.NotEqual(-1, Tasks.buildingTask[12]);
        // its button closes it
        tip.btn!.onClick.Invoke();
        Host.Frame();
        Assert.False(UI.IsUIVisible(tip));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    public void The_card_button_decides_by_the_cards_held_at_the_tap(int cardsAtOpening, int cardsAtTap, bool spedUp)
    {
        var cam = MiniMap();
        Tasks.StartTask(12, 0);
        Have(CardGoods, cardsAtOpening);
        var w = OpenWindow(12);
        // Changes the cards after the window has read them, so its label may be out of date. In
        // the row (1, 0) the tap must lead to the shop, and in (0, 1) it must spend the new card.
        Have(CardGoods, cardsAtTap);
        w.Button_NeedCard!.onClick.Invoke();
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(w));
        Assert.Equal(spedUp, Tasks.buildingTask[12] == -1);
        Assert.Equal(spedUp ? 0 : cardsAtTap, Info.Card);
        // The shop panel may not exist at all after a successful speed-up, so null counts as not
        // shown.
        var shop = UI.GetUI(UIShop.PanelName) as UIShop;
        Assert.Equal(!spedUp, shop != null && UI.IsUIVisible(shop));
        if (!spedUp) Assert.Equal(UIFinishTask.ShopSource, shop!.m_OpenShopType);
        // the camera moves only with the speed-up
        Assert.Equal(spedUp ? new Vector3(1, 0, -4) : Vector3.Zero, cam.targetPosition);
    }

    [Fact]
    public void A_task_whose_camera_values_are_not_four_is_logged_and_the_camera_stays()
    {
        var cam = MiniMap();
        Tasks.StartTask(16, 0);
        // Five coins is the price of task 16, so the purchase goes through; bad camera values must
        // block only the camera move, not the speed-up.
        Have(Coin, 5);
        var w = OpenWindow(16);
        w.Button_NeedCoin!.onClick.Invoke();
        Host.Seconds(1);
        Assert.Equal(-1, Tasks.buildingTask[16]);
        Assert.Contains("[E]> TaskID:16  CamPosSize . length != 4", Errors);
        Assert.Equal(Vector3.Zero, cam.targetPosition);
        Assert.Equal(5.5f, cam.TargetOrthographicSize);
    }

    [Fact]
    public void The_running_row_opens_the_window_and_a_task_ended_elsewhere_closes_it()
    {
        Tasks.StartTask(12, 0);
        Open();
        var row = Row(12);
        StateButton(row).onClick.Invoke();
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(UITask.PanelName));
        Assert.True(UI.IsUIVisible(UIFinishTask.PanelName));
        Assert.Equal(12, Window.taskId);
        // Ends the task without touching the window, which must notice this and close by itself.
        Tasks.buildingTask[12] = -1;
        Tasks.EndTask(12);
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(UIFinishTask.PanelName));
    }
}
