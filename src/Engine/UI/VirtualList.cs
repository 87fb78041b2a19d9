using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>The data side of a virtual list: how many cells, how long each is, and a filled cell for a data index.</summary>
public interface IVirtualListDelegate
{
    int GetNumberOfCells(VirtualList scroller);

    /// <summary>Length of the cell along the scrolling axis, in reference units.</summary>
    float GetCellViewSize(VirtualList scroller, int dataIndex);

    /// <summary>
    /// A cell showing the data index: normally <see cref="VirtualList.GetCellView"/> of a template, filled in. The
    /// list positions and sizes it.
    /// </summary>
    VirtualListCell GetCellView(VirtualList scroller, int dataIndex, int cellIndex);
}

/// <summary>A delegate that also refills a cell in view when the list is asked to refresh its cells.</summary>
public interface IVirtualListRefresher
{
    void RefreshCellView(VirtualList scroller, VirtualListCell cell);
}

/// <summary>
/// A scrolling list that keeps cell objects only for the rows in view (plus a look-ahead): as it scrolls, cells
/// that leave the view are switched off and reused for the rows coming in, so a list of thousands of rows has a
/// few dozen objects. It sits on a <see cref="ScrollRect"/>, sizes the scroll view's content to all rows, and asks
/// its delegate for the count, the sizes and the cells. Scroll positions are measured from the start (the top
/// of a vertical list, the left of a horizontal one).
/// </summary>
public class VirtualList : UIBehaviour, IBeginDragHandler
{
    public enum ScrollDirectionEnum { Vertical, Horizontal }

    private ScrollDirectionEnum _scrollDirection;
    private float _spacing;
    private RectOffset _padding = new();
    private float _lookAheadBefore, _lookAheadAfter;

    [NonSerialized] private ScrollRect? _scrollRect;
    [NonSerialized] private IVirtualListDelegate? _delegate;
    [NonSerialized] private readonly List<float> _sizes = new();
    [NonSerialized] private readonly List<float> _offsets = new();
    [NonSerialized] private readonly List<VirtualListCell> _active = new();
    [NonSerialized] private readonly List<VirtualListCell> _pool = new();
    [NonSerialized] private bool _reloadNeeded;
    [NonSerialized] private bool _loaded;
    [NonSerialized] private int _first = 0, _last = -1;
    [NonSerialized] private float _lastViewSize = -1;
    [NonSerialized] private Tween? _jump;
    [NonSerialized] private Action<Vector2>? _onScroll;
    [NonSerialized] private bool _refreshing;

    /// <summary>A cell came into view (active) or was put away (not active).</summary>
    public Action<VirtualListCell>? cellViewVisibilityChanged;

    /// <summary>A cell is about to be put away.</summary>
    public Action<VirtualListCell>? cellViewWillRecycle;

    /// <summary>The list scrolled: the scroll view's normalised position and the scroll position from the start.</summary>
    public Action<VirtualList, Vector2, float>? scrollerScrolled;

    /// <summary>A jump with an animation started (true) or ended (false).</summary>
    public Action<VirtualList, bool>? scrollerTweeningChanged;

    /// <summary>The data source. Setting it reloads the list at the next frame (or at <see cref="ReloadData"/>).</summary>
    public IVirtualListDelegate? Delegate
    {
        get => _delegate;
        set { _delegate = value; _reloadNeeded = true; }
    }

    public ScrollDirectionEnum scrollDirection
    {
        get => _scrollDirection;
        set { if (_scrollDirection == value) return; _scrollDirection = value; SetUpScrollRect(); _reloadNeeded = true; }
    }

    /// <summary>Gap between cells.</summary>
    public float spacing { get => _spacing; set { _spacing = MathF.Max(0, value); _reloadNeeded = true; } }

