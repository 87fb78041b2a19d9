using Engine.Runtime;

/// <summary>The per-frame drain of an SDK bridge's queue of callbacks from the SDK's threads.</summary>
public static class SdkQueue
{
    /// <summary>
    /// Takes the whole queue under its own lock and runs it outside the lock in arrival order, each callback in its own
    /// guard (a failure is logged under <paramref name="context"/>); a callback that queues more leaves it for the next drain.
    /// </summary>
    public static void Drain(List<Action> queue, string context)
    {
        Action[] due;
        lock (queue)
        {
            if (queue.Count == 0) return;
            due = queue.ToArray();
            queue.Clear();
        }
        foreach (var action in due)
        {
            try { action(); }
            catch (Exception e) { EngineLog.Exception(e, context); }
        }
    }
}
