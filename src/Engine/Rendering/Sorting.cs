using System.Numerics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>Named sorting layers; a layer's value is its place in the list (later layers draw on top).</summary>
public readonly struct SortingLayer
{
    private static readonly List<(int id, string name)> Layers = new();
    private static int _nextId;

    static SortingLayer()
    {
        Defaults();
        ResetRegistry.Register("SortingLayer", Defaults, -45);
    }

    private static void Defaults()
    {
        Layers.Clear();
        Layers.Add((0, "Default"));
        Layers.Add((1, "UI"));
        _nextId = 2;
        SortKey.FieldsChanged();
    }

    public SortingLayer(int id, string name, int value) { this.id = id; this.name = name; this.value = value; }
    public int id { get; }
    public string name { get; }
    public int value { get; }

    public static SortingLayer[] layers => Layers.Select((l, i) => new SortingLayer(l.id, l.name, i)).ToArray();

    /// <summary>Adds a layer on top of the others (or before an existing one). Returns its id; an existing name keeps its id.</summary>
    public static int Add(string name, string? before = null)
    {
        var existing = NameToID(name);
        if (existing != 0 || name == "Default") return existing;
        var id = _nextId++;
        var at = before == null ? -1 : Layers.FindIndex(l => l.name == before);
        if (at < 0) Layers.Add((id, name)); else Layers.Insert(at, (id, name));
        SortKey.FieldsChanged();
        return id;
    }

    /// <summary>The id of a named layer; 0 (Default) for an unknown name.</summary>
    public static int NameToID(string? name)
    {
        foreach (var l in Layers) if (l.name == name) return l.id;
        return 0;
    }

    public static string IDToName(int id)
    {
        foreach (var l in Layers) if (l.id == id) return l.name;
        return "";
    }

    public static bool IsValid(int id) => Layers.Any(l => l.id == id);

    public static int GetLayerValueFromID(int id)
    {
        for (var i = 0; i < Layers.Count; i++) if (Layers[i].id == id) return i;
        return 0;
    }

    public static int GetLayerValueFromName(string? name) => GetLayerValueFromID(NameToID(name));
}

/// <summary>
/// The one order of everything drawn by a camera: sorting layer, then order in layer, then place in the hierarchy
/// (scene, root, sibling indices, depth first). A lower key draws first, so a higher key is on top.
/// </summary>
public readonly struct SortKey : IComparable<SortKey>
{
    private readonly int[]? _path;

    public SortKey(int sortingLayerValue, int orderInLayer, int[]? hierarchyPath)
    {
        layerValue = sortingLayerValue;
        order = orderInLayer;
        _path = hierarchyPath;
    }

    public int layerValue { get; }
    public int order { get; }
    public ReadOnlySpan<int> hierarchy => _path;

    /// <summary>The key of an object drawn on the given sorting layer (by id) and order.</summary>
    public static SortKey For(int sortingLayerId, int orderInLayer, Transform node) =>
        new(SortingLayer.GetLayerValueFromID(sortingLayerId), orderInLayer, HierarchyPath(node));

    public int CompareTo(SortKey o)
    {
        var c = layerValue.CompareTo(o.layerValue);
        if (c != 0) return c;
        c = order.CompareTo(o.order);
        if (c != 0) return c;
        return ComparePaths(_path, o._path);
    }

    public static int ComparePaths(ReadOnlySpan<int> a, ReadOnlySpan<int> b)
    {
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
        {
            var c = a[i].CompareTo(b[i]);
            if (c != 0) return c;
        }
        // a parent draws before its children
        return a.Length.CompareTo(b.Length);
    }

    private static int _fieldsVersion;

    /// <summary>Bumped whenever a sorting layer, order in layer or the list of sorting layers changes.</summary>
    public static int fieldsVersion => _fieldsVersion;

    internal static void FieldsChanged() => _fieldsVersion++;

    /// <summary>Scene index, root index, then the sibling index at every level down to the node.</summary>
    public static int[] HierarchyPath(Transform node) => HierarchyPath(node, null);

    internal static int[] HierarchyPath(Transform node, SiblingIndices? indices)
    {
        var depth = 0;
        for (var t = node; t != null; t = t.parent) depth++;
        var path = new int[depth + 1];
        var i = depth;
        Transform? root = null;
        for (var t = node; t != null; t = t.parent)
        {
            path[i--] = indices != null ? indices.Of(t) : t.GetSiblingIndex();
            root = t;
        }
        path[0] = SceneIndex(root!.gameObject);
        return path;
    }

    private static int SceneIndex(GameObject root)
    {
        var w = World.Current;
        if (w == null) return 0;
        var s = root._scene;
        if (s == null) return 0;
        if (ReferenceEquals(s, w.Survivors)) return w.LoadedScenes.Count;
        var i = w.LoadedScenes.IndexOf(s);
        return i < 0 ? 0 : i;
    }

    /// <summary>
    /// Sibling indices of transforms, found by walking each sibling list (children or scene roots) once and kept for
    /// one rebuild of a drawing order; the hierarchy must not change while it is in use.
    /// </summary>
    internal sealed class SiblingIndices
    {
        private readonly Dictionary<Transform, int> _index = new(ReferenceEqualityComparer.Instance);

        public void Clear() => _index.Clear();

        public int Of(Transform t)
        {
            if (_index.TryGetValue(t, out var i)) return i;
            var parent = t.parent;
            if (parent != null)
            {
                var list = parent.Children;
                for (var k = 0; k < list.Count; k++) _index[list[k]] = k;
            }
            else if (World.Current != null && t.gameObject._scene is { } scene)
            {
                var roots = scene._roots;
                for (var k = 0; k < roots.Count; k++) _index[roots[k].transform] = k;
            }
            if (_index.TryGetValue(t, out i)) return i;
            // not in the list it claims (being torn down): the same answer as a direct look-up
            i = t.GetSiblingIndex();
            _index[t] = i;
            return i;
        }
    }

    public override string ToString() => $"layer {layerValue}, order {order}, hierarchy [{string.Join(",", _path ?? Array.Empty<int>())}]";
}

