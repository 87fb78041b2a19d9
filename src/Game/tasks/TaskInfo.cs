using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The renovation progression: which tasks are building and which are finished. It answers the queries
/// the core runtime reads.
/// </summary>
public class TaskInfo : IReloadableFacade
{
    private StorageTaskInfo? _record;

    /// <summary>The active tasks as analytics last asked for them; none until then (and after a task ends).</summary>
    private List<int>? biUse_ActiveTaskIds;

    /// <summary>The last main task met while the cache was filled.</summary>
    private int biUse_ActiveMainTaskId;

    /// <summary>Binds the facade to the saved task record.</summary>
    public void Initilize() => _record = StorageManager.Instance.GetStorage<StorageTaskInfo>();

    /// <summary>Binds again after the save was reloaded.</summary>
    public void Refresh() => Initilize();

    private StorageTaskInfo Record => _record ??= StorageManager.Instance.GetStorage<StorageTaskInfo>();

    /// <summary>The renovation chapter the player is in.</summary>
    public int ChapterId => Record.ChapterId;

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
    public bool PayTaskIsFinshed(int[] taskIds)
    {
        foreach (var id in taskIds)
            if (!PayTaskIsFinshed(id)) return false;
        return true;
    }

    /// <summary>Whether the task has a build entry (sped-up tasks included).</summary>
    public bool TaskIsBuilding(int taskId) => Record.BuildingTask.ContainsKey(taskId);

    /// <summary>The prerequisites of the row are none (empty, or the single 0) or all finished.</summary>
    public bool isAvailableTask(TableTask row)
    {
        var active = row.Active ?? Array.Empty<int>();
        if (active.Length == 0 || (active.Length == 1 && active[0] == 0)) return true;
        foreach (var id in active)
            if (!TaskIsFinshed(id)) return false;
        return true;
    }

    /// <summary>
    /// The tasks the task panel lists: rows of the current chapter, in table order, that are no pay task, not finished
    /// and available. The last main task met is remembered for analytics.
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
}
