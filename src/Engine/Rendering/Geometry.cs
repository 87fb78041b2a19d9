/*
 * Defines value types for rectangles, boxes, rays and planes, with the containment, overlap and
 * ray tests on them. Rect stores a corner and a size, Bounds a centre and half sizes; their other
 * edges and corners are computed on reading, and the setters convert back to the stored form. Ray
 * normalises the directions it is given, so the distances from Bounds.IntersectRay and
 * RayPlane.Raycast are lengths that can go straight into Ray.GetPoint. All are mutable structs, so
 * changing a copy leaves the source as it was.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size (y grows upwards).</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// Nothing keeps the size positive: a negative width puts xMax left of xMin, and Contains then
    /// rejects every point.
    /// </summary>
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 position { get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { get => new(width, height); set { width = value.X; height = value.Y; } }
    /// <summary>
    /// Setting the centre moves the rect and keeps its size, whereas setting min or max holds the
    /// opposite corner and resizes it.
    /// </summary>
    public Vector2 center { get => new(x + width / 2, y + height / 2); set { x = value.X - width / 2; y = value.Y - height / 2; } }
    public Vector2 min { get => new(xMin, yMin); set { xMin = value.X; yMin = value.Y; } }
    public Vector2 max { get => new(xMax, yMax); set { xMax = value.X; yMax = value.Y; } }

    /// <summary>
    /// The far edge is read before x changes, since xMax is derived from x. With x = 2 and width =
    /// 4, setting xMin to 3 leaves xMax at 6 and makes the width 3.
    /// </summary>
    public float xMin { get => x; set { var xm = xMax; x = value; width = xm - x; } }
    public float yMin { get => y; set { var ym = yMax; y = value; height = ym - y; } }
    public float xMax { get => x + width; set => width = value - x; }
    public float yMax { get => y + height; set => height = value - y; }

    /// <summary>
    /// The minimum edges are inside and the maximum edges outside, so a point on the border shared
    /// by two adjoining rects belongs to just one of them.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= xMin && p.X < xMax && p.Y >= yMin && p.Y < yMax;
    public bool Contains(Vector3 p) => Contains(new Vector2(p.X, p.Y));

    /// <summary>Inclusive on every edge (for hit tests on the border of a rect).</summary>
    public bool ContainsInclusive(Vector2 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;

    /// <summary>
    /// Strict comparisons: rects that only touch along an edge do not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>The overlap of two rects; an empty rect (zero size) when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        // Touching edges count as no overlap too. Without this return, separated rects would yield
        // a negative size.
        if (x1 <= x0 || y1 <= y0) return new Rect(x0, y0, 0, 0);
        return MinMaxRect(x0, y0, x1, y1);
    }

    public static Vector2 NormalizedToPoint(Rect r, Vector2 n) => new(r.x + r.width * n.X, r.y + r.height * n.Y);
    /// <summary>
    /// Clamped to the rect, unlike NormalizedToPoint: with x = 10 and width = 20, a point at 15
    /// gives 0.25 and one at 40 gives 1. A zero side gives 0 instead of dividing by zero.
    /// </summary>
    public static Vector2 PointToNormalized(Rect r, Vector2 p) =>
        new(r.width == 0 ? 0 : Math.Clamp((p.X - r.x) / r.width, 0, 1), r.height == 0 ? 0 : Math.Clamp((p.Y - r.y) / r.height, 0, 1));

    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}

/// <summary>An axis-aligned box.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    /// <summary>
    /// Half the size on each axis, so a box of size 4 reaches 2 either side of its centre.
    /// </summary>
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size / 2; }

    public Vector3 size { get => extents * 2; set => extents = value / 2; }
    /// <summary>
    /// The current max is read before anything is stored, so the opposite corner stays put while
    /// the centre and extents both change.
    /// </summary>
    public Vector3 min { get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { get => center + extents; set => SetMinMax(min, value); }

    /// <summary>
    /// Extents come first because the centre is built from them: corners 0 and 4 give extents 2,
    /// then centre 2.
    /// </summary>
    public void SetMinMax(Vector3 mn, Vector3 mx) { extents = (mx - mn) / 2; center = mn + extents; }

    /// <summary>
    /// Only ever grows the box. A default Bounds is a point at the origin, so growing from it keeps
    /// the origin inside; start from the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    public bool Contains(Vector3 p)
    {
        var mn = min; var mx = max;
        return p.X >= mn.X && p.X <= mx.X && p.Y >= mn.Y && p.Y <= mx.Y && p.Z >= mn.Z && p.Z <= mx.Z;
    }

    /// <summary>Ray against the box (slab test). The distance is along the ray's (normalised) direction.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0;
        var mn = min; var mx = max;
        var o = ray.origin; var d = ray.direction;
        // The stretch of the ray inside all slabs tested so far; it starts unbounded and each axis
        // narrows it.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var mna = axis == 0 ? mn.X : axis == 1 ? mn.Y : mn.Z;
            var mxa = axis == 0 ? mx.X : axis == 1 ? mx.Y : mx.Z;
            // The ray runs parallel to this slab, so dividing is avoided: it misses if its origin
            // lies outside, otherwise this axis sets no limit.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mna || oa > mxa) return false;
                continue;
            }
            var t1 = (mna - oa) / da;
            var t2 = (mxa - oa) / da;
            // A negative direction meets the far face first, so the pair is swapped to keep entry
            // before exit.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            // The ray leaves one slab before it enters another, so it misses the box.
            if (tmin > tmax) return false;
        }
        // The exit lies behind the origin, so the whole box does.
        if (tmax < 0) return false;
        // An origin inside the box gives 0. For a box from -1 to 1 on Z, a ray along +Z from -5
        // enters at 4; from the centre the entry is -1, reported as 0.
        distance = tmin >= 0 ? tmin : 0;
        return true;
    }

    public bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public override string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A half line: an origin and a normalised direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // A zero direction falls back to +Z, since normalising it would give NaN.
        _direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 direction { get => _direction; set => _direction = value.LengthSquared() > 0 ? Vector3.Normalize(value) : Vector3.UnitZ; }
    public Vector3 GetPoint(float distance) => origin + _direction * distance;
    public override string ToString() => $"Origin: {origin}, Dir: {_direction}";
}

/// <summary>A plane through a point with a normal (for ray picks on rects and on the ground).</summary>
public struct RayPlane
{
    public Vector3 normal;
    public float distance;

    public RayPlane(Vector3 inNormal, Vector3 inPoint)
    {
        normal = Vector3.Normalize(inNormal);
        // Chosen so that dot(normal, p) + distance is 0 for points on the plane: an up normal
        // through height 3 stores -3.
        distance = -Vector3.Dot(normal, inPoint);
    }

    /// <summary>Distance along the ray to the plane; false when the ray is parallel or the plane is behind.</summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var vdot = Vector3.Dot(ray.direction, normal);
        var ndot = -Vector3.Dot(ray.origin, normal) - distance;
        if (MathF.Abs(vdot) < 1e-12f) { enter = 0; return false; }
        // From height 10 straight down to a plane at height 3, ndot is -7 and vdot is -1, so enter
        // is 7. A plane behind the origin still writes its negative distance but returns false, as
        // does an origin lying on the plane.
        enter = ndot / vdot;
        return enter > 0;
    }
}
