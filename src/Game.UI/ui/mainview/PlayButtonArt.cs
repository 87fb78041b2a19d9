using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// The skeleton of the main view's Play button, drawn in code: a big rounded button with a darker bottom edge and a
/// soft shadow, and on its left a gold badge for the level number (the texts are drawn by the game over it); hard and
/// expert levels add a flame over the badge. One skeleton unit is one reference pixel; the origin is the button's centre.
/// Animations: "touch01" squashes and springs the button (0.35 s); "trans02" breathes gently (1.6 s, looped).
/// Skins: "normal" (leaf green), "hallow day" (pumpkin orange), "hard" (coral), "expert" (plum).
/// </summary>
public static class PlayButtonArt
{
    public const string Name = "PlayButton";
    public const float Width = 420, Height = 150;
    public const float BadgeX = -140, BadgeSize = 104;

    /// <summary>The face and edge colours by skin name, and whether the skin carries the flame.</summary>
    public static readonly IReadOnlyDictionary<string, (Color face, Color edge, bool flame)> Skins =
        new Dictionary<string, (Color, Color, bool)>(StringComparer.Ordinal)
        {
            [SideButtonCommonPlay.NormalSkin] = (Palette.Leaf, Color.Hex("#4E9A2F"), false),
            [SideButtonCommonPlay.HalloweenSkin] = (Color.Hex("#F28C28"), Color.Hex("#4B2E73"), false),
            [SideButtonCommonPlay.HardSkin] = (Palette.Coral, Color.Hex("#C2463A"), true),
            [SideButtonCommonPlay.ExpertSkin] = (Color.Hex("#8E6BD6"), Color.Hex("#5D43A8"), true),
        };

    /// <summary>Draws the skeleton (safe on any thread; it touches no engine object).</summary>
    public static SkeletonData Build()
    {
        var data = new SkeletonData(Name) { Scale = 0.01f };
        var root = data.AddSlot("root");
        var body = data.AddSlot("body", root);
        body.AttachmentName = "body";
        var badge = data.AddSlot("badge", root);
        badge.X = BadgeX;
        badge.Y = 6;
        badge.AttachmentName = "badge";
        var flame = data.AddSlot("flame", root);
        flame.X = BadgeX;
        flame.Y = BadgeSize / 2 + 16;
        flame.ScaleX = flame.ScaleY = 1.3f;
        flame.AttachmentName = "flame";

        var badgeImage = Badge();
        var flameImage = Flame();
        var first = true;
        foreach (var (skin, (face, edge, hasFlame)) in Skins)
        {
            var bodyImage = Body(skin, face, edge);
            foreach (var name in first ? new[] { "default", skin } : new[] { skin })
            {
                var k = data.AddSkin(name);
                k.SetAttachment("body", bodyImage);
                k.SetAttachment("badge", badgeImage);
                if (hasFlame) k.SetAttachment("flame", flameImage);
            }
            first = false;
        }
        data.Animations.Add(Touch(data));
        data.Animations.Add(Breathe(data));
        data.ComputeBounds();
        return data;
    }

    private static ClipAnimation Touch(SkeletonData d)
    {
        var a = new ClipAnimation(SideButtonCommonPlay.TouchAnimation, 0.35f);
        var tl = new ClipTimeline(d.FindSlot("root")!.Index, TimelineProperty.Scale);
        tl.AddKey(0f, new Vector4(1, 1, 0, 0));
        tl.AddKey(0.08f, new Vector4(1.06f, 0.88f, 0, 0));
        tl.AddKey(0.2f, new Vector4(0.97f, 1.06f, 0, 0));
        tl.AddKey(0.35f, new Vector4(1, 1, 0, 0));
        a.Timelines.Add(tl);
        return a;
    }

