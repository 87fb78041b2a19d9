/*
 * Gives callers one shared event bus by passing each static call to a single EventController,
 * which does the actual work on the listeners. Adding, removing and firing come in matching
 * overloads for zero to four arguments. A reset callback, registered on first use, swaps in a new
 * controller; because each call reads the field again, later calls reach the new one.
 */
using Engine.Runtime;

namespace EventUtil;

/// <summary>
/// The event bus's entry point: add, remove and fire listeners by event name. Used only through its
/// static operations; there is one listener table per process.
/// </summary>
public class EventDispatcher : D_MonoSingleton<EventDispatcher>
{
    private static EventController m_eventController = new();

    /// <summary>
    /// Runs once, before the first use of the bus and after the field initializer above, so a
    /// controller already exists when the callback is registered. The callback replaces the whole
    /// controller and does not go through Cleanup.
    /// </summary>
    static EventDispatcher()
    {
        ResetRegistry.Register("EventDispatcher", () => m_eventController = new EventController(), 0);
    }

    /// <summary>
    /// Returns the current controller's table. A reference kept across a reset came from the
    /// replaced controller, so fetch it again. The delegate of an entry may be null.
    /// </summary>
    public static Dictionary<string, Delegate?> TheRouter => m_eventController.TheRouter;

    /// <summary>Nothing to do: the table exists from the first use of the bus.</summary>
    public static void Init() { }

    public static void MarkAsPermanent(string eventType) => m_eventController.MarkAsPermanent(eventType);
    public static void Cleanup() => m_eventController.Cleanup();
    public static Dictionary<string, List<string>> GetListenerInfo() => m_eventController.GetListenerInfo();

    public static void AddEventListener(string eventType, Action handler) => m_eventController.AddEventListener(eventType, handler);
    public static void AddEventListener<T>(string eventType, Action<T> handler) => m_eventController.AddEventListener(eventType, handler);
    public static void AddEventListener<T, U>(string eventType, Action<T, U> handler) => m_eventController.AddEventListener(eventType, handler);
    public static void AddEventListener<T, U, V>(string eventType, Action<T, U, V> handler) => m_eventController.AddEventListener(eventType, handler);
    public static void AddEventListener<T, U, V, W>(string eventType, Action<T, U, V, W> handler) => m_eventController.AddEventListener(eventType, handler);

    public static void RemoveEventListener(string eventType, Action handler) => m_eventController.RemoveEventListener(eventType, handler);
    public static void RemoveEventListener<T>(string eventType, Action<T> handler) => m_eventController.RemoveEventListener(eventType, handler);
    public static void RemoveEventListener<T, U>(string eventType, Action<T, U> handler) => m_eventController.RemoveEventListener(eventType, handler);
    public static void RemoveEventListener<T, U, V>(string eventType, Action<T, U, V> handler) => m_eventController.RemoveEventListener(eventType, handler);
    public static void RemoveEventListener<T, U, V, W>(string eventType, Action<T, U, V, W> handler) => m_eventController.RemoveEventListener(eventType, handler);

    public static void TriggerEvent(string eventType) => m_eventController.TriggerEvent(eventType);
    /// <summary>
    /// T is inferred from the argument's compile-time type: TriggerEvent(name, 5) makes T int, so
    /// for an Action&lt;long&gt; listener write TriggerEvent&lt;long&gt;(name, 5).
    /// </summary>
    public static void TriggerEvent<T>(string eventType, T arg1) => m_eventController.TriggerEvent(eventType, arg1);
    public static void TriggerEvent<T, U>(string eventType, T arg1, U arg2) => m_eventController.TriggerEvent(eventType, arg1, arg2);
    public static void TriggerEvent<T, U, V>(string eventType, T arg1, U arg2, V arg3) => m_eventController.TriggerEvent(eventType, arg1, arg2, arg3);
    public static void TriggerEvent<T, U, V, W>(string eventType, T arg1, U arg2, V arg3, W arg4) => m_eventController.TriggerEvent(eventType, arg1, arg2, arg3, arg4);
}
