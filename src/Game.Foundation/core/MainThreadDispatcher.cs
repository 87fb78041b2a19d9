using Engine.Runtime;

namespace EngineCore;

/// <summary>
/// A queue that any thread may fill and that the main thread empties once per frame. Producers hold a lock
/// only for the short append or copy, never while actions run.
/// </summary>
public class MainThreadDispatcher : Singleton<MainThreadDispatcher>
{
    public const int MaxThreads = 8;

    public struct DelayedQueueItem
    {
        /// <summary>The frame-clock moment from which the action may run.</summary>
        public double time;
        public Action action;
    }

    private readonly List<Action> m_actions = new();
    private readonly List<DelayedQueueItem> m_delayed = new();
    private readonly List<Action> _currentActions = new();
    private readonly List<DelayedQueueItem> _currentDelayed = new();
    private int m_numThreads;

    /// <summary>Called once on the main thread at start-up; reading the instance for it creates the dispatcher there.</summary>
    public void Initialize() { }

    /// <summary>Runs the action in the next drain on the main thread. Safe from any thread.</summary>
    public void ExecuteOnMainThread(Action action) => ExecuteOnMainThread(action, 0f);

    /// <summary>Runs the action on the main thread once the given seconds of the frame clock have passed. Safe from any thread.</summary>
    public void ExecuteOnMainThread(Action action, float time)
    {
        if (time != 0f)
        {
            var item = new DelayedQueueItem { time = Time.timeAsDouble + time, action = action };
            lock (m_delayed) m_delayed.Add(item);
        }
        else
        {
            lock (m_actions) m_actions.Add(action);
        }
    }

    /// <summary>The drain: every queued action, then every delayed action that is due. Main thread only.</summary>
    public void Update()
    {
        lock (m_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(m_actions);
            m_actions.Clear();
        }
        foreach (var a in _currentActions) Run(a);
        _currentActions.Clear();

        var now = Time.timeAsDouble;
        lock (m_delayed)
        {
            _currentDelayed.Clear();
            // the due ones move out, the rest close up in order
            var kept = 0;
            for (var i = 0; i < m_delayed.Count; i++)
            {
                if (m_delayed[i].time <= now) _currentDelayed.Add(m_delayed[i]);
                else m_delayed[kept++] = m_delayed[i];
            }
            m_delayed.RemoveRange(kept, m_delayed.Count - kept);
        }
        foreach (var d in _currentDelayed) Run(d.action);
        _currentDelayed.Clear();
    }

    // One failing action must not cost the ones behind it (purchase and ad callbacks among them).
    private static void Run(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { BetaLog.Log.Exception(e); }
    }

    /// <summary>Runs the action on the worker pool, at most <see cref="MaxThreads"/> at a time. Returns no thread object.</summary>
    public Thread? RunAsync(Action action)
    {
        while (Volatile.Read(ref m_numThreads) >= MaxThreads) Thread.Sleep(1);
        Interlocked.Increment(ref m_numThreads);
        ThreadPool.QueueUserWorkItem(_ => RunAction(action));
        return null;
    }

    private void RunAction(Action action)
    {
        try { action(); }
        catch { /* a worker's failure is dropped */ }
        finally { Interlocked.Decrement(ref m_numThreads); }
    }
}
