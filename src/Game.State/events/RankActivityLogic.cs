using EventUtil;
using Framework.Storage;

/// <summary>
/// The flower ranking (activity type 1). It finds the running ranking and asks for its rank list whenever the server's
/// activity list arrives; it keeps no list, panels or rewards of its own.
/// </summary>
public class RankActivityLogic
{
    public const int RankingType = ActivityInfo.RankingType;

    private bool _listening;

    /// <summary>Asks for the running ranking's list at every arrival of the activity list.</summary>
    public void Init()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.OnActivityItemsBack, UpdateData);
    }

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
        info.GetRankingList(id, (_, ok) =>
        {
            if (!ok) DebugUtil.LogError("get rank activity data error");
        });
    }
}
