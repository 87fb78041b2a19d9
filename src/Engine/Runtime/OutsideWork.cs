using System.Diagnostics;

namespace Engine.Runtime;

/// <summary>
/// Work the game waits on that runs outside the frame loop, in real time: a request in flight, a pack read or an asset
/// decoded on a worker, an outside program's answer. Whatever starts such work marks it here (from any thread) until it
/// has ended. A headless host that steps frames as fast as it can holds a frame while marked work is pending, until as
/// much real time has passed since the work began as game time would pass by the end of that frame: the work's result
/// then arrives in the frame in which a run paced at the real frame rate would see it, and a time limit counted on the
/// game's clock never runs out before the same time has passed for real. With nothing pending, nothing is held.
/// </summary>
public static class OutsideWork
{
    private sealed class Entry
    {
        public readonly string What;
        public readonly long WallStart = Stopwatch.GetTimestamp();
        /// <summary>The game clock when the host first saw the work (the frame in which, or after which, it began).</summary>
        public double GameStart = double.NaN;
        public Entry(string what) => What = what;
    }

    private static readonly object Gate = new();
    private static readonly List<Entry> Pending = new();

    static OutsideWork()
    {
        // a fresh world holds for no work of the one before; marks ended later find nothing to remove
        ResetRegistry.Register("OutsideWork", () => { lock (Gate) { Pending.Clear(); Monitor.PulseAll(Gate); } }, -64);
    }

    /// <summary>How many pieces of outside work are pending now.</summary>
    public static int PendingCount { get { lock (Gate) return Pending.Count; } }

    /// <summary>What is pending now (for a log line or a test).</summary>
    public static IReadOnlyList<string> PendingNames { get { lock (Gate) return Pending.Select(e => e.What).ToArray(); } }

    /// <summary>Marks work as begun; disposing the mark (once is enough, from any thread) ends it.</summary>
    public static IDisposable Begin(string what)
    {
        var e = new Entry(what);
        lock (Gate) Pending.Add(e);
        return new Mark(e);
    }

    /// <summary>Runs the work on the thread pool, marked as pending until its task has ended (also when it throws).</summary>
    public static Task<T> Run<T>(string what, Func<T> work)
    {
        var mark = Begin(what);
        return EndMarkWith(Task.Run(work), mark);
    }

    /// <summary>Runs the asynchronous work on the thread pool, marked as pending until its task has ended.</summary>
    public static Task<T> RunAsync<T>(string what, Func<Task<T>> work)
    {
        var mark = Begin(what);
        return EndMarkWith(Task.Run(work), mark);
    }

    // The mark ends once the task is complete, not when the work returns inside it: a frame held for the work then
    // finds its task ended and its result there.
    private static Task<T> EndMarkWith<T>(Task<T> task, IDisposable mark)
    {
        task.ContinueWith(_ => mark.Dispose(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    private sealed class Mark(Entry entry) : IDisposable
    {
        private int _ended;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _ended, 1) != 0) return;
            lock (Gate)
            {
                Pending.Remove(entry);
                Monitor.PulseAll(Gate);
            }
        }
    }

    /// <summary>
    /// Blocks the calling host until the frame that takes the game clock from <paramref name="gameNow"/> to
    /// <paramref name="gameNext"/> (seconds) may run: for every pending piece of work, the real time since it began is
    /// at least the game time from when the host first saw it to <paramref name="gameNext"/>. Returns at once when
    /// nothing is pending, and as soon as the last piece holding the frame ends. Returns the real time waited.
    /// </summary>
    public static TimeSpan HoldFrame(double gameNow, double gameNext)
    {
        lock (Gate)
        {
            if (Pending.Count == 0) return TimeSpan.Zero;
            var began = Stopwatch.GetTimestamp();
            foreach (var e in Pending)
                if (double.IsNaN(e.GameStart)) e.GameStart = gameNow;
            while (true)
            {
                var now = Stopwatch.GetTimestamp();
                var ahead = 0.0;
                foreach (var e in Pending)
                {
                    var real = Stopwatch.GetElapsedTime(e.WallStart, now).TotalSeconds;
                    ahead = Math.Max(ahead, gameNext - e.GameStart - real);
                }
                if (ahead <= 0) return Stopwatch.GetElapsedTime(began, now);
                // woken early when a piece ends; at most a frame's worth at a time, so a long wait re-reads the list
                Monitor.Wait(Gate, TimeSpan.FromSeconds(Math.Min(ahead, 0.1)));
            }
        }
    }
}
