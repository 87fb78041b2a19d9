using System.Collections;
using Engine.Runtime;
using EngineCore;

namespace Framework.Asset;

/// <summary>
/// The resource cache: the door through which the game gets its tables, sprites, audio clips, skeleton data and
/// panel templates by path ("Table/Task", "Texture/ItemIcon/Coin", "UIs/FunctionUIs/FlyItem"), and to which it
/// gives every one of them back. Behind it sit one record per loaded bundle, one record per asset taken from a
/// bundle, and per asset either a loan count (shared assets) or a pool of copies (scene-object templates).
/// Bundles are found through the version file, read from the download folder (or the shipped folder) with their
/// dependencies, and kept until <see cref="Release"/> frees what is idle or <see cref="UnloadAll"/> forgets them.
/// </summary>
public class Res : D_MonoSingleton<Res>
{
    public const string NotInitialisedMessage = "Res has not initialised,It can be used after initialised in GameController !";
    public const string NoBundleMessage = "Res.LoadResource(),AssetBundleManager.GueessBundleByAssetName can't find the AssetBundle container the asset :__ {0} __";

    private static string? _contentRoot;

    /// <summary>The inactive holder under which given-back copies wait.</summary>
    public static Transform? UnactiveContainer;

    private bool _init;
    private CachedAssetBundleContainer? _cachedAssetBundleContainer;
    private CachedEditorObjectContainer? _cachedEditorObjectContainer;

    /// <summary>Every object handed out (shared asset or copy, by identity) with its record.</summary>
    private readonly Dictionary<object, CachedObject> assetBook = new(ReferenceEqualityComparer.Instance);

    static Res()
    {
        ResetRegistry.Register("Res.Statics", () =>
        {
            _contentRoot = null;
            UnactiveContainer = null;
        }, -30);
    }

    /// <summary>
    /// The loose content folder that editor mode reads (bundles off): the "content" folder (one holding "Table")
    /// nearest above the application's folder, unless set.
    /// </summary>
    public static string ContentRoot
    {
        get => _contentRoot ??= FindContentRoot();
        set => _contentRoot = value;
    }

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public bool IsInit => _init;

    /// <summary>The number of objects currently lent out.</summary>
    public int LentCount => assetBook.Count;

    /// <summary>The bundle records (bundle mode), for inspection.</summary>
    public CachedAssetBundleContainer? BundleContainer => _cachedAssetBundleContainer;

    /// <summary>The record an object handed out belongs to, or none.</summary>
    public CachedObject? RecordOf(object obj) => assetBook.TryGetValue(obj, out var r) ? r : null;

    // The base's wake step is replaced: the cache picks its container and makes its holder instead.
    protected override void Awake()
    {
        // the tables read their texts through the cache (and meet its own errors while it is not initialised)
        Framework.Tables.TableTool.TextSource = TableTexts;
        if (AssetBundleConfig.Instance.UseAssetBundle)
        {
            DebugUtil.Log("==Res Create CachedAssetBundleContainer");
            _cachedAssetBundleContainer = new CachedAssetBundleContainer();
        }
        else
        {
            DebugUtil.Log("==Res Create CachedEditorObjectContainer");
            _cachedEditorObjectContainer = new CachedEditorObjectContainer();
        }
        var holder = new GameObject("UnactiveContainer");
        holder.transform.SetParent(transform, false);
        holder.SetActive(false);
        UnactiveContainer = holder.transform;
    }

    /// <summary>Marks the cache ready. The start-up sequence calls it once, after the bundle manager has settled the version file.</summary>
    public static void Init()
    {
        var r = Instance;
        // the bundle manager publishes the asset-to-bundle lookup when it wakes
        _ = AssetBundleManager.Instance;
        r._init = true;
    }

    private static readonly TableTextSource TableTexts = new();

    /// <summary>The tables' text assets, read through the cache.</summary>
    private sealed class TableTextSource : Framework.Tables.ITableTextSource
    {
        public bool Exists(string path) => Res.Exists(path);

