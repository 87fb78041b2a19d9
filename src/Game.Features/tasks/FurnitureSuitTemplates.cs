/*
 * Builds the node trees of the furniture-suits window, in two colourings, and of the new-style
 * announcement. RegisterAll hands the registry one builder per panel name. Each builder makes the
 * root with its panel component, adds a shade and a body, stores the parts the panel will need in
 * its fields, and returns the root object. Texts, pictures and progress that depend on the player
 * start empty or at zero here. SuitTile and FurnitureCell make one sample each, which the window
 * keeps as its templates, while Row and Close serve the suits window's layout.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the furniture-suits window ("UIFurnitureSuits", and "UIFurnitureSuits_1" in the festival's
/// colours) and of the announcement of a newly earned style ("Tips/UIGainNewFurniture"). The window: a title and
/// a close button, the row of suit tiles ("Body/Suits", each tile "Suit_&lt;id&gt;" with its icon, name, progress
/// text and bar), the row of the selected suit's pieces ("Body/Furniture", each cell "Furniture_&lt;style id&gt;"
/// with its picture, text, lock, check mark and "PutBtn"), the level line and the pay button with price and level count.
/// </summary>
public static class FurnitureSuitTemplates
{
    /// <summary>
    /// The heights size both the rows and their samples, but the rows sit at fixed places in the
    /// 1040-high body. The suit row is centred 250 below the top and ends at 250 + 236/2 = 368; the
    /// piece row is centred at 560 and starts at 560 - 330/2 = 395. Only 27 units lie between them,
    /// so a larger height needs the positions in BuildSuits moved too.
    /// </summary>
    public const float TileWidth = 200, TileHeight = 236, CellWidth = 200, CellHeight = 330;

    /// <summary>The festival window's face: a dusk violet.</summary>
    public static readonly Color FestivalFace = Color.Hex("#E9E1F2");

    /// <summary>
    /// Both suit windows share BuildSuits. The lambdas bind the name and face, because a registered
    /// builder receives only the descriptor.
    /// </summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(UIFurnitureSuits.PanelName, d => BuildSuits(d, UIFurnitureSuits.PanelName, Palette.Cream));
        TemplateRegistry.Register(UIFurnitureSuits.FestivalPanelName, d => BuildSuits(d, UIFurnitureSuits.FestivalPanelName, FestivalFace));
        TemplateRegistry.Register(UIGainNewFurniture.PanelName, BuildGain);
    }

    /// <summary>
    /// The two windows differ only in the name and the body's face colour, so a change to the
    /// layout here reaches both.
    /// </summary>
    private static GameObject BuildSuits(TemplateDescriptor d, string name, Color face)
    {
        var panel = PanelSettings.Root<UIFurnitureSuits>(name, d, out var root);
        // Added before the body, so it lies behind it and dims what is under the window.
        UIKit.Blocker(root, "Shade", new Color(0, 0, 0, 0.45f));
        var body = UIKit.Panel(root, "Body", new Vector2(690, 1040), face);
        // Only the body is the main object; the shade is its sibling and stays outside whatever is
        // done to that object.
        panel.m_MainObj = body.gameObject;

        var title = UIKit.Label(body, "Title", "Furniture suits", 50, Palette.Wood);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(540, 70));
        UIKit.Localise(title, "UI_FurnitureSuits_Title");
        panel.m_CloseBtn = Close(body);

        var suits = UIKit.Rect("Suits", body);
        UIKit.Place(suits, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(650, TileHeight));
        Row(suits, 14);
        panel.m_SuitContent = suits;
        // The sample is made inside the row itself and is still active when the builder returns,
        // so it takes up room in the row until it is switched off or removed.
        panel.m_SuitTemplate = SuitTile(suits).gameObject;

        var furniture = UIKit.Rect("Furniture", body);
        UIKit.Place(furniture, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(650, CellHeight));
        Row(furniture, 14);
        panel.m_FurnitureContent = furniture;
        panel.m_FurnitureTemplate = FurnitureCell(furniture).gameObject;

        var level = UIKit.Label(body, "LevelText", "", 32, Palette.Wood);
        UIKit.Place(level.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(620, 50));
        // A long level line shrinks from 32 down to 18 to stay within the 620 by 50 box.
        level.resizeTextForBestFit = true;
        level.resizeTextMinSize = 18;
        level.resizeTextMaxSize = 32;
        panel.m_LevelText = level;

        var pay = UIKit.Button(body, "PayBtn", "", Palette.Gold, Vector2.Zero, new Vector2(420, 130), 36);
        var rt = (RectTransform)pay.transform;
        // The button is made at zero and then pinned to the body's bottom edge; the position set
        // next is measured from that anchor, so it stays 130 above the edge if the body's height
        // changes.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        rt.anchoredPosition = new Vector2(0, 130);
        // The button's own label is switched off because the two labels below take its place. The
        // lookup relies on the label child being called "Text" and would fail here if it were not.
        pay.transform.Find("Text")!.gameObject.SetActive(false);
        var count = UIKit.Label(pay.transform, "LevelNum", "", 36, Color.white);
        // Level count above, price below: the centres are 44 apart and the half heights are 24 and
        // 20, so the two lines meet without overlapping.
        UIKit.Place(count.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(380, 48));
        var price = UIKit.Label(pay.transform, "Price", "", 30, Palette.Wood);
        UIKit.Place(price.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(380, 40));
        panel.m_PayBtn = pay;
        panel.m_LevelNumText = count;
        panel.m_PriceText = price;
        return root.gameObject;
    }

    /// <summary>
    /// Centres the children as a group with a fixed gap. In a 650-wide row three 200-wide tiles
    /// with gaps of 14 take 628 and fit; four would take 842 and run past both ends.
    /// </summary>
    private static void Row(RectTransform rt, float spacing)
    {
        var row = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.spacing = spacing;
        // With control and expansion both off, children keep the size they were built with;
        // otherwise the group would resize them or spread the spare width between them.
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
    }

    private static Button Close(RectTransform body)
    {
        var close = UIKit.Button(body, "CloseBtn", "", Palette.Coral, Vector2.Zero, new Vector2(84, 84), 30);
        var rt = (RectTransform)close.transform;
        // Pinned to the top right corner, so the negative offsets move the button inwards, 62 from
        // each edge.
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(-62, -62);
        close.transform.Find("Text")!.gameObject.SetActive(false);
        var cross = UIKit.Image(close.transform, "Cross", UIKit.Cross(Color.white), Color.white);
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(44, 44));
        return close;
    }

    /// <summary>A suit tile: unselected and selected frames, the suit's icon, its name, "n/m" and the progress bar.</summary>
    private static Button SuitTile(RectTransform parent)
    {
        var rt = UIKit.Rect("SuitTemplate", parent);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileWidth, TileHeight));
        // A fully transparent image over the whole tile gives the button a surface to be tapped
        // on, also between the visible parts.
        var hit = rt.gameObject.AddComponent<Image>();
        hit.sprite = UIKit.WhiteSprite;
        hit.color = Color.clear;
        var button = rt.gameObject.AddComponent<Button>();
        button.pressedScale = 0.95f;
        // Later siblings are drawn over earlier ones, so Select covers Cancel whenever it is
        // active. Both frames start active, and the choice between them is left to the window.
        var cancel = UIKit.Image(rt, "Cancel", UIKit.PanelSprite, new Color(1, 1, 1, 0.85f));
        UIKit.Around(cancel.rectTransform, UIKit.PanelPad);
        var select = UIKit.Image(rt, "Select", UIKit.PanelSprite, Palette.Leaf);
        UIKit.Around(select.rectTransform, UIKit.PanelPad);
        // The white inner panel lies over the green one, so the green shows only as a rim around
        // the selected tile.
        var inner = UIKit.Image(select.transform, "Inner", UIKit.PanelSprite, Color.white);
        UIKit.Around(inner.rectTransform, -6);
        var icon = UIKit.Image(rt, "Icon", null, Color.white);
        // Top to bottom in the 236-high tile: the icon ends 236 - 12 - 118 = 106 above the bottom,
        // the name covers 104 down to 70, and the bar 56 down to 22. A change to one size has to
        // keep these bands apart.
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(118, 118), new Vector2(0.5f, 1));
        icon.preserveAspect = true;
        var name = UIKit.Label(rt, "Name", "", 24, Palette.Wood);
        UIKit.Place(name.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(184, 34), new Vector2(0.5f, 0));
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 14;
        name.resizeTextMaxSize = 24;
        var barBack = UIKit.Image(rt, "Bar", UIKit.BoxSprite, new Color(0.35f, 0.24f, 0.17f, 0.2f));
        UIKit.Place(barBack.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(170, 34), new Vector2(0.5f, 0));
        var fill = UIKit.Image(barBack.transform, "Fill", UIKit.BoxSprite, Palette.Leaf);
        fill.rectTransform.Stretch();
        // fillAmount works only on a Filled image. The fill spans the whole bar and is cut
        // horizontally, so 0.5 would show 85 of the 170 units.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        // Has the same place and size as the bar and is added after it, so the figures are drawn
        // on top of the fill.
        var progress = UIKit.Label(rt, "Progress", "0/0", 24, Palette.Wood);
        UIKit.Place(progress.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(170, 34), new Vector2(0.5f, 0));
        return button;
    }

    /// <summary>A piece's cell: its picture with a lock over it while locked, the text, the check mark and the put-in-place button.</summary>
    private static RectTransform FurnitureCell(RectTransform parent)
    {
        var rt = UIKit.Rect("FurnitureTemplate", parent);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CellWidth, CellHeight));
        var back = UIKit.Image(rt, "Back", UIKit.PanelSprite, Color.white);
        UIKit.Around(back.rectTransform, UIKit.PanelPad);
        var icon = UIKit.Image(rt, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(160, 120), new Vector2(0.5f, 1));
        icon.preserveAspect = true;
        // Added after the icon so that it is drawn over it. The picture covers 14 to 134 below the
        // cell's top and the lock 56 to 116, so it stays within the picture.
        var lockImage = UIKit.Image(rt, "Lock", UIKit.Lock(Palette.Wood, Palette.Cream), Color.white);
        UIKit.Place(lockImage.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(48, 60));
        var text = UIKit.Label(rt, "Text", "", 24, Palette.Wood);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(184, 84));
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 14;
        text.resizeTextMaxSize = 24;
        var put = UIKit.Button(rt, "PutBtn", "", Palette.Leaf, Vector2.Zero, new Vector2(170, 74), 28);
        var prt = (RectTransform)put.transform;
        prt.anchorMin = prt.anchorMax = new Vector2(0.5f, 0);
        prt.anchoredPosition = new Vector2(0, 50);
        // The button was made with an empty label; its text comes from this key, set on the "Text"
        // child that the button brings along.
        UIKit.Localise(put.transform.Find("Text")!.GetComponent<Text>()!, "UI_Furniture_Place");
        // Shares its centre with the put button, 50 above the cell's bottom, and would cover it;
        // the two are meant as alternatives. It starts hidden, so a fresh cell shows the button.
        var check = UIKit.Image(rt, "Check", UIKit.CircleSprite, Palette.Leaf);
        UIKit.Place(check.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(70, 70));
        var tick = UIKit.Image(check.transform, "Tick", UIKit.Tick(Color.white), Color.white);
        UIKit.Place(tick.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        check.gameObject.SetActive(false);
        return rt;
    }

    /// <summary>The announcement: a ribbon title, the style's picture on a light disc, its name and the OK button.</summary>
    private static GameObject BuildGain(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIGainNewFurniture>(UIGainNewFurniture.PanelName, d, out var root);
        UIKit.Blocker(root, "Shade", new Color(0, 0, 0, 0.45f));
        var body = UIKit.Panel(root, "Body", new Vector2(600, 640), Palette.Cream);
        panel.m_MainObj = body.gameObject;
        var ribbon = UIKit.Image(body, "Ribbon", UIKit.ButtonSprite, Palette.Coral);
        // Centred 10 below the body's top edge and 96 high, so the ribbon stands out 38 above the
        // panel.
        UIKit.Place(ribbon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(470, 96));
        var title = UIKit.Label(ribbon.transform, "Title", "New furniture!", 42, Color.white);
        title.rectTransform.Stretch();
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 20;
        title.resizeTextMaxSize = 42;
        UIKit.Localise(title, "UI_GainNewFurniture_Title");
        // Disc and icon share one centre, and the disc comes first so that the picture lies on it.
        var disc = UIKit.Image(body, "Disc", UIKit.CircleSprite, Color.white);
        UIKit.Place(disc.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(260, 260));
        var icon = UIKit.Image(body, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(210, 180));
        // Keeps the style's proportions: a square picture is drawn 180 by 180 inside the 210 by
        // 180 area, and its corners, about 127 from the centre, stay within the disc's radius of
        // 130.
        icon.preserveAspect = true;
        panel.m_Icon = icon;
        var name = UIKit.Label(body, "Name", "", 40, Palette.Wood);
        UIKit.Place(name.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(540, 60));
        // Style names vary in length, so the text may shrink from 40 to 20 to stay within 540 by
        // 60.
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 20;
        name.resizeTextMaxSize = 40;
        panel.m_Name = name;
        var ok = UIKit.LocalisedButton(body, "OkBtn", "Button_ok", "OK", Palette.Leaf, Vector2.Zero, new Vector2(280, 100), 40);
        var rt = (RectTransform)ok.transform;
        // Moved from the default place to the body's bottom edge, as with the pay button, and then
        // raised by 80.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        rt.anchoredPosition = new Vector2(0, 80);
        panel.m_OkBtn = ok;
        return root.gameObject;
    }
}
