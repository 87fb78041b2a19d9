namespace Framework.Tables;

/// <summary>Renovation tasks, in the order they are offered.</summary>
public class TableTask : IntRowTable<TableTask>
{
    /// <summary>Kind: 1 main task, 2 branch task, 3 special task, 5 pay task.</summary>
    public int Type { get; private set; }

    /// <summary>Chapter of the task; the key of the chapter award.</summary>
    public int Chapter { get; private set; }

    /// <summary>Prerequisite tasks; empty or the single 0 means none, the single -1 a task that an event activity finishes.</summary>
    public int[] Active { get; private set; } = null!;

    /// <summary>Group number, 0 for none.</summary>
    public int GroupPre { get; private set; }

    /// <summary>Icon name: "TaskIcon_" names a task icon, anything else a furniture-style icon.</summary>
    public string? Icon { get; private set; }

    /// <summary>Cost: stars for an ordinary task, the <see cref="CurrencyType"/> currency for a pay task.</summary>
    public int Star { get; private set; }

    /// <summary>Currency of a pay task: 0 stars, 1 coins, 4 crowns.</summary>
    public int CurrencyType { get; private set; }

    /// <summary>Build time in seconds; 0 or less finishes the task as it starts.</summary>
    public int BuildTime { get; private set; }

    /// <summary>Coin price of finishing a building task at once.</summary>
    public int SpeedUp { get; private set; }

    /// <summary>Cutscene played when building starts.</summary>
    public string? StartBuild { get; private set; }

    /// <summary>Cutscene played when the task is finished.</summary>
    public string? EndBuild { get; private set; }

    /// <summary>Text id of the task name.</summary>
    public string? TaskName { get; private set; }

    /// <summary>Text id of the short name.</summary>
    public string? TaskShortName { get; private set; }

    /// <summary>Mail sent when the task is finished; 0 for none.</summary>
    public int TaskMail { get; private set; }

    /// <summary>Camera x, y, z and size for the task; the position on the map uses the first three.</summary>
    public float[] CamPosSize { get; private set; } = null!;

    /// <summary>Gift handed out through the news wheel after the task; above 0 when there is one.</summary>
    public int chapterGift { get; private set; }
}

/// <summary>Staging cutscenes replayed while a task is the next main task, by task id as text.</summary>
public class TableTaskDependency : StringRowTable<TableTaskDependency>
{
    /// <summary>Cutscenes replayed in order while the task is the next main task.</summary>
    public string[] depCutId { get; private set; } = null!;
}

/// <summary>The reward for finishing a chapter, by chapter number.</summary>
public class TableChapterAward : IntRowTable<TableChapterAward>
{
    /// <summary>Text id of the chapter title.</summary>
    public string? ChapterName { get; private set; }

    /// <summary>Goods granted when the chapter is complete.</summary>
    public List<Triangle<int, int, int>> Award { get; private set; } = null!;
}

/// <summary>Rewards for building furniture in a room, by room id.</summary>
public class TableUnlockFurnitureRewards : StringRowTable<TableUnlockFurnitureRewards>
{
    /// <summary>Ascending furniture counts of the reward nodes.</summary>
    public int[] Num { get; private set; } = null!;

    /// <summary>One goods triple per node.</summary>
    public List<Triangle<int, int, int>> Awards { get; private set; } = null!;

    /// <summary>Text id of the tip title.</summary>
    public string? TipsTittle { get; private set; }

    /// <summary>Text id of a format whose "{0}" receives the furniture still missing.</summary>
    public string? TipMessage { get; private set; }

    /// <summary>Position of the room in the reward progression, ascending.</summary>
    public int RoomOrder { get; private set; }
}
