using System.Globalization;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// Rewrites of the renovation record as a whole: the chapter worked out again from the finished tasks, the jumps of
/// the story to a task or a pay task, and the prerequisite walk they rest on. None of them fires an event, sends a
/// mail or changes goods.
/// </summary>
public static class TaskJumps
{
    /// <summary>
    /// Every prerequisite of the row, recursively and depth first: for each id of its list that has a row, that row's
    /// own prerequisites first, then the id. Ids without a row (0, -1) are skipped; an id reached twice is listed twice.
    /// </summary>
    public static List<int> AllPrerequisites(TableTask row)
    {
        var list = new List<int>();
        CollectFore(row, list, 0);
        return list;
    }

    // the table has no cycles; the depth bound only keeps a damaged table from overflowing the stack
    private static void CollectFore(TableTask row, List<int> into, int depth)
    {
        if (depth > 256)
        {
            DebugUtil.LogError("getAllForeTaskIDs: the prerequisites of task " + Text(row.Id) + " run in a circle");
            return;
        }
        foreach (var id in row.Active ?? Array.Empty<int>())
        {
            var pre = Table.Task.Get(id);
            if (pre == null) continue;
            CollectFore(pre, into, depth + 1);
            into.Add(id);
        }
    }

    /// <summary>
    /// Recomputes the current chapter from the finished tasks: the highest chapter of a finished main or branch task,
    /// or the next one when that chapter has nothing left to start; 0 for a new account.
    /// </summary>
    public static void ReviseChapter(TaskInfo tasks)
    {
        var finished = tasks.finishedTask;
        if (finished.Count == 0)
        {
            DebugUtil.Log("it's a brand new account!!!");
            tasks.ChapterId = 0;
            return;
        }
        var chapter = 0;
        for (var i = finished.Count - 1; i >= 0; i--)
        {
            var row = Table.Task.Get(finished[i]);
            if (row == null)
            {
                DebugUtil.LogError("inner task is null ::" + Text(finished[i]));
                continue;
            }
            if (row.Type <= 2) chapter = Math.Max(chapter, row.Chapter);
        }
        var open = false;
        foreach (var row in Table.Task.GetAll())
        {
            if (row.Chapter != chapter || (row.Type != 1 && row.Type != 2)) continue;
            if (tasks.TaskIsFinshed(row.Id) || !TaskInfo.isAvailableTask(row)) continue;
            open = true;
            break;
        }
        if (!open) chapter++;
        tasks.ChapterId = chapter;
    }

    /// <summary>
    /// Jumps the story to a task: every task of the lower chapters and every prerequisite of the target become
    /// finished, nothing builds, the finished ids of 30000 and above stay, and the chapter becomes the first from the
    /// target's on with something left.
    /// </summary>
    public static void SkipToTask(TaskInfo tasks, int taskId)
    {
        var target = Table.Task.Get(taskId);
        if (target == null)
        {
            DebugUtil.LogError("要跳至的任务ID[" + Text(taskId) + "]不存在");
            return;
        }
        var finished = tasks.finishedTask;
        var kept = finished.Where(id => id >= 30000).ToList();
        finished.Clear();
        tasks.buildingTask.Clear();
        var rows = Table.Task.GetAll();
        foreach (var row in rows)
            if (row.Chapter < target.Chapter) AddOnce(finished, row.Id);
        foreach (var id in AllPrerequisites(target)) AddOnce(finished, id);
        foreach (var id in kept) AddOnce(finished, id);

        var highest = rows.Count == 0 ? target.Chapter : rows.Max(r => r.Chapter);
        var chapter = highest + 1;
        for (var c = target.Chapter; c <= highest; c++)
        {
            if (!rows.Any(r => r.Chapter == c && r.Type != 5 && !tasks.TaskIsFinshed(r.Id))) continue;
            chapter = c;
            break;
        }
        tasks.ChapterId = chapter;
    }

    /// <summary>Jumps the pay tasks to one: the bought list becomes the target's prerequisites.</summary>
    public static void SkipToPayTask(TaskInfo tasks, int taskId)
    {
        var target = Table.Task.Get(taskId);
        if (target == null)
        {
            DebugUtil.LogError("要跳至的任务ID[" + Text(taskId) + "]不存在");
            return;
        }
        var finished = tasks.finishedPayTask;
        finished.Clear();
        foreach (var id in AllPrerequisites(target)) AddOnce(finished, id);
    }

    private static void AddOnce(StorageList<int> list, int id)
    {
        if (!list.Contains(id)) list.Add(id);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
