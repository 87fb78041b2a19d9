/*
 * Exercises scroll views and a virtual list by building small UI scenes, moving them by position,
 * jump, drag, wheel or tween, and reading back which rows are shown and where. Tests that need
 * only a list start from ListScene, whose view is 500 units high and whose rows default to 50, so
 * ten rows fill it exactly; the expected indexes and offsets rest on those numbers. Time and input
 * pass only through Host, so a tween, a spring or a drag advances by the frames a test runs.
 * Checks made before the next frame require the list to have updated within the call itself.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests;

public class UIScrollTests : EngineTest
{
    /// <summary>
    /// A scroll position divided by this and cut to a whole number is the first row in view:
    /// position 74 gives row 1. Changing it shifts the literal positions and indexes expected
    /// below.
    /// </summary>
    private const float RowHeight = 50;

    /// <summary>A 400×500 list view centred on the canvas, with a row template of an image and a text.</summary>
    private (VirtualList list, VirtualListSource source, GameObject template) ListScene(int count, Func<int, float>? sizes = null, Action<VirtualListCell, int>? fill = null)
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        UIFixture.Events();
        var view = UIFixture.Box(canvas.transform, "List", Vector2.Zero, new Vector2(400, 500));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Without inertia a released drag leaves the list where the pointer left it, so positions
        // can be checked exactly. The gliding test turns it on again.
        scroll.inertia = false;
        var list = view.gameObject.AddComponent<VirtualList>();
        var template = GameObject.CreateTemplate("Row", typeof(RectTransform));
        template.AddComponent<Image>().color = Palette.Sky;
        var label = GameObject.CreateTemplate("Label", template.transform, typeof(RectTransform));
        // The label takes no raycasts, so a pointer over a row hits the row's image and not its
        // text.
        label.AddComponent<Text>().raycastTarget = false;
        // The default text carries the data index, so a reused cell that was not filled again
        // shows up as a wrong "Row n" in Texts.
        fill ??= (cell, i) => cell.GetComponentInChildren<Text>()!.text = "Row " + i;
        var source = new VirtualListSource(template, count, sizes ?? (_ => RowHeight), fill);
        list.Delegate = source;
        // The delegate has to be in place first, since the reload builds the rows from its count,
        // sizes and template.
        list.ReloadData();
        return (list, source, template);
    }

    /// <summary>
    /// Indexes are kept in the order of ActiveCellViews and not sorted, so comparing them checks
    /// the order of the rows too.
    /// </summary>
    private static int[] Shown(VirtualList list) => list.ActiveCellViews.Select(c => c.dataIndex).ToArray();

    private static string[] Texts(VirtualList list) => list.ActiveCellViews.Select(c => c.GetComponentInChildren<Text>()!.text).ToArray();

    /// <summary>The top edge of a cell measured down from the top of the list's view, in reference units.</summary>
    private static float TopInView(VirtualList list, VirtualListCell cell)
    {
        // Corner 1 is the top left one. Taking it into the list's local space removes the canvas
        // scale, so the result is in the same units as the row heights. With the view's top at
        // 250, a row top at local 25 gives 225; a row partly above the view gives a negative
        // number.
        var corners = new Vector3[4];
        cell.rectTransform.GetWorldCorners(corners);
        var top = list.transform.InverseTransformPoint(corners[1]).Y;
        return list.rectTransform.rect.yMax - top;
    }

    [Fact]
    public void A_view_growing_in_from_scale_zero_leaves_its_content_where_it_was_put()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var body = UIFixture.Box(canvas.transform, "Body", Vector2.Zero, new Vector2(400, 400));
        var view = UIFixture.Box(body.transform, "View", Vector2.Zero, new Vector2(400, 300));
        var content = UIFixture.Box(view.transform, "Content", Vector2.Zero, new Vector2(400, 800)).rectTransform;
        // With anchors and pivot all at the top centre, an anchored Y of 0 means the content's top
        // lies on the view's top, which is the resting place checked below.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        // An elastic view moves content it finds out of bounds, so bounds mismeasured while the
        // view has no size on screen would show as a drift of the content.
        scroll.movementType = ScrollRect.MovementType.Elastic;
        body.transform.localScale = Vector3.Zero;
        body.transform.DOScale(1, 0.5f);
        // Checked after every frame and not only at the end, because a shift in the first, nearly
        // zero-sized frames might be sprung back later.
        for (var f = 0; f < 20; f++)
        {
            Host.Frame();
            Assert.Equal(0f, content.anchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void A_list_of_1000_rows_keeps_a_bounded_number_of_row_objects_while_scrolling_through_it()
    {
        var (list, _, _) = ListScene(1000);
        Assert.Equal(Enumerable.Range(0, 10), Shown(list));
        Assert.Equal(1000 * RowHeight, list.ContentSize);
        var content = list.scrollRect.content!;
        // Collects distinct row objects over the whole walk. Destroying and recreating rows would
        // keep the child count low but make this set grow.
        var objects = new HashSet<GameObject>();
        // 37 does not divide the row height, so the steps land at many different offsets inside a
        // row, not just on row edges.
        for (var pos = 0f; pos <= list.ScrollSize; pos += 37)
        {
            list.ScrollPosition = pos;
            Host.Frame();
            foreach (var c in list.ActiveCellViews) objects.Add(c.gameObject);
            // Ten rows fill the view when a row edge is at its top, eleven are needed when rows
            // are cut at both ends, and the range leaves room for one more.
            Assert.InRange(content.childCount, 10, 12);
            // the cells in view are exactly the rows the position covers, in order and filled for their index
            var first = (int)(pos / RowHeight);
            Assert.Equal(first, list.StartDataIndex);
            Assert.Equal(Shown(list).Select(i => "Row " + i), Texts(list));
        }
        // The last step is 1337 × 37 = 49469, so the view's bottom is at 49969, inside row 999,
        // which spans 49950 to 50000.
        Assert.Equal(999, list.EndDataIndex);
        Assert.InRange(objects.Count, 10, 12);
        Assert.InRange(list.ActiveCellCount + list.PooledCellCount, 10, 12);
    }

    /// <summary>
    /// The position is the row's start, less the scroller offset as a share of the view, plus the
    /// cell offset as a share of the row, held within the scroll range. Row 500 centred: 25000 -
    /// 250 + 25 = 24775, which cuts into row 495 and puts row 500 at 225. Row 999 would need 49950,
    /// but the range ends at 49500, so row 990 comes first.
    /// </summary>
    [Theory]
    [InlineData(500, 0f, 0f, 500, 0f)]          // row 500 at the top of the view
    [InlineData(500, 0.5f, 0.5f, 495, 225f)]    // row 500 centred: five rows above it
    [InlineData(999, 0f, 0f, 990, 450f)]        // the last row cannot reach the top: the list stops at its end
    [InlineData(0, 0.5f, 0.5f, 0, 0f)]          // the first row cannot be centred: the list stays at its start
    public void A_jump_shows_the_right_rows_at_the_right_place(int index, float scrollerOffset, float cellOffset, int firstShown, float rowTop)
    {
        var (list, _, _) = ListScene(1000);
        list.JumpToDataIndex(index, scrollerOffset, cellOffset);
        Assert.Equal(firstShown, list.StartDataIndex);
        var cell = list.GetCellViewAtDataIndex(index);
        Assert.NotNull(cell);
        Assert.Equal("Row " + index, cell!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(rowTop, TopInView(list, cell), 2);
        // The scroll view's own update runs in this frame and must not move the list away from
        // where the jump put it.
        Host.Frame();
        Assert.Equal(firstShown, list.StartDataIndex);
    }

    [Fact]
    public void An_animated_jump_glides_there_and_then_calls_back()
    {
        var (list, _, _) = ListScene(1000);
        var done = 0;
        list.JumpToDataIndex(300, tweenType: Ease.OutQuad, tweenTime: 0.5f, jumpComplete: () => done++);
        Assert.True(list.IsTweening);
        Host.Seconds(0.25f);
        // Halfway through the 0.5 seconds the list has to be strictly between start and target,
        // which rules out an instant jump.
        Assert.InRange(list.ScrollPosition, 1, 300 * RowHeight - 1);
        Assert.Equal(0, done);
        // This brings the total to 0.65 seconds, past the tween's end. The counter then shows that
        // the callback ran exactly once.
        Host.Seconds(0.4f);
        Assert.Equal(1, done);
        Assert.Equal(300, list.StartDataIndex);
        Assert.Equal("Row 300", list.ActiveCellViews[0].GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void Rows_of_different_sizes_are_placed_one_after_another()
    {
        // Even rows are 30 high and odd ones 70, so each pair takes 100. The ten rows before row
        // 10 make 500, and row 11 starts 30 below row 10.
        var (list, _, _) = ListScene(100, i => i % 2 == 0 ? 30 : 70);
        list.JumpToDataIndex(10);
        Assert.Equal(500, list.ScrollPosition, 3);
        Assert.Equal(10, list.StartDataIndex);
        Assert.Equal(30, list.GetCellViewAtDataIndex(10)!.rectTransform.rect.height, 3);
        Assert.Equal(70, list.GetCellViewAtDataIndex(11)!.rectTransform.rect.height, 3);
        Assert.Equal(30, TopInView(list, list.GetCellViewAtDataIndex(11)!), 2);
    }

    [Fact]
    public void A_new_count_reuses_the_row_objects_and_keeps_the_position_when_it_can()
    {
        var (list, source, _) = ListScene(1000);
        list.JumpToDataIndex(200);
        // Active and pooled cells are added up because a reload may move cells between the two;
        // only creating or destroying one changes the sum.
        var before = list.ActiveCellCount + list.PooledCellCount;
        source.count = 1200;
        list.ReloadDataKeepPosition();
        Assert.Equal(200, list.StartDataIndex);
        // Five rows are 250 high, less than the view, so there is nothing to scroll and the old
        // position of 10000 must fall back to 0.
        source.count = 5;
        list.ReloadDataKeepPosition();
        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Shown(list));
        Assert.Equal(before, list.ActiveCellCount + list.PooledCellCount);
        source.count = 0;
        list.ReloadData();
        Assert.Empty(list.ActiveCellViews);
        Assert.Equal(-1, list.StartDataIndex);
    }

    [Fact]
    public void Refreshing_refills_the_rows_in_view_and_visibility_changes_are_reported()
    {
        var names = Enumerable.Range(0, 50).Select(i => "Row " + i).ToArray();
        // The fill reads the array when it runs, so a changed name appears only once the row is
        // filled again.
        var (list, _, _) = ListScene(50, fill: (cell, i) => cell.GetComponentInChildren<Text>()!.text = names[i]);
        var seen = new List<(int index, bool active)>();
        // Subscribed after the first load, so the list holds only the changes caused by the
        // refresh and the scroll below.
        list.cellViewVisibilityChanged += c => seen.Add((c.dataIndex, c.active));
        names[3] = "Changed";
        list.RefreshActiveCellViews();
        Assert.Equal("Changed", list.GetCellViewAtDataIndex(3)!.GetComponentInChildren<Text>()!.text);
        list.ScrollPosition = RowHeight;
        // Moving by one row takes row 0 out and brings row 10 in. The cell that leaves has already
        // lost its index when it is reported, hence -1.
        Assert.Contains((-1, false), seen);
        Assert.Contains((10, true), seen);
    }

    [Fact]
    public void Dragging_scrolls_the_list_and_the_rows_follow()
    {
        var (list, _, _) = ListScene(1000);
        Host.Frame();
        var c = UIFixture.Screen(Vector2.Zero);
        // 300 screen pixels up are 400 reference units; the first 10 pixels only start the drag
        UIAutomation.Drag(Host, new[] { c, c + new Vector2(0, 300) }, framesPerSegment: 30);
        Host.Frame();
        // The 10 pixels of drag threshold are about 13 units, so roughly 387 is expected if they
        // are lost and 400 if they are not.
        Assert.InRange(list.ScrollPosition, 380, 400);
        Assert.Equal((int)(list.ScrollPosition / RowHeight), list.StartDataIndex);
        Assert.Equal(Shown(list).Select(i => "Row " + i), Texts(list));
    }

    [Fact]
    public void Pulled_past_its_start_an_elastic_list_springs_back_and_a_clamped_one_does_not_move()
    {
        var (list, _, _) = ListScene(1000);
        Host.Frame();
        var c = UIFixture.Screen(Vector2.Zero);
        // The last step of the drag is left out so that the pointer stays down and the pulled
        // position can be read before the release.
        UIAutomation.Run(Host, UIAutomation.DragSteps(new[] { c, c - new Vector2(0, 150) }, 15).SkipLast(1));
        // The pull is 150 pixels, or 200 units, but elastic resistance shortens it, so only a
        // clear overshoot is asked for. Negative positions lie before the first row.
        Assert.True(list.ScrollPosition < -20, $"pulled to {list.ScrollPosition}");
        Host.PointerUp(c - new Vector2(0, 150));
        Host.Seconds(1f);
        Assert.Equal(0, list.ScrollPosition, 1);

        list.scrollRect.movementType = ScrollRect.MovementType.Clamped;
        UIAutomation.Drag(Host, new[] { c, c - new Vector2(0, 150) }, 15);
        Assert.Equal(0, list.ScrollPosition, 3);
    }

    [Fact]
    public void A_released_scroll_view_glides_on_and_slows_down()
    {
        var (list, _, _) = ListScene(1000);
        list.scrollRect.inertia = true;
        Host.Frame();
        var c = UIFixture.Screen(Vector2.Zero);
        // Few frames for 200 pixels make the pointer fast at release, and that speed is what the
        // glide starts from.
        UIAutomation.Drag(Host, new[] { c, c + new Vector2(0, 200) }, framesPerSegment: 4);
        var released = list.ScrollPosition;
        var speed = list.scrollRect.velocity.Y;
        Assert.True(speed > 100, $"speed {speed}");
        Host.Seconds(0.5f);
        Assert.True(list.ScrollPosition > released + 20);
        Assert.True(list.scrollRect.velocity.Y < speed);
        list.scrollRect.StopMovement();
        var stopped = list.ScrollPosition;
        // The list was still gliding before the stop, so frames without any movement show that the
        // remaining speed was dropped.
        Host.Frame(3);
        Assert.Equal(stopped, list.ScrollPosition, 3);
    }

    [Fact]
    public void Normalised_positions_and_value_changes_of_the_scroll_view()
    {
        var (list, _, _) = ListScene(1000);
        var sr = list.scrollRect;
        var values = new List<Vector2>();
        sr.onValueChanged.AddListener(values.Add);
        Host.Frame();
        // The normalised vertical position runs from 1 at the top to 0 at the end, opposite to
        // ScrollPosition.
        Assert.Equal(1, sr.verticalNormalizedPosition, 3);
        sr.verticalNormalizedPosition = 0;
        Assert.Equal(list.ScrollSize, list.ScrollPosition, 1);
        Assert.Equal(999, list.EndDataIndex);
        Host.Frame();
        // The listener was there during the first frame too, so a single value means that a frame
        // without movement reports nothing and that the move to the end is reported once.
        Assert.Single(values);
        Assert.Equal(0, values[0].Y, 3);
        sr.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(list.ScrollSize / 2, list.ScrollPosition, 1);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        var (list, _, _) = ListScene(1000);
        // The wheel acts on what lies under the pointer, so the pointer has to be over the list,
        // with a frame run, before the wheel turns.
        Host.PointerMove(UIFixture.Screen(Vector2.Zero));
        Host.Frame();
        // A negative turn scrolls towards later rows, by one scrollSensitivity for each notch.
        Host.Wheel(-2);
        Host.Frame();
        Assert.Equal(2 * list.scrollRect.scrollSensitivity, list.ScrollPosition, 2);
    }
    [Fact]
    public void A_tap_on_a_row_clicks_it_but_a_drag_over_rows_only_scrolls()
    {
        var clicks = new List<int>();
        // Starts with no rows, so no cell is made from the template before the button is added to
        // it.
        var (list, _, template) = ListScene(0);
        template.AddComponent<Button>();
        var source = new VirtualListSource(template, 100, RowHeight, (cell, i) =>
        {
            var b = cell.GetComponent<Button>()!;
            // Cells are reused for other rows. Without this a click would also report the indexes
            // the cell had before.
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => clicks.Add(i));
        });
        list.Delegate = source;
        list.ReloadData();
        list.JumpToDataIndex(20);
        Host.Frame();
        // the view is 500 high around the centre: the row at 25 units below its top is row 20
        Assert.True(UIAutomation.Click(Host, list.GetCellViewAtDataIndex(20)!.gameObject));
        Assert.Equal(new[] { 20 }, clicks);
        var c = UIFixture.Screen(Vector2.Zero);
        // 120 pixels are 160 units, about 147 after the threshold, which takes the list from 1000
        // into row 22. The press and release both fall on rows, yet must add no click.
        UIAutomation.Drag(Host, new[] { c, c + new Vector2(0, 120) }, 12);
        Assert.Equal(new[] { 20 }, clicks);
        Assert.True(list.StartDataIndex > 20);
    }

    [Fact]
    public void A_scroll_view_over_a_laid_out_column_scrolls_through_all_of_it()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        UIFixture.Events();
        var view = UIFixture.Box(canvas.transform, "View", Vector2.Zero, new Vector2(300, 400));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(view.transform, false);
        var crt = (RectTransform)content.transform;
        // Anchored across the view's top edge with a zero size delta, the content takes the view's
        // width, hangs from its top and leaves its height to the size fitter.
        crt.anchorMin = new Vector2(0, 1); crt.anchorMax = new Vector2(1, 1); crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = Vector2.Zero;
        scroll.content = crt;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.spacing = 10;
        // Forced expansion would share out spare height among the items; without it they keep
        // their preferred 60, on which the total below depends.
        column.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 20; i++)
            UIFixture.Box(crt, "Item " + i, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
        // Layout runs within the frame; the content's height is not settled before it.
        Host.Frame();
        // 20 × 60 + 19 × 10
        Assert.Equal(1390, crt.rect.height, 1);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 0;
        Host.Frame();
        var last = (RectTransform)crt.GetChild(19);
        var corners = new Vector3[4];
        last.GetWorldCorners(corners);
        // Corner 0 is the bottom left one. At the end of the scroll range the last item's bottom
        // has to meet the view's bottom, with nothing cut off and no gap.
        Assert.Equal(view.rectTransform.rect.yMin, view.transform.InverseTransformPoint(corners[0]).Y, 1);
    }
    [Fact]
    public void The_second_gallery_page_shows_a_list_pages_and_a_focused_field_and_they_work()
    {
        var g = Engine.UI.Gallery.WidgetGallery.BuildSecond();
        Host.Frame(3);
        Assert.DoesNotContain(Logs, l => l.type >= LogType.Error);
        Assert.Equal(1000, g.list.NumberOfCells);
        Assert.InRange(g.list.ActiveCellCount + g.list.PooledCellCount, 4, 8);
        Assert.Equal(1, g.pageView.CurPageIndex);
        Assert.Equal(4, g.pageDots.count);
        Assert.True(g.nameField.isFocused);
        Assert.Equal("Sunny Home", g.nameField.text);
        Assert.All(g.chips.transform.Children, c => Assert.True(((RectTransform)c).rect.width > 40));

        Assert.True(UIAutomation.Click(Host, g.jumpButton.gameObject));
        Host.Seconds(1f);
        Assert.InRange(g.list.StartDataIndex, 495, 499);
        // Matches by prefix, so it accepts each index from 490 to 499 and agrees with the range
        // checked above.
        Assert.Contains("first shown: 49", g.listInfo.text);

        var p = UIAutomation.ScreenPoint(g.pageView.gameObject);
        // A drag of 300 pixels to the left brings in the next page, from 1 to 2, and the time
        // after it lets the page settle before the dots are compared.
        UIAutomation.Drag(Host, new[] { p + new Vector2(150, 0), p - new Vector2(150, 0) }, 30);
        Host.Seconds(0.6f);
        Assert.Equal(2, g.pageView.CurPageIndex);
        Assert.Equal(2, g.pageDots.current);

        Assert.False(g.nameField.isFocused);
        UIAutomation.Click(Host, g.coinsField.gameObject);
        // The letter is refused and the text stops at six characters, so the final 7 is dropped as
        // well.
        Host.Type("12x34567");
        Host.Frame();
        Assert.Equal("123456", g.coinsField.text);
    }
}
