using System.Collections;
using System.Numerics;
using Engine.Input;

namespace Engine.Runtime;

/// <summary>A failed automation step: a node that is missing, a wait that ran out, a tap that has nowhere to go.</summary>
public sealed class AutomationException : Exception
{
    public AutomationException(string message) : base(message) { }
}

/// <summary>Where automation sends its pointer and typing: the headless host, or a window host's scripted input.</summary>
public interface IAutomationInput
{
    void PointerDown(Vector2 screen);
    void PointerMove(Vector2 screen);
    void PointerUp(Vector2 screen);
    void Type(string text);
    /// <summary>Turns the wheel by the notches in the next frame (positive: away from the player).</summary>
    void Wheel(float notches);
    /// <summary>Holds or lets go of the modifier key that stands for a second finger.</summary>
    void SecondFinger(bool held);
}

/// <summary>
/// Drives the game like a player: finds nodes by global path, waits frames or for conditions, taps, drags and
/// swipes through the real input path, types text. Each step is a routine in which every <c>yield</c> is one
/// frame, so the same steps run synchronously in tests (the headless host steps the frames) and inside a
/// window's frame loop (the loop steps them).
/// </summary>
public sealed class Automation
{
    private readonly IAutomationInput _input;
    private readonly Action? _frame;

    static Automation()
    {
        ResetRegistry.Register("Automation", () => { ScreenPointOf = null; VisibilityOf = null; }, -55);
    }

    /// <summary>Automation of a headless host: synchronous steps run the host's frames.</summary>
    public Automation(HeadlessHost host) : this(new HeadlessInput(host), () => host.Frame()) { }

