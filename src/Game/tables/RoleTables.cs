/*
 * Loads the character-related tables: roles, avatars, photos and anecdotes. TableRole derives from
 * StringRowTable and so has a text key, while the other three derive from IntRowTable and have
 * numeric ones. In all four, Read fills the properties from named columns, using the converters in
 * Table for the dictionary and the array. Links to other rows stay as plain ids: Read neither
 * resolves them nor checks that they exist.
 */
namespace Framework.Tables;

/// <summary>Story characters in their successive versions.</summary>
public class TableRole : StringRowTable<TableRole>
{
    /// <summary>
    /// The spelling RoldId is also the column name that Read asks for, so property and data must be
    /// changed together if it is ever renamed. TableFun uses the same spelling, TableAvatar uses
    /// RoleId.
    /// </summary>
    public string? RoldId { get; private set; }
    public string? Name { get; private set; }
    public int Sex { get; private set; }
    public string? Relation { get; private set; }
    public string? Figure { get; private set; }
    public int HeadID { get; private set; }
    public string? SpineName { get; private set; }
    public string? ModelId { get; private set; }
    public string? Introduct { get; private set; }
    public int TaskID { get; private set; }
    public int SortNum { get; private set; }
    /// <summary>
    /// Maps an int to an int; for a pair 3 to 120, RoleTask[3] gives 120. Use TryGetValue when a
    /// key may be missing, since the indexer throws.
    /// </summary>
    public Dictionary<int, int> RoleTask { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        RoldId = r.Str("RoldId");
        Name = r.Str("Name");
        Sex = r.Int("Sex");
        Relation = r.Str("Relation");
        Figure = r.Str("Figure");
        HeadID = r.Int("HeadID");
        SpineName = r.Str("SpineName");
        ModelId = r.Str("ModelId");
        Introduct = r.Str("Introduct");
        TaskID = r.Int("TaskID");
        SortNum = r.Int("SortNum");
        RoleTask = Table.string2Dic_int_int(r.Str("RoleTask"));
    }
}

/// <summary>Costumes that characters can wear.</summary>
public class TableAvatar : IntRowTable<TableAvatar>
{
    /// <summary>
    /// Text rather than a number, in keeping with the string keys of TableRole.
    /// </summary>
    public string? RoleId { get; private set; }
    public int CurrencyType { get; private set; }
    public int Price { get; private set; }
    public string? Name { get; private set; }
    public string? Icon { get; private set; }
    public string? BgImage { get; private set; }
    public string? DialogSpinePath { get; private set; }
    public string? DialogSpineSkinName { get; private set; }
    public string? AvatarSpinePath { get; private set; }
    public string? ActorModelPath { get; private set; }
    public string? Mark { get; private set; }
    public int Type { get; private set; }
    /// <summary>
    /// The one column of this class that holds several values; it stays null until Read has run.
    /// </summary>
    public int[] Part { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        RoleId = r.Str("RoleId");
        CurrencyType = r.Int("CurrencyType");
        Price = r.Int("Price");
        Name = r.Str("Name");
        Icon = r.Str("Icon");
        BgImage = r.Str("BgImage");
        DialogSpinePath = r.Str("DialogSpinePath");
        DialogSpineSkinName = r.Str("DialogSpineSkinName");
        AvatarSpinePath = r.Str("AvatarSpinePath");
        ActorModelPath = r.Str("ActorModelPath");
        Mark = r.Str("Mark");
        Type = r.Int("Type");
        Part = Table.string2ArrayInt(r.Str("Part"));
    }
}

/// <summary>The photo album.</summary>
public class TablePhoto : IntRowTable<TablePhoto>
{
    public int ActiveTask { get; private set; }
    public string? Icon { get; private set; }
    public string? UnlockIcon { get; private set; }
    public string? PhotoName { get; private set; }
    public string? Photo { get; private set; }
    /// <summary>
    /// Read just stores this number and does not reorder rows, so sorting by it is left to the code
    /// that lists the photos.
    /// </summary>
    public int SortNum { get; private set; }

    protected override void Read(TableRow r)
    {
        ActiveTask = r.Int("ActiveTask");
        Icon = r.Str("Icon");
        UnlockIcon = r.Str("UnlockIcon");
        PhotoName = r.Str("PhotoName");
        Photo = r.Str("Photo");
        SortNum = r.Int("SortNum");
    }
}

/// <summary>Anecdotes about the characters.</summary>
public class TableFun : IntRowTable<TableFun>
{
    public string? RoldId { get; private set; }
    public string? Context { get; private set; }
    public int ActiveTask { get; private set; }

    protected override void Read(TableRow r)
    {
        RoldId = r.Str("RoldId");
        Context = r.Str("Context");
        // Stored as a bare task id; whether that task is finished is a question for TaskInfo, not
        // for this row.
        ActiveTask = r.Int("ActiveTask");
    }
}
