/// <summary>The room rewards, held by the data manager. (First version: the set-up hook.)</summary>
public class RoomAwardInfo : IPlayerStateFacade
{
    public virtual void Initilize() { }
}
