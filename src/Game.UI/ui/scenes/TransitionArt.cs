using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// The skeleton of the scene transition "EnterGameAni", drawn in code: two full-screen layers with leafy scalloped
/// edges (a dark one leading, the main colour following, a few pale leaves on it) that sweep up over the screen, and a
/// cream badge with a little house that pops up on the front layer once the screen is covered. One skeleton unit is one
/// reference pixel (720 × 1280); the origin is the screen's centre.
/// Animations: "open" covers the screen in 0.5 s, holds and uncovers it again (1.5 s in all, so a level can be built
/// behind it); "end1" covers it in 0.5 s and stays covered (0.75 s); "end2" uncovers it in 0.55 s.
/// Skins: one colour set each (<see cref="Skins"/>); "default" is green.
/// </summary>
public static class TransitionArt
{
    public const string Name = "EnterGameAni";
    public const string DefaultSkin = "green";

    /// <summary>The colour sets by skin name: main, dark (the leading layer, the roof, the badge ring) and light (edges, leaves).</summary>
    public static readonly IReadOnlyDictionary<string, (Color main, Color dark, Color light)> Skins =
        new Dictionary<string, (Color, Color, Color)>(StringComparer.Ordinal)
        {
            ["green"] = (Color.Hex("#6DBE45"), Color.Hex("#3E8E2E"), Color.Hex("#B5E08F")),
            ["purple"] = (Color.Hex("#8E6BD6"), Color.Hex("#5D43A8"), Color.Hex("#C7B4F2")),
            ["red"] = (Color.Hex("#E9574B"), Color.Hex("#B23229"), Color.Hex("#F8A89F")),
            ["hallow day"] = (Color.Hex("#F28C28"), Color.Hex("#4B2E73"), Color.Hex("#FFC77D")),
            // the skin the paid story levels name
            ["EnterGameAni"] = (Color.Hex("#4FA3E0"), Color.Hex("#2D73B0"), Color.Hex("#A4D4F5")),
        };

    // layout, in reference pixels
    private const float BodyW = 820, BodyH = 1300, EdgeH = 180;
    /// <summary>A layer's height above or below the screen where it shows nothing.</summary>
    public const float OffScreen = BodyH / 2 + EdgeH + 640 + 20;

    private static readonly (float x, float y, float rot)[] LeafPlaces =
    {
        (-250, 470, 25), (40, 560, -15), (270, 400, 50), (-120, 250, -40), (230, 170, 10),
        (-280, -60, 65), (290, -150, -30), (-170, -330, 15), (120, -420, -55), (-20, -600, 35),
        (300, -560, 20), (-300, -520, -20),
    };

    // The pictures of every skin, in the skins' fixed order. They depend on nothing but the constants of this class
    // and are never changed once drawn (an atlas copies their pixels), so they are drawn once per process and every
    // skeleton built shares them.
    private static readonly Lazy<(string skin, (ClipImage front, ClipImage back, ClipImage edgeFront, ClipImage edgeBack, ClipImage leaf, ClipImage badge, ClipImage house) images)[]> Drawn =
        new(DrawAll, LazyThreadSafetyMode.ExecutionAndPublication);

    // the skins' pictures drawn side by side (a few hundred milliseconds of work)
    private static (string, (ClipImage, ClipImage, ClipImage, ClipImage, ClipImage, ClipImage, ClipImage))[] DrawAll()
    {
        var names = Skins.Keys.ToArray();
        var drawn = new (ClipImage front, ClipImage back, ClipImage edgeFront, ClipImage edgeBack, ClipImage leaf, ClipImage badge, ClipImage house)[names.Length];
        Parallel.For(0, names.Length, i =>
        {
            var c = Skins[names[i]];
            drawn[i] = Images(names[i], c.main, c.dark, c.light);
        });
        return names.Select((n, i) => (n, drawn[i])).ToArray();
    }

