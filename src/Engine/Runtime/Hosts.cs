using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Rendering.Text;

namespace Engine.Runtime;

/// <summary>How a headless host times its frames against the wall clock.</summary>
public enum HeadlessPacing
{
    /// <summary>
    /// As fast as the CPU allows; a frame is held only while outside work is pending (<see cref="OutsideWork"/>), until
    /// as much real time has passed since the work began as the game time the frame reaches.
    /// </summary>
    Fast,
    /// <summary>Every frame held to the step in real time, as a player would see the run.</summary>
    Realtime,
    /// <summary>Never held: the caller times the frames itself (a benchmark stepping real deltas).</summary>
    Caller,
}

/// <summary>
/// Runs the game without a window: a fixed step, a stepped real clock, injected pointer and keys.
/// Tests and scripted checks drive it frame by frame. Glyphs are rasterised as in the window (the desktop's rasteriser
/// unless <see cref="FontLibrary.Rasterizer"/> was given one), so texts measure and draw the same.
/// The real clock the game reads (<see cref="Time.realtimeSinceStartup"/>) is the stepped one, so every wait and time
/// limit the game counts is counted in frames of game time, whatever the pacing.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly System.Diagnostics.Stopwatch _wall = new();
    private TimeSpan _paceGame;
    private readonly ManualClock _clock = new();
    private InputFrame _next = new(), _spare = new();
    private bool _pointerDown;
    private Vector2 _pointer;
    private readonly HashSet<KeyCode> _keys = new();
    private bool _secondFinger;

    public HeadlessHost(int width = 540, int height = 960, float step = 1f / 30f, IDeviceClock? deviceClock = null)
    {
        World = new World(_clock);
        Backend = new HeadlessBackend(width, height);
        Graphics.Backend = Backend;
        FontLibrary.Rasterizer ??= DesktopPlatform.GlyphRasterizer;
        Screen.width = width;
        Screen.height = height;
        Step = step;
        if (deviceClock != null) DeviceClock.Current = deviceClock;
        World.AddPhaseHook(FramePhase.Render, Graphics.RenderFrame);
    }

    public World World { get; }
    public HeadlessBackend Backend { get; }
    public float Step { get; set; }
    public ManualClock RealClock => _clock;

    /// <summary>How frames are timed against the wall clock; <see cref="HeadlessPacing.Fast"/> unless set.</summary>
    public HeadlessPacing Pacing { get; set; } = HeadlessPacing.Fast;

    /// <summary>The real time frames were held so far, for outside work or for the real-time pacing.</summary>
    public TimeSpan HeldTime { get; private set; }

    /// <summary>Runs frames with the fixed step (or a given delta).</summary>
    public void Frame(int count = 1, float? delta = null)
    {
        for (var i = 0; i < count; i++)
        {
            var d = delta ?? Step;
            Hold(d);
            _clock.Advance(d);
            var f = _next;
            f.PointerDown = _pointerDown;
            f.PointerPosition = _pointer;
            f.SecondFinger = _secondFinger;
            foreach (var k in _keys) f.KeysHeld.Add(k);
            Input.Input.BeginFrame(f);
            // the input keeps only the frame it was given last: the one before is filled next
            _next = _spare;
            _next.Wheel = 0;
            _next.KeysHeld.Clear();
            _next.Typed.Clear();
            _spare = f;
            World.Frame(d);
            if (Application.QuitRequested && !World.IsQuitting) World.Quit();
        }
    }

    /// <summary>Waits, as the pacing asks, before the frame that advances the clock by <paramref name="delta"/>.</summary>
    private void Hold(float delta)
    {
        switch (Pacing)
        {
            case HeadlessPacing.Fast:
                var now = _clock.Elapsed.TotalSeconds;
                HeldTime += OutsideWork.HoldFrame(now, now + delta);
                break;
            case HeadlessPacing.Realtime:
                // the frame that begins at game time t starts t after the pacing began, as in a window at the step's rate
                if (!_wall.IsRunning)
                {
                    _wall.Start();
                    _paceGame = _clock.Elapsed;
                }
                var ahead = _clock.Elapsed - _paceGame - _wall.Elapsed;
                if (ahead > TimeSpan.Zero)
                {
                    Thread.Sleep(ahead);
                    HeldTime += ahead;
                }
                return;
        }
        // leaving the real-time pacing: it starts afresh when chosen again
        if (_wall.IsRunning) _wall.Reset();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool FrameUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames for the given seconds of game time.</summary>
    public void Seconds(float seconds) => Frame(Math.Max(1, (int)MathF.Ceiling(seconds / Step - 1e-4f)));

    public void PointerDown(Vector2 screen) { _pointer = screen; _pointerDown = true; }
    public void PointerMove(Vector2 screen) { _pointer = screen; }
    public void PointerUp() { _pointerDown = false; }
    public void PointerUp(Vector2 screen) { _pointer = screen; _pointerDown = false; }
    public void KeyDown(KeyCode k) => _keys.Add(k);
    public void KeyUp(KeyCode k) => _keys.Remove(k);
    public void Wheel(float delta) => _next.Wheel += delta;
    /// <summary>Holds or lets go of the modifier key that stands for a second finger.</summary>
    public void SecondFinger(bool held) => _secondFinger = held;
    public void Type(string text) => _next.Typed.AddRange(text);

    public void Pause(bool paused) => World.SetPaused(paused);
    /// <summary>The orderly quit, then frames while work the quit waits for goes on (at most <see cref="Application.QuitHoldLimit"/>).</summary>
    public void Quit()
    {
        World.Quit();
        Application.RunWhileQuitHeld(() =>
        {
            Frame();
            Thread.Sleep(2);
        });
    }

    public void Dispose()
    {
        World.Shutdown();
    }
}

