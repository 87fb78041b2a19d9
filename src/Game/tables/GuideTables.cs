/*
 * The row type of the tutorial steps. Read copies each column into its property without parsing or
 * validating, so text columns that carry arguments or positions reach the calling code in raw
 * form.
 */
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
    /// <summary>
    /// Position columns stay text here, unlike PointPos in TableMapPoint, which is parsed to floats
    /// while reading; code that uses them has to parse them itself.
    /// </summary>
    public string? OffsetPos { get; private set; }
    public string? args { get; private set; }
    public int IsSave { get; private set; }

    protected override void Read(TableRow r)
    {
        pre = r.Int("pre");
        Group = r.Int("Group");
        OPType = r.Str("OPType");
        LockOperate = r.Int("LockOperate");
        // The columns arg and args are separate and differ by one letter; mixing them up compiles,
        // since both are nullable strings.
        arg = r.Str("arg");
        GuideType = r.Str("GuideType");
        minLevel = r.Int("minLevel");
        maxLevel = r.Int("maxLevel");
        finishTask = r.Int("finishTask");
        Tip = r.Str("Tip");
        MaskType = r.Int("MaskType");
        MaskRate = r.Float("MaskRate");
        TipPos = r.Str("TipPos");
        OffsetPos = r.Str("OffsetPos");
        args = r.Str("args");
        IsSave = r.Int("IsSave");
    }
}
