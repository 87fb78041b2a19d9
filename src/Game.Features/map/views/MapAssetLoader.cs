using Engine.Runtime;
using Framework.Asset;

/// <summary>Where the map view takes its rooms, placeholders and effects from, and gives them back to.</summary>
public interface IMapAssetLoader
{
    /// <summary>Whether any pack could hold the asset (no load, nothing logged).</summary>
    bool MayExist(string path);
    GameObject? Load(string path);
    /// <summary>Loads in this or a later frame and calls back exactly once, with nothing when the asset did not load.</summary>
    void LoadAsync(string path, Action<GameObject?> callback);
    void Recycle(GameObject go);
    /// <summary>Makes the packs of these assets ready, then calls back once (in this or a later frame).</summary>
    void Preload(List<string> paths, Action done);
}

/// <summary>The resource cache as the map's loader.</summary>
public sealed class ResMapAssetLoader : IMapAssetLoader
{
    public static readonly ResMapAssetLoader Instance = new();

    /// <summary>
    /// In bundle mode an asset can only load when the version file names a bundle for its path; asking first keeps a
    /// room whose art has not shipped from logging a missing asset on every entry (its placeholder shows instead).
    /// </summary>
    public bool MayExist(string path)
        => !AssetBundleConfig.Instance.UseAssetBundle || !AssetBundleManager.Instance.GuessBundleByAssetName(path).isEmpty();

    public GameObject? Load(string path) => Res.LoadResource<GameObject>(path);

    public void LoadAsync(string path, Action<GameObject?> callback) => Res.LoadResourcesAsync(path, callback);

    public void Recycle(GameObject go) => Res.Recycle(go);

    public void Preload(List<string> paths, Action done)
    {
        var module = EngineCore.AssetModule.Instance;
        if (module.LoaderManager == null || !AssetBundleConfig.Instance.UseAssetBundle)
        {
            // nothing loads asynchronously here: the looks load when they are set
            done();
            return;
        }
        module.PreloadAssetBelongAssetBundleGroup(paths, done);
    }

    /// <summary>The loader of the map a view belongs to; the resource cache outside a map.</summary>
    public static IMapAssetLoader Of(Component view) => view.GetComponentInParent<MapViewRoot>(true)?.Loader ?? Instance;
}
