using Engine.Runtime;

/// <summary>
/// Which level is in play: its number, the pair (activity type, activity record key) it belongs to ((0, 0) for main
/// levels) and the pair of the level left last. The activity records, the level statistics and the advertisement
/// counters read it; the level launcher sets it. Main thread only.
/// </summary>
public static class LevelInPlay
{
    /// <summary>(activity type, activity record key) of the level in play; (0, 0) for main levels.</summary>
    public static Int2 CurActivityId = new(0, 0);

    /// <summary>A copy of <see cref="CurActivityId"/> taken when a level is unloaded.</summary>
    public static Int2 LastActivityId = new(0, 0);

    /// <summary>The level number being played: the player's main level or the activity's level.</summary>
    public static int Level;

    static LevelInPlay()
    {
        ResetRegistry.Register("LevelInPlay", () =>
        {
            CurActivityId = new Int2(0, 0);
            LastActivityId = new Int2(0, 0);
            Level = 0;
        }, 10);
    }
}
