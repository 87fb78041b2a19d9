namespace Framework.Asset;

/// <summary>
/// Which bundles a patch download fetches, worked out from the version files, the player's chapter and what the
/// download folder holds, all handed in: the plan reads no file and no global state of its own.
/// </summary>
/// <remarks>
/// A bundle is changed when the latest version file lists it (a record that is not empty), the download folder holds
/// it and its hash lower-cased differs from the hash the download folder's start-up version file gives (empty when
/// that file does not list it). A bundle the folder does not hold is never changed: it is fetched, if at all, as a
/// must-load bundle. The necessary bundles are the changed ones, then the missing must-load ones, each once.
/// </remarks>
public sealed class BundlePlan
{
    private readonly AssetBundleVersionInfo? _latest;
    private readonly AssetBundleVersionInfo? _startup;
    private readonly Func<int> _playerChapter;
    private readonly Func<string, bool> _inDownloadFolder;

    /// <param name="latest">The latest version file: the server's once downloaded, else the current one.</param>
    /// <param name="startup">The version file the download folder held at start-up.</param>
    /// <param name="playerChapter">The renovation chapter the player is in (asked only for must-load and preload lists).</param>
    /// <param name="inDownloadFolder">Whether the download folder holds a file of that relative name.</param>
    public BundlePlan(AssetBundleVersionInfo? latest, AssetBundleVersionInfo? startup, Func<int> playerChapter, Func<string, bool> inDownloadFolder)
    {
        _latest = latest;
        _startup = startup;
        _playerChapter = playerChapter;
        _inDownloadFolder = inDownloadFolder;
    }

    /// <summary>The changed bundles, then the missing must-load bundles of reached chapters, each once.</summary>
    public List<string> Necessary()
    {
        var all = new List<string>();
        all.AddRange(Changed());
        all.AddRange(Must());
        return all.Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>The bundles of the latest version file, in file order, that the download folder holds with another hash.</summary>
    public List<string> Changed()
    {
        var changed = new List<string>();
        if (_latest != null)
        {
            foreach (var group in _latest.assetBundleGroups.Values)
            {
                if (group == null) continue;
                foreach (var (name, info) in group.AssetBundles)
                {
                    if (info.isEmpty()) continue;
                    if (IsChanged(name, info.HashString ?? "", StartupHash(name))) changed.Add(name);
                }
            }
        }
        DebugUtil.Log("Download_Test Changed bundles count :" + changed.Count);
        return changed;
    }

    /// <summary>The must-load bundles of reached chapters (with their dependencies) that the download folder lacks.</summary>
    public List<string> Must()
    {
        var list = _latest?.mustloadBundleConditions == null ? new List<string>() : NotExisted(_latest.mustloadBundleConditions, false);
        DebugUtil.Log("Download_Test mustBundle count ::" + list.Count);
        return list;
    }

    /// <summary>The preload bundles of reached chapters (with their dependencies) that the download folder lacks.</summary>
    public List<string> Preload()
    {
        var list = _latest?.preloadBundleConditions == null ? new List<string>() : NotExisted(_latest.preloadBundleConditions, true);
        DebugUtil.Log("Download_Test preloadBundle count ::" + list.Count);
        return list;
    }

    /// <summary>
    /// The bundles that the items applying to the player's chapter name, with their dependencies, that the download
    /// folder lacks, lower-cased, in list order. An item applies from its chapter on; for must-load lists a negative
    /// chapter never applies, for preload lists it always does. Names two items repeat stay repeated.
    /// </summary>
    public List<string> NotExisted(List<PreloadConditionItem>? items, bool isPreload)
    {
        var chapter = _playerChapter();
        var names = new List<string>();
        foreach (var item in items ?? new List<PreloadConditionItem>())
        {
            if (item == null) continue;
            if (chapter < item.chapterCondition) continue;
            if (!isPreload && item.chapterCondition < 0) continue;
            if (item.bundles is { Count: > 0 }) names.AddRange(item.bundles);
        }
        for (var i = 0; i < names.Count; i++)
        {
            var info = LatestInfo(names[i]?.ToLowerInvariant());
            if (info.isEmpty()) continue;
            foreach (var dep in info.DependenciesBundleNames ?? Array.Empty<string>())
                if (!string.IsNullOrEmpty(dep) && !names.Contains(dep)) names.Add(dep);
        }
        var result = new List<string>();
        foreach (var n in names)
        {
            if (string.IsNullOrEmpty(n)) continue;
            var lower = n.ToLowerInvariant();
            if (!_inDownloadFolder(lower)) result.Add(lower);
        }
        return result;
    }

    // the changed-bundle rule of FileUtil.IsFileChanged, with the folder handed in
    private bool IsChanged(string name, string hash, string startupHash)
        => _inDownloadFolder(name) && !string.Equals(hash.ToLowerInvariant(), startupHash, StringComparison.Ordinal);

    private string StartupHash(string name)
    {
        if (_startup == null)
        {
            DebugUtil.LogError("VersionInfo: OldPersistent doesn't exist!!!");
            return "";
        }
        return _startup.GetAssetBundleInfo(name).HashString ?? "";
    }

    private AssetBundleInfo LatestInfo(string? name)
    {
        if (_latest == null)
        {
            DebugUtil.LogError("VersionInfo: Latest doesn't exist!!!");
            return AssetBundleInfo.Empty;
        }
        return _latest.GetAssetBundleInfo(name);
    }
}
