using Engine.Runtime;

namespace com.ambrel.sdk;

/// <summary>
/// The bridge to the advertising SDK: a component on the surviving scene object "AMBREL". The SDK preloads its
/// placements itself; the game asks whether one is loaded, displays it and hears its events through the seven
/// callback lists, which the advertisement manager fills. Loaded, failed to load, displayed and clicked reach their
/// lists at once on the SDK's own thread; closed, failed to display and the reward are queued in
/// <see cref="actionlist"/> and run on the main thread by the per-frame drain.
/// </summary>
public class AMBREL : MonoBehaviour
{
    public const string NotInitMessage = "AMBREL: SDK not init .";
    public const string InvalidIdMessage = "严重错误： 传入的广告位不合法";
    public const string ObjectName = "AMBREL";

    /// <summary>Callbacks queued by the SDK's threads, run on the main thread; guarded by its own lock.</summary>
    public static readonly List<Action> actionlist = new();

    public static AMBREL? instance;

    /// <summary>Set by a successful <see cref="initAndroid"/>; never cleared.</summary>
    public static bool isInit;

    /// <summary>The bridge's version handed to the SDK.</summary>
    public static string sdkVer = "3.7.0";

    /// <summary>The host's activity; the desktop has none.</summary>
    public static object? currentActivity;

    public Action<TovAd>? onAdLoadedAction;
    public Action<TovAd>? onAdFailedToLoadAction;
    public Action<TovAd>? onAdDisplayedAction;
    public Action<TovAd>? onAdClickedAction;
    public Action<TovAd>? onAdClosedAction;
    public Action<TovAd>? onAdFailedToDisplayAction;
    public Action<TovRewardItem>? onUserEarnedReward;

    static AMBREL()
    {
        ResetRegistry.Register("AMBREL", () =>
        {
            instance = null;
            isInit = false;
            currentActivity = null;
            lock (actionlist) actionlist.Clear();
        }, 10);
    }

    /// <summary>The facade; on first use found on the scene object "AMBREL" or made with it, kept across scenes.</summary>
    public static AMBREL getInstance()
    {
        if (EngineObject.IsAlive(instance)) return instance!;
        instance = null;
        var go = GameObject.Find(ObjectName) ?? new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        instance = go.GetComponent<AMBREL>() ?? go.AddComponent<AMBREL>();
        currentActivity = null;
        return instance;
    }

    /// <summary>Makes the facade, then starts the SDK when the key passes the check.</summary>
    public static void init(string? appKey, bool isDebug)
    {
        getInstance();
        if (checkInitParams(appKey)) initAndroid(appKey, isDebug);
    }

    /// <summary>True for a key that is present and holds no blank once its ends are trimmed; otherwise logs "Invalid parameters".</summary>
    public static bool checkInitParams(string? appKey)
    {
        if (appKey != null && appKey.Trim().Length > 0 && !appKey.Trim().Any(char.IsWhiteSpace)) return true;
        TOVUtils.Log("Invalid parameters");
        return false;
    }

    public static void initAndroid(string? appKey, bool isDebug)
    {
        TOVUtils.Log("initAndroid.");
        if (!checkInitParams(appKey)) return;
        SdkStartLog.Started(SdkStartLog.Ads);
        AMBRELAndroid.Init(currentActivity, appKey!, isDebug);
        isInit = true;
    }

    public static void initIos(string? appId, bool isDebug) => TOVUtils.Log("initIos.");

    public static bool IsEditor() => false;

    /// <summary>Whether the SDK was started; logs "AMBREL: SDK not init ." when not.</summary>
    public static bool checkAvailable()
    {
        if (isInit) return true;
        TOVUtils.Log(NotInitMessage);
        return false;
    }

    // a missing or empty placement id makes no SDK call
    private static bool ValidId(string? id)
    {
        if (!string.IsNullOrEmpty(id)) return true;
        EngineLog.Error(InvalidIdMessage);
        return false;
    }

    public bool isLoaded(string? id) => checkAvailable() && ValidId(id) && AMBRELAndroid.Native.isLoaded(id!);

    public void displayAd(string? id)
    {
        if (!checkAvailable()) return;
        TOVUtils.Log("showAds . >>>>>adSpaceId=" + id);
        if (ValidId(id)) AMBRELAndroid.Native.displayAd(id!, currentActivity);
    }

