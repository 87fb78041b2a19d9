/// <summary>The daily challenge's player state, held by the data manager. It has the set-up hook only.</summary>
public class DailyChallengeInfo : IPlayerStateFacade
{
    public virtual void Initilize() { }
}
