using EventUtil;
using Framework.Tables;

/// <summary>
/// The festival buildings' activity (server type 2), held by the activity hub as its Halloween activity. It runs while
/// the condition of its activity-configuration row holds and the server's list shows its activity (looked up by id)
/// within its show window; other features read <see cref="IsOpen"/> to switch to their festival look or rules. Passing
/// the festival's last level brings, on the next arrival on the home map, its mail and its closing cutscene; the end
/// of its introduction and of its closing cutscene mark its activity tasks finished and let the pop-up queue go on.
/// </summary>
public class HalloweenActivityLogic
{
    public const int ActivityType = (int)ActivityId.Halloween;
    public const int ActivityTypeId = 2;
    public const int ID = 2;

    /// <summary>The festival's introduction and its closing cutscene.</summary>
    public const string IntroCutscene = "T_h_task01", EndCutscene = "T_h_task02";

    /// <summary>The mail the festival's end sends.</summary>
    public const int EndMail = 6;

    /// <summary>The scene of the cutscene test tool, where cutscene ends mark nothing.</summary>
    public const string CutsceneTestScene = "CutsceneTest";

    /// <summary>The task type of the story tasks the festival marks.</summary>
    public const int StoryTaskType = 3;

    /// <summary>The current scene's name (the scene manager's unless set).</summary>
    public static Func<string> CurrentScene { get; set; } = () => "";

    /// <summary>The server's record found by the last availability test.</summary>
    public ActivityItem? activityInfo;

    /// <summary>Set when the last festival level was passed, cleared when the end is played.</summary>
    public bool isWaitForCutscene;

    private bool _listening;
    private bool _loggedNoRow;

    private static IActivityScreens Screens => BaseActivityLogic.Screens;

    /// <summary>Starts the festival logic (the activity hub, at the end of the start-up): its scene, level-end and cutscene listeners.</summary>
    public void Init()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneFinishedLoading);
        EventDispatcher.AddEventListener(EventKey.OnHalloweenLevelEnd, OnHalloweenLevelEnd);
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, OnCutsceneEnd);
    }

    /// <summary>
    /// Whether the festival runs now; the server's record is kept in <see cref="activityInfo"/> and handed out. Without
    /// row 2 of the activity configuration the festival is off (logged once).
    /// </summary>
    public bool TryGetActivity(out ActivityItem? item)
    {
        item = null;
        var config = Table.ActivityConfig.Get(ID);
        if (config == null)
        {
            if (!_loggedNoRow) DebugUtil.LogError("HalloweenActivityLogic: the activity configuration has no row {0}; the festival is off", ID);
            _loggedNoRow = true;
            activityInfo = null;
            return false;
        }
        var open = ConditionManager.Instance.CheckCondition(config.Condition)
                   && ServerDataManager.Instance.activityInfo.TryGetActivity(ID, out item);
        activityInfo = item;
        return open;
    }

    /// <summary>The same test as <see cref="TryGetActivity"/>.</summary>
    public bool IsOpen => TryGetActivity(out _);

    /// <summary>
    /// Whether the festival's look is on: the server's list holds an activity of the festival's type and the server
    /// time lies strictly inside its show window. The panels that dress up for the festival ask this.
    /// </summary>
    public static bool InServerList()
    {
        var info = ServerDataManager.Instance.activityInfo;
        if (info.GetActivityId(ActivityType, out var item) == null || item == null) return false;
        var t = SystemClock.ServerTime;
        return item.activity_show_start < t && t < item.activity_show_end;
    }

    /// <summary>The last festival level was passed: the end waits for the home map.</summary>
    public void OnHalloweenLevelEnd() => isWaitForCutscene = true;

    /// <summary>On the home map, after the last festival level: the festival's mail and its closing cutscene, once.</summary>
    public void OnSceneFinishedLoading(string sceneName)
    {
        if (sceneName != ActivitySceneNames.Main || !isWaitForCutscene) return;
        isWaitForCutscene = false;
        MailLogic.AddNewMail(EndMail);
        Screens.PlayCutscene(EndCutscene);
    }

    /// <summary>
    /// The end of the introduction or of the closing cutscene (outside the cutscene test scene): the first story task
    /// of the festival ending in it is marked finished, and the pop-up queue goes on.
    /// </summary>
    public void OnCutsceneEnd(string name)
    {
        if (CurrentScene() == CutsceneTestScene || name is not (IntroCutscene or EndCutscene)) return;
        if (ActivityTask(name) is { } task) DataManager.Instance.taskInfo.AddTaskIdToFinishedList(task.Id);
        Screens.ResumePopups();
    }

    /// <summary>The first task, in table order, of the story type ending in the cutscene and active for the festival only.</summary>
    public static TableTask? ActivityTask(string cutscene)
    {
        foreach (var row in Table.Task.GetAll() ?? new List<TableTask>())
            if (row.Type == StoryTaskType && row.EndBuild == cutscene && TaskInfo.isActivityTask(row)) return row;
        return null;
    }

    /// <summary>Whether the introduction's task is finished (the building then enters the levels).</summary>
    public static bool IntroSeen => ActivityTask(IntroCutscene) is { } task && DataManager.Instance.taskInfo.TaskIsFinshed(task.Id);
}
