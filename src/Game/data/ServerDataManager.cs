/// <summary>The hub of what the game server tells the client while it runs.</summary>
public class ServerDataManager : D_MonoSingleton<ServerDataManager>
{
    private HeartBeatInfo? _heartBeatInfo;
    private ActivityInfo? _activityInfo;

    /// <summary>The one heartbeat record, made on first read.</summary>
    public HeartBeatInfo heartBeatInfo => _heartBeatInfo ??= new HeartBeatInfo();

    /// <summary>The server's activity list, made on first use.</summary>
    public ActivityInfo activityInfo => _activityInfo ??= new ActivityInfo();
}
