using System.Globalization;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The renovation progression: which tasks exist, which the player may start now, which are building and for how
/// long, which are finished, and which chapter of the story is current. Stars are spent here; a started task builds
/// for its build time (counted from its start on the device's UTC clock), may be sped up with coins or a card, and when
/// ended sends its mail, may complete the chapter and announces itself ("TaskBuilding", "ChapterChange",
/// "TaskFinished") so that the home map plays its cutscene. Pay tasks are bought and finished in one step.
/// Everything that outlives a run is in the saved <see cref="StorageTaskInfo"/>, the reward of a completed chapter
/// included until the task panel pays it; the lists kept here are for the task panel, the room-unlock bar and the
/// paid-cutscene offer.
/// </summary>
public class TaskInfo : IReloadableFacade
{
    /// <summary>The toast shown when a building task is ended before its time.</summary>
    public const string TimeNotArrived = "time has not arrived !";

    private const string NoTaskRow = "未找到task ：";

    private const string NotEnoughStarTitle = "NotEnough_star_Title";

    /// <summary>The game's task screens, which the task panels register at boot; without them nothing is shown.</summary>
    public static ITaskScreens GameScreens { get; set; } = ITaskScreens.None;

    /// <summary>Adds the local mail of a mail-table row to the mailbox; the mailbox registers it at boot (no mail without it).</summary>
    public static Action<int> SendTaskMail { get; set; } = _ => { };

    private ITaskScreens? _screens;

    /// <summary>Where the shortage tip and the toasts go; the game's panels unless a test hands in its own.</summary>
    public ITaskScreens Screens
    {
        get => _screens ?? GameScreens;
        set => _screens = value;
    }

    private StorageTaskInfo? _record;

    /// <summary>The chapter whose folder holds the story cutscenes; follows the saved chapter at binding and at every start.</summary>
    public int curChapterID;

    /// <summary>The tasks ended since the task panel last collected them, in the order they ended.</summary>
    public readonly List<int> lastFinishedTask = new();

    /// <summary>The tasks ended since the room-unlock bar last collected them.</summary>
    public readonly List<int> templastFinishedTask = new();

    /// <summary>The pay tasks that may be offered: those of the paid cutscenes the player owns.</summary>
    public readonly List<int> payTaskIDsList = new();

    /// <summary>The active tasks as analytics last asked for them; none until then (and after a task ends).</summary>
    private List<int>? biUse_ActiveTaskIds;

    /// <summary>The last main task met while the active tasks were listed.</summary>
    private int biUse_ActiveMainTaskId;

    /// <summary>Binds to the saved task record and starts the in-memory lists empty.</summary>
    public void Initilize()
    {
        _record = StorageManager.Instance.GetStorage<StorageTaskInfo>();
        curChapterID = _record.ChapterId;
        lastFinishedTask.Clear();
        templastFinishedTask.Clear();
        payTaskIDsList.Clear();
        ClearBiUseActiveTaskIds();
    }

    /// <summary>Binds again after the save was reloaded.</summary>
    public void Refresh() => Initilize();

    private StorageTaskInfo Record => _record ??= StorageManager.Instance.GetStorage<StorageTaskInfo>();

    private static UserInfo User => DataManager.Instance.userInfo;

    /// <summary>Task id to build start (whole seconds of the device's UTC clock; -1 once sped up).</summary>
    public StorageDictionary<int, int> buildingTask => Record.BuildingTask;

    /// <summary>The finished tasks of every type but the pay tasks, and those marked finished by activities and story jumps.</summary>
    public StorageList<int> finishedTask => Record.FinishedTask;

    /// <summary>The finished pay tasks.</summary>
    public StorageList<int> finishedPayTask => Record.FinishedPayTask;

    /// <summary>The renovation chapter the player is in (saved at once when set).</summary>
    public int ChapterId
    {
        get => Record.ChapterId;
        set => Record.ChapterId = value;
    }