    /// <summary>The eCPM of the loaded ad of a placement as text; "0" when the SDK is not started or the id is invalid.</summary>
    public string fetchAdEcpm(string? id) =>
        checkAvailable() && ValidId(id) ? AMBRELAndroid.Native.fetchAdEcpm(id!) ?? "0" : "0";

    public void loadAd(string? id)
    {
        if (!checkAvailable()) return;
        TOVUtils.Log("loadAd . >>>>>adSpaceId=" + id);
        if (ValidId(id)) AMBRELAndroid.Native.loadAd(id!);
    }

    public void loadAd(string[]? ids)
    {
        if (!checkAvailable()) return;
        TOVUtils.Log("loadAd . >>>>>adSpaceId=" + (ids == null ? "" : string.Join(",", ids)));
        if (ids == null || ids.Length == 0)
        {
            EngineLog.Error(InvalidIdMessage);
            return;
        }
        AMBRELAndroid.Native.loadAd(TOVUtils.null2Empty(ids));
    }

    public void loadBanner(string id, string position, string size) => AMBRELAndroid.Native.loadBanner(id, position, size);

    public void hideBanner(string id) => AMBRELAndroid.Native.hideBanner(id);

    public static void setUserTags(string[] tags) => AMBRELAndroid.Native.setUserTags(TOVUtils.null2Empty(tags));

    public static void setUsePrivacyPolicy(bool isAgree) => AMBRELAndroid.Native.setUsePrivacyPolicy(null, isAgree);

    public static void setIABUSPrivacyString(string? text)
    {
        if (!string.IsNullOrEmpty(text)) AMBRELAndroid.Native.setIABUSPrivacyString(null, text);
    }

    /// <summary>Opens the SDK's test view of its placements.</summary>
    public void showTestAdView()
    {
        if (checkAvailable()) AMBRELAndroid.Native.displayTestView(currentActivity);
    }

    public void clickTrackEvent(string? id) => TrackEvent("clickTrackEvent", id);

    public void displayTrackEvent(string? id) => TrackEvent("displayTrackEvent", id);

    private static void TrackEvent(string name, string? id)
    {
        if (!checkAvailable()) return;
        TOVUtils.Log(name + " . >>>>>adId=" + id);
        ValidId(id);
    }

    /// <summary>Writes a text to the engine log.</summary>
    public void Log(string? text) => EngineLog.Info(text ?? "");

    protected override void OnApplicationPause(bool pauseStatus)
    {
        TOVUtils.Log("pauseStatus = " + pauseStatus);
        if (pauseStatus) AMBRELAndroid.Native.pause();
        else AMBRELAndroid.Native.resume();
    }

    protected override void OnApplicationQuit()
    {
        TOVUtils.Log("AMBREL: quit");
        AMBRELAndroid.Native.destroy();
    }

    /// <summary>Queues a callback for the main thread (any thread).</summary>
    public static void Enqueue(Action action)
    {
        lock (actionlist) actionlist.Add(action);
    }

    protected override void Update() => Drain();

    /// <summary>
    /// Takes the whole queue under its lock and runs it outside the lock in arrival order, each callback in its own
    /// guard; a callback that queues more leaves that for the next frame.
    /// </summary>
    public static void Drain() => SdkQueue.Drain(actionlist, "AMBREL");

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>
/// The calls into the advertising SDK's own side (<see cref="Native"/>): on the desktop, the sandbox stand-in. It
/// keeps the versions it handed on and the listener it registered.
/// </summary>
public static class AMBRELAndroid
{
    public const string ambrelApi = "com.ambrel.www.AMBREL";
    public const string AMBRELSDKLogicalApi = "com.ambrel.www.logical.AMBRELSDKLogical";

    /// <summary>The SDK's side the calls go to.</summary>
    public static IAmbrelNative Native { get; set; } = new AmbrelDesktopSdk();

    static AMBRELAndroid()
    {
        ResetRegistry.Register("AMBRELAndroid", () =>
        {
            (Native as AmbrelDesktopSdk)?.Retire();
            Native = new AmbrelDesktopSdk();
        }, 10);
    }

