using EngineCore;

namespace Framework.Asset;

/// <summary>
/// The record of one loaded bundle: its pack, a copy of its version-file entry, and one record per asset taken
/// from it, keyed by the path the asset was asked for (letter case ignored).
/// </summary>
public class CachedAssetBundle : IdleClass
{
    public readonly OrderedDictionary<string, CachedObject> CachedObjectDictionary = new(StringComparer.OrdinalIgnoreCase);
    private readonly CachedAssetBundleContainer? _owner;
    private AssetBundle? _assetBundle;

    /// <summary>A copy of the bundle's version-file entry.</summary>
    public AssetBundleInfo bundleInfo;

    public CachedAssetBundle(AssetBundle assetBundle, AssetBundleInfo info, CachedAssetBundleContainer? owner)
    {
        _assetBundle = assetBundle;
        bundleInfo = info;
        _owner = owner;
        AssetBundleName = assetBundle.name;
    }

    /// <summary>The pack's own name (its name in the version file).</summary>
    public string AssetBundleName { get; }

    /// <summary>The pack; cleared when the bundle is unloaded.</summary>
    public AssetBundle? assetBundle => _assetBundle;

    /// <summary>
    /// The record of an asset, loading the asset of kind T from the pack the first time (nothing when the pack lacks
    /// it). The name is the asset's full path, or its short name when that is unique in the pack.
    /// </summary>
    public CachedObject? LoadCachedObject<T>(string assetName) where T : class
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        if (CachedObjectDictionary.TryGetValue(assetName, out var record)) return record;
        if (_assetBundle == null) return null;
        var obj = _assetBundle.LoadAsset(assetName, typeof(T));
        if (obj == null) return null;
        record = new CachedObject(obj, this);
        CachedObjectDictionary[assetName] = record;
        return record;
    }

    /// <summary><see cref="LoadCachedObject{T}"/>, then the object from the record.</summary>
    public T? LoadAsset<T>(string assetName) where T : class => LoadCachedObject<T>(assetName)?.GetAsset<T>();

    /// <summary>Stores a new record for an object loaded elsewhere (by the asynchronous asset loader).</summary>
    public CachedObject? RegisterRawObject(string assetName, object? obj)
    {
        if (string.IsNullOrEmpty(assetName) || obj == null) return null;
        if (CachedObjectDictionary.TryGetValue(assetName, out var existing)) return existing;
        var record = new CachedObject(obj, this);
        CachedObjectDictionary[assetName] = record;
        return record;
    }

    /// <summary>The record stored under a name; none for an empty or absent name.</summary>
    public CachedObject? GetCachedObject(string? assetName)
        => !string.IsNullOrEmpty(assetName) && CachedObjectDictionary.TryGetValue(assetName, out var r) ? r : null;

    /// <summary>Idle when every asset record is idle (a bundle record without asset records is idle once evaluated).</summary>
    public override void CheckIdle()
    {
        base.CheckIdle();
        foreach (var r in CachedObjectDictionary.Values)
            if (!r.Idle) return;
        Idle = true;
    }

    /// <summary>Destroys every pool; idle asset records are also unloaded and forgotten.</summary>
    public void Release()
    {
        var idle = new List<string>();
        foreach (var (key, r) in CachedObjectDictionary)
        {
            r.Release();
            if (r.Idle) idle.Add(key);
        }
        foreach (var key in idle)
        {
            CachedObjectDictionary[key].Unload(true);
            CachedObjectDictionary.Remove(key);
        }
    }

    /// <summary>
    /// Closes the pack, always leaving the objects loaded from it alive; every asset record is unloaded with the
    /// flag and forgotten.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _assetBundle?.Unload(false);
        _assetBundle = null;
        foreach (var r in CachedObjectDictionary.Values) r.Unload(unloadAllLoadedObjects);
        CachedObjectDictionary.Clear();
    }

    public override string ToString() => $"{AssetBundleName} ({CachedObjectDictionary.Count} assets{(Idle ? ", idle" : "")})";
}

/// <summary>The loaded bundles by name, in the order they were loaded.</summary>
public class CachedAssetBundleContainer : IdleClass
{
    public readonly OrderedDictionary<string, CachedAssetBundle> CachedAssetBundleDictionary = new(StringComparer.Ordinal);

