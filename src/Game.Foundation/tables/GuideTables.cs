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

    protected override void Read(TableRow r)
    {
        pre = r.Int("pre");
        Group = r.Int("Group");
        OPType = r.Str("OPType");
        LockOperate = r.Int("LockOperate");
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

/// <summary>
/// Tutorial triggers; read by no feature. Not in the registry: its load is class-level, reads its asset straight
/// from the resource cache (no channel variant) and it is never emptied.
/// </summary>
public class TableGuidTrigger
{
    public const string FileName = "Table/GuidTrigger";

    public static Dictionary<int, TableGuidTrigger> dic = new();
    public static List<TableGuidTrigger> Items = new();
    public static TableGuidTrigger? First;
    public static bool Inited;

    static TableGuidTrigger()
    {
        Engine.Runtime.ResetRegistry.Register("Table:" + typeof(TableGuidTrigger).FullName, Forget, 5);
    }

    public int Id { get; private set; }
    public TableGuidTrigger? Next { get; private set; }
    public int TriggerId { get; private set; }
    public string? OPType { get; private set; }
    public string? arg { get; private set; }
    public int minLevel { get; private set; }
    public int maxLevel { get; private set; }
    public int finishTask { get; private set; }

    /// <summary>Loads the table unless it is loaded. A load that fails leaves the table empty and unloaded.</summary>
    public static void Init()
    {
        if (!Table.Inited) throw new InvalidOperationException(Table.NotInitialisedMessage);
        if (Inited) return;
        try
        {
            var text = TableTool.ReadText(FileName)
                       ?? throw new TableLoadException(FileName + ": the text asset " + FileName + " could not be loaded");
            var root = TableJson.ParseDocument(text, FileName);
            TableGuidTrigger? previous = null;
            var index = 0;
            foreach (var element in root.Children)
            {
                var r = new TableRow(element, FileName, index);
                var row = new TableGuidTrigger
                {
                    Id = r.Int("Id"),
                    TriggerId = r.Int("TriggerId"),
                    OPType = r.Str("OPType"),
                    arg = r.Str("arg"),
                    minLevel = r.Int("minLevel"),
                    maxLevel = r.Int("maxLevel"),
                    finishTask = r.Int("finishTask"),
                };
                AddItem(row);
                if (previous != null) previous.Next = row;
                previous = row;
                index++;
            }
        }
        catch
        {
            Forget();
            throw;
        }
        Inited = true;
    }

    /// <summary>Files one freshly read row; a row whose id was seen before is logged and kept out.</summary>
    public static void AddItem(TableGuidTrigger row)
    {
        First ??= row;
        if (dic.ContainsKey(row.Id))
        {
            DebugUtil.LogError(FileName + " id duplicate :" + row.Id);
            return;
        }
        dic.Add(row.Id, row);
        Items.Add(row);
    }

    public TableGuidTrigger? Head()
    {
        if (!Inited) Init();
        return First;
    }

    public int Count()
    {
        if (!Inited) Init();
        return dic.Count;
    }

    public TableGuidTrigger? Get(int id)
    {
        if (!Inited) Init();
        return dic.TryGetValue(id, out var row) ? row : null;
    }

    public List<TableGuidTrigger> GetAll()
    {
        if (!Inited) Init();
        return Items;
    }

    private static void Forget()
    {
        Inited = false;
        First = null;
        dic = new Dictionary<int, TableGuidTrigger>();
        Items = new List<TableGuidTrigger>();
    }
}
