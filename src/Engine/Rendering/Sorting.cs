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

    /// <summary>Scene index, root index, then the sibling index at every level down to the node.</summary>
    public static int[] HierarchyPath(Transform node)
    {
        var depth = 0;
        for (var t = node; t != null; t = t.parent) depth++;
        var path = new int[depth + 1];
        var i = depth;
        Transform? root = null;
        for (var t = node; t != null; t = t.parent)
        {
            path[i--] = t.GetSiblingIndex();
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

/// <summary>Everything the scene pass may draw. Canvases and renderers add themselves when attached.</summary>
public static class RendererRegistry
{
    private static readonly List<IRenderItem> Items = new();

    static RendererRegistry()
    {
        ResetRegistry.Register("RendererRegistry", () => Items.Clear(), -45);
    }

    public static void Add(IRenderItem item)
    {
        if (!Items.Contains(item)) Items.Add(item);
        ScenePass.EnsureInstalled();
    }

    public static void Remove(IRenderItem item) => Items.Remove(item);
    public static IReadOnlyList<IRenderItem> All => Items;
}

/// <summary>A drawn thing in the world: sorting layer, order in layer, material. Seen by cameras whose culling mask holds its layer.</summary>
public abstract class Renderer : Behaviour, IRenderItem
{
    private int _sortingLayerId;

    public int sortingLayerID
    {
        get => _sortingLayerId;
        set => _sortingLayerId = SortingLayer.IsValid(value) ? value : 0;
    }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToID(value);
    }

    public int sortingOrder { get; set; }
    public Material? material { get; set; }
    public Material? sharedMaterial { get => material; set => material = value; }
    public bool isVisible => isActiveAndEnabled;
    public virtual Bounds bounds => new(transform.position, Vector3.Zero);

    protected internal override void OnAttached() => RendererRegistry.Add(this);
    protected internal override void OnDetached() => RendererRegistry.Remove(this);

    public virtual bool IsDrawnBy(Camera? camera) =>
        camera != null && isActiveAndEnabled && camera.SeesLayer(gameObject.layer);

    public SortKey GetSortKey() => SortKey.For(_sortingLayerId, sortingOrder, transform);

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
        ctx.Submit(tex, q, null);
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

/// <summary>What an item draws into: the camera's projection, and a batcher that merges consecutive triangles of one texture and clip.</summary>
public sealed class RenderContext
{
    private readonly IRenderBackend _backend;
    private Vertex[] _buffer = new Vertex[4096];
    private int _count;
    private Texture2D? _texture;
    private RectInt? _scissor;
    private RectInt? _appliedScissor;
    private bool _scissorApplied;
    private Matrix4x4 _worldToScreen = Matrix4x4.Identity;
    private bool _affine = true;

    internal RenderContext(IRenderBackend backend) { _backend = backend; }

    /// <summary>The camera drawing (null for screen overlays, whose world space is screen pixels).</summary>
    public Camera? camera { get; private set; }
    public IRenderBackend backend => _backend;
    /// <summary>Items drawn since the frame began (for tests and statistics).</summary>
    public int itemsDrawn { get; internal set; }
    public int graphicsDrawn { get; set; }

    internal void SetCamera(Camera? cam)
    {
        Flush();
        camera = cam;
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
    public void Submit(Texture2D? texture, ReadOnlySpan<Vertex> vertices, RectInt? scissor)
    {
        if (vertices.Length < 3) return;
        if (!ReferenceEquals(texture, _texture) || !SameRect(scissor, _scissor))
        {
            Flush();
            _texture = texture;
            _scissor = scissor;
        }
        if (_count + vertices.Length > _buffer.Length)
        {
            if (_count > 0) Flush();
            _texture = texture; _scissor = scissor;
            if (vertices.Length > _buffer.Length) Array.Resize(ref _buffer, Math.Max(vertices.Length, _buffer.Length * 2));
        }
        vertices.CopyTo(_buffer.AsSpan(_count));
        _count += vertices.Length;
    }

    /// <summary>Reserves room for n vertices in the batch and returns it to be filled (avoids a copy).</summary>
    public Span<Vertex> Reserve(Texture2D? texture, int n, RectInt? scissor)
    {
        if (!ReferenceEquals(texture, _texture) || !SameRect(scissor, _scissor) || _count + n > _buffer.Length)
        {
            Flush();
            _texture = texture;
            _scissor = scissor;
            if (n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(n, _buffer.Length * 2));
        }
        var span = _buffer.AsSpan(_count, n);
        _count += n;
        return span;
    }

    public void Flush()
    {
        if (_count == 0) return;
        if (!_scissorApplied || !SameRect(_scissor, _appliedScissor))
        {
            _backend.SetScissor(_scissor);
            _appliedScissor = _scissor;
            _scissorApplied = true;
        }
        if (_texture is { IsReleased: true }) _texture = null;
        _backend.DrawTriangles(_texture, _buffer.AsSpan(0, _count));
        _count = 0;
    }

    internal void EndFrame()
    {
        Flush();
        if (_scissorApplied && _appliedScissor != null) _backend.SetScissor(null);
        _scissorApplied = false;
        _appliedScissor = null;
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
    private static bool _warnedTargets;

    /// <summary>Work done before drawing each frame (canvas layout); run inside the pass.</summary>
    public static event Action? BeforeRender;

    static ScenePass()
    {
        ResetRegistry.Register("ScenePass", () => { _installedFor = null; _context = null; BeforeRender = null; _warnedTargets = false; }, -44);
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

    public static void Render(IRenderBackend backend)
    {
        var before = BeforeRender;
        if (before != null) EngineLog.Guard(before, "before render");
        if (_context == null || !ReferenceEquals(_context.backend, backend)) _context = new RenderContext(backend);
        var ctx = _context;
        ctx.itemsDrawn = 0;
        ctx.graphicsDrawn = 0;
        var cams = Camera.Registered.Where(c => c.isActiveAndEnabled)
            .OrderBy(c => c.targetTexture == null ? 1 : 0).ThenBy(c => c.depth).ToList();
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
                rtb.BeginRenderTarget(target.texture!, cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : null);
                DrawCamera(ctx, cam, clear: false);
                ctx.EndFrame();
                rtb.EndRenderTarget();
            }
            else DrawCamera(ctx, cam, clear: cam.clearFlags == CameraClearFlags.SolidColor);
        }
        DrawCamera(ctx, null, clear: false);
        ctx.EndFrame();
        LastItemCount = ctx.itemsDrawn;
        LastGraphicCount = ctx.graphicsDrawn;
    }

    private static void DrawCamera(RenderContext ctx, Camera? cam, bool clear)
    {
        ctx.SetCamera(cam);
        if (clear && cam != null)
        {
            var pr = cam.pixelRect;
            Color32 k = cam.backgroundColor;
            Span<Vertex> v = stackalloc Vertex[6];
            v[0] = new(new(pr.xMin, pr.yMin), default, k); v[1] = new(new(pr.xMax, pr.yMin), default, k); v[2] = new(new(pr.xMax, pr.yMax), default, k);
            v[3] = v[0]; v[4] = v[2]; v[5] = new(new(pr.xMin, pr.yMax), default, k);
            ctx.Submit(null, v, null);
        }
        Sorted.Clear();
        var all = RendererRegistry.All;
        for (var i = 0; i < all.Count; i++)
        {
            var item = all[i];
            bool drawn;
            try { drawn = item.IsDrawnBy(cam); }
            catch (Exception e) { EngineLog.Exception(e, "render item"); continue; }
            if (drawn) Sorted.Add((item.GetSortKey(), i, item));
        }
        Sorted.Sort((a, b) =>
        {
            var c = a.key.CompareTo(b.key);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        CameraDepthOrder.Apply(cam, Sorted);
        foreach (var (_, _, item) in Sorted)
        {
            try { item.Render(ctx); ctx.itemsDrawn++; }
            catch (Exception e) { EngineLog.Exception(e, "render item"); }
        }
        ctx.Flush();
    }
}