/// <summary>Runs the game in a real window at the target frame rate until the window closes.</summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>
    /// Opens the window through the factory (the desktop's when none is given), with the desktop's glyph rasteriser
    /// (unless <see cref="FontLibrary.Rasterizer"/> was given one) and its sound device. Throws when no window opens.
    /// With a fixed step, every frame advances the game's clock and its real clock by that step instead of the time the
    /// window took, so that what a frame shows depends only on the frames before it (captures to compare).
    /// </summary>
    public WindowHost(int width = 540, int height = 960, string title = "Word Home", IWindowFactory? windows = null, float? fixedStep = null)
    {
        _fixedStep = fixedStep;
        _steppedClock = fixedStep != null ? new ManualClock() : null;
        World = new World(_steppedClock ?? (IRealClock)new StopwatchClock());
        Window = (windows ?? DesktopPlatform.Windows).Open(width, height, title);
        Graphics.Backend = Window;
        FontLibrary.Rasterizer ??= DesktopPlatform.GlyphRasterizer;
        World.AddPhaseHook(FramePhase.Render, Graphics.RenderFrame);
        Audio.AudioSystem.Init(DesktopPlatform.AudioDevices);
    }

    private readonly float? _fixedStep;
    private readonly ManualClock? _steppedClock;

    public World World { get; }
    public IWindow Window { get; }

    /// <summary>Called after each frame with the frame number (screenshots, scripted checks).</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>Replaces the input read from the window before the game sees it (scripted runs).</summary>
    public Func<Engine.Input.InputFrame, Engine.Input.InputFrame>? InputFilter { get; set; }

    /// <summary>Why the last <see cref="Run"/> ended: the window closed, the game quit (and why), or the frame limit.</summary>
    public string EndReason { get; private set; } = "";

    /// <summary>Runs until the window closes, the game quits, or the frame limit is reached. Always ends with the orderly quit.</summary>
    public void Run(int maxFrames = 0)
    {
        var frames = 0;
        while (true)
        {
            if (Window.ShouldClose())
            {
                EndReason = "the window was closed";
                break;
            }
            if (Application.QuitRequested)
            {
                EndReason = Application.QuitReason ?? "the game asked to quit";
                break;
            }
            Window.SetTargetFps(Application.targetFrameRate);
            var minimized = Window.PollMinimized();
            if (minimized.HasValue) World.SetPaused(minimized.Value);
            var delta = _fixedStep ?? (frames == 0 ? 1f / Math.Max(1, Application.targetFrameRate) : Math.Min(Window.FrameTime, 0.25f));
            var input = Window.ReadInput();
            Input.Input.BeginFrame(InputFilter?.Invoke(input) ?? input);
            _steppedClock?.Advance(delta);
            World.Frame(delta);
            frames++;
            AfterFrame?.Invoke(frames);
            if (maxFrames > 0 && frames >= maxFrames)
            {
                EndReason = $"the frame limit of {maxFrames} frames was reached";
                break;
            }
        }
        // closing the window runs the pause path, then the quit, then frames while work the quit waits for goes on
        World.Quit();
        Application.RunWhileQuitHeld(() =>
        {
            Input.Input.BeginFrame(new Engine.Input.InputFrame());
            World.Frame(Math.Clamp(Window.FrameTime, 1f / 240, 0.25f));
        });
    }

    public void Dispose()
    {
        World.Shutdown();
        Audio.AudioSystem.Shutdown();
        Window.Dispose();
    }
}
