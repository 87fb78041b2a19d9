using System.Collections;
using Engine.Runtime;
using EventUtil;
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

    /// <summary>Set when the application quits; from then on the resource cache loads nothing.</summary>
    public static bool ApplicationQuit;

    /// <summary>The result of the last version check of the start-up.</summary>
    public static UpgradeInfo upgradeInfo = new();

    /// <summary>The longest wait for the login before it counts as failed, seconds of real time.</summary>
    public static float LoginWaitLimit = ServerStartup.LoginWaitLimit;

    /// <summary>Memory size (MB) up to which the background download uses the low-resolution bundles.</summary>
    public const int LowMemoryMb = 1600;

    static GameController()
    {
        ResetRegistry.Register("GameController", () =>
        {
            ApplicationQuit = false;
            upgradeInfo = new UpgradeInfo();
            LoginWaitLimit = ServerStartup.LoginWaitLimit;
        }, 10);
    }

    /// <summary>True once the start-up sequence has run to its end.</summary>
    public bool Inited;

    /// <summary>The loading panel while the start-up shows it.</summary>
    public BaseUI? loadingUI;

    /// <summary>The progress of the start-up download, when one was made.</summary>
    public ProgressInfo? progressInfo;

    /// <summary>How the start-up ended: "" while running, "forced update", "finished", "failed".</summary>
    public string InitEnd = "";

    public override void Initialize()
    {
        DebugUtil.Log("Game Controller Start");
        MainThreadDispatcher.Instance.Initialize();
        AssetModule.Instance.Init();
        StartCoroutine(Init());
    }

    /// <summary>Fires "FinishGameInit" and marks the start-up as done.</summary>
    public void OnInitFinish()
    {
        EventDispatcher.TriggerEvent("FinishGameInit");
        Inited = true;
    }

    /// <summary>The start-up sequence, resumed once per frame.</summary>
    public IEnumerator Init()
    {
        Application.targetFrameRate = 30;
        AssetBundleConfig.Instance.UseAssetBundle = true;

        var serverReady = true;
        try { URLConfig.Init(); }
        catch (InvalidOperationException e)
        {
            DebugUtil.LogError(e.Message);
            serverReady = false;
        }
        if (serverReady)
        {
            SystemClock.Init();
            ServerConstManager.Instance.init();
        }

        yield return AssetBundleManager.Instance.Init();
        if (AssetBundleManager.Instance.InitFailed)
        {
            InitEnd = "failed";
            yield break;
        }

        Res.Init();
        Table.Init();
        StorageManager.Instance.Init();
        if (serverReady) ServerDataManager.Init();
        loadingUI = ShowPanel("UIGameLoading");

        while (true)
        {
            // version check
            upgradeInfo = new UpgradeInfo();
            if (serverReady) yield return AssetBundleManager.Instance.CheckVersion(upgradeInfo);
            var info = upgradeInfo;

            if (info.appUpdateType == 1 && !string.IsNullOrEmpty(info.appUrl))
            {
                if (!string.IsNullOrEmpty(info.noticeContent))
                    ShowPanel("UIAnnouncement", info.noticeTitle, info.noticeContent, info.appUrl);
                InitEnd = "forced update";
                yield break;
            }

            // login, bounded: an expired wait counts as a failed login
            var login = LoginManager.Instance;
            if (serverReady)
            {
                login.Login();
                var started = Time.realtimeSinceStartup;
                while (login.loginStatus == LoginStatus.LOGINING && Time.realtimeSinceStartup - started < LoginWaitLimit)
                    yield return null;
                if (login.loginStatus == LoginStatus.LOGINING) login.loginStatus = LoginStatus.LOGINFAIL;
            }
            if (login.loginStatus != LoginStatus.LOGINSUCESS) LoginManager.Screens.ShowMessage("Login Fail");
            Step("DataManager.SetDefaultValue", () => DataManager.Instance.SetDefaultValue());

            var abm = AssetBundleManager.Instance;
            if (string.IsNullOrEmpty(info.assetVersion) || CommonUtil.CompareVersion(info.assetVersion, abm.GetVersion()) < 0)
            {
                if (AssetBundleConfig.Instance.UseAssetBundle && abm.GetNecessaryBundles().Count > 0)
                {
                    var closed = false;
                    ShowTip(LanguageTool.Get("UI_Data_Tips_Title"), LanguageTool.Get("UI_Data_Tips_Content"),
                        LanguageTool.Get("Button_ok"), () => closed = true);
                    while (!closed) yield return null;
                }
                FinishLoading();
                break;
            }

            progressInfo = new ProgressInfo();
            if (info.assetUpdateType == 1) yield return abm.UpdateVersionFile(info.assetUrl, progressInfo);
            var needed = abm.GetNecessaryBundles();
            if (needed.Count > 0 && string.IsNullOrEmpty(info.assetUrl))
            {
                DebugUtil.LogError("GameController.upgradeInfo.assetUrl is null");
                var closed = false;
                ShowTip("", LanguageTool.Get("Net_Problem_Tips") + ".", LanguageTool.Get("Button_ok"), () => closed = true);
                while (!closed) yield return null;
                continue;
            }
            abm.StoreBackgroundAssetUrl(info.assetUrl);
            if (needed.Count > 0) yield return abm.UpdateAssetBundle(info.assetUrl, progressInfo);
            FinishLoading();
            if (!progressInfo.fail && progressInfo.sucess)
            {
                Res.Instance.UnloadAll(true);
                Table.Clear();
            }
            yield return null;
            if (info.assetUpdateType == 1 && !string.IsNullOrEmpty(info.noticeContent))
                ShowPanel("UIAnnouncement", info.noticeTitle, info.noticeContent);
            break;
        }

        // tail
        Step("SoundPlay.Init", SoundPlay.Init);
        Step("music", () =>
        {
            SoundPlay.SetBGMusicCrossDuration(0);
            SoundPlay.PlaySFX(Table.Sound.sfx_logo ?? "");
            SoundPlay.PlayMusic(CommonUtil.isMainActivityOn() ? "BGM_entergame2" : "BGM_entergame", true);
        });
        if (serverReady) Step("ServerDataManager.Refresh", ServerDataManager.Refresh);
        Step("UICommonLogic.Init", () => UICommonLogic.Instance?.Init());
        Step("StorageManager.RefreshAppData", () => StorageManager.Instance.RefreshAppData());
        OnInitFinish();
        InitEnd = "finished";
    }

    private void FinishLoading()
    {
        if (loadingUI != null) UIManager.Instance?.HideUI(loadingUI, false);
        loadingUI = null;
        if (ShowPanel("UIGameLogin") == null) Step("login placeholder", Game.GameBoot.ShowLoginPlaceholder);
    }

    private static BaseUI? ShowPanel(string name, params object?[] args)
    {
        try { return UIManager.Instance?.ShowUI<BaseUI>(name, "UIs/BasicUIs/", args); }
        catch (Exception e)
        {
            BetaLog.Log.Exception(e);
            return null;
        }
    }

    private static void ShowTip(string title, string content, string button, Action onClose)
    {
        var show = AssetBundleManager.ShowTipWithTitle;
        if (show == null)
        {
            DebugUtil.Log("Tip: " + content);
            onClose();
            return;
        }
        show(title, content, button, onClose);
    }

    // one failing feature does not stop the rest of the start-up
    private void Step(string name, Action action)
    {
        try { action(); }
        catch (Exception e) { BetaLog.Log.Exception(e, this); }
    }

    // pausing and resuming reach the features that listen as "OnOutGame" and "OnBackGame"
    protected override void OnApplicationPause(bool paused)
    {
        EventDispatcher.TriggerEvent(paused ? "OnOutGame" : "OnBackGame");
    }

    protected override void OnApplicationQuit() => ApplicationQuit = true;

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
