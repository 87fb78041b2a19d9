namespace Framework.Tables;

/// <summary>The tutorial's steps, grouped and in step order.</summary>
public class TableGuide : IntRowTable<TableGuide>
{
    public int pre { get; private set; }
    public int Group { get; private set; }
    public string? OPType { get; private set; }
    public int LockOperate { get; private set; }
    public string? arg { get; private set; }
    public string? GuideType { get; private set; }
    public int minLevel { get; private set; }
    public int maxLevel { get; private set; }
    public int finishTask { get; private set; }
    public string? Tip { get; private set; }
    public int MaskType { get; private set; }
    public float MaskRate { get; private set; }
    public string? TipPos { get; private set; }
    public string? OffsetPos { get; private set; }
    public string? args { get; private set; }
    public int IsSave { get; private set; }
}

/// <summary>
/// Tutorial triggers; read by no feature. Not in the registry: its load is class-level, reads its asset straight
/// from the resource cache (no channel variant) and it is never emptied.
/// </summary>
public class TableGuidTrigger : AssetTable<TableGuidTrigger, int>
{
    public int TriggerId { get; private set; }
    public string? OPType { get; private set; }
    public string? arg { get; private set; }
    public int minLevel { get; private set; }
    public int maxLevel { get; private set; }
    public int finishTask { get; private set; }

    /// <summary>Loads the table unless it is loaded. A load that fails leaves the table empty and unloaded.</summary>
    public static void Init() => LoadOnce(() => TableTool.ReadText(FileName)
        ?? throw new TableLoadException(FileName + ": the text asset " + FileName + " could not be loaded"));

    protected override void Load() => Init();
}
