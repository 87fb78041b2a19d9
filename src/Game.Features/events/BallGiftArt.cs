using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// The ball race's milestone gift, a skeleton drawn in code (one unit is one reference pixel, the origin the centre): a
/// coral box with a gold ribbon, its lid and bow, and a sparkle. Animations: "idle" (the box bobs and its lid
/// wiggles, 1.2 s), "open" (the lid lifts and tilts and the sparkle bursts, 0.6 s) and "idle2" (the pose at
/// the end of "open": the gift taken).
/// </summary>
public static class BallGiftArt
{
    public const string Name = "BallGift";
    public const string Idle = "idle", Idle2 = "idle2", Open = "open";
    public const float BoxWidth = 96, BoxHeight = 70, LidWidth = 110, LidHeight = 26;

    private static Task<SkeletonData>? _gift;

    /// <summary>The gift's skeleton (drawn once per run; every copy shares it).</summary>
    public static SkeletonData Gift => (_gift ??= Task.Run(Build)).GetAwaiter().GetResult();

    // the lid's place when the gift is open: up and to the right, tilted
    private static readonly Vector4 LidOff = new(6, 30, 0, 0);
    private const float LidTilt = -14;

    private static SkeletonData Build()
    {
        var data = new SkeletonData(Name) { Scale = 0.01f };
        var root = data.AddSlot("root");
        var sparkle = data.AddSlot("sparkle", root);
        sparkle.Y = 30;
        sparkle.AttachmentName = "sparkle";
        var box = data.AddSlot("box", root);
        box.Y = -12;
        box.AttachmentName = "box";
        var lid = data.AddSlot("lid", root);
        lid.Y = box.Y + BoxHeight / 2 + LidHeight / 2 - 4;
        lid.AttachmentName = "lid";
        var bow = data.AddSlot("bow", lid);
        bow.Y = LidHeight / 2 + 8;
        bow.AttachmentName = "bow";
        var skin = data.AddSkin("default");
        skin.SetAttachment("box", Box("gift box", (int)BoxWidth, (int)BoxHeight, Palette.Coral, 10));
        skin.SetAttachment("lid", Box("gift lid", (int)LidWidth, (int)LidHeight, Color.Hex("#D9503F"), 8));
        skin.SetAttachment("bow", Bow());
        skin.SetAttachment("sparkle", Sparkle());
        int P(string n) => data.FindSlot(n)!.Index;
        var hidden = new Vector4(1, 1, 1, 0);
        var bob = Enumerable.Range(0, 9).Select(i => (i * 0.15f, new Vector4(0, 4 * MathF.Sin(i / 8f * 2 * MathF.PI), 0, 0))).ToArray();
        var wiggle = Enumerable.Range(0, 9).Select(i => (i * 0.15f, new Vector4(6 * MathF.Sin(i / 4f * 2 * MathF.PI), 0, 0, 0))).ToArray();
        data.Animations.Add(ClipAnimation.FromKeys(Idle, 1.2f,
            (P("root"), TimelineProperty.Translate, bob),
            (P("lid"), TimelineProperty.Rotate, wiggle),
            (P("lid"), TimelineProperty.Translate, new[] { (0f, Vector4.Zero), (1.2f, Vector4.Zero) }),
            (P("sparkle"), TimelineProperty.Color, new[] { (0f, hidden), (1.2f, hidden) })));
        data.Animations.Add(ClipAnimation.FromKeys(Open, 0.6f,
            (P("lid"), TimelineProperty.Translate, new[] { (0f, Vector4.Zero), (0.25f, LidOff + new Vector4(0, 16, 0, 0)), (0.6f, LidOff) }),
            (P("lid"), TimelineProperty.Rotate, new[] { (0f, Vector4.Zero), (0.3f, new Vector4(LidTilt, 0, 0, 0)), (0.6f, new Vector4(LidTilt, 0, 0, 0)) }),
            (P("sparkle"), TimelineProperty.Color, new[] { (0f, hidden), (0.2f, Vector4.One), (0.6f, Vector4.One) }),
            (P("sparkle"), TimelineProperty.Scale, new[] { (0f, new Vector4(0.2f, 0.2f, 0, 0)), (0.35f, new Vector4(1.3f, 1.3f, 0, 0)), (0.6f, Vector4.One) })));
        data.Animations.Add(ClipAnimation.FromKeys(Idle2, 0.1f,
            (P("lid"), TimelineProperty.Translate, new[] { (0f, LidOff), (0.1f, LidOff) }),
            (P("lid"), TimelineProperty.Rotate, new[] { (0f, new Vector4(LidTilt, 0, 0, 0)), (0.1f, new Vector4(LidTilt, 0, 0, 0)) }),
            (P("sparkle"), TimelineProperty.Color, new[] { (0f, Vector4.One), (0.1f, Vector4.One) })));
        data.ComputeBounds();
        return data;
    }

    // a rounded box with a wood outline and a gold ribbon down its middle
    private static ClipImage Box(string name, int w, int h, Color face, float radius)
    {
        var rgba = PlayButtonArt.Paint(w, h, (x, y) =>
        {
            if (!PlayButtonArt.InsideRounded(x, y, w, h, radius)) return Color.clear;
            if (!PlayButtonArt.InsideRounded(x - 3, y - 3, w - 6, h - 6, radius - 3)) return Palette.Wood;
            return MathF.Abs(x - w / 2f) < 9 ? Palette.Gold : face;
        });
        return new ClipImage(name, w, h, rgba);
    }

    // two gold loops of the bow
    private static ClipImage Bow()
    {
        const int w = 60, h = 26;
        var rgba = PlayButtonArt.Paint(w, h, (x, y) =>
        {
            var left = Vector2.Distance(new Vector2(x, y), new Vector2(17, 13));
            var right = Vector2.Distance(new Vector2(x, y), new Vector2(w - 17, 13));
            var d = MathF.Min(left, right);
            if (d <= 9) return Palette.Gold;
            if (d <= 12) return Palette.Wood;
            return Color.clear;
        });
        return new ClipImage("gift bow", w, h, rgba);
    }

    // a four-pointed gold star
    private static ClipImage Sparkle()
    {
        const int n = 90;
        var rgba = PlayButtonArt.Paint(n, n, (x, y) =>
        {
            var dx = MathF.Abs(x - n / 2f) / (n / 2f);
            var dy = MathF.Abs(y - n / 2f) / (n / 2f);
            return MathF.Sqrt(dx) + MathF.Sqrt(dy) <= 1 ? Color.Hex("#FFE27A") : Color.clear;
        });
        return new ClipImage("gift sparkle", n, n, rgba);
    }
}
