using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// One node of the trade's panel: the reward's icon, its price box and a state text; the get button shows only on an
/// affordable node of the current rank. A purchase holds input, flies three currency icons from the amount held to
/// the price box and, once they have landed, shows the reward or the style on the map.
/// </summary>
public class TradeItem : MonoBehaviour
{
    /// <summary>The flight of the spent currency: pieces, seconds each, seconds apart, curve offset.</summary>
    public const int FlyCount = 3;
    public const float FlyDuration = 1.5f, FlyInterval = 0.3f, FlyDelta = 1f;

    /// <summary>Seconds from the icons' landing to the reward or the map.</summary>
    public const float ShowDelay = 0.5f;

    public Image? Icon;
    public Text? GoodsCount;
    public GameObject? NotGo;
    public GameObject? NotGainGo;
    public GameObject? GainGo;
    public GameObject? PriceGo;
    public Image? PriceIcon;
    public Button? GetBtn;
    public Button? ShowBtn;
    public GameObject? DetailMark;
    public Text? UnlockCount;
    public Text? StateText;

    /// <summary>Seconds the freeze holds the map after a purchase whose reward is shown there.</summary>
    public float duration = TradeActivityLogic.MapShowSeconds;

    [NotCopied] public GMTableTrade? info;
    [NotCopied] public TradeActivityLogic? instanceTradeActivity;
    [NotCopied] public UITrade? uiDinner;
    [NotCopied] public TradeNodeState state;
    [NotCopied] public bool busy;

    /// <summary>The flight of the last purchase (for checks).</summary>
    [NotCopied] public FlyItem? LastFlight;

    /// <summary>The input-mask key of this node's purchase.</summary>
    public string MaskKey => "TradeBuy" + (info?.Id ?? 0).ToString(CultureInfo.InvariantCulture);

    public void Init(UITrade panel, GMTableTrade row, TradeActivityLogic logic)
    {
        gameObject.SetActive(true);
        uiDinner = panel;
        info = row;
        instanceTradeActivity = logic;
        var reward = row.Reward;
        if (Icon != null && CommonUtil.GetItemSprite(reward) is { } sprite) Icon.sprite = sprite;
        if (GoodsCount != null)
            GoodsCount.text = reward.V1 == Table.GoodsId.Skin || reward.V1 == Table.GoodsId.Avatar || reward.V2 <= 1
                ? "" : "x" + reward.V2.ToString(CultureInfo.InvariantCulture);
        if (PriceIcon != null && logic.CurrencyIcon is { } currency) PriceIcon.sprite = currency;
        DetailMark?.SetActive(row.IsShowDetail);
        if (UnlockCount != null) UnlockCount.text = row.RewardCondition.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    protected override void OnEnable()
    {
        GetBtn?.onClick.AddListener(OnClickGain);
        ShowBtn?.onClick.AddListener(OnClickShowFoodDetail);
    }

    protected override void OnDisable()
    {
        GetBtn?.onClick.RemoveListener(OnClickGain);
        ShowBtn?.onClick.RemoveListener(OnClickShowFoodDetail);
    }

    /// <summary>The node's state: taken, short of its price, or affordable; then its parts and text.</summary>
    public void Refresh()
    {
        if (info == null || instanceTradeActivity == null) return;
        state = instanceTradeActivity.StateOf(info);
        SwitchState();
    }

    /// <summary>Shows the parts and the text of the state; an affordable node buys only when of the current rank.</summary>
    public void SwitchState()
    {
        if (info == null) return;
        var current = uiDinner?.GetCurToCollect() ?? instanceTradeActivity?.GetCurToCollect();
        var look = TradeNodeLook.Of(state, current != null && current.Rank == info.Rank);
        if (look is not { } l) return;
        NotGo?.SetActive(l.NotGo);
        NotGainGo?.SetActive(l.NotGainGo);
        GainGo?.SetActive(l.GainGo);
        PriceGo?.SetActive(l.PriceGo);
        if (StateText != null) StateText.text = l.StateText;
    }

    /// <summary>
    /// The get button: a node that can be bought now is bought at once (price, reward, record and task together); the
    /// amount held and the panel's next row move on, three currency icons fly to the price box, and half a second
    /// after they land the reward pop-up or the style on the map follows. Input stays held until then.
    /// </summary>
    public void OnClickGain()
    {
        var row = info;
        var logic = instanceTradeActivity;
        if (busy || row == null || logic == null || state != TradeNodeState.NotGain || !IsCurrentRank(row) || !logic.CanBuy(row)) return;
        busy = true;
        var key = MaskKey;
        UIManager.Instance?.MaskUI(true, key);
        var bought = false;
        try
        {
            bought = logic.Buy(row);
            if (bought && uiDinner != null)
            {
                uiDinner.ToCollectIndex++;
                uiDinner.ShowCount();
            }
        }
        finally
        {
            if (!bought)
            {
                busy = false;
                UIManager.Instance?.MaskUI(false, key);
            }
        }
        if (!bought) return;
        FlyToPrice(logic.CurrencyType, () => Arrived(logic, row, key));
    }

    private bool IsCurrentRank(GMTableTrade row)
    {
        var current = uiDinner?.GetCurToCollect() ?? instanceTradeActivity?.GetCurToCollect();
        return current != null && current.Rank == row.Rank;
    }

    // three icons of the currency from the amount held to this node's price box; with nothing to fly, landed at once
    private void FlyToPrice(int goodsId, Action landed)
    {
        var from = uiDinner?.CurCountText?.transform.parent;
        var go = GameAssets.InstantiateTemplate(FlyItem.TemplatePath);
        var fly = go?.GetComponent<FlyItem>();
        if (go == null || fly == null || from == null || PriceGo == null)
        {
            if (go != null) GameAssets.Recycle(go);
            landed();
            return;
        }
        var layer = UIManager.Instance?.GetLayerParent(UILayer.TIPS);
        if (layer != null) go.transform.SetParent(layer, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        LastFlight = fly;
        fly.Fly(goodsId, from.position, PriceGo.transform, FlyCount, FlyDuration, FlyInterval, FlyDelta, landed, false);
    }

    private void Arrived(TradeActivityLogic logic, GMTableTrade row, string key)
    {
        try
        {
            if (!gameObject.IsDestroyed) Refresh();
        }
        finally
        {
            CommonUtil.DelayCall(ShowDelay, () =>
            {
                try { logic.ShowPurchase(row, duration); }
                finally
                {
                    busy = false;
                    UIManager.Instance?.MaskUI(false, key);
                }
            });
        }
    }

    /// <summary>The node's details (icon, name, description) when its row shows them; nothing otherwise.</summary>
    public void OnClickShowFoodDetail()
    {
        if (info is not { IsShowDetail: true } row) return;
        UIManager.Instance?.ShowUI(UIFoodDetail.PanelName, Icon?.sprite, LanguageTool.Get(row.Name ?? ""), LanguageTool.Get(row.Desc ?? ""));
    }
}
