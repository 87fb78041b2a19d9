using Engine.Runtime;

/// <summary>
/// The server-pushed activity configuration. (First version: which sheets are loaded; the sheets arrive with the
/// configuration loader, and until then none is.)
/// </summary>
public class GMManager
{
    /// <summary>Sheet name to loaded.</summary>
    public static readonly Dictionary<string, bool> tableInitDic = new(StringComparer.Ordinal);

    static GMManager()
    {
        ResetRegistry.Register("GMManager", () => tableInitDic.Clear(), 0);
    }

    /// <summary>Whether the sheet is loaded; false for no name and for a sheet never loaded.</summary>
    public static bool TableIsInit(string? sheetName) =>
        !string.IsNullOrEmpty(sheetName) && tableInitDic.TryGetValue(sheetName, out var loaded) && loaded;

    /// <summary>The loaded flags (for the debug panel).</summary>
    public static IReadOnlyDictionary<string, bool> Dic => tableInitDic;
}
