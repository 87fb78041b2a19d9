/*
 * Loads the rows that describe paid cutscenes, with Read copying single values by column name and
 * sending the list cells through the converters in Table. The collections are null until Read has
 * run.
 */
namespace Framework.Tables;

/// <summary>Paid story cutscenes and the pay tasks they open.</summary>
public class TablePaidCutSceneConfig : IntRowTable<TablePaidCutSceneConfig>
{
    /// <summary>
    /// TaskInfo tracks pay tasks apart from ordinary ones; its array check PayTaskIsFinshed returns
    /// true for an empty array and counts ids of 0 or less as finished.
    /// </summary>
    public int[] Tasks { get; private set; } = null!;
    public int PreCutScene { get; private set; }
    public int LevelType { get; private set; }
    public string? AnnouncementImagePath { get; private set; }
    public string? AnnouncementText { get; private set; }
    public int GoodsID { get; private set; }
    public int StoreId { get; private set; }
    public int ConditionID { get; private set; }
    public int ShowTime { get; private set; }
    public List<Triangle<int, int, int>> Skins { get; private set; } = null!;
    public string? Icon { get; private set; }
    public string? TransitionAnim { get; private set; }
    public string[] LevelUI { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        Tasks = Table.string2ArrayInt(r.Str("Tasks"));
        PreCutScene = r.Int("PreCutScene");
        LevelType = r.Int("LevelType");
        AnnouncementImagePath = r.Str("AnnouncementImagePath");
        AnnouncementText = r.Str("AnnouncementText");
        GoodsID = r.Int("GoodsID");
        StoreId = r.Int("StoreId");
        ConditionID = r.Int("ConditionID");
        ShowTime = r.Int("ShowTime");
        // The cell becomes a list of integer triples, so one row can carry several skins.
        Skins = Table.string2List_Triangle_int_int_int(r.Str("Skins"));
        Icon = r.Str("Icon");
        TransitionAnim = r.Str("TransitionAnim");
        LevelUI = Table.string2ArrayString(r.Str("LevelUI"));
    }
}
