using Engine.Input;

namespace Engine.Rendering;

/// <summary>
/// A desktop window the game draws into: a drawing backend over the letterboxed game screen, plus the frame pacing,
/// the input and the screenshots the window host needs.
/// </summary>
public interface IWindow : IRenderBackend, IDisposable
{
    /// <summary>True once the player has asked to close the window.</summary>
    bool ShouldClose();

    /// <summary>Paces the frames to this rate; 0 or less runs unpaced.</summary>
    void SetTargetFps(int fps);

    /// <summary>Seconds the last frame took.</summary>
    float FrameTime { get; }

    /// <summary>Returns a change of the minimised state since the last call (true: minimised, false: restored), or null.</summary>
    bool? PollMinimized();

    /// <summary>
    /// While set, every frame stays readable after it is shown, for <see cref="SaveScreenshot"/> and
    /// <see cref="ReadFrame"/> (a window drawing straight into its back buffer reads each frame back before showing it).
    /// </summary>
    bool KeepFrames { get; set; }

    /// <summary>Reads this frame's input, in game-screen pixels with the origin at the bottom left.</summary>
    InputFrame ReadInput();

    /// <summary>
    /// Exports the window's frame as the player sees it (read back after the letterbox pass, or kept before it was shown)
    /// to exactly this path as PNG. Returns the number of distinct colours seen (sampled).
    /// </summary>
    int SaveScreenshot(string path);

    /// <summary>Reads the window's frame back as shown, after the letterbox pass: RGBA rows from the top, every pixel opaque.</summary>
    byte[] ReadFrame(out int width, out int height);
}

/// <summary>Opens the game's windows; the window host is given one.</summary>
public interface IWindowFactory
{
    /// <summary>Opens a window of this size (a hidden one for tests). Throws when no window can be opened.</summary>
    IWindow Open(int width, int height, string title, bool hidden = false);
}
