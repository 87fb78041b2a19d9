using com.ambrel.sdk;
using Engine.Runtime;
using EngineCore;

namespace Game.Tests;

/// <summary>Drains the main-thread dispatcher once per frame, as the game controller does in the game.</summary>
internal sealed class DispatcherPump : MonoBehaviour
{
    protected override void Update() => MainThreadDispatcher.Instance.Update();
}

/// <summary>Starts the advertisement manager on the sandbox SDK for a test without the game controller.</summary>
public static class AdTestSupport
{
    /// <summary>
    /// Placements load at once, the dispatcher is drained each frame and the manager is started; the sandbox's loads
    /// reach the manager in the next frames.
    /// </summary>
    public static void StartAds()
    {
        StandIns.Set(AmbrelDesktopSdk.LoadDelayKey, "0");
        if (GameObject.Find("DispatcherPump") == null) new GameObject("DispatcherPump").AddComponent<DispatcherPump>();
        AdManager.Instance.Init();
    }
}
