using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using EInput = Engine.Input.Input;

namespace Engine.UI;

/// <summary>What one gesture step reports: the object under the finger, where the finger is and how it moved.</summary>
public sealed class Gesture
{
    /// <summary>The first collider's object under the finger as a pick camera sees it, or none.</summary>
    public GameObject? pickedObject;

    /// <summary>The finger's screen position in pixels (origin bottom left).</summary>
    public Vector2 position;

    /// <summary>Where the touch began.</summary>
    public Vector2 startPosition;

    /// <summary>The finger's movement since the last step, in pixels (drag).</summary>
    public Vector2 deltaPosition;

    /// <summary>The change of the distance between two fingers since the last step, in pixels; positive when they move apart.</summary>
    public float deltaPinch;

    /// <summary>Fingers on the screen at this step.</summary>
    public int touchCount;

    /// <summary>Seconds (unscaled) since the touch began.</summary>
    public float actionTime;
}

/// <summary>
/// The touch-gesture recogniser: turns the pointer (the mouse), the modifier key held as a second finger and the
/// wheel into touch start, touch up, drag start, drag steps, drag end, pinch steps, pinch end and simple taps.
/// <para>
/// A press that moves at least <see cref="dragThreshold"/> pixels becomes a drag; its first step carries the whole
/// movement since the press, so the map stays under the finger. With the second finger held the movement pinches
/// instead (the mirrored finger's distance to the pointer changes), and no drag step is reported. Each wheel notch is a
/// pinch of <see cref="wheelPinchPixels"/>; the wheel's pinch ends after <see cref="wheelEndDelay"/> quiet seconds.
/// A release without a drag or pinch within <see cref="tapMaxTime"/> is a simple tap.
/// </para>
/// <para>
/// A touch that begins over a UI element, and the wheel over one, is left to the UI unless
/// <see cref="Gestures.uiCompatibility"/> is on. Objects are picked with the colliders seen by the pick cameras.
/// Runs in the input phase, right after the event system, so handlers run before any Update of the frame.
/// </para>
/// </summary>
public static class TouchGestures
{
    private static World? _installedFor;
    private static readonly List<Camera> PickCameras = new();

    private static bool _active, _blocked, _dragging, _pinching, _moved, _wheelPinching;
    private static Vector2 _startPos, _lastPos;
    private static float _startTime, _lastPinchDistance, _wheelQuiet;
    private static GameObject? _startPicked;

    static TouchGestures()
    {
        ResetRegistry.Register("TouchGestures", Reset, -45);
    }

    private static void Reset()
    {
        _installedFor = null;
        PickCameras.Clear();
        ClearState();
        _wheelPinching = false;
        On_TouchStart = On_TouchUp = On_DragStart = On_Drag = On_DragEnd = On_Pinch = On_PinchEnd = On_SimpleTap = null;
        dragThreshold = 10f;
        tapMaxTime = 0.5f;
        wheelPinchPixels = 30f;
        wheelEndDelay = 0.15f;
    }

    private static void ClearState()
    {
        _active = _blocked = _dragging = _pinching = _moved = false;
        _startPicked = null;
    }

    public static event Action<Gesture>? On_TouchStart;
    public static event Action<Gesture>? On_TouchUp;
    public static event Action<Gesture>? On_DragStart;
    public static event Action<Gesture>? On_Drag;
    public static event Action<Gesture>? On_DragEnd;
    public static event Action<Gesture>? On_Pinch;
    public static event Action<Gesture>? On_PinchEnd;
    public static event Action<Gesture>? On_SimpleTap;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public static float dragThreshold { get; set; } = 10f;

    /// <summary>The longest press (seconds) that still counts as a tap.</summary>
    public static float tapMaxTime { get; set; } = 0.5f;

    /// <summary>The pinch, in pixels, of one wheel notch.</summary>
    public static float wheelPinchPixels { get; set; } = 30f;

    /// <summary>Quiet seconds after which a wheel pinch ends.</summary>
    public static float wheelEndDelay { get; set; } = 0.15f;

    /// <summary>Fingers on the screen now.</summary>
    public static int touchCount => EInput.touchCount;

    /// <summary>Whether a drag is running.</summary>
    public static bool isDragging => _dragging;

    /// <summary>Whether a pinch (two fingers or the wheel) has not ended yet.</summary>
    public static bool isPinching => _pinching || _wheelPinching;

    /// <summary>Hooks the recogniser into the current world's frame (once per world).</summary>
    public static void EnsureInstalled()
    {
        var w = World.Current;
        if (w == null || ReferenceEquals(w, _installedFor)) return;
        _installedFor = w;
        ClearState();
        _wheelPinching = false;
        UISystem.EnsureInstalled();
        w.AddPhaseHook(FramePhase.Input, Process, -90);
    }

