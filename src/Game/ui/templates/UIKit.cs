using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// Building blocks of the panel templates in the game's look: rounded cream panels with a soft shadow, big rounded
/// buttons with a darker bottom edge, wood-brown texts. Sizes are in reference units (720 × 1280 portrait).
/// </summary>
public static class UIKit
{
    public const float PanelPad = 14, ButtonPad = 6, ButtonEdge = 8;

    private static readonly Dictionary<string, Sprite> SpriteCache = new(StringComparer.Ordinal);

    static UIKit()
    {
        // sprites belong to the backend of the host that made them
        ResetRegistry.Register("UIKit", () => SpriteCache.Clear(), 0);
    }

    public static int UILayerIndex => LayerMask.NameToLayer("UI");

    /// <summary>A code-drawn picture, made once per name.</summary>
    public static Sprite Sprite(string name, Func<Sprite> make)
    {
        if (SpriteCache.TryGetValue(name, out var s)) return s;
        s = make();
        SpriteCache[name] = s;
        return s;
    }

    public static Sprite PanelSprite => Sprite("ui panel", () => SpriteFactory.RoundedPanel(Color.white, 24, 0, null, PanelPad, name: "ui panel"));
    public static Sprite ButtonSprite => Sprite("ui button", () => SpriteFactory.RoundedPanel(Color.white, 24, ButtonEdge, new Color(0.72f, 0.72f, 0.72f, 1), ButtonPad, name: "ui button"));
    public static Sprite BoxSprite => Sprite("ui box", () => SpriteFactory.RoundedPanel(Color.white, 12, 0, null, 0, name: "ui box"));
    public static Sprite CircleSprite => Sprite("ui circle", () => SpriteFactory.Circle(64, Color.white, "ui circle"));
    public static Sprite WhiteSprite => Sprite("ui white", () => SpriteFactory.White("ui white"));

    public static RectTransform Rect(string name, Transform? parent)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent != null ? parent.gameObject.layer : UILayerIndex };
        var rt = (RectTransform)go.transform;
        if (parent != null) rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>The root of a panel template: a full-screen rect on the UI layer.</summary>
    public static RectTransform PanelRoot(string name)
    {
        var rt = Rect(name, null);
        rt.gameObject.layer = UILayerIndex;
        rt.Stretch();
        return rt;
    }

    public static void Place(RectTransform rt, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
    }

    /// <summary>Stretches a rect over its parent, reaching out by a margin on every side.</summary>
    public static void Around(RectTransform rt, float margin)
    {
        rt.Stretch();
        rt.offsetMin = new Vector2(-margin, -margin);
        rt.offsetMax = new Vector2(margin, margin);
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color colour, bool raycast = false)
    {
        var rt = Rect(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = colour;
        img.raycastTarget = raycast;
        if (sprite != null && sprite.border != Vector4.Zero) img.type = Engine.UI.Image.Type.Sliced;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color colour, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Rect(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.alignment = align;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded cream panel: the returned rect is its face; the picture behind reaches out by its shadow.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 size, Color? fill = null)
    {
        var face = Rect(name, parent);
        Place(face, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var back = Image(face, "Back", PanelSprite, fill ?? Palette.Cream);
        Around(back.rectTransform, PanelPad);
        return face;
    }

    /// <summary>A big rounded button with a darker bottom edge and a white label (its text object is "Text").</summary>
    public static Button Button(Transform parent, string name, string label, Color colour, Vector2 pos, Vector2 size, int fontSize = 34)
    {
        var rt = Rect(name, parent);
        Place(rt, new Vector2(0.5f, 0.5f), pos, size);
        var hit = rt.gameObject.AddComponent<Image>();
        hit.sprite = WhiteSprite;
        hit.color = Color.clear;
        var img = Image(rt, "Back", ButtonSprite, colour);
        Around(img.rectTransform, ButtonPad);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.94f;
        var t = Label(rt, "Text", label, fontSize, Color.white);
        t.rectTransform.Stretch();
        t.rectTransform.offsetMin = new Vector2(12, ButtonEdge);
        t.rectTransform.offsetMax = new Vector2(-12, 0);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 14;
        t.resizeTextMaxSize = fontSize;
        var sh = t.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0, 0, 0, 0.22f);
        sh.effectDistance = new Vector2(0, -2);
        return b;
    }

    /// <summary>A full-screen image that takes every touch (transparent unless a colour is given).</summary>
    public static Image Blocker(Transform parent, string name, Color? colour = null)
    {
        var img = Image(parent, name, WhiteSprite, colour ?? Color.clear, raycast: true);
        img.type = Engine.UI.Image.Type.Simple;
        img.rectTransform.Stretch();
        return img;
    }
}
