using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>Fonts draw with the rasteriser they are given, and their atlases reach the backend only through its interface.</summary>
public sealed class GlyphRasterizerTests : EngineTest
{
    /// <summary>A solid block for every code point, recording what it was asked for.</summary>
    private sealed class BlockRasterizer : IGlyphRasterizer
    {
        public readonly List<(int height, int[] codepoints)> Calls = new();

        public void Rasterize(byte[] ttf, int pixelHeight, ReadOnlySpan<int> codepoints, GlyphRasterBatch into)
        {
            // A span cannot be stored in a list, so the code points are copied to outlast the
            // call.
            Calls.Add((pixelHeight, codepoints.ToArray()));
            // Each block is 6 by 9 pixels; a one-pixel border on every side makes 6 + 2 = 8 by 9 +
            // 2 = 11, the quad size checked below.
            foreach (var cp in codepoints) into.Add(cp, 1, 3, 6, 9).Fill(255);
        }
    }

    /// <summary>A headless backend whose textures cannot be updated in place.</summary>
    private sealed class ReuploadingBackend : IRenderBackend
    {
        private readonly HeadlessBackend _inner = new();
        public int Created;
        public int Width => _inner.Width;
        public int Height => _inner.Height;
        public bool HasWindow => false;
        public RenderStats Stats => _inner.Stats;
        public Texture2D CreateTexture(int width, int height, byte[] rgba, TextureFilter filter = TextureFilter.Bilinear)
        {
            Created++;
            // The headless backend keeps the very array it is given. Without the clone, the
            // texture would share the font's page and show later glyphs with no new upload, and
            // the comparison of pixels at the end of the re-upload test would prove nothing.
            return _inner.CreateTexture(width, height, (byte[])rgba.Clone(), filter);
        }
        public void ReleaseTexture(Texture2D texture) => _inner.ReleaseTexture(texture);
        /// <summary>
        /// Refusing every update forces the caller to create a new texture instead.
        /// </summary>
        public bool TryUpdateTextureRows(Texture2D texture, byte[] rgba, int y0, int rows) => false;
        public void BeginFrame(Color clear) => _inner.BeginFrame(clear);
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices) => _inner.DrawTriangles(texture, vertices);
        public void SetScissor(RectInt? rect) { }
        public void EndFrame() { }
        public void DrawDebugText(string text, float x, float y, float size, Color color) { }
    }

    /// <summary>
    /// A null font means the library's default one, which is why the re-upload test can read its
    /// page from FontLibrary.Default.
    /// </summary>
    private static TextSettings Settings(Font? font = null, int size = 40)
    {
        var s = TextLayout.DefaultSettings;
        s.font = font;
        s.fontSize = size;
        s.color = Color.white;
        s.size = new Vector2(600, 200);
        return s;
    }

    private static byte[] DefaultFontBytes() => File.ReadAllBytes(Path.Combine(FontLibrary.FontsFolder, FontLibrary.DefaultFontFile));

    [Fact]
    public void The_hosts_give_the_font_library_the_desktop_rasteriser()
    {
        Assert.Same(DesktopPlatform.GlyphRasterizer, FontLibrary.Rasterizer);
        var r = TextLayout.Layout("Hi", Settings());
        Assert.Equal(2, r.quads.Count);
    }

    [Fact]
    public void A_font_given_a_rasteriser_draws_its_glyphs_and_measures_as_before()
    {
        var blocks = new BlockRasterizer();
        var font = Font.Load(DefaultFontBytes(), "blocks", blocks);
        var r = TextLayout.Layout("Hi", Settings(font));

        Assert.Equal(2, r.quads.Count);
        // the glyphs of the text, no others, in one batch at the bucketed raster height
        var (height, codepoints) = Assert.Single(blocks.Calls);
        Assert.Equal(font.RasterHeightFor(40), height);
        Assert.Equal(new[] { (int)'H', 'i' }, codepoints);
        // the quads are the rasteriser's blocks with their one-pixel border: 8 by 11 raster pixels
        var q = r.quads[0];
        Assert.Equal(8f / AtlasPage.FirstSize, q.uvMax.X - q.uvMin.X, 5);
        Assert.Equal(11f / AtlasPage.FirstSize, q.uvMax.Y - q.uvMin.Y, 5);
        // measuring comes from the face, not from the rasteriser
        Assert.Equal(TextLayout.GetPreferredWidth("Hi", Settings()), r.preferredWidth, 3);
        // glyphs already in the atlas are not asked for again
        TextLayout.Layout("iH", Settings(font));
        Assert.Single(blocks.Calls);
    }

    [Fact]
    public void Without_a_rasteriser_texts_are_measured_not_drawn_and_it_says_so_once()
    {
        // Measured while a rasteriser is still set, to have a width to compare with once it is
        // gone.
        var width = TextLayout.GetPreferredWidth("abc", Settings());
        FontLibrary.Rasterizer = null;
        try
        {
            var font = Font.Load(DefaultFontBytes(), "bare");
            var r = TextLayout.Layout("abc", Settings(font));
            // The second layout is what gives the "once" its meaning: the missing glyphs are
            // wanted again, yet one error may be logged.
            TextLayout.Layout("abc", Settings(font));
            Assert.Empty(r.quads);
            Assert.Equal(width, r.preferredWidth, 3);
            Assert.Single(Logs, l => l.type == LogType.Error && l.text.Contains("no glyph rasteriser"));

            // once one is given the same font draws
            FontLibrary.Rasterizer = DesktopPlatform.GlyphRasterizer;
            // The glyphs that could not be drawn earlier must not be remembered as empty, or this
            // font would still give no quads.
            Assert.Equal(3, TextLayout.Layout("abc", Settings(font)).quads.Count);
        }
        finally
        {
            // The rasteriser is static, so it is put back even when an assertion fails before the
            // line that restores it above.
            FontLibrary.Rasterizer = DesktopPlatform.GlyphRasterizer;
        }
    }

    [Fact]
    public void New_glyphs_update_the_atlas_texture_in_place_when_the_backend_can()
    {
        var first = TextLayout.Layout("a", Settings(size: 24)).quads[0].texture!;
        // The second size must need another raster height, or the glyph would be found in the
        // atlas and nothing uploaded. The two textures counted in the next test show that 24 and
        // 28 do differ.
        var second = TextLayout.Layout("a", Settings(size: 28)).quads[0].texture!;
        Assert.Same(first, second);
        Assert.False(first.IsReleased);
    }

    [Fact]
    public void A_backend_that_cannot_update_in_place_gets_a_new_texture_with_every_glyph()
    {
        var backend = new ReuploadingBackend();
        Graphics.Backend = backend;
        var first = TextLayout.Layout("a", Settings(size: 24)).quads[0];
        var second = TextLayout.Layout("a", Settings(size: 28)).quads[0];

        Assert.Equal(first.page, second.page);
        Assert.NotSame(first.texture, second.texture);
        Assert.True(first.texture!.IsReleased);
        // One texture for each layout: the first creates the page's texture, the second replaces
        // it.
        Assert.Equal(2, backend.Created);
        // the new upload holds the glyphs placed since
        var font = FontLibrary.Default;
        var pixels = (byte[])second.texture!.Native!;
        Assert.Equal(font.GetPagePixels(second.page), pixels);
    }

    [Fact]
    public void The_headless_backend_brings_a_copy_of_the_pixels_up_to_date_row_by_row()
    {
        var backend = new HeadlessBackend();
        var source = new byte[4 * 4 * 4];
        var own = backend.CreateTexture(4, 4, source);
        Assert.True(backend.TryUpdateTextureRows(own, source, 1, 2)); // the texture holds the very array

        var copy = new byte[source.Length];
        var copied = backend.CreateTexture(4, 4, copy);
        Array.Fill(source, (byte)7);
        // Starts at row 1 and takes two rows, so bytes 16 to 47 of the 64 are copied. The texture
        // has an array of its own here, unlike the first one, so real copying is needed.
        Assert.True(backend.TryUpdateTextureRows(copied, source, 1, 2));
        // rows 1 and 2 only (16 bytes a row)
        Assert.All(copy[..16], b => Assert.Equal(0, b));
        Assert.All(copy[16..48], b => Assert.Equal(7, b));
        Assert.All(copy[48..], b => Assert.Equal(0, b));

        backend.ReleaseTexture(copied);
        // The rows asked for are valid, so it is the release alone that makes this fail.
        Assert.False(backend.TryUpdateTextureRows(copied, source, 0, 4));
    }
}
