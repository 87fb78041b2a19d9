/*
 * Checks that cells instantiated from one template keep separate text meshes, both in what reaches
 * the backend and in what the text itself reports. Cells lays copies out in a row, a frame is run,
 * and DrawnIn picks the recorded triangles whose centre lies in a text's ScreenBox, so each cell
 * is judged by its own area of the screen. Mesh reads a text's vertices directly, without going
 * through the recorder. Record has to come before the frame whose drawing is inspected.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// Graphics copied from one template each draw their own mesh: a copy's text, shadow and fade never show what
/// another copy (or the template) built.
/// </summary>
public class CopiedGraphicDrawingTests : EngineTest
{
    private RecordingBackend Record()
    {
        var rec = new RecordingBackend();
        Graphics.Backend = rec;
        return rec;
    }

    /// <summary>A board cell: a tile picture under a canvas group, with a shadowed letter text on a child.</summary>
    private static GameObject CellTemplate() => Templates.Build(() =>
    {
        var go = new GameObject("Cell", typeof(RectTransform)) { layer = LayerMask.NameToLayer("UI") };
        ((RectTransform)go.transform).sizeDelta = new Vector2(100, 100);
        var tile = go.AddComponent<Image>();
        tile.sprite = SpriteFactory.White();
        tile.color = new Color32(200, 180, 150, 255);
        go.AddComponent<CanvasGroup>();
        var letter = new GameObject("Letter", typeof(RectTransform)) { layer = go.layer };
        letter.transform.SetParent(go.transform, false);
        var rt = (RectTransform)letter.transform;
        // Anchors at the parent's corners with no size of its own make the letter fill the 100 by
        // 100 cell, so the box of the text also encloses the tile, and the vertex counts in the
        // tests include both.
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        var text = letter.AddComponent<Text>();
        text.fontSize = 60;
        text.alignment = TextAnchor.MiddleCenter;
        var sh = letter.AddComponent<Shadow>();
        sh.effectColor = new Color(0.2f, 0.3f, 0.5f, 0.5f);
        sh.effectDistance = new Vector2(0, -2);
        return go;
    });

    private static Text[] Cells(Canvas canvas, GameObject template, params string[] letters)
    {
        var texts = new Text[letters.Length];
        for (var i = 0; i < letters.Length; i++)
        {
            // Centres are 120 apart from -240 on (-240, -120, 0, 120 for four letters) and cells
            // are 100 wide, which leaves a gap of 20. Closer cells would let one box pick up a
            // neighbour's triangles.
            var cell = EngineObject.Instantiate(template, canvas.transform);
            ((RectTransform)cell.transform).anchoredPosition = new Vector2(-240 + i * 120, 0);
            texts[i] = cell.GetComponentInChildren<Text>()!;
            texts[i].text = letters[i];
        }
        return texts;
    }

    /// <summary>The triangles drawn inside a screen box, as (texture, position, uv) per vertex.</summary>
    private static List<(Texture2D? tex, Vector2 pos, Vector2 uv)> DrawnIn(RecordingBackend rec, Rect box)
    {
        var list = new List<(Texture2D?, Vector2, Vector2)>();
        foreach (var c in rec.Calls)
            for (var i = 0; i + 2 < c.Vertices.Length; i += 3)
            {
                // Vertices come as a plain triangle list, three at a time. Testing the centre
                // counts a triangle wholly or not at all, so a glyph or shadow corner that pokes
                // out of the box doesn't change the count.
                var centre = (c.Vertices[i].Position + c.Vertices[i + 1].Position + c.Vertices[i + 2].Position) / 3;
                if (!box.Contains(centre)) continue;
                for (var k = 0; k < 3; k++) list.Add((c.Texture, c.Vertices[i + k].Position, c.Vertices[i + k].UV));
            }
        return list;
    }

    private static Rect ScreenBox(Graphic g) => RectTransformUtility.ScreenRect(g.rectTransform, g.canvas!.EventCamera);

    [Fact]
    public void An_empty_shadowed_text_on_a_copied_cell_draws_nothing_while_its_neighbours_show_letters()
    {
        var rec = Record();
        var (_, canvas) = UIFixture.CameraCanvas();
        var texts = Cells(canvas, CellTemplate(), "", "A", "", "W");
        // The counts are the same on each pass, which relies on rec.Calls holding one frame's
        // drawing and not piling up. A quad is two triangles, so 6 vertices; three quads make 18.
        for (var frame = 0; frame < 3; frame++)
        {
            Host.Frame();
            // an empty cell draws its tile alone: one quad
            Assert.Equal(6, DrawnIn(rec, ScreenBox(texts[0])).Count);
            Assert.Equal(6, DrawnIn(rec, ScreenBox(texts[2])).Count);
            // a lettered cell draws its tile, the glyph's shadow and the glyph
            Assert.Equal(18, DrawnIn(rec, ScreenBox(texts[1])).Count);
            Assert.Equal(18, DrawnIn(rec, ScreenBox(texts[3])).Count);
        }
    }

    /// <summary>A text's mesh as glyph corners: atlas coordinates and positions to a hundredth of a unit.</summary>
    private static List<(Vector2 uv, Vector2 pos)> Mesh(Text t) =>
        t.GetMeshVertices().Select(v => (new Vector2(v.uv0.X, v.uv0.Y), new Vector2(MathF.Round(v.position.X, 2), MathF.Round(v.position.Y, 2)))).ToList();

    [Fact]
    public void A_copy_builds_its_own_mesh_even_from_an_original_that_built_one()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var original = Cells(canvas, CellTemplate(), "T")[0];
        Host.Frame();
        var originalMesh = Mesh(original);
        // Mesh lists four corners per quad, not the six triangle vertices that DrawnIn sees, so
        // two quads give 8.
        Assert.Equal(8, originalMesh.Count); // the glyph and its shadow

        // Copies the whole cell, the text's parent, after the original has built its mesh. No
        // frame runs before the copy's mesh is read, so GetMeshVertices has to deliver it on
        // demand.
        var copy = EngineObject.Instantiate(original.transform.parent!.gameObject, canvas.transform).GetComponentInChildren<Text>()!;
        Assert.Equal(originalMesh, Mesh(copy)); // same text, same mesh, built by the copy
        copy.text = "";
        Assert.Empty(Mesh(copy));
        Assert.Equal(originalMesh, Mesh(original));
        copy.text = "W";
        Host.Frame();
        // Checked again after a frame in which the copy holds another letter, since drawing could
        // also overwrite a shared mesh.
        Assert.Equal(originalMesh, Mesh(original));
        Assert.NotEqual(originalMesh, Mesh(copy));
    }

    [Fact]
    public void Texts_faded_through_canvas_groups_keep_their_own_glyphs_at_every_alpha()
    {
        var rec = Record();
        var (_, canvas) = UIFixture.CameraCanvas();
        var template = CellTemplate();
        var texts = Cells(canvas, template, "W", "O", "R", "T");
        Host.Frame();
        // Positions are left out of the baseline because the cells move below; texture and uv are
        // enough to tell which glyph was drawn.
        var first = texts.Select(t => DrawnIn(rec, ScreenBox(t)).Select(d => (d.tex, d.uv)).ToList()).ToArray();
        // The tiles are alike in all cells, so a difference can only come from the letters.
        // Without this check, cells all showing the same glyph would pass the comparisons below.
        for (var i = 1; i < first.Length; i++) Assert.NotEqual(first[0], first[i]);

        foreach (var alpha in new[] { 0.8f, 0.5f, 0.2f })
        {
            foreach (var t in texts)
            {
                t.transform.parent!.GetComponent<CanvasGroup>()!.alpha = alpha;
                // Each round shifts the cell 20 further down, 60 in all, along with the fade.
                // ScreenBox is worked out anew after the frame, so it follows the cell.
                t.transform.parent.localPosition -= new Vector3(0, 20, 0);
            }
            Host.Frame();
            for (var i = 0; i < texts.Length; i++)
                Assert.Equal(first[i], DrawnIn(rec, ScreenBox(texts[i])).Select(d => (d.tex, d.uv)).ToList());
        }
    }
}
