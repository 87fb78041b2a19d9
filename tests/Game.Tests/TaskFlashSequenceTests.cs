using EventUtil;

namespace Game.Tests;

/// <summary>
/// What the task list plays on entry, as bookkeeping over a small chapter: 11 opens 12 (same group) and 13 (a group of
/// its own); 14 follows 12 and 13; 15 is a pay task; 21 opens chapter 1 after 14.
/// </summary>
public class TaskFlashSequenceTests : GoodsTableTest
{
    public const string Chapter = """
        [
          {"Id": 11, "Type": 1, "Chapter": 0, "Active": "", "GroupPre": 1, "Star": 2, "BuildTime": 0},
          {"Id": 12, "Type": 1, "Chapter": 0, "Active": "11", "GroupPre": 1, "Star": 3, "BuildTime": 60},
          {"Id": 13, "Type": 2, "Chapter": 0, "Active": "11", "GroupPre": 2, "Star": 1, "BuildTime": 0},
          {"Id": 14, "Type": 1, "Chapter": 0, "Active": "12,13", "GroupPre": 0, "Star": 1, "BuildTime": 0},
          {"Id": 15, "Type": 5, "Chapter": 0, "Active": "", "GroupPre": 0, "Star": 9, "CurrencyType": 1},
          {"Id": 21, "Type": 1, "Chapter": 1, "Active": "14", "GroupPre": 3, "Star": 1, "BuildTime": 0}
        ]
        """;

    public TaskFlashSequenceTests()
    {
        Tables(("Task", Chapter), ("Goods", """[{"Id": 1, "Type": 1}, {"Id": 2, "Type": 1}]"""));
        Tasks.Screens = new RecordingTaskScreens();
    }

    private static TaskInfo Tasks => DataManager.Instance.taskInfo;

    private static void End(params int[] ids)
    {
        foreach (var id in ids)
        {
            if (Tasks.TaskIsBuilding(id)) Tasks.buildingTask[id] = -1;
            Tasks.EndTask(id);
        }
    }

    private static string Pairs(TaskFlashPlan p) => string.Join(";", p.Groups.Select(g => g.Key + ":" + string.Join(",", g.Value)));

    [Fact]
    public void Nothing_ended_since_the_last_visit_shows_the_running_tasks_with_the_bar_full_at_once()
    {
        var p = TaskFlashPlan.From(Tasks);
        Assert.Equal(new[] { 11 }, p.Running);
        Assert.Empty(p.NewTasks);
        Assert.Empty(p.Finished);
        Assert.Equal((0, 4), (p.FinishedCount, p.All));
        Assert.Equal("0/4", p.StartText);
        Assert.Equal(p.StartFill, p.EndFill);
        Assert.False(p.SectionComplete);
    }

    [Fact]
    public void A_new_task_continuing_a_finished_group_takes_the_finished_task_as_its_pair_and_the_other_pops_in()
    {
        End(11);
        var p = TaskFlashPlan.From(Tasks);
        // the finished task itself (no prerequisites) is no new task; 12 continues group 1, 13 is new
        Assert.Equal("12:11", Pairs(p));
        Assert.Equal(new[] { 13 }, p.NewTasks);
        Assert.Empty(p.Finished);
        Assert.Empty(p.Running);
        // the bar already counts the paired finished task and does not fill
        Assert.Equal("1/4", p.StartText);
        Assert.Equal(p.StartFill, p.EndFill);
    }

    [Fact]
    public void Finished_tasks_without_a_continuing_task_leave_with_their_rows_and_the_bar_fills_for_them()
    {
        End(11);
        TaskFlashPlan.From(Tasks);
        Tasks.StartTask(12, 0);
        End(13, 12);
        var p = TaskFlashPlan.From(Tasks);
        Assert.Equal(new[] { 13, 12 }, p.Finished);
        Assert.Equal(new[] { 14 }, p.NewTasks);
        Assert.Empty(p.Groups);
        Assert.Equal(2, p.K);
        Assert.Equal(("1/4", "3/4"), (p.StartText, p.EndText));
        Assert.Equal((0.25f, 0.75f), (p.StartFill, p.EndFill));
        // the new row takes its place in the list's order among the rows that stay (none here)
        Assert.Equal(0, TaskFlashPlan.SlotAmong(14, p.Running));
    }

