/*
 * Declares the row types of the activity tables, which hold columns only; loading, lookup and
 * storage come from the shared keyed-table base. Each class is both a row and the handle to its
 * table, and its name gives the asset name, so TableMagicContest reads "Table/MagicContest" and
 * renaming a class changes what it loads. The loader makes one object per row and fills the
 * properties that have a setter, so a column needs its setter even though no code here calls it.
 * Rows are held per class, so an instance made only as a handle has default column values, with
 * null in the reward columns.
 */
namespace Framework.Tables;

/// <summary>Stages of the magic contests, each contest's stages in playing order.</summary>
public class TableMagicContest : IntRowTable<TableMagicContest>
{
    /// <summary>
    /// Groups the stages of one contest and is not the row key: Get(3) gives the row whose Id is 3,
    /// so a contest's stages are found by comparing this column.
    /// </summary>
    public int MagicId { get; private set; }
    public string? StageName { get; private set; }
    public List<Triangle<int, int, int>> Reward { get; private set; } = null!;
    public int CompleteType { get; private set; }
    public int CompleteNumber1 { get; private set; }
    public int CompleteNumber2 { get; private set; }
    public int ActionType { get; private set; }
}

/// <summary>Which main level starts which magic contest, and for how long.</summary>
public class TableMagicTrigger : IntRowTable<TableMagicTrigger>
{
    public int MagicID { get; private set; }
    public int RemainTime { get; private set; }
    public int TriggerLevel { get; private set; }
}

/// <summary>Local activity settings; the festival activity reads row 2.</summary>
public class TableActivityConfig : IntRowTable<TableActivityConfig>
{
    public string? sheet { get; private set; }
    public string? name { get; private set; }
    public int Condition { get; private set; }
    public int ActivityType { get; private set; }
    public int Period { get; private set; }
    public int PopAnnouncementType { get; private set; }
    public string? AnnouncementImagePath { get; private set; }
    public string? AnnouncementText { get; private set; }
    public int PreTaskId { get; private set; }
    public int LastTaskId { get; private set; }
    public int CurrencyID { get; private set; }
    public string? CurrencyIconPath { get; private set; }
}

/// <summary>Cycle activity settings; read by no feature.</summary>
public class TableCycleActivity : IntRowTable<TableCycleActivity>
{
    public int LevelMin { get; private set; }
    public int LevelMax { get; private set; }
    public int Num { get; private set; }
    public int AGroupNum { get; private set; }
    public int BGroupNum { get; private set; }
    public int CGroupNum { get; private set; }
    public int AGroupValue { get; private set; }
    public int BGroupValue { get; private set; }
    public int CGroupValue { get; private set; }
    public int AGroupProb { get; private set; }
    public int BGroupProb { get; private set; }
    public int CGroupProb { get; private set; }
    /// <summary>
    /// Plain text, unlike the typed Reward columns of the other tables, so loading does not split
    /// it into entries.
    /// </summary>
    public string? Reward { get; private set; }
}

/// <summary>Accumulation activity rows; read by no feature.</summary>
public class TableAccumulation : IntRowTable<TableAccumulation>
{
    public int RewardCondition { get; private set; }
    public int LevelNum { get; private set; }
    /// <summary>
    /// A single entry, where the contest and rank tables hold a list.
    /// </summary>
    public Triangle<int, int, int> Reward { get; private set; } = null!;
    public bool IsFurnitureUpgrade { get; private set; }
    public int task { get; private set; }
}

/// <summary>Ranking rewards; read by no feature.</summary>
public class TableRank : IntRowTable<TableRank>
{
    /// <summary>
    /// Text, while the rows here are keyed by an int, so matching it to an Id needs a conversion.
    /// </summary>
    public string? ActivityId { get; private set; }
    public int RankStart { get; private set; }
    public int RankEnd { get; private set; }
    public List<Triangle<int, int, int>> Reward { get; private set; } = null!;
    public string? RewardIcon { get; private set; }
    public float IconScale { get; private set; }
}

/// <summary>Activity names and icons; not registered, read by no feature.</summary>
public class TableActivity : IntRowTable<TableActivity>
{
    public string? ActivityName { get; private set; }
    public string? Icon { get; private set; }
}
