using Engine.Content;
using Engine.Runtime;

namespace Engine.Animation;

/// <summary>
/// Where animation assets (controllers, skeleton data) come from by path: assets registered in code first, then the
/// text sources in order (the built-in resources by default; the content packs add theirs), read once and kept.
/// Paths are matched without extension and ignoring case.
/// </summary>
public static class AnimationAssets
{
    private static readonly Dictionary<string, object> Registered = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, object> Loaded = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<Func<string, string?>> Sources = new();

    static AnimationAssets()
    {
        ResetRegistry.Register("AnimationAssets", Reset, -45);
        Reset();
    }

    private static void Reset()
    {
        Registered.Clear();
        Loaded.Clear();
        Sources.Clear();
        Sources.Add(path => BuiltinResources.Exists(path) ? BuiltinResources.LoadText(path) : null);
    }

    /// <summary>Makes an asset built in code findable by path.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        Registered[Normalise(path)] = asset;
    }

    public static void Unregister(string path) => Registered.Remove(Normalise(path));

    /// <summary>Adds a source of descriptor texts by path (null when it has none); later sources are asked first.</summary>
    public static void AddTextSource(Func<string, string?> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Sources.Insert(0, source);
    }

    /// <summary>The asset registered under a name (a sprite named by a clip's key), or the name itself when none is.</summary>
    public static object ResolveObject(string name) =>
        Registered.TryGetValue(Normalise(name), out var a) ? a : name;

    /// <summary>Forgets the assets read from texts (the registered ones stay).</summary>
    public static void ClearCache() => Loaded.Clear();

    internal static T? Load<T>(string path, Func<string, string, T?> parse) where T : class
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            EngineLog.Error("an animation asset was asked for without a path");
            return null;
        }
        var key = Normalise(path);
        if (Registered.TryGetValue(key, out var r))
        {
            if (r is T t) return t;
            EngineLog.Error($"animation asset '{path}' is a {r.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        if (Loaded.TryGetValue(key, out var l)) return l as T;
        string? text = null;
        foreach (var s in Sources.ToArray())
        {
            try { text = s(key); }
            catch (Exception e) { EngineLog.Exception(e, $"animation asset source for '{path}'"); }
            if (text != null) break;
        }
        if (text == null)
        {
            EngineLog.Error($"animation asset '{path}' not found");
            return null;
        }
        var asset = parse(text, path);
        if (asset != null) Loaded[key] = asset;
        return asset;
    }

    private static string Normalise(string path)
    {
        var p = path.Replace('\\', '/').Trim().TrimStart('/');
        var dot = p.LastIndexOf('.');
        var slash = p.LastIndexOf('/');
        if (dot > slash + 1 && p.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) p = p[..dot];
        return p;
    }
}