        public string? ReadText(string path)
        {
            var asset = LoadResource<Engine.Content.TextAsset>(path);
            if (asset == null) return null;
            var text = asset.text;
            Recycle(asset);
            return text;
        }
    }

    /// <summary>
    /// The asset of kind T at <paramref name="name"/>, lent to the caller (a copy of its own for a scene-object
    /// template), or nothing: while the application quits, when no bundle holds the path (logged), when the bundle
    /// cannot be read, when the path names no asset of it, or when the asset is of another kind.
    /// </summary>
    public static T? LoadResource<T>(string name) where T : class
    {
        if (Application.isQuitting) return null;
        var r = Instance;
        if (!r._init) throw new InvalidOperationException(NotInitialisedMessage);
        CachedObject? record;
        if (r._cachedAssetBundleContainer != null)
        {
            var info = AssetBundleManager.Instance.GuessBundleByAssetName(name);
            if (info.isEmpty())
            {
                DebugUtil.LogError(NoBundleMessage, name);
                return null;
            }
            var bundle = r._cachedAssetBundleContainer.LoadCachedAssetBundle(info);
            if (bundle == null) return null;
            if (string.IsNullOrEmpty(ParseAssetName(name))) return null;
            record = bundle.LoadCachedObject<T>(name);
        }
        else
        {
            record = r._cachedEditorObjectContainer!.LoadCachedObject<T>(name);
        }
        return r.Lend<T>(record);
    }

    /// <summary>
    /// Loads an asset asynchronously: its bundle arrives through the asset module (at once when cached, else in a
    /// later frame), then the asset is lent exactly as <see cref="LoadResource{T}"/> lends it. The callback gets the
    /// object, or nothing when any step failed.
    /// </summary>
    public static void LoadResourcesAsync<T>(string assetName, Action<T?> OnLoadedResourceCallback) where T : class
    {
        var r = Instance;
        if (!r._init) throw new InvalidOperationException(NotInitialisedMessage);
        OnLoadedResourceCallback ??= _ => { };
        if (r._cachedAssetBundleContainer == null)
        {
            OnLoadedResourceCallback(r.Lend<T>(r._cachedEditorObjectContainer!.LoadCachedObject<T>(assetName)));
            return;
        }
        var info = AssetBundleManager.Instance.GuessBundleByAssetName(assetName);
        if (info.isEmpty())
        {
            DebugUtil.LogError(NoBundleMessage, assetName);
            OnLoadedResourceCallback(null);
            return;
        }
        var bundleName = info.AssetBundleName!;
        if (AssetEvents.LoadAssetBundleEvent.IsNull)
        {
            DebugUtil.LogError("Res.LoadResourcesAsync(): the asset module is not initialised; {0} cannot be loaded", assetName);
            OnLoadedResourceCallback(null);
            return;
        }
        AssetEvents.LoadAssetBundleEvent.SafeInvoke(bundleName, (_, _) =>
        {
            T? obj = null;
            var cache = Instance;
            var bundle = cache._cachedAssetBundleContainer?.GetCachedAssetBundle(bundleName);
            if (bundle != null && !string.IsNullOrEmpty(ParseAssetName(assetName)))
                obj = cache.Lend<T>(bundle.LoadCachedObject<T>(assetName));
            OnLoadedResourceCallback(obj);
        });
    }

    /// <summary>
    /// Takes one loan of an object back. False (logged) for nothing or for an object the cache did not lend, false
    /// for a copy or shared asset that is not out, and false while the application quits.
    /// </summary>
    public static bool Recycle(object? obj)
    {
        if (Application.isQuitting) return false;
        return Instance.RecycleCore(obj);
    }

    /// <summary>Gives the object back after <paramref name="delay"/> seconds of game time.</summary>
    public void RecycleDelay(object obj, float delay) => StartCoroutine(RecycleLater(obj, delay));

    private IEnumerator RecycleLater(object obj, float delay)
    {
        yield return new WaitForSeconds(delay);
        RecycleCore(obj);
    }

