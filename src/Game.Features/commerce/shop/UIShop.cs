using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Engine.Tweening;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The shop window "Shop/UIShop", opened with zero, one or two integers: where it was opened from (1 when none) and
/// the tab to select (1 when none). Each showing builds one product cell per listed store row of this platform, in
/// rank order with the single-purchase sale rows moved up behind the rank-1 rows, and shows the cells of the selected
/// tab (gifts, coins, the third tab). It reports its opening and the start of its hiding to analytics with the source,
/// refreshes the no-ads cell and drops a bought single-purchase gift or story cell after a purchase, and gives every
/// cell back when it has hidden.
/// </summary>
public class UIShop : BaseUI
{
    public const string PanelName = UIModuleEnum.UIShop;

    /// <summary>Where the cell templates are, by name.</summary>
    public const string CellFolder = "UIs/FunctionUIs/Shop/";

    /// <summary>How long a focus scroll takes, in seconds.</summary>
    public const float FocusTime = 0.3f;

    /// <summary>The seconds a limited gift must still have left for its product to be listed.</summary>
    public const long MinGiftSeconds = 2;

    public Button? CloseBtn;
    public Button? GiftMark, CoinMark, GreenMark;
    public RectTransform? m_ProductContent;
    public ScrollRect? m_ScrollRect;
    public RectTransform? m_ScrollViewRectTrans;

    public Color selectImageColor = new(1, 1, 1, 1);
    public Color cancelImageColor = new(1, 1, 1, 0.5f);
    public Color selectTextColor = new(58 / 255f, 31 / 255f, 25 / 255f, 1);
    public Color cancelTextColor = new(180 / 255f, 123 / 255f, 23 / 255f, 1);

    /// <summary>Cells built for this showing.</summary>
    [NotCopied] public bool m_bIsInit;

    /// <summary>The rows of this platform in display order.</summary>
    [NotCopied] public List<TableStore> m_DataList = new();

    /// <summary>The cell shown for each row.</summary>
    [NotCopied] public Dictionary<TableStore, ProductBase> m_ProductDic = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where the shop was opened from; reported to analytics.</summary>
    [NotCopied] public int m_OpenShopType = 1;

    /// <summary>The selected tab (1, 2, 3; -1 none).</summary>
    [NotCopied] public int CurrentBookMark = -1;

    [NotCopied] private bool _listening;

    /// <summary>Registers the shop's template, its cells' and the currency confirmation's.</summary>
    public static void RegisterTemplate() => ShopTemplates.RegisterAll();

    /// <summary>The seconds left of the limited gift on show for a store row (the activity hub's gift logic unless set).</summary>
    public static Func<int, long> GiftRemainTime { get; set; } = HubGiftRemainTime;

    private static long HubGiftRemainTime(int storeId)
        => (ActivityManager.Instance.Member(ActivityManager.LimitGiftLogicName) as LimitGiftLogic)?.GetRemainTime(storeId) ?? 0;

    static UIShop()
    {
        ResetRegistry.Register("UIShop", () => GiftRemainTime = HubGiftRemainTime, 10);
    }

    // ------------------------------------------------------------------ the rows

    /// <summary>
    /// The rows of this platform in display order: by rank, then (keeping that order on ties) by a key that is 1 for
    /// the single-purchase rows and the rank for every other, so a sale row stands right after the rank-1 rows.
    /// </summary>
    public static List<TableStore> SortRows(IEnumerable<TableStore> all)
        => all.OrderBy(r => r.Rank)
            .Where(r => r.Platform == UICommonLogic.StorePlatform)
            .OrderBy(r => r.SaleType == (int)ProductSaleType.Single ? 1 : r.Rank)
            .ToList();

    /// <summary>Reads the store table into <see cref="m_DataList"/>; a store table that cannot be read lists nothing (logged).</summary>
    public List<TableStore> InitData()
    {
        try
        {
            m_DataList = SortRows(Table.Store.GetAll());
        }
        catch (Exception e)
        {
            DebugUtil.LogError("UIShop: the store table cannot be read, the shop lists nothing: " + e.Message);
            m_DataList = new List<TableStore>();
        }
        return m_DataList;
    }

    /// <summary>The cell template of a product type, or none for a type the shop never lists.</summary>
    public static string? TemplateOf(int type) => (ProductType)type switch
    {
        ProductType.One_Time => "OneTimeProductModel",
        ProductType.Single => "SingleProductModel",
        ProductType.Package => "PackProduct",
        ProductType.NoAd => "NoAdProductModel",
        ProductType.CutScene => "ShopCutSceneModel",
        _ => null,
    };

