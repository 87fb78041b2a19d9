using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the story's panel templates: the dialog window (the speakers' portraits at the bottom corners over
/// the screen's lower half, the cream text box between them with a name plate on each side, the skip button at the
/// top right and the full-screen tap catcher under everything), the speech bubble (a cream bubble with a pointer,
/// the text inside) and the interlude (a full-screen dark background with a caption in the middle).
/// </summary>
public static class DialogTemplates
{
    /// <summary>Where a speaker's portrait rests before it slides in: off the screen at its side.</summary>
    public const float PortraitRestX = 300f;
    /// <summary>The height of the portraits' feet above the bottom of the screen (behind the text box).</summary>
    public const float PortraitFeetY = 250f;
    public const float ContentBgY = 200f;
    public static readonly Vector2 ContentBgSize = new(680, 290);
    public static readonly Vector2 NameBgSize = new(250, 66);
    /// <summary>The width of a bubble's text rectangle.</summary>
    public const float BubbleTextWidth = 320f;
    public const string SkipTextId = "Btn_SkipDialog";

    /// <summary>The interlude's background: a deep wood brown.</summary>
    public static readonly Color Night = Color.Hex("#2E2119");

    public static void RegisterAll()
    {
        TemplateRegistry.Register(UIDialog.PanelName, BuildDialog);
        TemplateRegistry.Register(UIBubble.PanelName, BuildBubble);
        TemplateRegistry.Register(UIInterlude.PanelName, BuildInterlude);
    }

    private static GameObject BuildDialog(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot(UIDialog.PanelName);
        // the tap catcher first, so every other control lies over it
        var mask = UIKit.Blocker(root, "EventMaskBtn");
        mask.gameObject.AddComponent<Button>().transition = Selectable.Transition.None;
        var container = UIKit.Rect("Container", root);
        container.Stretch();
        // the two portraits lead the container: the speaking one is moved to the second place, in front of the other
        Portrait(container, "LeftRoleSpine", new Vector2(0, 0), -PortraitRestX);
        Portrait(container, "RightRoleSpine", new Vector2(1, 0), PortraitRestX);
        var box = UIKit.Image(container, "ContentBg", BoxSprite, Palette.Cream, raycast: false);
        UIKit.Place(box.rectTransform, new Vector2(0.5f, 0), new Vector2(0, ContentBgY), ContentBgSize);
        var label = UIKit.Label(box.rectTransform, "ContentLabel", "", 34, Palette.Wood, TextAnchor.UpperLeft);
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(48, 40);
        label.rectTransform.offsetMax = new Vector2(-48, -52);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Truncate;
        label.lineSpacing = 1.1f;
        var next = UIKit.Image(box.rectTransform, "NextMark", UIKit.TriangleDown(Palette.Coral), Color.white);
        UIKit.Place(next.rectTransform, new Vector2(1, 0), new Vector2(-52, 44), new Vector2(26, 35));
        next.gameObject.SetActive(false);
        NamePlate(container, "LeftNameBg", new Vector2(0, 0), new Vector2(70 + NameBgSize.X / 2, ContentBgY + ContentBgSize.Y / 2 - 6), Palette.Coral);
        NamePlate(container, "RightNameBg", new Vector2(1, 0), new Vector2(-70 - NameBgSize.X / 2, ContentBgY + ContentBgSize.Y / 2 - 6), Palette.Sky);
        var skip = UIKit.LocalisedButton(root, "SkipDialogBtn", SkipTextId, "Skip", Palette.Wood.WithAlpha(0.78f), Vector2.Zero, new Vector2(190, 78), 32);
        var skipRt = (RectTransform)skip.transform;
        skipRt.anchorMin = skipRt.anchorMax = new Vector2(1, 1);
        // below the story's letterbox bar (150 high), which would otherwise cover the button's upper half
        skipRt.anchoredPosition = new Vector2(-120, -210);
        // the panel looks up its parts by path when it wakes
        var panel = root.gameObject.AddComponent<UIDialog>();
        PanelSettings.Apply(panel, d);
        panel.wordShowSpeed = d.GetFloat("wordShowSpeed", panel.wordShowSpeed);
        panel.minDuration = d.GetFloat("minDuration", panel.minDuration);
        return root.gameObject;
    }