/// <summary>Something the scene pass draws: a canvas or a world renderer.</summary>
public interface IRenderItem
{
    /// <summary>Whether the item is drawn this frame by the camera (null: the screen overlay after every camera).</summary>
    bool IsDrawnBy(Camera? camera);
    SortKey GetSortKey();
    void Render(RenderContext context);
}

/// <summary>A render item keyed by a sorting layer, an order in layer and a place in the hierarchy (the scene pass caches its path).</summary>
internal interface ISortKeyed
{
    int SortLayerId { get; }
    int SortOrder { get; }
    Transform SortNode { get; }
}

/// <summary>Everything the scene pass may draw. Canvases and renderers add themselves when attached.</summary>
public static class RendererRegistry
{
    private static readonly List<IRenderItem> Items = new();
    private static int _version;

    static RendererRegistry()
    {
        ResetRegistry.Register("RendererRegistry", () => { Items.Clear(); _version++; }, -45);
    }

    /// <summary>Bumped whenever an item is added or removed.</summary>
    public static int version => _version;

    public static void Add(IRenderItem item)
    {
        if (!Items.Contains(item)) { Items.Add(item); _version++; }
        ScenePass.EnsureInstalled();
    }

    public static void Remove(IRenderItem item) { if (Items.Remove(item)) _version++; }
    public static IReadOnlyList<IRenderItem> All => Items;
}

/// <summary>A drawn thing in the world: sorting layer, order in layer, material. Seen by cameras whose culling mask holds its layer.</summary>
public abstract class Renderer : Behaviour, IRenderItem, ISortKeyed
{
    private int _sortingLayerId;
    private int _sortingOrder;

    public int sortingLayerID
    {
        get => _sortingLayerId;
        set { _sortingLayerId = SortingLayer.IsValid(value) ? value : 0; SortKey.FieldsChanged(); }
    }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set { _sortingLayerId = SortingLayer.NameToID(value); SortKey.FieldsChanged(); }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; SortKey.FieldsChanged(); }
    }
    public Material? material { get; set; }
    public Material? sharedMaterial { get => material; set => material = value; }
    public bool isVisible => isActiveAndEnabled;
    public virtual Bounds bounds => new(transform.position, Vector3.Zero);

    protected internal override void OnAttached() => RendererRegistry.Add(this);
    protected internal override void OnDetached() => RendererRegistry.Remove(this);

    public virtual bool IsDrawnBy(Camera? camera) =>
        camera != null && isActiveAndEnabled && camera.SeesLayer(gameObject.layer);

    public SortKey GetSortKey() => SortKey.For(_sortingLayerId, _sortingOrder, transform);

    int ISortKeyed.SortLayerId => _sortingLayerId;
    int ISortKeyed.SortOrder => _sortingOrder;
    Transform ISortKeyed.SortNode => transform;

    void IRenderItem.Render(RenderContext context) => Render(context);

    /// <summary>Emits the renderer's triangles through the context.</summary>
    protected internal abstract void Render(RenderContext context);
}

