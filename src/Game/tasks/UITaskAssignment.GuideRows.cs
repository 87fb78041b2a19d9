using Framework.Tables;

/// <summary>
/// The task list puts one copy of the row template under its list node per task, named "Task_" plus the task id
/// (<see cref="UITaskAssignment.LoadInitTaskBranchData"/>, <see cref="UITaskBranch.OnShow"/>), so a tutorial step can
/// point at a node inside a task's row.
/// </summary>
[GuideTargetRows(UITask.PanelName, "Body/Assignment/Scroll/TaskBranchList", UITaskBranch.TemplatePath, "Task_", IdTable = typeof(TableTask))]
public partial class UITaskAssignment
{
}
