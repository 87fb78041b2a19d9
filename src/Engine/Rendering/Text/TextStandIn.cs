// TEMPORARY STAND-IN for the text engine (fonts, glyph atlases, layout), so the UI's Text compiles and can be
// tested before the text engine lands. It implements only the contract members of TextApi.cs and is to be deleted
// when the real implementation is merged. It rasterises system TTFs with the stb_truetype built into the Raylib
// native library (CPU only, no window), or falls back to fixed-advance boxes when no font file is found.
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Runtime;

namespace Engine.Rendering.Text;

public sealed partial class Font
{
    /// <summary>
    /// Stays null when no font file could be loaded. Layout then looks for a fallback with a face
    /// and, failing that, draws boxes.
    /// </summary>
    internal StandInFace? _standInFace;
}

public static partial class FontLibrary
{
    private static Font? _default;
    /// <summary>
    /// Filled as a side effect of the first read of Default, with names matched without regard to
    /// case.
    /// </summary>
    private static readonly Dictionary<string, Font> Named = new(StringComparer.OrdinalIgnoreCase);

    static FontLibrary()
    {
        // The reset clears only the glyph atlases. The loaded fonts in Named and _default stay, so
        // their faces remain usable as atlas keys afterwards.
        ResetRegistry.Register("FontLibrary(stand-in)", StandInAtlas.DropAll, -41);
    }

    /// <summary>The default rounded Latin face with the CJK face as its fallback.</summary>
    public static Font Default
    {
        // Loads on first use and returns the same Font from then on. The CJK font becomes a
        // fallback only when its file loaded, but it is registered by name either way, so a lookup
        // of "CJK" can return a font without a face.
        get
        {
            if (_default != null) return _default;
            var latin = LoadFirst("Default", "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
            var cjk = LoadFirst("CJK", "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc");
            if (cjk._standInFace != null) latin.fallbacks.Add(cjk);
            Named["Default"] = latin;
            Named["CJK"] = cjk;
            _default = latin;
            return latin;
        }
    }

    public static Font? Get(string name)
    {
        // Reading Default fills Named. Without it, a lookup made before the first layout would
        // find nothing.
        _ = Default;
        return name != null && Named.TryGetValue(name, out var f) ? f : null;
    }

    /// <summary>
    /// Tries the paths in order and takes the first that exists and parses. An unreadable file is
    /// logged and the next one tried. The result is never null: when every path fails it is a font
    /// without a face, which layout can still measure with fixed advances.
    /// </summary>
    private static Font LoadFirst(string name, params string[] paths)
    {
        foreach (var p in paths)
        {
            try
            {
                if (!File.Exists(p)) continue;
                var face = StandInFace.Load(File.ReadAllBytes(p));
                if (face != null) return new Font { name = name, _standInFace = face };
            }
            catch (Exception e) { EngineLog.Warning($"font '{p}' could not be read: {e.Message}"); }
        }
        return new Font { name = name };
    }
}

/// <summary>A TrueType face: its bytes and vertical metrics.</summary>
internal sealed class StandInFace
{
    public byte[] Data = Array.Empty<byte>();
    public int UnitsPerEm;
    public int Ascender, Descender, LineGap;
    /// <summary>
    /// Keyed by code point. The widths are relative to the em, so one entry serves every font size.
    /// </summary>
    private readonly Dictionary<int, float> _advance = new(); // in em
    /// <summary>
    /// Keeps the byte array at a fixed address, because Rasterise hands a raw pointer into it to
    /// native code.
    /// </summary>
    private GCHandle _pin;

    /// <summary>
    /// Walks the table directory, which starts 12 bytes in with 16 bytes per table, to find the two
    /// tables holding the metrics. Returns null when either is missing, which makes LoadFirst go on
    /// to its next path. A truncated file throws from the array reads and is caught there too.
    /// </summary>
    public static StandInFace? Load(byte[] data)
    {
        // a collection (.ttc): copy its first face out as a plain font file, since the rasteriser reads faces at offset 0
        if (data.Length > 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f') data = ExtractFirstFace(data);
        var off = 0;
        var numTables = U16(data, off + 4);
        int head = -1, hhea = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = off + 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var o = (int)U32(data, rec + 8);
            if (tag == "head") head = o;
            if (tag == "hhea") hhea = o;
        }
        if (head < 0 || hhea < 0) return null;
        // The vertical metrics are signed 16-bit values, hence the casts: the bytes FF 38 read as
        // 65336 and become -200, a descender below the baseline.
        var f = new StandInFace
        {
            Data = data,
            UnitsPerEm = U16(data, head + 18),
            Ascender = (short)U16(data, hhea + 4),
            Descender = (short)U16(data, hhea + 6),
            LineGap = (short)U16(data, hhea + 8),
        };
        f._pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        return f;
    }

