/*
 * Drives the magic contest's panel and side button against three written stages and a clock held
 * at a chosen time. The constructor prepares the tables, the clock and a player at level 5, but no
 * contest runs until a test calls Win. Progress is then made through goods and level changes, and
 * stages are claimed either by the panel or directly on the contest logic. Assertions read the
 * panel's own texts, buttons and viewed index, which counts from 0.
 */
using Engine.Runtime;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The magic contest's panel and side button as the player sees them: the panel opening by itself once on the map with
/// the current stage, the claim with its reward box, finished and locked stages, the end of the contest, and the side
/// button sliding in once a contest runs.
/// </summary>
public class MagicContestPanelTests : RewardTest
{
    // contest 1 starts on completing level 5 and runs an hour: spend 60 coins, win a level, gain 300 coins (a style)
    private const int Start = 1798070400 + 3600;
    /// <summary>
    /// Each stage differs in goal, reward and action so that a mix-up shows. Reward 1:100:0 is 100
    /// coins, and 301:1:101003 gives the style 101003. Action 1 puts "Play" on the button, action 2
    /// "Go to tasks".
    /// </summary>
    private static readonly string[] StageRows =
    {
        """{"Id":101,"MagicId":1,"Reward":"1:100:0","CompleteType":5,"CompleteNumber1":60,"ActionType":1}""",
        """{"Id":102,"MagicId":1,"Reward":"102:2:0","CompleteType":2,"CompleteNumber1":1,"ActionType":2}""",
        """{"Id":103,"MagicId":1,"Reward":"301:1:101003","CompleteType":9,"CompleteNumber1":300,"ActionType":1}""",
    };

    /// <summary>
    /// The order matters: the rows are written before the table registry is cleared and the contest
    /// initialised, and the clock and level are set before Init. Level 5 is reached but not
    /// completed here, so the contest is still waiting for its trigger.
    /// </summary>
    public MagicContestPanelTests()
    {
        Write("MagicTrigger", """[{"Id":1,"MagicID":1,"RemainTime":3600,"TriggerLevel":5}]""");
        Write("MagicContest", "[" + string.Join(",", StageRows) + "]");
        Framework.Tables.Table.Clear();
        MagicContestTemplates.RegisterAll();
        At(Start);
        User.Level = 5;
        Contest.Init();
        Host.Frame();
    }

