using Framework.Storage;

/// <summary>The notification permission as the platform reports it.</summary>
public enum MyNotificationState
{
    AllowAndOpen = 0,
    AllowButClose = 1,
    Refuse = 2,
    NotRequest = 3,
}

/// <summary>
/// The front of the local notifications: the permission state, which the login reports. It schedules no notification.
/// </summary>
public class LocalNotificationManager : Singleton<LocalNotificationManager>
{
    /// <summary>
    /// What the platform answers about notifications: allowed (the desktop's answer; the player's switch then decides),
    /// refused, or never asked.
    /// </summary>
    public MyNotificationState PlatformPermission = MyNotificationState.AllowAndOpen;

    /// <summary>
    /// Refused or never asked as the platform says; when allowed, on while the player record's notification switch is
    /// set and off otherwise.
    /// </summary>
    public MyNotificationState GetPermissionStatus()
    {
        if (PlatformPermission is MyNotificationState.Refuse or MyNotificationState.NotRequest) return PlatformPermission;
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return MyNotificationState.AllowButClose;
        return user.OpenNotification ? MyNotificationState.AllowAndOpen : MyNotificationState.AllowButClose;
    }
}
