/*
 * Turns rows of the offer tables into typed objects: piggy banks, second-coin price bands, two
 * kinds of sale promotion, limited gifts and festival gifts. Each class inherits its row handling
 * from IntRowTable and supplies a Read override, which takes cells from a TableRow by column name.
 * Plain values are stored directly, while cells that hold a list or a map go through a converter
 * in Table. The setters are private and Read does the assigning, so other classes see the
 * properties as read-only. Read compares nothing between columns or rows; consistency rests on the
 * table data.
 */
namespace Framework.Tables;

/// <summary>The successive piggy banks, in file order.</summary>
public class TablePiggyBank : IntRowTable<TablePiggyBank>
{
    public int StoreId { get; private set; }
    public int RemainTime { get; private set; }
    public int TriggerLevel { get; private set; }
    /// <summary>
    /// Null until Read has run: the null! initializer just satisfies the compiler, so a row must be
    /// read before this array is used.
    /// </summary>
    public int[] RewardCoinList { get; private set; } = null!;
    public int MinCollectCoin { get; private set; }
    public string[] Des { get; private set; } = null!;

    /// <summary>
    /// The column names are plain strings that the compiler cannot check, so renaming a column in
    /// the data means changing the matching literal here as well.
    /// </summary>
    protected override void Read(TableRow r)
    {
        StoreId = r.Int("StoreId");
        RemainTime = r.Int("RemainTime");
        TriggerLevel = r.Int("TriggerLevel");
        // One cell holds several numbers, so it is fetched as text and split by the converter;
        // r.Int fits a single number per cell.
        RewardCoinList = Table.string2ArrayInt(r.Str("RewardCoinList"));
        MinCollectCoin = r.Int("MinCollectCoin");
        Des = Table.string2ArrayString(r.Str("Des"));
    }
}

/// <summary>Bands of player levels with the second-coin price of one level of suit progress.</summary>
public class TableACoinBuyLevel : IntRowTable<TableACoinBuyLevel>
{
    public int startLevel { get; private set; }
    public int endLevel { get; private set; }
    public int price { get; private set; }
    public int levelNum { get; private set; }

    protected override void Read(TableRow r)
    {
        // Both bounds are stored as they come, without comparing them with each other or with the
        // bands of other rows, so order and coverage depend on the data.
        startLevel = r.Int("startLevel");
        endLevel = r.Int("endLevel");
        price = r.Int("price");
        levelNum = r.Int("levelNum");
    }
}

/// <summary>Sale promotions; loaded and emptied with the registry, read by no feature.</summary>
public class TableSalePromotion : IntRowTable<TableSalePromotion>
{
    /// <summary>
    /// Being a dictionary, this is meant for lookup by key; code should not rely on its enumeration
    /// following the order of the cell.
    /// </summary>
    public Dictionary<int, int> Content { get; private set; } = null!;
    public string? IOSId { get; private set; }
    public string? GPId { get; private set; }
    /// <summary>
    /// A float, unlike the whole-number price of TableACoinBuyLevel, so a fractional amount such as
    /// 4.5 keeps its fraction.
    /// </summary>
    public float Price { get; private set; }
    public string? Icon { get; private set; }
    /// <summary>
    /// Kept as text: Read does not parse the start and end times, so a malformed time is not
    /// noticed at this point.
    /// </summary>
    public string? StartTime { get; private set; }
    public string? EndTime { get; private set; }

    protected override void Read(TableRow r)
    {
        Content = Table.string2Dic_int_int(r.Str("Content"));
        IOSId = r.Str("IOSId");
        GPId = r.Str("GPId");
        Price = r.Float("Price");
        Icon = r.Str("Icon");
        StartTime = r.Str("StartTime");
        EndTime = r.Str("EndTime");
    }
}