    public CachedAssetBundleContainer()
    {
        AssetAdapter.AssetAdapterEvents.OnLoadedAssetBundleEvent += RegisterLoadedAssetBundle;
        AssetAdapter.AssetAdapterEvents.GetCachedAssetBundle = new SafeFunc<string, CachedAssetBundle?>(GetCachedAssetBundle);
    }

    /// <summary>Loads the bundle of an entry and its dependencies (depth first, each before its dependencies); the bundle's record or none.</summary>
    public CachedAssetBundle? LoadCachedAssetBundle(AssetBundleInfo info)
    {
        if (string.IsNullOrEmpty(info.AssetBundleName)) return null;
        LoadBundle(info);
        return GetCachedAssetBundle(info.AssetBundleName);
    }

    /// <summary>Loads the bundle of an entry and its dependencies.</summary>
    public void LoadBundle(AssetBundleInfo info) => LoadBundle(info, new List<string>());

    /// <summary>Loads a bundle by name (its entry from the current version file) and its dependencies.</summary>
    public void LoadBundle(string bundleName) => LoadBundle(AssetBundleManager.Instance.GetAssetBundleInfo(bundleName));

    // `path` holds the bundles of the current walk, so a dependency cycle in the version file ends the walk
    // instead of recursing for ever.
    private void LoadBundle(AssetBundleInfo info, List<string> path)
    {
        var name = info.AssetBundleName;
        if (string.IsNullOrEmpty(name)) return;
        if (path.Contains(name))
        {
            AssetLog.Error("Dependency cycle in the version file: " + string.Join(" -> ", path.Skip(path.IndexOf(name)).Append(name)));
            return;
        }
        if (!CachedAssetBundleDictionary.ContainsKey(name))
        {
            var file = AssetAdapter.GetAssetBundlePath(name);
            var bundle = file == null ? null : AssetUtils.LoadLocalAssetBundle(file, name);
            if (bundle == null) return;
            CachedAssetBundleDictionary[name] = new CachedAssetBundle(bundle, info, this);
        }
        var deps = info.DependenciesBundleNames;
        if (deps == null || deps.Length == 0) return;
        path.Add(name);
        foreach (var dep in deps)
        {
            if (string.IsNullOrEmpty(dep)) continue;
            var depInfo = AssetBundleManager.Instance.GetAssetBundleInfo(dep);
            if (depInfo.isEmpty())
            {
                DebugUtil.LogError("The bundle {0} depends on {1}, which the version file does not list", name, dep);
                continue;
            }
            LoadBundle(depInfo, path);
        }
        path.RemoveAt(path.Count - 1);
    }

    public CachedAssetBundle? GetCachedAssetBundle(string? bundleName)
        => bundleName != null && CachedAssetBundleDictionary.TryGetValue(bundleName, out var b) ? b : null;

    public bool CheckAssetBundleExists(string? bundleName) => GetCachedAssetBundle(bundleName) != null;

    /// <summary>Stores a bundle that a loader brought in, under the pack's own name, with its version-file entry.</summary>
    public void RegisterLoadedAssetBundle(string bundleName, AssetBundle? assetBundle)
    {
        if (assetBundle == null || CachedAssetBundleDictionary.ContainsKey(assetBundle.name)) return;
        var info = AssetAdapter.GetAssetBundleInfo(assetBundle.name);
        CachedAssetBundleDictionary[assetBundle.name] = new CachedAssetBundle(assetBundle, info, this);
    }

    /// <summary>
    /// Frees what is idle: persistent bundles are left alone; a bundle in use, or one another loaded bundle depends
    /// on, only loses its pools and idle asset records; every other bundle is unloaded.
    /// </summary>
    public void Release()
    {
        if (CachedAssetBundleDictionary.Count == 0) return;
        var marked = new List<string>();
        foreach (var (name, b) in CachedAssetBundleDictionary)
        {
            if (b.bundleInfo.releaseMode == ReleaseMode.Persistent) continue;
            if (!b.Idle || IsDepended(name)) b.Release();
            else marked.Add(name);
        }
        foreach (var name in marked) Unload(name);
    }

