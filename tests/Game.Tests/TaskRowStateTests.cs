/*
 * Checks single rows of the task panel, found with Row after Open has built them, by their state,
 * texts and buttons. The constructor finishes 11 and gives 20 stars, so the tests can use 12
 * (timed, in the group of 11) and 13 (no build time, alone in its group). Build time follows the
 * fixed device clock, moved by Later, while Host.Frame and Host.Seconds run the panel, so a test
 * advances the two separately.
 */
namespace Game.Tests;

/// <summary>
/// One task row: the state it is built in, the build time running out while it shows, the buttons that ignore taps
/// while the rows move and disable themselves on the first tap, and the group bar.
/// </summary>
public class TaskRowStateTests : TaskPanelTest
{
    public TaskRowStateTests()
    {
        End(11);
        DataManager.Instance.userInfo.ChangeGoodsCount(Star, 20, 0, null);
    }

    [Theory]
    [InlineData(false, 60, UITaskBranch.TaskState.Start_TimeBack)]
    [InlineData(false, 0, UITaskBranch.TaskState.Start_NoTimeBack)]
    [InlineData(true, 1, UITaskBranch.TaskState.Run_TimeBack)]
    [InlineData(true, 0, UITaskBranch.TaskState.Complete)]
    public void The_state_follows_building_and_the_time_left(bool building, int left, UITaskBranch.TaskState state)
        => Assert.Equal(state, UITaskBranch.StateFor(building, left));

    [Theory]
    [InlineData("sped up")]
    [InlineData("expired")]
    public void A_row_built_for_a_building_task_without_time_left_is_complete_at_once(string how)
    {
        Tasks.StartTask(12, 0);
        // Both ways leave no time: -1 marks a sped-up build, and 61 seconds exceed the 60 that
        // task 12 takes.
        if (how == "sped up") Tasks.buildingTask[12] = -1;
        else Later(61);
        Open();
        Assert.Equal(UITaskBranch.TaskState.Complete, Row(12).CurrentState);
        Assert.True(Row(12).Complete!.activeSelf);
        Assert.False(Row(12).Run_TimeBack!.activeSelf);
    }

    [Fact]
    public void A_running_row_turns_complete_in_the_frame_the_time_reaches_zero_and_its_tap_ends_the_task()
    {
        Tasks.StartTask(12, 0);
        Open();
        var row = Row(12);
        Assert.Equal(UITaskBranch.TaskState.Run_TimeBack, row.CurrentState);
        // The seconds Open runs do not count against the build, since they don't move the device
        // clock; 59 of 60 gone leaves 00:01.
        Later(59);
        Host.Frame();
        Assert.Equal("00:01", row.Text_TimeBack!.text);
        Assert.Equal(UITaskBranch.TaskState.Run_TimeBack, row.CurrentState);
        Later(1);
        Host.Frame();
        Assert.Equal(UITaskBranch.TaskState.Complete, row.CurrentState);
        StateButton(row).onClick.Invoke();
        Assert.True(Tasks.TaskIsFinshed(12));
    }

    [Fact]
    public void Buttons_ignore_taps_while_the_rows_move_and_a_tapped_button_is_disabled_at_once()
    {
        Open();
        var row = Row(13);
        var button = StateButton(row);
        row.IsMoving = true;
        button.onClick.Invoke();
        Assert.True(button.interactable);
        // Gives a start time to take its star, had the tap been accepted. The unchanged 20 and the
        // still usable button show that the tap was dropped entirely.
        Host.Seconds(2);
        Assert.Equal(20, DataManager.Instance.userInfo.Stars);
        Assert.Equal(UITaskBranch.TaskState.Start_NoTimeBack, row.CurrentState);

        row.IsMoving = false;
        button.onClick.Invoke();
        Assert.False(button.interactable);
        // a second tap on the disabled button starts nothing more
        button.onClick.Invoke();
        Host.Seconds(2);
        // Task 13 costs one star, taken once: 20 - 1 = 19, although the click was invoked twice.
        Assert.Equal(19, DataManager.Instance.userInfo.Stars);
        Assert.True(Tasks.TaskIsFinshed(13));
    }

    [Fact]
    public void The_group_bar_shows_the_finished_share_of_a_group_and_hides_for_a_group_of_one()
    {
        Open();
        // group 1 is 11 and 12, 11 finished; group 2 is 13 alone
        Assert.True(Row(12).TaskProgressBar!.activeSelf);
        Assert.Equal("1/2", Row(12).Text_TaskProgress!.text);
        Assert.Equal(0.5f, Row(12).Image_DuTiao1!.fillAmount);
        Assert.False(Row(13).TaskProgressBar!.activeSelf);
    }

    [Fact]
    public void A_task_continuing_its_group_shows_the_group_bar_filling_from_before_the_finish()
    {
        // Stops 0.2 seconds into the opening, when the bar must already show. Two more seconds let
        // it settle at 1 of 2, a fill of 0.5 to three decimals, with the timed start button in
        // place.
        var panel = Open(0.2f);
        var row = Row(12);
        Assert.True(row.TaskProgressBar!.activeSelf);
        Host.Seconds(2);
        Assert.Equal("1/2", row.Text_TaskProgress!.text);
        Assert.Equal(0.5f, row.Image_DuTiao1!.fillAmount, 3);
        Assert.True(row.Start_TimeBack!.activeSelf);
        Assert.NotNull(panel);
    }
}
