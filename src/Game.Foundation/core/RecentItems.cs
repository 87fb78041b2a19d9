/// <summary>
/// The latest items a desktop stand-in keeps for the debug views and tests, oldest first and at most
/// <see cref="Capacity"/> of them (the oldest goes first), so a long session does not grow them without end.
/// Items may be added from any thread.
/// </summary>
public sealed class RecentItems<T>
{
    private readonly Queue<T> _items = new();

    public RecentItems(int capacity) => Capacity = Math.Max(1, capacity);

    public int Capacity { get; }

    public void Add(T item)
    {
        lock (_items)
        {
            if (_items.Count >= Capacity) _items.Dequeue();
            _items.Enqueue(item);
        }
    }

    /// <summary>A copy of the kept items (those matching <paramref name="match"/> when given), oldest first.</summary>
    public T[] ToArray(Func<T, bool>? match = null)
    {
        lock (_items) return match == null ? _items.ToArray() : _items.Where(match).ToArray();
    }

    public void Clear()
    {
        lock (_items) _items.Clear();
    }
}
