using System.Numerics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>How a camera orders what it draws.</summary>
public enum TransparencySortMode
{
    /// <summary>By the sort key alone (sorting layer, order in layer, hierarchy).</summary>
    Default,
    /// <summary>
    /// By the distance along the camera's forward axis first (farther things draw first), then by the sort key:
    /// the order of a scene seen at a slant, where upright pictures nearer the camera cover those behind them.
    /// </summary>
    Orthographic,
}

/// <summary>
/// The depth order of a camera whose <see cref="Camera.transparencySortMode"/> is
/// <see cref="TransparencySortMode.Orthographic"/>: items already in sort-key order are reordered, stably, by their
/// distance along the camera's forward axis, farther first. An item's distance is measured at its transform's
/// position (an upright sprite stands on its pivot; a flat one lies at its pivot), so content places pivots where
/// the thing meets the ground.
/// </summary>
public static class CameraDepthOrder
{
    /// <summary>Distances closer than this count as equal, and the sort key decides.</summary>
    public const float Epsilon = 1e-4f;

    private static (float depth, int rank)[] _keys = new (float, int)[64];
    private static IRenderItem[] _copy = new IRenderItem[64];

    /// <summary>The distance of a world point in front of the camera, along its forward axis.</summary>
    public static float DepthOf(Camera camera, Vector3 world)
        => Vector3.Dot(world - camera.transform.position, camera.transform.forward);

    /// <summary>The distance of a drawn item: that of its transform's position; 0 for an item that is no component.</summary>
    public static float DepthOf(Camera camera, IRenderItem item)
        => item is Component c ? DepthOf(camera, c.transform.position) : 0f;

    /// <summary>Farther first; equal distances (within <see cref="Epsilon"/>) keep the sort-key order given by the ranks.</summary>
    public static int Compare(float depthA, int rankA, float depthB, int rankB)
    {
        if (MathF.Abs(depthA - depthB) > Epsilon) return depthB.CompareTo(depthA);
        return rankA.CompareTo(rankB);
    }

    /// <summary>Reorders a list already sorted by key when the camera asks for the depth order; otherwise leaves it.</summary>
    internal static void Apply(Camera? camera, List<IRenderItem> sorted)
    {
        if (camera == null || camera.transparencySortMode != TransparencySortMode.Orthographic || sorted.Count < 2) return;
        var n = sorted.Count;
        if (_keys.Length < n)
        {
            _keys = new (float, int)[Math.Max(n, _keys.Length * 2)];
            _copy = new IRenderItem[_keys.Length];
        }
        for (var i = 0; i < n; i++)
        {
            float d;
            try { d = DepthOf(camera, sorted[i]); }
            catch (Exception e) { EngineLog.Exception(e, "render item depth"); d = 0f; }
            _keys[i] = (d, i);
            _copy[i] = sorted[i];
        }
        Array.Sort(_keys, 0, n, RankComparer.Instance);
        for (var i = 0; i < n; i++) sorted[i] = _copy[_keys[i].rank];
        Array.Clear(_copy, 0, n);
    }

    private sealed class RankComparer : IComparer<(float depth, int rank)>
    {
        public static readonly RankComparer Instance = new();
        public int Compare((float depth, int rank) a, (float depth, int rank) b) => CameraDepthOrder.Compare(a.depth, a.rank, b.depth, b.rank);
    }
}
