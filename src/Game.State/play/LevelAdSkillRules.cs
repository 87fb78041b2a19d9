using Framework.Tables;

/// <summary>What the in-level ad-skill rules look at after a wrong answer.</summary>
/// <param name="Coins">the player's coins</param>
/// <param name="TotalError">the level's wrong answers</param>
/// <param name="ContinueError">the wrong answers since the last right word</param>
/// <param name="Stock">the hints, multi hints and directed hints in stock together</param>
/// <param name="Level">the level's number</param>
/// <param name="Now">epoch seconds</param>
public readonly record struct AdSkillSituation(int Coins, int TotalError, int ContinueError, int Stock, int Level, int Now);

/// <summary>
/// The rules of the in-level ad skill: which rule of the level-ad-skill table fits a struggling player, the weighted
/// draw of the hint to offer and the hint it falls back to while the multi hint is not yet open. Each rule's daily
/// record entry holds (offers made today, the level of the last offer, the epoch second of the last offer).
/// </summary>
public static class LevelAdSkillRules
{
    /// <summary>The skill ids: the multi hint, the hint and the directed hint, in the order of a rule's weights.</summary>
    public const int MultiHint = 101, RandomHint = 102, AppointedHint = 103;

    /// <summary>The text logged when a drawn skill is none of the three hints.</summary>
    public const string SkillErrorLog = "ad skill error";

    /// <summary>
    /// Whether a value fits a range cell: with exactly two numbers [a, b] when a &lt;= value &lt;= b; with one number
    /// (or more than two) when value &gt;= the first. An empty cell fits nothing.
    /// </summary>
    public static bool Fits(int[]? range, int value) => range switch
    {
        null or { Length: 0 } => false,
        { Length: 2 } => range[0] <= value && value <= range[1],
        _ => value >= range[0],
    };

    /// <summary>
    /// The first rule in file order whose daily count, level gap and time gap allow an offer (a rule without a record
    /// entry skips those three) and whose stock limit, level, coin, wrong-answer and wrong-in-a-row ranges fit; none
    /// when no rule fits. A rule with an empty range cell is logged and never fits.
    /// </summary>
    public static TableLevelAdSkill? Choose(IEnumerable<TableLevelAdSkill> rules, IReadOnlyDictionary<string, Int3> record, AdSkillSituation s)
    {
        foreach (var r in rules)
        {
            if (record.TryGetValue(Key(r), out var e))
            {
                if (e.field1 >= r.PopCount) continue;
                if (s.Level - e.field2 < r.LevelCD) continue;
                if (s.Now - e.field3 < r.TimeCD) continue;
            }
            if (s.Stock > r.RemainSkillCount) continue;
            if (!Readable(r)) continue;
            if (!Fits(r.LimitLevel, s.Level) || !Fits(r.Coin, s.Coins) || !Fits(r.TotalError, s.TotalError) || !Fits(r.ContinueError, s.ContinueError))
                continue;
            return r;
        }
        return null;
    }

    /// <summary>The daily record's key of a rule: its id in decimal.</summary>
    public static string Key(TableLevelAdSkill rule) => rule.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool Readable(TableLevelAdSkill r)
    {
        if (r.LimitLevel is { Length: > 0 } && r.Coin is { Length: > 0 } && r.TotalError is { Length: > 0 } && r.ContinueError is { Length: > 0 })
            return true;
        DebugUtil.LogError("LevelAdSkill: rule {0} has an empty range and is never offered", r.Id);
        return false;
    }

    /// <summary>
    /// The weighted draw: with <paramref name="r"/> uniform in [0, sum of the weights), the first position whose weight
    /// exceeds what is left of r after the weights before it; 0 when none is found (also when the sum is 0).
    /// </summary>
    public static int GetData(IReadOnlyList<int> weights, Func<int, int> random)
    {
        var sum = 0;
        foreach (var w in weights) sum += w;
        if (sum <= 0) return 0;
        var r = random(sum);
        for (var i = 0; i < weights.Count; i++)
        {
            if (r < weights[i]) return i;
            r -= weights[i];
        }
        return 0;
    }

    /// <summary>
    /// The skill actually offered for a drawn one: while the player's level is at most the multi hint's unlock level,
    /// the multi hint becomes the directed hint when that is open (its unlock level below the player's level), else
    /// the hint; the directed hint becomes the hint when the hint's unlock level is at least the player's level (kept
    /// as the table's columns are read). Any other id is logged and gives -1; past the multi hint's level the draw stands.
    /// </summary>
    public static int Fallback(int skill, int playerLevel, int hintOpen, int directedOpen, int multiOpen)
    {
        if (playerLevel > multiOpen) return skill;
        switch (skill)
        {
            case MultiHint: return directedOpen < playerLevel ? AppointedHint : RandomHint;
            case AppointedHint: return hintOpen >= playerLevel ? RandomHint : AppointedHint;
            case RandomHint: return RandomHint;
            default:
                DebugUtil.LogError(SkillErrorLog);
                return -1;
        }
    }
}