    /// <summary>Adds a camera whose colliders gestures pick objects with (once); the recogniser is hooked in.</summary>
    public static void AddPickCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!PickCameras.Contains(camera)) PickCameras.Add(camera);
        EnsureInstalled();
    }

    public static void RemovePickCamera(Camera camera) => PickCameras.Remove(camera);

    /// <summary>The first collider's object under the screen point, over the enabled pick cameras in the order added.</summary>
    public static GameObject? Pick(Vector2 screen)
    {
        foreach (var cam in PickCameras.ToArray())
        {
            if (cam.IsDestroyed || !cam.isActiveAndEnabled || !cam.pixelRect.ContainsInclusive(screen)) continue;
            var ray = cam.ScreenPointToRay(screen);
            if (Physics.Raycast(ray, out var hit, cam.farClipPlane, cam.cullingMask)) return hit.collider.gameObject;
        }
        return null;
    }

    /// <summary>Whether a UI graphic that takes touches is under the screen point.</summary>
    public static bool IsOverUI(Vector2 screen)
    {
        var es = EventSystem.current;
        if (es == null || !es.isActiveAndEnabled) return false;
        foreach (var hit in es.RaycastAll(screen))
            if (hit.module is GraphicRaycaster) return true;
        return false;
    }

    private static Gesture Make(GameObject? picked, Vector2 position, int fingers) => new()
    {
        pickedObject = picked,
        position = position,
        startPosition = _startPos,
        touchCount = fingers,
        actionTime = _active ? Time.unscaledTime - _startTime : 0,
    };

    private static void Fire(Action<Gesture>? handlers, Gesture g, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Gesture>)d)(g); }
            catch (Exception e) { EngineLog.Exception(e, "gesture " + what); }
        }
    }

    private static bool HasListeners => On_TouchStart != null || On_TouchUp != null || On_DragStart != null || On_Drag != null ||
                                        On_DragEnd != null || On_Pinch != null || On_PinchEnd != null || On_SimpleTap != null;

    private static float PinchDistance(Vector2 pointer) => 2 * (pointer - new Vector2(Screen.width / 2f, Screen.height / 2f)).Length();

    /// <summary>One frame of recognition from the engine's input.</summary>
    public static void Process()
    {
        var pos = EInput.pointerPosition;
        if (!HasListeners)
        {
            // nobody listens: no picking and no UI test, but the state stays in step with the pointer
            ClearState();
            _wheelPinching = false;
            _lastPos = pos;
            return;
        }
        var fingers = EInput.touchCount;
        ProcessWheel(pos);
        if (EInput.GetMouseButtonDown(0)) Begin(pos, fingers);
        else if (EInput.GetMouseButton(0)) Hold(pos, fingers);
        if (EInput.GetMouseButtonUp(0)) End(pos, fingers);
        _lastPos = pos;
    }

    private static void ProcessWheel(Vector2 pos)
    {
        var wheel = EInput.mouseScrollDelta;
        if (wheel != 0 && (Gestures.uiCompatibility || !IsOverUI(pos)))
        {
            _wheelPinching = true;
            _wheelQuiet = 0;
            Fire(On_Pinch, new Gesture { position = pos, startPosition = pos, deltaPinch = wheel * wheelPinchPixels, touchCount = 2 }, "pinch");
            return;
        }
        if (!_wheelPinching) return;
        _wheelQuiet += Time.unscaledDeltaTime;
        if (_wheelQuiet + 1e-4f < wheelEndDelay) return;
        _wheelPinching = false;
        Fire(On_PinchEnd, new Gesture { position = pos, startPosition = pos, touchCount = EInput.touchCount }, "pinch end");
    }

    private static void Begin(Vector2 pos, int fingers)
    {
        ClearState();
        if (!Gestures.uiCompatibility && IsOverUI(pos))
        {
            _blocked = true;
            return;
        }
        _active = true;
        _startPos = pos;
        _startTime = Time.unscaledTime;
        _startPicked = Pick(pos);
        Fire(On_TouchStart, Make(_startPicked, pos, fingers), "touch start");
        if (fingers > 1) StartPinch(pos);
    }

    private static void StartPinch(Vector2 pos)
    {
        _pinching = true;
        _moved = true;
        _lastPinchDistance = PinchDistance(pos);
    }

    private static void Hold(Vector2 pos, int fingers)
    {
        if (!_active || _blocked) return;
        if (fingers > 1)
        {
            if (!_pinching) StartPinch(_lastPos);
            var distance = PinchDistance(pos);
            var change = distance - _lastPinchDistance;
            _lastPinchDistance = distance;
            if (change != 0)
            {
                var g = Make(null, pos, fingers);
                g.deltaPinch = change;
                Fire(On_Pinch, g, "pinch");
            }
            return;
        }
        if (_pinching)
        {
            // the second finger lifted: a drag may start afresh from here
            _pinching = false;
            Fire(On_PinchEnd, Make(null, pos, fingers), "pinch end");
            _startPos = pos;
            return;
        }
        Move(pos, fingers);
    }

    private static void Move(Vector2 pos, int fingers)
    {
        if (!_dragging)
        {
            if ((pos - _startPos).Length() < dragThreshold) return;
            _dragging = true;
            _moved = true;
            Fire(On_DragStart, Make(_startPicked, _startPos, fingers), "drag start");
            var first = Make(_startPicked, pos, fingers);
            first.deltaPosition = pos - _startPos;
            Fire(On_Drag, first, "drag");
            return;
        }
        var delta = pos - _lastPos;
        if (delta == Vector2.Zero) return;
        var g = Make(_startPicked, pos, fingers);
        g.deltaPosition = delta;
        Fire(On_Drag, g, "drag");
    }

    private static void End(Vector2 pos, int fingers)
    {
        if (!_active || _blocked)
        {
            ClearState();
            return;
        }
        if (_pinching) Fire(On_PinchEnd, Make(null, pos, fingers), "pinch end");
        else if (pos != _lastPos || !_dragging) Move(pos, fingers);
        var picked = Pick(pos);
        if (_dragging) Fire(On_DragEnd, Make(picked, pos, fingers), "drag end");
        var tap = !_moved && Time.unscaledTime - _startTime <= tapMaxTime + 1e-4f;
        Fire(On_TouchUp, Make(picked, pos, fingers), "touch up");
        if (tap) Fire(On_SimpleTap, Make(picked, pos, fingers), "tap");
        ClearState();
    }
}
