using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// One vertex of a graphic's mesh, in the graphic's local space. uv0 is the texture coordinate in the backend's
/// convention (v = 0 is the top row). textureSlot picks which of the graphic's textures the triangle uses
/// (0 is its main texture; texts use one slot per atlas page).
/// </summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector4 uv0;
    public Vector4 uv1;
    public int textureSlot;

    /// <summary>The toolkit's default vertex: origin, facing the viewer, white, zero coordinates.</summary>
    public static UIVertex simpleVert => new()
    {
        position = Vector3.Zero, normal = -Vector3.UnitZ, tangent = new Vector4(1, 0, 0, -1), color = new Color32(255, 255, 255, 255),
    };
}

/// <summary>
/// Builds a graphic's mesh: vertices and triangles (three indices each). A working buffer of its owner: Instantiate
/// gives a copy its own empty one instead of sharing the original's.
/// </summary>
[NotCopied]
public sealed class VertexHelper : IDisposable
{
    private readonly List<UIVertex> _verts = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _verts.Count;
    public int currentIndexCount => _indices.Count;
    internal List<UIVertex> Vertices => _verts;
    internal List<int> Indices => _indices;

    public void Clear() { _verts.Clear(); _indices.Clear(); }

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
    {
        var v = UIVertex.simpleVert;
        v.position = position; v.color = color; v.uv0 = uv0;
        _verts.Add(v);
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, new Vector4(uv0, 0, 0));

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector3 normal, Vector4 tangent)
    {
        _verts.Add(new UIVertex { position = position, color = color, uv0 = uv0, uv1 = uv1, normal = normal, tangent = tangent });
    }

    public void AddVert(UIVertex v) => _verts.Add(v);

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        _indices.Add(idx0); _indices.Add(idx1); _indices.Add(idx2);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) as two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        var start = _verts.Count;
        for (var i = 0; i < 4; i++) _verts.Add(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        var start = _verts.Count;
        _verts.AddRange(verts);
        foreach (var i in indices) _indices.Add(start + i);
    }

    /// <summary>Adds a list of vertices taken three by three as triangles.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        var start = _verts.Count;
        _verts.AddRange(verts);
        for (var i = 0; i + 2 < verts.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    /// <summary>The mesh as a triangle list (three vertices per triangle).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in _indices) stream.Add(_verts[i]);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _verts[i];
    public void SetUIVertex(UIVertex vertex, int i) => _verts[i] = vertex;

    public void Dispose() => Clear();
}

/// <summary>Changes a graphic's mesh after the graphic built it (shadows, gradients).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>Base of mesh effects: a component next to a graphic that rewrites its mesh whenever it is rebuilt.</summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    protected override void OnEnable() => graphic?.SetVerticesDirty();
    protected override void OnDisable() => graphic?.SetVerticesDirty();

    public abstract void ModifyMesh(VertexHelper vh);
}

/// <summary>A copy of the mesh drawn behind it, offset and tinted.</summary>
public class Shadow : BaseMeshEffect
{
    private Color _effectColor = new(0, 0, 0, 0.5f);
    private Vector2 _effectDistance = new(1, -1);
    private bool _useGraphicAlpha = true;

