using System.Numerics;
using EngineCore;
using Engine.Events;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>A touch event of the map camera: the picked object (or none) and the finger's screen position (z = 0).</summary>
public sealed class MC_TouchEvent : EngineEvent<GameObject?, Vector3> { }

/// <summary>
/// The home map's camera: an orthographic camera pitched down on the house, hanging from a target transform that
/// look-at and panning move. Sizes asked for are multiplied by the screen factor, so one size shows the same width
/// of the map on every screen.
/// <para>
/// While <see cref="canControl"/> is on, one finger drags the target across the map within the hard border, a
/// released drag glides on and springs back inside the soft range, a pinch (the wheel) zooms within the zoom border
/// and settles into the zoom range over 0.2 s, and touches reach the map objects' pointer-event triggers. Both ranges
/// lose half the view's extent on each side, so the view's edges stay inside them; they are worked out again when a
/// pinch ends, when control is switched and when the camera is enabled.
/// </para>
/// </summary>
public class MapCamera : MonoBehaviour
{
    /// <summary>The size a pinch settles into over this many seconds.</summary>
    public const float PinchSettleSeconds = 0.2f;

    /// <summary>The map camera; its local pitch is the viewing slant.</summary>
    public Camera? camera;

    /// <summary>The transform the view follows.</summary>
    public Transform? target;

    /// <summary>The seasonal overlay scaled with the zoom; may be empty.</summary>
    public GameObject? halloweenMask;

    /// <summary>Soft and hard range of the target's local position (x from x to x + width, z from y to y + height).</summary>
    public Rect camRange;
    public Rect camBorder;

    /// <summary>Shift added to the y of both ranges.</summary>
    public float Y_Offset = -3.3f;

    /// <summary>The soft range and the hard border for the size the ranges were last worked out at.</summary>
    [NotCopied] public Rect camRangeSize;
    [NotCopied] public Rect camBorderSize;

    /// <summary>The range the size settles back into after a pinch, and its hard limits (x smallest, y largest).</summary>
    public Vector2 ZoomRang;
    public Vector2 ZoomBorder;

    /// <summary>Size change per pixel of pinch; pan factors; glide damping, spring-back and largest glide step.</summary>
    public float Zooming;
    public Vector2 HandleSpeed;
    public float Damping;
    public float Springback;
    public float MaxInertia;

    /// <summary>World units per pixel at the size of the last drag start.</summary>
    [NotCopied] public float cameraScale;

    /// <summary>The glide step added to the target's local position each frame while <see cref="enableInertia"/> is set.</summary>
    [NotCopied] public Vector3 inertiaVector;
    [NotCopied] public bool enableInertia;

    /// <summary>What touches on the map announce (listeners come with the map asset).</summary>
    [NotCopied] public MC_TouchEvent onClickObject = new();
    [NotCopied] public MC_TouchEvent onTouchStart = new();
    [NotCopied] public MC_TouchEvent onTouchUp = new();
    [NotCopied] public MC_TouchEvent onDragStart = new();
    [NotCopied] public MC_TouchEvent onDragEnd = new();

    private bool mCanControl = true;
    private bool _woke;
    private Vector3 _homeLocal;
    [NotCopied] private bool _subscribed;
    private float initialCamSize;
    private Transform? halloweenMaskTrans;
    private Vector3 halloweenMaskScale = Vector3.One;

    /// <summary>The position handed with touch events that have no object.</summary>
    public static readonly Vector3 NoPosition = new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>The last size asked for, without the screen factor.</summary>
    public float TargetOrthographicSize { get; set; }

    /// <summary>The reference size of the map scale: the camera's size when it woke.</summary>
    public float DefaultOrthographicSize { get; set; }

    /// <summary>The screen factor: 1 on a 16:9 portrait screen, larger on taller ones.</summary>
    public float screenAdjust => ScreenAdjustFor(Screen.width, Screen.height);

    /// <summary>The screen factor of a screen: (height / width) / (16 / 9).</summary>
    public static float ScreenAdjustFor(int width, int height) => width <= 0 ? 1f : (float)height / width / 1.7777778f;

    /// <summary>Whether touches pan, zoom and reach the map objects; switching it works the ranges out again.</summary>
    public bool canControl
    {
        get => mCanControl;
        set
        {
            mCanControl = value;
            refreshBorder();
        }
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
        initialCamSize = size;
        halloweenMaskTrans = halloweenMask?.transform;
        _homeLocal = target?.localPosition ?? Vector3.Zero;
        SetOrthographicSize(size, 0);
    }

