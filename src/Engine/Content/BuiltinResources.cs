using Engine.Runtime;

namespace Engine.Content;

/// <summary>
/// Resources shipped with the executable, outside the packs ("Settings/GameConfig", the daily level files,
/// the panels shown from resources). Addressed by path without extension, matched case-insensitively.
/// </summary>
public static class BuiltinResources
{
    private static string? _root;

    /// <summary>The folder that holds them: "Resources" beside the executable unless a host sets another.</summary>
    public static string Root
    {
        get => _root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set => _root = value;
    }

    static BuiltinResources()
    {
        ResetRegistry.Register("BuiltinResources", () => _root = null, -30);
    }

    /// <summary>
    /// The full file path of a resource, or null when none exists. Folders and the file are matched ignoring case (an exact
    /// match wins); the file may be named with or without its extension. Ties are broken by ordinal order, so the answer
    /// does not depend on the order the file system lists entries in.
    /// </summary>
    public static string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(p => p == ".." || p == ".")) return null;
        var dir = Root;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (!Directory.Exists(dir)) return null;
            dir = Pick(Directory.GetDirectories(dir), parts[i], byStem: false);
            if (dir == null) return null;
        }
        return Directory.Exists(dir) ? Pick(Directory.GetFiles(dir), parts[^1], byStem: true) : null;
    }

    private static string? Pick(string[] entries, string wanted, bool byStem)
    {
        Array.Sort(entries, StringComparer.Ordinal);
        foreach (var e in entries)
            if (Path.GetFileName(e) == wanted) return e;
        foreach (var e in entries)
            if (string.Equals(Path.GetFileName(e), wanted, StringComparison.OrdinalIgnoreCase)) return e;
        if (!byStem) return null;
        foreach (var e in entries)
            if (string.Equals(Path.GetFileNameWithoutExtension(e), wanted, StringComparison.Ordinal)) return e;
        foreach (var e in entries)
            if (string.Equals(Path.GetFileNameWithoutExtension(e), wanted, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }

    public static bool Exists(string path) => Resolve(path) != null;

    /// <summary>The text of a resource, or null (logged) when there is none.</summary>
    public static string? LoadText(string path)
    {
        var f = Resolve(path);
        if (f == null) { EngineLog.Warning($"built-in resource '{path}' not found"); return null; }
        return File.ReadAllText(f);
    }

    public static byte[]? LoadBytes(string path)
    {
        var f = Resolve(path);
        return f == null ? null : File.ReadAllBytes(f);
    }
}