    /// <summary>
    /// Whether a row gets a cell: never a hidden or festival row or a type without a template; a single-purchase gift
    /// product not once bought and only while its limited gift has 2 s or more left (any time with the debug switch
    /// "PopAllGift"); a story product not once bought and only while a story package sold by it is offered.
    /// </summary>
    public static bool IsListed(TableStore row)
    {
        var type = (ProductType)row.Type;
        if (type is ProductType.Hide or ProductType.FestivalGift) return false;
        var user = DataManager.Instance.userInfo;
        if (type == ProductType.One_Time && row.SaleType == (int)ProductSaleType.Single && user.HasPurchase(row.Id)) return false;
        if (type == ProductType.CutScene && (user.HasPurchase(row.Id) || !StoryOffered(row.Id))) return false;
        if (!SROptions.Current.PopAllGift && type == ProductType.One_Time && GiftRemainTime(row.Id) < MinGiftSeconds) return false;
        return TemplateOf(row.Type) != null;
    }

    // a story package sold by the store row is offered now
    private static bool StoryOffered(int storeId)
    {
        var logic = ActivityManager.Instance.PaidCutSceneLogic;
        try
        {
            foreach (var config in Table.PaidCutSceneConfig.GetAll())
                if (CommonUtil.GetStoreIdByPlatform(config.StoreId) == storeId && logic.Check(config)) return true;
        }
        catch (Exception e)
        {
            DebugUtil.LogError("UIShop: the paid cutscene table cannot be read, no story product is listed: " + e.Message);
        }
        return false;
    }

    // ------------------------------------------------------------------ the cells

    /// <summary>Builds one cell per listed row under the content, once per showing.</summary>
    public void Init()
    {
        m_ProductDic.Clear();
        foreach (var row in InitData())
        {
            if (!IsListed(row)) continue;
            var cell = GetProduct(row);
            if (cell == null) continue;
            cell.transform.SetParent(m_ProductContent, false);
            cell.transform.localPosition = Vector3.Zero;
            cell.transform.localScale = Vector3.One;
            cell.m_Shop = this;
            m_ProductDic[row] = cell;
            cell.SetData(row);
        }
        m_bIsInit = true;
    }

    /// <summary>A fresh cell of the row's type, named after the row ("Product_" + id); none (logged) when its template is missing.</summary>
    public static ProductBase? GetProduct(TableStore row)
    {
        var name = TemplateOf(row.Type);
        if (name == null) return null;
        var go = GameAssets.InstantiateTemplate(CellFolder + name);
        var cell = go?.GetComponent<ProductBase>();
        if (cell == null)
        {
            DebugUtil.LogError($"UIShop: no cell template '{name}' for store row {row.Id}");
            GameAssets.Recycle(go);
            return null;
        }
        go!.name = CellName(row.Id);
        return cell;
    }

    /// <summary>The name of a row's cell under the list's content.</summary>
    public static string CellName(int storeId) => "Product_" + storeId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The cell of the store row with that id, or none.</summary>
    public ProductBase? CellOf(int storeId) => m_ProductDic.FirstOrDefault(p => p.Key.Id == storeId).Value;

    /// <summary>Re-fills every cell from its row.</summary>
    public void RefreshProductList()
    {
        foreach (var cell in m_ProductDic.Values.ToList()) cell.Refresh();
    }

    /// <summary>Gives back and forgets the cell of a row.</summary>
    public void RemoveProdocut(TableStore row)
    {
        if (!m_ProductDic.Remove(row, out var cell)) return;
        cell.Clear();
        GameAssets.Recycle(cell.gameObject);
    }

    /// <summary>
    /// After a successful purchase: a single-purchase gift or story row now owned loses its cell; the no-ads cell
    /// shows its new state.
    /// </summary>
    public void PurchaseResult(bool ok, TableStore? row)
    {
        if (!ok || row == null) return;
        if (row.Type is (int)ProductType.One_Time or (int)ProductType.CutScene
            && row.SaleType == (int)ProductSaleType.Single && DataManager.Instance.userInfo.HasPurchase(row.Id))
            RemoveProdocut(row);
        if (row.Type == (int)ProductType.NoAd && m_ProductDic.TryGetValue(row, out var cell)) cell.Refresh();
    }

    // ------------------------------------------------------------------ tabs and scrolling

