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
        // word play screens: the flower ranking, the advertisement side and the mobile analytics service
        BasePlay.FlowerRanking = new FlowerRankingUpload();
        BasePlay.LevelAdSkill = new LevelAdSkillOffer();
        SkillController.VideoButton = new WatchVideoButton();
        GameWin.Interstitial = new LevelEndInterstitial();
        CommonPlay.CompletedLevelReport = new CompletedLevelReport();
    }
}
