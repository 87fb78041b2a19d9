/*
 * Holds the settings of four player prompts as typed rows, with no logic of their own. Table
 * registers one instance of each class and loads it on first use, which fails until Table.Init has
 * set the start flag. Table.Clear empties them, and the next use reloads.
 */
namespace Framework.Tables;

/// <summary>The social-network binding prompt (first row).</summary>
public class TableBindFb : IntRowTable<TableBindFb>
{
    public int TaskLimit { get; private set; }
    /// <summary>
    /// In each triple V1 is the goods id, V2 the count and V3 the item id.
    /// </summary>
    public List<Triangle<int, int, int>> BindAward { get; private set; } = null!;
    public int ShowNum { get; private set; }
}

/// <summary>The fan-page prompt (first row).</summary>
public class TableFbFans : IntRowTable<TableFbFans>
{
    public string? FbFansUrl { get; private set; }
    /// <summary>
    /// The private setter stops replacement of the list, not edits to it, so readers must leave its
    /// contents alone.
    /// </summary>
    public List<Triangle<int, int, int>> FollowAward { get; private set; } = null!;
    public int StayTime { get; private set; }
    public int ShowNum { get; private set; }
}

/// <summary>The notification permission prompt and the in-level reminder (first row).</summary>
public class TableLocalNotification : IntRowTable<TableLocalNotification>
{
    public int MaxNum { get; private set; }
    public int TriggerLevel { get; private set; }
    public int levelPlayOverTime { get; private set; }
    public int levelOpenOverTime { get; private set; }
    public int offlineTimePushWord { get; private set; }
    /// <summary>
    /// One triple, not a list, so the reward is a single kind of goods.
    /// </summary>
    public Triangle<int, int, int> notificationReward { get; private set; } = null!;
}

/// <summary>The rating prompt (first row).</summary>
public class TableRate : IntRowTable<TableRate>
{
    public int LevelLimit { get; private set; }
    public int TaskLimit { get; private set; }
    public int MostNumOneDay { get; private set; }
    /// <summary>
    /// Comma-separated in the cell; Table.string2ArrayInt reads "1,x,3" as 1, 0, 3.
    /// </summary>
    public int[] Interval { get; private set; } = null!;
    public int AdInterval { get; private set; }
    public int StayTime { get; private set; }
}
