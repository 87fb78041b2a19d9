using System.Numerics;
using Engine.Runtime;

namespace Engine.Input;

public enum KeyCode
{
    None, Escape, Return, Backspace, Delete, Tab, Space, LeftArrow, RightArrow, UpArrow, DownArrow, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F1, F2, F3, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>One frame's raw input as a backend reads it. Positions are in game-screen pixels, origin bottom left.</summary>
public sealed class InputFrame
{
    public bool PointerPresent = true;
    public Vector2 PointerPosition;
    public bool PointerDown;              // held this frame
    public float Wheel;                   // wheel delta this frame (pinch)
    public bool SecondFinger;             // the modifier key held as a second finger
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly List<char> Typed = new();
}

/// <summary>The game's input: one pointer (the mouse), the keyboard, the wheel as pinch.</summary>
public static class Input
{
    private static InputFrame _current = new();
    private static bool _prevDown;
    private static Vector2 _prevPos;
    private static readonly HashSet<KeyCode> PrevKeys = new();
    private static bool _downThisFrame, _upThisFrame;
    private static readonly List<char> TypedThisFrame = new();

    static Input()
    {
        ResetRegistry.Register("Input", Reset, -70);
    }

    private static void Reset()
    {
        _current = new InputFrame();
        _prevDown = false; _prevPos = default; PrevKeys.Clear();
        _downThisFrame = _upThisFrame = false; TypedThisFrame.Clear();
        multiTouchEnabled = true;
    }

    /// <summary>Called once per frame by the host with what the backend read.</summary>
    public static void BeginFrame(InputFrame frame)
    {
        PrevKeys.Clear();
        foreach (var k in _current.KeysHeld) PrevKeys.Add(k);
        _prevDown = _current.PointerDown;
        _prevPos = _current.PointerPosition;
        _current = frame;
        _downThisFrame = frame.PointerDown && !_prevDown;
        _upThisFrame = !frame.PointerDown && _prevDown;
        TypedThisFrame.Clear();
        TypedThisFrame.AddRange(frame.Typed);
    }

    public static bool multiTouchEnabled { get; set; } = true;

    public static Vector3 mousePosition => new(_current.PointerPosition, 0);
    public static Vector2 pointerPosition => _current.PointerPosition;
    public static Vector2 pointerDelta => _current.PointerPosition - _prevPos;
    public static bool GetMouseButton(int button) => button == 0 && _current.PointerDown;
    public static bool GetMouseButtonDown(int button) => button == 0 && _downThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && _upThisFrame;
    public static float mouseScrollDelta => _current.Wheel;

    public static bool GetKey(KeyCode k) => _current.KeysHeld.Contains(k);
    public static bool GetKeyDown(KeyCode k) => _current.KeysHeld.Contains(k) && !PrevKeys.Contains(k);
    public static bool GetKeyUp(KeyCode k) => !_current.KeysHeld.Contains(k) && PrevKeys.Contains(k);
    /// <summary>Whether any key is held now.</summary>
    public static bool anyKey => _current.KeysHeld.Count > 0;
    public static bool anyKeyDown => _downThisFrame || _current.KeysHeld.Any(k => !PrevKeys.Contains(k));
    public static string inputString => new(TypedThisFrame.ToArray());

    /// <summary>Touches as a phone would report them: the pointer is finger 0; the modifier key adds a mirrored finger 1.</summary>
    public static int touchCount => (_current.PointerDown || _upThisFrame ? 1 : 0) + (_current.SecondFinger && _current.PointerDown ? 1 : 0);

    public static Touch GetTouch(int index)
    {
        var phase = _downThisFrame ? TouchPhase.Began : _upThisFrame ? TouchPhase.Ended :
            pointerDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        if (index == 0)
            return new Touch { fingerId = 0, position = _current.PointerPosition, deltaPosition = pointerDelta, phase = phase };
        // second finger mirrored around the screen centre, so a drag with the modifier pinches
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        return new Touch { fingerId = 1, position = 2 * centre - _current.PointerPosition, deltaPosition = -pointerDelta, phase = phase };
    }
}

/// <summary>The game screen (the letterboxed drawing area) in pixels.</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static float dpi { get; set; } = 160;
    public static bool fullScreen { get; set; }
    public static int sleepTimeout { get; set; }
    /// <summary>The safe area (no notch on the desktop: the whole screen).</summary>
    public static (float x, float y, float width, float height) safeArea => (0, 0, width, height);

    static Screen()
    {
        ResetRegistry.Register("Screen", () => { width = 540; height = 960; dpi = 160; }, -70);
    }
}
