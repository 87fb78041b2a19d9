using Engine.Runtime;

namespace EngineCore;

/// <summary>A pool of reusable elements with optional hooks on taking and returning one.</summary>
public class ObjectPool<T> where T : new()
{
    public const string AlreadyReleasedError = "Internal error. Trying to destroy object that is already released to pool.";

    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    public int countAll { get; private set; }
    public int countActive => countAll - countInactive;
    public int countInactive => m_Stack.Count;

    public ObjectPool() { }

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public virtual T Get()
    {
        T element;
        if (m_Stack.Count > 0) element = m_Stack.Pop();
        else
        {
            element = new T();
            countAll++;
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Returns an element. An element that is already in the pool is refused with an error, so none is held twice.</summary>
    public virtual void Release(T element)
    {
        if (IsHeld(element))
        {
            EngineLog.Error(AlreadyReleasedError);
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }

    private bool IsHeld(T element)
    {
        if (m_Stack.Count == 0) return false;
        if (typeof(T).IsValueType) return EqualityComparer<T>.Default.Equals(m_Stack.Peek(), element);
        foreach (var e in m_Stack)
            if (ReferenceEquals(e, element)) return true;
        return false;
    }
}
