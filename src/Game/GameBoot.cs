using Engine.Rendering;
using Engine.Runtime;

namespace Game;

/// <summary>Registers the game's scenes and names the first one. Both hosts call it.</summary>
public static class GameBoot
{
    public const string FirstScene = "Login";

    public static void RegisterScenes()
    {
        SceneManager.Register("Login", BuildLogin);
    }

    /// <summary>Registers the scenes and loads the first one.</summary>
    public static void Start()
    {
        Application.targetFrameRate = 30;
        RegisterScenes();
        SceneManager.LoadScene(FirstScene);
    }

    private static void BuildLogin(Scene scene)
    {
        new GameObject("GameController").AddComponent<GameController>();
        var go = new GameObject("LoginPlaceholder");
        go.AddComponent<PlaceholderTitle>();
    }
}

/// <summary>The start screen until the real login panel exists: the game's background and its title.</summary>
public sealed class PlaceholderTitle : MonoBehaviour
{
    protected override void OnEnable()
    {
        Graphics.ClearColor = Palette.Cream;
        Graphics.AddPass("placeholder-title", 100, Draw);
    }

    protected override void OnDisable() => Graphics.RemovePass("placeholder-title");

    private static void Draw(IRenderBackend b)
    {
        var w = b.Width; var h = b.Height;
        var s = w / 720f;
        Engine.Rendering.Draw.RoundedRect(b, 80 * s, h * 0.55f, w - 160 * s, 220 * s, 24 * s, Palette.Gold);
        Engine.Rendering.Draw.RoundedRect(b, 80 * s, h * 0.55f + 8 * s, w - 160 * s, 212 * s, 24 * s, Palette.Leaf);
        b.DrawDebugText("Word Home", 150 * s, h * 0.55f + 80 * s, 72 * s, Palette.Cream);
        Engine.Rendering.Draw.RoundedRect(b, 160 * s, h * 0.25f, w - 320 * s, 110 * s, 24 * s, Palette.Wood);
        Engine.Rendering.Draw.RoundedRect(b, 160 * s, h * 0.25f + 8 * s, w - 320 * s, 102 * s, 24 * s, Palette.Sky);
        b.DrawDebugText("Loading...", 240 * s, h * 0.25f + 35 * s, 40 * s, Palette.Cream);
    }
}
