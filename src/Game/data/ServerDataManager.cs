using Engine.Runtime;
using EventUtil;

/// <summary>
/// The hub of what the game server tells the client while it runs: the heartbeat (every 60 s of real time), the server
/// activity list (polled more often near the server's midnight), the sign-in and mail clients, and the flower upload
/// of a running flower ranking.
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
    private ActivityInfo? _activityInfo;
    private SigninIno? _signinInfo;
    private ServerMailInfo? _serverMailInfo;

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
    public ActivityInfo activityInfo => _activityInfo ??= new ActivityInfo();
    public SigninIno signinInfo => _signinInfo ??= new SigninIno();
    public ServerMailInfo serverMailInfo => _serverMailInfo ??= new ServerMailInfo();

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
        m.activityInfo.GetAllActivity();
    }

    private static void OnSceneFinishedLoading(string sceneName)
    {
        if (sceneName == "Main") Instance.activityInfo.GetAllActivity();
    }

    /// <summary>After a login: the activity list is asked for anew and one heartbeat goes out at once.</summary>
    public static void Refresh()
    {
        var m = Instance;
        m.activityInfo.Clear();
        m.activityInfo.GetAllActivity();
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
        activityInfo.CheckActivityState();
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

    // ------------------------------------------------------------------ the flower ranking

    /// <summary>
    /// Sends the flowers won to the running flower ranking: only while its sheets are loaded, its configuration row is a
    /// ranking whose condition holds and it has not ended. No flowers only refresh the ranking's data.
    /// </summary>
    public void SendFlower(int count)
    {
        if (!GMManager.TableIsInit("ActivityConfig") || !GMManager.TableIsInit("Rank")) return;
        var idText = activityInfo.GetActivityId(RankingActivityType);
        if (idText == null || !int.TryParse(idText, out var id)) return;
        var row = GMTable.ActivityConfig.Get(id);
        if (row == null || row.ActivityType != RankingActivityType || !ConditionManager.Instance.CheckCondition(row.Condition)) return;
        var ranking = ActivityManager.Instance.RankActivityLogic;
        var item = ranking.GetRankActivityItem();
        if (item == null || item.activity_end <= SystemClock.ServerTime) return;
        if (count <= 0)
        {
            ranking.UpdateData();
            return;
        }
        TableBI.ActRankUpload(count, SystemClock.ServerTime);
        SendScore(idText, count);
    }

    /// <summary>Uploads a ranking score; "Rank_SendFlower_Success" follows only a reply with code 0.</summary>
    internal static void SendScore(string activityId, int count)
    {
        HttpRequestTool.SendMessage(new ActivitySyncScoreBody(activityId, count, URLConfig.ActivitySyncScore),
            reply =>
            {
                var code = ServerReply.Parse(reply)?.Code ?? (int)HttpResponseCode.UnKnown;
                if (code != 0)
                {
                    DebugUtil.LogError("Flower Send Fail,activity id:" + activityId + ", code " + code);
                    return;
                }
                DebugUtil.Log("Flower Send Success,activity id:" + activityId);
                EventDispatcher.TriggerEvent(EventKey.Rank_SendFlower_Success);
            },
            error => DebugUtil.LogError("Flower Send Fail,activity id:" + activityId),
            null, true);
    }
}
