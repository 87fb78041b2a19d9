/*
 * Checks layout groups and size fitters by comparing where children end up with positions worked
 * out by hand. Container makes the rect that carries the group, Child adds children in sibling
 * order, which is the order they are laid out in, and TopLeft turns a child's place into distances
 * from the container's upper left corner. Tests about placement call
 * LayoutRebuilder.ForceRebuildLayoutImmediate and read the result at once. Tests about automatic
 * updates run Host.Frame instead, so that the change itself has to trigger the rebuild.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

public class UILayoutGroupTests : EngineTest
{
    private Canvas _canvas = null!;

    /// <summary>
    /// Builds a new canvas on each call and keeps it in _canvas. The rect's anchors coincide, so
    /// sizeDelta is its actual size.
    /// </summary>
    private RectTransform Container(Vector2 size)
    {
        (_, _canvas) = UIFixture.CameraCanvas();
        var go = new GameObject("Container", typeof(RectTransform));
        go.transform.SetParent(_canvas.transform, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Without a size the child is 10 by 10, which differs from the sizes the groups are expected
    /// to assign, so a child that was left alone shows up in the assertions.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2? size = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size ?? new Vector2(10, 10);
        return rt;
    }

    /// <summary>The child's top-left corner measured from the container's top-left corner (x right, y down).</summary>
    private static Vector2 TopLeft(RectTransform container, RectTransform child)
    {
        // The bounds are in the container's own space, where y points up, so the vertical distance
        // is taken down from yMax. In a 340 wide container with a centred pivot, xMin is −170, and
        // a child whose left edge is at −60 gives 110.
        var b = RectTransformUtility.CalculateRelativeRectTransformBounds(container, child);
        var r = container.rect;
        return new Vector2(b.min.X - r.xMin, r.yMax - b.max.Y);
    }

    /// <summary>
    /// Compares to two decimals, because layout and transform arithmetic leaves small float errors.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    /// <summary>
    /// The four numbers are the corners of the first and the fifth cell. Steps are 110, so in rows
    /// the fifth cell is in the second column of the second row, at (110, 110). Filled by columns,
    /// two cells go into each column and the fifth starts the third one, at (220, 0). MiddleCenter
    /// shifts the block by half the free space, (340 − 320) / 2 = 10 and (340 − 210) / 2 = 65.
    /// </summary>
    [Theory]
    // five 100×100 cells, 10 apart, three columns, in a 340×340 grid: blocks of 320×210
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, 0, 0, 110, 110)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, 220, 0, 110, 110)]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, 0, 110, 110, 0)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, 220, 110, 110, 0)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, TextAnchor.UpperLeft, 0, 0, 220, 0)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.MiddleCenter, 10, 65, 120, 175)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.LowerRight, 20, 130, 130, 240)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Vertical, TextAnchor.MiddleCenter, 230, 175, 10, 175)]
    public void Grid_cells_follow_the_start_corner_axis_and_alignment(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, TextAnchor alignment,
        float x0, float y0, float x4, float y4)
    {
        var grid = Container(new Vector2(340, 340));
        var children = Enumerable.Range(0, 5).Select(i => Child(grid, "Cell " + i)).ToList();
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(10, 10);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        g.startCorner = corner;
        g.startAxis = axis;
        g.childAlignment = alignment;
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        Near(new Vector2(x0, y0), TopLeft(grid, children[0]));
        Near(new Vector2(x4, y4), TopLeft(grid, children[4]));
        // The grid overrides the size of its children: they were made 10 by 10 and take the cell
        // size.
        Assert.Equal(new Vector2(100, 100), children[2].rect.size);
    }

    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_the_width_allows_and_reports_its_height()
    {
        // The width of 350 stays and decides the columns; the height of 100 is replaced by the
        // fitter.
        var grid = Container(new Vector2(350, 100));
        for (var i = 0; i < 7; i++) Child(grid, "Cell " + i);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 5);
        g.padding = new RectOffset(10, 10, 10, 10);
        var fitter = grid.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        // (350 − 20 + 10) / 110 = 3 columns, so 3 rows: 20 + 3×50 + 2×5
        Assert.Equal(180, grid.rect.height, 2);
        // The third cell ends the first row: 10 padding + 2 × 110 = 230.
        Near(new Vector2(230, 10), TopLeft(grid, (RectTransform)grid.GetChild(2)));
        // The seventh cell is alone in the third row: 10 padding + 2 × 55 = 120 down.
        Near(new Vector2(10, 120), TopLeft(grid, (RectTransform)grid.GetChild(6)));
    }

    [Fact]
    public void A_column_places_children_with_padding_spacing_and_shares_the_flexible_space()
    {
        var col = Container(new Vector2(200, 400));
        var a = Child(col, "A");
        var b = Child(col, "B");
        var c = Child(col, "C");
        a.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        var be = b.gameObject.AddComponent<LayoutElement>();
        be.preferredHeight = 100;
        be.flexibleHeight = 1;
        var ce = c.gameObject.AddComponent<LayoutElement>();
        // C states no preferred height, so its minimum of 30 counts as the preferred one in the
        // sums below.
        ce.minHeight = 30;
        ce.preferredWidth = 80;
        var v = col.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 10, 20, 20);
        v.spacing = 5;
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = false;
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        // 400 − 40 padding − 10 spacing − 180 preferred = 170 extra, all to B
        Near(new Vector2(10, 20), TopLeft(col, a));
        Assert.Equal(50, a.rect.height, 2);
        // 20 padding + A's 50 + 5 spacing = 75.
        Near(new Vector2(10, 75), TopLeft(col, b));
        Assert.Equal(270, b.rect.height, 2);
        // 75 + B's 270 + 5 spacing = 350, so C ends at 380, right above the bottom padding.
        Near(new Vector2(10, 350), TopLeft(col, c));
        Assert.Equal(30, c.rect.height, 2);
        Assert.Equal(80, c.rect.width, 2);
        // The group controls widths and A asks for none; without forced expansion its width drops
        // from 10 to 0.
        Assert.Equal(0, a.rect.width, 2);
        // The reported height is made of what the children ask for, 230, and leaves out the extra
        // space that B received.
        Assert.Equal(20 + 20 + 50 + 100 + 30 + 10, v.preferredHeight, 2);
    }

    /// <summary>
    /// The children take up 150 × 20 of 300 × 60, so 150 and 40 are free. UpperLeft puts none of
    /// that before the block, MiddleCenter half of it (75, 20) and LowerRight all of it (150, 40).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 75, 20)]
    [InlineData(TextAnchor.LowerRight, 150, 40)]
    public void A_row_without_flexible_space_is_aligned_as_a_block(TextAnchor alignment, float x, float y)
    {
        var row = Container(new Vector2(300, 60));
        var a = Child(row, "A", new Vector2(50, 20));
        var b = Child(row, "B", new Vector2(100, 20));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With control and expansion off, the group only positions the children and they keep the
        // sizes they were given.
        h.childControlWidth = h.childControlHeight = false;
        h.childForceExpandWidth = h.childForceExpandHeight = false;
        h.childAlignment = alignment;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Near(new Vector2(x, y), TopLeft(row, a));
        Near(new Vector2(x + 50, y), TopLeft(row, b));
        Assert.Equal(new Vector2(100, 20), b.rect.size);
    }

    [Fact]
    public void Force_expand_shares_the_row_and_reverse_arrangement_flips_the_order()
    {
        // 310 less two gaps of 5 leaves 300, so the three children get 100 each and the third
        // starts at 2 × 105 = 210.
        var row = Container(new Vector2(310, 50));
        var kids = Enumerable.Range(0, 3).Select(i => Child(row, "K" + i)).ToList();
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 5;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.All(kids, k => Assert.Equal(new Vector2(100, 50), k.rect.size));
        Near(new Vector2(210, 0), TopLeft(row, kids[2]));
        h.reverseArrangement = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // Reversed, the last child comes first and starts at the left edge.
        Near(new Vector2(0, 0), TopLeft(row, kids[2]));
    }

    [Fact]
    public void A_size_fitter_follows_its_text_and_a_group_follows_its_children_without_being_asked()
    {
        var box = Container(new Vector2(10, 10));
        var v = box.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(8, 8, 8, 8);
        v.childForceExpandWidth = v.childForceExpandHeight = false;
        var fit = box.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = Child(box, "Label").gameObject.AddComponent<Text>();
        label.fontSize = 30;
        // Overflow keeps the text on one line, so the box has to widen with the text instead of
        // wrapping it.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.text = "Hello";
        Host.Frame();
        // 16 is the left and right padding, 8 + 8.
        Assert.Equal(label.preferredWidth + 16, box.rect.width, 1);
        Assert.True(box.rect.height > 30);
        var h1 = box.rect.height;

        label.text = "Hello, home";
        Host.Frame();
        Assert.Equal(label.preferredWidth + 16, box.rect.width, 1);

        // a new child joins the column at the next frame; a switched-off one leaves it
        var extra = Child(box, "Extra");
        extra.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        Host.Frame();
        // The longer label is still one line and the group has no spacing, so the height grows by
        // exactly the new child's 40.
        Assert.Equal(h1 + 40, box.rect.height, 1);
        extra.gameObject.SetActive(false);
        Host.Frame();
        Assert.Equal(h1, box.rect.height, 1);
    }

    [Fact]
    public void A_switched_off_group_leaves_its_children_where_they_are_until_it_is_on_again()
    {
        var col = Container(new Vector2(100, 300));
        var a = Child(col, "A", new Vector2(100, 50));
        var b = Child(col, "B", new Vector2(100, 50));
        var v = col.gameObject.AddComponent<VerticalLayoutGroup>();
        // The children keep their height of 50, which puts B at 50 below the top.
        v.childControlHeight = false;
        v.childForceExpandHeight = false;
        Host.Frame();
        Near(new Vector2(0, 50), TopLeft(col, b));
        v.enabled = false;
        // Anchored y points up, so adding 30 moves B from 50 to 20 below the top. A group still at
        // work would put it back in the next frame.
        b.anchoredPosition += new Vector2(0, 30);
        Host.Frame();
        Near(new Vector2(0, 20), TopLeft(col, b));
        // Enabling the group has to request a rebuild by itself, since nothing else changes before
        // the frame.
        v.enabled = true;
        Host.Frame();
        Near(new Vector2(0, 50), TopLeft(col, b));
        _ = a;
    }

    [Fact]
    public void An_unchanged_layout_is_not_rebuilt_every_frame()
    {
        var col = Container(new Vector2(100, 300));
        Child(col, "A");
        col.gameObject.AddComponent<VerticalLayoutGroup>();
        // Lets the rebuilds caused by creating the objects finish before the counter is read.
        Host.Frame(2);
        // The counter is static and may already hold earlier rebuilds, so it is compared with this
        // reading and not with zero.
        var n = LayoutRebuilder.RebuildCount;
        Host.Frame(10);
        Assert.Equal(n, LayoutRebuilder.RebuildCount);
    }

    [Fact]
    public void A_child_that_ignores_layout_keeps_its_place()
    {
        var col = Container(new Vector2(100, 300));
        var a = Child(col, "A");
        // Stands between A and B in sibling order, so it would push B down if the group counted
        // it.
        var free = Child(col, "Free", new Vector2(20, 20));
        free.anchoredPosition = new Vector2(30, 30);
        free.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var b = Child(col, "B");
        var v = col.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        v.childControlHeight = false;
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        // B follows directly after A's height of 10; with Free included it would start at 30.
        Near(new Vector2(0, 10), TopLeft(col, b));
        Assert.Equal(new Vector2(30, 30), free.anchoredPosition);
        _ = a;
    }
}
