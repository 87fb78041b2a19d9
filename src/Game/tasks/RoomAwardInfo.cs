/// <summary>The room rewards, held by the data manager. (First version: the set-up hook.)</summary>
public class RoomAwardInfo
{
    public virtual void Initilize() { }
}
