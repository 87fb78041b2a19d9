using System.Collections;
using Engine.Platform;
using Engine.Runtime;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The middle of the start and of the restart, one routine for both: the version check, the login, the player's
/// defaults, the bundle download decision and download, and the change from the loading panel to the login panel,
/// with the caches emptied after new bundles arrived. The first start and the restart differ only in the three
/// switches below (see <see cref="ForStart"/> and <see cref="ForRestart"/>).
/// </summary>
public sealed class UpdateAndLogin
{
    /// <summary>A forced update waits for the loading panel's imitated progress before its notice (false: the notice at once).</summary>
    public bool WaitProgressBeforeForcedNotice = true;

    /// <summary>A failed login shows "Login Fail" (false: it is silent).</summary>
    public bool ShowLoginFail = true;

    /// <summary>The asset notice after a download waits for the end of the frame (false: it is shown at once).</summary>
    public bool NoticeAfterEndOfFrame = true;

    /// <summary>The game server's operation names are set; without them no version check or login is sent.</summary>
    public bool ServerReady = true;

    /// <summary>The loading panel, when it could be shown.</summary>
    public UIGameLoading? Loading;

    /// <summary>The progress record of the download, when the download path was taken.</summary>
    public ProgressInfo? progressInfo;

    /// <summary>Set when the run ended on a forced application update (no login, no login panel).</summary>
    public bool ForcedUpdate;

    /// <summary>Real seconds spent waiting for the loading panel's imitated progress to end (a fixed wait, not work).</summary>
    public float FixedWaitSeconds;

    /// <summary>The owner's step log, told every step as it runs.</summary>
    public StartupSteps Steps = new();

    /// <summary>The switches of the first start.</summary>
    public static UpdateAndLogin ForStart() => new();

    /// <summary>The switches of the restart: forced-update notice at once, silent failed login, asset notice at once.</summary>
    public static UpdateAndLogin ForRestart() => new()
    {
        WaitProgressBeforeForcedNotice = false,
        ShowLoginFail = false,
        NoticeAfterEndOfFrame = false,
    };

