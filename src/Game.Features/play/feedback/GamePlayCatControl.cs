using Engine.Animation;
using Engine.Runtime;

/// <summary>
/// The cat beside the letter wheel, a sprite-clip skeleton that reacts to every answer: "wrong" after a wrong answer,
/// "right" for a single right answer, "combo" while a combo runs (a running "combo" is not started again), then back
/// to its looping "idle01".
/// </summary>
public class GamePlayCatControl : MonoBehaviour
{
    public const string Wrong = "wrong", Right = "right", Combo = "combo", Idle = "idle01";

    public SkeletonGraphic? m_CatSpine;
    [NotCopied] public TrackEntry? m_CurrentTrack;
    [NotCopied] private AnimationState? _listened;

    protected override void Start()
    {
        m_CatSpine = GetComponent<SkeletonGraphic>();
        if (m_CatSpine == null || m_CatSpine.AnimationState == null)
        {
            DebugUtil.LogError("find not cat spine");
            m_CatSpine = null;
            return;
        }
        _listened = m_CatSpine.AnimationState;
        _listened.Complete += OnComplete;
    }

    protected override void OnDestroy()
    {
        if (_listened != null) _listened.Complete -= OnComplete;
        _listened = null;
    }

    /// <summary>The clip for an answer that left the combo count at <paramref name="combo"/>.</summary>
    public static string ClipFor(int combo) => combo == 0 ? Wrong : combo >= 2 ? Combo : Right;

    /// <summary>The cat reacts to an answer that left the combo count at <paramref name="comboTimes"/> (0 after a wrong answer).</summary>
    public virtual void CommitAnswer(int comboTimes)
    {
        var state = m_CatSpine?.AnimationState;
        if (state == null || m_CatSpine!.gameObject.IsDestroyed) return;
        var clip = ClipFor(comboTimes);
        if (clip == Combo && state.GetCurrent(0)?.Animation.Name == Combo) return;
        m_CatSpine.Skeleton?.SetToSetupPose();
        m_CurrentTrack = state.SetAnimation(0, clip, false);
    }

    private void OnComplete(TrackEntry entry)
    {
        var name = entry.Animation.Name;
        if (name is not (Right or Wrong or Combo) || m_CatSpine?.AnimationState == null) return;
        m_CatSpine.Skeleton?.SetToSetupPose();
        m_CurrentTrack = m_CatSpine.AnimationState.SetAnimation(0, Idle, true);
    }
}
