using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The scenes after "Login", and the scene-change managers the first scene holds. The map scene "Main" and the level
/// scene "Level" start empty: the map manager and the level manager put their views into them when they are entered.
/// </summary>
public static class GameScenes
{
    /// <summary>The drawing order of the transition canvas: above every panel.</summary>
    public const int TransitionSortingOrder = 900;

    /// <summary>Registers the scene builders.</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(SceneName.MapScene, BuildMain);
        SceneManager.Register(SceneName.GamePlayScene, BuildLevel);
        SceneManager.Register(SceneName.Restart, BuildRestart);
        SceneManager.Register(SceneName.TestScene, _ => { });
        SceneManager.Register(SceneName.IntermediaScene, _ => { });
    }

    /// <summary>
    /// Places the scene-change managers in the first scene (after the UI system, whose camera the transition canvas
    /// uses): the scene-load manager, the transition manager with its canvas, and the level manager. All survive.
    /// </summary>
    public static void PlaceLoginManagers()
    {
        new GameObject("SceneLoadManager").AddComponent<SceneLoadManager>();

        var transitions = new GameObject("TransitionManager");
        var camera = UIManager.Instance?.UICamera ?? UICanvasSetup.CreateUICamera(transitions.transform);
        var canvas = UICanvasSetup.AddCameraCanvas(transitions.transform, "TransitionCanvas", camera, raycaster: false);
        canvas.sortingOrder = TransitionSortingOrder;
        transitions.AddComponent<TransitionManager>().m_Parent = canvas.transform;

        new GameObject("LevelManager").AddComponent<LevelManager>();
    }

    private static void BuildMain(Scene scene) { }

    private static void BuildLevel(Scene scene) { }

    private static void BuildRestart(Scene scene)
    {
        new GameObject("RestartScene").AddComponent<RestartScene>();
    }
}
