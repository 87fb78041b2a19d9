using Engine.Runtime;
using EngineCore;
using EventUtil;
using Framework.Storage;

/// <summary>
/// The game's wrapper of the analytics, crash-report, cloud-messaging and remote-configuration service. Tokens are kept
/// and stored in the save, never written to a log. On the desktop the service's client is <see cref="FirebaseDesktopClient"/>.
/// It covers the start-up, the messaging token, the crash-report user id and event logging.
/// </summary>
public static class FirebaseTool
{
    private static bool mIsFirebaseReady;
    private static bool isSetUid;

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
            fcmToken = "";
        }, 10);
    }

    /// <summary>The service's client was found usable.</summary>
    public static bool isFirebaseReady => mIsFirebaseReady;

    /// <summary>
    /// Checks the client's dependencies (the answer comes on another thread and is handed to the main thread) and
    /// listens to the saved user id for the crash reports.
    /// </summary>
    public static void Init()
    {
        if (mIsFirebaseReady) DebugUtil.LogError("firebase not ready!!!!");
        else
        {
            FirebaseDesktopClient.CheckAndFixDependencies(available =>
                MainThreadDispatcher.Instance.ExecuteOnMainThread(() => OnDependencies(available)));
        }
        EventDispatcher.AddEventListener<int, int>(StorageAccountInfo.StorageAccountInfo_Change_Uid, SetUserId);
    }

    private static void OnDependencies(string status)
    {
        if (status != FirebaseDesktopClient.Available)
        {
            DebugUtil.LogError("Could not resolve all Firebase dependencies: {0}", status);
            return;
        }
        mIsFirebaseReady = true;
        if (LocalNotificationManager.Instance.GetPermissionStatus() != MyNotificationState.NotRequest) InitFCM();
        initRemoteConfig();
    }

    /// <summary>Starts cloud messaging: new tokens and incoming messages reach the game.</summary>
    public static void InitFCM()
    {
        FirebaseDesktopClient.TokenReceived = (sender, token) =>
            MainThreadDispatcher.Instance.ExecuteOnMainThread(() => OnTokenReceived(sender, token));
        FirebaseDesktopClient.MessageReceived = OnMessageReceived;
        DebugUtil.Log("init FCM");
    }

    /// <summary>Sets the remote-configuration defaults and fetches the values without waiting for them.</summary>
    public static void initRemoteConfig()
    {
        DebugUtil.Log("RC: init RemoteConfig start");
        fetchParams();
        DebugUtil.Log("RC: init RemoteConfig end");
    }

    /// <summary>Fetches the remote configuration; each flag it switches on is reported as its key followed by "_PRD".</summary>
    public static void fetchParams()
    {
        var fetched = FirebaseDesktopClient.FetchAndActivate();
        DebugUtil.Log("RC: Fetch params finished");
        if (fetched == null) return;
        foreach (var (key, fallback) in predictionDics)
        {
            var on = fetched.TryGetValue(key, out var v) ? v : fallback;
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

    /// <summary>Gives the crash reports the user id once per run, on the first change to an id that is not 0.</summary>
    public static void SetUserId(int oldUid, int newUid)
    {
        if (!mIsFirebaseReady || newUid == 0 || isSetUid) return;
        FirebaseDesktopClient.CrashUserId = newUid.ToString(System.Globalization.CultureInfo.InvariantCulture);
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

/// <summary>
/// The desktop stand-in of the service's client: its dependency check answers "Available" from a worker thread, it
/// issues no messaging token of its own, holds no remote configuration, and keeps the latest events and the crash-report
/// user id it is given for the debug views and tests.
/// </summary>
public static class FirebaseDesktopClient
{
    public const string Available = "Available";

    private static readonly RecentItems<(string name, IReadOnlyList<KeyValuePair<string, string>>? values)> _events = new(CalyxDesktopSdk.Capacity);

    static FirebaseDesktopClient()
    {
        ResetRegistry.Register("FirebaseDesktopClient", () =>
        {
            _events.Clear();
            TokenReceived = null;
            MessageReceived = null;
            CrashUserId = null;
            RemoteValues = null;
        }, 10);
    }

    public static Action<object?, string?>? TokenReceived;
    public static Action<object?, string?>? MessageReceived;
    public static string? CrashUserId;

    /// <summary>The remote flags a fetch activates; none means the activation reports no change.</summary>
    public static Dictionary<string, bool>? RemoteValues;

    public static void CheckAndFixDependencies(Action<string> done) => Task.Run(() => done(Available));

    public static Dictionary<string, bool>? FetchAndActivate() => RemoteValues;

    public static void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? values)
        => _events.Add((name, values));

    public static IReadOnlyList<(string name, IReadOnlyList<KeyValuePair<string, string>>? values)> Events
    {
        get => _events.ToArray();
    }
}
