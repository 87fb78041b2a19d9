using System.Numerics;
using Engine.Input;
using Engine.Runtime;

namespace Engine.Rendering;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view into the world. The camera looks along its transform's +Z with +X right and +Y up; a positive
/// rotation about X pitches it down. Screen points are pixels of the camera's pixel rect (the game screen, or its
/// render texture) with the origin at the bottom left; the z of a screen point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> All = new();

    static Camera()
    {
        ResetRegistry.Register("Camera", () => All.Clear(), -45);
    }

    public bool orthographic { get; set; } = true;
    /// <summary>Half the height of the view in world units (an orthographic size of 5 sees 10 units).</summary>
    public float orthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Drawing order among cameras: a higher depth draws later (on top) and is asked first for hits.</summary>
    public float depth { get; set; }
    /// <summary>Layers this camera sees (bit per object layer).</summary>
    public int cullingMask { get; set; } = -1;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Depth;
    public Color backgroundColor { get; set; } = Palette.Cream;
    /// <summary>Normalised viewport rect within the screen or the target.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }
    /// <summary>Event mask for pointer picks through this camera.</summary>
    public int eventMask { get; set; } = -1;
    /// <summary>How the camera orders what it draws (<see cref="CameraDepthOrder"/>).</summary>
    public TransparencySortMode transparencySortMode { get; set; }
    /// <summary>The colours of what the camera draws are multiplied by this (alpha untouched); white draws them as they are.</summary>
    public Color tint { get; set; } = Color.white;
    /// <summary>
    /// When set, the camera has no pass of its own: what it sees is drawn in the base camera's pass, in one order with
    /// what the base camera sees (so a camera for some layers keeps their depth order with the rest), each item through
    /// the camera that sees it, its projection and its tint. An item both see is drawn by the base camera.
    /// </summary>
    public Camera? baseCamera { get; set; }

    /// <summary>
    /// The tint the camera draws with now: its own, times an enabled post-effect volume's tint on its object blended
    /// in by the volume's weight.
    /// </summary>
    public Color drawTint
    {
        get
        {
            var volume = GetComponent<PostProcessVolume>();
            if (volume == null || !volume.isActiveAndEnabled || volume.weight <= 0) return tint;
            var v = Color.Lerp(Color.white, volume.tint, volume.weight);
            return new Color(tint.r * v.r, tint.g * v.g, tint.b * v.b, tint.a);
        }
    }

    protected internal override void OnAttached()
    {
        if (!All.Contains(this)) All.Add(this);
    }

    protected internal override void OnDetached() => All.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in All)
                if (c.isActiveAndEnabled && c.gameObject.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras, ordered by depth (then creation).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            foreach (var c in All) if (c.isActiveAndEnabled) list.Add(c);
            return list.OrderBy(c => c.depth).ToArray();
        }
    }

    public static int allCamerasCount => All.Count(c => c.isActiveAndEnabled);

    internal static IReadOnlyList<Camera> Registered => All;

    /// <summary>Size of what the camera draws into, in pixels.</summary>
    public Vector2 targetSize => targetTexture != null ? new Vector2(targetTexture.width, targetTexture.height) : new Vector2(Screen.width, Screen.height);

    public Rect pixelRect
    {
        get
        {
            var s = targetSize;
            var r = rect;
            return new Rect(r.x * s.X, r.y * s.Y, r.width * s.X, r.height * s.Y);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);
    public float aspect => pixelRect.height <= 0 ? 1 : pixelRect.width / pixelRect.height;

    private Quaternion Rotation => transform.rotation;
    private Vector3 Position => transform.position;

    /// <summary>World to camera-local space (no scale): +Z forward.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation));

    private Vector3 ToView(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
    private Vector3 FromView(Vector3 view) => Position + Vector3.Transform(view, Rotation);

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = ToView(world);
        float nx, ny;
        if (orthographic)
        {
            var hh = MathF.Max(1e-6f, orthographicSize);
            nx = v.X / (hh * aspect);
            ny = v.Y / hh;
        }
        else
        {
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            var t = TanHalfFov;
            nx = v.X / (z * t * aspect);
            ny = v.Y / (z * t);
        }
        return new Vector3((nx + 1) * 0.5f, (ny + 1) * 0.5f, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var nx = viewport.X * 2 - 1;
        var ny = viewport.Y * 2 - 1;
        var z = viewport.Z;
        Vector3 v;
        if (orthographic)
        {
            var hh = orthographicSize;
            v = new Vector3(nx * hh * aspect, ny * hh, z);
        }
        else
        {
            var t = TanHalfFov;
            v = new Vector3(nx * z * t * aspect, ny * z * t, z);
        }
        return FromView(v);
    }

    public Vector3 ViewportToScreenPoint(Vector3 vp)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + vp.X * pr.width, pr.y + vp.Y * pr.height, vp.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 sp)
    {
        var pr = pixelRect;
        return new Vector3(pr.width == 0 ? 0 : (sp.X - pr.x) / pr.width, pr.height == 0 ? 0 : (sp.Y - pr.y) / pr.height, sp.Z);
    }

    /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Screen pixels (z = distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 vp)
    {
        var nearPoint = ViewportToWorldPoint(new Vector3(vp.X, vp.Y, nearClipPlane));
        if (orthographic) return new Ray(nearPoint, transform.forward);
        return new Ray(nearPoint, nearPoint - Position);
    }

    /// <summary>For orthographic cameras: the affine map from world points to screen pixels (x, y) and depth (z).</summary>
    internal bool TryGetWorldToScreen(out Matrix4x4 m)
    {
        if (!orthographic) { m = default; return false; }
        var pr = pixelRect;
        var hh = MathF.Max(1e-6f, orthographicSize);
        var hw = hh * aspect;
        m = worldToCameraMatrix
            * Matrix4x4.CreateScale(pr.width / (2 * hw), pr.height / (2 * hh), 1)
            * Matrix4x4.CreateTranslation(pr.x + pr.width / 2, pr.y + pr.height / 2, 0);
        return true;
    }

    /// <summary>Whether this camera draws objects of the given layer.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;
}