/// <summary>Draws a sprite in the world, centred on its pivot, one unit per sprite pixels-per-unit.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    public override Bounds bounds
    {
        get
        {
            if (sprite == null) return base.bounds;
            var b = sprite.bounds;
            var m = transform.localToWorldMatrix;
            var res = new Bounds(Vector3.Transform(b.min, m), Vector3.Zero);
            res.Encapsulate(Vector3.Transform(b.max, m));
            res.Encapsulate(Vector3.Transform(new Vector3(b.min.X, b.max.Y, 0), m));
            res.Encapsulate(Vector3.Transform(new Vector3(b.max.X, b.min.Y, 0), m));
            return res;
        }
    }

    protected internal override void Render(RenderContext ctx)
    {
        var s = sprite;
        if (s == null) return;
        var b = s.bounds;
        var m = transform.localToWorldMatrix;
        float x0 = b.min.X, x1 = b.max.X, y0 = b.min.Y, y1 = b.max.Y;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        var r = s.rect;
        var uv0 = s.PixelToUV(r.xMin, r.yMin);
        var uv1 = s.PixelToUV(r.xMax, r.yMax);
        var tint = color;
        if (material != null) tint *= material.color;
        Color32 k = material is { IsGrey: true } ? Greyscale.Of(tint) : tint;
        var tex = material is { IsGrey: true } ? TexturePixels.GreyVariant(s.texture) ?? s.texture : s.texture;
        Span<Vertex> q = stackalloc Vertex[6];
        var p00 = ctx.WorldToScreen(Vector3.Transform(new Vector3(x0, y0, 0), m));
        var p10 = ctx.WorldToScreen(Vector3.Transform(new Vector3(x1, y0, 0), m));
        var p11 = ctx.WorldToScreen(Vector3.Transform(new Vector3(x1, y1, 0), m));
        var p01 = ctx.WorldToScreen(Vector3.Transform(new Vector3(x0, y1, 0), m));
        q[0] = new Vertex(p00, new Vector2(uv0.X, uv0.Y), k);
        q[1] = new Vertex(p10, new Vector2(uv1.X, uv0.Y), k);
        q[2] = new Vertex(p11, new Vector2(uv1.X, uv1.Y), k);
        q[3] = q[0];
        q[4] = q[2];
        q[5] = new Vertex(p01, new Vector2(uv0.X, uv1.Y), k);
        ctx.Submit(tex, q, null, material is { IsAdditive: true });
    }
}

/// <summary>The grey look: luminance in every channel, alpha kept.</summary>
public static class Greyscale
{
    public static Color Of(Color c)
    {
        var l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
        return new Color(l, l, l, c.a);
    }
}

/// <summary>
/// What an item draws into: the camera's projection, and a batcher that merges consecutive triangles of one texture
/// and clip. Batches are held until the target is finished, so that an opaque picture covering the whole target
/// drops everything queued under it; nothing it hides is drawn, not even the frame's clear when the backend can leave
/// it out.
/// </summary>
public sealed class RenderContext
{
    private readonly IRenderBackend _backend;
    private Vertex[] _buffer = new Vertex[4096];
    private int _count;
    private readonly List<Batch> _batches = new();
    private RectInt? _appliedScissor;
    private bool _scissorApplied;
    private Matrix4x4 _worldToScreen = Matrix4x4.Identity;
    private bool _affine = true;
    private int _targetWidth, _targetHeight;

    private struct Batch
    {
        public Texture2D? Texture;
        public RectInt? Scissor;
        public int Start, Count;
        public bool Additive;
        // the box of the batch's first Boxed vertices
        public Rect Box;
        public int Boxed;
    }

    internal RenderContext(IRenderBackend backend) { _backend = backend; }

    /// <summary>The camera drawing (null for screen overlays, whose world space is screen pixels).</summary>
    public Camera? camera { get; private set; }
    public IRenderBackend backend => _backend;
    /// <summary>Items drawn since the frame began (for tests and statistics).</summary>
    public int itemsDrawn { get; internal set; }
    public int graphicsDrawn { get; set; }
    /// <summary>Triangles dropped this frame because an opaque picture over the whole target hid them.</summary>
    public int trianglesHidden { get; internal set; }

    /// <summary>Size in pixels of what is drawn into now (the screen or a render target): what a cover must span.</summary>
    internal void SetTarget(int width, int height) { _targetWidth = width; _targetHeight = height; }

    /// <summary>What the drawing camera multiplies colours by (white for none): <see cref="Submit"/> applies it, callers of <see cref="Reserve"/> apply it themselves.</summary>
    public Color tint { get; private set; } = Color.white;
    private bool _tinted;
    private Vertex[] _tintBuffer = new Vertex[64];

    internal void SetCamera(Camera? cam)
    {
        camera = cam;
        tint = cam?.drawTint ?? Color.white;
        _tinted = tint != Color.white;
        if (cam == null) { _worldToScreen = Matrix4x4.Identity; _affine = true; }
        else _affine = cam.TryGetWorldToScreen(out _worldToScreen);
    }

    /// <summary>True when world-to-screen is the affine map <see cref="WorldToScreenMatrix"/> (orthographic cameras and overlays).</summary>
    public bool IsAffine => _affine;
    public Matrix4x4 WorldToScreenMatrix => _worldToScreen;

