/*
 * Exercises the Gradient mesh effect, which recolours vertices by their height between a bottom
 * and a top colour. Most tests build a small object with an Image and a Gradient and either pass a
 * hand-made mesh to ModifyMesh or let the Image build its own. The last one loads the widget
 * gallery scene and checks the effect on a real widget, next to its grey counterparts.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Engine.UI.Gallery;
using Framework.Utils;

namespace Game.Tests;

public class GradientTests : CoreTest
{
    /// <summary>
    /// The two colours differ in all four channels, so a channel left out of the mix, alpha
    /// included, shows up in the comparisons.
    /// </summary>
    private static readonly Color32 Top = new(250, 200, 100, 255);
    private static readonly Color32 Bottom = new(10, 20, 30, 128);

    private static Gradient NewGradient()
    {
        var go = new GameObject("G", typeof(RectTransform));
        go.AddComponent<Image>();
        var g = go.AddComponent<Gradient>();
        g.topColor = Top;
        g.bottomColor = Bottom;
        return g;
    }

    /// <summary>
    /// Makes one vertex per height, with x and the texture coordinate derived from y so that a
    /// moved vertex can be told. The start colour 1,2,3,4 matches neither gradient end, which makes
    /// an untouched vertex recognisable.
    /// </summary>
    private static VertexHelper Mesh(params float[] heights)
    {
        var vh = new VertexHelper();
        foreach (var y in heights) vh.AddVert(new Vector3(y * 2, y, 0), new Color32(1, 2, 3, 4), new Vector2(y, 1));
        return vh;
    }

    private static UIVertex Vertex(VertexHelper vh, int i)
    {
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, i);
        return v;
    }

    [Fact]
    public void The_highest_vertices_take_the_top_colour_the_lowest_the_bottom_and_those_between_a_mix()
    {
        var g = NewGradient();
        // The heights span -10 to 10, so y 0 lies at 0.5 and y 5 at 0.75. At 0.75 red is 10 + 0.75
        // * 240 = 190 and blue is 30 + 0.75 * 70 = 82.5, rounded to 83. The lowest and highest
        // vertices are not at the ends of the list, so order alone cannot give the result.
        var vh = Mesh(-10, 10, 0, 5, 10);
        g.ModifyMesh(vh);
        Assert.Equal(Bottom, Vertex(vh, 0).color);
        Assert.Equal(Top, Vertex(vh, 1).color);
        Assert.Equal(new Color32(130, 110, 65, 192), Vertex(vh, 2).color);    // half way
        Assert.Equal(new Color32(190, 155, 83, 223), Vertex(vh, 3).color);    // three quarters
        Assert.Equal(Top, Vertex(vh, 4).color);
        // position and texture coordinates stay
        Assert.Equal(new Vector3(10, 5, 0), Vertex(vh, 3).position);
        Assert.Equal(new Vector4(5, 1, 0, 0), Vertex(vh, 3).uv0);
    }

    [Fact]
    public void A_flat_mesh_takes_the_bottom_colour()
    {
        var g = NewGradient();
        // With equal heights the span is zero and no fraction can be computed from it; the bottom
        // colour is the defined result.
        var vh = Mesh(3, 3, 3);
        g.ModifyMesh(vh);
        for (var i = 0; i < 3; i++) Assert.Equal(Bottom, Vertex(vh, i).color);
    }

    [Fact]
    public void A_switched_off_effect_or_an_empty_mesh_changes_nothing()
    {
        var g = NewGradient();
        g.enabled = false;
        var vh = Mesh(0, 10);
        g.ModifyMesh(vh);
        Assert.Equal(new Color32(1, 2, 3, 4), Vertex(vh, 1).color);
        g.enabled = true;
        // An empty mesh has no lowest or highest vertex, so the effect must return before it looks
        // for them.
        var empty = new VertexHelper();
        g.ModifyMesh(empty);
        Assert.Equal(0, empty.currentVertCount);
    }

    [Fact]
    public void The_float_colours_read_and_write_the_byte_fields()
    {
        var g = NewGradient();
        // Writing rounds to bytes: 0.5 * 255 = 127.5 becomes 128 and 0.25 * 255 = 63.75 becomes
        // 64. Reading back therefore gives 128/255, not the 0.5 that was written.
        g.topColor2 = new Color(0.5f, 1f, 0f, 0.25f);
        Assert.Equal(new Color32(128, 255, 0, 64), g.topColor);
        Assert.Equal(new Color(128 / 255f, 1f, 0f, 64 / 255f), g.topColor2);
        Assert.Equal(new Color(10 / 255f, 20 / 255f, 30 / 255f, 128 / 255f), g.bottomColor2);
    }

    [Fact]
    public void The_effect_rebuilds_the_graphic_mesh_with_the_gradient()
    {
        var g = NewGradient();
        var image = g.GetComponent<Image>()!;
        image.rectTransform.sizeDelta = new Vector2(100, 40);
        image.color = Color.white;
        var verts = image.GetMeshVertices();
        Assert.Equal(4, verts.Count);
        // The quad lies around the pivot, so its upper corners have a positive y and its lower
        // ones a negative y.
        foreach (var v in verts) Assert.Equal(v.position.Y > 0 ? Top : Bottom, v.color);
        g.enabled = false;
        // The vertices are fetched again after the switch-off, and plain white shows that the
        // gradient was not left behind in the earlier mesh.
        Assert.All(image.GetMeshVertices(), v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));
    }

    [Fact]
    public void The_gallery_shows_the_gradient_pill_and_its_grey_twin()
    {
        // Both registrations come before the scene load, and two frames run before the Last
        // references are read and visibility is tested.
        WidgetGallery.Register();
        GallerySamples.Register();
        SceneManager.LoadScene(WidgetGallery.SceneName);
        Host.Frame(2);
        var parts = WidgetGallery.Last!;
        var pieces = GallerySamples.Last!;
        Assert.True(UIAutomation.IsVisible(pieces.gradientPill.gameObject));
        Assert.True(UIAutomation.IsVisible(pieces.greyPill.gameObject));
        Assert.True(UIAutomation.IsVisible(parts.greyButton.gameObject));
        Assert.Same(pieces.gradient, pieces.gradientPill.GetComponent<Gradient>());
        var verts = pieces.gradientPill.GetMeshVertices();
        var highest = verts.MaxBy(v => v.position.Y);
        var lowest = verts.MinBy(v => v.position.Y);
        Assert.Equal(pieces.gradient.topColor, highest.color);
        Assert.Equal(pieces.gradient.bottomColor, lowest.color);
        Assert.NotEqual(highest.color, lowest.color);
        Assert.True(pieces.greyPill.material.IsGrey);
        Assert.False(pieces.gradientPill.material.IsGrey);
        Assert.True(parts.greyButton.image!.material.IsGrey);
        Assert.DoesNotContain(Logs, l => l.type >= LogType.Error);
    }
}
