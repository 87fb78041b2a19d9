using System.Numerics;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>
/// Translucent art reaches the window blended once over what lies below, and the window's frame read back is what
/// the player sees, bars included (run under xvfb-run).
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowBlendingTests : EngineTest
{
    private static readonly Color32 Ground = new(60, 120, 180, 255);

    // a window wider than 9:16: the game's area is 225×400 in the middle, with bars left and right
    private const int WindowW = 300, WindowH = 400, AreaW = 225, AreaX = (WindowW - AreaW) / 2;

    [Theory]
    [InlineData(255, 255, 255, 128)]
    [InlineData(249, 250, 247, 227)] // the welcome pill: white at alpha 0.89
    [InlineData(236, 242, 238, 212)] // a level bubble at alpha 0.83
    [InlineData(0, 0, 0, 90)] // a dimmer
    public void A_translucent_quad_is_blended_once_over_the_frame(byte r, byte g, byte b, byte a)
    {
        using var window = Open();
        var fill = new Color32(r, g, b, a);
        window.BeginFrame(Ground);
        // bars beside the game's area: the frame goes through the letterbox texture
        Assert.True(window.Stats.Letterboxed);
        Draw.Rect(window, 20, 100, 100, 100, fill);
        // a translucent texture drawn over the same ground blends the same way
        window.DrawTriangles(window.CreateTexture(2, 2, Enumerable.Repeat(new[] { r, g, b, a }, 4).SelectMany(p => p).ToArray()), Quad(20, 250, 100, 100, new Color32(255, 255, 255, 255)));
        window.EndFrame();

        var frame = window.ReadFrame(out var w, out var h);
        Assert.Equal((WindowW, WindowH), (w, h));
        var expected = Over(fill, Ground);
        AssertPixel(expected, frame, w, AreaX + 70, WindowH - 150);
        AssertPixel(expected, frame, w, AreaX + 70, WindowH - 300);
        AssertPixel(Ground, frame, w, AreaX + 180, WindowH - 150);
        AssertPixel(Bars, frame, w, 5, 200);
        AssertPixel(Bars, frame, w, WindowW - 5, 200);
        Graphics.Backend = new HeadlessBackend();
    }

    [Fact]
    public void Two_translucent_layers_blend_in_order_and_a_camera_target_shows_the_same_as_drawing_directly()
    {
        using var window = Open();
        var dimmer = new Color32(0, 0, 0, 128);
        var pill = new Color32(249, 250, 247, 227);
        var target = ((IRenderTargetBackend)window).CreateRenderTarget(AreaW, WindowH);

        window.BeginFrame(Ground);
        // left: straight into the frame; right: into a transparent camera target, which is then drawn over the frame
        Draw.Rect(window, 10, 100, 80, 200, dimmer);
        Draw.Rect(window, 10, 150, 80, 100, pill);
        ((IRenderTargetBackend)window).BeginRenderTarget(target, new Color(1, 1, 1, 0));
        Draw.Rect(window, 130, 100, 80, 200, dimmer);
        Draw.Rect(window, 130, 150, 80, 100, pill);
        ((IRenderTargetBackend)window).EndRenderTarget();
        window.DrawTriangles(target, Quad(0, 0, AreaW, WindowH, new Color32(255, 255, 255, 255)));
        window.EndFrame();

        var frame = window.ReadFrame(out var w, out _);
        var dimmed = Over(dimmer, Ground);
        var both = Over(pill, dimmed);
        AssertPixel(dimmed, frame, w, AreaX + 50, WindowH - 120);
        AssertPixel(both, frame, w, AreaX + 50, WindowH - 200);
        AssertPixel(dimmed, frame, w, AreaX + 170, WindowH - 120);
        AssertPixel(both, frame, w, AreaX + 170, WindowH - 200);
        AssertPixel(Ground, frame, w, AreaX + 110, WindowH - 200);
        Graphics.Backend = new HeadlessBackend();
    }

    [Fact]
    public void The_screenshot_is_the_window_frame_and_every_pixel_is_opaque()
    {
        using var window = Open();
        window.BeginFrame(new Color(0.2f, 0.4f, 0.6f, 0.3f));
        Draw.Rect(window, 20, 20, 100, 100, new Color32(255, 255, 255, 100));
        window.EndFrame();
        var path = Path.Combine(Path.GetTempPath(), "wordhome-blend-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        try
        {
            Assert.True(window.SaveScreenshot(path) >= 3);
            var frame = window.ReadFrame(out var w, out var h);
            Assert.Equal((WindowW, WindowH), (w, h));
            for (var i = 3; i < frame.Length; i += 4) Assert.Equal(255, frame[i]);
            Assert.True(File.Exists(path));
        }
        finally { File.Delete(path); }
        Graphics.Backend = new HeadlessBackend();
    }

    [Fact]
    public void A_window_of_the_game_area_is_drawn_into_directly_and_a_kept_frame_reads_back_as_shown()
    {
        // 225 x 400 is the game's 9:16 area itself: no bars
        using var window = DesktopPlatform.Windows.Open(AreaW, WindowH, "direct", hidden: true);
        Graphics.Backend = window;
        var fill = new Color32(249, 250, 247, 227);
        window.BeginFrame(Ground);
        Assert.False(window.Stats.Letterboxed);
        Draw.Rect(window, 20, 100, 100, 100, fill);
        window.EndFrame();
        // a frame drawn straight into the window is gone once shown, unless it was kept
        Assert.Throws<InvalidOperationException>(() => window.ReadFrame(out _, out _));

        window.KeepFrames = true;
        window.BeginFrame(Ground);
        Draw.Rect(window, 20, 100, 100, 100, fill);
        window.EndFrame();
        var frame = window.ReadFrame(out var w, out var h);
        Assert.Equal((AreaW, WindowH), (w, h));
        AssertPixel(Over(fill, Ground), frame, w, 70, WindowH - 150);
        AssertPixel(Ground, frame, w, 180, WindowH - 150);

        // a cover's colour takes the place of the frame's clear
        var cover = new Color32(90, 30, 20, 255);
        window.BeginFrame(Ground);
        Draw.Rect(window, 20, 100, 100, 100, fill);
        Assert.True(window.CoverTarget(cover));
        Draw.Rect(window, 20, 300, 50, 50, fill);
        window.EndFrame();
        frame = window.ReadFrame(out w, out _);
        AssertPixel(cover, frame, w, 70, WindowH - 150);
        AssertPixel(Over(fill, cover), frame, w, 40, WindowH - 320);
        Graphics.Backend = new HeadlessBackend();
    }

    private static readonly Color32 Bars = new(30, 22, 16, 255);

    private static IWindow Open()
    {
        var window = DesktopPlatform.Windows.Open(WindowW, WindowH, "blend", hidden: true);
        Graphics.Backend = window;
        return window;
    }

    private static Vertex[] Quad(float x, float y, float w, float h, Color32 c)
    {
        // screen y goes up, texture v goes down
        Vertex V(float px, float py, float u, float v) => new(new Vector2(px, py), new Vector2(u, v), c);
        var bl = V(x, y, 0, 1); var br = V(x + w, y, 1, 1); var tr = V(x + w, y + h, 1, 0); var tl = V(x, y + h, 0, 0);
        return new[] { bl, br, tr, bl, tr, tl };
    }

    private static Color32 Over(Color32 src, Color32 dst)
    {
        byte Mix(byte s, byte d) => (byte)Math.Round((s * src.a + d * (255 - src.a)) / 255.0);
        return new Color32(Mix(src.r, dst.r), Mix(src.g, dst.g), Mix(src.b, dst.b), 255);
    }

    private static void AssertPixel(Color32 expected, byte[] frame, int width, int x, int yFromTop)
    {
        var i = (yFromTop * width + x) * 4;
        var got = (frame[i], frame[i + 1], frame[i + 2], frame[i + 3]);
        var ok = Math.Abs(got.Item1 - expected.r) <= 2 && Math.Abs(got.Item2 - expected.g) <= 2 && Math.Abs(got.Item3 - expected.b) <= 2 && got.Item4 == 255;
        Assert.True(ok, $"pixel ({x},{yFromTop}) is {got}, expected ({expected.r}, {expected.g}, {expected.b}, 255)");
    }
}