    /// <summary>Builds the skeleton over the skins' pictures (drawn at the first call; safe on any thread, it touches no engine object).</summary>
    public static SkeletonData Build()
    {
        var data = new SkeletonData(Name) { Scale = 0.01f };
        var body = Drawn.Value;

        var back = data.AddSlot("back");
        back.Y = -OffScreen;
        Part(data, "back_body", back, "body_back", 0, 0, 0);
        Part(data, "back_top", back, "edge_back", 0, BodyH / 2 - 1, 0);
        Part(data, "back_bottom", back, "edge_back", 0, -BodyH / 2 + 1, 180);
        var front = data.AddSlot("front");
        front.Y = -OffScreen;
        Part(data, "front_body", front, "body_front", 0, 0, 0);
        Part(data, "front_top", front, "edge_front", 0, BodyH / 2 - 1, 0);
        Part(data, "front_bottom", front, "edge_front", 0, -BodyH / 2 + 1, 180);
        for (var i = 0; i < LeafPlaces.Length; i++)
        {
            var (x, y, rot) = LeafPlaces[i];
            var leaf = Part(data, "leaf" + (i + 1), front, "leaf", x, y, rot);
            leaf.ScaleX = leaf.ScaleY = 0.8f + 0.35f * ((i * 7) % 5) / 4f;
        }
        var emblem = Part(data, "emblem", front, "badge", 0, 10, 0);
        emblem.ScaleX = emblem.ScaleY = 0;
        Part(data, "house", emblem, "house", 0, 5 * EmblemScale, 0);

        foreach (var (skin, img) in body)
        {
            foreach (var s in skin == DefaultSkin ? new[] { "default", skin } : new[] { skin })
            {
                var k = data.AddSkin(s);
                k.SetAttachment("body_front", img.front);
                k.SetAttachment("body_back", img.back);
                k.SetAttachment("edge_front", img.edgeFront);
                k.SetAttachment("edge_back", img.edgeBack);
                k.SetAttachment("leaf", img.leaf);
                k.SetAttachment("badge", img.badge);
                k.SetAttachment("house", img.house);
            }
        }

        data.Animations.Add(Open(data));
        data.Animations.Add(End1(data));
        data.Animations.Add(End2(data));
        data.ComputeBounds();
        return data;
    }

    private static SlotData Part(SkeletonData data, string name, SlotData parent, string attachment, float x, float y, float rotation)
    {
        var s = data.AddSlot(name, parent);
        s.X = x;
        s.Y = y;
        s.Rotation = rotation;
        s.AttachmentName = attachment;
        return s;
    }

    // ------------------------------------------------------------------ animations

    private static ClipAnimation Open(SkeletonData d)
    {
        var a = new Keys(d, "open");
        Cover(a, 0f);
        a.Hold("back", 0.42f, 1.06f, 0f);
        a.Hold("front", 0.50f, 0.98f, 0f);
        a.Hold("emblem", 0.62f, 0.94f, 1f, scale: true);
        Uncover(a, 0.94f);
        return a.Done(1.5f);
    }

    private static ClipAnimation End1(SkeletonData d)
    {
        var a = new Keys(d, "end1");
        Cover(a, 0f);
        a.Hold("back", 0.42f, 0.75f, 0f);
        a.Hold("front", 0.50f, 0.75f, 0f);
        a.Hold("emblem", 0.62f, 0.75f, 1f, scale: true);
        return a.Done(0.75f);
    }

    private static ClipAnimation End2(SkeletonData d)
    {
        var a = new Keys(d, "end2");
        Uncover(a, 0f);
        return a.Done(0.55f);
    }

    /// <summary>From off screen below to covering, in 0.5 s from <paramref name="t"/>; the badge pops as the front layer settles.</summary>
    private static void Cover(Keys a, float t)
    {
        a.Move("back", t, t + 0.42f, -OffScreen, 0f, OutCubic);
        a.Hold("front", t, t + 0.08f, -OffScreen);
        a.Move("front", t + 0.08f, t + 0.50f, -OffScreen, 0f, OutBack);
        a.Hold("emblem", t, t + 0.38f, 0f, scale: true);
        a.Scale("emblem", t + 0.38f, t + 0.52f, 0f, 1.15f, OutCubic);
        a.Scale("emblem", t + 0.52f, t + 0.62f, 1.15f, 1f, InOutSine);
    }

    /// <summary>From covering to off screen above, in 0.55 s from <paramref name="t"/>: the badge shrinks, the front layer leaves first.</summary>
    private static void Uncover(Keys a, float t)
    {
        a.Scale("emblem", t, t + 0.05f, 1f, 1.08f, OutCubic);
        a.Scale("emblem", t + 0.05f, t + 0.16f, 1.08f, 0f, InCubic);
        a.Hold("front", t, t + 0.04f, 0f);
        a.Move("front", t + 0.04f, t + 0.46f, 0f, OffScreen, InCubic);
        a.Hold("back", t, t + 0.12f, 0f);
        a.Move("back", t + 0.12f, t + 0.55f, 0f, OffScreen, InCubic);
    }

    private static float OutCubic(float x) => 1 - MathF.Pow(1 - x, 3);
    private static float InCubic(float x) => x * x * x;
    private static float InOutSine(float x) => -(MathF.Cos(MathF.PI * x) - 1) / 2;
    private static float OutBack(float x)
    {
        const float s = 1.1f;
        var p = x - 1;
        return 1 + (s + 1) * p * p * p + s * p * p;
    }

    /// <summary>Collects the keys of one animation, one timeline per part and property.</summary>
    private sealed class Keys
    {
        private readonly SkeletonData _data;
        private readonly ClipAnimation _anim;
        private readonly Dictionary<(int, TimelineProperty), ClipTimeline> _lines = new();
        private const int Steps = 12;

