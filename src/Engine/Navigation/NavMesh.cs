using System.Numerics;
using Engine.Runtime;

namespace Engine.Navigation;

public enum NavMeshPathStatus { PathComplete = 0, PathPartial = 1, PathInvalid = 2 }

/// <summary>A path: its corners from the start to the end, and whether it reaches the end.</summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> _corners = new();

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public Vector3[] corners => _corners.ToArray();
    public IReadOnlyList<Vector3> Corners => _corners;
    /// <summary>The cells of the grid path the corners were straightened from, start to end.</summary>
    public List<int> gridCells { get; } = new();
    /// <summary>How many cells the search expanded.</summary>
    public int searchCost { get; internal set; }

    public void ClearCorners()
    {
        _corners.Clear();
        gridCells.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 p) => _corners.Add(p);

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            var l = 0f;
            for (var i = 1; i < _corners.Count; i++) l += Vector3.Distance(_corners[i - 1], _corners[i]);
            return l;
        }
    }
}

/// <summary>Where a sample found the walkable ground.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}

/// <summary>A built grid added to the navigation system; removing it takes it out of every query.</summary>
public readonly struct NavMeshDataInstance
{
    internal NavMeshDataInstance(NavMeshData data) { Data = data; }
    internal NavMeshData? Data { get; }
    public bool valid => Data != null && NavMesh.Contains(Data);
    public void Remove() { if (Data != null) NavMesh.RemoveNavMeshData(this); }
}

/// <summary>
/// The navigation system: the walkable grids added to it and the queries over them. A path is an A* search over the
/// grid (eight neighbours, a diagonal step only between two walkable sides, a priority queue on cost plus the octile
/// distance), then straightened by line of sight: from each corner the path goes straight to the farthest later
/// point of the grid path it can see. A target off the grid snaps to the nearest walkable cell within
/// <see cref="SnapDistance"/>; a search expands at most <see cref="MaxSearchCost"/> cells and then fails.
/// </summary>
public static class NavMesh
{
    public const float DefaultCellSize = 0.25f;
    public const int AllAreas = -1;
    public const int NotWalkable = 1;

    private static readonly List<NavMeshData> Instances = new();

    /// <summary>How far a target may lie from the walkable ground and still be reached (world units).</summary>
    public static float SnapDistance { get; set; } = 2f;
    /// <summary>How far an agent may stand from the walkable ground and still count as on it (world units).</summary>
    public static float OnMeshDistance { get; set; } = 0.5f;
    /// <summary>The most cells one search expands before it gives up.</summary>
    public static int MaxSearchCost { get; set; } = 40000;

