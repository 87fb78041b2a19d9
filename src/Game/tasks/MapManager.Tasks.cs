/// <summary>
/// The map's view of the renovation tasks: the chapter is repaired when the map is first built in a run, and the
/// living points, the camera placement, the start-cutscene replay and the cutscene paths read the task state.
/// </summary>
public static partial class MapManager
{
    private static TaskInfo Tasks => DataManager.Instance.taskInfo;

    private static partial void ReviseTaskAndChapter()
    {
        var tasks = Tasks;
        DebugUtil.Log("in chapter:" + tasks.ChapterId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        TaskInfo.ReviseTaskAndChapter();
        DebugUtil.Log("out chapter:" + tasks.ChapterId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    internal static partial bool IsTaskFinished(int taskId) => Tasks.TaskIsFinshed(taskId);

    internal static partial bool IsTaskBuilding(int taskId) => Tasks.TaskIsBuilding(taskId);

    internal static partial List<int> BuildingTasks() => Tasks.GetBuildingTasks();

    internal static partial int TaskLeftTime(int taskId) => Tasks.TaskLeftTime(taskId);

    internal static partial int NextMainTaskId() => Tasks.NextMainTaskID;

    internal static partial int CurrentChapterId() => Tasks.curChapterID;

    static partial void CelebrateFinishedRoom()
    {
        var room = DataManager.Instance.roomAwardInfo.getFinishedRoomId();
        if (!string.IsNullOrEmpty(room)) UIManager.Instance?.ShowUI(UIModuleEnum.UIFinishRoom, room);
    }
}
