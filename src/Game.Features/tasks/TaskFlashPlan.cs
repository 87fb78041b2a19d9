using Framework.Tables;

/// <summary>
/// What the task list plays when it is entered: the tasks ended since the last visit that leave the list (with their
/// check mark), the tasks that stay, the new tasks that pop in, the new tasks that continue a finished task's group
/// (shown with their group progress instead of a finishing row), and the chapter bar before and after.
/// Pure bookkeeping over the task table and a finished test, so it can be checked without a screen.
/// </summary>
public sealed class TaskFlashPlan
{
    /// <summary>The chapter the list shows.</summary>
    public int Chapter;

    /// <summary>New tasks that pop in (those continuing a finished group removed), in table order.</summary>
    public readonly List<int> NewTasks = new();

    /// <summary>Finished tasks that get a finishing row (those continued by a new task removed), in the order they ended.</summary>
    public readonly List<int> Finished = new();

    /// <summary>The active tasks that are neither new nor finished: they stay and slide up; in the list's order.</summary>
    public readonly List<int> Running = new();

    /// <summary>New task → the finished tasks of its group it continues, the earliest one last; in the order the pairs were made.</summary>
    public readonly List<KeyValuePair<int, List<int>>> Groups = new();

    /// <summary>The chapter's tasks other than pay tasks, and how many of them are finished.</summary>
    public int All, FinishedCount;

    /// <summary>The chapter shown is complete and lies behind the current chapter: its reward is due.</summary>
    public bool SectionComplete;

    /// <summary>Finishing rows, the bar's step.</summary>
    public int K => Finished.Count;

    /// <summary>The bar's fill before the finishing rows leave (0 for an empty chapter).</summary>
    public float StartFill => All == 0 ? 0 : (float)(FinishedCount - K) / All;

    /// <summary>The bar's fill at the end.</summary>
    public float EndFill => All == 0 ? 0 : (float)FinishedCount / All;

    /// <summary>The bar's text before it fills.</summary>
    public string StartText => All == 0 ? "0/0" : Num(FinishedCount - K) + "/" + Num(All);

    /// <summary>The bar's text once it has filled.</summary>
    public string EndText => All == 0 ? "0/0" : Num(FinishedCount) + "/" + Num(All);

    /// <summary>Collects the finished and new tasks from the task model and plans the sequence.</summary>
    public static TaskFlashPlan From(TaskInfo tasks)
    {
        tasks.PopLastFinishedAndNewTasks(out var newTasks, out var finished, out var chapter);
        return Make(newTasks, finished, chapter, tasks.GetActiveTasks(), tasks.TaskIsFinshed, tasks.ChapterId);
    }

    /// <summary>
    /// Plans from the collected lists: finished tasks are no new tasks; a new task whose group continues that of finished tasks takes them as its pair
    /// (both leave their lists); new tasks leave the running list; the chapter counts leave pay tasks out. A complete
    /// chapter is due its reward only while it lies behind the current chapter, which it does once, right after its
    /// last task ended: a chapter marked finished by hand stays current and is never rewarded twice.
    /// </summary>
    public static TaskFlashPlan Make(List<int> newTasks, List<int> finished, int chapter, List<int> running,
        Func<int, bool> isFinished, int currentChapter)
    {
        var p = new TaskFlashPlan { Chapter = chapter };
        // the model also reports finished tasks without prerequisites as opened: they get no row
        foreach (var id in newTasks)
            if (!isFinished(id)) p.NewTasks.Add(id);
        p.Finished.AddRange(finished);
        p.Running.AddRange(InListOrder(running));
        for (var i = p.NewTasks.Count - 1; i >= 0; i--)
        {
            var id = p.NewTasks[i];
            p.Running.Remove(id);
            var group = Table.Task.Get(id)?.GroupPre ?? 0;
            if (group == 0) continue;
            List<int>? pair = null;
            for (var j = p.Finished.Count - 1; j >= 0; j--)
            {
                var f = p.Finished[j];
                if ((Table.Task.Get(f)?.GroupPre ?? 0) != group) continue;
                if (pair == null)
                {
                    pair = new List<int>();
                    p.Groups.Add(new KeyValuePair<int, List<int>>(id, pair));
                    p.NewTasks.RemoveAt(i);
                }
                pair.Add(f);
                p.Finished.RemoveAt(j);
            }
        }
        foreach (var row in Table.Task.GetAll())
        {
            if (row.Chapter != chapter || row.Type == 5) continue;
            p.All++;
            if (isFinished(row.Id)) p.FinishedCount++;
        }
        p.SectionComplete = p.All != 0 && p.FinishedCount == p.All && chapter < currentChapter;
        return p;
    }

    /// <summary>
    /// The order of the list's rows, the same on every visit: main tasks on top, then the others, each in table order.
    /// Ids without a row go last.
    /// </summary>
    public static List<int> InListOrder(IEnumerable<int> ids)
    {
        var rank = ListRanks();
        return ids.OrderBy(id => rank.TryGetValue(id, out var r) ? r : int.MaxValue).ToList();
    }

    /// <summary>Where a row joining the list lands among the rows it holds (their ids, top to bottom): its place in the list's order.</summary>
    public static int SlotAmong(int taskId, IReadOnlyList<int> shown)
    {
        var rank = ListRanks();
        int Rank(int id) => rank.TryGetValue(id, out var r) ? r : int.MaxValue;
        var mine = Rank(taskId);
        var slot = 0;
        while (slot < shown.Count && Rank(shown[slot]) <= mine) slot++;
        return slot;
    }

    // the rank of each task row: main tasks first, then the others, each in table order
    private static Dictionary<int, int> ListRanks()
    {
        var rows = Table.Task.GetAll();
        var rank = new Dictionary<int, int>(rows.Count);
        var n = 0;
        foreach (var r in rows) if (r.Type == 1) rank[r.Id] = n++;
        foreach (var r in rows) if (r.Type != 1) rank[r.Id] = n++;
        return rank;
    }

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
