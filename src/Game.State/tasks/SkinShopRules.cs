using Framework.Tables;

/// <summary>How a tab of the skin shop looks: chosen, choosable, or locked behind its unlock level.</summary>
public enum SkinShopTabState
{
    Normal,
    Active,
    Locked,
}

/// <summary>How a shop item looks: owned, for sale, or locked (also for a row whose style or suit is unknown).</summary>
public enum SkinShopItemLook
{
    Owned,
    ForSale,
    Locked,
}

/// <summary>A flower-page style as the player has it: known to the style table, owned, unlocked on the map, in use.</summary>
public readonly record struct SkinShopStyleState(bool Known, bool Owned, bool Unlocked, bool InUse)
{
    public SkinShopItemLook Look => !Unlocked ? SkinShopItemLook.Locked : Owned ? SkinShopItemLook.Owned : SkinShopItemLook.ForSale;
}

/// <summary>A suit-page row as the player has it: styles unlocked of all, owned (its first style), unlocked (all of them).</summary>
public readonly record struct SkinShopSuitState(int UnlockedCount, int Total, bool Owned, bool Unlocked)
{
    public SkinShopItemLook Look => !Unlocked ? SkinShopItemLook.Locked : Owned ? SkinShopItemLook.Owned : SkinShopItemLook.ForSale;
}

/// <summary>
/// The skin shop's rules over the shop tables and the player's styles: which flower rows are listed, how a row's style
/// stands, which tabs are open and chosen, and when the tabs' and the exchange-shop button's red dots show. A style
/// the style table does not know is never unlocked, so its row is shown locked and cannot be bought.
/// </summary>
public static class SkinShopRules
{
    /// <summary>
    /// The flower page's rows in file order: every normal row, and a row that is not normal only when the player owns
    /// its style (which requires a style-table row).
    /// </summary>
    public static List<TableSkinShop> FlowerList(IEnumerable<TableSkinShop> rows, UserInfo user)
    {
        var list = new List<TableSkinShop>();
        foreach (var row in rows)
            if (row.IsNormal || Table.MapSkin.Get(row.GoodId) != null && user.HasSkin(row.GoodId)) list.Add(row);
        return list;
    }

    /// <summary>Where a style stands for the player; all false for a style the style table does not know.</summary>
    public static SkinShopStyleState StyleState(UserInfo user, int styleId)
    {
        var row = Table.MapSkin.Get(styleId);
        if (row == null) return default;
        var index = user.GetSkinIndex(row.SkinId);
        return new SkinShopStyleState(true, user.HasSkin(row.Id), index >= 0, index == row.Idx);
    }

    /// <summary>A suit row: unlocked when every style is, owned when its first style is; an empty suit is both.</summary>
    public static SkinShopSuitState SuitState(UserInfo user, TableSuitSkinShop suit)
    {
        var styles = suit.GoodId ?? Array.Empty<int>();
        var unlocked = 0;
        foreach (var style in styles)
            if (StyleState(user, style).Unlocked) unlocked++;
        var owned = styles.Length == 0 || user.HasSkin(styles[0]);
        return new SkinShopSuitState(unlocked, styles.Length, owned, unlocked == styles.Length);
    }

    /// <summary>The suit tab opens above the skin-shop unlock level.</summary>
    public static bool SuitTabOpen(int level, int suitUnlockLevel) => level > suitUnlockLevel;

    /// <summary>The page in front and both tabs' looks, for the page asked for and whether the suit tab is open.</summary>
    public static (SkinShopType front, SkinShopTabState flower, SkinShopTabState suit) ChooseTabs(SkinShopType asked, bool suitOpen)
    {
        if (!suitOpen) return (SkinShopType.FlowerShop, SkinShopTabState.Active, SkinShopTabState.Locked);
        return asked == SkinShopType.SuitShop
            ? (SkinShopType.SuitShop, SkinShopTabState.Normal, SkinShopTabState.Active)
            : (SkinShopType.FlowerShop, SkinShopTabState.Active, SkinShopTabState.Normal);
    }

    /// <summary>A tab's red dot: its money flag while money dots may show, or its task flag.</summary>
    public static bool TabRed(bool moneyFlag, bool moneyDotsOn, bool taskFlag) => moneyFlag && moneyDotsOn || taskFlag;

    /// <summary>
    /// Whether some normal flower row is affordable and new: a known style the player does not own, can pay for
    /// and has unlocked on the map.
    /// </summary>
    public static bool AnyFlowerSkinAffordable(IEnumerable<TableSkinShop> rows, UserInfo user)
    {
        var flowers = user.Flowers;
        foreach (var row in rows)
        {
            if (!row.IsNormal || flowers < row.Price) continue;
            var state = StyleState(user, row.GoodId);
            if (state.Known && !state.Owned && state.Unlocked) return true;
        }
        return false;
    }

    /// <summary>The exchange-shop button's dot: only once the shop is unlocked, for a flower dot while money dots may show, or a task dot.</summary>
    public static bool ButtonRed(int level, int shopUnlockLevel, bool flowerRed, bool moneyDotsOn, bool taskRed)
        => level > shopUnlockLevel && TabRed(flowerRed, moneyDotsOn, taskRed);

    /// <summary>How many levels are left until the shop unlocks (it unlocks above <paramref name="shopUnlockLevel"/>).</summary>
    public static int LevelsLeft(int level, int shopUnlockLevel) => shopUnlockLevel - level + 1;

    /// <summary>
    /// Whether finishing the task makes the style newsworthy: the style exists, the first map object of its group
    /// lists the task, and every other task of that object is finished.
    /// </summary>
    public static bool SkinIsNeedTask(int taskId, int mapSkinId, Func<int, bool> taskFinished)
    {
        var skin = Table.MapSkin.Get(mapSkinId);
        if (skin == null) return false;
        var obj = TableRules.FirstObjOfGroup(Table.MapObj.GetAll(), skin.SkinId);
        if (obj?.TaskIds == null || Array.IndexOf(obj.TaskIds, taskId) < 0) return false;
        foreach (var other in obj.TaskIds)
            if (other != taskId && !taskFinished(other)) return false;
        return true;
    }

    /// <summary>
    /// The localised "Lock_Tips" with its {0} filled in; a text whose placeholders are broken is logged and shown with
    /// the number after it, so the tip still says how far the player has to go.
    /// </summary>
    public static string LockText(int value)
    {
        var text = LanguageTool.Get("Lock_Tips");
        var number = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, number); }
        catch (FormatException)
        {
            DebugUtil.LogError("SkinShopRules: the text Lock_Tips has a broken placeholder: " + text);
            return text + " " + number;
        }
    }
}
