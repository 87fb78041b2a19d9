using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>A camera seeing the world at a slant draws farther things first, then by the sort key.</summary>
public class CameraDepthOrderTests : EngineTest
{
    private readonly RecordingBackend _backend = new();

    public CameraDepthOrderTests() => Graphics.Backend = _backend;

    private Camera PitchedCamera(TransparencySortMode mode)
    {
        var go = new GameObject("MapCamera");
        go.transform.localRotation = MathUtil.Euler(45, 0, 0);
        go.transform.localPosition = -Vector3.Transform(Vector3.UnitZ, go.transform.localRotation) * 50;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.transparencySortMode = mode;
        return cam;
    }

    /// <summary>An upright sprite standing at z on the ground, facing the camera, in a colour of its own.</summary>
    private SpriteRenderer Upright(string name, float z, Color colour, int order = 0)
    {
        var sr = new GameObject(name).AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(4, 4, Enumerable.Repeat((byte)255, 64).ToArray(), pivot: new Vector2(0.5f, 0));
        sr.transform.position = new Vector3(0, 0, z);
        sr.transform.localRotation = MathUtil.Euler(45, 0, 0);
        sr.color = colour;
        sr.sortingOrder = order;
        return sr;
    }

    private List<Color32> Drawn()
    {
        Host.Frame();
        return _backend.ColourSequence();
    }

    public static TheoryData<TransparencySortMode, int[], string> Orders => new()
    {
        // near (z 0) has the highest order: the sort key alone draws it last anyway
        { TransparencySortMode.Orthographic, new[] { 2, 1, 0 }, "far mid near" },
        // near has the lowest order: only the depth order still draws it over the others
        { TransparencySortMode.Orthographic, new[] { 0, 1, 2 }, "far mid near" },
        { TransparencySortMode.Default, new[] { 0, 1, 2 }, "near mid far" },
        // at one distance the sort key decides
        { TransparencySortMode.Orthographic, new[] { 5, 3, 4 }, "far mid near" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Upright_sprites_under_a_pitched_camera_draw_from_far_to_near_then_by_order(TransparencySortMode mode, int[] orderNearMidFar, string expected)
    {
        PitchedCamera(mode);
        var colours = new Dictionary<string, Color> { ["near"] = Color.Hex("#F26B5B"), ["mid"] = Color.Hex("#6DBE45"), ["far"] = Color.Hex("#4FA3E0") };
        Upright("near", 0, colours["near"], orderNearMidFar[0]);
        Upright("mid", 2, colours["mid"], orderNearMidFar[1]);
        Upright("far", 4, colours["far"], orderNearMidFar[2]);

        var names = Drawn().Select(c => colours.First(kv => ((Color32)kv.Value).Equals(c)).Key);

        Assert.Equal(expected, string.Join(" ", names));
    }

    [Fact]
    public void Sprites_at_the_same_distance_keep_the_sort_key_order()
    {
        PitchedCamera(TransparencySortMode.Orthographic);
        var a = Color.Hex("#F26B5B");
        var b = Color.Hex("#6DBE45");
        Upright("b", 1, b, 2);
        Upright("a", 1, a, 1);
        Assert.Equal(new[] { (Color32)a, (Color32)b }, Drawn());
    }

    [Theory]
    [InlineData(5f, 0, 3f, 1, -1)]
    [InlineData(3f, 0, 5f, 1, 1)]
    [InlineData(3f, 1, 3.00001f, 0, 1)]
    [InlineData(3f, 0, 3f, 1, -1)]
    public void Farther_compares_first_and_a_tie_falls_back_to_the_rank(float depthA, int rankA, float depthB, int rankB, int sign)
        => Assert.Equal(sign, Math.Sign(CameraDepthOrder.Compare(depthA, rankA, depthB, rankB)));
}
