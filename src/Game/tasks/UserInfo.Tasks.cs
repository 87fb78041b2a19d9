/// <summary>The player-state facade's view of the renovation tasks.</summary>
public partial class UserInfo
{
    private static partial int UnfinishedTaskCount(int[] taskIds)
    {
        var tasks = DataManager.Instance.taskInfo;
        var unfinished = 0;
        foreach (var task in taskIds)
            if (!tasks.TaskIsFinshed(task)) unfinished++;
        return unfinished;
    }
}
