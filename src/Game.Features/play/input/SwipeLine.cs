using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The swipe line: a strip of constant width through world points, drawn on the canvas in its sort order, with round
/// caps at every corner so the turns look smooth.
/// </summary>
public class SwipeLine : MaskableGraphic
{
    private readonly List<Vector3> _world = new();
    // the points in the line's own space, made again with each mesh
    [Engine.Runtime.NotCopied] private readonly List<Vector3> _local = new();
    private float _width = 0.15f;

    /// <summary>The width in world units.</summary>
    public float width { get => _width; set { _width = value; SetVerticesDirty(); } }

    /// <summary>The points drawn, in world space.</summary>
    public IReadOnlyList<Vector3> Positions => _world;

    /// <summary>How many points the line goes through.</summary>
    public int positionCount => _world.Count;

    public void SetPositions(IReadOnlyList<Vector3> world)
    {
        _world.Clear();
        _world.AddRange(world);
        SetVerticesDirty();
    }

    private const int CapSegments = 12;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_world.Count < 2) return;
        var local = _local;
        local.Clear();
        foreach (var p in _world) local.Add(transform.InverseTransformPoint(p));
        var half = transform.InverseTransformVector(new Vector3(_width, 0, 0)).Length() * 0.5f;
        Color32 c = color;
        for (var i = 0; i + 1 < local.Count; i++)
        {
            var a = new Vector2(local[i].X, local[i].Y);
            var b = new Vector2(local[i + 1].X, local[i + 1].Y);
            var d = b - a;
            if (d.LengthSquared() < 1e-6f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * half;
            var s = vh.currentVertCount;
            vh.AddVert(new Vector3(a - n, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(a + n, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(b + n, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(b - n, 0), c, Vector2.Zero);
            vh.AddTriangle(s, s + 1, s + 2);
            vh.AddTriangle(s + 2, s + 3, s);
        }
        // round caps at the corners the smoothing keeps apart (every fourth point starts a segment)
        for (var i = 0; i < local.Count; i += 3)
        {
            var centre = new Vector2(local[i].X, local[i].Y);
            var s = vh.currentVertCount;
            vh.AddVert(new Vector3(centre, 0), c, Vector2.Zero);
            for (var k = 0; k <= CapSegments; k++)
            {
                var angle = k * MathF.Tau / CapSegments;
                vh.AddVert(new Vector3(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * half, 0), c, Vector2.Zero);
                if (k > 0) vh.AddTriangle(s, s + k, s + k + 1);
            }
        }
    }
}
