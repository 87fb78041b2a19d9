using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;
using Engine.Runtime;

namespace Framework.Asset;

/// <summary>The application channel the bundles' configuration names.</summary>
public enum Appchannel
{
    unknown = 0,
    ios_de = 1,
    googleplay_de = 2,
}

/// <summary>Which bundle paths <see cref="BundleGroup.GetBundlePaths"/> lists.</summary>
public enum GetBundleMethod
{
    All = 0,
    OnlyBase = 1,
}

/// <summary>One bundle of the build set-up: an asset folder or file, relative to the export folder, that becomes one bundle.</summary>
public class BundleInfo
{
    public string Path = "";
    public bool BaseBundle;
    public ReleaseMode releaseMode = ReleaseMode.Common;

    public BundleInfo() { }

    public BundleInfo(string path, bool baseBundle, ReleaseMode releaseMode)
    {
        Path = path;
        BaseBundle = baseBundle;
        this.releaseMode = releaseMode;
    }

    public override string ToString() => $"{Path} ({releaseMode}{(BaseBundle ? ", base" : "")})";
}

/// <summary>A bundle folder that can be split into one bundle per sub-folder and per file.</summary>
public class MultiBundleInfo : BundleInfo
{
    public bool Multiple;
    public List<BundleInfo> subBundleInfos = new();
    /// <summary>The value of <see cref="Multiple"/> that <see cref="subBundleInfos"/> was last built for.</summary>
    public bool multipleView;

    public MultiBundleInfo() { }

    public MultiBundleInfo(string path, bool baseBundle, ReleaseMode releaseMode) : base(path, baseBundle, releaseMode) { }

    /// <summary>Rebuilds the split bundles from the folder under the export folder.</summary>
    public void update()
    {
        ResetSplitWhenSwitched();
        if (!Multiple) return;
        var folder = FilePathTools.GetFullpathRelativeExport(Path);
        foreach (var sub in FilePathTools.GetSubFoldPaths(folder))
            subBundleInfos.Add(new BundleInfo(FilePathTools.GetShortPathRelativeExport(sub), BaseBundle, releaseMode));
        foreach (var file in FilePathTools.GetFilePaths(folder))
            subBundleInfos.Add(new BundleInfo(FilePathTools.GetShortPathRelativeExport(file), BaseBundle, releaseMode));
    }

    /// <summary>
    /// Rebuilds the split bundles from a list of files given by their paths relative to the export folder
    /// (for a build that assembles its export tree from several source folders). The folder is matched without
    /// regard to case; sub-folders first, then files, each in ordinal order.
    /// </summary>
    public void update(IEnumerable<string> exportFiles)
    {
        ResetSplitWhenSwitched();
        if (!Multiple) return;
        var root = FilePathTools.NormalizePath(Path).Trim('/');
        var prefix = root.Length == 0 ? "" : root + "/";
        var subFolders = new SortedSet<string>(StringComparer.Ordinal);
        var files = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var raw in exportFiles)
        {
            var f = FilePathTools.NormalizePath(raw);
            if (!f.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            var rest = f[prefix.Length..];
            if (rest.Length == 0) continue;
            var slash = rest.IndexOf('/');
            if (slash < 0) files.Add(rest);
            else subFolders.Add(rest[..slash]);
        }
        foreach (var s in subFolders) subBundleInfos.Add(new BundleInfo(prefix + s, BaseBundle, releaseMode));
        foreach (var f in files) subBundleInfos.Add(new BundleInfo(prefix + f, BaseBundle, releaseMode));
    }

    // The split list is rebuilt from scratch on every update, so a second update does not list the bundles twice
    // and folders removed since the last update do not linger.
    private void ResetSplitWhenSwitched()
    {
        multipleView = Multiple;
        subBundleInfos.Clear();
    }
}

/// <summary>One group of bundle folders in the build set-up.</summary>
public class BundleGroup
{
    public bool BaseGroup;
    public int preChapter = -1;
    public int mustChapter = -1;
    public string GroupName = "";
    public List<MultiBundleInfo> bundleInfos = new();

    /// <summary>The first entry (split bundles of a split entry first, then the entry itself) whose path matches, without regard to case.</summary>
    public BundleInfo? GetBundleInfo(string? bundlePath)
    {
        if (bundlePath == null) return null;
        foreach (var entry in bundleInfos)
        {
            if (entry == null) continue;
            if (entry.Multiple)
                foreach (var sub in entry.subBundleInfos)
                    if (string.Equals(FilePathTools.NormalizePath(sub.Path), bundlePath, StringComparison.OrdinalIgnoreCase)) return sub;
            if (string.Equals(entry.Path, bundlePath, StringComparison.OrdinalIgnoreCase)) return entry;
        }
        return null;
    }

    public bool IsBaseBundle(string? bundlePath) => GetBundleInfo(bundlePath)?.BaseBundle ?? false;

    public ReleaseMode GetReleaseMode(string? bundlePath) => GetBundleInfo(bundlePath)?.releaseMode ?? ReleaseMode.Common;

    /// <summary>Every bundle path of the group (split bundles before their entry); with <see cref="GetBundleMethod.OnlyBase"/> only base bundles.</summary>
    public List<string> GetBundlePaths(GetBundleMethod method)
    {
        var paths = new List<string>();
        foreach (var entry in bundleInfos)
        {
            if (entry == null) continue;
            if (entry.Multiple)
                foreach (var sub in entry.subBundleInfos)
                    if (method == GetBundleMethod.All || sub.BaseBundle) paths.Add(sub.Path);
            if (method == GetBundleMethod.All || entry.BaseBundle) paths.Add(entry.Path);
        }
        return paths;
    }
}

