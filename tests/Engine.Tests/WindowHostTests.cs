/*
 * Drives WindowHost with a fake window, so frame counting, closing, pausing and clock stepping can
 * be checked without a display. The host gets a Factory, which keeps the ScriptedWindow it opened
 * in Last; the tests set that window's fields before Run and read its counters afterwards. Drawing
 * calls mostly go to a HeadlessBackend. The engine keeps static state such as Graphics.Backend,
 * Input and Time, so the registry is reset around every test.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>The window host runs the game in whatever window its factory opens.</summary>
public sealed class WindowHostTests : IDisposable
{
    /// <summary>A window that draws nowhere (so the sound device stays closed) and closes after a set number of frames.</summary>
    private sealed class ScriptedWindow : IWindow
    {
        private readonly HeadlessBackend _inner;
        public ScriptedWindow(int width, int height) => _inner = new HeadlessBackend(width, height);
        /// <summary>
        /// Compared with InputReads, so the window asks to close once that many inputs were read;
        /// the default leaves ending the run to maxFrames.
        /// </summary>
        public int CloseAfter = int.MaxValue;
        public int InputReads, Frames;
        public bool Minimise, Disposed;
        public int Width => _inner.Width;
        public int Height => _inner.Height;
        public bool HasWindow => false;
        public RenderStats Stats => _inner.Stats;
        public float FrameTime => 1f / 30f;
        public bool ShouldClose() => InputReads >= CloseAfter;
        public void SetTargetFps(int fps) { }
        /// <summary>
        /// Answers true or null, never false, so clearing Minimise gives no report of a restored
        /// window.
        /// </summary>
        public bool? PollMinimized() => Minimise ? true : null;
        public bool KeepFrames { get; set; }
        /// <summary>
        /// Counting here is what moves ShouldClose forward; the fixed pointer position lets a test
        /// recognise that this input reached the engine.
        /// </summary>
        public InputFrame ReadInput() { InputReads++; return new InputFrame { PointerPosition = new Vector2(12, 34), PointerDown = true }; }
        public int SaveScreenshot(string path) => 0;
        public byte[] ReadFrame(out int width, out int height) { width = height = 0; return Array.Empty<byte>(); }
        public Texture2D CreateTexture(int width, int height, byte[] rgba, TextureFilter filter = TextureFilter.Bilinear) => _inner.CreateTexture(width, height, rgba, filter);
        public void ReleaseTexture(Texture2D texture) => _inner.ReleaseTexture(texture);
        public bool TryUpdateTextureRows(Texture2D texture, byte[] rgba, int y0, int rows) => _inner.TryUpdateTextureRows(texture, rgba, y0, rows);
        public void BeginFrame(Color clear) => _inner.BeginFrame(clear);
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices) => _inner.DrawTriangles(texture, vertices);
        public void SetScissor(RectInt? rect) { }
        /// <summary>
        /// Counts finished frames for the assertions and does not pass the call to the inner
        /// backend.
        /// </summary>
        public void EndFrame() => Frames++;
        public void DrawDebugText(string text, float x, float y, float size, Color color) { }
        public void Dispose() => Disposed = true;
    }

    private sealed class Factory : IWindowFactory
    {
        /// <summary>
        /// Keeps the arguments of every Open call, so a test can prove that one window was opened
        /// and with which values.
        /// </summary>
        public readonly List<(int width, int height, string title, bool hidden)> Opened = new();
        public ScriptedWindow? Last;
        public IWindow Open(int width, int height, string title, bool hidden = false)
        {
            Opened.Add((width, height, title, hidden));
            return Last = new ScriptedWindow(width, height);
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so this clears the engine's static state before
    /// it and Dispose clears it again afterwards.
    /// </summary>
    public WindowHostTests() => ResetRegistry.ResetAll();

    public void Dispose() => ResetRegistry.ResetAll();

    [Fact]
    public void The_host_opens_its_window_through_the_factory_and_runs_frames_in_it()
    {
        var factory = new Factory();
        var frames = new List<int>();
        // The block form ends the host's life before the last assertion, which checks that
        // disposing the host disposes its window.
        using (var host = new WindowHost(270, 480, "seam", factory))
        {
            var window = factory.Last!;
            Assert.Equal((270, 480, "seam", false), Assert.Single(factory.Opened));
            Assert.Same(window, host.Window);
            Assert.Same(window, Graphics.Backend);
            Assert.False(Audio.AudioSystem.HasDevice);

            host.AfterFrame = f => frames.Add(f);
            host.Run(maxFrames: 3);
            // AfterFrame receives frame numbers counted from 1, not 0.
            Assert.Equal(new[] { 1, 2, 3 }, frames);
            Assert.Equal(3, window.Frames);
            Assert.Equal(new Vector2(12, 34), Input.Input.pointerPosition);
            Assert.False(window.Disposed);
        }
        Assert.True(factory.Last!.Disposed);
    }

    [Fact]
    public void The_run_ends_when_the_window_closes_and_a_minimised_window_pauses_the_game()
    {
        var factory = new Factory();
        using var host = new WindowHost(windows: factory);
        var window = factory.Last!;
        // The window already exists once the host is constructed, so the script can be set here,
        // before Run reads it.
        window.CloseAfter = 2;
        window.Minimise = true;
        var paused = new List<bool>();
        host.AfterFrame = _ => paused.Add(host.World.IsPaused);
        // No frame limit is passed, so the close after two input reads is what ends this loop.
        host.Run();
        Assert.Equal(2, window.Frames);
        Assert.Equal(new[] { true, true }, paused);
        Assert.True(host.World.IsQuitting);
    }

    /// <summary>
    /// Empty because the test needs just some component on which to start a coroutine.
    /// </summary>
    private sealed class Host_ : MonoBehaviour { }

    [Fact]
    public void With_a_fixed_step_a_real_time_wait_takes_its_frames_however_fast_the_frames_go()
    {
        var factory = new Factory();
        using var host = new WindowHost(windows: factory, fixedStep: 1f / 30f);
        var resumedIn = 0;
        System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            resumedIn = Time.frameCount;
        }
        var started = 0;
        host.AfterFrame = f =>
        {
            // Started inside frame 1 so that the wait is measured from a running frame; started
            // holds the frame count to compare with.
            if (f == 1) { new GameObject("h").AddComponent<Host_>().StartCoroutine(Wait()); started = Time.frameCount; }
        };
        // the window's frames take no real time here: only the step moves the real clock
        host.Run(maxFrames: 40);
        // 0.5 seconds at 1/30 second per frame is 15 frames.
        Assert.Equal(started + 15, resumedIn);
        // 40 steps make about 1.3333 seconds. The small margin above allows for the rounding of 1f
        // / 30f, while real time leaking into the clock would exceed it.
        Assert.InRange(Time.realtimeSinceStartupAsDouble, 40 / 30.0, 40 / 30.0 + 1e-6);
    }
}