    /// <summary>
    /// Table offsets in a collection count from the start of the whole file, so the face cannot
    /// simply be cut out. Its directory is copied, the tables are packed behind it, and each offset
    /// is rewritten to the new position.
    /// </summary>
    private static byte[] ExtractFirstFace(byte[] ttc)
    {
        var faceOff = (int)U32(ttc, 12);
        var n = U16(ttc, faceOff + 4);
        var headerLen = 12 + n * 16;
        var tables = new List<(int rec, int off, int len)>();
        for (var i = 0; i < n; i++)
        {
            var rec = faceOff + 12 + i * 16;
            tables.Add((rec, (int)U32(ttc, rec + 8), (int)U32(ttc, rec + 12)));
        }
        // Each table is padded to a multiple of four bytes, so a length of 10 takes up 12. The
        // copy loop advances pos by the same rounding; the two must agree or the last table would
        // overrun the array.
        var total = headerLen + tables.Sum(t => (t.len + 3) & ~3);
        var outp = new byte[total];
        Array.Copy(ttc, faceOff, outp, 0, headerLen);
        var pos = headerLen;
        for (var i = 0; i < n; i++)
        {
            var (_, o, len) = tables[i];
            Array.Copy(ttc, o, outp, pos, len);
            // The offset field lies 8 bytes into a record, after tag and checksum. Those two and
            // the length keep the values copied with the header.
            var r = 12 + i * 16 + 8;
            outp[r] = (byte)(pos >> 24); outp[r + 1] = (byte)(pos >> 16); outp[r + 2] = (byte)(pos >> 8); outp[r + 3] = (byte)pos;
            pos += (len + 3) & ~3;
        }
        return outp;
    }

    /// <summary>
    /// Font files store numbers with the high byte first, whatever the machine's own byte order.
    /// </summary>
    private static int U16(byte[] d, int o) => (d[o] << 8) | d[o + 1];
    private static uint U32(byte[] d, int o) => (uint)((d[o] << 24) | (d[o + 1] << 16) | (d[o + 2] << 8) | d[o + 3]);

    /// <summary>stb's pixel height for an em size in pixels.</summary>
    public int PixelHeightFor(float emPixels) => Math.Max(1, (int)MathF.Round(emPixels * (Ascender - Descender) / UnitsPerEm));

    /// <summary>
    /// The descender is negative, so subtracting it adds the depth below the baseline. With 1000
    /// units per em, ascender 900, descender -300 and no gap, the line height is 1.2 em.
    /// </summary>
    public float LineHeightEm => (float)(Ascender - Descender + LineGap) / UnitsPerEm;
    public float AscentEm => (float)Ascender / UnitsPerEm;

    /// <summary>Advance of a code point in em (measured once at a large size, so measuring never depends on the raster size).</summary>
    public float AdvanceEm(int cp)
    {
        if (_advance.TryGetValue(cp, out var a)) return a;
        // An em of 400 pixels. The advance comes back in whole pixels, so widths are resolved to
        // 1/400 em. With 1000 units per em and 900/-300 metrics the raster height is 480, and a
        // glyph 600 units wide measures 240 pixels, or 0.6 em.
        const int refPx = 400;
        var px = PixelHeightFor(refPx);
        var g = Rasterise(cp, px, withImage: false);
        a = g.advance / (float)refPx;
        _advance[cp] = a;
        return a;
    }

    /// <summary>
    /// The alpha array holds one coverage byte per pixel, row by row. It is null when no image was
    /// asked for or the glyph has no pixels.
    /// </summary>
    public struct RasterGlyph { public int advance, offsetX, offsetY, width, height; public byte[]? alpha; }

