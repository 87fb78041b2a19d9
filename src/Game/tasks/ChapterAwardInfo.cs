/// <summary>The chapter rewards, held by the data manager. It has the set-up hook only.</summary>
public class ChapterAwardInfo : IPlayerStateFacade
{
    public virtual void Initilize() { }
}
