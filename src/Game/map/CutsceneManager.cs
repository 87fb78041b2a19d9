/// <summary>
/// Plays the story cutscenes of the home map by name and keeps the set of those playing. It keeps the main mark and
/// stops everything; it plays no cutscene, so the set of those playing stays empty.
/// </summary>
public static class CutsceneManager
{
    private static string? _mainCutscene;
    private static bool _isInMain;

    static CutsceneManager()
    {
        Engine.Runtime.ResetRegistry.Register("CutsceneManager", () =>
        {
            _mainCutscene = null;
            _isInMain = false;
        }, 10);
    }

    /// <summary>The object name of the main cutscene playing, or none.</summary>
    public static string? MainCutsene => _mainCutscene;

    /// <summary>Whether a main story cutscene plays.</summary>
    public static bool isInMain => _isInMain;

    public static void Init() { }

    /// <summary>Stops every playing cutscene and empties the set.</summary>
    public static void StopAll()
    {
        _mainCutscene = null;
        _isInMain = false;
    }
}
