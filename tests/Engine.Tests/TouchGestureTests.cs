/*
 * Feeds simulated pointer, second finger and wheel input to TouchGestures and checks the order and
 * payload of the gestures it raises. The constructor sets up a pick camera facing a box and
 * subscribes logging handlers before each test. Tests then queue input through Host and call
 * Host.Frame to have it processed, so input given without a frame has no effect yet. _log holds
 * the order of events, while _drags and _pinches hold the values they carried.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

/// <summary>The gesture recogniser: presses, drags, taps, pinches from the second finger and the wheel, picking, and the UI's own touches.</summary>
public class TouchGestureTests : EngineTest
{
    private readonly List<string> _log = new();
    private readonly List<Gesture> _drags = new();
    private readonly List<float> _pinches = new();
    private readonly GameObject _box;
    private readonly Camera _cam;

    /// <summary>
    /// With orthographicSize 5 the view is 10 units high, or 96 pixels per unit at a height of 960.
    /// The 2-unit box therefore covers about 96 pixels to each side of Centre, so a press 100
    /// pixels to the right misses it.
    /// </summary>
    public TouchGestureTests()
    {
        // a camera straight down the z axis onto a box at the origin, which covers the screen's centre
        var camGo = new GameObject("Cam");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = _cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5;
        // Bit 0 only: the camera sees layer 0, where new objects such as the box are.
        cam.cullingMask = 1;
        _box = new GameObject("Box");
        _box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        TouchGestures.AddPickCamera(cam);
        // Writes "none" when the gesture picked nothing, so misses show in the log as well.
        string N(Gesture g) => g.pickedObject?.name ?? "none";
        TouchGestures.On_TouchStart += g => _log.Add("start " + N(g));
        TouchGestures.On_TouchUp += g => _log.Add("up " + N(g));
        TouchGestures.On_DragStart += g => _log.Add("drag start " + N(g));
        TouchGestures.On_Drag += g => { _log.Add("drag"); _drags.Add(g); };
        TouchGestures.On_DragEnd += g => _log.Add("drag end " + N(g));
        TouchGestures.On_Pinch += g => { _log.Add("pinch"); _pinches.Add(g.deltaPinch); };
        TouchGestures.On_PinchEnd += g => _log.Add("pinch end");
        TouchGestures.On_SimpleTap += g => _log.Add("tap " + N(g));
    }

    /// <summary>
    /// The middle of a 540 by 960 screen, where the box is.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);
    /// <summary>
    /// A point well clear of the box, for presses that should pick nothing.
    /// </summary>
    private static readonly Vector2 Away = new(50, 100);

    /// <summary>
    /// Runs a frame after every point, so each is seen as a separate movement instead of only the
    /// last one counting.
    /// </summary>
    private void Move(params Vector2[] points)
    {
        foreach (var p in points)
        {
            Host.PointerMove(p);
            Host.Frame();
        }
    }

    [Fact]
    public void A_quick_press_and_release_on_an_object_is_a_tap_on_it()
    {
        Host.PointerDown(Centre);
        Host.Frame();
        Move(Centre + new Vector2(5, 0));    // under the drag threshold
        Host.PointerUp(Centre + new Vector2(5, 0));
        Host.Frame();
        Assert.Equal(new[] { "start Box", "up Box", "tap Box" }, _log);
    }

    [Fact]
    public void A_press_held_longer_than_a_tap_is_no_tap()
    {
        Host.PointerDown(Away);
        Host.Frame();
        // Long enough to rule out a tap, while the finger stays put so that no drag starts either.
        Host.Seconds(0.6f);
        Host.PointerUp(Away);
        Host.Frame();
        Assert.Equal(new[] { "start none", "up none" }, _log);
    }

    [Fact]
    public void A_press_that_moves_past_the_threshold_drags_and_its_first_step_carries_the_whole_movement()
    {
        Host.PointerDown(Centre);
        Host.Frame();
        // The 6-pixel step stays under the threshold; at 14 the drag starts and reports all 14.
        // The repeated point raises no drag, and the release 6 pixels further adds a last step
        // before the drag ends. The three deltas sum to the full 26.
        Move(Centre + new Vector2(0, -6), Centre + new Vector2(0, -14), Centre + new Vector2(0, -20), Centre + new Vector2(0, -20));
        Host.PointerUp(Centre + new Vector2(0, -26));
        Host.Frame();
        Assert.Equal(new[] { "start Box", "drag start Box", "drag", "drag", "drag", "drag end Box", "up Box" }, _log);
        Assert.Equal(new[] { new Vector2(0, -14), new Vector2(0, -6), new Vector2(0, -6) }, _drags.Select(d => d.deltaPosition));
        Assert.All(_drags, d => Assert.Equal(1, d.touchCount));
    }

    [Fact]
    public void With_the_second_finger_held_the_movement_pinches_by_the_change_of_the_fingers_distance_and_no_drag_steps_come()
    {
        Host.PointerDown(Centre + new Vector2(100, 0));
        Host.Frame();
        Host.SecondFinger(true);
        // The second finger mirrors the first about the screen's centre, so the distance changes
        // by twice the movement. Offsets of 100, 150 and 120 give distances of 200, 300 and 240,
        // hence +100 and -60.
        Move(Centre + new Vector2(150, 0), Centre + new Vector2(120, 0));
        Host.SecondFinger(false);
        Host.Frame();
        // After the pinch, movement counts from where the finger was when it ended: (0, 40), not
        // the (20, 40) since the press.
        Move(Centre + new Vector2(120, 40));
        Host.PointerUp(Centre + new Vector2(120, 40));
        Host.Frame();
        Assert.Equal(new[] { 100f, -60f }, _pinches);
        Assert.Equal(new[] { "start none", "pinch", "pinch", "pinch end", "drag start none", "drag", "drag end none", "up none" }, _log);
        Assert.Equal(new Vector2(0, 40), _drags.Single().deltaPosition);
    }

    [Fact]
    public void Each_wheel_notch_pinches_and_the_pinch_ends_once_the_wheel_has_been_still()
    {
        // A notch is worth 30 units of pinch with its sign kept, so 2 gives 60 and -1 gives -30.
        Host.Wheel(2);
        Host.Frame();
        Host.Wheel(-1);
        Host.Frame();
        // Three still frames are not enough to end the pinch; the two further ones below are.
        Host.Frame(3);
        Assert.Equal(new[] { 60f, -30f }, _pinches);
        Assert.DoesNotContain("pinch end", _log);
        Assert.True(TouchGestures.isPinching);
        Host.Frame(2);
        Assert.Equal(new[] { "pinch", "pinch", "pinch end" }, _log);
        Assert.False(TouchGestures.isPinching);
    }

    [Fact]
    public void A_touch_that_begins_over_the_ui_and_the_wheel_over_it_belong_to_the_ui_unless_compatibility_is_on()
    {
        UIFixture.Events();
        var (_, canvas) = UIFixture.CameraCanvas();
        // The Hud box lies over Centre, between the pointer and the pickable box.
        UIFixture.Box(canvas.transform, "Hud", Vector2.Zero, new Vector2(100, 100));
        Host.Frame();
        Host.PointerDown(Centre);
        Host.Frame();
        Move(Centre + new Vector2(0, -50));
        Host.PointerUp(Centre + new Vector2(0, -50));
        Host.Frame();
        // Brings the pointer back over the Hud, so that the wheel is tested over the UI as well.
        Host.PointerMove(Centre);
        Host.Wheel(1);
        Host.Frame();
        Assert.Empty(_log);

        // With this on, the same press reaches the gestures and picks the box behind the Hud.
        Gestures.uiCompatibility = true;
        Host.PointerDown(Centre);
        Host.Frame();
        Host.PointerUp(Centre);
        Host.Frame();
        Assert.Equal(new[] { "start Box", "up Box", "tap Box" }, _log);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_gesture()
    {
        // A plain multicast call would stop at this exception. The counter is subscribed after it,
        // so it only rises if each handler is called on its own.
        TouchGestures.On_TouchStart += _ => throw new InvalidOperationException("boom");
        var after = 0;
        TouchGestures.On_TouchStart += _ => after++;
        Host.PointerDown(Away);
        Host.Frame();
        Assert.Equal(1, after);
        Assert.Contains(Logs, l => l.type == LogType.Exception && l.text.Contains("boom"));
    }

    [Fact]
    public void Only_enabled_pick_cameras_pick_and_a_removed_one_no_more()
    {
        var cam = _cam;
        Assert.Same(_box, TouchGestures.Pick(Centre));
        cam.enabled = false;
        Assert.Null(TouchGestures.Pick(Centre));
        // Enabled again before removal, so that the last null can only come from the removal.
        cam.enabled = true;
        TouchGestures.RemovePickCamera(cam);
        Assert.Null(TouchGestures.Pick(Centre));
    }
}
