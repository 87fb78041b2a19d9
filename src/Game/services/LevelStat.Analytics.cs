/// <summary>The level statistics' analytics event.</summary>
public static partial class LevelStat
{
    /// <summary>
    /// Forwards a found word and its counters to TableBI; levelId through errorCount are all ints,
    /// so a swapped pair would still compile.
    /// </summary>
    static partial void SendRightWord(int actId, string word, int levelId, int totalTime, int rank, int continuousCount, int errorCount)
        => TableBI.LevelRightWordByActivity(actId, word, levelId, totalTime, rank, continuousCount, errorCount);
}
