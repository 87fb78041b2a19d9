using Engine.Runtime;

namespace Engine.Events;

/// <summary>
/// A list of listeners called in the order they were added. A listener added twice runs twice; removing it removes every copy. Each listener runs
/// inside the guard: an exception is logged and the others still run. Listeners added or removed while the event
/// runs take effect from the next call.
/// </summary>
public abstract class EngineEventBase
{
    private protected static void Call(Action a, string context)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e, context); }
    }
}

public class EngineEvent : EngineEventBase
{
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action call) { if (call != null) _listeners.Add(call); }
    public void RemoveListener(Action call) => _listeners.RemoveAll(l => l == call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) Call(l, "event listener");
    }
}

public class EngineEvent<T0> : EngineEventBase
{
    private readonly List<Action<T0>> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T0> call) { if (call != null) _listeners.Add(call); }
    public void RemoveListener(Action<T0> call) => _listeners.RemoveAll(l => l == call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T0 arg0)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) Call(() => l(arg0), "event listener");
    }
}

public class EngineEvent<T0, T1> : EngineEventBase
{
    private readonly List<Action<T0, T1>> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T0, T1> call) { if (call != null) _listeners.Add(call); }
    public void RemoveListener(Action<T0, T1> call) => _listeners.RemoveAll(l => l == call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T0 arg0, T1 arg1)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) Call(() => l(arg0, arg1), "event listener");
    }
}
