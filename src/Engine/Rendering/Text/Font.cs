using System.Runtime.InteropServices;
using Engine.Runtime;

namespace Engine.Rendering.Text;

/// <summary>Where a rasterised glyph sits in a font's atlas and how it is placed against the pen and the baseline.</summary>
internal struct GlyphSlot
{
    public bool empty;     // nothing to draw (a blank glyph, or one too big for a page)
    public int page;
    public int atlasSize;  // side of the page in pixels
    public int x, y, w, h; // atlas rectangle in pixels, including a one-pixel transparent border
    public int left;       // left edge of the rectangle from the pen, raster pixels
    public int top;        // top edge of the rectangle from the baseline, raster pixels, down
}

public sealed partial class Font
{
    /// <summary>Most atlas pages a font keeps; past it the page drawn from longest ago is emptied for new glyphs.</summary>
    public const int MaxPages = 3;
    /// <summary>Frames a page may go undrawn before the font empties it and releases its texture.</summary>
    public const int IdleFramesBeforeRelease = 600;

    private TrueTypeFace? _loadedFace;
    private string? _deferredPath; // a file read the first time the face is needed
    private readonly IGlyphRasterizer? _rasterizer;
    private bool _warnedNoRasterizer, _warnedFull;
    private readonly Dictionary<long, GlyphSlot> _glyphs = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly object _gate = new();
    private readonly List<int> _missing = new();
    private int _sweptFrame = -1;

    private Font(string name, TrueTypeFace? face, IGlyphRasterizer? rasterizer = null)
    {
        this.name = name;
        _rasterizer = rasterizer;
        SetFace(face);
    }

    private void SetFace(TrueTypeFace? face)
    {
        _loadedFace = face;
        if (face == null)
        {
            _unitsPerEm = 1000;
            _ascent = 0.8f; _descent = -0.2f; _lineGap = 0; _isBold = false;
            return;
        }
        _unitsPerEm = face.UnitsPerEm;
        _ascent = face.Ascender / (float)_unitsPerEm;
        _descent = face.Descender / (float)_unitsPerEm;
        _lineGap = Math.Max(0, face.LineGap) / (float)_unitsPerEm;
        _isBold = face.IsBold;
    }

    /// <summary>The face, read from its file on first use for a deferred font (an unreadable file leaves it empty, logged).</summary>
    private TrueTypeFace? Face
    {
        get
        {
            if (_deferredPath == null) return _loadedFace;
            lock (_gate)
            {
                if (_deferredPath is not { } path) return _loadedFace;
                _deferredPath = null;
                try { SetFace(new TrueTypeFace(File.ReadAllBytes(path))); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    EngineLog.Error($"font '{path}' could not be loaded: {e.Message}; its glyphs are not drawn");
                }
                return _loadedFace;
            }
        }
    }

    /// <summary>False while a deferred font has not read its file yet.</summary>
    internal bool isFaceRead => _deferredPath == null;

    private int _unitsPerEm;
    private float _ascent, _descent, _lineGap;
    private bool _isBold;

