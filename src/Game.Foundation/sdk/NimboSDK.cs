using Engine.Runtime;
using com.nimbosdk.sdk;
using NimboSdk.iOS;

/// <summary>
/// The bridge to the payment SDK: a component on the surviving scene object "NimboSDK". The store's public key is
/// handed on to the SDK and never written to a log. It starts the SDK, pays, asks for redeliveries and for the store's
/// product details. The SDK answers on its own threads through the listener proxies, which queue each answer in
/// <see cref="actionlist"/>; every frame the component takes the whole queue under its lock and runs it, outside the
/// lock, in arrival order, so the result slots are only ever called on the main thread.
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

    /// <summary>Results queued by the SDK's threads, run on the main thread in the next frame; guarded by its own lock.</summary>
    public static readonly List<Action> actionlist = new();

    /// <summary>The payment step's result.</summary>
    public static Action<PaymentResult>? onPaymentResult;

    /// <summary>The order's result.</summary>
    public static Action<PaymentResult>? onOrderVerifyResult;

    /// <summary>The redelivered orders.</summary>
    public static Action<List<PaymentResult>>? onReissueVerifyResult;

    /// <summary>Restored products (iOS); kept for the demo screen, never called.</summary>
    public static Action<List<NimboIOSRestoreProductBrean>>? onRestoredProduct;

    static NimboSDK()
    {
        ResetRegistry.Register("NimboSDK", () =>
        {
            instance = null;
            isInit = false;
            appid_android = "";
            onPaymentResult = null;
            onOrderVerifyResult = null;
            onReissueVerifyResult = null;
            onRestoredProduct = null;
            lock (actionlist) actionlist.Clear();
            ResetProducts();
        }, 10);
    }

    /// <summary>Queues a call for the main thread (any thread).</summary>
    public static void Enqueue(Action action)
    {
        lock (actionlist) actionlist.Add(action);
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

    public static void initIOS(string? appId, bool isDebug) => DebugUtil.Log("initIOS");

    /// <summary>The bridge never runs inside an editor.</summary>
    public static bool IsEditor => false;

    /// <summary>Whether the SDK was initialised; logs "NimboSDK: SDK not init ." when not.</summary>
    public static bool checkAvailable()
    {
        if (isInit) return true;
        DebugUtil.Log(NotInitMessage);
        return false;
    }

    /// <summary>Pays for a product; logs the request, and when the SDK is available hands it a new listener.</summary>
    public void pay(string? userid, string? itemId, string? itemType, int usdBasePrice, string? extData)
    {
        EngineLog.Info("pay . >>>>>userid=" + userid + " || itemId=" + itemId + " || itemType=" + itemType + " || usdBasePrice="
                       + usdBasePrice.ToString(System.Globalization.CultureInfo.InvariantCulture) + " || extData=" + extData);
        if (!checkAvailable()) return;
        NimboAndroid.pay(userid ?? "", itemId ?? "", itemType ?? "", usdBasePrice, extData ?? "", new PaymentCallback());
    }

    /// <summary>Asks the SDK to deliver again the orders that were paid but not delivered.</summary>
    public void reissuePurchase()
    {
        DebugUtil.Log("reissuePurchase . >>>>>");
        if (!checkAvailable()) return;
        NimboAndroid.reissuePurchase(new ReissueCallback());
    }

    /// <summary>Restoring purchases is an iOS call; on this side it only checks the SDK.</summary>
    public void restorePurchase()
    {
        DebugUtil.Log("restorePurchase . >>>>>");
        checkAvailable();
    }

    /// <summary>Writes a text to the engine log.</summary>
    public void Log(string? text) => EngineLog.Info(text ?? "");

    /// <summary>Runs what the SDK's threads queued: the queue is taken whole under the lock and run outside it.</summary>
    protected override void Update() => Drain();

    /// <summary>Takes the queue and runs it in order; a call that queues more leaves it for the next frame.</summary>
    public static void Drain() => SdkQueue.Drain(actionlist, "NimboSDK");

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>
/// The calls into the payment SDK's own side (<see cref="Native"/>): on the desktop, the sandbox stand-in. It keeps
/// whether it was started, with which application id and bridge version (the key is handed on, never kept here).
/// </summary>
public static class NimboAndroid
{
    public static bool Started { get; private set; }
    public static string? StartedAppId { get; private set; }
    public static string? EngineSdkVer { get; private set; }

    /// <summary>The SDK's side the calls go to.</summary>
    public static INimboNative Native { get; set; } = new NimboDesktopStore();

    static NimboAndroid()
    {
        ResetRegistry.Register("NimboAndroid", () =>
        {
            Started = false;
            StartedAppId = null;
            EngineSdkVer = null;
            Native = new NimboDesktopStore();
        }, 10);
    }

    public static void calyxSdkInit(object? activity, string appId, string googlePublicKey, bool isDebug)
    {
        SdkStartLog.Started(SdkStartLog.Payment);
        EngineSdkVer = NimboSDK.sdkVer;
        Native.init(appId, googlePublicKey, isDebug);
        StartedAppId = appId;
        Started = true;
    }

    public static void pay(string userid, string itemId, string itemType, int usdBasePrice, string extData, PaymentCallback callback)
        => Native.pay(userid, itemId, itemType, usdBasePrice, extData, callback);

    public static void getProductItemsInfo(List<string>? inAppIds, List<string>? subsIds)
        => Native.getProductItemsInfo(NimboJson.IdList(inAppIds), NimboJson.IdList(subsIds), new AndroidGetProductInfosCallback());

    public static void reissuePurchase(ReissueCallback callback) => Native.reissuePurchase(callback);

    /// <summary>The desktop's own call: the order's grant is saved.</summary>
    public static void confirmOrder(PaymentResult result) => Native.confirmOrder(result);
}
