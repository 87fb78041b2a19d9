using System.Numerics;

namespace Engine.Rendering.Text;

public static partial class TextLayout
{
    private const float Epsilon = 0.01f;
    private const int DefaultFontSize = 14;
    /// <summary>Extra advance (and offset of the second print) of imitated bold, per unit of font size.</summary>
    private const float FakeBoldWeight = 0.035f;
    /// <summary>How far a raster's scale may be from the screen's and still be drawn pixel for pixel.</summary>
    private const float OneToOneTolerance = 0.07f;

    /// <summary>Settings with the usual defaults: default font, size 14, wood-brown, upper left, rich text, wrapping, truncating.</summary>
    public static TextSettings DefaultSettings => new()
    {
        font = null,
        fontSize = DefaultFontSize,
        color = Palette.Wood,
        alignment = TextAnchor.UpperLeft,
        richText = true,
        lineSpacing = 1,
        horizontalOverflow = HorizontalWrapMode.Wrap,
        verticalOverflow = VerticalWrapMode.Truncate,
        resizeTextMinSize = 10,
        resizeTextMaxSize = 40,
        pixelsPerUnit = 1,
    };

    /// <summary>The text as it shows with rich-text tags removed (tags that do not count stay).</summary>
    public static string StripRichText(string text) => string.IsNullOrEmpty(text) ? "" : RichText.Strip(text);

