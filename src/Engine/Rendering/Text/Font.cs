using Engine.Runtime;

namespace Engine.Rendering.Text;

/// <summary>Where a rasterised glyph sits in a font's atlas and how it is placed against the pen and the baseline.</summary>
internal struct GlyphSlot
{
    public bool empty;     // nothing to draw (a blank glyph, or one too big for a page)
    public int page;
    public int x, y, w, h; // atlas rectangle in pixels, including a one-pixel transparent border
    public int left;       // left edge of the rectangle from the pen, raster pixels
    public int top;        // top edge of the rectangle from the baseline, raster pixels, down
}

public sealed partial class Font
{
    /// <summary>ASCII, Latin-1 and Latin Extended-A: rasterised together the first time a size is used.</summary>
    private static readonly (int first, int last)[] BasicRanges = { (0x21, 0x7E), (0xA1, 0x17F) };

    private readonly TrueTypeFace? _face;
    private readonly IGlyphRasterizer? _rasterizer;
    private bool _warnedNoRasterizer;
    private readonly Dictionary<long, GlyphSlot> _glyphs = new();
    private readonly HashSet<int> _basicDone = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly object _gate = new();

    private Font(string name, TrueTypeFace? face, IGlyphRasterizer? rasterizer = null)
    {
        this.name = name;
        _face = face;
        _rasterizer = rasterizer;
        if (face == null)
        {
            unitsPerEm = 1000;
            ascent = 0.8f; descent = -0.2f; lineGap = 0;
            return;
        }
        unitsPerEm = face.UnitsPerEm;
        ascent = face.Ascender / (float)unitsPerEm;
        descent = face.Descender / (float)unitsPerEm;
        lineGap = Math.Max(0, face.LineGap) / (float)unitsPerEm;
        isBold = face.IsBold;
    }

    /// <summary>
    /// Loads a TrueType font file (.ttf, or the first face of a .ttc). Throws when the file is missing or not a font.
    /// Without a rasteriser the font draws its glyphs with <see cref="FontLibrary.Rasterizer"/>.
    /// </summary>
    public static Font Load(string path, IGlyphRasterizer? rasterizer = null)
    {
        var data = File.ReadAllBytes(path);
        return Load(data, Path.GetFileNameWithoutExtension(path), rasterizer);
    }

