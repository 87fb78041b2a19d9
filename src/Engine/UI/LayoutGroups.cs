using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;

namespace Engine.UI;

// ---------------------------------------------------------------- contracts

/// <summary>
/// Something that reports sizes to the layout: minimum, preferred and flexible size per axis (a negative value
/// means "not set"). The calculate calls come before the values are read, children before parents.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Of several elements on one object, the highest priority with a value set decides.</summary>
    int layoutPriority { get; }
}

/// <summary>Sets rect sizes and positions: the horizontal pass runs before the vertical one, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rect.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An object whose layout elements say so is left out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

/// <summary>Insets of a rect: left, right, top, bottom.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}

// ---------------------------------------------------------------- layout element

/// <summary>Overrides the sizes its object reports to a layout group (values below 0 leave them to the object's other elements).</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private int _layoutPriority = 1;

    [NonSerialized] internal int version;

    public bool ignoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float flexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float flexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int layoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        version++;
        SetDirty();
    }

    private void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}

// ---------------------------------------------------------------- queries

/// <summary>Reads the sizes an object reports to the layout, from every enabled layout element on it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, Prop.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, Prop.MinHeight, 0);
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), GetLayoutProperty(rect, Prop.PreferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), GetLayoutProperty(rect, Prop.PreferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, Prop.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, Prop.FlexibleHeight, 0);

    internal enum Prop { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    /// <summary>
    /// The value of a size from the layout elements on the object: the highest priority with a value of 0 or more
    /// decides, the largest value among equal priorities; the default when none sets it. (The size getters above
    /// also count texts and images, which report their preferred sizes with minimum 0 and no flexible size.)
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(property);
        var best = defaultValue;
        var bestPriority = int.MinValue;
        foreach (var c in rect.gameObject.Components)
        {
            if (c.IsDestroyed || c is not ILayoutElement e || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            Consider(e.layoutPriority, property(e), ref best, ref bestPriority);
        }
        return best;
    }

    private static float GetLayoutProperty(RectTransform rect, Prop prop, float defaultValue)
    {
        var best = defaultValue;
        var bestPriority = int.MinValue;
        foreach (var c in rect.gameObject.Components)
        {
            if (c.IsDestroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            switch (c)
            {
                case ILayoutElement e:
                    Consider(e.layoutPriority, Read(e, prop), ref best, ref bestPriority);
                    break;
                case Text t:
                    Consider(0, prop switch
                    {
                        Prop.PreferredWidth => t.preferredWidth,
                        Prop.PreferredHeight => t.preferredHeight,
                        Prop.MinWidth or Prop.MinHeight => 0,
                        _ => -1,
                    }, ref best, ref bestPriority);
                    break;
                case Image img:
                    Consider(0, prop switch
                    {
                        Prop.PreferredWidth => img.preferredWidth,
                        Prop.PreferredHeight => img.preferredHeight,
                        Prop.MinWidth or Prop.MinHeight => 0,
                        _ => -1,
                    }, ref best, ref bestPriority);
                    break;
            }
        }
        return best;
    }

    private static float Read(ILayoutElement e, Prop p) => p switch
    {
        Prop.MinWidth => e.minWidth,
        Prop.PreferredWidth => e.preferredWidth,
        Prop.FlexibleWidth => e.flexibleWidth,
        Prop.MinHeight => e.minHeight,
        Prop.PreferredHeight => e.preferredHeight,
        _ => e.flexibleHeight,
    };

    private static void Consider(int priority, float value, ref float best, ref int bestPriority)
    {
        if (value < 0 || float.IsNaN(value) || priority < bestPriority) return;
        if (priority > bestPriority) { best = value; bestPriority = priority; }
        else if (value > best) best = value;
    }

    /// <summary>Whether the object is left out of its parent's layout group.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        foreach (var c in rect.gameObject.Components)
            if (c is ILayoutIgnorer { ignoreLayout: true } && c is not Behaviour { isActiveAndEnabled: false } && !c.IsDestroyed) return true;
        return false;
    }
}

// ---------------------------------------------------------------- groups

