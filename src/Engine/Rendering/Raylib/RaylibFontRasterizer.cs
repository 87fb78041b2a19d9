using Engine.Rendering.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.RaylibBackend;

/// <summary>
/// Rasterises glyphs through Raylib's CPU-only font loader (no window or GL context needed).
/// Raylib's pixel size is the height from descender to ascender, not the em size.
/// </summary>
internal sealed unsafe class RaylibFontRasterizer : IGlyphRasterizer
{
    public RasterGlyph[] Rasterize(byte[] ttf, int pixelHeight, ReadOnlySpan<int> codepoints)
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