    private static MagicContestLogic Contest => ActivityManager.Instance.MagicContestLogic;
    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>
    /// Takes epoch seconds. The clock stays at that time while frames pass, so a contest ends only
    /// when a test moves it.
    /// </summary>
    private static void At(int epoch) => DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(epoch));

    /// <summary>
    /// The first call takes the level from 5 to 6, which completes level 5 and starts the contest;
    /// later calls count for a won-level stage that is current.
    /// </summary>
    private static void Win() => User.Level++;

    /// <summary>
    /// Shows the panel directly, without the scene event, and steps a second of frames so that its
    /// content is settled before it is read.
    /// </summary>
    private UIMagicActivity Open()
    {
        var panel = (UIMagicActivity)UI.ShowUI(UIMagicActivity.PanelName)!;
        Host.Seconds(1);
        return panel;
    }

    /// <summary>
    /// Reads the object's own active flag, not its parents', so a part can count as on inside a
    /// hidden panel. A missing component counts as off.
    /// </summary>
    private static bool On(Component? c) => c != null && c.gameObject.activeSelf;

    /// <summary>
    /// In the order play, claim, complete. The tests expect exactly one of the three to be on.
    /// </summary>
    private static (bool go, bool receive, bool complete) Buttons(UIMagicActivity p) => (On(p.operateBtn), On(p.receiveBtn), On(p.completeBtn));

    [Fact]
    public void The_panel_opens_by_itself_once_on_the_map_with_the_current_stage_s_goal_progress_and_play_button()
    {
        // Loading the map before the contest has started must not open the panel.
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
        Assert.False(UI.IsUIVisible(UIMagicActivity.PanelName));

        Win();
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
        Host.Seconds(1);
        var panel = (UIMagicActivity)UI.GetUI(UIMagicActivity.PanelName)!;
        Assert.True(UI.IsUIVisible(panel));
        Assert.Equal(("Stage 1", "Spend 60 coins", "0/60"), (panel.stageTitle!.text, panel.goalDesc!.text, panel.progressNum!.text));
        Assert.Equal((true, false, false), Buttons(panel));
        Assert.Equal("Play", panel.operateBtnText!.text);
        // The first stage has no previous one, so only the next arrow shows.
        Assert.Equal((false, true), (On(panel.preBtn), On(panel.nextBtn)));
        Assert.False(On(panel.unOpenText));

        // Closed by hand, the panel must stay closed at the next load of the map.
        UI.HideUI(UIMagicActivity.PanelName, true);
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
        Assert.False(UI.IsUIVisible(UIMagicActivity.PanelName));
    }

    [Fact]
    public void The_claim_of_a_reached_stage_opens_the_reward_box_grants_its_goods_and_moves_on_to_the_next_stage()
    {
        Win();
        User.ChangeGoodsCount(Coin, -60, 0, null);
        // Read after the spend, so the 100 coins expected below are the reward alone.
        var coins = User.Coins;
        var panel = Open();
        Assert.Equal("60/60", panel.progressNum!.text);
        Assert.Equal((false, true, false), Buttons(panel));

        panel.OnReceiveReward();
        Host.Seconds(1);
        Assert.Equal(coins + 100, User.Coins);
        Assert.True(UI.IsUIVisible(UIModuleEnum.UIGetRewardWithBox));
        Assert.Equal(1, panel.ViewedIndex);
        // The progress is 0/1 although a level was won above: that win came while stage 1 was
        // current, and only the current stage counts.
        Assert.Equal(("Stage 2", "Win 1 levels", "0/1"), (panel.stageTitle!.text, panel.goalDesc!.text, panel.progressNum!.text));
        Assert.Equal((true, false, false), Buttons(panel));
        Assert.Equal("Go to tasks", panel.operateBtnText!.text);

        // a second claim of the same stage grants nothing
        panel.OnReceiveReward();
        Assert.Equal(coins + 100, User.Coins);
        Assert.Contains(101, Record.MagicContestGetReward);
    }

    [Fact]
    public void A_finished_stage_shows_its_mark_and_a_locked_one_its_notice_without_goal_or_progress()
    {
        Win();
        User.ChangeGoodsCount(Coin, -60, 0, null);
        // Claimed on the logic before the panel exists, so the panel must find the current stage,
        // index 1, by itself when it opens.
        Contest.ReceiveIndexReward(101);
        var panel = Open();
        Assert.Equal(1, panel.ViewedIndex);

        panel.ClickPre();
        Assert.Equal(0, panel.ViewedIndex);
        // A finished stage keeps its goal text beside the mark; the progress and the reward list
        // are hidden.
        Assert.Equal((true, true, false, false), (On(panel.completeText), On(panel.goalDesc), On(panel.progressNum), On(panel.scrollViewObj?.transform)));
        Assert.Equal(180, panel.imageHat!.rectTransform.localEulerAngles.Z, 3);
        // Stepping back from the first stage leaves the index at 0, just as stepping on from the
        // last leaves it at 2 below.
        panel.ClickPre();
        Assert.Equal(0, panel.ViewedIndex);

        panel.ClickNext();
        panel.ClickNext();
        Assert.Equal(2, panel.ViewedIndex);
        // Stage 3 is locked because stage 2 has not been claimed.
        Assert.Equal((true, false, false, false), (On(panel.unOpenText), On(panel.goalDesc), On(panel.progressNum), On(panel.completeText)));
        Assert.False(On(panel.nextBtn));
        panel.ClickNext();
        Assert.Equal(2, panel.ViewedIndex);
        // the viewed stage does not change the current stage's button
        Assert.Equal((true, false, false), Buttons(panel));
    }

    [Fact]
    public void When_every_stage_is_finished_only_the_complete_button_shows_on_the_last_stage()
    {
        // Each stage has to be claimed before progress for the next can count, so goals and claims
        // alternate in stage order.
        Win();
        User.ChangeGoodsCount(Coin, -60, 0, null);
        Contest.ReceiveIndexReward(101);
        Win();
        Contest.ReceiveIndexReward(102);
        User.ChangeGoodsCount(Coin, 300, 0, null);
        Contest.ReceiveIndexReward(103);

        var panel = Open();
        // With nothing left to move on to, the view stays at the last index, 2.
        Assert.Equal(2, panel.ViewedIndex);
        Assert.Equal((false, false, true), Buttons(panel));
        Assert.True(On(panel.completeText));
        Assert.True(User.HasSkin(101003));
    }

    [Fact]
    public void The_panel_hides_itself_when_the_contest_ends()
    {
        Win();
        var panel = Open();
        // The contest started at Start and runs 3600 s, so this is the first second at which it is
        // over.
        At(Start + 3600);
        Host.Seconds(1.5f);
        Assert.False(UI.IsUIVisible(panel));
    }

    [Fact]
    public void Without_a_running_contest_the_panel_logs_the_fault_and_hides_at_once()
    {
        // No level was won, so no contest is active when the panel is asked to show.
        UI.ShowUI(UIMagicActivity.PanelName);
        Host.Seconds(1.5f);
        Assert.False(UI.IsUIVisible(UIMagicActivity.PanelName));
        Assert.Contains(Errors, e => e.Contains("_curActiveMagicId == -1"));
    }

    [Fact]
    public void The_side_button_slides_in_by_its_check_once_a_contest_runs_while_the_home_shows()
    {
        // Builds just enough of the home view by hand: the button's rects are assigned before the
        // view is added and its animation played.
        var root = UIKit.PanelRoot("View");
        root.SetParent(UI.GetLayerParent(UILayer.COMMON), false);
        var slot = UIKit.Rect("MagicBtn", root);
        var button = slot.gameObject.AddComponent<SideButtonMagic>();
        button.m_MainObjRectTrans = UIKit.Rect("Main", slot);
        button.m_ContentRect = slot;
        var view = root.gameObject.AddComponent<UIMainGameView>();
        view.PlayAni(true);
        Host.Seconds(1);
        // The home is showing, yet without a contest the button stays hidden.
        Assert.False(button.MainRect.gameObject.activeSelf);

        Win();
        // The button looks for a contest only at intervals of frames; one frame more than an
        // interval is sure to include a check.
        Host.Frame(ActivitySideButton.CheckEveryFrames + 1);
        Assert.True(button.MainRect.gameObject.activeSelf);
    }
}
