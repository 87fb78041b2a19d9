using Engine.Runtime;
using EventUtil;

/// <summary>
/// The hub of what the game server tells the client while it runs: the heartbeat (every 60 s of real time), the server
/// activity list (polled more often near the server's midnight), the sign-in and mail clients, and the flower upload
/// of a running flower ranking. The activity list, sign-in and mail clients live with the activities (kept here as
/// <see cref="Client{T}"/>), the flower upload with the ranking; the hub runs the heartbeat and tells the activity list
/// (<see cref="ActivityList"/>) when to ask.
/// </summary>
public class ServerDataManager : D_MonoSingleton<ServerDataManager>
{
    /// <summary>The server activity type of the flower ranking.</summary>
    public const int RankingActivityType = 1;

    private static bool _inited;
    private static bool _listening;

    static ServerDataManager()
    {
        ResetRegistry.Register("ServerDataManager", () =>
        {
            _inited = false;
            _listening = false;
        }, 0);
    }

    private HeartBeatInfo? _heartBeatInfo;

    private readonly Dictionary<Type, object> _clients = new();

    /// <summary>The heartbeat period, seconds of real time.</summary>
    public float m_UpdateInterval = 60;

    /// <summary>Real time since start of the last periodic heartbeat.</summary>
    public float m_LastUpdateTime;

    public int dayOfMs = 86400;

    /// <summary>Start and end of the quiet part of the server's day, seconds into the UTC day.</summary>
    public int t1 = 1800;
    public int t2 = 84600;

    /// <summary>Activity poll periods inside the quiet part and near the server's midnight, seconds of real time.</summary>
    public float updateActyNormalInterval = 300;
    public float updateActyHighInterval = 5;

    /// <summary>Real time since start of the last activity poll.</summary>
    public float lastUpdateActy;

    /// <summary>Whether <see cref="Init"/> has run (the per-frame work runs only then).</summary>
    public static bool Inited => _inited;

    public HeartBeatInfo heartBeatInfo => _heartBeatInfo ??= new HeartBeatInfo();

    /// <summary>The server client of a type that a later subsystem keeps with the hub: made on first use, kept while the hub lives.</summary>
    public T Client<T>() where T : class, new()
    {
        if (_clients.TryGetValue(typeof(T), out var known)) return (T)known;
        var made = new T();
        _clients[typeof(T)] = made;
        return made;
    }

    /// <summary>The server activity list the hub tells when to ask; the activities provide it, and without them nothing is asked.</summary>
    public static IServerActivityList? ActivityList { get; set; }

    /// <summary>Starts the per-frame work, asks for the activity list now and again whenever the map has loaded.</summary>
    public static void Init()
    {
        _inited = true;
        var m = Instance;
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneFinishedLoading);
        }
        m.RequestActivityList();
    }

    private static void OnSceneFinishedLoading(string sceneName)
    {
        if (sceneName == "Main") Instance.RequestActivityList();
    }

    /// <summary>Asks the game server for its activity list.</summary>
    private void RequestActivityList() => ActivityList?.Request(this);

    /// <summary>Forgets the activity list, so the next answer replaces it.</summary>
    private void ClearActivityList() => ActivityList?.Clear(this);

    /// <summary>Lets the activity list check which activities began or ended.</summary>
    private void CheckActivityState() => ActivityList?.CheckState(this);

    /// <summary>After a login: the activity list is asked for anew and one heartbeat goes out at once.</summary>
    public static void Refresh()
    {
        var m = Instance;
        m.ClearActivityList();
        m.RequestActivityList();
        m.updateLogic();
    }

    /// <summary>One heartbeat now.</summary>
    public void updateLogic() => heartBeatInfo.HeartBeat();

    protected override void Update()
    {
        if (!_inited) return;
        var now = Time.realtimeSinceStartup;
        if (now - m_LastUpdateTime >= m_UpdateInterval)
        {
            m_LastUpdateTime = now;
            updateLogic();
        }
        PollActivities(now);
    }

    private void PollActivities(float now)
    {
        var interval = ActivityPollInterval(SystemClock.ServerTime);
        if (interval == null || now - lastUpdateActy <= interval.Value) return;
        lastUpdateActy = now;
        DebugUtil.Log(interval.Value == updateActyNormalInterval ? "<color=#ff0>Normal Check Activity</color>" : "<color=#ff0>High Check Activity</color>");
        CheckActivityState();
    }

    /// <summary>
    /// The activity poll period at a server time: the normal one strictly inside the quiet part of the server's day,
    /// the high one within half an hour of its midnight (both ends of the quiet part included); none before a server
    /// time is known (1000 or less).
    /// </summary>
    internal float? ActivityPollInterval(int serverTime)
    {
        if (serverTime <= 1000) return null;
        var secondOfDay = serverTime % dayOfMs;
        return secondOfDay > t1 && secondOfDay < t2 ? updateActyNormalInterval : updateActyHighInterval;
    }
}

/// <summary>The server activity list as the server-data hub drives it: asked for, forgotten, checked for begun and ended activities.</summary>
public interface IServerActivityList
{
    /// <summary>Asks the game server for the activity list.</summary>
    void Request(ServerDataManager hub);

    /// <summary>Forgets the list, so the next answer replaces it.</summary>
    void Clear(ServerDataManager hub);

    /// <summary>Checks which activities of the list began or ended.</summary>
    void CheckState(ServerDataManager hub);
}
