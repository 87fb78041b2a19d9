/*
 * Drives the social and rating panels through the UI host. The constructor fixes the device clock,
 * writes the tables and finishes the gating task, so each test starts from a player who may be
 * prompted. A test then shows a panel or raises an event, steps Host by frames or seconds so that
 * queued shows and slides can run, and checks visibility, texts or the BI events recorded by the
 * desktop SDK.
 */
using Engine.Runtime;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The social and rating panels in the UI: the binding offer queued on the home shows without waiting for another
/// pop-up, Connect hides it before the binding starts, the notice shows its type's text, the rating's Later reports
/// and hides, the fan page's button goes once the visit has paid, and the sign-in window answers a script ahead.
/// </summary>
public class SocialAndRatingPanelTests : TopBarTest
{
    /// <summary>
    /// Starts at noon UTC, well away from either edge of the UTC day, so the day changes here by an
    /// explicit Advance.
    /// </summary>
    private readonly FixedDeviceClock Clock = new(new DateTime(2024, 5, 10, 12, 0, 0, DateTimeKind.Utc));

    public SocialAndRatingPanelTests()
    {
        DeviceClock.Current = Clock;
        Write("BindFb", """[ { "Id": 1, "TaskLimit": 7, "BindAward": "1:200:0,5:5:0", "ShowNum": 3 } ]""");
        Write("FbFans", """[ { "Id": 1, "FbFansUrl": "https://www.example.com/fans", "FollowAward": "1:100:0", "StayTime": 5, "ShowNum": 2 } ]""");
        Write("Task", """[ { "Id": 7, "Type": 1 } ]""");
        Write("Rate", """[ { "Id": 1, "LevelLimit": 12, "TaskLimit": 7, "MostNumOneDay": 1, "Interval": "86400", "AdInterval": 60, "StayTime": 5 } ]""");
        // Comes after the writes, so that the next read takes the rows above and not rows held
        // from before.
        Table.Clear();
        CalyxSdk.init(GameConfig.Calyx_AppId_Android, GameConfig.Calyx_BI_AppKey_Android, GameConfig.Calyx_BI_SignWay);
        SocialPanelTemplates.RegisterAll();
        BaseActivityLogic.Screens = new ActivityScreens();
        PopStackManager.Instance.SceneSource = () => SceneName.MapScene;
        // Task 7 is the TaskLimit of both the BindFb and the Rate row; with it finished, neither
        // prompt is held back by its task gate.
        StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask.Add(7);
        Host.Frame();
    }

    [Fact]
    public void The_binding_offer_after_the_task_panel_shows_at_once_or_once_the_main_view_is_back()
    {
        var logic = new BindFBLogic();
        logic.Init();
        // Closing the task panel is the trigger. With no other panel up, a single frame is enough
        // for the offer to show.
        EventDispatcher.TriggerEvent(EventKey.OnHideTaskManual);
        Host.Frame();
        Assert.True(UI.IsUIVisible(UIBindFacebook.PanelName));
        // Hidden again so that the later checks see a second showing and not this one. The offer
        // is limited to one a UTC day, which is why the clock then moves on a full day.
        UI.HideUI(UIBindFacebook.PanelName, true);
        Host.Frame();

        // a day later, with another panel up, it waits for the main view to come back
        Clock.Advance(TimeSpan.FromDays(1));
        Panel("Other");
        Show("Other");
        // The same trigger as before, but with Other on screen the offer must still be hidden
        // after the frame.
        EventDispatcher.TriggerEvent(EventKey.OnHideTaskManual);
        Host.Frame();
        Assert.False(UI.IsUIVisible(UIBindFacebook.PanelName));
        UI.HideUI("Other", true);
        // The offer shows only after Other is gone, the main view's show-end event has been raised
        // and a frame has run.
        EventDispatcher.TriggerEvent(EventKey.UIMainViewShowEnd);
        Host.Frame();
        Assert.True(UI.IsUIVisible(UIBindFacebook.PanelName));
    }

    [Fact]
    public void Connect_hides_the_offer_before_the_binding_starts_and_the_offer_tells_its_award()
    {
        var offer = UI.ShowUI<UIBindFacebook>(UIBindFacebook.PanelName)!;
        Host.Seconds(0.5f);
        // The 200 is the amount in the first entry of BindAward, "1:200:0"; the second entry,
        // "5:5:0", does not appear in the text.
        Assert.Equal(string.Format(LanguageTool.Get("bindFbAward"), 200), offer.contentText!.text);
        Assert.Single(CalyxDesktopSdk.EventsNamed("FBGuideOpen"));
        // Starts as true, so a StartBind that is never invoked fails the check below as surely as
        // one invoked too early.
        var visibleAtBind = true;
        // Replaces the binding itself: the click only records whether the panel is still visible
        // at that moment.
        offer.StartBind = () => visibleAtBind = UI.IsUIVisible(UIBindFacebook.PanelName);
        offer.bindBtn!.onClick.Invoke();
        Assert.False(visibleAtBind);
    }

