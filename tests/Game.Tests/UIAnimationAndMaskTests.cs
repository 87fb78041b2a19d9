/*
 * Watches panels while time passes: where an animation puts the panel's body, where the dimmed
 * background sits, and how drawing order reaches renderers and canvases. Tests declare a panel
 * with a JSON fragment through Panel, open it with Show, then advance with Host.Seconds or
 * Host.Frame and read transforms, stages and Dim, the one background the panels share. A
 * background with the same parent and a sibling index one below the panel's lies directly behind
 * it. The drawing-order tests at the end use no panels and set up their components by hand.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

namespace Game.Tests;

/// <summary>Panel animations, the dimmed background behind the topmost panel, and the drawing-order components.</summary>
public class UIAnimationAndMaskTests : UITest
{
    /// <summary>
    /// Animations move and scale m_MainObj and not the panel's root, so positions and scales are
    /// read from here.
    /// </summary>
    private Transform Body(BaseUI p) => p.m_MainObj!.transform;

    [Fact]
    public void The_built_in_scale_takes_half_a_second_whatever_the_panel_times_say()
    {
        // Both times are set to 3 seconds, so if they were used the panel would still be entering
        // after half a second.
        Panel("A", "\"animationType\":\"Built_In\",\"buildInAnimation\":\"SCALE\",\"enterTime\":3,\"exitTime\":3");
        var a = Show("A");
        Assert.Equal(Vector3.Zero, Body(a).localScale);
        Host.Seconds(0.5f);
        Host.Frame();
        Assert.Equal(UILifeCircle.ShowEnd, a.m_CurrentStage);
        Assert.Equal(Vector3.One, Body(a).localScale);
        UI.HideUI(a, false);
        Host.Seconds(0.5f);
        Host.Frame();
        Assert.Equal(UILifeCircle.HideEnd, a.m_CurrentStage);
    }

    [Fact]
    public void A_custom_exit_to_the_left_moves_the_body_one_and_a_half_screens_away()
    {
        Panel("A", "\"hideType\":\"HIDE\",\"showAnimation\":\"NONE\",\"hideAnimation\":\"MOVE_FROM_LEFT\",\"exitTime\":0.4");
        var a = Show("A");
        UI.HideUI(a, false);
        Assert.Equal(Vector3.Zero, Body(a).localPosition);
        Host.Seconds(0.2f);
        // At 0.2 of 0.4 seconds the body must have left the origin without having arrived. The
        // range asks for no exact value, so the ease may change without breaking the test.
        Assert.InRange(Body(a).localPosition.X, -1.5f * Screen.width + 1, -1);
        Host.Seconds(0.3f);
        Assert.Equal(UILifeCircle.HideEnd, a.m_CurrentStage);
        Assert.Equal(-1.5f * Screen.width, Body(a).localPosition.X, 3);
    }

    [Fact]
    public void A_custom_enter_from_the_top_starts_above_the_screen_and_ends_at_the_origin()
    {
        Panel("A", "\"showAnimation\":\"MOVE_FROM_TOP\",\"enterTime\":0.3");
        var a = Show("A");
        // The start position is in place as soon as Show returns, before a frame has run, so the
        // panel is not seen at its final place first.
        Assert.Equal(1.5f * Screen.height, Body(a).localPosition.Y, 3);
        Host.Seconds(0.4f);
        Assert.Equal(Vector3.Zero, Body(a).localPosition);
    }

    [Fact]
    public void A_curve_ease_with_only_an_exit_curve_enters_linearly_and_leaves_along_the_curve()
    {
        Panel("A", "\"hideType\":\"HIDE\",\"showAnimation\":\"SCALE\",\"hideAnimation\":\"SCALE\",\"enterTime\":1,\"exitTime\":1,\"easeType\":\"Curve\"");
        var a = Show("A");
        // a curve that stays at its start for the first half
        a.m_AnimationDetail.m_ExitCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0), new Keyframe(1, 1));
        Host.Seconds(0.5f);
        // With no enter curve the scale runs linearly, so 0.5 of 1 second gives 0.5.
        Assert.Equal(0.5f, Body(a).localScale.X, 1);
        Host.Seconds(0.6f);
        UI.HideUI(a, false);
        Host.Seconds(0.4f);
        // The exit curve is flat up to 0.5, so 0.4 seconds into the exit the body still has its
        // full size. A linear exit would have brought it down to about 0.6.
        Assert.Equal(1f, Body(a).localScale.X, 2);
    }

    // ------------------------------------------------------------------ dimmed background

    [Fact]
    public void The_background_fades_in_behind_the_panel_and_out_when_it_goes()
    {
        Panel("A", "\"hideType\":\"HIDE\"");
        var a = Show("A");
        Assert.True(UI.IsMaskVisible());
        Host.Frame();
        Assert.True(Dim.gameObject.activeSelf);
        Host.Seconds(0.45f);
        Assert.Equal(0.6f, Dim.MaskBg!.color.a, 3);
        Assert.Equal(a.transform.GetSiblingIndex() - 1, Dim.transform.GetSiblingIndex());
        Assert.Same(a.transform.parent, Dim.transform.parent);
        UI.HideUI(a, true);
        // The logical state turns off at once, while the object stays active until its fade is
        // over; that is why the next checks wait half a second.
        Assert.False(UI.IsMaskVisible());
        Host.Seconds(0.5f);
        Assert.False(Dim.gameObject.activeSelf);
        Assert.Equal(0f, Dim.MaskBg.color.a);
    }

    [Fact]
    public void Two_panels_shown_in_one_frame_leave_the_background_behind_the_one_made_last()
    {
        Panel("A", "\"layer\":\"COMMON\"");
        Panel("B", "\"layer\":\"TIPS\"");
        // B sits on the TIPS layer but is made first. The background follows A, so the order of
        // creation decides here and not the layer.
        Show("B");
        var a = Show("A");
        Host.Seconds(0.5f);
        Assert.Same(a.transform.parent, Dim.transform.parent);
        Assert.Equal(a.transform.GetSiblingIndex() - 1, Dim.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_tip_that_wants_no_background_over_a_shop_keeps_it_behind_the_shop()
    {
        Panel("Shop/UIShop");
        // A panel with hideMaskBg is passed over when the place of the background is chosen, so it
        // stays behind the shop although the tip is on top.
        Panel("Tip", "\"layer\":\"TIPS\",\"hideMaskBg\":true");
        var shop = Show("Shop/UIShop");
        Show("Tip");
        Host.Seconds(0.5f);
        Assert.Same(shop.transform.parent, Dim.transform.parent);
        Assert.Equal(shop.transform.GetSiblingIndex() - 1, Dim.transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData("UIMainGameView")]
    [InlineData("UICommonPlay")]
    [InlineData("UIDailyPuzzlePlay")]
    [InlineData("UIBubble")]
    public void The_main_view_and_play_screens_never_move_the_background(string name)
    {
        Panel(name);
        var view = Show(name);
        Host.Seconds(0.5f);
        Assert.False(UI.IsMaskVisible());
        Panel("A");
        var a = Show("A");
        // Hiding the view must not take the background away from A, which still needs it.
        UI.HideUI(view, true);
        Host.Seconds(0.5f);
        Assert.True(UI.IsMaskVisible());
        Assert.Equal(a.transform.GetSiblingIndex() - 1, Dim.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_tap_on_the_background_closes_the_panel_that_allows_it_once()
    {
        Panel("A", "\"hideType\":\"HIDE\",\"clickMaskBgHide\":true");
        Panel("B", "\"hideType\":\"HIDE\"");
        var a = Show("A");
        Host.Seconds(0.5f);
        // This point lies outside the panel's body, so the topmost hit is the background itself.
        var corner = new Vector2(20, 20);
        Assert.Same(Dim.gameObject, UIAutomation.TopmostAt(corner));
        UIAutomation.Click(Host, corner);
        Assert.False(a.gameObject.activeSelf);
        Assert.Contains("!UIHideBegine:A", Take());

        // B does not set clickMaskBgHide, so the same tap leaves it open.
        var b = Show("B");
        Host.Seconds(0.5f);
        UIAutomation.Click(Host, corner);
        Assert.True(b.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_tap_before_the_next_update_does_nothing()
    {
        Panel("A", "\"hideType\":\"HIDE\",\"clickMaskBgHide\":true");
        Show("A");
        var closes = 0;
        // The handler that would close the panel is replaced by a counter. Two calls with no frame
        // between them count as one, because the first disarms the background until its next
        // update.
        Dim.MaskBgClickEvent = () => closes++;
        Dim.MaskBgClick(null);
        Dim.MaskBgClick(null);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void With_nothing_to_cover_the_background_goes_away()
    {
        Panel("A");
        Show("A");
        Host.Seconds(0.5f);
        UI.DestroyAllUI();
        Host.Seconds(0.5f);
        Assert.False(Dim.gameObject.activeSelf);
        // The click handler is dropped along with the last panel, so it cannot reach one that is
        // gone.
        Assert.Null(Dim.MaskBgClickEvent);
    }

    // ------------------------------------------------------------------ drawing order

    [Fact]
    public void UIDepth_keeps_the_renderers_in_order_just_below_its_depth()
    {
        var root = new GameObject("Group");
        var orders = new[] { 3, 3, 7 };
        var renderers = orders.Select((o, i) =>
        {
            var r = new GameObject("R" + i).AddComponent<SpriteRenderer>();
            r.transform.SetParent(root.transform, false);
            r.sortingOrder = o;
            return r;
        }).ToList();
        var depth = root.AddComponent<UIDepth>();
        depth.isUI = false;
        depth.sortLayerName = "UI";
        depth.Depth = 10;
        // The distinct orders are ranked and packed below the depth: 3 and 7 are two values, so
        // with depth 10 they become 8 and 9, and the two renderers that shared 3 share 8.
        Assert.Equal(new[] { 8, 8, 9 }, renderers.Select(r => r.sortingOrder));
        Assert.All(renderers, r => Assert.Equal("UI", r.sortingLayerName));
        // Removing the canvas puts the renderers at the depth itself, 10, and so gives up their
        // order among themselves.
        depth.RemoveCanvas();
        Assert.All(renderers, r => Assert.Equal(10, r.sortingOrder));
    }

    [Fact]
    public void UIDepth_as_UI_gives_its_object_an_overriding_canvas_and_can_switch_its_touches()
    {
        var go = new GameObject("Deep", typeof(RectTransform));
        var depth = go.AddComponent<UIDepth>();
        depth.Depth = 12;
        var canvas = go.GetComponent<Canvas>()!;
        Assert.True(canvas.overrideSorting);
        Assert.Equal(12, canvas.sortingOrder);
        Assert.Equal("UI", canvas.sortingLayerName);
        depth.IsMaskTouch(false);
        Assert.False(go.GetComponent<GraphicRaycaster>()!.enabled);
        depth.Depth = 20;
        depth.RemoveCanvas();
        Assert.Null(go.GetComponent<Canvas>());
        // The depth reads 12 after the removal although 20 was assigned last, so the first value
        // given is the one that comes back.
        Assert.Equal(12, depth.Depth);
    }

    [Fact]
    public void RenderLayerSorting_puts_every_renderer_at_its_depth_when_asked_to_update()
    {
        var root = new GameObject("Group");
        var r = new GameObject("R").AddComponent<SpriteRenderer>();
        r.transform.SetParent(root.transform, false);
        var sorting = root.AddComponent<RenderLayerSorting>();
        sorting.isUI = false;
        sorting.depth = 5;
        // The flag works as a one-time request: the next frame applies the depth to the renderers
        // and clears it.
        sorting.update = true;
        Host.Frame();
        Assert.Equal(5, r.sortingOrder);
        Assert.False(sorting.update);
    }
}