    // ------------------------------------------------------------------ queries

    /// <summary>Whether the task is finished: a pay task (type 5) by the finished pay tasks, any other by the finished tasks.</summary>
    public bool TaskIsFinshed(int taskId)
    {
        var row = Table.Task.Get(taskId);
        if (row != null && row.Type == 5) return PayTaskIsFinshed(taskId);
        return Record.FinishedTask.Contains(taskId);
    }

    /// <summary>True for an id of 0 or less; otherwise whether the pay task is among the finished pay tasks.</summary>
    public bool PayTaskIsFinshed(int taskId) => taskId <= 0 || Record.FinishedPayTask.Contains(taskId);

    /// <summary>True when every id is a finished pay task (true for an empty array).</summary>
    public bool PayTaskIsFinshed(int[]? taskIds)
    {
        if (taskIds == null) return true;
        foreach (var id in taskIds)
            if (!PayTaskIsFinshed(id)) return false;
        return true;
    }

    /// <summary>
    /// The earliest completed chapter whose reward is due (saved with the chapter change, so a quit or a kill before
    /// the task panel's next visit keeps it), or -1 when none is.
    /// </summary>
    public int DueChapterAward
    {
        get
        {
            var due = -1;
            foreach (var ch in Record.ChapterAwardDue)
                if (ch >= 0 && ch < ChapterId && (due < 0 || ch < due)) due = ch;
            return due;
        }
    }

    /// <summary>Whether the reward of the chapter is due.</summary>
    public bool ChapterAwardIsDue(int chapterId) => chapterId >= 0 && chapterId < ChapterId && Record.ChapterAwardDue.Contains(chapterId);

    /// <summary>The chapter's reward is no longer due (paid, or there is nothing to pay); in the same save as the goods paid.</summary>
    public void ChapterAwardPaid(int chapterId)
    {
        var due = Record.ChapterAwardDue;
        while (due.Contains(chapterId)) due.Remove(chapterId);
    }

    /// <summary>Whether the chapter lies behind the current one.</summary>
    public bool ChapterIsFinshed(int chapterId) => chapterId < ChapterId;

    /// <summary>Whether the task has a build entry (sped-up tasks included).</summary>
    public bool TaskIsBuilding(int taskId) => Record.BuildingTask.ContainsKey(taskId);

    /// <summary>The prerequisites of the row are none (empty, or the single 0) or all finished.</summary>
    public static bool isAvailableTask(TableTask row)
    {
        var active = row.Active ?? Array.Empty<int>();
        if (HasNoPrerequisite(active)) return true;
        var tasks = DataManager.Instance.taskInfo;
        foreach (var id in active)
            if (!tasks.TaskIsFinshed(id)) return false;
        return true;
    }

    /// <summary>Whether the row is a task of an event activity (its prerequisites are exactly the single -1).</summary>
    public static bool isActivityTask(TableTask row) => row.Active is { Length: 1 } a && a[0] == -1;

    private static bool HasNoPrerequisite(int[] active) => active.Length == 0 || (active.Length == 1 && active[0] == 0);

    /// <summary>The ids of the rows, in table order, that have a build entry.</summary>
    public List<int> GetBuildingTasks()
    {
        var list = new List<int>();
        var building = Record.BuildingTask;
        foreach (var row in Table.Task.GetAll())
            if (building.ContainsKey(row.Id)) list.Add(row.Id);
        return list;
    }

    /// <summary>
    /// The tasks the task panel lists: rows of the current chapter, in table order, that are no pay task, not finished
    /// and available (building and ready tasks included). The last main task met is remembered for analytics.
    /// </summary>
    public List<int> GetActiveTasks()
    {
        var list = new List<int>();
        var chapter = ChapterId;
        foreach (var row in Table.Task.GetAll())
        {
            if (row.Type == 5 || row.Chapter != chapter || TaskIsFinshed(row.Id) || !isAvailableTask(row)) continue;
            list.Add(row.Id);
            if (row.Type == 1) biUse_ActiveMainTaskId = row.Id;
        }
        return list;
    }

