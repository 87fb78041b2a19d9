using Framework.Asset;

namespace ContentPacker;

/// <summary>One bundle to build: its name, its group, its settings and its assets (sorted by entry name).</summary>
public sealed class PlannedBundle
{
    public required string Name { get; init; }
    public required string GroupKey { get; init; }
    public required ReleaseMode ReleaseMode { get; init; }
    public required bool BaseBundle { get; init; }
    /// <summary>The position of the configuration entry that made the bundle (bundles outside the configuration come last).</summary>
    public int Order { get; init; }
    public List<SourceAsset> Assets { get; } = new();

    public override string ToString() => $"{Name} ({Assets.Count} assets)";
}

/// <summary>A group of the version file, in configuration order.</summary>
public sealed class PlannedGroup
{
    public required string Key { get; init; }
    public required bool BaseGroup { get; init; }
    public int PreChapter { get; init; } = -1;
    public int MustChapter { get; init; } = -1;
    public List<PlannedBundle> Bundles { get; } = new();
}

/// <summary>
/// Assigns every asset to a bundle by the build set-up of the bundle configuration: groups in array order, entries in
/// list order, the split bundles of a split entry before the entry itself; the first entry whose path holds the asset
/// (the path itself, or a folder prefix of it, without regard to case) takes it. An asset that no entry holds goes to a
/// bundle named after its top folder, in the first base group, with a warning. A bundle's name is its path in lower
/// case, without extension for a single-file bundle.
/// </summary>
public sealed class BundlePlan
{
    public const string FallbackGroup = "base_0";

    public List<PlannedGroup> Groups { get; } = new();
    public List<PreloadConditionItem> Preload { get; } = new();
    public List<PreloadConditionItem> Mustload { get; } = new();

    public IEnumerable<PlannedBundle> Bundles => Groups.SelectMany(g => g.Bundles);

    public static BundlePlan Build(AssetBundleConfig config, IReadOnlyList<SourceAsset> assets, List<string> errors, List<string> warnings)
    {
        var plan = new BundlePlan();
        var exportFiles = assets.Select(a => a.ExportPath).ToList();
        var candidates = new List<(PlannedGroup group, BundleInfo entry)>();
        var groupKeys = new HashSet<string>(StringComparer.Ordinal);

        for (var gi = 0; gi < config.Groups.Length; gi++)
        {
            var g = config.Groups[gi];
            var key = string.IsNullOrEmpty(g.GroupName) ? "group_" + gi : g.GroupName;
            if (!groupKeys.Add(key)) { errors.Add($"the bundle configuration has two groups named '{key}'"); continue; }
            var pg = new PlannedGroup { Key = key, BaseGroup = g.BaseGroup, PreChapter = g.preChapter, MustChapter = g.mustChapter };
            plan.Groups.Add(pg);
            foreach (var entry in g.bundleInfos)
            {
                if (entry.Multiple)
                {
                    entry.update(exportFiles);
                    foreach (var sub in entry.subBundleInfos) candidates.Add((pg, sub));
                }
                candidates.Add((pg, entry));
            }
        }

        var byName = new Dictionary<string, PlannedBundle>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            PlannedBundle? bundle = null;
            for (var ci = 0; ci < candidates.Count; ci++)
            {
                var (group, entry) = candidates[ci];
                var path = FilePathTools.NormalizePath(entry.Path ?? "").Trim('/');
                if (path.Length == 0) continue;
                var isFile = string.Equals(asset.ExportPath, path, StringComparison.OrdinalIgnoreCase)
                             || string.Equals(asset.Address, path, StringComparison.OrdinalIgnoreCase);
                var inFolder = asset.ExportPath.StartsWith(path + "/", StringComparison.OrdinalIgnoreCase);
                if (!isFile && !inFolder) continue;
                var name = (isFile ? asset.Address : path).ToLowerInvariant();
                bundle = GetOrAdd(byName, group, name, entry.releaseMode, entry.BaseBundle, ci, errors);
                break;
            }
            if (bundle == null)
            {
                var slash = asset.Address.IndexOf('/');
                var name = (slash < 0 ? asset.Address : asset.Address[..slash]).ToLowerInvariant();
                var group = plan.Groups.FirstOrDefault(x => x.BaseGroup) ?? plan.FallbackGroupFor();
                if (!byName.ContainsKey(name))
                    warnings.Add($"'{asset.ExportPath}' is not in the bundle configuration; it goes to the bundle '{name}' of group '{group.Key}'");
                bundle = GetOrAdd(byName, group, name, ReleaseMode.Common, true, int.MaxValue, errors);
            }
            bundle?.Assets.Add(asset);
        }

