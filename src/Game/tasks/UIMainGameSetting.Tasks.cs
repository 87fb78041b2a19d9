/// <summary>The settings' profile page reads which renovation tasks are finished to offer the heads they unlock.</summary>
public partial class UIMainGameSetting
{
    partial void IsTaskFinished(int taskId, ref bool finished)
    {
        finished = DataManager.Instance.taskInfo.TaskIsFinshed(taskId);
    }
}