        public Keys(SkeletonData data, string name)
        {
            _data = data;
            _anim = new ClipAnimation(name, 0f);
        }

        private ClipTimeline Line(string slot, TimelineProperty p)
        {
            var index = _data.FindSlot(slot)!.Index;
            if (_lines.TryGetValue((index, p), out var tl)) return tl;
            tl = new ClipTimeline(index, p);
            _lines[(index, p)] = tl;
            _anim.Timelines.Add(tl);
            return tl;
        }

        public void Move(string slot, float t0, float t1, float y0, float y1, Func<float, float> ease)
        {
            var tl = Line(slot, TimelineProperty.Translate);
            for (var i = 0; i <= Steps; i++)
            {
                var f = i / (float)Steps;
                tl.AddKey(t0 + (t1 - t0) * f, new Vector4(0, y0 + (y1 - y0) * ease(f), 0, 0));
            }
        }

        public void Scale(string slot, float t0, float t1, float s0, float s1, Func<float, float> ease)
        {
            var tl = Line(slot, TimelineProperty.Scale);
            for (var i = 0; i <= Steps; i++)
            {
                var f = i / (float)Steps;
                var s = s0 + (s1 - s0) * ease(f);
                tl.AddKey(t0 + (t1 - t0) * f, new Vector4(s, s, 0, 0));
            }
        }

        public void Hold(string slot, float t0, float t1, float value, bool scale = false)
        {
            var tl = Line(slot, scale ? TimelineProperty.Scale : TimelineProperty.Translate);
            var v = scale ? new Vector4(value, value, 0, 0) : new Vector4(0, value, 0, 0);
            tl.AddKey(t0, v);
            tl.AddKey(t1, v);
        }

        public ClipAnimation Done(float duration)
        {
            _anim.Duration = duration;
            return _anim;
        }
    }

    // ------------------------------------------------------------------ pictures

    private static (ClipImage, ClipImage, ClipImage, ClipImage, ClipImage, ClipImage, ClipImage) Images(string skin, Color main, Color dark, Color light)
    {
        var cream = Palette.Cream;
        var front = Solid(skin + " body front", main, BodyW, BodyH);
        var back = Solid(skin + " body back", dark, BodyW, BodyH);
        var edgeFront = Edge(skin + " edge front", main, light, 0f, 1f);
        var edgeBack = Edge(skin + " edge back", dark, dark, 23f, 1.12f);
        var leaf = Leaf(skin + " leaf", light);
        var badge = Badge(skin + " badge", cream, dark);
        var house = House(skin + " house", main, dark, cream);
        return (front, back, edgeFront, edgeBack, leaf, badge, house);
    }

    /// <summary>A flat block: a few pixels of one colour, each pixel a large square.</summary>
    private static ClipImage Solid(string name, Color c, float width, float height)
    {
        const int w = 41, h = 65;
        return new ClipImage(name, w, h, Paint(w, h, (_, _) => c, 1), width / w);
    }

    /// <summary>
    /// A scalloped edge that sits on a layer's top: a strip of big and small round bumps, the upper rim of each drawn in
    /// <paramref name="rim"/>. <paramref name="phase"/> shifts the bumps, <paramref name="grow"/> makes them taller.
    /// </summary>
    private static ClipImage Edge(string name, Color fill, Color rim, float phase, float grow)
    {
        const float px = 2f;
        var w = (int)(BodyW / px);
        var h = (int)(EdgeH / px);
        const float baseY = 18f;
        float Height(float x)
        {
            var top = baseY;
            for (var k = -1; k < w / 64 + 2; k++)
            {
                var big = k * 64f + 16f + phase;
                var r = (28f + 6f * (((k + 9) * 5) % 3)) * grow;
                var dx = x - big;
                if (MathF.Abs(dx) < r) top = MathF.Max(top, baseY + MathF.Sqrt(r * r - dx * dx));
                var small = big + 32f;
                var rs = 16f * grow;
                var ds = x - small;
                if (MathF.Abs(ds) < rs) top = MathF.Max(top, baseY + 4f + MathF.Sqrt(rs * rs - ds * ds));
            }
            return MathF.Min(top, h - 1f);
        }
        var heights = new float[w * 3 + 3];
        for (var i = 0; i < heights.Length; i++) heights[i] = Height(i / 3f);
        var rgba = Paint(w, h, (x, y) =>
        {
            var top = heights[Math.Clamp((int)(x * 3), 0, heights.Length - 1)];
            if (y > top) return Color.clear;
            return top - y < 3.2f && y > baseY - 1 ? rim : fill;
        });
        return new ClipImage(name, w, h, rgba, px, new Vector2(0.5f, 0f));
    }

