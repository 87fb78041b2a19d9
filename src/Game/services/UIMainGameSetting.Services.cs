/// <summary>The settings panel's notification switch follows the permission state; a social binding is reported.</summary>
public partial class UIMainGameSetting
{
    /// <summary>
    /// Ties the settings panel's notification switch to the state LocalNotificationManager reports:
    /// a refresh shows it on for AllowAndOpen alone, and turning it on branches by that state. A
    /// binding goes straight to TableBI.
    /// </summary>
    partial void RefreshNotification() =>
        ShowNotification(LocalNotificationManager.Instance.GetPermissionStatus() == MyNotificationState.AllowAndOpen);

    partial void AskNotificationOn()
    {
        switch (LocalNotificationManager.Instance.GetPermissionStatus())
        {
            case MyNotificationState.AllowAndOpen:
                DebugUtil.LogError(" notification setting error!!");
                break;
            // Reached also when the player record is missing, because GetPermissionStatus reports
            // that case as AllowButClose too.
            case MyNotificationState.AllowButClose:
                NotificationTurnedOn();
                break;
            case MyNotificationState.Refuse:
                UICommonLogic.Instance?.ShowMessage(LanguageTool.Get("GO_Setting_OpenPush"));
                break;
            case MyNotificationState.NotRequest:
                RequestNotificationPermission();
                break;
        }
    }

    partial void ReportBinding(string id) => TableBI.BindAccount(1, id);
}
