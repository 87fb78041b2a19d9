using System.Numerics;
using Engine.Runtime;

/// <summary>The play screen's rewarded-video hint offer: a free use of a hint button for a watched video.</summary>
public partial class BasePlay
{
    public const int MultiHintSkill = 101, NormalHintSkill = 102, DirectedHintSkill = 103;

    /// <summary>No offer while no rewarded video is ready.</summary>
    public partial void AnalysisLevelAdSkill()
    {
        if (!AdManager.Instance.IsRewardLoaded()) return;
    }

    /// <summary>
    /// For the multi (101), normal (102) or directed (103) hint: the offer is attached to that button when the screen
    /// next initialises, and the button's world position is returned; any other id gives the zero vector.
    /// </summary>
    public Vector3 CheckAdSkill(int skillId)
    {
        BaseHint? hint = skillId switch
        {
            MultiHintSkill => skillController?.multiHint,
            NormalHintSkill => skillController?.normalHint,
            DirectedHintSkill => skillController?.assignHint,
            _ => null,
        };
        if (hint == null) return Vector3.Zero;
        adSkillCallback = null;
        void Once()
        {
            adSkillCallback -= Once;
            SetAdSkillHandle(hint);
        }
        adSkillCallback += Once;
        return hint.transform.position;
    }

    /// <summary>Shows the offer's tip on the hint button; the price stays hidden while the free use is offered.</summary>
    public void SetAdSkillHandle(BaseHint hint)
    {
        if (AdTip == null || hint.gameObject.IsDestroyed) return;
        AdTip.transform.SetParent(hint.transform, false);
        AdTip.SetActive(true);
        hint.SetCoinGo(false);
    }
}