    private static Sprite BoxSprite => UIKit.Sprite("dialog box", () =>
        SpriteFactory.RoundedPanel(Color.white, 30, 0, null, UIKit.PanelPad, name: "dialog box"));

    private static void Portrait(RectTransform parent, string name, Vector2 anchor, float restX)
    {
        var rt = UIKit.Rect(name, parent);
        UIKit.Place(rt, anchor, new Vector2(restX, PortraitFeetY), new Vector2(360, 480), new Vector2(0.5f, 0));
        var spine = rt.gameObject.AddComponent<SkeletonGraphic>();
        spine.raycastTarget = false;
        rt.gameObject.SetActive(false);
    }

    private static void NamePlate(RectTransform parent, string name, Vector2 anchor, Vector2 pos, Color colour)
    {
        var plate = UIKit.Image(parent, name, UIKit.ButtonSprite, colour);
        UIKit.Place(plate.rectTransform, anchor, pos, NameBgSize);
        var label = UIKit.Label(plate.rectTransform, "Label", "", 36, Color.white);
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(18, UIKit.ButtonEdge);
        label.rectTransform.offsetMax = new Vector2(-18, 0);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 18;
        label.resizeTextMaxSize = 36;
        var shadow = label.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0, 0, 0, 0.22f);
        shadow.effectDistance = new Vector2(0, -2);
        plate.gameObject.SetActive(false);
    }

    private static GameObject BuildBubble(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot(UIBubble.PanelName);
        // a point on the screen: the bubble stands on it, and its show and hide animations scale around it
        root.anchorMin = root.anchorMax = new Vector2(0.5f, 0.5f);
        root.pivot = new Vector2(0.5f, 0.5f);
        root.sizeDelta = Vector2.Zero;
        var body = UIKit.Rect("Context", root);
        UIKit.Place(body, new Vector2(0.5f, 0.5f), new Vector2(0, 108), Vector2.Zero);
        var image = UIKit.Image(body, "Image", UIKit.Sprite("bubble body", () =>
            SpriteFactory.RoundedPanel(Color.white, 26, 0, null, 8, name: "bubble body")), Palette.Cream);
        UIKit.Place(image.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 90));
        var arrow = UIKit.Image(body, "Arr", UIKit.Shape("bubble pointer", 36, 30, (x, y) =>
            y >= 0 && y <= 30 && MathF.Abs(x - 18) <= y * 0.6f ? Palette.Cream : Color.clear), Color.white);
        UIKit.Place(arrow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -61.5f), new Vector2(36, 30));
        var bg = UIKit.Rect("Bg", body);
        UIKit.Place(bg, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 90));
        var text = UIKit.Label(body, "Text", "", 30, Palette.Wood);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BubbleTextWidth, 200));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        var panel = root.gameObject.AddComponent<UIBubble>();
        PanelSettings.Apply(panel, d);
        panel.text = text;
        panel.bg_rt = bg;
        panel._offset = new Vector2(0, 10);
        return root.gameObject;
    }

    private static GameObject BuildInterlude(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIInterlude>(UIInterlude.PanelName, d, out var root);
        var bg = UIKit.Blocker(root, "img_bg", Night);
        bg.gameObject.AddComponent<Button>().transition = Selectable.Transition.None;
        var caption = UIKit.Label(root, "Txt_content", "", 50, Palette.Cream);
        UIKit.Place(caption.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(600, 400));
        caption.horizontalOverflow = HorizontalWrapMode.Wrap;
        caption.lineSpacing = 1.2f;
        panel.img_bg = bg;
        panel.Txt_content = caption;
        return root.gameObject;
    }
}
