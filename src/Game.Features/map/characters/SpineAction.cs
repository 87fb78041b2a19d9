using System.Collections;
using Engine.Animation;
using Engine.Runtime;

/// <summary>
/// Plays one named animation on a set of skeletons, or on a set of child actions, starting them one after another
/// <see cref="deltaTime"/> apart after <see cref="delay"/>; with <see cref="needAutoHide"/> every skeleton hides before
/// the play and shows when its turn comes. The finish callback is told the animation name once every member started
/// so far has ended.
/// </summary>
public class SpineAction : MonoBehaviour
{
    public float delay;
    public float deltaTime;
    public string animName = "";
    [NotCopied] public Action<string>? CallBackWhenFinish;
    public SpineAction?[] spineActions = Array.Empty<SpineAction?>();
    public SkeletonAnimation?[] skeleAnims = Array.Empty<SkeletonAnimation?>();
    public bool needAutoHide;

    /// <summary>Members started in the current play, and members that have reported their end.</summary>
    [NotCopied] public int TotalCountOfSpine;
    [NotCopied] public int CountOfSpine;

    public void PlayAnim() => PlayAnim((Action<string>?)null);

    public void PlayAnim(Action<string>? _CallBackWhenFinish)
    {
        if (!gameObject.activeInHierarchy) return;
        CallBackWhenFinish = _CallBackWhenFinish;
        if (spineActions is { Length: > 0 })
        {
            StartCoroutine(IPlayActions());
            return;
        }
        if (skeleAnims is { Length: > 0 })
        {
            if (needAutoHide)
                foreach (var s in skeleAnims)
                    if (s != null) s.gameObject.SetActive(false);
            StartCoroutine(IPlayAnim(animName));
            return;
        }
        CallBackWhenFinish?.Invoke(animName);
    }

    public void PlayAnim(string animationName, Action<string>? CallbackWhenFinish)
    {
        animName = animationName ?? "";
        PlayAnim(CallbackWhenFinish);
    }

    /// <summary>The length of the stagger: <see cref="deltaTime"/> per skeleton, plus <see cref="delay"/> when asked; 0 without skeletons.</summary>
    public float GetDuration(bool calculateDelay)
    {
        if (skeleAnims == null) return 0f;
        return deltaTime * skeleAnims.Length + (calculateDelay ? delay : 0f);
    }

    private IEnumerator IPlayActions()
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        TotalCountOfSpine = 0;
        CountOfSpine = 0;
        foreach (var child in spineActions)
        {
            if (child == null || !child.gameObject.activeInHierarchy) continue;
            TotalCountOfSpine++;
            child.animName = animName;
            child.PlayAnim(OnSpineActionEnd);
            if (deltaTime > 0) yield return new WaitForSeconds(deltaTime);
        }
    }

    private IEnumerator IPlayAnim(string name)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        TotalCountOfSpine = 0;
        CountOfSpine = 0;
        foreach (var s in skeleAnims)
        {
            if (s == null || s.IsDestroyed) continue;
            TotalCountOfSpine++;
            s.enabled = true;
            s.loop = false;
            s.AnimationName = null;
            if (s.AnimationName != name && !string.IsNullOrEmpty(name)) s.Initialize(true);
            s.AnimationName = name;
            s.Update(Time.deltaTime);
            var entry = s.AnimationState?.GetCurrent(0);
            if (entry != null)
            {
                TrackEntryDelegate? once = null;
                once = e =>
                {
                    entry.Complete -= once;
                    OnSpineAnimEnd(e);
                };
                entry.Complete += once;
            }
            if (needAutoHide) s.gameObject.SetActive(true);
            if (deltaTime > 0) yield return new WaitForSeconds(deltaTime);
        }
    }

    private void OnSpineActionEnd(string actionName)
    {
        CountOfSpine++;
        if (CountOfSpine >= TotalCountOfSpine) CallBackWhenFinish?.Invoke(actionName);
    }

    private void OnSpineAnimEnd(TrackEntry entry)
    {
        CountOfSpine++;
        if (CountOfSpine >= TotalCountOfSpine) CallBackWhenFinish?.Invoke(entry.Animation.Name);
    }
}
