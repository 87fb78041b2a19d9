using Engine.Runtime;

namespace Framework.Asset;

/// <summary>
/// Content that a pack holds, its hash verified, but that cannot be read (a level sheet, a word file, the map root),
/// and packs that cannot be read at all: each file is named once a run on the error log, whatever the debug flag, and
/// the player gets the "files could not be read" notice each time such content is asked for while the notice is not
/// already showing, so that nothing is left silently doing nothing.
/// </summary>
public static class DamagedContent
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static bool _showing;

    static DamagedContent()
    {
        ResetRegistry.Register("DamagedContent", () =>
        {
            lock (Reported) Reported.Clear();
            _showing = false;
        }, 0);
    }

    /// <summary>The files reported in this run.</summary>
    public static IReadOnlyCollection<string> Files
    {
        get { lock (Reported) return Reported.ToArray(); }
    }

    /// <summary>Names the file that cannot be read and why, and shows the damaged-files notice.</summary>
    public static void Report(string file, string reason)
    {
        bool first;
        lock (Reported) first = Reported.Add(file);
        if (first) AssetLog.Error($"The game's file '{EngineLog.EscapeValue(file)}' could not be read ({EngineLog.EscapeValue(reason)}); the game's files are damaged");
        if (_showing) return;
        _showing = true;
        if (!AssetBundleManager.ShowTip("", AssetBundleManager.DamagedFilesText, AssetBundleManager.NotEnoughSpaceButton, () => _showing = false))
            _showing = false;
    }
}
