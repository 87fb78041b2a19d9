using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Runtime;

namespace Engine.Rendering;

public enum SpriteMeshType { FullRect, Tight }

/// <summary>
/// A region of a texture drawn as a picture: its rect in texture pixels (origin at the texture's bottom left),
/// a border for nine-slicing (left, bottom, right, top in pixels), a pivot in pixels from the rect's bottom left,
/// and how many pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; set; } = "";
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Rect textureRect => rect;
    /// <summary>Left, bottom, right, top border in pixels (nine-slicing).</summary>
    public Vector4 border { get; }
    /// <summary>Pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>The sprite's box in its own units, around the pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector2(rect.width, rect.height) / pixelsPerUnit;
            var centre = (new Vector2(rect.width, rect.height) / 2 - pivot) / pixelsPerUnit;
            return new Bounds(new Vector3(centre, 0), new Vector3(size, 0));
        }
    }

    /// <summary>Texture coordinate (backend convention: v = 0 is the top row) of a point given in texture pixels from the bottom left.</summary>
    public Vector2 PixelToUV(float px, float py) => new(px / texture.width, 1f - py / texture.height);

    /// <summary>Makes a sprite over part of a texture. The pivot is normalised over the rect ((0.5, 0.5) is the centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0,
        SpriteMeshType meshType = SpriteMeshType.Tight, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) pixelsPerUnit = 100f;
        rect = Rect.MinMaxRect(Math.Clamp(rect.xMin, 0, texture.width), Math.Clamp(rect.yMin, 0, texture.height),
            Math.Clamp(rect.xMax, 0, texture.width), Math.Clamp(rect.yMax, 0, texture.height));
        border = new Vector4(Math.Max(0, border.X), Math.Max(0, border.Y), Math.Max(0, border.Z), Math.Max(0, border.W));
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.width, pivot.Y * rect.height), pixelsPerUnit, border);
    }

    /// <summary>Makes a texture from RGBA8 pixels (top row first) through the current backend, and a sprite over all of it.</summary>
    public static Sprite Create(int width, int height, byte[] rgba, Vector4 border = default, float pixelsPerUnit = 100f,
        Vector2? pivot = null, TextureFilter filter = TextureFilter.Bilinear, string name = "")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("the pixel data does not match the sprite size");
        var tex = Graphics.Backend.CreateTexture(width, height, rgba, filter);
        tex.name = name;
        TexturePixels.Remember(tex, rgba, filter);
        var s = Create(tex, new Rect(0, 0, width, height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, 0, SpriteMeshType.FullRect, border);
        s.name = name;
        return s;
    }
}

/// <summary>
/// Keeps the CPU pixels of textures the engine made itself, so that derived looks (the grey material) can be
/// made from them without reading back from the GPU. A texture decoded from a file may instead be remembered by
/// a way to decode its pixels again, so that only the small encoded file stays in memory.
/// </summary>
public static class TexturePixels
{
    private sealed class Entry { public byte[]? Rgba; public Func<byte[]?>? Decode; public TextureFilter Filter; public Texture2D? Grey; }
    private static ConditionalWeakTable<Texture2D, Entry> _table = new();

    static TexturePixels()
    {
        ResetRegistry.Register("TexturePixels", () => _table = new ConditionalWeakTable<Texture2D, Entry>(), -45);
    }

    public static void Remember(Texture2D texture, byte[] rgba, TextureFilter filter = TextureFilter.Bilinear)
    {
        _table.AddOrUpdate(texture, new Entry { Rgba = rgba, Filter = filter });
    }

    /// <summary>Remembers how to make a texture's pixels (RGBA8, top row first) again when they are needed, instead of the pixels.</summary>
    public static void Remember(Texture2D texture, Func<byte[]?> decode, TextureFilter filter = TextureFilter.Bilinear)
    {
        ArgumentNullException.ThrowIfNull(decode);
        _table.AddOrUpdate(texture, new Entry { Decode = decode, Filter = filter });
    }

    /// <summary>The texture's pixels: the kept copy, or a fresh decode; null when unknown.</summary>
    public static byte[]? Get(Texture2D texture) => _table.TryGetValue(texture, out var e) ? PixelsOf(e, texture) : null;

    private static byte[]? PixelsOf(Entry e, Texture2D texture)
    {
        if (e.Rgba != null) return e.Rgba;
        byte[]? rgba = null;
        try { rgba = e.Decode?.Invoke(); }
        catch (Exception ex) { EngineLog.Error($"the pixels of the texture '{texture.name}' could not be made again: {ex.Message}"); }
        return rgba != null && rgba.Length >= texture.width * texture.height * 4 ? rgba : null;
    }

