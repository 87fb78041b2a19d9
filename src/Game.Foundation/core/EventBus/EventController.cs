/*
 * Keeps listeners by event name and calls them when a name is fired. Adding goes through a check
 * that also creates the table entry, then merges the handler into that name's delegate; removing
 * checks, takes the handler out and drops the entry once no listener is left. Firing takes the
 * name's current listeners, requires their delegate type to match the arguments exactly, and runs
 * them one after another. Both paths and the bulk cleanup work on one shared table, and a separate
 * list of permanent names only decides what the cleanup spares.
 */
namespace EventUtil;

/// <summary>
/// The listener table of the event bus. Every name maps to one multicast callback; all listeners of a
/// name share one signature, which adding, removing and firing enforce.
/// </summary>
public class EventController
{
    /// <summary>
    /// A null value marks a name that has an entry but no listener yet. Ordinal comparison makes
    /// names case-sensitive.
    /// </summary>
    private readonly Dictionary<string, Delegate?> m_theRouter = new(StringComparer.Ordinal);
    /// <summary>
    /// Names stay here once added, even when their table entry is gone, so a name keeps its
    /// protection if listeners are added to it again later.
    /// </summary>
    private readonly List<string> m_permanentEvents = new();

    /// <summary>
    /// Hands out the live table, not a copy: a change made through it skips the signature checks
    /// and takes effect at once.
    /// </summary>
    public Dictionary<string, Delegate?> TheRouter => m_theRouter;

    public void MarkAsPermanent(string eventType) => m_permanentEvents.Add(eventType);

    /// <summary>Removes every name that is not permanent, with its listeners.</summary>
    public void Cleanup()
    {
        // Names are gathered first so that the table is not changed while its keys are being
        // walked.
        var remove = new List<string>();
        foreach (var name in m_theRouter.Keys)
            if (!m_permanentEvents.Contains(name)) remove.Add(name);
        foreach (var name in remove) m_theRouter.Remove(name);
    }

    public bool ContainsEvent(string eventType) => m_theRouter.ContainsKey(eventType);

