/*
 * Checks the geometry the UI and picking rest on: canvas scaling, rect layout from anchors and
 * offsets, camera conversions between screen and world, ray casts, and drawing into a render
 * texture. Expected values are worked out by hand for a 540 x 960 pixel screen with its origin at
 * the bottom left, and for a 720 x 1280 reference canvas at 0.75 pixels per unit. Conversions are
 * mostly tested as round trips, so an error in one direction shows up against the other. Scenes
 * are built from bare game objects or through UIFixture, and most tests read the results without
 * running a frame.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

public class UILayoutTests : EngineTest
{
    /// <summary>
    /// Compares by the length of the difference, so the tolerance covers both axes together. The
    /// unit is that of the caller: 1e-3 is a thousandth of a pixel for screen points and a
    /// thousandth of a unit for rect sizes.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void The_camera_canvas_fills_the_ten_unit_view_and_spans_the_reference_size()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var rt = canvas.rectTransform;
        // 540 / 720 and 960 / 1280 are both 0.75, so the screen has the shape of the reference and
        // the canvas keeps exactly the reference size.
        Assert.Equal(0.75f, canvas.scaleFactor, 4);
        AssertNear(new Vector2(720, 1280), rt.rect.size);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // The view is 10 units high, and 10 * 540 / 960 = 5.625 wide, which gives half extents of
        // 5 and 2.8125. Corners run from bottom left to top left, top right and bottom right.
        AssertNear(new Vector3(-2.8125f, -5, 0), corners[0]);
        AssertNear(new Vector3(-2.8125f, 5, 0), corners[1]);
        AssertNear(new Vector3(2.8125f, 5, 0), corners[2]);
        var cam = canvas.worldCamera!;
        AssertNear(new Vector2(0, 0), RectTransformUtility.WorldToScreenPoint(cam, corners[0]));
        AssertNear(new Vector2(540, 960), RectTransformUtility.WorldToScreenPoint(cam, corners[2]));
    }

    [Fact]
    public void A_point_on_a_rect_converts_screen_to_world_to_local_and_back()
    {
        var (cam, canvas) = UIFixture.CameraCanvas();
        var panel = UIFixture.Box(canvas.transform, "Panel", new Vector2(100, -200), new Vector2(300, 200));
        var child = UIFixture.Box(panel.transform, "Child", Vector2.Zero, new Vector2(100, 50));
        var crt = child.rectTransform;
        // The order matters: anchors and pivot are set first, because anchoredPosition is measured
        // from the anchor to the pivot. Both sit at the top right here, so (-10, -10) is an inset
        // from the panel's corner.
        crt.anchorMin = crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(1, 1);
        crt.anchoredPosition = new Vector2(-10, -10);
        crt.localRotation = MathUtil.Euler(0, 0, 30);
        crt.localScale = new Vector3(1.5f, 1.5f, 1);

        // A fractional pixel away from any centre or edge, so a conversion that rounds or mixes up
        // the axes cannot pass by luck.
        var screen = new Vector2(333.25f, 271.5f);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(crt, screen, cam, out var local));
        var world = crt.TransformPoint(new Vector3(local, 0));
        AssertNear(screen, RectTransformUtility.WorldToScreenPoint(cam, world));
        // The third component is the distance from the camera. The two routes agree only because
        // the canvas plane lies 100 units in front of it.
        var viaCamera = cam.ScreenToWorldPoint(new Vector3(screen, 100));
        AssertNear(world, viaCamera);

        // the child's top-right corner (its pivot) sits 10 units in from the panel's top-right corner
        var corners = new Vector3[4];
        crt.GetWorldCorners(corners);
        var pivotScreen = RectTransformUtility.WorldToScreenPoint(cam, corners[2]);
        // In canvas units from the centre, the panel's corner is (100 + 150, -200 + 100) = (250,
        // -100), and the inset makes it (240, -110). The child's 30 degree turn and 1.5 scale do
        // not enter, since both act around the pivot, which is this very corner.
        AssertNear(UIFixture.Screen(new Vector2(100 + 150 - 10, -200 + 100 - 10)), pivotScreen);
    }

    /// <summary>
    /// The two ratios are width / 720 and height / 1280. For 1440 x 1280 they are 2 and 1: match 0
    /// takes the width's, match 1 the height's, and 0.5 gives the geometric mean, the square root
    /// of 2, rather than the average 1.5. Expand takes the smaller ratio and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 0.75f)]
    [InlineData(720, 1280, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(1440, 1280, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(1440, 1280, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(1440, 1280, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.4142135f)]
    [InlineData(1440, 1280, CanvasScaler.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1440, 1280, CanvasScaler.ScreenMatchMode.Shrink, 0f, 2f)]
    public void The_canvas_scaler_matches_the_reference_resolution(int w, int h, CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        var go = new GameObject("C", typeof(RectTransform));
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void Anchors_pivot_offsets_and_sizes_follow_the_parent_rect()
    {
        var root = new GameObject("Root", typeof(RectTransform)).transform as RectTransform;
        root!.sizeDelta = new Vector2(400, 300);
        var child = new GameObject("Child", typeof(RectTransform)).transform as RectTransform;
        child!.SetParent(root, false);
        // The root spans -200..200 by -150..150, so the anchors mark out -200..200 by -150..0. The
        // offsets move that to -190..170 by -130..-5, a size of 360 x 125 centred on (-10, -67.5).
        child.anchorMin = new Vector2(0, 0);
        child.anchorMax = new Vector2(1, 0.5f);
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -5);
        // A rect is given relative to its own pivot, hence the start at minus half the size; the
        // place in the parent appears only in localPosition.
        Assert.Equal(new Rect(-180, -62.5f, 360, 125), child.rect);
        AssertNear(new Vector3(-10, -67.5f, 0), child.localPosition);

        root.sizeDelta = new Vector2(600, 300); // the stretched child follows
        // The edges are now -300 + 10 = -290 and 300 - 30 = 270. The width grows by the full 200,
        // while the centre stays at -10 because both sides moved equally.
        Assert.Equal(560, child.rect.width, 3);
        AssertNear(new Vector3(-10, -67.5f, 0), child.localPosition);
        AssertNear(new Vector3(-10, -67.5f, 0), child.position);

        // The anchors still span the parent's 600 units, so a width of 100 has to be held as a
        // difference of -500 from that span.
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, child.rect.width, 3);
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 15, 40);
        Assert.Equal(40, child.rect.height, 3);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(150 - 15, corners[1].Y, 3); // top edge 15 below the parent's top

        child.localPosition = new Vector3(5, 6, 7); // setting the local position moves the anchored position
        AssertNear(new Vector3(5, 6, 7), child.localPosition);
    }

    [Fact]
    public void A_plain_transform_swapped_for_a_rect_transform_keeps_its_place()
    {
        var parent = new GameObject("P", typeof(RectTransform));
        ((RectTransform)parent.transform).sizeDelta = new Vector2(100, 100);
        var go = new GameObject("G");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(3, 4, 0);
        var rt = go.AddComponent<RectTransform>();
        // An object has one transform, so adding the rect version must replace the plain one and
        // take over its parent and local position.
        Assert.Same(rt, go.transform);
        AssertNear(new Vector3(3, 4, 0), rt.localPosition);
        Assert.Same(parent.transform, rt.parent);
    }

    [Fact]
    public void A_pitched_orthographic_camera_converts_screen_to_world_and_back()
    {
        var go = new GameObject("MapCamera");
        go.transform.position = new Vector3(2, 10, -8);
        go.transform.eulerAngles = new Vector3(45, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 4;
        var world = new Vector3(3, 0, 1);
        var s = cam.WorldToScreenPoint(world);
        // The screen point keeps its depth in Z; without that the way back could not tell which
        // point along the view direction was meant.
        AssertNear(world, cam.ScreenToWorldPoint(s));
        // the camera's centre ray, pitched down, meets the ground plane straight ahead of it
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(new RayPlane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out var enter));
        // At 45 degrees the ray moves forward as far as it falls: 10 down from Y = 10 takes Z from
        // -8 to 2, with X unchanged.
        AssertNear(new Vector3(2, 0, 2), ray.GetPoint(enter));
        AssertNear(new Vector3(0, -MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), ray.direction);
        // one unit across is pixels / view height
        var a = cam.WorldToScreenPoint(new Vector3(0, 0, 2));
        var b = cam.WorldToScreenPoint(new Vector3(1, 0, 2));
        // An orthographicSize of 4 is half the view height, so 960 pixels cover 8 units, 120
        // pixels each. The pitch turns around X and leaves horizontal distances alone.
        Assert.Equal(960 / 8f, b.X - a.X, 3);
    }

    [Fact]
    public void Ray_casts_from_a_camera_find_boxes_and_spheres_nearest_first()
    {
        var camGo = new GameObject("Cam");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        var near = new GameObject("Near");
        near.transform.position = new Vector3(0, 0, 0);
        near.transform.eulerAngles = new Vector3(0, 45, 0);
        near.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var far = new GameObject("Far");
        far.transform.position = new Vector3(0, 0, 5);
        far.transform.localScale = new Vector3(2, 2, 2);
        far.AddComponent<SphereCollider>().radius = 0.5f;
        // This sphere lies on the ray in front of both others, so any cast that failed to skip its
        // layer would return it first.
        var hidden = new GameObject("Hidden") { layer = 2 }; // "Ignore Raycast"
        hidden.transform.position = new Vector3(0, 0, -5);
        hidden.AddComponent<SphereCollider>();

        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("Near", hit.gameObject.name);
        // Distances count from a point 0.3 ahead of the camera. Turned by 45 degrees, the unit box
        // reaches half its diagonal, about 0.707, towards the camera, which leaves about 8.993.
        Assert.Equal(10 - 0.3f - MathF.Sqrt(0.5f), hit.distance, 3); // rotated box: its corner faces the camera
        var all = Physics.RaycastAll(ray);
        Assert.Equal(new[] { "Near", "Far" }, all.Select(h => h.gameObject.name));
        // The scale of 2 doubles the radius to 1, so the sphere's front is at Z = 4 and the
        // distance is 13.7.
        Assert.Equal(10 - 0.3f + 5 - 1, all[1].distance, 3);
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(500, 900)), out _));
        near.SetActive(false);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal("Far", hit.gameObject.name);
    }

    [Fact]
    public void A_camera_with_a_render_texture_uses_the_texture_size_and_draws_into_it()
    {
        var rec = new RecordingBackend();
        // The recorder must be in place before the frame runs, or the draw calls would not reach
        // it.
        Graphics.Backend = rec;
        var camGo = new GameObject("RTCam");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(256, 128);
        cam.cullingMask = 1;
        Assert.Equal(2f, cam.aspect, 3);
        // Pixel coordinates follow the 256 x 128 texture instead of the screen: the origin lands
        // on its centre, with a depth of 10.
        Assert.Equal(new Vector3(128, 64, 10), cam.WorldToScreenPoint(Vector3.Zero));
        var sr = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sr.sprite = SpriteFactory.White();
        Host.Frame();
        Assert.NotNull(cam.targetTexture.texture);
        Assert.Contains(rec.Calls, c => ReferenceEquals(c.Target, cam.targetTexture.texture));
    }
}
