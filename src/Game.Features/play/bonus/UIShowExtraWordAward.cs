using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The reward of a completed bonus stage: one item per goods with its count, and the claim button, which grants the
/// reward (unless the play screen granted it when the stage was completed), flies its coins from their icons into the
/// top bar and closes the panel when they have landed.
/// </summary>
public class UIShowExtraWordAward : BaseUI
{
    public const string PanelName = "UIShowExtraWordAward";

    /// <summary>The number format of a reward count: "+" and the digits.</summary>
    public const string CountFormat = "'+'###";

    public Transform? titleTrans;
    public GameObject? awardItemClone;
    public Transform? contentParent;
    public GameObject? claimBtnObj;
    public GameObject? doubleBtnObj;

    [NotCopied] public List<Triangle<int, int, int>> BonusAwardList = new();

    /// <summary>Goods id → its item (coins only).</summary>
    [NotCopied] public readonly Dictionary<int, GameObject> itemDics = new();

    [NotCopied] private bool _bound, _claimed;

    /// <summary>The reward is in the save already (granted when the stage was completed): the claim only flies it home.</summary>
    [NotCopied] public bool granted;

    /// <summary>What the top bar showed when the panel opened; the claim leaves it so.</summary>
    [NotCopied] private TopBarType _barBefore;

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        Bind(claimBtnObj, Claim);
        // a doubled reward has nothing to pay for it yet: the button stays hidden and, if shown, claims the reward
        Bind(doubleBtnObj, Claim);
    }

    private static void Bind(GameObject? go, Action action)
    {
        if (go == null) return;
        var button = go.GetComponent<Button>();
        if (button != null) button.onClick.AddListener(action);
        else UIEventListener.Get(go).onClick = _ => action();
    }

    /// <summary>The back key claims the reward too: the stage's reward is never dropped.</summary>
    public override void OnCloseTrigger() => Claim();

    /// <summary>Fills the panel with the stage's reward; the second value is not used.</summary>
    public void SetData(List<Triangle<int, int, int>>? bonusAwardList, object? unused)
    {
        BonusAwardList = bonusAwardList?.ToList() ?? new List<Triangle<int, int, int>>();
        _claimed = false;
        granted = false;
        _barBefore = UICommonLogic.Instance?.m_UITopBar?.CurrentShowType ?? TopBarType.None;
        itemDics.Clear();
        if (contentParent != null)
            foreach (var child in contentParent)
                if (awardItemClone == null || child != awardItemClone.transform) EngineObject.Destroy(child.gameObject);
        var coinId = Framework.Tables.Table.GoodsId.Coin;
        Triangle<int, int, int>? firstCoin = null;
        if (awardItemClone != null && contentParent != null)
            foreach (var goods in BonusAwardList)
            {
                var item = EngineObject.Instantiate(awardItemClone, contentParent, false);
                item.SetActive(true);
                item.name = "Item" + goods.V1.ToString(CultureInfo.InvariantCulture);
                item.transform.localPosition = Vector3.Zero;
                item.transform.localScale = Vector3.One;
                var icon = item.transform.Find("Icon")?.GetComponent<Image>();
                var sprite = CommonUtil.GetItemSprite(goods);
                if (icon != null && sprite != null) icon.sprite = sprite;
                var text = item.transform.Find("Text")?.GetComponent<Text>();
                if (text != null) text.text = CountText(goods.V2);
                if (goods.V1 == coinId)
                {
                    itemDics[coinId] = item;
                    firstCoin ??= goods;
                }
            }
        foreach (var item in itemDics.Values) item.transform.DOPunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.3f, 10, 1);
        if (firstCoin != null)
        {
            SetCoinText(doubleBtnObj, firstCoin.V2 * 2);
            SetCoinText(claimBtnObj, firstCoin.V2);
        }
        doubleBtnObj?.SetActive(false);
        if (titleTrans != null)
        {
            titleTrans.localScale = new Vector3(0, 1, 1);
            titleTrans.DOScale(1, 1).SetEase(Ease.OutElastic);
        }
        foreach (var b in new[] { claimBtnObj, doubleBtnObj })
        {
            if (b == null) continue;
            b.transform.localScale = Vector3.Zero;
            b.transform.DOScale(1, 1).SetEase(Ease.OutElastic);
        }
    }

    /// <summary>A count in the reward's format: "+" and the digits ("+" alone for 0).</summary>
    public static string CountText(int count) => count.ToString(CountFormat, CultureInfo.InvariantCulture);

    private static void SetCoinText(GameObject? button, int count)
    {
        var text = button?.transform.Find("CoinTxt")?.GetComponent<Text>();
        if (text != null) text.text = CountText(count);
    }

    /// <summary>Grants the reward: each goods held back from the top bar for its flight, then added with the bonus action.</summary>
    public void UpdateData(List<Triangle<int, int, int>>? bonusAwardList) => Grant(bonusAwardList);

    /// <summary>Grants goods as a bonus stage pays them.</summary>
    public static void Grant(List<Triangle<int, int, int>>? goods)
    {
        if (goods == null) return;
        var user = DataManager.Instance.userInfo;
        foreach (var g in goods)
        {
            user.ChangeGoodsCountWithFly(g.V1, g.V2, 0);
            user.ChangeGoodsCount(g.V1, g.V2, g.V3, new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["Action"] = ((int)DataAction.Bouns).ToString(CultureInfo.InvariantCulture),
            });
        }
    }

    /// <summary>Claims once: input masked, the reward granted, the coins flown into the top bar; the panel closes when they land.</summary>
    public void Claim()
    {
        if (_claimed) return;
        _claimed = true;
        var ui = UIManager.Instance;
        ui?.MaskUI(true, "");
        if (!granted) UpdateData(BonusAwardList);
        granted = true;
        var flights = new List<TopBarFlyData>();
        var coinId = Framework.Tables.Table.GoodsId.Coin;
        foreach (var g in BonusAwardList)
        {
            if (g.V1 != coinId || !itemDics.TryGetValue(coinId, out var item) || item.IsDestroyed) continue;
            var icon = item.transform.Find("Icon") ?? item.transform;
            flights.Add(new TopBarFlyData(icon.position, coinId, g.V2, false, TopBarFlyType.Normal, icon.gameObject));
        }
        var bar = UICommonLogic.Instance?.m_UITopBar;
        void Done()
        {
            if (bar != null && !bar.IsDestroyed) bar.Show(_barBefore, false);
            ui?.HideUI(PanelName, false);
            ui?.MaskUI(false, "");
        }
        if (bar == null || bar.IsDestroyed) Done();
        else bar.Fly(flights, Done);
    }
}
