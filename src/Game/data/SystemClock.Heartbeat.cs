/// <summary>The clock's server time as the heartbeat of the server-data hub last brought it.</summary>
public partial class SystemClock
{
    private static partial int HeartbeatServerTime() => ServerDataManager.Instance.heartBeatInfo.serverTime;

    private static partial void SetHeartbeatServerTime(int time) => ServerDataManager.Instance.heartBeatInfo.serverTime = time;
}
