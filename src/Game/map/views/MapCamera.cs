using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;

/// <summary>
/// The home map's camera: an orthographic camera pitched down on the house, hanging from a target transform that
/// look-at and panning move. Sizes asked for are multiplied by the screen factor, so one size shows the same width
/// of the map on every screen. Code places and sizes it; touches do not move it yet.
/// </summary>
public class MapCamera : MonoBehaviour
{
    /// <summary>The map camera; its local pitch is the viewing slant.</summary>
    public Camera? camera;

    /// <summary>The transform the view follows.</summary>
    public Transform? target;

    /// <summary>Soft and hard range of the target's local position (x from x to x + width, z from y to y + height).</summary>
    public Rect camRange;
    public Rect camBorder;

    /// <summary>The range the size settles back into after a pinch, and its hard limits (x smallest, y largest).</summary>
    public Vector2 ZoomRang;
    public Vector2 ZoomBorder;

    /// <summary>Size change per unit of pinch; pan factors; glide damping, spring-back and largest glide step.</summary>
    public float Zooming;
    public Vector2 HandleSpeed;
    public float Damping;
    public float Springback;
    public float MaxInertia;

    private bool mCanControl = true;
    private bool _woke;
    private Vector3 _homeLocal;

    /// <summary>The last size asked for, without the screen factor.</summary>
    public float TargetOrthographicSize { get; set; }

    /// <summary>The reference size of the map scale: the camera's size when it woke.</summary>
    public float DefaultOrthographicSize { get; set; }

    /// <summary>The screen factor: 1 on a 16:9 portrait screen, larger on taller ones.</summary>
    public float screenAdjust => Screen.width <= 0 ? 1f : (float)Screen.height / Screen.width / 1.7777778f;

    /// <summary>Whether touches pan and zoom the map.</summary>
    public bool canControl
    {
        get => mCanControl;
        set => mCanControl = value;
    }

    /// <summary>The camera's size without the screen factor.</summary>
    public float OrthographicSize => camera == null ? TargetOrthographicSize : camera.orthographicSize / MathF.Max(1e-6f, screenAdjust);

    /// <summary>The pitch of the view in degrees (the camera's local rotation about x).</summary>
    public float Pitch => camera == null ? 0f : camera.transform.localEulerAngles.X;

    public Vector3 targetPosition => target?.position ?? Vector3.Zero;
    public Vector3 targetLocalPos => target?.localPosition ?? Vector3.Zero;

    protected override void Awake()
    {
        if (_woke) return;
        _woke = true;
        var size = camera?.orthographicSize ?? 5f;
        TargetOrthographicSize = size;
        DefaultOrthographicSize = size;
        _homeLocal = target?.localPosition ?? Vector3.Zero;
        SetOrthographicSize(size, 0);
    }

    /// <summary>Back to the view the map comes with: the target where it started and the default size.</summary>
    public void ResetView()
    {
        SetTargetLocal(_homeLocal, 0);
        SetOrthographicSize(DefaultOrthographicSize, 0);
        canControl = true;
    }

    protected override void OnEnable()
    {
        if (camera != null) camera.enabled = true;
    }

    protected override void OnDisable()
    {
        if (camera != null) camera.enabled = false;
    }

    protected override void Update()
    {
        if (camera == null) return;
        var want = TargetOrthographicSize * screenAdjust;
        if (MathF.Abs(camera.orthographicSize - want) > 1e-5f && !DOTween.IsTweening(camera)) camera.orthographicSize = want;
    }

    /// <summary>Sets the size at once (below 0.01 s) or over the duration.</summary>
    public void SetOrthographicSize(float size, float duration)
    {
        TargetOrthographicSize = size;
        if (camera == null) return;
        var v = size * screenAdjust;
        DOTween.Kill(camera);
        if (duration < 0.01f) camera.orthographicSize = v;
        else
        {
            var cam = camera;
            DOTween.To(() => cam.orthographicSize, s => cam.orthographicSize = s, v, duration).SetTarget(cam);
        }
    }

    /// <summary>Moves the target's world position, at once or over the duration.</summary>
    public void LookAtPos(Vector3 pos, float duration)
    {
        if (target == null) return;
        DOTween.Kill(target);
        if (duration < 0.01f) target.position = pos;
        else target.DOMove(pos, duration);
    }

    /// <summary>Moves the target's local position, at once or over the duration.</summary>
    public void SetTargetLocal(Vector3 pos, float duration)
    {
        if (target == null) return;
        DOTween.Kill(target);
        if (duration < 0.01f) target.localPosition = pos;
        else target.DOLocalMove(pos, duration);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => camera?.WorldToScreenPoint(position) ?? Vector3.Zero;
    public Vector3 WorldToViewportPoint(Vector3 position) => camera?.WorldToViewportPoint(position) ?? Vector3.Zero;
    public Vector3 GetCameraFowardDir() => camera?.transform.forward ?? Vector3.UnitZ;
    public Vector3 GetCameraRightDir() => camera?.transform.right ?? Vector3.UnitX;
}
