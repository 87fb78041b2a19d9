/*
 * Checks what lies under a screen point and in which order, across graphics, canvases, canvas
 * groups, masks, filters and physics colliders. Each test builds a small scene through UIFixture,
 * then reads the hit names through HitNames or sends clicks with UIAutomation. Positions are given
 * in canvas units from the centre and turned into pixels by UIFixture.Screen. Creation order is
 * part of each set-up, because a later sibling is drawn, and therefore hit, above an earlier one.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

public class UIRaycastTests : EngineTest
{
    /// <summary>
    /// Stands in for a custom-shaped graphic. Local coordinates count from the pivot, so with a
    /// centred pivot a negative X means the left half; the middle line itself, X = 0, is refused.
    /// </summary>
    private sealed class LeftHalfOnly : Image, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 sp, Camera? cam)
        {
            RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, sp, cam, out var local);
            return local.X < 0;
        }
    }

    /// <summary>
    /// Keeps the event system's order, topmost first, so tests can compare whole lists and catch
    /// both missing hits and wrong order.
    /// </summary>
    private static List<string> HitNames(Vector2 screen) =>
        UIFixture.Events().RaycastAll(screen).Select(h => h.gameObject!.name).ToList();

    [Fact]
    public void Raycast_all_returns_hits_topmost_first_in_drawing_order()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var back = UIFixture.Box(canvas.transform, "Back", Vector2.Zero, new Vector2(400, 400));
        var front = UIFixture.Box(back.transform, "Front", Vector2.Zero, new Vector2(200, 200));
        var later = UIFixture.Box(canvas.transform, "LaterSibling", new Vector2(50, 0), new Vector2(100, 100));
        var ignored = UIFixture.Box(canvas.transform, "NotATarget", Vector2.Zero, new Vector2(500, 500));
        ignored.raycastTarget = false;

        // LaterSibling covers X 0..100, Front -100..100 and Back -200..200, so this point is in
        // all three. A child is drawn over its parent, and a later sibling over the whole earlier
        // branch.
        Assert.Equal(new[] { "LaterSibling", "Front", "Back" }, HitNames(UIFixture.Screen(new Vector2(50, 0))));
        Assert.Equal(new[] { "Front", "Back" }, HitNames(UIFixture.Screen(new Vector2(-60, 0))));
        Assert.Equal(new[] { "Back" }, HitNames(UIFixture.Screen(new Vector2(-150, 150))));
        // Outside Back, which ends at -200, but still inside NotATarget, which reaches -250: an
        // empty list proves that the switched-off target is skipped.
        Assert.Empty(HitNames(UIFixture.Screen(new Vector2(-240, 0))));
        later.gameObject.SetActive(false);
        Assert.Equal("Front", HitNames(UIFixture.Screen(new Vector2(50, 0)))[0]);
    }

    [Fact]
    public void Canvases_are_asked_by_sorting_order_then_overlays_come_first()
    {
        var (cam, low) = UIFixture.CameraCanvas("Low", 0);
        var (_, high) = UIFixture.CameraCanvas("High", 5, cam);
        // The box on the higher canvas is made first, so its place at the front comes from the
        // sorting order and not from the order of creation.
        UIFixture.Box(high.transform, "OnHigh", Vector2.Zero, new Vector2(100, 100));
        UIFixture.Box(low.transform, "OnLow", Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(new[] { "OnHigh", "OnLow" }, HitNames(UIFixture.Screen(Vector2.Zero)));

        var overlayGo = new GameObject("Overlay", typeof(RectTransform));
        var overlay = overlayGo.AddComponent<Canvas>();
        overlayGo.AddComponent<GraphicRaycaster>();
        UISystem.UpdateCanvases();
        var o = UIFixture.Box(overlay.transform, "OnOverlay", Vector2.Zero, new Vector2(40, 40)); // overlay units are pixels
        // The overlay has no sorting order set, yet comes before the canvas with order 5.
        Assert.Equal(new[] { "OnOverlay", "OnHigh", "OnLow" }, HitNames(new Vector2(270, 480)));
        _ = o;
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_lets_the_click_through()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        // The clicks below come before the first HitNames call, so the event system has to be
        // requested here.
        var es = UIFixture.Events();
        var buttonImg = UIFixture.Box(canvas.transform, "Button", Vector2.Zero, new Vector2(200, 100));
        var button = buttonImg.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var cover = UIFixture.Box(canvas.transform, "Cover", Vector2.Zero, new Vector2(600, 600));
        var group = cover.gameObject.AddComponent<CanvasGroup>();

        // Click goes through the pointer path and does not invoke the button directly, so the
        // cover can take it and the count stays at 0.
        UIAutomation.Click(Host, buttonImg.gameObject);
        Assert.Equal(0, clicks);
        Assert.Equal("Cover", HitNames(UIFixture.Screen(Vector2.Zero))[0]);

        group.blocksRaycasts = false;
        Assert.True(UIAutomation.Click(Host, buttonImg.gameObject));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "Button" }, HitNames(UIFixture.Screen(Vector2.Zero)));
        _ = es;
    }

    [Fact]
    public void A_canvas_group_that_ignores_its_parents_blocks_again_below_a_non_blocking_one()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var outer = UIFixture.Box(canvas.transform, "Outer", Vector2.Zero, new Vector2(300, 300));
        outer.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var inner = UIFixture.Box(outer.transform, "Inner", Vector2.Zero, new Vector2(100, 100));
        // Blocking is left at its default here. With parents ignored, that default alone decides
        // and Inner is hit; once parents count again, Outer's false is enough to switch Inner off.
        var g = inner.gameObject.AddComponent<CanvasGroup>();
        g.ignoreParentGroups = true;
        Assert.Equal(new[] { "Inner" }, HitNames(UIFixture.Screen(Vector2.Zero)));
        g.ignoreParentGroups = false;
        Assert.Empty(HitNames(UIFixture.Screen(Vector2.Zero)));
    }

    [Fact]
    public void A_rect_mask_hides_hits_outside_it_and_clips_drawing()
    {
        var rec = new RecordingBackend();
        Graphics.Backend = rec;
        var (_, canvas) = UIFixture.CameraCanvas();
        var maskImg = UIFixture.Box(canvas.transform, "Mask", Vector2.Zero, new Vector2(200, 200), Color.red);
        maskImg.raycastTarget = false;
        maskImg.gameObject.AddComponent<RectMask2D>();
        // Spans Y 0..300, while the mask covers only -100..100. Only the strip from 0 to 100 can
        // be both seen and hit.
        var child = UIFixture.Box(maskImg.transform, "Child", new Vector2(0, 150), new Vector2(100, 300), Color.green);

        Assert.Equal(new[] { "Child" }, HitNames(UIFixture.Screen(new Vector2(0, 50))));
        Assert.Empty(HitNames(UIFixture.Screen(new Vector2(0, 200)))); // inside the child, outside the mask

        Host.Frame();
        // The two colours serve as labels for finding each box's draw call among the recorded
        // ones.
        var green = rec.Calls.Single(c => c.Vertices.Any(v => v.Color.Equals((Color32)Color.green)));
        var red = rec.Calls.First(c => c.Vertices.Any(v => v.Color.Equals((Color32)Color.red)));
        // The mask clips what is below it and not its own image, so only the child's call carries
        // a scissor.
        Assert.Null(red.Scissor);
        Assert.NotNull(green.Scissor);
        var s = green.Scissor!.Value;
        // 200 * 0.75 = 150 pixels, and half of that off the centre (270, 480) gives (195, 405).
        // The rectangle is the mask's own area, not its overlap with the child.
        Assert.Equal((195, 405, 150, 150), (s.x, s.y, s.width, s.height)); // 200 units at 0.75 px per unit around the centre
    }

    [Fact]
    public void A_hole_graphic_passes_touches_inside_its_hole_and_takes_the_rest()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        UIFixture.Events();
        var target = UIFixture.Box(canvas.transform, "Target", new Vector2(100, 0), new Vector2(120, 80));
        var clicks = 0;
        target.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var other = UIFixture.Box(canvas.transform, "Other", new Vector2(-150, 0), new Vector2(120, 80));
        var otherClicks = 0;
        other.gameObject.AddComponent<Button>().onClick.AddListener(() => otherClicks++);
        var holeGo = new GameObject("Hole", typeof(RectTransform));
        // Added after both buttons and stretched over the canvas, so the hole graphic is on top
        // and every click meets it first.
        holeGo.transform.SetParent(canvas.transform, false);
        ((RectTransform)holeGo.transform).Stretch();
        var hole = holeGo.AddComponent<HoleGraphic>();
        hole.target = (RectTransform)target.transform;

        Assert.True(UIAutomation.Click(Host, target.gameObject));
        Assert.Equal(1, clicks);
        // Other covers X -210..-90, away from the hole over Target, so the click ends at the hole
        // graphic and Click reports false.
        Assert.False(UIAutomation.Click(Host, other.gameObject));
        Assert.Equal(0, otherClicks);
        Assert.Equal("Hole", HitNames(UIFixture.Screen(new Vector2(-150, 0)))[0]);
        // just inside the hole's edge still passes through
        Assert.Equal("Target", HitNames(UIFixture.Screen(new Vector2(159, 0)))[0]);

        // The hole is now closed to touches as well, so even the button it frames stays at one
        // click.
        hole.blocksInsideHole = true;
        Assert.False(UIAutomation.Click(Host, target.gameObject));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_hole_graphic_draws_a_frame_around_its_hole()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var holeGo = new GameObject("Hole", typeof(RectTransform));
        holeGo.transform.SetParent(canvas.transform, false);
        ((RectTransform)holeGo.transform).sizeDelta = new Vector2(200, 100);
        var hole = holeGo.AddComponent<HoleGraphic>();
        // Without a hole the mesh is a plain quad; with one, four inner corners join the four
        // outer ones.
        Assert.Equal(4, hole.GetMeshVertices().Count);
        hole.hole = new Rect(-20, -10, 40, 20);
        var verts = hole.GetMeshVertices();
        Assert.Equal(8, verts.Count);
        // The outer ring comes first and the inner one starts at index 4, both from the top left.
        // Index 6 is the inner corner diagonally opposite: the rect from (-20, -10) with size 40 x
        // 20 ends at (20, 10), so its bottom right is (20, -10).
        Assert.Equal(new Vector3(-100, 50, 0), verts[0].position);
        Assert.Equal(new Vector3(-20, 10, 0), verts[4].position);
        Assert.Equal(new Vector3(20, -10, 0), verts[6].position);
    }

    [Fact]
    public void A_raycast_filter_on_a_graphic_decides_per_point()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var go = new GameObject("Half", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(200, 200);
        go.AddComponent<LeftHalfOnly>();
        Assert.Equal(new[] { "Half" }, HitNames(UIFixture.Screen(new Vector2(-50, 0))));
        // Still within the 200 x 200 rect, so only the filter can have refused this point.
        Assert.Empty(HitNames(UIFixture.Screen(new Vector2(50, 0))));
    }

    [Fact]
    public void A_nested_canvas_needs_its_own_raycaster_and_sorts_by_its_own_order()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var panel = UIFixture.Box(canvas.transform, "Panel", Vector2.Zero, new Vector2(300, 300));
        var nested = panel.gameObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 20;
        var later = UIFixture.Box(canvas.transform, "Later", Vector2.Zero, new Vector2(100, 100));
        // Panel now belongs to the nested canvas, and the parent canvas's raycaster no longer
        // reports it.
        Assert.Equal(new[] { "Later" }, HitNames(UIFixture.Screen(Vector2.Zero)));
        var raycaster = panel.gameObject.AddComponent<GraphicRaycaster>();
        // Order 20 lifts Panel above Later, although Later is the later sibling and would
        // otherwise win.
        Assert.Equal(new[] { "Panel", "Later" }, HitNames(UIFixture.Screen(Vector2.Zero)));
        raycaster.enabled = false;
        Assert.Equal(new[] { "Later" }, HitNames(UIFixture.Screen(Vector2.Zero)));
        raycaster.enabled = true;
        // The raycaster is on again at this point, so the missing Panel is due to the canvas
        // alone.
        nested.enabled = false; // a switched-off canvas hides its tree
        Assert.Equal(new[] { "Later" }, HitNames(UIFixture.Screen(Vector2.Zero)));
        _ = later;
    }

    [Fact]
    public void Physics_hits_come_behind_the_ui_of_a_later_camera()
    {
        var mapCamGo = new GameObject("MapCamera") { tag = "MainCamera" };
        mapCamGo.transform.position = new Vector3(0, 0, -10);
        var mapCam = mapCamGo.AddComponent<Camera>();
        mapCam.cullingMask = 1;
        mapCamGo.AddComponent<PhysicsRaycaster>();
        var box = new GameObject("House");
        box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var (_, canvas) = UIFixture.CameraCanvas();
        UIFixture.Box(canvas.transform, "Hud", Vector2.Zero, new Vector2(100, 100));
        // The house's front face is 9 units from its camera, far closer than the canvas is to its
        // own, so plain distance does not decide this order.
        Assert.Equal(new[] { "Hud", "House" }, HitNames(UIFixture.Screen(Vector2.Zero)));
        // 80 units are 60 pixels from the centre: past the Hud's edge at 37.5 pixels, but still
        // over the box.
        Assert.Equal(new[] { "House" }, HitNames(UIFixture.Screen(new Vector2(80, 0))));
    }
}
