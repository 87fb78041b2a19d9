/// <summary>List helpers.</summary>
public static partial class CommonUtil
{
    /// <summary>
    /// Removes repeated elements in place, keeping the first of each in its order. Numbers, texts and other values
    /// compare by value; other records by identity. A null or empty list is left alone.
    /// </summary>
    public static void trimMultiple<T>(List<T>? list)
    {
        if (list == null || list.Count < 2) return;
        IEqualityComparer<T> comparer = typeof(T).IsValueType || typeof(T) == typeof(string)
            ? EqualityComparer<T>.Default
            : (IEqualityComparer<T>)(object)ReferenceEqualityComparer.Instance;
        var seen = new HashSet<T>(comparer);
        var keep = 0;
        var sawNull = false;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var first = item is null ? !sawNull : seen.Add(item);
            if (item is null) sawNull = true;
            if (!first) continue;
            list[keep++] = item;
        }
        list.RemoveRange(keep, list.Count - keep);
    }
}
