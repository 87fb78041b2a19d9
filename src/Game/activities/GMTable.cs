using Framework.Tables;

/// <summary>
/// The holder of the server tables: one handle of each table the server's activity configuration fills, and the
/// hand-over of one sheet's text to the table of that sheet name.
/// </summary>
public static class GMTable
{
    public static readonly GMTableActivityConfig ActivityConfig = new();
    public static readonly GMTableAccumulation Accumulation = new();
    public static readonly GMTableBall Ball = new();
    public static readonly GMTableDailyChallenge DailyChallenge = new();
    public static readonly GMTableLimitLevelConfig LimitLevelConfig = new();
    public static readonly GMTableRank Rank = new();
    public static readonly GMTableTheme Theme = new();
    public static readonly GMTableTrade Trade = new();
    public static readonly GMTableTraffickingSell TraffickingSell = new();

    /// <summary>
    /// Hands <paramref name="data"/> to the table whose sheet name equals <paramref name="sheetName"/> exactly; any
    /// other name is ignored. An error of the table's read reaches the caller.
    /// </summary>
    public static void Init(string sheetName, string data)
    {
        switch (sheetName)
        {
            case "ActivityConfig": ActivityConfig.Init(data); break;
            case "Accumulation": Accumulation.Init(data); break;
            case "Ball": Ball.Init(data); break;
            case "DailyChallenge": DailyChallenge.Init(data); break;
            case "LimitLevelConfig": LimitLevelConfig.Init(data); break;
            case "Rank": Rank.Init(data); break;
            case "Theme": Theme.Init(data); break;
            case "Trade": Trade.Init(data); break;
            case "TraffickingSell": TraffickingSell.Init(data); break;
        }
    }

    /// <summary>Empties the nine tables.</summary>
    public static void Clear()
    {
        ActivityConfig.Clear();
        Accumulation.Clear();
        Ball.Clear();
        DailyChallenge.Clear();
        LimitLevelConfig.Clear();
        Rank.Clear();
        Theme.Clear();
        Trade.Clear();
        TraffickingSell.Clear();
    }
}