    [Theory]
    [InlineData(FacebookTipType.Login_Suc, "Facebook_Content_01")]
    [InlineData(FacebookTipType.Login_Fail, "Facebook_Content_02")]
    [InlineData(FacebookTipType.Login_Out, "Facebook_Button")]
    public void The_social_notice_shows_its_types_text_and_ok_closes_it(FacebookTipType type, string textId)
    {
        var tips = (UIFacebookTips)UI.ShowUI(UIFacebookTips.PanelName, type)!;
        Host.Seconds(0.5f);
        Assert.Equal(LanguageTool.Get(textId), tips.contentText!.text);
        // shown again, the OK button is still wired once
        UI.ShowUI(UIFacebookTips.PanelName, type);
        tips.okBtn!.onClick.Invoke();
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(UIFacebookTips.PanelName));
    }

    [Fact]
    public void The_rating_prompts_later_hides_it_and_reports_both_steps_with_the_prompts_shown()
    {
        var logic = new RateLogic();
        logic.Init();
        // 90000 seconds ago is 25 hours, longer than the row's Interval of 86400, while the second
        // entry is from now. The report below counts both.
        logic.rateTriggerTime!.Add(SystemClock.Now - 90000);
        logic.rateTriggerTime.Add(SystemClock.Now);
        var prompt = UI.ShowUI<UIRate>(UIRate.PanelName)!;
        // Hands the prompt this test's logic, so its report is built from the trigger times added
        // above.
        prompt.Logic = () => logic;
        Host.Seconds(0.5f);
        prompt.cancelBtn!.onClick.Invoke();
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(UIRate.PanelName));
        var reviews = CalyxDesktopSdk.EventsNamed("Reviews");
        // The first Reviews event is passed over unchecked; exactly one more must follow it, the
        // one of type 2.
        Assert.Equal(new[] { "2" }, reviews.Select(e => e["type"]).Skip(1));
        // Two trigger times were added, so showNum is 2: the one older than a day is counted as
        // well.
        Assert.Equal("2", reviews[^1]["showNum"]);
        Assert.Equal("0", reviews[^1]["showTime"]);
    }

    /// <summary>
    /// The level must be above 15, not equal to it: 16 shows the button and 15 does not. A paid
    /// visit removes it even at level 30.
    /// </summary>
    [Theory]
    [InlineData(false, 16, true)]
    [InlineData(false, 15, false)]
    [InlineData(true, 30, false)]
    public void The_fan_pages_button_is_there_while_the_visit_is_unpaid_past_its_level(bool paid, int level, bool enabled)
    {
        Write("UnlockConfig", """{ "FbFans_Unlock_Level": 15 }""");
        // The constructor has already cleared the tables, so this later write needs a clear of its
        // own.
        Table.Clear();
        var user = StorageManager.Instance.GetStorage<StorageUserInfo>();
        user.Level = level;
        user.FollowFbFans = paid;
        // the day's automatic offer does not take the button away
        user.FbFansRemindTime = SystemClock.Now;
        var logic = new FBFansLogic();
        Assert.Equal(enabled, logic.IsButtonEnabled());
        // The remind time is today, so the automatic offer is refused in all three cases, even
        // where the button is enabled.
        Assert.False(logic.IsCanShow());
    }

    [Fact]
    public void The_fan_pages_button_slides_out_when_the_visit_has_paid()
    {
        var slot = UIKit.Rect("FbFansBtn", UI.m_Canvas!.transform);
        var main = UIKit.Rect("Main", slot);
        var button = slot.gameObject.AddComponent<SideButtonFbFans>();
        button.m_MainObjRectTrans = main;
        button.m_ContentRect = slot;
        button.SetVisible(true, true);
        EventDispatcher.TriggerEvent(EventKey.OnFollowFbFans);
        // The event only starts the slide. The main rect stays active until SlideTime has run out,
        // and the extra 0.1 second carries the test past its end.
        Assert.True(main.gameObject.activeSelf);
        Host.Seconds(BaseSideButton.SlideTime + 0.1f);
        Assert.False(main.gameObject.activeSelf);
    }

    [Fact]
    public void The_sign_in_window_takes_an_answer_given_before_it_opens()
    {
        // Nullable, to tell "not answered yet" from an answer of false.
        bool? answer = null;
        // Has to come before Open. The answer is still not delivered inside Open: the window is
        // built first, and the callback runs within the next two frames, after which the node is
        // gone.
        UISocialLogin.AnswerNext(true);
        UISocialLogin.Open(a => answer = a);
        Assert.Null(answer);
        Assert.NotNull(UI.m_Canvas!.transform.Find(UISocialLogin.NodeName));
        Host.Frame(2);
        Assert.True(answer);
        Assert.Null(UI.m_Canvas.transform.Find(UISocialLogin.NodeName));
    }
}
