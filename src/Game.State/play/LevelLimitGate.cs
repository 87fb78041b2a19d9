using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The level limit gate: whether the player may enter another main level. Every call reads the level configuration,
/// the server's level-limit table, the clock and the save afresh.
/// </summary>
public static class LevelLimitGate
{
    /// <summary>A server time below this has not been received yet.</summary>
    public const int ServerTimeKnownFrom = 100;

    /// <summary>One row of the server's level-limit table: the cap <see cref="LimitLevel"/> holds until <see cref="ServerTime"/>.</summary>
    public readonly record struct LimitRow(int Id, int LimitLevel, int ServerTime);

    /// <summary>
    /// True when no further main level may be entered: the configuration cannot be loaded, the server's cap holds
    /// the player back, or the player is past the highest level.
    /// </summary>
    public static bool CompleteAllLevel()
    {
        if (LevelCatalogue.Config == null)
        {
            DebugUtil.LogError("level load error");
            return true;
        }
        var maxLevel = LevelCatalogue.GetMaxLevel(0, 0);
        if (LevelCatalogue.ServerSheetLoaded("LimitLevelConfig")) return IsLimitLevel(maxLevel);
        return maxLevel < DataManager.Instance.userInfo.Level;
    }

    /// <summary>The server cap test for the player's level; also true when the player is past <paramref name="maxLevel"/>.</summary>
    public static bool IsLimitLevel(int maxLevel)
    {
        var inProgress = StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) && !string.IsNullOrEmpty(user!.LevelProgressData);
        var rows = GMTableLimitLevelConfig.Items.Select(r => new LimitRow(r.Id, r.LimitLevel, r.ServerTime));
        return IsLimitLevel(DataManager.Instance.userInfo.Level, maxLevel, SystemClock.ServerTime, inProgress, rows);
    }

    /// <summary>
    /// The cap test on values handed in. Without a server time, a level equal to some row's cap is closed unless it is
    /// in progress. With one, the rows whose time lies in the future are taken from the latest to the nearest, so the
    /// nearest decides (the last received among equal times): the level is closed when it is above that row's cap.
    /// </summary>
    public static bool IsLimitLevel(int level, int maxLevel, int serverTime, bool inProgress, IEnumerable<LimitRow> rows)
    {
        var locked = false;
        if (serverTime < ServerTimeKnownFrom)
        {
            foreach (var row in rows)
            {
                DebugUtil.Log("<color=#0f0>{0}=>{1}</color>", level, row.LimitLevel);
                if (level != row.LimitLevel || inProgress) continue;
                DebugUtil.Log("<color=#00f>{0}=>{1}=>{2}=>{3}</color>", level, row.LimitLevel, row.Id, row.LimitLevel);
                locked = true;
            }
        }
        else
        {
            // OrderByDescending is stable: among equal times the row received last comes last and decides
            foreach (var row in rows.OrderByDescending(r => r.ServerTime))
            {
                DebugUtil.Log("<color=#0f0>{0}=>{1}</color>", serverTime, row.ServerTime);
                if (serverTime >= row.ServerTime) continue;
                DebugUtil.Log("<color=#00f>{0}=>{1}=>{2}=>{3}</color>", serverTime, row.ServerTime, row.Id, row.LimitLevel);
                locked = row.LimitLevel < level;
            }
        }
        return locked || maxLevel < level;
    }
}
