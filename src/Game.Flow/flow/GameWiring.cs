namespace Game;

/// <summary>
/// Hands the earlier subsystems what they ask of later ones: each query interface, handler or bus listener that a
/// later subsystem provides is registered here, once per process, before the first scene loads. Both hosts reach it
/// through <see cref="GameBoot.RegisterScenes"/>; a test assembly calls it as it loads.
/// </summary>
public static class GameWiring
{
    private static int _installed;

    /// <summary>Registers every provider; later calls do nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) != 0) return;

        // tables and data: the texts of the text tables and the names that name codes stand for
        LanguageTool.TextOf = (id, lang) => LanguageTool.getTXT(id, lang);
        LanguageTool.NameOf = LanguageToolNames.NameOf;
        // the clock carries the server time of the server-data hub's heartbeat
        SystemClock.Heartbeat = new ServerHeartbeatTime();
        // every request body carries the version of the bundles in use
        Body.CurrentAssetVersion = () => Framework.Asset.AssetBundleManager.Instance.GetVersion();

        // word play: the advertisement counters read the level in play, the Play button enters the main level
        UserInfo.ActivityLevels = new ActivityLevelQuery();
        SideButtonCommonPlay.EnterLevel = () => LevelManager.Instance?.EnterGamePlay() ?? false;
        // the guide's swipe demonstration, and the first level starting anew with the tutorial
        GuideUI.SwipeDemoFor = panel => new GuideSwipeDemo(panel);
        GuideMananger.ClearLevelProgress = () => LevelManager.ClearCommonLevelProgress();
        // the debug switch of a level that plays itself is the level manager's flag
        SROptions.ReadAutoRunLevel = () => LevelManager.Instance?.autoRunLevel ?? false;
        SROptions.WriteAutoRunLevel = on => { if (LevelManager.Instance is { } levels) levels.autoRunLevel = on; };

        // home map: the goods icons of furniture styles follow the map's asset path rules; the guide's furniture
        // step and the tutorial's story cutscenes
        CommonUtil.SkinIconPath = PathMapper.getSkinIconByName;
        GuideUI.MapView = new GuideMapView();
        GuideMananger.PlayCutscene = name => CutsceneManager.Play(name);

        // renovation tasks: the data helpers and the player-state facade ask whether a task is finished, the task
        // model shows its shortage tips and toasts on the task panels
        DataTransfer.TaskIsFinished = id => DataManager.Instance.taskInfo.TaskIsFinshed(id);
        UserInfo.TaskIsFinished = id => DataManager.Instance.taskInfo.TaskIsFinshed(id);
        TaskInfo.GameScreens = new TaskScreens();
        // the map opens the building tasks' bubbles; the task rows' discount shows its videos through the advertisement manager
        MapManager.Bubbles = new UITaskLeftTimeBubble.MapBubbles();
        TaskAdsOffer.ShowRewardAd = (onReward, values) => AdManager.Instance.ShowRewardAd(null, onReward, null, null, values);
        // the story dialog's lines announce their tasks in the new-task tip
        UIDialog.CheckTaskTip = UITaskTip.CheckTip;

        // activities: the server-data hub drives the server's activity list; the level catalogue reads the server's
        // loaded sheets and the running theme activity; the mailbox takes the mail of an ended or bought task; the
        // season's main activity gives the home its other music
        ServerDataManager.ActivityList = new ServerActivityList();
        LevelCatalogue.ServerSheetLoaded = GMManager.TableIsInit;
        LevelCatalogue.RunningThemeId = _ => ActivityManager.Instance.ThemeActivity.ID;
        TaskInfo.SendTaskMail = MailLogic.AddNewMail;
        MapManager.MainActivityOn = CommonUtil.isMainActivityOn;
        // the activity hub's members from the later subsystems; the activity logics open their cutscenes and panels
        ActivityManagerEventLogics.Register();
        LimitGiftLogic.Register();
        ActivityHubServiceLogics.Register();
        BaseActivityLogic.Screens = new ActivityScreens();
        // the main view's lower-left group holds the running activities' side buttons
        MainViewTemplates.ActivityButtons = ActivitySideButtonTemplates.Build;
        // the map root's activity entrances are the activities' buildings
        MapTemplates.MakeEntrance = (kind, go) => kind == nameof(ActivityEntrance) ? go.AddComponent<ActivityEntrance>() : null;
        // the hub starts and refreshes the paid-cutscene offer, which hands the owned packages' pay tasks to the task model
        ActivityHubMembers.Register(ActivityManager.PaidCutSceneName, () => new PaidCutSceneLogic(), m => m.Init(), m => m.Refresh());
        // the paid story's building on the map is an activity entrance of its own kind
        var otherEntrances = MapTemplates.MakeEntrance;
        MapTemplates.MakeEntrance = (kind, go) => kind == nameof(ChristmasActivity) ? go.AddComponent<ChristmasActivity>() : otherEntrances(kind, go);
        // the festival's building is an activity entrance of its own kind
        var festivalEntrances = MapTemplates.MakeEntrance;
        MapTemplates.MakeEntrance = (kind, go) => kind == nameof(HalloweenActivity) ? go.AddComponent<HalloweenActivity>() : festivalEntrances(kind, go);
        // the daily sign-in window's video path shows its videos through the advertisement manager
        UIDailySign.ShowRewardAd = (onReward, values) => AdManager.Instance.ShowRewardAd(null, onReward, null, null, values);
        // the daily challenge's announcement waits while the festival activity is open
        DailyChallengeTipLogic.FestivalOpen = () => ActivityManager.Instance.HalloweenActivity.IsOpen;
        // the festival's cutscene ends mark nothing in the cutscene test scene
        HalloweenActivityLogic.CurrentScene = () => SceneLoadManager.Instance?.CurrentSceneName ?? "";

