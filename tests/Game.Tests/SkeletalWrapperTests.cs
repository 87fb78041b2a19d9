/*
 * Exercises SpineAction and the per-animation listeners of a skeleton's AnimationState against
 * small skeletons built in memory. Time moves only when a test calls Host.Frame, at 30 frames a
 * second, so each frame count is chosen against a clip length. The action tests build a tree with
 * Action, play it and collect the names handed to the callback. The listener tests start an
 * animation first and add the listener afterwards, because the listener is filed under the
 * animation playing at that moment.
 */
using Engine.Animation;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The skeletal wrappers: staggered actions over skeletons and per-animation-name callbacks.</summary>
public class SkeletalWrapperTests : GameTest
{
    /// <summary>
    /// The frame counts below rest on these durations: "open" lasts 0.5 s, or 15 frames, and "idle"
    /// 1.0 s, or 30 frames. Changing one means recounting the tests that play it.
    /// </summary>
    private const string Clip = """
        { "name": "prop", "scale": 0.01,
          "images": { "b": { "pixel": 4, "palette": {"g":"#6DBE45"}, "rows": ["gg"] } },
          "slots": [ { "name": "b", "attachment": "b" } ],
          "animations": { "idle": { "duration": 1.0 }, "open": { "duration": 0.5 } } }
        """;

