using System.Globalization;

/// <summary>The play screen's analytics events.</summary>
public partial class BasePlay
{
    /// <summary>"BonusWords": a new bonus word, with the player's bonus-word count after it.</summary>
    static partial void SendBonusWords(int count, string word)
        => AnalyticsTool.Analytics("BonusWords", new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["addNum"] = count.ToString(CultureInfo.InvariantCulture),
            ["word"] = word ?? "",
        });

    /// <summary>"Try_Word_Num": a completed level with its wrong tries and the activity id.</summary>
    static partial void SendTryWordNum(int level, int tries, int activityId)
        => AnalyticsTool.Analytics("Try_Word_Num", new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["LevelId"] = level.ToString(CultureInfo.InvariantCulture),
            ["TryNum"] = tries.ToString(CultureInfo.InvariantCulture),
            ["ActyId"] = activityId.ToString(CultureInfo.InvariantCulture),
        });
}
