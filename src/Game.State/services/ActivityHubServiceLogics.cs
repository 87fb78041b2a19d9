/// <summary>The activity hub's members of the platform services.</summary>
public static class ActivityHubServiceLogics
{
    /// <summary>Tells the hub how it makes and starts the notification, fan page, binding and rating logics.</summary>
    public static void Register()
    {
        ActivityHubMembers.Register(ActivityManager.NotificationLogicName, () => new NotificationLogic(), m => m.Init());
        ActivityHubMembers.Register(ActivityManager.FbFansLogicName, () => new FBFansLogic(), m => m.Init());
        ActivityHubMembers.Register(ActivityManager.BindFbLogicName, () => new BindFBLogic(), m => m.Init());
        ActivityHubMembers.Register(ActivityManager.RateLogicName, () => new RateLogic(), m => m.Init());
    }
}
