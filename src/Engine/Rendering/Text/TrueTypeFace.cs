/*
 * Parses a TrueType file into line metrics, a bold flag, advance widths and a lookup from code
 * point to glyph. The constructor does the validation: it reduces a collection to its first face,
 * locates the required tables and throws InvalidDataException if they are missing, truncated or
 * implausible. Lookups afterwards work on the raw bytes, with the bounded readers giving 0 for
 * positions outside them. To measure a character, pass its code point to GlyphIndex, the result to
 * AdvanceWidth, and divide by UnitsPerEm. No field is reassigned after construction.
 */
using System.Buffers.Binary;

namespace Engine.Rendering.Text;

/// <summary>
/// Reads the metrics a layout needs straight from a TrueType file: units per em, the horizontal header's
/// ascender, descender and line gap, advance widths and the character map. Outlines are left to the rasteriser.
/// A collection (.ttc) is read through its first face, which is also extracted as a standalone file for the rasteriser.
/// </summary>
internal sealed class TrueTypeFace
{
    private readonly byte[] _data;
    /// <summary>
    /// _hmtx is a byte offset. _numHMetrics may be smaller than _numGlyphs, in which case the
    /// remaining glyphs share the last width.
    /// </summary>
    private readonly int _hmtx, _numHMetrics, _numGlyphs;
    private readonly int _cmap;        // start of the chosen character map subtable
    private readonly int _cmapFormat;  // 4 or 12

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }     // negative below the baseline
    public int LineGap { get; }
    public bool IsBold { get; }
    /// <summary>The bytes of a standalone font file (the first face of a collection, or the file itself).</summary>
    public byte[] FileData => _data;

    public TrueTypeFace(byte[] file)
    {
        if (file.Length < 12) throw new InvalidDataException("the font file is too short");
        // A plain font file is kept by reference, so the caller must not alter the array
        // afterwards.
        _data = IsCollection(file) ? ExtractFirstFace(file) : file;
        var d = _data;
        var head = Table(d, "head") ?? throw new InvalidDataException("the font has no 'head' table");
        var hhea = Table(d, "hhea") ?? throw new InvalidDataException("the font has no 'hhea' table");
        var maxp = Table(d, "maxp") ?? throw new InvalidDataException("the font has no 'maxp' table");
        _hmtx = Table(d, "hmtx") ?? throw new InvalidDataException("the font has no 'hmtx' table");
        var cmap = Table(d, "cmap") ?? throw new InvalidDataException("the font has no 'cmap' table");
        // The fixed-size parts are checked up front, because U16 would otherwise turn missing
        // bytes into zeros unnoticed.
        Check(d, head + 54); Check(d, hhea + 36); Check(d, maxp + 6);
        UnitsPerEm = U16(d, head + 18);
        if (UnitsPerEm < 16 || UnitsPerEm > 16384) throw new InvalidDataException($"the font has an invalid em size {UnitsPerEm}");
        Ascender = I16(d, hhea + 4);
        Descender = I16(d, hhea + 6);
        LineGap = I16(d, hhea + 8);
        if (Ascender - Descender <= 0) throw new InvalidDataException("the font has no line height");
        _numHMetrics = U16(d, hhea + 34);
        _numGlyphs = U16(d, maxp + 4);
        if (_numHMetrics == 0) throw new InvalidDataException("the font has no horizontal metrics");
        // Each entry is four bytes, an advance and a side bearing.
        Check(d, _hmtx + _numHMetrics * 4);
        var macBold = (U16(d, head + 44) & 1) != 0;
        var os2 = Table(d, "OS/2");
        // The OS/2 table is optional. A weight of 600 or more counts as bold, as does the bold bit
        // in 'head'.
        IsBold = macBold || (os2 is { } o && o + 6 <= d.Length && U16(d, o + 4) >= 600);
        (_cmap, _cmapFormat) = ChooseCharacterMap(d, cmap);
        if (_cmapFormat == 0) throw new InvalidDataException("the font has no Unicode character map");
    }

    public static bool IsCollection(byte[] file) => file.Length >= 12 && file[0] == 't' && file[1] == 't' && file[2] == 'c' && file[3] == 'f';

    /// <summary>The glyph index of a code point, 0 when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return 0;
        var d = _data;
        int g;
        if (_cmapFormat == 12)
        {
            // The stored group count is capped at what the file can hold, at 12 bytes per group
            // after a 16-byte header.
            var groups = (int)Math.Min(U32(d, _cmap + 12), (uint)((d.Length - _cmap - 16) / 12));
            // Binary search over groups sorted by code point. A group maps a run to consecutive
            // glyphs: if it starts at 0x4E00 with glyph 100, then 0x4E02 is glyph 102.
            int lo = 0, hi = groups - 1;
            g = 0;
            while (lo <= hi)
            {
                var mid = (lo + hi) >> 1;
                var p = _cmap + 16 + mid * 12;
                var start = U32(d, p);
                var end = U32(d, p + 4);
                if (codepoint < start) hi = mid - 1;
                else if (codepoint > end) lo = mid + 1;
                else { g = (int)(U32(d, p + 8) + (codepoint - start)); break; }
            }
        }
        else
        {
            // Format 4 holds 16-bit codes only.
            if (codepoint > 0xFFFF) return 0;
            // Twice the segment count, which is also the byte length of each of the four parallel
            // arrays. The extra 2 in starts skips a padding word after the end codes.
            var segX2 = U16(d, _cmap + 6);
            var seg = segX2 / 2;
            var ends = _cmap + 14;
            var starts = ends + segX2 + 2;
            var deltas = starts + segX2;
            var ranges = deltas + segX2;
            // Finds the first segment whose end is not below the code point. If that segment
            // starts after it, the code point falls in a gap and the face lacks it.
            int lo = 0, hi = seg - 1, found = -1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >> 1;
                if (U16(d, ends + mid * 2) < codepoint) lo = mid + 1;
                else { found = mid; hi = mid - 1; }
            }
            if (found < 0) return 0;
            var startCode = U16(d, starts + found * 2);
            if (startCode > codepoint) return 0;
            var delta = I16(d, deltas + found * 2);
            var rangePos = ranges + found * 2;
            var rangeOffset = U16(d, rangePos);
            // The sum wraps at 16 bits: code 65 with delta -36 gives glyph 29.
            if (rangeOffset == 0) g = (codepoint + delta) & 0xFFFF;
            else
            {
                // The range offset counts bytes from its own position in the array. With offset 8
                // and start code 65, code 67 is read 12 bytes after rangePos.
                var p = rangePos + rangeOffset + 2 * (codepoint - startCode);
                if (p + 2 > d.Length) return 0;
                g = U16(d, p);
                // Zero means missing and must stay zero, so the delta is added only to real
                // entries.
                if (g != 0) g = (g + delta) & 0xFFFF;
            }
        }
        return g > 0 && g < _numGlyphs ? g : 0;
    }

    /// <summary>The advance width of a glyph in font units.</summary>
    public int AdvanceWidth(int glyph)
    {
        // An invalid index is measured as glyph 0, the one GlyphIndex returns for missing
        // characters.
        if (glyph < 0 || glyph >= _numGlyphs) glyph = 0;
        // With three entries, glyph 10 uses entry 2.
        var i = Math.Min(glyph, _numHMetrics - 1);
        return U16(_data, _hmtx + i * 4);
    }

    /// <summary>
    /// Ranks the Unicode subtables, format 12 above format 4 because it reaches beyond 16 bits.
    /// Among equals the first wins. Format 0 in the result means none was usable, and the
    /// constructor rejects the font.
    /// </summary>
    private static (int offset, int format) ChooseCharacterMap(byte[] d, int cmap)
    {
        Check(d, cmap + 4);
        var count = U16(d, cmap + 2);
        int best = 0, bestFormat = 0, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            if (rec + 8 > d.Length) break;
            var platform = U16(d, rec);
            var encoding = U16(d, rec + 2);
            var sub = cmap + (int)U32(d, rec + 4);
            // A huge offset can turn negative in the cast, so both ends are tested.
            if (sub < 0 || sub + 16 > d.Length) continue;
            var format = U16(d, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            var rank = format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank) { best = sub; bestFormat = format; bestRank = rank; }
        }
        if (bestFormat == 4)
        {
            var segX2 = U16(d, best + 6);
            // Covers the 14-byte header, the padding word and the four arrays. The glyph array
            // behind them is not included, which is why GlyphIndex checks its position there
            // itself.
            Check(d, best + 16 + segX2 * 4);
        }
        return (best, bestFormat);
    }

    /// <summary>
    /// Returns the table's offset, or null if it is absent, leaving the caller to decide whether it
    /// is required.
    /// </summary>
    private static int? Table(byte[] d, string tag)
    {
        var n = U16(d, 4);
        for (var i = 0; i < n; i++)
        {
            var rec = 12 + i * 16;
            if (rec + 16 > d.Length) break;
            if (d[rec] == tag[0] && d[rec + 1] == tag[1] && d[rec + 2] == tag[2] && d[rec + 3] == tag[3])
            {
                var off = U32(d, rec + 8);
                var len = U32(d, rec + 12);
                // Added as long, so that two large 32-bit values cannot wrap round and pass the
                // test.
                if (off + (long)len > d.Length) throw new InvalidDataException($"the font's '{tag}' table lies outside the file");
                return (int)off;
            }
        }
        return null;
    }

    /// <summary>
    /// Builds a standalone font file from the first face of a collection: its table directory with the
    /// tables it points at copied behind it (collection offsets are from the start of the file).
    /// </summary>
    private static byte[] ExtractFirstFace(byte[] ttc)
    {
        Check(ttc, 16);
        if (U32(ttc, 8) == 0) throw new InvalidDataException("the font collection holds no face");
        var face = (int)U32(ttc, 12);
        Check(ttc, face + 12);
        var n = U16(ttc, face + 4);
        Check(ttc, face + 12 + n * 16);
        var records = new (int rec, uint off, uint len)[n];
        long size = 12 + n * 16;
        for (var i = 0; i < n; i++)
        {
            var rec = face + 12 + i * 16;
            var off = U32(ttc, rec + 8);
            var len = U32(ttc, rec + 12);
            if (off + (long)len > ttc.Length) throw new InvalidDataException("a table of the font collection lies outside the file");
            records[i] = (rec, off, len);
            // Rounded up to four bytes, 10 becoming 12, in step with pos in the copy loop.
            size += (len + 3) & ~3u;
        }
        var o = new byte[size];
        Array.Copy(ttc, face, o, 0, 12);
        var pos = 12 + n * 16;
        for (var i = 0; i < n; i++)
        {
            var (rec, off, len) = records[i];
            var dst = 12 + i * 16;
            Array.Copy(ttc, rec, o, dst, 8); // tag and checksum
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(dst + 8), (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(dst + 12), len);
            Array.Copy(ttc, off, o, pos, len);
            pos += (int)((len + 3) & ~3u);
        }
        return o;
    }

    /// <summary>
    /// The end is exclusive. A negative value, as an overflowing sum can produce, is rejected too.
    /// </summary>
    private static void Check(byte[] d, int end)
    {
        if (end < 0 || end > d.Length) throw new InvalidDataException("the font file is truncated");
    }

    /// <summary>
    /// Positions outside the data read as 0 instead of throwing.
    /// </summary>
    private static int U16(byte[] d, int p) => p + 2 <= d.Length && p >= 0 ? (d[p] << 8) | d[p + 1] : 0;
    private static short I16(byte[] d, int p) => (short)U16(d, p);
    private static uint U32(byte[] d, int p) => p + 4 <= d.Length && p >= 0 ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(p)) : 0;
}
