using System.Globalization;
using Engine.Runtime;
using Framework.Storage;

/// <summary>
/// The script steps of the renovation tasks:
/// <code>
/// finish-task ID   marks the task finished (no cutscene) and puts the map's objects on their new looks
/// </code>
/// </summary>
public static class TaskScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("finish-task", ScriptVerb.Immediate("finish-task ID", 1, 1, a => Finish(Id(a[0])),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a task id"));
        return verbs;
    }

    private static int Id(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    public static void Finish(int taskId)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        var tasks = DataManager.Instance.taskInfo;
        if (Framework.Tables.Table.Task.Get(taskId) == null) throw new AutomationException($"there is no task {taskId}");
        tasks.AddTaskIdToFinishedList(taskId);
        MapManager.viewRoot?.ResetSkins();
    }
}
