using Engine.Runtime;

/// <summary>
/// The delays of the desktop stand-ins of the phone SDKs. A delay is counted on the game's unscaled clock, frame by
/// frame, so a headless run sees its callback in the same frame paced or unpaced and a paused time scale does not stop
/// it; when it is due, the callback runs on a worker thread, as the phone SDKs call back from their own threads, and
/// the next frame waits for that worker (it is marked as outside work).
/// </summary>
public sealed class StandInClock : D_MonoSingleton<StandInClock>
{
    private readonly List<(double due, string what, Action work)> _waiting = new();
    // delays asked for from a worker thread, counted from the next frame
    private readonly List<(float seconds, string what, Action work)> _asked = new();

    /// <summary>Runs <paramref name="onWorker"/> on a worker thread once <paramref name="seconds"/> of unscaled game time have passed (main thread only).</summary>
    public static void After(float seconds, string what, Action onWorker)
    {
        ArgumentNullException.ThrowIfNull(onWorker);
        var clock = Instance;
        clock._waiting.Add((Time.unscaledTimeAsDouble + Math.Max(0, seconds), what, onWorker));
    }

    /// <summary>
    /// Like <see cref="After"/>, from any thread: the delay starts with the clock's next frame. The clock must have been
    /// made on the main thread before (<see cref="D_MonoSingleton{T}.Instance"/>).
    /// </summary>
    public void Later(float seconds, string what, Action onWorker)
    {
        ArgumentNullException.ThrowIfNull(onWorker);
        lock (_asked) _asked.Add((seconds, what, onWorker));
    }

    /// <summary>How many delayed callbacks wait.</summary>
    public int Waiting => _waiting.Count;

    protected override void Update()
    {
        lock (_asked)
        {
            foreach (var (seconds, what, work) in _asked) _waiting.Add((Time.unscaledTimeAsDouble + Math.Max(0, seconds), what, work));
            _asked.Clear();
        }
        if (_waiting.Count == 0) return;
        var now = Time.unscaledTimeAsDouble;
        for (var i = 0; i < _waiting.Count; i++)
        {
            var (due, what, work) = _waiting[i];
            if (due > now) continue;
            _waiting.RemoveAt(i--);
            OutsideWork.Run("stand-in: " + what, () =>
            {
                try { work(); }
                catch (Exception e) { EngineLog.Exception(e, "stand-in: " + what); }
                return true;
            });
        }
    }
}
