using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The sales cart's shop: the count-down to the cart's end, the recommended offer in its own slot and the other
/// offers by rank, <see cref="MaxCountInPage"/> a page, in a paged view with a dot per page and arrows to the pages
/// before and after. The slots are built at the first showing and refreshed at later ones.
/// </summary>
public class UITraffickingSell : StackBaseUI
{
    public const string PanelName = "UITraffickingSell";

    /// <summary>The text the end of the count-down leaves.</summary>
    public const string EndedText = "Event Ended";

    public UICountDown? CutDown;
    public Text? EndText;
    public RectTransform? Content;
    public GameObject? PageLayout;
    public Transform? NodeParent;
    public GameObject? NodePointTemplate;
    public CommonPageView? PageView;
    public GameObject? LeftTip;
    public GameObject? RightTip;
    public GameObject? ItemTemplate;
    public TraffickingItem? RecommendItem;
    public Button? CloseBtn;
    public RectTransform? CloseBtnRect;
    public int MaxCountInPage = 6;

    [NotCopied] public TraffickingSellLogic? logic;
    [NotCopied] public readonly List<TraffickingItem> items = new();
    [NotCopied] public readonly List<GameObject> pages = new();
    [NotCopied] public readonly List<GameObject> dots = new();
    [NotCopied] private int _page;

    /// <summary>The page shown.</summary>
    public int CurrentPage => _page;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        logic = ActivityManager.Instance.TraffickingSellActivity;
        EndText?.gameObject.SetActive(false);
        if (CutDown != null && logic.TryGetActivity(out var item) && item != null)
            CutDown.SetData(item.activity_end, ShowEnded, true);
        if (items.Count > 0 || RecommendItem?.info != null) Refresh();
        else Build(logic, logic.RankedRows);
    }

    private void ShowEnded()
    {
        if (EndText == null) return;
        EndText.gameObject.SetActive(true);
        EndText.text = LanguageTool.Get(EndedText);
    }

    /// <summary>
    /// Fills the slots from rows in display order: the first recommended row takes the recommended slot (with none the
    /// slot hides), every other row a copy of the slot template in the last page, a new page with its dot starting
    /// every <see cref="MaxCountInPage"/> rows. Slots built before are replaced. The first page is shown.
    /// </summary>
    public void Build(TraffickingSellLogic cart, IReadOnlyList<GMTableTraffickingSell> rows)
    {
        logic = cart;
        foreach (var go in pages.Concat(dots))
        {
            go.SetActive(false);
            EngineObject.Destroy(go);
        }
        pages.Clear();
        dots.Clear();
        items.Clear();
        var perPage = Math.Max(1, MaxCountInPage);
        GMTableTraffickingSell? recommended = null;
        var paged = 0;
        foreach (var row in rows)
        {
            if (row.IsRecommend && recommended == null && RecommendItem != null)
            {
                recommended = row;
                RecommendItem.Init(cart, this, row);
                continue;
            }
            if (Content == null || PageLayout == null || ItemTemplate == null) continue;
            if (paged % perPage == 0) AddPage();
            var slot = EngineObject.Instantiate(ItemTemplate, pages[^1].transform);
            slot.name = "Offer" + row.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            slot.SetActive(true);
            var item = slot.GetComponent<TraffickingItem>()!;
            item.Init(cart, this, row);
            items.Add(item);
            paged++;
        }
        RecommendItem?.gameObject.SetActive(recommended != null);
        PageView?.InitPage();
        _page = 0;
        if (dots.Count > 0) Mark(0, true);
        ShowArrows();
    }

    private void AddPage()
    {
        var page = EngineObject.Instantiate(PageLayout!, Content!);
        page.name = "Page" + pages.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        page.SetActive(true);
        // pages side by side from the content's left edge, the content as wide as all of them
        if (page.transform is RectTransform rt)
        {
            rt.anchoredPosition = new System.Numerics.Vector2(rt.sizeDelta.X * pages.Count, 0);
            Content!.sizeDelta = new System.Numerics.Vector2(rt.sizeDelta.X * (pages.Count + 1), Content.sizeDelta.Y);
        }
        pages.Add(page);
        if (NodeParent == null || NodePointTemplate == null) return;
        var dot = EngineObject.Instantiate(NodePointTemplate, NodeParent);
        dot.name = "Dot" + dots.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        dot.SetActive(true);
        dots.Add(dot);
        Mark(dots.Count - 1, false);
    }

    private void Mark(int index, bool on)
    {
        if (index < 0 || index >= dots.Count) return;
        dots[index].transform.Find("Image")?.gameObject.SetActive(on);
    }

    // the left arrow on every page but the first, the right one on every page but the last; none without pages
    private void ShowArrows()
    {
        LeftTip?.SetActive(pages.Count > 1 && _page > 0);
        RightTip?.SetActive(pages.Count > 1 && _page < pages.Count - 1);
    }

    /// <summary>A page change of the paged view: the arrows and the dots follow.</summary>
    public void OnPageChanged(int index)
    {
        if (pages.Count == 0)
        {
            ShowArrows();
            return;
        }
        index = Math.Clamp(index, 0, pages.Count - 1);
        Mark(_page, false);
        _page = index;
        Mark(_page, true);
        ShowArrows();
    }

    /// <summary>Turns to the page before or after the current one.</summary>
    public void Turn(int step)
    {
        var target = _page + step;
        if (target < 0 || target >= pages.Count) return;
        if (PageView != null && target < PageView.m_nPageCount) PageView.TurnToPage(target, false);
        else OnPageChanged(target);
    }

    /// <summary>Re-evaluates every slot's state.</summary>
    public void Refresh()
    {
        RecommendItem?.Refresh();
        foreach (var item in items) item.Refresh();
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        // the paged view counts the pages that are active, which they are once the panel shows
        PageView?.InitPage();
        if (Framework.Utils.Utils.IsChinScreen() && CloseBtnRect != null) CloseBtnRect.anchoredPosition = new System.Numerics.Vector2(15, -75);
        if (PageView != null) PageView.OnPageChanged += OnPageChanged;
        UIKit.BindClick(CloseBtn, () =>
        {
            CommonUtil.PlayCommonBtnSound();
            Hide(false);
        });
        UIKit.BindClick(LeftTip?.GetComponent<Button>(), () => Turn(-1));
        UIKit.BindClick(RightTip?.GetComponent<Button>(), () => Turn(1));
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        if (PageView != null) PageView.OnPageChanged -= OnPageChanged;
    }
}
