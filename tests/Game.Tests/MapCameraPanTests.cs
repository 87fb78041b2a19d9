/*
 * Checks how the map camera's target moves under drags, glide and spring, and which touches are
 * passed on to map objects. Most tests send pointer input through the host and run frames, so
 * gestures arrive as in play; others call StepGlide or the gesture handlers directly to examine a
 * single step. Two rectangles bound the target: the soft camRangeSize, into which the spring pulls
 * it back, and the larger camBorderSize, at which a drag stops. The state carried from frame to
 * frame is the target's local position, inertiaVector and enableInertia.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>Panning the map camera: the ranges by pitch, drags inside the hard border, the glide and spring, touches that reach objects.</summary>
public class MapCameraPanTests : MapCameraTest
{
    // at size 5.5 on the 540×960 screen the view is 3.09375 wide on each side
    private const float W = 5.5f * 540 / 960;

    /// <summary>
    /// The depth h is 5.5 divided by the sine of the pitch, as 5.5 / 0.5 = 11 at 30 degrees.
    /// </summary>
    [Theory]
    [InlineData(90f, 5.5f)]          // looking straight down: half the ground depth is the size
    [InlineData(30f, 11f)]           // at 30 degrees it is twice the size
    [InlineData(45f, 7.778175f)]
    public void Both_ranges_lose_half_the_view_on_each_side_and_the_depth_follows_the_pitch(float pitch, float h)
    {
        // The ranges are not recomputed when the pitch changes, so refreshBorder has to follow it.
        Cam.camera!.transform.localRotation = MathUtil.Euler(pitch, 0, 0);
        Cam.refreshBorder();
        // At 30 degrees the soft range starts at -7.2 + 11 - 3.3 = 0.5 and is 25 - 22 = 3 deep.
        // The border starts at -1.5 and is 7 deep, 2 more at either end.
        AssertRect(new Rect(-3.6f + W, -7.2f + h - 3.3f, 7.2f - 2 * W, 25f - 2 * h), Cam.camRangeSize);
        AssertRect(new Rect(-4.5f + W, -9.2f + h - 3.3f, 9f - 2 * W, 29f - 2 * h), Cam.camBorderSize);
    }

    /// <summary>
    /// Compares to three decimals, because the sine and the screen ratio leave rounding errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    [Fact]
    public void The_map_follows_the_finger_and_the_last_step_limited_glides_on_after_the_release()
    {
        // 25 pixels down a frame: 25 × 0.01414 × (5.5 / 4.8) = 0.405 a step along z, the glide limited to 0.4
        DragBy(Empty, new Vector2(0, -100));
        Assert.Equal(4 * 0.40505f + 0.4f, Target.localPosition.Z, 3);
        Assert.Equal(0f, Target.localPosition.X, 4);
        Assert.True(Cam.enableInertia);
        // The release frame moves the target by the full 0.4 and only then takes off the damping
        // of 0.025. The next frame therefore adds 0.375, or 0.775 in all.
        Assert.Equal(0.375f, Cam.inertiaVector.Z, 4);
        Host.Frame();
        Assert.Equal(4 * 0.40505f + 0.775f, Target.localPosition.Z, 3);
    }

    [Fact]
    public void A_drag_stops_at_the_hard_border()
    {
        // Eight steps of 50 pixels would carry the target about 6.5 units, far past the border at
        // about 1.41.
        DragBy(Empty, new Vector2(-400, 0), 8);
        // the last drag step put the target on the border; the release frame's glide then went on with the spring pulling
        var border = Cam.camBorderSize.x + Cam.camBorderSize.width;
        var soft = Cam.camRangeSize.x + Cam.camRangeSize.width;
        // The spring takes 0.15 of the overshoot as it was before the glide was added: 1.406 + 0.4
        // - 0.15 × 0.9 = 1.671. Only the drag is held at the border, so the glide can briefly pass
        // it.
        Assert.Equal(border + 0.4f + 0.15f * (soft - border), Target.localPosition.X, 3);
    }

    /// <summary>
    /// Damping takes 0.025 towards zero from either sign. A component smaller than that becomes
    /// exactly 0 instead of changing direction.
    /// </summary>
    [Theory]
    // glide component, after one frame
    [InlineData(0.1f, 0.075f)]
    [InlineData(-0.1f, -0.075f)]
    [InlineData(0.01f, 0f)]
    [InlineData(-0.01f, 0f)]
    public void Each_glide_component_loses_the_damping_each_frame_and_stops_at_zero(float v, float after)
    {
        Cam.inertiaVector = new Vector3(v, 0.2f, v);
        Cam.StepGlide();
        // Height is left out of the damping, so y keeps its 0.2, while the target moves by the
        // whole undamped vector.
        Assert.Equal(new Vector3(after, 0.2f, after), Cam.inertiaVector);
        Assert.Equal(new Vector3(v, 0.2f, v), Target.localPosition);
    }

    [Fact]
    public void Outside_the_soft_range_the_spring_pulls_back_part_of_the_overshoot_each_frame_until_all_is_still()
    {
        var far = Cam.camRangeSize.y + Cam.camRangeSize.height;
        Target.localPosition = new Vector3(0, 0, far + 1);
        Cam.inertiaVector = new Vector3(0.1f, 0, 0.3f);
        Cam.enableInertia = true;
        Cam.StepGlide();
        // The target starts 1 unit outside, so the spring takes 0.15. Measured after the glide's
        // 0.3 it would have taken 0.195.
        Assert.Equal(new Vector3(0.1f, 0, far + 1 + 0.3f - 0.15f), Target.localPosition);
        // The glide must switch itself off; the limit of 500 keeps the test from hanging if it
        // does not.
        var frames = 1;
        while (Cam.enableInertia && frames++ < 500) Cam.StepGlide();
        Assert.False(Cam.enableInertia);
        Assert.Equal(far, Target.localPosition.Z, 3);
        Assert.Equal(0.25f, Target.localPosition.X, 4);   // 0.1 + 0.075 + 0.05 + 0.025, inside the range
        Assert.Equal(Vector3.Zero, Cam.inertiaVector);
    }

    [Fact]
    public void A_touch_start_on_nothing_leaves_the_glide_and_one_on_an_object_stops_it()
    {
        Cam.inertiaVector = new Vector3(0, 0, 0.3f);
        Cam.enableInertia = true;
        // Empty screen is hit first: the glide runs on and moves the target by its full 0.3 in
        // that frame.
        Host.PointerDown(Empty);
        Host.Frame();
        Assert.True(Cam.enableInertia);
        Assert.Equal(0.3f, Target.localPosition.Z, 4);
        Host.PointerUp(Empty);
        Host.Frame();

        Target.localPosition = Vector3.Zero;
        Cam.inertiaVector = new Vector3(0, 0, 0.3f);
        Cam.enableInertia = true;
        // Centre lies over an object, so the same glide is cancelled before it can move the target
        // at all.
        Host.PointerDown(Centre);
        Host.Frame();
        Assert.False(Cam.enableInertia);
        Assert.Equal(Vector3.Zero, Cam.inertiaVector);
        Assert.Equal(Vector3.Zero, Target.localPosition);
        Assert.Equal(new[] { "down" }, Reached);
    }

    [Fact]
    public void A_drag_with_two_fingers_pinches_and_does_not_pan()
    {
        DragBy(new Vector2(370, 480), new Vector2(100, 0), 4, secondFinger: true);
        Assert.Equal(Vector3.Zero, Target.localPosition);
        // At 0.01 of size per pixel, a change of 2 means 200 pixels of pinch, twice the 100 that
        // the one finger moved.
        Assert.Equal(5.5f - 2f, Cam.OrthographicSize, 3);

        // a drag step that arrives while two fingers touch does not move the map either
        Host.SecondFinger(true);
        Host.PointerDown(Empty);
        Host.Frame();
        Assert.Equal(2, TouchGestures.touchCount);
        // Calls the handlers directly, so that the refusal to pan is shown to lie in the camera
        // and not only in the gesture recognition.
        Cam.On_DragStart(new Gesture { position = Empty });
        Cam.On_Drag(new Gesture { deltaPosition = new Vector2(0, -50), touchCount = 2 });
        Assert.Equal(Vector3.Zero, Target.localPosition);
    }

    [Fact]
    public void Touches_on_an_object_reach_the_event_triggers_on_it_and_its_parents_and_announce_it()
    {
        var events = Listen();
        DragBy(Centre, new Vector2(0, -60), 3);
        // A touch that became a drag ends with "up" but without "click"; the click is announced
        // only for the still touch below.
        Assert.Equal(new[] { "down", "begin drag", "up" }, Reached);
        Assert.Equal(new[] { "start Look", "drag start Look", "drag end Look", "up Look" }, events);

        events.Clear();
        Reached.Clear();
        // The drag moved the map and left a glide. Both are undone so that the object lies under
        // Centre again for the next touch.
        Target.localPosition = Vector3.Zero;
        Cam.StopGlide();
        Host.PointerDown(Centre);
        Host.Frame();
        Host.PointerUp(Centre);
        Host.Frame();
        Assert.Equal(new[] { "down", "up" }, Reached);
        Assert.Equal(new[] { "start Look", "up Look", "click Look" }, events);

        events.Clear();
        Host.PointerDown(Empty);
        Host.Frame();
        Host.PointerUp(Empty);
        Host.Frame();
        // A touch on nothing is still announced, with a null object that Listen logs as "none".
        Assert.Equal(new[] { "start none", "up none", "click none" }, events);
    }

    [Fact]
    public void With_control_off_no_touch_is_announced_none_reaches_an_object_and_nothing_moves()
    {
        var events = Listen();
        // canControl shuts out drags, taps and the wheel, but not the setters, as the last
        // assertions show.
        Cam.canControl = false;
        DragBy(Centre, new Vector2(0, -100));
        Host.PointerDown(Centre);
        Host.Frame();
        Host.PointerUp(Centre);
        Host.Frame();
        Host.Wheel(3);
        Host.Seconds(0.5f);
        Assert.Empty(events);
        Assert.Empty(Reached);
        Assert.Equal(Vector3.Zero, Target.localPosition);
        Assert.Equal(5.5f, Cam.OrthographicSize, 4);

        // code still moves and zooms it
        Cam.SetTargetLocal(new Vector3(1, 0, 1), 0);
        Cam.SetOrthographicSize(4, 0);
        Assert.Equal(new Vector3(1, 0, 1), Cam.targetLocalPos);
        Assert.Equal(4f, Cam.OrthographicSize, 4);
    }

    [Fact]
    public void A_disabled_camera_hears_no_gestures_and_its_camera_is_off()
    {
        // Setting enabled on the component also switches the Camera it drives, in both directions.
        Cam.enabled = false;
        Assert.False(Cam.camera!.enabled);
        DragBy(Empty, new Vector2(0, -100));
        Assert.Equal(Vector3.Zero, Target.localPosition);
        Cam.enabled = true;
        Assert.True(Cam.camera.enabled);
        DragBy(Empty, new Vector2(0, -100));
        Assert.NotEqual(Vector3.Zero, Target.localPosition);
    }

    private List<string> Listen()
    {
        // The five listeners write to one list, so the tests check the order across events as well
        // as their number.
        var log = new List<string>();
        string N(GameObject? go) => go == null ? "none" : go.name;
        Cam.onTouchStart.AddListener((go, p) => log.Add("start " + N(go)));
        Cam.onTouchUp.AddListener((go, p) => log.Add("up " + N(go)));
        Cam.onDragStart.AddListener((go, p) => log.Add("drag start " + N(go)));
        Cam.onDragEnd.AddListener((go, p) => log.Add("drag end " + N(go)));
        Cam.onClickObject.AddListener((go, p) => log.Add("click " + N(go)));
        return log;
    }
}
