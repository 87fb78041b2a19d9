using Framework.Tables;

/// <summary>The handles of the server tables the activity configuration fills, each joined to the holder by its sheet name.</summary>
public static partial class GMTable
{
    public static readonly GMTableActivityConfig ActivityConfig = Sheet<GMTableActivityConfig>("ActivityConfig");
    public static readonly GMTableAccumulation Accumulation = Sheet<GMTableAccumulation>("Accumulation");
    // a milestone row that cannot be read is left out, so it does not refuse the configuration
    public static readonly GMTableBall Ball = Sheet("Ball", new GMTableBall(), data => Ball!.Init(data), () => Ball!.Clear(),
        text => GMTableBall.ReadRowsSkippingBad(text, false));
    public static readonly GMTableDailyChallenge DailyChallenge = Sheet<GMTableDailyChallenge>("DailyChallenge");
    public static readonly GMTableLimitLevelConfig LimitLevelConfig = Sheet<GMTableLimitLevelConfig>("LimitLevelConfig");
    public static readonly GMTableRank Rank = Sheet<GMTableRank>("Rank");
    public static readonly GMTableTheme Theme = Sheet<GMTableTheme>("Theme");
    public static readonly GMTableTrade Trade = Sheet<GMTableTrade>("Trade");
    public static readonly GMTableTraffickingSell TraffickingSell = Sheet<GMTableTraffickingSell>("TraffickingSell");
}