    private static ClipAnimation Breathe(SkeletonData d)
    {
        var a = new ClipAnimation(SideButtonCommonPlay.LoopAnimation, 1.6f);
        var tl = new ClipTimeline(d.FindSlot("root")!.Index, TimelineProperty.Scale);
        for (var i = 0; i <= 16; i++)
        {
            var t = i / 16f;
            var s = 1 + 0.035f * (1 - MathF.Cos(2 * MathF.PI * t)) / 2;
            tl.AddKey(t * 1.6f, new Vector4(s, s, 0, 0));
        }
        a.Timelines.Add(tl);
        return a;
    }

    // ------------------------------------------------------------------ pictures

    private const int Shadow = 8, Edge = 12, Radius = 40;

    /// <summary>The button: face, a darker bottom edge, a pale top shine and a soft shadow below.</summary>
    private static ClipImage Body(string skin, Color face, Color edge)
    {
        var w = (int)Width + Shadow * 2;
        var h = (int)Height + Shadow * 2;
        var shine = Color.Lerp(face, Color.white, 0.22f);
        var shadow = new Color(0.35f, 0.24f, 0.17f, 0.22f);
        var rgba = Paint(w, h, (x, y) =>
        {
            // y grows downwards here
            var fx = x - Shadow;
            var fy = y - Shadow;
            if (Inside(fx, fy, Width, Height - Edge)) return fy > 8 && fy < 18 && fx > Radius && fx < Width - Radius ? shine : face;
            if (Inside(fx, fy, Width, Height)) return edge;
            if (Inside(fx, fy - 5, Width, Height)) return shadow;
            return Color.clear;
        });
        return new ClipImage("play body " + skin, w, h, rgba);
    }

    private static bool Inside(float x, float y, float w, float h) => InsideRounded(x, y, w, h, Radius);

    /// <summary>Whether a point lies in a w × h rectangle at the origin whose corners are rounded by <paramref name="radius"/>.</summary>
    public static bool InsideRounded(float x, float y, float w, float h, float radius)
    {
        if (x < 0 || y < 0 || x > w || y > h) return false;
        var cx = Math.Clamp(x, radius, w - radius);
        var cy = Math.Clamp(y, radius, h - radius);
        var dx = x - cx;
        var dy = y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>The round gold badge with a cream ring.</summary>
    private static ClipImage Badge()
    {
        var n = (int)BadgeSize + 4;
        var c = n / 2f;
        var rgba = Paint(n, n, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
            if (d <= BadgeSize / 2 - 7) return Palette.Gold;
            if (d <= BadgeSize / 2) return Palette.Cream;
            return Color.clear;
        });
        return new ClipImage("play badge", n, n, rgba);
    }

    /// <summary>A small flame in coral and gold.</summary>
    private static ClipImage Flame()
    {
        const int w = 44, h = 52;
        var rgba = Paint(w, h, (x, y) =>
        {
            var u = (x - w / 2f) / (w / 2f);
            var v = y / (float)h;
            var half = MathF.Sin(MathF.PI * MathF.Min(1, v * 1.1f)) * (0.35f + 0.65f * v);
            if (MathF.Abs(u) > half || v < 0.02f) return Color.clear;
            return MathF.Abs(u) < half * 0.5f && v > 0.45f ? Palette.Gold : Palette.Coral;
        });
        return new ClipImage("play flame", w, h, rgba);
    }

    /// <summary>Fills an image top row first, with y growing downwards, smoothing edges with 3 × 3 samples per pixel.</summary>
    public static byte[] Paint(int w, int h, Func<float, float, Color> at)
    {
        const int samples = 3;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < samples; sy++)
            for (var sx = 0; sx < samples; sx++)
            {
                var c = at(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples);
                r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
            }
            if (a <= 0) continue;
            var i = (y * w + x) * 4;
            Color32 k = new Color(r / a, g / a, b / a, a / (samples * samples));
            px[i] = k.r; px[i + 1] = k.g; px[i + 2] = k.b; px[i + 3] = k.a;
        }
        return px;
    }
}
