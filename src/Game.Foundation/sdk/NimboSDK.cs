using Engine.Runtime;

/// <summary>
/// The bridge to the payment SDK: a component on the surviving scene object "NimboSDK". The store's public key is
/// handed on to the SDK and never written to a log. It starts the SDK and asks for the store's product details.
/// </summary>
public partial class NimboSDK : MonoBehaviour
{
    public const string NotInitMessage = "NimboSDK: SDK not init .";

    private static NimboSDK? instance;

    /// <summary>Set once the SDK has been initialised; never cleared.</summary>
    public static bool isInit;

    /// <summary>The bridge's version handed to the SDK.</summary>
    public static string sdkVer = "2.2.7";

    /// <summary>The application id given at initialisation.</summary>
    public static string appid_android = "";

    static NimboSDK()
    {
        ResetRegistry.Register("NimboSDK", () =>
        {
            instance = null;
            isInit = false;
            appid_android = "";
            ResetProducts();
        }, 10);
    }

    /// <summary>The component; on first use found on the scene object "NimboSDK" or made with it, kept across scenes.</summary>
    public static NimboSDK getInstance()
    {
        if (EngineObject.IsAlive(instance)) return instance!;
        instance = null;
        var go = GameObject.Find("NimboSDK") ?? new GameObject("NimboSDK");
        DontDestroyOnLoad(go);
        instance = go.GetComponent<NimboSDK>() ?? go.AddComponent<NimboSDK>();
        return instance;
    }

    /// <summary>Logs the app id and the debug flag (never the key), then starts the SDK when the values pass the check.</summary>
    public static void init(string? appId, string? googlePublicKey, bool isDebug)
    {
        EngineLog.Info("appId=" + appId + " | isDebug=" + isDebug);
        if (checkInitParams(appId, googlePublicKey)) initAndroid(appId!, googlePublicKey!, isDebug);
    }

    /// <summary>Both texts present and neither holding a blank once its ends are trimmed; otherwise logs "Invalid parameters".</summary>
    public static bool checkInitParams(string? appId, string? googlePublicKey)
    {
        if (Valid(appId) && Valid(googlePublicKey)) return true;
        DebugUtil.Log("Invalid parameters");
        return false;

        static bool Valid(string? s) => s != null && !s.Trim().Any(char.IsWhiteSpace);
    }

    public static void initAndroid(string? appId, string? googlePublicKey, bool isDebug)
    {
        DebugUtil.Log("initAndroid.");
        if (!checkInitParams(appId, googlePublicKey)) return;
        appid_android = appId!;
        isInit = true;
        NimboAndroid.calyxSdkInit(null, appId!, googlePublicKey!, isDebug);
    }

    /// <summary>Whether the SDK was initialised; logs "NimboSDK: SDK not init ." when not.</summary>
    public static bool checkAvailable()
    {
        if (isInit) return true;
        DebugUtil.Log(NotInitMessage);
        return false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>
/// The calls into the payment SDK's own side. On the desktop there is no store: the side keeps whether it was
/// started, with which application id and bridge version (the key is not kept).
/// </summary>
public static class NimboAndroid
{
    public static bool Started { get; private set; }
    public static string? StartedAppId { get; private set; }
    public static string? EngineSdkVer { get; private set; }

    static NimboAndroid()
    {
        ResetRegistry.Register("NimboAndroid", () =>
        {
            Started = false;
            StartedAppId = null;
            EngineSdkVer = null;
        }, 10);
    }

    public static void calyxSdkInit(object? activity, string appId, string googlePublicKey, bool isDebug)
    {
        EngineSdkVer = NimboSDK.sdkVer;
        StartedAppId = appId;
        Started = true;
    }
}
