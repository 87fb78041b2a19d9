using System.Globalization;
using Engine.Runtime;

/// <summary>One local notification the desktop plug-in holds or has fired.</summary>
public sealed record DesktopNotice(int Id, string Title, string Content, DateTime FireAtUtc);

/// <summary>
/// The desktop stand-in of the local-notification plug-in. It schedules notices in the process by id (the same id
/// replaces the one held), fires each on the device clock once its time has come (checked every frame, and by
/// <see cref="Poll"/>), and keeps the fired ones until the game takes them on its return (<see cref="TakeFired"/>), to
/// show them in the window. Every schedule, cancel and firing is one line of "sdk/notifications.jsonl"
/// (<see cref="StandInLogs"/>: "schedule" id, title, content, delay in ms, fire time; "cancel" id, whether one was held;
/// "fire" id, title, content), which scripts and tests read. The permission the plug-in reports comes from the stand-in
/// key "NOTIFY_PERMISSION": "granted" (the default), "notrequest" (never asked yet) or "refused"; a granted request is
/// kept in "sdk/notification-permission.txt", so a later run does not ask again. The notice a launch came from is
/// given with <see cref="LaunchedFrom"/> (the app's "--opened-from-notification=ID").
/// </summary>
public sealed class NotificationDesktopPlugin : D_MonoSingleton<NotificationDesktopPlugin>
{
    public const string LogName = "notifications";
    public const string PermissionKey = "NOTIFY_PERMISSION";
    public const string Granted = "granted", NotRequested = "notrequest", Refused = "refused";
    public const string PermissionFile = "notification-permission.txt";

    private static readonly object Gate = new();
    private static readonly Dictionary<int, DesktopNotice> Pending = new();
    private static readonly List<DesktopNotice> Fired = new();

    static NotificationDesktopPlugin()
    {
        ResetRegistry.Register("NotificationDesktopPlugin", () =>
        {
            lock (Gate)
            {
                Pending.Clear();
                Fired.Clear();
            }
            LaunchedFrom = null;
        }, 10);
    }

    /// <summary>The id of the notice the application was started from, or none (set by the host before the start).</summary>
    public static int? LaunchedFrom { get; set; }

    /// <summary>The notices waiting to fire, by id.</summary>
    public static IReadOnlyList<DesktopNotice> Scheduled
    {
        get { lock (Gate) return Pending.Values.OrderBy(n => n.FireAtUtc).ToArray(); }
    }

    /// <summary>The permission as the plug-in reports it: "granted", "notrequest" or "refused".</summary>
    public static string Permission
    {
        get
        {
            var mode = StandIns.Get(PermissionKey, Granted, Granted, NotRequested, Refused);
            return mode == NotRequested && GrantKept() ? Granted : mode;
        }
    }

    /// <summary>Asks the player for the permission; the desktop grants it at once and keeps the grant.</summary>
    public static bool RequestPermission()
    {
        StandInLogs.Append(LogName, "requestPermission", true);
        try
        {
            Directory.CreateDirectory(StandIns.Folder);
            File.WriteAllText(StandIns.PathOf(PermissionFile), Granted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"NotificationDesktopPlugin: the permission cannot be kept ({e.Message}); the next run asks again");
        }
        return true;
    }

    private static bool GrantKept()
    {
        try { return File.Exists(StandIns.PathOf(PermissionFile)) && File.ReadAllText(StandIns.PathOf(PermissionFile)).Trim() == Granted; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Schedules notice <paramref name="id"/> to fire <paramref name="delayMs"/> ms from now, replacing one of that id.</summary>
    public static void Schedule(int id, string title, string content, long delayMs)
    {
        _ = Instance;
        var at = DeviceClock.UtcNow.AddMilliseconds(Math.Max(0, delayMs));
        lock (Gate) Pending[id] = new DesktopNotice(id, title, content, at);
        StandInLogs.Append(LogName, "schedule", id, title, content, delayMs, at.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
    }

    public static void Cancel(int id)
    {
        bool held;
        lock (Gate) held = Pending.Remove(id);
        StandInLogs.Append(LogName, "cancel", id, held);
    }

    /// <summary>Fires every notice whose time has come on the device clock.</summary>
    public static void Poll()
    {
        var now = DeviceClock.UtcNow;
        List<DesktopNotice> due;
        lock (Gate)
        {
            if (Pending.Count == 0) return;
            due = Pending.Values.Where(n => n.FireAtUtc <= now).OrderBy(n => n.FireAtUtc).ToList();
            foreach (var n in due)
            {
                Pending.Remove(n.Id);
                Fired.Add(n);
            }
        }
        foreach (var n in due) StandInLogs.Append(LogName, "fire", n.Id, n.Title, n.Content);
    }

    /// <summary>The notices fired since the last call, oldest first.</summary>
    public static IReadOnlyList<DesktopNotice> TakeFired()
    {
        Poll();
        lock (Gate)
        {
            var fired = Fired.ToArray();
            Fired.Clear();
            return fired;
        }
    }

    /// <summary>Records that the player opened notice <paramref name="id"/>.</summary>
    public static void Opened(int id) => StandInLogs.Append(LogName, "open", id);

    protected override void Update() => Poll();
}
