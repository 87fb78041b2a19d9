/*
 * Row types for story dialogs, announcements, the how-to-play panel and portraits. Each type
 * overrides Read, which copies the columns of one TableRow into properties that code outside the
 * class can only read. Plain text and numbers are copied as they come, while list and map columns
 * go through the Table.string2 parsers. The row id is not among the columns read here.
 */
namespace Framework.Tables;

/// <summary>Story-dialog lines of groups below 20000.</summary>
public class TableDialog : IntRowTable<TableDialog>
{
    public int GroupId { get; private set; }
    public int Index { get; private set; }
    public string? RoleId { get; private set; }
    public int Position { get; private set; }
    public int Stranger { get; private set; }
    public string? RoleEmoj { get; private set; }
    public string? Content { get; private set; }
    public int ActiveTask { get; private set; }
    /// <summary>
    /// Null until Read has run, in spite of the non-nullable type; null! only quiets the compiler.
    /// </summary>
    public Dictionary<string, string> ActorAnim { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        GroupId = r.Int("GroupId");
        Index = r.Int("Index");
        RoleId = r.Str("RoleId");
        Position = r.Int("Position");
        Stranger = r.Int("Stranger");
        RoleEmoj = r.Str("RoleEmoj");
        Content = r.Str("Content");
        ActiveTask = r.Int("ActiveTask");
        // The cell is one text; the parser splits it into string pairs here, so readers of the row
        // get a dictionary and need no parsing of their own.
        ActorAnim = Table.string2Dic_string_string(r.Str("ActorAnim"));
    }
}

/// <summary>Story-dialog lines of groups 20000 to 29999.</summary>
public class TableDialog_2 : IntRowTable<TableDialog_2>
{
    /// <summary>
    /// The columns repeat those of TableDialog, but the two types share no base that declares them,
    /// so a column needed for both group ranges must be added to both classes and both Read
    /// methods.
    /// </summary>
    public int GroupId { get; private set; }
    public int Index { get; private set; }
    public string? RoleId { get; private set; }
    public int Position { get; private set; }
    public int Stranger { get; private set; }
    public string? RoleEmoj { get; private set; }
    public string? Content { get; private set; }
    public int ActiveTask { get; private set; }
    public Dictionary<string, string> ActorAnim { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        GroupId = r.Int("GroupId");
        Index = r.Int("Index");
        RoleId = r.Str("RoleId");
        Position = r.Int("Position");
        Stranger = r.Int("Stranger");
        RoleEmoj = r.Str("RoleEmoj");
        Content = r.Str("Content");
        ActiveTask = r.Int("ActiveTask");
        // Uses the same parser as TableDialog, which keeps the cell format of the two dialog
        // tables alike.
        ActorAnim = Table.string2Dic_string_string(r.Str("ActorAnim"));
    }
}

/// <summary>Announcements; the login panel reads the first row's alert flag.</summary>
public class TableAnnouncement : IntRowTable<TableAnnouncement>
{
    public string? title { get; private set; }
    public string? content { get; private set; }
    public int sort { get; private set; }
    /// <summary>
    /// Kept as the raw number; turning it into a yes or no is left to the code that reads the row.
    /// </summary>
    public int isAlert { get; private set; }

    protected override void Read(TableRow r)
    {
        title = r.Str("title");
        content = r.Str("content");
        sort = r.Int("sort");
        isAlert = r.Int("isAlert");
    }
}

/// <summary>Topics and picture pages of the how-to-play panel, one row per topic in topic order.</summary>
public class TableGameHelp : IntRowTable<TableGameHelp>
{
    public int Type { get; private set; }
    public string? Title { get; private set; }
    public string[] IconList { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        Type = r.Int("Type");
        Title = r.Str("Title");
        // One cell holds the whole picture list, so a topic with several pages still takes a
        // single row.
        IconList = Table.string2ArrayString(r.Str("IconList"));
    }
}

/// <summary>Portrait pictures of the player and the characters.</summary>
public class TableHead : IntRowTable<TableHead>
{
    public string? HeadIcon { get; private set; }
    public string? HeadUnLockIcon { get; private set; }

    protected override void Read(TableRow r)
    {
        HeadIcon = r.Str("HeadIcon");
        HeadUnLockIcon = r.Str("HeadUnLockIcon");
    }
}