    private bool RecycleCore(object? obj)
    {
        if (!_init) throw new InvalidOperationException(NotInitialisedMessage);
        if (obj is null || obj is EngineObject { IsDestroyed: true })
        {
            DebugUtil.LogError("Res Recycle a null Object !!");
            return false;
        }
        if (!assetBook.TryGetValue(obj, out var record))
        {
            DebugUtil.LogError(NameOf(obj) + ",   The Object is not in assetBook when Res Recyle");
            return false;
        }
        var taken = record.Recycle(obj);
        // a shared asset whose bundle was unloaded can no longer be taken back: it leaves the book as well
        if (record.rt != CachedObject.ResourceType.Single || record.RefCount <= 0 || record.source == null)
            assetBook.Remove(obj);
        return taken;
    }

    /// <summary>
    /// Frees the asset of a path at once when nothing has it out: its parked copies are destroyed, the asset itself is
    /// released (a texture freed, a template destroyed) and its record forgotten, so that the next load reads it
    /// afresh. False when the path was not loaded or a loan or copy of it is still out (then nothing changes).
    /// </summary>
    public static bool Free(string path)
    {
        if (Application.isQuitting || string.IsNullOrEmpty(path)) return false;
        var r = Instance;
        var record = r.RecordAt(path, out var bundle);
        if (record == null || record.activeCopies.Count > 0 || record.RefCount > 0) return false;
        var asset = record.source;
        record.Unload(false);
        if (bundle != null) bundle.CachedObjectDictionary.Remove(path);
        else r._cachedEditorObjectContainer!.CachedObjectDictionary.Remove(path);
        if (asset == null) return true;
        r.assetBook.Remove(asset);
        bundle?.assetBundle?.Untrack(asset);
        AssetDecoders.Release(asset);
        return true;
    }

    /// <summary>Whether a loan or a copy of the asset at a path is out.</summary>
    public static bool IsOut(string path)
        => !string.IsNullOrEmpty(path) && Instance.RecordAt(path, out _) is { } record && (record.activeCopies.Count > 0 || record.RefCount > 0);

    private CachedObject? RecordAt(string path, out CachedAssetBundle? bundle)
    {
        if (!_init) throw new InvalidOperationException(NotInitialisedMessage);
        bundle = null;
        if (_cachedAssetBundleContainer == null) return _cachedEditorObjectContainer!.CachedObjectDictionary.GetValueOrDefault(path);
        var info = AssetBundleManager.Instance.GuessBundleByAssetName(path);
        bundle = info.isEmpty() ? null : _cachedAssetBundleContainer.GetCachedAssetBundle(info.AssetBundleName);
        return bundle?.GetCachedObject(path);
    }

    /// <summary>Frees what is idle: pooled copies, idle asset records and idle bundles nothing depends on (persistent bundles stay).</summary>
    public void Release()
    {
        if (!_init) throw new InvalidOperationException(NotInitialisedMessage);
        if (_cachedAssetBundleContainer != null) _cachedAssetBundleContainer.Release();
        else _cachedEditorObjectContainer?.Release();
        GC.Collect();
    }

    /// <summary>
    /// Unloads and forgets every loaded bundle, so the next load reads its bundle afresh (after new bundles arrived).
    /// Pooled copies are destroyed; objects handed out stay valid whatever the flag says.
    /// </summary>
    public void UnloadAll(bool unloadAllLoadedObject)
    {
        if (!_init) throw new InvalidOperationException(NotInitialisedMessage);
        _cachedAssetBundleContainer?.UnloadAll(unloadAllLoadedObject);
    }

    /// <summary>Editor mode: an asset read from its loose file, bypassing the records. Nothing in bundle mode.</summary>
    public T? LoadResourceWithoutCache<T>(string name) where T : class
        => _cachedEditorObjectContainer?.LoadWithOutCache<T>(name);