    /// <summary>
    /// Asks the native library for a single glyph. With withImage false only the copy to managed
    /// memory is skipped. A null native result gives an all-zero glyph, which the callers treat as
    /// having no width and no image.
    /// </summary>
    public unsafe RasterGlyph Rasterise(int cp, int pixelHeight, bool withImage = true)
    {
        var p = (byte*)_pin.AddrOfPinnedObject();
        var cps = cp;
        var glyphs = Raylib_cs.Raylib.LoadFontData(p, Data.Length, pixelHeight, &cps, 1, Raylib_cs.FontType.Default);
        if (glyphs == null) return default;
        var gi = glyphs[0];
        var r = new RasterGlyph { advance = gi.AdvanceX, offsetX = gi.OffsetX, offsetY = gi.OffsetY, width = gi.Image.Width, height = gi.Image.Height };
        // A glyph reported without an advance takes its bitmap width, so that the next character
        // is not drawn on top of it.
        if (r.advance == 0) r.advance = r.width;
        if (withImage && gi.Image.Data != null && r.width > 0 && r.height > 0)
        {
            r.alpha = new byte[r.width * r.height];
            // The pixels must be copied before UnloadFontData, which frees the native image they
            // are read from.
            Marshal.Copy((IntPtr)gi.Image.Data, r.alpha, 0, r.alpha.Length);
        }
        Raylib_cs.Raylib.UnloadFontData(glyphs, 1);
        return r;
    }
}

/// <summary>Glyph atlases per (face, raster size): 512×512 pages packed in shelves, re-uploaded when glyphs are added.</summary>
internal static class StandInAtlas
{
    private const int PageSize = 512;

    /// <summary>
    /// Holds the pixels on the CPU side and a shelf cursor: ShelfX is the next free column, ShelfY
    /// the top of the current row of glyphs, ShelfH its tallest glyph. Dirty means the texture lags
    /// behind the pixels.
    /// </summary>
    private sealed class Page
    {
        public readonly byte[] Rgba = new byte[PageSize * PageSize * 4];
        public int ShelfX, ShelfY, ShelfH;
        public Texture2D? Texture;
        public IRenderBackend? Backend;
        public bool Dirty = true;
    }

    /// <summary>
    /// Position and size are in page pixels. A page of -1 marks a glyph with nothing to draw.
    /// </summary>
    public struct Entry { public int page; public int x, y, w, h; public int offsetX, offsetY; }

    private sealed class Atlas
    {
        public readonly List<Page> Pages = new();
        public readonly Dictionary<int, Entry> Glyphs = new();
        public int Ascent;
    }

    private static readonly Dictionary<(StandInFace, int), Atlas> Atlases = new();
    /// <summary>
    /// Replaced textures with the frame in which they were replaced. Upload releases them later,
    /// since quads already laid out may still refer to them.
    /// </summary>
    private static readonly List<(Texture2D tex, IRenderBackend backend, int frame)> PendingRelease = new();

    /// <summary>
    /// Every glyph is rasterised and packed anew the next time it is requested.
    /// </summary>
    public static void DropAll() { Atlases.Clear(); PendingRelease.Clear(); }

