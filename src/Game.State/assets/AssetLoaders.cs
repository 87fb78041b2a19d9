using Engine.Runtime;
using Framework.Asset;

namespace EngineCore;

/// <summary>
/// Loads one bundle without blocking a frame: reads its file on a worker thread, asks for its dependencies the same
/// way, and reports once the file and every dependency have arrived. <see cref="AssetLoaderBase.AssetName"/> is the bundle name.
/// </summary>
public class AssetBundleLoader : AssetLoaderBase
{
    private AssetBundle? m_assetBundle;
    private AssetBundleCreateRequest? m_assetBundleLoadingRequest;
    private readonly HashSet<string> m_dependencyAssetBundleSet = new(StringComparer.Ordinal);
    public SafeAction<string, AssetBundle?> OnloadedAssetBundle;

    private string BundleName => AssetName as string ?? "";

    /// <summary>The loaded pack; read before the end, or with no pack, it writes why to the engine's error log.</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            if (m_assetLoaderState != AssetLoaderState.DONE) EngineLog.Error(BundleName + " is not loaded");
            else if (m_assetBundle == null) EngineLog.Error(BundleName + " is Null");
            return m_assetBundle;
        }
    }

    public bool IsLoadFinished => m_assetLoaderState == AssetLoaderState.DONE;

    /// <summary>The names of the dependencies still awaited.</summary>
    public IReadOnlyCollection<string> AwaitedDependencies => m_dependencyAssetBundleSet;

    public void AddAssetbundleLoadedCallback(Action<string, AssetBundle?> callback) => OnloadedAssetBundle += callback;

    /// <summary>Whether the callback is already among this loader's callbacks.</summary>
    public bool HasCallback(Action<string, AssetBundle?> callback)
        => OnloadedAssetBundle.act != null && OnloadedAssetBundle.act.GetInvocationList().Contains(callback);

    public override void Update()
    {
        switch (m_assetLoaderState)
        {
            case AssetLoaderState.NONE:
                BeginLoad();
                break;
            case AssetLoaderState.LOADING:
                if (m_assetBundleLoadingRequest is { isDone: true } && m_dependencyAssetBundleSet.Count == 0)
                {
                    m_assetBundle = m_assetBundleLoadingRequest.assetBundle;
                    if (m_assetBundle == null && m_assetBundleLoadingRequest.error != null)
                        AssetLog.Error($"The pack of '{BundleName}' is not readable: {m_assetBundleLoadingRequest.error}");
                    m_assetBundleLoadingRequest = null;
                    m_assetLoaderState = AssetLoaderState.DONE;
                    OnAssetLoaded();
                }
                break;
        }
    }

    /// <summary>
    /// Starts the file read and asks for the dependencies. A bundle that has no name, that the version file does not
    /// list, or whose file is missing reports at once with no pack. A dependency that leads back to this bundle (a
    /// cycle in the version file) is logged and not waited for, so the loaders of a cycle cannot wait for each other.
    /// </summary>
    public void BeginLoad()
    {
        m_dependencyAssetBundleSet.Clear();
        m_assetBundle = null;
        var name = BundleName;
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Error("loading Assetbundle Name is Null");
            Finish();
            return;
        }
        var info = AssetAdapter.GetAssetBundleInfo(name);
        if (info.isEmpty())
        {
            DebugUtil.LogError("The version file does not list the bundle {0}", name);
            Finish();
            return;
        }
        m_assetBundleLoadingRequest = AssetHelper.CreateAsyncLoadAssetBundleRequest(name);
        if (m_assetBundleLoadingRequest == null)
        {
            Finish();
            return;
        }
        var deps = AssetAdapter.GetDependencyBundleList(name);
        var versionInfo = AssetBundleManager.Instance.latestVersionInfo;
        var wanted = new List<string>();
        foreach (var dep in deps)
        {
            if (string.IsNullOrEmpty(dep) || dep == name) continue;
            if (versionInfo != null && versionInfo.GetDependencyClosure(dep).Contains(name, StringComparer.Ordinal))
            {
                AssetLog.Error($"Dependency cycle in the version file: {name} -> {dep} -> ... -> {name}; {dep} is not waited for");
                continue;
            }
            if (m_dependencyAssetBundleSet.Add(dep)) wanted.Add(dep);
        }
        m_assetLoaderState = AssetLoaderState.LOADING;
        foreach (var dep in wanted)
        {
            AssetEvents.LoadAssetBundleEvent.SafeInvoke(dep, OnLoadedDependencyBundle);
            // with nobody to load it (no module bound), the dependency would be awaited for ever
            if (AssetEvents.LoadAssetBundleEvent.IsNull) m_dependencyAssetBundleSet.Remove(dep);
        }
    }

    /// <summary>A dependency has arrived (or failed): it is no longer awaited.</summary>
    public void OnLoadedDependencyBundle(string bundleName, AssetBundle? bundle) => m_dependencyAssetBundleSet.Remove(bundleName);

    public override void OnAssetLoaded()
    {
        var callbacks = OnloadedAssetBundle.act;
        OnloadedAssetBundle = default;
        var name = BundleName;
        var bundle = m_assetBundle;
        InvokeEach(callbacks, d => ((Action<string, AssetBundle?>)d)(name, bundle));
    }

    /// <summary>Back to <see cref="AssetLoaderBase.AssetLoaderState.NONE"/> with no bundle and no callback left over.</summary>
    public override void OnRecycle()
    {
        base.OnRecycle();
        m_assetBundle = null;
        m_assetBundleLoadingRequest = null;
        m_dependencyAssetBundleSet.Clear();
        OnloadedAssetBundle = default;
    }

    private void Finish()
    {
        m_assetBundleLoadingRequest = null;
        m_assetLoaderState = AssetLoaderState.DONE;
        OnAssetLoaded();
    }
}