    // the player's framing kept while a main cutscene moves the camera, and the frame it was given back in
    [NotCopied] private (Vector3 target, float size)? _heldFraming;
    [NotCopied] private int _framingReturnedAt = -1;
    [NotCopied] private bool _refreshWhenSettled;

    /// <summary>The framing a main cutscene took the camera from, while one is kept.</summary>
    public (Vector3 target, float size)? HeldFraming => _heldFraming;

    /// <summary>
    /// Keeps the framing the player has (the target's local position and the size) before a main cutscene moves the
    /// camera. A cutscene that follows another in the frame the first gave the framing back (its link) keeps the
    /// first one's framing, so a chain returns to where the player was.
    /// </summary>
    public void HoldFraming()
    {
        if (_heldFraming != null && _framingReturnedAt == Time.frameCount) return;
        StopGlide();
        _heldFraming = (targetLocalPos, TargetOrthographicSize);
    }

    /// <summary>Glides back to the framing kept by <see cref="HoldFraming"/> over the duration (nothing when none is kept).</summary>
    public void ReturnToHeldFraming(float duration)
    {
        if (_heldFraming is not { } f) return;
        _framingReturnedAt = Time.frameCount;
        StopGlide();
        SetTargetLocal(f.target, duration);
        SetOrthographicSize(f.size, duration);
        // the ranges follow the size the camera comes back to
        _refreshWhenSettled = true;
    }

    /// <summary>Back to the view the map comes with: the target where it started, the default size, no glide.</summary>
    public void ResetView()
    {
        StopGlide();
        SetTargetLocal(_homeLocal, 0);
        SetOrthographicSize(DefaultOrthographicSize, 0);
        canControl = true;
    }

    protected override void OnEnable()
    {
        Subscribe(true);
        if (camera != null) camera.enabled = true;
        refreshBorder();
    }

    protected override void OnDisable()
    {
        Subscribe(false);
        if (camera != null) camera.enabled = false;
    }

    protected override void OnDestroy() => Subscribe(false);

