namespace EngineCore;

/// <summary>
/// The loaders in progress, in the order they were added and indexed by their names, and a pool of finished
/// loaders per class. A loader is found by its name itself (a bundle name, an asset path, or the very list object
/// of a group preload), so two different names never share a loader.
/// </summary>
public class AssetLoaderManager
{
    public const int ASSET_LOADER_POOL_COUNT = 20;

    private readonly List<AssetLoaderBase> m_activingAssetLoaderList = new();
    private readonly Dictionary<object, AssetLoaderBase> m_activingAssetLoaderIndex = new();
    private readonly Dictionary<Type, Stack<AssetLoaderBase>> m_assetLoaderPoolDict = new();

    /// <summary>The loaders in progress (for inspection).</summary>
    public IReadOnlyList<AssetLoaderBase> ActiveLoaders => m_activingAssetLoaderList;

    /// <summary>How many finished loaders of a class wait in its pool.</summary>
    public int PooledCount<T>() where T : AssetLoaderBase
        => m_assetLoaderPoolDict.TryGetValue(typeof(T), out var s) ? s.Count : 0;

    /// <summary>
    /// The loader in progress under this name (none when that one is of another class), or else a pooled or new
    /// loader of class T named so; it is not in progress until <see cref="AddLoader"/>.
    /// </summary>
    public T? GetLoader<T>(object name) where T : AssetLoaderBase, new()
    {
        if (m_activingAssetLoaderIndex.TryGetValue(name, out var running)) return running as T;
        if (!m_assetLoaderPoolDict.TryGetValue(typeof(T), out var pool))
            m_assetLoaderPoolDict[typeof(T)] = pool = new Stack<AssetLoaderBase>();
        var loader = pool.Count > 0 ? (T)pool.Pop() : new T();
        loader.AssetName = name;
        return loader;
    }

    /// <summary>Puts a loader in progress; one already in progress is left as it is.</summary>
    public void AddLoader(AssetLoaderBase loader)
    {
        if (m_activingAssetLoaderList.Contains(loader)) return;
        m_activingAssetLoaderList.Add(loader);
        m_activingAssetLoaderIndex[loader.AssetName] = loader;
    }

    /// <summary>
    /// One pass, last added first: a finished loader leaves the list and its pool takes it; any other takes one step.
    /// Loaders added during the pass wait for the next one.
    /// </summary>
    public void UpdateAssetLoader()
    {
        for (var i = m_activingAssetLoaderList.Count - 1; i >= 0; i--)
        {
            if (i >= m_activingAssetLoaderList.Count) continue;
            var loader = m_activingAssetLoaderList[i];
            if (loader.LoaderState == AssetLoaderBase.AssetLoaderState.DONE)
            {
                m_activingAssetLoaderList.RemoveAt(i);
                if (m_activingAssetLoaderIndex.TryGetValue(loader.AssetName, out var indexed) && ReferenceEquals(indexed, loader))
                    m_activingAssetLoaderIndex.Remove(loader.AssetName);
                ReleaseAssetLoader(loader);
            }
            else
            {
                try { loader.Update(); }
                catch (Exception e)
                {
                    // a loader that throws is finished, so that it does not throw again every frame
                    BetaLog.Log.Exception(e, loader);
                    loader.SetToState(AssetLoaderBase.AssetLoaderState.DONE);
                }
            }
        }
    }

    public void Update() => UpdateAssetLoader();

    /// <summary>Resets a finished loader and pools it, unless its class's pool is full.</summary>
    public void ReleaseAssetLoader(AssetLoaderBase loader)
    {
        loader.OnRecycle();
        if (!m_assetLoaderPoolDict.TryGetValue(loader.GetType(), out var pool))
            m_assetLoaderPoolDict[loader.GetType()] = pool = new Stack<AssetLoaderBase>();
        if (pool.Count < ASSET_LOADER_POOL_COUNT) pool.Push(loader);
    }
}

/// <summary>The base of the asynchronous loaders; a loader is found by its name.</summary>
public abstract class AssetLoaderBase
{
    public enum AssetLoaderState
    {
        NONE = 0,
        PRELOAD = 1,
        LOADING = 2,
        DONE = 3,
    }

    protected AssetLoaderState m_assetLoaderState = AssetLoaderState.NONE;

    /// <summary>A bundle name, an asset path, or a list of bundle names.</summary>
    public object AssetName = "";

    public override int GetHashCode() => AssetName.GetHashCode();

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <summary>One step, once per frame while the loader is in progress.</summary>
    public abstract void Update();

    /// <summary>Delivers the result to the callbacks.</summary>
    public abstract void OnAssetLoaded();

    /// <summary>Resets the loader for reuse.</summary>
    public virtual void OnRecycle() => m_assetLoaderState = AssetLoaderState.NONE;

    public AssetLoaderState LoaderState => m_assetLoaderState;
    public void SetNextState() => m_assetLoaderState++;
    public void SetToState(AssetLoaderState state) => m_assetLoaderState = state;
    public void Dispose() { }

    public override string ToString() => $"{GetType().Name} {AssetName} ({m_assetLoaderState})";

    /// <summary>Calls each callback of a combined delegate on its own, so that one that throws does not keep the others from their answer.</summary>
    protected static void InvokeEach(Delegate? combined, Action<Delegate> call)
    {
        if (combined == null) return;
        foreach (var d in combined.GetInvocationList())
        {
            try { call(d); }
            catch (Exception e) { BetaLog.Log.Exception(e); }
        }
    }
}
