using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// Building blocks of the panel templates in the game's look: rounded cream panels with a soft shadow, big rounded
/// buttons with a darker bottom edge, wood-brown texts. Sizes are in reference units (720 × 1280 portrait).
/// </summary>
public static partial class UIKit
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

    /// <summary>The festival's violet rim and button edge.</summary>
    public static readonly Color FestivalViolet = Color.Hex("#8E5BB5"), FestivalEdge = Color.Hex("#5B3A7A");

    /// <summary>The festival's panel: pumpkin cream with a violet rim, drawn in its own colours (tint it white).</summary>
    public static Sprite FestivalPanelSprite => Sprite("ui festival panel", () => SpriteFactory.RoundedPanel(Color.Hex("#FBD9A8"), 24, 6, FestivalViolet, PanelPad, name: "ui festival panel"));

    /// <summary>A festival button face of that colour with the violet bottom edge, drawn in its own colours (tint it white).</summary>
    public static Sprite FestivalButtonSprite(Color body) => Sprite("ui festival button " + body, () => SpriteFactory.RoundedPanel(body, 24, ButtonEdge, FestivalEdge, ButtonPad, name: "ui festival button " + body));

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
        Inset(rt, -margin, -margin, -margin, -margin);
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

    /// <summary>Makes a label show the localised text of an id, in the language current when its copy wakes.</summary>
    public static void Localise(Text label, string textId)
    {
        var l = label.gameObject.AddComponent<UITextLanguage>();
        l.langKey = textId;
        l.text = label;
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

    /// <summary><see cref="Button"/> whose label reads the language key <paramref name="key"/>, showing <paramref name="label"/> until the language table is read.</summary>
    public static Button LocalisedButton(Transform parent, string name, string key, string label, Color colour, Vector2 pos, Vector2 size, int fontSize = 34, Vector2? anchor = null)
    {
        var b = Button(parent, name, label, colour, pos, size, fontSize, anchor);
        Localise(b.transform.Find("Text")!.GetComponent<Text>()!, key);
        return b;
    }

    /// <summary>
    /// A big rounded button with a darker bottom edge and a white label (its text object is "Text"), centred on
    /// <paramref name="pos"/> from its <paramref name="anchor"/> in the parent (the parent's middle unless given).
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Color colour, Vector2 pos, Vector2 size, int fontSize = 34, Vector2? anchor = null)
    {
        var rt = Rect(name, parent);
        Place(rt, anchor ?? new Vector2(0.5f, 0.5f), pos, size);
        var hit = rt.gameObject.AddComponent<Image>();
        hit.sprite = WhiteSprite;
        hit.color = Color.clear;
        var img = Image(rt, "Back", ButtonSprite, colour);
        Around(img.rectTransform, ButtonPad);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.94f;
        var t = Label(rt, "Text", label, fontSize, Color.white);
        Inset(t.rectTransform, 12, ButtonEdge, 12, 0);
        t.Fit(14, fontSize);
        DropShadow(t, new Color(0, 0, 0, 0.22f));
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

    /// <summary>
    /// A flat picture drawn from a shape function: <paramref name="colourAt"/> gives the colour at a point (x right, y up,
    /// in pixels), or clear outside the shape; each pixel is sampled 4 × 4 times so edges are smooth.
    /// </summary>
    public static Sprite Shape(string name, int width, int height, Func<float, float, Color> colourAt, Vector4 border = default)
    {
        return Sprite(name, () =>
        {
            var px = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < 4; sy++)
                for (var sx = 0; sx < 4; sx++)
                {
                    var c = colourAt(x + (sx + 0.5f) / 4f, height - 1 - y + (sy + 0.5f) / 4f);
                    r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                }
                var i = (y * width + x) * 4;
                if (a <= 0) continue;
                Color32 k = new Color(r / a, g / a, b / a, a / 16f);
                px[i] = k.r; px[i + 1] = k.g; px[i + 2] = k.b; px[i + 3] = k.a;
            }
            return Engine.Rendering.Sprite.Create(width, height, px, border, 100f, name: name);
        });
    }

    /// <summary>How far the pointer picture of a tip reaches back into its box.</summary>
    public const float ArrowStem = 14;

    /// <summary>A triangle pointing down under a short stem as wide as the triangle (the pointer of a tip box).</summary>
    public static Sprite TriangleDown(Color fill) => Shape("ui triangle " + fill, 40, 40 + (int)ArrowStem, (x, y) =>
        y >= 40 ? fill : y >= 0 && MathF.Abs(x - 20) <= y / 2f ? fill : Color.clear);

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star(Color fill, int size = 160)
    {
        // the outline once, not for every sample of every pixel
        var c = size / 2f;
        var pts = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var ang = MathF.PI / 2 + k * MathF.PI / 5;
            var rad = (k % 2 == 0 ? 0.48f : 0.2f) * size;
            pts[k] = new Vector2(c + rad * MathF.Cos(ang), c + rad * MathF.Sin(ang));
        }
        return Shape("ui star " + fill + size, size, size, (x, y) => Inside(pts, x, y) ? fill : Color.clear);
    }

    /// <summary>A padlock: a rounded body with a keyhole and a shackle above it.</summary>
    public static Sprite Lock(Color body, Color hole) => Shape("ui lock " + body, 48, 60, (x, y) =>
    {
        // body: rounded box 4..44 x 0..34
        var bx = MathF.Max(MathF.Abs(x - 24) - 14, 0);
        var by = MathF.Max(MathF.Abs(y - 17) - 11, 0);
        if (MathF.Sqrt(bx * bx + by * by) <= 6)
        {
            var holeC = MathF.Sqrt((x - 24) * (x - 24) + (y - 20) * (y - 20)) <= 5;
            var slot = MathF.Abs(x - 24) <= 2.2f && y >= 8 && y <= 20;
            return holeC || slot ? hole : body;
        }
        // shackle: a ring over the body
        var d = MathF.Sqrt((x - 24) * (x - 24) + (y - 38) * (y - 38));
        if (y >= 30 && d >= 9 && d <= 15) return body;
        return Color.clear;
    });

    /// <summary>A cross of two rounded strokes (a close mark).</summary>
    public static Sprite Cross(Color fill) => Shape("ui cross " + fill, 40, 40, (x, y) =>
        SegmentDistance(x, y, 10, 10, 30, 30) <= 3.5f || SegmentDistance(x, y, 10, 30, 30, 10) <= 3.5f ? fill : Color.clear);

    /// <summary>A tick of two rounded strokes (a done mark).</summary>
    public static Sprite Tick(Color fill) => Shape("ui tick " + fill, 40, 40, (x, y) =>
        SegmentDistance(x, y, 8, 20, 17, 11) <= 3.5f || SegmentDistance(x, y, 17, 11, 32, 30) <= 3.5f ? fill : Color.clear);

    private static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        var abx = bx - ax; var aby = by - ay;
        var t = Math.Clamp(((px - ax) * abx + (py - ay) * aby) / (abx * abx + aby * aby), 0, 1);
        var dx = px - (ax + t * abx); var dy = py - (ay + t * aby);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static bool Inside(Vector2[] poly, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > y) != (poly[j].Y > y) &&
                x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
