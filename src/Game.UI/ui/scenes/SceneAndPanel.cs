using Engine.Runtime;

/// <summary>A scene change that hides a panel once the new scene has loaded (the login panel's way into the map).</summary>
public static class SceneAndPanel
{
    // the one scene change waiting to hide a panel (a newer one replaces it)
    private static Action<Scene, LoadSceneMode>? _pendingHide;

    static SceneAndPanel()
    {
        ResetRegistry.Register("SceneAndPanel.PendingHide", () => _pendingHide = null, 0);
    }


    /// <summary>
    /// Changes to a scene through the scene-load manager and hides the panel once the engine reports that scene
    /// loaded. False (logged) when the game has no such scene.
    /// </summary>
    public static bool LoadSceneAndHide(string sceneName, string panelName)
    {
        if (!SceneManager.IsRegistered(sceneName))
        {
            DebugUtil.Log("Login: there is no scene {0} to enter yet", sceneName);
            return false;
        }
        if (_pendingHide != null) SceneManager.sceneLoaded -= _pendingHide;
        Action<Scene, LoadSceneMode>? handler = null;
        handler = (scene, _) =>
        {
            if (scene.name != sceneName) return;
            SceneManager.sceneLoaded -= handler;
            if (ReferenceEquals(_pendingHide, handler)) _pendingHide = null;
            UIManager.Instance?.HideUI(panelName, false);
        };
        _pendingHide = handler;
        SceneManager.sceneLoaded += handler;
        var manager = SceneLoadManager.Instance;
        if (manager != null) manager.LoadScene(sceneName);
        else SceneManager.LoadScene(sceneName);
        return true;
    }
}
