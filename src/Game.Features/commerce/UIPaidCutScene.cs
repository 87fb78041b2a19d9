using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The purchase panel of a paid story package "UIPaidCutScene", a queued pop-up opened with the package row: the
/// package's name, picture and announcement, the buy button with the store's price and a button that plays the preview
/// again. A purchase of the package closes it without a reminder; closing it without buying puts the reminder (the
/// layout's <see cref="Title"/>, <see cref="Content"/> and <see cref="BtnText"/> keys) at the front of the pop-up
/// queue, so the queue shows it next.
/// </summary>
public class UIPaidCutScene : StackBaseUI
{
    public const string PanelName = PaidCutSceneLogic.PurchasePanel;

    public Button? BuyBtn;
    public Button? PlayPreCutSceneBtn;
    public Button? CloseBtn;
    public Text? txt_Name;
    public Text? txt_Content;
    public Image? img_Icon;

    /// <summary>The reminder's text keys.</summary>
    public string Title = "PaidCutScene_Remind_Title";
    public string Content = "PaidCutScene_Remind_Content";
    public string BtnText = "PaidCutScene_Remind_Btn";

    [NotCopied] public TablePaidCutSceneConfig? config;
    [NotCopied] public bool isBuy;
    [NotCopied] private Sprite? _icon;

    /// <summary>Buys a store row without a callback (the purchase flow's unless set).</summary>
    public static Action<int> BuyStoreRow { get; set; } = id => Purchaser.Instance.Buy(id, null);

    static UIPaidCutScene()
    {
        ResetRegistry.Register("UIPaidCutScene", () => BuyStoreRow = id => Purchaser.Instance.Buy(id, null), 10);
    }

    /// <summary>The platform store id of the package shown; 0 without one.</summary>
    public int StoreId => config == null ? 0 : CommonUtil.GetStoreIdByPlatform(config.StoreId);

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        UICommonLogic.Instance?.m_UITopBar?.EnableBtnClick(TopBarType.Coin, false);
        stopPop = false;
        isBuy = false;
        config = objs is { Length: > 0 } ? objs[0] as TablePaidCutSceneConfig : null;
        if (config == null) DebugUtil.LogError("UIPaidCutScene: opened without a story package; it sells nothing");
        var store = config == null ? null : Table.Store.Get(StoreId);
        if (BuyBtn != null && BuyBtn.transform.Find("Text")?.GetComponent<Text>() is { } price)
            price.text = store == null ? "" : CommonUtil.GetProductSymbolPriceStr(store.Id);
        BuyBtn?.gameObject.SetActive(store != null);
        if (txt_Name != null) txt_Name.text = store == null ? "" : LanguageTool.Get(store.Name);
        if (txt_Content != null) txt_Content.text = config == null ? "" : LanguageTool.Get(config.AnnouncementText);
        SetIcon();
    }

    private void SetIcon()
    {
        if (img_Icon == null) return;
        ReleaseIcon();
        _icon = config == null ? null : CommonUtil.GetPaidCutSceneSprite(config.Id);
        img_Icon.gameObject.SetActive(_icon != null);
        if (_icon != null) img_Icon.sprite = _icon;
    }

    private void ReleaseIcon()
    {
        if (_icon == null) return;
        Framework.Asset.Res.Recycle(_icon);
        _icon = null;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        UIKit.BindClick(BuyBtn, Buy);
        UIKit.BindClick(PlayPreCutSceneBtn, PlayPreCutScene);
        UIKit.BindClick(CloseBtn, () => Hide(false));
        EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
    }

    /// <summary>Buys the package's store row through the purchase flow, which grants the row's content itself.</summary>
    public void Buy()
    {
        if (config == null || Table.Store.Get(StoreId) == null) return;
        BuyStoreRow(StoreId);
    }

    /// <summary>
    /// Plays the preview again: no reminder, the plain pop-up queue emptied, this panel hidden at once and every panel
    /// destroyed, the offer's map entrance refreshed, then the preview cutscene.
    /// </summary>
    public void PlayPreCutScene()
    {
        if (config == null) return;
        var preview = PaidCutSceneLogic.PreviewOf(config);
        isBuy = true;
        PopStackManager.Instance.Clear();
        Hide(true);
        UIManager.Instance?.DestroyAllUI();
        MapManager.RefreshActivityEntryByActivityType(ActivityId.PaidCutScene_1);
        if (preview.Length == 0 || !PaidCutSceneLogic.PlayCutscene(preview))
            EngineLog.Error($"UIPaidCutScene: the preview '{preview}' of package {config.Id} does not play");
    }

    /// <summary>A successful purchase counts as bought; the package's own purchase closes the panel without a further pop-up.</summary>
    public void OnPurchaseResult(bool ok, TableStore? row)
    {
        if (!ok) return;
        isBuy = true;
        if (row == null || config == null || row.Id != StoreId) return;
        stopPop = true;
        Hide(true);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        if (!isBuy)
            PopStackManager.Instance.EnQueue(UICommonTipWithTitle.PanelName, LanguageTool.Get(Title), LanguageTool.Get(Content), LanguageTool.Get(BtnText));
        BuyBtn?.onClick.RemoveAllListeners();
        PlayPreCutSceneBtn?.onClick.RemoveAllListeners();
        CloseBtn?.onClick.RemoveAllListeners();
        EventDispatcher.RemoveEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
    }

    public override void OnHideEnd()
    {
        ReleaseIcon();
        base.OnHideEnd();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIPaidCutScene>(PanelName, d, new Vector2(620, 820), out _, out var body);
        panel.txt_Name = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(500, 90), new Vector2(480, 76), 34), null, "");
        var icon = UIKit.Image(body, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(260, 260));
        icon.preserveAspect = true;
        panel.img_Icon = icon;
        var content = UIKit.Label(body, "Content", "", 30, Palette.Wood);
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(520, 150));
        content.horizontalOverflow = Engine.Rendering.Text.HorizontalWrapMode.Wrap;
        content.Fit(18, 30);
        panel.txt_Content = content;
        panel.PlayPreCutSceneBtn = UIKit.LocalisedButton(body, "PlayPreCutSceneBtn", "PaidCutScene_Watch", "Watch the preview", Palette.Sky,
            new Vector2(0, 210), new Vector2(360, 84), 30, new Vector2(0.5f, 0));
        panel.BuyBtn = UIKit.Button(body, "BuyBtn", "", Palette.Leaf, new Vector2(0, 90), new Vector2(300, 96), 40, new Vector2(0.5f, 0));
        panel.CloseBtn = UIKit.CloseButton(body, 18);
        panel.Title = d.GetString("Title") ?? panel.Title;
        panel.Content = d.GetString("Content") ?? panel.Content;
        panel.BtnText = d.GetString("BtnText") ?? panel.BtnText;
        return panel.gameObject;
    }
}