    /// <summary>A pale leaf with a midrib, pointing right.</summary>
    private static ClipImage Leaf(string name, Color c)
    {
        const int w = 60, h = 30;
        var soft = c.WithAlpha(0.55f);
        var rib = c.WithAlpha(0.3f);
        var rgba = Paint(w, h, (x, y) =>
        {
            var u = x / w;
            var half = 13.5f * MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(u, 0f, 1f)), 0.75f) * (1f - 0.25f * u);
            var dy = y - h / 2f;
            if (MathF.Abs(dy) > half) return Color.clear;
            if (MathF.Abs(dy) < 1.1f && x > 5 && x < w - 6) return rib;
            return soft;
        });
        return new ClipImage(name, w, h, rgba, 2f);
    }

    /// <summary>The size of the badge and house pictures against the shapes below (drawn one pixel per unit).</summary>
    private const float EmblemScale = 2.6f;

    /// <summary>The round cream badge with a ring in the skin's dark colour and a soft shadow below it.</summary>
    private static ClipImage Badge(string name, Color cream, Color ring)
    {
        const int w = 124, h = 130;
        var shadow = new Color(0, 0, 0, 0.22f);
        var inner = Color.Lerp(cream, ring, 0.12f);
        return Scaled(name, w, h, (x, y) =>
        {
            var cx = w / 2f;
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(cx, h - 62f));
            if (d <= 47f) return d >= 43.5f ? inner : cream;
            if (d <= 55f) return ring;
            var ds = Vector2.Distance(new Vector2(x, y), new Vector2(cx, h - 66f));
            return ds <= 56f ? shadow : Color.clear;
        });
    }

    /// <summary>A little house: walls in the main colour, a roof and chimney in the dark one, a cream door and windows.</summary>
    private static ClipImage House(string name, Color walls, Color roof, Color cream)
    {
        const int w = 76, h = 68;
        var frame = Color.Lerp(walls, roof, 0.5f);
        return Scaled(name, w, h, (x, y) =>
        {
            // roof: a triangle with slightly rounded eaves over the walls
            const float apexY = 64f, eaveY = 32f;
            var halfAt = (apexY - y) / (apexY - eaveY) * 36f;
            if (y >= eaveY - 4 && y <= apexY && MathF.Abs(x - 38) <= halfAt && !(y < eaveY && MathF.Abs(x - 38) > 33)) return roof;
            // chimney
            if (x >= 50 && x <= 58 && y >= 40 && y <= 60) return roof;
            // walls
            if (x >= 13 && x <= 63 && y >= 2 && y < eaveY)
            {
                // door with a rounded top
                var door = x >= 32 && x <= 44 && y >= 2 && (y <= 16 || Vector2.Distance(new Vector2(x, y), new Vector2(38, 16)) <= 6);
                if (door) return cream;
                // windows with a cross frame
                if (x >= 18 && x <= 28 && y >= 12 && y <= 24) return MathF.Abs(x - 23) < 0.9f || MathF.Abs(y - 18) < 0.9f ? frame : cream;
                if (x >= 48 && x <= 58 && y >= 12 && y <= 24) return MathF.Abs(x - 53) < 0.9f || MathF.Abs(y - 18) < 0.9f ? frame : cream;
                return walls;
            }
            // a strip of ground under the house
            if (y >= 0 && y < 3 && x >= 6 && x <= 70) return roof;
            return Color.clear;
        });
    }

    /// <summary>A picture of a shape given on a small grid, drawn <see cref="EmblemScale"/> times larger at one pixel per unit.</summary>
    private static ClipImage Scaled(string name, int width, int height, Func<float, float, Color> shape)
    {
        var w = (int)MathF.Ceiling(width * EmblemScale);
        var h = (int)MathF.Ceiling(height * EmblemScale);
        return new ClipImage(name, w, h, Paint(w, h, (x, y) => shape(x / EmblemScale, y / EmblemScale), 3), 1f, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Pixels from a colour function (x right, y up, in pixels; clear outside the shape), each pixel sampled
    /// <paramref name="samples"/> × <paramref name="samples"/> times so edges come out smooth. Rows top first.
    /// </summary>
    private static byte[] Paint(int w, int h, Func<float, float, Color> at, int samples = 4)
    {
        var px = new byte[w * h * 4];
        var n = samples * samples;
        for (var row = 0; row < h; row++)
        for (var x = 0; x < w; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < samples; sy++)
            for (var sx = 0; sx < samples; sx++)
            {
                var c = at(x + (sx + 0.5f) / samples, h - 1 - row + (sy + 0.5f) / samples);
                r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
            }
            if (a <= 0) continue;
            var i = (row * w + x) * 4;
            Color32 k = new Color(r / a, g / a, b / a, a / n);
            px[i] = k.r; px[i + 1] = k.g; px[i + 2] = k.b; px[i + 3] = k.a;
        }
        return px;
    }
}
