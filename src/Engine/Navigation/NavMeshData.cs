using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Navigation;

/// <summary>
/// A walkable grid on the ground plane: square cells of <see cref="cellSize"/> world units, aligned to multiples of the
/// cell size so that builds over shifted boxes give the same cells. A cell is walkable when its centre lies on a
/// walkable source, on no footprint, and at least the agent radius away from every cell that is not walkable. The grid
/// covers the walkable sources that reach into the build box, clipped to it.
/// </summary>
public sealed class NavMeshData
{
    private bool[] _walkable = Array.Empty<bool>();
    // search buffers, reused by every search over this grid
    internal float[] G = Array.Empty<float>();
    internal int[] Parent = Array.Empty<int>();
    internal int[] Stamp = Array.Empty<int>();
    internal int SearchStamp;

    public float cellSize { get; private set; } = NavMesh.DefaultCellSize;
    /// <summary>The world (x, z) of the corner of cell (0, 0).</summary>
    public Vector2 origin { get; private set; }
    public int columns { get; private set; }
    public int rows { get; private set; }
    /// <summary>The height the grid lies at (the lowest walkable source).</summary>
    public float height { get; private set; }
    /// <summary>The box of the last build.</summary>
    public Bounds sourceBounds { get; private set; }
    public int walkableCount { get; private set; }
    /// <summary>How many builds this data has had.</summary>
    public int builds { get; private set; }
    /// <summary>Sources of the last build that could not be used (a damaged shape), with the component they came from.</summary>
    public List<string> rejectedSources { get; } = new();

    public int CellCount => columns * rows;

    public bool IsWalkable(int cell) => cell >= 0 && cell < _walkable.Length && _walkable[cell];

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < columns && z < rows && _walkable[z * columns + x];

    /// <summary>The cell a world point falls in, or -1 outside the grid.</summary>
    public int CellOf(Vector3 p)
    {
        var (x, z) = CoordsOf(p);
        return x < 0 || z < 0 || x >= columns || z >= rows ? -1 : z * columns + x;
    }

    public (int x, int z) CoordsOf(Vector3 p)
        => ((int)MathF.Floor((p.X - origin.X) / cellSize), (int)MathF.Floor((p.Z - origin.Y) / cellSize));

    public Vector3 CenterOf(int cell)
    {
        var x = cell % columns;
        var z = cell / columns;
        return new Vector3(origin.X + (x + 0.5f) * cellSize, height, origin.Y + (z + 0.5f) * cellSize);
    }

    /// <summary>Whether the world point lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 p) => IsWalkable(CellOf(p));

