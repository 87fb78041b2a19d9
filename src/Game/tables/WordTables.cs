/*
 * Defines row types for a festival table and a word-level list, both keyed by number. Read takes
 * the columns by name and hands the reward cells to the Table converters, which yield either one
 * integer triple or a list of them.
 */
namespace Framework.Tables;

/// <summary>Festival rows of the trade activity; read by no feature.</summary>
public class TableDinnerParty : IntRowTable<TableDinnerParty>
{
    public int RewardCondition { get; private set; }
    public int LevelNum { get; private set; }
    /// <summary>
    /// A single triple, so its cell goes through string2Triangle_int_int_int; the list converter
    /// used for TableWord.Reward returns a different type.
    /// </summary>
    public Triangle<int, int, int> Reward { get; private set; } = null!;
    public string? Name { get; private set; }
    public string? Desc { get; private set; }
    public int TaskID1 { get; private set; }
    /// <summary>
    /// Text, although TaskID1 and TaskID3 are ints, so it must be converted before it can be
    /// compared with a numeric task id.
    /// </summary>
    public string? TaskID2 { get; private set; }
    public int TaskID3 { get; private set; }

    protected override void Read(TableRow r)
    {
        RewardCondition = r.Int("RewardCondition");
        LevelNum = r.Int("LevelNum");
        Reward = Table.string2Triangle_int_int_int(r.Str("Reward"));
        Name = r.Str("Name");
        Desc = r.Str("Desc");
        TaskID1 = r.Int("TaskID1");
        TaskID2 = r.Str("TaskID2");
        TaskID3 = r.Int("TaskID3");
    }
}

/// <summary>A word-level list with the columns of a level sheet; not registered, read by no feature.</summary>
public class TableWord : IntRowTable<TableWord>
{
    public string? Layout { get; private set; }
    public List<Triangle<int, int, int>> Reward { get; private set; } = null!;
    public int ComboNum { get; private set; }
    public List<Triangle<int, int, int>> ComboReward { get; private set; } = null!;
    /// <summary>
    /// One triple here, unlike TableTask.Star, which is a plain int.
    /// </summary>
    public Triangle<int, int, int> Star { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        Layout = r.Str("Layout");
        Reward = Table.string2List_Triangle_int_int_int(r.Str("Reward"));
        ComboNum = r.Int("ComboNum");
        ComboReward = Table.string2List_Triangle_int_int_int(r.Str("ComboReward"));
        Star = Table.string2Triangle_int_int_int(r.Str("Star"));
    }
}