    /// <summary>
    /// The task in front of the player: the last main task among the active ones (table order), else the first active
    /// task of type 2 or lower, else 0.
    /// </summary>
    public int CurrentTaskID => LastMainElseFirst(GetActiveTasks());

    /// <summary>
    /// The task whose dependency cutscenes the map preloads: among the unfinished rows of the current chapter whose main
    /// prerequisites are done (an empty list qualifies, the single 0 does not; prerequisites of other types or without a
    /// row are ignored), the last main one, else the first of type 2 or lower, else 0.
    /// </summary>
    public int NextMainTaskID
    {
        get
        {
            var candidates = new List<int>();
            var chapter = ChapterId;
            foreach (var row in Table.Task.GetAll())
            {
                if (row.Chapter != chapter || TaskIsFinshed(row.Id) || !MainPrerequisitesDone(row)) continue;
                candidates.Add(row.Id);
            }
            return LastMainElseFirst(candidates);
        }
    }

    private bool MainPrerequisitesDone(TableTask row)
    {
        var active = row.Active ?? Array.Empty<int>();
        if (active.Length == 0) return true;
        if (active.Length == 1 && active[0] == 0) return false;
        foreach (var id in active)
        {
            var pre = Table.Task.Get(id);
            if (pre != null && pre.Type == 1 && !TaskIsFinshed(id)) return false;
        }
        return true;
    }

    // scanning from the last to the first and skipping types above 2: the first main task met, else the last one met
    private static int LastMainElseFirst(List<int> ids)
    {
        var first = 0;
        for (var i = ids.Count - 1; i >= 0; i--)
        {
            var row = Table.Task.Get(ids[i]);
            if (row == null || row.Type > 2) continue;
            if (row.Type == 1) return row.Id;
            first = row.Id;
        }
        return first;
    }

    /// <summary>
    /// The whole seconds the task still builds: 0 for an id without a row (logged) or a task without build time; the
    /// whole build time before it starts; otherwise what is left of it, never below 0 (0 once sped up).
    /// </summary>
    public int TaskLeftTime(int taskId)
    {
        var row = Table.Task.Get(taskId);
        if (row == null)
        {
            DebugUtil.LogError(NoTaskRow + Text(taskId));
            return 0;
        }
        if (row.BuildTime <= 0) return 0;
        if (!Record.BuildingTask.TryGetValue(taskId, out var start)) return row.BuildTime;
        if (start == -1) return 0;
        return Math.Max(0, start + row.BuildTime - SystemClock.Now);
    }

    /// <summary>How many tasks <see cref="PopLastFinishedAndNewTasks"/> would report as new, without collecting them.</summary>
    public int GetNewTaskCount() => lastFinishedTask.Count == 0 ? 0 : NewTasks(out _).Count;

    /// <summary>
    /// Collects, for the task panel, the tasks ended since its last visit (in the order they ended) and the tasks they
    /// opened, with the chapter to show them in. When nothing of the current chapter is finished yet (it has just
    /// begun), the chapter shown is the one before and the new tasks are the current chapter's active ones.
    /// </summary>
    public void PopLastFinishedAndNewTasks(out List<int> newFids, out List<int> lastFIds, out int pChapterID)
    {
        pChapterID = ChapterId;
        if (lastFinishedTask.Count == 0)
        {
            newFids = new List<int>();
            lastFIds = new List<int>();
            return;
        }
        lastFIds = new List<int>(lastFinishedTask);
        newFids = NewTasks(out pChapterID);
        lastFinishedTask.Clear();
    }

