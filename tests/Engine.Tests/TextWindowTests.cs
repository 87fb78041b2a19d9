/*
 * Lays out sample strings with TextLayout and checks them against a real, hidden desktop window.
 * One test turns each layout into triangles and saves the frame as a PNG; the other compares a
 * headless layout with one made in the window. Both swap the static Graphics.Backend: the window
 * must be installed before Layout runs for it, and a HeadlessBackend replaces it at the end.
 * DrawQuads and Outline take positions already scaled to pixels, with y going up.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Rendering.Text;

namespace Engine.Tests;

/// <summary>Draws text through a real window and saves a screenshot to out/ (run under xvfb-run).</summary>
[Trait("Category", "Window")]
public sealed class TextWindowTests : EngineTest
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void DrawsCrispTextIntoAScreenshot(int width, int height)
    {
        using var window = DesktopPlatform.Windows.Open(width, height, "text", hidden: true);
        Graphics.Backend = window;
        // At width 540 this is 0.75 and at 720 it is 1, so the same canvas coordinates fill both
        // windows.
        var ppu = window.Width / 720f; // reference canvas units to screen pixels

        var s = TextLayout.DefaultSettings;
        // Set before the first Add, since each block starts from s and would otherwise lack the
        // scale.
        s.pixelsPerUnit = ppu;
        var blocks = new List<(Vector2 at, TextSettings s, string text)>();
        // Queues one block; x and y are the lower left corner of its box in canvas units. The
        // tweak gets t by ref, so what a lambda assigns ends up in the settings stored with the
        // block.
        void Add(float x, float y, float w, float h, int size, string text, Tweak? tweak = null)
        {
            var t = s;
            t.fontSize = size;
            t.size = new Vector2(w, h);
            tweak?.Invoke(ref t);
            blocks.Add((new Vector2(x, y), t, text));
        }

        // Canvas height, so "top - 100" measures down from the upper edge: the first box spans y
        // 1180 to 1240.
        const float top = 1280f;
        Add(40, top - 100, 640, 60, 24, "Small 24: The quick brown fox jumps over the lazy dog.");
        Add(40, top - 180, 640, 70, 40, "Medium 40: Renovate!");
        Add(40, top - 290, 640, 100, 64, "Big 64: Qygj 123");
        Add(40, top - 380, 640, 70, 40, "Coins <color=#F7B733>1,250</color> <color=#6DBE45>Go!</color> <color=red>red</color> <size=56>big</size>");
        Add(40, top - 470, 640, 80, 48, "每日签到 奖励");
        Add(40, top - 580, 640, 80, 32, "Regular 32: Ärger, Straße, Łódź <b>bold</b>",
            (ref TextSettings t) => t.font = FontLibrary.Get("Comfortaa-Regular"));
        Add(160, top - 720, 400, 120, 44, "Level 12", (ref TextSettings t) => t.alignment = TextAnchor.MiddleCenter);
        Add(40, top - 1000, 640, 240, 30, "Finish the kitchen to unlock the garden. 完成厨房，解锁花园！ Wrapped lines stay inside their box.",
            (ref TextSettings t) => { t.horizontalOverflow = HorizontalWrapMode.Wrap; t.alignment = TextAnchor.UpperCenter; t.lineSpacing = 1.1f; });
        Add(40, top - 1180, 640, 120, 40, "Best fit fills this box", (ref TextSettings t) =>
        {
            t.horizontalOverflow = HorizontalWrapMode.Wrap;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 10;
            t.resizeTextMaxSize = 80;
            t.alignment = TextAnchor.LowerRight;
        });

        // All layouts are made before the frame begins, each kept with its block because drawing
        // also needs the block's position and box size.
        var results = blocks.Select(b => (b, r: TextLayout.Layout(b.text, b.s))).ToList();

        // the frame is read back after it is shown
        window.KeepFrames = true;
        window.BeginFrame(Palette.Cream);
        foreach (var (b, r) in results)
        {
            // Canvas units become pixels here: at width 540 the block at (40, 1180) starts at (30,
            // 885).
            var o = b.at * ppu;
            Outline(window, o.X, o.Y, b.s.size.X * ppu, b.s.size.Y * ppu, new Color(0.35f, 0.24f, 0.17f, 0.25f));
            DrawQuads(window, r, o, ppu);
        }
        window.EndFrame();

        var path = Path.Combine(RepoRoot(), "out", $"text-proof-{width}x{height}.png");
        var colours = window.SaveScreenshot(path);
        Assert.True(File.Exists(path));
        Assert.True(colours > 8);
        // The window is disposed when the method returns, so the static backend must not go on
        // pointing at it.
        Graphics.Backend = new HeadlessBackend();
    }

    [Fact]
    public void Text_laid_out_headless_is_laid_out_the_same_in_the_window()
    {
        const string text = "Renovate the kitchen! Ärger 每日签到";
        var s = TextLayout.DefaultSettings;
        s.fontSize = 40;
        s.size = new Vector2(600, 300);
        s.horizontalOverflow = HorizontalWrapMode.Wrap;
        var headless = TextLayout.Layout(text, s);
        // Without quads here, the comparisons below could pass on two empty layouts.
        Assert.NotEmpty(headless.quads);

        Runtime.ResetRegistry.ResetAll(); // fresh fonts: the window rasterises its own glyphs
        using var window = DesktopPlatform.Windows.Open(540, 960, "text", hidden: true);
        Graphics.Backend = window;
        var drawn = TextLayout.Layout(text, s);

        Assert.Equal(headless.preferredWidth, drawn.preferredWidth);
        Assert.Equal(headless.lineCount, drawn.lineCount);
        // Position, UVs and character index must match exactly; the texture is left out because
        // each backend makes its own.
        Assert.Equal(headless.quads.Select(q => (q.min, q.max, q.uvMin, q.uvMax, q.charIndex)),
            drawn.quads.Select(q => (q.min, q.max, q.uvMin, q.uvMax, q.charIndex)));
        // A byte array as the native handle would mean the glyphs had not become textures of the
        // window.
        Assert.All(drawn.quads, q => Assert.IsNotType<byte[]>(q.texture!.Native));
        Graphics.Backend = new HeadlessBackend();
    }

    /// <summary>
    /// A delegate of its own is needed because Action cannot pass its argument by ref.
    /// </summary>
    private delegate void Tweak(ref TextSettings t);

    /// <summary>
    /// Makes one draw call per texture, as a call takes a single texture and a layout's quads may
    /// use several.
    /// </summary>
    private static void DrawQuads(IRenderBackend b, TextLayoutResult r, Vector2 origin, float scale)
    {
        foreach (var group in r.quads.GroupBy(q => q.texture))
        {
            var v = new List<Vertex>();
            foreach (var q in group)
            {
                Color32 c = q.color;
                var p0 = origin + q.min * scale;
                var p1 = origin + q.max * scale;
                // screen y goes up, texture v goes down: the quad's top edge takes uvMin.Y
                Vertex V(float x, float y, float u, float w) => new(new Vector2(x, y), new Vector2(u, w), c);
                var bl = V(p0.X, p0.Y, q.uvMin.X, q.uvMax.Y);
                var br = V(p1.X, p0.Y, q.uvMax.X, q.uvMax.Y);
                var tr = V(p1.X, p1.Y, q.uvMax.X, q.uvMin.Y);
                var tl = V(p0.X, p1.Y, q.uvMin.X, q.uvMin.Y);
                // Two triangles share the diagonal from bottom left to top right, giving six
                // vertices per quad, both wound counterclockwise with y up.
                v.AddRange(new[] { bl, br, tr, bl, tr, tl });
            }
            b.DrawTriangles(group.Key, v.ToArray());
        }
    }

    /// <summary>
    /// Draws four strips one pixel thick. The far edges are pulled in by 1 to stay inside the box:
    /// with y 885 and h 45 the top strip lies at 929.
    /// </summary>
    private static void Outline(IRenderBackend b, float x, float y, float w, float h, Color c)
    {
        Draw.Rect(b, x, y, w, 1, c);
        Draw.Rect(b, x, y + h - 1, w, 1, c);
        Draw.Rect(b, x, y, 1, h, c);
        Draw.Rect(b, x + w - 1, y, 1, h, c);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a directory holds Game.slnx. Past the root,
    /// Parent is null and the current directory is used instead.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