    /// <summary>
    /// Looks the glyph up by face, raster height and code point, rasterising and packing it on a
    /// miss. Hits and misses both end in Upload, which returns the existing texture when the page
    /// is unchanged. Adding a glyph replaces the page's texture, so quads of one text can carry
    /// different textures for the same page.
    /// </summary>
    public static Entry Get(StandInFace face, int px, int cp, out Texture2D? texture, out int ascent)
    {
        if (!Atlases.TryGetValue((face, px), out var atlas))
        {
            // The raster height spans ascender to descender, so the ascent is its share of that:
            // 900/-300 metrics at 48 pixels give 36. Layout needs it to turn offsets from the line
            // top into heights above the baseline.
            atlas = new Atlas { Ascent = (int)(face.Ascender * (px / (float)(face.Ascender - face.Descender))) };
            Atlases[(face, px)] = atlas;
        }
        ascent = atlas.Ascent;
        if (!atlas.Glyphs.TryGetValue(cp, out var e))
        {
            var g = face.Rasterise(cp, px);
            e = new Entry { offsetX = g.offsetX, offsetY = g.offsetY, w = g.width, h = g.height, page = -1 };
            // Leaves room for a blank pixel on both sides, so the largest glyph is 510 by 510.
            // Larger or empty ones keep page -1 and are still cached, which avoids rasterising
            // them again.
            if (g.alpha != null && g.width <= PageSize - 2 && g.height <= PageSize - 2)
            {
                // Only the newest page is tried; space left on earlier pages is not revisited.
                var page = atlas.Pages.Count > 0 ? atlas.Pages[^1] : null;
                if (page == null || !Fits(page, g.width, g.height)) { page = new Page(); atlas.Pages.Add(page); }
                // Starts a new shelf below the tallest glyph of the current one. At ShelfX 500 a
                // glyph 20 wide would need 521 columns, so with ShelfY 1 and ShelfH 30 it goes to
                // column 1, row 32.
                if (page.ShelfX + g.width + 1 > PageSize) { page.ShelfY += page.ShelfH + 1; page.ShelfX = 1; page.ShelfH = 0; }
                if (page.ShelfX == 0) page.ShelfX = 1;
                if (page.ShelfY == 0) page.ShelfY = 1;
                e.page = atlas.Pages.IndexOf(page);
                e.x = page.ShelfX; e.y = page.ShelfY;
                for (var yy = 0; yy < g.height; yy++)
                for (var xx = 0; xx < g.width; xx++)
                {
                    var i = ((e.y + yy) * PageSize + e.x + xx) * 4;
                    // The colour is plain white and the coverage sits in alpha, so one page serves
                    // text of any colour through the quad's tint.
                    page.Rgba[i] = 255; page.Rgba[i + 1] = 255; page.Rgba[i + 2] = 255; page.Rgba[i + 3] = g.alpha[yy * g.width + xx];
                }
                // The extra column stays transparent, so that filtered sampling does not pick up
                // the neighbouring glyph.
                page.ShelfX += g.width + 1;
                page.ShelfH = Math.Max(page.ShelfH, g.height);
                page.Dirty = true;
            }
            atlas.Glyphs[cp] = e;
        }
        texture = e.page >= 0 ? Upload(atlas.Pages[e.page]) : null;
        return e;
    }

    /// <summary>
    /// Predicts the shelf step that Get takes without changing the page. Both must use the same
    /// margins, or a glyph accepted here could be written past the last row.
    /// </summary>
    private static bool Fits(Page p, int w, int h)
    {
        var x = p.ShelfX; var y = p.ShelfY; var sh = p.ShelfH;
        if (x + w + 1 > PageSize) { y += sh + 1; }
        return y + h + 1 <= PageSize;
    }

    private static Texture2D Upload(Page p)
    {
        var backend = Graphics.Backend;
        // A texture is reused only if the pixels are unchanged, it has not been released, and it
        // belongs to the current backend. After a backend switch the page is rebuilt from Rgba.
        if (!p.Dirty && p.Texture is { IsReleased: false } && ReferenceEquals(p.Backend, backend)) return p.Texture;
        // the old page stays valid for the rest of this frame: texts laid out earlier still draw with it
        if (p.Texture != null && ReferenceEquals(p.Backend, backend)) PendingRelease.Add((p.Texture, backend, Time.frameCount));
        // Runs backwards because entries are removed on the way.
        for (var i = PendingRelease.Count - 1; i >= 0; i--)
        {
            var (t, b, f) = PendingRelease[i];
            // A texture retired in frame 10 is released from frame 12 on. Entries of another
            // backend are dropped from the list without a release call.
            if (f < Time.frameCount - 1 || !ReferenceEquals(b, backend)) { if (ReferenceEquals(b, backend)) b.ReleaseTexture(t); PendingRelease.RemoveAt(i); }
        }
        p.Texture = backend.CreateTexture(PageSize, PageSize, p.Rgba);
        p.Texture.name = "glyph page";
        p.Backend = backend;
        p.Dirty = false;
        return p.Texture;
    }

    public static Vector2 UV(int x, int y) => new(x / (float)PageSize, y / (float)PageSize);
}

public static partial class TextLayout
{
    /// <summary>
    /// The index counts characters kept by Parse, so tags and carriage returns do not take up
    /// numbers.
    /// </summary>
    private struct StyledChar { public int cp; public Color color; public float size; public int index; }

    /// <summary>
    /// Start and end are a half-open range into the parsed characters. BreakLines sets the range
    /// first and the measurements in a second pass.
    /// </summary>
    private struct Line { public int start, end; public float width, height, ascent; }