    /// <summary>
    /// A font whose file is read the first time one of its glyphs or metrics is needed: a large fallback face (CJK)
    /// costs nothing while no text needs it. A file that turns out unreadable then is logged and draws nothing.
    /// </summary>
    internal static Font LoadDeferred(string path)
    {
        var f = new Font(Path.GetFileNameWithoutExtension(path), null) { _deferredPath = path };
        return f;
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
    public int unitsPerEm { get { _ = Face; return _unitsPerEm; } }
    /// <summary>Height of the ascender above the baseline, per unit of font size.</summary>
    public float ascent { get { _ = Face; return _ascent; } }
    /// <summary>Depth of the descender, per unit of font size (negative: below the baseline).</summary>
    public float descent { get { _ = Face; return _descent; } }
    /// <summary>Extra gap between lines, per unit of font size.</summary>
    public float lineGap { get { _ = Face; return _lineGap; } }
    /// <summary>Distance between baselines of consecutive lines, per unit of font size.</summary>
    public float lineHeight => ascent - descent + lineGap;
    /// <summary>True when the face itself is a bold one (bold text then needs no extra emboldening).</summary>
    public bool isBold { get { _ = Face; return _isBold; } }
    /// <summary>The face used for bold text, when there is one; otherwise bold is imitated.</summary>
    public Font? bold { get; set; }
    /// <summary>False for the empty stand-in font.</summary>
    public bool hasGlyphData => Face != null;

    public float GetAscent(float fontSize) => ascent * fontSize;
    public float GetDescent(float fontSize) => descent * fontSize;
    public float GetLineHeight(float fontSize) => lineHeight * fontSize;

    /// <summary>True when this face (not its fallbacks) has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => Face is { } face && face.GlyphIndex(codepoint) != 0;

    /// <summary>The advance of a code point in this face at a font size (layout units); the missing-glyph advance when absent.</summary>
    public float GetAdvance(int codepoint, float fontSize)
    {
        if (Face is not { } face) return 0;
        return face.AdvanceWidth(face.GlyphIndex(codepoint)) * fontSize / _unitsPerEm;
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

    /// <summary>Number of atlas pages that hold glyphs.</summary>
    public int pageCount
    {
        get
        {
            lock (_gate)
            {
                var n = 0;
                foreach (var p in _pages) if (!p.isEmpty) n++;
                return n;
            }
        }
    }

    /// <summary>Bytes of atlas the font holds: a full page of texture for every page with glyphs, and what it keeps on the CPU.</summary>
    public long atlasBytes
    {
        get
        {
            lock (_gate)
            {
                long n = 0;
                foreach (var p in _pages)
                {
                    if (p.hasTexture) n += (long)p.size * p.size * 4;
                    n += p.cpuBytes;
                }
                return n;
            }
        }
    }

    /// <summary>Number of glyphs (at all raster sizes) in the atlas.</summary>
    public int glyphCount { get { lock (_gate) return _glyphs.Count; } }

    /// <summary>The texture of an atlas page on the current backend, with any new glyphs uploaded. Main thread only.</summary>
    public Texture2D GetPageTexture(int page)
    {
        lock (_gate)
        {
            if (page < 0 || page >= _pages.Count) throw new ArgumentOutOfRangeException(nameof(page));
            _pages[page].lastUsedFrame = Time.frameCount;
            return _pages[page].GetTexture(name, page);
        }
    }

    /// <summary>
    /// Notes that a text is drawn from a page this frame; pages left undrawn for long are emptied and their textures
    /// released (texts laid out on them then lay themselves out again). Main thread only.
    /// </summary>
    public void MarkPageUsed(int page)
    {
        lock (_gate)
        {
            var frame = Time.frameCount;
            if (page >= 0 && page < _pages.Count) _pages[page].lastUsedFrame = frame;
            if (_sweptFrame == frame) return;
            _sweptFrame = frame;
            foreach (var p in _pages)
            {
                if (p.lastUsedFrame > frame) p.lastUsedFrame = frame; // the frame count was reset
                else if (!p.isEmpty && frame - p.lastUsedFrame > IdleFramesBeforeRelease) Empty(p);
            }
        }
    }

    /// <summary>Side of an atlas page in pixels.</summary>
    internal int GetPageSize(int page) { lock (_gate) return _pages[page].size; }

    /// <summary>CPU copy of an atlas page (RGBA8, top row first), for tests and tools; null when only the GPU has it.</summary>
    internal byte[]? GetPagePixels(int page) { lock (_gate) return _pages[page].ReadPixels(); }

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

    /// <summary>
    /// The raster height for a text whose scale is changing: steps of a quarter octave (about 19 %), rounded up, so a
    /// text growing from a fifth to one and a half times its size passes through about a dozen rasters, drawn a
    /// little smaller than they were made. Small sizes keep their exact buckets.
    /// </summary>
    internal int AnimatedRasterHeightFor(float pixelsPerEm)
    {
        var h = pixelsPerEm * (ascent - descent);
        if (float.IsNaN(h) || h <= 12) return RasterHeightFor(pixelsPerEm);
        var step = MathF.Ceiling(4 * MathF.Log2(h / 12) - 1e-3f);
        var bucket = (int)MathF.Ceiling(12 * MathF.Pow(2, step / 4));
        return Math.Min(bucket, 320);
    }

    /// <summary>Raster pixels per em at a raster height.</summary>
    internal float PixelsPerEm(int rasterHeight) => rasterHeight / (ascent - descent);

    private static long Key(int codepoint, int rasterHeight) => ((long)rasterHeight << 32) | (uint)codepoint;

    internal bool TryGetSlot(int codepoint, int rasterHeight, out GlyphSlot slot)
    {
        lock (_gate) return _glyphs.TryGetValue(Key(codepoint, rasterHeight), out slot);
    }

    /// <summary>Rasterises, in one batch, the glyphs of these code points not yet in the atlas at this raster height.</summary>
    internal void EnsureGlyphs(int rasterHeight, List<int> codepoints)
    {
        if (Face is not { } face) return;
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
            DropLostPages();
            _missing.Clear();
            var frame = Time.frameCount;
            foreach (var cp in codepoints)
            {
                // a page a text is laid out from this frame is not emptied for another's glyphs
                if (_glyphs.TryGetValue(Key(cp, rasterHeight), out var have))
                {
                    if (!have.empty) _pages[have.page].lastUsedFrame = frame;
                }
                else if (!_missing.Contains(cp) && face.GlyphIndex(cp) != 0) _missing.Add(cp);
            }
            if (_missing.Count == 0) return;

            // room for the glyphs of a few texts at a few sizes from the start, rather than growing in the frames of new ones
            if (_glyphs.Count == 0) _glyphs.EnsureCapacity(FirstGlyphCapacity);
            var batch = _batch ??= new GlyphRasterBatch();
            batch.Clear();
            try { rasterizer.Rasterize(face.FileData, rasterHeight, CollectionsMarshal.AsSpan(_missing), batch); }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"font '{name}': rasterising {_missing.Count} glyphs at {rasterHeight} px");
                foreach (var cp in _missing) _glyphs[Key(cp, rasterHeight)] = new GlyphSlot { empty = true };
                batch.Clear();
                return;
            }
            // the rasteriser places bitmaps from the line top: the ascender rounded down at its scale
            var scale = (float)rasterHeight / (float)(face.Ascender - face.Descender);
            var baseline = (int)((float)face.Ascender * scale);
            for (var i = 0; i < batch.Count; i++)
            {
                ref readonly var g = ref batch[i];
                var key = Key(g.codepoint, rasterHeight);
                _glyphs[key] = Place(g, batch.CoverageOf(i), baseline, key);
            }
            batch.Clear();
        }
    }

    private const int FirstGlyphCapacity = 256;

    /// <summary>The rasteriser's output buffers, reused by every font rasterising on this thread.</summary>
    [ThreadStatic] private static GlyphRasterBatch? _batch;

    /// <summary>Pages whose pixels only a texture of an earlier backend held are emptied: their glyphs are made again.</summary>
    private void DropLostPages()
    {
        var backend = Graphics.Backend;
        foreach (var p in _pages)
            if (!p.isEmpty && !p.hasCpuCopy && !p.IsLiveOn(backend)) Empty(p);
    }

    private void Empty(AtlasPage page)
    {
        foreach (var key in page.keys) _glyphs.Remove(key);
        page.Clear();
    }

    private GlyphSlot Place(in RasterGlyph g, ReadOnlySpan<byte> coverage, int baseline, long key)
    {
        if (g.width <= 0 || g.height <= 0) return new GlyphSlot { empty = true };
        // one transparent pixel around the bitmap (drawn with the quad) and one more between neighbours
        int w = g.width + 2, h = g.height + 2;
        var page = FindRoom(w + 1, h + 1, out var x, out var y);
        if (page < 0) return new GlyphSlot { empty = true };
        _pages[page].Blit(x + 1, y + 1, g.width, g.height, coverage);
        _pages[page].keys.Add(key);
        _pages[page].lastUsedFrame = Time.frameCount;
        return new GlyphSlot
        {
            page = page, atlasSize = _pages[page].size, x = x, y = y, w = w, h = h,
            left = g.offsetX - 1,
            top = g.offsetY - baseline - 1,
        };
    }

    /// <summary>
    /// A page with room for a w×h block: the newest page with glyphs, an empty one, a new one while under
    /// <see cref="MaxPages"/>, else the page drawn from longest ago, emptied. -1 when the block fits no page.
    /// </summary>
    private int FindRoom(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > AtlasPage.Size || h > AtlasPage.Size) return -1;
        for (var i = _pages.Count - 1; i >= 0; i--)
            if (!_pages[i].isEmpty && _pages[i].TryAllocate(w, h, out x, out y)) return i;
        for (var i = 0; i < _pages.Count; i++)
            if (_pages[i].isEmpty && _pages[i].TryAllocate(w, h, out x, out y)) return i;
        var frame = Time.frameCount;
        if (_pages.Count < MaxPages)
        {
            // the first page is small: most fonts never need more; a block too big for it gets a full page
            var first = _pages.Count == 0 && w <= AtlasPage.FirstSize && h <= AtlasPage.FirstSize;
            _pages.Add(new AtlasPage(frame, first ? AtlasPage.FirstSize : AtlasPage.Size));
            _pages[^1].TryAllocate(w, h, out x, out y);
            return _pages.Count - 1;
        }
        // full: the page drawn from longest ago makes room, unless every page was drawn from in this frame or the last
        var oldest = 0;
        for (var i = 1; i < _pages.Count; i++)
            if (_pages[i].lastUsedFrame < _pages[oldest].lastUsedFrame) oldest = i;
        if (_pages[oldest].lastUsedFrame >= frame - 1)
        {
            if (!_warnedFull) EngineLog.Warning($"font '{name}': the texts on screen fill its {_pages.Count} atlas pages; one more is made");
            _warnedFull = true;
            _pages.Add(new AtlasPage(frame));
            _pages[^1].TryAllocate(w, h, out x, out y);
            return _pages.Count - 1;
        }
        Empty(_pages[oldest]);
        _pages[oldest].lastUsedFrame = frame;
        _pages[oldest].TryAllocate(w, h, out x, out y);
        return oldest;
    }

    public override string ToString() => $"Font({name})";
}
