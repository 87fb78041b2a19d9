/*
 * Checks what the UI hands to the graphics backend, and the meshes and text layouts behind it.
 * Drawing tests call Record first, build a camera canvas with UIFixture, run a frame and read the
 * recorded calls, which hold the latest frame. Mesh and layout tests skip the frame and ask a
 * graphic for its vertices, so a changed property shows at once. Boxes are centred on their
 * position: one 200 wide at the origin spans -100 to 100, and the expected corners follow from
 * that.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

public class UIDrawingTests : EngineTest
{
    /// <summary>Stands for a particle system: a world renderer drawing one quad in a colour.</summary>
    private sealed class QuadRenderer : Renderer
    {
        /// <summary>
        /// Green differs from the red and blue boxes, so its place in the recorded colour sequence
        /// shows when this renderer was drawn.
        /// </summary>
        public Color colour = Color.green;

        protected internal override void Render(RenderContext ctx)
        {
            Color32 k = colour;
            var p = transform.position;
            // Three corners at p, p + X and p + Y, projected to the screen, since the context
            // takes screen positions. The shape is not checked, only the colour.
            Span<Vertex> v = stackalloc Vertex[3];
            v[0] = new Vertex(ctx.WorldToScreen(p), default, k);
            v[1] = new Vertex(ctx.WorldToScreen(p + Vector3.UnitX), default, k);
            v[2] = new Vertex(ctx.WorldToScreen(p + Vector3.UnitY), default, k);
            ctx.Submit(null, v, null);
        }
    }

    private sealed class VerticalGradient : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            // Two passes are needed, as the height range must be known before a vertex can be
            // coloured. The mesh must have some height because the range is the divisor: a box
            // from -50 to 50 gives 0 at the bottom, black, and 1 at the top, white.
            var v = new UIVertex();
            float lo = float.MaxValue, hi = float.MinValue;
            for (var i = 0; i < vh.currentVertCount; i++) { vh.PopulateUIVertex(ref v, i); lo = MathF.Min(lo, v.position.Y); hi = MathF.Max(hi, v.position.Y); }
            for (var i = 0; i < vh.currentVertCount; i++)
            {
                // Reads the whole vertex back first, so that writing it changes the colour and
                // keeps position and texture coordinates.
                vh.PopulateUIVertex(ref v, i);
                v.color = Color.Lerp(Color.black, Color.white, (v.position.Y - lo) / (hi - lo));
                vh.SetUIVertex(v, i);
            }
        }
    }

    /// <summary>
    /// Swaps the static backend, so it has to run before the frame whose calls are to be read.
    /// </summary>
    private RecordingBackend Record()
    {
        var rec = new RecordingBackend();
        Graphics.Backend = rec;
        return rec;
    }

    [Fact]
    public void The_sort_key_puts_a_particle_renderer_between_two_canvases_by_their_orders()
    {
        var rec = Record();
        // made in the reverse of the wanted order, so hierarchy alone would draw them backwards
        var (cam, top) = UIFixture.CameraCanvas("Top", 10);
        UIFixture.Box(top.transform, "Blue", Vector2.Zero, new Vector2(50, 50), Color.blue);
        var particles = new GameObject("Particles") { layer = LayerMask.NameToLayer("UI") };
        var quad = particles.AddComponent<QuadRenderer>();
        quad.sortingLayerName = "UI";
        quad.sortingOrder = 5;
        // Takes the first canvas's camera, so that both canvases and the renderer are sorted
        // against one another in a single camera's drawing.
        var (_, bottom) = UIFixture.CameraCanvas("Bottom", 0, cam);
        UIFixture.Box(bottom.transform, "Red", Vector2.Zero, new Vector2(50, 50), Color.red);
        top.sortingLayerName = bottom.sortingLayerName = "UI";

        // Orders 0, 5 and 10 within one layer give red, green, blue, the reverse of the order in
        // which the canvases were made.
        Host.Frame();
        Assert.Equal(new Color32[] { Color.red, Color.green, Color.blue }, rec.ColourSequence());

        quad.sortingOrder = 20;
        Host.Frame();
        Assert.Equal(new Color32[] { Color.red, Color.blue, Color.green }, rec.ColourSequence());

        // the sorting layer comes before the order: on "Default" the renderer goes below both canvases
        quad.sortingLayerName = "Default";
        Host.Frame();
        Assert.Equal(new Color32[] { Color.green, Color.red, Color.blue }, rec.ColourSequence());

        // equal keys fall back to the hierarchy: a child draws after its parent
        quad.sortingLayerName = "UI";
        // Same layer and same order as the top canvas, so the tie is broken by the hierarchy,
        // where the renderer is now a child of that canvas and is drawn after it.
        quad.sortingOrder = 10;
        particles.transform.SetParent(top.transform, false);
        Host.Frame();
        Assert.Equal(new Color32[] { Color.red, Color.blue, Color.green }, rec.ColourSequence());
    }

    [Fact]
    public void SortKey_orders_layer_then_order_then_hierarchy()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var a1 = new GameObject("A1"); a1.transform.SetParent(a.transform);
        var ui = SortingLayer.NameToID("UI");
        // The layer outweighs the order however far apart the orders are: -5 on "UI" still comes
        // after 100 on layer 0.
        Assert.True(SortKey.For(ui, -5, a.transform).CompareTo(SortKey.For(0, 100, a.transform)) > 0);
        Assert.True(SortKey.For(0, 1, a.transform).CompareTo(SortKey.For(0, 2, a.transform)) < 0);
        // With equal layer and order the tree is read depth first: A, then its child A1, then the
        // next root B.
        Assert.True(SortKey.For(0, 0, a.transform).CompareTo(SortKey.For(0, 0, a1.transform)) < 0);
        Assert.True(SortKey.For(0, 0, a1.transform).CompareTo(SortKey.For(0, 0, b.transform)) < 0);
        // The roots are now B, A, so A1 comes after B. Keys are built anew for each comparison,
        // which is how the move is seen.
        b.transform.SetAsFirstSibling();
        Assert.True(SortKey.For(0, 0, a1.transform).CompareTo(SortKey.For(0, 0, b.transform)) > 0);
    }

    [Fact]
    public void Consecutive_graphics_with_one_texture_are_drawn_in_one_call()
    {
        var rec = Record();
        var (_, canvas) = UIFixture.CameraCanvas();
        var sprite = SpriteFactory.White();
        for (var i = 0; i < 20; i++) UIFixture.Box(canvas.transform, "B" + i, new Vector2(i * 10, 0), new Vector2(8, 8)).sprite = sprite;
        UIFixture.Box(canvas.transform, "Plain", Vector2.Zero, new Vector2(8, 8));
        UIFixture.Box(canvas.transform, "Again", Vector2.Zero, new Vector2(8, 8)).sprite = sprite;
        Host.Frame();
        // The 20 sprite boxes share one call, then come the plain box and the last sprite box.
        // That last one has the first call's texture but cannot join it, because it would then be
        // drawn beneath the plain box.
        Assert.Equal(3, rec.Calls.Count);
        // Each box is sent as two triangles, 6 vertices, with no sharing of corners.
        Assert.Equal(20 * 6, rec.Calls[0].Vertices.Length);
        Assert.Null(rec.Calls[1].Texture);
    }

    [Fact]
    public void Group_alpha_tint_and_the_grey_material_reach_the_vertex_colours()
    {
        var rec = Record();
        var (_, canvas) = UIFixture.CameraCanvas();
        var img = UIFixture.Box(canvas.transform, "Img", Vector2.Zero, new Vector2(100, 100), new Color(1, 0, 0, 1));
        img.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Host.Frame();
        // Half of 255 is 127.5, which rounds up to 128. The group's alpha is multiplied into the
        // vertices, so no separate pass is needed for it.
        Assert.Equal(new Color32(255, 0, 0, 128), rec.Calls.Single().Vertices[0].Color);

        img.material = new Material(Shader.Find("Unlit/TransparentColoredGray")!);
        Host.Frame();
        // Red turned grey has one value in all three channels, 76 of 255 or about 0.3, and the
        // group's alpha is untouched by the material.
        Assert.Equal(new Color32(76, 76, 76, 128), rec.Calls.Single().Vertices[0].Color);

        // The material is cleared first so that the tint is seen on plain red: 255 × 0.5 rounds to
        // 128, and the alpha still comes from the group.
        img.material = null;
        img.canvasRenderer.SetColor(new Color(0.5f, 1, 1, 1));
        Host.Frame();
        Assert.Equal(new Color32(128, 0, 0, 128), rec.Calls.Single().Vertices[0].Color);

        img.GetComponent<CanvasGroup>()!.alpha = 0;
        Host.Frame();
        // A fully transparent graphic is skipped altogether and sends no call, not even one with
        // invisible vertices.
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void The_grey_material_draws_a_sprite_with_its_desaturated_texture()
    {
        var rec = Record();
        var (_, canvas) = UIFixture.CameraCanvas();
        var px = new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 0 };
        var sprite = Sprite.Create(2, 2, px);
        var img = UIFixture.Box(canvas.transform, "Img", Vector2.Zero, new Vector2(100, 100));
        img.sprite = sprite;
        img.material = new Material(Shader.Find("Unlit/TransparentColoredGray")!);
        Host.Frame();
        var tex = rec.Calls.Single().Texture!;
        // The grey version must be a separate texture; changing the sprite's own pixels would turn
        // other users of that sprite grey as well.
        Assert.NotSame(sprite.texture, tex);
        // The cast relies on the recording backend keeping a texture's pixels as a byte array in
        // Native. If the sprite has no stored pixels, grey is null and the test fails on the next
        // line.
        var grey = TexturePixels.Get(sprite.texture) != null ? (byte[])tex.Native! : null;
        Assert.Equal(new byte[] { 76, 76, 76, 255 }, grey![..4]);
        // Index 15 is the alpha of the fourth pixel, 3 × 4 + 3. Greying must keep it at 0, or
        // transparent parts would become visible.
        Assert.Equal(0, grey[15]);
    }

    [Fact]
    public void Images_build_simple_sliced_and_filled_meshes()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var sprite = Sprite.Create(40, 40, new byte[40 * 40 * 4], new Vector4(10, 10, 10, 10));
        var img = UIFixture.Box(canvas.transform, "Img", Vector2.Zero, new Vector2(200, 100));
        img.sprite = sprite;
        Assert.Equal(4, img.GetMeshVertices().Count);

        img.type = Image.Type.Sliced;
        var sliced = img.GetMeshVertices();
        // Borders cut the box into 3 by 3 cells of 4 vertices. The inner corner checked below is
        // the box corner (-100, -50) moved in by 10 on both axes.
        Assert.Equal(9 * 4, sliced.Count);
        Assert.Contains(sliced, v => v.position == new Vector3(-90, -40, 0)); // 10-pixel borders are 10 units at 100 pixels per unit
        // Leaves out the middle cell, so 8 remain.
        img.fillCenter = false;
        Assert.Equal(8 * 4, img.GetMeshVertices().Count);

        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        // A quarter of 200 units is 50: from the left edge that covers -100 to -50, and from the
        // right edge, as set below, 50 to 100.
        img.fillAmount = 0.25f;
        var xs = img.GetMeshVertices().Select(v => v.position.X).ToList();
        Assert.Equal(-100, xs.Min(), 3);
        Assert.Equal(-50, xs.Max(), 3);
        img.fillOrigin = (int)Image.OriginHorizontal.Right;
        Assert.Equal(50, img.GetMeshVertices().Min(v => v.position.X), 3);

        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillAmount = 0.25f;
        // A quarter turn fits one quad: centre, start of the sweep, the corner passed on the way,
        // and the end of the sweep.
        var fan = img.GetMeshVertices();
        // a clockwise quarter from the top: the centre, the top middle, the top-right corner, the right middle
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 50, 0), new Vector3(100, 50, 0), new Vector3(100, 0, 0) }, fan.Select(v => Round(v.position)));
        img.fillAmount = 0;
        Assert.Empty(img.GetMeshVertices());

        // Back to a plain quad before sizing. The native size is the sprite's 40 by 40 pixels at
        // one unit per pixel.
        img.type = Image.Type.Simple;
        img.SetNativeSize();
        Assert.Equal(new Vector2(40, 40), img.rectTransform.rect.size);
    }

    [Fact]
    public void A_raw_image_shows_part_of_a_texture_with_v_up_rects()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var go = new GameObject("Raw", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        var raw = go.AddComponent<RawImage>();
        raw.texture = Graphics.Backend.CreateTexture(64, 32, new byte[64 * 32 * 4]);
        // The rect counts v upwards while vertex coordinates count it downwards, so v is flipped:
        // the bottom edge 0 becomes 1 and the top edge 0.25 becomes 0.75. Across, u runs from 0.5
        // to 1.
        raw.uvRect = new Rect(0.5f, 0, 0.5f, 0.25f); // the right half of the bottom quarter
        var v = raw.GetMeshVertices();
        Assert.Equal(new Vector4(0.5f, 1, 0, 0), v[0].uv0);    // bottom-left: the texture's bottom row
        Assert.Equal(new Vector4(1, 0.75f, 0, 0), v[2].uv0);   // top-right
        raw.uvRect = new Rect(0, 0, 1, 1);
        raw.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), raw.rectTransform.rect.size);
    }

    [Fact]
    public void A_mask_clips_children_to_its_rect_and_can_hide_its_own_graphic()
    {
        var rec = Record();
        var (_, canvas) = UIFixture.CameraCanvas();
        var m = UIFixture.Box(canvas.transform, "Mask", Vector2.Zero, new Vector2(100, 100), Color.red);
        var mask = m.gameObject.AddComponent<Mask>();
        // translucent, so that the mask's own graphic shows through the child clipped to it
        var green = new Color(0, 1, 0, 0.5f);
        // Three times the mask's size, so it sticks out on all sides and has to be cut.
        UIFixture.Box(m.transform, "Inside", Vector2.Zero, new Vector2(300, 300), green);
        Host.Frame();
        Assert.Equal(new Color32[] { Color.red, green }, rec.ColourSequence());
        // The last call is the child's. It carries a scissor rect, so clipping happens when
        // drawing and the child's mesh keeps its full size.
        Assert.NotNull(rec.Calls[^1].Scissor);
        mask.showMaskGraphic = false;
        Host.Frame();
        Assert.Equal(new Color32[] { green }, rec.ColourSequence());
        // the hidden mask graphic still takes touches; children outside the mask do not
        Assert.Empty(UIFixture.Events().RaycastAll(UIFixture.Screen(new Vector2(120, 0))));
        // x = 120 lies inside the child, which reaches 150, but outside the mask, which ends at
        // 50. At x = 20 both are hit, and the topmost, the child, is listed first.
        Assert.Equal(new[] { "Inside", "Mask" }, UIFixture.Events().RaycastAll(UIFixture.Screen(new Vector2(20, 0))).Select(h => h.gameObject!.name));
    }

    /// <summary>
    /// Rounds away the small float errors of the radial fill, so its corners can be compared for
    /// equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    [Fact]
    public void Mesh_effects_rewrite_the_mesh_and_shadows_draw_first()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var img = UIFixture.Box(canvas.transform, "Img", Vector2.Zero, new Vector2(100, 100));
        var g = img.gameObject.AddComponent<VerticalGradient>();
        var verts = img.GetMeshVertices();
        Assert.Equal(new Color32(0, 0, 0, 255), verts[0].color);   // bottom-left
        Assert.Equal(new Color32(255, 255, 255, 255), verts[1].color); // top-left
        // The gradient is switched off so that the shadow works on the untouched box.
        g.enabled = false;
        var sh = img.gameObject.AddComponent<Shadow>();
        sh.effectDistance = new Vector2(3, -3);
        verts = img.GetMeshVertices();
        // The shadow adds an offset copy of the 4 vertices and puts it in front of the list,
        // because earlier triangles are drawn beneath later ones. Vertex 0 is therefore the
        // shadow's corner, (-50 + 3, -50 - 3), and vertex 4 the original's.
        Assert.Equal(8, verts.Count);
        Assert.Equal(new Vector3(-47, -53, 0), verts[0].position);
        Assert.Equal(new Color32(0, 0, 0, 128), verts[0].color);
        Assert.Equal(new Vector3(-50, -50, 0), verts[4].position);
    }

    [Fact]
    public void A_text_measures_the_same_advances_it_draws_with()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var go = new GameObject("Label", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        var t = go.AddComponent<Text>();
        t.text = "Hello, Word Home";
        t.fontSize = 40;
        t.rectTransform.sizeDelta = new Vector2(1000, 100);
        var settings = t.GetSettings(new Vector2(1000, 100));
        var w = t.preferredWidth;
        // Guards the comparisons below, which would also hold if every width were measured as
        // zero.
        Assert.True(w > 100);
        Assert.Equal(TextLayout.GetPreferredWidth(t.text, settings), w);
        Assert.Equal(TextLayout.Layout(t.text, settings).preferredWidth, w, 3);

        // in a rect exactly that wide the line fits: left and right alignment place every glyph at the same spot
        settings.size = new Vector2(w, 100);
        settings.alignment = TextAnchor.UpperLeft;
        var left = TextLayout.Layout(t.text, settings);
        settings.alignment = TextAnchor.UpperRight;
        var right = TextLayout.Layout(t.text, settings);
        Assert.Equal(1, left.lineCount);
        Assert.Equal(left.quads.Count, right.quads.Count);
        // With no spare width, alignment has nothing to shift. If the measured width differed from
        // the sum of the drawn advances, the two layouts would be apart by that difference.
        for (var i = 0; i < left.quads.Count; i++) Assert.Equal(left.quads[i].min.X, right.quads[i].min.X, 2);
        Assert.True(left.quads[^1].max.X <= w + 0.5f);
        // One unit too narrow is enough to break the line in two, so the measured width is also
        // the smallest that fits.
        settings.size = new Vector2(w - 1, 100);
        settings.horizontalOverflow = HorizontalWrapMode.Wrap;
        Assert.Equal(2, TextLayout.Layout(t.text, settings).lineCount);

        // what the renderer draws is that layout: one quad per visible glyph
        Host.Frame();
        Assert.Equal(0.75f, t.pixelsPerUnit, 3);
        Assert.Equal(t.layout!.quads.Count * 4, t.GetMeshVertices().Count);
        // The text has 16 characters, 2 of them blanks, hence 14 to 16 quads.
        Assert.InRange(t.layout.quads.Count, 14, 16); // a glyph per character (blanks may draw nothing)

        // measuring needs no window and follows the rich-text size tags and letter spacing
        t.text = "Hello";
        var plain = t.preferredWidth;
        t.text = "<size=80>Hello</size>";
        // Size 80 is twice the font size of 40. The 2.5 % either way allows for advances that do
        // not scale exactly between sizes.
        Assert.InRange(t.preferredWidth, plain * 1.95f, plain * 2.05f);
        t.text = "<color=#F26B5B>Hello</color>";
        Assert.Equal(plain, t.preferredWidth, 3);
        t.letterSpacing = 5;
        // Five letters have 4 gaps of 5 units, so at least 20 are added. The check sets no upper
        // bound, so spacing after the last letter would pass too. The colour tags in the text add
        // no width.
        Assert.True(t.preferredWidth >= plain + 4 * 5 - 0.01f);
        Assert.True(t.preferredHeight > 0);
    }

    [Fact]
    public void Rich_text_colours_reach_the_glyph_vertices()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var go = new GameObject("Label", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        var t = go.AddComponent<Text>();
        t.rectTransform.sizeDelta = new Vector2(600, 100);
        t.fontSize = 30;
        t.color = Color.white;
        t.text = "a<color=#FF0000>b</color>c";
        // Distinct keeps the order of first appearance: white from "a", then red from "b", with
        // "c" white again.
        var colours = t.GetMeshVertices().Select(v => v.color).Distinct().ToList();
        Assert.Equal(new Color32[] { Color.white, Color.red }, colours);
        // The tags are now ordinary characters, drawn in the text's own colour.
        t.supportRichText = false;
        Assert.Equal(new Color32[] { Color.white }, t.GetMeshVertices().Select(v => v.color).Distinct());
    }

    [Fact]
    public void A_text_in_a_bigger_canvas_scale_is_laid_out_again_at_the_new_raster_size()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var go = new GameObject("Label", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        var t = go.AddComponent<Text>();
        t.text = "Crisp";
        t.fontSize = 40;
        Host.Frame();
        // The version goes up when the mesh is rebuilt, so comparing it shows whether a frame did
        // that work.
        var before = t.meshVersion;
        Host.Frame();
        Assert.Equal(before, t.meshVersion); // nothing changed, nothing rebuilt
        go.transform.localScale = new Vector3(2, 2, 1);
        Host.Frame();
        // Doubling the scale takes pixels per unit from 0.75 to 1.5. The text itself is unchanged,
        // but glyphs made for the smaller size would look blurred, so the mesh has to be built
        // again.
        Assert.Equal(1.5f, t.pixelsPerUnit, 3);
        Assert.True(t.meshVersion > before);
    }
}
