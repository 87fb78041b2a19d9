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

        // word play: the advertisement counters read the level in play, the Play button enters the main level
        UserInfo.ActivityLevels = new ActivityLevelQuery();
        SideButtonCommonPlay.EnterLevel = () => LevelManager.Instance?.EnterGamePlay() ?? false;
        // activities and events: the level catalogue reads the server's loaded sheets and the running theme activity
        LevelCatalogue.ServerSheetLoaded = GMManager.TableIsInit;
        LevelCatalogue.RunningThemeId = _ => ActivityManager.Instance.ThemeActivity.ID;
        // commerce: each hint record owns a timed discount list
        SkillInfo.DiscountListFactory = () => new PropsDiscountInfo();
        // renovation tasks: the data helpers and the player-state facade ask whether a task is finished, the task
        // model shows its shortage tips and toasts on the task panels
        DataTransfer.TaskIsFinished = id => DataManager.Instance.taskInfo.TaskIsFinshed(id);
        UserInfo.TaskIsFinished = id => DataManager.Instance.taskInfo.TaskIsFinshed(id);
        TaskInfo.GameScreens = new TaskScreens();
        // the mailbox takes the mail of an ended or bought task
        TaskInfo.SendTaskMail = MailLogic.AddNewMail;
        // the season's main activity gives the home its other music
        MapManager.MainActivityOn = CommonUtil.isMainActivityOn;
        // home map: the guide's furniture step and the tutorial's story cutscenes
        GuideUI.MapView = new GuideMapView();
        GuideMananger.PlayCutscene = name => CutsceneManager.Play(name);
        // word play: the guide's swipe demonstration, and the first level starting anew with the tutorial
        GuideUI.SwipeDemoFor = panel => new GuideSwipeDemo(panel);
        GuideMananger.ClearLevelProgress = () => LevelManager.ClearCommonLevelProgress();
        // tables and data: the texts of the text tables and the names that name codes stand for
        LanguageTool.TextOf = (id, lang) => LanguageTool.getTXT(id, lang);
        LanguageTool.NameOf = LanguageToolNames.NameOf;

        // data: the clock carries the server time of the server-data hub's heartbeat
        SystemClock.Heartbeat = new ServerHeartbeatTime();

        // assets: every request body carries the version of the bundles in use
        Body.CurrentAssetVersion = () => Framework.Asset.AssetBundleManager.Instance.GetVersion();

        // map: the goods icons of furniture styles follow the map's asset path rules
        CommonUtil.SkinIconPath = PathMapper.getSkinIconByName;

        // activities: the server-data hub drives the server's activity list
        ServerDataManager.ActivityList = new ServerActivityList();

        // flow: what the scene changes do with the map, the level and the mail
        SceneLoadManager.Content = new GameSceneContent();

        // services: the login's analytics event carries the notification permission
        LoginManager.NotificationsOn = () => LocalNotificationManager.Instance.GetPermissionStatus() == MyNotificationState.AllowAndOpen;
    }
}
