/*
 * Routes the completion and end events of an animation state to callbacks grouped by animation
 * name. The extension methods find or create the listener on the skeleton's object; the listener
 * then hooks its handler to the state and files the callback under the name playing on track 0.
 * When an event arrives, the handler looks up the name of the entry that raised it, whatever its
 * track, and calls that name's list. Completion and end use separate tables but share the add,
 * remove and call helpers.
 */
using Engine.Animation;
using Engine.Runtime;

/// <summary>A callback of a skeleton's animation event, given the skeleton and the track entry.</summary>
public delegate void SkeletonAnimationCallback(SkeletonAnimation animation, TrackEntry entry);

/// <summary>
/// Per-animation-name callbacks for the completion and end events of the skeleton on the same object. A callback is
/// registered under the animation on track 0 when it is added, is held once, and stays until removed: every later
/// completion (or end) of an animation of that name calls it again.
/// </summary>
public class SkeletonAnimationEventListener : MonoBehaviour
{
    [NotCopied] public SkeletonAnimation? m_animationComponent;
    [NotCopied] public Dictionary<string, List<SkeletonAnimationCallback>> m_animationCompletedCallbackDict = new();
    [NotCopied] public Dictionary<string, List<SkeletonAnimationCallback>> m_animationEndCallbackDict = new();

    protected override void Awake() => m_animationComponent ??= GetComponent<SkeletonAnimation>();

    protected override void Start() => m_animationComponent ??= GetComponent<SkeletonAnimation>();

    /// <summary>
    /// Null when there is no state or track 0 is empty; Add and Remove then leave the tables alone.
    /// </summary>
    private static string? CurrentName(AnimationState? state) => state?.GetCurrent(0)?.Animation.Name;

    public void AddCompletedListener(AnimationState? animationState, SkeletonAnimationCallback animationCompletedListener)
    {
        if (animationState == null) return;
        // Unsubscribing first keeps one subscription per state however many callbacks are added; a
        // second one would run the whole list twice per completion. Removing a handler that is not
        // there does nothing.
        animationState.Complete -= AnimationState_Complete;
        animationState.Complete += AnimationState_Complete;
        Add(m_animationCompletedCallbackDict, CurrentName(animationState), animationCompletedListener);
    }

    /// <summary>
    /// The key is the animation on track 0 at the time of this call, so remove a callback while the
    /// animation it was added under is still current.
    /// </summary>
    public void RemoveCompleteListener(AnimationState? animationState, SkeletonAnimationCallback action)
        => Remove(m_animationCompletedCallbackDict, CurrentName(animationState), action);

    public void AddEndListener(AnimationState? animationState, SkeletonAnimationCallback animationEndListener)
    {
        if (animationState == null) return;
        animationState.End -= AnimationState_End;
        animationState.End += AnimationState_End;
        Add(m_animationEndCallbackDict, CurrentName(animationState), animationEndListener);
    }

    public void RemoveEndListener(AnimationState? animationState, SkeletonAnimationCallback animationEndListener)
        => Remove(m_animationEndCallbackDict, CurrentName(animationState), animationEndListener);

    public void AnimationState_Complete(TrackEntry trackEntry) => Call(m_animationCompletedCallbackDict, trackEntry);

    public void AnimationState_End(TrackEntry trackEntry) => Call(m_animationEndCallbackDict, trackEntry);

    private static void Add(Dictionary<string, List<SkeletonAnimationCallback>> dict, string? key, SkeletonAnimationCallback cb)
    {
        if (key == null) return;
        if (!dict.TryGetValue(key, out var list)) dict[key] = list = new List<SkeletonAnimationCallback>();
        // Adding a callback again moves it to the end instead of doubling it: with [a, b], adding
        // a gives [b, a].
        list.Remove(cb);
        list.Add(cb);
    }

    private static void Remove(Dictionary<string, List<SkeletonAnimationCallback>> dict, string? key, SkeletonAnimationCallback cb)
    {
        if (key != null && dict.TryGetValue(key, out var list)) list.Remove(cb);
    }

    private void Call(Dictionary<string, List<SkeletonAnimationCallback>> dict, TrackEntry entry)
    {
        if (!dict.TryGetValue(entry.Animation.Name, out var list) || list.Count == 0) return;
        var anim = m_animationComponent ??= GetComponent<SkeletonAnimation>();
        if (anim == null) return;
        // The loop runs over a copy, so a callback may add or remove listeners, itself included;
        // such changes take effect from the next event.
        foreach (var cb in list.ToArray()) cb(anim, entry);
    }

    protected override void OnDestroy()
    {
        // With the tables empty, an event that still arrives finds no list, and Call returns
        // before it looks for the component.
        m_animationCompletedCallbackDict.Clear();
        m_animationEndCallbackDict.Clear();
    }
}

/// <summary>Registers animation callbacks through the listener of the skeleton's object, adding one when there is none.</summary>
public static class SkeletonAnimationExtension
{
    private static SkeletonAnimationEventListener ListenerOf(SkeletonAnimation c)
    {
        // Removal comes through here too, so it also creates a listener on an object that has
        // none.
        var l = c.GetComponent<SkeletonAnimationEventListener>() ?? c.gameObject.AddComponent<SkeletonAnimationEventListener>();
        l.m_animationComponent ??= c;
        return l;
    }

    /// <summary>
    /// The name and the subscription come from the state, while the callbacks receive the
    /// listener's skeleton, so pass a state that belongs to this component.
    /// </summary>
    public static void AddAnimationCompletedListener(this AnimationState? animationState, SkeletonAnimation animationComponent, SkeletonAnimationCallback callback)
        => ListenerOf(animationComponent).AddCompletedListener(animationState, callback);

    public static void RemoveAnimationCompletedListener(this SkeletonAnimation animationComponent, SkeletonAnimationCallback callback)
        => ListenerOf(animationComponent).RemoveCompleteListener(animationComponent.AnimationState, callback);

    public static void AddAnimationEndListener(this AnimationState? animationState, SkeletonAnimation animationComponent, SkeletonAnimationCallback callback)
        => ListenerOf(animationComponent).AddEndListener(animationState, callback);

    public static void RemoveAnimationEndListener(this SkeletonAnimation animationComponent, SkeletonAnimationCallback callback)
        => ListenerOf(animationComponent).RemoveEndListener(animationComponent.AnimationState, callback);
}