    /// <summary>The desaturated copy of a texture (made once); null when its pixels are unknown.</summary>
    public static Texture2D? GreyVariant(Texture2D texture)
    {
        if (!_table.TryGetValue(texture, out var e)) return null;
        if (e.Grey is { IsReleased: false }) return e.Grey;
        var src = PixelsOf(e, texture);
        if (src == null) return null;
        var dst = new byte[src.Length];
        for (var i = 0; i + 3 < src.Length; i += 4)
        {
            var l = (byte)Math.Clamp((int)MathF.Round(src[i] * 0.299f + src[i + 1] * 0.587f + src[i + 2] * 0.114f), 0, 255);
            dst[i] = l; dst[i + 1] = l; dst[i + 2] = l; dst[i + 3] = src[i + 3];
        }
        e.Grey = Graphics.Backend.CreateTexture(texture.width, texture.height, dst, e.Filter);
        e.Grey.name = texture.name + " (grey)";
        return e.Grey;
    }
}

/// <summary>A named drawing program. The backend draws everything with one program; a grey shader is honoured by the
/// scene pass (desaturated vertex colours and texture).</summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    static Shader()
    {
        Defaults();
        ResetRegistry.Register("Shader", Defaults, -45);
    }

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal);

    private static void Defaults()
    {
        Keywords.Clear();
        Known.Clear();
        foreach (var n in new[] { "UI/Default", "Sprites/Default", "Unlit/Transparent", "Unlit/Transparent Colored", "Unlit/Texture" })
            Known[n] = new Shader(n, false);
        foreach (var n in new[] { "Unlit/TransparentColoredGray", "UI/Gray", "UI/Grey" })
            Known[n] = new Shader(n, true);
        foreach (var n in new[] { "Sprites/Additive", "Particles/Additive" })
            Known[n] = new Shader(n, false) { additive = true };
    }

    private Shader(string name, bool grayscale) { this.name = name; this.grayscale = grayscale; }

    public string name { get; }
    /// <summary>Draws desaturated (the grey look of disabled controls).</summary>
    public bool grayscale { get; }
    /// <summary>Adds its colours to what lies below (glows and lights) instead of covering it.</summary>
    public bool additive { get; private init; }

    /// <summary>A known shader by name; null (with a warning) when none has that name.</summary>
    public static Shader? Find(string name)
    {
        if (name != null && Known.TryGetValue(name, out var s)) return s;
        EngineLog.Warning($"Shader '{name}' not found");
        return null;
    }

    /// <summary>Turns a global keyword on: a flag every shader (and any code) can read.</summary>
    public static void EnableKeyword(string keyword) => Keywords.Add(keyword);

    public static void DisableKeyword(string keyword) => Keywords.Remove(keyword);

    public static bool IsKeywordEnabled(string keyword) => Keywords.Contains(keyword);

    /// <summary>Adds a shader name (optionally grey) for content to use.</summary>
    public static Shader Register(string name, bool grayscale)
    {
        var s = new Shader(name, grayscale);
        Known[name] = s;
        return s;
    }
}

/// <summary>How a graphic or renderer is drawn: a shader and a tint.</summary>
public sealed class Material
{
    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        color = source.color;
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>Sets a named number the shader reads (effects such as a light sweep take theirs this way).</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>A named number set on the material; 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasProperty(string name) => _floats.ContainsKey(name);

    public Shader shader { get; set; }
    public string name { get; set; }
    public Color color { get; set; } = Color.white;
    public bool IsGrey => shader.grayscale;
    public bool IsAdditive => shader.additive;

    private static Material? _default;
    /// <summary>The material every graphic uses unless given another.</summary>
    public static Material Default => _default ??= new Material(Shader.Find("UI/Default")!);
}

