/*
 * Checks the paged scroll view: which children become pages, where a drag or flick comes to rest,
 * how turning by code behaves, and how the dots follow. Pages builds the scene and returns the
 * view, its dots and a list that collects page change events. DragBy then plays a pointer drag
 * through the host and waits for the glide to end. Positions are the scroll view's normalized
 * ones, where page i of n rests at i / (n - 1).
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

public class UIScrollPageTests : EngineTest
{
    private const float PageWidth = 600;
    /// <summary>Screen pixels per reference unit on the test canvas.</summary>
    private const float Px = 0.75f;

    /// <summary>
    /// Builds the given number of active pages plus one inactive child, which must not be counted.
    /// The pages start at 100 x 100, so a page width of 600 later on can only come from the view's
    /// own layout.
    /// </summary>
    private (PageView view, PageDots dots, List<int> changes) Pages(int count)
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        UIFixture.Events();
        var viewImg = UIFixture.Box(canvas.transform, "Pages", Vector2.Zero, new Vector2(PageWidth, 300));
        viewImg.gameObject.AddComponent<RectMask2D>();
        var scroll = viewImg.gameObject.AddComponent<ScrollRect>();
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(viewImg.transform, false);
        scroll.content = (RectTransform)content.transform;
        for (var i = 0; i < count; i++) UIFixture.Box(content.transform, "Page " + i, Vector2.Zero, new Vector2(100, 100), Palette.Sky);
        var hidden = UIFixture.Box(content.transform, "Hidden page", Vector2.Zero, new Vector2(100, 100));
        hidden.gameObject.SetActive(false);
        var view = viewImg.gameObject.AddComponent<PageView>();
        var dotsGo = new GameObject("Dots", typeof(RectTransform));
        dotsGo.transform.SetParent(canvas.transform, false);
        var dotTemplate = GameObject.CreateTemplate("Dot", typeof(RectTransform));
        dotTemplate.AddComponent<Image>();
        // The current page's mark is looked up by the name "Image" below each dot, so the template
        // needs a child with that name.
        var mark = GameObject.CreateTemplate("Image", dotTemplate.transform, typeof(RectTransform));
        mark.AddComponent<Image>();
        var dots = dotsGo.AddComponent<PageDots>();
        dots.template = dotTemplate;
        // Dots and their template are connected before InitPage, so the first set-up already has
        // them to fill.
        view.dots = dots;
        view.InitPage();
        var changes = new List<int>();
        // Subscribed after InitPage, so the list holds only changes caused by the test itself.
        view.onPageChanged.AddListener(changes.Add);
        Host.Frame();
        return (view, dots, changes);
    }

    private static float Position(PageView v) => v.scrollRect.horizontalNormalizedPosition;

    /// <summary>Drags leftwards by a number of pages (negative: rightwards) from the view's centre, slowly, and lets the glide end.</summary>
    private void DragBy(float pages, int frames = 40)
    {
        // press near the edge the drag starts from, so that long drags fit; the pointer may leave the view
        var c = UIFixture.Screen(Vector2.Zero);
        // The press lies 280 units, or 210 pixels, from the centre, on the right for a positive
        // count and on the left for a negative one. A drag of 0.3 pages then runs 135 pixels to
        // the left, from X 480 to 345.
        var start = c + new Vector2(MathF.Sign(pages) * (PageWidth / 2 - 20) * Px, 0);
        var d = new Vector2(pages * PageWidth * Px, 0);
        UIAutomation.Drag(Host, new[] { start, start - d }, frames);
        // Long enough for the glide to finish; reading earlier would give a position between two
        // pages.
        Host.Seconds(0.6f);
    }

    [Fact]
    public void The_active_children_are_the_pages_at_even_positions_with_a_dot_each()
    {
        var (view, dots, _) = Pages(3);
        Assert.Equal(3, view.pageCount);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, Enumerable.Range(0, 3).Select(view.PagePosition));
        Assert.Equal(3, dots.count);
        Assert.Equal(0, dots.current);
        Assert.True(dots.dots[0].transform.Find("Image")!.gameObject.activeSelf);
        Assert.False(dots.dots[1].transform.Find("Image")!.gameObject.activeSelf);
        // each page is as wide as the view, side by side
        Assert.Equal(PageWidth, view.pages[1].rect.width, 2);
        Assert.Equal(PageWidth * 3, view.scrollRect.content!.rect.width, 2);
    }

    [Theory]
    [InlineData(0.3f, 0)]   // not past half a page: back to where it started
    [InlineData(0.65f, 1)]  // past half a page: the next one
    [InlineData(1.3f, 1)]
    [InlineData(1.7f, 2)]
    [InlineData(3.5f, 2)]   // past the end: the last page
    [InlineData(-0.8f, 0)]  // rightwards from the first page: stays on it
    public void After_a_drag_the_view_settles_on_the_nearest_page(float pages, int expected)
    {
        var (view, dots, changes) = Pages(3);
        DragBy(pages);
        Assert.Equal(expected, view.CurPageIndex);
        Assert.Equal(view.PagePosition(expected), Position(view), 3);
        Assert.False(view.isTurning);
        // Staying on the first page raises no event, and a drag across several pages reports only
        // the one it settles on: 1.7 pages gives 2 alone, not 1 and then 2.
        Assert.Equal(expected == 0 ? Array.Empty<int>() : new[] { expected }, changes);
        Assert.Equal(expected, dots.current);
        Assert.True(dots.dots[expected].transform.Find("Image")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_quick_flick_turns_one_page_even_when_short()
    {
        var (view, _, _) = Pages(4);
        // 0.2 pages are 90 pixels, well under the half page a slow drag needs. Spread over 2
        // frames instead of 40, the speed is what turns the page.
        DragBy(0.2f, frames: 2);
        Assert.Equal(1, view.CurPageIndex);
        DragBy(-0.2f, frames: 2);
        Assert.Equal(0, view.CurPageIndex);
        // a slow drag of the same length goes back
        DragBy(0.2f, frames: 40);
        Assert.Equal(0, view.CurPageIndex);
    }

    [Fact]
    public void Turning_to_a_page_glides_or_jumps_and_refuses_pages_that_do_not_exist()
    {
        var (view, _, changes) = Pages(5);
        view.TurnToPage(3);
        Assert.True(view.isTurning);
        Host.Seconds(0.1f);
        // Strictly between the start at 0 and the goal at 3 / 4, which shows a glide under way and
        // not a jump.
        Assert.InRange(Position(view), 0.01f, 0.74f);
        Host.Seconds(0.4f);
        Assert.Equal(0.75f, Position(view), 3);
        view.TurnToPage(1, immediately: true);
        // Read without running a frame, so the jump must take effect within the call.
        Assert.Equal(0.25f, Position(view), 3);
        view.NextPage();
        Host.Seconds(0.5f);
        Assert.Equal(2, view.CurPageIndex);
        Assert.Equal(new[] { 3, 1, 2 }, changes);
        // Valid indexes are 0 to 4. The request is logged as an error and leaves the current page
        // as it was.
        view.TurnToPage(5);
        Assert.Equal(2, view.CurPageIndex);
        Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("no page 5"));
    }

    [Fact]
    public void A_single_page_shows_no_dots_and_every_drag_settles_on_it()
    {
        var (view, dots, _) = Pages(1);
        Assert.Equal(0, dots.count);
        DragBy(0.8f);
        Assert.Equal(0, view.CurPageIndex);
        // With one page, i / (n - 1) would divide by zero, so this case needs a position of its
        // own, which is 0.
        Assert.Equal(0, Position(view), 3);
    }

    [Fact]
    public void A_page_switched_on_later_is_taken_as_a_page()
    {
        var (view, dots, _) = Pages(2);
        // InitPage is not called again: the view has to notice the newly active child by itself
        // during the next frame, and the dots must follow.
        view.scrollRect.content!.Find("Hidden page")!.gameObject.SetActive(true);
        Host.Frame();
        Assert.Equal(3, view.pageCount);
        Assert.Equal(3, dots.count);
    }
}
