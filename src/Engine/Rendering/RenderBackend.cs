using System.Numerics;

namespace Engine.Rendering;

/// <summary>One vertex of a drawn triangle: position in game-screen pixels (origin bottom left), texture coordinate, colour.</summary>
public struct Vertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color32 Color;
    public Vertex(Vector2 p, Vector2 uv, Color32 c) { Position = p; UV = uv; Color = c; }
}

/// <summary>A texture living in the backend. Its pixels may be kept for CPU reads (hit tests, tests).</summary>
public sealed class Texture2D
{
    internal Texture2D(int id, int width, int height) { Id = id; this.width = width; this.height = height; }
    public int Id { get; }
    public int width { get; }
    public int height { get; }
    public string name { get; set; } = "";
    /// <summary>Backend-specific handle.</summary>
    public object? Native { get; set; }
    public bool IsReleased { get; internal set; }
    /// <summary>
    /// Every pixel is fully opaque (known from the pixels it was made from): triangles of it in opaque colours may be
    /// drawn without blending. False for render targets and once rows are replaced.
    /// </summary>
    public bool isOpaque { get; internal set; }

    /// <summary>
    /// A rectangle of texels (from the top left) that are all opaque: the whole texture when it is opaque, else the
    /// largest found through its middle; null when none is worth using, for render targets and once pixels are
    /// replaced. Where a picture drawn from it lies over others, what it hides of them is left out.
    /// </summary>
    public RectInt? opaqueArea { get; internal set; }

    /// <summary>Notes which of its pixels are opaque, from the pixels it is made from.</summary>
    internal void LearnOpacity(ReadOnlySpan<byte> rgba)
    {
        isOpaque = AllOpaque(rgba, width * height);
        opaqueArea = isOpaque ? new RectInt(0, 0, width, height) : OpaqueArea(rgba, width, height);
    }

    /// <summary>Pixels were replaced: nothing is known of their opacity any more.</summary>
    internal void ForgetOpacity()
    {
        isOpaque = false;
        opaqueArea = null;
    }

    /// <summary>
    /// The larger of two rectangles of opaque texels through the middle texel: the middle row's opaque run grown up and
    /// down while its rows stay opaque, and the middle column's run grown left and right; null when the middle texel
    /// is not opaque or the rectangle holds less than an eighth of the texture.
    /// </summary>
    internal static RectInt? OpaqueArea(ReadOnlySpan<byte> rgba, int w, int h)
    {
        if (w < 8 || h < 8 || rgba.Length < w * h * 4) return null;
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba[..(w * h * 4)]);
        var mask = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        static bool At(ReadOnlySpan<uint> px, int w, uint mask, int x, int y) => (px[y * w + x] & mask) == mask;
        int cx = w / 2, cy = h / 2;
        if (!At(px, w, mask, cx, cy)) return null;
        // across: the middle row's run, then the rows above and below that are opaque over it
        int ax0 = cx, ax1 = cx + 1;
        while (ax0 > 0 && At(px, w, mask, ax0 - 1, cy)) ax0--;
        while (ax1 < w && At(px, w, mask, ax1, cy)) ax1++;
        int ay0 = cy, ay1 = cy + 1;
        while (ay0 > 0 && RowOpaque(px.Slice((ay0 - 1) * w + ax0, ax1 - ax0), mask)) ay0--;
        while (ay1 < h && RowOpaque(px.Slice(ay1 * w + ax0, ax1 - ax0), mask)) ay1++;
        // down: the middle column's run, then the columns left and right that are opaque along it
        int dy0 = cy, dy1 = cy + 1;
        while (dy0 > 0 && At(px, w, mask, cx, dy0 - 1)) dy0--;
        while (dy1 < h && At(px, w, mask, cx, dy1)) dy1++;
        int dx0 = cx, dx1 = cx + 1;
        while (dx0 > 0 && ColumnOpaque(px, w, mask, dx0 - 1, dy0, dy1)) dx0--;
        while (dx1 < w && ColumnOpaque(px, w, mask, dx1, dy0, dy1)) dx1++;
        static bool ColumnOpaque(ReadOnlySpan<uint> px, int w, uint mask, int x, int y0, int y1)
        {
            for (var y = y0; y < y1; y++) if (!At(px, w, mask, x, y)) return false;
            return true;
        }
        var across = (ax1 - ax0) * (ay1 - ay0);
        var down = (dx1 - dx0) * (dy1 - dy0);
        var best = across >= down ? new RectInt(ax0, ay0, ax1 - ax0, ay1 - ay0) : new RectInt(dx0, dy0, dx1 - dx0, dy1 - dy0);
        return (long)best.width * best.height * 8 >= (long)w * h ? best : null;
    }

    private static bool RowOpaque(ReadOnlySpan<uint> row, uint mask)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vm = new Vector<uint>(mask);
            for (; i + Vector<uint>.Count <= row.Length; i += Vector<uint>.Count)
                if (!Vector.EqualsAll(new Vector<uint>(row[i..]) & vm, vm)) return false;
        }
        for (; i < row.Length; i++)
            if ((row[i] & mask) != mask) return false;
        return true;
    }

    /// <summary>Whether RGBA8 pixels have no translucent pixel.</summary>
    public static bool AllOpaque(ReadOnlySpan<byte> rgba, int pixels)
    {
        var n = Math.Min(pixels, rgba.Length / 4);
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba[..(n * 4)]);
        // alpha is the fourth byte of each pixel: the top byte of a little-endian word
        var mask = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vm = new Vector<uint>(mask);
            for (; i + Vector<uint>.Count <= words.Length; i += Vector<uint>.Count)
                if (!Vector.EqualsAll(new Vector<uint>(words[i..]) & vm, vm)) return false;
        }
        for (; i < words.Length; i++)
            if ((words[i] & mask) != mask) return false;
        return n > 0;
    }
}

