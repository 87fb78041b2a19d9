/// <summary>Extension operations on lists.</summary>
public static partial class PluginExtension
{
    /// <summary>
    /// Shuffles the list in place (Fisher-Yates from the back) with a generator of its own: seeded with the seed when
    /// one is given, so the same seed gives the same order, else seeded freshly.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, int? seed = null)
    {
        if (list == null || list.Count < 2) return;
        var rng = seed.HasValue ? new System.Random(seed.Value) : new System.Random();
        for (var n = list.Count; n >= 2; n--)
        {
            var k = rng.Next(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
