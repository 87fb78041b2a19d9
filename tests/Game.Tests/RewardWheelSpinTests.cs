/*
 * Plays the chapter wheel and the room wheel from opening to payout. A press on the start button
 * draws the goods at once, the turning only shows the result, and the payout comes when the wheel
 * hides. The tests seed the generator just before the press, read the drawn goods or sector from
 * the panel, then let time pass and compare the saved goods, the due gifts and the angles. The
 * waits must fit the spin's length, since some checks need a wheel still turning and others a
 * hidden one.
 */
using Framework.Storage;
using Framework.Tables;
using Rng = Engine.Runtime.Random;

namespace Game.Tests;

/// <summary>
/// The chapter and room wheels on screen: one spin per opening, the resting place of what turns, the payout once at
/// hide with the top bar held back, and nothing paid when the wheel hides unspun or the gift cannot be drawn.
/// Task 8 carries the chapter gift 10, task 9 the gift 11 whose weights do not parse; room R is built by task 8.
/// </summary>
public class RewardWheelSpinTests : RewardTest
{
    /// <summary>
    /// The tables replace those of the base class where they share a name, so the cache is cleared
    /// after the last write. The tasks are marked finished afterwards, which makes gifts 8 and 9
    /// due at the start of each test.
    /// </summary>
    public RewardWheelSpinTests()
    {
        Write("Task", """
            [{"Id": 8, "Type": 1, "Active": "", "chapterGift": 10}, {"Id": 9, "Type": 1, "Active": "", "chapterGift": 11}]
            """);
        // Gift 10 holds only coins in eight different amounts, so a coin difference tells which
        // sector was paid. Equal weights let any sector come up.
        Write("Gift", """
            [{"Id": 10, "GiftGoods": "1:10:0,1:20:0,1:30:0,1:40:0,1:50:0,1:60:0,1:70:0,1:80:0", "RandomGiftGoods": "1,1,1,1,1,1,1,1,1"},
             {"Id": 11, "GiftGoods": "1:10:0,2:20:0", "RandomGiftGoods": "one,two"},
             {"Id": 12, "GiftGoods": "1:5:0,2:1:0,101:1:0,1:6:0,2:2:0,101:2:0", "RandomGiftGoods": "1,1,1,1,1,1,1"}]
            """);
        Write("MapRoom", """[{"Id": "R", "IsOpen": true, "taskId": "8", "giftId": 12}]""");
        Table.Clear();
        RewardWheelTemplates.RegisterAll();
        Host.Frame();
        StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask.Add(8);
        StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask.Add(9);
        _coinsBefore = Coins;
    }

    /// <summary>
    /// Taken at the end of the setup, so the tests compare differences and do not depend on the
    /// coins the base class gives.
    /// </summary>
    private readonly int _coinsBefore;

    private static ChapterAwardInfo Gifts => DataManager.Instance.chapterAwardInfo;
    private static StorageUserInfo Saved => StorageManager.Instance.GetStorage<StorageUserInfo>();
    /// <summary>
    /// Reads the saved goods and not what the top bar shows; a missing entry counts as 0.
    /// </summary>
    private static int Coins => Saved.GoodsCount.TryGetValue(1, out var n) ? n : 0;

    /// <summary>
    /// Returns a second after the show, so a test presses the button on a panel that has had time
    /// to open.
    /// </summary>
    private UIDailyNews Chapter(int task)
    {
        var wheel = (UIDailyNews)UI.ShowUI(UIDailyNews.PanelName, task)!;
        Host.Seconds(1);
        return wheel;
    }

