using System.Numerics;
using Engine.Events;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// A scroll view: a content rect moved inside a viewport by dragging and the wheel. Beyond its edges the content
/// either springs back (elastic), stops (clamped) or goes on (unrestricted); released, it glides on with a speed
/// that decays by the deceleration rate each second. Positions are also read and set normalised: 0 is the left
/// (or bottom) end, 1 the right (or top) end.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public sealed class ScrollRectEvent : EngineEvent<Vector2> { }

    /// <summary>A box in the viewport's local space.</summary>
    private struct Box : IEquatable<Box>
    {
        public Vector2 min, max;
        public Box(Vector2 min, Vector2 max) { this.min = min; this.max = max; }
        public Vector2 size => max - min;
        public bool Equals(Box o) => min == o.min && max == o.max;
        public override bool Equals(object? obj) => obj is Box b && Equals(b);
        public override int GetHashCode() => HashCode.Combine(min, max);
    }

    private RectTransform? _content;
    private RectTransform? _viewport;
    private bool _horizontal = true, _vertical = true;
    private MovementType _movementType = MovementType.Elastic;
    private float _elasticity = 0.1f;
    private bool _inertia = true;
    private float _decelerationRate = 0.135f;
    private float _scrollSensitivity = 30f;

    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private Vector2 _pointerStartLocalCursor;
    [NonSerialized] private Vector2 _contentStartPosition;
    [NonSerialized] private Box _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    [NonSerialized] private Vector2 _prevPosition;
    [NonSerialized] private bool _hasPrev;

    public ScrollRectEvent onValueChanged { get; set; } = new();

    /// <summary>The rect that scrolls (normally a child of the viewport).</summary>
    public RectTransform? content { get => _content; set => _content = value; }

    /// <summary>The visible area (the scroll view's own rect when not set).</summary>
    public RectTransform? viewport { get => _viewport; set => _viewport = value; }

    public bool horizontal { get => _horizontal; set => _horizontal = value; }
    public bool vertical { get => _vertical; set => _vertical = value; }
    public MovementType movementType { get => _movementType; set => _movementType = value; }

    /// <summary>Seconds the elastic spring takes to pull the content back (roughly).</summary>
    public float elasticity { get => _elasticity; set => _elasticity = MathF.Max(0, value); }

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool inertia { get => _inertia; set => _inertia = value; }

    /// <summary>Share of the gliding speed left after one second (0 stops at once, 1 never slows down).</summary>
    public float decelerationRate { get => _decelerationRate; set => _decelerationRate = Math.Clamp(value, 0, 1); }

    /// <summary>Reference units moved per wheel notch.</summary>
    public float scrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }

    /// <summary>The content's speed in reference units per second.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>Whether a drag is under way.</summary>
    public bool dragging => _dragging;

    protected RectTransform viewRect => _viewport != null && !_viewport.IsDestroyed ? _viewport : rectTransform;

    /// <summary>Stops the glide (and the elastic pull) at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected override void OnEnable()
    {
        _hasPrev = false;
        _dragging = false;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---------------------------------------------------------------- pointer

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || _content == null) return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStartLocalCursor)) return;
        _contentStartPosition = _content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || _content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + ViewToContentParent(local - _pointerStartLocalCursor);
        var offset = CalculateOffset(position - _content.anchoredPosition);
        if (_movementType == MovementType.Elastic)
        {
            if (offset.X != 0) offset.X -= RubberDelta(offset.X, _viewBounds.size.X);
            if (offset.Y != 0) offset.Y -= RubberDelta(offset.Y, _viewBounds.size.Y);
        }
        position += ViewToContentParent(offset);
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || _content == null) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var delta = data.scrollDelta;
        // the wheel turned away from the player shows what lies above
        delta.Y = -delta.Y;
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (_dragging) return;
        var position = _content.anchoredPosition + ViewToContentParent(delta * _scrollSensitivity);
        if (_movementType != MovementType.Unrestricted) position += ViewToContentParent(CalculateOffset(position - _content.anchoredPosition));
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---------------------------------------------------------------- per frame

    protected override void LateUpdate()
    {
        if (_content == null || _content.IsDestroyed) return;
        // a view scaled to nothing (a panel growing in from zero) has no bounds to keep the content in
        var scale = viewRect.lossyScale;
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (_movementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + (axis == 0 ? ViewToContentParent(new Vector2(off, 0)).X : ViewToContentParent(new Vector2(0, off)).Y), ref v, _elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (_inertia)
                {
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (_movementType == MovementType.Clamped) position += ViewToContentParent(CalculateOffset(position - _content.anchoredPosition));
            SetContentAnchoredPosition(position);
        }
        if (_dragging && _inertia && dt > 0)
        {
            var newVelocity = (_content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (!_hasPrev || !_viewBounds.Equals(_prevViewBounds) || !_contentBounds.Equals(_prevContentBounds) || _content.anchoredPosition != _prevPosition)
        {
            var first = !_hasPrev;
            UpdatePrevData();
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
    }

    private void UpdatePrevData()
    {
        if (_content == null) return;
        _prevPosition = _content.anchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    /// <summary>A critically damped spring from the current value towards the target over about smoothTime seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        // never overshoot the target
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    /// <summary>How far a drag past the edge shows: less and less the further it goes, never more than the view size.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return overStretching;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    // ---------------------------------------------------------------- positions

    protected void EnsureLayoutHasRebuilt() => LayoutRebuilder.RebuildDirtyLayoutsOncePerFrame();

    /// <summary>Moves the content (only along the axes that scroll).</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content == null) return;
        var cur = _content.anchoredPosition;
        if (!_horizontal) position.X = cur.X;
        if (!_vertical) position.Y = cur.Y;
        if (position == cur) return;
        _content.anchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>Converts a move in the viewport's local space into the content parent's space.</summary>
    private Vector2 ViewToContentParent(Vector2 delta)
    {
        var parent = _content?.parent;
        if (parent == null || ReferenceEquals(parent, viewRect)) return delta;
        var world = viewRect.TransformVector(new Vector3(delta, 0));
        var local = parent.InverseTransformVector(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Recomputes the view and content boxes in the viewport's space (content smaller than the view counts as view-sized).</summary>
    protected void UpdateBounds()
    {
        var vr = viewRect;
        var r = vr.rect;
        _viewBounds = new Box(r.min, r.max);
        if (_content == null || _content.IsDestroyed) { _contentBounds = default; return; }
        var toView = _content.localToWorldMatrix * vr.worldToLocalMatrix;
        var cr = _content.rect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[4]
        {
            new(cr.xMin, cr.yMin, 0), new(cr.xMin, cr.yMax, 0), new(cr.xMax, cr.yMax, 0), new(cr.xMax, cr.yMin, 0),
        };
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // a content smaller than the view is treated as view-sized, grown around its pivot
        var size = max - min;
        var centre = (min + max) / 2;
        var excess = _viewBounds.size - size;
        var pivot = _content.pivot;
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.size.X; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.size.Y; }
        _contentBounds = new Box(centre - size / 2, centre + size / 2);
    }

    /// <summary>The move that would bring the content (shifted by delta) back inside the view; zero when unrestricted.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min + delta;
        var max = _contentBounds.max + delta;
        if (_horizontal)
        {
            if (min.X > _viewBounds.min.X) offset.X = _viewBounds.min.X - min.X;
            else if (max.X < _viewBounds.max.X) offset.X = _viewBounds.max.X - max.X;
        }
        if (_vertical)
        {
            if (max.Y < _viewBounds.max.Y) offset.Y = _viewBounds.max.Y - max.Y;
            else if (min.Y > _viewBounds.min.Y) offset.Y = _viewBounds.min.Y - min.Y;
        }
        if (MathF.Abs(offset.X) < 1e-4f) offset.X = 0;
        if (MathF.Abs(offset.Y) < 1e-4f) offset.Y = 0;
        return offset;
    }

    /// <summary>Both normalised positions (x: 0 left, 1 right; y: 0 bottom, 1 top).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var cMin = axis == 0 ? _contentBounds.min.X : _contentBounds.min.Y;
        var vMin = axis == 0 ? _viewBounds.min.X : _viewBounds.min.Y;
        var cSize = axis == 0 ? _contentBounds.size.X : _contentBounds.size.Y;
        var vSize = axis == 0 ? _viewBounds.size.X : _viewBounds.size.Y;
        if (cSize - vSize <= 1e-3f) return vMin > cMin + 1e-3f ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    /// <summary>Puts the content at a normalised position on one axis (0 = x, 1 = y), stopping its motion on that axis.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (_content == null || !float.IsFinite(value)) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var cMin = axis == 0 ? _contentBounds.min.X : _contentBounds.min.Y;
        var vMin = axis == 0 ? _viewBounds.min.X : _viewBounds.min.Y;
        var hidden = (axis == 0 ? _contentBounds.size.X : _contentBounds.size.Y) - (axis == 0 ? _viewBounds.size.X : _viewBounds.size.Y);
        var wantedMin = vMin - value * hidden;
        var move = wantedMin - cMin;
        if (MathF.Abs(move) > 1e-3f)
        {
            var d = ViewToContentParent(axis == 0 ? new Vector2(move, 0) : new Vector2(0, move));
            _content.anchoredPosition += d;
        }
        if (axis == 0) _velocity.X = 0; else _velocity.Y = 0;
        UpdateBounds();
    }

    /// <summary>Size of the content beyond the view on each axis (0 when it fits).</summary>
    public Vector2 hiddenSize
    {
        get
        {
            UpdateBounds();
            return Vector2.Max(Vector2.Zero, _contentBounds.size - _viewBounds.size);
        }
    }

    /// <summary>Size of the view in its own space.</summary>
    public Vector2 viewSize => viewRect.rect.size;
}