    [Theory]
    // the rows shown, top to bottom; the row that joins; where it lands
    [InlineData(new[] { 13 }, 12, 0)]      // a main task goes above a side task that was there first
    [InlineData(new[] { 12, 13 }, 14, 1)]  // below the main tasks before it in the table, above the side tasks
    [InlineData(new[] { 12, 14 }, 13, 2)]  // a side task goes below every main task
    [InlineData(new int[0], 13, 0)]
    public void A_row_that_joins_the_list_takes_its_place_main_tasks_first_then_the_others_in_table_order(int[] shown, int joins, int slot) =>
        Assert.Equal(slot, TaskFlashPlan.SlotAmong(joins, shown));

    [Fact]
    public void The_rows_that_stay_keep_the_same_order_on_every_visit_main_tasks_first()
    {
        End(11);
        var first = TaskFlashPlan.From(Tasks);
        // 12 (main) pairs with 11, 13 (side) pops in: the list shows 12 above 13
        var shownFirst = new List<int>();
        foreach (var g in first.Groups) shownFirst.Insert(TaskFlashPlan.SlotAmong(g.Key, shownFirst), g.Key);
        foreach (var n in first.NewTasks) shownFirst.Insert(TaskFlashPlan.SlotAmong(n, shownFirst), n);
        Assert.Equal(new[] { 12, 13 }, shownFirst);
        // the next visit, with nothing finished, lists the same rows in the same order
        var second = TaskFlashPlan.From(Tasks);
        Assert.Equal(shownFirst, second.Running);
        Assert.Equal(new[] { 12, 13 }, TaskFlashPlan.InListOrder(new[] { 13, 12 }));
    }

    [Fact]
    public void The_last_task_of_a_chapter_shows_the_completed_chapter_once_with_the_next_chapters_tasks_as_new()
    {
        End(11, 13);
        Tasks.StartTask(12, 0);
        End(12);
        TaskFlashPlan.From(Tasks);
        End(14);
        Assert.Equal(1, Tasks.ChapterId);

        var p = TaskFlashPlan.From(Tasks);
        Assert.Equal(0, p.Chapter);
        Assert.True(p.SectionComplete);
        Assert.Equal(new[] { 14 }, p.Finished);
        Assert.Equal(new[] { 21 }, p.NewTasks);
        Assert.Equal(("3/4", "4/4"), (p.StartText, p.EndText));

        var again = TaskFlashPlan.From(Tasks);
        Assert.Equal(1, again.Chapter);
        Assert.False(again.SectionComplete);
        Assert.Equal(new[] { 21 }, again.Running);
    }

    [Fact]
    public void A_chapter_marked_finished_by_hand_stays_current_and_is_never_due_its_reward()
    {
        foreach (var id in new[] { 11, 12, 13, 14 }) Tasks.AddTaskIdToFinishedList(id);
        var p = TaskFlashPlan.From(Tasks);
        Assert.Equal(0, p.Chapter);
        Assert.Equal((4, 4), (p.FinishedCount, p.All));
        Assert.False(p.SectionComplete);
        Assert.Empty(p.Running);
    }

    [Fact]
    public void A_chapter_without_tasks_shows_an_empty_bar_and_is_due_nothing()
    {
        var empty = TaskFlashPlan.Make(new(), new(), 7, new(), _ => true, 8);
        Assert.Equal((0, "0/0", "0/0", 0f, false), (empty.All, empty.StartText, empty.EndText, empty.StartFill, empty.SectionComplete));
    }
}
