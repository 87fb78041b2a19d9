namespace Framework.Tables;

/// <summary>The successive piggy banks, in file order.</summary>
public class TablePiggyBank : IntRowTable<TablePiggyBank>
{
    /// <summary>Base store id of the product that breaks the bank.</summary>
    public int StoreId { get; private set; }

    /// <summary>Seconds the bank stays open once it opens.</summary>
    public int RemainTime { get; private set; }

    /// <summary>Lowest player level at which the bank opens.</summary>
    public int TriggerLevel { get; private set; }

    /// <summary>Ascending coin marks of the progress bar; the last one is the capacity.</summary>
    public int[] RewardCoinList { get; private set; } = null!;

    /// <summary>Coins the bank must hold before it can be bought.</summary>
    public int MinCollectCoin { get; private set; }

    /// <summary>One text id per mark of <see cref="RewardCoinList"/>.</summary>
    public string[] Des { get; private set; } = null!;
}

/// <summary>Bands of player levels with the second-coin price of one level of suit progress.</summary>
public class TableACoinBuyLevel : IntRowTable<TableACoinBuyLevel>
{
    /// <summary>First player level of the band.</summary>
    public int startLevel { get; private set; }

    /// <summary>Last player level of the band, inclusive.</summary>
    public int endLevel { get; private set; }

    /// <summary>Second-coin price of one level in this band.</summary>
    public int price { get; private set; }

    /// <summary>Levels sold at once while the player's level lies in this band.</summary>
    public int levelNum { get; private set; }

    /// <summary>
    /// The second-coin price of buying progress at player level <paramref name="level"/>; <paramref name="levelNum"/>
    /// receives the number of levels sold (that of the last band in file order that holds the level). The price sums
    /// the levels band by band, each band's levels at its own price, starting at the first band that holds the level;
    /// levels that fall in no band add nothing. No band holds the level: 0 levels for 0.
    /// </summary>
    public static int GetBuyLevelPrice(int level, out int levelNum)
    {
        levelNum = 0;
        var head = Table.ACoinBuyLevel.Head();
        for (var band = head; band != null; band = band.Next)
            if (band.Holds(level)) levelNum = band.levelNum;
        long price = 0;
        var left = levelNum;
        var at = level;
        while (left > 0)
        {
            TableACoinBuyLevel? band = null;
            for (var b = head; b != null; b = b.Next)
                if (b.Holds(at)) { band = b; break; }
            if (band == null) break;
            var k = (int)Math.Min(left, (long)band.endLevel - at + 1);
            price += (long)k * band.price;
            left -= k;
            if (band.endLevel == int.MaxValue) break;
            at = band.endLevel + 1;
        }
        return (int)Math.Clamp(price, int.MinValue, int.MaxValue);
    }

    private bool Holds(int level) => startLevel <= level && level <= endLevel;
}

/// <summary>Sale promotions; loaded and emptied with the registry, read by no feature.</summary>
public class TableSalePromotion : IntRowTable<TableSalePromotion>
{
    public Dictionary<int, int> Content { get; private set; } = null!;
    public string? IOSId { get; private set; }
    public string? GPId { get; private set; }
    public float Price { get; private set; }
    public string? Icon { get; private set; }
    public string? StartTime { get; private set; }
    public string? EndTime { get; private set; }
}

/// <summary>Server sale promotions; loaded and emptied with the registry, read by no feature.</summary>
public class TableServerSalePromotion : IntRowTable<TableServerSalePromotion>
{
    public string? StartTime { get; private set; }
    public string? EndTime { get; private set; }
    public string? productId { get; private set; }
    public string? IOSId { get; private set; }
    public string? GPId { get; private set; }
}

/// <summary>Time-limited gifts and the triggers that offer them.</summary>
public class TableLevelLimitGift : IntRowTable<TableLevelLimitGift>
{
    /// <summary>When the gift is considered: 1 first map entry after start-up, 2 other map entries, 3 coins running short.</summary>
    public int EnterType { get; private set; }

    /// <summary>Gift group: one gift of a group on offer at a time, and the group's cool-down.</summary>
    public int GiftGroup { get; private set; }

    /// <summary>Id of a further gift offered together with this one; 0 or an id without a row ends the chain.</summary>
    public int RefPrevGroup { get; private set; }

