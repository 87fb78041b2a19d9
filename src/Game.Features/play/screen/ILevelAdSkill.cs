/// <summary>
/// What a play screen asks of the advertisement side: after a wrong answer, whether to offer a hint for a watched
/// video (shown at the hint button through <see cref="BasePlay.CheckAdSkill"/>), and, when the offer's badge is
/// tapped, the video that pays the free use. Without it no offer is made.
/// </summary>
public interface ILevelAdSkill
{
    void AnalysisLevelAdSkill(BasePlay play);

    void WatchAdSkill(BasePlay play, BaseHint hint, int skillId);
}
