namespace Framework.Tables;

/// <summary>Milestones of the crown bar on the daily-puzzle calendar.</summary>
public class TableDailyAward : IntRowTable<TableDailyAward>
{
    public int Number { get; private set; }
    public int DeltaNumber { get; private set; }
    public Triangle<int, int, int> Award { get; private set; } = null!;
}

/// <summary>The reward of each day of the daily sign-in.</summary>
public class TableSigninAward : IntRowTable<TableSigninAward>
{
    public int days { get; private set; }
    public List<Triangle<int, int, int>> Award { get; private set; } = null!;
    public bool OpenAd { get; private set; }
    public List<Triangle<int, int, int>> extraReward { get; private set; } = null!;
}

/// <summary>Daily-challenge days; read by no feature.</summary>
public class TableDailyChallenge : IntRowTable<TableDailyChallenge>
{
    public int ActivityDay { get; private set; }
    public int LevelNum { get; private set; }
    public Triangle<int, int, int> Reward { get; private set; } = null!;
    public Triangle<int, int, int> Cost { get; private set; } = null!;
}