/// <summary>Pixel art made in code (panels, buttons, dots) until the content packs provide pictures.</summary>
public static class SpriteFactory
{
    /// <summary>
    /// A rounded rectangle (nine-sliced around its corners) with an optional darker bottom edge and a soft shadow under it.
    /// Sizes in pixels; the sprite's border covers the corners, the edge and the shadow so it stretches to any size.
    /// </summary>
    public static Sprite RoundedPanel(Color fill, float radius, float bottomEdge = 0, Color? edge = null, float shadow = 0,
        float pixelsPerUnit = 100f, string name = "")
    {
        radius = MathF.Max(1, radius);
        var pad = (int)MathF.Ceiling(shadow);
        var body = (int)MathF.Ceiling(radius * 2 + 4);
        var w = body + pad * 2;
        var h = body + (int)MathF.Ceiling(bottomEdge) + pad * 2;
        var px = new byte[w * h * 4];
        var edgeColour = edge ?? Darken(fill, 0.78f);
        // shape in pixel space with y up: the face occupies [pad, w - pad] x [pad + edge, h - pad]; the edge shows below it
        var faceMinY = pad + bottomEdge;
        var maxY = h - pad;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var cx = x + 0.5f; var cy = (h - 1 - y) + 0.5f; // y up
                var col = Color.clear;
                if (shadow > 0)
                {
                    // the shadow is the shape moved down a little, fading out over the shadow distance
                    var dsh = RoundedDistance(cx, cy + shadow * 0.4f, pad, pad, w - pad, maxY, radius);
                    var t = MathUtil.Clamp01(1f - dsh / shadow);
                    col = new Color(0.25f, 0.17f, 0.1f, 0.22f * t * t);
                }
                if (bottomEdge > 0)
                {
                    var de = RoundedDistance(cx, cy, pad, pad, w - pad, maxY - bottomEdge, radius);
                    col = Over(col, edgeColour, Coverage(de));
                }
                var df = RoundedDistance(cx, cy, pad, faceMinY, w - pad, maxY, radius);
                col = Over(col, fill, Coverage(df));
                var i = (y * w + x) * 4;
                Color32 k = col;
                px[i] = k.r; px[i + 1] = k.g; px[i + 2] = k.b; px[i + 3] = k.a;
            }
        }
        var bl = pad + radius + 1;
        var border = new Vector4(bl, pad + bottomEdge + radius + 1, bl, pad + radius + 1);
        return Sprite.Create(w, h, px, border, pixelsPerUnit, name: name);
    }

    /// <summary>A rounded rectangle of an exact pixel size (for filled bars, which must not stretch their corners).</summary>
    public static Sprite RoundedBox(int width, int height, float radius, Color fill, string name = "")
    {
        var px = new byte[width * height * 4];
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2f);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var d = RoundedDistance(x + 0.5f, (height - 1 - y) + 0.5f, 0, 0, width, height, radius);
            Color32 k = fill.WithAlpha(fill.a * Coverage(d));
            var i = (y * width + x) * 4;
            px[i] = k.r; px[i + 1] = k.g; px[i + 2] = k.b; px[i + 3] = k.a;
        }
        return Sprite.Create(width, height, px, new Vector4(radius + 1, radius + 1, radius + 1, radius + 1), 100f, name: name);
    }

    /// <summary>A filled circle (anti-aliased) of the given diameter in pixels.</summary>
    public static Sprite Circle(int diameter, Color fill, string name = "")
    {
        var px = new byte[diameter * diameter * 4];
        var r = diameter / 2f;
        for (var y = 0; y < diameter; y++)
        for (var x = 0; x < diameter; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) - r;
            var c = fill.WithAlpha(fill.a * Coverage(d));
            Color32 k = c;
            var i = (y * diameter + x) * 4;
            px[i] = k.r; px[i + 1] = k.g; px[i + 2] = k.b; px[i + 3] = k.a;
        }
        return Sprite.Create(diameter, diameter, px, default, 100f, name: name);
    }

    /// <summary>A plain white texel sprite (tinted by the graphic's colour).</summary>
    public static Sprite White(string name = "white")
    {
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        return Sprite.Create(4, 4, px, new Vector4(1, 1, 1, 1), 100f, name: name);
    }

    public static Color Darken(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    private static float Coverage(float signedDistance) => MathUtil.Clamp01(0.5f - signedDistance);

    private static Color Over(Color under, Color over, float coverage)
    {
        var a = over.a * coverage;
        var outA = a + under.a * (1 - a);
        if (outA <= 1e-6f) return Color.clear;
        return new Color((over.r * a + under.r * under.a * (1 - a)) / outA, (over.g * a + under.g * under.a * (1 - a)) / outA,
            (over.b * a + under.b * under.a * (1 - a)) / outA, outA);
    }

    /// <summary>Signed distance from a point to a rounded rectangle (negative inside).</summary>
    private static float RoundedDistance(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        var cx = (x0 + x1) / 2; var cy = (y0 + y1) / 2;
        var hx = (x1 - x0) / 2 - r; var hy = (y1 - y0) / 2 - r;
        var qx = MathF.Abs(px - cx) - hx;
        var qy = MathF.Abs(py - cy) - hy;
        var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
