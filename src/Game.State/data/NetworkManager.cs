using Engine.Platform;
using Engine.Runtime;

/// <summary>How the device reaches the network, as the reachability monitor last read it.</summary>
public enum NetworkStatus
{
    OFFLINE = 0,
    WIFI = 1,
    CARRIER_NETWORK = 2,
}

/// <summary>A small reachability monitor: reads the platform's reachability once a second.</summary>
public class NetworkManager : D_MonoSingleton<NetworkManager>
{
    public NetworkStatus networkStatus = NetworkStatus.WIFI;
    public float networkTimer;
    public float heartBeatTimer;

    /// <summary>False only when the last reading was offline.</summary>
    public bool HasNetwork() => networkStatus != NetworkStatus.OFFLINE;

    /// <summary>Reads the reachability now.</summary>
    public void CheckNetwork()
    {
        networkStatus = DeviceInfoProvider.internetReachability switch
        {
            NetworkReachability.NotReachable => NetworkStatus.OFFLINE,
            NetworkReachability.ReachableViaCarrierDataNetwork => NetworkStatus.CARRIER_NETWORK,
            _ => NetworkStatus.WIFI,
        };
    }

    /// <summary>Does nothing: the server data hub sends the heartbeat.</summary>
    public void HeartBeat() { }

    protected override void Update()
    {
        networkTimer += Time.deltaTime;
        if (networkTimer > 1f)
        {
            networkTimer = 0;
            CheckNetwork();
        }
        heartBeatTimer += Time.deltaTime;
        if (heartBeatTimer > 30f) heartBeatTimer = 0;
    }
}
