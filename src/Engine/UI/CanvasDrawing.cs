using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Walks a canvas's tree in hierarchy order (depth first, parents before children) and yields its graphics with the
/// alpha of the canvas groups above them and the clip rect of the masks above them. Used for drawing and for touches.
/// </summary>
internal static class CanvasDrawing
{
    internal struct Entry
    {
        public Graphic graphic;
        public float alpha;
        /// <summary>Clip rect in screen pixels (null: not clipped).</summary>
        public Rect? clip;
        /// <summary>The nearest canvas at or above the graphic (touches are answered by that canvas's raycaster).</summary>
        public Canvas owner;
        /// <summary>Not drawn (the graphic of a mask that hides it) but still touchable.</summary>
        public bool hidden;
    }

    [ThreadStatic] private static List<Entry>? _drawList;

    /// <summary>What a walk is for: everything (default), drawing (clipped-away subtrees left out), or touches at a point.</summary>
    private struct Purpose
    {
        public bool drawing;
        public bool touch;
        public System.Numerics.Vector2 point;
    }

    /// <summary>Collects the graphics drawn with a sorting root (nested canvases that sort on their own are left out).</summary>
    public static void Collect(Canvas sortingRoot, Camera? cam, List<Entry> into)
    {
        into.Clear();
        Walk(sortingRoot.transform, 1f, null, sortingRoot, cam, into, true, default);
    }

    /// <summary>The graphics that can draw: as <see cref="Collect"/>, without what lies below a clip of no area.</summary>
    public static void CollectForDrawing(Canvas sortingRoot, Camera? cam, List<Entry> into)
    {
        into.Clear();
        Walk(sortingRoot.transform, 1f, null, sortingRoot, cam, into, true, new Purpose { drawing = true });
    }

    /// <summary>
    /// The graphics that may take a touch at a screen point: as <see cref="Collect"/>, without the objects (and what lies
    /// below them) whose rect mask or mask turns the point away, since their raycast filters would refuse every one.
    /// </summary>
    public static void CollectForTouch(Canvas sortingRoot, Camera? cam, System.Numerics.Vector2 point, List<Entry> into)
    {
        into.Clear();
        Walk(sortingRoot.transform, 1f, null, sortingRoot, cam, into, true, new Purpose { touch = true, point = point });
    }

    private static void Walk(Transform t, float alpha, Rect? clip, Canvas owner, Camera? cam, List<Entry> into, bool isRoot, in Purpose purpose)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        var childClip = clip;
        var showOwnGraphic = true;
        // first pass: canvases, groups and masks decide what applies to this object and below
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas cv:
                    if (!cv.enabled) { if (!isRoot) return; break; } // a switched-off canvas hides what is below it
                    if (!isRoot && cv.overrideSorting) return; // drawn as its own item
                    owner = cv;
                    break;
                case CanvasGroup g when g.enabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D m when m.enabled:
                    if (purpose.touch && !TouchPasses(m, purpose.point, cam)) return;
                    childClip = Intersect(childClip, m.ScreenClipRect(cam));
                    break;
                case Mask mk when mk.enabled:
                    if (purpose.touch && !TouchPasses(mk, purpose.point, cam)) return;
                    childClip = Intersect(childClip, RectTransformUtility.ScreenRect(mk.rectTransform, cam));
                    if (!mk.showMaskGraphic) showOwnGraphic = false;
                    break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.enabled && !g.IsDestroyed)
                into.Add(new Entry { graphic = g, alpha = alpha, clip = g is MaskableGraphic { maskable: false } ? null : clip, owner = owner, hidden = !showOwnGraphic });
        }
        // below a clip of no area nothing draws (touches still follow their own filters)
        if (purpose.drawing && childClip is { } cc && (cc.width <= 0 || cc.height <= 0)) return;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], alpha, childClip, owner, cam, into, false, purpose);
    }

    private static bool TouchPasses(ICanvasRaycastFilter filter, System.Numerics.Vector2 point, Camera? cam)
    {
        try { return filter.IsRaycastLocationValid(point, cam); }
        catch (Exception) { return true; } // the graphic's own climb reports it
    }

    private static Rect? Intersect(Rect? a, Rect b) => a is { } r ? Rect.Intersect(r, b) : b;

    public static void Draw(Canvas canvas, RenderContext ctx)
    {
        var list = _drawList ??= new List<Entry>(256);
        CollectForDrawing(canvas, ctx.camera, list);
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var g = e.graphic;
            g.depth = i;
            try
            {
                g.OnCanvasUpdate();
                if (g.canvasRenderer.cull || e.hidden) continue;
                RectInt? scissor = null;
                if (e.clip is { } c)
                {
                    if (c.width <= 0 || c.height <= 0) continue;
                    var x0 = (int)MathF.Round(c.xMin); var y0 = (int)MathF.Round(c.yMin);
                    scissor = new RectInt(x0, y0, (int)MathF.Round(c.xMax) - x0, (int)MathF.Round(c.yMax) - y0);
                }
                g.Draw(ctx, e.alpha, scissor);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"drawing {g.GetType().Name} '{g.name}'");
            }
        }
        list.Clear();
    }
}