    public Vector2 WorldToScreen(Vector3 world)
    {
        if (_affine)
        {
            var p = Vector3.Transform(world, _worldToScreen);
            return new Vector2(p.X, p.Y);
        }
        var s = camera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Queues triangles (screen pixels) with a texture and an optional clip rect.</summary>
    public void Submit(Texture2D? texture, ReadOnlySpan<Vertex> vertices, RectInt? scissor) => Submit(texture, vertices, scissor, false);

    /// <summary>Queues triangles; additive ones add their colours to what lies below and hide nothing.</summary>
    public void Submit(Texture2D? texture, ReadOnlySpan<Vertex> vertices, RectInt? scissor, bool additive)
    {
        if (vertices.Length < 3) return;
        if (_tinted) vertices = Tinted(vertices);
        if (additive)
        {
            vertices.CopyTo(Reserve(texture, vertices.Length, scissor, true));
            return;
        }
        if (CoversTarget(texture, vertices, scissor))
        {
            DropQueued();
            _backend.CoverTarget(null);
        }
        else if (_count > 0 && vertices.Length % 6 == 0 && vertices.Length <= 6 * 9) HideUnder(texture, vertices, scissor);
        vertices.CopyTo(Reserve(texture, vertices.Length, scissor));
    }

    private ReadOnlySpan<Vertex> Tinted(ReadOnlySpan<Vertex> vertices)
    {
        if (_tintBuffer.Length < vertices.Length) _tintBuffer = new Vertex[Math.Max(vertices.Length, _tintBuffer.Length * 2)];
        var dst = _tintBuffer.AsSpan(0, vertices.Length);
        vertices.CopyTo(dst);
        Tint(dst);
        return dst;
    }

    /// <summary>Multiplies the colours of vertices by the camera's tint (alpha untouched).</summary>
    public void Tint(Span<Vertex> vertices)
    {
        if (!_tinted) return;
        var k = tint;
        for (var i = 0; i < vertices.Length; i++)
        {
            ref var c = ref vertices[i].Color;
            c = new Color32((byte)(c.r * k.r + 0.5f), (byte)(c.g * k.g + 0.5f), (byte)(c.b * k.b + 0.5f), c.a);
        }
    }

    /// <summary>Cuts back what the opaque parts of these quads hide of the quads queued before them.</summary>
    private void HideUnder(Texture2D? texture, ReadOnlySpan<Vertex> quads, RectInt? scissor)
    {
        var dropped = 0;
        for (var q = 0; q < quads.Length; q += 6)
        {
            if (!Occlusion.TryCover(texture, quads.Slice(q, 6), scissor, _targetWidth, _targetHeight, out var cover)) continue;
            for (var i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                if (b.Count == 0) continue;
                if (b.Boxed < b.Count)
                {
                    b.Box = Extend(b.Boxed == 0 ? null : b.Box, _buffer.AsSpan(b.Start + b.Boxed, b.Count - b.Boxed));
                    b.Boxed = b.Count;
                    _batches[i] = b;
                }
                dropped += Occlusion.Cut(_buffer.AsSpan(b.Start, b.Count), b.Start, b.Box, cover, _targetWidth, _targetHeight, _pieceAt, _pieces);
            }
            if (_pieceAt.Count > 0) InsertPieces();
        }
        if (dropped == 0) return;
        trianglesHidden += dropped;
        RemoveCollapsed();
    }

    /// <summary>Takes the quads collapsed to a point (dropped whole) out of the queue, closing the gaps; every batch is boxed.</summary>
    private void RemoveCollapsed()
    {
        var to = 0;
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            var start = to;
            var from = b.Start;
            var end = b.Start + b.Count;
            for (; from + 6 <= end; from += 6)
            {
                var p = _buffer[from].Position;
                var collapsed = true;
                for (var k = 1; k < 6 && collapsed; k++) collapsed = _buffer[from + k].Position == p;
                if (collapsed) continue;
                if (to != from) Array.Copy(_buffer, from, _buffer, to, 6);
                to += 6;
            }
            // a tail of fewer than six vertices stays as it is
            for (; from < end; from++) _buffer[to++] = _buffer[from];
            b.Start = start;
            b.Count = b.Boxed = to - start;
            _batches[i] = b;
        }
        _count = to;
    }

    // quads cut in two: where the second part goes in, and its vertices
    private readonly List<int> _pieceAt = new();
    private readonly List<Vertex> _pieces = new();

