/// <summary>The hub of what the game server tells the client while it runs.</summary>
public class ServerDataManager : D_MonoSingleton<ServerDataManager>
{
    private HeartBeatInfo? _heartBeatInfo;

    /// <summary>The one heartbeat record, made on first read.</summary>
    public HeartBeatInfo heartBeatInfo => _heartBeatInfo ??= new HeartBeatInfo();
}