    static NavMesh()
    {
        ResetRegistry.Register("NavMesh", () =>
        {
            Instances.Clear();
            SnapDistance = 2f;
            OnMeshDistance = 0.5f;
            MaxSearchCost = 40000;
        }, -40);
    }

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!Instances.Contains(data)) Instances.Add(data);
        return new NavMeshDataInstance(data);
    }

    public static void RemoveNavMeshData(NavMeshDataInstance instance)
    {
        if (instance.Data != null) Instances.Remove(instance.Data);
    }

    internal static bool Contains(NavMeshData data) => Instances.Contains(data);

    public static void RemoveAllNavMeshData() => Instances.Clear();

    /// <summary>The build settings of an agent type (only type 0 exists).</summary>
    public static NavMeshBuildSettings GetSettingsByID(int agentTypeID) => NavMeshBuildSettings.Default;

    /// <summary>The grid whose walkable cells lie nearest to the point (within the distance), and that cell.</summary>
    internal static (NavMeshData? data, int cell) Locate(Vector3 p, float maxDistance)
    {
        NavMeshData? best = null;
        var bestCell = -1;
        var bestD = float.PositiveInfinity;
        foreach (var d in Instances)
        {
            var c = d.NearestWalkable(p, maxDistance);
            if (c < 0) continue;
            var at = d.CenterOf(c);
            var dist = d.IsWalkable(c) && d.CellOf(p) == c ? 0f : (at.X - p.X) * (at.X - p.X) + (at.Z - p.Z) * (at.Z - p.Z);
            if (dist < bestD)
            {
                bestD = dist;
                best = d;
                bestCell = c;
            }
        }
        return (best, bestCell);
    }

    /// <summary>The nearest walkable point within the distance: the point itself on a walkable cell, else the nearest cell's centre.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var (data, cell) = Locate(sourcePosition, maxDistance);
        if (data == null) return false;
        var p = data.CellOf(sourcePosition) == cell ? new Vector3(sourcePosition.X, data.height, sourcePosition.Z) : data.CenterOf(cell);
        hit = new NavMeshHit { position = p, distance = Vector3.Distance(p, sourcePosition), hit = true };
        return true;
    }

    /// <summary>A path from a point on the walkable ground to a target (snapped to it); false with an invalid path when there is none.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        path.searchCost = 0;
        var (data, start) = Locate(sourcePosition, OnMeshDistance);
        if (data == null) return false;
        var goal = data.NearestWalkable(targetPosition, SnapDistance);
        if (goal < 0) return false;
        var end = data.CellOf(targetPosition) == goal ? new Vector3(targetPosition.X, data.height, targetPosition.Z) : data.CenterOf(goal);
        var from = data.CellOf(sourcePosition) == start ? new Vector3(sourcePosition.X, data.height, sourcePosition.Z) : data.CenterOf(start);
        if (!Search(data, start, goal, path)) return false;
        Straighten(data, from, end, path);
        path.status = NavMeshPathStatus.PathComplete;
        return true;
    }

    private static readonly PriorityQueue<int, float> Open = new();

    private static readonly (int dx, int dz, float cost)[] Steps =
    {
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, MathF.Sqrt(2)), (-1, 1, MathF.Sqrt(2)), (1, -1, MathF.Sqrt(2)), (-1, -1, MathF.Sqrt(2)),
    };

    // A* from cell to cell; the cells of the path go into path.gridCells
    private static bool Search(NavMeshData d, int start, int goal, NavMeshPath path)
    {
        var cols = d.columns;
        // a cell is seen in this search when its stamp is the search's, closed when it is one more
        if (d.SearchStamp > int.MaxValue - 4)
        {
            Array.Clear(d.Stamp);
            d.SearchStamp = 0;
        }
        d.SearchStamp += 2;
        var seen = d.SearchStamp;
        var closed = seen + 1;
        var gx = goal % cols;
        var gz = goal / cols;
        Open.Clear();
        d.G[start] = 0;
        d.Parent[start] = -1;
        d.Stamp[start] = seen;
        Open.Enqueue(start, Octile(start % cols, start / cols, gx, gz));
        var cost = 0;
        while (Open.TryDequeue(out var cell, out _))
        {
            if (d.Stamp[cell] == closed) continue;
            d.Stamp[cell] = closed;
            if (cell == goal)
            {
                path.searchCost = cost;
                for (var c = goal; c >= 0; c = d.Parent[c]) path.gridCells.Add(c);
                path.gridCells.Reverse();
                return true;
            }
            if (++cost > MaxSearchCost) break;
            var x = cell % cols;
            var z = cell / cols;
            foreach (var (dx, dz, step) in Steps)
            {
                var nx = x + dx;
                var nz = z + dz;
                if (!d.IsWalkable(nx, nz)) continue;
                if (dx != 0 && dz != 0 && (!d.IsWalkable(x + dx, z) || !d.IsWalkable(x, z + dz))) continue;
                var n = nz * cols + nx;
                if (d.Stamp[n] == closed) continue;
                var g = d.G[cell] + step;
                if (d.Stamp[n] == seen && g >= d.G[n]) continue;
                d.Stamp[n] = seen;
                d.G[n] = g;
                d.Parent[n] = cell;
                Open.Enqueue(n, g + Octile(nx, nz, gx, gz));
            }
        }
        path.searchCost = Math.Min(cost, MaxSearchCost);
        Open.Clear();
        return false;
    }

    private static float Octile(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (MathF.Sqrt(2) - 1) * Math.Min(dx, dz);
    }

    /// <summary>
    /// The grid path as points: the start, the centres of the cells between, the end. Only the points where the grid
    /// path turns (and the ends) can become corners.
    /// </summary>
    internal static List<Vector3> GridPoints(NavMeshData d, Vector3 from, Vector3 to, IReadOnlyList<int> cells)
    {
        var pts = new List<Vector3>(cells.Count + 2) { from };
        for (var i = 1; i < cells.Count - 1; i++) pts.Add(d.CenterOf(cells[i]));
        pts.Add(to);
        return pts;
    }

    private static void Straighten(NavMeshData d, Vector3 from, Vector3 to, NavMeshPath path)
    {
        var pts = GridPoints(d, from, to, path.gridCells);
        // candidates: the ends and every point where the grid path changes direction
        var cand = new List<Vector3>(pts.Count) { pts[0] };
        for (var i = 1; i < pts.Count - 1; i++)
        {
            var a = pts[i] - pts[i - 1];
            var b = pts[i + 1] - pts[i];
            if (MathF.Abs(a.X * b.Z - a.Z * b.X) > 1e-6f || Vector3.Dot(a, b) < 0) cand.Add(pts[i]);
        }
        cand.Add(pts[^1]);
        var at = 0;
        path.Add(cand[0]);
        while (at < cand.Count - 1)
        {
            // the farthest candidate this corner sees: later candidates are never seen from it
            var next = at + 1;
            for (var j = cand.Count - 1; j > at + 1; j--)
            {
                if (!d.LineOfSight(cand[at], cand[j])) continue;
                next = j;
                break;
            }
            path.Add(cand[next]);
            at = next;
        }
    }
}