    /// <summary>Hands over the bridge and engine versions, starts the SDK and registers a new listener.</summary>
    public static void Init(object? activity, string appKey, bool isDebug)
    {
        var native = Native;
        native.setEngineSDKVer(AMBREL.sdkVer);
        native.setEngineVer(Application.version);
        native.init(activity, appKey, isDebug);
        native.setEngineTovListener(new AmbrelListener());
    }
}

/// <summary>The SDK's own side: what the bridge calls, each one a static call of the phone's SDK classes.</summary>
public interface IAmbrelNative
{
    void setEngineSDKVer(string sdkVer);
    void setEngineVer(string engineVer);
    void init(object? activity, string appKey, bool isDebug);
    void setEngineTovListener(AmbrelListener listener);
    bool isLoaded(string id);
    string fetchAdEcpm(string id);
    void loadAd(params string[] ids);
    void displayAd(string id, object? activity);
    void loadBanner(string id, string position, string size);
    void hideBanner(string id);
    void setUserTags(params string[] tags);
    void setUsePrivacyPolicy(object? activity, bool isAgree);
    void setIABUSPrivacyString(object? activity, string text);
    void displayTestView(object? activity);
    void pause();
    void resume();
    void destroy();
    void onClicked(string id);
    void onDisplayed(string id);
    void onClosed(string id);
    void showToast(string text);
}

/// <summary>
/// The listener the SDK calls with one JSON text per event, from its own threads. A call whose facade callback is not
/// set is dropped; a text that does not read is logged and dropped, so it runs no callback and pays no reward.
/// Loaded, failed to load, displayed and clicked run their callback at once in a guard that logs its failure; closed,
/// failed to display and the reward are queued for the main thread, the callback read again when it runs.
/// </summary>
public class AmbrelListener
{
    public const string JavaInterface = "com.ambrel.www.engine.EngineTovListener";

    public void onAdLoaded(string? json) => Now(json, "onAdLoaded", f => f.onAdLoadedAction);
    public void onAdFailedToLoad(string? json) => Now(json, "onAdFailedToLoad", f => f.onAdFailedToLoadAction);
    public void onAdDisplayed(string? json) => Now(json, "onAdDisplayed", f => f.onAdDisplayedAction);
    public void onAdClicked(string? json) => Now(json, "onAdClicked", f => f.onAdClickedAction);
    public void onAdClosed(string? json) => Queued(json, "onAdClosed", f => f.onAdClosedAction);
    public void onAdFailedToDisplay(string? json) => Queued(json, "onAdFailedToDisplay", f => f.onAdFailedToDisplayAction);

    public void onUserEarnedReward(string? json)
    {
        var facade = AMBREL.instance;
        if (facade?.onUserEarnedReward == null) return;
        if (!TryRead(json, "onUserEarnedReward", TovRewardItem.Parse, out var reward)) return;
        AMBREL.Enqueue(() => AMBREL.instance?.onUserEarnedReward?.Invoke(reward));
    }

    private static void Now(string? json, string what, Func<AMBREL, Action<TovAd>?> slot)
    {
        var facade = AMBREL.instance;
        var callback = facade == null ? null : slot(facade);
        if (callback == null) return;
        if (!TryRead(json, what, TovAd.Parse, out var ad)) return;
        try { callback(ad); }
        catch (Exception e) { EngineLog.Exception(e, "AMBREL " + what); }
    }

    private static void Queued(string? json, string what, Func<AMBREL, Action<TovAd>?> slot)
    {
        var facade = AMBREL.instance;
        if (facade == null || slot(facade) == null) return;
        if (!TryRead(json, what, TovAd.Parse, out var ad)) return;
        AMBREL.Enqueue(() =>
        {
            var now = AMBREL.instance;
            if (now != null) slot(now)?.Invoke(ad);
        });
    }

    private static bool TryRead<T>(string? json, string what, Func<string?, T> parse, out T record) where T : class
    {
        try
        {
            record = parse(json);
            return true;
        }
        catch (FormatException e)
        {
            EngineLog.Error($"AMBREL: {what} text does not read ({e.Message}); the event is dropped: {EngineLog.EscapeValue(json ?? "")}");
            record = null!;
            return false;
        }
    }
}