    /// <summary>
    /// Whether an asset exists at the path, without lending it: its bundle is found and loaded and holds the asset.
    /// Nothing is logged for a missing asset.
    /// </summary>
    public static bool Exists(string name)
    {
        var r = Instance;
        if (!r._init) throw new InvalidOperationException(NotInitialisedMessage);
        if (r._cachedAssetBundleContainer == null)
            return !string.IsNullOrEmpty(name) && r._cachedEditorObjectContainer!.LoadEditorResource<object>(name) != null;
        var info = AssetBundleManager.Instance.GuessBundleByAssetName(name);
        if (info.isEmpty() || string.IsNullOrEmpty(ParseAssetName(name))) return false;
        var bundle = r._cachedAssetBundleContainer.LoadCachedAssetBundle(info);
        if (bundle == null) return false;
        return bundle.GetCachedObject(name) != null || (bundle.assetBundle?.Contains(name) ?? false);
    }

    /// <summary>
    /// The asset name of a path: the text after its last '/'. None for an empty path, a path without '/', or one
    /// whose only '/' is its first character; empty for a path ending in '/'.
    /// </summary>
    public static string? ParseAssetName(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var slash = path.LastIndexOf('/');
        if (slash <= 0) return null;
        return path[(slash + 1)..];
    }

    /// <summary>Parks an object under the inactive holder (its world placement is not kept).</summary>
    public static void Unactive(GameObject go)
    {
        if (EngineObject.IsNullOrDestroyed(go)) return;
        if (UnactiveContainer is null || UnactiveContainer.IsDestroyed) _ = Instance;
        go.transform.SetParent(UnactiveContainer, false);
    }

    /// <summary>Records an object handed out and its record, when both are present.</summary>
    public void RegisterAsset(object? obj, CachedObject? record)
    {
        if (obj != null && record != null) assetBook[obj] = record;
    }

    public void RegisterAdapterEvents() { }

    public void UnRegisterAdapterEvents() { }

    /// <summary>
    /// Lends the record's object when it is of kind T, and books it. An object of another kind is not lent at all,
    /// so no loan is counted that nobody could give back.
    /// </summary>
    private T? Lend<T>(CachedObject? record) where T : class
    {
        if (record == null) return null;
        if (!CanLend<T>(record)) return null;
        var obj = record.GetAsset<T>();
        RegisterAsset(obj, record);
        return obj;
    }

    private static bool CanLend<T>(CachedObject record)
    {
        var kind = record.rt;
        if (kind == CachedObject.ResourceType.NotInit)
            kind = typeof(T) == typeof(GameObject) ? CachedObject.ResourceType.Multi : CachedObject.ResourceType.Single;
        return kind == CachedObject.ResourceType.Multi
            ? typeof(T).IsAssignableFrom(typeof(GameObject))
            : record.source is T;
    }

    private static string NameOf(object obj) => obj switch
    {
        EngineObject eo => eo.name,
        Engine.Rendering.Sprite s => s.name,
        Engine.Rendering.Texture2D t => t.name,
        Engine.Audio.AudioClip c => c.name,
        _ => obj.ToString() ?? "",
    };

    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Table"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}

/// <summary>
/// A watcher that cache-managed templates may carry: it reports a copy destroyed by its user instead of being
/// given back to the cache.
/// </summary>
public class ResNotifyDestroy : MonoBehaviour
{
    public int UseCount;
    public int RecyltCount;
    public bool activeNotify = true;
    private bool _quit;

    /// <summary>The scene in which copies are destroyed on purpose (the cutscene test scene).</summary>
    public const string TestSceneName = "CutsceneTest";

    protected override void OnApplicationQuit() => _quit = true;

    protected override void OnDestroy()
    {
        if (SceneManager.GetActiveScene().name == TestSceneName) activeNotify = false;
        if (!activeNotify || _quit || Application.isQuitting) return;
        var n = gameObject.name;
        if (n is "UIDailySign" or "UIMailDetail") return;
        DebugUtil.LogError("The res object should be detroyed by Res.Recyle:  " + n);
    }
}
