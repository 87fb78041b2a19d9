using Engine.Runtime;

/// <summary>
/// The server activity configuration: it hands the sheets the game server sends (or the cached copies) to the
/// server tables and remembers which sheets are loaded.
/// </summary>
public partial class GMManager : D_MonoSingleton<GMManager>
{
    // sheet name -> loaded; state of the run, shared by every reader
    private static Dictionary<string, bool> tableInitDic = new(StringComparer.Ordinal);

    static GMManager()
    {
        ResetRegistry.Register("GMManager", () =>
        {
            tableInitDic = new Dictionary<string, bool>(StringComparer.Ordinal);
            ResetConfigState();
        }, 10);
    }

    /// <summary>Whether the sheet has been handed over and marked loaded; false for no name and for a name never handed over.</summary>
    public static bool TableIsInit(string? sheetName)
    {
        if (string.IsNullOrEmpty(sheetName)) return false;
        return tableInitDic.TryGetValue(sheetName, out var loaded) && loaded;
    }

    /// <summary>The loaded-sheet record, for the debug panel.</summary>
    public static IReadOnlyDictionary<string, bool> Dic => tableInitDic;

    /// <summary>
    /// Hands one sheet's JSON text to the server tables and marks the sheet loaded under that name, also when no
    /// table has that name (such a sheet is loaded without rows). A table that cannot read the text throws before
    /// the mark is set.
    /// </summary>
    internal static void LoadSheet(string sheetName, string data)
    {
        GMTable.Init(sheetName, data);
        tableInitDic[sheetName] = true;
    }

    /// <summary>Forgets every loaded mark, as a replaced configuration does before its sheets are handed over.</summary>
    internal static void ForgetLoadedSheets() => tableInitDic.Clear();
}