    /// <summary>Puts the second parts of quads cut in two just after their quads, last first, in their batches.</summary>
    private void InsertPieces()
    {
        var extra = _pieceAt.Count * 6;
        if (_count + extra > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_count + extra, _buffer.Length * 2));
        for (var k = _pieceAt.Count - 1; k >= 0; k--)
        {
            var at = _pieceAt[k];
            Array.Copy(_buffer, at, _buffer, at + 6, _count - at);
            for (var j = 0; j < 6; j++) _buffer[at + j] = _pieces[k * 6 + j];
            _count += 6;
            for (var i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                if (b.Start >= at) b.Start += 6;
                else if (b.Start + b.Count >= at) { b.Count += 6; b.Boxed += 6; }
                else continue;
                _batches[i] = b;
            }
        }
        _pieceAt.Clear();
        _pieces.Clear();
    }

    private static Rect Extend(Rect? box, ReadOnlySpan<Vertex> vertices)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        if (box is { } b) { x0 = b.xMin; y0 = b.yMin; x1 = b.xMax; y1 = b.yMax; }
        foreach (ref readonly var v in vertices)
        {
            x0 = MathF.Min(x0, v.Position.X); y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X); y1 = MathF.Max(y1, v.Position.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// Clears the whole target to an opaque colour over everything queued so far (a camera's clear): the backend clears
    /// to it in place of the frame's clear when it can, and the colour is drawn as a picture over the target otherwise.
    /// </summary>
    public void ClearTarget(Color colour)
    {
        DropQueued();
        if (_backend.CoverTarget(colour)) return;
        Color32 k = colour;
        Span<Vertex> v = stackalloc Vertex[6];
        float w = _targetWidth, h = _targetHeight;
        v[0] = new(new(0, 0), default, k); v[1] = new(new(w, 0), default, k); v[2] = new(new(w, h), default, k);
        v[3] = v[0]; v[4] = v[2]; v[5] = new(new(0, h), default, k);
        v.CopyTo(Reserve(null, v.Length, null));
    }

    /// <summary>Whether a rectangle (screen pixels) holds every pixel of the target.</summary>
    internal bool HoldsTarget(Rect r) =>
        _targetWidth > 0 && _targetHeight > 0 && r.xMin <= 0 && r.yMin <= 0 && r.xMax >= _targetWidth && r.yMax >= _targetHeight;

    private void DropQueued()
    {
        trianglesHidden += _count / 3;
        _batches.Clear();
        _count = 0;
    }

    /// <summary>Reserves room for n vertices in the batch and returns it to be filled (avoids a copy).</summary>
    public Span<Vertex> Reserve(Texture2D? texture, int n, RectInt? scissor) => Reserve(texture, n, scissor, false);

    public Span<Vertex> Reserve(Texture2D? texture, int n, RectInt? scissor, bool additive)
    {
        if (_count + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_count + n, _buffer.Length * 2));
        var last = _batches.Count - 1;
        if (last >= 0 && ReferenceEquals(_batches[last].Texture, texture) && SameRect(_batches[last].Scissor, scissor)
            && _batches[last].Additive == additive && _batches[last].Start + _batches[last].Count == _count)
        {
            var b = _batches[last];
            b.Count += n;
            _batches[last] = b;
        }
        else _batches.Add(new Batch { Texture = texture, Scissor = scissor, Start = _count, Count = n, Additive = additive });
        var span = _buffer.AsSpan(_count, n);
        _count += n;
        return span;
    }

    /// <summary>Sends everything queued to the backend.</summary>
    public void Flush()
    {
        foreach (var b in _batches)
        {
            if (b.Count == 0) continue;
            if (!_scissorApplied || !SameRect(b.Scissor, _appliedScissor))
            {
                _backend.SetScissor(b.Scissor);
                _appliedScissor = b.Scissor;
                _scissorApplied = true;
            }
            if (b.Additive != _additiveApplied)
            {
                _backend.SetAdditiveBlending(b.Additive);
                _additiveApplied = b.Additive;
            }
            var tex = b.Texture is { IsReleased: true } ? null : b.Texture;
            _backend.DrawTriangles(tex, _buffer.AsSpan(b.Start, b.Count));
        }
        _batches.Clear();
        _count = 0;
    }

    private bool _additiveApplied;

    internal void EndFrame()
    {
        Flush();
        if (_additiveApplied) _backend.SetAdditiveBlending(false);
        _additiveApplied = false;
        if (_scissorApplied && _appliedScissor != null) _backend.SetScissor(null);
        _scissorApplied = false;
        _appliedScissor = null;
    }

    /// <summary>
    /// Whether the triangles paint every pixel of the target opaquely: an opaque texture (or none) in opaque colours,
    /// unclipped, made of axis-aligned rectangles (two triangles each, split along a diagonal) that do not overlap
    /// and together fill a box holding the whole target.
    /// </summary>
    private bool CoversTarget(Texture2D? texture, ReadOnlySpan<Vertex> v, RectInt? scissor)
    {
        if (_targetWidth <= 0 || _targetHeight <= 0) return false;
        if (v.Length % 6 != 0 || v.Length > 6 * 9) return false;
        if (texture != null && (!texture.isOpaque || texture.IsReleased)) return false;
        if (scissor is { } sc && (sc.x > 0 || sc.y > 0 || sc.x + sc.width < _targetWidth || sc.y + sc.height < _targetHeight)) return false;
        for (var i = 0; i < v.Length; i++) if (v[i].Color.a != 255) return false;
        Span<Rect> rects = stackalloc Rect[9];
        var n = v.Length / 6;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        double area = 0;
        for (var q = 0; q < n; q++)
        {
            if (!IsRectangle(v.Slice(q * 6, 6), out var r)) return false;
            for (var k = 0; k < q; k++) if (rects[k].Overlaps(r)) return false;
            rects[q] = r;
            area += (double)r.width * r.height;
            minX = MathF.Min(minX, r.xMin); minY = MathF.Min(minY, r.yMin);
            maxX = MathF.Max(maxX, r.xMax); maxY = MathF.Max(maxY, r.yMax);
        }
        // every pixel centre inside (a quarter pixel of rounding allowed)
        if (minX > 0.25f || minY > 0.25f || maxX < _targetWidth - 0.25f || maxY < _targetHeight - 0.25f) return false;
        var box = (double)(maxX - minX) * (maxY - minY);
        return Math.Abs(area - box) <= box * 1e-6;
    }

    /// <summary>Two triangles that are the two halves of one axis-aligned rectangle, split along the same diagonal.</summary>
    private static bool IsRectangle(ReadOnlySpan<Vertex> t, out Rect rect)
    {
        rect = default;
        var (x0, y0, x1, y1) = Occlusion.Bounds(t);
        if (!(x1 > x0) || !(y1 > y0)) return false;
        // each triangle uses three distinct corners; the corner it leaves out must be opposite the other's
        var missA = MissingCorner(t[..3], x0, y0, x1, y1);
        var missB = MissingCorner(t.Slice(3, 3), x0, y0, x1, y1);
        if (missA < 0 || missB < 0 || (missA ^ missB) != 3) return false;
        rect = Rect.MinMaxRect(x0, y0, x1, y1);
        return true;
    }

    /// <summary>The corner (bit 0: right, bit 1: top) a triangle on three distinct box corners leaves out; -1 otherwise.</summary>
    private static int MissingCorner(ReadOnlySpan<Vertex> tri, float x0, float y0, float x1, float y1)
    {
        var seen = 0;
        for (var i = 0; i < 3; i++)
        {
            var p = tri[i].Position;
            const float eps = 1e-3f;
            int cx = MathF.Abs(p.X - x0) <= eps ? 0 : MathF.Abs(p.X - x1) <= eps ? 1 : -1;
            int cy = MathF.Abs(p.Y - y0) <= eps ? 0 : MathF.Abs(p.Y - y1) <= eps ? 2 : -1;
            if (cx < 0 || cy < 0) return -1;
            seen |= 1 << (cx | cy);
        }
        return seen switch { 0b1110 => 0, 0b1101 => 1, 0b1011 => 2, 0b0111 => 3, _ => -1 };
    }

    private static bool SameRect(RectInt? a, RectInt? b)
    {
        if (a is null) return b is null;
        if (b is null) return false;
        var x = a.Value; var y = b.Value;
        return x.x == y.x && x.y == y.y && x.width == y.width && x.height == y.height;
    }
}

