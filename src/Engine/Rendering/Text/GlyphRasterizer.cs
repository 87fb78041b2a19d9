namespace Engine.Rendering.Text;

/// <summary>
/// One rasterised glyph: its placement from the rasteriser and the size of its 8-bit coverage bitmap, which the
/// <see cref="GlyphRasterBatch"/> holding the glyph keeps (<see cref="GlyphRasterBatch.CoverageOf"/>).
/// </summary>
public struct RasterGlyph
{
    public int codepoint;
    public int offsetX;            // left edge of the bitmap from the pen, pixels
    public int offsetY;            // top edge of the bitmap from the line top (the ascender), pixels, down
    public int width, height;      // 0 × 0 for an empty glyph
    internal int coverageStart;    // where its width * height bytes start in the batch's buffer
}

/// <summary>
/// The glyphs of one rasterising call and their coverage bitmaps, in buffers that are kept and reused from one call
/// to the next: rasterising new glyphs allocates nothing once the buffers have grown to the sizes in use.
/// </summary>
public sealed class GlyphRasterBatch
{
    /// <summary>Coverage bytes a batch keeps between calls; a larger buffer (very large text) is let go after use.</summary>
    public const int KeptCoverageBytes = 256 * 1024;
    private const int FirstCoverageBytes = 64 * 1024;

    private RasterGlyph[] _glyphs = new RasterGlyph[32];
    private byte[] _coverage = new byte[FirstCoverageBytes];
    private int _count, _used;

    /// <summary>Number of glyphs in the batch.</summary>
    public int Count => _count;

    /// <summary>The glyph at an index (in the order they were added).</summary>
    public ref readonly RasterGlyph this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _glyphs[index];
        }
    }

    /// <summary>The coverage bitmap of the glyph at an index: width * height bytes, top row first; empty for an empty glyph.</summary>
    public ReadOnlySpan<byte> CoverageOf(int index)
    {
        ref readonly var g = ref this[index];
        return _coverage.AsSpan(g.coverageStart, g.width * g.height);
    }

    /// <summary>
    /// Adds a glyph and returns the buffer of its coverage bitmap (width * height bytes, top row first) for the
    /// rasteriser to write every byte of: it holds whatever an earlier call left there. The buffer stays valid only
    /// until the next <see cref="Add"/>. A glyph with no width or height is empty.
    /// </summary>
    public Span<byte> Add(int codepoint, int offsetX, int offsetY, int width, int height)
    {
        if (width <= 0 || height <= 0) width = height = 0;
        var n = width * height;
        if (_count == _glyphs.Length) Array.Resize(ref _glyphs, _count * 2);
        if (_used + n > _coverage.Length)
        {
            var grown = new byte[Math.Max(_coverage.Length * 2, _used + n)];
            _coverage.AsSpan(0, _used).CopyTo(grown);
            _coverage = grown;
        }
        _glyphs[_count++] = new RasterGlyph
        {
            codepoint = codepoint, offsetX = offsetX, offsetY = offsetY, width = width, height = height, coverageStart = _used,
        };
        var span = _coverage.AsSpan(_used, n);
        _used += n;
        return span;
    }

    /// <summary>Empties the batch for the next call, letting go of a coverage buffer grown past <see cref="KeptCoverageBytes"/>.</summary>
    public void Clear()
    {
        _count = 0;
        _used = 0;
        if (_coverage.Length > KeptCoverageBytes) _coverage = new byte[FirstCoverageBytes];
        if (_glyphs.Length > 1024) _glyphs = new RasterGlyph[32];
    }
}

/// <summary>
/// Turns the glyphs of a TrueType file into coverage bitmaps for the font atlases. The pixel height is the height from
/// descender to ascender, not the em size; the line top a glyph's <see cref="RasterGlyph.offsetY"/> counts from is the
/// ascender at that scale, rounded down to a whole pixel.
/// </summary>
public interface IGlyphRasterizer
{
    /// <summary>
    /// Adds one glyph per code point, in the same order, to <paramref name="into"/> (which the caller has emptied).
    /// Throws <see cref="InvalidDataException"/> when the file is not a font.
    /// </summary>
    void Rasterize(byte[] ttf, int pixelHeight, ReadOnlySpan<int> codepoints, GlyphRasterBatch into);
}
