using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>Base of the toolkit's behaviours.</summary>
public abstract class UIBehaviour : MonoBehaviour
{
    /// <summary>Active in the hierarchy and enabled.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>The object's rect transform (the toolkit's components put one on their object).</summary>
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Whether the component lays itself out in a rect (the event system and camera pickers do not).</summary>
    protected virtual bool UsesRectTransform => true;

    protected internal override void OnAttached()
    {
        if (UsesRectTransform && transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a drawn UI tree. A camera canvas fills its camera's view at the plane distance, so rect positions
/// live in that camera's world space; an overlay canvas's world space is screen pixels. A nested canvas that
/// overrides sorting draws as its own item with its own sorting layer and order.
/// </summary>
public sealed class Canvas : UIBehaviour, IRenderItem, ISortKeyed
{
    private static readonly List<Canvas> All = new();

    static Canvas()
    {
        ResetRegistry.Register("Canvas", () => All.Clear(), -45);
    }

    private int _sortingLayerId;
    private int _sortingOrder;
    private float _scaleFactor = 1f;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera { get; set; }
    public float planeDistance { get; set; } = 100f;
    public bool overrideSorting { get; set; }
    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; SortKey.FieldsChanged(); }
    }
    public float referencePixelsPerUnit { get; set; } = 100f;
    public bool pixelPerfect { get; set; }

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

    /// <summary>Reference units to screen pixels (set by the canvas scaler).</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 1e-4f ? value : 1e-4f;
    }

    internal static IReadOnlyList<Canvas> Registered => All;
    internal static List<Canvas> AllCanvases => All;

    protected internal override void OnAttached()
    {
        base.OnAttached();
        if (!All.Contains(this)) All.Add(this);
        RendererRegistry.Add(this);
        UISystem.EnsureInstalled();
    }

    protected internal override void OnDetached()
    {
        All.Remove(this);
        RendererRegistry.Remove(this);
    }

    protected override void OnEnable()
    {
        UISystem.EnsureInstalled();
        if (isRootCanvas) UpdateRootLayout();
    }

