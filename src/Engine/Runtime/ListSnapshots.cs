namespace Engine.Runtime;

/// <summary>
/// Copies of lists that callbacks may change while they are walked (an object's components, a transform's children,
/// the tweens of a target), in lists kept between uses: walking a copy allocates nothing once the kept lists have grown to the sizes in use.
/// Each <see cref="Take"/> or <see cref="Rent"/> gets a list of its own, so a walk inside a walk (an OnEnable that switches objects) is safe;
/// give every list back with <see cref="Give"/>.
/// </summary>
internal static class ListSnapshots<T>
{
    // lists longer than this are not kept: a very large copy is let go after use
    private const int KeptCapacity = 256;
    private const int KeptLists = 16;
    [ThreadStatic] private static Stack<List<T>>? _free;

    public static List<T> Take(List<T> source)
    {
        var list = Rent();
        list.AddRange(source);
        return list;
    }

    /// <summary>An empty kept list, to fill and give back.</summary>
    public static List<T> Rent()
    {
        var free = _free ??= new Stack<List<T>>();
        return free.Count > 0 ? free.Pop() : new List<T>();
    }

    public static void Give(List<T> list)
    {
        list.Clear();
        var free = _free ??= new Stack<List<T>>();
        if (list.Capacity <= KeptCapacity && free.Count < KeptLists) free.Push(list);
    }
}
