namespace Framework.Tables;

/// <summary>Pacing rules of interstitial advertisements by payer layer.</summary>
public class TableAdLogic : IntRowTable<TableAdLogic>
{
    public int[] Layers { get; private set; } = null!;
    public int Level { get; private set; }
    public int PayTimeLimit { get; private set; }
    public int AdInterval { get; private set; }
    public int LevelInterval { get; private set; }
}

/// <summary>The daily rewarded video of level play (row 1).</summary>
public class TableAdsReward : IntRowTable<TableAdsReward>
{
    public int Times { get; private set; }
    public List<Triangle<int, int, int>> Reward { get; private set; } = null!;
}

/// <summary>Prizes of the high-value rewarded video; ids run 1, 2, 3 ... in file order.</summary>
public class TablePreciousAdsAward : IntRowTable<TablePreciousAdsAward>
{
    public List<Triangle<int, int, int>> Award { get; private set; } = null!;
    public int Probability { get; private set; }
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
}

/// <summary>Star discounts of renovation tasks for a watched video.</summary>
public class TableTaskAds : IntRowTable<TableTaskAds>
{
    public int[] TaskRange { get; private set; } = null!;
    public int[] CosumeRange { get; private set; } = null!;
    public int DeductCount { get; private set; }
}

/// <summary>How often the task discount is offered (row 1).</summary>
public class TableTaskAdsCondition : IntRowTable<TableTaskAdsCondition>
{
    public int TaskSpan { get; private set; }
    public int TimeSpan { get; private set; }
    public int LimitCountPerDay { get; private set; }
}
