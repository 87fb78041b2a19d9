using System.Runtime.InteropServices;

namespace Engine.Rendering.RaylibBackend;

/// <summary>
/// Asks the X server named by DISPLAY whether it takes a connection, before the window library tries (it does not
/// survive a failed start). The probe's connection stays open until it is disposed, after the window has opened: an X
/// server that has just lost its last client resets and turns the next connection away, so closing it first would
/// make the window fail. Elsewhere than on X11 systems it finds nothing wrong.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private const int ConnectAttempts = 10;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(200);

    private IntPtr _connection;
    private readonly delegate* unmanaged<IntPtr, int> _close;

    /// <summary>Null when a window can be opened as far as the display goes, else why not (naming DISPLAY).</summary>
    public string? WhyNot { get; }

    private DisplayProbe(string? whyNot, IntPtr connection = default, delegate* unmanaged<IntPtr, int> close = null)
    {
        WhyNot = whyNot;
        _connection = connection;
        _close = close;
    }

    public static DisplayProbe Check()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(null);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return new DisplayProbe("there is no display to open a window on (DISPLAY is not set)");
        // without the X library the window library cannot start either; it reports that itself
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return new DisplayProbe(null);
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var openPtr) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var closePtr))
            return new DisplayProbe(null);
        var open = (delegate* unmanaged<IntPtr, IntPtr>)openPtr;
        // an X server that is resetting after its last client left turns connections away for a moment
        var connection = open(IntPtr.Zero);
        for (var attempt = 1; connection == IntPtr.Zero && attempt < ConnectAttempts; attempt++)
        {
            Thread.Sleep(RetryPause);
            connection = open(IntPtr.Zero);
        }
        if (connection == IntPtr.Zero) return new DisplayProbe($"the display '{display}' named by DISPLAY does not take a connection");
        return new DisplayProbe(null, connection, (delegate* unmanaged<IntPtr, int>)closePtr);
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero) return;
        _close(_connection);
        _connection = IntPtr.Zero;
    }
}

/// <summary>Thrown when there is no display to open a window on.</summary>
public sealed class NoDisplayException(string message) : InvalidOperationException(message);
