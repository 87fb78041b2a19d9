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
    public void Rasterize(byte[] ttf, int pixelHeight, ReadOnlySpan<int> codepoints, GlyphRasterBatch into)
    {
        if (codepoints.Length == 0) return;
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
                var img = g.Image;
                var drawn = img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale;
                var coverage = into.Add(codepoints[i], g.OffsetX, g.OffsetY, drawn ? img.Width : 0, drawn ? img.Height : 0);
                if (drawn) new ReadOnlySpan<byte>(img.Data, img.Width * img.Height).CopyTo(coverage);
            }
        }
        finally
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
