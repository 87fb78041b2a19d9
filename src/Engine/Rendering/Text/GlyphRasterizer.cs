namespace Engine.Rendering.Text;

/// <summary>One rasterised glyph: an 8-bit coverage bitmap and its placement from the rasteriser.</summary>
public struct RasterGlyph
{
    public int codepoint;
    public int offsetX;            // left edge of the bitmap from the pen, pixels
    public int offsetY;            // top edge of the bitmap from the line top (the ascender), pixels, down
    public int width, height;
    public byte[]? coverage;       // width * height bytes, top row first; null for an empty glyph
}

/// <summary>
/// Turns the glyphs of a TrueType file into coverage bitmaps for the font atlases. The pixel height is the height from
/// descender to ascender, not the em size; the line top a glyph's <see cref="RasterGlyph.offsetY"/> counts from is the
/// ascender at that scale, rounded down to a whole pixel.
/// </summary>
public interface IGlyphRasterizer
{
    /// <summary>One glyph per code point, in the same order. Throws <see cref="InvalidDataException"/> when the file is not a font.</summary>
    RasterGlyph[] Rasterize(byte[] ttf, int pixelHeight, ReadOnlySpan<int> codepoints);
}
