using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Framework.Asset;

namespace ContentPacker;

public sealed class PackerOptions
{
    /// <summary>The content folder (the source tree).</summary>
    public required string ContentFolder { get; init; }
    /// <summary>The streaming-assets folder; packs and "Version.txt" go into its platform folder.</summary>
    public required string OutFolder { get; init; }
    /// <summary>The bundle configuration; null takes the one among the packer's built-in resources.</summary>
    public AssetBundleConfig? Config { get; init; }
    public string Platform { get; init; } = FilePathTools.TargetPlatformName;
    /// <summary>Forces the asset version; otherwise it follows the configuration and the previous version file.</summary>
    public string? Version { get; init; }
    public float SvgScale { get; init; } = 1f;
    public ContentLayout Layout { get; init; } = ContentLayout.Default;
    /// <summary>Build the packs one after another instead of in parallel.</summary>
    public bool Sequential { get; init; }
    /// <summary>
    /// How many recorded revisions the content history holds (see <see cref="ContentHistory"/>), or null when unknown.
    /// The configured version's patch number is raised to at least this count, so a build of newer content carries a
    /// newer version than an older build made elsewhere, and the game takes its packs over older ones it downloaded.
    /// </summary>
    public int? ContentRevisions { get; init; }
}

public sealed class PackResult
{
    public required string PackFolder { get; init; }
    public required AssetBundleVersionInfo VersionInfo { get; init; }
    public int Bundles { get; init; }
    public int Assets { get; init; }
    public List<string> Written { get; } = new();
    public List<string> Unchanged { get; } = new();
    public List<string> Removed { get; } = new();
    public bool VersionFileWritten { get; set; }
    public List<string> Warnings { get; } = new();
    public TimeSpan Elapsed { get; set; }

    public string Summary =>
        $"packed {Bundles} bundles ({Assets} assets) into {PackFolder}: {Written.Count} written, {Unchanged.Count} unchanged, " +
        $"{Removed.Count} removed; version {VersionInfo.Version}{(VersionFileWritten ? "" : " (unchanged)")} in {Elapsed.TotalMilliseconds:F0} ms";
}

/// <summary>
/// Builds the packs and "Version.txt" from a content folder: one zip per bundle, "HashString" the lower-case MD5 of the
/// pack file, "Size" its size in kilobytes (rounded up). Packs whose bytes did not change are not rewritten, and packs
/// that the previous version file listed but the new one does not are removed.
/// </summary>
public static class Packer
{
    public static PackResult Run(PackerOptions o)
    {
        var sw = Stopwatch.StartNew();
        if (!Directory.Exists(o.ContentFolder)) throw new PackException($"the content folder '{o.ContentFolder}' does not exist");
        if (!FilePathTools.IsSafeBundleName(o.Platform) || o.Platform.Contains('/'))
            throw new PackException($"the platform name '{o.Platform}' is not a plain folder name");
        var config = o.Config ?? AssetBundleConfig.Instance;
        var errors = new List<string>();
        var warnings = new List<string>();

        var assets = o.Layout.Scan(o.ContentFolder, errors);
        if (errors.Count > 0) throw new PackException(errors);
        var plan = BundlePlan.Build(config, assets, errors, warnings);
        if (errors.Count > 0) throw new PackException(errors);

        var packs = BuildPacks(plan, o, CutsceneScene.FromAssets(assets), errors);
        if (errors.Count > 0) throw new PackException(errors.OrderBy(e => e, StringComparer.Ordinal).ToList());

        var info = Describe(plan, packs);
        Verify(info, plan, errors);
        if (errors.Count > 0) throw new PackException(errors);

        var folder = Path.Combine(Path.GetFullPath(o.OutFolder), o.Platform);
        var versionPath = Path.Combine(folder, AssetBundleVersionInfo.FileName);
        var previous = File.Exists(versionPath) ? AssetBundleVersionInfo.Parse(File.ReadAllText(versionPath)) : null;
        info.Version = ChooseVersion(o.Version, WithRevisions(config.AssetVersion, o.ContentRevisions), previous, info);

        var result = new PackResult
        {
            PackFolder = FilePathTools.NormalizePath(folder),
            VersionInfo = info,
            Bundles = packs.Count,
            Assets = assets.Count,
        };
        result.Warnings.AddRange(warnings);
        Directory.CreateDirectory(folder);
        RemoveStale(folder, previous, packs, result);
        foreach (var name in packs.Keys.OrderBy(n => n, StringComparer.Ordinal))
        {
            if (!FilePathTools.TryGetBundlePath(folder, name, out var path)) throw new PackException($"the bundle name '{name}' is refused");
            if (WriteIfChanged(path, packs[name])) result.Written.Add(name);
            else result.Unchanged.Add(name);
        }
        var text = info.ToJson(indented: true) + "\n";
        result.VersionFileWritten = WriteIfChanged(versionPath, Encoding.UTF8.GetBytes(text));
        result.Elapsed = sw.Elapsed;
        return result;
    }

    private static Dictionary<string, byte[]> BuildPacks(BundlePlan plan, PackerOptions o, CutsceneScene scene, List<string> errors)
    {
        var bundles = plan.Bundles.Where(b => b.Assets.Count > 0).ToList();
        var packs = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        var problems = new ConcurrentBag<string>();
        void One(PlannedBundle b)
        {
            try { packs[b.Name] = PackWriter.Build(b, o.SvgScale, scene); }
            catch (PackException e) { foreach (var p in e.Problems) problems.Add(p); }
            catch (IOException e) { problems.Add($"bundle '{b.Name}': {e.Message}"); }
        }
        if (o.Sequential) foreach (var b in bundles) One(b);
        else Parallel.ForEach(bundles, One);
        errors.AddRange(problems);
        return new Dictionary<string, byte[]>(packs, StringComparer.Ordinal);
    }

