using System.Globalization;
using System.Text;
using Engine.Runtime;

/// <summary>
/// The bridge to the data-and-attribution SDK: a component on the surviving scene object "CalyxSdk" with one operation
/// per SDK call. Calls that need the SDK do nothing but log "CalyxSdk: SDK not init ." until <see cref="init"/> has
/// succeeded. It covers the start-up, custom events and the online-time parameters.
/// </summary>
public class CalyxSdk : MonoBehaviour
{
    public const string NotInitMessage = "CalyxSdk: SDK not init .";

    private static CalyxSdk? instance;

    /// <summary>Set once the SDK has been initialised.</summary>
    public static bool isInit;

    /// <summary>The bridge's version reported to the SDK.</summary>
    public static string sdkVer = "2.7.7";

    /// <summary>The attribution listener last registered.</summary>
    public static ZelOnattributeChangedListener? changedListener;

    /// <summary>Callbacks run on the main thread with the current game time as text in the next frame, then dropped.</summary>
    public static readonly List<Action<string>> actionlist = new();

    static CalyxSdk()
    {
        ResetRegistry.Register("CalyxSdk", () =>
        {
            instance = null;
            isInit = false;
            changedListener = null;
            lock (actionlist) actionlist.Clear();
        }, 10);
    }

    /// <summary>The component; on first use found on the scene object "CalyxSdk" or made with it, kept across scenes.</summary>
    public static CalyxSdk getInstance()
    {
        if (EngineObject.IsAlive(instance)) return instance!;
        instance = null;
        var go = GameObject.Find("CalyxSdk") ?? new GameObject("CalyxSdk");
        DontDestroyOnLoad(go);
        instance = go.GetComponent<CalyxSdk>() ?? go.AddComponent<CalyxSdk>();
        return instance;
    }

    // ------------------------------------------------------------------ start-up

    /// <summary>Starts the SDK when the three texts pass the check; otherwise logs "Invalid parameters".</summary>
    public static void init(string? appId, string? appKey, string? signWay)
    {
        if (!checkInitParams(appId, appKey, signWay)) return;
        initAndroid(appId!, appKey!, signWay!);
    }

    public static void initAndroid(string appId, string appKey, string signWay)
    {
        com.calyxsdk.sdk.Utils.Log("initAndroid.");
        getInstance();
        if (!checkInitParams(appId, appKey, signWay)) return;
        com.calyxsdk.sdk.CalyxAndroid.calyxSdkInit(null, appId, appKey, signWay.ToLowerInvariant());
        isInit = true;
    }

    /// <summary>All three texts present and none holding a blank once its ends are trimmed; the untrimmed texts go on.</summary>
    public static bool checkInitParams(string? appId, string? appKey, string? signWay)
    {
        if (Valid(appId) && Valid(appKey) && Valid(signWay)) return true;
        com.calyxsdk.sdk.Utils.Log("Invalid parameters");
        return false;

        static bool Valid(string? s) => s != null && !s.Trim().Any(char.IsWhiteSpace);
    }

    private static bool checkAvailable()
    {
        if (isInit) return true;
        com.calyxsdk.sdk.Utils.Log(NotInitMessage);
        return false;
    }

    /// <summary>Registers the attribution listener; the SDK calls it (on the main thread) with each attribution message.</summary>
    public void setOnAttributeListener(ZelOnattributeChangedListener? listener)
    {
        com.calyxsdk.sdk.Utils.Log("setOnAttributeListener success.");
        if (!isInit) return;
        changedListener = listener;
        com.calyxsdk.sdk.CalyxAndroid.setOnAttributeListener(new CalyxAttributeCallback(listener));
    }

    // ------------------------------------------------------------------ events and data

    /// <summary>Hands a custom event to the SDK (the event name, the event id and the parameters as one JSON object).</summary>
    public void logCustomEvent(string eventName, string eventId, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        com.calyxsdk.sdk.Utils.Log("logCustomEvent . >>>>>eventName=" + eventName + " || eventId=" + eventId
                                   + " || customParams=" + (json ?? ""));
        if (!checkAvailable()) return;
        com.calyxsdk.sdk.CalyxAndroid.logCustomEvent(eventName, eventId, json);
    }

    /// <summary>Passes the online-time parameters to the SDK as one JSON object; nothing for an absent dictionary.</summary>
    public void setOnlineTimeParams(Dictionary<string, string>? customParams)
    {
        if (customParams == null) return;
        var json = dic2json(customParams);
        com.calyxsdk.sdk.Utils.Log("onlineTimeParams . >>>>>onlineTimeParams=" + json);
        com.calyxsdk.sdk.CalyxAndroid.setOnlineTimeParams(null, json);
    }

    /// <summary>
    /// The JSON object text of the pairs in their order: every value a JSON string (quotes, backslashes and control
    /// characters escaped, everything else as it is), keys as they are, an absent key or value as the empty text.
    /// None for an absent dictionary.
    /// </summary>
    public static string? dic2json(IEnumerable<KeyValuePair<string, string>>? dic)
    {
        if (dic == null) return null;
        var sb = new StringBuilder("{");
        var first = true;
        foreach (var (key, value) in dic)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(key).Append("\":\"");
            Escape(sb, value);
            sb.Append('"');
        }
        return sb.Append('}').ToString();
    }

    private static void Escape(StringBuilder sb, string? value)
    {
        if (value == null) return;
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
    }

    // ------------------------------------------------------------------ the frame

    protected override void Update()
    {
        List<Action<string>> due;
        lock (actionlist)
        {
            if (actionlist.Count == 0) return;
            due = new List<Action<string>>(actionlist);
            actionlist.Clear();
        }
        var now = Time.time.ToString(CultureInfo.InvariantCulture);
        foreach (var action in due)
        {
            try { action(now); }
            catch (Exception e) { DebugUtil.LogError(e.StackTrace ?? e.Message); }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

namespace com.calyxsdk.sdk
{
    /// <summary>The bridge's log: lines go to the game's debug log while <see cref="isLog"/> is set.</summary>
    public static class Utils
    {
        public static bool isLog = true;

        public static void Log(string text)
        {
            if (isLog) DebugUtil.Log(text);
        }
    }

    /// <summary>
    /// The calls into the SDK's own side. On the desktop that side is <see cref="CalyxDesktopSdk"/>, which keeps what it
    /// is given.
    /// </summary>
    public static class CalyxAndroid
    {
        /// <summary>Starts the SDK with the bridge version, the application id, key and (lower-case) signing way.</summary>
        public static void calyxSdkInit(object? activity, string appId, string appKey, string signWay)
            => CalyxDesktopSdk.Init(CalyxSdk.sdkVer, appId, signWay);

        public static void logCustomEvent(string eventName, string eventId, string? customParams)
            => CalyxDesktopSdk.LogCustomEvent(eventName, eventId, customParams);

        public static void setOnlineTimeParams(object? activity, string? customParams)
            => CalyxDesktopSdk.SetOnlineTimeParams(customParams);

        public static void setOnAttributeListener(CalyxAttributeCallback callback)
            => CalyxDesktopSdk.AttributeCallback = callback;
    }
}
