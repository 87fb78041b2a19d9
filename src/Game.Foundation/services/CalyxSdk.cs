using System.Globalization;
using System.Text;
using Engine.Runtime;
using com.calyxsdk.sdk;

/// <summary>
/// The bridge to the data-and-attribution SDK: a component on the surviving scene object "CalyxSdk" with one operation
/// per SDK call, each logging one line and passing its arguments, in order, to the SDK's side
/// (<see cref="CalyxAndroid"/>). Calls that need the SDK do nothing but log "CalyxSdk: SDK not init ." until
/// <see cref="init"/> has succeeded; the online-time parameters and the attribution query go through before it.
/// </summary>
public class CalyxSdk : MonoBehaviour
{
    public const string NotInitMessage = "CalyxSdk: SDK not init .";

    /// <summary>The attribution services the SDK can be asked about.</summary>
    public enum AttributeChannel
    {
        AppsFlyer = 0,
        Adjust = 1,
    }

    private static CalyxSdk? instance;

    /// <summary>Set once the SDK has been initialised.</summary>
    public static bool isInit;

    /// <summary>The bridge's version reported to the SDK.</summary>
    public static string sdkVer = "2.7.7";

    /// <summary>The attribution listener last registered.</summary>
    public static ZelOnattributeChangedListener? changedListener;

    /// <summary>The callback last given to <see cref="getDeviceInfo"/>.</summary>
    public static Action<string?>? onDeviceInfoCallback;

    /// <summary>Callbacks run on the main thread with the current game time as text in the next frame, then dropped.</summary>
    public static readonly List<Action<string>> actionlist = new();

    /// <summary>Kept for the SDK's pause notice; nothing reads it.</summary>
    public static bool isOnZelApplicationPause;