    private static SkeletonAnimation Skeleton(Transform? parent = null, string name = "Prop")
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.skeletonDataAsset = SkeletonDataAsset.CreateFromJson(Clip, "prop");
        return sa;
    }

    /// <summary>
    /// Presets animName to "open", which is what lets tests call the PlayAnim overload that takes
    /// only a callback. The skeletons are parented to the action, so deactivating it takes them out
    /// of the active hierarchy too.
    /// </summary>
    private static SpineAction Action(int skeletons, float deltaTime = 0, float delay = 0, bool autoHide = false)
    {
        var a = new GameObject("Action").AddComponent<SpineAction>();
        a.skeleAnims = Enumerable.Range(0, skeletons).Select(i => Skeleton(a.transform, "S" + i)).ToArray<SkeletonAnimation?>();
        a.deltaTime = deltaTime;
        a.delay = delay;
        a.needAutoHide = autoHide;
        a.animName = "open";
        return a;
    }

    /// <summary>
    /// The expected value is n * delta, plus delay if asked: 3 * 0.2 + 0.5 = 1.1, and 0.6 without
    /// the delay. The 0.5 s length of the clip plays no part.
    /// </summary>
    [Theory]
    [InlineData(3, 0.2f, 0.5f, true, 1.1f)]
    [InlineData(3, 0.2f, 0.5f, false, 0.6f)]
    [InlineData(0, 0.2f, 0.5f, true, 0.5f)]   // an empty array still counts the delay
    public void The_duration_is_the_stagger_of_the_skeletons_plus_the_delay_when_asked(int n, float delta, float delay, bool withDelay, float expected)
    {
        Assert.Equal(expected, Action(n, delta, delay).GetDuration(withDelay), 4);
    }

    [Fact]
    public void Without_a_skeleton_array_the_duration_is_0_even_with_a_delay()
    {
        var a = Action(0, 0.2f, 0.5f);
        // A null array differs from an empty one: the empty array above yields its 0.5 delay, null
        // yields 0.
        a.skeleAnims = null!;
        Assert.Equal(0f, a.GetDuration(true));
    }

    [Fact]
    public void An_inactive_action_never_calls_back()
    {
        var a = Action(2);
        a.gameObject.SetActive(false);
        var told = new List<string>();
        a.PlayAnim("open", told.Add);
        // 40 frames are 1.33 s, well past the 0.5 s clip, so an empty list means the callback is
        // dropped and not just late.
        Host.Frame(40);
        Assert.Empty(told);
    }

    [Fact]
    public void An_action_with_neither_children_nor_skeletons_tells_its_name_at_once()
    {
        var a = Action(0);
        var told = new List<string>();
        a.PlayAnim("open", told.Add);
        // No frame has run, so the callback must come from inside PlayAnim itself.
        Assert.Equal(new[] { "open" }, told);
    }

    [Fact]
    public void Staggered_skeletons_show_on_their_turn_and_the_callback_is_told_when_all_have_ended()
    {
        var a = Action(2, deltaTime: 0.2f, autoHide: true);
        var told = new List<string>();
        a.PlayAnim(told.Add);
        Assert.True(a.skeleAnims[0]!.gameObject.activeSelf);
        Assert.False(a.skeleAnims[1]!.gameObject.activeSelf);
        Host.Frame(7);   // 0.23 s
        Assert.True(a.skeleAnims[1]!.gameObject.activeSelf);
        Host.Frame(8);   // 0.5 s: the first has ended
        // Only the ended skeleton is counted here. The second started about 0.2 s later and ends
        // near 0.7 s, so the callback has to wait for it.
        Assert.Equal(1, a.CountOfSpine);
        Assert.Empty(told);
        Host.Frame(7);   // 0.73 s: the second too
        Assert.Equal(new[] { "open" }, told);
        Assert.Equal(2, a.TotalCountOfSpine);
    }

    [Fact]
    public void A_group_plays_its_active_children_and_reports_once_they_all_end()
    {
        var group = new GameObject("Group").AddComponent<SpineAction>();
        var kids = new[] { Action(1), Action(1), Action(1) };
        // Deactivated before the group plays, so the total is 2 of 3. An inactive action never
        // calls back, and counting it would leave the group waiting forever.
        kids[1].gameObject.SetActive(false);
        group.spineActions = kids;
        group.animName = "open";
        var told = new List<string>();
        group.PlayAnim(told.Add);
        Assert.Equal(2, group.TotalCountOfSpine);
        Host.Frame(16);
        Assert.Equal(new[] { "open" }, told);
    }

    // ------------------------------------------------------------------ completion listeners

    [Fact]
    public void A_listener_added_twice_is_called_once_per_completion_and_keeps_being_called()
    {
        var sa = Skeleton();
        sa.AnimationState!.SetAnimation(0, "open", true);
        var calls = 0;
        // Held in a variable so that both additions pass the same delegate; two separate lambdas
        // would not compare equal.
        SkeletonAnimationCallback cb = (_, _) => calls++;
        sa.AnimationState.AddAnimationCompletedListener(sa, cb);
        sa.AnimationState.AddAnimationCompletedListener(sa, cb);
        // The looping clip completes every 15 frames, so each block of 15 adds exactly one call.
        Host.Frame(15);
        Assert.Equal(1, calls);
        Host.Frame(15);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_listener_registered_under_one_animation_is_not_called_when_another_completes()
    {
        var sa = Skeleton();
        sa.AnimationState!.SetAnimation(0, "open", false);
        var names = new List<string>();
        sa.AnimationState.AddAnimationCompletedListener(sa, (s, e) => names.Add(e.Animation.Name));
        sa.AnimationState.SetAnimation(0, "idle", false);
        // 31 frames carry "idle" past its 1.0 s end, so a completion does occur and must be
        // filtered out by name.
        Host.Frame(31);
        Assert.Empty(names);
        // The listener is not added again: its registration under "open" outlives the switch to
        // "idle".
        sa.AnimationState.SetAnimation(0, "open", false);
        Host.Frame(16);
        Assert.Equal(new[] { "open" }, names);
    }

    [Fact]
    public void After_the_last_callback_of_a_name_is_removed_its_completion_calls_nothing()
    {
        var sa = Skeleton();
        sa.AnimationState!.SetAnimation(0, "open", true);
        var calls = 0;
        SkeletonAnimationCallback cb = (_, _) => calls++;
        sa.AnimationState.AddAnimationCompletedListener(sa, cb);
        sa.RemoveAnimationCompletedListener(cb);
        Host.Frame(31);
        Assert.Equal(0, calls);
        // The name keeps its entry after its last callback is gone, so code handling a completion
        // must cope with a key that has nothing to call.
        Assert.True(sa.GetComponent<SkeletonAnimationEventListener>()!.m_animationCompletedCallbackDict.ContainsKey("open"));
    }

    [Fact]
    public void End_listeners_hear_the_end_of_their_animation_only()
    {
        var sa = Skeleton();
        sa.AnimationState!.SetAnimation(0, "open", true);
        var ended = new List<string>();
        sa.AnimationState.AddAnimationEndListener(sa, (_, e) => ended.Add(e.Animation.Name));
        // This ends "open", which is heard; the next line ends "idle", which is not. No frame
        // runs, so the end is raised within SetAnimation.
        sa.AnimationState.SetAnimation(0, "idle", true);
        sa.AnimationState.SetAnimation(0, "open", true);
        Assert.Equal(new[] { "open" }, ended);
    }
}
