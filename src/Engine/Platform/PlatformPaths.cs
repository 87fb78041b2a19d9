using Engine.Runtime;

namespace Engine.Platform;

/// <summary>
/// Where the game keeps its files on the desktop, following the XDG base directories:
/// data (preference store, downloads) under <c>$XDG_DATA_HOME</c> or <c>~/.local/share/WordHome</c>,
/// state (logs) under <c>$XDG_STATE_HOME</c> or <c>~/.local/state/WordHome</c>,
/// cache under <c>$XDG_CACHE_HOME</c> or <c>~/.cache/WordHome</c>.
/// The environment variable <c>WORDHOME_HOME</c> relocates all three (to <c>data/</c>, <c>state/</c> and
/// <c>cache/</c> below it) for the app and its child processes, a relative value taken from the current folder;
/// in-process tests set <see cref="Root"/> instead.
/// Shipped, read-only content ("StreamingAssets") stays beside the executable.
/// </summary>
public static class PlatformPaths
{
    /// <summary>The folder name of the game inside the XDG folders.</summary>
    public const string GameFolderName = "WordHome";

    /// <summary>The environment variable that relocates every writable folder.</summary>
    public const string HomeVariable = "WORDHOME_HOME";

    private static string? _root;
    private static string? _streamingAssetsRoot;

    static PlatformPaths()
    {
        ResetRegistry.Register("PlatformPaths", () => { _root = null; _streamingAssetsRoot = null; _relativeHome = null; }, -90);
    }

    /// <summary>
    /// A root set by a host (tests): data, state and cache then live in <c>data/</c>, <c>state/</c> and <c>cache/</c>
    /// below it, the same layout <c>WORDHOME_HOME</c> gives. Null (the default, restored by the reset) uses the environment.
    /// </summary>
    public static string? Root
    {
        get => _root;
        set => _root = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The shipped-content folder; null (the default) is "StreamingAssets" beside the executable.</summary>
    public static string? StreamingAssetsRoot
    {
        get => _streamingAssetsRoot;
        set => _streamingAssetsRoot = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>
    /// The relocation root in effect: <see cref="Root"/>, else <c>WORDHOME_HOME</c>; a relative value is taken from
    /// the current folder as it was when the value was first read (as run.sh takes the paths it is given), so it never
    /// falls back to the default folders. An empty value relocates nothing.
    /// </summary>
    public static string? RelocatedRoot
    {
        get
        {
            if (_root != null) return _root;
            var env = Environment.GetEnvironmentVariable(HomeVariable);
            if (string.IsNullOrWhiteSpace(env) || env.IndexOf('\0') >= 0) return null;
            if (IsUsableAbsolute(env)) return Path.GetFullPath(env);
            var known = _relativeHome;
            if (known != null && known.Value.value == env) return known.Value.full;
            var full = Path.GetFullPath(env, Directory.GetCurrentDirectory());
            _relativeHome = (env, full);
            return full;
        }
    }

    // a relative WORDHOME_HOME and the folder it was taken as
    private static (string value, string full)? _relativeHome;

    /// <summary>
    /// Makes a relative <c>WORDHOME_HOME</c> absolute in this process's environment, so child processes use the same
    /// folder; returns the value it was given when it changed it, else null.
    /// </summary>
    public static string? AnchorHomeVariable()
    {
        var env = Environment.GetEnvironmentVariable(HomeVariable);
        if (string.IsNullOrWhiteSpace(env) || IsUsableAbsolute(env) || env.IndexOf('\0') >= 0) return null;
        var full = RelocatedRoot;
        if (full == null || _root != null) return null;
        Environment.SetEnvironmentVariable(HomeVariable, full);
        return env;
    }

    /// <summary>The persistent data folder (preference store, downloads, the encrypted store's key).</summary>
    public static string persistentDataPath => Resolve("data", "XDG_DATA_HOME", ".local/share");

    /// <summary>The state folder (logs and other run records).</summary>
    public static string statePath => Resolve("state", "XDG_STATE_HOME", ".local/state");

    /// <summary>The log folder.</summary>
    public static string logPath => Path.Combine(statePath, "logs");

    /// <summary>The temporary cache folder: anything here may be deleted between runs.</summary>
    public static string temporaryCachePath => Resolve("cache", "XDG_CACHE_HOME", ".cache");

    /// <summary>The shipped, read-only content folder: "StreamingAssets" beside the executable.</summary>
    public static string streamingAssetsPath =>
        _streamingAssetsRoot ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The folder of the running executable.</summary>
    public static string dataPath => AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);

    /// <summary>The "file://" URL form of an absolute path, for fetching local files through the HTTP layer.</summary>
    public static string ToFileUrl(string absolutePath) => new Uri(Path.GetFullPath(absolutePath)).AbsoluteUri;

    private static string Resolve(string relocatedName, string xdgVariable, string homeRelative)
    {
        var relocated = RelocatedRoot;
        if (relocated != null) return Path.Combine(relocated, relocatedName);
        // relative values are invalid in the XDG rules and are ignored
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        var baseDir = IsUsableAbsolute(xdg) ? xdg! : Path.Combine(HomeFolder(), homeRelative);
        return Path.Combine(baseDir, GameFolderName);
    }

    private static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (IsUsableAbsolute(home)) return home!;
        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (IsUsableAbsolute(profile)) return profile;
        return Path.GetTempPath();
    }

    private static bool IsUsableAbsolute(string? path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) && path.IndexOf('\0') < 0;
}
