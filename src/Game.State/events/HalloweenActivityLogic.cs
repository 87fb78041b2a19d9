using Framework.Tables;

/// <summary>
/// The Halloween festival: whether it runs now. It runs while the condition of its activity-configuration row holds
/// and the server's activity list shows its activity (looked up by id) within its show window. Other features read
/// <see cref="IsOpen"/> to switch to their festival look or rules.
/// </summary>
public class HalloweenActivityLogic
{
    public const int ActivityTypeId = 2;
    public const int ID = 2;

    /// <summary>The server's record found by the last availability test.</summary>
    public ActivityItem? activityInfo;

    /// <summary>The logic kept with the activity hub.</summary>
    public static HalloweenActivityLogic Current => ActivityManager.Instance.Logic(() => new HalloweenActivityLogic());

    /// <summary>Whether the festival runs now; the server's record is kept in <see cref="activityInfo"/> and handed out.</summary>
    public static bool TryGetActivity(out ActivityItem? item)
    {
        item = null;
        var config = Table.ActivityConfig.Get(ID);
        var open = config != null && ConditionManager.Instance.CheckCondition(config.Condition)
                   && ServerDataManager.Instance.activityInfo.TryGetActivity(ID, out item);
        Current.activityInfo = item;
        return open;
    }

    /// <summary>The same test as <see cref="TryGetActivity"/>.</summary>
    public static bool IsOpen => TryGetActivity(out _);
}
