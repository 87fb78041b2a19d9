/// <summary>The player-state facade's view of the level in play.</summary>
public partial class UserInfo
{
    /// <summary>
    /// A null activity id is returned as (0, 0), so callers get a value either way.
    /// </summary>
    private static partial Int2 CurrentActivityLevel() => LevelManager.CurActivityId ?? new Int2(0, 0);

    /// <summary>
    /// Without a level manager, both arguments are ignored and Level is the answer.
    /// </summary>
    private partial int ActivityWillEnterLevel(int activityId, int id)
    {
        var levels = LevelManager.Instance;
        if (levels != null) return levels.GetActivityWillEnterLevel(activityId, id);
        DebugUtil.LogWarning("WatchAd: no level manager, the main level is used");
        return Level;
    }
}
