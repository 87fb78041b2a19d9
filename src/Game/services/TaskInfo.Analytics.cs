/// <summary>The task model's analytics events, with the player's counts at the moment of the call.</summary>
public partial class TaskInfo
{
    private static partial void ReportTaskAccept(int taskId, int type)
    {
        var user = DataManager.Instance.userInfo;
        TableBI.Maintask_Accept(taskId, type, user.Coins, user.Stars);
    }

    private static partial void ReportTaskComplete(int taskId, int type)
        => TableBI.Maintask_Complete(taskId, type, DataManager.Instance.userInfo.Coins);

    private static partial void ReportSectionComplete(int chapterId) => TableBI.Section_Complete(chapterId);

    private static partial void ReportSpeedup(int taskId) => TableBI.Branchtask_Speedup(taskId);
}