    /// <summary>
    /// Loads a font from the bytes of a TrueType file. Throws <see cref="InvalidDataException"/> when they are not a font.
    /// Without a rasteriser the font draws its glyphs with <see cref="FontLibrary.Rasterizer"/>.
    /// </summary>
    public static Font Load(byte[] ttf, string name, IGlyphRasterizer? rasterizer = null)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        return new Font(name ?? "", new TrueTypeFace(ttf), rasterizer);
    }

    /// <summary>A font with no glyphs: measures line heights, draws nothing. The safe stand-in when a font file is missing.</summary>
    internal static Font CreateEmpty(string name) => new(name, null);

    /// <summary>Design units per em of the face.</summary>
    public int unitsPerEm { get; }
    /// <summary>Height of the ascender above the baseline, per unit of font size.</summary>
    public float ascent { get; }
    /// <summary>Depth of the descender, per unit of font size (negative: below the baseline).</summary>
    public float descent { get; }
    /// <summary>Extra gap between lines, per unit of font size.</summary>
    public float lineGap { get; }
    /// <summary>Distance between baselines of consecutive lines, per unit of font size.</summary>
    public float lineHeight => ascent - descent + lineGap;
    /// <summary>True when the face itself is a bold one (bold text then needs no extra emboldening).</summary>
    public bool isBold { get; }
    /// <summary>The face used for bold text, when there is one; otherwise bold is imitated.</summary>
    public Font? bold { get; set; }
    /// <summary>False for the empty stand-in font.</summary>
    public bool hasGlyphData => _face != null;

    public float GetAscent(float fontSize) => ascent * fontSize;
    public float GetDescent(float fontSize) => descent * fontSize;
    public float GetLineHeight(float fontSize) => lineHeight * fontSize;

    /// <summary>True when this face (not its fallbacks) has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => _face != null && _face.GlyphIndex(codepoint) != 0;

    /// <summary>The advance of a code point in this face at a font size (layout units); the missing-glyph advance when absent.</summary>
    public float GetAdvance(int codepoint, float fontSize)
    {
        if (_face == null) return 0;
        return _face.AdvanceWidth(_face.GlyphIndex(codepoint)) * fontSize / unitsPerEm;
    }

    /// <summary>This face if it has the code point, else the first fallback (searched depth first) that has it; null when none has.</summary>
    public Font? FindFontFor(int codepoint) => FindFontFor(codepoint, 0);

    private Font? FindFontFor(int codepoint, int depth)
    {
        if (HasGlyph(codepoint)) return this;
        if (depth > 4) return null;
        foreach (var f in fallbacks)
            if (f != this && f.FindFontFor(codepoint, depth + 1) is { } found) return found;
        return null;
    }

    /// <summary>Number of atlas pages rasterised so far.</summary>
    public int pageCount { get { lock (_gate) return _pages.Count; } }

    /// <summary>The texture of an atlas page on the current backend, with any new glyphs uploaded. Main thread only.</summary>
    public Texture2D GetPageTexture(int page)
    {
        lock (_gate)
        {
            if (page < 0 || page >= _pages.Count) throw new ArgumentOutOfRangeException(nameof(page));
            return _pages[page].GetTexture($"font {name} page {page}");
        }
    }

    /// <summary>CPU copy of an atlas page (RGBA8, top row first), for tests and tools.</summary>
    internal byte[] GetPagePixels(int page) { lock (_gate) return _pages[page].pixels; }

    // ---- raster sizes ----

    /// <summary>
    /// The rasteriser's pixel height (descender to ascender) for a wanted size in pixels per em, rounded to a bucket:
    /// exact pixels up to 40, then steps of 2, 4 and 8, so a few sizes serve every text.
    /// </summary>
    internal int RasterHeightFor(float pixelsPerEm)
    {
        var h = pixelsPerEm * (ascent - descent);
        if (float.IsNaN(h) || h < 6) return 6;
        if (h > 320) return 320;
        var step = h <= 40 ? 1 : h <= 80 ? 2 : h <= 160 ? 4 : 8;
        return (int)MathF.Round(h / step) * step;
    }

    /// <summary>Raster pixels per em at a raster height.</summary>
    internal float PixelsPerEm(int rasterHeight) => rasterHeight / (ascent - descent);

    private static bool IsBasic(int cp) => cp is >= 0x20 and <= 0x17F;

    private static long Key(int codepoint, int rasterHeight) => ((long)rasterHeight << 32) | (uint)codepoint;

    internal bool TryGetSlot(int codepoint, int rasterHeight, out GlyphSlot slot)
    {
        lock (_gate) return _glyphs.TryGetValue(Key(codepoint, rasterHeight), out slot);
    }

    /// <summary>Rasterises, in one batch, the glyphs of these code points not yet in the atlas at this raster height.</summary>
    internal void EnsureGlyphs(int rasterHeight, IEnumerable<int> codepoints)
    {
        if (_face == null) return;
        var rasterizer = _rasterizer ?? FontLibrary.Rasterizer;
        lock (_gate)
        {
            if (rasterizer == null)
            {
                // measured but not drawn; the glyphs are rasterised once a rasteriser is given
                if (!_warnedNoRasterizer) EngineLog.Error($"font '{name}': no glyph rasteriser is set; its texts are not drawn");
                _warnedNoRasterizer = true;
                return;
            }
            var missing = new List<int>();
            var seen = new HashSet<int>();
            void Want(int cp)
            {
                if (seen.Add(cp) && !_glyphs.ContainsKey(Key(cp, rasterHeight)) && _face.GlyphIndex(cp) != 0) missing.Add(cp);
            }
            var basic = false;
            foreach (var cp in codepoints)
            {
                Want(cp);
                basic |= IsBasic(cp);
            }
            // the first Latin text at a size brings the whole Latin block (a face asked only for CJK does not)
            if (basic && _basicDone.Add(rasterHeight))
                foreach (var (first, last) in BasicRanges)
                    for (var cp = first; cp <= last; cp++) Want(cp);
            if (missing.Count == 0) return;

            RasterGlyph[] raster;
            try { raster = rasterizer.Rasterize(_face.FileData, rasterHeight, missing.ToArray()); }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"font '{name}': rasterising {missing.Count} glyphs at {rasterHeight} px");
                foreach (var cp in missing) _glyphs[Key(cp, rasterHeight)] = new GlyphSlot { empty = true };
                return;
            }
            // the rasteriser places bitmaps from the line top: the ascender rounded down at its scale
            var scale = (float)rasterHeight / (float)(_face.Ascender - _face.Descender);
            var baseline = (int)((float)_face.Ascender * scale);
            foreach (var g in raster) _glyphs[Key(g.codepoint, rasterHeight)] = Place(g, baseline);
        }
    }

    private GlyphSlot Place(in RasterGlyph g, int baseline)
    {
        if (g.coverage == null || g.width <= 0 || g.height <= 0) return new GlyphSlot { empty = true };
        // one transparent pixel around the bitmap (drawn with the quad) and one more between neighbours
        int w = g.width + 2, h = g.height + 2;
        int x = 0, y = 0, page = -1;
        if (_pages.Count > 0 && _pages[^1].TryAllocate(w + 1, h + 1, out x, out y)) page = _pages.Count - 1;
        else
        {
            var fresh = new AtlasPage();
            if (!fresh.TryAllocate(w + 1, h + 1, out x, out y)) return new GlyphSlot { empty = true };
            _pages.Add(fresh);
            page = _pages.Count - 1;
        }
        _pages[page].Blit(x + 1, y + 1, g.width, g.height, g.coverage);
        return new GlyphSlot
        {
            page = page, x = x, y = y, w = w, h = h,
            left = g.offsetX - 1,
            top = g.offsetY - baseline - 1,
        };
    }

    public override string ToString() => $"Font({name})";
}
