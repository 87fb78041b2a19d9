/*
 * Checks that leaving out hidden work changes neither the picture nor the hits. The drawing tests
 * put a recording backend in place, build a canvas of coloured boxes, run a frame and look for
 * each box by its colour among the recorded vertices. Covers recorded by the backend and the
 * pass's count of hidden triangles tell whether something was skipped. The other tests look at the
 * opacity flag of textures, on which hiding depends, and at touches in and beside a mask.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

/// <summary>What cannot be seen is not drawn, and what cannot be touched is not asked: the picture and the hits stay the same.</summary>
public class HiddenDrawingTests : EngineTest
{
    private static readonly Vector2 Full = new(720, 1280);

    private static Sprite Solid(byte alpha = 255)
    {
        var px = new byte[8 * 8 * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 150; px[i + 2] = 100; px[i + 3] = alpha; }
        return Sprite.Create(8, 8, px, name: alpha == 255 ? "solid" : "soft");
    }

    /// <summary>
    /// "hides" says whether the box beneath is left out, "fullScreen" whether the clear is too; the
    /// latter shows as a null among the recorded covers. "opaque" has no case in the switch and
    /// keeps the cover as built.
    /// </summary>
    [Theory]
    [InlineData("opaque", true, true)]
    [InlineData("translucent colour", false, false)]
    [InlineData("translucent texture", false, false)]
    // not the whole screen: the frame is still cleared, but the box wholly under its opaque part is not drawn
    [InlineData("smaller than the screen", true, false)]
    [InlineData("rotated", false, false)]
    [InlineData("sliced", true, true)]
    public void An_opaque_full_screen_picture_drops_what_lies_under_it(string cover, bool hides, bool fullScreen)
    {
        var rec = new RecordingBackend { TakesCovers = true };
        Graphics.Backend = rec;
        var (_, canvas) = UIFixture.CameraCanvas();
        var under = UIFixture.Box(canvas.transform, "under", new Vector2(0, 100), new Vector2(200, 200), new Color32(10, 20, 30, 255));
        var top = UIFixture.Box(canvas.transform, "cover", Vector2.Zero, Full);
        top.sprite = Solid();
        var over = UIFixture.Box(canvas.transform, "over", new Vector2(0, -100), new Vector2(100, 100), new Color32(40, 50, 60, 255));
        switch (cover)
        {
            case "translucent colour": top.color = new Color(1, 1, 1, 0.5f); break;
            // An alpha of 254 is one step below opaque, so the test for opacity must be exact.
            case "translucent texture": top.sprite = Solid(254); break;
            // The cover is now 716 wide, 2 short at each side, but still lies over the whole 200
            // by 200 box.
            case "smaller than the screen": top.rectTransform.sizeDelta = Full - new Vector2(4, 0); break;
            // Enlarged to 864 by 1536 so that it still covers every corner of the screen at one
            // degree. The rotation, not a gap, is then what keeps it from hiding anything.
            case "rotated": top.rectTransform.localEulerAngles = new Vector3(0, 0, 1); top.rectTransform.sizeDelta = Full * 1.2f; break;
            case "sliced":
                top.sprite = Sprite.Create(top.sprite.texture, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), border: new Vector4(2, 2, 2, 2));
                top.type = Image.Type.Sliced;
                break;
        }
        Host.Frame();
        var colours = rec.ColourSequence();
        Assert.Equal(!hides, colours.Contains(new Color32(10, 20, 30, 255)));
        Assert.Contains(new Color32(40, 50, 60, 255), colours);
        Assert.Equal(hides, ScenePass.LastHiddenTriangles > 0);
        // an opaque picture over the whole screen leaves the frame's clear out
        Assert.Equal(fullScreen, rec.Covers.Contains(null));
        _ = under; _ = over;
    }

    [Fact]
    public void A_cover_under_a_clip_that_leaves_part_of_the_screen_hides_nothing()
    {
        var rec = new RecordingBackend { TakesCovers = true };
        Graphics.Backend = rec;
        var (_, canvas) = UIFixture.CameraCanvas();
        // beside the clip, where the cover does not reach
        UIFixture.Box(canvas.transform, "under", new Vector2(340, 0), new Vector2(20, 200), new Color32(10, 20, 30, 255));
        // The clip is 620 wide and reaches from -310 to 310, while the box above spans 330 to 350:
        // on the screen but outside the clip. The cover, twice the screen's size, would lie over
        // that box if its clip were ignored.
        var clip = UIFixture.Box(canvas.transform, "clip", Vector2.Zero, Full - new Vector2(100, 0), new Color(1, 1, 1, 0));
        clip.gameObject.AddComponent<RectMask2D>();
        var top = UIFixture.Box(clip.transform, "cover", Vector2.Zero, Full * 2);
        top.sprite = Solid();
        Host.Frame();
        Assert.Contains(new Color32(10, 20, 30, 255), rec.ColourSequence());
        Assert.Equal(0, ScenePass.LastHiddenTriangles);
        Assert.Empty(rec.Covers);
    }

    [Fact]
    public void Textures_know_whether_every_pixel_is_opaque()
    {
        var b = new HeadlessBackend();
        var px = new byte[16 * 16 * 4];
        Array.Fill(px, (byte)255);
        Assert.True(b.CreateTexture(16, 16, px).isOpaque);
        // A row is 64 bytes, so 576 + 7 is the alpha of the second pixel in row 9: one pixel off
        // by one step must be enough.
        px[16 * 4 * 9 + 7] = 254;
        var soft = b.CreateTexture(16, 16, px);
        Assert.False(soft.isOpaque);
        Array.Fill(px, (byte)255);
        var t = b.CreateTexture(16, 16, px);
        // The row written is itself opaque, so the flag must fall with any update and not only
        // with a translucent one.
        Assert.True(b.TryUpdateTextureRows(t, px, 0, 1));
        Assert.False(t.isOpaque); // rows replaced: no longer known
    }

    [Fact]
    public void A_graphic_scrolled_back_into_its_clip_is_drawn_where_it_now_is()
    {
        var rec = new RecordingBackend();
        Graphics.Backend = rec;
        var (_, canvas) = UIFixture.CameraCanvas();
        var view = UIFixture.Box(canvas.transform, "view", Vector2.Zero, new Vector2(300, 300), new Color(1, 1, 1, 0));
        view.gameObject.AddComponent<RectMask2D>();
        var row = UIFixture.Box(view.transform, "row", new Vector2(0, 0), new Vector2(100, 40), new Color32(1, 2, 3, 255));
        Host.Frame();
        var seen = rec.Calls.SelectMany(c => c.Vertices).Where(v => v.Color.Equals(new Color32(1, 2, 3, 255))).ToList();
        Assert.NotEmpty(seen);
        var x0 = seen.Min(v => v.Position.X);
        // The view reaches 150 up from its centre, so at 1000 the row is wholly clipped away.
        row.rectTransform.anchoredPosition = new Vector2(0, 1000);
        Host.Frame();
        Assert.DoesNotContain(new Color32(1, 2, 3, 255), rec.ColourSequence());
        row.rectTransform.anchoredPosition = new Vector2(20, 0);
        Host.Frame();
        seen = rec.Calls.SelectMany(c => c.Vertices).Where(v => v.Color.Equals(new Color32(1, 2, 3, 255))).ToList();
        Assert.NotEmpty(seen);
        // The shift of 20 units comes to 15 in drawn positions. Vertices kept from before the row
        // left its clip would still start at x0, so this catches a stale mesh.
        Assert.Equal(x0 + 20 * 0.75f, seen.Min(v => v.Position.X), 2);
    }

    [Fact]
    public void Touches_outside_a_mask_reach_what_lies_beside_it_and_inside_it_reach_the_top()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var es = UIFixture.Events();
        var back = UIFixture.Box(canvas.transform, "back", Vector2.Zero, new Vector2(600, 600));
        var view = UIFixture.Box(canvas.transform, "view", new Vector2(-100, 0), new Vector2(200, 200), new Color(1, 1, 1, 0));
        // Keeps the view itself out of the hits, so the lists below hold just the boxes "inner"
        // and "back".
        view.raycastTarget = false;
        view.gameObject.AddComponent<RectMask2D>();
        var inner = UIFixture.Box(view.transform, "inner", Vector2.Zero, new Vector2(600, 100));
        Host.Frame();
        var inside = es.RaycastAll(UIFixture.Screen(new Vector2(-100, 0)));
        Assert.Equal(new[] { inner.gameObject, back.gameObject }, inside.Select(h => h.gameObject));
        // "inner" spans -400 to 200 and so contains x = 150, but the mask ends at 0. Only the mask
        // can be what leaves it out here.
        var beside = es.RaycastAll(UIFixture.Screen(new Vector2(150, 0)));
        Assert.Equal(new[] { back.gameObject }, beside.Select(h => h.gameObject));
    }
}