    /// <summary>Width of the widest line at the settings' font size, ignoring wrapping (explicit line breaks still split lines).</summary>
    public static float GetPreferredWidth(string text, in TextSettings s)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var scratch = Scratch.Take();
        try
        {
            var run = Prepare(text, s, scratch);
            var size = FontSizeOf(s);
            var lines = BreakLines(run, size, s, wrap: false, out _, scratch, scratch.Lines);
            var w = 0f;
            foreach (var l in lines) w = MathF.Max(w, l.width);
            return w;
        }
        finally { scratch.Give(); }
    }

    /// <summary>Height of all lines at the settings' font size, wrapped at the rect's width when wrapping is on.</summary>
    public static float GetPreferredHeight(string text, in TextSettings s)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var scratch = Scratch.Take();
        try
        {
            var run = Prepare(text, s, scratch);
            var size = FontSizeOf(s);
            var lines = BreakLines(run, size, s, s.horizontalOverflow == HorizontalWrapMode.Wrap, out _, scratch, scratch.Lines);
            return BlockHeight(run.font, lines, lines.Count, LineSpacingOf(s));
        }
        finally { scratch.Give(); }
    }

    /// <summary>
    /// Lays the text out in its rect: quads relative to the rect's bottom-left corner in layout units, with
    /// their atlas textures uploaded. Call on the main thread. With a result given, that one is cleared and filled,
    /// so that a text laid out again each frame allocates nothing.
    /// </summary>
    public static TextLayoutResult Layout(string text, in TextSettings s, TextLayoutResult? into = null)
    {
        var result = into ?? new TextLayoutResult();
        result.Clear();
        result.appliedFontSize = FontSizeOf(s);
        if (string.IsNullOrEmpty(text)) return result;
        var scratch = Scratch.Take();
        try { Layout(text, s, result, scratch); }
        finally { scratch.Give(); }
        return result;
    }

    private static void Layout(string text, in TextSettings s, TextLayoutResult result, Scratch scratch)
    {
        var run = Prepare(text, s, scratch);
        result.characterCount = run.strippedLength;
        var wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        var spacing = LineSpacingOf(s);

        var size = s.resizeTextForBestFit ? BestFit(run, s, wrap, spacing, scratch) : FontSizeOf(s);
        result.appliedFontSize = size;

        var lines = BreakLines(run, size, s, wrap, out _, scratch, scratch.Lines);
        var unwrapped = wrap ? BreakLines(run, size, s, false, out _, scratch, scratch.Unwrapped) : lines;
        foreach (var l in unwrapped) result.preferredWidth = MathF.Max(result.preferredWidth, l.width);
        result.preferredHeight = BlockHeight(run.font, lines, lines.Count, spacing);

        // lines that do not fit the rect's height are dropped when truncating; the first always shows
        var shown = lines.Count;
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
            while (shown > 1 && BlockHeight(run.font, lines, shown, spacing) > s.size.Y + Epsilon) shown--;
        result.lineCount = shown;
        if (shown == 0) return;
        var blockHeight = BlockHeight(run.font, lines, shown, spacing);

        float top = s.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => s.size.Y,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (s.size.Y + blockHeight) / 2,
            _ => blockHeight,
        };
        var column = s.alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 1,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 2,
            _ => 0,
        };

        EmitQuads(run, lines, shown, size, s, top, column, spacing, result, scratch);
    }

    /// <summary>
    /// The working lists of a layout, kept per thread between layouts so that laying a text out again allocates
    /// nothing; a layout inside a layout (none does) would get fresh ones.
    /// </summary>
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? _kept;
        private bool _inUse;
        public readonly List<StyledChar> Chars = new();
        public readonly Run Run = new();
        public float[] Prefix = new float[64];
        public readonly List<Line> Lines = new(), Unwrapped = new(), Fit = new();
        public int[] RasterOf = new int[64];
        public readonly Dictionary<(Font, int), List<int>> Wanted = new();
        public readonly Stack<List<int>> FreeLists = new();
        public readonly Dictionary<(Font, int), Texture2D> Textures = new();

        public static Scratch Take()
        {
            var s = _kept ??= new Scratch();
            if (s._inUse) return new Scratch { _inUse = true };
            s._inUse = true;
            return s;
        }

        public void Give()
        {
            _inUse = false;
            foreach (var list in Wanted.Values) { list.Clear(); FreeLists.Push(list); }
            Wanted.Clear();
            Textures.Clear();
            // the buffers of a very long text are not kept
            if (Chars.Capacity > 4096) { Chars.Clear(); Chars.Capacity = 0; }
            if (Run.items.Length > 4096) Run.items = Array.Empty<Item>();
            if (Prefix.Length > 4097) Prefix = new float[64];
            if (RasterOf.Length > 4096) RasterOf = new int[64];
        }
    }

    // ---- preparing a text ----

    private struct Item
    {
        public int codepoint, index;
        public float sizeFactor;   // font size relative to the text's own size (size tags)
        public float advanceEm;    // advance per unit of font size, bold included
        public Font? font;         // the face that draws it; null for nothing to draw
        public Color color;
        public bool fakeBold;
        public bool newline, space;
    }

    private sealed class Run
    {
        public Font font = null!;
        // the first count entries are the text's
        public Item[] items = Array.Empty<Item>();
        public int count;
        public int strippedLength;
    }

    private struct Line
    {
        public int start, end;     // items [start, end); trailing spaces inside but not in the width
        public float width;
        public float maxSize;
    }

    private static int FontSizeOf(in TextSettings s) => s.fontSize > 0 ? s.fontSize : DefaultFontSize;
    private static float LineSpacingOf(in TextSettings s) => float.IsFinite(s.lineSpacing) ? s.lineSpacing : 1;

    private static Run Prepare(string text, in TextSettings s, Scratch scratch)
    {
        var primary = s.font ?? FontLibrary.Default;
        var chars = scratch.Chars;
        RichText.Parse(text, s.richText, chars);
        var baseSize = (float)FontSizeOf(s);
        var styleBold = s.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseColor = s.color;
        var run = scratch.Run;
        if (run.items.Length < chars.Count) run.items = new Item[Math.Max(chars.Count, run.items.Length * 2)];
        var items = run.items;
        var spaceEm = primary.GetAdvance(' ', 1);
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            var cp = c.codepoint;
            var it = new Item
            {
                codepoint = cp,
                index = c.index,
                sizeFactor = c.size > 0 ? c.size / baseSize : 1,
                color = c.color is { } k ? new Color(k.r, k.g, k.b, k.a * baseColor.a) : baseColor,
            };
            if (cp == '\n') it.newline = true;
            else if (cp == '\t') { it.space = true; it.advanceEm = spaceEm * 4; }
            else if (cp == 0x200B) it.space = true;
            else if (cp < 0x20 || cp == 0x7F || cp is >= 0x200C and <= 0x200F or 0xFEFF) { }
            else
            {
                it.space = cp == ' ' || cp == 0x3000;
                var bold = styleBold || c.bold;
                var face = bold && primary.bold != null ? primary.bold : primary;
                var f = face.FindFontFor(cp) ?? (face != primary ? primary.FindFontFor(cp) : null);
                it.advanceEm = f != null ? f.GetAdvance(cp, 1) : primary.GetAdvance(cp, 1);
                if (!it.space) it.font = f;
                if (bold && f != null && !f.isBold)
                {
                    it.fakeBold = true;
                    it.advanceEm += FakeBoldWeight;
                }
            }
            items[i] = it;
        }
        run.font = primary;
        run.count = chars.Count;
        run.strippedLength = chars.Count == 0 ? 0 : chars[^1].index + (chars[^1].codepoint > 0xFFFF ? 2 : 1);
        return run;
    }

    // ---- lines ----

    private static List<Line> BreakLines(Run run, float size, in TextSettings s, bool wrap, out bool forcedBreak, Scratch scratch, List<Line> lines)
    {
        forcedBreak = false;
        var items = run.items;
        var n = run.count;
        var ls = float.IsFinite(s.letterSpacing) ? s.letterSpacing : 0;
        if (scratch.Prefix.Length < n + 1) scratch.Prefix = new float[Math.Max(n + 1, scratch.Prefix.Length * 2)];
        var prefix = scratch.Prefix;
        prefix[0] = 0;
        for (var i = 0; i < n; i++) prefix[i + 1] = prefix[i] + (items[i].newline ? 0 : items[i].advanceEm * items[i].sizeFactor * size);
        float Width(int a, int b) => b > a ? prefix[b] - prefix[a] + ls * (b - a - 1) : 0;
        int TrimEnd(int a, int b) { while (b > a && items[b - 1].space) b--; return b; }
        float MaxSize(int a, int b, float nominal)
        {
            if (b <= a) return nominal;
            var m = 0f;
            for (var i = a; i < b; i++) m = MathF.Max(m, items[i].sizeFactor * size);
            return m;
        }

        var maxWidth = s.size.X;
        lines.Clear();
        if (n == 0) return lines;
        var ps = 0;
        while (ps <= n)
        {
            var pe = ps;
            while (pe < n && !items[pe].newline) pe++;
            // the size of an empty line is the size in force where it stands
            var nominal = (pe < n ? items[pe].sizeFactor : ps > 0 ? items[ps - 1].sizeFactor : 1) * size;
            if (ps == pe)
                lines.Add(new Line { start = ps, end = pe, width = 0, maxSize = nominal });
            var start = ps;
            while (start < pe)
            {
                var end = pe;
                if (wrap)
                {
                    int lastBreak = -1, firstContent = -1;
                    for (var j = start; j < pe; j++)
                    {
                        if (j > start && CanBreakBefore(items, j)) lastBreak = j;
                        if (items[j].space) continue;
                        if (firstContent >= 0 && Width(start, j + 1) > maxWidth + Epsilon)
                        {
                            if (lastBreak > firstContent) end = lastBreak;
                            else { end = j; forcedBreak = true; }
                            break;
                        }
                        if (firstContent < 0) firstContent = j;
                    }
                }
                lines.Add(new Line { start = start, end = end, width = Width(start, TrimEnd(start, end)), maxSize = MaxSize(start, end, nominal) });
                start = end;
                // spaces at a wrap point vanish
                if (start < pe) while (start < pe && items[start].space) start++;
            }
            ps = pe + 1;
        }
        return lines;
    }

    private static bool CanBreakBefore(Item[] items, int j)
    {
        var a = items[j - 1];
        var b = items[j];
        if (b.space || b.newline) return false;
        if (a.space) return true;
        int ca = a.codepoint, cb = b.codepoint;
        if (ca == '-' && j >= 2 && IsWordChar(items[j - 2].codepoint) && IsWordChar(cb)) return true;
        return (IsCjk(ca) || IsCjk(cb)) && !NoLineStart(cb) && !NoLineEnd(ca);
    }

    private static bool IsWordChar(int cp) => cp < 0x10000 && char.IsLetterOrDigit((char)cp);

    internal static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xA960 and <= 0xA97F
            or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private const string NoStartChars = "、。，．：；！？）］｝〕〉》」』】〙〗〟’”｠»ー々ゝゞヽヾ・…‥,.!?:;)]}%";
    private const string NoEndChars = "（［｛〔〈《「『【〘〖〝‘“｟«([{";
    private static bool NoLineStart(int cp) => cp < 0x10000 && NoStartChars.Contains((char)cp);
    private static bool NoLineEnd(int cp) => cp < 0x10000 && NoEndChars.Contains((char)cp);

    /// <summary>
    /// Height of the first <paramref name="count"/> lines: the first line its full line height, each further one
    /// its line height times the spacing (its baseline moves by that much from the one above).
    /// </summary>
    private static float BlockHeight(Font font, List<Line> lines, int count, float spacing)
    {
        var h = 0f;
        for (var i = 0; i < count && i < lines.Count; i++)
            h += font.GetLineHeight(lines[i].maxSize) * (i == 0 ? 1 : spacing);
        return h;
    }

    private static int BestFit(Run run, in TextSettings s, bool wrap, float spacing, Scratch scratch)
    {
        var lo = Math.Max(1, Math.Min(s.resizeTextMinSize, s.resizeTextMaxSize));
        var hi = Math.Max(lo, Math.Max(s.resizeTextMinSize, s.resizeTextMaxSize));
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var lines = BreakLines(run, mid, s, wrap, out var forced, scratch, scratch.Fit);
            var fits = BlockHeight(run.font, lines, lines.Count, spacing) <= s.size.Y + Epsilon;
            if (fits)
            {
                // a word split in the middle, or a line past the rect, means the size is too big
                if (wrap) fits = !forced;
                else foreach (var l in lines) if (l.width > s.size.X + Epsilon) { fits = false; break; }
            }
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    // ---- quads ----

    private static void EmitQuads(Run run, List<Line> lines, int shown, float size, in TextSettings s,
        float top, int column, float spacing, TextLayoutResult result, Scratch scratch)
    {
        var ppu = s.pixelsPerUnit > 0 && float.IsFinite(s.pixelsPerUnit) ? s.pixelsPerUnit : 1f;
        var ls = float.IsFinite(s.letterSpacing) ? s.letterSpacing : 0;
        var items = run.items;
        var primary = run.font;

        // every glyph shown is rasterised first, one batch per face and raster size
        if (scratch.RasterOf.Length < run.count) scratch.RasterOf = new int[Math.Max(run.count, scratch.RasterOf.Length * 2)];
        var rasterOf = scratch.RasterOf;
        var wanted = scratch.Wanted;
        for (var li = 0; li < shown; li++)
            for (var i = lines[li].start; i < lines[li].end; i++)
            {
                var f = items[i].font;
                if (f == null) continue;
                var ppem = items[i].sizeFactor * size * ppu;
                var px = s.scaleChanging ? f.AnimatedRasterHeightFor(ppem) : f.RasterHeightFor(ppem);
                rasterOf[i] = px;
                if (!wanted.TryGetValue((f, px), out var list))
                    wanted[(f, px)] = list = scratch.FreeLists.Count > 0 ? scratch.FreeLists.Pop() : new List<int>();
                list.Add(items[i].codepoint);
            }
        foreach (var ((f, px), cps) in wanted) f.EnsureGlyphs(px, cps);

        var textures = scratch.Textures;
        var baselineFromTop = 0f;
        for (var li = 0; li < shown; li++)
        {
            var line = lines[li];
            var lh = primary.GetLineHeight(line.maxSize);
            // a line box: ascender, descender and half the gap on either side
            var boxBottomFromTop = baselineFromTop + (li == 0 ? lh : lh * spacing);
            var baseline = top - boxBottomFromTop + (-primary.GetDescent(line.maxSize) + primary.lineGap * line.maxSize / 2);
            baselineFromTop = boxBottomFromTop;

            var pen = column switch { 1 => (s.size.X - line.width) / 2, 2 => s.size.X - line.width, _ => 0f };
            for (var i = line.start; i < line.end; i++)
            {
                ref readonly var it = ref items[i];
                var itemSize = it.sizeFactor * size;
                if (it.font is { } f && f.TryGetSlot(it.codepoint, rasterOf[i], out var slot) && !slot.empty)
                {
                    // layout units per raster pixel; a raster within a few percent of the screen size is drawn
                    // pixel for pixel (the size buckets keep it close), on the screen's pixel grid, so it stays sharp
                    var k = itemSize / f.PixelsPerEm(rasterOf[i]);
                    // (a text whose scale is changing keeps its exact size, so it grows and shrinks smoothly)
                    if (!s.scaleChanging && MathF.Abs(k * ppu - 1) < OneToOneTolerance) k = 1 / ppu;
                    // halves round up, the same way for every glyph (rounding halves to even would move
                    // every other glyph by a pixel)
                    var x = MathF.Floor(pen * ppu + 0.5f) / ppu + slot.left * k;
                    var y = MathF.Floor(baseline * ppu + 0.5f) / ppu - slot.top * k;
                    if (!textures.TryGetValue((f, slot.page), out var tex))
                        textures[(f, slot.page)] = tex = f.GetPageTexture(slot.page);
                    var q = new GlyphQuad
                    {
                        min = new Vector2(x, y - slot.h * k),
                        max = new Vector2(x + slot.w * k, y),
                        uvMin = new Vector2(slot.x / (float)slot.atlasSize, slot.y / (float)slot.atlasSize),
                        uvMax = new Vector2((slot.x + slot.w) / (float)slot.atlasSize, (slot.y + slot.h) / (float)slot.atlasSize),
                        color = it.color,
                        texture = tex,
                        page = slot.page,
                        font = f,
                        charIndex = it.index,
                    };
                    result.quads.Add(q);
                    if (it.fakeBold)
                    {
                        var shift = MathF.Max(1, MathF.Round(FakeBoldWeight * itemSize * ppu)) / ppu;
                        q.min.X += shift; q.max.X += shift;
                        result.quads.Add(q);
                    }
                }
                pen += it.advanceEm * itemSize + ls;
            }
        }
    }
}
