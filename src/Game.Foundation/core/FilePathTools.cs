using Engine.Runtime;

namespace Framework.Asset;

/// <summary>
/// The folders the bundle code builds its paths from: the download folder under persistent storage, the shipped
/// bundles under the streaming assets, and the build folders. The paths are worked out once, on first use, from the
/// application's three root folders; a host (or a test) can set other roots with <see cref="SetRoots"/>.
/// </summary>
public static class FilePathTools
{
    /// <summary>The platform folder of the bundle paths (the game configuration's target platform name).</summary>
    public const string TargetPlatformName = GameConfig.TargetPlatformName;

    private static Roots? _roots;
    private static Paths? _paths;

    private sealed record Roots(string PersistentDataPath, string StreamingAssetsPath, string DataPath);

    private sealed record Paths(
        string PersistentPlatform, string StreamingPlatform,
        string OutPath, string OutReleasePath, string OutPathUrl);

    static FilePathTools()
    {
        ResetRegistry.Register("FilePathTools", () => { _roots = null; _paths = null; }, -20);
    }

    /// <summary>The application's persistent data folder (downloads, preferences).</summary>
    public static string persistentDataPath => CurrentRoots.PersistentDataPath;

    /// <summary>The folder of the files shipped beside the executable: "StreamingAssets" in the executable's folder.</summary>
    public static string streamingAssetsPath => CurrentRoots.StreamingAssetsPath;

    /// <summary>The application's data folder (the executable's folder).</summary>
    public static string dataPath => CurrentRoots.DataPath;

    /// <summary>Sets the three root folders; the derived paths are worked out again on next use.</summary>
    public static void SetRoots(string persistentDataPath, string streamingAssetsPath, string dataPath)
    {
        _roots = new Roots(Trim(persistentDataPath), Trim(streamingAssetsPath), Trim(dataPath));
        _paths = null;
    }

    /// <summary>The download folder: persistent data path + "/DownLoad/" + platform.</summary>
    public static string persistentDataPath_Platform => CurrentPaths.PersistentPlatform;
    public static string persistentDataPath_Platform_Url => "file://" + CurrentPaths.PersistentPlatform;
    /// <summary>The shipped bundles: streaming-assets path + "/" + platform.</summary>
    public static string streamingAssetsPath_Platform => CurrentPaths.StreamingPlatform;
    public static string streamingAssetsPath_Platform_Url => CurrentPaths.StreamingPlatform;
    public static string assetBundleOutPath => CurrentPaths.OutPath;
    public static string assetBundleOutReleasePath => CurrentPaths.OutReleasePath;
    public static string assetBundleOutPath_Url => CurrentPaths.OutPathUrl;

    private static Roots CurrentRoots => _roots ??= DefaultRoots();

    private static Paths CurrentPaths => _paths ??= Compute(CurrentRoots);

    private static Paths Compute(Roots r) => new(
        r.PersistentDataPath + "/DownLoad/" + TargetPlatformName,
        r.StreamingAssetsPath + "/" + TargetPlatformName,
        r.DataPath + "/AssetBundleOut/" + TargetPlatformName,
        r.DataPath + "/AssetBundleOutRelease/" + TargetPlatformName,
        "file:///" + r.DataPath + "/AssetBundleOut/" + TargetPlatformName);

    private static Roots DefaultRoots()
    {
        return new Roots(Trim(Engine.Platform.PlatformPaths.persistentDataPath),
            Trim(Engine.Platform.PlatformPaths.streamingAssetsPath),
            Trim(Engine.Platform.PlatformPaths.dataPath));
    }

    private static string Trim(string path) => NormalizePath(path).TrimEnd('/') is { Length: > 0 } p ? p : "/";

    /// <summary>The path with every '\' turned into '/'. Nothing else changes.</summary>
    public static string NormalizePath(string path) => path.Replace('\\', '/');