/// <summary>
/// The scene pass: for every enabled camera (those drawing into textures first, then by depth) it draws the items the
/// camera sees in key order; screen overlays come last. Installed once per world when the first item appears.
/// </summary>
public static class ScenePass
{
    public const string PassName = "scene";
    private static World? _installedFor;
    private static RenderContext? _context;
    private static readonly List<(SortKey key, int index, IRenderItem item)> Sorted = new();
    private static readonly List<IRenderItem> DepthOrdered = new();
    private static readonly List<IRenderItem> Order = new();
    private static readonly SortKey.SiblingIndices Indices = new();
    private static readonly Dictionary<IRenderItem, int[]> Paths = new(ReferenceEqualityComparer.Instance);
    private static int _pathsHierarchy = -1;
    private static World? _orderWorld;
    private static int _orderHierarchy = -1, _orderFields = -1, _orderItems = -1;
    private static bool _warnedTargets;

    /// <summary>Work done before drawing each frame (canvas layout); run inside the pass.</summary>
    public static event Action? BeforeRender;

    static ScenePass()
    {
        ResetRegistry.Register("ScenePass", () =>
        {
            _installedFor = null; _context = null; BeforeRender = null; _warnedTargets = false;
            Order.Clear(); _orderWorld = null; Paths.Clear(); _pathsHierarchy = -1;
        }, -44);
    }

