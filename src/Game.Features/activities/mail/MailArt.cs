using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// The mail windows' skeletons, drawn in code (one skeleton unit is one reference pixel, the origin the centre).
/// The letter: a sheet of writing paper rising out of an envelope. Animations: "idle2" (folded in the envelope),
/// "open2" (the flap opens and the sheet unfolds, 0.5 s), "close" (the sheet folds back and the flap closes, 0.5 s).
/// The envelope of the new-mail pop-up: "idle" (a gentle bob, 1.2 s) and "open" (the flap opens and a sparkle of
/// the sheet shows, 0.8 s). Skins: "normal" (cream and sky blue) and "festive" (gold and coral).
/// </summary>
public static class MailArt
{
    public const string LetterName = "MailLetter", EnvelopeName = "MailEnvelope";
    public const string Idle2 = "idle2", Open2 = "open2", Close = "close", Idle = "idle", Open = "open";
    public const string NormalSkin = "normal", FestiveSkin = "festive";

    public const float PaperWidth = 600, PaperHeight = 820, EnvelopeWidth = 420, EnvelopeHeight = 270;

    private static Task<SkeletonData>? _letter, _envelope;


    /// <summary>The letter's skeleton (drawn once per run; every copy shares it).</summary>
    public static SkeletonData Letter => (_letter ??= Task.Run(BuildLetter)).GetAwaiter().GetResult();

    /// <summary>The envelope's skeleton (drawn once per run).</summary>
    public static SkeletonData Envelope => (_envelope ??= Task.Run(BuildEnvelope)).GetAwaiter().GetResult();

    private static readonly (string skin, Color paper, Color envelope, Color flap)[] Looks =
    {
        (NormalSkin, Palette.Cream, Palette.Sky, Color.Hex("#3C86BF")),
        (FestiveSkin, Color.Hex("#FFF6D8"), Palette.Coral, Palette.Gold),
    };

    private static SkeletonData BuildLetter()
    {
        var data = new SkeletonData(LetterName) { Scale = 0.01f };
        var root = data.AddSlot("root");
        var paper = data.AddSlot("paper", root);
        paper.AttachmentName = "paper";
        var envelope = data.AddSlot("envelope", root);
        envelope.Y = -PaperHeight / 2 + EnvelopeHeight / 2 - 20;
        envelope.AttachmentName = "envelope";
        var flap = data.AddSlot("flap", root);
        flap.Y = envelope.Y + EnvelopeHeight / 2;
        flap.AttachmentName = "flap";
        Skins(data, (k, look) =>
        {
            k.SetAttachment("paper", Paper(look.skin, look.paper));
            k.SetAttachment("envelope", Box("envelope " + look.skin, EnvelopeWidth, EnvelopeHeight, look.envelope));
            k.SetAttachment("flap", Flap("flap " + look.skin, look.flap));
        });
        int P(string n) => data.FindSlot(n)!.Index;
        // folded: the sheet is a thin strip inside the envelope, the flap shut
        data.Animations.Add(Clip(Idle2, 0.1f,
            (P("paper"), TimelineProperty.Scale, new[] { (0f, new Vector4(0.6f, 0.05f, 0, 0)), (0.1f, new Vector4(0.6f, 0.05f, 0, 0)) }),
            (P("envelope"), TimelineProperty.Color, new[] { (0f, Vector4.One), (0.1f, Vector4.One) }),
            (P("flap"), TimelineProperty.Scale, new[] { (0f, Vector4.One), (0.1f, Vector4.One) })));
        var open = new[]
        {
            (P("flap"), TimelineProperty.Scale, new[] { (0f, Vector4.One), (0.15f, new Vector4(1, -1, 0, 0)), (0.5f, new Vector4(1, -1, 0, 0)) }),
            (P("flap"), TimelineProperty.Color, new[] { (0f, Vector4.One), (0.3f, Vector4.One), (0.5f, new Vector4(1, 1, 1, 0)) }),
            (P("paper"), TimelineProperty.Scale, new[] { (0f, new Vector4(0.6f, 0.05f, 0, 0)), (0.15f, new Vector4(0.6f, 0.05f, 0, 0)), (0.5f, new Vector4(1, 1, 0, 0)) }),
            (P("envelope"), TimelineProperty.Color, new[] { (0f, Vector4.One), (0.3f, Vector4.One), (0.5f, new Vector4(1, 1, 1, 0)) }),
        };
        data.Animations.Add(Clip(Open2, 0.5f, open));
        data.Animations.Add(Clip(Close, 0.5f, open.Select(t => (t.Item1, t.Item2, t.Item3.Select(k => (0.5f - k.Item1, k.Item2)).Reverse().ToArray())).ToArray()));
        data.ComputeBounds();
        return data;
    }

