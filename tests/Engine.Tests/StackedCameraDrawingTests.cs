/*
 * Sets up a camera rig and sprites, renders frames into a RecordingBackend and checks the colours
 * and draw calls it holds. The constructor gives every test a tilted main camera for layer 0 and a
 * stacked camera for the Night layer, with a tint volume beside it. Upright adds a sprite and
 * returns the colour to expect from it; Drawn then runs one frame and reads the colours in drawing
 * order, so a scene must be complete before Drawn is called.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>
/// A camera drawing in a base camera's pass: what it sees is drawn in one depth order with what the base camera sees,
/// through its tint and its post-effect volume's weighted tint; with it disabled its layers are not drawn. Also the
/// global keywords, the search by tag and layers set down a hierarchy.
/// </summary>
public class StackedCameraDrawingTests : EngineTest
{
    private const int Night = 8;
    private readonly RecordingBackend _backend = new();
    private readonly Camera _main, _stacked;
    private readonly PostProcessVolume _volume;

    public StackedCameraDrawingTests()
    {
        Graphics.Backend = _backend;
        var go = new GameObject("MapCamera");
        go.transform.localRotation = MathUtil.Euler(45, 0, 0);
        // Moves the camera back 50 units along its own rotated Z axis, so the world origin, where
        // the sprites stand, is in the middle of its view.
        go.transform.localPosition = -Vector3.Transform(Vector3.UnitZ, go.transform.localRotation) * 50;
        _main = go.AddComponent<Camera>();
        _main.orthographicSize = 5;
        _main.cullingMask = 1 << 0;
        _main.transparencySortMode = TransparencySortMode.Orthographic;
        var nightGo = new GameObject("NightCamera");
        // The child keeps a zero local offset, so both cameras look from the same place in the
        // same direction and their depths can be compared.
        nightGo.transform.SetParent(go.transform, false);
        _stacked = nightGo.AddComponent<Camera>();
        _stacked.orthographicSize = 5;
        // Masks are bit sets: layer 8 is the bit 1 << 8, or 256, which the main camera's mask of 1
        // lacks. A Night sprite can therefore be seen only through the stacked camera.
        _stacked.cullingMask = 1 << Night;
        _stacked.baseCamera = _main;
        _volume = nightGo.AddComponent<PostProcessVolume>();
        _volume.tint = new Color(0.5f, 0.5f, 0.5f);
    }

    private static Color32 Upright(float z, Color colour, int layer)
    {
        var sr = new GameObject("Sprite") { layer = layer }.AddComponent<SpriteRenderer>();
        // 4 × 4 pixels of four bytes make 64, all 255: a solid white sprite, so the colour drawn
        // is the renderer's own colour after tints.
        sr.sprite = Sprite.Create(4, 4, Enumerable.Repeat((byte)255, 64).ToArray(), pivot: new Vector2(0.5f, 0));
        sr.transform.position = new Vector3(0, 0, z);
        // The same tilt as the cameras, so the sprite faces them squarely.
        sr.transform.localRotation = MathUtil.Euler(45, 0, 0);
        sr.color = colour;
        return colour;
    }

    /// <summary>
    /// Multiplies before the conversion to bytes and leaves alpha alone. A red of 109 at 0.75 comes
    /// to 81.75, which is why the drawn bytes are compared with a tolerance.
    /// </summary>
    private static Color32 Darkened(Color c, float by) => new Color(c.r * by, c.g * by, c.b * by, c.a);

    private List<Color32> Drawn()
    {
        Host.Frame();
        return _backend.ColourSequence();
    }

    /// <summary>
    /// The brightness is 1 - weight × (1 - 0.5), as the volume's tint is 0.5: a weight of 0.5 gives
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0f, 1f)]
    public void What_the_stacked_camera_sees_is_drawn_in_the_base_cameras_depth_order_through_its_weighted_tint(float weight, float brightness)
    {
        _volume.weight = weight;
        var near = Upright(0, Color.Hex("#F26B5B"), 0);
        var mid = Upright(2, Color.Hex("#6DBE45"), Night);
        var far = Upright(4, Color.Hex("#4FA3E0"), Night);
        var drawn = Drawn();
        // Farthest first: z 4, then 2, then 0, the reverse of the order of creation. The near
        // sprite is on the base camera's layer and keeps its full colour.
        var want = new[] { Darkened(far, brightness), Darkened(mid, brightness), near };
        Assert.Equal(want.Length, drawn.Count);
        for (var i = 0; i < want.Length; i++) Close(want[i], drawn[i]);
    }

    // channels a rounding apart
    private static void Close(Color32 want, Color32 seen)
    {
        // Byte arithmetic widens to int, so the limits for channels 0 and 255 become -1 and 256
        // and do not wrap.
        Assert.InRange(seen.r, want.r - 1, want.r + 1);
        Assert.InRange(seen.g, want.g - 1, want.g + 1);
        Assert.InRange(seen.b, want.b - 1, want.b + 1);
        Assert.Equal(want.a, seen.a);
    }

    [Fact]
    public void A_disabled_stacked_camera_draws_nothing_and_a_stacked_camera_has_no_pass_of_its_own()
    {
        var near = Upright(0, Color.Hex("#F26B5B"), 0);
        Upright(2, Color.Hex("#6DBE45"), Night);
        _stacked.enabled = false;
        Assert.Equal(new[] { near }, Drawn());
        _stacked.enabled = true;
        // The stacked camera is enabled again here, so an empty frame shows that it draws only as
        // part of its base camera's pass.
        _main.enabled = false;
        Assert.Empty(Drawn());
    }

    [Fact]
    public void A_camera_tint_darkens_what_it_draws_and_keeps_alpha()
    {
        // Only red is halved, from 1 to 0.5; green, blue and the sprite's alpha of 0.5 should come
        // through unchanged.
        _main.tint = new Color(0.5f, 1f, 1f);
        Upright(0, new Color(1f, 0.2f, 0.4f, 0.5f), 0);
        var drawn = Drawn();
        Assert.Single(drawn);
        Close(new Color(0.5f, 0.2f, 0.4f, 0.5f), drawn[0]);
    }

    [Fact]
    public void An_additive_sprite_is_drawn_adding_its_light_and_hides_nothing_below_it()
    {
        var under = Upright(2, Color.Hex("#6DBE45"), 0);
        var glow = new GameObject("Glow").AddComponent<SpriteRenderer>();
        glow.sprite = Sprite.Create(4, 4, Enumerable.Repeat((byte)255, 64).ToArray(), pivot: new Vector2(0.5f, 0));
        glow.transform.localRotation = MathUtil.Euler(45, 0, 0);
        glow.color = Color.Hex("#F7B733");
        glow.material = new Material(Shader.Find("Sprites/Additive")!);
        Host.Frame();
        var calls = _backend.Calls;
        // The glow stands at z 0, nearer than the sprite at z 2, so it comes second, in a draw
        // call of its own.
        Assert.Equal(new[] { false, true }, calls.Select(c => c.Additive));
        Assert.Equal(under, calls[0].Vertices[0].Color);
    }

    [Fact]
    public void Keywords_tags_and_layers()
    {
        Shader.EnableKeyword("DARK_NIGHT_ON");
        Assert.True(Shader.IsKeywordEnabled("DARK_NIGHT_ON"));
        Shader.DisableKeyword("DARK_NIGHT_ON");
        Assert.False(Shader.IsKeywordEnabled("DARK_NIGHT_ON"));

        var root = new GameObject("Root") { tag = "Lamp" };
        var child = new GameObject("Child") { tag = "Lamp" };
        child.transform.SetParent(root.transform, false);
        var grandchild = new GameObject("Grandchild");
        grandchild.transform.SetParent(child.transform, false);
        var hidden = new GameObject("Hidden") { tag = "Lamp" };
        hidden.SetActive(false);
        // Hidden has the tag but is inactive, so it is left out, and Grandchild has no tag set.
        Assert.Equal(new[] { root, child }, GameObject.FindGameObjectsWithTag("Lamp"));

        root.SetLayerRecursively(Night);
        Assert.Equal(new[] { Night, Night, Night }, new[] { root.layer, child.layer, grandchild.layer });
    }
}
