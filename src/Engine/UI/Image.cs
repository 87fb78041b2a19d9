/*
 * Builds the local-space meshes of two rect-shaped graphics, one drawing a sprite and one a raw
 * texture. Setters only store a value and mark the graphic dirty; the base class's EnsureMesh
 * later calls OnPopulateMesh, which refills the shared vertex buffer from the current fields and
 * rect. For sprites, OnPopulateMesh chooses between a single quad, a nine-slice grid and a partial
 * fill, and a radial fill becomes a triangle fan clipped to the rect. Positions have y up while v
 * = 0 is the top row of the texture, so texture coordinates travel as (left, bottom, right, top),
 * with bottom normally the larger v.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a sprite (or plain colour) over its rect: simple, nine-sliced, or filled (horizontal, vertical, radial).</summary>
public class Image : MaskableGraphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    /// <summary>
    /// The order differs from Origin180: a fillOrigin of 1 is Left there but Right here. These
    /// enums are cast from the plain int in _fillOrigin, so reordering their members changes what
    /// stored numbers select.
    /// </summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private Type _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;
    private bool _fillCenter = true;
    private bool _preserveAspect;
    private float _ppuMultiplier = 1f;

    /// <summary>
    /// A new sprite can bring another texture as well as another shape, so everything is marked
    /// dirty, not just the vertices.
    /// </summary>
    public Sprite? sprite { get => _sprite; set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); } }
    /// <summary>
    /// Reading falls back to the plain sprite, so setting null restores it. Drawing and sizing code
    /// reads this property rather than _sprite, which lets an override take effect everywhere.
    /// </summary>
    public Sprite? overrideSprite { get => _overrideSprite ?? _sprite; set { _overrideSprite = value; SetAllDirty(); } }
    public Type type { get => _type; set { _type = value; SetVerticesDirty(); } }
    /// <summary>
    /// The origin number means something different for each method, so it returns to 0 here, even
    /// when the same method is assigned again. Set fillMethod before fillOrigin, or the origin is
    /// lost.
    /// </summary>
    public FillMethod fillMethod { get => _fillMethod; set { _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    /// <summary>
    /// The comparison comes after clamping, so assigning 1.5 to a full image rebuilds nothing.
    /// </summary>
    public float fillAmount { get => _fillAmount; set { var v = Math.Clamp(value, 0, 1); if (v == _fillAmount) return; _fillAmount = v; SetVerticesDirty(); } }
    public bool fillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    public int fillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public bool fillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    /// <summary>
    /// The lower limit keeps this usable as a divisor: Sliced divides the border widths by it.
    /// </summary>
    public float pixelsPerUnitMultiplier { get => _ppuMultiplier; set { _ppuMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }
    public bool hasBorder => overrideSprite is { } s && s.border != Vector4.Zero;

    public override Texture2D? mainTexture => overrideSprite?.texture;

    /// <summary>Sprite pixels per reference unit of the canvas.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var s = overrideSprite;
            var spritePpu = s?.pixelsPerUnit ?? 100f;
            var refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            // A sprite of 200 pixels per unit on a canvas of 100 gives 2, so a sprite 64 pixels
            // wide prefers 32 units. Without a sprite or an enabled canvas, 100 stands in for the
            // missing side.
            return spritePpu / MathF.Max(1e-4f, refPpu);
        }
    }

    public float preferredWidth => overrideSprite is { } s ? s.rect.width / pixelsPerUnit : 0;
    public float preferredHeight => overrideSprite is { } s ? s.rect.height / pixelsPerUnit : 0;

    /// <summary>Sizes the rect to the sprite's pixel size (in reference units).</summary>
    public override void SetNativeSize()
    {
        var s = overrideSprite;
        if (s == null) return;
        var rt = rectTransform;
        var size = new Vector2(s.rect.width, s.rect.height) / pixelsPerUnit;
        // Bringing the anchors together first stops the rect from stretching with its parent, so
        // that sizeDelta alone gives its size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
        SetAllDirty();
    }

    /// <summary>
    /// Fits the sprite's proportions inside the rect and shares out the spare space by the pivot. A
    /// square sprite in a 200 by 100 rect gets a width of 100, and a pivot X of 0.5 moves it right
    /// by (200 - 100) * 0.5 = 50. Zero heights return the full rect, since both ratios divide by
    /// height.
    /// </summary>
    private Rect DrawingRect()
    {
        var r = GetPixelAdjustedRect();
        var s = overrideSprite;
        if (!_preserveAspect || s == null || s.rect.height <= 0 || r.height <= 0) return r;
        var spriteRatio = s.rect.width / s.rect.height;
        var rectRatio = r.width / r.height;
        var pv = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            var h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pv.Y, r.width, h);
        }
        var w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pv.X, r.y, w, r.height);
    }

    /// <summary>Outer texture coordinates: (u left, v bottom, u right, v top) in the backend's convention.</summary>
    private Vector4 OuterUV()
    {
        var s = overrideSprite;
        // Without a sprite the whole 0 to 1 range is used, with v = 1 at the bottom.
        if (s == null) return new Vector4(0, 1, 1, 0);
        var r = s.rect;
        var a = s.PixelToUV(r.xMin, r.yMin);
        var b = s.PixelToUV(r.xMax, r.yMax);
        return new Vector4(a.X, a.Y, b.X, b.Y);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = overrideSprite;
        switch (_type)
        {
            // Nine-slicing needs a border to cut along; without one, or without a sprite, these
            // types end in the default single quad.
            case Type.Sliced when s != null && hasBorder:
            case Type.Tiled when s != null && hasBorder:
                Sliced(vh, s);
                break;
            case Type.Filled:
                Filled(vh);
                break;
            default:
                Quad(vh, DrawingRect(), OuterUV());
                break;
        }
    }

    /// <summary>
    /// Indices start from the current vertex count, so this can be called repeatedly on one mesh.
    /// The corners run bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    private void Quad(VertexHelper vh, Rect r, Vector4 uv)
    {
        Color32 c = color;
        var i = vh.currentVertCount;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, new Vector2(uv.X, uv.Y));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), c, new Vector2(uv.X, uv.W));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), c, new Vector2(uv.Z, uv.W));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(uv.Z, uv.Y));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    private void Sliced(VertexHelper vh, Sprite s)
    {
        // Takes the full rect, so preserveAspect has no effect on sliced images.
        var r = GetPixelAdjustedRect();
        var ppu = pixelsPerUnit * _ppuMultiplier;
        var b = s.border / MathF.Max(1e-4f, ppu); // left, bottom, right, top in local units
        // borders bigger than the rect shrink in proportion
        var bw = b.X + b.Z;
        // Left and right borders of 30 and 10 in a rect 20 wide are scaled by 0.5 to 15 and 5. The
        // inner cuts then meet instead of crossing, and the middle column has no width left.
        if (bw > r.width && bw > 0) { var k = r.width / bw; b.X *= k; b.Z *= k; }
        var bh = b.Y + b.W;
        if (bh > r.height && bh > 0) { var k = r.height / bh; b.Y *= k; b.W *= k; }
        var xs = new[] { r.xMin, r.xMin + b.X, r.xMax - b.Z, r.xMax };
        var ys = new[] { r.yMin, r.yMin + b.Y, r.yMax - b.W, r.yMax };
        var tr = s.rect;
        // The texture cuts stay at the sprite's own border pixels even when the drawn borders
        // shrink, so corners are scaled down rather than cropped.
        var us = new[] { tr.xMin, tr.xMin + s.border.X, tr.xMax - s.border.Z, tr.xMax };
        var vs = new[] { tr.yMin, tr.yMin + s.border.Y, tr.yMax - s.border.W, tr.yMax };
        for (var xi = 0; xi < 3; xi++)
        for (var yi = 0; yi < 3; yi++)
        {
            if (!_fillCenter && xi == 1 && yi == 1) continue;
            // Columns or rows without size add no vertices, so the mesh holds at most nine quads
            // and often fewer.
            if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
            var uvA = s.PixelToUV(us[xi], vs[yi]);
            var uvB = s.PixelToUV(us[xi + 1], vs[yi + 1]);
            Quad(vh, Rect.MinMaxRect(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]), new Vector4(uvA.X, uvA.Y, uvB.X, uvB.Y));
        }
    }

    private void Filled(VertexHelper vh)
    {
        // The caller has already cleared the mesh, so returning here leaves it empty and Draw
        // submits nothing.
        if (_fillAmount <= 0.0001f) return;
        var r = DrawingRect();
        var uv = OuterUV();
        if (_fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var f = _fillAmount;
            if (_fillMethod == FillMethod.Horizontal)
            {
                var w = r.width * f;
                var du = (uv.Z - uv.X) * f;
                if (_fillOrigin == (int)OriginHorizontal.Right) { r.xMin = r.xMax - w; uv.X = uv.Z - du; }
                else { r.width = w; uv.Z = uv.X + du; }
            }
            else
            {
                var h = r.height * f;
                // Rect and texture are cut by the same fraction, so the sprite is revealed, not
                // squeezed. With v running from 1 at the bottom to 0 at the top, a quarter fill
                // gives dv = -0.25, and filling from the bottom ends at v = 0.75.
                var dv = (uv.W - uv.Y) * f;
                if (_fillOrigin == (int)OriginVertical.Top) { r.yMin = r.yMax - h; uv.Y = uv.W - dv; }
                else { r.height = h; uv.W = uv.Y + dv; }
            }
            Quad(vh, r, uv);
            return;
        }
        if (_fillAmount >= 0.9999f) { Quad(vh, r, uv); return; }
        // radial: a fan from the centre (the rect's centre, an edge's middle or a corner) over the swept angle
        Vector2 centre;
        float start, sweep;
        // Angles grow counter-clockwise from the positive x axis, so a clockwise fill has a
        // negative sweep.
        var cw = _fillClockwise ? -1f : 1f;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                // The mask keeps any int within the four origins; 5, for example, selects 1.
                var o90 = (Origin90)(_fillOrigin & 3);
                centre = o90 switch
                {
                    Origin90.BottomLeft => new Vector2(r.xMin, r.yMin),
                    Origin90.TopLeft => new Vector2(r.xMin, r.yMax),
                    Origin90.TopRight => new Vector2(r.xMax, r.yMax),
                    _ => new Vector2(r.xMax, r.yMin),
                };
                // the quarter that lies inside the rect, entered from its clockwise or counter-clockwise side
                var q0 = o90 switch { Origin90.BottomLeft => 0f, Origin90.TopLeft => 270f, Origin90.TopRight => 180f, _ => 90f };
                // From the bottom-left corner the rect spans 0 to 90 degrees: a clockwise fill
                // starts at 90 and falls, the other starts at 0 and rises.
                start = _fillClockwise ? q0 + 90 : q0;
                sweep = 90 * cw;
                break;
            case FillMethod.Radial180:
                var o180 = (Origin180)(_fillOrigin & 3);
                centre = o180 switch
                {
                    Origin180.Bottom => new Vector2(r.center.X, r.yMin),
                    Origin180.Left => new Vector2(r.xMin, r.center.Y),
                    Origin180.Top => new Vector2(r.center.X, r.yMax),
                    _ => new Vector2(r.xMax, r.center.Y),
                };
                // The angle where the half-turn facing into the rect begins. From the left edge's
                // middle it runs from 270 to 450 degrees, through 0.
                var h0 = o180 switch { Origin180.Bottom => 0f, Origin180.Left => 270f, Origin180.Top => 180f, _ => 90f };
                start = _fillClockwise ? h0 + 180 : h0;
                sweep = 180 * cw;
                break;
            default:
                var o360 = (Origin360)(_fillOrigin & 3);
                centre = r.center;
                start = o360 switch { Origin360.Bottom => 270f, Origin360.Right => 0f, Origin360.Top => 90f, _ => 180f };
                sweep = 360 * cw;
                break;
        }
        RadialFan(vh, r, uv, centre, start, sweep * _fillAmount);
    }

    /// <summary>
    /// Fans triangles from the centre to points on the rect's outline: the sweep's two ends plus
    /// each corner strictly between them, without which the outline would be cut straight across.
    /// On a square, a clockwise quarter from the top centre starts at 90 and sweeps -90; the
    /// top-right corner lies 45 degrees in, giving angles 0, 45, 90 and two triangles.
    /// </summary>
    private void RadialFan(VertexHelper vh, Rect r, Vector4 uv, Vector2 centre, float startDeg, float sweepDeg)
    {
        var angles = new List<float> { 0f, MathF.Abs(sweepDeg) };
        var dir = MathF.Sign(sweepDeg);
        Span<Vector2> corners = stackalloc Vector2[4] { new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin) };
        foreach (var c in corners)
        {
            var d = c - centre;
            // A fan centred on a corner has no direction towards that corner.
            if (d.LengthSquared() < 1e-10f) continue;
            var a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // Degrees travelled from the start in the sweep's direction, brought into 0 to 360.
            // The extra 360 is needed because the remainder can be negative: a corner at 135 with
            // a clockwise start of 90 gives -45, then 315.
            var rel = ((a - startDeg) * dir % 360 + 360) % 360;
            // The margin drops corners that coincide with either end, which would add sliver
            // triangles.
            if (rel > 1e-3f && rel < MathF.Abs(sweepDeg) - 1e-3f) angles.Add(rel);
        }
        // Corners were added in a fixed order, but the fan joins neighbouring entries and so needs
        // them in sweep order.
        angles.Sort();
        Color32 col = color;
        Vector2 UvAt(Vector2 p) => new(
            uv.X + (r.width == 0 ? 0 : (p.X - r.xMin) / r.width) * (uv.Z - uv.X),
            uv.Y + (r.height == 0 ? 0 : (p.Y - r.yMin) / r.height) * (uv.W - uv.Y));
        var ci = vh.currentVertCount;
        vh.AddVert(new Vector3(centre, 0), col, UvAt(centre));
        var prev = -1;
        foreach (var rel in angles)
        {
            var a = (startDeg + rel * dir) * MathF.PI / 180f;
            var p = Boundary(r, centre, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            var vi = vh.currentVertCount;
            vh.AddVert(new Vector3(p, 0), col, UvAt(p));
            if (prev >= 0) vh.AddTriangle(ci, prev, vi);
            prev = vi;
        }
    }

    /// <summary>
    /// Follows direction d from c to the rect's edge by taking the nearer of the vertical and
    /// horizontal sides. From (50, 25) in a 100 by 50 rect, a 45 degree ray meets the top at (75,
    /// 50).
    /// </summary>
    private static Vector2 Boundary(Rect r, Vector2 c, Vector2 d)
    {
        // Tiny components count as zero because the float cosine of 90 degrees is not exactly 0.
        // With c on the left edge, that noise would otherwise give a distance of 0 and collapse
        // the point onto the centre.
        var tx = d.X > 1e-6f ? (r.xMax - c.X) / d.X : d.X < -1e-6f ? (r.xMin - c.X) / d.X : float.PositiveInfinity;
        var ty = d.Y > 1e-6f ? (r.yMax - c.Y) / d.Y : d.Y < -1e-6f ? (r.yMin - c.Y) / d.Y : float.PositiveInfinity;
        var t = MathF.Min(tx, ty);
        if (float.IsInfinity(t)) t = 0;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }
}

/// <summary>Draws a texture (for example a camera's render texture) over its rect.</summary>
public class RawImage : MaskableGraphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? texture { get => _texture; set { _texture = value; SetAllDirty(); } }
    /// <summary>Part of the texture shown, normalised with v up ((0, 0, 1, 1) shows all of it).</summary>
    public Rect uvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }
    public override Texture2D? mainTexture => _texture;

    public override void SetNativeSize()
    {
        if (_texture == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        // Sizes to the shown part in texture pixels, without canvas scaling: half of a 256 pixel
        // width gives 128. EnsureMesh notices the changed rect by itself.
        rt.sizeDelta = new Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        var u0 = _uvRect.xMin; var u1 = _uvRect.xMax;
        // uvRect has v up, so both edges are flipped: the top half, (0, 0.5, 1, 0.5), becomes 0.5
        // at the bottom and 0 at the top.
        var vb = 1 - _uvRect.yMin; var vt = 1 - _uvRect.yMax;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, new Vector2(u0, vb));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), c, new Vector2(u0, vt));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), c, new Vector2(u1, vt));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(u1, vb));
        // Fixed indices are valid only because the mesh was cleared above.
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
