/*
 * Builds the skin shop dialog and the purchase confirmation in code and registers both under their
 * panel names. BuildShop makes the two pages first, binds each to its tab, and leaves the lists
 * empty: it only makes the flower row template and hands the panel the switched-off holder under
 * which SuitRow can build the other. Both row templates start from RowWithItem, and the item
 * scripts later fill the texts, sprites and visibility through the fields set here. Line and
 * PriceGroup give the rows and the confirmation the same text and price layout.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the skin shop "SkinShop/UISkinShop" (a cream board with the title, the close button, the flower
/// and suit tabs with their red dots, and one recycling list per page: "Body/FlowerPage", "Body/SuitPage"; the row
/// templates wait switched off under "Body/Templates", the suit page's made there when that page first shows) and of the purchase confirmation "UIConfirmPurchaseSkin" (a
/// strip along the bottom with the flower layout "Body/ShopType2", the suit layout "Body/ShopType3" and the buttons
/// "Body/SureBtn", "Body/cancelBtn"). A list's rows are named "Row" and their data index; each holds "Item0".
/// </summary>
public static class SkinShopTemplates
{
    /// <summary>
    /// FlowerIcon stands beside the prices of flower styles and ACoinIcon beside those of suits, in
    /// the shop rows and in the confirmation alike.
    /// </summary>
    public const string FlowerIcon = "Texture/ItemIcon/Item_3", ACoinIcon = "Texture/ItemIcon/Item_5";
    /// <summary>
    /// These depend on each other: a page is RowWidth + 20 = 620 wide, which leaves 20 on each side
    /// of the 660 body.
    /// </summary>
    public const float BodyWidth = 660, BodyHeight = 1040, PageHeight = 800, RowWidth = 600;

    public static void RegisterAll()
    {
        TemplateRegistry.Register(UISkinShop.PanelName, BuildShop);
        TemplateRegistry.Register(UIConfirmPurchaseSkin.PanelName, BuildConfirm);
    }

    // ------------------------------------------------------------------ the shop

    private static GameObject BuildShop(TemplateDescriptor d)
    {
        var panel = PanelSettings.Dialog<UISkinShop>("UISkinShop", d, new Vector2(BodyWidth, BodyHeight), out var root, out var body);
        body.anchoredPosition = new Vector2(0, -40);
        var title = UIKit.Label(body, "Title", "Skin shop", 48, Palette.Wood);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(480, 70));
        UIKit.Localise(title, "SkinShop_Title");
        panel.closeBtn = UIKit.CloseButton(body, 56, 76);

        var tabs = UIKit.Rect("Tabs", body);
        UIKit.Place(tabs, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(RowWidth, 84));
        tabs.gameObject.AddComponent<TabGroup>();
        // The pages come before the tabs because TabOf needs the finished page to bind. The list
        // is handed out separately, as the panel works with the list and the tab with the object.
        var flowerPage = Page(body, "FlowerPage", out var flowerList);
        var suitPage = Page(body, "SuitPage", out var suitList);
        panel.flowerList = flowerList;
        panel.suitList = suitList;
        // Tabs 290 wide at -152 and 152 cover -297 to -7 and 7 to 297, which fits the 600-wide
        // strip with a gap of 14.
        panel.flowerTab = TabOf(tabs, "FlowerTab", "SkinShop_Tab_Flower", "Flowers", -152, flowerPage, out var flowerRed);
        panel.suitTab = TabOf(tabs, "SuitTab", "SkinShop_Tab_Suit", "Suits", 152, suitPage, out var suitRed);
        panel.flowerRedImage = flowerRed;
        panel.suitRedImage = suitRed;

        var templates = UIKit.Rect("Templates", body);
        // Switch the holder off before a row is built under it. SkinShopItemFace.Awake hooks up
        // the tap only if its button is already set, and under an inactive parent Awake waits, so
        // it runs on an active copy whose button is in place.
        templates.gameObject.SetActive(false);
        panel.rowTemplates = templates;
        panel.flowerRowTemplate = FlowerRow(templates);
        return root.gameObject;
    }

    private static GameObject Page(RectTransform body, string name, out VirtualList list)
    {
        var page = UIKit.Rect(name, body);
        // Standing 40 above the body's bottom, the page ends at 840, and the tabs start at 858.
        // The 20 extra units of width are the list's left and right padding, so a row gets exactly
        // RowWidth.
        UIKit.Place(page, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(RowWidth + 20, PageHeight), new Vector2(0.5f, 0));
        var back = page.gameObject.AddComponent<Image>();
        back.sprite = UIKit.BoxSprite;
        back.type = Image.Type.Sliced;
        back.color = new Color(0.93f, 0.87f, 0.76f, 1);
        // Lets a drag that starts in the gap between two rows reach the scroll rect.
        back.raycastTarget = true;
        page.gameObject.AddComponent<RectMask2D>();
        var scroll = page.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        list = page.gameObject.AddComponent<VirtualList>();
        list.spacing = 10;
        list.padding = new RectOffset(10, 10, 10, 10);
        // Both pages start hidden; showing one is left to the tab it is bound to.
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    private static Tab TabOf(RectTransform tabs, string name, string key, string label, float x, GameObject page, out GameObject red)
    {
        var rt = UIKit.Rect(name, tabs);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(290, 84));
        var tab = rt.gameObject.AddComponent<Tab>();
        // Three buttons lie on the same spot, one per tab state, and only the normal one starts
        // visible. A change of size or label has to be made to all three.
        tab.btnNormal = UIKit.LocalisedButton(rt, "Normal", key, label, Palette.Sky, Vector2.Zero, new Vector2(290, 84), 36);
        tab.btnActive = UIKit.LocalisedButton(rt, "Active", key, label, Palette.Leaf, Vector2.Zero, new Vector2(290, 84), 36);
        tab.btnLock = UIKit.LocalisedButton(rt, "Lock", key, label, new Color(0.62f, 0.58f, 0.54f, 1), Vector2.Zero, new Vector2(290, 84), 36);
        var padlock = UIKit.Image(tab.btnLock.transform, "LockIcon", UIKit.Lock(Palette.Wood, new Color(0.62f, 0.58f, 0.54f, 1)), Color.white);
        UIKit.Place(padlock.rectTransform, new Vector2(0, 0.5f), new Vector2(34, 3), new Vector2(30, 38));
        tab.btnActive.gameObject.SetActive(false);
        tab.btnLock.gameObject.SetActive(false);
        tab.bindObjList.Add(page);
        // Sits on the tab and not on one of its state buttons, so changing the state does not hide
        // it. Made last, it draws over them.
        var dot = UIKit.Image(rt, "RedDot", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(dot.rectTransform, new Vector2(1, 1), new Vector2(-10, -8), new Vector2(30, 30));
        dot.gameObject.SetActive(false);
        red = dot.gameObject;
        return tab;
    }

    /// <summary>
    /// A row template of the given length holding "Item0": the item fills the row less a gap above and below, with a
    /// button face over it whose background image the item's look changes.
    /// </summary>
    private static (TRow row, TItem item, RectTransform itemRt) RowWithItem<TRow, TItem>(RectTransform templates, string name, float height)
        where TRow : VirtualListCell
        where TItem : SkinShopItemFace
    {
        // Makes the parts both row kinds share. The caller must still set the row's items, since
        // the VirtualListCell constraint does not offer that field; with an empty array the row
        // would show nothing.
        var rt = UIKit.Rect(name, templates);
        UIKit.Place(rt, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(RowWidth, height), new Vector2(0.5f, 1));
        var row = rt.gameObject.AddComponent<TRow>();
        var itemRt = UIKit.Rect("Item0", rt);
        // The item ends up 12 units shorter than the row, 6 at each end.
        UIKit.Inset(itemRt, 0, ItemGap, 0, ItemGap);
        var item = itemRt.gameObject.AddComponent<TItem>();
        // Has no sprite yet: the item's SetData picks the open or the locked one. It must accept
        // raycasts, as it is the surface that takes the button's taps.
        item.bg = UIKit.Image(itemRt, "Bg", null, Color.white, raycast: true);
        item.bg.rectTransform.Stretch();
        item.button = itemRt.gameObject.AddComponent<Button>();
        item.button.targetGraphic = item.bg;
        item.button.pressedScale = 0.97f;
        return (row, item, itemRt);
    }

    /// <summary>The gap above and below an item inside its row.</summary>
    private const float ItemGap = 6;

    /// <summary>
    /// The anchor and pivot are both at the left middle, so pos.X is the text's left edge and pos.Y
    /// its height above the parent's middle. The alignment moves the text only inside its box.
    /// </summary>
    private static Text Line(Transform parent, string name, int size, Color colour, Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = UIKit.Label(parent, name, "", size, colour, align).Fit(14);
        UIKit.Place(t.rectTransform, new Vector2(0, 0.5f), pos, box, new Vector2(0, 0.5f));
        return t;
    }

    /// <summary>
    /// Hangs from the parent's right edge, so a negative x moves the group inwards. Inside, the
    /// coin covers 2 to 50 and the text 56 to 150, the group's full width.
    /// </summary>
    private static GameObject PriceGroup(Transform parent, string currencyIcon, Vector2 pos, out Text price)
    {
        var group = UIKit.Rect("Price", parent);
        UIKit.Place(group, new Vector2(1, 0.5f), pos, new Vector2(150, 56), new Vector2(1, 0.5f));
        // A missing currency picture falls back to a plain circle, so the price keeps a mark
        // beside it.
        var coin = UIKit.Image(group, "Icon", GameAssets.LoadSprite(currencyIcon) ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(48, 48));
        price = Line(group, "Text", 36, Palette.Wood, new Vector2(56, 0), new Vector2(94, 50));
        return group.gameObject;
    }

    /// <summary>
    /// Lays the parts of all looks over each other and relies on SkinShopItem.SetData to show the
    /// right ones: the name or the hint on the left, and the price, the padlock or the in-use mark
    /// on the right.
    /// </summary>
    private static SkinShopRow FlowerRow(RectTransform templates)
    {
        var (row, item, itemRt) = RowWithItem<SkinShopRow, SkinShopItem>(templates, "FlowerRow", UISkinShop.FlowerCellSize);
        item.icon = UIKit.Image(itemRt, "Icon", null, Color.white);
        UIKit.Place(item.icon.rectTransform, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(100, 100));
        item.icon.preserveAspect = true;
        item.nameText = Line(itemRt, "Name", 32, Palette.Wood, new Vector2(140, 14), new Vector2(290, 50));
        item.hintText = Line(itemRt, "Hint", 26, Palette.Wood, new Vector2(140, 0), new Vector2(380, 90));
        item.hintText.horizontalOverflow = HorizontalWrapMode.Wrap;
        item.priceGroup = PriceGroup(itemRt, FlowerIcon, new Vector2(-24, 0), out var price);
        item.priceText = price;
        item.lockImage = UIKit.Image(itemRt, "Lock", UIKit.Lock(Palette.Wood, new Color(0.85f, 0.81f, 0.76f, 1)), Color.white);
        UIKit.Place(item.lockImage.rectTransform, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(44, 56));
        var mark = UIKit.Label(itemRt, "InUse", "In use", 28, Palette.Leaf, TextAnchor.MiddleRight);
        UIKit.Place(mark.rectTransform, new Vector2(1, 0.5f), new Vector2(-26, 0), new Vector2(160, 50), new Vector2(1, 0.5f));
        UIKit.Localise(mark, "skinShop_in_use");
        item.useMark = mark.gameObject;
        row.items = new[] { item };
        return row;
    }

    /// <summary>The suit page's row template "SuitRow" (made by the shop under its templates when the page first shows).</summary>
    public static SkinShopSuitRow SuitRow(RectTransform templates)
    {
        // Pass a switched-off parent, as BuildShop does for the flower row, so that the item's
        // Awake does not run before its button is set.
        var (row, item, itemRt) = RowWithItem<SkinShopSuitRow, SkinShopSuitItem>(templates, "SuitRow", UISkinShop.SuitCellSize);

        // the card's art: the picture frame at the top, the band for the name and the price (or what unlocks the
        // suit and the progress towards it) along the bottom
        var open = CardLook(itemRt, "Open", Color.white, 126, 200, out item.openIcon);
        item.openGroup = open.gameObject;
        // Height of the bottom band, measured down from the card's middle. The price and the owned
        // mark share its right end, and SetData shows one of them by whether the suit is owned.
        const float band = -118;
        item.nameText = Line(open, "Name", 36, Palette.Wood, new Vector2(36, band), new Vector2(360, 56));
        item.priceGroup = PriceGroup(open, ACoinIcon, new Vector2(-30, band), out var price);
        item.priceText = price;
        var owned = UIKit.Label(open, "Owned", "Owned", 30, Palette.Leaf, TextAnchor.MiddleRight);
        UIKit.Place(owned.rectTransform, new Vector2(1, 0.5f), new Vector2(-36, band), new Vector2(200, 50), new Vector2(1, 0.5f));
        UIKit.Localise(owned, "skinShop_owned");
        item.ownedMark = owned.gameObject;

        // The dark tint is set once here because SkinShopSuitItem.SetData changes the picture's
        // sprite but not its colour; the flower item recolours its icon on each call.
        var locked = CardLook(itemRt, "Locked", new Color(0.55f, 0.5f, 0.45f, 1), 109, 170, out item.lockIcon);
        item.lockGroup = locked.gameObject;
        item.unlockText = Line(locked, "Unlock", 28, Palette.Wood, new Vector2(36, -66), new Vector2(528, 40));
        item.processText = Line(locked, "Process", 26, Palette.Wood, new Vector2(36, -104), new Vector2(340, 36));
        // Its right edge, 434 + 130 = 564, lines up with the unlock text (36 + 528) and with the
        // progress track.
        item.progressText = Line(locked, "Progress", 26, Palette.Wood, new Vector2(434, -104), new Vector2(130, 36), TextAnchor.MiddleRight);
        var track = UIKit.Image(locked, "Slider", UIKit.BoxSprite, new Color(0.64f, 0.57f, 0.5f, 1));
        UIKit.Place(track.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -138), new Vector2(528, 20));
        item.progressFill = UIKit.Image(track.transform, "Fill", UIKit.WhiteSprite, Palette.Leaf);
        item.progressFill.rectTransform.Stretch();
        // SetData drives the bar through fillAmount, which only a Filled image obeys: 3 of 4
        // styles unlocked gives 0.75, and a suit with no styles gives 0.
        item.progressFill.type = Image.Type.Filled;
        item.progressFill.fillMethod = Image.FillMethod.Horizontal;
        row.items = new[] { item };
        return row;
    }

    /// <summary>
    /// One look of a suit card: a rect over the card with the suit's picture (tinted) centred <paramref name="iconMiddle"/>
    /// below the card's top.
    /// </summary>
    private static RectTransform CardLook(RectTransform item, string name, Color tint, float iconMiddle, float iconSize, out Image icon)
    {
        // Stretched over the whole card, so the open and locked looks cover each other and SetData
        // keeps just one of them active.
        var look = UIKit.Rect(name, item);
        look.Stretch();
        icon = UIKit.Image(look, "Icon", null, tint);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -iconMiddle), new Vector2(iconSize, iconSize));
        icon.preserveAspect = true;
        return look;
    }

    // ------------------------------------------------------------------ the confirmation

    private static GameObject BuildConfirm(TemplateDescriptor d)
    {
        var panel = PanelSettings.Dialog<UIConfirmPurchaseSkin>("UIConfirmPurchaseSkin", d, new Vector2(680, 330), out var root, out var body);
        // Pins the body to the bottom centre of the screen area. The position set below is
        // measured from this anchor and pivot, so it leaves a gap of 30 under the strip.
        body.anchorMin = body.anchorMax = new Vector2(0.5f, 0);
        body.pivot = new Vector2(0.5f, 0);
        body.anchoredPosition = new Vector2(0, 30);

        var flower = UIKit.Rect("ShopType2", body);
        flower.Stretch();
        // This layout and ShopType3 fill the same body and both are left active here, so the panel
        // has to choose which one shows.
        panel.ShopType2 = flower.gameObject;
        panel.flowerIcon = UIKit.Image(flower, "Icon", null, Color.white);
        UIKit.Place(panel.flowerIcon.rectTransform, new Vector2(0, 1), new Vector2(90, -90), new Vector2(130, 130));
        panel.flowerIcon.preserveAspect = true;
        panel.Text_SkinInfo = Line(flower, "Text_SkinInfo", 40, Palette.Wood, new Vector2(180, 70), new Vector2(300, 60));
        // The group is kept as well as its text because an owned style not in use also opens this
        // dialog, where its price can then be hidden. The shop opens it for a suit only while that
        // suit is not owned, so there the text is enough.
        panel.flowerPriceGroup = PriceGroup(flower, FlowerIcon, new Vector2(-30, 70), out var flowerPrice);
        panel.flowerPriceText = flowerPrice;

        var suit = UIKit.Rect("ShopType3", body);
        suit.Stretch();
        panel.ShopType3 = suit.gameObject;
        panel.suitIcon = UIKit.Image(suit, "Icon", null, Color.white);
        UIKit.Place(panel.suitIcon.rectTransform, new Vector2(0, 1), new Vector2(90, -90), new Vector2(130, 130));
        panel.suitNameText = Line(suit, "Name", 40, Palette.Wood, new Vector2(180, 70), new Vector2(300, 60));
        PriceGroup(suit, ACoinIcon, new Vector2(-30, 70), out var suitPrice);
        panel.suitPriceText = suitPrice;

        panel.cancelBtn = UIKit.LocalisedButton(body, "cancelBtn", "Button_No", "No", Palette.Coral, new Vector2(-160, 80), new Vector2(280, 100), 40);
        panel.SureBtn = UIKit.LocalisedButton(body, "SureBtn", "Button_ok", "OK", Palette.Leaf, new Vector2(160, 80), new Vector2(280, 100), 40);
        foreach (var b in new[] { panel.cancelBtn, panel.SureBtn })
        {
            // Re-anchors both buttons to the body's bottom edge, so their y of 80 counts from
            // there: 100 high, they cover 30 to 130, below the icon and the texts.
            var rt = (RectTransform)b.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        }
        return root.gameObject;
    }
}
