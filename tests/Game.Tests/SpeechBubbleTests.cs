/*
 * Opens speech bubbles over a bare head transform, steps frames with Host and checks how each
 * bubble is sized, moves, hides and leaves the pool. The constructor builds the shared scene: a
 * tagged orthographic camera looking at a head near the origin. Bubbles live in the static
 * UIBubble.BubblePool, so pool counts depend on what was opened and closed before. Hiding and
 * removal are separate stages: a bubble may already be hiding while its pool entry remains, or the
 * reverse.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Speech bubbles over map characters: their size, following the head, their life time and their removal.</summary>
public class SpeechBubbleTests : DialogTest
{
    private readonly Transform _head;

    public SpeechBubbleTests()
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        cam.transform.position = new Vector3(0, 0, -10);
        _head = new GameObject("Head").transform;
    }

    /// <summary>
    /// The head exists in every caller, so the null that ShowBubble returns for an absent target
    /// cannot arise here.
    /// </summary>
    private UIBubble Open(string text = "dialog_4") => UIBubble.ShowBubble(text, _head)!;

    /// <summary>
    /// Later stages compare greater than HideBegin, so a bubble well into its hide still counts.
    /// </summary>
    private static bool Hiding(UIBubble b) => b.m_CurrentStage >= UILifeCircle.HideBegin;

    /// <summary>
    /// Background width is min(w, W) + 55 and the image is at least 95 wide: 30 gives 85 and 95,
    /// 400 wraps at 320 and gives 375 for both. With h = 40 the height is 95, the body sits at 110
    /// and the pointer at -63.5.
    /// </summary>
    [Theory]
    // a word narrower than the smallest width: the image is 40 + 55 wide
    [InlineData(30f, 40f, 320f, 85f, 95f)]
    [InlineData(200f, 40f, 320f, 255f, 255f)]
    // a text wider than its rectangle wraps: the rectangle's width counts
    [InlineData(400f, 80f, 320f, 375f, 375f)]
    public void A_bubble_sizes_itself_to_its_text(float w, float h, float W, float bgWidth, float imageWidth)
    {
        var b = Open();
        b.Layout(w, h, W);
        Assert.Equal(new Vector2(bgWidth, h + 55), b.bg_rt!.sizeDelta);
        Assert.Equal(new Vector2(imageWidth, h + 55), b.Picture!.sizeDelta);
        Assert.Equal(h / 2 + 90, b.Body!.anchoredPosition.Y);
        Assert.Equal(-43.5f - h / 2, b.Pointer!.anchoredPosition.Y);
    }

    [Fact]
    public void A_bubble_follows_a_moving_head_every_frame_and_hides_three_seconds_after_it_opened()
    {
        var b = Open();
        Assert.Equal("Yes!", b.text!.text);
        var last = b.rectTransform.anchoredPosition;
        for (var i = 1; i <= 88; i++)
        {
            _head.position = new Vector3(i * 0.02f, i * 0.01f, 0);
            Host.Frame();
            var now = b.rectTransform.anchoredPosition;
            Assert.True(now.X > last.X && now.Y > last.Y, $"frame {i}: {now} after {last}");
            last = now;
            Assert.False(Hiding(b));
        }
        // Brackets the life time: not hiding after frame 88, hiding by frame 91.
        Host.Frame(3);
        Assert.True(Hiding(b));
        Host.Frame(30);
        Assert.Empty(UIBubble.BubblePool);
    }

    [Fact]
    public void Destroying_all_bubbles_empties_the_pool_at_once_while_they_still_hide()
    {
        // Clears bubbles left in the static pool, so the count of 2 below is exact.
        UIBubble.DestoryAllBubble();
        var a = Open();
        var b = Open("dialog_1");
        Assert.Equal(2, UIBubble.BubblePool.Count);
        UIBubble.DestoryAllBubble();
        Assert.Empty(UIBubble.BubblePool);
        Assert.True(Hiding(a) && Hiding(b));
        // Both hides now finish with the pool already empty, which must not log an error.
        Host.Frame(30);
        Assert.Empty(UIBubble.BubblePool);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Switching_the_characters_off_closes_every_bubble()
    {
        Open();
        MapManager.SetActorsActive(true);
        Assert.Single(UIBubble.BubblePool);
        MapManager.SetActorsActive(false);
        Assert.Empty(UIBubble.BubblePool);
    }

    [Fact]
    public void A_bubble_without_a_target_or_over_a_character_without_a_head_opens_nothing()
    {
        Assert.Null(UIBubble.ShowBubble("dialog_1", null));
        MapManager.ShowActorBubble("2", "dialog_1");
        Assert.Equal(1, ErrorCount("bubble target is null, context : dialog_1"));
        Assert.Equal(1, ErrorCount("UIBubble 找不到 actor:2   bubble:dialog_1"));
        Assert.Empty(UIBubble.BubblePool);
        Assert.False(UI.IsUIVisible(UIBubble.PanelName));
    }

    [Fact]
    public void A_bubble_whose_character_is_destroyed_hides()
    {
        var b = Open();
        Host.Frame();
        EngineObject.Destroy(_head.gameObject);
        Host.Frame(2);
        Assert.True(Hiding(b));
        // Assert.Null tests the reference, so the bubble must have cleared its target rather than
        // still hold the destroyed object.
        Assert.Null(b.target);
        Host.Frame(30);
        Assert.Empty(UIBubble.BubblePool);
    }
}
