using System.Collections;
using Engine.Content;
using Engine.Runtime;
using EventUtil;
using EngineCore;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The game controller, placed in the first scene ("Login"); it lives for the whole run. When it wakes it starts the
/// outside SDKs, the main-thread dispatcher and the asset module, then runs the start-up sequence (<see cref="Init"/>):
/// the services, the version check and login, the bundle download, the login panel and the features, ending with
/// "FinishGameInit". Every frame it drives the asset module, the dispatcher and the timers, in that order; it turns
/// pause and resume into "OnOutGame" and "OnBackGame", and performs the restart after a social-network binding or logout.
/// </summary>
public class GameController : S_MonoSingleton<GameController>
{
    /// <summary>The folder of the loading and login panels' templates.</summary>
    public const string BasicUIsPath = "UIs/BasicUIs/";

    /// <summary>Set when the application quits; from then on the resource cache loads nothing.</summary>
    public static bool ApplicationQuit;

    /// <summary>The result of the last version check (of the start-up or the restart).</summary>
    public static UpgradeInfo upgradeInfo = new();

    /// <summary>The version-check result as the game controller keeps it (the fields of <see cref="VersionCheckResult"/>).</summary>
    public class UpgradeInfo : VersionCheckResult
    {
    }

    /// <summary>The longest wait for the login before it counts as failed, seconds of real time.</summary>
    public static float LoginWaitLimit = ServerStartup.LoginWaitLimit;

    /// <summary>Memory size (MB) up to which the background download uses the low-resolution bundles.</summary>
    public const int LowMemoryMb = AssetBundleManager.LowMemoryMb;

    static GameController()
    {
        ResetRegistry.Register("GameController", () =>
        {
            ApplicationQuit = false;
            upgradeInfo = new UpgradeInfo();
            LoginWaitLimit = ServerStartup.LoginWaitLimit;
        }, 10);
    }

    /// <summary>The SDK starter, made when the controller wakes.</summary>
    public SDKIniter? sDKIniter;

    /// <summary>The advertising SDK's iOS configuration; the debug options print it.</summary>
    public TextAsset? iosTOVConfig;

    /// <summary>True once the start-up sequence has run to its end.</summary>
    public bool Inited;

    /// <summary>The loading panel while the start-up shows it.</summary>
    public UIGameLoading? loadingUI;

    /// <summary>The progress of the start-up download, when one was made.</summary>
    public ProgressInfo? progressInfo;

    /// <summary>How the start-up ended: "" while running, "forced update", "finished", "failed".</summary>
    public string InitEnd = "";

    /// <summary>The start-up's steps as they ran.</summary>
    public readonly StartupSteps Steps = new();

    /// <summary>The start-up's steps as they ran, each with the real time it began at (for the debug views and checks).</summary>
    public List<(string step, float time)> StepLog => Steps.Log;

    /// <summary>The game server's operation names are set, so requests can go out (false for a refused server type).</summary>
    public bool ServerReady { get; private set; } = true;

    /// <summary>Real seconds the start-up spent in the loading panel's fixed waits (its imitated progress).</summary>
    public float FixedWaitSeconds;

    public override void Initialize()
    {
        sDKIniter = new SDKIniter();
        sDKIniter.Start();
        DebugUtil.Log("Game Controller Start");
        MainThreadDispatcher.Instance.Initialize();
        AssetModule.Instance.Init();
        StartCoroutine(Init());
    }

    protected override void Start()
    {
        sDKIniter?.StartAds();
        EngineLog.Enabled = GameConfig.Instance.DebugEnable;
    }

    /// <summary>Starts the debug tools when the debug flag is on: the engine log on and the debug panel.</summary>
    public void InitDebugCanvas()
    {
        if (!GameConfig.Instance.DebugEnable) return;
        EngineLog.Enabled = true;
        // the debug panel (with the options object) has no view of its own yet; its options are reachable in code
        DebugUtil.Log("debug tools on: " + SROptions.Current.GetType().Name);
    }

    /// <summary>Fires "FinishGameInit" and marks the start-up as done.</summary>
    public void OnInitFinish()
    {
        Note("FinishGameInit");
        EventDispatcher.TriggerEvent(EventKey.FinishGameInit);
        Inited = true;
    }

