/// <summary>The play screen's rewarded-video hint offer after a wrong answer: no offer while no rewarded video is ready.</summary>
public sealed class LevelAdSkillOffer : ILevelAdSkill
{
    public void AnalysisLevelAdSkill(BasePlay play)
    {
        if (!AdManager.Instance.IsRewardLoaded()) return;
    }
}
