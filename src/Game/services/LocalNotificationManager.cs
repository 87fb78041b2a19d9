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
    /// <summary>Allowed and on while the player record's notification switch is set, else allowed but off.</summary>
    public MyNotificationState GetPermissionStatus()
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return MyNotificationState.AllowButClose;
        return user.OpenNotification ? MyNotificationState.AllowAndOpen : MyNotificationState.AllowButClose;
    }
}
