/// <summary>The room rewards, held by the data manager. It has the set-up hook only.</summary>
public class RoomAwardInfo : IPlayerStateFacade
{
    public virtual void Initilize() { }
}
