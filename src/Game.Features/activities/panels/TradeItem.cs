using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// One node of the trade's panel: the reward's icon, its price and a state text; the get button shows only on an
/// affordable node of the current rank. A purchase holds input until what follows it has been shown.
/// </summary>
public class TradeItem : MonoBehaviour
{
    /// <summary>Seconds from the purchase to the node's refresh, and from there to the reward or the map.</summary>
    public const float ArriveDelay = 2.1f, ShowDelay = 0.5f;

    public Image? Icon;
    public Text? UnlockCount;
    public Text? StateText;
    public Button? GetBtn;
    public GameObject? PriceGo;

    [NotCopied] public GMTableTrade? info;
    [NotCopied] public TradeActivityLogic? instanceTradeActivity;
    [NotCopied] public UITrade? uiDinner;
    [NotCopied] public bool busy;

    /// <summary>The input-mask key of this node's purchase.</summary>
    public string MaskKey => "TradeBuy" + (info?.Id ?? 0).ToString(CultureInfo.InvariantCulture);

    public void Init(UITrade panel, GMTableTrade row, TradeActivityLogic logic)
    {
        uiDinner = panel;
        info = row;
        instanceTradeActivity = logic;
        if (Icon != null)
        {
            var sprite = CommonUtil.GetItemSprite(row.Reward);
            if (sprite != null) Icon.sprite = sprite;
        }
        if (UnlockCount != null) UnlockCount.text = row.RewardCondition.ToString(CultureInfo.InvariantCulture);
        GetBtn?.onClick.RemoveAllListeners();
        GetBtn?.onClick.AddListener(OnClickGain);
        Refresh();
    }

    /// <summary>Shows the parts and the text of the node's state.</summary>
    public void Refresh()
    {
        if (info == null || instanceTradeActivity == null) return;
        var look = TradeNodeLook.Of(instanceTradeActivity.StateOf(info), instanceTradeActivity.IsCurrentRank(info));
        if (look is not { } l) return;
        GetBtn?.gameObject.SetActive(l.NotGainGo);
        PriceGo?.SetActive(l.PriceGo);
        if (StateText != null) StateText.text = l.StateText;
    }

    /// <summary>
    /// The get button: a node that can be bought now is bought at once (price, reward and record together); the
    /// views refresh when the purchase has arrived, and the reward or the map follows half a second later.
    /// </summary>
    public void OnClickGain()
    {
        var row = info;
        var logic = instanceTradeActivity;
        if (busy || row == null || logic == null || !logic.CanBuy(row)) return;
        busy = true;
        var key = MaskKey;
        UIManager.Instance?.MaskUI(true, key);
        var bought = false;
        try
        {
            bought = logic.Buy(row);
            uiDinner?.Refresh();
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
        CommonUtil.DelayCall(ArriveDelay, () =>
        {
            try
            {
                if (!gameObject.IsDestroyed) uiDinner?.Refresh();
            }
            finally
            {
                CommonUtil.DelayCall(ShowDelay, () =>
                {
                    try { logic.ShowPurchase(row); }
                    finally
                    {
                        busy = false;
                        UIManager.Instance?.MaskUI(false, key);
                    }
                });
            }
        });
    }
}