    /// <summary>Space before the first cell and after the last (top and bottom, or left and right).</summary>
    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); _reloadNeeded = true; } }

    /// <summary>Extra length before and after the view in which cells are kept ready.</summary>
    public float lookAheadBefore { get => _lookAheadBefore; set => _lookAheadBefore = MathF.Max(0, value); }
    public float lookAheadAfter { get => _lookAheadAfter; set => _lookAheadAfter = MathF.Max(0, value); }

    /// <summary>The scroll view the list sits on.</summary>
    public ScrollRect scrollRect => _scrollRect ??= GetComponent<ScrollRect>() ?? gameObject.AddComponent<ScrollRect>();

    private bool Vertical => _scrollDirection == ScrollDirectionEnum.Vertical;

    public int NumberOfCells => _sizes.Count;

    /// <summary>The cells in view, in data order.</summary>
    public IReadOnlyList<VirtualListCell> ActiveCellViews => _active;
    public int ActiveCellCount => _active.Count;
    public int PooledCellCount => _pool.Count;

    /// <summary>Length of the view along the scrolling axis.</summary>
    public float ScrollRectSize
    {
        get
        {
            var s = scrollRect.viewSize;
            return Vertical ? s.Y : s.X;
        }
    }

    /// <summary>Length of all cells with spacing and padding.</summary>
    public float ContentSize => _sizes.Count == 0 ? PaddingStart + PaddingEnd : _offsets[^1] + _sizes[^1] + PaddingEnd;

    /// <summary>How far the list can scroll (0 when everything fits).</summary>
    public float ScrollSize => MathF.Max(0, ContentSize - ScrollRectSize);

    private float PaddingStart => Vertical ? _padding.top : _padding.left;
    private float PaddingEnd => Vertical ? _padding.bottom : _padding.right;

    /// <summary>Distance from the start of the content to the start of the view.</summary>
    public float ScrollPosition
    {
        get
        {
            var c = scrollRect.content;
            if (c == null) return 0;
            return Vertical ? c.anchoredPosition.Y : -c.anchoredPosition.X;
        }
        set
        {
            var c = scrollRect.content;
            if (c == null || !float.IsFinite(value)) return;
            value = Math.Clamp(value, 0, ScrollSize);
            var ap = c.anchoredPosition;
            if (Vertical) ap.Y = value; else ap.X = -value;
            c.anchoredPosition = ap;
            scrollRect.StopMovement();
            RefreshVisible(false);
        }
    }

    /// <summary>0 at the start, 1 at the end.</summary>
    public float NormalizedScrollPosition
    {
        get { var s = ScrollSize; return s <= 0 ? 0 : Math.Clamp(ScrollPosition / s, 0, 1); }
        set => ScrollPosition = Math.Clamp(value, 0, 1) * ScrollSize;
    }

    /// <summary>The first data index at least partly in view (-1 for an empty list).</summary>
    public int StartDataIndex => _sizes.Count == 0 ? -1 : FirstEndingAfter(ScrollPosition);

    /// <summary>The last data index at least partly in view (-1 for an empty list).</summary>
    public int EndDataIndex => _sizes.Count == 0 ? -1 : LastStartingBefore(ScrollPosition + ScrollRectSize);

    protected override void Awake()
    {
        SetUpScrollRect();
    }

    protected override void OnEnable()
    {
        var sr = scrollRect;
        _onScroll ??= v =>
        {
            RefreshVisible(false);
            var cb = scrollerScrolled;
            if (cb != null) EngineLog.Guard(() => cb(this, v, ScrollPosition), "virtual list scrolled");
        };
        sr.onValueChanged.RemoveListener(_onScroll);
        sr.onValueChanged.AddListener(_onScroll);
        if (_loaded) _reloadNeeded = true;
    }

    protected override void OnDisable()
    {
        if (_scrollRect != null && _onScroll != null) _scrollRect.onValueChanged.RemoveListener(_onScroll);
        _jump.Kill();
        _jump = null;
    }

    /// <summary>Points the scroll view along the list's axis and gives it a content when it has none.</summary>
    private void SetUpScrollRect()
    {
        var sr = scrollRect;
        sr.vertical = Vertical;
        sr.horizontal = !Vertical;
        if (sr.content == null)
        {
            var go = new GameObject("Content", typeof(RectTransform)) { layer = gameObject.layer };
            var parent = sr.viewport != null ? (Transform)sr.viewport : transform;
            go.transform.SetParent(parent, false);
            sr.content = (RectTransform)go.transform;
        }
        var c = sr.content;
        if (Vertical)
        {
            c.anchorMin = new Vector2(0, 1); c.anchorMax = new Vector2(1, 1); c.pivot = new Vector2(0.5f, 1);
            c.sizeDelta = new Vector2(0, c.sizeDelta.Y);
        }
        else
        {
            c.anchorMin = new Vector2(0, 0); c.anchorMax = new Vector2(0, 1); c.pivot = new Vector2(0, 0.5f);
            c.sizeDelta = new Vector2(c.sizeDelta.X, 0);
        }
    }

    protected override void LateUpdate()
    {
        if (_reloadNeeded) { ReloadData(_loaded ? NormalizedScrollPosition : 0); return; }
        var vs = ScrollRectSize;
        if (MathF.Abs(vs - _lastViewSize) > 1e-3f) RefreshVisible(false);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // the player takes over from an animated jump
        if (_jump.IsActive()) { _jump.Kill(); _jump = null; TweeningChanged(false); }
    }

    // ---------------------------------------------------------------- data

    /// <summary>
    /// Puts every cell away, asks the delegate again for the count and the sizes, sizes the content and shows the
    /// rows at a normalised scroll position (0 = start, 1 = end).
    /// </summary>
    public void ReloadData(float scrollPositionFactor = 0)
    {
        Load();
        NormalizedScrollPosition = scrollPositionFactor;
        RefreshVisible(true);
    }

    /// <summary>Like <see cref="ReloadData"/> after a change of the count, keeping the scroll position where it was (clamped).</summary>
    public void ReloadDataKeepPosition()
    {
        var pos = ScrollPosition;
        Load();
        ScrollPosition = pos;
        RefreshVisible(true);
    }

    private void Load()
    {
        SetUpScrollRect();
        _reloadNeeded = false;
        _loaded = true;
        _jump.Kill();
        _jump = null;
        RecycleAll();
        _sizes.Clear();
        _offsets.Clear();
        var n = 0;
        if (_delegate != null)
        {
            try { n = Math.Max(0, _delegate.GetNumberOfCells(this)); }
            catch (Exception e) { EngineLog.Exception(e, $"virtual list '{name}' count"); }
        }
        var pos = PaddingStart;
        for (var i = 0; i < n; i++)
        {
            float size;
            try { size = _delegate!.GetCellViewSize(this, i); }
            catch (Exception e) { EngineLog.Exception(e, $"virtual list '{name}' size of {i}"); size = 0; }
            if (!float.IsFinite(size) || size < 0) size = 0;
            _offsets.Add(pos);
            _sizes.Add(size);
            pos += size + _spacing;
        }
        var c = scrollRect.content;
        if (c != null)
        {
            var total = ContentSize;
            c.SetSizeWithCurrentAnchors(Vertical ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal, total);
        }
    }

    /// <summary>Asks every cell in view to redraw itself (and the delegate to refill it, when it can).</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var cell in _active.ToArray())
        {
            EngineLog.Guard(cell.RefreshCellView, $"refresh of cell {cell.dataIndex}");
            if (_delegate is IVirtualListRefresher r) EngineLog.Guard(() => r.RefreshCellView(this, cell), $"refill of cell {cell.dataIndex}");
        }
    }

    /// <summary>Puts every cell away and destroys the kept ones.</summary>
    public void ClearAll()
    {
        RecycleAll();
        foreach (var c in _pool) if (!c.IsDestroyed) Destroy(c.gameObject);
        _pool.Clear();
    }

    /// <summary>A cell made from the template: a kept one of the same kind when there is one, otherwise a new copy under the content.</summary>
    public VirtualListCell GetCellView(VirtualListCell template)
    {
        ArgumentNullException.ThrowIfNull(template);
        for (var i = _pool.Count - 1; i >= 0; i--)
        {
            var c = _pool[i];
            if (c.IsDestroyed) { _pool.RemoveAt(i); continue; }
            var same = template.cellIdentifier.Length > 0 ? c.cellIdentifier == template.cellIdentifier : ReferenceEquals(c.template, template);
            if (!same) continue;
            _pool.RemoveAt(i);
            c.gameObject.SetActive(true);
            return c;
        }
        var content = scrollRect.content ?? rectTransform;
        var copy = Instantiate(template, content, false);
        copy.template = template;
        copy.scroller = this;
        copy.gameObject.SetActive(true);
        return copy;
    }

    /// <summary>The cell showing the data index, when it is in view.</summary>
    public VirtualListCell? GetCellViewAtDataIndex(int dataIndex)
    {
        foreach (var c in _active) if (c.dataIndex == dataIndex) return c;
        return null;
    }

    /// <summary>Scroll position at which the cell starts (its offset from the start of the content).</summary>
    public float GetScrollPositionForDataIndex(int dataIndex)
    {
        if (_sizes.Count == 0) return 0;
        return _offsets[Math.Clamp(dataIndex, 0, _sizes.Count - 1)];
    }

    /// <summary>Length of a cell as the delegate reported it at the last load.</summary>
    public float GetCellViewSize(int dataIndex) => dataIndex >= 0 && dataIndex < _sizes.Count ? _sizes[dataIndex] : 0;

    // ---------------------------------------------------------------- jumps

    /// <summary>
    /// Scrolls so that a point of the cell (cellOffset: 0 its start, 1 its end; with spacing, half the gap around it
    /// counts as part of the cell) meets a point of the view (scrollerOffset: 0 its start, 1 its end), within the
    /// scroll range. With a tween time the list glides there with the ease; otherwise it jumps at once. The callback
    /// runs when it has arrived (not when a drag takes over).
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0, float cellOffset = 0, bool useSpacing = true,
        Ease tweenType = Ease.Linear, float tweenTime = 0, Action? jumpComplete = null)
    {
        if (_reloadNeeded) Load();
        _jump.Kill();
        _jump = null;
        if (_sizes.Count == 0) { Complete(jumpComplete); return; }
        var i = Math.Clamp(dataIndex, 0, _sizes.Count - 1);
        var start = _offsets[i];
        var size = _sizes[i];
        if (useSpacing) { start -= _spacing / 2; size += _spacing; }
        var target = Math.Clamp(start + size * cellOffset - ScrollRectSize * scrollerOffset, 0, ScrollSize);
        scrollRect.StopMovement();
        if (tweenTime <= 0 || MathF.Abs(target - ScrollPosition) < 1e-3f)
        {
            ScrollPosition = target;
            Complete(jumpComplete);
            return;
        }
        TweeningChanged(true);
        _jump = DOTween.To(() => ScrollPosition, v => ScrollPosition = v, target, tweenTime)
            .SetEase(tweenType).SetUpdate(true).SetTarget(this)
            .OnComplete(() => { _jump = null; TweeningChanged(false); Complete(jumpComplete); });
    }

    /// <summary>Whether an animated jump is running.</summary>
    public bool IsTweening => _jump.IsActive();

    private static void Complete(Action? cb)
    {
        if (cb != null) EngineLog.Guard(cb, "virtual list jump complete");
    }

    private void TweeningChanged(bool on)
    {
        var cb = scrollerTweeningChanged;
        if (cb != null) EngineLog.Guard(() => cb(this, on), "virtual list tweening");
    }

    // ---------------------------------------------------------------- visible cells

    /// <summary>First index whose cell ends after the position.</summary>
    private int FirstEndingAfter(float pos)
    {
        int lo = 0, hi = _sizes.Count - 1, ans = _sizes.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (_offsets[mid] + _sizes[mid] > pos) { ans = mid; hi = mid - 1; }
            else lo = mid + 1;
        }
        return ans;
    }

    /// <summary>Last index whose cell starts before the position.</summary>
    private int LastStartingBefore(float pos)
    {
        int lo = 0, hi = _sizes.Count - 1, ans = 0;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (_offsets[mid] < pos) { ans = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return ans;
    }

    /// <summary>Makes the cells match the rows in view: rows that left are put away, rows that came in get cells.</summary>
    private void RefreshVisible(bool force)
    {
        if (_refreshing || !_loaded) return;
        _refreshing = true;
        try
        {
            _lastViewSize = ScrollRectSize;
            int first, last;
            if (_sizes.Count == 0) { first = 0; last = -1; }
            else
            {
                var pos = ScrollPosition;
                first = FirstEndingAfter(pos - _lookAheadBefore);
                last = LastStartingBefore(pos + _lastViewSize + _lookAheadAfter);
                if (last < first) last = first;
            }
            if (!force && first == _first && last == _last && _active.Count == last - first + 1) return;
            _first = first; _last = last;
            for (var i = _active.Count - 1; i >= 0; i--)
            {
                var c = _active[i];
                if (c.IsDestroyed) { _active.RemoveAt(i); continue; }
                if (c.dataIndex < first || c.dataIndex > last) { _active.RemoveAt(i); Recycle(c); }
            }
            for (var d = first; d <= last; d++)
            {
                if (GetCellViewAtDataIndex(d) != null) continue;
                var cell = MakeCell(d);
                if (cell == null) continue;
                var at = 0;
                while (at < _active.Count && _active[at].dataIndex < d) at++;
                _active.Insert(at, cell);
                Visibility(cell);
            }
        }
        finally { _refreshing = false; }
    }

    private VirtualListCell? MakeCell(int dataIndex)
    {
        if (_delegate == null) return null;
        VirtualListCell? cell;
        try { cell = _delegate.GetCellView(this, dataIndex, dataIndex); }
        catch (Exception e) { EngineLog.Exception(e, $"virtual list '{name}' cell {dataIndex}"); return null; }
        if (cell == null || cell.IsDestroyed) return null;
        var content = scrollRect.content;
        if (content != null && !ReferenceEquals(cell.transform.parent, content)) cell.transform.SetParent(content, false);
        if (!cell.gameObject.activeSelf) cell.gameObject.SetActive(true);
        cell.scroller = this;
        cell.dataIndex = dataIndex;
        cell.cellIndex = dataIndex;
        cell.active = true;
        Place(cell.rectTransform, _offsets[dataIndex], _sizes[dataIndex]);
        return cell;
    }

    private void Place(RectTransform rt, float offset, float size)
    {
        if (Vertical)
        {
            rt.anchorMin = new Vector2(0, 1); rt.anchorMax = new Vector2(1, 1);
            rt.sizeDelta = new Vector2(0, size);
            rt.anchoredPosition = new Vector2(0, -offset - size * (1 - rt.pivot.Y));
        }
        else
        {
            rt.anchorMin = new Vector2(0, 0); rt.anchorMax = new Vector2(0, 1);
            rt.sizeDelta = new Vector2(size, 0);
            rt.anchoredPosition = new Vector2(offset + size * rt.pivot.X, 0);
        }
    }

    private void RecycleAll()
    {
        foreach (var c in _active.ToArray()) if (!c.IsDestroyed) Recycle(c);
        _active.Clear();
        _first = 0; _last = -1;
    }

    private void Recycle(VirtualListCell cell)
    {
        var will = cellViewWillRecycle;
        if (will != null) EngineLog.Guard(() => will(cell), "virtual list recycle");
        cell.active = false;
        cell.dataIndex = -1;
        cell.gameObject.SetActive(false);
        if (!_pool.Contains(cell)) _pool.Add(cell);
        Visibility(cell);
    }

    private void Visibility(VirtualListCell cell)
    {
        var cb = cellViewVisibilityChanged;
        if (cb != null) EngineLog.Guard(() => cb(cell), "virtual list visibility");
    }
}

