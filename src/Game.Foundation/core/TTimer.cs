using Engine.Runtime;

/// <summary>A self-contained countdown timer: an interval, a loop count, pausing and time queries.</summary>
public class TTimer
{
    public const uint INFINITE = uint.MaxValue;

    public float m_Interval;
    public bool m_InfiniteLoops;
    public uint m_LoopsCount = 1;
    /// <summary>Callbacks set up outside the code that can serve as the timer's action.</summary>
    public Action? m_Event;
    public Action? m_Delegate;
    public bool m_bIsPaused;
    public uint m_CurrentLoopsCount;
    public float m_ElapsedTime;
    public float m_CurrentCycleElapsedTime;

    public TTimer(float interval, uint loopsCount, Action? callback)
    {
        m_Interval = interval;
        m_LoopsCount = Math.Max(loopsCount, 1u);
        m_Delegate = callback;
    }

    public void UpdateActionFromEvent()
    {
        if (m_InfiniteLoops) m_LoopsCount = INFINITE;
        if (m_Event != null) m_Delegate = () => m_Event?.Invoke();
    }

    /// <summary>The frame step; at most one cycle completes per frame.</summary>
    public void UpdateTimer()
    {
        if (m_bIsPaused) return;
        if (m_Delegate == null || m_Interval < 0f)
        {
            m_Interval = 0f;
            return;
        }
        if (m_CurrentLoopsCount >= m_LoopsCount && m_LoopsCount != INFINITE)
        {
            m_ElapsedTime = m_Interval * m_LoopsCount;
            m_CurrentCycleElapsedTime = m_Interval;
            return;
        }
        m_ElapsedTime += Time.deltaTime;
        m_CurrentCycleElapsedTime = m_ElapsedTime - m_Interval * m_CurrentLoopsCount;
        if (m_CurrentCycleElapsedTime > m_Interval)
        {
            m_CurrentCycleElapsedTime -= m_Interval;
            m_CurrentLoopsCount++;
            m_Delegate();
        }
    }

    public float Interval => m_Interval;
    public uint LoopsCount => m_LoopsCount;
    public uint CurrentLoopsCount => m_CurrentLoopsCount;
    public uint RemainingLoopsCount => m_LoopsCount - m_CurrentLoopsCount;
    public float Duration => m_LoopsCount == INFINITE ? 4294967296f : m_Interval * m_LoopsCount;
    public Action? Delegate => m_Delegate;

    public float RemainingTime
        => m_LoopsCount == INFINITE && m_Interval > 0f
            ? 4294967296f
            : Math.Max(m_Interval * m_LoopsCount - m_ElapsedTime, 0f);

    public float ElapsedTime => m_ElapsedTime;
    public float CurrentCycleElapsedTime => m_CurrentCycleElapsedTime;
    public float CurrentCycleRemainingTime => Math.Max(m_Interval - m_CurrentCycleElapsedTime, 0f);

    public bool ShouldClear() => m_Delegate == null || Math.Abs(RemainingTime) < 0.0001f;
    public bool IsPaused() => m_bIsPaused;
    public void SetPaused(bool bPause) => m_bIsPaused = bPause;

    // A timer ranks higher the shorter its interval; a missing timer makes every comparison true.
    public static bool operator >(TTimer? a, TTimer? b) => a is null || b is null || a.m_Interval < b.m_Interval;
    public static bool operator <(TTimer? a, TTimer? b) => a is null || b is null || a.m_Interval > b.m_Interval;
    public static bool operator >=(TTimer? a, TTimer? b) => a is null || b is null || a.m_Interval <= b.m_Interval;
    public static bool operator <=(TTimer? a, TTimer? b) => a is null || b is null || a.m_Interval >= b.m_Interval;
}

/// <summary>The base of objects that can be idle, recording when they last became idle.</summary>
public class IdleClass
{
    protected bool _idle;
    protected double _idleTime;

    public virtual bool Idle
    {
        get => _idle;
        set
        {
            _idle = value;
            if (value) _idleTime = FixedClock();
        }
    }

    /// <summary>Clears the idle flag; derived classes re-evaluate their state after calling it.</summary>
    public virtual void CheckIdle() => Idle = false;

    public double IdleTime => _idleTime;

    // The fixed-rate clock: the game time rounded down to whole fixed steps.
    private static double FixedClock()
    {
        var step = Time.fixedDeltaTime;
        return step > 0 ? Math.Floor(Time.time / step + 1e-6) * step : Time.time;
    }
}
