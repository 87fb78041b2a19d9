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

    /// <summary>The full file path of a resource, or null when none exists.</summary>
    public static string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var rel = path.Replace('\\', '/').Trim('/');
        if (rel.Split('/').Any(p => p == ".." || p == ".")) return null;
        var dir = Path.Combine(Root, Path.GetDirectoryName(rel) ?? "");
        var file = Path.GetFileName(rel);
        if (!Directory.Exists(dir)) return null;
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(f);
            if (string.Equals(Path.GetFileNameWithoutExtension(name), file, StringComparison.OrdinalIgnoreCase)
                || string.Equals(name, file, StringComparison.OrdinalIgnoreCase))
                return f;
        }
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
