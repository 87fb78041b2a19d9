using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The theme activity's panel: the count-down to the end, the column of furniture rows (the last in display order at
/// the top) with the level bar along it, the play and preview buttons, and the buy button on the row on sale.
/// Opening it gives the rows C reaches silently and draws them; one frame after it has shown, C becomes P, the
/// filled bar grows for a second and the rows P newly reached come in the "CHAPTER AWARD" box. When the box closes,
/// and after a purchase, the panel steps aside and the row on sale is presented on the map, then it comes back.
/// </summary>
public class UITheme : StackBaseUI
{
    public const string PanelName = "UITheme";

    /// <summary>The count-down's text once it has run out.</summary>
    public const string EventEnded = "Event Ended";

    public const string NotForSaleText = "Thanksgiving_02";
    public const string BuyText = "Thanksgiving_03";
    public const string NoLevelsText = "Thanksgiving_19";
    public const string UnlockedText = "skinShop_owned";
    public const string RewardTitle = "CHAPTER AWARD";

    /// <summary>The time the filled bar takes to grow.</summary>
    public const float FillSeconds = 1f;

    public GameObject? MainUI;
    public Text? TitleText;
    public Button? CloseBtn;
    public UICountDown? _UiCountDown;
    public Text? _UiCountDown_Text;
    public Button? ThanksgivingDayBtn;
    public Button? SuitShowBtn;
    public ScrollRect? _ScrollRect;
    public RectTransform? Model_Furniture_parent;
    public RectTransform? Model_Furinture;
    public RectTransform? level_Image_black;
    public RectTransform? level_Image_green;
    public RectTransform? level_Image_green_Mask;
    public RectTransform? _level;
    public RectTransform? ProgressInfo;
    public ActivityId _ActivityId = ActivityId.Theme;
    public float camMoveDuration = 0.3f;

    [NotCopied] public GMTableActivityConfig? _config;
    [NotCopied] public int furnsNum;
    [NotCopied] public int firstUnlockLevel;
    [NotCopied] public float H_GreenTarget;
    [NotCopied] public Vector3 _curAwardPos;
    [NotCopied] public List<GMTableTheme> rewardList = new();
    [NotCopied] public (ThemeRowState Row, RectTransform Element)? ky;
    [NotCopied] public bool isSetSkin;
    [NotCopied] public bool isPreviewFurniture;
    [NotCopied] public readonly List<GameObject> destroyList = new();
    [NotCopied] private bool _rewardBoxShown;
    [NotCopied] private Tween? _fill;