    public Color effectColor { get => _effectColor; set { _effectColor = value; graphic?.SetVerticesDirty(); } }
    public Vector2 effectDistance { get => _effectDistance; set { _effectDistance = value; graphic?.SetVerticesDirty(); } }
    public bool useGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; graphic?.SetVerticesDirty(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.currentVertCount == 0) return;
        AddCopies(vh, [_effectDistance]);
    }

    /// <summary>
    /// Puts one offset copy per distance before the original vertices, keeping the groups of four of quads; the
    /// originals are held in borrowed buffers, so a mesh made again each frame allocates nothing.
    /// </summary>
    protected void AddCopies(VertexHelper vh, ReadOnlySpan<Vector2> offsets)
    {
        var verts = vh.Vertices;
        var idx = vh.Indices;
        var vertexPool = System.Buffers.ArrayPool<UIVertex>.Shared;
        var indexPool = System.Buffers.ArrayPool<int>.Shared;
        var nv = verts.Count;
        var ni = idx.Count;
        var bufV = vertexPool.Rent(nv);
        var bufI = indexPool.Rent(ni);
        try
        {
            verts.CopyTo(bufV);
            idx.CopyTo(bufI);
            AddCopies(verts, idx, bufV.AsSpan(0, nv), bufI.AsSpan(0, ni), offsets);
        }
        finally
        {
            vertexPool.Return(bufV);
            indexPool.Return(bufI);
        }
    }

    private void AddCopies(List<UIVertex> verts, List<int> idx, ReadOnlySpan<UIVertex> origV, ReadOnlySpan<int> origI, ReadOnlySpan<Vector2> offsets)
    {
        verts.Clear(); idx.Clear();
        Color32 ec = _effectColor;
        for (var k = 0; k < offsets.Length; k++)
        {
            var baseIndex = verts.Count;
            foreach (var v0 in origV)
            {
                var v = v0;
                v.position += new Vector3(offsets[k], 0);
                var a = _useGraphicAlpha ? (byte)(ec.a * v0.color.a / 255) : ec.a;
                v.color = new Color32(ec.r, ec.g, ec.b, a);
                verts.Add(v);
            }
            foreach (var i in origI) idx.Add(baseIndex + i);
        }
        var start = verts.Count;
        verts.AddRange(origV);
        foreach (var i in origI) idx.Add(start + i);
    }
}

/// <summary>Four shadows around the mesh.</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.currentVertCount == 0) return;
        var d = effectDistance;
        AddCopies(vh, [d, new Vector2(d.X, -d.Y), new Vector2(-d.X, d.Y), -d]);
    }
}

/// <summary>The drawing state of a graphic kept apart from its own colour: a tint used by cross-fades and transitions.</summary>
public sealed class CanvasRenderer
{
    private Color _color = Color.white;
    public Color GetColor() => _color;
    public void SetColor(Color c) => _color = c;
    public float GetAlpha() => _color.a;
    public void SetAlpha(float a) => _color.a = a;
    /// <summary>When set, the graphic is not drawn (and takes no touches).</summary>
    public bool cull { get; set; }
}

