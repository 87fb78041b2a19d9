namespace Engine.Runtime;

/// <summary>Application-wide settings and notices.</summary>
public static class Application
{
    public static int targetFrameRate { get; set; } = 30;
    public static bool isPlaying => World.Current != null;
    public static bool isQuitting => World.Current?.IsQuitting ?? false;
    public static bool isFocused { get; private set; } = true;
    public static bool runInBackground { get; set; }
    public static string version { get; set; } = "1.0.0";
    public static string productName { get; set; } = "Word Home";
    public static string identifier { get; set; } = "com.ornhollow.wordhome";
    /// <summary>The platform name the game reports to its services ("Android" on the desktop build, see the store helpers).</summary>
    public static string platform { get; set; } = "Android";
    public static bool isEditor => false;
    /// <summary>Keeps the screen from sleeping (a no-op on the desktop, recorded for tests).</summary>
    public static bool keepScreenOn { get; set; }

    public static event Action? quitting;
    public static event Action<bool>? focusChanged;

    private static volatile bool _quitRequested;

    /// <summary>Asked by the game (or, from any thread, by a signal) to quit; the host performs the orderly quit at the end of the frame.</summary>
    public static bool QuitRequested { get => _quitRequested; private set => _quitRequested = value; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Asks to quit, naming why (the first reason asked for is kept, for the log's last line).</summary>
    public static void Quit(string reason)
    {
        Interlocked.CompareExchange(ref _quitReason, reason, null);
        QuitRequested = true;
    }

    private static string? _quitReason;

    /// <summary>Why the quit was asked for, when the one who asked said so.</summary>
    public static string? QuitReason => _quitReason;

    private static readonly List<Func<bool>> QuitHolds = new();

    /// <summary>The longest the hosts keep running frames after the quit for work held open with <see cref="HoldQuitWhile"/>.</summary>
    public static TimeSpan QuitHoldLimit { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Work a quit waits for (an upload in flight, for one): after the orderly quit the host runs frames while any
    /// condition holds, at most <see cref="QuitHoldLimit"/>. A condition that throws counts as done.
    /// </summary>
    public static void HoldQuitWhile(Func<bool> busy)
    {
        lock (QuitHolds) QuitHolds.Add(busy);
    }

    /// <summary>Whether any work a quit waits for is still going on.</summary>
    public static bool IsQuitHeld
    {
        get
        {
            Func<bool>[] holds;
            lock (QuitHolds) holds = QuitHolds.ToArray();
            foreach (var busy in holds)
            {
                try { if (busy()) return true; }
                catch (Exception e) { EngineLog.Exception(e, "a quit hold"); }
            }
            return false;
        }
    }

    /// <summary>Runs the frame function while the quit is held, for at most <see cref="QuitHoldLimit"/> of real time.</summary>
    public static void RunWhileQuitHeld(Action frame)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (IsQuitHeld && limit.Elapsed < QuitHoldLimit) frame();
    }

    static Application()
    {
        ResetRegistry.Register("Application", () =>
        {
            targetFrameRate = 30; isFocused = true; runInBackground = false; keepScreenOn = false;
            quitting = null; focusChanged = null; QuitRequested = false; _quitReason = null;
            lock (QuitHolds) QuitHolds.Clear();
            QuitHoldLimit = TimeSpan.FromSeconds(1);
        }, -70);
    }

    internal static void RaiseQuitting()
    {
        var h = quitting;
        if (h == null) return;
        foreach (Action d in h.GetInvocationList()) EngineLog.Guard(d, "Application.quitting");
    }

    internal static void RaiseFocus(bool focused)
    {
        isFocused = focused;
        var h = focusChanged;
        if (h == null) return;
        foreach (Action<bool> d in h.GetInvocationList()) EngineLog.Guard(() => d(focused), "Application.focusChanged");
    }
}