    private List<int> NewTasks(out int chapterShown)
    {
        var chapter = ChapterId;
        chapterShown = chapter;
        var rows = Table.Task.GetAll();
        var anyFinished = false;
        foreach (var row in rows)
        {
            if (row.Type == 5 || row.Chapter != chapter || !TaskIsFinshed(row.Id)) continue;
            anyFinished = true;
            break;
        }
        if (!anyFinished)
        {
            chapterShown = chapter - 1;
            return GetActiveTasks();
        }
        var list = new List<int>();
        foreach (var row in rows)
        {
            if (row.Type == 5 || row.Chapter != chapter) continue;
            var all = true;
            foreach (var id in row.Active ?? Array.Empty<int>())
            {
                if (lastFinishedTask.Contains(id)) continue;
                all = false;
                break;
            }
            if (all) list.Add(row.Id);
        }
        return list;
    }

    /// <summary>The tasks ended since the room-unlock bar last asked; the list is emptied.</summary>
    public List<int> GetTempLastFinishedTasks()
    {
        var copy = new List<int>(templastFinishedTask);
        templastFinishedTask.Clear();
        return copy;
    }

    /// <summary>The active tasks for analytics, filled on first need and kept until a task ends; also the main task among them.</summary>
    public List<int> GetBiUseActiveTaskIds(out int mainTaskId)
    {
        if (biUse_ActiveTaskIds == null || biUse_ActiveTaskIds.Count == 0)
        {
            biUse_ActiveMainTaskId = 0;
            biUse_ActiveTaskIds = GetActiveTasks();
        }
        mainTaskId = biUse_ActiveMainTaskId;
        return biUse_ActiveTaskIds;
    }

    /// <summary>Forgets the analytics cache of the active tasks (a task has ended).</summary>
    public void ClearBiUseActiveTaskIds() => biUse_ActiveTaskIds = null;

    /// <summary>
    /// Every prerequisite of the row, recursively and depth first: for each id of its list that has a row, that row's
    /// own prerequisites first, then the id. Ids without a row (0, -1) are skipped; an id reached twice is listed twice.
    /// </summary>
    public static List<int> getAllForeTaskIDs(TableTask row) => TaskJumps.AllPrerequisites(row);

    /// <summary>The offered pay tasks that can be bought now: pay-task rows, not bought, whose prerequisites are all bought.</summary>
    public List<int> GetActivePayTaskIDList()
    {
        var list = new List<int>();
        foreach (var id in payTaskIDsList)
        {
            var row = Table.Task.Get(id);
            if (row == null || row.Type != 5 || Record.FinishedPayTask.Contains(id) || !PayTaskIsFinshed(row.Active)) continue;
            list.Add(id);
        }
        return list;
    }

    /// <summary>A copy of the finished pay tasks.</summary>
    public List<int> GetFinishedPayTaskIDList() => new(Record.FinishedPayTask);

    // ------------------------------------------------------------------ commands

