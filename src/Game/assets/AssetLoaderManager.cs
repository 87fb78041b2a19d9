namespace EngineCore;

/// <summary>The loaders in progress, indexed by the hash code of their names, and a pool of finished ones per class.</summary>
public class AssetLoaderManager
{
    public const int ASSET_LOADER_POOL_COUNT = 20;

    private readonly List<AssetLoaderBase> m_activingAssetLoaderList = new();
    private readonly Dictionary<int, AssetLoaderBase> m_activingAssetLoaderIndex = new();
    private readonly Dictionary<Type, Stack<AssetLoaderBase>> m_assetLoaderPoolDict = new();

    /// <summary>The loader in progress under this name, or a pooled or new one (not in progress until added).</summary>
    public T? GetLoader<T>(object name) where T : AssetLoaderBase, new()
    {
        if (m_activingAssetLoaderIndex.TryGetValue(name.GetHashCode(), out var running)) return running as T;
        if (!m_assetLoaderPoolDict.TryGetValue(typeof(T), out var pool))
            m_assetLoaderPoolDict[typeof(T)] = pool = new Stack<AssetLoaderBase>();
        var loader = pool.Count > 0 ? (T)pool.Pop() : new T();
        loader.AssetName = name;
        return loader;
    }

    public void AddLoader(AssetLoaderBase loader)
    {
        if (m_activingAssetLoaderList.Contains(loader)) return;
        m_activingAssetLoaderList.Add(loader);
        m_activingAssetLoaderIndex[loader.GetHashCode()] = loader;
    }

    /// <summary>One pass, newest loader first: finished loaders are recycled, the others take one step.</summary>
    public void UpdateAssetLoader()
    {
        for (var i = m_activingAssetLoaderList.Count - 1; i >= 0; i--)
        {
            if (i >= m_activingAssetLoaderList.Count) continue;
            var loader = m_activingAssetLoaderList[i];
            if (loader.LoaderState == AssetLoaderBase.AssetLoaderState.DONE)
            {
                m_activingAssetLoaderList.RemoveAt(i);
                if (m_activingAssetLoaderIndex.TryGetValue(loader.GetHashCode(), out var indexed) && ReferenceEquals(indexed, loader))
                    m_activingAssetLoaderIndex.Remove(loader.GetHashCode());
                ReleaseAssetLoader(loader);
            }
            else
            {
                loader.Update();
            }
        }
    }

    public void Update() => UpdateAssetLoader();

    public void ReleaseAssetLoader(AssetLoaderBase loader)
    {
        loader.OnRecycle();
        if (!m_assetLoaderPoolDict.TryGetValue(loader.GetType(), out var pool))
            m_assetLoaderPoolDict[loader.GetType()] = pool = new Stack<AssetLoaderBase>();
        if (pool.Count < ASSET_LOADER_POOL_COUNT) pool.Push(loader);
    }
}

/// <summary>The base of the asynchronous loaders; a loader is found by the hash code of its name.</summary>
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

    /// <summary>One step, once per frame while the loader is in progress.</summary>
    public abstract void Update();

    /// <summary>Delivers the result to the callbacks.</summary>
    public abstract void OnAssetLoaded();

    public virtual void OnRecycle() => m_assetLoaderState = AssetLoaderState.NONE;

    public AssetLoaderState LoaderState => m_assetLoaderState;
    public void SetNextState() => m_assetLoaderState++;
    public void SetToState(AssetLoaderState state) => m_assetLoaderState = state;
    public void Dispose() { }
}
