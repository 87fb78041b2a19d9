using EngineCore;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The game controller, placed in the first scene ("Login"); it lives for the whole run. When it wakes it
/// sets up the main-thread dispatcher and the asset module, then the resource cache, the table registry and the save,
/// and gives the player data its defaults;
/// every frame it drives the asset module, the dispatcher and the timers, in that order.
/// </summary>
public class GameController : S_MonoSingleton<GameController>
{
    /// <summary>
    /// The version-check result, filled from the reply of "QCheckVersion" (<see cref="AssetBundleManager.CheckVersion"/>);
    /// made empty before each check. An update type of 1 means an update; any other value means none.
    /// </summary>
    public class UpgradeInfo
    {
        /// <summary>1: an application update is required.</summary>
        public int appUpdateType;
        /// <summary>1: an asset update is available (the server's version file is downloaded, the asset notice shown afterwards).</summary>
        public int assetUpdateType;
        /// <summary>The store page of the application update.</summary>
        public string appUrl = "";
        /// <summary>The base URL of the newest bundles and version file on the content server.</summary>
        public string assetUrl = "";
        public string appVersion = "";
        public string assetVersion = "";
        public string noticeTitle = "";
        public string noticeContent = "";
    }

    public override void Initialize()
    {
        DebugUtil.Log("Game Controller Start");
        MainThreadDispatcher.Instance.Initialize();
        AssetModule.Instance.Init();
        Res.Init();
        Table.Init();
        StorageManager.Instance.Init();
        // The start-up routine gives the player data its defaults after the login; until that routine runs here,
        // the controller does it as soon as the save is read. Calling it again after the login changes nothing.
        DataManager.Instance.SetDefaultValue();
    }

    // Each step is guarded on its own, so a failure in one does not skip the others for the frame.
    protected override void Update()
    {
        try { AssetModule.Instance.Update(); }
        catch (Exception e) { BetaLog.Log.Exception(e, this); }
        try { MainThreadDispatcher.Instance.Update(); }
        catch (Exception e) { BetaLog.Log.Exception(e, this); }
        try { TimeModule.Instance.Update(); }
        catch (Exception e) { BetaLog.Log.Exception(e, this); }
    }
}