    /// <summary>Shows the cells of tab <paramref name="select"/> (1 gifts, 2 coins, 3 the third tab) and scrolls to the top.</summary>
    public void SwitchBookMark(int select)
    {
        if (select == CurrentBookMark) return;
        MarkTab(select, true);
        if (CurrentBookMark != -1) MarkTab(CurrentBookMark, false);
        if (m_ProductContent != null)
            foreach (var cell in m_ProductContent.GetComponentsInChildren<ProductBase>(true))
                if (cell.transform.parent == m_ProductContent)
                    cell.gameObject.SetActive(cell.m_ProductData != null && cell.m_ProductData.ShopGoodType == select);
        CurrentBookMark = select;
        ScrollToTop();
    }

    private Button? TabButton(int tab) => tab switch { 1 => GiftMark, 2 => CoinMark, 3 => GreenMark, _ => null };

    private void MarkTab(int tab, bool selected)
    {
        var button = TabButton(tab);
        if (button == null) return;
        button.transform.Find("Select")?.gameObject.SetActive(selected);
        if (button.transform.Find("icon")?.GetComponent<Image>() is { } icon) icon.color = selected ? selectImageColor : cancelImageColor;
        if (button.transform.Find("Text")?.GetComponent<Text>() is { } text) text.color = selected ? selectTextColor : cancelTextColor;
    }

    private void ScrollToTop()
    {
        if (m_ScrollRect == null) return;
        m_ScrollRect.StopMovement();
        if (m_ScrollRect.content != null) m_ScrollRect.content.anchoredPosition = new Vector2(m_ScrollRect.content.anchoredPosition.X, 0);
    }

    /// <summary>Scrolls the list over 0.3 s to centre the cell of store id <paramref name="productId"/>; -1 scrolls to the top.</summary>
    public void FocusProduct(int productId)
    {
        if (m_ProductContent == null || m_ScrollViewRectTrans == null) return;
        float target;
        if (productId == -1) target = 0;
        else
        {
            var cell = CellOf(productId);
            if (cell == null) return;
            var viewport = m_ScrollViewRectTrans.rect.height;
            var max = Math.Max(0, m_ProductContent.rect.height - viewport);
            target = Math.Clamp(Math.Abs(cell.GetAnchorePos().Y) - viewport / 2, 0, max);
        }
        m_ScrollRect?.StopMovement();
        m_ProductContent.DOAnchorPosY(target, FocusTime);
    }

    // ------------------------------------------------------------------ the panel

    /// <summary>
    /// Builds the cells (unless this showing built them already: a shop opened again while open keeps its one set of
    /// cells), takes the source and selects the tab, and reports the opening.
    /// </summary>
    public override void InitData(object?[]? objs)
    {
        if (!m_bIsInit) Init();
        m_OpenShopType = 1;
        if (objs is { Length: > 0 and <= 2 } && objs[0] is int source) m_OpenShopType = source;
        SwitchBookMark(objs is { Length: 2 } && objs[1] is int tab ? tab : 1);
        TableBI.Open_Close_Shop(1, m_OpenShopType, 1);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, PurchaseResult);
        UIKit.BindClick(CloseBtn, () =>
        {
            CommonUtil.PlayCommonBtnSound();
            Hide(true);
        });
        UIKit.BindClick(GiftMark, () => SwitchBookMark(1));
        UIKit.BindClick(CoinMark, () => SwitchBookMark(2));
        UIKit.BindClick(GreenMark, () => SwitchBookMark(3));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, PurchaseResult);
        foreach (var b in new[] { CloseBtn, GiftMark, CoinMark, GreenMark }) b?.onClick.RemoveAllListeners();
    }

    private bool _masking;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (!_masking) UIManager.Instance?.MaskUI(true, "");
        _masking = true;
        CoinItemClicks(false);
        if (Framework.Utils.Utils.IsIphoneX() && transform.Find("main/Scroll ViewBg/TitleBg") is RectTransform title)
            title.sizeDelta = new Vector2(0, 208);
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        CoinItemClicks(false);
        ReleaseMask();
    }

    // the show's input mask goes down when the show ends, or when a hide cuts the show short
    private void ReleaseMask()
    {
        if (!_masking) return;
        _masking = false;
        UIManager.Instance?.MaskUI(false, "");
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        ReleaseMask();
        TableBI.Open_Close_Shop(2, m_OpenShopType, 1);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        if (m_ProductContent != null)
            foreach (var cell in m_ProductContent.GetComponentsInChildren<ProductBase>(true))
            {
                cell.Clear();
                GameAssets.Recycle(cell.gameObject);
            }
        m_ProductDic.Clear();
        CoinItemClicks(true);
        m_bIsInit = false;
        if (CurrentBookMark != -1) MarkTab(CurrentBookMark, false);
        CurrentBookMark = -1;
    }

    private static void CoinItemClicks(bool enable) => UICommonLogic.Instance?.m_UITopBar?.EnableBtnClick(TopBarType.Coin, enable);
}
