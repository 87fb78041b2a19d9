using Engine.Runtime;

namespace Framework.Asset;

/// <summary>
/// The record of one asset taken from a bundle: the asset, and either how many times it is lent out (a shared
/// asset) or the copies made of it (a scene-object template: copies out, and copies given back and parked).
/// </summary>
public class CachedObject : IdleClass
{
    public enum ResourceType
    {
        NotInit = 0,
        /// <summary>A shared asset handed out by reference.</summary>
        Single = 1,
        /// <summary>A template of which every request gets its own copy.</summary>
        Multi = 2,
    }

    /// <summary>The owning bundle record; none in editor mode and after the bundle was unloaded.</summary>
    public CachedAssetBundle? parent;

    /// <summary>The asset as loaded (the template itself for <see cref="ResourceType.Multi"/>).</summary>
    public object? source;

    /// <summary>The copies handed out.</summary>
    public readonly List<GameObject> activeCopies = new();

    /// <summary>The copies given back and parked; the most recently parked is handed out first.</summary>
    public readonly Stack<GameObject> unactiveCopies = new();

    /// <summary>How many times the shared asset is lent out.</summary>
    public int RefCount;

    private bool _inited;
    public ResourceType rt = ResourceType.NotInit;
    private string _tyName = "";

    public CachedObject(object? source, CachedAssetBundle? parent = null)
    {
        this.source = source;
        this.parent = parent;
    }

    /// <summary>The short name of the asset kind of the first request.</summary>
    public string TypeName => _tyName;

    /// <summary>Decides the kind on the first request: copies for scene objects, the shared asset otherwise.</summary>
    public void Init<T>()
    {
        if (_inited) return;
        _inited = true;
        rt = typeof(T) == typeof(GameObject) ? ResourceType.Multi : ResourceType.Single;
        _tyName = typeof(T).Name;
    }

    /// <summary>
    /// Lends the asset once more (shared) or hands out a copy (template): the most recently parked copy, else a new
    /// one bearing the template's name. Null when the record holds nothing or the object is not of kind T (the loan
    /// then stays counted, as it would for any object the caller does not give back).
    /// </summary>
    public T? GetAsset<T>() where T : class
    {
        Init<T>();
        object? obj = null;
        if (rt == ResourceType.Single)
        {
            if (source == null || source is EngineObject { IsDestroyed: true }) return null;
            obj = source;
            RefCount++;
        }
        else if (rt == ResourceType.Multi)
        {
            while (unactiveCopies.Count > 0)
            {
                var copy = unactiveCopies.Pop();
                if (EngineObject.IsNullOrDestroyed(copy)) continue;
                activeCopies.Add(copy);
                try { copy.transform.SetParent(null, true); }
                catch (Exception e)
                {
                    DebugUtil.LogError("{0}", SourceName + ":" + e.Message);
                }
                obj = copy;
                break;
            }
            if (obj == null)
            {
                if (source is not GameObject template || template.IsDestroyed) return null;
                var copy = EngineObject.Instantiate(template);
                copy.name = copy.name.Replace("(Clone)", "", StringComparison.Ordinal);
                activeCopies.Add(copy);
                obj = copy;
            }
        }
        if (obj == null) return null;
        CheckIdle();
        parent?.CheckIdle();
        return obj as T;
    }

    /// <summary>
    /// Takes an object back: a copy is parked (or destroyed with the whole pool when its bundle is gone, when the
    /// bundle releases at once, or when the configuration says so); a shared asset's count goes down. False when the
    /// object is not one this record has out.
    /// </summary>
    public bool Recycle(object? obj)
    {
        if (obj is null || obj is EngineObject { IsDestroyed: true })
        {
            DebugUtil.LogError("Res.Recyle a null obj,maybe it is destryed by yourself,you should not do that");
            return false;
        }
        if (rt == ResourceType.Multi)
        {
            if (obj is not GameObject go || !activeCopies.Remove(go)) return false;
            unactiveCopies.Push(go);
            Res.Unactive(go);
            RunIdleCheck();
            var config = AssetBundleConfig.Instance;
            if ((config.UseAssetBundle && parent == null)
                || parent?.bundleInfo.releaseMode == ReleaseMode.Immediate
                || config.ReleaseImmediate)
            {
                Release();
            }
            return true;
        }
        if (rt == ResourceType.Single)
        {
            if (RefCount <= 0 || !ReferenceEquals(obj, source)) return false;
            RefCount--;
            RunIdleCheck();
            return true;
        }
        return false;
    }

    private void RunIdleCheck()
    {
        CheckIdle();
        if (Idle && parent != null) parent.CheckIdle();
    }

    /// <summary>Idle when no copy is out and the shared asset is not lent.</summary>
    public override void CheckIdle()
    {
        base.CheckIdle();
        if (activeCopies.Count == 0 && RefCount <= 0) Idle = true;
    }

    /// <summary>Destroys the parked copies.</summary>
    public void Release()
    {
        while (unactiveCopies.Count > 0)
        {
            var copy = unactiveCopies.Pop();
            if (EngineObject.IsAlive(copy)) EngineObject.Destroy(copy);
        }
    }

    /// <summary>
    /// Empties the pool; with <paramref name="unloadallLoadedObjects"/> the copies still out are destroyed too and the
    /// count drops to 0. The record then forgets its bundle record and its asset.
    /// </summary>
    public void Unload(bool unloadallLoadedObjects)
    {
        Release();
        if (unloadallLoadedObjects)
        {
            foreach (var copy in activeCopies)
                if (EngineObject.IsAlive(copy)) EngineObject.Destroy(copy);
            activeCopies.Clear();
            RefCount = 0;
        }
        parent = null;
        source = null;
    }

    public string GetSingleMeta() => string.Format("RefCount:{1},  {2}", rt, RefCount, _tyName);

    public string GetMultiMeta() => string.Format("Live:{0}, Dead:{1}", activeCopies.Count, unactiveCopies.Count);

    public void AddUseCount(GameObject go) { }
    public void AddRecyleCount(GameObject go) { }
    public void AddDestroyNotify(GameObject go) { }
    public void RemoveDestroyNotify(GameObject go) { }
    public void resetShader(GameObject go) { }

    private string SourceName => source switch
    {
        EngineObject o => o.name,
        null => "",
        _ => source.ToString() ?? "",
    };
}