    /// <summary>The theme activity the panel shows.</summary>
    public static ThemeActivityLogic Logic => ActivityManager.Instance.ThemeActivity;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        _config = Logic.Config;
        UICommonLogic.Instance?.m_UITopBar?.EnableBtnClick(m_TopBarType, false);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (_ScrollRect != null) _ScrollRect.movementType = ScrollRect.MovementType.Unrestricted;
        CloseBtn?.onClick.RemoveAllListeners();
        CloseBtn?.onClick.AddListener(() => Hide(false));
        Build();
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        if (_ScrollRect != null) _ScrollRect.movementType = ScrollRect.MovementType.Elastic;
        if (!Logic.IsShow) return;
        StartCoroutine(LevelSequence());
        UIKit.BindClick(ThanksgivingDayBtn, OnPlay);
        UIKit.BindClick(SuitShowBtn, OnPreview);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        ThanksgivingDayBtn?.onClick.RemoveAllListeners();
        SuitShowBtn?.onClick.RemoveAllListeners();
        CloseBtn?.onClick.RemoveAllListeners();
        if (ky is { } current) current.Element.Find("Lock/BuyBtn")?.GetComponent<Button>()?.onClick.RemoveAllListeners();
    }

    public override void OnHideEnd()
    {
        EventDispatcher.RemoveEventListener<BaseUI>(EventKey.UIHideEnd, OnPanelHidden);
        _fill?.Kill();
        foreach (var go in destroyList)
            if (EngineObject.IsAlive(go)) EngineObject.Destroy(go);
        destroyList.Clear();
        rewardList = new List<GMTableTheme>();
        base.OnHideEnd();
    }

    // ------------------------------------------------------------------ the build

    /// <summary>
    /// Draws the panel from the theme's state: the count-down, the rows (given silently up to C first), the scroll
    /// position and the bar. An activity no longer available hides the panel at once.
    /// </summary>
    public void Build()
    {
        MainUI?.SetActive(true);
        var logic = Logic;
        if (!logic.TryGetActivity(out var item) || item == null)
        {
            Hide(true);
            return;
        }
        if (TitleText != null) TitleText.text = logic.Config?.Title ?? "";
        _UiCountDown?.SetData(item.activity_end, () =>
        {
            if (_UiCountDown_Text != null) _UiCountDown_Text.text = EventEnded;
        }, true);
        ky = null;
        isSetSkin = false;
        _rewardBoxShown = false;
        logic.CatchUp();
        var board = logic.Board();
        furnsNum = board.Rows.Count;
        rewardList = board.RewardRows.ToList();
        DrawRows(board);
        PlaceScroll();
        if (furnsNum <= 0)
        {
            DebugUtil.LogError("家具数量小于0");
            level_Image_black?.gameObject.SetActive(false);
            level_Image_green?.gameObject.SetActive(false);
            level_Image_green_Mask?.gameObject.SetActive(false);
            return;
        }
        DrawBar(board);
    }

    private float RowHeight => Model_Furinture?.sizeDelta.Y ?? ThemeTemplates.RowSize.Y;

    private float Pitch => RowHeight + ThemeTemplates.RowSpacing;

    // the rows from the last in display order to the first, each the column's next child
    private void DrawRows(ThemeBoard board)
    {
        if (Model_Furinture == null || Model_Furniture_parent == null) return;
        Model_Furinture.gameObject.SetActive(true);
        var column = Model_Furniture_parent;
        column.sizeDelta = new Vector2(column.sizeDelta.X, Pitch * board.Rows.Count);
        for (var i = board.Rows.Count - 1; i >= 0; i--)
        {
            var state = board.Rows[i];
            var go = EngineObject.Instantiate(Model_Furinture.gameObject, column, false);
            go.name = "Row" + state.Row.Id.ToString(CultureInfo.InvariantCulture);
            var rt = (RectTransform)go.transform;
            rt.anchoredPosition = new Vector2(0, -Pitch * destroyList.Count);
            destroyList.Add(go);
            if (state.Locked) DrawLocked(rt, state);
            else DrawUnlocked(rt, state);
        }
        ProgressInfo?.SetAsFirstSibling();
        Model_Furinture.gameObject.SetActive(false);
    }

    private void DrawUnlocked(RectTransform rt, ThemeRowState state)
    {
        rt.Find("Unlock")?.gameObject.SetActive(true);
        rt.Find("Lock")?.gameObject.SetActive(false);
        SetIcon(rt, "Unlock/Image_FurnitureIcon", state.Row.Id);
        rt.Find("Unlock/gou")?.gameObject.SetActive(true);
        var green = rt.Find("Unlock/Text_Green")?.GetComponent<Text>();
        if (green != null)
        {
            green.gameObject.SetActive(true);
            green.text = LanguageTool.Get(UnlockedText);
        }
        SetText(rt, "Unlock/LevelNode/UnlockNum", Num(state.Row.UnlockCondition));
        if (rt.Find("Unlock/LevelNode/Model_Level_Unlock") is { } marker) _curAwardPos = marker.position;
    }

    private void DrawLocked(RectTransform rt, ThemeRowState state)
    {
        rt.Find("Unlock")?.gameObject.SetActive(false);
        rt.Find("Lock")?.gameObject.SetActive(true);
        SetIcon(rt, "Lock/Image_FurnitureIcon", state.Row.Id);
        SetIcon(rt, "Lock/Image_FurnitureIcon_Mask", state.Row.Id);
        SetText(rt, "Lock/LevelNode/LockNum", Num(state.Row.UnlockCondition));
        if (rt.Find("Lock/LevelNode/Model_Level_lock") is { } marker) _curAwardPos = marker.position;
        rt.Find("Lock/LevelNode/Image")?.gameObject.SetActive(state.Index != 0);
        var noBuy = rt.Find("Lock/Text_Black_NoBuy")?.GetComponent<Text>();
        var buy = rt.Find("Lock/BuyBtn")?.GetComponent<Button>();
        if (!state.IsCurrent)
        {
            if (noBuy != null)
            {
                noBuy.gameObject.SetActive(true);
                noBuy.text = Format(NotForSaleText, state.Row.UnlockCondition);
            }
            buy?.gameObject.SetActive(false);
            return;
        }
        ky = (state, rt);
        if (Table.MapSkin.Get(state.Row.Id) != null) isSetSkin = ThemeActivityLogic.StyleApplies(state.Row);
        noBuy?.gameObject.SetActive(false);
        if (buy == null) return;
        buy.gameObject.SetActive(true);
        SetText(buy.transform, "MoneyNum", Num(state.Row.Consume));
        SetText(buy.transform, "Text_Black", Format(BuyText, state.Row.Consume));
        buy.onClick.RemoveAllListeners();
        buy.onClick.AddListener(OnBuy);
    }

    // the column placed so that the row on sale is centred; otherwise at the top
    private void PlaceScroll()
    {
        if (_ScrollRect == null || Model_Furniture_parent == null) return;
        if (ky is { } current && EngineObject.IsAlive(current.Element))
        {
            var viewport = ((RectTransform)_ScrollRect.transform).sizeDelta.Y;
            var y = ThemeBar.CentredScroll(current.Element.anchoredPosition.Y - RowHeight * 0.5f, viewport, Model_Furniture_parent.sizeDelta.Y);
            Model_Furniture_parent.anchoredPosition = new Vector2(Model_Furniture_parent.anchoredPosition.X, y);
        }
        else _ScrollRect.verticalNormalizedPosition = 1;
    }

    private void DrawBar(ThemeBoard board)
    {
        level_Image_black?.gameObject.SetActive(true);
        level_Image_green?.gameObject.SetActive(true);
        level_Image_green_Mask?.gameObject.SetActive(true);
        firstUnlockLevel = board.FirstUnlockLevel;
        var full = ThemeBar.FullLength(RowHeight, ThemeTemplates.RowSpacing, furnsNum);
        SetHeight(level_Image_black, full);
        SetHeight(level_Image_green_Mask, full);
        if (board.FirstLocked == null)
        {
            SetHeight(level_Image_green, full);
            H_GreenTarget = full;
            return;
        }
        var mark = _level?.sizeDelta.Y ?? ThemeTemplates.MarkHeight;
        SetHeight(level_Image_green, ThemeBar.Height(board.CreditedCount, firstUnlockLevel, board.N, board.Interval, board.BaseThreshold, mark, full));
        H_GreenTarget = ThemeBar.Height(board.Progress, firstUnlockLevel, board.R, board.Interval, board.LastReachedThreshold, mark, full);
    }

    // ------------------------------------------------------------------ the level sequence, the reward and the return

    /// <summary>One frame after showing C becomes P; the filled bar grows for a second; then the newly reached rows come in the box.</summary>
    public IEnumerator LevelSequence()
    {
        yield return null;
        var logic = Logic;
        logic.TD_ACLevel_Data = logic.LevelProgress;
        if (level_Image_green != null)
        {
            _fill?.Kill();
            _fill = DOTween.To(() => level_Image_green.sizeDelta.Y, v => SetHeight(level_Image_green, v), H_GreenTarget, FillSeconds);
        }
        yield return new WaitForSeconds(FillSeconds);
        if (rewardList.Count == 0) yield break;
        var rows = rewardList;
        rewardList = new List<GMTableTheme>();
        var owned = logic.ClaimReward(rows);
        _rewardBoxShown = true;
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideEnd, OnPanelHidden);
        UIManager.Instance?.PushUI(UIModuleEnum.UIGetRewardWithBox, rows.Select(ThemeActivityLogic.Goods).ToList(), _curAwardPos,
            LanguageTool.Get(RewardTitle), owned);
    }

    /// <summary>Visible again after a panel over it closed: after the furniture preview nothing happens.</summary>
    public override void OnResume()
    {
        base.OnResume();
        if (isPreviewFurniture) isPreviewFurniture = false;
        else PresentAfterRewardBox();
    }

    // the reward box lies over the panel outside the panel stack: its closing is the panel's return
    private void OnPanelHidden(BaseUI panel)
    {
        if (panel.m_PanelName != UIModuleEnum.UIGetRewardWithBox) return;
        EventDispatcher.RemoveEventListener<BaseUI>(EventKey.UIHideEnd, OnPanelHidden);
        PresentAfterRewardBox();
    }

    // after the reward box the row on sale is presented on the map
    private void PresentAfterRewardBox()
    {
        if (!_rewardBoxShown || ky is not { } current) return;
        _rewardBoxShown = false;
        ThemePresentation.Present(Logic, current.Row.Row, isSetSkin, camMoveDuration, StepAside, hideFirst: true);
    }

    // the panel hides without holding the queue, so the presentation and the panel's return run through it
    private void StepAside()
    {
        stopPop = false;
        Hide(true);
    }

    // ------------------------------------------------------------------ the buttons

    private void OnBuy()
    {
        if (ky is not { } current) return;
        var logic = Logic;
        switch (logic.Buy(current.Row.Row, isSetSkin))
        {
            case ThemePurchase.TooFew:
                Hide(true);
                UIManager.Instance?.ShowUI(UIModuleEnum.UIShop, 11, 3);
                break;
            case ThemePurchase.Bought:
                ThemePresentation.Present(logic, current.Row.Row, isSetSkin, camMoveDuration, StepAside, hideFirst: false);
                break;
        }
    }

    private void OnPlay()
    {
        var logic = Logic;
        if (logic.IsShowEndOpen)
        {
            UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get(NoLevelsText), false);
            return;
        }
        LevelManager.Instance?.EnterActivityPlay((int)_ActivityId, logic.ID);
    }

    /// <summary>Every row's style in the furniture preview (a later row of a group replaces an earlier one), with the configuration's camera.</summary>
    public void OnPreview()
    {
        var styles = new Dictionary<int, int>();
        foreach (var row in Logic.SortedRows) styles[DataTransfer.GetSkinId(row.Id)] = DataTransfer.GetSkinIdx(row.Id);
        var cam = (_config ?? Logic.Config)?.CamPosSize;
        if (cam is not { Length: 4 })
        {
            DebugUtil.LogError("  ActivityConfig CamPos_Size mismatching ");
            return;
        }
        UIManager.Instance?.PushUI(UIPreviewFurniture.PanelName, styles, new KeyValuePair<Vector3, float>(new Vector3(cam[0], cam[1], cam[2]), cam[3]));
        isPreviewFurniture = true;
    }

    // ------------------------------------------------------------------ helpers

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetHeight(RectTransform? rt, float h)
    {
        if (rt != null) rt.sizeDelta = new Vector2(rt.sizeDelta.X, h);
    }

    private static void SetText(Transform parent, string path, string text)
    {
        if (parent.Find(path)?.GetComponent<Text>() is { } t) t.text = text;
    }

    private static void SetIcon(Transform parent, string path, int styleId)
    {
        if (parent.Find(path)?.GetComponent<Image>() is not { } img) return;
        var sprite = CommonUtil.GetSkinSprite(styleId);
        if (sprite != null) img.sprite = sprite;
    }

    // a text with one number put in; a text whose placeholder does not take it shows as it stands (logged)
    private static string Format(string textId, int value)
    {
        var text = LanguageTool.Get(textId);
        try { return string.Format(CultureInfo.InvariantCulture, text, value); }
        catch (FormatException)
        {
            EngineLog.Error("UITheme: the text " + textId + " does not take a number; it shows as it stands");
            return text;
        }
    }
}
