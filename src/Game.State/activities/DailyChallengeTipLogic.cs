using EventUtil;
using Framework.Storage;

/// <summary>
/// The daily challenge's announcement (activity type 5), held by the activity hub: on every home entry it refreshes
/// the challenge's model and, once per UTC day of the device clock while the challenge is in its play window and the
/// festival does not run, queues the "UITipActivity" announcement whose button opens the challenge's window. The
/// first meeting with a run of the activity puts its level counter back to its first level.
/// </summary>
public class DailyChallengeTipLogic
{
    /// <summary>The activity type it announces.</summary>
    public const int ActivityType = (int)ActivityId.DailyChallenge;

    public const string TitleText = "tiaozhan_7", ContentText = "tiaozhan_1", ButtonText = "tiaozhan_6";
    public const string AnnouncementPanel = "UITipActivity", WindowPanel = "UIDailyChallengePanel";
    public const string MainScene = "Main";

    /// <summary>Whether the festival activity is open; the festival's logic answers once the game is wired, else it never is.</summary>
    public static Func<bool> FestivalOpen { get; set; } = () => false;

    private static DailyChallengeInfo Model => DataManager.Instance.dailyChallengeInfo;

    private static IActivityScreens Screens => BaseActivityLogic.Screens;

    /// <summary>Starts listening to the home entries; the challenge's model is made now so that it hears every finished level.</summary>
    public void Init()
    {
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, TryPlayCutScene);
        _ = Model;
    }

    /// <summary>A scene has finished loading: see the class summary.</summary>
    public void TryPlayCutScene(string sceneName)
    {
        if (ServerDataManager.Instance.activityInfo.GetActivityId(ActivityType) == null) return;
        var model = Model;
        model.Refresh();
        if (sceneName != MainScene || !model.activePlay() || FestivalOpen()) return;
        if (!StorageManager.Instance.TryGetStorage<StorageActivityInfo>(out var activity) || !StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return;
        var id = model.dc_activityId;
        if (!activity!.DC_LevelData.ContainsKey(id))
        {
            LevelProgressStore.AddLevelCount(ActivityType, id, 0);
            activity.DC_LevelData.Add(id, 0);
        }
        if (IsTriggerToday()) return;
        var row = model.Config();
        if (row == null) return;
        user!.DailyChallengeTipTime = SystemClock.Now;
        Screens.QueueAnnouncement(AnnouncementPanel, 0, LanguageTool.Get(TitleText), LanguageTool.Get(ContentText), LanguageTool.Get(ButtonText),
            model.activityItem, (Action)OpenWindow, row.AnnouncementImagePath);
    }

    private static void OpenWindow()
    {
        Screens.ShowPanel(WindowPanel);
        Screens.HidePanel(AnnouncementPanel);
    }

    /// <summary>Whether the announcement was shown on the device's UTC date of now (logged when it was).</summary>
    public bool IsTriggerToday()
    {
        var last = StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) ? user!.DailyChallengeTipTime : 0;
        if (!SystemClock.SameDay(SystemClock.SecondToDateTime(SystemClock.Now), SystemClock.SecondToDateTime(last))) return false;
        DebugUtil.LogWarning("today already show daily challenge tip ");
        return true;
    }
}
