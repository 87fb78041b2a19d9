using Engine.Runtime;

/// <summary>The one object of the "Restart" scene: runs the version check, login and download again.</summary>
public class RestartScene : MonoBehaviour
{
    /// <summary>Set by the game controller before the scene loads.</summary>
    public static bool FromFB = true;

    static RestartScene() => ResetRegistry.Register("RestartScene", () => FromFB = true, 10);
}