    static CalyxSdk()
    {
        ResetRegistry.Register("CalyxSdk", () =>
        {
            instance = null;
            isInit = false;
            changedListener = null;
            onDeviceInfoCallback = null;
            isOnZelApplicationPause = false;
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

    /// <summary>Checks the texts again and starts the SDK with them, the signing way in lower case. The key is never logged.</summary>
    public static void initAndroid(string appId, string appKey, string signWay)
    {
        Utils.Log("initAndroid.");
        getInstance();
        if (!checkInitParams(appId, appKey, signWay)) return;
        CalyxAndroid.calyxSdkInit(null, appId, appKey, signWay.ToLowerInvariant());
        isInit = true;
    }

    /// <summary>All three texts present and none holding a blank once its ends are trimmed; the untrimmed texts go on.</summary>
    public static bool checkInitParams(string? appId, string? appKey, string? signWay)
    {
        if (Valid(appId) && Valid(appKey) && Valid(signWay)) return true;
        Utils.Log("Invalid parameters");
        return false;

        static bool Valid(string? s) => s != null && !s.Trim().Any(char.IsWhiteSpace);
    }

    private static bool checkAvailable()
    {
        if (isInit) return true;
        Utils.Log(NotInitMessage);
        return false;
    }

    /// <summary>Registers the attribution listener; the SDK calls it (on the main thread) with each attribution message.</summary>
    public void setOnAttributeListener(ZelOnattributeChangedListener? listener)
    {
        Utils.Log("setOnAttributeListener success.");
        if (!isInit) return;
        changedListener = listener;
        CalyxAndroid.setOnAttributeListener(new CalyxAttributeCallback(listener));
    }

    /// <summary>Registers the receiver of the SDK's HTTP answers; it is told them on the main thread.</summary>
    public void setHttpCallback(ZelHttpCallback? callback)
    {
        Utils.Log("setHttpCallback success.");
        if (!isInit) return;
        CalyxAndroid.setHttpCallback(new CalyxHttpCallback(callback));
    }

    // ------------------------------------------------------------------ events and data

    /// <summary>Hands a custom event to the SDK: the event name, the event id and the parameters as one JSON object.</summary>
    public void logCustomEvent(string? eventName, string? eventId, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("logCustomEvent . >>>>>eventName=" + eventName + " || eventId=" + eventId + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.logCustomEvent(eventName, eventId, json);
    }

    /// <summary>A delivered purchase: channel, item id and name, the price in US cents and in the local currency, the currency.</summary>
    public void logEventPurchase(string? channel, string? itemid, string? itemName, int usdPrice, int price, string? currency, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("logEventPurchase . >>>>>channel=" + channel + " || itemid=" + itemid + " || itemName=" + itemName + " || usdPrice=" + N(usdPrice)
                  + " || price=" + N(price) + " || currency=" + currency + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("logEventPurchase", channel, itemid, itemName, usdPrice, price, currency, json);
    }

    public void logEventLogin(string? loginChannel, string? name, string? way, long intime, long outtime, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("logEventLogin . >>>>>loginChannel=" + loginChannel + " || name=" + name + " || way=" + way + " || intime=" + N(intime)
                  + " || outtime=" + N(outtime) + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("logEventLogin", loginChannel, name, way, intime, outtime, json);
    }

    public void logEventRegist(string? registChannel, string? name, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("logEventRegist . >>>>>registChannel=" + registChannel + " || name=" + name + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("logEventRegist", registChannel, name, json);
    }

    public void logEventCompletedTutorial(bool isSuccess, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("logEventCompletedTutorial . >>>>>isSuccess=" + isSuccess + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("logEventCompletedTutorial", isSuccess, json);
    }

    public void adDisplayEvent(string? ad_app, string? ad_media_source, string? ad_campaign, string? ad_channel, string? ad, Dictionary<string, string>? customParams)
        => AdEvent("adDisplayEvent", ad_app, ad_media_source, ad_campaign, ad_channel, ad, customParams);

    public void adClickEvent(string? ad_app, string? ad_media_source, string? ad_campaign, string? ad_channel, string? ad, Dictionary<string, string>? customParams)
        => AdEvent("adClickEvent", ad_app, ad_media_source, ad_campaign, ad_channel, ad, customParams);

    private static void AdEvent(string method, string? app, string? source, string? campaign, string? channel, string? ad, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log(method + " . >>>>>ad_app=" + app + " || ad_media_source=" + source + " || ad_campaign=" + campaign + " || ad_channel=" + channel
                  + " || ad=" + ad + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call(method, app, source, campaign, channel, ad, json);
    }

    public void trackLevelIn(string? level, string? way, long intime, long outtime, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("trackLevelIn . >>>>>level=" + level + " || way=" + way + " || intime=" + N(intime) + " || outtime=" + N(outtime) + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("trackLevelIn", level, way, intime, outtime, json);
    }

    public void trackLevelDone(bool isSuccess, string? level, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("trackLevelDone . >>>>>isSuccess=" + isSuccess + " || level=" + level + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("trackLevelDone", isSuccess, level, json);
    }

    public void trackPropPurchase(string? propid, string? propname, int propnum, string? coinid, string? coinname, int costcoin, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("trackPropPurchase . >>>>>propid=" + propid + " || propname=" + propname + " || propnum=" + N(propnum) + " || coinid=" + coinid
                  + " || coinname=" + coinname + " || costcoin=" + N(costcoin) + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("trackPropPurchase", propid, propname, propnum, coinid, coinname, costcoin, json);
    }

    public void trackPropUse(string? propid, string? propname, int propnum, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("trackPropUse . >>>>>propid=" + propid + " || propname=" + propname + " || propnum=" + N(propnum) + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("trackPropUse", propid, propname, propnum, json);
    }

    public void trackEventLoading(bool isSuccess, Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("trackEventLoading . >>>>>isSuccess=" + isSuccess + " || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("trackEventLoading", isSuccess, json);
    }

    public void sendNewUserEvent(Dictionary<string, string>? customParams)
    {
        var json = dic2json(customParams);
        Utils.Log("sendNewUserEvent . >>>>> || customParams=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("sendNewUserEvent", json);
    }

    /// <summary>Attribution data of a channel, handed over as a JSON object made from the text.</summary>
    public void sendAttributeData(string? channel, string? json)
    {
        Utils.Log("sendAttributeData . >>>>>channel=" + channel + " || json=" + json);
        if (!checkAvailable()) return;
        CalyxAndroid.Call("sendAttributeData", channel, json);
    }

    /// <summary>Tags for the player; an absent or empty list does nothing, not even the log line.</summary>
    public void setTags(string[]? tags)
    {
        if (tags == null || tags.Length == 0) return;
        Utils.Log("setTags . >>>>>tags=[" + string.Join(",", tags) + "]");
        if (!checkAvailable()) return;
        CalyxAndroid.Call("setTags", (IEnumerable<string?>)tags);
    }

    /// <summary>Passes the online-time parameters as one JSON object, also before the start; nothing for an absent dictionary.</summary>
    public void setOnlineTimeParams(Dictionary<string, string>? customParams)
    {
        if (customParams == null) return;
        var json = dic2json(customParams);
        Utils.Log("onlineTimeParams . >>>>>onlineTimeParams=" + json);
        CalyxAndroid.setOnlineTimeParams(null, json);
    }

    /// <summary>Keeps the callback and calls it at once with the SDK's device information text.</summary>
    public void getDeviceInfo(Action<string?>? callback)
    {
        onDeviceInfoCallback = callback;
        if (!checkAvailable()) return;
        var info = CalyxAndroid.getDeviceInfo();
        onDeviceInfoCallback?.Invoke(info);
    }

    /// <summary>The attribution text the SDK holds for a service ("adjust" for 1, else "appsflyer"); no start is needed.</summary>
    public string? getAttributeWithChannel(AttributeChannel channel)
        => CalyxAndroid.getAttributeWithChannel(null, channel == AttributeChannel.Adjust ? "adjust" : "appsflyer");

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The JSON object text of the pairs in their order: every value a JSON string (quotes, backslashes and control
    /// characters escaped, everything else as it is), keys as they are, an absent key or value as the empty text.
    /// None for an absent dictionary.
    /// </summary>
    public static string? dic2json(IEnumerable<KeyValuePair<string, string>>? dic)
    {
        if (dic == null) return null;
        var sb = new StringBuilder(256);
        sb.Append('{');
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

    /// <summary>A text with the JSON string escapes: quote, backslash and control characters; everything else unchanged.</summary>
    public static void Escape(StringBuilder sb, string? value)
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
}