/// <summary>
/// The bundles' configuration asset, shipped among the built-in resources at "Settings/AssetBundleConfig": the
/// application channel and version, the bundle switches, and the build set-up (groups of bundle folders and the
/// chapter conditions that the bundle build writes into the version file).
/// </summary>
public class AssetBundleConfig
{
    public const string AssetConfigPath = "Settings/AssetBundleConfig";

    private static AssetBundleConfig? _instance;

    public Appchannel appChannel = Appchannel.ios_de;
    public string appVersion = "1.0.0";
    public string AssetVersion = "1.0.0";
    public bool EncryptAssetBundle;
    public bool UseAssetBundle;
    public bool ReleaseImmediate;
    public bool CompleteAsset = true;
    public bool SetLabel;
    public BundleGroup[] Groups = Array.Empty<BundleGroup>();
    public List<PreloadConditionItem> preloadBundleConditions = new();
    public List<PreloadConditionItem> mustloadBundleConditions = new();

    static AssetBundleConfig()
    {
        ResetRegistry.Register("AssetBundleConfig", () => _instance = null, -10);
    }

    /// <summary>The configuration, loaded from the built-in resources on first use (defaults, logged, when it is missing or unreadable).</summary>
    public static AssetBundleConfig Instance
    {
        get
        {
            if (_instance != null) return _instance;
            var text = BuiltinResources.LoadText(AssetConfigPath);
            AssetBundleConfig? loaded = null;
            if (text == null) AssetLog.Error("AssetBundleConfig: the built-in resource " + AssetConfigPath + " is missing; defaults are used");
            else loaded = FromJson(text);
            _instance = loaded ?? new AssetBundleConfig();
            return _instance;
        }
    }

    /// <summary>This build always reports the Google Play channel, and keeps it in the held configuration.</summary>
    public Appchannel AppChannel
    {
        get
        {
            appChannel = Appchannel.googleplay_de;
            return appChannel;
        }
    }

    public bool LocalMode => true;
    public bool BundleMode => UseAssetBundle;

    /// <summary>The build set-up entry whose path equals the argument exactly (split bundles of a split entry before the entry).</summary>
    public BundleInfo? GetAssetBundleInfo(string? bundlePath)
    {
        if (string.IsNullOrEmpty(bundlePath)) return null;
        foreach (var entry in Entries())
            if (string.Equals(entry.Path, bundlePath, StringComparison.Ordinal)) return entry;
        return null;
    }

    /// <summary>
    /// The build set-up entry that holds an asset path, by the asset-to-bundle rule (an entry path K matches when the
    /// asset path is at least two characters longer, has '/' at position length(K) and contains K, or equals K),
    /// compared exactly as written.
    /// </summary>
    public BundleInfo? GuessBundleByAssetName(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        var l = assetPath.Length;
        foreach (var entry in Entries())
        {
            var key = entry.Path ?? "";
            var k = key.Length;
            if (l > k + 1 && assetPath[k] == '/' && assetPath.Contains(key, StringComparison.Ordinal)) return entry;
            if (l == k && string.Equals(assetPath, key, StringComparison.Ordinal)) return entry;
        }
        return null;
    }

    /// <summary>Refreshes the split bundles of every split entry from the export folder.</summary>
    public void update()
    {
        foreach (var g in Groups)
            foreach (var entry in g?.bundleInfos ?? new List<MultiBundleInfo>())
                entry?.update();
    }

    // Groups in array order, entries in list order, split bundles before their entry.
    private IEnumerable<BundleInfo> Entries()
    {
        foreach (var g in Groups)
        {
            if (g == null) continue;
            foreach (var entry in g.bundleInfos)
            {
                if (entry == null) continue;
                if (entry.Multiple)
                    foreach (var sub in entry.subBundleInfos)
                        if (sub != null) yield return sub;
                yield return entry;
            }
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        NewLine = "\n",
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Reads a configuration from its JSON text; null (logged) when the text is not a valid configuration.</summary>
    public static AssetBundleConfig? FromJson(string text)
    {
        AssetBundleConfig? cfg;
        try
        {
            cfg = JsonSerializer.Deserialize<AssetBundleConfig>(text.TrimStart('\uFEFF'), JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            AssetLog.Error("AssetBundleConfig is not valid: " + e.Message);
            return null;
        }
        if (cfg == null)
        {
            AssetLog.Error("AssetBundleConfig is empty");
            return null;
        }
        cfg.appVersion ??= "1.0.0";
        cfg.AssetVersion ??= "1.0.0";
        cfg.Groups = (cfg.Groups ?? Array.Empty<BundleGroup>()).Where(g => g != null).ToArray();
        foreach (var g in cfg.Groups)
        {
            g.GroupName ??= "";
            g.bundleInfos = (g.bundleInfos ?? new List<MultiBundleInfo>()).Where(b => b != null).ToList();
            foreach (var b in g.bundleInfos)
            {
                b.Path ??= "";
                b.subBundleInfos ??= new List<BundleInfo>();
            }
        }
        cfg.preloadBundleConditions = (cfg.preloadBundleConditions ?? new()).Where(c => c != null).ToList();
        cfg.mustloadBundleConditions = (cfg.mustloadBundleConditions ?? new()).Where(c => c != null).ToList();
        return cfg;
    }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);
}

/// <summary>A chapter-gated list of bundles: from chapter <see cref="chapterCondition"/> on, <see cref="bundles"/> apply.</summary>
public class PreloadConditionItem
{
    public int chapterCondition;
    public List<string>? bundles;

    public PreloadConditionItem() { }

    public PreloadConditionItem(int chapterCondition, List<string>? bundles)
    {
        this.chapterCondition = chapterCondition;
        this.bundles = bundles;
    }
}