    [Fact]
    public void A_double_press_spins_once_and_the_hide_pays_once_with_the_top_bar_held_back()
    {
        var wheel = Chapter(8);
        // Seeded after the opening, so random numbers used up while the panel opens cannot shift
        // the draw.
        Rng.InitState(3);
        wheel.Button_Start!.onClick.Invoke();
        var drawn = wheel.gifts[0];
        Host.Seconds(1);
        // This press falls into the running spin; a second draw would replace the gifts, which the
        // identity check below would notice.
        wheel.Button_Start.onClick.Invoke();
        Assert.Same(drawn, wheel.gifts[0]);
        Host.Seconds(6);
        Assert.Equal(_coinsBefore, Coins); // still turning: nothing paid, the gift still due
        Assert.Contains(8, Gifts.GetActiveAwards());
        Host.Seconds(4);
        Assert.False(UI.IsUIVisible(UIDailyNews.PanelName));
        Assert.Equal(_coinsBefore + drawn.V2, Coins);
        // The coins are saved but still held back, because the reward panel that flies them into
        // the bar is open and its OK has not been pressed.
        Assert.Equal(drawn.V2, User.UnIncludeCoin);
        Assert.Equal(new[] { 9 }, Gifts.GetActiveAwards());
        Assert.True(UI.IsUIVisible(UIModuleEnum.UIGetReward));
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)]
    public void The_pointer_rests_in_the_drawn_sector(int seedOffset)
    {
        var wheel = Chapter(8);
        Rng.InitState(seedOffset * 11);
        wheel.Button_Start!.onClick.Invoke();
        var target = wheel.target;
        // The two waits end 0.1 seconds after the spin, when the pointer rests and the panel can
        // still be read.
        Host.Seconds(UIRewardWheel.SpinSeconds - 0.5f);
        Host.Seconds(0.6f);
        // Positive Z turns counterclockwise, so the angle is negated and brought into one full
        // turn. Sector 2 then reads 2 * 45 + 34 = 124.
        var clockwiseFromUp = WheelGeometry.Mod360(-wheel.Arrow!.localEulerAngles.Z);
        Assert.Equal(45f * target + 34f, clockwiseFromUp, 1);
    }

    [Fact]
    public void A_wheel_hidden_without_a_spin_pays_nothing_and_the_music_comes_back()
    {
        // Set explicitly, since the wheel switches the music off while open and must give back the
        // state it found.
        SoundPlay.isMusicOpen = true;
        var wheel = Chapter(8);
        Assert.False(SoundPlay.isMusicOpen);
        wheel.OnCloseTrigger();
        Host.Seconds(1);
        Assert.True(SoundPlay.isMusicOpen);
        Assert.Equal(_coinsBefore, Coins);
        Assert.Equal(new[] { 8, 9 }, Gifts.GetActiveAwards());
    }

    [Fact]
    public void Weights_that_do_not_parse_leave_the_wheel_open_idle_and_the_gift_due()
    {
        var wheel = Chapter(9);
        wheel.Button_Start!.onClick.Invoke();
        // Longer than a whole spin and hide in the tests above, so a wheel that had started would
        // be gone by now.
        Host.Seconds(10);
        Assert.True(UI.IsUIVisible(UIDailyNews.PanelName));
        Assert.False(wheel.isTurning);
        Assert.Contains("[E]> no gift data", Errors);
        Assert.Contains(9, Gifts.GetActiveAwards());
    }

    /// <summary>
    /// The wheel may still be opened and spun, but the recorded gift makes the payout refuse: no
    /// coins, nothing held back and no reward panel.
    /// </summary>
    [Fact]
    public void A_gift_taken_before_pays_nothing_again()
    {
        Gifts.FinishedAward.Add(8); // taken in an earlier run, saved with its goods
        var wheel = Chapter(8);
        wheel.Button_Start!.onClick.Invoke();
        Host.Seconds(10);
        Assert.Equal(_coinsBefore, Coins);
        Assert.Equal(0, User.UnIncludeCoin);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIGetReward));
    }

    [Fact]
    public void The_room_wheel_turns_to_the_drawn_sector_and_records_the_room()
    {
        var wheel = (UITurntable)UI.ShowUI(UITurntable.PanelName, "R")!;
        Host.Seconds(1);
        Rng.InitState(5);
        wheel.Button_Start!.onClick.Invoke();
        var drawn = wheel.gifts[0];
        Host.Seconds(10);
        // Here the wheel itself turns and not a pointer, so its clockwise angle is the rest angle
        // with nothing added.
        Assert.Equal(WheelGeometry.Room.RestAngle(wheel.target), WheelGeometry.Mod360(-wheel.TurnRect!.localEulerAngles.Z), 1);
        // The draw may be coins, stars or hints. Only coins had a balance before, so the old
        // amount is added for goods id 1 alone.
        Assert.Equal(drawn.V2 + (drawn.V1 == 1 ? _coinsBefore : 0), Saved.GoodsCount[drawn.V1]);
        Assert.Contains("R", DataManager.Instance.roomAwardInfo.FinishedAward);
    }
}
