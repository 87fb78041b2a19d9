using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Rendering.Text;
using Engine.UI;

/// <summary>
/// The builder of the guide panel's template ("GuideUI"): the dark mask on the panel's root, the highlight with its
/// circle and rectangle frames, the bobbing marker, the tip box with the cat and its text, the skip button and the
/// finger of the swipe demonstration.
/// </summary>
public static class GuideTemplates
{
    /// <summary>The mask's colour; its alpha is set by the panel's fades.</summary>
    public static readonly Color MaskColour = new(0.09f, 0.06f, 0.04f, 0);

    /// <summary>The frames' colour.</summary>
    public static Color FrameColour => Palette.Gold;

    public const float TipWidth = 640, TipHeight = 200;

    public static void RegisterAll() => TemplateRegistry.Register(GuideMananger.GuidePanel, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<GuideUI>(GuideMananger.GuidePanel, d, out var root);
        var mask = root.gameObject.AddComponent<RectMask>();
        mask.color = MaskColour;
        mask.raycastTarget = true;

        // the highlight: a clear touch area holding the two frames
        var highlight = UIKit.Rect("GuideButton", root);
        UIKit.Place(highlight, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var hit = highlight.gameObject.AddComponent<Image>();
        hit.sprite = UIKit.WhiteSprite;
        hit.color = Color.clear;
        hit.raycastTarget = true;
        highlight.gameObject.AddComponent<Button>().targetGraphic = hit;
        highlight.gameObject.AddComponent<ClickPassEvent>();
        var circle = UIKit.Image(highlight, "CircleImage", CircleFrame(), Color.white);
        panel.CircleSprite = circle.sprite;
        panel.RingSprite = CircleFrame(false);
        circle.rectTransform.Stretch();
        var rect = UIKit.Image(highlight, "RectImage", RectFrame(), Color.white);
        rect.type = Image.Type.Sliced;
        rect.rectTransform.Stretch();

        // the marker: as large as the highlight, its arrow above it pointing down
        var marker = UIKit.Rect("TipIcon", root);
        UIKit.Place(marker, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var arrow = UIKit.Image(marker, "Icon", Arrow(), Color.white);
        UIKit.Place(arrow.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(64, 84), new Vector2(0.5f, 0));

        // the tip box
        var box = UIKit.Image(root, "TipContext", UIKit.Sprite("guide tip", () => SpriteFactory.RoundedPanel(Color.white, 28, 6, new Color(0.85f, 0.78f, 0.66f, 1), 0, name: "guide tip")), Palette.Cream);
        UIKit.Place(box.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TipWidth, TipHeight));
        box.type = Image.Type.Sliced;
        panel.tipTextImage = box;
        var cat = UIKit.Image(box.transform, "Cat", GameAssets.LoadSprite("Texture/Level/Cat") ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(cat.rectTransform, new Vector2(0, 0.5f), new Vector2(92, 4), new Vector2(150, 128));
        var text = UIKit.Label(box.transform, "Text", "", 32, Palette.Wood, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(178, 26);
        text.rectTransform.offsetMax = new Vector2(-28, -22);
        text.lineSpacing = 1.05f;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 18;
        text.resizeTextMaxSize = 32;

        // the skip button at the tip box's lower right corner
        var skip = UIKit.LocalisedButton(root, "TipGuideBtn", "Button_ok", "OK", Palette.Leaf, Vector2.Zero, new Vector2(150, 76), 32);

        var finger = UIKit.Image(root, "Finger", GameAssets.LoadSprite("Texture/Level/Finger") ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(finger.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        // the finger's tip is the point that glides over the letters
        finger.rectTransform.pivot = new Vector2(0.3f, 0.85f);
        return root.gameObject;
    }

    /// <summary>A gold ring whose inside is clear and whose corners carry the mask's dim, so the hole looks round.</summary>
    /// <summary>The same ring with clear corners, for the step that dims nothing.</summary>
    private static Sprite CircleFrame(bool dimCorners = true) => UIKit.Shape(dimCorners ? "guide circle" : "guide ring", 256, 256, (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(128, 128));
        if (d < 118) return Color.clear;
        if (d < 128) return FrameColour;
        return dimCorners ? MaskColour.WithAlpha(GuideUI.MaskAlpha) : Color.clear;
    });

    /// <summary>
    /// A rounded gold outline, nine-sliced so it fits any highlight; outside the outline its corners carry the mask's
    /// dim, so the rectangular hole looks rounded like the buttons it lights.
    /// </summary>
    private static Sprite RectFrame() => UIKit.Shape("guide rect", 64, 64, (x, y) =>
    {
        // distance outside a rounded rectangle inset by the corner radius
        const float r = 18, w = 8;
        var qx = MathF.Max(MathF.Abs(x - 32) - (32 - r), 0);
        var qy = MathF.Max(MathF.Abs(y - 32) - (32 - r), 0);
        var d = MathF.Sqrt(qx * qx + qy * qy);
        if (d > r) return MaskColour.WithAlpha(GuideUI.MaskAlpha);
        return d >= r - w ? FrameColour : Color.clear;
    }, new Vector4(24, 24, 24, 24));

    /// <summary>A gold arrow pointing down with a white rim.</summary>
    private static Sprite Arrow() => UIKit.Shape("guide arrow", 64, 84, (x, y) =>
    {
        bool Inside(float px, float py, float grow)
        {
            var head = py <= 42 + grow && py >= -grow && MathF.Abs(px - 32) <= (py + grow) * 32 / 42f;
            var stem = py > 40 && py <= 84 + grow && MathF.Abs(px - 32) <= 12 + grow;
            return head || stem;
        }
        if (Inside(x, y, -4)) return FrameColour;
        return Inside(x, y, 0) ? Color.white : Color.clear;
    });
}
