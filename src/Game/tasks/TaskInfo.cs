using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The renovation progression: which tasks are building and which are finished. (First version: the queries
/// the core runtime reads.)
/// </summary>
public class TaskInfo
{
    private StorageTaskInfo? _record;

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
}