    /// <summary>
    /// Every registered item in key order (ties in registration order), whether drawn this frame or not. Kept between
    /// frames and rebuilt only when the hierarchy, a sort field or the set of items changed; each camera then draws
    /// the items it sees in this order, which is the order a fresh sort of just those items would give.
    /// </summary>
    public static IReadOnlyList<IRenderItem> DrawingOrder()
    {
        var w = World.Current;
        if (ReferenceEquals(w, _orderWorld) && _orderHierarchy == Transform.hierarchyVersion && _orderFields == SortKey.fieldsVersion
            && _orderItems == RendererRegistry.version)
            return Order;
        OrderBuilds++;
        Sorted.Clear();
        Indices.Clear();
        // hierarchy paths hold while the hierarchy does: a change of sort fields or of the items only re-sorts
        if (!ReferenceEquals(w, _orderWorld) || _pathsHierarchy != Transform.hierarchyVersion)
        {
            Paths.Clear();
            _pathsHierarchy = Transform.hierarchyVersion;
        }
        var all = RendererRegistry.All;
        for (var i = 0; i < all.Count; i++)
        {
            var item = all[i];
            SortKey key;
            try
            {
                if (item is ISortKeyed k)
                {
                    if (!Paths.TryGetValue(item, out var path)) Paths[item] = path = SortKey.HierarchyPath(k.SortNode, Indices);
                    key = new SortKey(SortingLayer.GetLayerValueFromID(k.SortLayerId), k.SortOrder, path);
                }
                else key = item.GetSortKey();
            }
            catch (Exception e) { EngineLog.Exception(e, "render item"); continue; }
            Sorted.Add((key, i, item));
        }
        if (Paths.Count > all.Count * 2 + 64) Paths.Clear();
        Sorted.Sort(static (a, b) =>
        {
            var c = a.key.CompareTo(b.key);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        Order.Clear();
        foreach (var (_, _, item) in Sorted) Order.Add(item);
        Sorted.Clear();
        Indices.Clear();
        _orderWorld = w;
        _orderHierarchy = Transform.hierarchyVersion;
        _orderFields = SortKey.fieldsVersion;
        _orderItems = RendererRegistry.version;
        return Order;
    }

    /// <summary>How many times the drawing order was rebuilt (for tests).</summary>
    internal static int OrderBuilds { get; private set; }

    /// <summary>The drawing order built from scratch (what the cached order must always equal).</summary>
    public static List<IRenderItem> FreshDrawingOrder()
    {
        var all = RendererRegistry.All;
        var list = new List<(SortKey key, int index, IRenderItem item)>();
        for (var i = 0; i < all.Count; i++) list.Add((all[i].GetSortKey(), i, all[i]));
        list.Sort((a, b) => { var c = a.key.CompareTo(b.key); return c != 0 ? c : a.index.CompareTo(b.index); });
        return list.Select(e => e.item).ToList();
    }

    public static void EnsureInstalled()
    {
        var w = World.Current;
        if (w == null || ReferenceEquals(w, _installedFor)) return;
        _installedFor = w;
        Graphics.AddPass(PassName, 0, Render);
    }

    /// <summary>Statistics of the last frame.</summary>
    public static int LastItemCount { get; private set; }
    public static int LastGraphicCount { get; private set; }
    /// <summary>Triangles of the last frame left out because an opaque full-screen picture covered them.</summary>
    public static int LastHiddenTriangles { get; private set; }

    public static void Render(IRenderBackend backend)
    {
        var before = BeforeRender;
        if (before != null) EngineLog.Guard(before, "before render");
        if (_context == null || !ReferenceEquals(_context.backend, backend)) _context = new RenderContext(backend);
        var ctx = _context;
        ctx.itemsDrawn = 0;
        ctx.graphicsDrawn = 0;
        ctx.trianglesHidden = 0;
        var cams = DrawingCameras();
        foreach (var cam in cams)
        {
            var target = cam.targetTexture;
            if (target != null)
            {
                if (!target.Create() || backend is not IRenderTargetBackend rtb)
                {
                    if (!_warnedTargets) { EngineLog.Warning("this backend cannot draw into render textures; those cameras draw nothing"); _warnedTargets = true; }
                    continue;
                }
                ctx.EndFrame();
                rtb.BeginRenderTarget(target.texture!, cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : null);
                ctx.SetTarget(target.texture!.width, target.texture!.height);
                DrawCamera(ctx, cam, clear: false);
                ctx.EndFrame();
                rtb.EndRenderTarget();
            }
            else
            {
                ctx.SetTarget(backend.Width, backend.Height);
                DrawCamera(ctx, cam, clear: cam.clearFlags == CameraClearFlags.SolidColor);
            }
        }
        ctx.SetTarget(backend.Width, backend.Height);
        DrawCamera(ctx, null, clear: false);
        ctx.EndFrame();
        LastItemCount = ctx.itemsDrawn;
        LastGraphicCount = ctx.graphicsDrawn;
        LastHiddenTriangles = ctx.trianglesHidden;
    }

    private static readonly List<Camera> Cameras = new();

    /// <summary>The enabled cameras, those drawing into textures first, then by depth (ties in registration order).</summary>
    private static List<Camera> DrawingCameras()
    {
        Cameras.Clear();
        var all = Camera.Registered;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || c.baseCamera != null) continue;
            // a stable insertion by (screen last, depth): a handful of cameras
            var at = Cameras.Count;
            while (at > 0 && DrawsAfter(Cameras[at - 1], c)) at--;
            Cameras.Insert(at, c);
        }
        return Cameras;

        static bool DrawsAfter(Camera a, Camera b)
        {
            int ka = a.targetTexture == null ? 1 : 0, kb = b.targetTexture == null ? 1 : 0;
            return ka != kb ? ka > kb : a.depth > b.depth;
        }
    }

