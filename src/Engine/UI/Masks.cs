using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Clips everything below it to its rect (a scissor on screen) and takes touches only inside it.</summary>
public sealed class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    /// <summary>Insets of the clip rect: left, bottom, right, top (reference units).</summary>
    public Vector4 padding { get; set; }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !isActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera, padding);

    /// <summary>The clip rect in screen pixels (the box of the padded rect's corners).</summary>
    public Rect ScreenClipRect(Camera? cam)
    {
        var rt = rectTransform;
        var r = rt.rect;
        var p = padding;
        var m = rt.localToWorldMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[4]
        {
            new(r.xMin + p.X, r.yMin + p.Y, 0), new(r.xMin + p.X, r.yMax - p.W, 0),
            new(r.xMax - p.Z, r.yMax - p.W, 0), new(r.xMax - p.Z, r.yMin + p.Y, 0),
        };
        foreach (var c in corners)
        {
            var s = RectTransformUtility.WorldToScreenPoint(cam, Vector3.Transform(c, m));
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}

/// <summary>
/// Masks what lies below it to the rectangle of its rect (the sprite's shape is not used), and takes touches only
/// inside that rectangle. The graphic on the same object is drawn unless <see cref="showMaskGraphic"/> is off.
/// </summary>
public class Mask : UIBehaviour, ICanvasRaycastFilter
{
    public bool showMaskGraphic { get; set; } = true;
    public Graphic? graphic => GetComponent<Graphic>();

    public virtual bool MaskEnabled() => IsActive() && graphic != null;

    public virtual bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return true;
        return RectTransformUtility.RectangleContainsScreenPoint(rectTransform, sp, eventCamera);
    }
}

/// <summary>
/// A graphic covering its rect except for a rectangular hole: it draws a frame around the hole and takes touches
/// only outside it, so touches inside the hole reach what lies below. The hole is given in the graphic's local space,
/// or follows a target rect.
/// </summary>
public class HoleGraphic : MaskableGraphic, ICanvasRaycastFilter
{
    private Rect _hole;
    private RectTransform? _target;
    private Rect _lastTargetHole;

    /// <summary>The hole in local space (zero size: no hole).</summary>
    public Rect hole { get => _hole; set { if (_hole == value) return; _hole = value; SetVerticesDirty(); } }

    /// <summary>When set, the hole follows the bounds of this rect (and its children) in the graphic's local space.</summary>
    public RectTransform? target { get => _target; set { _target = value; RefreshHole(); } }

    /// <summary>When true the graphic takes every touch, the hole included.</summary>
    public bool blocksInsideHole { get; set; }

    public bool HasHole => _hole.width > 0 && _hole.height > 0;

    private void RefreshHole()
    {
        if (_target == null || _target.IsDestroyed) return;
        var b = RectTransformUtility.CalculateRelativeRectTransformBounds(transform, _target);
        var r = Rect.MinMaxRect(b.min.X, b.min.Y, b.max.X, b.max.Y);
        if (r == _lastTargetHole && r == _hole) return;
        _lastTargetHole = r;
        hole = r;
    }

    protected internal override void OnCanvasUpdate() => RefreshHole();

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (!HasHole) { base.OnPopulateMesh(vh); return; }
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var h = Rect.Intersect(_hole, r);
        if (h.width <= 0 || h.height <= 0) { base.OnPopulateMesh(vh); return; }
        Color32 c = color;
        // outer corners 0..3 (top-left, top-right, bottom-right, bottom-left), inner corners 4..7 in the same order
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(h.xMin, h.yMax, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(h.xMax, h.yMax, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(h.xMax, h.yMin, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(h.xMin, h.yMin, 0), c, Vector2.Zero);
        vh.AddTriangle(4, 0, 1); vh.AddTriangle(4, 1, 5);
        vh.AddTriangle(5, 1, 2); vh.AddTriangle(5, 2, 6);
        vh.AddTriangle(6, 2, 3); vh.AddTriangle(6, 3, 7);
        vh.AddTriangle(7, 3, 0); vh.AddTriangle(7, 0, 4);
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        RefreshHole();
        if (blocksInsideHole || !HasHole) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return true;
        return !_hole.ContainsInclusive(local);
    }
}
