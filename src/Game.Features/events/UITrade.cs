using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The trade's panel: the amount of its currency held, the count-down to the end, and one node view per row of its
/// sheet in rank order, each with its reward, its price and its state; only the next node in rank order buys. A help
/// bubble tells the rules, the preview shows the reward styles on the map, and a node's icon may open its details.
/// </summary>
public class UITrade : StackBaseUI
{
    public const string PanelName = "UITrade";

    public Button? HelpBtn;
    public Button? PreViewBtn;
    public Button? CloseBtn;
    public Text? TitleText;
    public Text? CurCountText;
    public Image? CurrencyIcon;
    public Text? EndText;
    public RectTransform? Content;
    public TradeItem? Template;
    public UICountDown? CutDown;
    public UIUnlockTip.Corner Corner = UIUnlockTip.Corner.LowerLeft;

    // the preview camera, replaced by the configuration's CamPosSize when it holds 4 numbers
    public Vector3 camPos = new(-27, 0.5f, 8);
    public float camSize = 9;

    /// <summary>The height of one node view and the gap below it in the list.</summary>
    public float NodeStep = 156;

    [NotCopied] public readonly List<TradeItem> items = new();
    [NotCopied] private List<GMTableTrade> _rows = new();
    [NotCopied] private int _toCollectIndex;
    [NotCopied] private TradeActivityLogic? _logic;

    /// <summary>The trade the panel shows (the hub's unless set).</summary>
    public TradeActivityLogic Logic
    {
        get => _logic ??= ActivityManager.Instance.TradeActivity;
        set => _logic = value;
    }

    /// <summary>The rows of the node views, in rank order (equal ranks in sheet order).</summary>
    public IReadOnlyList<GMTableTrade> Rows => _rows;

    /// <summary>The position of the row to buy next in <see cref="Rows"/>.</summary>
    public int ToCollectIndex
    {
        get => _toCollectIndex;
        set => _toCollectIndex = value;
    }

    /// <summary>
    /// Fills the panel: the count-down ("Event Ended" when it runs out), the amount held, the node views (made once
    /// per panel, in rank order) and the row to buy next: the first not taken, the index kept when every row is taken.
    /// An activity that is not available leaves the panel unfilled.
    /// </summary>
    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        var logic = Logic;
        if (!logic.TryGetActivity(out var item) || item == null)
        {
            DebugUtil.LogError("UITrade: the trade activity is not available; the panel stays empty");
            return;
        }
        if (TitleText != null) TitleText.text = logic.Config?.Title ?? "";
        ActivityPanelParts.CountDownToEnd(CutDown, EndText, item.activity_end);
        if (CurrencyIcon != null && logic.CurrencyIcon != null) CurrencyIcon.sprite = logic.CurrencyIcon;
        ShowCount();
        if (items.Count == 0) MakeNodes(logic);
        for (var i = 0; i < _rows.Count; i++)
        {
            if (logic.IsExist(_rows[i])) continue;
            _toCollectIndex = i;
            break;
        }
        Refresh();
    }

    private void MakeNodes(TradeActivityLogic logic)
    {
        Template?.gameObject.SetActive(false);
        _rows = logic.RankedRows.ToList();
        if (Template == null || Content == null) return;
        Content.sizeDelta = new Vector2(Content.sizeDelta.X, NodeStep * _rows.Count);
        for (var i = 0; i < _rows.Count; i++)
        {
            var node = EngineObject.Instantiate(Template.gameObject, Content, false).GetComponent<TradeItem>()!;
            node.name = "Node" + _rows[i].Id.ToString(CultureInfo.InvariantCulture);
            ((RectTransform)node.transform).anchoredPosition = new Vector2(0, -NodeStep * i);
            node.Init(this, _rows[i], logic);
            items.Add(node);
        }
    }

    /// <summary>The row to buy next: <see cref="ToCollectIndex"/> kept inside the list (none without rows).</summary>
    public GMTableTrade? GetCurToCollect()
    {
        if (_rows.Count == 0) return null;
        _toCollectIndex = Math.Clamp(_toCollectIndex, 0, _rows.Count - 1);
        return _rows[_toCollectIndex];
    }

    /// <summary>The amount of the currency held.</summary>
    public void ShowCount()
    {
        if (CurCountText != null) CurCountText.text = Logic.GetGoodsCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Every node view takes its state again.</summary>
    public void Refresh()
    {
        foreach (var item in items) item.Refresh();
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        UIKit.BindClick(HelpBtn, OnClickHelp);
        UIKit.BindClick(PreViewBtn, OnClickPreView);
        UIKit.BindClick(CloseBtn, () => Hide(false));
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        HelpBtn?.onClick.RemoveAllListeners();
        PreViewBtn?.onClick.RemoveAllListeners();
    }

    /// <summary>The help bubble with the configuration's help text at the help button.</summary>
    public void OnClickHelp()
    {
        if (HelpBtn == null) return;
        UIManager.Instance?.ShowUI(UIUnlockTip.PanelName, LanguageTool.Get(Logic.Config?.HelpDesc ?? ""), HelpBtn.transform.position, Corner);
    }

    /// <summary>
    /// The styles of the rows (sheet order) and of the configuration's joining gift, the first style of each skin
    /// group, in the furniture preview with the configuration's camera when it gives one; nothing without styles.
    /// </summary>
    public void OnClickPreView()
    {
        var styles = PreviewStyles(Logic);
        if (styles.Count == 0) return;
        ActivityPanelParts.PushPreview(styles, Logic.Config?.CamPosSize, ref camPos, ref camSize);
    }

    /// <summary>Skin group to style index for every style reward of the rows, then of the joining gift; the first of a group wins.</summary>
    public static Dictionary<int, int> PreviewStyles(TradeActivityLogic logic)
    {
        var styles = new Dictionary<int, int>();
        var skin = Table.GoodsId.Skin;
        foreach (var row in logic.Rows)
            if (row.Reward.V1 == skin) styles.TryAdd(row.Reward.V3 / 1000, row.Reward.V3 % 1000);
        if (logic.Config?.PreGoodSkin is { } gifts)
            foreach (var gift in gifts)
                if (gift != null && gift.V1 == skin) styles.TryAdd(gift.V3 / 1000, gift.V3 % 1000);
        return styles;
    }
}
