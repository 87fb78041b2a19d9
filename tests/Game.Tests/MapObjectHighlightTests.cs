/*
 * Checks the pulsing highlight that MapObjectSeletedEffect puts on a map object's look. The pure
 * functions are tested first: Pulse turns a phase into an offset, from which Brightness and
 * FillPhase are derived. The other tests go through Selected, Step and Cancel on a small look
 * built by Look, and read the colour of its sprite.
 */
using Engine.Rendering;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The pulse of a map object's look while a style is previewed.</summary>
public class MapObjectHighlightTests : GameTest
{
    /// <summary>
    /// The rows follow sin(phase) times half the range: at π/2 the offset is 0.05, brightness is 1
    /// + 0.05 + 0.05 = 1.1 and the fill is 0.05 + 0.05 = 0.1. At 3π/2 the offset is -0.05, which
    /// brings them down to 1 and 0.
    /// </summary>
    [Theory]
    // phase time, pulse offset, sprite brightness, fill phase (range 0.1)
    [InlineData(0.0, 0.0, 1.05, 0.05)]
    [InlineData(1.5707963, 0.05, 1.1, 0.1)]
    [InlineData(3.1415927, 0.0, 1.05, 0.05)]
    [InlineData(4.712389, -0.05, 1.0, 0.0)]
    [InlineData(6.2831855 + 1.5707963, 0.05, 1.1, 0.1)]   // the phase wraps every 2π
    public void The_pulse_moves_brightness_between_1_and_1_1_and_the_fill_phase_between_0_and_0_1(double time, double p, double c, double fill)
    {
        var offset = MapObjectSeletedEffect.Pulse((float)time, 0.1f);
        Assert.Equal(p, offset, 4);
        Assert.Equal(c, MapObjectSeletedEffect.Brightness(offset, 0.1f), 4);
        Assert.Equal(fill, MapObjectSeletedEffect.FillPhase(offset, 0.1f), 4);
    }

    /// <summary>
    /// The sprite sits on a child of the look, so the tint has to reach renderers below the object
    /// that carries the effect.
    /// </summary>
    private static (GameObject look, SpriteRenderer sprite) Look()
    {
        var look = new GameObject("Look");
        var child = new GameObject("Part");
        child.transform.SetParent(look.transform, false);
        return (look, child.AddComponent<SpriteRenderer>());
    }

    [Fact]
    public void Selecting_tints_the_sprites_each_frame_and_cancelling_turns_them_white_again()
    {
        var (look, sprite) = Look();
        MapObjectSeletedEffect.Selected(look);
        var fx = look.GetComponent<MapObjectSeletedEffect>()!;
        fx.Step(0.25f);
        // The first step still shows phase 0, so the colour is set before the phase moves on.
        Assert.Equal(1.05f, sprite.color.r, 4);
        fx.Step(0.25f);   // phase 1.0 rad
        // 0.25 s moved the phase by 1 rad, that is 4 rad per second, so the expected red is 1.05 +
        // 0.8415 * 0.05, about 1.092.
        Assert.Equal(1.05f + MathF.Sin(1f) * 0.05f, sprite.color.r, 4);
        MapObjectSeletedEffect.Cancel(look);
        Assert.Equal(Color.white, sprite.color);
        Assert.False(fx.beSelected);
        Assert.False(fx.enabled);
    }

    [Fact]
    public void Selecting_a_look_that_is_already_highlighted_restarts_the_pulse_from_phase_0()
    {
        var (look, _) = Look();
        MapObjectSeletedEffect.Selected(look);
        var fx = look.GetComponent<MapObjectSeletedEffect>()!;
        fx.Step(0.3f);
        MapObjectSeletedEffect.Selected(look);
        // The existing component is used again; a second one would leave two effects tinting the
        // same sprites.
        Assert.Same(fx, look.GetComponent<MapObjectSeletedEffect>());
        Assert.Equal(0f, fx.time);
        Assert.True(fx.beSelected && fx.enabled);
    }

    [Fact]
    public void Nothing_happens_without_an_object_or_without_a_highlight()
    {
        MapObjectSeletedEffect.Selected(null);
        var (look, sprite) = Look();
        MapObjectSeletedEffect.Cancel(look);
        // Cancel must not add the component just to switch it off.
        Assert.Null(look.GetComponent<MapObjectSeletedEffect>());
        Assert.Equal(Color.white, sprite.color);
    }
}