    /// <summary>
    /// True for a bundle name the game may turn into a file path: a relative name of '/'-separated segments made of
    /// a-z, 0-9, '_', '.', '-', with no empty segment, no "." segment and no "..".
    /// </summary>
    public static bool IsSafeBundleName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 512) return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == ".") return false;
            foreach (var c in segment)
            {
                var ok = c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '.' or '-';
                if (!ok) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The file of a bundle inside a folder, when the name is a safe bundle name and the path stays inside the
    /// folder; false (logged) otherwise.
    /// </summary>
    public static bool TryGetBundlePath(string folder, string? bundleName, out string path)
    {
        path = "";
        if (!IsSafeBundleName(bundleName))
        {
            AssetLog.Error($"Bundle name refused (not a safe relative name): '{bundleName}'");
            return false;
        }
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, bundleName!));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            AssetLog.Error($"Bundle name refused (leaves the folder): '{bundleName}'");
            return false;
        }
        path = NormalizePath(Trim(folder) + "/" + bundleName);
        return true;
    }

    /// <summary>The download-folder path of a bundle, or null (logged) for a name that is not a safe bundle name.</summary>
    public static string? GetBundleLoadPath(string relativePath)
        => TryGetBundlePath(persistentDataPath_Platform, relativePath, out var p) ? p : null;

    public static void CreateFolder(string path)
    {
        if (!Directory.Exists(path)) Engine.Platform.PlatformFiles.CreateOwnerOnlyFolders(path);
    }

    public static void CreateFolderByFilePath(string filePath)
    {
        var dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir)) CreateFolder(dir);
    }

    public static string GetAssetEditorPath(string path) => "Assets/Export/" + path;

    /// <summary>The normalised path with the first occurrence of the data path replaced by "Assets".</summary>
    public static string GetRelativePath(string fullPath) => ReplaceFirst(NormalizePath(fullPath), dataPath, "Assets");

    /// <summary>The text with the first ordinal occurrence of <paramref name="oldValue"/> replaced.</summary>
    public static string ReplaceFirst(string text, string oldValue, string newValue)
    {
        if (string.IsNullOrEmpty(oldValue)) return text;
        var at = text.IndexOf(oldValue, StringComparison.Ordinal);
        return at < 0 ? text : string.Concat(text.AsSpan(0, at), newValue, text.AsSpan(at + oldValue.Length));
    }

    public static string GetFullpathRelativeExport(string relativePath) => string.Format("{0}/{1}/{2}", dataPath, "Export", relativePath);

    /// <summary>The normalised path from just after its first "Export/" (the whole path when it has none).</summary>
    public static string GetShortPathRelativeExport(string fullPath)
    {
        var p = NormalizePath(fullPath);
        var at = p.IndexOf("Export/", StringComparison.Ordinal);
        return at < 0 ? p : p[(at + "Export/".Length)..];
    }

    /// <summary>Full paths of the folder's direct sub-folders that hold at least one file at any depth (".meta" files do not count).</summary>
    public static List<string> GetSubFoldPaths(string folder)
    {
        var result = new List<string>();
        if (!Directory.Exists(folder)) return result;
        foreach (var dir in Directory.GetDirectories(folder).OrderBy(d => d, StringComparer.Ordinal))
        {
            var hasFile = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                .Any(f => !f.EndsWith(".meta", StringComparison.OrdinalIgnoreCase));
            if (hasFile) result.Add(NormalizePath(dir));
        }
        return result;
    }

    /// <summary>Full paths of the files directly in the folder, leaving out ".meta" files and ".DS_Store".</summary>
    public static List<string> GetFilePaths(string folder)
    {
        var result = new List<string>();
        if (!Directory.Exists(folder)) return result;
        foreach (var f in Directory.GetFiles(folder).OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(f);
            if (name.EndsWith(".meta", StringComparison.OrdinalIgnoreCase) || name == ".DS_Store") continue;
            result.Add(NormalizePath(f));
        }
        return result;
    }
}