    /// <summary>The version file of a plan: groups in configuration order, bundles in the order the plan made them.</summary>
    private static AssetBundleVersionInfo Describe(BundlePlan plan, Dictionary<string, byte[]> packs)
    {
        var info = new AssetBundleVersionInfo();
        foreach (var g in plan.Groups)
        {
            var built = g.Bundles.Where(b => packs.ContainsKey(b.Name)).ToList();
            if (built.Count == 0) continue;
            var group = new AssetBundleGroupInfo(g.Key, g.BaseGroup);
            foreach (var b in built)
            {
                var bytes = packs[b.Name];
                var hash = Convert.ToHexStringLower(MD5.HashData(bytes));
                var kb = (bytes.LongLength + 1023) / 1024;
                group.Add(b.Name, new AssetBundleInfo(b.ReleaseMode, b.Name, Array.Empty<string>(), hash, b.BaseBundle, kb));
            }
            info.Add(g.Key, group);
        }
        info.preloadBundleConditions = plan.Preload.ToList();
        info.mustloadBundleConditions = plan.Mustload.ToList();
        return info;
    }

    /// <summary>
    /// Every asset must be found in its own bundle by the game's lookup, which matches a bundle name anywhere in the
    /// asset's path once the path has '/' right after as many characters as the name has: a short name can capture
    /// assets of another folder ("ui" takes "fx/ui/glow"). Such a plan is refused.
    /// </summary>
    private static void Verify(AssetBundleVersionInfo info, BundlePlan plan, List<string> errors)
    {
        foreach (var b in plan.Bundles)
        foreach (var a in b.Assets)
        {
            var address = FilePathTools.NormalizePath(a.Address).ToLowerInvariant();
            var found = info.GuessBundleByAssetName(address);
            if (found.AssetBundleName != b.Name)
                errors.Add($"the asset '{a.Address}' is packed into '{b.Name}' but the game would look for it in " +
                           (found.isEmpty() ? "no bundle" : $"'{found.AssetBundleName}'") +
                           "; rename or reorder the bundles so that no bundle name appears inside another folder's paths");
        }
        var cycle = info.FindDependencyCycle();
        if (cycle != null) errors.Add("dependency cycle: " + string.Join(" -> ", cycle));
    }

    /// <summary>
    /// A forced version wins. Otherwise the configured version, unless the previous version file is newer: then its
    /// version is kept when the bundles are the same, and its patch number raised by one when they differ.
    /// </summary>
    private static string ChooseVersion(string? forced, string configured, AssetBundleVersionInfo? previous, AssetBundleVersionInfo info)
    {
        if (forced != null)
        {
            if (!AssetBundleVersionInfo.TryReadVersion(forced, out _)) throw new PackException($"the version '{forced}' is not major.minor.patch");
            return forced;
        }
        if (!AssetBundleVersionInfo.TryReadVersion(configured, out _))
            throw new PackException($"the configured AssetVersion '{configured}' is not major.minor.patch");
        if (previous == null || !AssetBundleVersionInfo.TryReadVersion(previous.Version, out _)) return configured;
        if (CommonUtil.CompareVersion(configured, previous.Version) > 0) return configured;
        var old = info.Version;
        info.Version = previous.Version;
        var same = info.ToJson(false) == previous.ToJson(false);
        info.Version = old;
        return same ? previous.Version! : CommonUtil.SubAssetVersionIncrease(previous.Version)!;
    }

    // the configured version with its patch number raised to the count of content revisions (when known and larger)
    public static string WithRevisions(string configured, int? revisions)
    {
        if (revisions is not > 0) return configured;
        var parts = configured.Split('.');
        if (parts.Length != 3 || !int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var patch))
            return configured;
        return patch >= revisions ? configured : $"{parts[0]}.{parts[1]}.{revisions}";
    }

    // Removes the packs that the previous version file listed and the new set lacks, then the folders left empty.
    private static void RemoveStale(string folder, AssetBundleVersionInfo? previous, Dictionary<string, byte[]> packs, PackResult result)
    {
        if (previous == null) return;
        foreach (var name in previous.GetAllBundles().Distinct(StringComparer.Ordinal))
        {
            if (packs.ContainsKey(name) || !FilePathTools.TryGetBundlePath(folder, name, out var path)) continue;
            if (!File.Exists(path)) continue;
            File.Delete(path);
            result.Removed.Add(name);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
            while (dir != null && dir.Length > root.Length && dir.StartsWith(root, StringComparison.Ordinal)
                   && Directory.Exists(dir) && !Directory.EnumerateFileSystemEntries(dir).Any())
            {
                Directory.Delete(dir);
                dir = Path.GetDirectoryName(dir);
            }
        }
    }

    /// <summary>Writes the bytes (through a temporary file) unless the file already holds exactly them.</summary>
    private static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (Directory.Exists(path)) throw new PackException($"'{path}' is a folder; the pack of that name cannot be written");
        if (File.Exists(path))
        {
            var info = new FileInfo(path);
            if (info.Length == bytes.LongLength && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".~tmp"; // "~" is never part of a bundle name
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
        return true;
    }
}
