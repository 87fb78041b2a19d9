/*
 * Adds a section to the widget gallery that shows a gradient pill beside a greyed copy. Register
 * only hands over the Build callback; when the callback runs, it makes both pills with MakePill
 * from the same sprite and colours, greys the second, and publishes the parts in Last. A
 * registered reset clears Last.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using Engine.UI.Gallery;
using Framework.Utils;

namespace Game;

/// <summary>
/// The game's own interface pieces shown in the widget gallery: a pill with the vertical colour gradient and its grey
/// twin made with the game's grey helper, in the heading row of the gallery's text panel.
/// </summary>
public static class GallerySamples
{
    public const string SectionName = "Gradient";

    /// <summary>The pieces the last gallery build made (for tests).</summary>
    public sealed class Pieces
    {
        public Image gradientPill = null!, greyPill = null!;
        public Gradient gradient = null!, greyGradient = null!;
    }

    /// <summary>
    /// Null until a build has finished and again after a reset. Build assigns it last, so a reader
    /// never gets half-filled pieces.
    /// </summary>
    public static Pieces? Last { get; private set; }

    static GallerySamples()
    {
        ResetRegistry.Register("GallerySamples", () => Last = null, 0);
    }

    /// <summary>Adds the game's samples to the gallery.</summary>
    public static void Register() => WidgetGallery.AddSection(SectionName, Build);

    private static void Build(WidgetGallery.Parts parts, Transform root)
    {
        // Without a child named "Text" the pills go directly under the section root.
        var panel = root.Find("Text") ?? root;
        var pill = SpriteFactory.RoundedPanel(Color.white, 20, 0, null, 0, name: "pill");
        var top = Color.Hex("#FFD66B");
        var bottom = Palette.Coral;

        // Offsets are right edges measured from the panel's right side: the first pill spans -364
        // to -184 and the second -168 to -28, leaving a gap of 16.
        var pieces = new Pieces();
        (pieces.gradientPill, pieces.gradient) = MakePill(panel, "GradientPill", "Gradient", pill, top, bottom, -184, 180);
        (pieces.greyPill, pieces.greyGradient) = MakePill(panel, "GreyPill", "Grey", pill, top, bottom, -28, 140);
        // The image and its label are greyed by separate calls, after MakePill has created both.
        CommonUtil.SetImgGray(pieces.greyPill, true);
        foreach (var label in pieces.greyPill.GetComponentsInChildren<Text>()) CommonUtil.SetLabelGray(label, true);
        Last = pieces;
    }

    private static (Image, Gradient) MakePill(Transform parent, string name, string text, Sprite sprite, Color top, Color bottom,
        float right, float width)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        // With the pivot at the right middle, y = -34 and height 46 put the pill between 11 and 57
        // below the panel's top.
        rt.pivot = new Vector2(1, 0.5f);
        rt.sizeDelta = new Vector2(width, 46);
        rt.anchoredPosition = new Vector2(right, -34);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        // Slicing keeps the corners undistorted, so one sprite serves both widths.
        image.type = Image.Type.Sliced;
        image.raycastTarget = false;
        var gradient = go.AddComponent<Gradient>();
        gradient.topColor2 = top;
        gradient.bottomColor2 = bottom;

        var labelGo = new GameObject("Label", typeof(RectTransform)) { layer = parent.gameObject.layer };
        var lrt = (RectTransform)labelGo.transform;
        lrt.SetParent(rt, false);
        lrt.Stretch();
        var label = labelGo.AddComponent<Text>();
        label.text = text;
        label.fontSize = 26;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        var shadow = labelGo.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.35f, 0.15f, 0.1f, 0.35f);
        shadow.effectDistance = new Vector2(0, -2);
        return (image, gradient);
    }
}