    /// <summary>The canvas above this one, if any (enabled, active).</summary>
    public Canvas? parentCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    public bool isRootCanvas => parentCanvas == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.parentCanvas; p != null; p = p.parentCanvas) c = p;
            return c;
        }
    }

    /// <summary>The camera that sees this canvas's tree (null for overlays).</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = rootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceOverlay) return null;
            if (root.renderMode == RenderMode.ScreenSpaceCamera) return root.worldCamera != null && root.worldCamera.isActiveAndEnabled ? root.worldCamera : null;
            return root.worldCamera ?? Camera.main;
        }
    }

    /// <summary>The area the canvas covers on the screen, in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var cam = EventCamera;
            if (rootCanvas.renderMode == RenderMode.ScreenSpaceCamera && cam != null) return cam.pixelRect;
            return new Rect(0, 0, Screen.width, Screen.height);
        }
    }

    /// <summary>Whether this canvas is drawn as an item of its own (a root, or a nested canvas with its own sorting).</summary>
    internal bool IsSortingRoot => isRootCanvas || overrideSorting;

    /// <summary>The sorting root this canvas's graphics are drawn with.</summary>
    internal Canvas SortingRoot
    {
        get
        {
            var c = this;
            while (!c.IsSortingRoot) c = c.parentCanvas!;
            return c;
        }
    }

    public bool IsDrawnBy(Camera? camera)
    {
        if (!isActiveAndEnabled || !IsSortingRoot) return false;
        var root = rootCanvas;
        switch (root.renderMode)
        {
            case RenderMode.ScreenSpaceOverlay:
                return camera == null;
            case RenderMode.ScreenSpaceCamera:
                var cam = root.worldCamera;
                if (cam == null || !cam.isActiveAndEnabled) return camera == null;
                return ReferenceEquals(camera, cam) && cam.SeesLayer(gameObject.layer);
            default:
                return camera != null && camera.SeesLayer(gameObject.layer);
        }
    }

    /// <summary>
    /// The canvas's place in the drawing order; kept while the hierarchy and the sort fields stay as they were (a
    /// touch asks for it every frame the pointer is down).
    /// </summary>
    public SortKey GetSortKey()
    {
        if (!_keyKnown || _keyHierarchy != Transform.hierarchyVersion || _keyFields != SortKey.fieldsVersion || !ReferenceEquals(_keyWorld, World.Current))
        {
            _keyKnown = true;
            _key = SortKey.For(_sortingLayerId, _sortingOrder, transform);
            _keyHierarchy = Transform.hierarchyVersion;
            _keyFields = SortKey.fieldsVersion;
            _keyWorld = World.Current;
        }
        return _key;
    }

    [NotCopied] private SortKey _key;
    [NotCopied] private bool _keyKnown;
    [NotCopied] private int _keyHierarchy, _keyFields;
    [NotCopied] private World? _keyWorld;

    int ISortKeyed.SortLayerId => _sortingLayerId;
    int ISortKeyed.SortOrder => _sortingOrder;
    Transform ISortKeyed.SortNode => transform;

    public void Render(RenderContext context) => CanvasDrawing.Draw(this, context);

    /// <summary>Places a root canvas: overlay canvases span the screen in pixels; camera canvases fill the camera's view.</summary>
    internal void UpdateRootLayout()
    {
        if (!isRootCanvas) return;
        var rt = rectTransform;
        var mode = renderMode;
        var cam = worldCamera;
        if (mode == RenderMode.WorldSpace) return;
        if (mode == RenderMode.ScreenSpaceCamera && (cam == null || !cam.isActiveAndEnabled)) mode = RenderMode.ScreenSpaceOverlay;
        var sf = _scaleFactor;
        Vector2 pixels;
        Vector3 pos;
        Quaternion rot;
        float worldPerPixel;
        if (mode == RenderMode.ScreenSpaceOverlay)
        {
            pixels = new Vector2(Screen.width, Screen.height);
            pos = new Vector3(pixels.X / 2, pixels.Y / 2, 0);
            rot = Quaternion.Identity;
            worldPerPixel = 1;
        }
        else
        {
            var pr = cam!.pixelRect;
            pixels = new Vector2(pr.width, pr.height);
            var cpos = cam.transform.position;
            rot = cam.transform.rotation;
            var dist = cam.orthographic ? planeDistance : MathF.Max(planeDistance, cam.nearClipPlane + 0.01f);
            var forward = Vector3.Transform(Vector3.UnitZ, rot);
            // the centre of the camera's view at the plane distance
            pos = cpos + forward * dist;
            var viewHeight = cam.orthographic ? cam.orthographicSize * 2 : 2 * dist * MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
            worldPerPixel = pixels.Y <= 0 ? 1 : viewHeight / pixels.Y;
        }
        var size = sf <= 0 ? pixels : pixels / sf;
        var scale = worldPerPixel * sf;
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        // the canvas may sit under a plain object (a "UISystem" root); place it in world space
        if (Vector3.DistanceSquared(rt.position, pos) > 1e-10f) rt.position = pos;
        var q = rt.rotation;
        if (MathF.Abs(Quaternion.Dot(q, rot)) < 0.999999f) rt.rotation = rot;
        var ps = rt.parent?.lossyScale ?? Vector3.One;
        var s3 = new Vector3(scale / NonZero(ps.X), scale / NonZero(ps.Y), scale / NonZero(ps.Z));
        if (Vector3.DistanceSquared(rt.localScale, s3) > 1e-14f) rt.localScale = s3;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1 : v;
}

/// <summary>Sets the scale factor of the canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(720, 1280);
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, values between blend (in log space).</summary>
    public float matchWidthOrHeight { get; set; }
    /// <summary>Scale factor used with the constant pixel size mode.</summary>
    public float scaleFactor { get; set; } = 1f;
    public float referencePixelsPerUnit { get; set; } = 100f;
    public float dynamicPixelsPerUnit { get; set; } = 1f;

    protected override void OnEnable()
    {
        UISystem.EnsureInstalled();
        Handle();
    }

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ConstantPixelSize:
                return scaleFactor;
            case ScaleMode.ConstantPhysicalSize:
                return Screen.dpi / 96f;
        }
        var rr = referenceResolution;
        if (rr.X <= 0 || rr.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(screen.X / rr.X, screen.Y / rr.Y);
            case ScreenMatchMode.Shrink:
                return MathF.Max(screen.X / rr.X, screen.Y / rr.Y);
            default:
                var lw = MathF.Log2(screen.X / rr.X);
                var lh = MathF.Log2(screen.Y / rr.Y);
                var m = Math.Clamp(matchWidthOrHeight, 0, 1);
                return MathF.Pow(2, lw + (lh - lw) * m);
        }
    }

    /// <summary>Applies the scale to the canvas (run every frame by the UI system and when enabled).</summary>
    public void Handle()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.isRootCanvas) return;
        var pr = canvas.pixelRect;
        canvas.scaleFactor = ComputeScaleFactor(new Vector2(pr.width, pr.height));
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
        canvas.UpdateRootLayout();
    }
}

