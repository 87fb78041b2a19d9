/*
 * Exercises the task tip through UITaskTip.CheckTip, the call a dialog line makes with its task
 * id. A non-zero id opens a tip and replaces one already open; 0 takes the tip out of the static
 * pool and starts a timed closing. The tests step frames between calls and read the pool, the UI
 * events and the recorded sounds.
 */
namespace Game.Tests;

/// <summary>The new-task tip a dialog line opens: what it shows, its replacement by the next line and its closing.</summary>
public class NewTaskTipTests : TaskEndingTest
{
    public NewTaskTipTests()
    {
        SoundPlay.Init();
    }

    /// <summary>
    /// Single throws unless the pool holds exactly one tip, so each use also checks that no second
    /// one is left.
    /// </summary>
    private static UITaskTip Tip => UITaskTip.TaskTipPool.Single();

    [Fact]
    public void A_line_announcing_a_task_shows_its_short_name_and_plays_the_opening_sound()
    {
        UITaskTip.CheckTip(11);
        Host.Frame();
        Assert.Equal(LanguageTool.Get("TaskShort_11"), Tip.taskTxt!.text);
        Assert.True(Tip.taskIcon!.transform.parent!.gameObject.activeSelf);
        Assert.Equal(new[] { "sfx_newtask_open" }, Sounds);
    }

    [Fact]
    public void Two_announcing_lines_replace_the_tip_at_once_and_play_the_opening_sound_twice()
    {
        UITaskTip.CheckTip(11);
        Host.Frame();
        // Leaves only the replacement's events to compare; the sounds are not cleared and so
        // include both openings.
        Events.Clear();
        UITaskTip.CheckTip(12);
        // the first tip has gone at once (no closing), the second is open
        Assert.Equal(new[] { "UIHideBegine:UITaskTip", "UIHideEnd:UITaskTip", "UIShowBegine:UITaskTip" }, Events.Take(3));
        Assert.Equal(12, Tip.taskId);
        Assert.True(UI.IsUIVisible(Tip));
        Assert.Equal(new[] { "sfx_newtask_open", "sfx_newtask_open" }, Sounds);
    }

    [Fact]
    public void A_line_without_a_task_plays_the_closing_and_the_panel_hides_0_6_s_later()
    {
        UITaskTip.CheckTip(11);
        Host.Frame();
        // The reference is kept because CheckTip(0) empties the pool, after which Tip would throw.
        var tip = Tip;
        UITaskTip.CheckTip(0);
        Assert.Empty(UITaskTip.TaskTipPool);
        Assert.Contains("sfx_newtask_close", Sounds);
        Host.Frame();
        Assert.True(tip.taskAnimator!.GetCurrentAnimatorStateInfo(0).IsName(UITaskTip.CloseState));
        Host.Seconds(0.5f);
        Assert.True(UI.IsUIVisible(tip));
        Host.Seconds(0.2f);
        Assert.False(UI.IsUIVisible(tip));
    }

    [Fact]
    public void A_tip_closing_when_the_next_announcing_line_comes_never_hides_the_new_tip()
    {
        UITaskTip.CheckTip(11);
        Host.Frame();
        UITaskTip.CheckTip(0);
        UITaskTip.CheckTip(12);
        // One second outlasts the 0.6 s closing, so a late hide aimed at the wrong tip would show
        // up here.
        Host.Seconds(1);
        Assert.True(UI.IsUIVisible(Tip));
        Assert.Equal(12, Tip.taskId);
    }

    [Fact]
    public void A_task_id_without_a_row_shows_the_id()
    {
        UITaskTip.CheckTip(777);
        Host.Frame();
        Assert.Equal("777", Tip.taskTxt!.text);
    }

    [Theory]
    [InlineData(false, "normal")]
    [InlineData(true, "festival")]
    public void The_festival_background_shows_only_while_the_festival_is_open(bool open, string background)
    {
        // Set before CheckTip, so that the tip already finds the festival state when it opens.
        UITaskTip.FestivalOpen = () => open;
        UITaskTip.CheckTip(11);
        Host.Frame();
        Assert.Same(background == "festival" ? Tip.bgHalloween : Tip.bgNormal, Tip.Image!.sprite);
    }
}
