using Engine.Runtime;
using EventUtil;
using Framework.Asset;

/// <summary>
/// Decides when the background download of the preloaded bundles runs: once the start-up (or the restart) has stored
/// the asset URL, each <see cref="StartQuietLoad"/> starts a run over the preload bundles the download folder lacks,
/// one run at a time. A run is announced with "AssetBundleBatchLoadStart" and, when every bundle is in place,
/// "AssetBundleBatchLoadSucess"; the manager then forgets it.
/// </summary>
public class QuietDownLoadManager : D_MonoSingleton<QuietDownLoadManager>
{
    /// <summary>The states the progress panel shows.</summary>
    public enum LoadingStatus
    {
        Unknown = 0,
        Loading = 1,
        Pause = 2,
        Finish = 3,
    }

    /// <summary>Background runs may start; set once the asset URL is stored.</summary>
    public bool isAllowed;

    /// <summary>The loader of the present run; none otherwise.</summary>
    public AssetBundleBatchLoadHelperItem? assetBundleBatchLoadHelperItem;

    public bool canLoadWithCellular;

    // a run exists (started and not yet finished)
    private bool _startLoad;

    /// <summary>A run exists (started and not yet finished; a paused run still exists).</summary>
    public bool IsRunning => _startLoad;

    public override void Initialize()
    {
        EventDispatcher.AddEventListener(EventKey.AssetBundleBatchLoadSucess, OnAssetBundleLoadSucess);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveEventListener(EventKey.AssetBundleBatchLoadSucess, OnAssetBundleLoadSucess);
        base.OnDestroy();
    }

    /// <summary>
    /// Starts a run when allowed, bundles are in use, no run exists and an asset URL is stored: the reached preload
    /// bundles that the download folder lacks, fetched by a new loader below this object. An empty list still makes a
    /// run, which finishes at once.
    /// </summary>
    public void StartQuietLoad()
    {
        if (!isAllowed) return;
        var abm = AssetBundleManager.Instance;
        var url = abm.assetUrl;
        if (!AssetBundleConfig.Instance.UseAssetBundle || _startLoad || string.IsNullOrEmpty(url)) return;
        _startLoad = true;
        var list = abm.GetPreloadBundles();
        var go = new GameObject("AssetBundleBatchLoadHelperItem");
        go.transform.SetParent(transform, false);
        var loader = go.AddComponent<AssetBundleBatchLoadHelperItem>();
        assetBundleBatchLoadHelperItem = loader;
        loader.setData(url, list, false);
        loader.Load();
    }

    /// <summary>The present run's progress record; none when no run exists.</summary>
    public ProgressInfo? GetProgressInfo() => _startLoad && assetBundleBatchLoadHelperItem != null ? assetBundleBatchLoadHelperItem.progressInfo : null;

    /// <summary>Pauses the present run (it ends at its next check; the run still exists).</summary>
    public void Pause()
    {
        if (!_startLoad || assetBundleBatchLoadHelperItem == null) return;
        assetBundleBatchLoadHelperItem.Pause();
        EventDispatcher.TriggerEvent(EventKey.QuietLoadStatusChanged);
    }

    /// <summary>Resumes the present run over the bundles still missing.</summary>
    public void Resume()
    {
        if (!_startLoad || assetBundleBatchLoadHelperItem == null) return;
        assetBundleBatchLoadHelperItem.Resume();
        EventDispatcher.TriggerEvent(EventKey.QuietLoadStatusChanged);
    }

    /// <summary>A run has finished: its loader goes and the next <see cref="StartQuietLoad"/> may start another.</summary>
    public void OnAssetBundleLoadSucess()
    {
        if (assetBundleBatchLoadHelperItem != null) Destroy(assetBundleBatchLoadHelperItem.gameObject);
        assetBundleBatchLoadHelperItem = null;
        _startLoad = false;
    }

    /// <summary>Nothing to check: the run waits and retries on its own.</summary>
    public void CheckNetStatus() { }
}
