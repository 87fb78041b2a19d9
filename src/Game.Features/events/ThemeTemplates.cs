using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The theme panel's template: the title ribbon, the count-down, the column of furniture rows in a scroll view with
/// the level bar along its left edge, and the play and preview buttons. A row has an "Unlock" and a "Lock" view, each
/// with the style's icon and the threshold on the row's level marker; the locked view has the buy button of the row
/// on sale (its price in ACoin) or the level the row needs.
/// </summary>
public static class ThemeTemplates
{
    public const string ACoinIcon = "Texture/ItemIcon/Item_5";

    /// <summary>The panel's body size and the column view's height.</summary>
    public static readonly Vector2 BodySize = new(640, 1120);
    public const float ViewHeight = 760;

    /// <summary>A row's size, the space between two rows and the x of the level bar and markers in the column.</summary>
    public static readonly Vector2 RowSize = new(560, 150);
    public const float RowSpacing = 20;
    public const float BarX = 62;

    /// <summary>The height of a row's marker on the level bar: the row pitch less the bar's step between two rows.</summary>
    public const float MarkHeight = 150 + RowSpacing - ThemeBar.SecondGreenH;

    public static void RegisterAll() => TemplateRegistry.Register(UITheme.PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UITheme>(UITheme.PanelName, d, BodySize, out _, out var body);
        panel.MainUI = body.gameObject;
        panel.TitleText = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40), null, "");
        panel.CloseBtn = UIKit.CloseButton(body, 18);
        panel._UiCountDown = ActivityCountDownPill.Add(body, "_UiCountDown", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(260, 56), 30);
        panel._UiCountDown_Text = panel._UiCountDown.m_TimeText;

        var view = UIKit.Rect("_ScrollRect", body);
        UIKit.Place(view, new Vector2(0.5f, 0), new Vector2(0, 190 + ViewHeight / 2), new Vector2(RowSize.X + 20, ViewHeight));
        var (scroll, column) = UIKit.ScrollList(view, "Model_Furniture_parent", vertical: true, ScrollRect.MovementType.Elastic);
        column.anchorMin = column.anchorMax = column.pivot = new Vector2(0.5f, 1);
        column.sizeDelta = new Vector2(RowSize.X, 0);
        column.anchoredPosition = Vector2.Zero;
        panel._ScrollRect = scroll;
        panel.Model_Furniture_parent = column;

        // the level bar behind the rows, from the column's bottom
        var progress = UIKit.Rect("ProgressInfo", column);
        progress.Stretch();
        panel.ProgressInfo = progress;
        var black = UIKit.Image(progress, "level_Image_black", UIKit.BoxSprite, Palette.Wood.WithAlpha(0.22f));
        black.rectTransform.anchorMin = black.rectTransform.anchorMax = black.rectTransform.pivot = new Vector2(0, 0);
        black.rectTransform.anchoredPosition = new Vector2(BarX - 14, 10);
        black.rectTransform.sizeDelta = new Vector2(28, 0);
        panel.level_Image_black = black.rectTransform;
        var mask = UIKit.Rect("level_Image_green_Mask", progress);
        mask.anchorMin = mask.anchorMax = mask.pivot = new Vector2(0, 0);
        mask.anchoredPosition = new Vector2(BarX - 14, 10);
        mask.sizeDelta = new Vector2(28, 0);
        panel.level_Image_green_Mask = mask;
        var green = UIKit.Image(mask, "level_Image_green", UIKit.BoxSprite, Palette.Leaf);
        green.rectTransform.anchorMin = green.rectTransform.anchorMax = green.rectTransform.pivot = new Vector2(0.5f, 0);
        green.rectTransform.anchoredPosition = Vector2.Zero;
        green.rectTransform.sizeDelta = new Vector2(20, 0);
        panel.level_Image_green = green.rectTransform;
        var level = UIKit.Rect("_level", progress);
        level.sizeDelta = new Vector2(0, MarkHeight);
        panel._level = level;

        panel.Model_Furinture = BuildRow(column);

        panel.ThanksgivingDayBtn = UIKit.LocalisedButton(body, "ThanksgivingDayBtn", "Button_play", "Play", Palette.Leaf,
            new Vector2(70, 90), new Vector2(300, 96), 38, new Vector2(0.5f, 0));
        panel.SuitShowBtn = UIKit.LocalisedButton(body, "SuitShowBtn", "Accumulation_Preview", "Preview", Palette.Sky,
            new Vector2(-190, 90), new Vector2(180, 80), 30, new Vector2(0.5f, 0));
        return panel.gameObject;
    }

    // a row: the two views over one place; the marker on the bar at the left, the icon, then the state or the buy button
    private static RectTransform BuildRow(RectTransform column)
    {
        var rt = UIKit.Rect("Model_Furinture", column);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = RowSize;

        var unlock = View(rt, "Unlock", Palette.Leaf.WithAlpha(0.25f));
        Icon(unlock, "Image_FurnitureIcon", Color.white);
        var tick = UIKit.Image(unlock, "gou", UIKit.CircleSprite, Palette.Leaf);
        UIKit.Place(tick.rectTransform, new Vector2(0, 0.5f), new Vector2(250, -40), new Vector2(44, 44));
        UIKit.Label(tick.transform, "Tick", "✓", 30, Color.white).rectTransform.Stretch();
        var green = UIKit.Label(unlock, "Text_Green", "", 30, Palette.Leaf, TextAnchor.MiddleLeft);
        UIKit.Place(green.rectTransform, new Vector2(0, 0.5f), new Vector2(400, 0), new Vector2(230, 80));
        green.fontStyle = FontStyle.Bold;
        green.Fit(16, 30);
        Marker(unlock, "UnlockNum", "Model_Level_Unlock", Palette.Leaf, connector: false);

        var locked = View(rt, "Lock", Palette.Wood.WithAlpha(0.1f));
        Icon(locked, "Image_FurnitureIcon", new Color(0.55f, 0.55f, 0.55f, 1));
        var veil = Icon(locked, "Image_FurnitureIcon_Mask", new Color(0.2f, 0.2f, 0.25f, 0.35f));
        veil.raycastTarget = false;
        var noBuy = UIKit.Label(locked, "Text_Black_NoBuy", "", 28, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(noBuy.rectTransform, new Vector2(0, 0.5f), new Vector2(400, 0), new Vector2(250, 110));
        noBuy.horizontalOverflow = HorizontalWrapMode.Wrap;
        noBuy.Fit(16, 28);
        var buy = UIKit.Button(locked, "BuyBtn", "", Palette.Gold, new Vector2(-125, 0), new Vector2(230, 104), 24, new Vector2(1, 0.5f));
        var buyText = buy.transform.Find("Text")!.GetComponent<Text>()!;
        buyText.name = "Text_Black";
        UIKit.Place(buyText.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(210, 40));
        var coin = UIKit.Image(buy.transform, "ACoin", GameAssets.LoadSprite(ACoinIcon) ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(0.5f, 0), new Vector2(-40, 36), new Vector2(40, 40));
        var money = UIKit.Label(buy.transform, "MoneyNum", "", 30, Color.white, TextAnchor.MiddleLeft);
        UIKit.Place(money.rectTransform, new Vector2(0.5f, 0), new Vector2(30, 36), new Vector2(100, 40));
        money.fontStyle = FontStyle.Bold;
        Marker(locked, "LockNum", "Model_Level_lock", new Color(0.62f, 0.58f, 0.54f, 1), connector: true);
        return rt;
    }

    private static RectTransform View(RectTransform row, string name, Color tint)
    {
        var view = UIKit.Rect(name, row);
        view.Stretch();
        var back = UIKit.Image(view, "Back", UIKit.PanelSprite, tint);
        UIKit.Place(back.rectTransform, new Vector2(0, 0.5f), new Vector2(BarX + 262, 0), new Vector2(RowSize.X - BarX - 44, RowSize.Y - 6));
        return view;
    }

    private static Image Icon(RectTransform view, string name, Color colour)
    {
        var icon = UIKit.Image(view, name, UIKit.CircleSprite, colour);
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(120, 120));
        icon.preserveAspect = true;
        return icon;
    }

    // the level marker on the bar with the threshold; a locked row's connector runs down to the row below
    private static void Marker(RectTransform view, string numName, string markerName, Color colour, bool connector)
    {
        var node = UIKit.Rect("LevelNode", view);
        UIKit.Place(node, new Vector2(0, 0.5f), new Vector2(BarX, 0), new Vector2(84, 84));
        if (connector)
        {
            var link = UIKit.Image(node, "Image", UIKit.BoxSprite, new Color(0.62f, 0.58f, 0.54f, 1));
            UIKit.Place(link.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -40), new Vector2(10, 90));
        }
        var marker = UIKit.Image(node, markerName, UIKit.CircleSprite, colour);
        marker.rectTransform.Stretch();
        UIKit.DropShadow(marker);
        var num = UIKit.Label(node, numName, "", 34, Color.white);
        num.rectTransform.Stretch();
        num.fontStyle = FontStyle.Bold;
        num.Fit(16, 34);
    }
}