    private void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        _subscribed = on;
        if (on)
        {
            if (camera != null) TouchGestures.AddPickCamera(camera);
            else TouchGestures.EnsureInstalled();
            TouchGestures.On_TouchStart += On_TouchStart;
            TouchGestures.On_TouchUp += On_TouchUp;
            TouchGestures.On_DragStart += On_DragStart;
            TouchGestures.On_Drag += On_Drag;
            TouchGestures.On_DragEnd += On_DragEnd;
            TouchGestures.On_Pinch += On_Pinch;
            TouchGestures.On_PinchEnd += On_PinchEnd;
            TouchGestures.On_SimpleTap += On_Tap;
        }
        else
        {
            if (camera != null) TouchGestures.RemovePickCamera(camera);
            TouchGestures.On_TouchStart -= On_TouchStart;
            TouchGestures.On_TouchUp -= On_TouchUp;
            TouchGestures.On_DragStart -= On_DragStart;
            TouchGestures.On_Drag -= On_Drag;
            TouchGestures.On_DragEnd -= On_DragEnd;
            TouchGestures.On_Pinch -= On_Pinch;
            TouchGestures.On_PinchEnd -= On_PinchEnd;
            TouchGestures.On_SimpleTap -= On_Tap;
        }
    }

    /// <summary>
    /// Works out the soft range and hard border for the current size: each loses half the view's width on the left
    /// and right and half its depth on the ground at the near and far end, and its y is shifted by <see cref="Y_Offset"/>.
    /// </summary>
    public void refreshBorder()
    {
        var s = OrthographicSize;
        var sin = MathF.Sin(Pitch * 0.017453292f);
        // a camera looking along the ground sees no end of it: the depth is taken as the size
        var h = MathF.Abs(sin) < 1e-4f ? s : s * (1f / sin);
        var w = Screen.height <= 0 ? s : s * Screen.width / (float)Screen.height;
        camRangeSize = Shrink(camRange, w, h);
        camBorderSize = Shrink(camBorder, w, h);
    }

    private Rect Shrink(Rect r, float w, float h) => new(r.x + w, r.y + (h + Y_Offset), r.width - 2 * w, r.height - 2 * h);

    /// <summary>The glide and spring-back of a released drag, then the size kept as asked.</summary>
    protected override void Update()
    {
        if (enableInertia) StepGlide();
        if (camera == null) return;
        if (_refreshWhenSettled && !DOTween.IsTweening(camera))
        {
            _refreshWhenSettled = false;
            refreshBorder();
        }
        // the size is put back only when something else changed it, and never under a running size tween
        var want = TargetOrthographicSize * screenAdjust;
        if (MathF.Abs(camera.orthographicSize - want) > 1e-5f && !DOTween.IsTweening(camera)) SetOrthographicSize(TargetOrthographicSize, 0);
    }

    /// <summary>One frame of glide: the glide step plus the pull back into the soft range; then the glide is damped.</summary>
    public void StepGlide()
    {
        if (target == null) { StopGlide(); return; }
        var p = target.localPosition;
        var r = camRangeSize;
        var sx = p.X < r.x ? Springback * (r.x - p.X) : p.X > r.x + r.width ? Springback * (r.x + r.width - p.X) : 0f;
        var sz = p.Z < r.y ? Springback * (r.y - p.Z) : p.Z > r.y + r.height ? Springback * (r.y + r.height - p.Z) : 0f;
        var spring = new Vector3(sx, 0, sz);
        target.localPosition = p + inertiaVector + spring;
        inertiaVector = new Vector3(Damp(inertiaVector.X), inertiaVector.Y, Damp(inertiaVector.Z));
        if (Nearly(inertiaVector) && Nearly(spring)) enableInertia = false;
    }

    private float Damp(float v) => v > 0 ? MathF.Max(0, v - Damping) : v < 0 ? MathF.Min(0, v + Damping) : 0;

    private static bool Nearly(Vector3 v) => v.LengthSquared() < 1e-5f * 1e-5f;

    /// <summary>Stops the glide and the spring-back.</summary>
    public void StopGlide()
    {
        enableInertia = false;
        inertiaVector = Vector3.Zero;
    }

    /// <summary>Sets the size at once (below 0.01 s, announcing it) or over the duration (without announcing it).</summary>
    public void SetOrthographicSize(float size, float duration)
    {
        TargetOrthographicSize = size;
        var v = size * screenAdjust;
        if (camera != null)
        {
            DOTween.Kill(camera);
            if (duration < 0.01f)
            {
                camera.orthographicSize = v;
                GameEvents.CameraEvents.OnMainCameraSizeChangedEvent.SafeInvoke(v);
            }
            else
            {
                var cam = camera;
                DOTween.To(() => cam.orthographicSize, s => cam.orthographicSize = s, v, duration).SetTarget(cam);
            }
        }
        if (halloweenMask != null && halloweenMask.activeInHierarchy && MathF.Abs(initialCamSize) > 0.00001f) ScaleMask(v);
    }

    /// <summary>Sets the size limited to the zoom border, at once.</summary>
    public void SetOrthographicLimitSize(float size) => SetOrthographicSize(MathF.Max(ZoomBorder.X, MathF.Min(ZoomBorder.Y, size)), 0);

    private void ScaleMask(float cameraSize)
    {
        var t = halloweenMaskTrans ?? halloweenMask?.transform;
        if (t == null || MathF.Abs(initialCamSize) <= 0.00001f) return;
        var f = cameraSize / initialCamSize;
        halloweenMaskScale = new Vector3(f, f, halloweenMaskScale.Z);
        t.localScale = halloweenMaskScale;
    }

    /// <summary>Shows or hides the seasonal overlay; shown, it takes the scale of the current zoom.</summary>
    public void showHalloweenMask(bool pShow)
    {
        if (halloweenMask == null) return;
        halloweenMask.SetActive(pShow);
        if (pShow && camera != null) ScaleMask(camera.orthographicSize);
    }

    /// <summary>Moves the target's world position, at once or over the duration (not held inside the border).</summary>
    public void LookAtPos(Vector3 pos, float duration)
    {
        if (target == null) return;
        DOTween.Kill(target);
        if (duration < 0.01f) target.position = pos;
        else target.DOMove(pos, duration);
    }

    /// <summary>Moves the target's local position, at once or over the duration (not held inside the border).</summary>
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

    // ------------------------------------------------------------------ gestures

    private static Vector3 At(Gesture g) => new(g.position.X, g.position.Y, 0);

    /// <summary>A touch begins: on an object it stops the glide and reaches the object's pointer-event triggers.</summary>
    public void On_TouchStart(Gesture g)
    {
        if (!mCanControl) return;
        if (g.pickedObject == null)
        {
            onTouchStart.Invoke(null, NoPosition);
            return;
        }
        StopGlide();
        onTouchStart.Invoke(g.pickedObject, At(g));
        Relay(g, (t, d) => t.OnPointerDown(d));
    }

    /// <summary>The finger lifts: the glide starts; an object under it hears the pointer-up.</summary>
    public void On_TouchUp(Gesture g)
    {
        if (!mCanControl) return;
        enableInertia = true;
        onTouchUp.Invoke(g.pickedObject, g.pickedObject == null ? NoPosition : At(g));
        if (g.pickedObject != null) Relay(g, (t, d) => t.OnPointerUp(d));
    }

    /// <summary>A drag begins: the pan scale is taken for the current size; an object dragged hears the begin-drag.</summary>
    public void On_DragStart(Gesture g)
    {
        if (!mCanControl) return;
        var pixelHeight = camera?.pixelHeight ?? Screen.height;
        cameraScale = pixelHeight <= 0 ? 0 : OrthographicSize / (pixelHeight / 100f * 0.5f);
        if (g.pickedObject == null)
        {
            onDragStart.Invoke(null, NoPosition);
            return;
        }
        onDragStart.Invoke(g.pickedObject, At(g));
        Relay(g, (t, d) => t.OnBeginDrag(d));
    }

    /// <summary>A drag step with one finger: the map follows the finger within the hard border; the step is kept as the glide.</summary>
    public void On_Drag(Gesture g)
    {
        if (!mCanControl || TouchGestures.touchCount > 1 || target == null) return;
        var d = g.deltaPosition;
        var v = -new Vector3(HandleSpeed.X * d.X, 0, d.Y * HandleSpeed.Y) * cameraScale;
        inertiaVector = new Vector3(Math.Clamp(v.X, -MaxInertia, MaxInertia), Math.Clamp(v.Y, -MaxInertia, MaxInertia),
            Math.Clamp(v.Z, -MaxInertia, MaxInertia));
        var q = target.localPosition + v;
        var b = camBorderSize;
        if (q.X < b.x) q.X = b.x;
        if (q.X > b.x + b.width) q.X = b.x + b.width;
        if (q.Z < b.y) q.Z = b.y;
        if (q.Z > b.y + b.height) q.Z = b.y + b.height;
        target.localPosition = q;
    }

    public void On_DragEnd(Gesture g)
    {
        if (!mCanControl) return;
        onDragEnd.Invoke(g.pickedObject, g.pickedObject == null ? NoPosition : At(g));
    }

    /// <summary>A pinch step: fingers moving apart make the size smaller, within the zoom border.</summary>
    public void On_Pinch(Gesture g)
    {
        if (!mCanControl) return;
        var n = OrthographicSize - g.deltaPinch * Zooming;
        n = MathF.Max(ZoomBorder.X, MathF.Min(ZoomBorder.Y, n));
        SetOrthographicSize(n, 0);
    }

    /// <summary>A pinch ends: the ranges are worked out for the new size, and the size settles into the zoom range.</summary>
    public void On_PinchEnd(Gesture g)
    {
        if (!mCanControl) return;
        refreshBorder();
        var s = OrthographicSize;
        var t = s > ZoomRang.Y ? ZoomRang.Y : s < ZoomRang.X ? ZoomRang.X : s;
        if (t != s) SetOrthographicSize(t, PinchSettleSeconds);
    }

    public void On_Tap(Gesture g)
    {
        if (!mCanControl) return;
        onClickObject.Invoke(g.pickedObject, g.pickedObject == null ? NoPosition : At(g));
    }

    /// <summary>Sends a pointer event to every event trigger on the picked object and its parents.</summary>
    private static void Relay(Gesture g, Action<EventTrigger, PointerEventData> send)
    {
        for (var t = g.pickedObject?.transform; t != null; t = t.parent)
        {
            foreach (var trigger in t.gameObject.GetComponents<EventTrigger>())
            {
                if (trigger.IsDestroyed || !trigger.isActiveAndEnabled) continue;
                var data = new PointerEventData(EventSystem.current) { position = g.position, pressPosition = g.startPosition, delta = g.deltaPosition };
                try { send(trigger, data); }
                catch (Exception e) { EngineLog.Exception(e, $"map touch on '{trigger.name}'"); }
            }
        }
    }
}
