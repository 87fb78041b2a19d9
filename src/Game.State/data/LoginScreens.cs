using System.Collections;
using Engine.Runtime;
using Framework.Storage;

/// <summary>
/// What the login and the binding show and where they lead: the toast, panels by name, the way into the map, the
/// restart, and the features refreshed after a social login. The game flow sets its own through
/// <see cref="LoginManager.Screens"/> once its panels and scenes exist.
/// </summary>
public interface ILoginScreens
{
    /// <summary>The one toast.</summary>
    void ShowMessage(string text);

    /// <summary>Opens a panel by name with its arguments.</summary>
    void ShowUI(string name, params object?[] args);

    /// <summary>Asks the activity hub's activities for their data.</summary>
    void RequestActivities();

    /// <summary>Loads the map ("Main") and hides the login panel "UIGameLogin" once it has loaded.</summary>
    void EnterMain();

    /// <summary>Restarts the game after a social-network binding or logout.</summary>
    void Restart(bool fromFB);

    /// <summary>After a social login from the login panel: the activity hub, the guide and the server mail.</summary>
    void RefreshAfterSocialLogin();
}

/// <summary>
/// The screens of the login while the game has no panels or map yet: the toast and panels go to the log, the map is
/// entered when its scene exists, and a restart reads the save again from the preference store and logs in anew.
/// </summary>
public class LoginScreens : ILoginScreens
{
    public const string MainScene = "Main";

    public virtual void ShowMessage(string text) => DebugUtil.Log("Message: " + text);

    public virtual void ShowUI(string name, params object?[] args) => DebugUtil.Log("Panel: " + name);

    public virtual void RequestActivities() { }

    public virtual void EnterMain()
    {
        if (SceneManager.IsRegistered(MainScene)) SceneManager.LoadScene(MainScene);
        else DebugUtil.Log("Login: no map to enter yet");
    }

    public virtual void Restart(bool fromFB)
    {
        // with no game flow around: read the save again from the preference store and log in anew
        var save = StorageManager.Instance;
        if (save.Inited)
        {
            save.Refresh();
            DataManager.Instance.RefreshFacades();
            DataManager.Instance.SetDefaultValue();
        }
        ServerStartup.LoginAndRefresh();
    }

    public virtual void RefreshAfterSocialLogin() { }
}

/// <summary>
/// The server half of the start (operation names, clock, constants, the server-data hub, the login and the refresh
/// after it) until the start-up sequence runs it in its own steps.
/// </summary>
public static class ServerStartup
{
    /// <summary>The longest wait for a login before it counts as failed, seconds of real time.</summary>
    public const float LoginWaitLimit = 30f;

    public static void Run()
    {
        try { URLConfig.Init(); }
        catch (InvalidOperationException e)
        {
            DebugUtil.LogError(e.Message);
            return;
        }
        SystemClock.Init();
        ServerConstManager.Instance.init();
        ServerDataManager.Init();
        LoginAndRefresh();
    }

    /// <summary>Logs in; a failed login shows "Login Fail" and the game goes on with the local save; then the server data is refreshed.</summary>
    public static void LoginAndRefresh()
    {
        var login = LoginManager.Instance;
        login.StartCoroutine(Routine(login));
    }

    private static IEnumerator Routine(LoginManager login)
    {
        login.Login();
        var started = Time.realtimeSinceStartup;
        while (login.loginStatus == LoginStatus.LOGINING && Time.realtimeSinceStartup - started < LoginWaitLimit) yield return null;
        if (login.loginStatus == LoginStatus.LOGINING) login.loginStatus = LoginStatus.LOGINFAIL;
        if (login.loginStatus != LoginStatus.LOGINSUCESS) LoginManager.Screens.ShowMessage("Login Fail");
        ServerDataManager.Refresh();
    }
}
