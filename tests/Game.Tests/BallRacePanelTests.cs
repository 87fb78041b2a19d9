/*
 * Opens the real panels through UI.ShowUI and checks both what they display and what they leave in
 * the save. The constructor writes the condition the race's row refers to, registers the panel
 * templates and lists the race an hour after its start. Tests then prepare the player with Joined,
 * open a panel and let the host run for a second before looking. Panels and tests share one
 * BallActivityLogic, the one held by ActivityManager, so a tap on a panel shows up in Logic.
 */
using Engine.Runtime;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The ball race's panels as the player sees them: the choice of a ball and its confirmation, the race with its
/// markers, its gifts taken as the panel opens, the end point and the end of the race, and what the prize previews.
/// </summary>
public class BallRacePanelTests : RewardTest
{
    private const int Id = 901;

    public BallRacePanelTests()
    {
        Write("Condition", """[{"Id":8,"ConditionType":1,"Operation":4,"Param":0}]""");
        // The tables are cleared after the sheet is written, so that condition 8 is read from the
        // new text.
        Framework.Tables.Table.Clear();
        BallRaceTemplates.RegisterAll();
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(BallRaceSheets.DayStart + 3600));
        BallRaceSheets.Race(extra: "30,a,b,c,d");
        BallRaceSheets.At(3600);
    }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();
    private static new BallActivityLogic Logic => ActivityManager.Instance.BallActivityLogic;

    /// <summary>
    /// Puts the player in the race without the choice panel. Level and ball are set first because
    /// SetBallInitialLevelNum records the current level as the start that progress is counted from.
    /// </summary>
    private void Joined(string ball = "b", int level = 12)
    {
        User.Level = level;
        Record.BallSelectTextureName = ball;
        Logic.SetBallInitialLevelNum();
        Logic.SetSelectBallTipShowState();
    }

    private UIBallActivity ShowRace()
    {
        var panel = (UIBallActivity)UI.ShowUI(BallRaceTemplates.RacePanel)!;
        Host.Seconds(1);
        return panel;
    }

    [Fact]
    public void The_choice_panel_picks_the_confirmed_ball_first_and_a_tap_moves_the_mark()
    {
        Record.BallSelectTextureName = "c";
        var panel = (UIBallSelect)UI.ShowUI(BallRaceTemplates.SelectPanel)!;
        Host.Seconds(1);
        Assert.Equal(new[] { "c", "a", "b", "d" }, panel._ballItems.Select(i => i.BallTextureName));
        Assert.Equal("c", Logic.CurSelectBallTextureName);
        Assert.Equal(new[] { true, false, false, false }, panel._ballItems.Select(i => i.BallSelectObj!.activeSelf));

        // Index 2 is "b" in the order c, a, b, d; the tap moves the selection and its mark but
        // does not reorder the items.
        panel._ballItems[2].OnClick();
        Assert.Equal("b", Logic.CurSelectBallTextureName);
        Assert.Equal(new[] { false, false, true, false }, panel._ballItems.Select(i => i.BallSelectObj!.activeSelf));
    }

    [Fact]
    public void Confirming_saves_the_ball_marks_the_choice_and_opens_the_race()
    {
        var panel = (UIBallSelect)UI.ShowUI(BallRaceTemplates.SelectPanel)!;
        Host.Seconds(1);
        // No ball is confirmed yet, so the items keep the configured order a, b, c, d and index 3
        // is "d".
        panel._ballItems[3].OnClick();
        panel.OnConfirm();
        Host.Seconds(1);
        Assert.Equal("d", Record.BallSelectTextureName);
        Assert.Equal(0, Logic.ShouldShowSelectBallTip());
        Assert.False(UI.IsUIVisible(BallRaceTemplates.SelectPanel));
        Assert.True(UI.IsUIVisible(BallRaceTemplates.RacePanel));
        // the race's refresh joined the player
        Assert.True(Logic.IsSetBallInitialLevel(Id));
        // the choice panel no longer hears the ball event once hidden
        EventDispatcher.TriggerEvent(EventKey.OnBallTextureSelect, "a");
        Assert.Equal("d", Logic.CurSelectBallTextureName);
    }

    [Fact]
    public void The_race_shows_each_racer_in_its_lane_hides_the_spare_one_and_takes_every_gift_reached_in_row_order()
    {
        Joined("b");
        User.Level = 21;
        var panel = ShowRace();

        // Progress is 21 - 12 = 9. Nothing was saved before, so this first update gives the three
        // robots zeros.
        Assert.Equal("9,0,0,0", Record.BallPlayerProcess[Id]);
        // The panel has five markers for four racers, so the last one is switched off; the
        // player's marker is at index 0.
        Assert.Equal(new[] { true, true, true, true, false }, panel.playerBallItems.Select(m => m.gameObject.activeSelf));
        Assert.Equal("9", panel.playerBallItems[0].processText!.text);
        Assert.Equal(panel.oneLevelHeight * 9, ((Engine.UI.RectTransform)panel.playerBallItems[0].transform).anchoredPosition.Y, 3);
        // milestones 1 (5 steps) and 3 (8 steps) are taken as the panel shows, 5 (10 steps) is out of reach
        Assert.Equal("1,3", Record.BallClaimRewardId[Id]);
        // The gifts add 100 + 50 = 150 coins, so the player held 200 before the panel opened.
        Assert.Equal(350, User.GetGoodsCount(Coin));
        var gifts = panel.ballRewardItems;
        Assert.Equal(new[] { true, true, true, false, false, false }, gifts.Select(g => g.gameObject.activeSelf));
        // The grey image stays on only for the third gift, which is not yet reached.
        Assert.Equal(new[] { false, false, true }, gifts.Take(3).Select(g => g.imageGrey!.activeSelf));
        Assert.Equal(BallGiftArt.Open, gifts[0].giftSpine!.AnimationState?.GetCurrent(0)?.Animation.Name);
        Assert.Equal("10", gifts[2].levelText!.text);
        Assert.True(panel.gotoLevelObj!.activeSelf);

        // shown again, the taken gifts rest open and nothing is taken twice
        panel.Hide(true);
        Host.Seconds(1);
        panel = ShowRace();
        Assert.Equal("1,3", Record.BallClaimRewardId[Id]);
        Assert.Equal(350, User.GetGoodsCount(Coin));
        // A gift taken on an earlier opening starts in Idle2; Open plays only when the gift is
        // taken.
        Assert.Equal(BallGiftArt.Idle2, panel.ballRewardItems[0].giftSpine!.AnimationState?.GetCurrent(0)?.Animation.Name);
    }

    [Fact]
    public void At_the_end_point_the_players_ball_stands_at_the_finish_and_the_play_button_is_gone()
    {
        Joined("a");
        User.Level = 50;
        var panel = ShowRace();
        // 50 - 12 = 38 is capped at the end point 30, and there the marker stands at endPointY
        // instead of a multiple of oneLevelHeight.
        Assert.Equal(panel.endPointY, ((Engine.UI.RectTransform)panel.playerBallItems[0].transform).anchoredPosition.Y, 3);
        Assert.False(panel.gotoLevelObj!.activeSelf);
    }

    [Fact]
    public void After_the_end_the_panel_says_the_race_is_over_and_the_markers_stay()
    {
        Joined("a");
        User.Level = 14;
        // This opening saves progress 14 - 12 = 2 while the race runs. The later level 16 would
        // make it 4, but after the end the saved list no longer changes.
        ShowRace().Hide(true);
        Host.Seconds(1);
        User.Level = 16;
        BallRaceSheets.At(3 * BallRaceSheets.Day + 10);
        var panel = ShowRace();
        Assert.Equal("The race is over.", panel.endText!.text);
        Assert.False(panel.countDown!.gameObject.activeSelf);
        Assert.Equal("2,0,0,0", Record.BallPlayerProcess[Id]);
    }

    /// <summary>
    /// Triples read goods id, count, style. The first avatar with a style above 0 wins, so 4 beats
    /// the later 2, and it suppresses furniture. With style 0 there is no avatar and furniture
    /// counts: 303002 comes out as 303:2, and a second style for 303, 303005, is ignored.
    /// </summary>
    [Theory]
    [InlineData("303:1:3", 3, "")]
    [InlineData("1:50:0,303:1:4,303:1:2", 4, "")]
    [InlineData("303:1:0,301:1:303002", 0, "303:2")]
    [InlineData("301:1:303002,301:1:303005,301:1:304001", 0, "303:2,304:1")]
    [InlineData("1:100:0,5:10:0", 0, "")]
    [InlineData("", 0, "")]
    public void The_prize_previews_the_avatar_it_holds_or_else_its_furniture_styles(string reward, int avatar, string styles)
    {
        // An empty reward becomes an empty list directly, because Split would still return one
        // part and int.Parse would throw on it.
        var goods = reward.Length == 0 ? new List<Triangle<int, int, int>>()
            : reward.Split(',').Select(t => t.Split(':').Select(int.Parse).ToArray()).Select(v => G(v[0], v[1], v[2])).ToList();
        var (gotAvatar, gotStyles) = UIBallActivity.PreviewOf(goods);
        Assert.Equal(avatar, gotAvatar);
        Assert.Equal(styles, string.Join(",", gotStyles.Select(kv => kv.Key + ":" + kv.Value)));
    }
}
