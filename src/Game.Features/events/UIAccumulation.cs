using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The accumulation's panel: a vertical bar whose length stands for the currency held, the reward nodes along it
/// (required amount, reward, gift box), the amount held, the count-down to the end, a button into the next main
/// level, a help bubble and a furniture preview. Each showing grows the bar from the amount it last showed.
/// </summary>
public class UIAccumulation : StackBaseUI
{
    public const string PanelName = "UIAccumulation";

    public const float FillTime = 0.8f, CountTime = 0.3f;

    public RectTransform? ParentRect;
    public AccumulationItem? NodeGoTemplate;
    public RectTransform? AwardSlider;
    public Button? EnterCommonLevelBtn;
    public Image? Icon;
    public Text? CurCollectText;
    public UICountDown? CutDown;
    public Button? HelpBtn;
    public Button? PreviewBtn;
    public Button? CloseBtn;
    public Text? EndText;
    public Text? TitleText;
    public UIUnlockTip.Corner Corner = UIUnlockTip.Corner.UpperRight;

    // the preview camera, replaced by the configuration's CamPosSize when it holds 4 numbers
    public Vector3 camPos = new(-27, 0.5f, 8);
    public float camSize = 9;

    // the bar's layout: a node's box, the bar between two nodes, up to the first node, the start offset, node spacing
    public float buffer = 60;
    public float MaxSliderValue = 689;
    public float _step = 100;
    public float _head = 61;
    public float _pre = 7;
    public float t = 160;

    [NotCopied] public readonly List<AccumulationItem> items = new();
    [NotCopied] private IReadOnlyList<GMTableAccumulation> _rows = Array.Empty<GMTableAccumulation>();
    [NotCopied] private float _headRate;
    [NotCopied] private Tween? _fill;
    [NotCopied] private Tween? _count;

    /// <summary>The accumulation the panel shows.</summary>
    public static AccumulationActivityLogic Logic => ActivityManager.Instance.AccumulationActivity;

