/*
 * Checks the map camera's size, kept as a logical value that is multiplied by a screen factor
 * before it reaches the engine camera. OrthographicSize and TargetOrthographicSize are read
 * without the factor, while camera.orthographicSize and the recorded SizeEvents include it. Sizes
 * are set directly, through tweens, or by pinch and wheel, starting from 5.5. Two intervals limit
 * zooming: the border, 3 to 7, holds during a pinch, and the narrower range, 3.5 to 6, is where
 * the size settles afterwards.
 */
using Engine.Input;
using Engine.Tweening;
using Engine.UI;

namespace Game.Tests;

/// <summary>The map camera's size: the screen factor, set at once or tweened, pinched within its limits and settled.</summary>
public class MapCameraZoomTests : MapCameraTest
{
    /// <summary>
    /// The factor is height / width divided by 16 / 9: 2340 / 1080 = 2.1667, and 2.1667 / 1.7778 =
    /// 1.21875.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2340, 1.21875f)]
    [InlineData(540, 960, 1f)]
    public void The_screen_factor_is_one_on_a_16_by_9_portrait_screen_and_larger_on_taller_ones(int width, int height, float factor)
    {
        Assert.Equal(factor, MapCamera.ScreenAdjustFor(width, height), 5);
        Screen.width = width;
        Screen.height = height;
        Cam.SetOrthographicSize(5, 0);
        Assert.Equal(5 * factor, Cam.camera!.orthographicSize, 4);
        Assert.Equal(5f, Cam.OrthographicSize, 4);
        Assert.Equal(5f, Cam.TargetOrthographicSize);
    }

    [Fact]
    public void A_size_below_a_hundredth_of_a_second_applies_at_once_and_is_announced_with_the_factor()
    {
        Screen.width = 1080;
        Screen.height = 2340;
        SizeEvents.Clear();
        Cam.SetOrthographicSize(5, 0.005f);
        Assert.Equal(6.09375f, Cam.camera!.orthographicSize, 4);
        Assert.Equal(new[] { 6.09375f }, SizeEvents);
    }

    [Fact]
    public void A_size_over_a_hundredth_of_a_second_or_more_tweens_there_without_an_announcement()
    {
        SizeEvents.Clear();
        // Exactly 0.01 s already counts as a tween, so the camera still shows 5.5 while the target
        // size is 4.5 at once.
        Cam.SetOrthographicSize(4.5f, 0.01f);
        Assert.Equal(5.5f, Cam.camera!.orthographicSize, 4);
        Assert.Equal(4.5f, Cam.TargetOrthographicSize);

        // Replaces the tween just started; the size ends at 4, not at 4.5.
        Cam.SetOrthographicSize(4f, 0.5f);
        Host.Seconds(0.25f);
        Assert.InRange(Cam.OrthographicSize, 4.01f, 5.49f);
        Host.Seconds(0.3f);
        Assert.Equal(4f, Cam.OrthographicSize, 4);
        Host.Frame(5);
        Assert.Empty(SizeEvents);
    }

    [Fact]
    public void The_size_is_put_back_once_when_something_else_changed_it_not_every_frame_on_a_taller_screen()
    {
        Screen.width = 1080;
        Screen.height = 2340;
        Cam.SetOrthographicSize(5, 0);
        SizeEvents.Clear();
        // The per-frame check has to compare with the factor included. Comparing 6.09375 with the
        // plain 5 would find a difference, and announce it, every frame.
        Host.Frame(10);
        Assert.Empty(SizeEvents);

        Cam.camera!.orthographicSize = 2;
        Host.Frame(10);
        Assert.Equal(new[] { 6.09375f }, SizeEvents);
        Assert.Equal(6.09375f, Cam.camera.orthographicSize, 4);
    }

    [Fact]
    public void The_limited_size_stays_inside_the_zoom_border()
    {
        Cam.SetOrthographicLimitSize(1);
        Assert.Equal(3f, Cam.OrthographicSize, 4);
        Cam.SetOrthographicLimitSize(9);
        Assert.Equal(7f, Cam.OrthographicSize, 4);
    }

    [Theory]
    // pinch change (pixels; positive: fingers apart), size during the pinch, size after it settled
    [InlineData(500f, 3f, 3.5f)]     // below the border's 3: stops there, then settles up to the range's 3.5
    [InlineData(-500f, 7f, 6f)]      // above the border's 7: stops there, then settles down to the range's 6
    [InlineData(100f, 4.5f, 4.5f)]   // inside the range: stays
    [InlineData(-30f, 5.8f, 5.8f)]
    public void A_pinch_zooms_within_the_zoom_border_and_its_end_settles_into_the_zoom_range_over_a_fifth_of_a_second(
        float pinch, float during, float settled)
    {
        // One pixel of pinch is 0.01 of size, so 500 would give 5.5 - 5 = 0.5, which the border
        // holds at 3.
        Cam.On_Pinch(new Gesture { deltaPinch = pinch, touchCount = 2 });
        Assert.Equal(during, Cam.OrthographicSize, 4);
        Cam.On_PinchEnd(new Gesture());
        Assert.Equal(during, Cam.OrthographicSize, 4);
        Assert.Equal(settled, Cam.TargetOrthographicSize, 4);
        // A size already inside the range starts no tween at all.
        Assert.Equal(during != settled, DOTween.IsTweening(Cam.camera!));
        Host.Seconds(0.1f);
        if (during != settled) Assert.InRange(Cam.OrthographicSize, MathF.Min(during, settled) + 0.01f, MathF.Max(during, settled) - 0.01f);
        // Brings the total to 0.22 s, just past the settling time of 0.2 s.
        Host.Seconds(0.12f);
        Assert.Equal(settled, Cam.OrthographicSize, 4);
    }

    [Fact]
    public void The_wheel_pinches_a_notch_a_frame_and_settles_when_it_has_been_still()
    {
        // A notch is worth 0.3, so ten of them would reach 2.5 and the border stops them at 3.
        for (var i = 0; i < 10; i++)
        {
            Host.Wheel(1);
            Host.Frame();
        }
        Assert.Equal(3f, Cam.OrthographicSize, 4);
        Host.Seconds(0.5f);
        Assert.Equal(3.5f, Cam.OrthographicSize, 4);
        // Two notches back in a single frame both count: 3.5 + 2 × 0.3 = 4.1.
        Host.Wheel(-2);
        Host.Frame();
        Assert.Equal(4.1f, Cam.OrthographicSize, 4);
    }
}
