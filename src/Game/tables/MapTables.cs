/*
 * Row types for the home map: its objects, character points, rooms and object styles. Objects,
 * points and rooms are keyed by text ids, styles by integer ids. Read turns each TableRow into
 * typed properties, parsing list cells into string, int or float arrays. Ids that point to tasks,
 * skins or other rows are stored as they stand, with no lookup to confirm that the target exists.
 */
namespace Framework.Tables;

/// <summary>Furniture and other objects of the home map, by object id.</summary>
public class TableMapObj : StringRowTable<TableMapObj>
{
    public string? FurnitureName { get; private set; }
    public int SkinId { get; private set; }
    public string? District { get; private set; }
    public string[] ClickPoint { get; private set; } = null!;
    public float ShakeStrength { get; private set; }
    /// <summary>
    /// The array properties of this row are null until Read has run; null! hides that from the
    /// compiler.
    /// </summary>
    public int[] ValidIds { get; private set; } = null!;
    public int[] TaskIds { get; private set; } = null!;
    public string? SkinType { get; private set; }

    protected override void Read(TableRow r)
    {
        FurnitureName = r.Str("FurnitureName");
        SkinId = r.Int("SkinId");
        District = r.Str("District");
        ClickPoint = Table.string2ArrayString(r.Str("ClickPoint"));
        ShakeStrength = r.Float("ShakeStrength");
        ValidIds = Table.string2ArrayInt(r.Str("ValidIds"));
        TaskIds = Table.string2ArrayInt(r.Str("TaskIds"));
        SkinType = r.Str("SkinType");
    }
}

/// <summary>Points where characters stand and act on the map.</summary>
public class TableMapPoint : StringRowTable<TableMapPoint>
{
    public string? ActorId { get; private set; }
    /// <summary>
    /// Active and inactive task ids come from two separate columns, and Read does not check them
    /// for overlap, so a task id may appear in both.
    /// </summary>
    public int[] ActiveTaskIds { get; private set; } = null!;
    public int[] UnActiveTaskIds { get; private set; } = null!;
    public string? CutsceneId { get; private set; }
    /// <summary>
    /// Loaded as a plain float array with no length check, so code that indexes it relies on the
    /// cell holding enough numbers.
    /// </summary>
    public float[] PointPos { get; private set; } = null!;
    public float[] PointDirect { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        ActorId = r.Str("ActorId");
        ActiveTaskIds = Table.string2ArrayInt(r.Str("ActiveTaskIds"));
        UnActiveTaskIds = Table.string2ArrayInt(r.Str("UnActiveTaskIds"));
        CutsceneId = r.Str("CutsceneId");
        PointPos = Table.string2ArrayFloat(r.Str("PointPos"));
        PointDirect = Table.string2ArrayFloat(r.Str("PointDirect"));
    }
}

/// <summary>Rooms of the home map.</summary>
public class TableMapRoom : StringRowTable<TableMapRoom>
{
    /// <summary>
    /// Read with r.Bool, whereas flag-like columns such as IsUnlockTask in TableMapSkin stay ints,
    /// so the two are tested differently.
    /// </summary>
    public bool IsOpen { get; private set; }
    public int[] taskId { get; private set; } = null!;
    public int giftId { get; private set; }

    protected override void Read(TableRow r)
    {
        IsOpen = r.Bool("IsOpen");
        // The name is singular, but the cell is parsed as a list and a room can carry several task
        // ids.
        taskId = Table.string2ArrayInt(r.Str("taskId"));
        giftId = r.Int("giftId");
    }
}

/// <summary>Styles that map objects can take, by style id (style group x 1000 + style index).</summary>
public class TableMapSkin : IntRowTable<TableMapSkin>
{
    /// <summary>
    /// By the id rule above, group 12 with index 3 is row 12003. An index of 1000 would give 13000,
    /// the number of group 13 with index 0, so indexes must stay below 1000. Read neither computes
    /// the id nor compares it with these columns.
    /// </summary>
    public int SkinId { get; private set; }
    public int Idx { get; private set; }
    public string? Name { get; private set; }
    public string? Icon { get; private set; }
    public string? AreaId { get; private set; }
    public string? EditorIcon { get; private set; }
    public int Channel { get; private set; }
    public string[] Descriptions { get; private set; } = null!;
    public int Price { get; private set; }
    /// <summary>
    /// Position and size share one float array, so the order of numbers in the cell matters to the
    /// code that reads it; the length is not checked here.
    /// </summary>
    public float[] CamPosSize { get; private set; } = null!;
    public int IsUnlockTask { get; private set; }
    public int[] BindSkins { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        SkinId = r.Int("SkinId");
        Idx = r.Int("Idx");
        Name = r.Str("Name");
        Icon = r.Str("Icon");
        AreaId = r.Str("AreaId");
        EditorIcon = r.Str("EditorIcon");
        Channel = r.Int("Channel");
        Descriptions = Table.string2ArrayString(r.Str("Descriptions"));
        Price = r.Int("Price");
        CamPosSize = Table.string2ArrayFloat(r.Str("CamPosSize"));
        IsUnlockTask = r.Int("IsUnlockTask");
        // Kept as bare ids; the rows they name are not resolved while reading, so the order in
        // which rows load does not matter here.
        BindSkins = Table.string2ArrayInt(r.Str("BindSkins"));
    }
}
