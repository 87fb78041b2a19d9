using System.Numerics;
using Engine.Platform;
using Engine.Rendering.Text;

namespace Engine.Tests;

/// <summary>
/// Rasterising reuses its buffers (the batch the rasteriser fills, the pooled buffer glyphs wait in for upload) and
/// the glyphs come out the same as from fresh ones.
/// </summary>
public sealed class GlyphBufferReuseTests : EngineTest
{
    private static byte[] DefaultFontBytes() => File.ReadAllBytes(Path.Combine(FontLibrary.FontsFolder, FontLibrary.DefaultFontFile));

    private static int[] Codepoints(string s) => s.Select(c => (int)c).ToArray();

    [Fact]
    public void A_batch_that_grows_and_is_used_again_holds_the_same_bitmaps_as_fresh_ones()
    {
        var ttf = DefaultFontBytes();
        var raster = DesktopPlatform.GlyphRasterizer;
        var batch = new GlyphRasterBatch();
        raster.Rasterize(ttf, 24, Codepoints("xy"), batch);
        batch.Clear();
        // four large glyphs: more than the batch first holds, so it grows while earlier ones are in it
        var big = Codepoints("MW@Q");
        raster.Rasterize(ttf, 200, big, batch);

        Assert.Equal(big.Length, batch.Count);
        for (var i = 0; i < big.Length; i++)
        {
            var alone = new GlyphRasterBatch();
            raster.Rasterize(ttf, 200, big.AsSpan(i, 1), alone);
            var (a, b) = (alone[0], batch[i]);
            Assert.Equal((a.codepoint, a.offsetX, a.offsetY, a.width, a.height), (b.codepoint, b.offsetX, b.offsetY, b.width, b.height));
            Assert.True(alone.CoverageOf(0).SequenceEqual(batch.CoverageOf(i)), $"glyph {(char)big[i]}");
            Assert.Contains(batch.CoverageOf(i).ToArray(), b => b > 200);
        }
    }

    [Fact]
    public void Glyphs_placed_after_a_page_is_uploaded_reach_its_texture_as_those_placed_before()
    {
        // big glyphs on the page already uploaded: their coverage outgrows the buffer they first wait in
        const string text = "Bright Wizards jump @%&";
        var late = Font.Load(DefaultFontBytes(), "late");
        TextLayout.Layout(".", Settings(late, 24)); // the first page is now a texture
        var lateQuads = TextLayout.Layout(text, Settings(late, 110)).quads;
        var early = Font.Load(DefaultFontBytes(), "early");
        var earlyQuads = TextLayout.Layout(text, Settings(early, 110)).quads;

        Assert.Equal(earlyQuads.Count, lateQuads.Count);
        Assert.All(lateQuads, q => Assert.Equal(0, q.page));
        for (var i = 0; i < lateQuads.Count; i++)
            Assert.True(Texels(late, lateQuads[i]).SequenceEqual(Texels(early, earlyQuads[i])), $"glyph {i} of '{text}'");
    }

    private static TextSettings Settings(Font font, int size)
    {
        var s = TextLayout.DefaultSettings;
        s.font = font;
        s.fontSize = size;
        s.horizontalOverflow = HorizontalWrapMode.Overflow;
        s.verticalOverflow = VerticalWrapMode.Overflow;
        s.size = new Vector2(3000, 400);
        return s;
    }

    /// <summary>The alpha of the texels a quad draws, row by row.</summary>
    private static byte[] Texels(Font font, GlyphQuad q)
    {
        var pixels = font.GetPagePixels(q.page)!;
        var side = font.GetPageSize(q.page);
        int x0 = (int)MathF.Round(q.uvMin.X * side), x1 = (int)MathF.Round(q.uvMax.X * side);
        int y0 = (int)MathF.Round(q.uvMin.Y * side), y1 = (int)MathF.Round(q.uvMax.Y * side);
        var texels = new List<byte>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                texels.Add(pixels[(y * side + x) * 4 + 3]);
        return texels.ToArray();
    }
}
