/*
 * Watches a font's atlas pages fill, empty and come back as texts are laid out and frames pass.
 * Fonts are loaded with rasterisers that record their requests, so a test can tell a glyph served
 * from the atlas from one that was made again. Settings serves tests that call TextLayout
 * directly, while Label puts a text on a canvas, where Host.Frame draws it and ages the pages it
 * does not use.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// Font atlases hold only the glyphs texts ask for, keep a few pages, empty the pages no text draws from, keep no
/// CPU copy once a page is on a backend that updates regions, and serve a text whose scale animates from a few sizes.
/// </summary>
public sealed class TextAtlasLifetimeTests : EngineTest
{
    /// <summary>A solid square per code point, big enough that one fills an atlas page; records what it was asked.</summary>
    private sealed class PageFillingRasterizer : IGlyphRasterizer
    {
        /// <summary>
        /// One entry per glyph requested, so a code point listed twice was rasterised twice.
        /// </summary>
        public readonly List<(int height, int codepoint)> Asked = new();

        public void Rasterize(byte[] ttf, int pixelHeight, ReadOnlySpan<int> codepoints, GlyphRasterBatch into)
        {
            foreach (var cp in codepoints)
            {
                Asked.Add((pixelHeight, cp));
                // Only the 700 by 700 size matters to the tests using this class: they look at
                // pages and requests, not at pixels.
                into.Add(cp, 0, 0, 700, 700).Clear();
            }
        }
    }

    /// <summary>The desktop rasteriser, recording the raster heights it was asked for.</summary>
    private sealed class RecordingRasterizer : IGlyphRasterizer
    {
        public readonly List<int> Heights = new();

        public void Rasterize(byte[] ttf, int pixelHeight, ReadOnlySpan<int> codepoints, GlyphRasterBatch into)
        {
            // One entry per call and not per glyph, so a whole batch counts once.
            Heights.Add(pixelHeight);
            DesktopPlatform.GlyphRasterizer.Rasterize(ttf, pixelHeight, codepoints, into);
        }
    }

    /// <summary>
    /// Loading from these bytes gives a test a font of its own with an empty atlas, apart from the
    /// shared FontLibrary.Default.
    /// </summary>
    private static byte[] DefaultFontBytes() => File.ReadAllBytes(Path.Combine(FontLibrary.FontsFolder, FontLibrary.DefaultFontFile));

    private static TextSettings Settings(Font font, int size = 40)
    {
        var s = TextLayout.DefaultSettings;
        s.font = font;
        s.fontSize = size;
        s.size = new Vector2(600, 200);
        return s;
    }

    private static Text Label(Canvas canvas, Font font, string text, int size = 40)
    {
        var go = new GameObject("Label " + text, typeof(RectTransform)) { layer = canvas.gameObject.layer };
        go.transform.SetParent(canvas.transform, false);
        var t = go.AddComponent<Text>();
        t.font = font;
        t.text = text;
        t.fontSize = size;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.rectTransform.sizeDelta = new Vector2(400, 80);
        return t;
    }

    [Fact]
    public void Only_the_glyphs_a_text_shows_are_rasterised()
    {
        var raster = new RecordingRasterizer();
        var font = Font.Load(DefaultFontBytes(), "asked", raster);
        TextLayout.Layout("Hello", Settings(font));
        Assert.Equal(4, font.glyphCount); // H, e, l, o
        // The same four letters at the same size, in another order.
        TextLayout.Layout("Hole", Settings(font));
        Assert.Single(raster.Heights); // nothing new asked for
    }

    [Fact]
    public void A_page_keeps_no_copy_once_uploaded_and_later_glyphs_reach_its_texture_in_place()
    {
        var font = Font.Load(DefaultFontBytes(), "inplace");
        var first = TextLayout.Layout("a", Settings(font)).quads[0];
        Assert.Equal((long)AtlasPage.FirstSize * AtlasPage.FirstSize * 4, font.atlasBytes); // the texture, no CPU copy

        var later = TextLayout.Layout("W", Settings(font)).quads[0];
        Assert.Same(first.texture, later.texture);
        Assert.False(later.texture!.IsReleased);
        // the headless texture keeps its pixels: the new glyph is in them
        var pixels = font.GetPagePixels(later.page)!;
        var side = font.GetPageSize(later.page);
        // UVs run from 0 to 1 across the page, so multiplying by its side gives the glyph's
        // rectangle in texels.
        int x0 = (int)(later.uvMin.X * side), x1 = (int)(later.uvMax.X * side);
        int y0 = (int)(later.uvMin.Y * side), y1 = (int)(later.uvMax.Y * side);
        var covered = 0;
        // Each texel has four bytes with alpha last, hence × 4 + 3; above 128 counts as more than
        // half covered.
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (pixels[(y * side + x) * 4 + 3] > 128) covered++;
        Assert.True(covered > 50, $"{covered} covered texels");
    }

    [Fact]
    public void A_full_atlas_empties_the_page_drawn_from_longest_ago()
    {
        var raster = new PageFillingRasterizer();
        var font = Font.Load(DefaultFontBytes(), "pages", raster);
        var quads = new List<GlyphQuad>();
        // Each letter fills a page, and three frames pass between them so that the pages differ in
        // age. The page of "a" ends up the oldest.
        foreach (var c in "abc")
        {
            quads.Add(TextLayout.Layout(c.ToString(), Settings(font)).quads[0]);
            Host.Frame(3);
        }
        Assert.Equal(Font.MaxPages, font.pageCount);

        var d = TextLayout.Layout("d", Settings(font)).quads[0];
        Assert.Equal(Font.MaxPages, font.pageCount);
        // The new glyph takes over the page number of "a", whose old texture is released, while
        // the younger page of "b" is untouched.
        Assert.Equal(quads[0].page, d.page);
        Assert.True(quads[0].texture!.IsReleased);
        Assert.False(quads[1].texture!.IsReleased);
        // the emptied glyph is made again when a text asks for it
        TextLayout.Layout("a", Settings(font));
        Assert.Equal(2, raster.Asked.Count(a => a.codepoint == 'a'));
    }

    [Fact]
    public void Pages_of_texts_on_screen_stay_and_a_page_left_undrawn_is_released_until_its_text_shows_again()
    {
        var raster = new PageFillingRasterizer();
        var font = Font.Load(DefaultFontBytes(), "idle", raster);
        var (_, canvas) = UIFixture.CameraCanvas();
        var hidden = Label(canvas, font, "a");
        var shown = Label(canvas, font, "b");
        Host.Frame(2);
        Assert.Equal(2, font.pageCount);
        var hiddenTexture = hidden.mainTexture!;

        hidden.gameObject.SetActive(false);
        // Runs a few frames past the idle limit, so the test does not depend on the exact frame of
        // the release. The shown label is drawn throughout, which keeps its page alive.
        Host.Frame(Font.IdleFramesBeforeRelease + 5);
        Assert.Equal(1, font.pageCount);
        Assert.True(hiddenTexture.IsReleased);
        Assert.False(shown.mainTexture!.IsReleased);

        hidden.gameObject.SetActive(true);
        Host.Frame();
        Assert.NotNull(hidden.mainTexture);
        Assert.False(hidden.mainTexture!.IsReleased);
        // Once when first shown and once after its page was released.
        Assert.Equal(2, raster.Asked.Count(a => a.codepoint == 'a'));
    }

    [Fact]
    public void A_text_whose_scale_animates_uses_a_few_raster_sizes_then_its_exact_one_when_it_holds_still()
    {
        var raster = new RecordingRasterizer();
        var font = Font.Load(DefaultFontBytes(), "scaling", raster);
        var (_, canvas) = UIFixture.CameraCanvas();
        var label = Label(canvas, font, "Level");
        Host.Frame();
        for (var f = 0; f <= 60; f++)
        {
            // The scale runs from 0.2 to 1.6 in 61 steps, with 0.9 at f = 30; a raster size for
            // each step would mean far more heights than the 14 allowed.
            label.transform.localScale = Vector3.One * (0.2f + 1.4f * f / 60f);
            Host.Frame();
        }
        // The first height comes from the frame before the animation and is skipped. The lower
        // bound of 2 makes sure the raster size follows the scale at all.
        var animated = raster.Heights.Skip(1).Distinct().Count();
        Assert.InRange(animated, 2, 14);

        // The scale now stays at 1.6, and within these frames the text must ask for the height
        // that fits it exactly.
        Host.Frame(10);
        var exact = font.RasterHeightFor(label.fontSize * label.pixelsPerUnit);
        Assert.Equal(exact, raster.Heights[^1]);
        Assert.Equal(1, font.pageCount);
    }

    [Fact]
    public void The_cjk_fallback_face_is_read_only_once_a_text_needs_it()
    {
        // Single throws unless the default font has exactly one fallback, so adding another face
        // breaks this test here.
        var cjk = FontLibrary.Default.fallbacks.Single();
        TextLayout.Layout("Welcome home", Settings(FontLibrary.Default));
        Assert.False(cjk.isFaceRead);

        var r = TextLayout.Layout("你好 home", Settings(FontLibrary.Default));
        Assert.True(cjk.isFaceRead);
        // Two Chinese characters and the four letters of "home"; the blank gets no quad.
        Assert.Equal(6, r.quads.Count);
        Assert.Same(cjk, r.quads[0].font);
    }

    [Fact]
    public void A_fully_transparent_text_rasterises_nothing_until_it_shows()
    {
        var raster = new RecordingRasterizer();
        var font = Font.Load(DefaultFontBytes(), "fading", raster);
        var (_, canvas) = UIFixture.CameraCanvas();
        var hint = Label(canvas, font, "Press again");
        hint.color = Color.white.WithAlpha(0);
        Host.Frame(3);
        Assert.Empty(raster.Heights);
        Assert.Null(hint.layout);

        hint.color = Color.white;
        Host.Frame();
        Assert.Single(raster.Heights);
        // "Press again" has 11 characters, and the blank gets no quad.
        Assert.Equal(10, hint.layout!.quads.Count);
    }
}
