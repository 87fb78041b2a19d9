/*
 * Creates, in code, the object trees of the shared panels: dialogs, toast, touch freeze, unlock
 * effect, tips and letterbox bars. RegisterAll hands the name-to-builder table to the template
 * registry; a builder then takes a descriptor and returns the root object of a finished tree.
 * Except for the toast, a builder starts with PanelSettings, which adds the panel component and
 * applies the descriptor to it, and then adds the children. Because the component exists first,
 * its own field values can serve as fallbacks for descriptor numbers and as sizes. Where a panel
 * has fields for its parts, the builder fills them in before it returns. Children are created back
 * to front, since later siblings are drawn over earlier ones.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the common panel templates, registered by name; each template's descriptor under
/// content/templates names its builder and carries its settings (layer, hiding, animation, top bar).
/// </summary>
public static class PanelTemplates
{
    /// <summary>The builders by name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<TemplateDescriptor, GameObject>> Builders =
        new Dictionary<string, Func<TemplateDescriptor, GameObject>>
        {
            ["UIConfirmTips"] = BuildConfirmTips,
            ["UICommonTipWithTitle"] = BuildCommonTipWithTitle,
            ["DefaultTipMessage"] = BuildTipMessage,
            ["UIFreeze"] = BuildFreeze,
            ["UIUnlockEffect"] = BuildUnlockEffect,
            ["UIUnlockTip"] = BuildUnlockTip,
            ["UISkinShopItemLockTip"] = BuildLockTip,
            ["UISelectGameData"] = BuildSelectGameData,
            ["UIBlackBar"] = BuildBlackBar,
        };

    /// <summary>Registers every builder with the template registry (again after a reset).</summary>
    public static void RegisterAll()
    {
        // The table is created once with the class, so a repeated call passes the same delegates
        // again rather than new ones.
        TemplateRegistry.Register(Builders);
    }

    private static Color WoodSoft => new(0.35f, 0.24f, 0.16f, 0.8f);

    // ------------------------------------------------------------------ confirm dialog

    private static GameObject BuildConfirmTips(TemplateDescriptor d)
    {
        // Dialog has already made the body the panel's main object; the same rect is also stored
        // as m_RectTrans, so both refer to one object.
        var panel = PanelSettings.Dialog<UIConfirmTips>("UIConfirmTips", d, new Vector2(600, 461), out var root, out var body);
        panel.m_RectTrans = body;

        // The text hangs from the body's top edge by its own top pivot: it starts 50 down and is
        // 260 high, so it ends at 310. The button row's top is 40 + 96 = 136 above the bottom,
        // which is 325 down in a body of 461, leaving a gap of 15. Change the body height and
        // these numbers together.
        var content = UIKit.Label(body, "Content", "", 36, Palette.Wood);
        content.lineSpacing = 1.1f;
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(520, 260), new Vector2(0.5f, 1));
        panel.m_ContentText = content;

        var row = UIKit.Rect("Buttons", body);
        UIKit.Place(row, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(520, 96), new Vector2(0.5f, 0));
        var layout = UIKit.Stack<HorizontalLayoutGroup>(row, 36, TextAnchor.MiddleCenter);
        panel.m_BtnsRectTrans = row;

        // The positions are zero because the row's layout group places the buttons. The width is
        // read from the panel component, so that component must exist before this line.
        var cancel = UIKit.Button(row, "CancelBtn", "", Palette.Coral, Vector2.Zero, new Vector2(panel.m_NormalWidth, 96));
        var ok = UIKit.Button(row, "OkBtn", "", Palette.Leaf, Vector2.Zero, new Vector2(panel.m_NormalWidth, 96));
        panel.m_CancelBtn = cancel.gameObject;
        panel.m_OkBtn = ok.gameObject;
        // The caption is found by the child name "Text" that UIKit.Button gives it; if that name
        // changed, the lookup would return null and the build would fail here.
        panel.cancelBtnText = cancel.transform.Find("Text")!.GetComponent<Text>();
        panel.okBtnText = ok.transform.Find("Text")!.GetComponent<Text>();
        return root.gameObject;
    }

    // ------------------------------------------------------------------ titled notice

    private static GameObject BuildCommonTipWithTitle(TemplateDescriptor d)
    {
        var panel = PanelSettings.Dialog<UICommonTipWithTitle>("UICommonTipWithTitle", d, new Vector2(600, 560), out var root, out var body);

        var ribbon = UIKit.Image(body, "Ribbon", UIKit.PanelSprite, Palette.Sky);
        // The pad is added on both sides so that the ribbon itself measures 440 by 96 without the
        // sprite's border. Its centre lies 6 above the body's top edge, so it reaches 54 above
        // that edge and 42 below it.
        UIKit.Place(ribbon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(440 + 2 * UIKit.PanelPad, 96 + 2 * UIKit.PanelPad), new Vector2(0.5f, 0.5f));
        // The title is a child of the body, not of the ribbon, so it repeats the ribbon's anchor
        // and offset; move both together. It must be created after the ribbon to be drawn over it.
        var title = UIKit.Label(body, "titleText", "", 44, Color.white);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(400, 80));
        title.Fit(20, 44);
        UIKit.DropShadow(title);

        var content = UIKit.Label(body, "contentText", "", 34, Palette.Wood);
        content.lineSpacing = 1.1f;
        // Centred 20 above the middle and 250 high, the text ends 105 below the middle. The
        // button's top is at 190 - 48 = 142 below, which leaves 37 between them.
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(520, 250));
        content.Fit(18, 34);

        UIKit.Button(body, "Button", "", Palette.Leaf, new Vector2(0, -190), new Vector2(305, 96));
        return root.gameObject;
    }

    // ------------------------------------------------------------------ toast

    private static GameObject BuildTipMessage(TemplateDescriptor d)
    {
        // The root is a plain rect without PanelSettings, so the descriptor is not read here and
        // its panel settings have no effect on the toast. The UI layer is therefore set by hand.
        var root = UIKit.Rect("DefaultTipMessage", null);
        root.gameObject.layer = UIKit.UILayerIndex;
        UIKit.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 96));
        // The sprite is drawn white so that the Image colour below gives the tint. The last
        // number, 10, matches the 10 passed to Around; change both together.
        var pill = UIKit.Sprite("ui toast", () => SpriteFactory.RoundedPanel(Color.white, 40, 0, null, 10, name: "ui toast"));
        var back = UIKit.Image(root, "Back", pill, new Color(0.35f, 0.24f, 0.16f, 0.97f));
        UIKit.Around(back.rectTransform, 10);
        var text = UIKit.Label(root, "Text", "", 32, Palette.Cream);
        UIKit.Inset(text.rectTransform, 30, 8, 30, 8);
        text.Fit(16, 32);
        root.gameObject.AddComponent<TipMessage>();
        return root.gameObject;
    }

    // ------------------------------------------------------------------ freeze

    private static GameObject BuildFreeze(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIFreeze>("UIFreeze", d, out var root);
        // The component's own duration is the fallback, so a descriptor without the key leaves it
        // unchanged.
        panel.duration = d.GetFloat("duration", panel.duration);
        UIKit.Blocker(root, "Blocker");
        return root.gameObject;
    }

    // ------------------------------------------------------------------ unlock effect

    private static GameObject BuildUnlockEffect(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIUnlockEffect>("UIUnlockEffect", d, out var root);
        panel.waitTime = d.GetFloat("waitTime", panel.waitTime);
        panel.flyTime = d.GetFloat("flyTime", panel.flyTime);
        UIKit.Blocker(root, "Blocker");
        // An empty parent holds the four pictures, and only this parent is given to the panel, so
        // moving or scaling it carries them all.
        var icon = UIKit.Rect("BigIcon", root);
        UIKit.Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(320, 320));
        var glow = UIKit.Image(icon, "Glow", UIKit.CircleSprite, Palette.Gold.WithAlpha(0.45f));
        glow.rectTransform.Stretch();
        var disc = UIKit.Image(icon, "Disc", UIKit.CircleSprite, Palette.Cream);
        UIKit.Place(disc.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 240));
        // At 210 on a disc of 240, the ring leaves a cream rim of 15 all round.
        var ring = UIKit.Image(icon, "Ring", UIKit.CircleSprite, Palette.Sky);
        UIKit.Place(ring.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 210));
        var star = UIKit.Image(icon, "Star", UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(star.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(170, 170));
        panel.bigIconTransform = icon;
        return root.gameObject;
    }

    // ------------------------------------------------------------------ help tip with a pointer

    private static GameObject BuildUnlockTip(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIUnlockTip>("UIUnlockTip", d, out var root);
        var box = UIKit.Rect("Tip", root);
        // The pivot is the box's upper-left corner, so its position says where that corner goes,
        // not where the middle goes.
        UIKit.Place(box, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 150), new Vector2(0, 1));
        var back = UIKit.Image(box, "Back", UIKit.PanelSprite, Color.white);
        UIKit.Around(back.rectTransform, UIKit.PanelPad);
        var corner = UIKit.Rect("Corner", box);
        UIKit.Place(corner, new Vector2(0, 1), new Vector2(8, 10), new Vector2(40, 40), new Vector2(0, 1));
        // the picture reaches into the box by its stem, so no gap shows between the box and the arrow
        var arrow = UIKit.Image(corner, "Arrow", UIKit.TriangleDown(Color.white), Color.white);
        arrow.rectTransform.Stretch();
        // After Stretch, only the top edge is raised, by the stem's length; the other three edges
        // stay on the corner's rect.
        arrow.rectTransform.offsetMax = new Vector2(0, UIKit.ArrowStem);
        var text = UIKit.Label(box, "HelpText", "", 28, Palette.Wood, TextAnchor.MiddleLeft);
        // The right inset of 64 keeps the text clear of the close button, which covers 8 to 56
        // from the right edge (centre at 32, width 48).
        UIKit.Inset(text.rectTransform, 24, 14, 64, 14);
        text.Fit(16, 28);
        var close = UIKit.Rect("Close", box);
        UIKit.Place(close, new Vector2(1, 1), new Vector2(-32, -32), new Vector2(48, 48));
        var closeBack = close.gameObject.AddComponent<Image>();
        closeBack.sprite = UIKit.CircleSprite;
        closeBack.color = Palette.Coral;
        var cross = UIKit.Image(close, "Cross", UIKit.Cross(Color.white), Color.white);
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32));
        // The Button must be added before UnlockTipClose, whose Awake looks for it on the same
        // object and skips the hookup quietly when there is none.
        close.gameObject.AddComponent<Button>();
        close.gameObject.AddComponent<UnlockTipClose>();
        panel.parentObj = box;
        panel.helpText = text;
        panel.CornerRect = corner;
        return root.gameObject;
    }

    // ------------------------------------------------------------------ rising notice

    private static GameObject BuildLockTip(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UISkinShopItemLockTip>("UISkinShopItemLockTip", d, out var root);
        panel.moveY = d.GetFloat("moveY", panel.moveY);
        panel.durationMove = d.GetFloat("durationMove", panel.durationMove);
        panel.durationFade = d.GetFloat("durationFade", panel.durationFade);
        var box = UIKit.Rect("Box", root);
        UIKit.Place(box, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 96));
        var pill = UIKit.Sprite("ui notice", () => SpriteFactory.RoundedPanel(new Color(0.35f, 0.24f, 0.16f, 0.92f), 40, 0, null, 10, name: "ui notice"));
        var back = UIKit.Image(box, "Back", pill, Color.white);
        // The extra 20 is the sprite's 10 above and below, so the visible pill keeps the box's
        // height of 96.
        UIKit.Place(back.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 96 + 20));
        // the background grows with the text (text width + 100); the lock sits in its left margin
        var lockImg = UIKit.Image(back.transform, "Lock", UIKit.Lock(Palette.Gold, new Color(0.35f, 0.24f, 0.16f, 1)), Color.white);
        UIKit.Place(lockImg.rectTransform, new Vector2(0, 0.5f), new Vector2(10 + 6, 2), new Vector2(30, 38), new Vector2(0, 0.5f));
        var text = UIKit.Label(box, "Text", "Tips_Locked", 32, Palette.Cream);
        UIKit.Localise(text, "Tips_Locked");
        // Overflow keeps a long translation on one line instead of wrapping it at the rect's 460,
        // so the background can follow the full text width.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // With 50 spare on each side, the shift of 14 leaves 64 on the left and 36 on the right of
        // centred text. The lock covers 16 to 46 from the left edge, so it stays 18 clear of the
        // text.
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(14, 0), new Vector2(460, 60));
        panel.parentObj = box;
        panel.bgImage = back;
        panel.lockImage = lockImg;
        panel.contentText = text;
        return root.gameObject;
    }

    // ------------------------------------------------------------------ game data choice

    private static GameObject BuildSelectGameData(TemplateDescriptor d)
    {
        var panel = PanelSettings.Dialog<UISelectGameData>("UISelectGameData", d, new Vector2(600, 480), out var root, out var body);
        var title = UIKit.Label(body, "Title", "Data_Choose_Title", 42, Palette.Wood);
        UIKit.Localise(title, "Data_Choose_Title");
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(520, 70));
        title.Fit(20, 42);
        var content = UIKit.Label(body, "Content", "Data_Choose_Content", 30, WoodSoft);
        UIKit.Localise(content, "Data_Choose_Content");
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(520, 150));
        content.Fit(16, 30);
        // The two buttons mirror each other: centres at 130 either side and a width of 230 leave a
        // gap of 30 between them and 55 to each edge of the body.
        panel.serverBtn = UIKit.LocalisedButton(body, "Server", "Data_Server", "Data_Server", Palette.Sky, new Vector2(-130, -160), new Vector2(230, 96), 30);
        panel.localBtn = UIKit.LocalisedButton(body, "Local", "Data_Local", "Data_Local", Palette.Leaf, new Vector2(130, -160), new Vector2(230, 96), 30);
        return root.gameObject;
    }

    // ------------------------------------------------------------------ letterbox bars

    private static GameObject BuildBlackBar(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIBlackBar>("UIBlackBar", d, out var root);
        var height = d.GetFloat("barHeight", 150);
        var up = UIKit.Image(root, "Up", UIKit.WhiteSprite, Color.black);
        up.type = Image.Type.Simple;
        up.rectTransform.anchorMin = new Vector2(0, 1);
        up.rectTransform.anchorMax = new Vector2(1, 1);
        up.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        up.rectTransform.sizeDelta = new Vector2(0, height);
        // The bar is anchored to the top edge and raised by half its height, so it starts wholly
        // outside the root with its lower edge on the border: at 150, the centre is 75 above. The
        // lower bar mirrors this.
        up.rectTransform.anchoredPosition = new Vector2(0, height / 2);
        var down = UIKit.Image(root, "Down", UIKit.WhiteSprite, Color.black);
        down.type = Image.Type.Simple;
        down.rectTransform.anchorMin = new Vector2(0, 0);
        down.rectTransform.anchorMax = new Vector2(1, 0);
        down.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        down.rectTransform.sizeDelta = new Vector2(0, height);
        down.rectTransform.anchoredPosition = new Vector2(0, -height / 2);
        panel.up = up.rectTransform;
        panel.down = down.rectTransform;
        panel.animTime = d.GetFloat("animTime", panel.animTime);
        return root.gameObject;
    }
}

/// <summary>The close button of the help tip: hides the tip at once.</summary>
public class UnlockTipClose : MonoBehaviour
{
    protected override void Awake()
    {
        // The tip is looked up at each click rather than stored, so a copied button finds the tip
        // it sits in. The search includes inactive objects, and without a tip above it the click
        // does nothing.
        GetComponent<Button>()?.onClick.AddListener(() => GetComponentInParent<UIUnlockTip>(true)?.OnClickHide());
    }
}
