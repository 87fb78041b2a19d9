using System.Numerics;
using Engine.Runtime;

namespace Engine.Navigation;

/// <summary>
/// A flat shape of an object on the ground plane, for walkable-grid builds: a rectangle of <see cref="size"/> (x, z)
/// centred on <see cref="center"/>, or a polygon <see cref="outline"/>, in the object's local XZ plane. Area 0 is
/// walkable ground; <see cref="NavMesh.NotWalkable"/> marks a footprint.
/// </summary>
public sealed class NavMeshShape : Component
{
    public Vector2 center;
    public Vector2 size;
    public Vector2[]? outline;
    public int area;

    /// <summary>Whether the shape has anything to give (a size, or an outline of some points).</summary>
    public bool hasShape => outline is { Length: > 0 } || size != Vector2.Zero;

    /// <summary>The build source of this shape under the given matrix.</summary>
    public NavMeshBuildSource ToSource(Matrix4x4 localToWorld)
    {
        if (outline is { Length: > 0 })
            return new NavMeshBuildSource { shape = NavMeshBuildSourceShape.Outline, outline = outline, transform = localToWorld, area = area, component = this };
        return new NavMeshBuildSource
        {
            shape = NavMeshBuildSourceShape.Box,
            size = new Vector3(size.X, 0, size.Y),
            transform = Matrix4x4.CreateTranslation(center.X, 0, center.Y) * localToWorld,
            area = area,
            component = this,
        };
    }
}
