using EventUtil;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The skin shop "SkinShop/UISkinShop": the flower page (single styles for flowers) and the suit page (whole suits
/// for the premium coin), each a recycling list with one item per row. The suit tab opens above the skin-shop unlock
/// level; a locked tab's tap says from which level. Each tab carries the red dot its opener asked for. Choosing a page
/// reloads it and brings back the row that last opened the purchase confirmation, centred; otherwise it starts at the
/// top. Arguments (all optional): [page, flower money dot, suit money dot, flower task dot, suit task dot]; with four
/// elements or fewer the page is the flower page and the dots keep their values.
/// </summary>
public class UISkinShop : BaseUI
{
    public const string PanelName = UIModuleEnum.UISkinShop;

    /// <summary>The rows' lengths along the list.</summary>
    public const float FlowerCellSize = 144, SuitCellSize = 360;

    public Tab? flowerTab, suitTab;
    public GameObject? flowerRedImage, suitRedImage;
    public VirtualList? flowerList, suitList;
    public SkinShopRow? flowerRowTemplate;
    /// <summary>Where the row templates wait, switched off.</summary>
    public RectTransform? rowTemplates;
    public Button? closeBtn;

    [NotCopied] public SkinShopType _curShopType = SkinShopType.FlowerShop;
    [NotCopied] public bool _isNeedFlowerRed, _isNeedACoinRed, _isNeedFlowerTaskRed, _isNeedSuitTaskRed;

    /// <summary>The flower page's rows (rebuilt at each show) and the suit page's rows (read when that page first shows).</summary>
    [NotCopied] public List<TableSkinShop> flowerData = new();
    [NotCopied] public List<TableSuitSkinShop> suitData = new();
    /// <summary>The suit page's row template, made when that page first shows.</summary>
    [NotCopied] public SkinShopSuitRow? suitRowTemplate;
    [NotCopied] private bool _suitPageReady;

    [NotCopied] private bool _listening;

    private static SkinShopLogic Logic => ActivityManager.Instance.SkinShopLogic;

    public override void OnAwake()
    {
        base.OnAwake();
        RebuildFlowerList();
        Attach(flowerList, flowerRowTemplate, () => flowerData, FlowerCellSize);
        flowerTab?.clickEvent.AddListener(() => ActivatePage(SkinShopType.FlowerShop));
        suitTab?.clickEvent.AddListener(() => ActivatePage(SkinShopType.SuitShop));
        flowerTab?.lockClickEvent.AddListener(() => LockedTabTip(SkinShopType.FlowerShop));
        suitTab?.lockClickEvent.AddListener(() => LockedTabTip(SkinShopType.SuitShop));
        closeBtn?.onClick.AddListener(() =>
        {
            CommonUtil.PlayCommonBtnSound();
            Hide(false);
        });
    }

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        if (objs is not { Length: > 4 })
        {
            _curShopType = SkinShopType.FlowerShop;
            return;
        }
        _curShopType = objs[0] is SkinShopType t ? t : objs[0] is int n && n == (int)SkinShopType.SuitShop ? SkinShopType.SuitShop : SkinShopType.FlowerShop;
        _isNeedFlowerRed = objs[1] is true;
        _isNeedACoinRed = objs[2] is true;
        _isNeedFlowerTaskRed = objs[3] is true;
        _isNeedSuitTaskRed = objs[4] is true;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        RebuildFlowerList();
        var moneyDots = DataManager.Instance.isShowSkinShopMoneyRed;
        flowerRedImage?.SetActive(SkinShopRules.TabRed(_isNeedFlowerRed, moneyDots, _isNeedFlowerTaskRed));
        suitRedImage?.SetActive(SkinShopRules.TabRed(_isNeedACoinRed, moneyDots, _isNeedSuitTaskRed));
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<SkinShopType>(EventKey.OnSkinShopDataChange, OnDataChange);
        }
        ChooseTabs();
    }

    /// <summary>After a panel it pushed (the purchase confirmation): the tabs are chosen again and the page in front reloads.</summary>
    public override void OnResume()
    {
        base.OnResume();
        RebuildFlowerList();
        ChooseTabs();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        StopListening();
        TableBI.Open_Collection_Shop(2);
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<SkinShopType>(EventKey.OnSkinShopDataChange, OnDataChange);
    }

    /// <summary>The flower page's rows from the table and the player's styles.</summary>
    public void RebuildFlowerList() => flowerData = SkinShopRules.FlowerList(Table.SkinShop.GetAll(), DataManager.Instance.userInfo);

    private static int PlayerLevel => DataManager.Instance.userInfo.Level;

    /// <summary>The tabs' looks for the page asked for; making a tab active activates its page.</summary>
    public void ChooseTabs()
    {
        var open = SkinShopRules.SuitTabOpen(PlayerLevel, Table.UnlockConfig.MainUI_Unlock_SkinShop);
        var (front, flower, suit) = SkinShopRules.ChooseTabs(_curShopType, open);
        // the inactive look first, so that making the other tab active does not turn it back
        if (front == SkinShopType.SuitShop)
        {
            SetTab(flowerTab, flower, SkinShopType.FlowerShop);
            SetTab(suitTab, suit, SkinShopType.SuitShop);
        }
        else
        {
            SetTab(suitTab, suit, SkinShopType.SuitShop);
            SetTab(flowerTab, flower, SkinShopType.FlowerShop);
        }
    }

    private void SetTab(Tab? tab, SkinShopTabState state, SkinShopType page)
    {
        var tabState = state switch
        {
            SkinShopTabState.Active => TabState.Active,
            SkinShopTabState.Locked => TabState.Lock,
            _ => TabState.Normal,
        };
        if (tab != null) tab.ChangeTabState(tabState);
        else if (tabState == TabState.Active) ActivatePage(page);
    }

    /// <summary>A page comes to the front: its dot goes, the list reloads and jumps to the row tapped before, centred.</summary>
    public void ActivatePage(SkinShopType page)
    {
        var flower = page == SkinShopType.FlowerShop;
        TableBI.Open_Exchangeshop(flower ? 1 : 2);
        CommonUtil.PlayCommonBtnSound();
        (flower ? flowerRedImage : suitRedImage)?.SetActive(false);
        _curShopType = page;
        if (!flower) PrepareSuitPage();
        var list = flower ? flowerList : suitList;
        var logic = Logic;
        var index = flower ? logic.ClickedFlowerDataIndex : logic.ClickedSuitDataIndex;
        if (list != null)
        {
            list.ReloadData();
            list.JumpToDataIndex(index, 0.5f, 0.5f, true);
        }
        if (flower) logic.ClickedFlowerDataIndex = 0;
        else logic.ClickedSuitDataIndex = 0;
    }

    /// <summary>
    /// The suit page's rows and row template, made the first time it comes to the front, so that opening the shop
    /// on the flower page does no work for the suits.
    /// </summary>
    private void PrepareSuitPage()
    {
        if (_suitPageReady) return;
        _suitPageReady = true;
        suitData = new List<TableSuitSkinShop>(Table.SuitSkinShop.GetAll());
        if (rowTemplates != null) suitRowTemplate = SkinShopTemplates.SuitRow(rowTemplates);
        Attach(suitList, suitRowTemplate, () => suitData, SuitCellSize);
    }

    /// <summary>A locked tab says how many levels are left until it opens, in the lock text the exchange-shop button uses.</summary>
    public void LockedTabTip(SkinShopType page)
    {
        var unlock = page == SkinShopType.FlowerShop ? Table.UnlockConfig.MainUI_Unlock_ExchangeShop : Table.UnlockConfig.MainUI_Unlock_SkinShop;
        UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, SkinShopRules.LockText(SkinShopRules.LevelsLeft(PlayerLevel, unlock)), true);
    }

    private void OnDataChange(SkinShopType type)
    {
        var list = type == SkinShopType.FlowerShop ? flowerList : suitList;
        list?.RefreshActiveCellViews();
    }

    /// <summary>A page's list shows the rows of its data (read at each count), each a copy of the page's row template.</summary>
    private static void Attach<TData, TItem>(VirtualList? list, SkinShopRowOf<TData, TItem>? template, Func<IReadOnlyList<TData>> data, float size)
        where TData : class
        where TItem : MonoBehaviour, ISkinShopItem<TData>
    {
        if (list == null || template == null) return;
        list.Delegate = new PageSource(() => data().Count, size, (scroller, i) =>
        {
            var row = (SkinShopRowOf<TData, TItem>)scroller.GetCellView(template);
            row.SetData(data(), i);
            return row;
        });
    }

    /// <summary>One page's delegate: the count read live, a fixed row length, and a filled row per data index.</summary>
    private sealed class PageSource : IVirtualListDelegate
    {
        private readonly Func<int> _count;
        private readonly float _size;
        private readonly Func<VirtualList, int, VirtualListCell> _cell;

        public PageSource(Func<int> count, float size, Func<VirtualList, int, VirtualListCell> cell)
        {
            _count = count;
            _size = size;
            _cell = cell;
        }

        public int GetNumberOfCells(VirtualList scroller) => _count();
        public float GetCellViewSize(VirtualList scroller, int dataIndex) => _size;
        public VirtualListCell GetCellView(VirtualList scroller, int dataIndex, int cellIndex) => _cell(scroller, dataIndex);
    }
}
