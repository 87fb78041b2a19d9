using System.Globalization;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>The rules of the local notifications, apart from the clock and the save.</summary>
public static class NotificationRules
{
    /// <summary>
    /// Task notices are scheduled under this offset plus the task id, so they never meet the fixed ids of the
    /// level-answer reminder (90321391) and the debug tools' test notice (13424).
    /// </summary>
    public const int TaskNoticeIdOffset = 1_000_000_000;

    /// <summary>Whether reaching <paramref name="newLevel"/> makes the permission prompt due: every <paramref name="triggerLevel"/> levels from level 1.</summary>
    public static bool PromptDue(int newLevel, int triggerLevel)
        => triggerLevel == 0 ? newLevel == 1 : (newLevel - 1) % triggerLevel == 0;

    /// <summary>Whether leaving the game now schedules the level-answer reminder: both limits passed, neither just reached.</summary>
    public static bool ReminderApplies(int now, int lastLevelOpenTime, int levelOpenOverTime, int levelPlayTime, int levelPlayOverTime)
        => now - lastLevelOpenTime > levelOpenOverTime && levelPlayTime > levelPlayOverTime;

    /// <summary>The notification id of a task's notice.</summary>
    public static int TaskNoticeId(int taskId) => unchecked(TaskNoticeIdOffset + taskId);
}

/// <summary>
/// The local notifications' rules, held by the activity hub: the level-answer reminder scheduled when the player leaves
/// the game in a long level and cancelled on the return, a notice per building task at its end plus 5 s (cancelled when
/// it finishes), the openings from a notification counted, and the permission prompt "UILocalNotification" due every
/// <c>TriggerLevel</c> levels with its one-time reward.
/// </summary>
public class NotificationLogic
{
    public const int LevelAnswerPushId = 90321391;
    public const string levelAnswerPushTitle = "levelAnswerPushTitle", levelAnswerPushContent = "levelAnswerPushContent";
    public const string EndBuildTitleLanguageKey = "endBuildTitle", EndBuildContentLanguageKey = "endBuildContent";
    public const string Panel = "UILocalNotification", MainScene = "Main";

    /// <summary>Seconds past a task's build time at which its notice fires.</summary>
    public const int TaskNoticeDelay = 5;

    /// <summary>The level in play's seconds of play so far.</summary>
    public static Func<int> LevelPlayTime { get; set; } = LevelStat.GetCurLevelTotalTime;

    /// <summary>The word the level-answer reminder gives away.</summary>
    public static Func<string> NotifyWord { get; set; } = LevelProgressStore.GetNotifyWord;

    /// <summary>Starts cloud messaging once the player has allowed notifications (the analytics service's, once wired).</summary>
    public static Action StartMessaging { get; set; } = () => { };

    static NotificationLogic()
    {
        Engine.Runtime.ResetRegistry.Register("NotificationLogic", () =>
        {
            LevelPlayTime = LevelStat.GetCurLevelTotalTime;
            NotifyWord = LevelProgressStore.GetNotifyWord;
        }, 10);
    }

    /// <summary>The permission prompt is due at the next arrival on the map.</summary>
    public bool _needShow;

    private static IActivityScreens Screens => BaseActivityLogic.Screens;

