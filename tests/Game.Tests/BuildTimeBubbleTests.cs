/*
 * Opens build-time bubbles for running and ready tasks, moves the clock or the camera, steps
 * frames and checks what each bubble shows and where it stands. The bubbles share the static
 * BubblePool, which the tests read to see which are open and in what order. Task state lives in
 * Tasks, and a bubble catches up with it when a frame runs, so most tests change the state, step a
 * frame and then assert. Other tests cover taps, main cutscenes and the map, which opens bubbles
 * by task id and closes them when its view goes.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using EventUtil;

namespace Game.Tests;

/// <summary>
/// The build-time bubbles over the map: what they show and follow, their taps, their hiding around a main cutscene and
/// their closing with the map's view.
/// </summary>
public class BuildTimeBubbleTests : TaskEndingTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so task 11 is ended before any of them starts 12
    /// or 16.
    /// </summary>
    public BuildTimeBubbleTests()
    {
        End(11);
    }

    /// <summary>
    /// Single throws when the task has no bubble or more than one, so the lookup also checks that
    /// there is exactly one.
    /// </summary>
    private static UITaskLeftTimeBubble Bubble(int taskId) => UITaskLeftTimeBubble.BubblePool.Single(b => b.taskId == taskId);

    /// <summary>
    /// Steps one frame after opening, so the bubble has had an update before the test looks at it.
    /// A test about the state straight after opening calls ShowBubble itself.
    /// </summary>
    private UITaskLeftTimeBubble Show(int taskId, Vector3? at = null)
    {
        var b = UITaskLeftTimeBubble.ShowBubble(taskId, at ?? Vector3.Zero)!;
        Host.Frame();
        return b;
    }

    [Fact]
    public void A_bubble_counts_down_and_turns_complete_and_bouncing_when_the_time_is_up()
    {
        Tasks.StartTask(12, 0);
        var b = Show(12);
        Assert.Equal("00:01:00", b.text!.text);
        Assert.True(b.Run!.activeSelf);
        Assert.False(b.IsComplete);
        // The task takes 60 seconds: after 59 the text reads 00:00:01, and the one second that
        // follows brings it to zero and swaps the running look for the complete one.
        Later(59);
        Host.Frame();
        Assert.Equal("00:00:01", b.text.text);
        Later(1);
        Host.Frame();
        Assert.True(b.IsComplete);
        Assert.False(b.Run.activeSelf);
        Assert.True(b.IsBouncing);
    }

    [Theory]
    [InlineData("sped up")]
    [InlineData("expired")]
    public void A_bubble_opened_for_a_ready_task_starts_complete_and_bouncing(string how)
    {
        Tasks.StartTask(12, 0);
        // Two ways to be ready: a stored value of -1 stands for a sped-up task, while 60 seconds
        // use up the whole build time.
        if (how == "sped up") Tasks.buildingTask[12] = -1;
        else Later(60);
        // No frame is stepped here, so opening alone must set the complete look and start the
        // bounce.
        var b = UITaskLeftTimeBubble.ShowBubble(12, Vector3.Zero)!;
        Assert.True(b.IsComplete);
        Assert.False(b.Run!.activeSelf);
        Assert.True(b.IsBouncing);
    }

    [Fact]
    public void A_speed_up_elsewhere_turns_the_bubble_complete_within_a_frame_and_its_tap_ends_the_task()
    {
        Tasks.StartTask(12, 0);
        var b = Show(12);
        Have(Coin, 30);
        // The skip goes to the task logic and not to the bubble, which has to notice the change by
        // itself in the next frame.
        Tasks.TaskSkipTime(12, "Coin");
        Host.Frame();
        Assert.True(b.IsComplete);
        b.Complete!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(Tasks.TaskIsFinshed(12));
        Host.Frame();
        Assert.Empty(UITaskLeftTimeBubble.BubblePool);
    }

    [Fact]
    public void Taps_do_nothing_while_a_main_cutscene_plays()
    {
        Tasks.StartTask(12, 0);
        var run = Show(12);
        Tasks.StartTask(16, 0);
        // Makes 16 ready while 12 still runs, so that both kinds of tap are tried under the
        // cutscene.
        Tasks.buildingTask[16] = -1;
        var done = Show(16);
        var cs = PlayMainCutscene();
        run.Run!.GetComponent<Button>()!.onClick.Invoke();
        done.Complete!.GetComponent<Button>()!.onClick.Invoke();
        Host.Frame();
        Assert.False(UI.IsUIVisible(UIFinishTask.PanelName));
        Assert.False(Tasks.TaskIsFinshed(16));
        // after the cutscene the same taps act
        cs.Stop();
        // The running bubble's tap opens the finish panel; the complete bubble's tap ends task 16
        // directly.
        run.OnRunTap();
        done.OnCompleteTap();
        Host.Frame();
        Assert.True(UI.IsUIVisible(UIFinishTask.PanelName));
        Assert.True(Tasks.TaskIsFinshed(16));
    }

    [Fact]
    public void A_main_cutscene_hides_the_open_bubbles_and_one_opened_meanwhile_until_it_ends()
    {
        MiniMap();
        Tasks.StartTask(12, 0);
        Tasks.StartTask(16, 0);
        var a = Show(12);
        var cs = PlayMainCutscene();
        Assert.False(a.gameObject.activeSelf);
        // A bubble opened during the cutscene is still created and pooled, but stays inactive
        // until the cutscene stops.
        var b = Show(16);
        Assert.False(b.gameObject.activeSelf);
        cs.Stop();
        Assert.True(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        // Hiding takes nothing out of the pool, which keeps the order of opening.
        Assert.Equal(new[] { a, b }, UITaskLeftTimeBubble.BubblePool);
    }

    [Fact]
    public void A_task_asked_for_twice_keeps_its_one_bubble()
    {
        Tasks.StartTask(12, 0);
        var first = Show(12);
        // The second call returns the open bubble and moves its target, so the latest position
        // wins.
        var again = Show(12, new Vector3(1, 0, 1));
        Assert.Same(first, again);
        Assert.Single(UITaskLeftTimeBubble.BubblePool);
        Assert.Equal(new Vector3(1, 0, 1), first.target);
    }

    [Fact]
    public void Closing_them_all_hides_the_last_first_and_empties_the_pool()
    {
        Tasks.StartTask(12, 0);
        Tasks.StartTask(16, 0);
        Show(12);
        Show(16);
        var hides = new List<int>();
        // The event carries any panel that begins to hide, hence the type test; the list records
        // the order of closing.
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideBegine, p =>
        {
            if (p is UITaskLeftTimeBubble b) hides.Add(b.taskId);
        });
        UITaskLeftTimeBubble.DestoryAllBubble();
        Assert.Empty(UITaskLeftTimeBubble.BubblePool);
        // Opened as 12 then 16, closed from the end of the pool.
        Assert.Equal(new[] { 16, 12 }, hides);
        Host.Seconds(1);
        Assert.Null(UI.GetUI(UITaskLeftTimeBubble.PanelName));
    }

    [Fact]
    public void The_map_tearing_its_view_down_closes_the_bubbles()
    {
        MiniMap();
        Tasks.StartTask(12, 0);
        MapManager.ShowBuildingBubble(12);
        Host.Frame();
        Assert.Single(UITaskLeftTimeBubble.BubblePool);
        // The pool must be empty as soon as ExitMap returns, with no frame in between.
        MapManager.ExitMap(true);
        Assert.Empty(UITaskLeftTimeBubble.BubblePool);
    }

    [Fact]
    public void The_map_opens_a_bubble_at_the_task_s_spot_and_logs_a_task_without_a_row()
    {
        Tasks.StartTask(12, 0);
        // Only the id is passed, so the target (1, 0, -4) comes from the task's own data. Id 999
        // has none: it logs an error and adds no bubble.
        MapManager.ShowBuildingBubble(12);
        MapManager.ShowBuildingBubble(999);
        Assert.Equal(new Vector3(1, 0, -4), Bubble(12).target);
        Assert.Single(UITaskLeftTimeBubble.BubblePool);
        Assert.Contains("[E]> ShowBuildingBubble: can not find task:999", Errors);
    }

    [Fact]
    public void The_bubble_stands_where_its_spot_falls_on_the_screen_as_the_camera_moves()
    {
        var cam = MiniMap();
        Tasks.StartTask(12, 0);
        var spot = new Vector3(1, 0, -4);
        var b = Show(12, spot);
        var before = b.rt!.anchoredPosition;
        cam.SetTargetLocal(new Vector3(2, 0, 3), 0);
        Host.Frame();
        var canvas = UI.GetCanvas()!;
        // Works out the expected place separately, from world to screen to the canvas's local
        // point, using the camera after its move.
        var screen = cam.camera!.WorldToScreenPoint(spot);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)canvas.transform, new Vector2(screen.X, screen.Y), canvas.EventCamera, out var expected));
        Assert.Equal(expected.X, b.rt.anchoredPosition.X, 3);
        Assert.Equal(expected.Y, b.rt.anchoredPosition.Y, 3);
        // Guards against an empty pass: had the camera move not shifted the bubble, the two checks
        // above could hold without any following.
        Assert.NotEqual(before, b.rt.anchoredPosition);
    }
}
