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

/// <summary>The magic contest, a local activity, held by the activity hub.</summary>
public class MagicContestLogic
{
    /// <summary>Starts the contest logic (the activity hub, at the end of the start-up).</summary>
    public void Init() { }

    /// <summary>After the save was reloaded; the contest keeps nothing of its own yet.</summary>
    public void Refresh() { }

    /// <summary>The first contest that is triggered and not expired; none (-1) while there are no contests.</summary>
    public int GetActiveMagicId() => -1;

    /// <summary>A contest's end, local epoch seconds; 0 for a contest that is not known.</summary>
    public int GetEndTime(int magicId) => 0;
}

/// <summary>The ball race (type 9), held by the activity hub.</summary>
public class BallActivityLogic
{
    public const int ActivityType = (int)ActivityId.Ball;

    /// <summary>Starts the ball race's logic (the activity hub, last of its members).</summary>
    public void Init() { }

    /// <summary>Whether the ball race's sheet is loaded.</summary>
    public bool IsBallGmTableInit() => GMManager.TableIsInit("Ball");

    /// <summary>The running ball race's id: the server list's activity of the ball type; false when it has none.</summary>
    public bool GetBallActivityId(out int id)
    {
        id = ServerDataManager.Instance.activityInfo.GetActivityId_INT(ActivityType);
        return id > 0;
    }

    /// <summary>Whether the player has joined the ball race of that id (chosen a ball).</summary>
    public bool IsSetBallInitialLevel(int id)
        => Framework.Storage.StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)
           && user.JoinActivity.Contains(id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The main view's icon name of the ball race (the picture's name under "Texture/MainGameIcon/"); false without one.</summary>
    public bool GetBallMainViewIcon(out string name)
    {
        name = "";
        if (!GetBallActivityId(out var id) || GMTable.ActivityConfig.Get(id)?.EnterIcon is not { Length: > 0 } icon) return false;
        name = icon[(icon.LastIndexOf('/') + 1)..];
        return name.Length > 0;
    }

    /// <summary>The ball choice's and the race's panels: the configuration's UIName as two names joined by ","; false otherwise.</summary>
    public bool GetBallUINames(out string selectUIName, out string raceUIName)
    {
        selectUIName = raceUIName = "";
        if (!GetBallActivityId(out var id)) return false;
        var parts = (GMTable.ActivityConfig.Get(id)?.UIName ?? "").Split(',');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0) return false;
        (selectUIName, raceUIName) = (parts[0], parts[1]);
        return true;
    }

    /// <summary>-1 without a ball race, 1 while the ball is still to be chosen, 0 once it is.</summary>
    public int ShouldShowSelectBallTip()
    {
        if (!GetBallActivityId(out var id)) return -1;
        return IsSetBallInitialLevel(id) ? 0 : 1;
    }
}
