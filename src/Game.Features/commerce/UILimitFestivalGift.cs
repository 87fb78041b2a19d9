using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The panel of a festival offer, opened by the festival side button with [festival-gift row, end time in server
/// seconds]: the price, the original price with the discount when the store row has one, the count-down to the
/// festival's end and the buy button; a row with a preview shows the furniture styles it holds on the map. Its own
/// purchase closes it; a preview row then puts the bought styles on the map and moves the camera to them.
/// </summary>
public class UILimitFestivalGift : BaseUI
{
    /// <summary>The panel name the festival rows of the game name.</summary>
    public const string PanelName = "UILimitGiftHalloween";

    public Button? BuyBtn;
    public Text? PriceText;
    public Text? OriginalPriceText;
    public Text? DiscountText;
    public UICountDown? countDown;
    public Button? PreViewBtn;
    public Button? CloseBtn;
    public Vector2 offset;

    [NotCopied] public int GoodId, storeIdByPlatform;
    [NotCopied] public bool isPreview;
    [NotCopied] public float[] camPos = new float[3];
    [NotCopied] public float camSize;

    /// <summary>Buys a store row without a callback (the purchase flow's unless set).</summary>
    public static Action<int> BuyStoreRow { get; set; } = id => Purchaser.Instance.Buy(id, null);

    static UILimitFestivalGift()
    {
        ResetRegistry.Register("UILimitFestivalGift", () => BuyStoreRow = id => Purchaser.Instance.Buy(id, null), 10);
    }

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        if (objs is { Length: > 0 } && objs[0] is TableFestivalLimitGift row)
        {
            GoodId = row.StoreId;
            isPreview = row.IsPreview;
            if (row.CamPosSize is { Length: 4 } cam)
            {
                camPos = new[] { cam[0], cam[1], cam[2] };
                camSize = cam[3];
            }
        }
        if (objs is { Length: > 1 } && objs[1] is int end && end > 0)
            countDown?.SetData(end, () => Hide(true), true);
        else
            DebugUtil.LogError("time error");
        storeIdByPlatform = CommonUtil.GetStoreIdByPlatform(GoodId);
        var original = CommonUtil.GetProductSymbolOriginalPriceStr(storeIdByPlatform, out var discount);
        var discountBox = DiscountText?.transform.parent?.gameObject;
        if (original.Length == 0)
        {
            if (PriceText != null) PriceText.rectTransform.anchoredPosition = Vector2.Zero;
            OriginalPriceText?.gameObject.SetActive(false);
            discountBox?.SetActive(false);
        }
        else
        {
            if (PriceText != null) PriceText.rectTransform.anchoredPosition = offset;
            OriginalPriceText?.gameObject.SetActive(true);
            if (OriginalPriceText != null) OriginalPriceText.text = original;
            discountBox?.SetActive(true);
            if (DiscountText != null) DiscountText.text = discount;
        }
        if (PriceText != null) PriceText.text = CommonUtil.GetProductSymbolPriceStr(storeIdByPlatform);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        UIKit.BindClick(BuyBtn, () => BuyStoreRow(storeIdByPlatform));
        UIKit.BindClick(CloseBtn, () => Hide(false));
        EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
        if (PreViewBtn != null)
        {
            PreViewBtn.gameObject.SetActive(isPreview);
            if (isPreview) UIKit.BindClick(PreViewBtn, Preview);
        }
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        BuyBtn?.onClick.RemoveAllListeners();
        CloseBtn?.onClick.RemoveAllListeners();
        PreViewBtn?.onClick.RemoveAllListeners();
        EventDispatcher.RemoveEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
    }

    /// <summary>Its own purchase closes the panel; a preview row's owned styles go onto the map and the camera moves to them.</summary>
    public void OnPurchaseResult(bool ok, TableStore? row)
    {
        if (!ok || row == null || row.Id != storeIdByPlatform) return;
        Hide(true);
        if (!isPreview) return;
        var user = DataManager.Instance.userInfo;
        foreach (var goods in row.Content)
        {
            if (goods.V1 != Table.GoodsId.Skin || !user.SkinIsUnlock(goods)) continue;
            var style = DataTransfer.SkinIdAndIndex(goods.V3);
            MapManager.SetSkin(style.field1, style.field2);
            user.SetSkin(style.field1, style.field2);
        }
        MapManager.SetLookLocalPos(new Vector3(camPos[0], camPos[1], camPos[2]), 0);
        MapManager.SetCamSize(camSize, 0);
    }

    /// <summary>The styles of the offer, the first of each furniture, shown on the map by the preview panel.</summary>
    public void Preview()
    {
        var styles = new Dictionary<int, int>();
        var store = Table.Store.Get(storeIdByPlatform);
        foreach (var goods in store?.Content ?? new List<Triangle<int, int, int>>())
        {
            if (goods.V1 != Table.GoodsId.Skin) continue;
            var style = DataTransfer.SkinIdAndIndex(goods.V3);
            styles.TryAdd(style.field1, style.field2);
        }
        UIManager.Instance?.PushUI(UIModuleEnum.UIPreviewFurniture, styles,
            new KeyValuePair<Vector3, float>(new Vector3(camPos[0], camPos[1], camPos[2]), camSize));
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UILimitFestivalGift>(PanelName, d, new Vector2(620, 860), out _, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(500, 90), new Vector2(480, 76), 34) { Fill = Palette.Coral }, "FestivalGift_Title", "Festival gift");
        panel.CloseBtn = UIKit.CloseButton(body, 18);
        var glow = UIKit.Image(body, "Glow", UIKit.CircleSprite, Palette.Gold.WithAlpha(0.35f));
        UIKit.Place(glow.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(280, 280));
        var icon = UIKit.Image(body, "Icon", GameAssets.LoadSprite(UILimitGift.GiftIconFolder + "GiftBox_Green"), Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(230, 230));
        icon.preserveAspect = true;
        var content = UIKit.Label(body, "Content", "", 26, Palette.Wood);
        UIKit.Localise(content, "FestivalGift_Content");
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 390), new Vector2(520, 120));
        content.horizontalOverflow = Engine.Rendering.Text.HorizontalWrapMode.Wrap;
        content.Fit(16, 26);

        // the discount badge on the picture's corner; the original price struck above the price
        var badge = UIKit.Image(body, "Discount", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(badge.rectTransform, new Vector2(0.5f, 1), new Vector2(120, -130), new Vector2(110, 110));
        var discount = UIKit.Label(badge.transform, "DiscountText", "", 34, Color.white);
        discount.rectTransform.Stretch();
        discount.Fit(18, 34);
        panel.DiscountText = discount;
        var original = UIKit.Label(body, "OriginalPriceText", "", 30, Palette.Wood.WithAlpha(0.7f));
        UIKit.Place(original.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 215), new Vector2(300, 44));
        var strike = UIKit.Image(original.transform, "Strike", UIKit.WhiteSprite, Palette.Coral);
        UIKit.Place(strike.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 4));
        panel.OriginalPriceText = original;

        panel.countDown = ActivityCountDownPill.Add(body, "CountDown", new Vector2(0.5f, 0), new Vector2(0, 285), new Vector2(260, 50), 30, 18);
        var buy = UIKit.Button(body, "BuyBtn", "", Palette.Leaf, new Vector2(0, 110), new Vector2(320, 110), 42, new Vector2(0.5f, 0));
        panel.BuyBtn = buy;
        var price = buy.transform.Find("Text")!.GetComponent<Text>()!;
        panel.PriceText = price;
        panel.offset = new Vector2(0, -8);
        panel.PreViewBtn = UIKit.LocalisedButton(body, "PreViewBtn", "FestivalGift_Preview", "Preview", Palette.Sky,
            new Vector2(-190, -230), new Vector2(160, 64), 28, new Vector2(0.5f, 1));
        panel.PreViewBtn.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
