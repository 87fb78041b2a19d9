using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines off the terminal while a sound device is looked for: on a machine without
/// a sound card it prints some thirty lines to the standard error before the search gives up, which the game reports
/// in one line of its own. The library's default handler is put back afterwards. Where there is no ALSA library the
/// search simply runs.
/// </summary>
internal static unsafe class AlsaErrors
{
    private const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="search"/> with the ALSA library's error lines dropped.</summary>
    public static void Quiet(Action search)
    {
        var setHandler = SetHandler();
        if (setHandler == null)
        {
            search();
            return;
        }
        setHandler((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Drop);
        try { search(); }
        finally { setHandler(0); } // 0 puts the library's default handler back
    }

    // snd_lib_error_set_handler(snd_lib_error_handler_t), or none where the library is not there
    private static delegate* unmanaged<nint, int> SetHandler()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad(Library, out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var f) ? (delegate* unmanaged<nint, int>)f : null;
    }

    // the handler's fixed arguments (file, line, function, error, format); the format's arguments are not read
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
