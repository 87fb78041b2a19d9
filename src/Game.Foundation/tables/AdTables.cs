namespace Framework.Tables;

/// <summary>Pacing rules of interstitial advertisements by payer layer.</summary>
public class TableAdLogic : IntRowTable<TableAdLogic>
{
    public int[] Layers { get; private set; } = null!;
    public int Level { get; private set; }
    public int PayTimeLimit { get; private set; }
    public int AdInterval { get; private set; }
    public int LevelInterval { get; private set; }

    protected override void Read(TableRow r)
    {
        Layers = Table.string2ArrayInt(r.Str("Layers"));
        Level = r.Int("Level");
        PayTimeLimit = r.Int("PayTimeLimit");
        AdInterval = r.Int("AdInterval");
        LevelInterval = r.Int("LevelInterval");
    }
}

/// <summary>The daily rewarded video of level play (row 1).</summary>
public class TableAdsReward : IntRowTable<TableAdsReward>
{
    public int Times { get; private set; }
    public List<Triangle<int, int, int>> Reward { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        Times = r.Int("Times");
        Reward = Table.string2List_Triangle_int_int_int(r.Str("Reward"));
    }
}

/// <summary>Prizes of the high-value rewarded video; ids run 1, 2, 3 ... in file order.</summary>
public class TablePreciousAdsAward : IntRowTable<TablePreciousAdsAward>
{
    public List<Triangle<int, int, int>> Award { get; private set; } = null!;
    public int Probability { get; private set; }

    protected override void Read(TableRow r)
    {
        Award = Table.string2List_Triangle_int_int_int(r.Str("Award"));
        Probability = r.Int("Probability");
    }
}

/// <summary>Audience rules of the high-value rewarded video.</summary>
public class TablePreciousAdsCondition : IntRowTable<TablePreciousAdsCondition>
{
    public string[] AdChannel { get; private set; } = null!;
    public string[] PlatChanel { get; private set; } = null!;
    public int[] payLayer { get; private set; } = null!;
    public float PreciousValue { get; private set; }
    public int LimitCountPerDay { get; private set; }
    public int WatchDeltaAfterRefresh { get; private set; }
    public int WatchDeltaAfterWatch { get; private set; }

    protected override void Read(TableRow r)
    {
        AdChannel = Table.string2ArrayString(r.Str("AdChannel"));
        PlatChanel = Table.string2ArrayString(r.Str("PlatChanel"));
        payLayer = Table.string2ArrayInt(r.Str("payLayer"));
        PreciousValue = r.Float("PreciousValue");
        LimitCountPerDay = r.Int("LimitCountPerDay");
        WatchDeltaAfterRefresh = r.Int("WatchDeltaAfterRefresh");
        WatchDeltaAfterWatch = r.Int("WatchDeltaAfterWatch");
    }
}

/// <summary>Rules for offering a hint for a rewarded video inside a level.</summary>
public class TableLevelAdSkill : IntRowTable<TableLevelAdSkill>
{
    public int AdId { get; private set; }
    public int[] TotalError { get; private set; } = null!;
    public int[] ContinueError { get; private set; } = null!;
    public int[] LimitLevel { get; private set; } = null!;
    public int[] Coin { get; private set; } = null!;
    public int RemainSkillCount { get; private set; }
    public int PopCount { get; private set; }
    public int[] Skills { get; private set; } = null!;
    public int LevelCD { get; private set; }
    public int TimeCD { get; private set; }

    protected override void Read(TableRow r)
    {
        AdId = r.Int("AdId");
        TotalError = Table.string2ArrayInt(r.Str("TotalError"));
        ContinueError = Table.string2ArrayInt(r.Str("ContinueError"));
        LimitLevel = Table.string2ArrayInt(r.Str("LimitLevel"));
        Coin = Table.string2ArrayInt(r.Str("Coin"));
        RemainSkillCount = r.Int("RemainSkillCount");
        PopCount = r.Int("PopCount");
        Skills = Table.string2ArrayInt(r.Str("Skills"));
        LevelCD = r.Int("LevelCD");
        TimeCD = r.Int("TimeCD");
    }
}

/// <summary>Star discounts of renovation tasks for a watched video.</summary>
public class TableTaskAds : IntRowTable<TableTaskAds>
{
    public int[] TaskRange { get; private set; } = null!;
    public int[] CosumeRange { get; private set; } = null!;
    public int DeductCount { get; private set; }

    /// <summary>Whether both ranges read as one or two whole numbers; a row whose ranges do not is logged and matches nothing.</summary>
    public bool RangesRead { get; private set; }

    protected override void Read(TableRow r)
    {
        var tasks = r.Str("TaskRange");
        var costs = r.Str("CosumeRange");
        TaskRange = Table.string2ArrayInt(tasks);
        CosumeRange = Table.string2ArrayInt(costs);
        DeductCount = r.Int("DeductCount");
        RangesRead = IsRange(tasks) && IsRange(costs);
        if (!RangesRead)
            Engine.Runtime.EngineLog.Error("Table/TaskAds " + Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": TaskRange '"
                + tasks + "' or CosumeRange '" + costs + "' is not one or two whole numbers; the row matches no task");
    }

    // one or two whole numbers joined by ","
    private static bool IsRange(string? cell)
    {
        if (string.IsNullOrWhiteSpace(cell)) return false;
        var pieces = cell.Split(',');
        if (pieces.Length is < 1 or > 2) return false;
        foreach (var p in pieces)
            if (!int.TryParse(p.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _)) return false;
        return true;
    }
}

/// <summary>How often the task discount is offered (row 1).</summary>
public class TableTaskAdsCondition : IntRowTable<TableTaskAdsCondition>
{
    public int TaskSpan { get; private set; }
    public int TimeSpan { get; private set; }
    public int LimitCountPerDay { get; private set; }

    protected override void Read(TableRow r)
    {
        TaskSpan = r.Int("TaskSpan");
        TimeSpan = r.Int("TimeSpan");
        LimitCountPerDay = r.Int("LimitCountPerDay");
    }
}