    /// <summary>
    /// Starts a task for the caller's star cost: the stars are taken, a task with a build time starts building
    /// ("TaskBuilding"), and a task without one ends at once, inside this call. Too few stars open the shortage tip and
    /// change nothing; a task already building or finished is refused before anything is taken.
    /// </summary>
    public void StartTask(int taskId, int pCostStar)
    {
        curChapterID = ChapterId;
        var row = Table.Task.Get(taskId);
        if (row == null)
        {
            DebugUtil.LogError(NoTaskRow + Text(taskId));
            return;
        }
        // a second start would take the stars again and restart or repeat the build
        if (TaskIsBuilding(taskId) || TaskIsFinshed(taskId))
        {
            DebugUtil.LogError("StartTask: task " + Text(taskId) + (TaskIsBuilding(taskId) ? " is already building" : " is already finished"));
            return;
        }
        var user = User;
        if (user.Stars < pCostStar)
        {
            Screens.ShowShortage(Table.GoodsId.Star, NotEnoughStarTitle);
            return;
        }
        var action = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Action"] = Text((int)DataAction.Task),
            ["taskID"] = Text(taskId),
        };
        user.ChangeGoodsCount(Table.GoodsId.Star, -pCostStar, -1, action);
        if (row.BuildTime > 0)
        {
            Record.BuildingTask[taskId] = SystemClock.Now;
            EventDispatcher.TriggerEvent(EventKey.TaskBuilding, taskId);
        }
        TableBI.Maintask_Accept(taskId, row.Type, user.Coins, user.Stars);
        if (TaskLeftTime(taskId) == 0) EndTask(taskId);
    }

    /// <summary>
    /// Ends a task: refused with the toast "time has not arrived !" while its build runs; otherwise it is finished, its
    /// mail is sent, a chapter with nothing left unfinished is completed ("ChapterChange" with the new chapter), and
    /// "TaskFinished" is fired last, so its listeners see all of that. A task that was never started ends at once.
    /// </summary>
    public void EndTask(int taskId)
    {
        var row = Table.Task.Get(taskId);
        var building = Record.BuildingTask;
        if (building.TryGetValue(taskId, out var start))
        {
            var buildTime = row?.BuildTime ?? 0;
            if (start != -1 && SystemClock.Now - start < buildTime)
            {
                Screens.ShowMessage(TimeNotArrived);
                DebugUtil.LogError("taskId " + Text(taskId) + ":  " + TimeNotArrived);
                return;
            }
            building.Remove(taskId);
        }
        var finished = Record.FinishedTask;
        if (!finished.Contains(taskId)) finished.Add(taskId);
        lastFinishedTask.Add(taskId);
        templastFinishedTask.Add(taskId);
        if (row != null)
        {
            TableBI.Maintask_Complete(taskId, row.Type, User.Coins);
            if (row.TaskMail != 0) SendTaskMail(row.TaskMail);
        }
        CheckChapterComplete();
        ClearBiUseActiveTaskIds();
        EventDispatcher.TriggerEvent(EventKey.TaskFinished, taskId);
    }

    // the current chapter (not the ended task's) is complete when it has rows other than pay tasks and all are finished
    private void CheckChapterComplete()
    {
        var chapter = ChapterId;
        var any = false;
        foreach (var row in Table.Task.GetAll())
        {
            if (row.Type == 5 || row.Chapter != chapter) continue;
            if (!TaskIsFinshed(row.Id)) return;
            any = true;
        }
        if (!any) return;
        TableBI.Section_Complete(chapter);
        // the reward is due from here until the task panel pays it: written with the chapter change, in one save
        if (!Record.ChapterAwardDue.Contains(chapter)) Record.ChapterAwardDue.Add(chapter);
        ChapterId = chapter + 1;
        EventDispatcher.TriggerEvent(EventKey.ChapterChange, ChapterId);
    }

    /// <summary>
    /// Speeds a building task up with "Coin" (its speed-up price in coins) or "Card" (the cards of one speed-up): the
    /// price is taken and the task becomes ready to end (start -1); it stays building until it is ended. Too little
    /// money changes nothing; another money type is logged. No event is fired.
    /// </summary>
    public void TaskSkipTime(int taskId, string MoneyType)
    {
        if (!TaskIsBuilding(taskId)) return;
        int goodsId, price;
        switch (MoneyType)
        {
            case "Coin":
                var row = Table.Task.Get(taskId);
                if (row == null)
                {
                    DebugUtil.LogError(NoTaskRow + Text(taskId));
                    return;
                }
                goodsId = Table.GoodsId.Coin;
                price = row.SpeedUp;
                break;
            case "Card":
                goodsId = Table.GoodsId.Card;
                price = Table.GameConst.ServeCardUse;
                break;
            default:
                DebugUtil.LogError("MontyType MisMatch");
                return;
        }
        var user = User;
        if (user.GetGoodsCount(goodsId) < price) return;
        var action = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Action"] = Text((int)DataAction.TaskSpeed),
            ["taskSpeed"] = Text(taskId),
        };
        user.ChangeGoodsCount(goodsId, -price, -1, action);
        Record.BuildingTask[taskId] = -1;
        TableBI.Branchtask_Speedup(taskId);
    }

    /// <summary>Starts the build time of a building task again from now (a sped-up task loses its speed-up).</summary>
    public void TaskResetTime(int taskId)
    {
        var building = Record.BuildingTask;
        if (building.ContainsKey(taskId)) building[taskId] = SystemClock.Now;
    }

    /// <summary>
    /// Buys a pay task for pCost of its currency: it is finished at once, its mail is sent and "TaskFinished" fires.
    /// Too little money opens the shortage tip; a pay task already bought is refused before anything is taken.
    /// </summary>
    public void StartPayTask(int taskId, int pCost)
    {
        var row = Table.Task.Get(taskId);
        if (row == null)
        {
            DebugUtil.LogError(NoTaskRow + Text(taskId));
            return;
        }
        var payFinished = Record.FinishedPayTask;
        // a second purchase would take the money again for what the player owns
        if (payFinished.Contains(taskId))
        {
            DebugUtil.LogError("StartPayTask: task " + Text(taskId) + " is already bought");
            return;
        }
        var user = User;
        if (user.GetMoneyByTaskCurrencyType(row.CurrencyType) < pCost)
        {
            Screens.ShowShortage(Table.GoodsId.Star, NotEnoughStarTitle);
            return;
        }
        payFinished.Add(taskId);
        if (row.TaskMail != 0) SendTaskMail(row.TaskMail);
        user.ChangeGoodsCount(user.GetGoodsIDByTaskCurrencyType(row.CurrencyType), -pCost, -1,
            Const.FormatAction(DataAction.PayTask, "1", Text(taskId)));
        EventDispatcher.TriggerEvent(EventKey.TaskFinished, taskId);
    }

    /// <summary>Marks a task finished without event, chapter check or mail (activities and debug options); pay tasks are refused.</summary>
    public void AddTaskIdToFinishedList(int taskID)
    {
        var row = Table.Task.Get(taskID);
        var finished = Record.FinishedTask;
        if (row == null || finished.Contains(taskID)) return;
        if (row.Type == 5)
        {
            DebugUtil.LogError(" need to use TaskInfo.AddTaskIdToFinishedPayTaskList replace");
            return;
        }
        finished.Add(taskID);
    }

    /// <summary>Marks a pay task bought without event; any other id is ignored.</summary>
    public void AddTaskIdToFinishedPayTaskList(int taskID)
    {
        var row = Table.Task.Get(taskID);
        var finished = Record.FinishedPayTask;
        if (row == null || row.Type != 5 || finished.Contains(taskID)) return;
        finished.Add(taskID);
    }

    /// <summary>Adds pay tasks that may be offered (no duplicate check).</summary>
    public void SetPayTaskIDList(List<int>? ids)
    {
        if (ids != null) payTaskIDsList.AddRange(ids);
    }

    /// <summary>
    /// Recomputes the current chapter from the finished tasks (run when the map is first built in a run): the highest
    /// chapter of a finished main or branch task, or the next one when that chapter has nothing left to start; 0 for a
    /// new account.
    /// </summary>
    public static void ReviseTaskAndChapter() => TaskJumps.ReviseChapter(DataManager.Instance.taskInfo);

    /// <summary>
    /// Jumps the story to a task (debug options, and a mail reward of goods -1): every task of the lower chapters and
    /// every prerequisite of the target become finished, nothing builds, the finished ids of 30000 and above stay, and
    /// the chapter becomes the first from the target's on with something left. No event, mail or goods change.
    /// </summary>
    public void CheatToSkipToTask(int taskId) => TaskJumps.SkipToTask(this, taskId);

    /// <summary>Jumps the pay tasks to one (debug options): the bought list becomes the target's prerequisites.</summary>
    public void CheatToSkipToPayTask(int taskId) => TaskJumps.SkipToPayTask(this, taskId);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