    /// <summary>The start-up sequence, resumed once per frame.</summary>
    public IEnumerator Init()
    {
        Note("InitDebugCanvas");
        InitDebugCanvas();
        Application.targetFrameRate = 30;
        AssetBundleConfig.Instance.UseAssetBundle = true;
        Application.keepScreenOn = true;

        var serverReady = true;
        try { URLConfig.Init(); }
        catch (InvalidOperationException e)
        {
            DebugUtil.LogError(e.Message);
            serverReady = false;
        }
        ServerReady = serverReady;
        if (serverReady)
        {
            SystemClock.Init();
            ServerConstManager.Instance.init();
        }

        Note("AssetBundleManager.Init");
        yield return AssetBundleManager.Instance.Init();
        if (AssetBundleManager.Instance.InitFailed)
        {
            InitEnd = "failed";
            if (!AssetBundleManager.Instance.InitNoticeShown)
            {
                // not even the built-in notice could be shown: end the run rather than leave an empty window
                // said on the error stream as well, since the log may be off outside the debug build
                var message = "The game cannot start (" + AssetBundleManager.Instance.InitError
                    + ") and could not show a notice saying so; it ends now. " + AssetBundleManager.DamagedFilesText;
                EngineLog.Error("[E]> " + message);
                Console.Error.WriteLine(message);
                Application.Quit();
            }
            yield break;
        }

        Res.Init();
        Table.Init();
        StorageManager.Instance.Init();
        // the piggy banks' orders are paid by the banks, whether bought now or redelivered later
        PiggyBankDelivery.Register();
        if (serverReady)
        {
            Step("ServerDataManager.Init", ServerDataManager.Init);
            Step("GMManager.Init", () => GMManager.Instance.Init());
        }
        loadingUI = ShowPanel("UIGameLoading", BasicUIsPath) as UIGameLoading;

        var update = UpdateAndLogin.ForStart();
        update.ServerReady = serverReady;
        update.Loading = loadingUI;
        update.Steps = Steps;
        yield return update.Run();
        loadingUI = update.Loading;
        progressInfo = update.progressInfo;
        FixedWaitSeconds += update.FixedWaitSeconds;
        if (update.ForcedUpdate)
        {
            InitEnd = "forced update";
            yield break;
        }

        // the features, in this order
        Step("SoundPlay.Init", SoundPlay.Init);
        Step("music", () =>
        {
            SoundPlay.SetBGMusicCrossDuration(0);
            SoundPlay.PlaySFX(Table.Sound.sfx_logo ?? "");
            SoundPlay.PlayMusic(CommonUtil.isMainActivityOn() ? "BGM_entergame2" : "BGM_entergame", true);
        });
        if (serverReady) Step("ServerDataManager.Refresh", ServerDataManager.Refresh);
        Step("ActivityManager.Init", () => ActivityManager.Instance.Init());
        Step("SpecialEventLogger.Init", () => SpecialEventLogger.Instance.Init());
        Step("UICommonLogic.Init", () => UICommonLogic.Instance?.Init());
        Step("GuideMananger.Init", () => GuideMananger.Instance.Init());
        Step("LevelManager.LoadLevelCfg", () =>
        {
            var levels = LevelManager.Instance;
            if (levels != null) levels.LoadLevelCfg();
            else DebugUtil.LogWarning("LevelManager is not placed in the first scene; the level configuration is not prepared");
        });
        Step("QuietDownLoadManager.StartQuietLoad", () => QuietDownLoadManager.Instance.StartQuietLoad());
        Step("StorageManager.RefreshAppData", () => StorageManager.Instance.RefreshAppData());
        if (serverReady)
            Step("ServerMailInfo.RequestMail", () => ServerDataManager.Instance.serverMailInfo.RequestMail(MailLogic.GetAllServerMailId(), null));
        Step("ExceptionHandling.SetupExceptionHandling", ExceptionHandling.SetupExceptionHandling);
        Step("CalyxSetOnlineTimeParams", CalyxSetOnlineTimeParams);
        Step("FirebaseTool.setFCMToken", FirebaseTool.setFCMToken);
        Step("AdPreciousManager.haveACheck", () => AdPreciousManager.Instance.haveACheck(true));
        OnInitFinish();
        InitEnd = "finished";
    }

