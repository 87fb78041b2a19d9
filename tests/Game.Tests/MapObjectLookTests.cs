/*
 * Checks how a MapViewObject swaps its looks and drives the skeletons inside them. SetSkin loads a
 * look the first time its number is asked for, keeps the previous one hidden in hidedSkinsDict and
 * takes it from there later; Destroy gives all of them back. The loader's log shows which calls
 * really loaded something. The second half puts a skeleton into a look through WithSkeleton, plays
 * animations with PlayAnim and moves time on with Host.Frame.
 */
using Engine.Animation;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>How a map object loads, keeps and shows the looks of its stages and styles, and plays their animations.</summary>
public class MapObjectLookTests : MapObjectTest
{
    /// <summary>
    /// Compares the whole log entry, so asynchronous loads, which are logged with another prefix,
    /// are not counted.
    /// </summary>
    private int Loads(string path) => Loader.Log.Count(l => l == "load " + path);

    [Fact]
    public void Each_look_loads_once_and_is_kept_hidden_while_another_shows()
    {
        var o = O("Fence");
        var first = o.curSkin!;
        o.SetSkin(1);
        o.SetSkin(2);
        o.SetSkin(0);
        o.SetSkin(1);
        Assert.Equal(1, Loads("Maps/Room1/Fence_0"));
        Assert.Equal(1, Loads("Maps/Room1/Fence_1"));
        Assert.Same(first, o.hidedSkinsDict[0]);
        // Look 0 was already shown at the start, and the calls end on 1, so 0 and 2 are the hidden
        // ones. The keys are sorted because a dictionary promises no order.
        Assert.Equal(new[] { 0, 2 }, o.hidedSkinsDict.Keys.OrderBy(k => k));
        Assert.All(o.hidedSkinsDict.Values, l => Assert.False(l.activeSelf));
        Assert.True(o.curSkin!.activeSelf);
    }

    [Theory]
    [InlineData(1)]   // a look that loads
    [InlineData(9)]   // a look with no asset
    public void Setting_the_number_already_shown_does_nothing_also_after_a_failed_load(int index)
    {
        var o = O("Fence");
        o.SetSkin(index);
        var log = Loader.Log.Count;
        var shown = o.curSkin;
        o.SetSkin(index);
        // With number 9 curSkin is null but curIndex is still 9, so the repeated call stops at the
        // number and does not ask the loader again.
        Assert.Equal(log, Loader.Log.Count);
        Assert.Same(shown, o.curSkin);
        Assert.Equal(index, o.curIndex);
    }

    [Fact]
    public void A_look_that_does_not_load_switches_the_shared_colliders_off()
    {
        var o = O("Fence");
        var shared = new GameObject("Collider");
        // The null entry checks that an empty slot in the array is skipped.
        o.CommonColliders = new GameObject?[] { null, shared };
        o.SetSkin(9);
        Assert.Null(o.curSkin);
        Assert.False(shared.activeSelf);
        o.SetSkin(1);
        Assert.True(shared.activeSelf);
    }

    [Fact]
    public void Destroy_gives_every_look_back_and_a_later_number_loads_again()
    {
        var o = O("Fence");
        o.SetSkin(1);
        o.Destroy();
        Assert.Contains("recycle Fence_0", Loader.Log);
        Assert.Contains("recycle Fence_1", Loader.Log);
        Assert.Empty(o.hidedSkinsDict);
        // The number has to go back to NoIndex: if it stayed at 1, the next SetSkin(1) would count
        // as already shown and load nothing.
        Assert.Equal(MapViewObject.NoIndex, o.curIndex);
        o.SetSkin(1);
        Assert.Equal(2, Loads("Maps/Room1/Fence_1"));
    }

    // ------------------------------------------------------------------ skeletons of a look

    private const string Clip = """
        { "name": "lamp", "scale": 0.01,
          "images": { "b": { "pixel": 4, "palette": {"g":"#6DBE45"}, "rows": ["gg"] } },
          "slots": [ { "name": "b", "attachment": "b" } ],
          "animations": { "idle": { "duration": 1.0 }, "open": { "duration": 0.5 }, "appear": { "duration": 0.2 } } }
        """;