    /// <summary>Automation of some input; the synchronous steps need a frame stepper.</summary>
    public Automation(IAutomationInput input, Action? stepFrame = null)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _frame = stepFrame;
    }

    /// <summary>
    /// The screen point (game-screen pixels, origin bottom left) at which a node is tapped, or null when it has none.
    /// The UI sets the resolver for its rectangles; without one nothing can be tapped.
    /// </summary>
    public static Func<GameObject, Vector2?>? ScreenPointOf { get; set; }

    /// <summary>Whether an active node is visible (the UI adds its own tests, such as a transparent group); default: active.</summary>
    public static Func<GameObject, bool>? VisibilityOf { get; set; }

    /// <summary>Frames spent moving between two points of a drag or swipe.</summary>
    public int FramesPerSegment { get; set; } = 4;

    /// <summary>Frames the pointer stays down before a drag starts moving.</summary>
    public int HoldFrames { get; set; } = 1;

    /// <summary>Frames the waits allow when no limit is given.</summary>
    public const int DefaultWaitFrames = 300;

    // ------------------------------------------------------------------ lookups

    /// <summary>A node by global path ("UISystem/MainCanvas/Common/Button (1)"), active only unless asked.</summary>
    public static GameObject? Find(string path, bool includeInactive = false) =>
        World.Current?.FindByPath(path, includeInactive);

    public static GameObject Require(string path) =>
        Find(path) ?? throw new AutomationException(Find(path, true) != null ? $"'{path}' is inactive" : $"no node at '{path}'");

    public static bool IsVisible(GameObject? go) =>
        go is not null && !go.IsDestroyed && go.activeInHierarchy && (VisibilityOf?.Invoke(go) ?? true);

    public static bool IsVisible(string path) => IsVisible(Find(path));

    /// <summary>The tap point of a node, or a failure naming the node.</summary>
    public static Vector2 PointOf(string path)
    {
        var go = Require(path);
        return ScreenPointOf?.Invoke(go) ?? throw new AutomationException($"cannot tap '{path}': it has no point on the screen");
    }

    // ------------------------------------------------------------------ routines (one yield per frame)

    public IEnumerator WaitRoutine(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
    }

    /// <summary>Frames until the condition holds (checked before each frame and after the last); fails after the limit.</summary>
    public IEnumerator UntilRoutine(Func<bool> condition, int maxFrames = DefaultWaitFrames, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) yield break;
            yield return null;
        }
        if (!condition()) throw new AutomationException($"{what ?? "the condition"} did not hold within {maxFrames} frames");
    }

    public IEnumerator WaitForRoutine(string path, int maxFrames = DefaultWaitFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Find(path) != null) yield break;
            yield return null;
        }
        if (Find(path) == null) throw new AutomationException($"'{path}' did not appear within {maxFrames} frames");
    }

    /// <summary>Pointer down on the node's point for one frame, then up there.</summary>
    public IEnumerator TapRoutine(string path)
    {
        var p = PointOf(path);
        return TapAtRoutine(p);
    }

    public IEnumerator TapAtRoutine(Vector2 screen)
    {
        _input.PointerDown(screen);
        yield return null;
        _input.PointerUp(screen);
        yield return null;
    }

    /// <summary>Pointer down at a screen point, held still for the frames, then up there (a long press).</summary>
    public IEnumerator HoldAtRoutine(Vector2 screen, int frames)
    {
        _input.PointerDown(screen);
        yield return null;
        for (var i = 1; i < frames; i++) yield return null;
        _input.PointerUp(screen);
        yield return null;
    }

    /// <summary>Presses on the first node, moves through the centres of the others in turn, and releases on the last.</summary>
    public IEnumerator SwipeRoutine(params string[] paths)
    {
        if (paths == null || paths.Length < 2) throw new AutomationException("a swipe needs at least two nodes");
        var points = paths.Select(PointOf).ToList(); // every node is checked before the pointer goes down
        return SwipeAtRoutine(points);
    }

    public IEnumerator SwipeAtRoutine(IReadOnlyList<Vector2> points)
    {
        if (points == null || points.Count < 2) throw new AutomationException("a swipe needs at least two points");
        var steps = Math.Max(1, FramesPerSegment);
        _input.PointerDown(points[0]);
        yield return null;
        for (var h = 1; h < HoldFrames; h++) yield return null;
        for (var i = 1; i < points.Count; i++)
        {
            for (var s = 1; s <= steps; s++)
            {
                _input.PointerMove(Vector2.Lerp(points[i - 1], points[i], s / (float)steps));
                yield return null;
            }
        }
        _input.PointerUp(points[^1]);
        yield return null;
    }

    public IEnumerator DragRoutine(string from, string to) => SwipeRoutine(from, to);

    /// <summary>
    /// Presses at a screen point, moves in equal steps by the offset over the frames, then releases there; with
    /// <paramref name="secondFinger"/> the modifier key is held throughout, so the movement pinches.
    /// </summary>
    public IEnumerator DragAtRoutine(Vector2 from, Vector2 offset, int frames, bool secondFinger = false)
    {
        var steps = Math.Max(1, frames);
        if (secondFinger) _input.SecondFinger(true);
        _input.PointerDown(from);
        yield return null;
        for (var s = 1; s <= steps; s++)
        {
            _input.PointerMove(from + offset * (s / (float)steps));
            yield return null;
        }
        _input.PointerUp(from + offset);
        yield return null;
        if (secondFinger) _input.SecondFinger(false);
    }

    /// <summary>Puts the pointer at a screen point, then turns the wheel one notch a frame (the sign gives the direction).</summary>
    public IEnumerator WheelRoutine(Vector2 at, int notches)
    {
        _input.PointerMove(at);
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            _input.Wheel(Math.Sign(notches));
            yield return null;
        }
    }

    public IEnumerator TypeRoutine(string text)
    {
        _input.Type(text ?? "");
        yield return null;
    }

    public IEnumerator AssertVisibleRoutine(string path)
    {
        AssertVisible(path);
        yield break;
    }

    public IEnumerator AssertHiddenRoutine(string path)
    {
        AssertHidden(path);
        yield break;
    }

    // ------------------------------------------------------------------ synchronous steps (tests)

    /// <summary>Runs a routine to its end, one frame per yield.</summary>
    public void Run(IEnumerator routine)
    {
        var step = _frame ?? throw new InvalidOperationException("this automation cannot step frames itself; its host's loop drives it");
        while (routine.MoveNext()) step();
    }

    public void Frames(int count) => Run(WaitRoutine(count));
    public void Until(Func<bool> condition, int maxFrames = DefaultWaitFrames, string? what = null) => Run(UntilRoutine(condition, maxFrames, what));
    public GameObject WaitFor(string path, int maxFrames = DefaultWaitFrames) { Run(WaitForRoutine(path, maxFrames)); return Require(path); }
    public void Tap(string path) => Run(TapRoutine(path));
    public void TapAt(Vector2 screen) => Run(TapAtRoutine(screen));
    public void Swipe(params string[] paths) => Run(SwipeRoutine(paths));
    public void SwipeAt(IReadOnlyList<Vector2> points) => Run(SwipeAtRoutine(points));
    public void Drag(string from, string to) => Run(DragRoutine(from, to));
    public void Type(string text) => Run(TypeRoutine(text));

    public static void AssertVisible(string path)
    {
        var go = Find(path, includeInactive: true);
        if (go == null) throw new AutomationException($"'{path}' is not visible: there is no such node");
        if (!go.activeInHierarchy) throw new AutomationException($"'{path}' is not visible: it is inactive");
        if (!IsVisible(go)) throw new AutomationException($"'{path}' is not visible");
    }

    public static void AssertHidden(string path)
    {
        if (IsVisible(Find(path))) throw new AutomationException($"'{path}' is visible");
    }

    private sealed class HeadlessInput : IAutomationInput
    {
        private readonly HeadlessHost _host;
        public HeadlessInput(HeadlessHost host) => _host = host;
        public void PointerDown(Vector2 screen) => _host.PointerDown(screen);
        public void PointerMove(Vector2 screen) => _host.PointerMove(screen);
        public void PointerUp(Vector2 screen) => _host.PointerUp(screen);
        public void Type(string text) => _host.Type(text);
        public void Wheel(float notches) => _host.Wheel(notches);
        public void SecondFinger(bool held) => _host.SecondFinger(held);
    }
}

/// <summary>
/// Scripted input for a window host: while it is in use, the pointer and typed text come from automation
/// instead of the mouse (the keyboard still works). Hand <see cref="Apply"/> to the host's input filter.
/// </summary>
public sealed class ScriptedInput : IAutomationInput
{
    private Vector2 _pointer;
    private bool _down, _second;
    private float _wheel;
    private readonly List<char> _typed = new();

    public void PointerDown(Vector2 screen) { _pointer = screen; _down = true; }
    public void PointerMove(Vector2 screen) => _pointer = screen;
    public void PointerUp(Vector2 screen) { _pointer = screen; _down = false; }
    public void Type(string text) => _typed.AddRange(text ?? "");
    public void Wheel(float notches) => _wheel += notches;
    public void SecondFinger(bool held) => _second = held;

    /// <summary>The frame the game sees: the real one with the scripted pointer and typing.</summary>
    public InputFrame Apply(InputFrame real)
    {
        var f = new InputFrame { PointerPresent = true, PointerPosition = _pointer, PointerDown = _down, Wheel = _wheel, SecondFinger = _second };
        _wheel = 0;
        foreach (var k in real.KeysHeld) f.KeysHeld.Add(k);
        f.Typed.AddRange(_typed);
        _typed.Clear();
        return f;
    }
}
