/// <summary>The tutorial's view of the renovation tasks.</summary>
public partial class GuideMananger
{
    private static partial bool TaskFinished(int taskId) => DataManager.Instance.taskInfo.TaskIsFinshed(taskId);
}
