using Engine.Runtime;
using EngineCore;
using EventUtil;
using Framework.Storage;

/// <summary>
/// The game's wrapper of the analytics, crash-report, cloud-messaging and remote-configuration service (on the desktop
/// its client is <see cref="FirebaseDesktopClient"/>): the start-up and readiness, the messaging token kept in the save
/// (never written to a log), the two remote flags, the crash-report user id and event logging. The client answers on
/// its own threads; every answer that reads or writes game state is handed to the main thread first.
/// </summary>
public static class FirebaseTool
{
    private static bool mIsFirebaseReady;
    private static bool isSetUid;
    private static bool _started;

    /// <summary>The client's default application object, kept once the client is usable.</summary>
    public static FirebaseDesktopApp? myFirebaseApp;

    /// <summary>The last cloud-messaging token received; empty until one arrives.</summary>
    public static string fcmToken = "";

    /// <summary>The remote-configuration defaults, in their order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, bool>> predictionDics = new[]
    {
        new KeyValuePair<string, bool>("spend", false),
        new KeyValuePair<string, bool>("LevelPassed", false),
    };

    static FirebaseTool()
    {
        ResetRegistry.Register("FirebaseTool", () =>
        {
            mIsFirebaseReady = false;
            isSetUid = false;
            _started = false;
            myFirebaseApp = null;
            fcmToken = "";
        }, 10);
    }

    /// <summary>The service's client was found usable.</summary>
    public static bool isFirebaseReady => mIsFirebaseReady;

    /// <summary>
    /// Checks the client's dependencies (the answer comes on another thread and is handed to the main thread) and
    /// listens to the saved user id for the crash reports. Once per run: a second call only logs that the service was
    /// already started, and adds no second listener.
    /// </summary>
    public static void Init()
    {
        if (_started)
        {
            DebugUtil.LogError(mIsFirebaseReady
                ? "firebase is already ready; Init starts nothing"
                : "firebase is already starting; Init starts nothing");
            return;
        }
        _started = true;
        FirebaseDesktopClient.CheckAndFixDependencies(status =>
            MainThreadDispatcher.Instance.ExecuteOnMainThread(() => OnDependencies(status)));
        EventDispatcher.AddEventListener<int, int>(StorageAccountInfo.StorageAccountInfo_Change_Uid, SetUserId);
    }

    private static void OnDependencies(string status)
    {
        if (status != FirebaseDesktopClient.Available)
        {
            DebugUtil.LogError("Could not resolve all Firebase dependencies: {0}", status);
            return;
        }
        FirebaseDesktopClient.SetLogLevel("Debug");
        myFirebaseApp = FirebaseDesktopClient.DefaultInstance();
        mIsFirebaseReady = true;
        if (LocalNotificationManager.Instance.GetPermissionStatus() != MyNotificationState.NotRequest) InitFCM();
        initRemoteConfig();
    }

    /// <summary>Starts cloud messaging: new tokens (handed to the main thread) and incoming messages reach the game.</summary>
    public static void InitFCM()
    {
        FirebaseDesktopClient.StartMessaging(
            (sender, token) => MainThreadDispatcher.Instance.ExecuteOnMainThread(() => OnTokenReceived(sender, token)),
            OnMessageReceived);
        DebugUtil.Log("init FCM");
    }

    /// <summary>Sets the remote-configuration defaults and fetches the values without waiting for them.</summary>
    public static void initRemoteConfig()
    {
        DebugUtil.Log("RC: init RemoteConfig start");
        FirebaseDesktopClient.SetDefaults(predictionDics);
        fetchParams();
        DebugUtil.Log("RC: init RemoteConfig end");
    }

    /// <summary>
    /// Fetches and activates the remote configuration; when the activation changed something, each flag that is on is
    /// reported as its key followed by "_PRD". A failed fetch ends here and is not retried.
    /// </summary>
    public static void fetchParams()
    {
        FirebaseDesktopClient.FetchAndActivate(fetched => MainThreadDispatcher.Instance.ExecuteOnMainThread(() => OnFetched(fetched)));
    }

    private static void OnFetched(RemoteConfigFetch? fetched)
    {
        DebugUtil.Log("RC: Fetch params finished");
        if (fetched is not { Changed: true }) return;
        foreach (var (key, fallback) in predictionDics)
        {
            var on = fetched.Values.TryGetValue(key, out var v) ? v : fallback;
            DebugUtil.Log("RC: get param [" + key + "] value [" + (on ? "True" : "False") + "]");
            if (on) LogFirebaseEvent(key + "_PRD", null);
        }
    }

    /// <summary>A new messaging token: kept and written into the save (the token itself is not logged).</summary>
    public static void OnTokenReceived(object? sender, string? token)
    {
        fcmToken = token ?? "";
        setFCMToken();
        DebugUtil.Log("Received Registration Token: ");
    }

    /// <summary>
    /// Writes the kept messaging token into the account record once the save is ready. Before a token has arrived in
    /// this run nothing is written, so the token an earlier run stored is not wiped.
    /// </summary>
    public static void setFCMToken()
    {
        var save = StorageManager.Instance;
        if (!save.Inited || string.IsNullOrEmpty(fcmToken)) return;
        save.GetStorage<StorageAccountInfo>().fcmToken = fcmToken;
        DebugUtil.Log("Get FCM Token : ");
    }

    public static void OnMessageReceived(object? sender, string? from) => DebugUtil.Log("Received a new message from: " + from);

    /// <summary>Gives the crash reports the user id once per run, on the first change to an id that is not 0 after readiness.</summary>
    public static void SetUserId(int oldUid, int newUid)
    {
        if (!mIsFirebaseReady || newUid == 0 || isSetUid) return;
        FirebaseDesktopClient.SetCrashUserId(newUid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        isSetUid = true;
    }

    /// <summary>Logs an analytics event with its text parameters; dropped (with a warning) while the service is not ready.</summary>
    public static void LogFirebaseEvent(string eventName, Dictionary<string, string>? dic)
    {
        if (!mIsFirebaseReady)
        {
            DebugUtil.LogWarning("firebase not ready but log event:" + eventName);
            return;
        }
        DebugUtil.LogWarning("firebase ready and log event:" + eventName);
        FirebaseDesktopClient.LogEvent(eventName, dic is { Count: > 0 } ? new List<KeyValuePair<string, string>>(dic) : null);
    }
}
