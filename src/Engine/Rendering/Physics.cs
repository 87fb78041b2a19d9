using System.Numerics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
}

/// <summary>A shape on a world object that answers ray casts (picking on the map).</summary>
public abstract class Collider : Behaviour
{
    private static readonly List<Collider> All = new();

    static Collider()
    {
        ResetRegistry.Register("Collider", () => All.Clear(), -45);
    }

    internal static IReadOnlyList<Collider> Registered => All;

    public bool isTrigger { get; set; }

    protected internal override void OnAttached() { if (!All.Contains(this)) All.Add(this); }
    protected internal override void OnDetached() => All.Remove(this);

    /// <summary>The world box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Casts a ray against this collider only.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    /// <summary>The point on (or in) the collider closest to a world point.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);
}

/// <summary>A box in the object's local space (centre and size), turned, moved and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var h = size / 2;
            var b = new Bounds(Vector3.Transform(center, m), Vector3.Zero);
            for (var i = 0; i < 8; i++)
            {
                var c = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                b.Encapsulate(Vector3.Transform(c, m));
            }
            return b;
        }
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        // test in local space, where the box is axis-aligned; distances are taken back in world space
        var inv = transform.worldToLocalMatrix;
        var lo = Vector3.Transform(ray.origin, inv);
        var ld = Vector3.TransformNormal(ray.direction, inv);
        if (ld.LengthSquared() < 1e-20f) return false;
        var local = new Ray(lo, ld);
        var box = new Bounds(center, new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z)));
        if (!box.IntersectRay(local, out var t)) return false;
        var lp = local.GetPoint(t);
        var wp = transform.TransformPoint(lp);
        var dist = Vector3.Dot(wp - ray.origin, ray.direction);
        if (dist > maxDistance) return false;
        // the face normal: the axis where the local point lies on the box's surface
        var rel = (lp - center) / Vector3.Max(box.extents, new Vector3(1e-6f));
        var ax = MathF.Abs(rel.X); var ay = MathF.Abs(rel.Y); var az = MathF.Abs(rel.Z);
        var ln = ax >= ay && ax >= az ? new Vector3(MathF.Sign(rel.X), 0, 0) : ay >= az ? new Vector3(0, MathF.Sign(rel.Y), 0) : new Vector3(0, 0, MathF.Sign(rel.Z));
        var wn = Vector3.TransformNormal(ln, Matrix4x4.Transpose(inv));
        hit = new RaycastHit { collider = this, point = wp, distance = MathF.Max(0, dist), normal = wn.LengthSquared() > 0 ? Vector3.Normalize(wn) : ln };
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var lp = transform.InverseTransformPoint(position);
        var h = size / 2;
        var c = Vector3.Clamp(lp, center - Vector3.Abs(h), center + Vector3.Abs(h));
        return transform.TransformPoint(c);
    }
}

/// <summary>A sphere around a local centre; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }
    public float radius { get; set; } = 0.5f;

    private float WorldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds bounds => new(transform.TransformPoint(center), new Vector3(WorldRadius * 2));

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var c = transform.TransformPoint(center);
        var r = WorldRadius;
        var oc = ray.origin - c;
        var b = Vector3.Dot(oc, ray.direction);
        var cc = Vector3.Dot(oc, oc) - r * r;
        var disc = b * b - cc;
        if (disc < 0) return false;
        var sq = MathF.Sqrt(disc);
        var t = -b - sq;
        if (t < 0) t = cc <= 0 ? 0 : -b + sq; // origin inside: hit at the origin
        if (t < 0 || t > maxDistance) return false;
        var p = ray.GetPoint(t);
        var n = p - c;
        hit = new RaycastHit { collider = this, point = p, distance = t, normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.direction };
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = transform.TransformPoint(center);
        var d = position - c;
        var r = WorldRadius;
        return d.LengthSquared() <= r * r ? position : c + Vector3.Normalize(d) * r;
    }
}

/// <summary>Ray casts against the colliders of active objects.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~(1 << 2); // all but "Ignore Raycast"
    public const int AllLayers = -1;

    public static bool queriesHitTriggers { get; set; } = true;

    static Physics()
    {
        ResetRegistry.Register("Physics", () => queriesHitTriggers = true, -45);
    }

    /// <summary>The nearest hit along the ray within the distance, over colliders on layers in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var found = false;
        var best = float.PositiveInfinity;
        foreach (var c in Candidates(layerMask))
        {
            if (c.Raycast(ray, out var h, maxDistance) && h.distance < best)
            {
                best = h.distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        foreach (var c in Candidates(layerMask))
            if (c.Raycast(ray, out var h, maxDistance)) list.Add(h);
        list.Sort((a, b) => a.distance.CompareTo(b.distance));
        return list.ToArray();
    }

    private static IEnumerable<Collider> Candidates(int layerMask)
    {
        foreach (var c in Collider.Registered.ToArray())
        {
            if (!c.isActiveAndEnabled) continue;
            if (c.isTrigger && !queriesHitTriggers) continue;
            var layer = c.gameObject.layer;
            if (layer is < 0 or > 31 || (layerMask & (1 << layer)) == 0) continue;
            yield return c;
        }
    }
}
