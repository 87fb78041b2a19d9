namespace Framework.Tables;

/// <summary>The social-network binding prompt (first row).</summary>
public class TableBindFb : IntRowTable<TableBindFb>
{
    public int TaskLimit { get; private set; }
    public List<Triangle<int, int, int>> BindAward { get; private set; } = null!;
    public int ShowNum { get; private set; }

    protected override void Read(TableRow r)
    {
        TaskLimit = r.Int("TaskLimit");
        BindAward = Table.string2List_Triangle_int_int_int(r.Str("BindAward"));
        ShowNum = r.Int("ShowNum");
    }
}

/// <summary>The fan-page prompt (first row).</summary>
public class TableFbFans : IntRowTable<TableFbFans>
{
    public string? FbFansUrl { get; private set; }
    public List<Triangle<int, int, int>> FollowAward { get; private set; } = null!;
    public int StayTime { get; private set; }
    public int ShowNum { get; private set; }

    protected override void Read(TableRow r)
    {
        FbFansUrl = r.Str("FbFansUrl");
        FollowAward = Table.string2List_Triangle_int_int_int(r.Str("FollowAward"));
        StayTime = r.Int("StayTime");
        ShowNum = r.Int("ShowNum");
    }
}

/// <summary>The notification permission prompt and the in-level reminder (first row).</summary>
public class TableLocalNotification : IntRowTable<TableLocalNotification>
{
    public int MaxNum { get; private set; }
    public int TriggerLevel { get; private set; }
    public int levelPlayOverTime { get; private set; }
    public int levelOpenOverTime { get; private set; }
    public int offlineTimePushWord { get; private set; }
    public Triangle<int, int, int> notificationReward { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        MaxNum = r.Int("MaxNum");
        TriggerLevel = r.Int("TriggerLevel");
        levelPlayOverTime = r.Int("levelPlayOverTime");
        levelOpenOverTime = r.Int("levelOpenOverTime");
        offlineTimePushWord = r.Int("offlineTimePushWord");
        notificationReward = Table.string2Triangle_int_int_int(r.Str("notificationReward"));
    }
}

/// <summary>The rating prompt (first row).</summary>
public class TableRate : IntRowTable<TableRate>
{
    public int LevelLimit { get; private set; }
    public int TaskLimit { get; private set; }
    public int MostNumOneDay { get; private set; }
    public int[] Interval { get; private set; } = null!;
    public int AdInterval { get; private set; }
    public int StayTime { get; private set; }

    protected override void Read(TableRow r)
    {
        LevelLimit = r.Int("LevelLimit");
        TaskLimit = r.Int("TaskLimit");
        MostNumOneDay = r.Int("MostNumOneDay");
        Interval = Table.string2ArrayInt(r.Str("Interval"));
        AdInterval = r.Int("AdInterval");
        StayTime = r.Int("StayTime");
    }
}
