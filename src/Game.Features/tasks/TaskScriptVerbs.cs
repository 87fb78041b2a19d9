using System.Globalization;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The script steps of the renovation tasks:
/// <code>
/// finish-task ID          marks the task finished (no cutscene) and puts the map's objects on their new looks
/// finish-chapter N        every task of chapter N is finished (no event, mail, goods or chapter change); a map on screen shows the new looks
/// start-task ID           starts the task as the player does, for no stars: a build begins ("TaskBuilding", its start cutscene), or the task ends at once
/// end-task ID             ends the task as the player does once its build time is up, the time waived ("TaskFinished", its end cutscene)
/// assert-task ID STATE    the saved state of the task is "finished", "building" or "open" (neither)
/// assert-chapter N        the saved chapter is N
/// assert-task-rows ID ...  the open task list shows the rows of these tasks, top to bottom, and no other
/// tip-task ID             a dialog line announces the task: its new-task tip replaces the open one (0: the open tip closes)
/// preview STYLE ...       pushes the furniture preview of the styles as an offer does (a room preview, the first style's camera)
/// seed-random N           seeds the engine's random source, so the draws that follow repeat
/// chapter-wheel           opens the chapter reward wheel for the first chapter gift due, as the story's chapter-reward event does
/// room-wheel ROOM         opens the room reward wheel for the room
/// </code>
/// </summary>
public static class TaskScriptVerbs
{
    /// <summary>Adds the steps to a table of script steps.</summary>
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("finish-task", ScriptVerb.Immediate("finish-task ID", 1, 1, a => Finish(Number(a[0])),
            a => IsNumber(a[0]) ? null : $"'{a[0]}' is not a task id"));
        verbs.Register("finish-chapter", ScriptVerb.Immediate("finish-chapter N", 1, 1, a => FinishChapter(Number(a[0])),
            a => IsNumber(a[0]) ? null : $"'{a[0]}' is not a chapter number"));
        verbs.Register("start-task", ScriptVerb.Immediate("start-task ID", 1, 1, a => Start(Number(a[0])),
            a => IsNumber(a[0]) ? null : $"'{a[0]}' is not a task id"));
        verbs.Register("end-task", ScriptVerb.Immediate("end-task ID", 1, 1, a => End(Number(a[0])),
            a => IsNumber(a[0]) ? null : $"'{a[0]}' is not a task id"));
        verbs.Register("assert-task", ScriptVerb.Immediate("assert-task ID finished|building|open", 2, 2, a => AssertTask(Number(a[0]), a[1]),
            a => !IsNumber(a[0]) ? $"'{a[0]}' is not a task id" : a[1] is "finished" or "building" or "open" ? null : $"'{a[1]}' is not finished, building or open"));
        verbs.Register("assert-chapter", ScriptVerb.Immediate("assert-chapter N", 1, 1, a => AssertChapter(Number(a[0])),
            a => IsNumber(a[0]) ? null : $"'{a[0]}' is not a chapter number"));
        verbs.Register("assert-task-rows", ScriptVerb.Immediate("assert-task-rows ID ...", 1, 64, a => AssertRows(a.Select(Number).ToList()),
            a => a.FirstOrDefault(x => !IsNumber(x)) is { } bad ? $"'{bad}' is not a task id" : null));
        verbs.Register("tip-task", ScriptVerb.Immediate("tip-task ID", 1, 1, a => UITaskTip.CheckTip(Number(a[0])),
            a => IsNumber(a[0]) ? null : $"'{a[0]}' is not a task id"));
        verbs.Register("preview", ScriptVerb.Immediate("preview STYLE ...", 1, 16, a => CommonUtil.ShowPreview(
                a.Select(x => new Triangle<int, int, int>(Table.GoodsId.Skin, 1, Number(x))).ToList(), null, true, null),
            a => a.FirstOrDefault(x => !IsNumber(x)) is { } bad ? $"'{bad}' is not a style id" : null));
        verbs.Register("seed-random", ScriptVerb.Immediate("seed-random N", 1, 1, a => Engine.Runtime.Random.InitState(Number(a[0])),
            a => IsNumber(a[0]) ? null : $"'{a[0]}' is not a seed"));
        verbs.Register("chapter-wheel", ScriptVerb.Immediate("chapter-wheel", 0, 0, _ => { ReadyTasks(); UIDailyNews.OpenDue(); }));
        verbs.Register("room-wheel", ScriptVerb.Immediate("room-wheel ROOM", 1, 1, a => UIManager.Instance?.ShowUI(UITurntable.PanelName, a[0])));
        return verbs;
    }

    /// <summary>Checks the saved state of a task.</summary>
    public static void AssertTask(int taskId, string state)
    {
        var tasks = ReadyTasks();
        var now = tasks.TaskIsFinshed(taskId) ? "finished" : tasks.TaskIsBuilding(taskId) ? "building" : "open";
        if (now != state) throw new AutomationException($"task {taskId} is {now}, not {state}");
    }

    /// <summary>Checks the saved chapter.</summary>
    public static void AssertChapter(int chapter)
    {
        var now = ReadyTasks().ChapterId;
        if (now != chapter) throw new AutomationException($"the chapter is {now}, not {chapter}");
    }

    /// <summary>Checks the task rows the open task list shows, top to bottom.</summary>
    public static void AssertRows(IReadOnlyList<int> expected)
    {
        var panel = UIManager.Instance?.GetUI(UIModuleEnum.UITask) as UITask;
        var list = panel != null && UIManager.Instance!.IsUIVisible(panel) ? panel.GetComponentInChildren<UITaskAssignment>()?.TaskBranchList : null;
        if (list == null) throw new AutomationException("no task list is open");
        var shown = new List<int>();
        for (var i = 0; i < list.childCount; i++)
        {
            var row = list.GetChild(i);
            if (!row.gameObject.activeInHierarchy || !row.name.StartsWith(UITaskBranch.RowPrefix, StringComparison.Ordinal)) continue;
            if (int.TryParse(row.name.AsSpan(UITaskBranch.RowPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) shown.Add(id);
        }
        if (!shown.SequenceEqual(expected))
            throw new AutomationException($"the task list shows {string.Join(" ", shown)}, not {string.Join(" ", expected)}");
    }

    /// <summary>Starts a task without taking stars.</summary>
    public static void Start(int taskId)
    {
        var tasks = ReadyTasks();
        if (Table.Task.Get(taskId) == null) throw new AutomationException($"there is no task {taskId}");
        if (tasks.TaskIsBuilding(taskId) || tasks.TaskIsFinshed(taskId)) throw new AutomationException($"task {taskId} is already started");
        tasks.StartTask(taskId, 0);
    }

    /// <summary>Ends a building task now, its build time waived (the mark a finished build's time keeps).</summary>
    public static void End(int taskId)
    {
        var tasks = ReadyTasks();
        if (Table.Task.Get(taskId) == null) throw new AutomationException($"there is no task {taskId}");
        if (tasks.TaskIsFinshed(taskId)) throw new AutomationException($"task {taskId} is already finished");
        if (tasks.buildingTask.ContainsKey(taskId)) tasks.buildingTask[taskId] = -1;
        tasks.EndTask(taskId);
    }

    private static bool IsNumber(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    private static int Number(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    private static TaskInfo ReadyTasks()
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        return DataManager.Instance.taskInfo;
    }

    /// <summary>Marks one task finished and shows the new looks on a map on screen.</summary>
    public static void Finish(int taskId)
    {
        var tasks = ReadyTasks();
        if (Table.Task.Get(taskId) == null) throw new AutomationException($"there is no task {taskId}");
        tasks.AddTaskIdToFinishedList(taskId);
        if (MapManager.isInMap) MapManager.viewRoot?.ResetSkins();
    }

    /// <summary>Marks every task of the chapter finished, as the debug options do, and shows the new looks on a map on screen.</summary>
    public static void FinishChapter(int chapter)
    {
        var tasks = ReadyTasks();
        var rows = Table.Task.GetAll().Where(r => r.Chapter == chapter).ToList();
        if (rows.Count == 0) throw new AutomationException($"chapter {chapter} has no tasks");
        foreach (var row in rows)
        {
            if (row.Type == 5) tasks.AddTaskIdToFinishedPayTaskList(row.Id);
            else tasks.AddTaskIdToFinishedList(row.Id);
        }
        if (MapManager.isInMap) MapManager.viewRoot!.ResetSkins();
    }
}
