using Engine.Runtime;

/// <summary>The names of the game's logical scenes.</summary>
public static class SceneName
{
    public const string Login = "Login";
    public const string Restart = "Restart";
    public const string MapScene = "Main";
    public const string GamePlayScene = "Level";
    public const string TestScene = "CutsceneTest";
    public static string IntermediaScene = "IntermediaScene";
}

/// <summary>Performs every change between the game's scenes.</summary>
public class SceneLoadManager : S_MonoSingleton<SceneLoadManager>
{
    private string m_CurrentSceneName = SceneName.Login;

    /// <summary>The scene being left by the latest change.</summary>
    public string LastSceneName = SceneName.Login;

    public string CurrentSceneName => m_CurrentSceneName;

    /// <summary>Changes to a scene unless the engine's active scene already has that name.</summary>
    public void LoadScene(string sceneName, Action? callback = null)
    {
        if (SceneManager.GetActiveScene().name == sceneName) return;
        m_CurrentSceneName = sceneName;
        SceneManager.LoadScene(sceneName);
    }
}
