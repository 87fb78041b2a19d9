using System.Numerics;
using Engine.Events;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A horizontal scroll view that shows one page at a time. The pages are the active children of the scroll
/// view's content, in order; page i lies at the normalised position i / (pages − 1). After a drag the view glides
/// to the page nearest to where it was let go; a quick flick turns one page in its direction even when the
/// nearest page is still the one the drag started from. Page dots, when given, follow the current page.
/// </summary>
public class PageView : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public sealed class PageChangedEvent : EngineEvent<int> { }

    private bool _layoutPages = true;
    private float _turnDuration = 0.3f;
    private Ease _turnEase = Ease.OutQuad;
    private float _flickSpeed = 1000f;
    private PageDots? _dots;

    [NonSerialized] private ScrollRect? _scrollRect;
    [NonSerialized] private readonly List<RectTransform> _pages = new();
    [NonSerialized] private int _current;
    [NonSerialized] private int _dragStartPage;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private readonly List<(float time, float x)> _samples = new();
    [NonSerialized] private Tween? _turn;
    [NonSerialized] private float _laidOutWidth = -1;
    [NonSerialized] private bool _initialised;

    /// <summary>Runs with the new page index when the current page changes.</summary>
    public PageChangedEvent onPageChanged { get; set; } = new();

    /// <summary>When set, every page is sized to the view and the pages are placed side by side (the content's width follows).</summary>
    public bool layoutPages { get => _layoutPages; set { _layoutPages = value; _laidOutWidth = -1; } }

    /// <summary>Seconds of the glide to a page.</summary>
    public float turnDuration { get => _turnDuration; set => _turnDuration = MathF.Max(0, value); }
    public Ease turnEase { get => _turnEase; set => _turnEase = value; }

    /// <summary>Release speed (reference units per second) from which a drag counts as a flick.</summary>
    public float flickSpeed { get => _flickSpeed; set => _flickSpeed = MathF.Max(0, value); }

    /// <summary>Dots that show the page count and the current page.</summary>
    public PageDots? dots { get => _dots; set { _dots = value; RefreshDots(); } }

    public ScrollRect scrollRect => _scrollRect ??= GetComponent<ScrollRect>() ?? gameObject.AddComponent<ScrollRect>();

    public int pageCount => _pages.Count;

    /// <summary>The current page (the one turned to last).</summary>
    public int CurPageIndex => _current;

    public IReadOnlyList<RectTransform> pages => _pages;

    /// <summary>Normalised horizontal position of a page.</summary>
    public float PagePosition(int index) => _pages.Count <= 1 ? 0 : Math.Clamp(index, 0, _pages.Count - 1) / (float)(_pages.Count - 1);

    /// <summary>Whether a glide to a page is running.</summary>
    public bool isTurning => _turn.IsActive();

    protected override void Awake()
    {
        var sr = scrollRect;
        sr.horizontal = true;
        sr.vertical = false;
        // the view glides to pages itself
        sr.inertia = false;
    }

    protected override void Start()
    {
        if (!_initialised) InitPage();
    }

    protected override void OnDisable()
    {
        _turn.Kill();
        _turn = null;
        _dragging = false;
    }

    /// <summary>Takes the content's active children as the pages and puts the view on the current page at once.</summary>
    public void InitPage()
    {
        _initialised = true;
        _pages.Clear();
        var content = scrollRect.content;
        if (content != null)
            foreach (var t in content.Children)
                if (t is RectTransform rt && t.gameObject.activeSelf) _pages.Add(rt);
        LayOut();
        _current = _pages.Count == 0 ? 0 : Math.Clamp(_current, 0, _pages.Count - 1);
        SetPosition(PagePosition(_current));
        RefreshDots();
    }

    /// <summary>Sizes the pages to the view and places them side by side (when <see cref="layoutPages"/> is set).</summary>
    private void LayOut()
    {
        var content = scrollRect.content;
        if (!_layoutPages || content == null) return;
        var view = scrollRect.viewSize;
        _laidOutWidth = view.X;
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(view.X * Math.Max(1, _pages.Count), 0);
        for (var i = 0; i < _pages.Count; i++)
        {
            var p = _pages[i];
            p.anchorMin = new Vector2(0, 0);
            p.anchorMax = new Vector2(0, 1);
            p.pivot = new Vector2(0.5f, 0.5f);
            p.sizeDelta = new Vector2(view.X, 0);
            p.anchoredPosition = new Vector2(view.X * (i + 0.5f), 0);
        }
    }

    protected override void LateUpdate()
    {
        var content = scrollRect.content;
        if (content == null) return;
        // pages switched on or off, or the view resized: take them again
        var active = 0;
        foreach (var t in content.Children) if (t.gameObject.activeSelf) active++;
        if (active != _pages.Count || (_layoutPages && MathF.Abs(scrollRect.viewSize.X - _laidOutWidth) > 1e-3f))
        {
            InitPage();
        }
    }

    /// <summary>Turns to a page: at once, or with a glide. An index outside the pages is refused with an error.</summary>
    public void TurnToPage(int index, bool immediately = false)
    {
        if (index < 0 || index >= _pages.Count)
        {
            EngineLog.Error($"page view '{name}': no page {index} of {_pages.Count}");
            return;
        }
        _turn.Kill();
        _turn = null;
        scrollRect.StopMovement();
        var target = PagePosition(index);
        if (immediately || _turnDuration <= 0) SetPosition(target);
        else
        {
            _turn = DOTween.To(() => scrollRect.horizontalNormalizedPosition, v => scrollRect.horizontalNormalizedPosition = v, target, _turnDuration)
                .SetEase(_turnEase).SetUpdate(true).SetTarget(this);
        }
        var changed = index != _current;
        _current = index;
        RefreshDots();
        if (changed) onPageChanged.Invoke(index);
    }

    public void NextPage() { if (_current < _pages.Count - 1) TurnToPage(_current + 1); }
    public void PrePage() { if (_current > 0) TurnToPage(_current - 1); }

    private void SetPosition(float normalized)
    {
        scrollRect.horizontalNormalizedPosition = normalized;
        scrollRect.StopMovement();
    }

    private void RefreshDots()
    {
        if (_dots == null || _dots.IsDestroyed) return;
        _dots.SetPages(_pages.Count, _current);
    }

    // ---------------------------------------------------------------- dragging

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _turn.Kill();
        _turn = null;
        _dragging = true;
        _dragStartPage = _current;
        _samples.Clear();
        Sample(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging) Sample(eventData);
    }

    /// <summary>Keeps the pointer's positions of the last tenth of a second, for the release speed.</summary>
    private void Sample(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera, out var local)) return;
        var now = Time.unscaledTime;
        _samples.Add((now, local.X));
        while (_samples.Count > 2 && now - _samples[0].time > 0.1f) _samples.RemoveAt(0);
    }

    /// <summary>The pointer's speed over its last moves (0 when it stopped before it was lifted).</summary>
    private float ReleaseSpeed()
    {
        if (_samples.Count < 2) return 0;
        var last = _samples[^1];
        if (Time.unscaledTime - last.time > 0.1f) return 0;
        var first = _samples[0];
        var dt = last.time - first.time;
        return dt > 1e-5f ? (last.x - first.x) / dt : 0;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _dragging = false;
        if (_pages.Count == 0) return;
        var speed = ReleaseSpeed();
        var pos = scrollRect.horizontalNormalizedPosition;
        var target = _pages.Count <= 1 ? 0 : Math.Clamp((int)MathF.Round(pos * (_pages.Count - 1)), 0, _pages.Count - 1);
        if (MathF.Abs(speed) >= _flickSpeed && target == _dragStartPage)
            target = Math.Clamp(_dragStartPage + (speed < 0 ? 1 : -1), 0, _pages.Count - 1);
        TurnToPage(target, false);
    }
}

