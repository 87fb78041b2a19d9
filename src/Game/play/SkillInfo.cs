/// <summary>The hint stock and hint prices of the word game, held by the data manager.</summary>
public class SkillInfo : IPlayerStateFacade
{
    public virtual void Initilize() { }
}