    /// <summary>Each event name with the method names of its listeners, in calling order.</summary>
    public Dictionary<string, List<string>> GetListenerInfo()
    {
        var info = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (name, d) in m_theRouter)
        {
            var methods = new List<string>();
            // A name whose entry is null is still reported, with an empty list.
            if (d != null)
                foreach (var l in d.GetInvocationList()) methods.Add(l.Method.Name);
            info[name] = methods;
        }
        return info;
    }

    // ------------------------------------------------------------------ checks

    public void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        // Runs before anything is stored, so a refused listener leaves the table as it was.
        if (listenerBeingAdded is null)
            throw new EventException($"Try to add a null listener to event {eventType}.");
        if (!m_theRouter.TryGetValue(eventType, out var current))
        {
            // The null entry lets Add read the table by index straight afterwards; without it that
            // read would throw for a new name.
            m_theRouter[eventType] = null;
            return;
        }
        // The comparison is on the exact delegate type: with an Action<int> registered, adding an
        // Action<string> under the same name throws.
        if (current != null && current.GetType() != listenerBeingAdded.GetType())
        {
            throw new EventException(string.Format(
                "Try to add not correct event {0}. Current type is {1}, adding type is {2}.",
                eventType, current.GetType().Name, listenerBeingAdded.GetType().Name));
        }
    }

    /// <summary>
    /// Returns false for an unknown name, which makes Remove a silent no-op, and true when the
    /// removal may go on. Only a null listener or a different delegate type throws.
    /// </summary>
    public bool OnListenerRemoving(string eventType, Delegate listenerBeingRemoved)
    {
        if (listenerBeingRemoved is null)
            throw new EventException($"Try to remove a null listener from event {eventType}.");
        if (!m_theRouter.TryGetValue(eventType, out var current)) return false;
        if (current == null) return true;
        if (current.GetType() != listenerBeingRemoved.GetType())
        {
            throw new EventException(string.Format(
                "Remove listener {0}\" failed, Current type is {1}, adding type is {2}.",
                eventType, TypeName(current.GetType()), TypeName(listenerBeingRemoved.GetType())));
        }
        return true;
    }

    /// <summary>
    /// Dropping the emptied entry frees the name, so the next listener may have a different
    /// signature.
    /// </summary>
    public void OnListenerRemoved(string eventType)
    {
        if (m_theRouter.TryGetValue(eventType, out var d) && d == null) m_theRouter.Remove(eventType);
    }

    /// <summary>The full name of a callback type with its argument types, as in System.Action`1[System.String].</summary>
    private static string TypeName(Type t) => t.ToString();

    // ------------------------------------------------------------------ add / remove

    private void Add(string eventType, Delegate handler)
    {
        OnListenerAdding(eventType, handler);
        // Combine appends, so listeners run in the order they were added. Adding the same handler
        // twice makes it run twice per firing.
        m_theRouter[eventType] = Delegate.Combine(m_theRouter[eventType], handler);
    }

    private void Remove(string eventType, Delegate handler)
    {
        if (!OnListenerRemoving(eventType, handler)) return;
        // Takes out one occurrence, the last one added; a handler that was added twice needs two
        // removals. A handler that is not registered leaves the delegate unchanged.
        m_theRouter[eventType] = Delegate.Remove(m_theRouter[eventType], handler);
        OnListenerRemoved(eventType);
    }

    public void AddEventListener(string eventType, Action handler) => Add(eventType, handler);
    public void AddEventListener<T>(string eventType, Action<T> handler) => Add(eventType, handler);
    public void AddEventListener<T, U>(string eventType, Action<T, U> handler) => Add(eventType, handler);
    public void AddEventListener<T, U, V>(string eventType, Action<T, U, V> handler) => Add(eventType, handler);
    public void AddEventListener<T, U, V, W>(string eventType, Action<T, U, V, W> handler) => Add(eventType, handler);

    public void RemoveEventListener(string eventType, Action handler) => Remove(eventType, handler);
    public void RemoveEventListener<T>(string eventType, Action<T> handler) => Remove(eventType, handler);
    public void RemoveEventListener<T, U>(string eventType, Action<T, U> handler) => Remove(eventType, handler);
    public void RemoveEventListener<T, U, V>(string eventType, Action<T, U, V> handler) => Remove(eventType, handler);
    public void RemoveEventListener<T, U, V, W>(string eventType, Action<T, U, V, W> handler) => Remove(eventType, handler);

    // ------------------------------------------------------------------ trigger

    /// <summary>The listeners of a name as they are now; later changes do not affect a firing in progress.</summary>
    private Delegate[]? Listeners(string eventType)
    {
        if (!m_theRouter.TryGetValue(eventType, out var d) || d == null) return null;
        // The array is a snapshot: a listener removed by an earlier one during the same firing is
        // still called, and one added meanwhile waits for the next firing.
        return d.GetInvocationList();
    }

    private static EventException TriggerMismatch(string eventType)
        => new(string.Format("TriggerEvent {0} error: types of parameters are not match.", eventType));

    public void TriggerEvent(string eventType)
    {
        var list = Listeners(eventType);
        if (list == null) return;
        foreach (var d in list)
        {
            // Thrown outside the try, so a mismatch reaches whoever fires the event. Listeners of
            // one name share a type, so it shows at the first one, before any has run.
            if (d.GetType() != typeof(Action)) throw TriggerMismatch(eventType);
            var a = (Action)d;
            // A listener's exception is logged and swallowed here, so the remaining listeners
            // still run and the caller does not see it.
            try { a(); } catch (Exception e) { BetaLog.Log.Exception(e); }
        }
    }

    public void TriggerEvent<T>(string eventType, T arg1)
    {
        var list = Listeners(eventType);
        if (list == null) return;
        foreach (var d in list)
        {
            // T is the compile-time type of the argument, and variance does not count: firing with
            // a string needs Action<string>, and an Action<object> listener is a mismatch although
            // the cast would succeed.
            if (d.GetType() != typeof(Action<T>)) throw TriggerMismatch(eventType);
            var a = (Action<T>)d;
            try { a(arg1); } catch (Exception e) { BetaLog.Log.Exception(e); }
        }
    }

    public void TriggerEvent<T, U>(string eventType, T arg1, U arg2)
    {
        var list = Listeners(eventType);
        if (list == null) return;
        foreach (var d in list)
        {
            if (d.GetType() != typeof(Action<T, U>)) throw TriggerMismatch(eventType);
            var a = (Action<T, U>)d;
            try { a(arg1, arg2); } catch (Exception e) { BetaLog.Log.Exception(e); }
        }
    }

    public void TriggerEvent<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        var list = Listeners(eventType);
        if (list == null) return;
        foreach (var d in list)
        {
            if (d.GetType() != typeof(Action<T, U, V>)) throw TriggerMismatch(eventType);
            var a = (Action<T, U, V>)d;
            try { a(arg1, arg2, arg3); } catch (Exception e) { BetaLog.Log.Exception(e); }
        }
    }

    public void TriggerEvent<T, U, V, W>(string eventType, T arg1, U arg2, V arg3, W arg4)
    {
        var list = Listeners(eventType);
        if (list == null) return;
        foreach (var d in list)
        {
            // The number of arguments is part of the type: a name with three-argument listeners
            // throws when it is fired with four.
            if (d.GetType() != typeof(Action<T, U, V, W>)) throw TriggerMismatch(eventType);
            var a = (Action<T, U, V, W>)d;
            try { a(arg1, arg2, arg3, arg4); } catch (Exception e) { BetaLog.Log.Exception(e); }
        }
    }
}
