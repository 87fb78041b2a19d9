using Engine.Audio;
using Engine.Rendering;
using Engine.Rendering.RaylibBackend;
using Engine.Rendering.Text;

namespace Engine.Platform;

/// <summary>
/// The desktop's implementations of what the engine asks of the machine: the window, the glyph rasteriser (it needs
/// no window, so headless runs draw the same glyphs) and the sound device. The hosts use these unless given others.
/// </summary>
public static class DesktopPlatform
{
    /// <summary>Opens the game's desktop windows.</summary>
    public static IWindowFactory Windows { get; } = new RaylibWindowFactory();

    /// <summary>Rasterises glyphs on the CPU, with or without a window.</summary>
    public static IGlyphRasterizer GlyphRasterizer { get; } = new RaylibFontRasterizer();

    /// <summary>Opens the default sound device.</summary>
    internal static IAudioDeviceFactory AudioDevices { get; } = new RaylibAudioDevices();
}
