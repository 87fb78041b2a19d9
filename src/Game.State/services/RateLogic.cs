using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The rating prompt, held by the activity hub: on entering "Main" and at the end of the building cutscene of
/// <c>TableRate.TaskLimit</c> it queues "Tips/UIRateTips" when <see cref="IsCanShowRateUI"/> holds; a return from the
/// store at least <c>TableRate.StayTime</c> after the go button counts as rated, shows "Tips/UIRateBackTips" and ends
/// the prompts for good.
/// </summary>
public class RateLogic
{
    public const string Panel = "Tips/UIRateTips", BackPanel = "Tips/UIRateBackTips", MainScene = "Main";

    /// <summary>When the last advertisement was shown (epoch seconds); the advertisement manager's once wired.</summary>
    public static Func<int> LastShowAdTime { get; set; } = () => 0;

    /// <summary>The saved prompt stamps, oldest first.</summary>
    public StorageList<int>? rateTriggerTime;

    /// <summary>The go button was pressed since the last return.</summary>
    public bool IsClickGo;

    /// <summary>When the go button was pressed (epoch seconds).</summary>
    public int clickTime;

    private static IActivityScreens Screens => BaseActivityLogic.Screens;

    /// <summary>Binds the saved stamps and listens to the cutscene ends, the home entries and the returns.</summary>
    public void Init()
    {
        if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) rateTriggerTime = user.rateTriggerTime;
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, OnCutsceneEnd);
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneLoaded);
        EventDispatcher.AddEventListener(EventKey.OnBackGame, OnBackGame);
    }

    private int ShownCount => rateTriggerTime?.Count ?? 0;

    /// <summary>Whether the prompt may appear now (each refusal but the advertisement's logs its warning).</summary>
    public bool IsCanShowRateUI()
    {
        var row = Table.Rate.Head();
        if (row == null || rateTriggerTime == null || !StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return false;
        var limits = new RatePromptRules.Limits(row.LevelLimit, row.MostNumOneDay, row.Interval, row.AdInterval, row.StayTime);
        var ok = RatePromptRules.CanShow(limits, user.Rated, user.Level, DataManager.Instance.taskInfo.TaskIsFinshed(row.TaskLimit),
            rateTriggerTime, LastShowAdTime(), SystemClock.Now, out var warning);
        if (warning != null) DebugUtil.LogWarning(warning);
        return ok;
    }

    /// <summary>How many prompts were shown on today's UTC date.</summary>
    public int TriggerTimesToday()
    {
        var count = rateTriggerTime == null ? 0 : RatePromptRules.TriggerTimesToday(rateTriggerTime, SystemClock.Now);
        DebugUtil.Log("today show rate ui " + count + " times");
        return count;
    }

    /// <summary>Records a prompt shown now.</summary>
    public void AddTriggerTime()
    {
        DebugUtil.Log("rate add trigger time");
        rateTriggerTime?.Add(SystemClock.Now);
    }

    private void OnSceneLoaded(string sceneName)
    {
        if (sceneName == MainScene) TryShow();
    }

    private void OnCutsceneEnd(string name)
    {
        var row = Table.Rate.Head();
        var endBuild = row == null ? null : Table.Task.Get(row.TaskLimit)?.EndBuild;
        if (!string.IsNullOrEmpty(endBuild) && name == endBuild) TryShow();
    }

    private void TryShow()
    {
        if (!IsCanShowRateUI())
        {
            DebugUtil.Log("rate can not show");
            return;
        }
        AddTriggerTime();
        Screens.QueueLast(Panel);
    }

    /// <summary>The prompt's go button: the next return decides whether the player rated.</summary>
    public void ClickGo()
    {
        DebugUtil.Log("rate click go button");
        IsClickGo = true;
        clickTime = SystemClock.Now;
    }

    /// <summary>The prompt's go button: marks the press and opens the store's page of the game; the prompt stays open.</summary>
    public void GoToStore()
    {
        ClickGo();
        PromptPages.OpenStorePage();
    }

    /// <summary>The game came back: counts as rated when away at least the stay time after the go button.</summary>
    public void OnBackGame()
    {
        DebugUtil.Log("back game");
        if (!IsClickGo) return;
        IsClickGo = false;
        DebugUtil.Log(" back game from rate");
        var away = SystemClock.Now - clickTime;
        DebugUtil.Log("out time :" + away);
        var row = Table.Rate.Head();
        if (row == null || !RatePromptRules.CountsAsRated(SystemClock.Now, clickTime, row.StayTime)) return;
        DebugUtil.Log("back game out time:" + away);
        Screens.HidePanel(Panel);
        Screens.QueueLast(BackPanel);
        if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) user.Rated = true;
        TableBI.Reviews(3, ShownCount, away);
    }
}