    /// <summary>
    /// Chooses by code point range, not by whether a face contains the glyph. From 0x2E80 up a
    /// fallback with a face goes first, so U+4E2D uses the CJK font while 'A' uses the font itself.
    /// Null means no face is available at all.
    /// </summary>
    private static Font? FaceFontFor(Font font, int cp)
    {
        if (cp >= 0x2E80)
            foreach (var f in font.fallbacks)
                if (f._standInFace != null) return f;
        return font._standInFace != null ? font : font.fallbacks.FirstOrDefault(f => f._standInFace != null);
    }

    private static float Advance(Font font, int cp, float size)
    {
        if (cp == '\n') return 0;
        var f = FaceFontFor(font, cp);
        // Without a face, characters share a fixed width: 11 units at size 20.
        if (f?._standInFace == null) return size * 0.55f;
        return f._standInFace.AdvanceEm(cp) * size;
    }

    /// <summary>
    /// Both use the main font even for characters drawn from a fallback, so mixed scripts share one
    /// baseline and line height.
    /// </summary>
    private static float LineHeightEm(Font font) => font._standInFace?.LineHeightEm ?? 1.2f;
    private static float AscentEm(Font font) => font._standInFace?.AscentEm ?? 0.9f;

    /// <summary>
    /// Flattens the markup into characters that each carry their own colour and size, so the later
    /// steps never see tags. A tag that is unknown or has a bad value stays in the text as literal
    /// characters.
    /// </summary>
    private static List<StyledChar> Parse(string text, in TextSettings s)
    {
        var list = new List<StyledChar>(text.Length);
        var colours = new Stack<Color>();
        var sizes = new Stack<float>();
        var colour = s.color;
        var size = (float)Math.Max(1, s.fontSize);
        var index = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (s.richText && ch == '<')
            {
                var close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    var handled = true;
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        var v = tag[6..].Trim('"', '\'');
                        // The enclosing colour is pushed for the closing tag to restore. The tag's
                        // alpha is multiplied by the base alpha, so fading the whole text fades
                        // coloured runs too: 0.5 within 0.5 gives 0.25.
                        if (Color.TryParseHtml(v, out var c) || TryNamed(v, out c)) { colours.Push(colour); colour = new Color(c.r, c.g, c.b, c.a * s.color.a); }
                        else handled = false;
                    }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colours.Count > 0) colour = colours.Pop(); }
                    else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
                    {
                        // The size is absolute, not relative to fontSize, so best fit does not
                        // shrink or enlarge these runs.
                        if (float.TryParse(tag[5..].Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && sz > 0) { sizes.Push(size); size = sz; }
                        else handled = false;
                    }
                    else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (sizes.Count > 0) size = sizes.Pop(); }
                    else if (tag is "b" or "/b" or "i" or "/i" or "B" or "/B" or "I" or "/I") { }
                    else handled = false;
                    // Continues at the closing bracket; the loop's own increment then steps past
                    // it.
                    if (handled) { i = close; continue; }
                }
            }
            var cp = (int)ch;
            // A surrogate pair becomes one character with one index. A lone surrogate is kept as a
            // code point of its own.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i++; }
            // Dropped so that a Windows line ending yields just one line break.
            if (ch == '\r') continue;
            list.Add(new StyledChar { cp = cp, color = colour, size = size, index = index++ });
        }
        return list;
    }

    private static bool TryNamed(string v, out Color c)
    {
        c = v.ToLowerInvariant() switch
        {
            "red" => Color.red, "green" => Color.green, "blue" => Color.blue, "white" => Color.white, "black" => Color.black,
            "yellow" => Color.yellow, "grey" or "gray" => Color.gray, _ => Color.clear,
        };
        // Unknown names also map to clear, so clear counts as a match only when it was asked for
        // by name.
        return c != Color.clear || v.Equals("clear", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Spacing goes between characters and not after the last, so three characters have two gaps.
    /// </summary>
    private static float Width(List<StyledChar> chars, int start, int end, in TextSettings s)
    {
        var font = s.font ?? FontLibrary.Default;
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            w += Advance(font, chars[i].cp, chars[i].size);
            if (i < end - 1) w += s.letterSpacing;
        }
        return w;
    }

    /// <summary>
    /// Splits at newlines, wraps each paragraph to s.size.X if asked, then measures the lines. A
    /// width of zero or less turns wrapping off.
    /// </summary>
    private static List<Line> BreakLines(List<StyledChar> chars, in TextSettings s, bool wrap)
    {
        var font = s.font ?? FontLibrary.Default;
        var lines = new List<Line>();
        var maxW = s.size.X;
        var start = 0;
        // Running up to and including Count gives empty text one line, and text ending in a
        // newline a further empty one.
        while (start <= chars.Count)
        {
            var end = start;
            while (end < chars.Count && chars[end].cp != '\n') end++;
            // [start, end) is a paragraph; wrap it
            var ls = start;
            if (ls == end) lines.Add(new Line { start = ls, end = end });
            while (ls < end)
            {
                var le = end;
                if (wrap && maxW > 0 && Width(chars, ls, end, s) > maxW)
                {
                    var w = 0f; var lastSpace = -1; var i = ls;
                    for (; i < end; i++)
                    {
                        var adv = Advance(font, chars[i].cp, chars[i].size);
                        // The first character of a line is accepted even if it is wider than the
                        // box; otherwise the loop would make no progress.
                        if (w + adv > maxW && i > ls) break;
                        w += adv + s.letterSpacing;
                        if (chars[i].cp == ' ') lastSpace = i;
                    }
                    // Breaks after the last space that fits, or before the overflowing character
                    // if there was none. With characters 10 wide and a limit of 35, "ab cd"
                    // overflows at 'c' and splits into "ab " and "cd".
                    le = i < end && lastSpace >= ls && lastSpace + 1 > ls ? lastSpace + 1 : Math.Max(ls + 1, i);
                }
                lines.Add(new Line { start = ls, end = le });
                ls = le;
            }
            start = end + 1;
        }
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var e = l.end;
            while (e > l.start && chars[e - 1].cp == ' ' && wrap && i < lines.Count - 1) e--; // trailing blanks of a wrapped line
            // The largest character sets the height of the line. An empty line has none and falls
            // back to fontSize.
            var maxSize = 0f;
            for (var k = l.start; k < l.end; k++) maxSize = MathF.Max(maxSize, chars[k].size);
            if (maxSize <= 0) maxSize = Math.Max(1, s.fontSize);
            l.width = Width(chars, l.start, e, s);
            // Line spacing scales the height but not the ascent, so the extra room falls below the
            // baseline.
            l.height = maxSize * LineHeightEm(font) * (s.lineSpacing <= 0 ? 1 : s.lineSpacing);
            l.ascent = maxSize * AscentEm(font);
            // Line is a struct, so the changed copy has to be stored back.
            lines[i] = l;
        }
        return lines;
    }

    public static float GetPreferredWidth(string text, in TextSettings s)
    {
        var chars = Parse(text ?? "", s);
        var lines = BreakLines(chars, s, wrap: false);
        return lines.Count == 0 ? 0 : lines.Max(l => l.width);
    }

    /// <summary>
    /// Counts all lines, including those that Layout would cut off under Truncate.
    /// </summary>
    public static float GetPreferredHeight(string text, in TextSettings s)
    {
        var chars = Parse(text ?? "", s);
        var lines = BreakLines(chars, s, s.horizontalOverflow == HorizontalWrapMode.Wrap);
        return lines.Sum(l => l.height);
    }

    public static TextLayoutResult Layout(string text, in TextSettings settings)
    {
        // Works on a copy, since best fit changes the font size.
        var s = settings;
        var result = new TextLayoutResult();
        text ??= "";
        if (s.resizeTextForBestFit)
        {
            var lo = Math.Max(1, s.resizeTextMinSize); var hi = Math.Max(lo, s.resizeTextMaxSize);
            // The smallest size is used when nothing fits.
            var best = lo;
            while (lo <= hi)
            {
                // Binary search for the largest fitting size, which relies on larger sizes needing
                // at least as much room. Width is tested only without wrapping, because wrapped
                // text grows in height instead.
                var mid = (lo + hi) / 2;
                var t = s; t.fontSize = mid;
                var fits = GetPreferredHeight(text, t) <= s.size.Y + 0.01f &&
                           (s.horizontalOverflow == HorizontalWrapMode.Wrap || GetPreferredWidth(text, t) <= s.size.X + 0.01f);
                if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            s.fontSize = best;
        }
        result.appliedFontSize = s.fontSize;
        var font = s.font ?? FontLibrary.Default;
        var chars = Parse(text, s);
        result.characterCount = chars.Count;
        var lines = BreakLines(chars, s, s.horizontalOverflow == HorizontalWrapMode.Wrap);
        // Broken again without wrapping, so the preferred width does not depend on the current
        // box.
        result.preferredWidth = BreakLines(chars, s, false).Select(l => l.width).DefaultIfEmpty(0).Max();
        var total = lines.Sum(l => l.height);
        result.preferredHeight = total;
        if (s.verticalOverflow == VerticalWrapMode.Truncate && s.size.Y > 0)
        {
            var h = 0f; var keep = 0;
            // Keeps whole lines, and the first even if it is too tall. The kept height replaces
            // total, so alignment applies to the visible lines, while preferredHeight retains the
            // full value.
            foreach (var l in lines) { if (keep > 0 && h + l.height > s.size.Y + 0.01f) break; h += l.height; keep++; }
            lines = lines.Take(keep).ToList();
            total = h;
        }
        result.lineCount = lines.Count;
        var ppu = s.pixelsPerUnit <= 0 ? 1 : s.pixelsPerUnit;
        // The alignment value is read as row times three plus column: 5 gives row 1 and column 2,
        // middle right.
        var vAlign = (int)s.alignment / 3; // 0 upper, 1 middle, 2 lower
        var hAlign = (int)s.alignment % 3;
        // The y axis points up. For a box 100 high and text 40 high, the text starts at 100, 70 or
        // 40.
        var top = vAlign == 0 ? s.size.Y : vAlign == 1 ? (s.size.Y + total) / 2 : total;
        var y = top;
        foreach (var line in lines)
        {
            var baseline = y - line.ascent;
            var x = hAlign == 0 ? 0 : hAlign == 1 ? (s.size.X - line.width) / 2 : s.size.X - line.width;
            for (var i = line.start; i < line.end; i++)
            {
                var c = chars[i];
                var f = FaceFontFor(font, c.cp);
                var adv = Advance(font, c.cp, c.size);
                if (c.cp != ' ' && c.cp != '\n')
                {
                    if (f?._standInFace is { } face)
                    {
                        // Rasterises at the density of the output, while positions stay in layout
                        // units.
                        var px = face.PixelHeightFor(c.size * ppu);
                        var e = StandInAtlas.Get(face, px, c.cp, out var tex, out var asc);
                        if (e.page >= 0 && tex != null)
                        {
                            // The raster offset runs down from the line top: with an ascent of 36
                            // and an offset of 10, the glyph reaches 26 pixels above the baseline.
                            var topPx = asc - e.offsetY; // glyph top above the baseline, in raster pixels
                            // The raster height was rounded to whole pixels, so the em actually
                            // drawn is worked out from it to keep glyphs at the size asked for.
                            // With 900/-300 metrics, size 20 and two pixels per unit, the height
                            // is 48, the em 40 and the unit 0.5.
                            var rasterEm = px * face.UnitsPerEm / (float)(face.Ascender - face.Descender);
                            var unit = c.size / rasterEm; // layout units per raster pixel
                            var gx = x + e.offsetX * unit;
                            var gyTop = baseline + topPx * unit;
                            // Page rows run downwards while y points up, so uvMin.y belongs to the
                            // top edge, max.y.
                            result.quads.Add(new GlyphQuad
                            {
                                min = new Vector2(gx, gyTop - e.h * unit), max = new Vector2(gx + e.w * unit, gyTop),
                                uvMin = StandInAtlas.UV(e.x, e.y), uvMax = StandInAtlas.UV(e.x + e.w, e.y + e.h),
                                color = c.color, texture = tex, page = e.page, font = f, charIndex = c.index,
                            });
                        }
                    }
                    else
                    {
                        // no font file: a box per character
                        result.quads.Add(new GlyphQuad
                        {
                            min = new Vector2(x + adv * 0.1f, baseline), max = new Vector2(x + adv * 0.9f, baseline + c.size * 0.7f),
                            color = c.color, charIndex = c.index, font = font,
                        });
                    }
                }
                // Applied to every character, drawn or not, so blanks and glyphs without pixels
                // keep their space.
                x += adv + s.letterSpacing;
            }
            y -= line.height;
        }
        return result;
    }
}