/// <summary>
/// Waits for a list of bundles, reporting the share that has arrived after each one. <see cref="AssetLoaderBase.AssetName"/>
/// is the list object itself, so each list gets its own preloader.
/// </summary>
public class AssetBundleGroupPreloader : AssetLoaderBase
{
    private int m_preloadCount;
    private readonly HashSet<string> m_preloadAssetBundleSet = new(StringComparer.Ordinal);
    private Action<float>? m_loadProgressCallback;
    private Action? m_onPreloadedFinishCallback;

    public List<string> PreloadAssetBundleList => AssetName as List<string> ?? new List<string>();

    public int PreloadCount => m_preloadCount;

    public void AddPreloadAssetBundleGroupCallback(Action? callback) => m_onPreloadedFinishCallback += callback;

    public void SetPreloadProgressCallback(Action<float>? callback) => m_loadProgressCallback = callback;

    public override void Update()
    {
        switch (m_assetLoaderState)
        {
            case AssetLoaderState.NONE:
                BeginLoad();
                break;
            case AssetLoaderState.LOADING:
                if (m_preloadAssetBundleSet.Count == 0)
                {
                    m_assetLoaderState = AssetLoaderState.DONE;
                    OnAssetLoaded();
                }
                break;
        }
    }

    public void BeginLoad()
    {
        m_preloadAssetBundleSet.Clear();
        var names = new List<string>();
        foreach (var n in PreloadAssetBundleList)
            if (n != null && m_preloadAssetBundleSet.Add(n)) names.Add(n);
        m_preloadCount = m_preloadAssetBundleSet.Count;
        m_assetLoaderState = AssetLoaderState.LOADING;
        foreach (var n in names)
        {
            AssetEvents.LoadAssetBundleEvent.SafeInvoke(n, OnPreloadAssetBundle);
            if (AssetEvents.LoadAssetBundleEvent.IsNull) m_preloadAssetBundleSet.Remove(n);
        }
    }

    /// <summary>One bundle of the list has arrived (or failed).</summary>
    public void OnPreloadAssetBundle(string bundleName, AssetBundle? bundle)
    {
        if (!m_preloadAssetBundleSet.Remove(bundleName)) return;
        var progress = m_preloadCount <= 0 ? 1f : 1f - (float)m_preloadAssetBundleSet.Count / m_preloadCount;
        var cb = m_loadProgressCallback;
        InvokeEach(cb, d => ((Action<float>)d)(progress));
    }