/// <summary>
/// Base of everything drawn on a canvas. A graphic builds its mesh in its rect's local space (<see cref="OnPopulateMesh"/>),
/// mesh effects on the object may change it, and the canvas draws it in hierarchy order. A graphic takes touches inside
/// its rect when it is a raycast target and every raycast filter on it and above it lets the point through.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.white;
    private Material? _material;
    private bool _raycastTarget = true;

    // Everything below is built from the settings above and belongs to this graphic alone: a copy made with
    // Instantiate starts with empty caches and builds its own mesh, rather than drawing the buffers of the original.

    // mesh cache (local space)
    [NotCopied] private readonly VertexHelper _mesh = new();
    [NotCopied] private bool _verticesDirty = true;
    [NotCopied] private Rect _meshRect;
    [NotCopied] private int _meshVersion;
    // box of the mesh in local space (after effects)
    [NotCopied] private Vector3 _meshMin, _meshMax;

    // screen cache
    [NotCopied] private Vertex[] _screen = Array.Empty<Vertex>();
    [NotCopied] private readonly List<(int slot, int start, int count)> _runs = new();
    [NotCopied] private int _screenMeshVersion = -1;
    [NotCopied] private int _screenTransformVersion = -1;
    [NotCopied] private Matrix4x4 _screenMatrix;
    [NotCopied] private Color _screenMultiplier;
    [NotCopied] private bool _screenGrey;
    [NotCopied] private Rect _screenBounds;
    [NotCopied] private Vector2[] _projected = Array.Empty<Vector2>();
    // the rect's screen box at the last draw, with what it was computed from
    [NotCopied] private Rect _rectScreen;
    [NotCopied] private int _rectScreenVersion = -1;
    [NotCopied] private Matrix4x4 _rectScreenCamera;
    [NotCopied] private Rect _rectScreenRect;

    public static Material defaultGraphicMaterial => Rendering.Material.Default;

    public CanvasRenderer canvasRenderer { get; } = new();

    public virtual Color color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    public virtual bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>Shrinks (positive) or grows (negative) the touch area: left, bottom, right, top.</summary>
    public Vector4 raycastPadding { get; set; }

    /// <summary>The material (null sets the default). A grey shader draws the graphic desaturated.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public virtual Material material
    {
        get => _material ?? defaultGraphicMaterial;
        set { _material = value; SetMaterialDirty(); }
    }

    public Material materialForRendering => material;

    /// <summary>The texture of slot 0 (null draws plain colour).</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>The nearest enabled canvas at or above this graphic.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>Place in its canvas's drawing order last time it was collected (-1 when not drawn).</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>Version of the local mesh (bumped on every rebuild).</summary>
    public int meshVersion => _meshVersion;

    public virtual void SetVerticesDirty() => _verticesDirty = true;
    public virtual void SetMaterialDirty() => _screenMeshVersion = -1;
    public virtual void SetLayoutDirty() { }
    public virtual void SetAllDirty() { SetVerticesDirty(); SetMaterialDirty(); SetLayoutDirty(); }

    protected override void OnEnable() => SetAllDirty();
    protected override void OnDisable() => SetAllDirty();

    /// <summary>Called by the canvas before drawing, for graphics that follow other objects.</summary>
    protected internal virtual void OnCanvasUpdate() { }

    /// <summary>Fills the mesh in local space. The default is the rect in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), c, new Vector2(1, 0));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(1, 1));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    public virtual void SetNativeSize() { }

    /// <summary>The texture of a slot (slot 0 is <see cref="mainTexture"/>).</summary>
    protected internal virtual Texture2D? GetSlotTexture(int slot) => mainTexture;

    /// <summary>Whether quads of four vertices are moved to whole pixels on screen (crisp glyphs).</summary>
    protected internal virtual bool SnapQuadsToPixels => false;

    /// <summary>The graphic's mesh after effects, rebuilding it when dirty or when its rect changed.</summary>
    internal VertexHelper EnsureMesh()
    {
        var r = rectTransform.rect;
        if (!_verticesDirty && r == _meshRect) return _mesh;
        _verticesDirty = false;
        _meshRect = r;
        try
        {
            OnPopulateMesh(_mesh);
            foreach (var c in gameObject.Components)
                if (c is IMeshModifier m && c is Behaviour { enabled: true } && !c.IsDestroyed) m.ModifyMesh(_mesh);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{GetType().Name} mesh on '{name}'");
            _mesh.Clear();
        }
        var verts = _mesh.Vertices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < verts.Count; i++) { min = Vector3.Min(min, verts[i].position); max = Vector3.Max(max, verts[i].position); }
        _meshMin = min; _meshMax = max;
        _meshVersion++;
        return _mesh;
    }

    /// <summary>Forces the mesh to be built now (tests, measuring).</summary>
    public void Rebuild() { SetVerticesDirty(); EnsureMesh(); }

    /// <summary>The mesh as built last (after effects), in local space.</summary>
    public IReadOnlyList<UIVertex> GetMeshVertices() => EnsureMesh().Vertices;

    /// <summary>Screen-space box of the last drawn mesh.</summary>
    internal Rect ScreenBounds => _screenBounds;

    /// <summary>Called before the mesh is checked, with the map from local space to screen pixels (when it is affine).</summary>
    internal virtual void BeforeDraw(in Matrix4x4 localToScreen, bool affine) { }

    /// <summary>
    /// The rect's screen box from the last draw, when it still holds (same transform and camera): lets touch tests skip
    /// graphics far from the pointer without the exact plane test.
    /// </summary>
    internal bool TryGetDrawnRectScreen(in Matrix4x4 worldToScreen, out Rect screen)
    {
        screen = _rectScreen;
        return _rectScreenVersion == transform.version && _rectScreenCamera == worldToScreen && _rectScreenRect == rectTransform.rect;
    }

    /// <summary>Projects the mesh to screen pixels (cached while nothing changed) and hands it to the batcher.</summary>
    internal void Draw(RenderContext ctx, float groupAlpha, RectInt? scissor)
    {
        var tv = transform.version;
        var m = rectTransform.localToWorldMatrix;
        var affine = ctx.IsAffine;
        var full = affine ? m * ctx.WorldToScreenMatrix : m;
        if (affine) RememberRectScreen(full, tv, ctx.WorldToScreenMatrix);
        BeforeDraw(full, affine);
        var mesh = EnsureMesh();
        if (mesh.currentIndexCount == 0) return;
        var mat = material;
        var grey = mat.IsGrey;
        var mult = canvasRenderer.GetColor() * mat.color;
        mult.a *= groupAlpha;
        if (mult.a <= 0) return;
        if (_screenMeshVersion != _meshVersion || _screenTransformVersion != tv || !affine || full != _screenMatrix
            || _screenMultiplier != mult || _screenGrey != grey)
        {
            // a mesh wholly outside its clip is not projected at all
            if (scissor is { } clip && affine && !new Rect(clip.x, clip.y, clip.width, clip.height).Overlaps(MeshScreenBox(full))) return;
            BuildScreen(ctx, mesh, full, affine, mult, grey);
            _screenMeshVersion = _meshVersion;
            _screenTransformVersion = tv;
            _screenMatrix = full;
            _screenMultiplier = mult;
            _screenGrey = grey;
        }
        if (scissor is { } s && !new Rect(s.x, s.y, s.width, s.height).Overlaps(_screenBounds)) return;
        foreach (var (slot, start, count) in _runs)
        {
            var tex = GetSlotTexture(slot);
            if (tex is { IsReleased: true }) { SetVerticesDirty(); continue; }
            if (grey && tex != null) tex = TexturePixels.GreyVariant(tex) ?? tex;
            ctx.Submit(tex, _screen.AsSpan(start, count), scissor);
        }
        ctx.graphicsDrawn++;
    }

    /// <summary>A screen box holding the whole mesh under an affine map (the box of its local box's corners).</summary>
    private Rect MeshScreenBox(in Matrix4x4 full)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? _meshMin.X : _meshMax.X, (i & 2) == 0 ? _meshMin.Y : _meshMax.Y, (i & 4) == 0 ? _meshMin.Z : _meshMax.Z);
            var q = Vector3.Transform(c, full);
            min = Vector2.Min(min, new Vector2(q.X, q.Y));
            max = Vector2.Max(max, new Vector2(q.X, q.Y));
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    private void RememberRectScreen(in Matrix4x4 full, int tv, in Matrix4x4 cam)
    {
        var r = rectTransform.rect;
        if (_rectScreenVersion == tv && _rectScreenCamera == cam && _rectScreenRect == r) return;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), full);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), full);
        var c = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), full);
        var d = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), full);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        _rectScreen = Rect.MinMaxRect(minX, minY, maxX, maxY);
        _rectScreenVersion = tv;
        _rectScreenCamera = cam;
        _rectScreenRect = r;
    }

    private void BuildScreen(RenderContext ctx, VertexHelper mesh, Matrix4x4 full, bool affine, Color mult, bool grey)
    {
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        var nv = verts.Count;
        if (_projected.Length < nv) _projected = new Vector2[Math.Max(nv, _projected.Length * 2)];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < nv; i++)
        {
            Vector2 p;
            if (affine)
            {
                var q = Vector3.Transform(verts[i].position, full);
                p = new Vector2(q.X, q.Y);
            }
            else p = ctx.WorldToScreen(Vector3.Transform(verts[i].position, full));
            _projected[i] = p;
        }
        if (SnapQuadsToPixels && nv % 4 == 0 && affine && MathF.Abs(full.M12) < 1e-6f && MathF.Abs(full.M21) < 1e-6f)
        {
            // quads a whole number of pixels apart stay so: a corner halfway between two pixels goes the way the
            // first such corner of the mesh went, whatever rounding noise the transform added
            var halfX = new PixelTie();
            var halfY = new PixelTie();
            for (var i = 0; i < nv; i += 4)
            {
                var p0 = _projected[i];
                var d = new Vector2(halfX.Snap(p0.X) - p0.X, halfY.Snap(p0.Y) - p0.Y);
                _projected[i] += d; _projected[i + 1] += d; _projected[i + 2] += d; _projected[i + 3] += d;
            }
        }
        var ni = idx.Count - idx.Count % 3;
        if (_screen.Length < ni) _screen = new Vertex[Math.Max(ni, _screen.Length * 2)];
        _runs.Clear();
        var white = mult == Color.white;
        var runSlot = -1; var runStart = 0;
        for (var t = 0; t < ni; t += 3)
        {
            var slot = verts[idx[t]].textureSlot;
            if (slot != runSlot)
            {
                if (runSlot >= 0 && t > runStart) _runs.Add((runSlot, runStart, t - runStart));
                runSlot = slot; runStart = t;
            }
            for (var k = 0; k < 3; k++)
            {
                var vi = idx[t + k];
                var v = verts[vi];
                var p = _projected[vi];
                Color32 c = v.color;
                if (!white || grey)
                {
                    Color cf = c;
                    cf *= mult;
                    if (grey) cf = Greyscale.Of(cf);
                    c = cf;
                }
                _screen[t + k] = new Vertex(p, new Vector2(v.uv0.X, v.uv0.Y), c);
                if (p.X < min.X) min.X = p.X;
                if (p.Y < min.Y) min.Y = p.Y;
                if (p.X > max.X) max.X = p.X;
                if (p.Y > max.Y) max.Y = p.Y;
            }
        }
        if (runSlot >= 0 && ni > runStart) _runs.Add((runSlot, runStart, ni - runStart));
        _screenBounds = ni == 0 ? default : Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Whether a screen point counts as touching this graphic, past its rect test: every raycast filter on this object
    /// and above it (canvas groups, masks, custom filters) must let it through; a canvas group that ignores its parents
    /// ends the climb for groups.
    /// </summary>
    public virtual bool Raycast(Vector2 sp, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        var ignoreGroups = false;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c.IsDestroyed || c is not ICanvasRaycastFilter f) continue;
                if (c is Behaviour b && !b.enabled) continue;
                if (c is CanvasGroup g)
                {
                    if (ignoreGroups) continue;
                    if (!g.IsRaycastLocationValid(sp, eventCamera)) return false;
                    if (g.ignoreParentGroups) ignoreGroups = true;
                    continue;
                }
                bool ok;
                try { ok = f.IsRaycastLocationValid(sp, eventCamera); }
                catch (Exception e) { EngineLog.Exception(e, $"raycast filter on '{c.name}'"); ok = true; }
                if (!ok) return false;
            }
        }
        return true;
    }

    /// <summary>Fades the tint towards a colour over a duration (a duration of 0 sets it at once).</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true) =>
        UISystem.StartFade(this, targetColor, duration, ignoreTimeScale, useAlpha, useRGB);

    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = canvasRenderer.GetColor();
        c.a = alpha;
        UISystem.StartFade(this, c, duration, ignoreTimeScale, true, false);
    }
}

/// <summary>A graphic that rect masks clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>When false, masks above do not clip this graphic.</summary>
    public bool maskable { get; set; } = true;
}

/// <summary>
/// Rounds screen coordinates to whole pixels, sending every coordinate that lies (within rounding noise) halfway
/// between two pixels the same way as the first one did, so that positions a whole number of pixels apart keep
/// their distances.
/// </summary>
internal struct PixelTie
{
    /// <summary>How far from the half a fraction may be and still count as halfway.</summary>
    private const float Band = 0.01f;

    private int _way; // 0 undecided, 1 up, -1 down

    public float Snap(float v)
    {
        var floor = MathF.Floor(v);
        var f = v - floor;
        if (MathF.Abs(f - 0.5f) >= Band) return f > 0.5f ? floor + 1 : floor;
        if (_way == 0) _way = f >= 0.5f ? 1 : -1;
        return _way > 0 ? floor + 1 : floor;
    }
}
