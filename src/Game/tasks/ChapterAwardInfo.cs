/// <summary>The chapter rewards, held by the data manager. (First version: the set-up hook.)</summary>
public class ChapterAwardInfo : IPlayerStateFacade
{
    public virtual void Initilize() { }
}
