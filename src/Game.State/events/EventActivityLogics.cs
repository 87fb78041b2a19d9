/// <summary>The festival buildings' activity (server type 2), held by the activity hub as its Halloween activity.</summary>
public class HalloweenActivityLogic
{
    public const int ActivityType = (int)ActivityId.Halloween;

    /// <summary>Starts the festival logic (the activity hub, at the end of the start-up).</summary>
    public void Init() { }

    /// <summary>The festival's record of the server list, when it is shown now.</summary>
    public bool TryGetActivity(out ActivityItem? item)
    {
        var list = ServerDataManager.Instance.activityInfo;
        var id = list.GetActivityId_INT(ActivityType);
        item = null;
        return id >= 0 && list.TryGetActivity(id, out item);
    }

    /// <summary>Whether the festival is open now.</summary>
    public bool IsOpen => TryGetActivity(out var item) && item!.activity_start < SystemClock.ServerTime && SystemClock.ServerTime < item.activity_end;
}

/// <summary>The magic contest, a local activity, held by the activity hub.</summary>
public class MagicContestLogic
{
    /// <summary>Starts the contest logic (the activity hub, at the end of the start-up).</summary>
    public void Init() { }

    /// <summary>After the save was reloaded; the contest keeps nothing of its own yet.</summary>
    public void Refresh() { }

    /// <summary>The first contest that is triggered and not expired; none (-1) while there are no contests.</summary>
    public int GetActiveMagicId() => -1;
}

/// <summary>The ball race (type 9), held by the activity hub.</summary>
public class BallActivityLogic
{
    public const int ActivityType = (int)ActivityId.Ball;

    /// <summary>Starts the ball race's logic (the activity hub, last of its members).</summary>
    public void Init() { }

    /// <summary>Whether the ball race's sheet is loaded.</summary>
    public bool IsBallGmTableInit() => GMManager.TableIsInit("Ball");
}
