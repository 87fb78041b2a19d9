using System.Globalization;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>The states of an accumulation node: below its amount, claimable, claimed.</summary>
public enum AwardState
{
    Null = 0,
    Not = 1,
    NotGain = 2,
    Gain = 3,
}

/// <summary>
/// One node of the accumulation's panel: its required amount, its reward and a gift box that opens when it is
/// claimed. A tap on a claimable node holds input, opens the box and claims one second later.
/// </summary>
public class AccumulationItem : MonoBehaviour
{
    /// <summary>The seconds between the tap (the box opening) and the claim, and before a node reached since the last showing turns claimable.</summary>
    public const float ClaimDelay = 1f;

    public const string IdleAnimation = "idle2", OpenAnimation = "open";

    public GameObject? NotBox;
    public SkeletonGraphic? BoxSpine;
    public GameObject? NotGainBG;
    public GameObject? GainBG;
    public GameObject? OK;
    public Image? ShowImage;
    public Text? DesText;
    public Text? CountText;
    public Text? GoodsCount;
    public Button? Btn;
    public Color NotColor = Palette.Wood.WithAlpha(0.55f);
    public Color GainColor = Palette.Wood;
    public Color NotImageColor = new(0.6f, 0.6f, 0.6f, 1);

    [NotCopied] public GMTableAccumulation? accumulation;
    [NotCopied] public IReadOnlyDictionary<int, int>? tradeInData;
    [NotCopied] public UIAccumulation? uiAccumulation;
    [NotCopied] public AwardState state;
    [NotCopied] public bool busy;
    [NotCopied] private int _refreshes;

    /// <summary>The input-mask key of this node's claim.</summary>
    public string MaskKey => "AccumulationClaim" + (accumulation?.Id ?? 0).ToString(CultureInfo.InvariantCulture);

    public void Init(GMTableAccumulation row, IReadOnlyDictionary<int, int> data, UIAccumulation panel)
    {
        accumulation = row;
        tradeInData = data;
        uiAccumulation = panel;
        if (CountText != null) CountText.text = row.RewardCondition.ToString(CultureInfo.InvariantCulture);
        var reward = row.Reward;
        if (ShowImage != null)
        {
            var sprite = CommonUtil.GetItemSprite(reward);
            if (sprite != null) ShowImage.sprite = sprite;
        }
        var ids = Table.GoodsId;
        if (DesText != null) DesText.text = "";
        if (GoodsCount != null) GoodsCount.text = "";
        if (reward.V1 == ids.Skin) { if (DesText != null) DesText.text = LanguageTool.Get(Table.MapSkin.Get(reward.V3)?.Name ?? ""); }
        else if (reward.V1 == ids.Avatar) { if (DesText != null) DesText.text = LanguageTool.Get(Table.Avatar.Get(reward.V3)?.Name ?? ""); }
        else if (GoodsCount != null) GoodsCount.text = "x" + reward.V2.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    protected override void OnEnable() => Btn?.onClick.AddListener(GetAwardClick);

    protected override void OnDisable() => Btn?.onClick.RemoveListener(GetAwardClick);

    /// <summary>
    /// The node's state from the amount held and the record: below the amount, claimed, or claimable — at once, or
    /// one second later while the bar has still to grow up to the amount held.
    /// </summary>
    public void Refresh()
    {
        var row = accumulation;
        if (row == null || tradeInData == null) return;
        var h = UIAccumulation.Logic.GetGoodsCount;
        var turn = ++_refreshes;
        if (h < row.RewardCondition) SwitchState(AwardState.Not);
        else if (tradeInData.ContainsKey(row.Id)) SwitchState(AwardState.Gain);
        else if ((tradeInData.TryGetValue(BaseActivityLogic.IsFillAnim, out var shown) ? shown : 0) < h)
            CommonUtil.DelayCall(ClaimDelay, () =>
            {
                if (!gameObject.IsDestroyed && turn == _refreshes) SwitchState(AwardState.NotGain);
            });
        else SwitchState(AwardState.NotGain);
    }

    /// <summary>Stores the state and shows the node's pictures and colours for it; <see cref="AwardState.Null"/> changes nothing.</summary>
    public void SwitchState(AwardState next)
    {
        if (next == AwardState.Null) return;
        if (next is not (AwardState.Not or AwardState.NotGain or AwardState.Gain)) throw new ArgumentOutOfRangeException(nameof(next), next, "not a node state");
        state = next;
        NotBox?.SetActive(next == AwardState.Not);
        BoxSpine?.gameObject.SetActive(next != AwardState.Not);
        NotGainBG?.SetActive(next != AwardState.Gain);
        GainBG?.SetActive(next == AwardState.Gain);
        OK?.SetActive(next == AwardState.Gain);
        if (DesText != null) DesText.color = next == AwardState.Not ? NotColor : GainColor;
        if (GoodsCount != null) GoodsCount.color = next == AwardState.Not ? NotColor : GainColor;
        if (ShowImage != null) ShowImage.color = next == AwardState.Not ? NotImageColor : Color.white;
        if (next == AwardState.Gain && BoxSpine != null)
        {
            BoxSpine.Initialize(true);
            BoxSpine.AnimationState?.SetAnimation(0, IdleAnimation, true);
        }
    }

    /// <summary>
    /// A tap: only a claimable node that is not busy takes it. Input is held, the box opens and one second later the
    /// node is claimed, refreshed and input released; a node already claimed logs and releases at once.
    /// </summary>
    public void GetAwardClick()
    {
        if (state != AwardState.NotGain || busy || accumulation == null) return;
        busy = true;
        var key = MaskKey;
        UIManager.Instance?.MaskUI(true, key);
        var row = accumulation;
        if (tradeInData != null && tradeInData.ContainsKey(row.Id))
        {
            busy = false;
            DebugUtil.LogError("trade " + row.Id.ToString(CultureInfo.InvariantCulture));
            UIManager.Instance?.MaskUI(false, key);
            return;
        }
        BoxSpine?.AnimationState?.SetAnimation(0, OpenAnimation, false);
        CommonUtil.DelayCall(ClaimDelay, () =>
        {
            try
            {
                // the claim stands even when the panel has gone meanwhile; the logic refuses a second one
                UIAccumulation.Logic.ClaimNode(row);
                if (!gameObject.IsDestroyed) Refresh();
            }
            finally
            {
                busy = false;
                UIManager.Instance?.MaskUI(false, key);
            }
        });
    }
}
