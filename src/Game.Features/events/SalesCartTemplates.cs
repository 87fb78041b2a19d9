/*
 * Builds, entirely in code, the object tree of the sales cart panel and hands it to the template
 * registry under the panel's name. RegisterAll passes Build on as the factory, so it has to run
 * before the panel is requested by that name. Build lays out the fixed parts from the top of the
 * body downwards and stores each in a field of UITraffickingSell. Slot does the same for
 * TraffickingItem, once for the recommended offer and once for the card that the pages copy. Texts
 * and sprites that depend on an offer are left blank or generic here.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The sales cart shop's template: the title ribbon, the count-down with its end text, the recommended offer's wide
/// slot, the paged view of offer slots (two rows of three a page) with its page dots and its arrows, and the offer
/// slot: the goods' picture, its name, the crossed-out former price, the buy button with the price or "sold out",
/// and a preview button.
/// </summary>
public static class SalesCartTemplates
{
    public static readonly Vector2 BodySize = new(660, 1120);
    public static readonly Vector2 PageSize = new(600, 560);
    /// <summary>
    /// Three slots and two gaps of 8 take 3 * 186 + 16 = 574 of the page's 600, so a wider slot or
    /// gap has only 26 to spare.
    /// </summary>
    public static readonly Vector2 SlotSize = new(186, 270);

    /// <summary>The text id of the sold-out mark on a slot and of the panel's title.</summary>
    public const string SoldOutText = "SalesCart_SoldOut", TitleText = "SalesCart_Title", RecommendText = "SalesCart_Recommend";

    /// <summary>The preview button's text.</summary>
    public const string PreviewText = "Accumulation_Preview";

    public static void RegisterAll() => TemplateRegistry.Register(UITraffickingSell.PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UITraffickingSell>(UITraffickingSell.PanelName, d, BodySize, out _, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40), TitleText, "Sales cart");
        panel.CloseBtn = UIKit.CloseButton(body, 18);
        panel.CloseBtnRect = (RectTransform)panel.CloseBtn.transform;
        panel.CutDown = ActivityCountDownPill.Add(body, "CutDown", new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(260, 52), 28);
        // Shares the count-down's place at the top of the body, so only one of the two should be
        // visible; the end text starts hidden.
        var ended = UIKit.Label(body, "EndText", "", 28, Palette.Coral);
        UIKit.Place(ended.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(300, 52));
        ended.gameObject.SetActive(false);
        panel.EndText = ended;

        var templates = UIKit.Rect("Templates", body);
        // The inactive parent keeps the page, slot and dot templates out of sight while they stay
        // active themselves, so a copy placed under an active parent shows without being switched
        // on.
        templates.gameObject.SetActive(false);

        // the recommended offer: a wide slot over the pages
        var recommend = UIKit.Panel(body, "RecommendItem", new Vector2(600, 200), Palette.Gold.WithAlpha(0.22f));
        UIKit.Place(recommend, new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(600, 200));
        var tag = UIKit.Label(recommend, "Tag", "Best offer", 24, Palette.Coral, TextAnchor.UpperLeft);
        UIKit.Place(tag.rectTransform, new Vector2(0, 1), new Vector2(110, -22), new Vector2(200, 32));
        UIKit.Localise(tag, RecommendText);
        // This slot is used in place rather than copied, so the panel keeps its component
        // directly.
        panel.RecommendItem = Slot(recommend, wide: true);

        // the pages
        var view = UIKit.Rect("PageView", body);
        // Positions refer to a rect's centre, hence the half height: the view runs from 390 to 950
        // below the body's top, 20 under the recommended card, which ends at 270 + 100 = 370.
        UIKit.Place(view, new Vector2(0.5f, 1), new Vector2(0, -390 - PageSize.Y / 2), PageSize);
        var (pages, content) = UIKit.PagedView(view, PageSize, "Content");
        panel.PageView = pages;
        panel.Content = content;
        var page = UIKit.Rect("PageLayout", templates);
        // With both anchors on one point, sizeDelta is the page's real size and does not stretch
        // with the parent.
        page.anchorMin = page.anchorMax = page.pivot = new Vector2(0, 0.5f);
        page.sizeDelta = PageSize;
        var grid = page.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = SlotSize;
        grid.spacing = new Vector2(8, 12);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        // The top padding, two rows and the gap come to 6 + 2 * 270 + 12 = 558 of the page's 560,
        // so a third row would not fit.
        grid.padding = new RectOffset(0, 0, 6, 0);
        panel.PageLayout = page.gameObject;
        var item = UIKit.Panel(templates, "ItemTemplate", SlotSize, Palette.Wood.WithAlpha(0.1f));
        // The returned component is not kept, because it sits on the card itself and travels with
        // each copy of ItemTemplate.
        Slot(item, wide: false);
        panel.ItemTemplate = item.gameObject;

        // the page dots and arrows
        var (dots, dot) = LevelInfoTemplates.Dots(body, "NodeParent", Vector2.Zero, templates);
        UIKit.Place(dots, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(500, 32));
        panel.NodeParent = dots;
        panel.NodePointTemplate = dot;
        panel.LeftTip = LevelInfoTemplates.ArrowButton(body, "LeftTip", new Vector2(0, 0), new Vector2(70, 136), -90);
        panel.RightTip = LevelInfoTemplates.ArrowButton(body, "RightTip", new Vector2(1, 0), new Vector2(-70, 136), 90);
        // Both arrows start hidden; whoever fills the pages has to show them through these fields.
        panel.LeftTip.SetActive(false);
        panel.RightTip.SetActive(false);
        return panel.gameObject;
    }

    // an offer slot on a card: a tall one in the pages, a wide one for the recommended offer
    private static TraffickingItem Slot(RectTransform card, bool wide)
    {
        // The component is added first but its fields stay empty until the assignments at the end,
        // so nothing may use it before Slot returns.
        var slot = card.gameObject.AddComponent<TraffickingItem>();
        var icon = UIKit.Image(card, "Icon", UIKit.Star(Palette.Gold), Color.white);
        icon.preserveAspect = true;
        var name = UIKit.Label(card, "NameText", "", 24, Palette.Wood).Fit(14);
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        var was = UIKit.Label(card, "OriginalPrice", "", 22, Palette.Wood.WithAlpha(0.6f));
        // As a child of the former price, the strike moves and hides together with it; its width
        // is fixed at 50 and does not follow the text.
        var strike = UIKit.Image(was.transform, "Strike", UIKit.WhiteSprite, Palette.Coral);
        UIKit.Place(strike.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 3));
        var buy = UIKit.Button(card, "BuyBtn", "", Palette.Leaf, Vector2.Zero, new Vector2(wide ? 200 : 160, 70), 28);
        // The button's own label gives way to the Selling and SellOut children. It is looked up by
        // name, and a button without such a child is simply left alone.
        if (buy.transform.Find("Text") is { } label) label.gameObject.SetActive(false);
        var selling = UIKit.Rect("Selling", buy.transform);
        // Selling and SellOut have the same place and size, with the same upward shift of half the
        // button's edge, so switching between them does not move the button's content.
        UIKit.Place(selling, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(150, 56));
        UIKit.Stack<HorizontalLayoutGroup>(selling, 6);
        var currency = UIKit.Image(selling, "CurrencyIcon", UIKit.CircleSprite, Color.white);
        // The icon, the gap and the price need 40 + 6 + 90 = 136 of the row's 150.
        currency.rectTransform.sizeDelta = new Vector2(40, 40);
        currency.preserveAspect = true;
        var price = UIKit.Label(selling, "Price", "", 30, Color.white);
        price.rectTransform.sizeDelta = new Vector2(90, 50);
        price.Fit(16);
        UIKit.DropShadow(price);
        var sold = UIKit.Label(buy.transform, "SellOut", "Sold out", 26, Color.white);
        UIKit.Place(sold.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(150, 56));
        UIKit.Localise(sold, SoldOutText);
        sold.Fit(14);
        // A new slot therefore starts as on sale, with Selling visible; the two are meant to be
        // switched as a pair.
        sold.gameObject.SetActive(false);
        // The zero position here, like the buy button's, is provisional: the branch below sets the
        // final place and size for each layout.
        var previewButton = UIKit.LocalisedButton(card, "PreviewBtn", PreviewText, "Preview", Palette.Sky, Vector2.Zero, new Vector2(120, 48), 22);
        var preview = (RectTransform)previewButton.transform;
        if (wide)
        {
            UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(80, -6), new Vector2(130, 130));
            UIKit.Place(name.rectTransform, new Vector2(0.5f, 1), new Vector2(30, -54), new Vector2(300, 44));
            UIKit.Place(was.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(30, -10), new Vector2(200, 32));
            UIKit.Place((RectTransform)buy.transform, new Vector2(1, 0.5f), new Vector2(-120, -20), new Vector2(200, 70));
            UIKit.Place(preview, new Vector2(1, 0.5f), new Vector2(-120, 52), new Vector2(120, 44));
        }
        else
        {
            // Measured from the top of the 270 high card, the parts stack without overlap: icon 12
            // to 112, name 116 to 156, former price 158 to 186, buy button 189 to 259. The last
            // two hang from the bottom edge, so changing SlotSize's height alters the gap under
            // the name.
            UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(100, 100));
            UIKit.Place(name.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(176, 40));
            UIKit.Place(was.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 98), new Vector2(176, 28));
            UIKit.Place((RectTransform)buy.transform, new Vector2(0.5f, 0), new Vector2(0, 46), new Vector2(160, 70));
            // Pinned to the top right corner, it covers part of the icon and is drawn over it
            // because it was created later.
            UIKit.Place(preview, new Vector2(1, 1), new Vector2(-50, -22), new Vector2(90, 36));
        }
        slot.Icon = icon;
        slot.NameText = name;
        slot.OriginalPrice = was;
        slot.BuyBtn = buy;
        slot.CurrencyIcon = currency;
        slot.Price = price;
        slot.Selling = selling.gameObject;
        slot.SellOut = sold.gameObject;
        slot.PreviewBtn = previewButton;
        return slot;
    }
}
