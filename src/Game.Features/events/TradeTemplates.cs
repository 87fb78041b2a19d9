/*
 * Builds the widget trees of the trade panel and its detail pop-up in code and hands each view
 * script references to its parts. RegisterAll gives the registry one builder per template name; a
 * builder then receives a descriptor, makes a dialog with a body, fills it and returns the
 * dialog's game object. BuildPanel also calls BuildNode, which makes the single node view kept as
 * the panel's Template. The builders keep no state between calls and set only layout, placeholder
 * texts and references, so amounts, pictures and states come from the view scripts.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The trade's templates: the panel (title ribbon, help, amount held with the currency icon, count-down, the node
/// list and the preview button), its node view (reward icon, price box, state text, lock, get button, taken mark)
/// and the reward's detail pop-up.
/// </summary>
public static class TradeTemplates
{
    /// <summary>The panel's body size, the node list's height and one node view's size.</summary>
    public static readonly Vector2 BodySize = new(640, 1120);
    /// <summary>
    /// Used three times in BuildPanel: for the list's offset, its height and the content's starting
    /// height. The list covers 220 to 920 below the body's top, and the preview button's top edge
    /// is at 1120 - 90 - 42 = 988, so only 68 units are free for a taller list.
    /// </summary>
    public const float ListHeight = 700;
    public static readonly Vector2 NodeSize = new(560, 140);

    /// <summary>The template path of the detail pop-up ("Activity/" names live under the activity templates).</summary>
    public const string FoodDetailTemplate = "UIs/ActivityUIs/Trade/UIFoodDetail";

    public static void RegisterAll()
    {
        TemplateRegistry.Register(UITrade.PanelName, BuildPanel);
        // The same name is passed to BackdropDialog in BuildFoodDetail and ends the path in
        // FoodDetailTemplate, so the three must change together.
        TemplateRegistry.Register("UIFoodDetail", BuildFoodDetail);
    }

    private static GameObject BuildPanel(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UITrade>(UITrade.PanelName, d, BodySize, out _, out var body);
        panel.TitleText = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40), null, "");
        panel.CloseBtn = UIKit.CloseButton(body, 18);

        panel.HelpBtn = ActivityPanelParts.HelpButton(body);
        // the button sits in the top corner: the bubble hangs below it
        panel.Corner = UIUnlockTip.Corner.UpperLeft;

        // The rows are stacked by hand from the body's top: the header spans 90 to 170, the end
        // text 176 to 216, and the list starts at 220. Moving or enlarging one means moving those
        // below it.
        var header = UIKit.Rect("Header", body);
        UIKit.Place(header, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(580, 80));
        // In the 580-wide header this box takes 10 to 230 from the left and the count-down pill
        // 330 to 570, so neither reaches the other.
        var count = UIKit.Image(header, "Count", UIKit.PanelSprite, Palette.Gold.WithAlpha(0.3f));
        UIKit.Place(count.rectTransform, new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(220, 70));
        var icon = UIKit.Image(count.transform, "Icon", UIKit.CircleSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(60, 60));
        panel.CurrencyIcon = icon;
        var held = UIKit.Label(count.transform, "CurCountText", "0", 44, Palette.Wood);
        UIKit.Place(held.rectTransform, new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(140, 64));
        held.fontStyle = FontStyle.Bold;
        // The upper bound repeats the label's font size of 44; change the two together.
        held.Fit(20, 44);
        panel.CurCountText = held;
        panel.CutDown = ActivityCountDownPill.Add(header, "CutDown", new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(240, 56), 30);
        var end = UIKit.Label(body, "EndText", "", 30, Palette.Coral);
        UIKit.Place(end.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(400, 40));
        panel.EndText = end;

        var view = UIKit.Rect("List", body);
        // Offsets here refer to centres, so half the height is added to keep the top edge at 220:
        // -220 - 700 / 2 = -570. The extra 20 of width leaves 10 on each side of a node.
        UIKit.Place(view, new Vector2(0.5f, 1), new Vector2(0, -220 - ListHeight / 2), new Vector2(NodeSize.X + 20, ListHeight));
        var (_, content) = UIKit.ScrollList(view, "Content", vertical: true);
        content.TopDown();
        content.anchoredPosition = Vector2.Zero;
        // The content starts exactly as tall as its view, so there is nothing to scroll until it
        // is made taller to hold its nodes.
        content.sizeDelta = new Vector2(0, ListHeight);
        panel.Content = content;
        // The distance from one node's top to the next: 140 + 16 = 156, which leaves a gap of 16.
        panel.NodeStep = NodeSize.Y + 16;
        panel.Template = BuildNode(content);

        panel.PreViewBtn = UIKit.LocalisedButton(body, "PreViewBtn", "Accumulation_Preview", "Preview", Palette.Sky,
            new Vector2(0, 90), new Vector2(240, 84), 32, new Vector2(0.5f, 0));
        return panel.gameObject;
    }

    // one node: the reward in its frame (tap for details), the price box with the currency, the state text, and on the
    // right the lock, the get button or the taken mark
    private static TradeItem BuildNode(RectTransform parent)
    {
        var rt = UIKit.Rect("Template", parent);
        // Anchors and pivot are all at the top centre, so a node's anchored y is the distance of
        // its top edge from the content's top: 0 for a first node, -156 for one a step lower.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = NodeSize;
        var item = rt.gameObject.AddComponent<TradeItem>();
        var bg = UIKit.Image(rt, "Bg", UIKit.PanelSprite, Color.white);
        bg.rectTransform.Stretch();

        var frame = UIKit.Image(rt, "Frame", UIKit.PanelSprite, Palette.Sky.WithAlpha(0.18f), true);
        UIKit.Place(frame.rectTransform, new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(116, 116));
        var icon = UIKit.Image(frame.transform, "Icon", UIKit.CircleSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        icon.preserveAspect = true;
        item.Icon = icon;
        var goods = UIKit.Label(frame.transform, "GoodsCount", "", 26, Palette.Wood, TextAnchor.LowerRight);
        UIKit.Place(goods.rectTransform, new Vector2(1, 0), new Vector2(-44, 18), new Vector2(90, 30));
        goods.fontStyle = FontStyle.Bold;
        item.GoodsCount = goods;
        // The button sits on the frame itself, so the whole 116-unit square opens the details, and
        // the frame is the graphic that shows its pressed state.
        item.ShowBtn = frame.gameObject.AddComponent<Button>();
        item.ShowBtn.targetGraphic = frame;
        var info = UIKit.Image(frame.transform, "DetailMark", UIKit.CircleSprite, Palette.Sky);
        UIKit.Place(info.rectTransform, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(32, 32));
        var i = UIKit.Label(info.transform, "Text", "i", 24, Color.white);
        i.rectTransform.Stretch();
        // The mark is handed over as a game object so that its circle and its letter are switched
        // together.
        item.DetailMark = info.gameObject;

        var state = UIKit.Label(rt, "StateText", "", 30, Palette.Wood, TextAnchor.MiddleLeft);
        // The text's left edge is 270 - 110 = 160 and the price box's is 230 - 70 = 160, so the
        // two line up, 26 to the right of the frame's edge at 134.
        UIKit.Place(state.rectTransform, new Vector2(0, 0.5f), new Vector2(270, 30), new Vector2(220, 44));
        state.Fit(18, 30);
        item.StateText = state;
        var price = UIKit.Image(rt, "PriceGo", UIKit.PanelSprite, Palette.Coral.WithAlpha(0.22f));
        UIKit.Place(price.rectTransform, new Vector2(0, 0.5f), new Vector2(230, -28), new Vector2(140, 52));
        var coin = UIKit.Image(price.transform, "Icon", UIKit.CircleSprite, Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(40, 40));
        // The coin and the cost are children of this box, so hiding it hides the whole price.
        item.PriceGo = price.gameObject;
        item.PriceIcon = coin;
        var cost = UIKit.Label(price.transform, "UnlockCount", "0", 30, Palette.Wood);
        UIKit.Place(cost.rectTransform, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(80, 44));
        cost.fontStyle = FontStyle.Bold;
        cost.Fit(16, 30);
        item.UnlockCount = cost;

        // The lock, the get button and the taken mark share the right end of the node and all
        // leave here active; they overlap unless the item's state shows just one.
        var notGo = UIKit.Image(rt, "NotGo", UIKit.Lock(Palette.Wood.WithAlpha(0.45f), Color.white), Color.white);
        UIKit.Place(notGo.rectTransform, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(44, 56));
        item.NotGo = notGo.gameObject;
        // Stretched over the whole node so that one switch shows both the glow and the get button.
        // The glow is drawn over the icon and texts made earlier, hence its low alpha of 0.16.
        var notGain = UIKit.Rect("NotGainGo", rt);
        notGain.Stretch();
        var glow = UIKit.Image(notGain, "Glow", UIKit.PanelSprite, Palette.Leaf.WithAlpha(0.16f));
        glow.rectTransform.Stretch();
        item.GetBtn = UIKit.LocalisedButton(notGain, "GetBtn", "Trade_Get", "Trade", Palette.Leaf,
            new Vector2(-85, 0), new Vector2(150, 76), 30, new Vector2(1, 0.5f));
        item.NotGainGo = notGain.gameObject;
        var gain = UIKit.Image(rt, "GainGo", UIKit.CircleSprite, Palette.Leaf);
        UIKit.Place(gain.rectTransform, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(64, 64));
        var tick = UIKit.Image(gain.transform, "Tick", UIKit.Tick(Color.white), Color.white);
        UIKit.Place(tick.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        item.GainGo = gain.gameObject;
        return item;
    }

    // the reward's details: title ribbon, the icon, the description and OK
    private static GameObject BuildFoodDetail(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIFoodDetail>("UIFoodDetail", d, new Vector2(540, 620), out _, out var body);
        panel.Title = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(400, 84), new Vector2(380, 70), 36), null, "");
        // Built without a sprite, so it is a plain white square until the pop-up sets one; the
        // aspect is then kept inside the 200 by 200 box.
        var icon = UIKit.Image(body, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(200, 200));
        icon.preserveAspect = true;
        panel.Icon = icon;
        var text = UIKit.Label(body, "Content", "", 30, Palette.Wood);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -380), new Vector2(460, 120));
        // Wrapping lets a long description use several lines of the 460-wide box, with the size
        // range of 18 to 30 to fit it into the height of 120.
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.Fit(18, 30);
        panel.Content = text;
        panel.OkBtn = UIKit.LocalisedButton(body, "OkBtn", "Button_ok", "OK", Palette.Leaf,
            new Vector2(0, 80), new Vector2(240, 88), 36, new Vector2(0.5f, 0));
        return panel.gameObject;
    }
}
