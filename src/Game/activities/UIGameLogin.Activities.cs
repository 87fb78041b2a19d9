/// <summary>The login panel's view of the activities: the festival's show window and the start's data request.</summary>
public partial class UIGameLogin
{
    public static partial bool IsFestivalTime()
    {
        ServerDataManager.Instance.activityInfo.GetActivityId(FestivalActivityType, out var item);
        if (item == null) return false;
        var now = SystemClock.ServerTime;
        return item.activity_show_start < now && now < item.activity_show_end;
    }

    private static partial void RequestActivities() => ActivityManager.Instance.RequestActy();
}