    /// <summary>The panel's rows, in sheet order.</summary>
    public IReadOnlyList<GMTableAccumulation> Rows => _rows;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        var logic = Logic;
        if (!logic.TryGetActivity(out var item) || item == null)
        {
            DebugUtil.LogError("UIAccumulation: the accumulation activity is not available; the panel stays empty");
            return;
        }
        if (TitleText != null) TitleText.text = logic.Config?.Title ?? "";
        ActivityPanelParts.CountDownToEnd(CutDown, EndText, item.activity_end);
        if (Icon != null && logic.CurrencyIcon != null) Icon.sprite = logic.CurrencyIcon;
        NodeGoTemplate?.gameObject.SetActive(false);
        _rows = logic.Rows;
        SetLayout(_rows);
        if (items.Count > 0)
        {
            Refresh();
            return;
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            if (NodeGoTemplate == null || ParentRect == null) break;
            var node = EngineObject.Instantiate(NodeGoTemplate.gameObject, ParentRect, false).GetComponent<AccumulationItem>()!;
            node.name = "Node" + _rows[i].Id.ToString(CultureInfo.InvariantCulture);
            var rt = (RectTransform)node.transform;
            rt.anchoredPosition = new Vector2(0, t * i);
            node.Init(_rows[i], logic.TradeInData, this);
            node.gameObject.SetActive(true);
            items.Add(node);
        }
    }

    /// <summary>The bar's scale from the rows: the first row's amount sets the head's rate, the rows the bar's full length.</summary>
    public void SetLayout(IReadOnlyList<GMTableAccumulation> rows)
    {
        _rows = rows;
        _headRate = rows.Count > 0 && rows[0].RewardCondition > 0 ? _head / rows[0].RewardCondition : 0;
        MaxSliderValue = _head + _pre + t * Math.Max(0, rows.Count - 1);
        var container = AwardSlider?.parent?.parent as RectTransform;
        if (container != null) container.sizeDelta = new Vector2(container.sizeDelta.X, MaxSliderValue);
    }

    /// <summary>
    /// The bar's length for an amount: up to the first node at the head's rate, then a box and a step per further
    /// node with the amounts between two nodes filling the step in proportion; above the last node, and never more
    /// than, the full length. Without rows the bar is empty.
    /// </summary>
    public float NormalProgress(int count)
    {
        var rows = _rows;
        if (rows.Count == 0) return 0;
        var i = 0;
        while (i < rows.Count && rows[i].RewardCondition < count) i++;
        if (i == rows.Count) return MaxSliderValue;
        float p;
        if (i == 0) p = _pre + _headRate * Math.Max(0, count);
        else
        {
            float prev = rows[i - 1].RewardCondition, next = rows[i].RewardCondition;
            p = _pre + _headRate * rows[0].RewardCondition + _step * (count - prev) / (next - prev) + _step * (i - 1) + buffer * i;
        }
        return Math.Min(p, MaxSliderValue);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        EnterCommonLevelBtn?.onClick.RemoveAllListeners();
        EnterCommonLevelBtn?.onClick.AddListener(() => LevelManager.Instance?.EnterGamePlay());
        HelpBtn?.onClick.RemoveAllListeners();
        HelpBtn?.onClick.AddListener(() => UIManager.Instance?.ShowUI(UIUnlockTip.PanelName,
            LanguageTool.Get(Logic.Config?.HelpDesc ?? ""), HelpBtn.transform.position, Corner));
        PreviewBtn?.onClick.RemoveAllListeners();
        PreviewBtn?.onClick.AddListener(OnClickPreView);
        CloseBtn?.onClick.RemoveAllListeners();
        CloseBtn?.onClick.AddListener(() => Hide(false));
    }

    /// <summary>The bar grows from the amount last shown to the amount held (0.8 s, the number 0.3 s), or is set at once.</summary>
    public override void OnShowEnd()
    {
        base.OnShowEnd();
        var logic = Logic;
        if (logic.ActivityData == null) return;
        var h = logic.GetGoodsCount;
        var p = NormalProgress(h);
        var a = logic.ActivityData[BaseActivityLogic.IsFillAnim];
        if (a < h && AwardSlider != null)
        {
            SetBar(NormalProgress(a));
            _fill?.Kill();
            _fill = DOTween.To(() => AwardSlider.sizeDelta.Y, SetBar, p, FillTime).OnComplete(() => logic.SetAniFill(h));
            _count?.Kill();
            var shown = (float)a;
            _count = DOTween.To(() => shown, v =>
            {
                shown = v;
                if (CurCollectText != null) CurCollectText.text = ((int)v).ToString(CultureInfo.InvariantCulture);
            }, h, CountTime);
            return;
        }
        SetBar(p);
        if (CurCollectText != null) CurCollectText.text = h.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        EnterCommonLevelBtn?.onClick.RemoveAllListeners();
        HelpBtn?.onClick.RemoveAllListeners();
    }

    private void SetBar(float height)
    {
        if (AwardSlider != null) AwardSlider.sizeDelta = new Vector2(AwardSlider.sizeDelta.X, height);
    }

    /// <summary>Every node view takes its state again.</summary>
    public void Refresh()
    {
        foreach (var item in items) item.Refresh();
    }

    /// <summary>The bar and the amount at record key -3 (the amount held when it is absent).</summary>
    public void SetSliderValue()
    {
        var logic = Logic;
        var data = logic.ActivityData;
        var v = data != null && data.ContainsKey(BaseActivityLogic.IsFillAnim) ? data[BaseActivityLogic.IsFillAnim] : logic.GetGoodsCount;
        SetBar(NormalProgress(v));
        if (CurCollectText != null) CurCollectText.text = v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The last node's style in the furniture preview, with the configuration's camera when it gives one.</summary>
    public void OnClickPreView()
    {
        if (_rows.Count == 0) return;
        var id = _rows[^1].Reward.V3;
        var styles = new Dictionary<int, int> { [id / 1000] = id % 1000 };
        ActivityPanelParts.PushPreview(styles, Logic.Config?.CamPosSize, ref camPos, ref camSize);
    }

    /// <summary>Writes a node state to the engine log.</summary>
    public void UpdateNodeState(int value) => EngineLog.Info("UIAccumulation node state " + value.ToString(CultureInfo.InvariantCulture));
}
