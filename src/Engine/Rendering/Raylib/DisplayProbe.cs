using System.Runtime.InteropServices;

namespace Engine.Rendering.RaylibBackend;

/// <summary>
/// Asks the X server named by DISPLAY whether it takes a connection, before the window library tries (it does not
/// survive a failed start). Elsewhere than on X11 systems it says nothing.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be opened as far as the display goes, else why not (naming DISPLAY).</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display to open a window on (DISPLAY is not set)";
        // without the X library the window library cannot start either; it reports that itself
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var openPtr) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var closePtr))
            return null;
        var open = (delegate* unmanaged<IntPtr, IntPtr>)openPtr;
        var close = (delegate* unmanaged<IntPtr, int>)closePtr;
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero) return $"the display '{display}' named by DISPLAY does not take a connection";
        close(connection);
        return null;
    }
}

/// <summary>Thrown when there is no display to open a window on.</summary>
public sealed class NoDisplayException(string message) : InvalidOperationException(message);