/// <summary>Server sale promotions; loaded and emptied with the registry, read by no feature.</summary>
public class TableServerSalePromotion : IntRowTable<TableServerSalePromotion>
{
    public string? StartTime { get; private set; }
    public string? EndTime { get; private set; }
    public string? productId { get; private set; }
    public string? IOSId { get; private set; }
    public string? GPId { get; private set; }

    protected override void Read(TableRow r)
    {
        StartTime = r.Str("StartTime");
        EndTime = r.Str("EndTime");
        productId = r.Str("productId");
        IOSId = r.Str("IOSId");
        GPId = r.Str("GPId");
    }
}

/// <summary>Time-limited gifts and the triggers that offer them.</summary>
public class TableLevelLimitGift : IntRowTable<TableLevelLimitGift>
{
    public int EnterType { get; private set; }
    public int GiftGroup { get; private set; }
    public int RefPrevGroup { get; private set; }
    public int[] TriggerTask { get; private set; } = null!;
    public int[] CoinRange { get; private set; } = null!;
    /// <summary>
    /// Holds floats while CoinRange holds ints, hence the different converter. Neither array's
    /// length is checked in Read, so code that indexes them has to allow for a short one.
    /// </summary>
    public float[] PrevPurchaseRange { get; private set; } = null!;
    public int[] TriggerLevel { get; private set; } = null!;
    /// <summary>
    /// An array here, whereas a piggy bank or festival gift row carries a single StoreId.
    /// </summary>
    public int[] StoreId { get; private set; } = null!;
    public int RemainTime { get; private set; }
    public int Time { get; private set; }
    public int RepeatCount { get; private set; }
    public string? MainGameIcon { get; private set; }
    public string? Character { get; private set; }
    public string? RoleEmoj { get; private set; }
    /// <summary>
    /// Stored as a number, not a bool as IsPreview is in the festival gifts, so callers have to
    /// compare it with a value.
    /// </summary>
    public int IsFlip { get; private set; }

    protected override void Read(TableRow r)
    {
        EnterType = r.Int("EnterType");
        GiftGroup = r.Int("GiftGroup");
        RefPrevGroup = r.Int("RefPrevGroup");
        TriggerTask = Table.string2ArrayInt(r.Str("TriggerTask"));
        CoinRange = Table.string2ArrayInt(r.Str("CoinRange"));
        PrevPurchaseRange = Table.string2ArrayFloat(r.Str("PrevPurchaseRange"));
        TriggerLevel = Table.string2ArrayInt(r.Str("TriggerLevel"));
        StoreId = Table.string2ArrayInt(r.Str("StoreId"));
        RemainTime = r.Int("RemainTime");
        Time = r.Int("Time");
        RepeatCount = r.Int("RepeatCount");
        MainGameIcon = r.Str("MainGameIcon");
        Character = r.Str("Character");
        RoleEmoj = r.Str("RoleEmoj");
        IsFlip = r.Int("IsFlip");
    }
}

/// <summary>Festival gifts sold from a side button while a server activity runs.</summary>
public class TableFestivalLimitGift : IntRowTable<TableFestivalLimitGift>
{
    public int StoreId { get; private set; }
    public string? LockName { get; private set; }
    public string? Icon { get; private set; }
    public int ConditionId { get; private set; }
    public int ActyId { get; private set; }
    public bool IsPreview { get; private set; }
    public float[] CamPosSize { get; private set; } = null!;
    public string? ShowUIName { get; private set; }

    protected override void Read(TableRow r)
    {
        StoreId = r.Int("StoreId");
        LockName = r.Str("LockName");
        Icon = r.Str("Icon");
        ConditionId = r.Int("ConditionId");
        ActyId = r.Int("ActyId");
        IsPreview = r.Bool("IsPreview");
        // Parsed as a float array of whatever length the converter yields; Read gives the
        // positions no names and does not check their count.
        CamPosSize = Table.string2ArrayFloat(r.Str("CamPosSize"));
        ShowUIName = r.Str("ShowUIName");
    }
}
