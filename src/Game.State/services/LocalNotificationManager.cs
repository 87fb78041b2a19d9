using Framework.Storage;

/// <summary>The notification permission as the platform reports it.</summary>
public enum MyNotificationState
{
    AllowAndOpen = 0,
    AllowButClose = 1,
    Refuse = 2,
    NotRequest = 3,
}

/// <summary>The platform's local notifications, in the order of their slots.</summary>
public interface ILocalNotification
{
    void Init();
    void Focus();
    void SendNotification(int id, string title, string content, DateTime fireTime);
    void CancelNotification(int id);
    MyNotificationState GetPermissionStatus();
    bool RequestPermission();
}

/// <summary>
/// The front of the local notifications, made on first use with the platform's implementation (the desktop's
/// <see cref="DesktopLocalNotification"/>), whose <c>Init</c> it calls at once and whose <c>Focus</c> it calls each time
/// the application gains focus. A notification is passed on only while the permission state is
/// <see cref="MyNotificationState.AllowAndOpen"/>.
/// </summary>
public class LocalNotificationManager : Singleton<LocalNotificationManager>
{
    /// <summary>Makes the platform's implementation.</summary>
    public static Func<ILocalNotification> MakePlatform { get; set; } = () => new DesktopLocalNotification();

    private readonly ILocalNotification _platform;

    static LocalNotificationManager()
    {
        Engine.Runtime.ResetRegistry.Register("LocalNotificationManager.MakePlatform", () => MakePlatform = () => new DesktopLocalNotification(), 10);
    }

    public LocalNotificationManager()
    {
        _platform = MakePlatform();
        _platform.Init();
        Engine.Runtime.Application.focusChanged += OnFocus;
    }

    /// <summary>The implementation in use.</summary>
    public ILocalNotification Platform => _platform;

    /// <summary>
    /// What the platform answers about notifications before the player's switch counts: allowed, refused, or never asked
    /// (the desktop implementation's; other platforms answer allowed).
    /// </summary>
    public MyNotificationState PlatformPermission
    {
        get => (_platform as DesktopLocalNotification)?.Platform ?? MyNotificationState.AllowAndOpen;
        set
        {
            if (_platform is DesktopLocalNotification desktop) desktop.Platform = value;
        }
    }

    private void OnFocus(bool focused)
    {
        if (focused) _platform.Focus();
    }

    public void SendNotification(int id, string title, string content, DateTime fireTime)
    {
        if (GetPermissionStatus() == MyNotificationState.AllowAndOpen) _platform.SendNotification(id, title, content, fireTime);
    }

    public void CancelNotification(int id) => _platform.CancelNotification(id);

    public MyNotificationState GetPermissionStatus() => _platform.GetPermissionStatus();

    public bool RequestPermission() => _platform.RequestPermission();
}

/// <summary>
/// The desktop's local notifications over <see cref="NotificationDesktopPlugin"/>: scheduling with the delay from now
/// in whole milliseconds, cancelling by id, the permission state (the plug-in's permission; once granted, on while the
/// player record's notification switch is set and off otherwise), and on each return to the window the notices that
/// fired meanwhile shown through <see cref="ShowFired"/>.
/// </summary>
public class DesktopLocalNotification : ILocalNotification
{
    /// <summary>Shows the notices that fired while the game was away; a tap on one opens it. Set by the game's screens.</summary>
    public static Action<IReadOnlyList<DesktopNotice>> ShowFired { get; set; } = _ => { };

    /// <summary>The plug-in's permission: allowed, refused or never asked.</summary>
    public MyNotificationState Platform { get; set; }

    /// <summary>Reads the plug-in's permission, and again whenever a script step switches its stand-in key.</summary>
    public void Init()
    {
        ReadPermission();
        StandIns.Changed += (key, _) =>
        {
            if (key == NotificationDesktopPlugin.PermissionKey) ReadPermission();
        };
    }

    private void ReadPermission() => Platform = NotificationDesktopPlugin.Permission switch
    {
        NotificationDesktopPlugin.NotRequested => MyNotificationState.NotRequest,
        NotificationDesktopPlugin.Refused => MyNotificationState.Refuse,
        _ => MyNotificationState.AllowAndOpen,
    };

    public void Focus()
    {
        var fired = NotificationDesktopPlugin.TakeFired();
        if (fired.Count > 0) ShowFired(fired);
    }

    public void SendNotification(int id, string title, string content, DateTime fireTime)
    {
        var delay = (long)(fireTime - Engine.Runtime.DeviceClock.UtcNow).TotalMilliseconds;
        NotificationDesktopPlugin.Schedule(id, title, content, delay);
    }

    public void CancelNotification(int id)
    {
        // a notice whose time came while the game was away has fired by then, as on a phone
        NotificationDesktopPlugin.Poll();
        NotificationDesktopPlugin.Cancel(id);
    }

    public MyNotificationState GetPermissionStatus()
    {
        if (Platform is MyNotificationState.Refuse or MyNotificationState.NotRequest) return Platform;
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return MyNotificationState.AllowButClose;
        return user.OpenNotification ? MyNotificationState.AllowAndOpen : MyNotificationState.AllowButClose;
    }

    public bool RequestPermission()
    {
        var granted = NotificationDesktopPlugin.RequestPermission();
        if (granted) Platform = MyNotificationState.AllowAndOpen;
        return granted;
    }
}