    private static void DrawCamera(RenderContext ctx, Camera? cam, bool clear)
    {
        ctx.SetCamera(cam);
        Color32 background = cam?.backgroundColor ?? default;
        if (clear && cam != null && background.a == 255 && ctx.HoldsTarget(cam.pixelRect))
            // an opaque clear of the whole target hides everything under it: it becomes the target's clear
            ctx.ClearTarget(cam.backgroundColor);
        else if (clear && cam != null)
        {
            var pr = cam.pixelRect;
            Color32 k = cam.backgroundColor;
            Span<Vertex> v = stackalloc Vertex[6];
            v[0] = new(new(pr.xMin, pr.yMin), default, k); v[1] = new(new(pr.xMax, pr.yMin), default, k); v[2] = new(new(pr.xMax, pr.yMax), default, k);
            v[3] = v[0]; v[4] = v[2]; v[5] = new(new(pr.xMin, pr.yMax), default, k);
            ctx.Submit(null, v, null);
        }
        var order = DrawingOrder();
        StackedCameras(cam);
        // a camera that orders by depth draws its items after the walk, reordered; the others draw as they walk
        var depthOrdered = cam != null && cam.transparencySortMode == TransparencySortMode.Orthographic;
        for (var i = 0; i < order.Count; i++)
        {
            var item = order[i];
            bool drawn;
            try
            {
                drawn = item.IsDrawnBy(cam);
                if (!drawn && StackedSeeing(item) is { } by)
                {
                    DrawnBy[item] = by;
                    drawn = true;
                }
            }
            catch (Exception e) { EngineLog.Exception(e, "render item"); continue; }
            if (!drawn) continue;
            if (depthOrdered) { DepthOrdered.Add(item); continue; }
            Render(ctx, item, cam);
        }
        if (depthOrdered)
        {
            CameraDepthOrder.Apply(cam!, DepthOrdered);
            foreach (var item in DepthOrdered) Render(ctx, item, cam);
            DepthOrdered.Clear();
        }
        if (!ReferenceEquals(ctx.camera, cam)) ctx.SetCamera(cam);
        DrawnBy.Clear();
        Stacked.Clear();
    }

    private static readonly List<Camera> Stacked = new();
    private static readonly Dictionary<IRenderItem, Camera> DrawnBy = new(ReferenceEqualityComparer.Instance);

    // the enabled cameras drawing in this camera's pass
    private static void StackedCameras(Camera? cam)
    {
        Stacked.Clear();
        if (cam == null) return;
        var all = Camera.Registered;
        for (var i = 0; i < all.Count; i++)
            if (ReferenceEquals(all[i].baseCamera, cam) && all[i].isActiveAndEnabled) Stacked.Add(all[i]);
    }

    // the first camera drawing in the pass's camera's pass that sees the item; none when none does
    private static Camera? StackedSeeing(IRenderItem item)
    {
        foreach (var s in Stacked)
            if (item.IsDrawnBy(s)) return s;
        return null;
    }

    // an item seen by a stacked camera is drawn through that camera; the others through the pass's camera
    private static void Render(RenderContext ctx, IRenderItem item, Camera? cam)
    {
        var by = DrawnBy.Count > 0 && DrawnBy.TryGetValue(item, out var s) ? s : cam;
        if (!ReferenceEquals(ctx.camera, by)) ctx.SetCamera(by);
        Render(ctx, item);
    }

    private static void Render(RenderContext ctx, IRenderItem item)
    {
        try { item.Render(ctx); ctx.itemsDrawn++; }
        catch (Exception e) { EngineLog.Exception(e, "render item"); }
    }
}
