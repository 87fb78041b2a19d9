namespace Game.Tests;

/// <summary>How the chapter advances, what the task panel is told after completions, and the story jumps and repair.</summary>
public class TaskChapterTests : TaskModelTest
{
    [Fact]
    public void The_last_task_of_a_chapter_announces_the_new_chapter_first_and_its_listeners_see_everything()
    {
        Finished(101, 102, 103); // the pay task 150 stays unbought: pay tasks do not hold a chapter back
        var seen = "";
        EventUtil.EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, id =>
            seen = $"finished:{Tasks.TaskIsFinshed(id)} chapter:{Tasks.ChapterId} mail:{string.Join(",", Inbox)}");
        Info.Stars = 8;

        Tasks.StartTask(104, 8);

        Assert.Equal(new[] { "mail(1)", "ChapterChange(1)", "TaskFinished(104)" }, Fired);
        Assert.Equal("finished:True chapter:1 mail:503", seen);
        Assert.Equal(new[] { "ChapterId=0" }, Pairs(Bi("Section_Complete").Single()));
        Assert.Equal(1, TaskRecord.ChapterId);
        Assert.Equal(0, Tasks.curChapterID); // the end cutscene still comes from the chapter it belongs to
        Assert.True(Tasks.ChapterIsFinshed(0));
        Assert.False(Tasks.ChapterIsFinshed(1));
        Assert.Equal(new[] { 201, 203 }, Tasks.GetActiveTasks());
    }

    [Theory]
    [InlineData(2, 40001)] // a chapter of pay tasks only
    [InlineData(7, 102)]   // a chapter number without rows
    [InlineData(0, 201)]   // the current chapter decides, not the ended task's: 101 to 104 are still open
    public void A_chapter_is_complete_only_when_it_has_tasks_other_than_pay_tasks_and_all_are_finished(int chapter, int ended)
    {
        Tasks.ChapterId = chapter;
        Tasks.EndTask(ended);
        Assert.Equal(chapter, Tasks.ChapterId);
        Assert.Equal(new[] { $"TaskFinished({ended})" }, Fired);
        Assert.Empty(Bi("Section_Complete"));
    }

    [Fact]
    public void After_the_last_chapter_the_chapter_stands_one_above_the_highest_and_nothing_is_offered()
    {
        Tasks.ChapterId = 3;
        Tasks.StartTask(40001, 0);

        Assert.Equal(new[] { "ChapterChange(4)", "TaskFinished(40001)" }, Fired);
        Assert.Equal(4, Tasks.ChapterId);
        Assert.Empty(Tasks.GetActiveTasks());
        Assert.Equal(0, Tasks.NextMainTaskID);
        Assert.Equal(0, Tasks.CurrentTaskID);
    }

    [Fact]
    public void Right_after_a_chapter_change_the_panel_is_told_the_previous_chapter_and_the_new_chapters_tasks()
    {
        Finished(101, 102, 103);
        Tasks.StartTask(104, 0);
        Assert.Equal(2, Tasks.GetNewTaskCount());

        Tasks.PopLastFinishedAndNewTasks(out var newFids, out var lastFIds, out var chapter);

        Assert.Equal(0, chapter);
        Assert.Equal(new[] { 104 }, lastFIds);
        Assert.Equal(new[] { 201, 203 }, newFids); // the activity task 202 is never offered
        Assert.Empty(Tasks.lastFinishedTask);
        Assert.Equal(0, Tasks.GetNewTaskCount());

        Tasks.PopLastFinishedAndNewTasks(out newFids, out lastFIds, out chapter);
        Assert.Equal(1, chapter);
        Assert.Empty(lastFIds);
        Assert.Empty(newFids);
    }

    [Fact]
    public void Within_a_chapter_the_panel_is_told_the_tasks_whose_prerequisites_just_ended()
    {
        Tasks.StartTask(101, 0);
        Tasks.PopLastFinishedAndNewTasks(out var newFids, out var lastFIds, out var chapter);
        Assert.Equal(0, chapter);
        Assert.Equal(new[] { 101 }, lastFIds);
        Assert.Equal(new[] { 101, 102, 103 }, newFids); // a task without prerequisites counts; 104 also needs 102
        // the room-unlock bar keeps its own list
        Assert.Equal(new[] { 101 }, Tasks.GetTempLastFinishedTasks());
        Assert.Empty(Tasks.GetTempLastFinishedTasks());
    }

    [Fact]
    public void The_task_in_front_of_the_player_is_the_last_main_task_else_the_first_branch_task()
    {
        Assert.Equal(101, Tasks.CurrentTaskID);
        Finished(101);
        Assert.Equal(new[] { 102, 103 }, Tasks.GetActiveTasks());
        Assert.Equal(102, Tasks.CurrentTaskID);
        Finished(102);
        Assert.Equal(103, Tasks.CurrentTaskID);
        Assert.Equal(104, Tasks.NextMainTaskID); // its main prerequisite 102 is done; the branch task 103 does not count
        Assert.Equal(new[] { 103 }, Tasks.GetBiUseActiveTaskIds(out var main));
        Assert.Equal(0, main);
    }

    [Fact]
    public void A_story_jump_finishes_everything_before_the_target_and_keeps_the_high_ids()
    {
        TaskRecord.FinishedTask.Add(30001);
        TaskRecord.FinishedTask.Add(203);
        TaskRecord.BuildingTask[102] = Now;
        Info.Stars = 3;

        Tasks.CheatToSkipToTask(201);

        Assert.Equal(new[] { 101, 102, 103, 150, 104, 30001 }, Tasks.finishedTask);
        Assert.Empty(Tasks.buildingTask);
        Assert.Equal(1, Tasks.ChapterId);
        Assert.False(Tasks.TaskIsFinshed(201));
        Assert.Empty(Fired);
        Assert.Empty(Inbox);
        Assert.Equal(3, Info.Stars);
    }

    [Fact]
    public void A_story_jump_past_every_open_task_leaves_the_chapter_one_above_the_highest()
    {
        TaskRecord.FinishedTask.Add(40001);
        Tasks.CheatToSkipToTask(301);
        Assert.Equal(4, Tasks.ChapterId);
    }

    [Fact]
    public void A_jump_to_a_task_without_a_row_changes_nothing()
    {
        TaskRecord.FinishedTask.Add(101);
        Tasks.CheatToSkipToTask(999);
        Tasks.CheatToSkipToPayTask(999);
        Assert.Equal(new[] { 101 }, Tasks.finishedTask);
        Assert.Equal(0, Tasks.ChapterId);
        Assert.Equal(new[] { "[E]> 要跳至的任务ID[999]不存在", "[E]> 要跳至的任务ID[999]不存在" }, Errors);
    }

    [Fact]
    public void A_pay_task_jump_leaves_exactly_the_targets_prerequisites_bought()
    {
        TaskRecord.FinishedPayTask.Add(301);
        Tasks.CheatToSkipToPayTask(251);
        Assert.Equal(new[] { 150 }, Tasks.finishedPayTask);
    }

    [Theory]
    [InlineData("", 0)]                   // a new account
    [InlineData("101", 0)]                // 102 and 103 are open
    [InlineData("202", 0)]                // a task of type 3 says nothing about the chapter
    [InlineData("101,102,103,104", 1)]    // chapter 0 has nothing left to start
    [InlineData("101,102,103,104,201", 1)] // the branch task 203 is open
    [InlineData("101,102,103,104,201,203", 2)]
    [InlineData("999,101", 0)]            // an id without a row is logged and skipped
    public void The_chapter_is_repaired_from_the_finished_tasks(string finished, int chapter)
    {
        Tasks.ChapterId = 9;
        foreach (var id in finished.Split(',', StringSplitOptions.RemoveEmptyEntries)) TaskRecord.FinishedTask.Add(int.Parse(id));

        TaskInfo.ReviseTaskAndChapter();

        Assert.Equal(chapter, Tasks.ChapterId);
        if (finished == "") Assert.Contains(Lines(Engine.Runtime.LogType.Info), l => l.Contains("it's a brand new account!!!"));
        Assert.Equal(finished.StartsWith("999", StringComparison.Ordinal) ? new[] { "[E]> inner task is null ::999" } : Array.Empty<string>(), Errors);
        Assert.Empty(Fired);
    }

    [Fact]
    public void Entering_the_map_for_the_first_time_in_a_run_repairs_the_chapter()
    {
        foreach (var id in new[] { 101, 102, 103, 104 }) TaskRecord.FinishedTask.Add(id);

        MapManager.EntryMap(); // this fixture has no map to build; the chapter is repaired before it is built

        Assert.Equal(1, Tasks.ChapterId);
        var infos = Lines(Engine.Runtime.LogType.Info).ToList();
        Assert.True(infos.IndexOf(infos.First(l => l.Contains("in chapter:0"))) < infos.IndexOf(infos.First(l => l.Contains("out chapter:1"))));
        Assert.Empty(Fired);
    }
}
