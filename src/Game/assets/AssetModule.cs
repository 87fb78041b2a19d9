namespace EngineCore;

/// <summary>
/// The asynchronous asset module. The game controller initialises it when it wakes and steps it once per frame.
/// </summary>
public class AssetModule : Singleton<AssetModule>
{
    private AssetLoaderManager? m_loaderManager;

    public void Init()
    {
        m_loaderManager = new AssetLoaderManager();
    }

    /// <summary>One pass of the loader manager, once it exists.</summary>
    public void Update()
    {
        m_loaderManager?.UpdateAssetLoader();
    }
}
