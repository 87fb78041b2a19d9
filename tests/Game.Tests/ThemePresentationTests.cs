using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// A theme row presented on the map: with a task its end cutscene with the panel after it (the task marked), without
/// one the panel behind the freeze panel for its default time when the presentation is shorter than a second, and a
/// task the table lacks stopping it before the panel steps aside.
/// </summary>
public class ThemePresentationTests : ThemeTest
{
    private readonly List<string> _steps = new();

    private bool Present(ThemeActivityLogic logic, GMTableTheme row, bool hideFirst)
        => ThemePresentation.Present(logic, row, false, 0.3f, () => _steps.Add("aside"), hideFirst);

    [Fact]
    public void A_row_with_a_task_plays_its_cutscene_with_the_panel_after_it_and_marks_the_task()
    {
        var logic = Theme();
        Assert.True(Present(logic, ThemeRow(201003), hideFirst: false));
        Assert.Equal(new[] { "aside" }, _steps);
        Assert.Equal(new[] { "pause", "first UITheme", "play T_1006_End" }, Screens.Calls);
        Assert.True(DataManager.Instance.taskInfo.TaskIsFinshed(1006));
    }

    [Fact]
    public void A_row_without_a_task_shorter_than_a_second_queues_the_panel_behind_the_freeze_panel()
    {
        var logic = Theme();
        Assert.True(Present(logic, ThemeRow(103003), hideFirst: true));
        Assert.Equal(new[] { "aside" }, _steps);
        Assert.Equal(new[] { "first UITheme", "first UIFreeze", "resume" }, Screens.Calls);
    }

    [Theory]
    [InlineData(false, new string[0])]           // after a purchase the panel stays
    [InlineData(true, new[] { "aside" })]        // after the reward box it has stepped aside already
    public void A_task_the_table_lacks_stops_the_presentation_logged(bool hideFirst, string[] steps)
    {
        var logic = Theme("""[{"Id":103003,"UnlockCondition":1,"TaskID":987654,"Consume":10,"Order":1}]""");
        Assert.False(Present(logic, ThemeRow(103003), hideFirst));
        Assert.Equal(steps, _steps);
        Assert.Empty(Screens.Calls);
        Assert.Contains(Errors, e => e.Contains("Task表缺失任务号：987654", StringComparison.Ordinal));
    }
}