/// <summary>
/// A weighted post-effect on a camera's object: the camera's colours are multiplied by <see cref="tint"/> blended in by
/// <see cref="weight"/> (0 leaves them, 1 applies the whole tint).
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    private float _weight;

    /// <summary>How much of the effect applies, from 0 to 1.</summary>
    public float weight { get => _weight; set => _weight = Math.Clamp(value, 0f, 1f); }
    /// <summary>Whether the effect is meant for every camera that draws with it rather than a region.</summary>
    public bool isGlobal { get; set; }
    /// <summary>What colours are multiplied by at full weight.</summary>
    public Color tint { get; set; } = Color.white;
}

/// <summary>A texture a camera draws into; created in the backend the first time it is drawn.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        this.width = width;
        this.height = height;
    }

    public int width { get; }
    public int height { get; }
    public string name { get; set; } = "";

    /// <summary>The backend texture (for drawing it with a raw image); null until created.</summary>
    public Texture2D? texture { get; internal set; }

    /// <summary>Creates the backend texture when missing. False when the backend cannot draw into textures.</summary>
    public bool Create()
    {
        if (texture is { IsReleased: false }) return true;
        if (Graphics.Backend is not IRenderTargetBackend rt) return false;
        texture = rt.CreateRenderTarget(width, height);
        texture.name = name;
        return true;
    }

    public void Release()
    {
        if (texture != null && !texture.IsReleased) Graphics.Backend.ReleaseTexture(texture);
        texture = null;
    }
}

/// <summary>A backend that can draw into textures.</summary>
public interface IRenderTargetBackend
{
    Texture2D CreateRenderTarget(int width, int height);
    /// <summary>Redirects drawing into the target (cleared to the colour when given) until <see cref="EndRenderTarget"/>.</summary>
    void BeginRenderTarget(Texture2D target, Color? clear);
    void EndRenderTarget();
}

/// <summary>Named object layers and bit masks over them.</summary>
public struct LayerMask
{
    private static readonly string?[] Names = new string?[32];

    static LayerMask()
    {
        Defaults();
        ResetRegistry.Register("LayerMask", Defaults, -45);
    }

    private static void Defaults()
    {
        Array.Clear(Names);
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
    }

    public int value;
    public LayerMask(int value) { this.value = value; }
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Gives a layer a name (content and scenes name their own layers).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int GetMask(params string[] names)
    {
        var m = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
