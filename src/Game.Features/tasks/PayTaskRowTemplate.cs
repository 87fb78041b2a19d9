/*
 * Builds the object tree of one pay-task row and wires it to a UIPayTaskBranch component, whose
 * fields give the row's own code its way to the parts. Build takes the row size, the shared face
 * and the button look from TaskPanelTemplates, then adds the ribbon, the price, the flying price
 * and the tick. Parts that must not show at first are made and then switched off, the spare state
 * buttons through Hidden. No task data is read here, so the price starts as "0" and the icons
 * without a sprite.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builder of the pay-task row "UIs/FunctionUIs/UITask/PayTask_Branch": the task row's face on a warm gold card
/// with a ribbon, the buy button with the price "Text_RewardNum" beside the currency's icon "Image_Reward", the
/// flying price "Image_Fly" (its icon "Image_Star" and its text "Text") and the advertisement button. The other
/// states of a task row are kept, hidden, so every state the row knows has its object.
/// </summary>
public static class PayTaskRowTemplate
{
    private static Color Card => new(1f, 0.95f, 0.83f, 1);

    public static GameObject Build(TemplateDescriptor d)
    {
        var root = UIKit.Rect("PayTask_Branch", null);
        root.gameObject.layer = UIKit.UILayerIndex;
        UIKit.Place(root, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(TaskPanelTemplates.RowWidth, TaskPanelTemplates.RowHeight), new Vector2(0.5f, 1));
        var row = root.gameObject.AddComponent<UIPayTaskBranch>();
        var back = UIKit.Image(root, "Back", UIKit.PanelSprite, Card);
        UIKit.Around(back.rectTransform, UIKit.PanelPad - 4);
        var ribbon = UIKit.Image(root, "Image_Pay", UIKit.BoxSprite, Palette.Coral);
        // Anchored to the row's left edge: 12 wide and centred at x 6, the ribbon covers 0 to 12,
        // and taking 28 off the height leaves 14 free above and below.
        UIKit.Place(ribbon.rectTransform, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(12, TaskPanelTemplates.RowHeight - 28));

        var face = TaskPanelTemplates.RowFace(root);
        row.Image_TaskIcon = face.icon;
        row.Middle = face.middle;
        row.Text_TaskName = face.name;
        row.TaskProgressBar = face.bar;
        row.Image_DuTiao1 = face.fill;
        row.Text_TaskProgress = face.barText;

        var at = TaskPanelTemplates.ActionAt;
        var size = TaskPanelTemplates.ActionSize;
        var buy = TaskPanelTemplates.StateButton(root, "Start_NoTimeBack", Palette.Gold, at, size);
        var reward = UIKit.Image(buy.transform, "Image_Reward", null, Color.white);
        // The icon covers x -66 to -14 and the price box below -14 to 66, so they meet without
        // overlapping. Widening one means moving the other.
        UIKit.Place(reward.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-40, UIKit.ButtonEdge / 2), new Vector2(52, 52));
        reward.preserveAspect = true;
        var price = UIKit.Label(buy.transform, "Text_RewardNum", "0", 38, Color.white);
        UIKit.Place(price.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(26, UIKit.ButtonEdge / 2), new Vector2(80, 60));
        price.Fit(18);
        UIKit.DropShadow(price, new Color(0, 0, 0, 0.22f));
        row.Start_NoTimeBack = buy.gameObject;
        // Taken from the same ActionAt that placed the button, so the row's record of its start
        // height follows the layout when that constant changes.
        row.startY = at.Y;
        row.offeredStartY = TaskPanelTemplates.OfferedActionY;
        (row.Ads_Btn, row.adsDeductText) = TaskPanelTemplates.AdsButton(root);

        // the states a pay task never takes
        row.Start_TimeBack = Hidden(root, "Start_TimeBack", Palette.Leaf, at, size);
        row.Run_TimeBack = Hidden(root, "Run_TimeBack", Palette.Sky, at, size);
        row.Complete = Hidden(root, "Complete", Palette.Leaf, at, size);

        var fly = UIKit.Image(root, "Image_Fly", UIKit.BoxSprite, Color.white);
        UIKit.Place(fly.rectTransform, new Vector2(1, 0.5f), at, new Vector2(150, 60));
        var flyIcon = UIKit.Image(fly.transform, "Image_Star", null, Color.white);
        UIKit.Place(flyIcon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(44, 44));
        flyIcon.preserveAspect = true;
        var flyText = UIKit.Label(fly.transform, "Text", "", 40, Palette.Coral);
        UIKit.Place(flyText.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(100, 60));
        var outline = flyText.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.white;
        outline.effectDistance = new Vector2(2, -2);
        row.Image_Fly = fly;
        fly.gameObject.SetActive(false);

        var gou = UIKit.Image(root, "Image_Gou", TaskPanelTemplates.Tick, Color.white);
        // Shares the buttons' X but uses 0 for Y, which centres the tick on the row's height.
        UIKit.Place(gou.rectTransform, new Vector2(1, 0.5f), new Vector2(at.X, 0), new Vector2(88, 88));
        // The fill method only takes effect on a Filled image; with it the tick can be wiped in
        // sideways through its fill amount.
        gou.type = Image.Type.Filled;
        gou.fillMethod = Image.FillMethod.Horizontal;
        row.Image_Gou = gou;
        gou.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Builds a state button at the same place and size as the buy button, then switches it off, so
    /// the row's field holds a real object and not null.
    /// </summary>
    private static GameObject Hidden(RectTransform root, string name, Color colour, Vector2 at, Vector2 size)
    {
        var b = TaskPanelTemplates.StateButton(root, name, colour, at, size);
        b.gameObject.SetActive(false);
        return b.gameObject;
    }
}
