/*
 * Loads the renovation tasks and the tables around them: staging cutscenes, chapter awards and
 * furniture rewards. TaskInfo drives its decisions from TableTask rows, using Type, Chapter and
 * Active to work out which tasks to list. The rows hold configuration alone; what is building or
 * finished lives in the save record. TableTool may pick a channel variant of a table's text, so
 * variants need the same column names.
 */
namespace Framework.Tables;

/// <summary>Renovation tasks, in the order they are offered.</summary>
public class TableTask : IntRowTable<TableTask>
{
    /// <summary>
    /// Type 5 is a pay task, finished according to its own saved list and left out of the active
    /// tasks; type 1 is a main task, remembered for analytics.
    /// </summary>
    public int Type { get; private set; }
    public int Chapter { get; private set; }
    /// <summary>
    /// Ids that must all be finished first. Empty or a single 0 means no prerequisite; [12, 15]
    /// needs both, and in [0, 12] the 0 is checked like any other id.
    /// </summary>
    public int[] Active { get; private set; } = null!;
    public int GroupPre { get; private set; }
    public string? Icon { get; private set; }
    /// <summary>
    /// Passed with SpeedUp, the build state and the player's coins and stars to the task button's
    /// affordability test.
    /// </summary>
    public int Star { get; private set; }
    public int CurrencyType { get; private set; }
    public int BuildTime { get; private set; }
    public int SpeedUp { get; private set; }
    public string? StartBuild { get; private set; }
    public string? EndBuild { get; private set; }
    public string? TaskName { get; private set; }
    public string? TaskShortName { get; private set; }
    public int TaskMail { get; private set; }
    public float[] CamPosSize { get; private set; } = null!;
    public int chapterGift { get; private set; }

    protected override void Read(TableRow r)
    {
        Type = r.Int("Type");
        Chapter = r.Int("Chapter");
        Active = Table.string2ArrayInt(r.Str("Active"));
        GroupPre = r.Int("GroupPre");
        Icon = r.Str("Icon");
        Star = r.Int("Star");
        CurrencyType = r.Int("CurrencyType");
        BuildTime = r.Int("BuildTime");
        SpeedUp = r.Int("SpeedUp");
        StartBuild = r.Str("StartBuild");
        EndBuild = r.Str("EndBuild");
        TaskName = r.Str("TaskName");
        TaskShortName = r.Str("TaskShortName");
        TaskMail = r.Int("TaskMail");
        CamPosSize = Table.string2ArrayFloat(r.Str("CamPosSize"));
        chapterGift = r.Int("chapterGift");
    }
}

/// <summary>Staging cutscenes replayed while a task is the next main task, by task id as text.</summary>
public class TableTaskDependency : StringRowTable<TableTaskDependency>
{
    public string[] depCutId { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        depCutId = Table.string2ArrayString(r.Str("depCutId"));
    }
}

/// <summary>The reward for finishing a chapter, by chapter number.</summary>
public class TableChapterAward : IntRowTable<TableChapterAward>
{
    public string? ChapterName { get; private set; }
    public List<Triangle<int, int, int>> Award { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        ChapterName = r.Str("ChapterName");
        Award = Table.string2List_Triangle_int_int_int(r.Str("Award"));
    }
}

/// <summary>Rewards for building furniture in a room, by room id.</summary>
public class TableUnlockFurnitureRewards : StringRowTable<TableUnlockFurnitureRewards>
{
    public int[] Num { get; private set; } = null!;
    public List<Triangle<int, int, int>> Awards { get; private set; } = null!;
    public string? TipsTittle { get; private set; }
    public string? TipMessage { get; private set; }
    public int RoomOrder { get; private set; }

    protected override void Read(TableRow r)
    {
        // Num and Awards are parsed separately and their lengths are not compared, so code that
        // pairs them by index depends on matching data.
        Num = Table.string2ArrayInt(r.Str("Num"));
        Awards = Table.string2List_Triangle_int_int_int(r.Str("Awards"));
        TipsTittle = r.Str("TipsTittle");
        TipMessage = r.Str("TipMessage");
        RoomOrder = r.Int("RoomOrder");
    }
}
