using EngineCore;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The game controller, placed in the first scene ("Login"); it lives for the whole run. When it wakes it
/// sets up the main-thread dispatcher and the asset module, then the resource cache, the table registry and the
/// save; every frame it drives the asset module, the dispatcher and the timers, in that order.
/// </summary>
public class GameController : S_MonoSingleton<GameController>
{
    public override void Initialize()
    {
        DebugUtil.Log("Game Controller Start");
        MainThreadDispatcher.Instance.Initialize();
        AssetModule.Instance.Init();
        Res.Init();
        Table.Init();
        StorageManager.Instance.Init();
    }

    // Each step is guarded on its own, so a failure in one does not skip the others for the frame.
    protected override void Update()
    {
        try { AssetModule.Instance.Update(); }
        catch (Exception e) { BetaLog.Log.Exception(e, this); }
        try { MainThreadDispatcher.Instance.Update(); }
        catch (Exception e) { BetaLog.Log.Exception(e, this); }
        try { TimeModule.Instance.Update(); }
        catch (Exception e) { BetaLog.Log.Exception(e, this); }
    }
}
