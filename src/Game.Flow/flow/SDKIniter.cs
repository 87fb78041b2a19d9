using Engine.Runtime;

/// <summary>
/// Starts the outside SDKs in a fixed order when the game controller wakes, and the advertisement manager when the
/// controller starts. The ids and keys come from the game configuration; none of them is ever written to a log.
/// </summary>
public class SDKIniter
{
    /// <summary>
    /// The social network, the analytics and messaging service, the data SDK (with its attribution listener), running
    /// in the background, then the payment SDK, in this order.
    /// </summary>
    public void Start()
    {
        Guard("social network", FBTool.init);
        Guard("analytics and messaging", FirebaseTool.Init);
        Guard("data SDK", () =>
        {
            CalyxSdk.init(GameConfig.Calyx_AppId_Android, GameConfig.Calyx_BI_AppKey_Android, GameConfig.Calyx_BI_SignWay);
            CalyxSdk.getInstance().setOnAttributeListener(new AdChanelListener());
        });
        Application.runInBackground = true;
        Guard("payment SDK", () => NimboSDK.initAndroid(GameConfig.Calyx_AppId_Android, GameConfig.Nimbo_Android_Base64, false));
    }

    /// <summary>The second start, one frame later: the advertisement manager.</summary>
    public void StartAds() => Guard("advertisements", () => AdManager.Instance.Init());

    /// <summary>The end: nothing to close.</summary>
    public void End() { }

    // a service that fails to start leaves the game running without it
    private static void Guard(string what, Action start)
    {
        try { start(); }
        catch (Exception e) { BetaLog.Log.Exception(e, "SDKIniter: " + what); }
    }
}