    /// <summary>The walkable cell nearest to a point within <paramref name="maxDistance"/> (its own when walkable), or -1.</summary>
    public int NearestWalkable(Vector3 p, float maxDistance)
    {
        if (columns == 0 || rows == 0 || !(maxDistance >= 0)) return -1;
        var own = CellOf(p);
        if (own >= 0 && _walkable[own]) return own;
        var (cx, cz) = CoordsOf(p);
        var reach = (int)MathF.Ceiling(maxDistance / cellSize) + 1;
        var best = -1;
        var bestD = maxDistance * maxDistance;
        var x0 = Math.Max(0, cx - reach);
        var x1 = Math.Min(columns - 1, cx + reach);
        var z0 = Math.Max(0, cz - reach);
        var z1 = Math.Min(rows - 1, cz + reach);
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var i = z * columns + x;
            if (!_walkable[i]) continue;
            var c = CenterOf(i);
            var d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
            if (d <= bestD && (best < 0 || d < bestD || i < best))
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Whether the straight segment between two points crosses only walkable cells (both ends included).</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        var ax = (a.X - origin.X) / cellSize;
        var az = (a.Z - origin.Y) / cellSize;
        var bx = (b.X - origin.X) / cellSize;
        var bz = (b.Z - origin.Y) / cellSize;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var ex = (int)MathF.Floor(bx);
        var ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z)) return false;
        var dx = bx - ax;
        var dz = bz - az;
        var stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        const float eps = 1e-5f;
        for (var guard = 0; (x != ex || z != ez) && guard < columns + rows + 4; guard++)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < eps)
            {
                // through a corner: both cells beside it must be walkable, then the diagonal one
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (tMaxX > 1f + eps && tMaxZ > 1f + eps && (x != ex || z != ez))
            {
                // rounding left the walk short of the end cell: the end cell decides
                x = ex;
                z = ez;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ build

    internal bool Build(NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds box)
    {
        builds++;
        rejectedSources.Clear();
        sourceBounds = box;
        cellSize = settings.cellSize > 0 && float.IsFinite(settings.cellSize) ? settings.cellSize : NavMesh.DefaultCellSize;
        var floors = new List<Vector2[]>();
        var footprints = new List<Vector2[]>();
        var low = float.PositiveInfinity;
        foreach (var s in sources)
        {
            var outline = s.WorldOutline();
            if (outline == null)
            {
                rejectedSources.Add(s.component != null ? SceneName(s.component) : "a source without an object");
                continue;
            }
            if (s.area == 0)
            {
                floors.Add(outline);
                low = MathF.Min(low, s.transform.Translation.Y);
            }
            else footprints.Add(outline);
        }
        foreach (var r in rejectedSources) EngineLog.Error($"navigation: the shape of {r} is damaged (too few points, or a size or place that is not a finite positive number); it is left out of the walkable grid");
        height = float.IsFinite(low) ? low : box.center.Y;

        // the grid spans the walkable sources inside the box, on whole cells
        var bmin = new Vector2(box.min.X, box.min.Z);
        var bmax = new Vector2(box.max.X, box.max.Z);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var f in floors)
            foreach (var p in f)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        min = Vector2.Max(min, bmin);
        max = Vector2.Min(max, bmax);
        if (floors.Count == 0 || !(max.X > min.X) || !(max.Y > min.Y))
        {
            Resize(Vector2.Zero, 0, 0);
            return false;
        }
        var ox = MathF.Floor(min.X / cellSize) * cellSize;
        var oz = MathF.Floor(min.Y / cellSize) * cellSize;
        var cols = Math.Max(1, (int)MathF.Ceiling((max.X - ox) / cellSize - 1e-4f));
        var rws = Math.Max(1, (int)MathF.Ceiling((max.Y - oz) / cellSize - 1e-4f));
        Resize(new Vector2(ox, oz), cols, rws);

        var raw = new bool[cols * rws];
        foreach (var f in floors) Fill(raw, f, true, false);
        // a footprint takes every cell it touches, however thin it is
        foreach (var f in footprints) Fill(raw, f, false, true);
        // cells whose centre lies outside the box are not built
        for (var z = 0; z < rws; z++)
        for (var x = 0; x < cols; x++)
        {
            var cx = ox + (x + 0.5f) * cellSize;
            var cz = oz + (z + 0.5f) * cellSize;
            if (cx < bmin.X || cx > bmax.X || cz < bmin.Y || cz > bmax.Y) raw[z * cols + x] = false;
        }
        Erode(raw, settings.agentRadius);
        var n = 0;
        foreach (var w in _walkable) if (w) n++;
        walkableCount = n;
        return n > 0;
    }

    private static string SceneName(Component c)
    {
        try { return $"'{Timeline.SceneReference.PathOf(c.gameObject)}'"; }
        catch (InvalidOperationException) { return "a detached component"; }
    }

    private void Resize(Vector2 o, int cols, int rws)
    {
        origin = o;
        columns = cols;
        rows = rws;
        var n = cols * rws;
        if (_walkable.Length != n)
        {
            _walkable = new bool[n];
            G = new float[n];
            Parent = new int[n];
            Stamp = new int[n];
            SearchStamp = 0;
        }
        else Array.Clear(_walkable);
        walkableCount = 0;
    }

    // marks (or clears) every cell whose centre lies inside the polygon, or, when touching, every cell the polygon overlaps
    private void Fill(bool[] raw, Vector2[] poly, bool value, bool touching)
    {
        var min = poly[0];
        var max = poly[0];
        foreach (var p in poly)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var x0 = Math.Max(0, (int)MathF.Floor((min.X - origin.X) / cellSize));
        var x1 = Math.Min(columns - 1, (int)MathF.Floor((max.X - origin.X) / cellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((min.Y - origin.Y) / cellSize));
        var z1 = Math.Min(rows - 1, (int)MathF.Floor((max.Y - origin.Y) / cellSize));
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var c = new Vector2(origin.X + (x + 0.5f) * cellSize, origin.Y + (z + 0.5f) * cellSize);
            if (Inside(poly, c) || touching && Touches(poly, c, cellSize / 2)) raw[z * columns + x] = value;
        }
    }

    // whether an edge of the polygon passes through the open square around c
    private static bool Touches(Vector2[] poly, Vector2 c, float half)
    {
        var lo = c - new Vector2(half - 1e-5f);
        var hi = c + new Vector2(half - 1e-5f);
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if (SegmentHitsBox(poly[j], poly[i], lo, hi)) return true;
        return false;
    }

    private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 lo, Vector2 hi)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (var axis = 0; axis < 2; axis++)
        {
            var p = axis == 0 ? a.X : a.Y;
            var dp = axis == 0 ? d.X : d.Y;
            var mn = axis == 0 ? lo.X : lo.Y;
            var mx = axis == 0 ? hi.X : hi.Y;
            if (MathF.Abs(dp) < 1e-12f)
            {
                if (p < mn || p > mx) return false;
                continue;
            }
            var u = (mn - p) / dp;
            var v = (mx - p) / dp;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    // a cell stays walkable only when no unwalkable cell (or the grid's edge) is nearer to its centre than the radius
    private void Erode(bool[] raw, float radius)
    {
        var r = radius > 0 && float.IsFinite(radius) ? radius : 0f;
        var reach = (int)MathF.Ceiling(r / cellSize);
        // a neighbour cell counts when its nearest point is closer than the radius to this cell's centre
        var offsets = new List<(int dx, int dz)>();
        for (var dz = -reach; dz <= reach; dz++)
        for (var dx = -reach; dx <= reach; dx++)
        {
            if (dx == 0 && dz == 0) continue;
            var nx = MathF.Max(0, MathF.Abs(dx) - 0.5f) * cellSize;
            var nz = MathF.Max(0, MathF.Abs(dz) - 0.5f) * cellSize;
            if (nx * nx + nz * nz < r * r - 1e-6f) offsets.Add((dx, dz));
        }
        for (var z = 0; z < rows; z++)
        for (var x = 0; x < columns; x++)
        {
            var i = z * columns + x;
            if (!raw[i]) continue;
            var ok = true;
            foreach (var (dx, dz) in offsets)
            {
                var nx = x + dx;
                var nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= columns || nz >= rows || !raw[nz * columns + nx]) { ok = false; break; }
            }
            _walkable[i] = ok;
        }
    }
}