/// <summary>
/// A ready-made delegate: a count, a template, a fixed size or a size per row, and a callback that fills a cell
/// for a data index (also on refresh). Change <see cref="count"/> and call <see cref="VirtualList.ReloadDataKeepPosition"/>.
/// </summary>
public sealed class VirtualListSource : IVirtualListDelegate, IVirtualListRefresher
{
    private readonly VirtualListCell _template;
    private readonly Func<int, float> _size;
    private readonly Action<VirtualListCell, int> _fill;

    public VirtualListSource(GameObject template, int count, float cellSize, Action<VirtualListCell, int> fill)
        : this(template, count, _ => cellSize, fill) { }

    public VirtualListSource(GameObject template, int count, Func<int, float> cellSize, Action<VirtualListCell, int> fill)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template.GetComponent<VirtualListCell>() ?? template.AddComponent<VirtualListCell>();
        _size = cellSize ?? throw new ArgumentNullException(nameof(cellSize));
        _fill = fill ?? throw new ArgumentNullException(nameof(fill));
        this.count = count;
    }

    public int count { get; set; }

    public int GetNumberOfCells(VirtualList scroller) => count;
    public float GetCellViewSize(VirtualList scroller, int dataIndex) => _size(dataIndex);

    public VirtualListCell GetCellView(VirtualList scroller, int dataIndex, int cellIndex)
    {
        var cell = scroller.GetCellView(_template);
        cell.dataIndex = dataIndex;
        _fill(cell, dataIndex);
        return cell;
    }

    public void RefreshCellView(VirtualList scroller, VirtualListCell cell) => _fill(cell, cell.dataIndex);
}
