using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// What an opaque picture covers is not drawn: the frame's clear under an opaque full-screen picture, what a camera's
/// opaque clear hides, and the parts of pictures under the opaque part of another; what still shows keeps its pixels.
/// </summary>
public class CoveredDrawingTests : EngineTest
{
    private static readonly Vector2 Full = new(720, 1280);
    private static readonly Color32 Under = new(10, 20, 30, 255);

    private static Sprite Solid(byte alpha = 255)
    {
        var px = new byte[8 * 8 * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 150; px[i + 2] = 100; px[i + 3] = alpha; }
        return Sprite.Create(8, 8, px, name: alpha == 255 ? "solid" : "soft");
    }

    /// <summary>A picture opaque but for a transparent border of two texels all round.</summary>
    private static Sprite Framed()
    {
        const int n = 16;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var i = (y * n + x) * 4;
                px[i] = 90; px[i + 1] = 160; px[i + 2] = 60;
                px[i + 3] = (byte)(x < 2 || y < 2 || x >= n - 2 || y >= n - 2 ? 0 : 255);
            }
        return Sprite.Create(n, n, px, name: "framed");
    }

    private (RecordingBackend rec, Canvas canvas) Scene()
    {
        var rec = new RecordingBackend { TakesCovers = true };
        Graphics.Backend = rec;
        var (_, canvas) = UIFixture.CameraCanvas();
        return (rec, canvas);
    }

    /// <summary>The area (screen pixels) of the triangles drawn in the colour.</summary>
    private static double AreaOf(RecordingBackend rec, Color32 colour)
    {
        double area = 0;
        foreach (var call in rec.Calls)
            for (var t = 0; t + 2 < call.Vertices.Length; t += 3)
            {
                var (a, b, c) = (call.Vertices[t], call.Vertices[t + 1], call.Vertices[t + 2]);
                if (!a.Color.Equals(colour)) continue;
                area += Math.Abs((b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (c.Position.X - a.Position.X) * (b.Position.Y - a.Position.Y)) / 2;
            }
        return area;
    }

    [Fact]
    public void Under_an_opaque_full_screen_picture_the_frame_is_not_cleared()
    {
        var (rec, canvas) = Scene();
        UIFixture.Box(canvas.transform, "under", Vector2.Zero, new Vector2(200, 200), Under);
        UIFixture.Box(canvas.transform, "cover", Vector2.Zero, Full).sprite = Solid();
        Host.Frame();
        Assert.Equal(new Color?[] { null }, rec.Covers);
        Assert.DoesNotContain(Under, rec.ColourSequence());
    }

    [Theory]
    [InlineData(255, true)]
    [InlineData(128, false)]
    public void An_opaque_full_screen_camera_clear_becomes_the_frame_clear_and_hides_the_cameras_before(byte alpha, bool cover)
    {
        var (rec, canvas) = Scene();
        UIFixture.Box(canvas.transform, "under", Vector2.Zero, new Vector2(200, 200), Under);
        var top = new GameObject("TopCamera").AddComponent<Camera>();
        top.orthographic = true;
        top.depth = 20;
        top.cullingMask = 0;
        top.clearFlags = CameraClearFlags.SolidColor;
        top.backgroundColor = new Color32(70, 80, 90, alpha);
        Host.Frame();
        Assert.Equal(cover, rec.Covers.SequenceEqual(new Color?[] { new Color32(70, 80, 90, 255) }));
        // an opaque clear is no triangles; a translucent one is drawn over what lies below
        Assert.Equal(!cover, rec.ColourSequence().Contains(new Color32(70, 80, 90, alpha)));
        Assert.Equal(!cover, rec.ColourSequence().Contains(Under));
    }

    [Theory]
    // the cover's top half over the lower box: the box keeps its lower half
    [InlineData(0, 100, 400, 200, 0.5)]
    // over all of it: nothing of it is drawn
    [InlineData(0, 0, 400, 400, 0)]
    // a band across its middle: the parts above and below stay
    [InlineData(0, 0, 400, 100, 0.5)]
    // over its left side, across its height: it keeps its right part
    [InlineData(-100, 0, 200, 400, 0.5)]
    // over one corner only, across neither way: it stays whole
    [InlineData(-100, 100, 100, 100, 1)]
    public void A_picture_under_the_opaque_part_of_another_keeps_only_what_shows(float x, float y, float w, float h, double share)
    {
        var (rec, canvas) = Scene();
        UIFixture.Box(canvas.transform, "under", Vector2.Zero, new Vector2(200, 200), Under);
        Host.Frame();
        var whole = AreaOf(rec, Under);
        // the framed picture's opaque part is its middle: a border of two texels of sixteen all round
        var cover = UIFixture.Box(canvas.transform, "cover", new Vector2(x, y), new Vector2(w, h) / 0.75f);
        cover.sprite = Framed();
        Host.Frame();
        Assert.Equal(share, AreaOf(rec, Under) / whole, 1);
        Assert.Contains(Under, rec.ColourSequence().Where(_ => share > 0).DefaultIfEmpty(Under));
    }

    [Theory]
    [InlineData("translucent colour")]
    [InlineData("translucent texture")]
    [InlineData("rotated")]
    public void A_cover_that_is_not_opaque_or_is_turned_cuts_nothing(string kind)
    {
        var (rec, canvas) = Scene();
        UIFixture.Box(canvas.transform, "under", Vector2.Zero, new Vector2(200, 200), Under);
        Host.Frame();
        var whole = AreaOf(rec, Under);
        var cover = UIFixture.Box(canvas.transform, "cover", Vector2.Zero, new Vector2(600, 600));
        cover.sprite = Solid();
        switch (kind)
        {
            case "translucent colour": cover.color = new Color(1, 1, 1, 0.9f); break;
            case "translucent texture": cover.sprite = Solid(250); break;
            case "rotated": cover.rectTransform.localEulerAngles = new Vector3(0, 0, 10); break;
        }
        Host.Frame();
        Assert.Equal(whole, AreaOf(rec, Under), 3);
    }

    [Fact]
    public void The_part_that_still_shows_keeps_its_texture_coordinates()
    {
        var (rec, canvas) = Scene();
        var under = UIFixture.Box(canvas.transform, "under", Vector2.Zero, new Vector2(200, 200));
        under.sprite = Solid();
        under.color = Under;
        Host.Frame();
        var whole = rec.Calls.SelectMany(c => c.Vertices).Where(v => v.Color.Equals(Under)).ToList();
        float bottom = whole.Min(v => v.Position.Y), top = whole.Max(v => v.Position.Y);
        UIFixture.Box(canvas.transform, "cover", new Vector2(0, 100), new Vector2(400, 200) / 0.75f).sprite = Framed();
        Host.Frame();
        var kept = rec.Calls.SelectMany(c => c.Vertices).Where(v => v.Color.Equals(Under)).ToList();
        Assert.NotEmpty(kept);
        Assert.True(kept.Max(v => v.Position.Y) < top - 1);
        // v runs from 1 at the box's bottom to 0 at its top whether or not its top is cut away
        foreach (var v in kept)
            Assert.Equal(1 - (v.Position.Y - bottom) / (top - bottom), v.UV.Y, 3);
    }

    [Theory]
    [InlineData("opaque", 0, 0, 16, 16)]
    [InlineData("framed", 2, 2, 12, 12)]
    [InlineData("ring", -1, 0, 0, 0)]
    public void Textures_know_their_opaque_area(string kind, int x, int y, int w, int h)
    {
        const int n = 16;
        var px = new byte[n * n * 4];
        for (var i = 0; i < n * n; i++)
        {
            int tx = i % n, ty = i / n;
            var a = kind switch
            {
                "framed" => tx < 2 || ty < 2 || tx >= n - 2 || ty >= n - 2 ? 0 : 255,
                "ring" => tx is >= 4 and < 12 && ty is >= 4 and < 12 ? 0 : 255,
                _ => 255,
            };
            px[i * 4 + 3] = (byte)a;
        }
        var backend = new HeadlessBackend();
        var t = backend.CreateTexture(n, n, px);
        if (x < 0) Assert.Null(t.opaqueArea);
        else Assert.Equal((x, y, w, h), (t.opaqueArea!.Value.x, t.opaqueArea.Value.y, t.opaqueArea.Value.width, t.opaqueArea.Value.height));
        Assert.True(backend.TryUpdateTextureRows(t, px, 0, 1));
        Assert.Null(t.opaqueArea); // rows replaced: no longer known
    }
}
