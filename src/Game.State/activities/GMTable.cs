using Framework.Tables;

/// <summary>
/// The holder of the tables the game server sends: one handle per server table, each filled by the sheet of its
/// name. Each table's handle is kept in a field of its own and joins the holder through <see cref="Sheet{T}(string)"/>,
/// so that <see cref="Init"/> and <see cref="Clear"/> reach it by the sheet name.
/// </summary>
public static partial class GMTable
{
    private sealed record Entry(Action<string> Init, Action Clear);

    // Filled by the field initialisers of the holder's handles (in any part of the class), so made on first need.
    private static Dictionary<string, Entry>? _sheets;

    private static Dictionary<string, Entry> Sheets => _sheets ??= new Dictionary<string, Entry>(StringComparer.Ordinal);

    /// <summary>Registers the handle of a server table under its sheet name and gives the handle back, for a field initialiser.</summary>
    internal static T Sheet<T>(string sheetName, T handle, Action<string> init, Action clear)
    {
        Sheets[sheetName] = new Entry(init, clear);
        return handle;
    }

    /// <summary>Makes the handle of a server table and registers it under its sheet name, for a field initialiser.</summary>
    internal static T Sheet<T>(string sheetName) where T : ServerTable<T>, new()
    {
        var handle = new T();
        return Sheet(sheetName, handle, handle.Init, handle.Clear);
    }

    /// <summary>Takes a handle out of the holder again.</summary>
    internal static void Unregister(string sheetName) => Sheets.Remove(sheetName);

    /// <summary>The sheet names the holder knows, in no particular order.</summary>
    public static IReadOnlyCollection<string> SheetNames => Sheets.Keys;

    /// <summary>
    /// Hands the JSON text of one sheet to the table of exactly that sheet name; any other name is ignored. An error
    /// of the table's own reading passes through to the caller.
    /// </summary>
    public static void Init(string sheetName, string data)
    {
        if (sheetName == null) return;
        if (Sheets.TryGetValue(sheetName, out var entry)) entry.Init(data);
    }

    /// <summary>Empties every server table.</summary>
    public static void Clear()
    {
        foreach (var entry in Sheets.Values) entry.Clear();
    }
}