    /// <summary>
    /// Sends the player's state to the data SDK: level, coins, flowers, stars, tickets, chapter, last dialog and the
    /// four booster goods as decimal integers, and the active tasks as a JSON array. Nothing while the save is not ready.
    /// </summary>
    public void CalyxSetOnlineTimeParams()
    {
        var values = OnlineTimeParams();
        if (values != null) CalyxSdk.getInstance().setOnlineTimeParams(values);
    }

    /// <summary>The parameters <see cref="CalyxSetOnlineTimeParams"/> sends, in their order; none while the save is not ready.</summary>
    public static Dictionary<string, string>? OnlineTimeParams()
    {
        if (!StorageManager.Instance.Inited) return null;
        var data = DataManager.Instance;
        var user = data.userInfo;
        var tasks = data.taskInfo;
        static string N(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var values = new Dictionary<string, string>
        {
            ["level"] = N(user.Level),
            ["coin"] = N(user.Coins),
            ["flower"] = N(user.Flowers),
            ["stars"] = N(user.Stars),
            ["ticket"] = N(user.ACoins),
            ["chapterId"] = N(tasks.ChapterId),
            ["dialogId"] = N(data.lastDialogId),
        };
        for (var goods = 101; goods <= 104; goods++) values["goods" + N(goods)] = N(user.GetGoodsCount(goods));
        values["tasks"] = "[" + string.Join(",", tasks.GetBiUseActiveTaskIds(out _).Select(N)) + "]";
        return values;
    }

    /// <summary>
    /// The restart after a social-network logout or binding: leaves the map and a level in play, destroys every panel,
    /// stops the cutscenes, frees the resource cache and loads the scene "Restart", which runs the update and login again.
    /// </summary>
    public void Restart(bool fromFB)
    {
        Note("Restart");
        Step("MapManager.ExitMapWithDelay", () =>
        {
            if (MapManager.isInMap) MapManager.ExitMapWithDelay();
        });
        Step("LevelManager.ExitLevel", () =>
        {
            var levels = LevelManager.Instance;
            if (levels != null && levels.GetInLevelState()) levels.ExitLevel();
        });
        Step("UIManager.DestroyAllUI", () => UIManager.Instance?.DestroyAllUI());
        loadingUI = null;
        Step("CutsceneManager.StopAll", CutsceneManager.StopAll);
        Step("Res.Release", () => Res.Instance.Release());
        RestartScene.FromFB = fromFB;
        var scenes = SceneLoadManager.Instance;
        if (scenes != null) scenes.LoadScene(SceneName.Restart);
        else SceneManager.LoadScene(SceneName.Restart);
    }

    /// <summary>Shows a panel from a template folder ("" for the panel's own folder); none when it cannot be shown.</summary>
    internal static BaseUI? ShowPanel(string name, string path, params object?[] args)
    {
        try { return UIManager.Instance?.ShowUI<BaseUI>(name, path, args); }
        catch (Exception e)
        {
            BetaLog.Log.Exception(e);
            return null;
        }
    }

    /// <summary>Shows the titled notice and calls <paramref name="onClose"/> when it closes (at once when none can be shown).</summary>
    internal static void ShowTip(string title, string content, string button, Action onClose)
    {
        if (!AssetNotices.HasHandlers)
        {
            DebugUtil.Log("Tip: " + content);
            onClose();
            return;
        }
        AssetNotices.Raise(new AssetNotice(title, content, button, onClose));
    }

    private void Note(string step) => Steps.Note(step);

    // one failing feature does not stop the rest of the start-up
    private void Step(string name, Action action) => Steps.Run(name, action, this);

    // pausing and resuming reach the features that listen as "OnOutGame" and "OnBackGame"
    protected override void OnApplicationPause(bool paused)
    {
        try { CalyxSetOnlineTimeParams(); }
        catch (Exception e) { BetaLog.Log.Exception(e, this); }
        EventDispatcher.TriggerEvent(paused ? EventKey.OnOutGame : EventKey.OnBackGame);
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
