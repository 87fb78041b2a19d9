namespace Framework.Tables;

/// <summary>Festival rows of the trade activity; read by no feature.</summary>
public class TableDinnerParty : IntRowTable<TableDinnerParty>
{
    public int RewardCondition { get; private set; }
    public int LevelNum { get; private set; }
    public Triangle<int, int, int> Reward { get; private set; } = null!;
    public string? Name { get; private set; }
    public string? Desc { get; private set; }
    public int TaskID1 { get; private set; }
    public string? TaskID2 { get; private set; }
    public int TaskID3 { get; private set; }
}

/// <summary>
/// A word-level list with the columns of one level of a level sheet: layout, reward, combo and star award. None
/// of these lists is registered or read; the levels come from the level sheets.
/// </summary>
public abstract class WordLevelTable<TSelf> : IntRowTable<TSelf> where TSelf : WordLevelTable<TSelf>, new()
{
    public string? Layout { get; private set; }
    public List<Triangle<int, int, int>> Reward { get; private set; } = null!;
    public int ComboNum { get; private set; }
    public List<Triangle<int, int, int>> ComboReward { get; private set; } = null!;
}

/// <summary>A word-level list that also names each level's star award.</summary>
public abstract class StarWordLevelTable<TSelf> : WordLevelTable<TSelf> where TSelf : StarWordLevelTable<TSelf>, new()
{
    public Triangle<int, int, int> Star { get; private set; } = null!;
}

public class TableWord : StarWordLevelTable<TableWord> { }
public class TableWord_install : StarWordLevelTable<TableWord_install> { }
public class TableThanksGivingWord : StarWordLevelTable<TableThanksGivingWord> { }
public class TableHalloweenWord : StarWordLevelTable<TableHalloweenWord> { }
public class TableChristmasPayWord : StarWordLevelTable<TableChristmasPayWord> { }
public class TableDailyTaskWord : StarWordLevelTable<TableDailyTaskWord> { }

/// <summary>Daily task levels: the word-level columns without a star award.</summary>
public class TableDailyTask : WordLevelTable<TableDailyTask> { }

/// <summary>Festival rows of the theme activity; read by no feature, not registered.</summary>
public class TableThanksDaySuits : IntRowTable<TableThanksDaySuits>
{
    public int UnlockCondition { get; private set; }
    public int TaskID { get; private set; }
    public int Consume { get; private set; }
    public int[] Award { get; private set; } = null!;
    public int Order { get; private set; }
}
