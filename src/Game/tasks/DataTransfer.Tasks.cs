/// <summary>The data helpers' view of the renovation tasks.</summary>
public static partial class DataTransfer
{
    private static partial bool TaskIsFinished(int taskId) => DataManager.Instance.taskInfo.TaskIsFinshed(taskId);
}
