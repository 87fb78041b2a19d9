/// <summary>The clock's heartbeat time: the server time the server-data hub's heartbeat last brought.</summary>
public sealed class ServerHeartbeatTime : IHeartbeatTime
{
    public int ServerTime
    {
        get => ServerDataManager.Instance.heartBeatInfo.serverTime;
        set => ServerDataManager.Instance.heartBeatInfo.serverTime = value;
    }
}
