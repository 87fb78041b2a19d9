using System.Globalization;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// How far a furniture suit has come: how many of its completion conditions hold with the extra levels bought for it,
/// and whether its rows can be used at all (every piece a style of the style table, every condition a row of the
/// condition table, one condition per piece).
/// </summary>
public static class FurnitureSuitProgress
{
    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>The extra levels bought for the suit (0 when none were).</summary>
    public static int ExtraLevel(int suitId) => Record.FurnitureSuitsExtraLevel.TryGetValue(suitId, out var e) ? e : 0;

    /// <summary>Whether the suit's piece and condition lists agree in length; a mismatch is logged.</summary>
    public static bool LengthsMatch(TableFurnitureSuits suit)
    {
        if (suit.Furniture.Length == suit.Complete.Length) return true;
        DebugUtil.LogError("检查FurnitureSuit表，ID:" + suit.Id + "  套装家具数：" + suit.Furniture.Length + " 与套装组件完成条件数：" + suit.Complete.Length + "  不匹配。");
        return false;
    }

    /// <summary>
    /// Whether every piece of the suit is a style of the style table and every condition a row of the condition
    /// table; a suit naming a missing one is logged and is to be skipped.
    /// </summary>
    public static bool RowsExist(TableFurnitureSuits suit)
    {
        foreach (var style in suit.Furniture)
        {
            if (Table.MapSkin.Get(style) != null) continue;
            DebugUtil.LogError("FurnitureSuit " + Text(suit.Id) + ": style " + Text(style) + " has no row in Table/MapSkin; the suit is skipped");
            return false;
        }
        foreach (var condition in suit.Complete)
        {
            if (Table.Condition.Get(condition) != null) continue;
            DebugUtil.LogError("FurnitureSuit " + Text(suit.Id) + ": condition " + Text(condition) + " has no row in Table/Condition; the suit is skipped");
            return false;
        }
        return true;
    }

    /// <summary>How many of the suit's conditions hold with its own extra levels (counted, not taken in order).</summary>
    public static int Satisfied(TableFurnitureSuits suit) => Satisfied(suit, ExtraLevel(suit.Id));

    /// <summary>How many of the suit's conditions hold with <paramref name="extraLevels"/> levels ahead.</summary>
    public static int Satisfied(TableFurnitureSuits suit, int extraLevels)
    {
        var conditions = ConditionManager.Instance;
        var n = 0;
        foreach (var id in suit.Complete)
            if (conditions.CheckLevelCondition(id, extraLevels)) n++;
        return n;
    }

    /// <summary>
    /// The progress a suit's tile shows: satisfied conditions and their number; a suit whose lists differ in length
    /// (logged) shows 0. The filled part of its bar is n ÷ m, and 0 for a suit without conditions.
    /// </summary>
    public static (int n, int m, float fill) Progress(TableFurnitureSuits suit)
    {
        var m = suit.Complete.Length;
        var n = LengthsMatch(suit) ? Satisfied(suit) : 0;
        return (n, m, m == 0 ? 0f : (float)n / m);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
