/// <summary>
/// The festival buildings' activity (server type 2), held by the activity hub as its Halloween activity. It runs while
/// the condition of its activity-configuration row holds and the server's list shows its activity (looked up by id)
/// within its show window; other features read <see cref="IsOpen"/> to switch to their festival look or rules.
/// </summary>
public class HalloweenActivityLogic
{
    public const int ActivityType = (int)ActivityId.Halloween;
    public const int ActivityTypeId = 2;
    public const int ID = 2;

    /// <summary>The server's record found by the last availability test.</summary>
    public ActivityItem? activityInfo;

    /// <summary>Starts the festival logic (the activity hub, at the end of the start-up).</summary>
    public void Init() { }

    /// <summary>Whether the festival runs now; the server's record is kept in <see cref="activityInfo"/> and handed out.</summary>
    public bool TryGetActivity(out ActivityItem? item)
    {
        item = null;
        var config = Framework.Tables.Table.ActivityConfig.Get(ID);
        var open = config != null && ConditionManager.Instance.CheckCondition(config.Condition)
                   && ServerDataManager.Instance.activityInfo.TryGetActivity(ID, out item);
        activityInfo = item;
        return open;
    }

    /// <summary>The same test as <see cref="TryGetActivity"/>.</summary>
    public bool IsOpen => TryGetActivity(out _);
}