    public override void OnAssetLoaded()
    {
        var finish = m_onPreloadedFinishCallback;
        m_onPreloadedFinishCallback = null;
        m_loadProgressCallback = null;
        InvokeEach(finish, d => ((Action)d)());
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        m_preloadAssetBundleSet.Clear();
        m_preloadCount = 0;
        m_loadProgressCallback = null;
        m_onPreloadedFinishCallback = null;
    }
}

/// <summary>Loads one asset of a bundle without blocking a frame. <see cref="AssetLoaderBase.AssetName"/> is the asset path.</summary>
public class AssetBundleAssetLoader : AssetLoaderBase
{
    private AssetBundleRequest? m_assetBundleAssetRequest;
    private AssetBundle? m_assetBelongAssetBundle;
    private object? m_assetListFromAssetBundle;
    public SafeAction<string, object?> OnGotAssetObjectCallback;

    /// <summary>The kind of asset asked for.</summary>
    public Type AssetType = typeof(object);

    private string AssetPath => AssetName as string ?? "";

    public object? Asset => m_assetListFromAssetBundle;

    public void AddOnGotAssetCallback(Action<string, object?> callback) => OnGotAssetObjectCallback += callback;

    public bool HasCallback(Action<string, object?> callback)
        => OnGotAssetObjectCallback.act != null && OnGotAssetObjectCallback.act.GetInvocationList().Contains(callback);

    public override void Update()
    {
        switch (m_assetLoaderState)
        {
            case AssetLoaderState.NONE:
                BeginLoad();
                break;
            case AssetLoaderState.LOADING:
                if (m_assetBundleAssetRequest is { isDone: true })
                {
                    m_assetListFromAssetBundle = m_assetBundleAssetRequest.asset;
                    m_assetBundleAssetRequest = null;
                    m_assetLoaderState = AssetLoaderState.DONE;
                    OnAssetLoaded();
                }
                break;
        }
    }

    public void BeginLoad()
    {
        m_assetBelongAssetBundle = null;
        m_assetListFromAssetBundle = null;
        var path = AssetPath;
        var bundleName = AssetAdapter.AssetAdapterEvents.GetAssetBelongBundleName.SafeInvoke(path);
        if (string.IsNullOrEmpty(bundleName))
        {
            EngineLog.Error("can't find " + path + " belong AssetBundle");
            m_assetLoaderState = AssetLoaderState.DONE;
            OnAssetLoaded();
            return;
        }
        m_assetLoaderState = AssetLoaderState.PRELOAD;
        AssetEvents.LoadAssetBundleEvent.SafeInvoke(bundleName, OnLoadedAssetBelongBundle);
        if (AssetEvents.LoadAssetBundleEvent.IsNull) OnLoadedAssetBelongBundle(bundleName, null);
    }

    /// <summary>The asset's bundle has arrived: the asset load starts; without a bundle the callbacks get nothing.</summary>
    public void OnLoadedAssetBelongBundle(string bundleName, AssetBundle? bundle)
    {
        if (m_assetLoaderState != AssetLoaderState.PRELOAD) return;
        m_assetBelongAssetBundle = bundle;
        if (bundle == null)
        {
            m_assetLoaderState = AssetLoaderState.DONE;
            OnAssetLoaded();
            return;
        }
        var path = AssetPath;
        var slash = path.LastIndexOf('/');
        var assetName = slash >= 0 ? path[(slash + 1)..] : path;
        // the full path names the asset exactly; its short name serves when the full path is not an address of the pack
        var key = bundle.Contains(path) ? path : assetName;
        m_assetBundleAssetRequest = new AssetBundleRequest(bundle, key, AssetType);
        m_assetLoaderState = AssetLoaderState.LOADING;
    }

    public override void OnAssetLoaded()
    {
        var callbacks = OnGotAssetObjectCallback.act;
        OnGotAssetObjectCallback = default;
        var path = AssetPath;
        var asset = m_assetListFromAssetBundle;
        InvokeEach(callbacks, d => ((Action<string, object?>)d)(path, asset));
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        m_assetBundleAssetRequest = null;
        m_assetBelongAssetBundle = null;
        m_assetListFromAssetBundle = null;
        OnGotAssetObjectCallback = default;
        AssetType = typeof(object);
    }
}
