using Engine.Runtime;
using Framework.Asset;

namespace EngineCore;

/// <summary>
/// The asynchronous asset module: loads bundles (and single assets) without blocking a frame, one loader per bundle,
/// and hands every bundle it brings in to the resource cache. The game controller initialises it when it wakes and
/// steps it once per frame.
/// </summary>
public class AssetModule : Singleton<AssetModule>
{
    private AssetLoaderManager? m_loaderManager;

    /// <summary>The loader manager, once <see cref="Init"/> has run.</summary>
    public AssetLoaderManager? LoaderManager => m_loaderManager;

    /// <summary>Creates the loader manager and takes the asynchronous bundle load hook.</summary>
    public void Init()
    {
        m_loaderManager = new AssetLoaderManager();
        AssetEvents.LoadAssetBundleEvent += LoadAssetBundleAsync;
    }

    /// <summary>One pass of the loader manager, once it exists.</summary>
    public void Update()
    {
        m_loaderManager?.UpdateAssetLoader();
    }

    /// <summary>
    /// Loads a bundle: a cached bundle answers before this returns; otherwise its loader (shared by every request
    /// for it) answers in a later frame, after the bundle has joined the cache.
    /// </summary>
    public void LoadAssetBundleAsync(string assetBundleName, Action<string, AssetBundle?> callback)
    {
        if (callback == null) return;
        var cached = AssetAdapter.AssetAdapterEvents.GetCachedAssetBundle.SafeInvoke(assetBundleName);
        if (cached?.assetBundle != null)
        {
            callback(assetBundleName, cached.assetBundle);
            return;
        }
        if (m_loaderManager == null)
        {
            DebugUtil.LogError("AssetModule is not initialised; {0} cannot be loaded", assetBundleName);
            callback(assetBundleName, null);
            return;
        }
        var loader = m_loaderManager.GetLoader<AssetBundleLoader>(assetBundleName ?? "");
        if (loader == null)
        {
            // another kind of loader has this name: nothing can be loaded under it
            callback(assetBundleName ?? "", null);
            return;
        }
        if (loader.LoaderState == AssetLoaderBase.AssetLoaderState.DONE)
        {
            // The loader has already answered in this frame and waits to be recycled. Had it found the bundle, the
            // cache would hold it; so it found none, and a late request hears the same at once.
            callback(assetBundleName ?? "", null);
            return;
        }
        if (loader.LoaderState == AssetLoaderBase.AssetLoaderState.NONE && !loader.HasCallback(OnLoadedAssetBundleInternalHandler))
            loader.AddAssetbundleLoadedCallback(OnLoadedAssetBundleInternalHandler);
        loader.AddAssetbundleLoadedCallback(callback);
        m_loaderManager.AddLoader(loader);
    }

    /// <summary>Waits for a list of bundles: progress after each arrival (a share from 0 to 1), then the finish callback in a later pass.</summary>
    public void PreloadAssetBundles(List<string> assetBundleNames, Action<float>? progressCallback, Action? finishCallback)
    {
        if (m_loaderManager == null || assetBundleNames == null) return;
        var loader = m_loaderManager.GetLoader<AssetBundleGroupPreloader>(assetBundleNames);
        if (loader == null) return;
        loader.AddPreloadAssetBundleGroupCallback(finishCallback);
        loader.SetPreloadProgressCallback(progressCallback);
        m_loaderManager.AddLoader(loader);
    }

    /// <summary>Preloads the bundles of a list of asset paths (each bundle once, in first-seen order).</summary>
    public void PreloadAssetBelongAssetBundleGroup(List<string> assetPaths, Action? finishCallback)
    {
        var names = new List<string>();
        foreach (var path in assetPaths ?? new List<string>())
        {
            var bundleName = AssetAdapter.AssetAdapterEvents.GetAssetBelongBundleName.SafeInvoke(path);
            if (string.IsNullOrEmpty(bundleName)) continue;
            if (AssetAdapter.GetCachedAssetObject(path) != null) continue;
            if (!names.Contains(bundleName)) names.Add(bundleName);
        }
        PreloadAssetBundles(names, _ => { }, finishCallback);
    }

    /// <summary>Loads one asset asynchronously and calls back with its path and the object (nothing when it failed).</summary>
    public void GetAssetAsync<T>(string assetName, Action<string, object?> callback) where T : class
    {
        var record = AssetAdapter.GetCachedAssetObject(assetName);
        if (record != null)
        {
            callback?.Invoke(assetName, record.GetAsset<T>());
            return;
        }
        if (m_loaderManager == null)
        {
            callback?.Invoke(assetName, null);
            return;
        }
        var loader = m_loaderManager.GetLoader<AssetBundleAssetLoader>(assetName);
        if (loader == null)
        {
            callback?.Invoke(assetName, null);
            return;
        }
        if (loader.LoaderState == AssetLoaderBase.AssetLoaderState.NONE)
        {
            loader.AssetType = typeof(T);
            if (!loader.HasCallback(OnLoadedAssetFromAssetBundleInternalHandler))
                loader.AddOnGotAssetCallback(OnLoadedAssetFromAssetBundleInternalHandler);
        }
        else if (loader.LoaderState == AssetLoaderBase.AssetLoaderState.DONE)
        {
            // answered already in this frame: the object, if any, is in its bundle record
            callback?.Invoke(assetName, AssetAdapter.GetCachedAssetObject(assetName)?.GetAsset<T>());
            return;
        }
        loader.AddOnGotAssetCallback((path, _) => callback?.Invoke(path, AssetAdapter.GetCachedAssetObject(path)?.GetAsset<T>()));
        m_loaderManager.AddLoader(loader);
    }

    /// <summary>Unloads a pack, with the objects loaded from it when <paramref name="unloadAllLoadedObjects"/> is set.</summary>
    public void ReleaseAssetBundle(AssetBundle? assetBundle, bool unloadAllLoadedObjects) => assetBundle?.Unload(unloadAllLoadedObjects);

    /// <summary>Hands a bundle a loader brought in to the cache, before any requester hears of it.</summary>
    public void OnLoadedAssetBundleInternalHandler(string assetBundleName, AssetBundle? assetBundle)
    {
        if (assetBundle != null) AssetAdapter.AssetAdapterEvents.OnLoadedAssetBundleEvent.SafeInvoke(assetBundleName, assetBundle);
    }

    /// <summary>Stores an asset a loader brought in in its bundle record, under its full path.</summary>
    public void OnLoadedAssetFromAssetBundleInternalHandler(string assetName, object? obj) => AssetAdapter.RegisterLoadedAssetAdapter(assetName, obj);

    /// <summary>Gives the asynchronous bundle load hook back.</summary>
    public virtual void Dispose()
    {
        AssetEvents.LoadAssetBundleEvent -= LoadAssetBundleAsync;
    }
}
