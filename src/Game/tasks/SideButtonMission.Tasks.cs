using Framework.Tables;

// The task button's side that reads the task model and the player's coins and stars.
public partial class SideButtonMission
{
    partial void NewTaskCount(ref int count) => count = DataManager.Instance.taskInfo.GetNewTaskCount();

    partial void AnyTaskAffordable(ref bool any)
    {
        var tasks = DataManager.Instance.taskInfo;
        var user = DataManager.Instance.userInfo;
        foreach (var id in tasks.GetActiveTasks())
        {
            var row = Table.Task.Get(id);
            if (row == null) continue;
            if (IsAffordable(row.SpeedUp, row.Star, tasks.TaskIsBuilding(id), tasks.TaskLeftTime(id), user.Coins, user.Stars))
            {
                any = true;
                return;
            }
        }
    }
}
