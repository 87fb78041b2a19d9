using System.Collections;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;

/// <summary>
/// The one object of the "Restart" scene: after a social-network logout or binding it reads the save again and runs
/// the version check, login and download of the start-up once more (<see cref="RefreshData"/>), ending on the login
/// panel with "FinishGameInit" fired again.
/// </summary>
public class RestartScene : MonoBehaviour
{
    /// <summary>The preference that keeps the payment SDK's application id.</summary>
    public const string NimboAppIdKey = "nimbo_AppID";

    /// <summary>Set by the game controller before the scene loads; taken over (and cleared) when the object starts.</summary>
    public static bool FromFB = true;

    static RestartScene() => ResetRegistry.Register("RestartScene", () => FromFB = true, 10);

    /// <summary>The restart follows the social network: the social-network notice is shown at its end.</summary>
    public bool fromfb;

    /// <summary>The loading panel while the restart shows it.</summary>
    public UIGameLoading? loadingUI;

    /// <summary>How the restart ended: "" while running, "forced update", "finished".</summary>
    public string RefreshEnd = "";

    /// <summary>The restart's steps as they ran.</summary>
    public readonly StartupSteps Steps = new();

    /// <summary>The restart's steps as they ran, each with the real time it began at.</summary>
    public List<(string step, float time)> StepLog => Steps.Log;

    protected override void Start()
    {
        fromfb = FromFB;
        FromFB = false;
        StartCoroutine(RefreshData());
    }

    /// <summary>The restart, resumed once per frame.</summary>
    public IEnumerator RefreshData()
    {
        Step("StorageManager.Refresh", () => StorageManager.Instance.Refresh());
        loadingUI = GameController.ShowPanel("UIGameLoading", GameController.BasicUIsPath) as UIGameLoading;

        var update = UpdateAndLogin.ForRestart();
        update.ServerReady = GameController.Instance?.ServerReady ?? true;
        update.Loading = loadingUI;
        update.Steps = Steps;
        yield return update.Run();
        loadingUI = update.Loading;
        if (update.ForcedUpdate)
        {
            RefreshEnd = "forced update";
            yield break;
        }

        if (fromfb)
        {
            var tip = string.IsNullOrEmpty(LoginManager.Instance.fbid) ? FacebookTipType.Login_Out : FacebookTipType.Login_Suc;
            Step("Tips/UIFacebookTips " + tip, () => UIManager.Instance?.ShowUI("Tips/UIFacebookTips", tip));
            fromfb = false;
        }
        Step("StorageManager.RefreshAppData", () => StorageManager.Instance.RefreshAppData());
        Step("TaskInfo.Refresh", () => DataManager.Instance.taskInfo.Refresh());
        if (update.ServerReady) Step("ServerDataManager.Refresh", ServerDataManager.Refresh);
        Step("ActivityManager.Refresh", () => ActivityManager.Instance.Refresh());
        Step("GuideMananger.Refresh", () => GuideMananger.Instance.Refresh());
        Step("QuietDownLoadManager.StartQuietLoad", () => QuietDownLoadManager.Instance.StartQuietLoad());
        if (update.ServerReady)
            Step("ServerMailInfo.RequestMail", () => ServerDataManager.Instance.serverMailInfo.RequestMail(MailLogic.GetAllServerMailId(), null));
        Step("GamePatcher.Patcher", GamePatcher.Patcher);
        PlayerPrefs.SetString(NimboAppIdKey, GameConfig.Calyx_AppId_Android);
        Note("FinishGameInit");
        EventDispatcher.TriggerEvent(EventKey.FinishGameInit);
        RefreshEnd = "finished";
    }

    private void Note(string step) => Steps.Note(step);

    private void Step(string name, Action action) => Steps.Run(name, action, this);
}
