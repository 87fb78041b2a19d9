using com.ambrel.sdk;

namespace Game.Tests;

/// <summary>
/// A fake native side of the advertising SDK: the test says which placements are loaded and sends events to the
/// registered listener from a worker thread, as the phone's SDK does; every call the bridge makes is recorded.
/// </summary>
public sealed class FakeAmbrelNative : IAmbrelNative
{
    public readonly HashSet<string> Loaded = new(StringComparer.Ordinal);
    public readonly List<string> Calls = new();
    public readonly Dictionary<string, string> Ecpm = new(StringComparer.Ordinal);
    public AmbrelListener? Listener;

    /// <summary>The thread each sent event's delivery ran on.</summary>
    public readonly List<int> DeliveryThreads = new();

    /// <summary>Sends one event from a worker thread and waits until its listener call has returned.</summary>
    public void Send(Action<AmbrelListener> call)
    {
        var listener = Listener ?? throw new InvalidOperationException("no listener is registered");
        var worker = new Thread(() => call(listener));
        worker.Start();
        worker.Join();
    }

    public static string Ad(string id, string adType = TovAdType.REWARDEDAD, string platform = "net", string code = "") =>
        new TovAd { positionId = id, adType = adType, platformId = platform + "-" + id, platformDesc = platform, error = new TovError { code = code } }.ToString();

    public static string Reward(string id) =>
        new TovRewardItem { platform = "net", tovPosId = id, platformPosId = "net-pos-" + id, rewardType = "coin", rewardAmount = "1" }.ToString();

    public void setEngineSDKVer(string sdkVer) => Calls.Add("setEngineSDKVer " + sdkVer);
    public void setEngineVer(string engineVer) => Calls.Add("setEngineVer");
    public void init(object? activity, string appKey, bool isDebug) => Calls.Add("init " + appKey);
    public void setEngineTovListener(AmbrelListener listener) { Listener = listener; Calls.Add("setEngineTovListener"); }
    public bool isLoaded(string id) => Loaded.Contains(id);
    public string fetchAdEcpm(string id) => Ecpm.TryGetValue(id, out var e) ? e : "0";
    public void loadAd(params string[] ids) => Calls.Add("loadAd " + string.Join(",", ids));
    public void displayAd(string id, object? activity) => Calls.Add("displayAd " + id);
    public void loadBanner(string id, string position, string size) => Calls.Add("loadBanner " + id);
    public void hideBanner(string id) => Calls.Add("hideBanner " + id);
    public void setUserTags(params string[] tags) => Calls.Add("setUserTags " + string.Join(",", tags));
    public void setUsePrivacyPolicy(object? activity, bool isAgree) => Calls.Add("setUsePrivacyPolicy " + isAgree);
    public void setIABUSPrivacyString(object? activity, string text) => Calls.Add("setIABUSPrivacyString " + text);
    public void displayTestView(object? activity) => Calls.Add("displayTestView");
    public void pause() => Calls.Add("pause");
    public void resume() => Calls.Add("resume");
    public void destroy() => Calls.Add("destroy");
    public void onClicked(string id) => Calls.Add("onClicked " + id);
    public void onDisplayed(string id) => Calls.Add("onDisplayed " + id);
    public void onClosed(string id) => Calls.Add("onClosed " + id);
    public void showToast(string text) => Calls.Add("showToast " + text);
}