/// <summary>
/// One dot per page under this object, made from a template; the current page's dot takes the "on" colour and the
/// others the "off" colour, and a child named by <see cref="markName"/> (when the template has one) shows only on
/// the current dot. Dots are placed in a centred row unless a layout group on this object places them.
/// </summary>
public class PageDots : UIBehaviour
{
    private GameObject? _template;
    private Color _onColor = Color.white;
    private Color _offColor = new(1, 1, 1, 0.4f);
    private float _spacing = 12f;
    private string _markName = "Image";
    private bool _hideSinglePage = true;

    [NonSerialized] private readonly List<GameObject> _dots = new();
    [NonSerialized] private int _current = -1;

    /// <summary>The dot to copy (its own graphic takes the colours).</summary>
    public GameObject? template { get => _template; set => _template = value; }
    public Color onColor { get => _onColor; set { _onColor = value; Refresh(); } }
    public Color offColor { get => _offColor; set { _offColor = value; Refresh(); } }
    /// <summary>Gap between dots when this object places them.</summary>
    public float spacing { get => _spacing; set { _spacing = value; Refresh(); } }
    public string markName { get => _markName; set { _markName = value ?? ""; Refresh(); } }
    /// <summary>With a single page no dot shows.</summary>
    public bool hideSinglePage { get => _hideSinglePage; set { _hideSinglePage = value; Refresh(); } }

    public int count => _dots.Count;
    public int current => _current;
    public IReadOnlyList<GameObject> dots => _dots;

    /// <summary>Makes one dot per page and marks the current one.</summary>
    public void SetPages(int pageCount, int currentPage)
    {
        pageCount = Math.Max(0, pageCount);
        if (_hideSinglePage && pageCount == 1) pageCount = 0;
        while (_dots.Count > pageCount)
        {
            var d = _dots[^1];
            _dots.RemoveAt(_dots.Count - 1);
            if (!d.IsDestroyed) Destroy(d);
        }
        while (_dots.Count < pageCount && _template != null && !_template.IsDestroyed)
        {
            var d = Instantiate(_template, transform, false);
            d.name = "Dot " + _dots.Count;
            d.SetActive(true);
            _dots.Add(d);
        }
        _current = currentPage;
        Refresh();
    }

    private void Refresh()
    {
        var placeSelf = GetComponent<LayoutGroup>() is not { enabled: true };
        float x = 0;
        var widths = new float[_dots.Count];
        var total = 0f;
        for (var i = 0; i < _dots.Count; i++)
        {
            widths[i] = _dots[i].transform is RectTransform r ? r.rect.width : 0;
            total += widths[i] + (i > 0 ? _spacing : 0);
        }
        x = -total / 2;
        for (var i = 0; i < _dots.Count; i++)
        {
            var d = _dots[i];
            if (d.IsDestroyed) continue;
            var on = i == _current;
            if (d.GetComponent<Graphic>() is { } g) g.color = on ? _onColor : _offColor;
            if (_markName.Length > 0 && d.transform.Find(_markName) is { } mark) mark.gameObject.SetActive(on);
            if (placeSelf && d.transform is RectTransform rt)
            {
                rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
                rt.anchoredPosition = new Vector2(x + widths[i] * rt.pivot.X, 0);
            }
            x += widths[i] + _spacing;
        }
    }
}