        // events: a won level's flowers go to the flower ranking, which queues its panel and flower flights
        BasePlay.FlowerRanking = new FlowerRankingUpload();
        // the ball race queues its announcement, panels and cutscenes through the pop-up queue
        BallActivityLogic.Screens = new BallRaceScreens();
        RankActivityLogic.Screens = new RankingScreens();
        // the magic contest's panel opens by itself at once, outside the pop-up queue
        MagicContestLogic.ShowPanel = panel => UIManager.Instance?.ShowUI(panel);

        // commerce: each hint record owns a timed discount list; the level's advertisement skill, the hint bar's
        // video button and the level end's interstitial
        SkillInfo.DiscountListFactory = () => new PropsDiscountInfo();
        BasePlay.LevelAdSkill = new LevelAdSkillOffer();
        SkillController.VideoButton = new WatchVideoButton();
        GameWin.Interstitial = new LevelEndInterstitial();
        // rewarded offers: the skill bar's watch-video place and the high-value offer's side button in the upper-left group
        PlayScreenTemplate.DressVideoButton = LevelAdTemplates.DressVideoButton;
        MainViewTemplates.OfferButtons = SideButtonPreciousAds.Build;
        // purchases: the map's first entry asks for undelivered orders; the payment stand-in redelivers the player's
        // orders and shows its sandbox checkout over the game
        MapManager.ReissuePurchases = () => Purchaser.Instance.ReissuePurchase();
        NimboDesktopStore.CurrentUser = Purchaser.UserId;
        NimboDesktopStore.Checkout = UISandboxCheckout.Open;
        // the piggy bank keeps an expired bank's coins while an order of it waits in the purchase flow
        CommonUtilPiggyBank.OrderWaiting = PiggyBankDelivery.OrderWaiting;
        // the piggy bank's side button sits at the bottom of the main view's lower-left group
        var withoutPiggy = MainViewTemplates.ActivityButtons;
        MainViewTemplates.ActivityButtons = group =>
        {
            withoutPiggy(group);
            PiggyBankTemplates.AddSideButton(group);
        };
        // advertisements: the advertising stand-in draws its sandbox ad and its test view over the game
        com.ambrel.sdk.AmbrelDesktopSdk.ShowOverlay = UISandboxAd.Open;
        com.ambrel.sdk.AmbrelDesktopSdk.ShowTestView = UISandboxAdTestView.Open;

        // services: the login's analytics event carries the notification permission; a won main level is reported
        // to the mobile analytics service; the analytics events' common parameters read the player's state
        AnalyticsTool.State = new AnalyticsPlayerState();
        LoginManager.NotificationsOn = () => LocalNotificationManager.Instance.GetPermissionStatus() == MyNotificationState.AllowAndOpen;
        CommonPlay.CompletedLevelReport = new CompletedLevelReport();
        // the rating prompt waits out the advertisement manager's last ad; the binding's retry asks in the confirm dialog
        RateLogic.LastShowAdTime = () => AdManager.Instance.LastShowAdTime;
        BindFBLogic.Confirm = (text, ok, cancel, onOk, onCancel) =>
            (UIManager.Instance?.ShowUI(UIModuleEnum.UIConfirmTips) as UIConfirmTips)?.SetData(onOk, onCancel, LanguageTool.Get(text), ok, cancel);
        // the social stand-in asks the player in its sign-in window over the game
        Game.Sdk.SocialClient.LoginPrompt = UISocialLogin.Open;

        // services: the notification prompt's yes starts cloud messaging; the desktop's notices that fired while the game
        // was away show in the window; the support stand-in tells the player in the message tip
        NotificationLogic.StartMessaging = FirebaseTool.InitFCM;
        DesktopLocalNotification.ShowFired = UINotificationToast.Show;
        ZDKBridgeDesktop.ShowNotice = text => UICommonLogic.Instance?.ShowMessage(text);

        // home map: the heroine's costume choice dresses her character on the map
        AvatarLogic.Map = new AvatarMap();

        // flow: what the scene changes do with the map, the level and the mail
        SceneLoadManager.Content = new GameSceneContent();
    }
}
