using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The guide panel's dark mask: a rectangle over its whole rect with a rectangular hole over a target. It draws the
/// frame around the hole as eight triangles and decides which touches it takes: every touch while it has no target
/// or takes all (<see cref="IsRaycast"/>), otherwise only those outside the target's rectangle, so a touch in the
/// hole reaches what lies beneath.
/// </summary>
public class RectMask : MaskableGraphic, ICanvasRaycastFilter
{
    [NotCopied] private RectTransform? _target;
    [NotCopied] private Vector3 _targetMin, _targetMax;
    [NotCopied] private bool _canRefresh = true;
    [NotCopied] private RectTransform? _cacheTrans;

    /// <summary>True: the mask takes every touch, the hole's too.</summary>
    public bool IsRaycast { get; set; } = true;

    /// <summary>The hole's lower-left corner in the mask's own local space (zero with the upper corner: no hole).</summary>
    public Vector3 TargetMin => _targetMin;

    /// <summary>The hole's upper-right corner in the mask's own local space.</summary>
    public Vector3 TargetMax => _targetMax;

    public RectTransform? Target => _target;

    protected override void Awake()
    {
        _cacheTrans = rectTransform;
    }

    /// <summary>Puts the hole over <paramref name="t"/> (none: no hole); the mask is redrawn only when the hole moved.</summary>
    public void SetTarget(RectTransform? t)
    {
        _canRefresh = true;
        _target = t;
        RefreshView();
    }

    private void RefreshView()
    {
        if (!_canRefresh) return;
        _canRefresh = false;
        if (_target == null || _target.gameObject.IsDestroyed)
        {
            _targetMin = Vector3.Zero;
            _targetMax = Vector3.Zero;
            SetAllDirty();
            return;
        }
        var bounds = RectTransformUtility.CalculateRelativeRectTransformBounds(_cacheTrans ?? rectTransform, _target);
        var min = bounds.min;
        var max = bounds.max;
        if (min == _targetMin && max == _targetMax) return;
        _targetMin = min;
        _targetMax = max;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_targetMin == Vector3.Zero && _targetMax == Vector3.Zero)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        var r = rectTransform.rect;
        var p = rectTransform.pivot;
        var w = r.width;
        var h = r.height;
        var v = UIVertex.simpleVert;
        v.color = color;
        void Add(float x, float y)
        {
            v.position = new Vector3(x, y, 0);
            vh.AddVert(v);
        }
        // the outer corners, from the top left clockwise, then the hole's corners the same way
        Add(-p.X * w, (1 - p.Y) * h);
        Add((1 - p.X) * w, (1 - p.Y) * h);
        Add((1 - p.X) * w, -p.Y * h);
        Add(-p.X * w, -p.Y * h);
        Add(_targetMin.X, _targetMax.Y);
        Add(_targetMax.X, _targetMax.Y);
        Add(_targetMax.X, _targetMin.Y);
        Add(_targetMin.X, _targetMin.Y);
        vh.AddTriangle(4, 0, 1);
        vh.AddTriangle(4, 1, 5);
        vh.AddTriangle(5, 1, 2);
        vh.AddTriangle(5, 2, 6);
        vh.AddTriangle(6, 2, 3);
        vh.AddTriangle(6, 3, 7);
        vh.AddTriangle(7, 3, 0);
        vh.AddTriangle(7, 0, 4);
    }

    /// <summary>The mask takes the touch unless it lets touches through and the point lies in its target's rectangle.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (_target == null || _target.gameObject.IsDestroyed || IsRaycast) return true;
        return !RectTransformUtility.RectangleContainsScreenPoint(_target, screenPoint, eventCamera);
    }
}