public enum TextureFilter { Point, Bilinear }

/// <summary>
/// What the engine asks of a drawing backend. Everything is drawn as textured triangles in game-screen pixels
/// (origin bottom left); a null texture draws plain colour.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Size of the game screen (the letterboxed drawing area) in pixels.</summary>
    int Width { get; }
    int Height { get; }
    bool HasWindow { get; }

    /// <summary>Uploads RGBA8 pixels (top row first). Main thread only.</summary>
    Texture2D CreateTexture(int width, int height, byte[] rgba, TextureFilter filter = TextureFilter.Bilinear);
    void ReleaseTexture(Texture2D texture);
    /// <summary>
    /// Replaces rows [y0, y0 + rows) of a texture this backend created with the same rows of an RGBA8 image of the
    /// texture's size (top row first), in place. False when it cannot; the caller then uploads a new texture. Main thread only.
    /// </summary>
    bool TryUpdateTextureRows(Texture2D texture, byte[] rgba, int y0, int rows);
    /// <summary>
    /// Replaces the width×height block at (x, y) (from the top left) of a texture this backend created with RGBA8
    /// pixels (width × height × 4 bytes, top row first), in place. False when it cannot; a 0×0 block only asks
    /// whether it can. Main thread only.
    /// </summary>
    bool TryUpdateTextureRegion(Texture2D texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) => false;

    void BeginFrame(Color clear);
    /// <summary>Draws a triangle list (3 vertices per triangle).</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices);
    /// <summary>Restricts drawing to a rectangle in screen pixels (origin bottom left); null removes the restriction.</summary>
    void SetScissor(RectInt? rect);
    /// <summary>Whether the triangles drawn from now on add their colours to the target instead of blending over it.</summary>
    void SetAdditiveBlending(bool on) { }
    void EndFrame();

    /// <summary>
    /// Everything drawn into the current target (the screen or a render target) so far this frame is hidden under what
    /// comes next: with a colour, the target is cleared to it; with none, what comes next paints every pixel opaquely,
    /// so the frame's own clear may be left out. False when the backend cannot; the caller then draws the cover itself.
    /// </summary>
    bool CoverTarget(Color? clear) => false;

    /// <summary>Draws a line of text with the backend's built-in font (diagnostics only; the game's texts go through its fonts).</summary>
    void DrawDebugText(string text, float x, float y, float size, Color color);

    /// <summary>Counters of the last frame, for tests and benchmarks.</summary>
    RenderStats Stats { get; }
}

public struct RectInt
{
    public int x, y, width, height;
    public RectInt(int x, int y, int w, int h) { this.x = x; this.y = y; width = w; height = h; }
}

public sealed class RenderStats
{
    public int Frames;
    public int DrawCalls;
    public int Triangles;
    /// <summary>The frame is drawn into a texture of the game's area and then copied into the window beside bars.</summary>
    public bool Letterboxed;
    public void BeginFrame() { DrawCalls = 0; Triangles = 0; Frames++; }
}