    private static SkeletonData BuildEnvelope()
    {
        var data = new SkeletonData(EnvelopeName) { Scale = 0.01f };
        var root = data.AddSlot("root");
        var sheet = data.AddSlot("sheet", root);
        sheet.AttachmentName = "sheet";
        var envelope = data.AddSlot("envelope", root);
        envelope.AttachmentName = "envelope";
        var flap = data.AddSlot("flap", root);
        flap.Y = EnvelopeHeight / 2;
        flap.AttachmentName = "flap";
        Skins(data, (k, look) =>
        {
            k.SetAttachment("sheet", Box("sheet " + look.skin, EnvelopeWidth - 60, EnvelopeHeight - 30, look.paper));
            k.SetAttachment("envelope", Box("envelope " + look.skin, EnvelopeWidth, EnvelopeHeight, look.envelope));
            k.SetAttachment("flap", Flap("flap " + look.skin, look.flap));
        });
        int P(string n) => data.FindSlot(n)!.Index;
        var bob = Enumerable.Range(0, 9).Select(i => (i * 0.15f, new Vector4(0, 8 * MathF.Sin(i / 8f * 2 * MathF.PI), 0, 0))).ToArray();
        data.Animations.Add(Clip(Idle, 1.2f, (P("root"), TimelineProperty.Translate, bob)));
        data.Animations.Add(Clip(Open, 0.8f,
            (P("flap"), TimelineProperty.Scale, new[] { (0f, Vector4.One), (0.25f, new Vector4(1, -1, 0, 0)), (0.8f, new Vector4(1, -1, 0, 0)) }),
            (P("sheet"), TimelineProperty.Translate, new[] { (0f, Vector4.Zero), (0.25f, Vector4.Zero), (0.8f, new Vector4(0, 120, 0, 0)) })));
        data.ComputeBounds();
        return data;
    }

    private static void Skins(SkeletonData data, Action<Skin, (string skin, Color paper, Color envelope, Color flap)> fill)
    {
        var first = true;
        foreach (var look in Looks)
        {
            foreach (var name in first ? new[] { "default", look.skin } : new[] { look.skin }) fill(data.AddSkin(name), look);
            first = false;
        }
    }

    private static ClipAnimation Clip(string name, float duration, params (int slot, TimelineProperty property, (float t, Vector4 v)[] keys)[] lines)
    {
        var a = new ClipAnimation(name, duration);
        foreach (var (slot, property, keys) in lines)
        {
            var tl = new ClipTimeline(slot, property);
            foreach (var (t, v) in keys) tl.AddKey(t, v);
            a.Timelines.Add(tl);
        }
        return a;
    }

    private const int Radius = 24;

    // a sheet of paper with a wood-brown border and faint ruled lines
    private static ClipImage Paper(string skin, Color paper)
    {
        var w = (int)PaperWidth;
        var h = (int)PaperHeight;
        var border = Color.Hex("#C9A27E");
        var line = Color.Lerp(paper, border, 0.25f);
        var rgba = PlayButtonArt.Paint(w, h, (x, y) =>
        {
            if (!Inside(x, y, w, h)) return Color.clear;
            if (!Inside(x - 6, y - 6, w - 12, h - 12)) return border;
            return (int)y % 56 < 2 && y > 120 && y < h - 60 && x > 50 && x < w - 50 ? line : paper;
        });
        return new ClipImage("letter paper " + skin, w, h, rgba);
    }

    private static ClipImage Box(string name, float width, float height, Color colour)
    {
        var w = (int)width;
        var h = (int)height;
        var edge = Color.Lerp(colour, Color.black, 0.15f);
        var rgba = PlayButtonArt.Paint(w, h, (x, y) =>
        {
            if (!Inside(x, y, w, h)) return Color.clear;
            // the two folds of an envelope's front meeting in the middle
            var fold = MathF.Abs(MathF.Abs(x - w / 2f) * h / (w / 2f) - (h - y)) < 3;
            return fold ? edge : colour;
        });
        return new ClipImage(name, w, h, rgba);
    }

    // the flap: a triangle hanging from the slot's point (its top edge), so a vertical flip opens it upwards
    private static ClipImage Flap(string name, Color colour)
    {
        var w = (int)EnvelopeWidth;
        var h = (int)(EnvelopeHeight * 0.6f);
        var rgba = PlayButtonArt.Paint(w, h, (x, y) => MathF.Abs(x - w / 2f) <= (w / 2f) * (1 - y / h) ? colour : Color.clear);
        return new ClipImage(name, w, h, rgba, 1f, new Vector2(0.5f, 1f));
    }

    private static bool Inside(float x, float y, float w, float h) => PlayButtonArt.InsideRounded(x, y, w, h, Radius);
}