    /// <summary>Listens to the tasks, the pauses and returns, the level changes and the arrivals; counts a launch from a notification.</summary>
    public void Init()
    {
        EventDispatcher.AddEventListener<int>(EventKey.TaskBuilding, OnTaskBuilding);
        EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
        EventDispatcher.AddEventListener(EventKey.OnBackGame, OnBackGame);
        EventDispatcher.AddEventListener(EventKey.OnOutGame, OnOutGame);
        EventDispatcher.AddEventListener<int, int>(EventKey.MainLevelChange, OnMainLevelChange);
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneLoaded);
        if (NotificationDesktopPlugin.LaunchedFrom is { } id)
        {
            NotificationDesktopPlugin.Opened(id);
            if (!CountOpening()) DebugUtil.Log("Start OnNotificationOpen: StorageManager Not Init");
        }
    }

    /// <summary>Counts an opening from a notification and reports it; false when the save is not ready.</summary>
    public static bool CountOpening()
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) || !StorageManager.Instance.Inited) return false;
        user.ClickNotificationNum++;
        TableBI.NoticeUIAction(5, user.ClickNotificationNum);
        return true;
    }

    private static TableLocalNotification? Row => Table.LocalNotification.Head();

    private static DateTime FireTime(int seconds) => Engine.Runtime.DeviceClock.UtcNow.AddSeconds(seconds);

    // ------------------------------------------------------------------ the level-answer reminder

    private void OnMainLevelChange(int oldLevel, int newLevel)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return;
        user.lastLevelOpenTime = SystemClock.Now;
        var row = Row;
        if (row != null && NotificationRules.PromptDue(newLevel, row.TriggerLevel)) _needShow = true;
    }

    private void OnOutGame()
    {
        DebugUtil.Log("out game");
        var row = Row;
        if (row == null || !StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return;
        var now = SystemClock.Now;
        var openOver = now - user.lastLevelOpenTime > row.levelOpenOverTime;
        DebugUtil.Log("level open is over time:" + openOver + " " + row.levelOpenOverTime);
        var playTime = LevelPlayTime();
        var playOver = playTime > row.levelPlayOverTime;
        DebugUtil.Log("level play over time:" + playOver + " " + playTime);
        if (!NotificationRules.ReminderApplies(now, user.lastLevelOpenTime, row.levelOpenOverTime, playTime, row.levelPlayOverTime)) return;
        var content = Format(LanguageTool.Get(levelAnswerPushContent), NotifyWord());
        var fireTime = FireTime(row.offlineTimePushWord);
        DebugUtil.Log("push level answer trigger data:" + fireTime.ToString("u", CultureInfo.InvariantCulture));
        TableBI.NoticeUIAction(7, 0);
        LocalNotificationManager.Instance.SendNotification(LevelAnswerPushId, LanguageTool.Get(levelAnswerPushTitle), content, fireTime);
    }

    private void OnBackGame()
    {
        DebugUtil.Log("back game");
        LocalNotificationManager.Instance.CancelNotification(LevelAnswerPushId);
    }

    private static string Format(string text, string word)
    {
        try { return string.Format(CultureInfo.InvariantCulture, text, word); }
        catch (FormatException)
        {
            DebugUtil.LogError("the text levelAnswerPushContent does not take the word: " + text);
            return text;
        }
    }

    // ------------------------------------------------------------------ task notices

    private void OnTaskBuilding(int taskId)
    {
        var buildTime = Table.Task.Get(taskId)?.BuildTime ?? 0;
        if (buildTime <= 0) return;
        DebugUtil.Log("start build task:" + taskId);
        TableBI.NoticeUIAction(6, 0);
        LocalNotificationManager.Instance.SendNotification(NotificationRules.TaskNoticeId(taskId), LanguageTool.Get(EndBuildTitleLanguageKey),
            LanguageTool.Get(EndBuildContentLanguageKey), FireTime(buildTime + TaskNoticeDelay));
    }

    private void OnTaskFinished(int taskId)
    {
        DebugUtil.Log("end build task:" + taskId);
        LocalNotificationManager.Instance.CancelNotification(NotificationRules.TaskNoticeId(taskId));
    }

    // ------------------------------------------------------------------ the permission prompt

    private void OnSceneLoaded(string scene)
    {
        if (scene != MainScene || !_needShow) return;
        var row = Row;
        if (row == null || !StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return;
        if (user.NotificationPermissionRequestNum >= row.MaxNum) return;
        DebugUtil.Log("need show: request permission");
        var state = LocalNotificationManager.Instance.GetPermissionStatus();
        DebugUtil.Log("GetPermissionStatus:" + state);
        if (state == MyNotificationState.NotRequest)
        {
            DebugUtil.Log("show request permission");
            user.NotificationPermissionRequestNum++;
            Screens.QueueLast(Panel);
        }
        _needShow = false;
    }

    /// <summary>Asks the platform for the permission.</summary>
    public static bool RequestPermission()
    {
        DebugUtil.LogWarning("开始请求权限");
        return LocalNotificationManager.Instance.RequestPermission();
    }

    /// <summary>
    /// The prompt's yes: asks for the permission; when granted, switches notifications on, pays the reward the first time
    /// only (shown as "AWARD"), and starts cloud messaging.
    /// </summary>
    public static void AcceptPrompt()
    {
        if (!RequestPermission()) return;
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return;
        user.OpenNotification = true;
        var reward = Row?.notificationReward;
        if (!user.ReceiveNotificationAward && reward != null)
        {
            user.ReceiveNotificationAward = true;
            DataManager.Instance.userInfo.ChangeGoodsCount(reward, Const.FormatAction(DataAction.Push));
            Screens.ShowRewards(new List<Triangle<int, int, int>> { reward }, "AWARD");
        }
        StartMessaging();
    }
}

/// <summary>What the notification plug-in calls when the player opens a notification.</summary>
public static class NotificationReceiver
{
    /// <summary>Counts the opening and reports it; an opening before the save is ready is logged and not counted.</summary>
    public static void OnNotificationOpen(string? actionId)
    {
        DebugUtil.Log("OnNotificationOpen " + actionId);
        if (!NotificationLogic.CountOpening()) DebugUtil.Log("OnNotificationOpen: StorageManager Not Init");
    }
}
