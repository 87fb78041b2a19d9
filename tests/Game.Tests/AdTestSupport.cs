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

/// <summary>
/// The main-thread work the advertisement manager posts, held until a test pumps it: a pump drains the SDK facade's
/// queue and runs what was posted, three rounds, so work that posts more work also runs.
/// </summary>
public sealed class PostedAdWork
{
    private readonly List<Action> _posted = new();

    /// <summary>Holds a piece of work (the manager's post slot).</summary>
    public void Post(Action work)
    {
        lock (_posted) _posted.Add(work);
    }

    public void Pump()
    {
        for (var round = 0; round < 3; round++)
        {
            AMBREL.Drain();
            Action[] due;
            lock (_posted) { due = _posted.ToArray(); _posted.Clear(); }
            foreach (var a in due) a();
        }
    }
}