    /// <summary>
    /// The skeleton sits on a child of the look, so the map object has to search below the look's
    /// root to find it.
    /// </summary>
    private static SkeletonAnimation Skeleton(GameObject look, string name = "Lamp")
    {
        var go = new GameObject(name);
        go.transform.SetParent(look.transform, false);
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.skeletonDataAsset = SkeletonDataAsset.CreateFromJson(Clip, "lamp");
        return sa;
    }

    /// <summary>
    /// The look is registered with the loader under number 3 before SetSkin asks for it, and
    /// HasIdleAnim is set before the look is shown.
    /// </summary>
    private MapViewObject WithSkeleton(bool idle, out SkeletonAnimation sa)
    {
        var look = new GameObject("Fence_3");
        var s = Skeleton(look);
        Loader.Assets["Maps/Room1/Fence_3"] = () => look;
        var o = O("Fence");
        o.HasIdleAnim = idle;
        o.SetSkin(3);
        sa = s;
        return o;
    }

    [Fact]
    public void A_look_with_idle_plays_the_animation_once_then_loops_idle_again()
    {
        var o = WithSkeleton(idle: true, out var sa);
        Assert.Equal(0.5f, o.PlayAnim("open"), 4);
        Assert.Equal("open", sa.AnimationName);
        // This has to carry time past the 0.5 s of "open", or the one-shot animation would still
        // be the current one.
        Host.Frame(16);
        Assert.Equal("idle", sa.AnimationName);
        Assert.True(sa.AnimationState!.GetCurrent(0)!.Loop);
        Assert.True(sa.enabled);
    }

    [Fact]
    public void A_look_without_idle_stops_its_skeleton_at_the_end_of_a_one_shot_animation()
    {
        var o = WithSkeleton(idle: false, out var sa);
        Assert.Equal(0.2f, o.PlayAnim("appear"), 4);
        Assert.True(sa.enabled);
        // Goes past the 0.2 s of "appear"; with no idle to return to, the skeleton is disabled.
        Host.Frame(7);
        Assert.False(sa.enabled);
    }

    [Fact]
    public void An_animation_name_the_skeleton_lacks_gives_length_0_and_switches_the_skeleton_off_a_second_later()
    {
        var o = WithSkeleton(idle: false, out var sa);
        // The caller gets 0, meaning nothing to wait for, although the skeleton stays enabled for
        // about a second more.
        Assert.Equal(0f, o.PlayAnim("missing"));
        Host.Frame(20);
        // The two checks stand on either side of the one-second mark: still on after 20, off after
        // 35.
        Assert.True(sa.enabled);
        Host.Frame(15);
        Assert.False(sa.enabled);
    }

    [Fact]
    public void Hiding_a_look_disables_its_skeletons_and_showing_it_again_enables_them()
    {
        var o = WithSkeleton(idle: true, out var sa);
        o.SetSkin(0);
        Assert.False(sa.enabled);
        o.SetSkin(3);
        Assert.True(sa.enabled);
        // The look came back from the kept copy, so it is the same skeleton that is enabled again.
        Assert.Equal(1, Loads("Maps/Room1/Fence_3"));
    }

    [Fact]
    public void A_negative_strength_plays_swop_on_a_press_and_returns_its_length()
    {
        var look = new GameObject("Rug_0");
        var s = Skeleton(look);
        // Renaming "open" to "swop" keeps its duration, which is where the expected 0.5 s comes
        // from.
        s.skeletonDataAsset = SkeletonDataAsset.CreateFromJson(Clip.Replace("\"open\"", "\"swop\""), "rug");
        Loader.Assets["Maps/Room1/Rug_0"] = () => look;
        var o = O("Rug");
        o.SetSkin(0);
        Assert.Equal(0.5f, o.PlayAnimShake(), 4);
        Assert.Equal("swop", s.AnimationName);
    }
}