        foreach (var b in byName.Values) b.Assets.Sort((x, y) => string.CompareOrdinal(x.EntryName, y.EntryName));
        // Within a group the bundles keep the order of the configuration entries, which is the order the game's
        // lookup walks them in.
        foreach (var g in plan.Groups)
        {
            var sorted = g.Bundles.OrderBy(b => b.Order).ThenBy(b => b.Name, StringComparer.Ordinal).ToList();
            g.Bundles.Clear();
            g.Bundles.AddRange(sorted);
        }

        // A bundle name is a file path under the bundle folder: no name may also be the folder of another.
        var names = byName.Keys.OrderBy(n => n, StringComparer.Ordinal).ToList();
        foreach (var n in names)
        {
            if (!FilePathTools.IsSafeBundleName(n))
                errors.Add($"the bundle name '{n}' is not a safe file name (lower-case a-z, 0-9, '_', '.', '-' in '/'-separated parts)");
            var nested = names.FirstOrDefault(o => o.StartsWith(n + "/", StringComparison.Ordinal));
            if (nested != null)
                errors.Add($"the bundle '{n}' would be both a file and the folder of the bundle '{nested}'; split '{n}' (\"Multiple\") or merge the two");
        }

        plan.AddConditions(config, errors);
        return plan;
    }

    private PlannedGroup FallbackGroupFor()
    {
        var g = Groups.FirstOrDefault(x => x.Key == FallbackGroup);
        if (g != null) return g;
        g = new PlannedGroup { Key = FallbackGroup, BaseGroup = true };
        Groups.Add(g);
        return g;
    }

    private static PlannedBundle? GetOrAdd(Dictionary<string, PlannedBundle> byName, PlannedGroup group, string name,
        ReleaseMode mode, bool baseBundle, int order, List<string> errors)
    {
        if (byName.TryGetValue(name, out var b))
        {
            if (b.GroupKey != group.Key)
            {
                errors.Add($"the bundle '{name}' is made by entries of two groups ('{b.GroupKey}' and '{group.Key}')");
                return null;
            }
            return b;
        }
        b = new PlannedBundle { Name = name, GroupKey = group.Key, ReleaseMode = mode, BaseBundle = baseBundle, Order = order };
        byName[name] = b;
        group.Bundles.Add(b);
        return b;
    }

    // The configuration's own condition lists first, then one item per group that names a chapter.
    private void AddConditions(AssetBundleConfig config, List<string> errors)
    {
        var known = new HashSet<string>(Bundles.Select(b => b.Name), StringComparer.Ordinal);
        void Copy(List<PreloadConditionItem> from, List<PreloadConditionItem> to, string what)
        {
            foreach (var item in from)
            {
                var list = new List<string>();
                foreach (var raw in item.bundles ?? new List<string>())
                {
                    var name = FilePathTools.NormalizePath(raw ?? "").Trim('/').ToLowerInvariant();
                    if (!known.Contains(name)) { errors.Add($"the {what} condition of chapter {item.chapterCondition} names '{raw}', which is no bundle"); continue; }
                    if (!list.Contains(name)) list.Add(name);
                }
                to.Add(new PreloadConditionItem(item.chapterCondition, list));
            }
        }
        Copy(config.preloadBundleConditions, Preload, "preload");
        Copy(config.mustloadBundleConditions, Mustload, "must-load");
        foreach (var g in Groups)
        {
            if (g.Bundles.Count == 0) continue;
            if (g.PreChapter >= 0) Preload.Add(new PreloadConditionItem(g.PreChapter, g.Bundles.Select(b => b.Name).ToList()));
            if (g.MustChapter >= 0) Mustload.Add(new PreloadConditionItem(g.MustChapter, g.Bundles.Select(b => b.Name).ToList()));
        }
    }
}
