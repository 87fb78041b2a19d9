using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Drives the UI the way a player would, for tests and scripted runs: screen points of nodes, and clicks and drags
/// injected as pointer input over frames, so they pass through the real event system.
/// </summary>
public static class UIAutomation
{
    /// <summary>One frame of injected pointer input.</summary>
    public readonly record struct PointerStep(Vector2 position, bool down);

    /// <summary>The screen point of a node: the centre of its rect seen through its canvas's camera; for other objects, their position seen by the main camera.</summary>
    public static Vector2 ScreenPoint(GameObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.transform is RectTransform rt)
        {
            var cam = node.GetComponentInParent<Canvas>(true)?.EventCamera;
            var r = rt.rect;
            var world = rt.TransformPoint(new Vector3(r.center, 0));
            return RectTransformUtility.WorldToScreenPoint(cam, world);
        }
        var c = Camera.main;
        var p = node.transform.position;
        if (node.GetComponent<Collider>() is { } col) p = col.bounds.center;
        if (c == null) return new Vector2(p.X, p.Y);
        var s = c.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Whether a player could see the node: active, under an enabled canvas (for UI nodes), with a group and own alpha
    /// above 0, not clipped away by a mask, and overlapping the screen.
    /// </summary>
    public static bool IsVisible(GameObject? node)
    {
        if (node == null || node.IsDestroyed || !node.activeInHierarchy) return false;
        if (node.transform is not RectTransform rt)
        {
            var cam = Camera.main;
            if (cam == null) return true;
            var s = cam.WorldToViewportPoint(node.transform.position);
            return s.Z >= 0 && s.X is >= 0 and <= 1 && s.Y is >= 0 and <= 1;
        }
        Canvas? canvas = null;
        var alpha = 1f;
        var ignoreGroups = false;
        Rect? clip = null;
        for (Transform? t = rt; t != null; t = t.parent)
        {
            foreach (var comp in t.gameObject.Components)
            {
                switch (comp)
                {
                    case Canvas cv:
                        if (!cv.enabled) return false;
                        canvas = cv;
                        break;
                    case CanvasGroup { enabled: true } g when !ignoreGroups:
                        alpha *= g.alpha;
                        if (g.ignoreParentGroups) ignoreGroups = true;
                        break;
                }
            }
        }
        if (canvas == null || alpha <= 0) return false;
        var graphic = node.GetComponent<Graphic>();
        if (graphic != null && graphic.enabled && graphic.color.a * graphic.canvasRenderer.GetAlpha() <= 0 && node.transform.childCount == 0) return false;
        var camera = canvas.EventCamera;
        for (var t = rt.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask2D>() is { enabled: true } m)
            {
                var mr = m.ScreenClipRect(camera);
                clip = clip is { } c ? Rect.Intersect(c, mr) : mr;
            }
        }
        var sr = RectTransformUtility.ScreenRect(rt, camera);
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        if (!sr.Overlaps(screen) && !(sr.width == 0 && sr.height == 0 && screen.ContainsInclusive(sr.position))) return false;
        if (clip is { } cl && !(cl.Overlaps(sr) || (sr.width == 0 && sr.height == 0 && cl.ContainsInclusive(sr.position)))) return false;
        return true;
    }

    /// <summary>The topmost object under a screen point, as the event system sees it.</summary>
    public static GameObject? TopmostAt(Vector2 screenPoint)
    {
        var es = RequireEventSystem();
        var hits = es.RaycastAll(screenPoint);
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    /// <summary>The frames of a tap: hover, press, release.</summary>
    public static IEnumerable<PointerStep> ClickSteps(Vector2 p)
    {
        yield return new PointerStep(p, false);
        yield return new PointerStep(p, true);
        yield return new PointerStep(p, false);
    }

    /// <summary>The frames of a drag through the points: hover on the first, press, one move per point, release on the last.</summary>
    public static IEnumerable<PointerStep> DragSteps(IReadOnlyList<Vector2> points, int framesPerSegment = 1)
    {
        if (points.Count == 0) yield break;
        yield return new PointerStep(points[0], false);
        yield return new PointerStep(points[0], true);
        for (var i = 1; i < points.Count; i++)
        {
            var n = Math.Max(1, framesPerSegment);
            for (var k = 1; k <= n; k++) yield return new PointerStep(Vector2.Lerp(points[i - 1], points[i], k / (float)n), true);
        }
        yield return new PointerStep(points[^1], false);
    }

    /// <summary>Feeds pointer steps to a headless host, one frame each.</summary>
    public static void Run(HeadlessHost host, IEnumerable<PointerStep> steps)
    {
        var down = false;
        foreach (var s in steps)
        {
            if (s.down) host.PointerDown(s.position);
            else if (down) host.PointerUp(s.position);
            else host.PointerMove(s.position);
            down = s.down;
            host.Frame();
        }
    }

    /// <summary>Taps the centre of a node through the event system. True when the node (or the object above it that handles clicks) received the click.</summary>
    public static bool Click(HeadlessHost host, GameObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var es = RequireEventSystem();
        var expected = ExecuteEvents.GetEventHandler<IPointerClickHandler>(node);
        var before = es.clickCount;
        Run(host, ClickSteps(ScreenPoint(node)));
        return expected != null && es.clickCount > before && ReferenceEquals(es.lastClicked, expected);
    }

    /// <summary>Taps a screen point; returns the object that received the click, if any.</summary>
    public static GameObject? Click(HeadlessHost host, Vector2 screenPoint)
    {
        var es = RequireEventSystem();
        var before = es.clickCount;
        Run(host, ClickSteps(screenPoint));
        return es.clickCount > before ? es.lastClicked : null;
    }

    /// <summary>Presses on the first point, moves through the others (one frame per segment step) and releases on the last.</summary>
    public static void Drag(HeadlessHost host, IReadOnlyList<Vector2> points, int framesPerSegment = 1)
    {
        RequireEventSystem();
        Run(host, DragSteps(points, framesPerSegment));
    }

    /// <summary>Drags through the screen points of the given nodes.</summary>
    public static void Drag(HeadlessHost host, params GameObject[] nodes) => Drag(host, nodes.Select(ScreenPoint).ToList());

    private static EventSystem RequireEventSystem()
    {
        var es = EventSystem.current;
        if (es != null) return es;
        EngineLog.Warning("no event system in the scene; automation adds one");
        var go = new GameObject("EventSystem");
        return go.AddComponent<EventSystem>();
    }
}
