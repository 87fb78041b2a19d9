using Engine.Runtime;

namespace EngineCore;

/// <summary>
/// Timers advanced once per frame. A due timer's handler runs at the start of the following tick.
/// A timer is identified by its handler (same target and method).
/// </summary>
public class TimeModule : Singleton<TimeModule>
{
    /// <summary>One timer.</summary>
    public class TimeFunc
    {
        public Action? handler;
        /// <summary>Seconds left in the current interval.</summary>
        public float time;
        /// <summary>The interval in seconds.</summary>
        public float maxTime;
        public bool loop;
        public bool canPause = true;
        /// <summary>A repeating timer without end.</summary>
        public bool undead;
        /// <summary>What is left of a finite repeating timer's duration, in seconds.</summary>
        public float age;
        public Action? finish_handler;

        internal bool registered;

        public void Reset() => time = maxTime;

        public void OnComplete(Action callback) => finish_handler = callback;
    }

    private readonly List<TimeFunc> m_timerFuncs = new();
    private readonly List<Action?> m_nextFrameExecuteActionList = new();
    // index of the next entry of the next-frame list to run while a tick runs it, else 0
    private int m_nextFrameRunIndex;

    /// <summary>Freezes every timer whose canPause is set.</summary>
    public bool Pause { get; set; }

    /// <summary>The registered timers, in the order of registration.</summary>
    public List<TimeFunc> Functions => m_timerFuncs;

    public TimeFunc SetTimeout(Action handler, float time, bool loop, bool canPause)
        => SetTimeout(handler, time, -1f, loop, canPause);

    /// <summary>
    /// Registers a timer, or returns the one already registered for this handler. An interval of 0 or less
    /// calls the handler at once and registers nothing.
    /// </summary>
    public TimeFunc SetTimeout(Action handler, float interval_time, float duration_time, bool loop, bool canPause)
    {
        if (interval_time > 0)
        {
            var existing = GetDuplicate(handler);
            if (existing != null) return existing;
            var tf = new TimeFunc
            {
                handler = handler,
                time = interval_time,
                maxTime = interval_time,
                age = duration_time,
                undead = duration_time < 0,
                loop = loop,
                canPause = canPause,
                registered = true,
            };
            m_timerFuncs.Add(tf);
            return tf;
        }
        Run(handler);
        return new TimeFunc();
    }

    public void SetTimeInterval(Action handler, float interval, bool canPause)
    {
        if (interval > 0) SetTimeout(handler, interval, -1f, true, canPause);
    }

    public TimeFunc SetTimeInterval(Action handler, float interval, float duration, bool canPause)
        => interval > 0 ? SetTimeout(handler, interval, duration, true, canPause) : new TimeFunc();

    public bool CheckDuplicate(Action handler) => GetDuplicate(handler) != null;

    public bool HasAction(Action handler) => GetDuplicate(handler) != null;

    public TimeFunc? GetDuplicate(Action handler)
    {
        foreach (var tf in m_timerFuncs)
            if (Same(tf.handler, handler)) return tf;
        return null;
    }

    /// <summary>Cancels a pending firing of the handler, then removes its timer.</summary>
    public void RemoveTimeaction(Action handler)
    {
        // during a tick only the entries not yet run can be cancelled
        for (var i = m_nextFrameRunIndex; i < m_nextFrameExecuteActionList.Count; i++)
        {
            if (!Same(m_nextFrameExecuteActionList[i], handler)) continue;
            m_nextFrameExecuteActionList.RemoveAt(i);
            break;
        }
        var tf = GetDuplicate(handler);
        if (tf != null) Unregister(tf);
    }

    public void ClearAllCanPaused()
    {
        foreach (var tf in m_timerFuncs.ToArray())
            if (tf.canPause) Unregister(tf);
    }

    /// <summary>Sets the remaining time of the handler's timer.</summary>
    public void TimeFuncAddTime(Action handler, float time)
    {
        var tf = GetDuplicate(handler);
        if (tf != null) tf.time = time;
    }

    public void ExecuteOnNextFrame(Action callback) => m_nextFrameExecuteActionList.Add(callback);

    public void Update() => TimerTick();

    private void TimerTick()
    {
        // 1. the firings that became due in the last tick, and whatever they append
        try
        {
            for (m_nextFrameRunIndex = 0; m_nextFrameRunIndex < m_nextFrameExecuteActionList.Count;)
            {
                var action = m_nextFrameExecuteActionList[m_nextFrameRunIndex];
                m_nextFrameRunIndex++;
                Run(action);
            }
        }
        finally
        {
            m_nextFrameExecuteActionList.Clear();
            m_nextFrameRunIndex = 0;
        }

        // 2. advance the timers, newest first
        var d = Time.deltaTime;
        var timers = m_timerFuncs.ToArray();
        for (var i = timers.Length - 1; i >= 0; i--)
        {
            var tf = timers[i];
            if (!tf.registered) continue; // removed by a finish handler in this pass
            if (tf.canPause && Pause) continue;
            tf.time -= d;
            var finite = tf.loop && !tf.undead;
            if (finite) tf.age -= d; // the duration runs down every frame, fired or not
            if (tf.time <= 0)
            {
                m_nextFrameExecuteActionList.Add(tf.handler);
                if (!tf.loop)
                {
                    Unregister(tf);
                    continue;
                }
                tf.time = tf.maxTime;
            }
            if (finite && tf.age <= 0)
            {
                Unregister(tf);
                Run(tf.finish_handler);
            }
        }
    }

    private void Unregister(TimeFunc tf)
    {
        tf.registered = false;
        m_timerFuncs.Remove(tf);
    }

    private static void Run(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { BetaLog.Log.Exception(e); }
    }

    private static bool Same(Action? a, Action? b) => a != null && b != null && a.Equals(b);
}