    /// <summary>One task that must be finished, or two: the first finished and the second not yet.</summary>
    public int[] TriggerTask { get; private set; } = null!;

    /// <summary>Range cell over the player's coins.</summary>
    public int[] CoinRange { get; private set; } = null!;

    /// <summary>Range cell over the price (hundredths of a dollar) of the latest purchase not paid with coins.</summary>
    public float[] PrevPurchaseRange { get; private set; } = null!;

    /// <summary>Range cell over the player's level.</summary>
    public int[] TriggerLevel { get; private set; } = null!;

    /// <summary>Element 0: base store id of the gift's product.</summary>
    public int[] StoreId { get; private set; } = null!;

    /// <summary>Seconds the gift stays on offer after it triggered.</summary>
    public int RemainTime { get; private set; }

    /// <summary>Cool-down in seconds of the gift's group and of its offer record.</summary>
    public int Time { get; private set; }

    /// <summary>How many times the gift may be offered.</summary>
    public int RepeatCount { get; private set; }

    /// <summary>Side-button icon under "Texture/MainGameIcon/"; empty keeps the button's picture.</summary>
    public string? MainGameIcon { get; private set; }

    /// <summary>Skeletal animation of the character on the gift panel, under "Roles/".</summary>
    public string? Character { get; private set; }

    /// <summary>Looping animation the character plays.</summary>
    public string? RoleEmoj { get; private set; }

    /// <summary>1 mirrors the character horizontally.</summary>
    public int IsFlip { get; private set; }

    /// <summary>
    /// Whether a value lies in a range cell: with exactly two values a, b when a &lt;= v &lt;= b; with any other number
    /// of values when v is at least the first. An empty cell holds nothing.
    /// </summary>
    public static bool InRange(int[]? range, int value)
    {
        if (range == null || range.Length == 0) return false;
        return range.Length == 2 ? range[0] <= value && value <= range[1] : value >= range[0];
    }

    /// <inheritdoc cref="InRange(int[], int)"/>
    public static bool InRange(float[]? range, float value)
    {
        if (range == null || range.Length == 0) return false;
        return range.Length == 2 ? range[0] <= value && value <= range[1] : value >= range[0];
    }

    /// <summary>
    /// The further gifts offered together with <paramref name="gift"/>, following <see cref="RefPrevGroup"/> from gift
    /// to gift until 0 or an id without a row. A chain that leads back to a gift already met stops there (logged).
    /// </summary>
    public static List<TableLevelLimitGift> GetRefChain(TableLevelLimitGift? gift)
    {
        var chain = new List<TableLevelLimitGift>();
        if (gift == null) return chain;
        var met = new HashSet<int> { gift.Id };
        for (var id = gift.RefPrevGroup; id != 0; )
        {
            var next = Table.LevelLimitGift.Get(id);
            if (next == null) break;
            if (!met.Add(next.Id))
            {
                DebugUtil.LogError("limit gift RefPrevGroup loops back to gift id : " + next.Id);
                break;
            }
            chain.Add(next);
            id = next.RefPrevGroup;
        }
        return chain;
    }
}

/// <summary>Festival gifts sold from a side button while a server activity runs.</summary>
public class TableFestivalLimitGift : IntRowTable<TableFestivalLimitGift>
{
    /// <summary>Base store id of the gift's product.</summary>
    public int StoreId { get; private set; }

    /// <summary>Name of the side-button scene object that shows this row.</summary>
    public string? LockName { get; private set; }

    /// <summary>Resource path of the side-button icon, as it stands.</summary>
    public string? Icon { get; private set; }

    /// <summary>Condition that must hold for the gift to show.</summary>
    public int ConditionId { get; private set; }

    /// <summary>Server activity (type 8) during which the gift is shown.</summary>
    public int ActyId { get; private set; }

    /// <summary>Whether the skins of the product can be previewed and are set on the map after a purchase.</summary>
    public bool IsPreview { get; private set; }

    /// <summary>Map camera x, y, z and size for the preview; used only with exactly four values.</summary>
    public float[] CamPosSize { get; private set; } = null!;

    /// <summary>Panel the side button opens.</summary>
    public string? ShowUIName { get; private set; }
}
