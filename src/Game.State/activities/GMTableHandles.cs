using Framework.Tables;

/// <summary>The handles of the server tables the activity configuration fills, each joined to the holder by its sheet name.</summary>
public static partial class GMTable
{
    public static readonly GMTableActivityConfig ActivityConfig = Sheet("ActivityConfig", new GMTableActivityConfig(), d => ActivityConfig!.Init(d), () => ActivityConfig!.Clear());
    public static readonly GMTableAccumulation Accumulation = Sheet("Accumulation", new GMTableAccumulation(), d => Accumulation!.Init(d), () => Accumulation!.Clear());
    public static readonly GMTableBall Ball = Sheet("Ball", new GMTableBall(), d => Ball!.Init(d), () => Ball!.Clear());
    public static readonly GMTableDailyChallenge DailyChallenge = Sheet("DailyChallenge", new GMTableDailyChallenge(), d => DailyChallenge!.Init(d), () => DailyChallenge!.Clear());
    public static readonly GMTableLimitLevelConfig LimitLevelConfig = Sheet("LimitLevelConfig", new GMTableLimitLevelConfig(), d => LimitLevelConfig!.Init(d), () => LimitLevelConfig!.Clear());
    public static readonly GMTableRank Rank = Sheet("Rank", new GMTableRank(), d => Rank!.Init(d), () => Rank!.Clear());
    public static readonly GMTableTheme Theme = Sheet("Theme", new GMTableTheme(), d => Theme!.Init(d), () => Theme!.Clear());
    public static readonly GMTableTrade Trade = Sheet("Trade", new GMTableTrade(), d => Trade!.Init(d), () => Trade!.Clear());
    public static readonly GMTableTraffickingSell TraffickingSell = Sheet("TraffickingSell", new GMTableTraffickingSell(), d => TraffickingSell!.Init(d), () => TraffickingSell!.Clear());
}
