/// <summary>The daily challenge's player state, held by the data manager. (First version: the set-up hook.)</summary>
public class DailyChallengeInfo : IPlayerStateFacade
{
    public virtual void Initilize() { }
}