    /// <summary>The routine; resumed once per frame by the step function that waits on it.</summary>
    public IEnumerator Run()
    {
        var abm = AssetBundleManager.Instance;
        while (true)
        {
            // version check
            Step("mockLoginProgressStart");
            if (Loading != null) Guard(Loading.mockLoginProgressStart);
            GameController.upgradeInfo = new GameController.UpgradeInfo();
            var info = GameController.upgradeInfo;
            Step("CheckVersion");
            if (ServerReady) yield return abm.CheckVersion(info);

            if (info.appUpdateType == 1 && !string.IsNullOrEmpty(info.appUrl))
            {
                if (WaitProgressBeforeForcedNotice) yield return WaitProgressEnd();
                if (!string.IsNullOrEmpty(info.noticeContent))
                {
                    Step("UIAnnouncement");
                    GameController.ShowPanel("UIAnnouncement", "", info.noticeTitle, info.noticeContent, info.appUrl);
                }
                ForcedUpdate = true;
                yield break;
            }

            // the login, bounded: a login still running after the limit counts as failed
            var login = LoginManager.Instance;
            Step("Login");
            if (ServerReady)
            {
                login.Login();
                var started = Time.realtimeSinceStartup;
                while (login.loginStatus == LoginStatus.LOGINING && Time.realtimeSinceStartup - started < GameController.LoginWaitLimit)
                    yield return null;
                if (login.loginStatus == LoginStatus.LOGINING)
                {
                    DebugUtil.LogWarning("the login did not end within {0} s; it counts as failed", GameController.LoginWaitLimit);
                    login.loginStatus = LoginStatus.LOGINFAIL;
                }
            }
            yield return WaitProgressEnd();
            EngineLog.Life(!ServerReady ? "login: no game server for this server type; playing from the local save"
                : login.loginStatus == LoginStatus.LOGINSUCESS ? "login: logged in"
                : "login: failed; playing from the local save");
            if (login.loginStatus != LoginStatus.LOGINSUCESS && ShowLoginFail)
            {
                Step("Login Fail");
                LoginManager.Screens.ShowMessage("Login Fail");
            }
            Do("DataManager.SetDefaultValue", () => DataManager.Instance.SetDefaultValue());

            // no download when the server's version is missing (or unreadable) or older than the local one
            if (!abm.ServerAssetVersionApplies(info.assetVersion))
            {
                if (AssetBundleConfig.Instance.UseAssetBundle && abm.GetNecessaryBundles().Count > 0)
                {
                    var closed = false;
                    Step("UI_Data_Tips_Title");
                    GameController.ShowTip(Text("UI_Data_Tips_Title"), Text("UI_Data_Tips_Content"), Text("Button_ok"), () => closed = true);
                    while (!closed) yield return null;
                }
                FinishLoading();
                yield break;
            }

            progressInfo = new ProgressInfo();
            Step("StartProgress");
            if (Loading != null)
            {
                var record = progressInfo;
                Guard(() => Loading.StartProgress(record));
            }
            if (info.assetUpdateType == 1)
            {
                Step("UpdateVersionFile");
                yield return abm.UpdateVersionFile(info.assetUrl, progressInfo);
            }
            abm.GetNecessaryBundles();
            // downloaded packs found damaged in this run are fetched again with the others
            var needed = abm.AddDamagedDownloads();
            if (needed.Count > 0 && string.IsNullOrEmpty(info.assetUrl))
            {
                DebugUtil.LogError("GameController.upgradeInfo.assetUrl is null");
                var closed = false;
                Step("Net_Problem_Tips");
                GameController.ShowTip("", Text("Net_Problem_Tips") + ".", Text("Button_ok"), () => closed = true);
                while (!closed) yield return null;
                continue;
            }
            abm.StoreBackgroundAssetUrl(info.assetUrl);
            QuietDownLoadManager.Instance.isAllowed = true;
            if (needed.Count > 0)
            {
                Step("UpdateAssetBundle");
                yield return abm.UpdateAssetBundle(info.assetUrl, progressInfo);
            }
            FinishLoading();
            if (!progressInfo.fail && progressInfo.sucess)
            {
                Do("Res.UnloadAll", () => Res.Instance.UnloadAll(true));
                Do("Table.Clear", Table.Clear);
            }
            if (NoticeAfterEndOfFrame) yield return WaitForEndOfFrame.Instance;
            if (info.assetUpdateType == 1 && !string.IsNullOrEmpty(info.noticeContent))
            {
                Step("UIAnnouncement");
                GameController.ShowPanel("UIAnnouncement", "", info.noticeTitle, info.noticeContent);
            }
            yield break;
        }
    }

    // the imitated progress ends (a fixed wait of the loading panel); counted apart from the work
    private IEnumerator WaitProgressEnd()
    {
        Step("mockLoginProgressEnd");
        if (Loading == null || Loading.IsDestroyed) yield break;
        IEnumerator? wait = null;
        Guard(() => wait = Loading.mockLoginProgressEnd());
        if (wait == null) yield break;
        var started = Time.realtimeSinceStartup;
        yield return wait;
        FixedWaitSeconds += Time.realtimeSinceStartup - started;
    }

    // the loading panel gives way to the login panel (the placeholder start screen while the panel has no template)
    private void FinishLoading()
    {
        Step("FinishLoading");
        if (Loading != null && !Loading.IsDestroyed) Guard(() => UIManager.Instance?.HideUI(Loading, false));
        Loading = null;
        if (GameController.ShowPanel("UIGameLogin", GameController.BasicUIsPath) == null) Guard(Game.GameBoot.ShowLoginPlaceholder);
    }

    private void Step(string name) => Steps.Note(name);

    // a text of the language table; its id when the table cannot be read, so a notice never stops the start
    private static string Text(string id)
    {
        try { return LanguageTool.Get(id); }
        catch (Exception e)
        {
            BetaLog.Log.Exception(e);
            return id;
        }
    }

    private void Do(string name, Action action) => Steps.Run(name, action);

    private static void Guard(Action action) => StartupSteps.Guard(action);
}
