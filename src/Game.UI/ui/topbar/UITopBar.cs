using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using EventUtil;

/// <summary>
/// The strip at the top of the screen with the five currencies and the settings button; every reward flight lands in
/// it. One for the run, made by the common UI logic under the tips layer; which items show is decided from the topmost
/// visible panel.
/// </summary>
public class UITopBar : S_MonoSingleton<UITopBar>
{
    public const string TemplatePath = "UIs/FunctionUIs/TopBar/UITopBar";

    /// <summary>The strip's drop on a notched screen.</summary>
    public const float ChinOffset = -65;

    public bool IsInit;

    public RectTransform? TopBarRectTrans;

    /// <summary>The items shown now.</summary>
    [NotCopied] public TopBarType CurrentShowType = TopBarType.None;

    public TopBarCrown? TopBarCrown;
    public TopBarACoin? TopBarACoin;
    public TopBarStar? TopBarStar;
    public TopBarFlower? TopBarFlower;
    public TopBarCoin? TopBarCoin;

    public GameObject? SetBtnObj;
    public GameObject? newHelpMsgTip;
    public Image? SetBtnImage;

    /// <summary>The items by flag, in the order Crown, ACoin, Star, Flower, Coin.</summary>
    [NotCopied] public readonly Dictionary<TopBarType, BaseTopBarItem> TopBarItemDic = new();

    // the items in table order, kept beside the dictionary so the layout walks them without allocating
    [NotCopied] private readonly List<BaseTopBarItem> _items = new();

    public float m_RightSpace = 12, m_TopSpace = 8, m_ItemSpace = 10;

    [NotCopied] private bool _listening;

    protected override void Start()
    {
        Init();
    }