/// <summary>Draws nothing; counts what would be drawn. Textures keep their pixels for CPU reads.</summary>
public sealed class HeadlessBackend : IRenderBackend, IRenderTargetBackend
{
    private int _nextTexture;
    public HeadlessBackend(int width = 540, int height = 960) { Width = width; Height = height; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool HasWindow => false;
    public RenderStats Stats { get; } = new();

    public Texture2D CreateTexture(int width, int height, byte[] rgba, TextureFilter filter = TextureFilter.Bilinear)
    {
        var t = new Texture2D(++_nextTexture, width, height) { Native = rgba };
        t.LearnOpacity(rgba);
        return t;
    }

    public void ReleaseTexture(Texture2D texture) { texture.IsReleased = true; texture.Native = null; }

    /// <summary>The texture keeps its pixels on the CPU: the very array it was made from, or a copy of one that is brought up to date.</summary>
    public bool TryUpdateTextureRows(Texture2D texture, byte[] rgba, int y0, int rows)
    {
        if (texture.Native is not byte[] cpu) return false;
        texture.ForgetOpacity();
        if (!ReferenceEquals(cpu, rgba) && cpu.Length == rgba.Length && rows > 0)
        {
            var row = texture.width * 4;
            Buffer.BlockCopy(rgba, y0 * row, cpu, y0 * row, rows * row);
        }
        return true;
    }

    /// <summary>Copies the block into the pixels the texture keeps.</summary>
    public bool TryUpdateTextureRegion(Texture2D texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (texture.Native is not byte[] cpu || texture.IsReleased) return false;
        if (width <= 0 || height <= 0) return width == 0 && height == 0;
        if (x < 0 || y < 0 || x + width > texture.width || y + height > texture.height || rgba.Length < width * height * 4) return false;
        texture.ForgetOpacity();
        for (var row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(cpu.AsSpan(((y + row) * texture.width + x) * 4));
        return true;
    }

    public void BeginFrame(Color clear) => Stats.BeginFrame();
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices) { Stats.DrawCalls++; Stats.Triangles += vertices.Length / 3; }
    public void SetScissor(RectInt? rect) { }
    public void EndFrame() { }
    public void DrawDebugText(string text, float x, float y, float size, Color color) { Stats.DrawCalls++; }

    public Texture2D CreateRenderTarget(int width, int height) => new(++_nextTexture, width, height);
    public void BeginRenderTarget(Texture2D target, Color? clear) { }
    public void EndRenderTarget() { }
}

/// <summary>Simple shape helpers over <see cref="IRenderBackend.DrawTriangles"/>.</summary>
public static class Draw
{
    [ThreadStatic] private static Vertex[]? _buf;

    private static Vertex[] Buf(int n)
    {
        if (_buf == null || _buf.Length < n) _buf = new Vertex[Math.Max(n, 256)];
        return _buf;
    }

    public static void Rect(IRenderBackend b, float x, float y, float w, float h, Color c)
    {
        var v = Buf(6);
        Color32 k = c;
        v[0] = new(new(x, y), default, k); v[1] = new(new(x + w, y), default, k); v[2] = new(new(x + w, y + h), default, k);
        v[3] = new(new(x, y), default, k); v[4] = new(new(x + w, y + h), default, k); v[5] = new(new(x, y + h), default, k);
        b.DrawTriangles(null, v.AsSpan(0, 6));
    }

    /// <summary>A filled rectangle with rounded corners (radius in pixels).</summary>
    public static void RoundedRect(IRenderBackend b, float x, float y, float w, float h, float radius, Color c, int segments = 6)
    {
        radius = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        if (radius < 0.5f) { Rect(b, x, y, w, h, c); return; }
        // a fan from the centre over the outline
        var outline = new List<Vector2>();
        void Arc(float cx, float cy, float start)
        {
            for (var i = 0; i <= segments; i++)
            {
                var a = (start + 90f * i / segments) * MathF.PI / 180f;
                outline.Add(new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius));
            }
        }
        Arc(x + w - radius, y + radius, 270);
        Arc(x + w - radius, y + h - radius, 0);
        Arc(x + radius, y + h - radius, 90);
        Arc(x + radius, y + radius, 180);
        var centre = new Vector2(x + w / 2, y + h / 2);
        var n = outline.Count;
        var v = Buf(n * 3);
        Color32 k = c;
        for (var i = 0; i < n; i++)
        {
            v[i * 3] = new(centre, default, k);
            v[i * 3 + 1] = new(outline[i], default, k);
            v[i * 3 + 2] = new(outline[(i + 1) % n], default, k);
        }
        b.DrawTriangles(null, v.AsSpan(0, n * 3));
    }
}
