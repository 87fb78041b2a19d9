using Framework.Storage;

/// <summary>
/// The flower ranking (activity type 1). It finds the running ranking and asks for its list;
/// it has no list, panels or rewards of its own.
/// </summary>
public class RankActivityLogic
{
    public const int RankingType = 1;

    /// <summary>The first activity of the server list of the ranking type, or none.</summary>
    public ActivityItem? GetRankActivityItem()
    {
        ServerDataManager.Instance.activityInfo.GetActivityId(RankingType, out var item);
        return item;
    }

    /// <summary>Keeps the running ranking's end time under its id and asks for its rank list.</summary>
    public void UpdateData()
    {
        var info = ServerDataManager.Instance.activityInfo;
        var id = info.GetActivityId(RankingType, out var item);
        if (id == null || item == null) return;
        if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) user.RankActivityEndTimes[id] = item.activity_end;
        GetRankingList(id);
    }

    // the rank list is asked only for a ranking whose configuration row is a ranking and whose condition holds
    private static void GetRankingList(string activityId)
    {
        if (!int.TryParse(activityId, out var id)) return;
        var row = GMTable.ActivityConfig.Get(id);
        if (row == null || row.ActivityType != RankingType || !ConditionManager.Instance.CheckCondition(row.Condition)) return;
        HttpRequestTool.SendMessage(new ActivityRankingBody(activityId, URLConfig.ActivityRank),
            reply => DebugUtil.Log("rank list success " + reply),
            error => DebugUtil.LogError("rank list fail " + error),
            null, true);
    }
}
