/*
 * Runs the tween shortcuts on real components and checks the values they leave behind, with Box
 * supplying a fresh canvas and image for each test. A shortcut only starts a tween; nothing
 * changes until Host advances time, so each wait for an end value is a little longer than the
 * tween. Checks partway through show that a value really travels, and the last test shows that a
 * tween can be stopped through the component it was started on.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests;

/// <summary>The UI tween shortcuts: each reaches its end value and is found by its component.</summary>
public class UIScrollTweenTests : EngineTest
{
    private Image Box()
    {
        // No event system is made here, as these tests send no pointer input.
        var (_, canvas) = UIFixture.CameraCanvas();
        return UIFixture.Box(canvas.transform, "Box", Vector2.Zero, new Vector2(100, 100), new Color(0.2f, 0.4f, 0.6f, 1));
    }

    [Fact]
    public void DOFade_reaches_its_end_alpha_and_keeps_the_colour()
    {
        var img = Box();
        var done = false;
        img.DOFade(0.25f, 0.5f).OnComplete(() => done = true);
        Host.Seconds(0.25f);
        // Halfway through, the alpha must have left 1 and not yet be at 0.25, so a jump to either
        // end fails.
        Assert.InRange(img.color.a, 0.26f, 0.99f);
        Host.Seconds(0.3f);
        Assert.True(done);
        Assert.Equal(0.25f, img.color.a, 4);
        Assert.Equal(0.4f, img.color.g, 4);
    }

    [Fact]
    public void Shortcuts_of_groups_fills_rects_texts_scroll_views_and_cameras_reach_their_ends()
    {
        var img = Box();
        var group = img.gameObject.AddComponent<CanvasGroup>();
        var rt = img.rectTransform;
        var textGo = new GameObject("Label", typeof(RectTransform));
        textGo.transform.SetParent(rt, false);
        var text = textGo.AddComponent<Text>();
        var camGo = new GameObject("Cam");
        var cam = camGo.AddComponent<Camera>();

        // These tweens run at the same time, several of them on the same image or rect, so none
        // may stop or overwrite another.
        group.DOFade(0, 0.3f);
        img.DOColor(Palette.Coral, 0.3f);
        // Aims past the full amount on purpose: the fill is expected to end at 1, not 1.5.
        img.DOFillAmount(1.5f, 0.3f);
        rt.DOAnchorPos(new Vector2(40, -20), 0.3f);
        rt.DOSizeDelta(new Vector2(80, 60), 0.3f);
        text.DOText("Hello home", 0.3f);
        cam.DOOrthoSize(7, 0.3f);
        Host.Seconds(0.4f);

        Assert.Equal(0, group.alpha, 4);
        Assert.Equal(Palette.Coral, img.color);
        Assert.Equal(1, img.fillAmount, 4);
        Assert.Equal(new Vector2(40, -20), rt.anchoredPosition);
        Assert.Equal(new Vector2(80, 60), rt.sizeDelta);
        Assert.Equal("Hello home", text.text);
        Assert.Equal(7, cam.orthographicSize, 4);

        // Both axes move at once from (40, -20). If either tween wrote the whole position, it
        // would undo the other's progress and the end would not be zero.
        rt.DOAnchorPosX(0, 0.2f);
        rt.DOAnchorPosY(0, 0.2f);
        Host.Seconds(0.3f);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        // A punch swings out and comes back to where it began, so it is checked once on the way
        // and once after its end.
        rt.DOPunchAnchorPos(new Vector2(30, 0), 0.3f);
        Host.Seconds(0.1f);
        Assert.NotEqual(Vector2.Zero, rt.anchoredPosition);
        Host.Seconds(0.3f);
        Assert.Equal(0, rt.anchoredPosition.Length(), 3);
    }

    [Fact]
    public void A_scroll_view_glides_to_a_normalised_position()
    {
        var img = Box();
        var scroll = img.gameObject.AddComponent<ScrollRect>();
        // The content is 400 by 400 in a view of 100 by 100, which leaves 300 units to scroll on
        // both axes; without that range a normalised position would have nothing to move.
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(img.transform, false);
        ((RectTransform)content.transform).sizeDelta = new Vector2(400, 400);
        scroll.content = (RectTransform)content.transform;
        scroll.DOHorizontalNormalizedPos(1, 0.3f);
        scroll.DOVerticalNormalizedPos(0, 0.3f);
        Host.Seconds(0.4f);
        Assert.Equal(1, scroll.horizontalNormalizedPosition, 3);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_shortcut_is_killed_through_its_component()
    {
        var img = Box();
        img.DOFade(0, 1f);
        Host.Seconds(0.2f);
        // The result is the number of tweens killed, so 1 shows that the fade was registered under
        // the image and still running.
        Assert.Equal(1, img.DOKill());
        var a = img.color.a;
        Host.Seconds(1f);
        // Compared without tolerance: the tween had 0.8 seconds left, and even one more step would
        // change the alpha.
        Assert.Equal(a, img.color.a);
    }
}
