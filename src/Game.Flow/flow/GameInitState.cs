using EngineCore;

/// <summary>
/// A small queue of start-up actions run one after the other: each action calls <see cref="NextLoad"/> when it is
/// done, and the finish callback runs once the queue is empty. Its one action preloads the bundles of the map's root.
/// </summary>
public class GameInitState
{
    private readonly Queue<Action> m_gameInitQueue = new();
    private Action? m_onInitFinishCallback;

    /// <summary>Queues the map preload, keeps the finish callback and starts the first action.</summary>
    public void StartInitGame(Action? onGameInitFinish)
    {
        m_gameInitQueue.Enqueue(PreloadMapResources);
        m_onInitFinishCallback = onGameInitFinish;
        NextLoad();
    }

    /// <summary>Runs the next queued action, or the finish callback when none is left.</summary>
    public void NextLoad()
    {
        if (m_gameInitQueue.Count > 0)
        {
            m_gameInitQueue.Dequeue()();
            return;
        }
        var finish = m_onInitFinishCallback;
        m_onInitFinishCallback = null;
        finish?.Invoke();
    }

    /// <summary>Preloads the bundle group of the map's root asset, then goes on with the next action.</summary>
    public void PreloadMapResources()
        => AssetModule.Instance.PreloadAssetBelongAssetBundleGroup(new List<string> { "Maps/MapRoot/MapRoot" }, NextLoad);
}
