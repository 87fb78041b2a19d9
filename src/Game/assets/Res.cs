using Engine.Content;
using Engine.Runtime;

namespace Framework.Asset;

/// <summary>
/// The resource cache: the door through which the game gets its assets by path ("Table/Task") and to which it gives
/// every one of them back. Assets are read from the content folder, addressed by their path below it without the
/// extension and matched ignoring letter case. Every asset handed out is entered in the loan book until it is given
/// back; a text asset that nobody holds is read afresh on its next request.
/// </summary>
public class Res : D_MonoSingleton<Res>
{
    public const string NotInitialisedMessage = "Res has not initialised,It can be used after initialised in GameController !";

    private static readonly string[] TextExtensions = { ".json", ".txt", ".csv", ".xml", ".bytes" };

    /// <summary>Content folders whose files are addressed without the folder's name ("templates/UIs/X.json" is "UIs/X").</summary>
    public static readonly IReadOnlyList<string> MountedFolders = new[] { "art", "templates", "audio" };
    private static string? _contentRoot;
    private static int _contentRootVersion;

    private bool _init;
    private Dictionary<string, string>? _contentIndex;
    private int _contentIndexVersion;
    private readonly Dictionary<string, CachedObject> _cached = new(StringComparer.Ordinal);

    /// <summary>Every object handed out, by identity, with its record.</summary>
    private readonly Dictionary<object, CachedObject> assetBook = new(ReferenceEqualityComparer.Instance);

    static Res()
    {
        ResetRegistry.Register("Res.ContentRoot", () => _contentRoot = null, -30);
    }

    /// <summary>
    /// The folder the assets are read from: the "content" folder (one holding "Table") found nearest above the
    /// application's folder, unless set. Setting it makes the cache index the new folder on its next use.
    /// </summary>
    public static string ContentRoot
    {
        get => _contentRoot ??= FindContentRoot();
        set
        {
            _contentRoot = value;
            _contentRootVersion++;
        }
    }

    /// <summary>The number of objects currently lent out.</summary>
    public int LentCount => assetBook.Count;

    /// <summary>The asset names of the content folder (lower case, "/" separated, without extension).</summary>
    public IReadOnlyCollection<string> ContentNames => Index.Keys;

    // The base's wake step is replaced: the cache has no set-up hook.
    protected override void Awake() { }

    /// <summary>Marks the cache ready and indexes the content folder.</summary>
    public static void Init()
    {
        var r = Instance;
        r._contentIndex = null;
        _ = r.Index;
        r._init = true;
    }