    /// <summary>Whether another loaded bundle lists this one among its dependencies (in the current version file).</summary>
    public bool IsDepended(string bundleName)
    {
        foreach (var other in CachedAssetBundleDictionary.Keys)
        {
            if (other == bundleName) continue;
            var deps = AssetAdapter.GetDependencyBundleList(other);
            if (deps.Contains(bundleName, StringComparer.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Unloads one bundle with its asset records and forgets it.</summary>
    public void Unload(string bundleName)
    {
        if (!CachedAssetBundleDictionary.TryGetValue(bundleName, out var b)) return;
        b.Unload(true);
        CachedAssetBundleDictionary.Remove(bundleName);
    }

    /// <summary>Unloads every bundle whose pack is still loaded (objects already loaded stay alive) and forgets them all.</summary>
    public void UnloadAll(bool unloadAllLoadedObject)
    {
        foreach (var b in CachedAssetBundleDictionary.Values)
            if (b.assetBundle != null) b.Unload(false);
        CachedAssetBundleDictionary.Clear();
    }
}

/// <summary>
/// Editor mode: assets read as loose files by their path (no bundles), from the content folder
/// <see cref="Res.ContentRoot"/>, keyed by the full path.
/// </summary>
public class CachedEditorObjectContainer : IdleClass
{
    public readonly Dictionary<string, CachedObject> CachedObjectDictionary = new(StringComparer.OrdinalIgnoreCase);

    public CachedObject? LoadCachedObject<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (CachedObjectDictionary.TryGetValue(path, out var r)) return r;
        var obj = LoadEditorResource<T>(path);
        if (obj == null)
        {
            DebugUtil.LogError("Res,CachedEditorObjectContainer, the file {0} is not exist ", path);
            return null;
        }
        r = new CachedObject(obj);
        CachedObjectDictionary[path] = r;
        return r;
    }

    public T? LoadWithOutCache<T>(string path) where T : class
    {
        var obj = LoadEditorResource<T>(path);
        if (obj == null) DebugUtil.LogError("Res,CachedEditorObjectContainer, the file {0} is not exist ", path);
        return obj;
    }

    /// <summary>
    /// The asset of a path from a loose file: the path with each extension of the kind appended, in the content
    /// folder and in its mounted art, template and audio folders. Nothing when no such file exists.
    /// </summary>
    public T? LoadEditorResource<T>(string path) where T : class
    {
        var root = Res.ContentRoot;
        if (string.IsNullOrEmpty(path) || !Directory.Exists(root)) return null;
        var rel = FilePathTools.NormalizePath(path);
        if (rel.Split('/').Any(p => p == ".." || p.Length == 0)) return null;
        foreach (var ext in EditorExtensions(typeof(T)))
        foreach (var folder in new[] { "", "art/", "templates/", "audio/" })
        {
            var file = Path.Combine(root, folder + rel + ext);
            if (!File.Exists(file)) continue;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            var decoder = AssetDecoders.Find(typeof(T), ext);
            if (decoder == null) continue;
            var data = new AssetData(AssetBundle.ShortNameOf(rel), rel, rel + ext, ext, "", bytes);
            var prepared = decoder.Prepare(data);
            if (prepared != null && decoder.Finish(prepared, data) is T t) return t;
        }
        return null;
    }

    /// <summary>Forgets every idle record (its pool destroyed) whose path the build set-up does not place in a persistent bundle.</summary>
    public void Release()
    {
        var config = AssetBundleConfig.Instance;
        foreach (var key in CachedObjectDictionary
                     .Where(kv => kv.Value.Idle && config.GuessBundleByAssetName(kv.Key)?.releaseMode != ReleaseMode.Persistent)
                     .Select(kv => kv.Key).ToList())
        {
            CachedObjectDictionary[key].Release();
            CachedObjectDictionary.Remove(key);
        }
    }

    private static IEnumerable<string> EditorExtensions(Type t)
    {
        if (t == typeof(Engine.Content.TextAsset)) return AssetDecoders.TextExtensions;
        if (t == typeof(Engine.Rendering.Sprite) || t == typeof(Engine.Rendering.Texture2D)) return AssetDecoders.ImageExtensions;
        if (t == typeof(Engine.Audio.AudioClip)) return AssetDecoders.AudioExtensions;
        if (t == typeof(Engine.Runtime.GameObject)) return AssetDecoders.TemplateExtensions;
        return AssetDecoders.TextExtensions;
    }
}
