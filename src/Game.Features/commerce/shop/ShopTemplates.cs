using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the shop "Shop/UIShop" (a cream board "main" with the title ribbon, the close button, the tab row
/// "main/Tabs" with "GiftMark", "CoinMark" and "GreenMark", each holding "Select", "icon" and "Text", and the list
/// "main/Scroll View" whose "Content" holds the cells one below the other) and of its five cell templates under
/// "UIs/FunctionUIs/Shop/": "SingleProductModel" (a currency pack), "PackProduct" (a package with four goods slots
/// under "Items/Other"), "OneTimeProductModel" (a limited gift's package with its corner badge and count-down),
/// "NoAdProductModel" (the buy button "PriceBtn" or the "Activated" mark with its count-down) and
/// "ShopCutSceneModel" (a story with its price button "PriceBtn" and "DetailBtn").
/// </summary>
public static class ShopTemplates
{
    public const float BodyWidth = 660, BodyHeight = 1040, CellWidth = 600, ListHeight = 780;
    public const float SingleHeight = 150, PackHeight = 270, NoAdHeight = 180, CutSceneHeight = 190;

    /// <summary>The scale of a goods picture in a package's slot.</summary>
    public const float SlotIconScale = 0.55f;

    private static readonly Color CardFill = Color.white;
    private static readonly Color ListFill = new(0.93f, 0.87f, 0.76f, 1);

    /// <summary>Registers the shop, its cells and the currency confirmation.</summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register("UIShop", BuildShop);
        TemplateRegistry.Register("Shop/SingleProductModel", _ => SingleCell().gameObject);
        TemplateRegistry.Register("Shop/PackProduct", _ => PackCell<PackageProduct>("PackProduct", false).gameObject);
        TemplateRegistry.Register("Shop/OneTimeProductModel", _ => PackCell<OneTimeProduct>("OneTimeProductModel", true).gameObject);
        TemplateRegistry.Register("Shop/NoAdProductModel", _ => NoAdCell().gameObject);
        TemplateRegistry.Register("Shop/ShopCutSceneModel", _ => CutSceneCell().gameObject);
        UIConfirmBuy.RegisterTemplate();
    }

    // ------------------------------------------------------------------ the window

    private static GameObject BuildShop(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIShop>("UIShop", d, out var root);
        var body = UIKit.Panel(root, "main", new Vector2(BodyWidth, BodyHeight));
        body.anchoredPosition = new Vector2(0, -50);
        UIKit.TouchArea(body);
        panel.m_MainObj = body.gameObject;
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(380, 86), new Vector2(360, 74), 42, TitleOnRibbon: false) { RibbonName = "TitleBg", Fill = Palette.Gold, Shadow = null }, "Shop_Title", "Shop");
        panel.CloseBtn = UIKit.CloseButton(body, 20, 76);

        var tabs = UIKit.Rect("Tabs", body);
        UIKit.Place(tabs, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(CellWidth, 96));
        panel.GiftMark = Tab(tabs, "GiftMark", -200, "Shop_Tab_Gift", "Offers", UIKit.Star(Palette.Coral, 96));
        panel.CoinMark = Tab(tabs, "CoinMark", 0, "Shop_Tab_Coin", "Coins", GameAssets.LoadSprite("Texture/ItemIcon/Item_1") ?? UIKit.CircleSprite);
        panel.GreenMark = Tab(tabs, "GreenMark", 200, "Shop_Tab_Green", "Gems", GameAssets.LoadSprite("Texture/ItemIcon/Item_5") ?? UIKit.CircleSprite);

        var back = UIKit.Image(body, "Scroll ViewBg", UIKit.BoxSprite, ListFill);
        UIKit.Place(back.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(CellWidth + 24, ListHeight + 12), new Vector2(0.5f, 0));
        var view = UIKit.Rect("Scroll View", body);
        UIKit.Place(view, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(CellWidth + 20, ListHeight), new Vector2(0.5f, 0));
        var (scroll, content) = UIKit.ScrollList(view, "Content", vertical: true);
        content.TopDown();
        content.sizeDelta = new Vector2(0, ListHeight);
        content.anchoredPosition = Vector2.Zero;
        UIKit.Stack<VerticalLayoutGroup>(content, 12, TextAnchor.UpperCenter).padding = new RectOffset(0, 0, 16, 12);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        panel.m_ScrollRect = scroll;
        panel.m_ScrollViewRectTrans = view;
        panel.m_ProductContent = content;
        return root.gameObject;
    }

    private static Button Tab(RectTransform tabs, string name, float x, string key, string label, Sprite icon)
    {
        var rt = UIKit.Rect(name, tabs);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(190, 96));
        var face = UIKit.Image(rt, "Bg", UIKit.BoxSprite, new Color(0.96f, 0.9f, 0.8f, 1), true);
        face.rectTransform.Stretch();
        var select = UIKit.Image(rt, "Select", UIKit.BoxSprite, Palette.Gold);
        select.rectTransform.Stretch();
        select.gameObject.SetActive(false);
        var pic = UIKit.Image(rt, "icon", icon, new Color(1, 1, 1, 0.5f));
        UIKit.Place(pic.rectTransform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(56, 56));
        pic.preserveAspect = true;
        var text = UIKit.Label(rt, "Text", label, 30, new Color(180 / 255f, 123 / 255f, 23 / 255f, 1), TextAnchor.MiddleLeft).Fit(16);
        UIKit.Place(text.rectTransform, new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(106, 60), new Vector2(0, 0.5f));
        UIKit.Localise(text, key);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.95f;
        return button;
    }

    // ------------------------------------------------------------------ the cells

    /// <summary>A cell's card: a white rounded box of the cell width and the height given, which takes the cell's taps.</summary>
    private static T Card<T>(string name, float height) where T : ProductBase
    {
        var rt = UIKit.Rect(name, null);
        rt.sizeDelta = new Vector2(CellWidth, height);
        rt.gameObject.layer = UIKit.UILayerIndex;
        var face = rt.gameObject.AddComponent<Image>();
        face.sprite = UIKit.BoxSprite;
        face.type = Image.Type.Sliced;
        face.color = CardFill;
        face.raycastTarget = true;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.97f;
        var cell = rt.gameObject.AddComponent<T>();
        cell.TicketTextColor = Palette.Sky;
        cell.ItemTextColor = Palette.Wood;
        cell.LetterSpacingUnit = 0.25f;
        return cell;
    }

    private static Text Line(Transform parent, string name, int size, Color colour, Vector2 anchor, Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = UIKit.Label(parent, name, "", size, colour, align).Fit(14);
        UIKit.Place(t.rectTransform, anchor, pos, box, new Vector2(align == TextAnchor.MiddleRight ? 1 : align == TextAnchor.MiddleCenter ? 0.5f : 0, 0.5f));
        return t;
    }

    private static void Icon(ProductBase cell, Vector2 anchor, Vector2 pos, float size)
    {
        var icon = UIKit.Image(cell.transform, "Icon", GameAssets.LoadSprite(ProductBase.IconFolder + "GiftBox_Gold"), Color.white);
        UIKit.Place(icon.rectTransform, anchor, pos, new Vector2(size, size));
        icon.preserveAspect = true;
        cell.m_Icon = icon;
    }

    /// <summary>The currency group: the currency's icon and the amount, left-aligned at <paramref name="pos"/>.</summary>
    private static void CurrencyGroup(ProductBase cell, Vector2 anchor, Vector2 pos, int size)
    {
        var group = UIKit.Rect("Currency", cell.transform);
        UIKit.Place(group, anchor, pos, new Vector2(240, 60), new Vector2(0, 0.5f));
        cell.m_CoinText = Line(group, "CoinText", size, Color.white, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(240, 60));
        UIKit.DropShadow(cell.m_CoinText, new Color(0.35f, 0.24f, 0.17f, 1), 3);
    }

    /// <summary>The green price pill at the right of the cell; <paramref name="name"/> names the pill.</summary>
    private static RectTransform PricePill(ProductBase cell, string name, Vector2 pos)
    {
        var pill = UIKit.Image(cell.transform, name, UIKit.ButtonSprite, Palette.Leaf);
        UIKit.Place(pill.rectTransform, new Vector2(1, 0.5f), pos, new Vector2(170, 76), new Vector2(1, 0.5f));
        var price = Line(pill.transform, "PriceText", 34, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(150, 56), TextAnchor.MiddleCenter);
        UIKit.DropShadow(price, new Color(0, 0, 0, 0.22f));
        cell.m_PriceText = price;
        return pill.rectTransform;
    }

    /// <summary>The coin price of a coin sale, in the price pill's place.</summary>
    private static void CoinSaleGroup(ProductBase cell, Vector2 pos)
    {
        var pill = UIKit.Image(cell.transform, "CoinSale", UIKit.ButtonSprite, Palette.Gold);
        UIKit.Place(pill.rectTransform, new Vector2(1, 0.5f), pos, new Vector2(170, 76), new Vector2(1, 0.5f));
        var coin = UIKit.Image(pill.transform, "icon", GameAssets.LoadSprite("Texture/ItemIcon/Item_1") ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(0, 0.5f), new Vector2(34, UIKit.ButtonEdge / 2), new Vector2(46, 46));
        cell.m_CoinPrice = Line(pill.transform, "CoinPrice", 32, Color.white, new Vector2(0, 0.5f), new Vector2(62, UIKit.ButtonEdge / 2), new Vector2(100, 56));
        UIKit.DropShadow(cell.m_CoinPrice, new Color(0, 0, 0, 0.22f));
        cell.m_CoinSaleGo = pill.gameObject;
        pill.gameObject.SetActive(false);
    }

    /// <summary>The best-value mark: a gold tag over the upper left corner.</summary>
    private static void BestFlag(ProductBase cell)
    {
        var tag = UIKit.Image(cell.transform, "BestFlag", UIKit.BoxSprite, Palette.Coral);
        UIKit.Place(tag.rectTransform, new Vector2(0, 1), new Vector2(-6, 12), new Vector2(120, 36), new Vector2(0, 1));
        var text = Line(tag.transform, "Text", 22, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 32), TextAnchor.MiddleCenter);
        UIKit.Localise(text, "Shop_Best");
        cell.m_BestFlag = tag.gameObject;
        tag.gameObject.SetActive(false);
    }

    /// <summary>The corner badge behind the discount label, between the title and the price.</summary>
    private static void Badge(ProductBase cell)
    {
        var badge = UIKit.Image(cell.transform, "DiscountBg", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(badge.rectTransform, new Vector2(0, 1), new Vector2(362, -46), new Vector2(84, 84));
        badge.preserveAspect = true;
        cell.m_DiscountBg = badge;
        cell.m_DiscountText = Line(badge.transform, "DiscountText", 24, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(74, 36), TextAnchor.MiddleCenter);
        UIKit.DropShadow(cell.m_DiscountText);
        badge.gameObject.SetActive(false);
    }

    private static ProductBase SingleCell()
    {
        var cell = Card<ProductBase>("SingleProductModel", SingleHeight);
        Icon(cell, new Vector2(0, 0.5f), new Vector2(80, 0), 110);
        CurrencyGroup(cell, new Vector2(0, 0.5f), new Vector2(156, 16), 44);
        cell.m_DiscountText = Line(cell.transform, "DiscountText", 26, Palette.Coral, new Vector2(0, 0.5f), new Vector2(158, -32), new Vector2(250, 40));
        PricePill(cell, "PriceBtn", new Vector2(-20, 0));
        CoinSaleGroup(cell, new Vector2(-20, 0));
        BestFlag(cell);
        return cell;
    }

    private static T PackCell<T>(string name, bool limited) where T : PackageProduct
    {
        var cell = Card<T>(name, PackHeight);
        cell.m_Title = Line(cell.transform, "Title", 34, Palette.Wood, new Vector2(0, 1), new Vector2(24, -44), new Vector2(380, 50));
        Icon(cell, new Vector2(0, 1), new Vector2(90, -130), 120);
        CurrencyGroup(cell, new Vector2(0, 1), new Vector2(170, -100), 40);
        var items = UIKit.Rect("Items", cell.transform);
        UIKit.Place(items, new Vector2(0, 1), new Vector2(170, -178), new Vector2(410, 90), new Vector2(0, 0.5f));
        cell.m_ItemContent = items;
        var other = UIKit.Rect("Other", items);
        other.Stretch();
        UIKit.Stack<HorizontalLayoutGroup>(other, 8, TextAnchor.MiddleLeft);
        for (var i = 0; i < 4; i++)
        {
            var slot = UIKit.Image(other, "Item" + i, UIKit.BoxSprite, ListFill);
            slot.rectTransform.sizeDelta = new Vector2(88, 88);
            // the goods picture takes its native size (128 px), drawn at a little over half of it
            var icon = UIKit.Image(slot.transform, "icon", UIKit.CircleSprite, Color.white);
            UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(128, 128));
            icon.rectTransform.localScale = new Vector3(SlotIconScale, SlotIconScale, 1);
            icon.preserveAspect = true;
            var num = UIKit.Label(icon.transform, "numText", "", 44, Palette.Wood, TextAnchor.LowerRight).Fit(22);
            UIKit.Place(num.rectTransform, new Vector2(1, 0), new Vector2(30, -36), new Vector2(130, 56), new Vector2(1, 0));
            UIKit.DropShadow(num, Color.white, 3);
        }
        var pill = PricePill(cell, "PriceBtn", new Vector2(-20, 0));
        UIKit.Place(pill, new Vector2(1, 1), new Vector2(-20, -44), new Vector2(170, 70), new Vector2(1, 0.5f));
        CoinSaleGroup(cell, new Vector2(-20, 0));
        if (cell.m_CoinSaleGo?.transform is RectTransform sale) UIKit.Place(sale, new Vector2(1, 1), new Vector2(-20, -44), new Vector2(170, 70), new Vector2(1, 0.5f));
        BestFlag(cell);
        if (limited)
        {
            cell.m_Title.rectTransform.sizeDelta = new Vector2(290, 50);
            Badge(cell);
            var clock = Line(cell.transform, "CountDown", 26, Palette.Coral, new Vector2(1, 1), new Vector2(-20, -100), new Vector2(170, 36), TextAnchor.MiddleRight);
            clock.gameObject.AddComponent<UICountDown>().m_TimeText = clock;
        }
        else
        {
            cell.m_MoreText = Line(cell.transform, "MoreText", 24, Palette.Coral, new Vector2(1, 1), new Vector2(-20, -100), new Vector2(170, 36), TextAnchor.MiddleRight);
            cell.m_DiscountText = Line(cell.transform, "DiscountText", 26, Palette.Coral, new Vector2(0, 1), new Vector2(330, -100), new Vector2(100, 36));
        }
        return cell;
    }

    private static NoAdProduct NoAdCell()
    {
        var cell = Card<NoAdProduct>("NoAdProductModel", NoAdHeight);
        Icon(cell, new Vector2(0, 0.5f), new Vector2(86, 0), 120);
        var title = Line(cell.transform, "Title", 34, Palette.Wood, new Vector2(0, 0.5f), new Vector2(166, 34), new Vector2(240, 50));
        UIKit.Localise(title, "Store_NoAds");
        var desc = Line(cell.transform, "Desc", 24, Palette.Wood, new Vector2(0, 0.5f), new Vector2(166, -22), new Vector2(240, 70));
        desc.horizontalOverflow = HorizontalWrapMode.Wrap;
        UIKit.Localise(desc, "Shop_NoAds_Desc");
        var flag = UIKit.Image(cell.transform, "NoAdFlag", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(flag.rectTransform, new Vector2(0, 0.5f), new Vector2(130, 44), new Vector2(34, 34));
        var cross = UIKit.Image(flag.transform, "Cross", UIKit.Cross(Color.white), Color.white);
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 18));
        cell.m_NoAdFlag = flag.gameObject;
        cell.m_PriceBtnObj = PricePill(cell, "PriceBtn", new Vector2(-20, 0)).gameObject;
        var active = UIKit.Image(cell.transform, "Activated", UIKit.ButtonSprite, new Color(0.62f, 0.58f, 0.54f, 1));
        UIKit.Place(active.rectTransform, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(170, 100), new Vector2(1, 0.5f));
        var label = Line(active.transform, "Text", 26, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(150, 36), TextAnchor.MiddleCenter);
        UIKit.Localise(label, "Shop_NoAds_Active");
        var clock = Line(active.transform, "CountDown", 26, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(150, 36), TextAnchor.MiddleCenter);
        cell.m_CountDownScript = clock.gameObject.AddComponent<UICountDown>();
        cell.m_CountDownScript.m_TimeText = clock;
        cell.m_ActivatedBtnObj = active.gameObject;
        active.gameObject.SetActive(false);
        return cell;
    }

    private static CutSceneProduct CutSceneCell()
    {
        var cell = Card<CutSceneProduct>("ShopCutSceneModel", CutSceneHeight);
        Icon(cell, new Vector2(0, 0.5f), new Vector2(90, 0), 140);
        var title = Line(cell.transform, "Title", 34, Palette.Wood, new Vector2(0, 0.5f), new Vector2(176, 30), new Vector2(230, 50));
        UIKit.Localise(title, "Shop_Story");
        var detail = UIKit.LocalisedButton(cell.transform, "DetailBtn", "Shop_Story_Detail", "Details", Palette.Sky, new Vector2(270, -34), new Vector2(170, 64), 26, new Vector2(0, 0.5f));
        cell.OpenDetailPanelBtn = detail;
        var pill = PricePill(cell, "PriceBtn", new Vector2(-20, 0));
        var buy = cell.m_PriceText!.gameObject.AddComponent<Button>();
        cell.m_PriceText.raycastTarget = true;
        buy.targetGraphic = pill.GetComponent<Image>();
        return cell;
    }
}
