using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// A transform laid out as a rectangle in its parent's rectangle: anchors (normalised corners in the parent),
/// a pivot (normalised point of its own rect), the pivot's position relative to the anchors, and the size beyond
/// the anchors. The local position follows from these and the parent's rect.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    // Bumped on any change that can move or resize a rect (sizes, anchors, pivots, parents); rects are cached per value.
    private static int _layoutEpoch = 1;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private float _z;
    private Rect _rect;
    private int _rectEpoch;

    internal static int LayoutEpoch => _layoutEpoch;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; LayoutChanged(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; LayoutChanged(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; LayoutChanged(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; LayoutChanged(); } }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition == value) return; _anchoredPosition = value; MarkDirty(); }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set { _anchoredPosition = new Vector2(value.X, value.Y); _z = value.Z; MarkDirty(); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - offsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            LayoutChanged();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - offsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            LayoutChanged();
        }
    }

    private RectTransform? ParentRect => parent as RectTransform;

    /// <summary>The rect in local space: its pivot is at the origin.</summary>
    public Rect rect
    {
        get
        {
            if (_rectEpoch != _layoutEpoch)
            {
                var ps = ParentRect?.rect.size ?? Vector2.Zero;
                var size = ps * (_anchorMax - _anchorMin) + _sizeDelta;
                _rect = new Rect(-_pivot * size, size);
                _rectEpoch = _layoutEpoch;
            }
            return _rect;
        }
    }

    /// <summary>Where the pivot sits in the parent's local space, given the anchors and the parent's rect.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            var p = ParentRect;
            if (p == null) return Vector2.Zero;
            var pr = p.rect;
            var anchorPoint = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            return pr.position + anchorPoint * pr.size;
        }
    }

    public override Vector3 localPosition
    {
        get => new(AnchorReference + _anchoredPosition, _z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _z = value.Z;
            MarkDirty();
        }
    }

    /// <summary>Signals that rects may have changed: every cached rect is recomputed and matrices below are refreshed.</summary>
    private void LayoutChanged()
    {
        _layoutEpoch++;
        MarkDirty();
    }

    /// <summary>Forces cached rects to be recomputed (after changes made without the setters).</summary>
    public void ForceUpdateRectTransforms() => LayoutChanged();

    protected override void OnParentChanged(Transform? oldParent)
    {
        _layoutEpoch++;
        MarkDirty();
    }

    protected internal override void CopyFrom(Transform other)
    {
        var oldLocal = other.localPosition;
        base.CopyFrom(other);
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin; _anchorMax = r._anchorMax; _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta; _pivot = r._pivot; _z = r._z;
        }
        else
        {
            // a plain transform keeps where it was
            _layoutEpoch++;
            localPosition = oldLocal;
        }
        LayoutChanged();
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("corners needs 4 elements");
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Sets the size along an axis, keeping the anchors (the pivot stays in place).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentRect?.rect.size ?? Vector2.Zero;
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors the rect to one edge of the parent, at an inset from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchorValue = end ? 1f : 0f;
        var amin = _anchorMin; var amax = _anchorMax; var ap = _anchoredPosition; var sd = _sizeDelta;
        if (axis == 0) { amin.X = anchorValue; amax.X = anchorValue; sd.X = size; ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X; }
        else { amin.Y = anchorValue; amax.Y = anchorValue; sd.Y = size; ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y; }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        LayoutChanged();
    }

    /// <summary>Stretches the rect over its parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        LayoutChanged();
    }
}

/// <summary>Conversions between screen points, world points and points local to a rect, through a camera (none for overlays).</summary>
public static class RectTransformUtility
{
    /// <summary>The ray through a screen point: the camera's, or straight into the screen for overlays (no camera).</summary>
    public static Ray ScreenPointToRay(Camera? cam, Vector2 screenPos) =>
        cam != null ? cam.ScreenPointToRay(new Vector3(screenPos, 0)) : new Ray(new Vector3(screenPos, -100f), Vector3.UnitZ);

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the ray through the screen point meets the rect's plane, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        var ray = ScreenPointToRay(cam, screenPoint);
        var normal = Vector3.Transform(-Vector3.UnitZ, rect.rotation);
        var plane = new RayPlane(normal, rect.position);
        var vdot = Vector3.Dot(ray.direction, plane.normal);
        if (MathF.Abs(vdot) < 1e-9f) return false;
        var enter = (-Vector3.Dot(ray.origin, plane.normal) - plane.distance) / vdot;
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    /// <summary>The screen point as a point in the rect's local space (the rect's pivot is the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        RectangleContainsScreenPoint(rect, screenPoint, cam, Vector4.Zero);

    /// <summary>Whether the screen point falls in the rect, shrunk by a padding (left, bottom, right, top).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam, Vector4 padding)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        var r = rect.rect;
        return local.X >= r.xMin + padding.X && local.X <= r.xMax - padding.Z && local.Y >= r.yMin + padding.Y && local.Y <= r.yMax - padding.W;
    }

    /// <summary>The box around a child's rect and every rect below it, in the root's local space.</summary>
    public static Bounds CalculateRelativeRectTransformBounds(Transform root, Transform child)
    {
        var rects = child.gameObject.GetComponentsInChildren<RectTransform>(false);
        if (rects.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var toLocal = root.worldToLocalMatrix;
        var corners = new Vector3[4];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in rects)
        {
            r.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                var p = Vector3.Transform(c, toLocal);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public static Bounds CalculateRelativeRectTransformBounds(Transform trans) => CalculateRelativeRectTransformBounds(trans, trans);

    /// <summary>The screen-space box of a rect's four corners.</summary>
    public static Rect ScreenRect(RectTransform rect, Camera? cam)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = WorldToScreenPoint(cam, c);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}