/// <summary>
/// Base of the layout groups: places its active children (those not ignoring layout) inside its rect less the
/// padding, aligned by the child alignment, and reports the size its children need.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    [NonSerialized] private readonly List<RectTransform> _rectChildren = new();
    [NonSerialized] private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    [NonSerialized] internal int version;

    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); } }

    /// <summary>The children placed by the group, as of the last calculation.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    public virtual float minWidth => _totalMin.X;
    public virtual float preferredWidth => _totalPreferred.X;
    public virtual float flexibleWidth => _totalFlexible.X;
    public virtual float minHeight => _totalMin.Y;
    public virtual float preferredHeight => _totalPreferred.Y;
    public virtual float flexibleHeight => _totalFlexible.Y;
    public virtual int layoutPriority => 0;

    /// <summary>Collects the children to place; derived groups then compute their horizontal sizes.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (var t in transform.Children)
        {
            if (t is not RectTransform rt || !t.gameObject.activeInHierarchy || LayoutUtility.IgnoresLayout(rt)) continue;
            _rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        var a = (int)_childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Where content of the given size starts (from the left or the top), given the padding and the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        var surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the left (axis 0) or the top (axis 1), keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxisWithScale(rect, axis, pos, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        if (rect == null) return;
        AnchorTopLeft(rect);
        var size = axis == 0 ? rect.rect.width : rect.rect.height;
        Place(rect, axis, pos, size, scaleFactor);
    }

    /// <summary>Places a child at a distance from the left (axis 0) or the top (axis 1) and gives it a size on that axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        if (rect == null) return;
        AnchorTopLeft(rect);
        var sd = rect.sizeDelta;
        if (axis == 0) sd.X = size; else sd.Y = size;
        rect.sizeDelta = sd;
        Place(rect, axis, pos, size, scaleFactor);
    }

    private static void AnchorTopLeft(RectTransform rect)
    {
        var top = new Vector2(0, 1);
        if (rect.anchorMin != top || rect.anchorMax != top)
        {
            // keep the child's size when its anchors stop stretching it
            var size = rect.rect.size;
            rect.anchorMin = top;
            rect.anchorMax = top;
            rect.sizeDelta = size;
        }
    }

    private static void Place(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        var ap = rect.anchoredPosition;
        if (axis == 0) ap.X = pos + size * rect.pivot.X * scaleFactor;
        else ap.Y = -pos - size * (1f - rect.pivot.Y) * scaleFactor;
        rect.anchoredPosition = ap;
    }

    /// <summary>Asks for the layout this group belongs to to be rebuilt.</summary>
    protected void SetDirty()
    {
        version++;
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable()
    {
        LayoutRebuilder.Register(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.Unregister(this);
        SetDirty();
    }

    protected override void OnDestroy() => LayoutRebuilder.Unregister(this);
}

/// <summary>Base of the row and column groups: children one after another along one axis, with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true, _childForceExpandHeight = true;
    private bool _childControlWidth = true, _childControlHeight = true;
    private bool _childScaleWidth, _childScaleHeight;
    private bool _reverseArrangement;

    public float spacing { get => _spacing; set => Set(ref _spacing, value); }
    /// <summary>Children share the space left over (each counts as flexible).</summary>
    public bool childForceExpandWidth { get => _childForceExpandWidth; set => Set(ref _childForceExpandWidth, value); }
    public bool childForceExpandHeight { get => _childForceExpandHeight; set => Set(ref _childForceExpandHeight, value); }
    /// <summary>The group sets its children's sizes from their layout sizes (otherwise it only places them).</summary>
    public bool childControlWidth { get => _childControlWidth; set => Set(ref _childControlWidth, value); }
    public bool childControlHeight { get => _childControlHeight; set => Set(ref _childControlHeight, value); }
    /// <summary>Children's scales count in their sizes.</summary>
    public bool childScaleWidth { get => _childScaleWidth; set => Set(ref _childScaleWidth, value); }
    public bool childScaleHeight { get => _childScaleHeight; set => Set(ref _childScaleHeight, value); }
    /// <summary>Places the children from the last to the first.</summary>
    public bool reverseArrangement { get => _reverseArrangement; set => Set(ref _reverseArrangement, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;
    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
    private bool Scales(int axis) => axis == 0 ? _childScaleWidth : _childScaleHeight;

    private static float Scale(RectTransform child, int axis) => axis == 0 ? child.localScale.X : child.localScale.Y;

    /// <summary>Sums the children's sizes along the group's axis, or takes the largest across it.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var controlSize = Controls(axis);
        var useScale = Scales(axis);
        var expand = Expands(axis);
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        var across = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, expand, out var min, out var preferred, out var flexible);
            if (useScale)
            {
                var s = Scale(child, axis);
                min *= s; preferred *= s; flexible *= s;
            }
            if (across)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sizes and places the children along one axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        var controlSize = Controls(axis);
        var useScale = Scales(axis);
        var expand = Expands(axis);
        var alignment = GetAlignmentOnAxis(axis);
        var across = isVertical ^ (axis == 1);
        var children = rectChildren;
        var start = _reverseArrangement ? children.Count - 1 : 0;
        var end = _reverseArrangement ? -1 : children.Count;
        var step = _reverseArrangement ? -1 : 1;
        if (across)
        {
            var innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var i = start; i != end; i += step)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, expand, out var min, out var preferred, out var flexible);
                var scale = useScale ? Scale(child, axis) : 1f;
                var required = Math.Clamp(innerSize, min, MathF.Max(min, flexible > 0 ? size : preferred));
                var startOffset = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxisWithScale(child, axis, startOffset, required, scale);
                else
                {
                    var own = axis == 0 ? child.rect.width : child.rect.height;
                    SetChildAlongAxisWithScale(child, axis, startOffset + (required - own) * alignment, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) <= 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var minMaxLerp = 0f;
        var totalMin = GetTotalMinSize(axis);
        var totalPref = GetTotalPreferredSize(axis);
        if (totalMin != totalPref) minMaxLerp = MathUtil.Clamp01((size - totalMin) / (totalPref - totalMin));
        for (var i = start; i != end; i += step)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, expand, out var min, out var preferred, out var flexible);
            var scale = useScale ? Scale(child, axis) : 1f;
            var childSize = MathUtil.LerpUnclamped(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            else
            {
                var own = axis == 0 ? child.rect.width : child.rect.height;
                SetChildAlongAxisWithScale(child, axis, pos + (childSize - own) * alignment, scale);
            }
            pos += childSize * scale + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = axis == 0 ? child.rect.width : child.rect.height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Places its children in a row, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places its children in a column, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// Places its children in a grid of equal cells: filled from a start corner along a start axis, with as many
/// columns (or rows) as fit, or as many as the constraint fixes; the block of cells is aligned by the child alignment.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Corner _startCorner;
    private Axis _startAxis;
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set => Set(ref _startCorner, value); }
    /// <summary>Horizontal fills a row before the next; vertical fills a column before the next.</summary>
    public Axis startAxis { get => _startAxis; set => Set(ref _startAxis, value); }
    public Vector2 cellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => Set(ref _spacing, value); }
    public Constraint constraint { get => _constraint; set => Set(ref _constraint, value); }
    /// <summary>Columns (fixed column count) or rows (fixed row count); at least 1.</summary>
    public int constraintCount { get => _constraintCount; set => Set(ref _constraintCount, Math.Max(1, value)); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = rectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                var width = rectTransform.rect.width;
                var columns = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(n / (float)columns);
                break;
        }
        var h = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    /// <summary>The horizontal pass gives every cell its size.</summary>
    public override void SetLayoutHorizontal()
    {
        var top = new Vector2(0, 1);
        foreach (var child in rectChildren)
        {
            child.anchorMin = top;
            child.anchorMax = top;
            child.sizeDelta = _cellSize;
        }
    }

    /// <summary>The vertical pass places every cell.</summary>
    public override void SetLayoutVertical()
    {
        var n = rectChildren.Count;
        if (n == 0) return;
        var size = rectTransform.rect.size;
        int cellsX, cellsY;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = _constraintCount;
                cellsY = n > cellsX ? n / cellsX + (n % cellsX > 0 ? 1 : 0) : 1;
                break;
            case Constraint.FixedRowCount:
                cellsY = _constraintCount;
                cellsX = n > cellsY ? n / cellsY + (n % cellsY > 0 ? 1 : 0) : 1;
                break;
            default:
                cellsX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                cellsY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
                break;
        }

        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        var required = new Vector2(
            actualX * _cellSize.X + (actualX - 1) * _spacing.X,
            actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var startOffset = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));

        for (var i = 0; i < n; i++)
        {
            int px, py;
            if (_startAxis == Axis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, startOffset.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startOffset.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}

// ---------------------------------------------------------------- rebuilding

/// <summary>
/// Runs the layout. A layout root is the highest object of a chain of layout groups (or a size fitter outside any
/// group); it is rebuilt when what its layout depends on has changed (sizes, children and their active flags,
/// texts, sprites, layout settings), checked before drawing and when a scroll view needs its content's size.
/// A rebuild calculates sizes children first, then sets them parents first: the horizontal pass, then the vertical.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<UIBehaviour> Controllers = new();
    private static readonly HashSet<RectTransform> Forced = new(ReferenceEqualityComparer.Instance);
    private static Dictionary<RectTransform, int> _signatures = new(ReferenceEqualityComparer.Instance);
    private static Dictionary<RectTransform, int> _nextSignatures = new(ReferenceEqualityComparer.Instance);
    private static readonly List<(int depth, RectTransform root)> Roots = new();
    private static readonly HashSet<RectTransform> Seen = new(ReferenceEqualityComparer.Instance);
    private static World? _installedFor;
    private static int _lastLateCheckFrame = -1;
    private static bool _rebuilding;

    static LayoutRebuilder()
    {
        ResetRegistry.Register("LayoutRebuilder", () =>
        {
            Controllers.Clear(); Forced.Clear(); _signatures.Clear(); _nextSignatures.Clear(); Roots.Clear(); Seen.Clear();
            _installedFor = null; _lastLateCheckFrame = -1; _rebuilding = false;
        }, -44);
    }

    /// <summary>Number of layout rebuilds since start (for tests and benchmarks).</summary>
    public static int RebuildCount { get; private set; }

    internal static void Register(UIBehaviour controller)
    {
        EnsureInstalled();
        if (!Controllers.Contains(controller)) Controllers.Add(controller);
    }

    internal static void Unregister(UIBehaviour controller) => Controllers.Remove(controller);

    private static void EnsureInstalled()
    {
        var w = World.Current;
        if (w == null || ReferenceEquals(w, _installedFor)) return;
        _installedFor = w;
        ScenePass.EnsureInstalled();
        ScenePass.BeforeRender -= RebuildDirtyLayouts;
        ScenePass.BeforeRender += RebuildDirtyLayouts;
    }

    /// <summary>Asks for the layout the rect belongs to to be rebuilt at the next check.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null || rect.IsDestroyed) return;
        Forced.Add(FindRoot(rect));
    }

    /// <summary>Calculates and sets the layout of the rect and everything it controls below it, now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot == null || layoutRoot.IsDestroyed) return;
        Rebuild(layoutRoot);
        var root = FindRoot(layoutRoot);
        if (ReferenceEquals(root, layoutRoot)) _signatures[root] = Signature(root);
    }

    /// <summary>Rebuilds the layout roots whose inputs changed (at most once a frame from scroll views' late updates).</summary>
    internal static void RebuildDirtyLayoutsOncePerFrame()
    {
        if (_lastLateCheckFrame == Time.frameCount) return;
        _lastLateCheckFrame = Time.frameCount;
        RebuildDirtyLayouts();
    }

    /// <summary>Rebuilds every layout root whose inputs changed since its last rebuild.</summary>
    public static void RebuildDirtyLayouts()
    {
        if (_rebuilding || Controllers.Count == 0 && Forced.Count == 0) return;
        _rebuilding = true;
        try
        {
            Roots.Clear();
            Seen.Clear();
            for (var i = Controllers.Count - 1; i >= 0; i--)
            {
                var c = Controllers[i];
                if (c.IsDestroyed) { Controllers.RemoveAt(i); continue; }
                if (!c.isActiveAndEnabled || c.transform is not RectTransform rt) continue;
                var root = FindRoot(rt);
                if (Seen.Add(root)) Roots.Add((Depth(root), root));
            }
            // outer layouts first: an inner root may be sized by an outer one
            Roots.Sort((a, b) => a.depth.CompareTo(b.depth));
            _nextSignatures.Clear();
            foreach (var (_, root) in Roots)
            {
                var sig = Signature(root);
                if (Forced.Contains(root) || !_signatures.TryGetValue(root, out var old) || old != sig)
                {
                    Rebuild(root);
                    sig = Signature(root);
                }
                _nextSignatures[root] = sig;
            }
            (_signatures, _nextSignatures) = (_nextSignatures, _signatures);
            Forced.Clear();
            Roots.Clear();
        }
        finally { _rebuilding = false; }
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    /// <summary>The highest rect of the chain of enabled layout groups above (and including) the rect.</summary>
    private static RectTransform FindRoot(RectTransform rect)
    {
        var root = rect;
        while (root.parent is RectTransform p && HasEnabledGroup(p)) root = p;
        return root;
    }

    private static bool HasEnabledGroup(Transform t)
    {
        foreach (var c in t.gameObject.Components)
            if (c is ILayoutGroup && c is Behaviour b && b.isActiveAndEnabled && !c.IsDestroyed) return true;
        return false;
    }

    private static bool HasEnabledController(Transform t)
    {
        foreach (var c in t.gameObject.Components)
            if (c is ILayoutController && c is not Behaviour { isActiveAndEnabled: false } && !c.IsDestroyed) return true;
        return false;
    }

    private static void Rebuild(RectTransform root)
    {
        if (!root.gameObject.activeInHierarchy) return;
        RebuildCount++;
        try
        {
            Calculate(root, horizontal: true);
            Control(root, horizontal: true);
            Calculate(root, horizontal: false);
            Control(root, horizontal: false);
        }
        catch (Exception e) { EngineLog.Exception(e, $"layout of '{root.name}'"); }
    }

    /// <summary>Children before parents: every layout element works out its sizes.</summary>
    private static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        if (HasEnabledController(rect))
            foreach (var child in rect.Children)
                if (child is RectTransform crt) Calculate(crt, horizontal);
        foreach (var c in rect.gameObject.Components.ToArray())
        {
            if (c is not ILayoutElement e || c is Behaviour { isActiveAndEnabled: false } || c.IsDestroyed) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    /// <summary>Parents before children: size fitters first, then groups.</summary>
    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        var comps = rect.gameObject.Components.ToArray();
        var any = false;
        foreach (var pass in new[] { true, false })
        {
            foreach (var c in comps)
            {
                if (c is not ILayoutController lc || c is Behaviour { isActiveAndEnabled: false } || c.IsDestroyed) continue;
                if ((c is ILayoutSelfController) != pass) continue;
                any = true;
                if (horizontal) lc.SetLayoutHorizontal(); else lc.SetLayoutVertical();
            }
        }
        if (!any) return;
        foreach (var child in rect.Children.ToArray())
            if (child is RectTransform crt) Control(crt, horizontal);
    }

    /// <summary>A hash of what the layout below the root depends on.</summary>
    private static int Signature(RectTransform root)
    {
        var h = new HashCode();
        AddNode(ref h, root, 0);
        return h.ToHashCode();
    }

    private static void AddNode(ref HashCode h, RectTransform rt, int depth)
    {
        h.Add(RuntimeHelpers.GetHashCode(rt));
        h.Add(rt.gameObject.activeSelf);
        if (!rt.gameObject.activeSelf) return;
        h.Add(rt.rect.size);
        h.Add(rt.anchorMin); h.Add(rt.anchorMax); h.Add(rt.pivot);
        h.Add(rt.localScale);
        var controls = false;
        foreach (var c in rt.gameObject.Components)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case LayoutGroup g:
                    h.Add(g.enabled); h.Add(g.version);
                    controls |= g.enabled;
                    break;
                case ContentSizeFitter f:
                    h.Add(f.enabled); h.Add(f.version);
                    controls |= f.enabled;
                    break;
                case LayoutElement e:
                    h.Add(e.enabled); h.Add(e.version);
                    break;
                case Text t:
                    h.Add(t.enabled); h.Add(RuntimeHelpers.GetHashCode(t.text)); h.Add(t.fontSize); h.Add(RuntimeHelpers.GetHashCode(t.font));
                    h.Add(t.fontStyle); h.Add(t.lineSpacing); h.Add(t.letterSpacing); h.Add(t.horizontalOverflow); h.Add(t.supportRichText);
                    break;
                case Image img:
                    h.Add(img.enabled); h.Add(RuntimeHelpers.GetHashCode(img.overrideSprite)); h.Add(img.type);
                    break;
                case ILayoutController lc when c is Behaviour b:
                    h.Add(b.enabled); controls |= b.enabled;
                    break;
            }
        }
        if (!controls || depth > 64) return;
        h.Add(rt.childCount);
        foreach (var child in rt.Children)
            if (child is RectTransform crt) AddNode(ref h, crt, depth + 1);
    }
}