    protected override void OnEnable()
    {
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<int>(EventKey.HelpMessageRefresh, onHelpMessageRefresh);
        }
        onHelpMessageRefresh(ZendeskSDKTool.Instance.newMessageCount);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_listening) EventDispatcher.RemoveEventListener<int>(EventKey.HelpMessageRefresh, onHelpMessageRefresh);
        _listening = false;
    }

    /// <summary>Sets the bar up once: the strip's place, the settings button, the item table and the first layout.</summary>
    public void Init()
    {
        if (IsInit) return;
        IsInit = true;
        if (TopBarRectTrans != null)
            TopBarRectTrans.anchoredPosition = Framework.Utils.Utils.IsChinScreen() ? new Vector2(0, ChinOffset) : Vector2.Zero;
        if (SetBtnObj != null)
        {
            SetBtnImage ??= SetBtnObj.GetComponent<Image>();
            UIEventListener.Get(SetBtnObj).onClick = _ => SetBtnClick();
        }
        TopBarItemDic.Clear();
        _items.Clear();
        Add(TopBarType.Crown, TopBarCrown);
        Add(TopBarType.ACoin, TopBarACoin);
        Add(TopBarType.Star, TopBarStar);
        Add(TopBarType.Flower, TopBarFlower);
        Add(TopBarType.Coin, TopBarCoin);
        for (var n = 0; n < _items.Count; n++)
        {
            var item = _items[n];
            item.Index = n;
            item.ShowIndex = 5 - n;
        }
        ReBuildLayout(false);
    }

    private void Add(TopBarType type, BaseTopBarItem? item)
    {
        if (item == null) return;
        item.ItemType = type;
        item.Bar = this;
        TopBarItemDic[type] = item;
        _items.Add(item);
    }

    /// <summary>The items in table order (Crown, ACoin, Star, Flower, Coin).</summary>
    public IReadOnlyList<BaseTopBarItem> Items => _items;

    /// <summary>Shows the items of <paramref name="type"/> and the settings button; the bar is off when it shows neither.</summary>
    public void Show(TopBarType type, bool isShowSetBtn)
    {
        Init();
        if (type != CurrentShowType) BreakOff();
        CurrentShowType = type;
        gameObject.SetActive(type > TopBarType.None || isShowSetBtn);
        if (SetBtnObj != null) SetBtnObj.SetActive(isShowSetBtn);
        ReBuildLayout(false);
    }

    public void Hide() => Show(TopBarType.None, false);

    /// <summary>Sends one flight to the item of its type; a type without an item does nothing at all.</summary>
    public void Fly(TopBarFlyData flyData)
    {
        if (flyData == null || !TopBarItemDic.TryGetValue(flyData.Type, out var item)) return;
        item.Fly(flyData.TargetPos, flyData.Num, flyData.IsFrom, flyData.FlyModel, flyData.Callback, flyData.FlyType);
    }

    /// <summary>
    /// Starts every request that has an item, in order, and runs <paramref name="callback"/> once when all of them have
    /// finished (at once when none has an item); the requests' own callbacks are not used.
    /// </summary>
    public void Fly(List<TopBarFlyData>? flyDatas, Action? callback)
    {
        var count = 0;
        if (flyDatas != null)
            foreach (var d in flyDatas)
                if (d != null && TopBarItemDic.ContainsKey(d.Type)) count++;
        if (count == 0)
        {
            callback?.Invoke();
            return;
        }
        var left = count;
        void One()
        {
            if (--left == 0) callback?.Invoke();
        }
        foreach (var d in flyDatas!)
        {
            if (d == null || !TopBarItemDic.TryGetValue(d.Type, out var item)) continue;
            item.Fly(d.TargetPos, d.Num, d.IsFrom, d.FlyModel, One, d.FlyType);
        }
    }

    public void BreakOff()
    {
        foreach (var item in _items) item.BreakOff();
    }

    /// <summary>Every item reads its number again.</summary>
    public void ForceRefresh()
    {
        foreach (var item in _items) item.RefreshText();
    }

    public void Refresh() { }

    public void RefreshLayout() => ReBuildLayout(false);

    /// <summary>
    /// Places the shown items right to left from the coin item, each by its width and the item space; hidden items take
    /// no room. Unless <paramref name="isimmediately"/> the items slide to their new state.
    /// </summary>
    public void ReBuildLayout(bool isimmediately)
    {
        var x = m_RightSpace;
        var slot = 1;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            item.SetAnchorePos(new Vector2(-x, -m_TopSpace), isimmediately);
            var shown = IsActive(item.Index, (int)CurrentShowType);
            if (!isimmediately) item.SetVisible(shown, shown ? slot : -1);
            if (!shown) continue;
            slot++;
            x += item.Width + m_ItemSpace;
        }
    }

    /// <summary>The main view opened (every item's tap on) or closed; the settings button takes taps only while it is open.</summary>
    public void EnterMainUI(bool isEnter)
    {
        if (isEnter)
            foreach (var item in _items) item.EnableClick(true);
        if (SetBtnImage != null) SetBtnImage.raycastTarget = isEnter;
    }

    /// <summary>Switches the tap of one item.</summary>
    public void EnableBtnClick(TopBarType type, bool isEnable)
    {
        if (TopBarItemDic.TryGetValue(type, out var item)) item.EnableClick(isEnable);
    }

    public static bool IsActive(int index, int type) => (type & (1 << index)) != 0;

    public BaseTopBarItem? GetTopBarItem(TopBarType type) => TopBarItemDic.TryGetValue(type, out var item) ? item : null;

    /// <summary>The settings button: the click sound, then the settings panel.</summary>
    public void SetBtnClick()
    {
        CommonUtil.PlayCommonBtnSound();
        UIManager.Instance?.ShowUI(UIModuleEnum.UIMainGameSetting);
    }

    /// <summary>The unread-help badge shows while there are unread messages.</summary>
    public void onHelpMessageRefresh(int pCount)
    {
        if (newHelpMsgTip != null) newHelpMsgTip.SetActive(pCount > 0);
    }
}
