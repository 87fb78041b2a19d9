using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.RaylibBackend;

/// <summary>One rasterised glyph: an 8-bit coverage bitmap and its placement from the rasteriser.</summary>
internal struct RasterGlyph
{
    public int codepoint;
    public int offsetX;            // left edge of the bitmap from the pen, pixels
    public int offsetY;            // top edge of the bitmap from the line top (the ascender), pixels, down
    public int width, height;
    public byte[]? coverage;       // width * height bytes, top row first; null for an empty glyph
}

/// <summary>
/// Rasterises glyphs through Raylib's CPU-only font loader (no window or GL context needed).
/// Raylib's pixel size is the height from descender to ascender, not the em size.
/// </summary>
internal static unsafe class RaylibFontRasterizer
{
    public static RasterGlyph[] Rasterize(byte[] ttf, int pixelHeight, ReadOnlySpan<int> codepoints)
    {
        var result = new RasterGlyph[codepoints.Length];
        if (codepoints.Length == 0) return result;
        GlyphInfo* glyphs;
        // the loader warns about every glyph taller than the line (accents over capitals): expected, not news
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
                glyphs = RL.LoadFontData(data, ttf.Length, pixelHeight, cps, codepoints.Length, FontType.Default);
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning); // the level the window backend runs at
        }
        if (glyphs == null) throw new InvalidDataException("the rasteriser could not read the font");
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var r = new RasterGlyph { codepoint = codepoints[i], offsetX = g.OffsetX, offsetY = g.OffsetY };
                var img = g.Image;
                if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale)
                {
                    r.width = img.Width;
                    r.height = img.Height;
                    r.coverage = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height).ToArray();
                }
                result[i] = r;
            }
        }
        finally
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
        }
        return result;
    }
}

/// <summary>Updates part of a texture the window backend created, in place (main thread only).</summary>
internal static unsafe class RaylibTextureUpdate
{
    /// <summary>Uploads rows [y0, y0 + rows) of an RGBA8 image of the texture's width. False when the texture is not Raylib's.</summary>
    public static bool TryUpdateRows(Texture2D texture, byte[] rgba, int y0, int rows)
    {
        if (texture.Native is not Raylib_cs.Texture2D t || texture.IsReleased) return false;
        if (rows <= 0) return true;
        var w = texture.width;
        if ((long)(y0 + rows) * w * 4 > rgba.Length) return false;
        fixed (byte* p = rgba)
            RL.UpdateTextureRec(t, new Rectangle(0, y0, w, rows), p + (long)y0 * w * 4);
        return true;
    }
}
