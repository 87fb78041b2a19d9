using Engine.Runtime;

/// <summary>
/// The screens of the login once the UI exists: the toast, the panels, the activity hub and the way into the map
/// through the scene-load manager. Installed when the first scene is built (unless a test put its own in place).
/// </summary>
public class GameLoginScreens : LoginScreens
{
    /// <summary>Makes these the login's screens when the log-only ones are in place.</summary>
    public static void Install()
    {
        if (LoginManager.Screens.GetType() == typeof(LoginScreens)) LoginManager.Screens = new GameLoginScreens();
    }

    public override void ShowMessage(string text)
    {
        var common = UICommonLogic.Instance;
        if (common != null) common.ShowMessage(text);
        else base.ShowMessage(text);
    }

    public override void ShowUI(string name, params object?[] args)
    {
        var ui = UIManager.Instance;
        if (ui == null || ui.ShowUI(name, args) == null) base.ShowUI(name, args);
    }

    public override void RequestActivities() => ActivityManager.Instance.RequestActy();

    public override void Restart(bool fromFB)
    {
        // the game controller tears the scene down and runs the restart scene
        var controller = GameController.Instance;
        if (controller != null && !controller.IsDestroyed) controller.Restart(fromFB);
        else base.Restart(fromFB);
    }

    public override void EnterMain()
    {
        if (!SceneAndPanel.LoadSceneAndHide(MainScene, UIGameLogin.PanelName)) DebugUtil.Log("Login: no map to enter yet");
    }
}

