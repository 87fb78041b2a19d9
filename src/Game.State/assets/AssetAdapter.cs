using Engine.Runtime;
using Framework.Asset;

namespace EngineCore;

/// <summary>
/// Where the resource cache, the bundle manager and the asynchronous loaders meet: hooks that each publishes, and
/// the lookups the loaders make through them.
/// </summary>
public static class AssetAdapter
{
    /// <summary>The hooks.</summary>
    public static class AssetAdapterEvents
    {
        /// <summary>Fired for every bundle a loader brought in (bundle name, pack); the cache registers it.</summary>
        public static SafeAction<string, AssetBundle?> OnLoadedAssetBundleEvent;

        /// <summary>The cache's lookup of a cached bundle by name.</summary>
        public static SafeFunc<string, CachedAssetBundle?> GetCachedAssetBundle;

        /// <summary>The bundle manager's lookup of the bundle that holds an asset path (empty when none).</summary>
        public static SafeFunc<string, string?> GetAssetBelongBundleName;

        static AssetAdapterEvents()
        {
            ResetRegistry.Register("AssetAdapter.AssetAdapterEvents", () =>
            {
                OnLoadedAssetBundleEvent = default;
                GetCachedAssetBundle = default;
                GetAssetBelongBundleName = default;
            }, 5);
        }
    }

    /// <summary>The file a bundle is read from (the download folder's verified copy, else the shipped one).</summary>
    public static string? GetAssetBundlePath(string bundleName) => AssetBundleManager.Instance.GetBundleFilePath(bundleName);

    /// <summary>The bundle's record in the latest version file, or the empty record.</summary>
    public static AssetBundleInfo GetAssetBundleInfo(string bundleName) => AssetBundleManager.Instance.GetAssetBundleInfo(bundleName);

    /// <summary>The bundle's dependencies in the latest version file.</summary>
    public static string[] GetDependencyBundleList(string bundleName) => GetAssetBundleInfo(bundleName).DependenciesBundleNames ?? Array.Empty<string>();

    /// <summary>Stores an object loaded elsewhere in its cached bundle, under the full asset path.</summary>
    public static void RegisterLoadedAssetAdapter(string assetPath, object? obj)
    {
        var bundleName = AssetAdapterEvents.GetAssetBelongBundleName.SafeInvoke(assetPath);
        if (string.IsNullOrEmpty(bundleName)) return;
        var cached = AssetAdapterEvents.GetCachedAssetBundle.SafeInvoke(bundleName);
        if (cached == null || obj == null) return;
        cached.RegisterRawObject(assetPath, obj);
    }

    /// <summary>The record stored under the full asset path in its cached bundle, or none.</summary>
    public static CachedObject? GetCachedAssetObject(string assetPath)
    {
        var bundleName = AssetAdapterEvents.GetAssetBelongBundleName.SafeInvoke(assetPath);
        if (string.IsNullOrEmpty(bundleName)) return null;
        var cached = AssetAdapterEvents.GetCachedAssetBundle.SafeInvoke(bundleName);
        return cached?.GetCachedObject(assetPath);
    }

    public static void GetCachedBundleByAssetName(string assetPath) { }
}

/// <summary>The asynchronous entry points, as hooks.</summary>
public static class AssetEvents
{
    /// <summary>Loads a bundle asynchronously and calls back with its name and pack (none when it failed).</summary>
    public static SafeAction<string, Action<string, AssetBundle?>> LoadAssetBundleEvent;

    /// <summary>Declared for a preload of a list of bundles; nothing binds or fires it.</summary>
    public static SafeAction<List<string>, Action<float>, Action> PreloadAssetBundlesEvent;

    static AssetEvents()
    {
        ResetRegistry.Register("AssetEvents", () =>
        {
            LoadAssetBundleEvent = default;
            PreloadAssetBundlesEvent = default;
        }, 5);
    }
}

/// <summary>Small helpers of the loaders.</summary>
public static class AssetHelper
{
    /// <summary>Starts the asynchronous read of a bundle's file, or gives none when the file does not exist.</summary>
    public static AssetBundleCreateRequest? CreateAsyncLoadAssetBundleRequest(string bundleName)
    {
        var path = AssetAdapter.GetAssetBundlePath(bundleName);
        if (path == null || !File.Exists(path)) return null;
        return AssetBundle.LoadFromFileAsync(path, bundleName);
    }

    /// <summary>True when the object is a scene object (whose users get copies).</summary>
    public static bool IsNeedInstantiate(object? obj, string name) => obj is GameObject;
}

/// <summary>A loader and a bundle callback; nothing makes one.</summary>
public class Resource
{
#pragma warning disable CS0649 // kept for the record's shape; nothing fills it
    private AssetLoaderBase? m_resourceLoader;
    private Action<string, AssetBundle?>? m_onAssetBundleLoadedCallback;
#pragma warning restore CS0649

    public AssetLoaderBase? AssetLoader => m_resourceLoader;

    public void AddOnLoadedAssetBundleCallback(Action<string, AssetBundle?> callback) { }

    public void OnLoadedResource() { }

    public override string ToString() => $"{m_resourceLoader?.AssetName} {m_onAssetBundleLoadedCallback?.Method.Name}";
}
