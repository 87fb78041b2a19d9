using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Navigation;

/// <summary>What a build source is: a flat outline on the ground plane (a floor, or the footprint of something standing there).</summary>
public enum NavMeshBuildSourceShape
{
    /// <summary>A polygon in the source's local XZ plane (<see cref="NavMeshBuildSource.outline"/>).</summary>
    Outline = 0,
    /// <summary>An axis-aligned rectangle of the source's local XZ plane, centred on its origin (<see cref="NavMeshBuildSource.size"/> x and z).</summary>
    Box = 1,
}

/// <summary>
/// One input of a walkable-grid build: a shape, its local-to-world matrix and its area. Area 0 is walkable ground;
/// any other area (<see cref="NavMesh.NotWalkable"/>) is a footprint that takes its cells out of the ground again.
/// </summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape shape;
    /// <summary>The polygon of an <see cref="NavMeshBuildSourceShape.Outline"/> source, in local (x, z), at least 3 points.</summary>
    public Vector2[]? outline;
    /// <summary>The size of a <see cref="NavMeshBuildSourceShape.Box"/> source (x and z are used).</summary>
    public Vector3 size;
    public Matrix4x4 transform;
    public int area;
    /// <summary>The component the source was taken from (for messages), or none.</summary>
    public Component? component;

    /// <summary>The source's corners in world (x, z), or none when the shape is unusable.</summary>
    internal Vector2[]? WorldOutline()
    {
        Vector2[] local;
        if (shape == NavMeshBuildSourceShape.Box)
        {
            if (!(size.X > 0) || !(size.Z > 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Z)) return null;
            var hx = size.X / 2;
            var hz = size.Z / 2;
            local = new[] { new Vector2(-hx, -hz), new Vector2(hx, -hz), new Vector2(hx, hz), new Vector2(-hx, hz) };
        }
        else
        {
            if (outline is not { Length: >= 3 }) return null;
            local = outline;
        }
        var world = new Vector2[local.Length];
        for (var i = 0; i < local.Length; i++)
        {
            var p = Vector3.Transform(new Vector3(local[i].X, 0, local[i].Y), transform);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return null;
            world[i] = new Vector2(p.X, p.Z);
        }
        return world;
    }
}

/// <summary>The agent settings a build uses: its radius keeps the agent's centre that far from every edge and footprint.</summary>
public struct NavMeshBuildSettings
{
    public int agentTypeID;
    public float agentRadius;
    public float agentHeight;
    public float agentSlope;
    public float agentClimb;
    /// <summary>The side of one grid cell in world units.</summary>
    public float cellSize;

    public static NavMeshBuildSettings Default => new()
    {
        agentTypeID = 0,
        agentRadius = 0.5f,
        agentHeight = 2f,
        agentSlope = 45f,
        agentClimb = 0.4f,
        cellSize = NavMesh.DefaultCellSize,
    };
}

/// <summary>An asynchronous build: how far it is. The engine builds the grid within the call and reports it done.</summary>
public sealed class NavMeshBuildOperation
{
    internal NavMeshBuildOperation(bool ok) { succeeded = ok; }
    public bool isDone => true;
    public float progress => 1f;
    public bool succeeded { get; }
}

/// <summary>Builds walkable grids from sources inside a box.</summary>
public static class NavMeshBuilder
{
    /// <summary>Rebuilds <paramref name="data"/> from the sources inside <paramref name="localBounds"/>; false when nothing walkable was given.</summary>
    public static bool UpdateNavMeshData(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds localBounds)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(sources);
        return data.Build(settings, sources, localBounds);
    }

    /// <summary>The same build, handed back as an operation whose progress can be read.</summary>
    public static NavMeshBuildOperation UpdateNavMeshDataAsync(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds localBounds)
        => new(UpdateNavMeshData(data, settings, sources, localBounds));
}
