using System.Globalization;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The script steps of the renovation tasks:
/// <code>
/// finish-chapter N        every task of chapter N is finished (no event, mail, goods or chapter change); a map on screen shows the new looks
/// </code>
/// </summary>
public static class TaskScriptVerbs
{
    /// <summary>Adds the steps to a table of script steps.</summary>
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("finish-chapter", ScriptVerb.Immediate("finish-chapter N", 1, 1, a => FinishChapter(int.Parse(a[0], NumberStyles.None, CultureInfo.InvariantCulture)),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a chapter number"));
        return verbs;
    }

    /// <summary>Marks every task of the chapter finished, as the debug options do, and shows the new looks on a map on screen.</summary>
    public static void FinishChapter(int chapter)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        var tasks = DataManager.Instance.taskInfo;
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
