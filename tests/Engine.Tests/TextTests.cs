/*
 * Checks how TextLayout measures, wraps, colours, aligns and fits text by calling it directly,
 * with no canvas and no frames. Settings builds the starting TextSettings, which a test then
 * adjusts before asking for a layout or a measurement. Expected values come mostly from the font's
 * own metrics or from a second, simpler layout, so few depend on fixed pixel sizes. Y grows
 * upwards in the quads, so a lower line has smaller values.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;

namespace Engine.Tests;

public sealed class TextTests : EngineTest
{
    private static TextSettings Settings(float width = 600, float height = 400, int size = 40, TextAnchor anchor = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Overflow, float letterSpacing = 0)
    {
        var s = TextLayout.DefaultSettings;
        s.fontSize = size;
        s.color = Color.white;
        s.size = new Vector2(width, height);
        s.alignment = anchor;
        s.horizontalOverflow = wrap;
        s.letterSpacing = letterSpacing;
        return s;
    }

    /// <summary>
    /// These three need at least one quad: Max and Min throw on an empty sequence of floats.
    /// </summary>
    private static float MaxX(TextLayoutResult r) => r.quads.Max(q => q.max.X);
    private static float MinX(TextLayoutResult r) => r.quads.Min(q => q.min.X);
    private static float MaxY(TextLayoutResult r) => r.quads.Max(q => q.max.Y);

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    public void PreferredWidthIsTheAdvanceSumTheQuadsUse(float letterSpacing)
    {
        const string text = "Hello World";
        var s = Settings(letterSpacing: letterSpacing);
        var font = FontLibrary.Default;
        // Letter spacing goes between characters and not after the last: 11 characters have 10
        // gaps, so a spacing of 6 adds 60.
        var sum = text.Sum(c => font.GetAdvance(c, 40)) + letterSpacing * (text.Length - 1);

        var width = TextLayout.GetPreferredWidth(text, s);
        var r = TextLayout.Layout(text, s);

        Assert.Equal(sum, width, 3);
        Assert.Equal(width, r.preferredWidth, 3);
        // the last glyph ends at the pen less its right bearing (and the one-pixel transparent border)
        Assert.InRange(MaxX(r), width - 4, width + 2);
        // measuring does not depend on the raster size
        s.pixelsPerUnit = 0.75f;
        // Only the raster density has changed, so the width in layout units must stay the same.
        Assert.Equal(width, TextLayout.GetPreferredWidth(text, s), 3);
        Assert.InRange(MaxX(TextLayout.Layout(text, s)), width - 4, width + 2);
    }

    [Theory]
    [InlineData("aaa aaa aaa aaa", "aaa aaa", 2)]
    [InlineData("aaa aaa aaa aaa", "aaa", 4)]
    [InlineData("aaa aaa aaa aaa", "aaa aaa aaa aaa", 1)]
    [InlineData("aaaaaaaa", "aaaa", 2)]            // a word longer than the line is split
    [InlineData("每日签到奖励", "每日", 3)]           // CJK breaks between any characters
    [InlineData("ab\ncd\n\nef", "abcdef", 4)]      // explicit breaks, an empty line included
    public void WrapsToTheExpectedLineCount(string text, string fitting, int lines)
    {
        var s = Settings(wrap: HorizontalWrapMode.Wrap);
        // Lines below the box are kept, so lineCount is the full number of wrapped lines.
        s.verticalOverflow = VerticalWrapMode.Overflow;
        // The box is made just wide enough for the fitting text; the extra half unit keeps
        // rounding from breaking a line that should fit. With "aaa aaa" as the measure, four words
        // take two lines.
        s.size.X = TextLayout.GetPreferredWidth(fitting, s) + 0.5f;
        var r = TextLayout.Layout(text, s);
        Assert.Equal(lines, r.lineCount);
        Assert.Equal(lines * FontLibrary.Default.GetLineHeight(40), TextLayout.GetPreferredHeight(text, s), 2);
        // The 2 units of slack allow for a glyph's edge reaching slightly past its advance.
        Assert.All(r.quads, q => Assert.True(q.max.X <= s.size.X + 2));
    }

    [Fact]
    public void CjkPunctuationStaysWithThePrecedingCharacter()
    {
        var s = Settings(wrap: HorizontalWrapMode.Wrap);
        s.size.X = TextLayout.GetPreferredWidth("每日", s) + 0.5f;
        var r = TextLayout.Layout("每日，签到", s);
        // "每日" then "，签" would start a line with a comma; the break moves before "日"
        float Mid(int i) { var q = r.quads.Single(g => g.charIndex == i); return (q.min.Y + q.max.Y) / 2; }
        // A comma is much smaller than a full character, so centres differ even within one line;
        // half a line height separates that from a real line break.
        var half = FontLibrary.Default.GetLineHeight(40) / 2;
        Assert.InRange(MathF.Abs(Mid(1) - Mid(2)), 0, half);
        Assert.True(Mid(0) - Mid(1) > half);
    }

    [Fact]
    public void RichTextTagsAreStrippedAndColourTheirQuads()
    {
        var s = Settings();
        var r = TextLayout.Layout("<color=#FF0000>ab</color>c<b>d</b><color=lime>e</color><size=80>f</size><i>g</i>", s);
        // Tags are not counted, and charIndex runs over the text without them, so "e" is 4 and "f"
        // is 5 below.
        Assert.Equal(7, r.characterCount);
        Assert.Equal("abcdefg", TextLayout.StripRichText("<color=#FF0000>ab</color>c<b>d</b><color=lime>e</color><size=80>f</size><i>g</i>"));
        Color Of(int i) => r.quads.First(q => q.charIndex == i).color;
        Assert.Equal(Color.red, Of(0));
        Assert.Equal(Color.red, Of(1));
        Assert.Equal(Color.white, Of(2));
        Assert.Equal(new Color(0, 1, 0), Of(4));
        // the sized glyph is twice as tall as its neighbour of the same shape class
        var f = r.quads.First(q => q.charIndex == 5);
        var small = TextLayout.Layout("f", s).quads[0];
        // Size 80 against the default 40 gives a ratio of 2; the range leaves room for glyph edges
        // falling on whole pixels.
        Assert.InRange((f.max.Y - f.min.Y) / (small.max.Y - small.min.Y), 1.8f, 2.2f);
        // the tagged alpha follows the text's alpha (fades)
        s.color = new Color(1, 1, 1, 0.5f);
        // The tag's 80 is 128 of 255, about 0.502, and times the text's 0.5 that gives about
        // 0.251.
        Assert.Equal(0.25f, TextLayout.Layout("<color=#00FF0080>x</color>", s).quads[0].color.a, 2);
    }

    [Fact]
    public void BoldUsesTheBoldFaceOrImitatesIt()
    {
        var s = Settings();
        s.font = FontLibrary.Get("Comfortaa-Regular");
        var regular = TextLayout.Layout("a<b>a</b>", s);
        // The face is chosen per quad, so one text can mix fonts.
        Assert.Equal(new[] { "Comfortaa-Regular", "Comfortaa-Bold" }, regular.quads.Select(q => q.font!.name));
        // the default face is bold already: the tag changes nothing
        s.font = null;
        Assert.Equal(2, TextLayout.Layout("a<b>a</b>", s).quads.Count);
        // CJK has no bold face: printed twice, one pixel apart, and measured a little wider
        var cjk = TextLayout.Layout("<b>每</b>", s);
        Assert.Equal(2, cjk.quads.Count);
        Assert.True(cjk.preferredWidth > TextLayout.GetPreferredWidth("每", s));
    }

    [Theory]
    [InlineData("<color=red>ab")]          // never closed
    [InlineData("a</b>b")]                 // never opened
    [InlineData("<foo>x</foo>")]           // unknown
    [InlineData("<size=big>x</size>")]     // bad value
    [InlineData("<color=#12345>x</color>")]
    [InlineData("<b>x</i>")]               // mismatched
    [InlineData("1 < 2 > 0")]
    public void BrokenTagsShowAsText(string text)
    {
        var r = TextLayout.Layout(text, Settings());
        // The tag characters are all counted and drawn like any others, blanks aside: "1 < 2 > 0"
        // has 9 characters, 4 of them blanks, and so 5 quads.
        Assert.Equal(text.Length, r.characterCount);
        Assert.Equal(text, TextLayout.StripRichText(text));
        Assert.Equal(text.Count(c => c != ' '), r.quads.Count);
    }

    [Fact]
    public void CjkComesFromTheFallbackFaceWithRealPixels()
    {
        var r = TextLayout.Layout("每日签到 奖励", Settings());
        Assert.Equal(6, r.quads.Count);
        var cjk = FontLibrary.Default.fallbacks.Single();
        foreach (var q in r.quads)
        {
            Assert.Same(cjk, q.font);
            Assert.True(q.uvMax.X > q.uvMin.X && q.uvMax.Y > q.uvMin.Y);
            Assert.NotNull(q.texture);
            // some texel inside the glyph's rectangle is covered
            var pixels = cjk.GetPagePixels(q.page);
            Assert.NotNull(pixels);
            var side = cjk.GetPageSize(q.page);
            // Scales the UVs by the page's side to get the glyph's texel rectangle; the loop below
            // reads the alpha byte, the fourth of each texel.
            int x0 = (int)(q.uvMin.X * side), x1 = (int)(q.uvMax.X * side), y0 = (int)(q.uvMin.Y * side), y1 = (int)(q.uvMax.Y * side);
            var covered = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    if (pixels[(y * side + x) * 4 + 3] > 128) covered++;
            Assert.True(covered > 20, $"glyph {q.charIndex} has {covered} covered texels");
        }
        // a CJK glyph reaches above a Latin x-height and sits on the shared baseline
        var mixed = TextLayout.Layout("x每", Settings());
        Assert.True(mixed.quads[1].max.Y > mixed.quads[0].max.Y);
    }

    /// <summary>
    /// Column and row count halves of the free space: 0 leaves the text at the left or top, 1 moves
    /// it by half, 2 by all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 1, 0)]
    [InlineData(TextAnchor.UpperRight, 2, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 1)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    public void AlignmentMovesTheQuads(TextAnchor anchor, int column, int row)
    {
        const string text = "Hi there";
        var reference = TextLayout.Layout(text, Settings());
        var s = Settings(anchor: anchor);
        var r = TextLayout.Layout(text, s);
        var freeX = s.size.X - TextLayout.GetPreferredWidth(text, s);
        var freeY = s.size.Y - TextLayout.GetPreferredHeight(text, s);
        // within the one-pixel snap to the raster grid
        Assert.InRange(MinX(r) - (MinX(reference) + freeX * column / 2), -1.01f, 1.01f);
        // The shift is subtracted because moving down lowers Y.
        Assert.InRange(MaxY(r) - (MaxY(reference) - freeY * row / 2), -1.01f, 1.01f);
    }

    [Fact]
    public void TruncateDropsLinesThatDoNotFitAndBestFitShrinks()
    {
        var s = Settings(width: 200, height: 100, wrap: HorizontalWrapMode.Wrap);
        var lh = FontLibrary.Default.GetLineHeight(40);
        // Room for two lines and one unit more, so the third line is the one dropped.
        s.size.Y = lh * 2 + 1;
        Assert.Equal(2, TextLayout.Layout("one\ntwo\nthree", s).lineCount);
        s.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, TextLayout.Layout("one\ntwo\nthree", s).lineCount);

        s.resizeTextForBestFit = true;
        s.resizeTextMinSize = 10;
        s.resizeTextMaxSize = 60;
        var fit = TextLayout.Layout("one\ntwo\nthree", s);
        // Three lines at size 40 are too tall for this box, so the fitted size has to be below 40.
        Assert.InRange(fit.appliedFontSize, 10, 39);
        Assert.True(fit.preferredHeight <= s.size.Y);
        // One line at 60 is about as tall as one and a half at 40, which fits, so the search stops
        // at its maximum.
        Assert.Equal(60, TextLayout.Layout("ok", s).appliedFontSize);
    }

    [Fact]
    public void BadFontDataFailsCleanlyAndAMissingFolderFallsBackToAnEmptyFont()
    {
        Assert.Throws<InvalidDataException>(() => Font.Load(new byte[100], "junk"));
        // Has to be set before FontLibrary.Default is read below; the Guid makes sure that no such
        // folder exists.
        FontLibrary.FontsFolder = Path.Combine(Path.GetTempPath(), "no-fonts-here-" + Guid.NewGuid());
        var font = FontLibrary.Default;
        Assert.False(font.hasGlyphData);
        // The missing face is reported through the log, which EngineTest collects in Logs, and not
        // by an exception.
        Assert.Contains(Logs, l => l.type == Engine.Runtime.LogType.Error && l.text.Contains("Comfortaa-Bold"));
        var s = Settings();
        s.font = font;
        // Laying out with a font that has no glyph data gives no quads and does not throw.
        Assert.Empty(TextLayout.Layout("abc", s).quads);
    }
}