/// <summary>Fades, and switches the interaction and touch blocking of, everything below it.</summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0, 1); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => !isActiveAndEnabled || blocksRaycasts;
}

/// <summary>Decides whether a screen point counts as touching a graphic (asked of every filter on the graphic and above it).</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>Per-world wiring of the toolkit: canvas layout and event dispatch before any Update, cross-fades after LateUpdate.</summary>
public static class UISystem
{
    private static World? _installedFor;
    private static readonly List<ColorFade> Fades = new();

    static UISystem()
    {
        ResetRegistry.Register("UISystem", () => { _installedFor = null; Fades.Clear(); }, -44);
    }

    public static void EnsureInstalled()
    {
        var w = World.Current;
        if (w == null || ReferenceEquals(w, _installedFor)) return;
        _installedFor = w;
        w.AddPhaseHook(FramePhase.Input, InputPhase, -100);
        w.AddPhaseHook(FramePhase.PostLateUpdate, AdvanceFades, 100);
        ScenePass.EnsureInstalled();
        ScenePass.BeforeRender -= UpdateCanvases;
        ScenePass.BeforeRender += UpdateCanvases;
    }

    private static void InputPhase()
    {
        UpdateCanvases();
        var es = EventSystem.current;
        if (es != null && es.isActiveAndEnabled) es.Process();
    }

    /// <summary>Scales and places every root canvas for the current screen.</summary>
    public static void UpdateCanvases()
    {
        // a copy: a layout may add or remove canvases
        var canvases = ListSnapshots<Canvas>.Take(Canvas.AllCanvases);
        try
        {
            foreach (var c in canvases)
            {
                if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
                var scaler = c.GetComponent<CanvasScaler>();
                if (scaler != null && scaler.isActiveAndEnabled) scaler.Handle();
                else c.UpdateRootLayout();
            }
        }
        finally { ListSnapshots<Canvas>.Give(canvases); }
    }

    internal sealed class ColorFade
    {
        public Graphic Target = null!;
        public Color From, To;
        public double Start;
        public float Duration;
        public bool Unscaled, UseRgb, UseAlpha;
    }

    internal static void StartFade(Graphic g, Color to, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb)
    {
        Fades.RemoveAll(f => ReferenceEquals(f.Target, g));
        EnsureInstalled();
        var from = g.canvasRenderer.GetColor();
        if (duration <= 0 || !Application.isPlaying)
        {
            g.canvasRenderer.SetColor(Mix(from, to, 1, useRgb, useAlpha));
            return;
        }
        Fades.Add(new ColorFade
        {
            Target = g, From = from, To = to, Duration = duration, Unscaled = ignoreTimeScale, UseAlpha = useAlpha, UseRgb = useRgb,
            Start = ignoreTimeScale ? Time.unscaledTimeAsDouble : Time.timeAsDouble,
        });
    }

    private static Color Mix(Color from, Color to, float t, bool rgb, bool alpha)
    {
        var c = Color.Lerp(from, to, t);
        if (!rgb) { c.r = from.r; c.g = from.g; c.b = from.b; }
        if (!alpha) c.a = from.a;
        return c;
    }

    private static void AdvanceFades()
    {
        if (Fades.Count == 0) return;
        foreach (var f in Fades.ToArray())
        {
            if (f.Target.IsDestroyed) { Fades.Remove(f); continue; }
            var now = f.Unscaled ? Time.unscaledTimeAsDouble : Time.timeAsDouble;
            var t = (float)Math.Clamp((now - f.Start) / f.Duration, 0, 1);
            f.Target.canvasRenderer.SetColor(Mix(f.From, f.To, t, f.UseRgb, f.UseAlpha));
            if (t >= 1) Fades.Remove(f);
        }
    }
}