    /// <summary>
    /// The asset at <paramref name="name"/>, lent to the caller, or nothing: while the application quits, when no
    /// asset has that name (logged), or when the asset is not of the requested kind.
    /// </summary>
    public static T? LoadResource<T>(string name) where T : class
    {
        if (Application.isQuitting) return null;
        var r = Instance;
        if (!r._init) throw new InvalidOperationException(NotInitialisedMessage);
        var key = Key(name);
        if (key == null || !r.Index.TryGetValue(key, out var file))
        {
            DebugUtil.LogError("Res.LoadResource(),AssetBundleManager.GueessBundleByAssetName can't find the AssetBundle container the asset :__ {0} __", name);
            return null;
        }
        if (!typeof(T).IsAssignableFrom(typeof(TextAsset)) || !IsTextFile(file)) return null;
        if (!r._cached.TryGetValue(key, out var record))
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugUtil.LogError("Res.LoadResource(), the asset {0} could not be read: {1}", name, e.Message);
                return null;
            }
            record = new CachedObject(new TextAsset(Path.GetFileNameWithoutExtension(file), text));
            r._cached[key] = record;
        }
        var asset = record.GetAsset<T>();
        if (asset != null) r.assetBook[asset] = record;
        return asset;
    }

    /// <summary>Takes one loan of <paramref name="obj"/> back; false (logged) for nothing or for an object the cache did not lend.</summary>
    public static bool Recycle(object? obj)
    {
        if (Application.isQuitting) return false;
        var r = Instance;
        if (!r._init) throw new InvalidOperationException(NotInitialisedMessage);
        if (obj is null || (obj is EngineObject eo && eo.IsDestroyed))
        {
            DebugUtil.LogError("Res Recycle a null Object !!");
            return false;
        }
        if (!r.assetBook.TryGetValue(obj, out var record))
        {
            DebugUtil.LogError(NameOf(obj) + ",   The Object is not in assetBook when Res Recyle");
            return false;
        }
        var taken = record.Recycle(obj);
        if (record.rt != CachedObject.ResourceType.Single || record.RefCount <= 0)
        {
            r.assetBook.Remove(obj);
            if (record.Idle) r.Forget(record);
        }
        return taken;
    }

    /// <summary>Whether the content holds an asset of that name.</summary>
    public static bool Exists(string name)
    {
        var r = Instance;
        if (!r._init) throw new InvalidOperationException(NotInitialisedMessage);
        var key = Key(name);
        return key != null && r.Index.ContainsKey(key);
    }

    private Dictionary<string, string> Index
    {
        get
        {
            if (_contentIndex == null || _contentIndexVersion != _contentRootVersion)
            {
                _contentIndexVersion = _contentRootVersion;
                _contentIndex = BuildIndex(ContentRoot);
            }
            return _contentIndex;
        }
    }

    private void Forget(CachedObject record)
    {
        foreach (var (k, v) in _cached)
        {
            if (!ReferenceEquals(v, record)) continue;
            _cached.Remove(k);
            return;
        }
    }

    private static string? Key(string? name) => string.IsNullOrEmpty(name) ? null : name.ToLowerInvariant();

    private static bool IsTextFile(string file)
        => TextExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase);

    private static string NameOf(object obj) => obj is EngineObject eo ? eo.name : obj.ToString() ?? "";

    /// <summary>Asset name to file: every file below the root, by its relative path without extension, in lower case.</summary>
    private static Dictionary<string, string> BuildIndex(string root)
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(root))
        {
            DebugUtil.LogError("Res: the content folder {0} does not exist", root);
            return index;
        }
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var rel = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (rel.Split('/').Any(part => part.StartsWith('.'))) continue;
            // the mounted folders merge into the tree without their own name, as in the packs
            var top = rel.IndexOf('/');
            if (top > 0 && MountedFolders.Contains(rel[..top], StringComparer.OrdinalIgnoreCase)) rel = rel[(top + 1)..];
            var dot = rel.LastIndexOf('.');
            var slash = rel.LastIndexOf('/');
            var key = (dot > slash + 1 ? rel.Substring(0, dot) : rel).ToLowerInvariant();
            if (!index.TryAdd(key, file))
                DebugUtil.LogWarning("Res: {0} and {1} have the same asset name; the first is used", index[key], file);
        }
        return index;
    }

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

/// <summary>The record of one asset taken into the cache: the asset and how many times it is lent out.</summary>
public class CachedObject
{
    public enum ResourceType { NotInit = 0, Single = 1, Multi = 2 }

    /// <summary>The asset as loaded.</summary>
    public object? source;

    /// <summary>How many times the shared asset is currently lent out.</summary>
    public int RefCount;

    public ResourceType rt = ResourceType.NotInit;

    private bool _inited;
    private string _tyName = "";

    public CachedObject(object source)
    {
        this.source = source;
    }

    /// <summary>No loan is out.</summary>
    public bool Idle => RefCount <= 0;

    /// <summary>Lends the asset once more; the kind is decided on the first request.</summary>
    public T? GetAsset<T>() where T : class
    {
        if (!_inited)
        {
            rt = ResourceType.Single;
            _tyName = typeof(T).Name;
            _inited = true;
        }
        RefCount++;
        return source as T;
    }

    /// <summary>Takes one loan back; false when the object is not this record's asset or no loan is out.</summary>
    public bool Recycle(object? obj)
    {
        if (obj is null || (obj is EngineObject eo && eo.IsDestroyed))
        {
            DebugUtil.LogError("Res.Recyle a null obj,maybe it is destryed by yourself,you should not do that");
            return false;
        }
        if (RefCount <= 0 || !ReferenceEquals(obj, source)) return false;
        RefCount--;
        return true;
    }

    public string GetSingleMeta() => string.Format("RefCount:{1},  {2}", rt, RefCount, _tyName);
}
