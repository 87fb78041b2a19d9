/// <summary>The play mode of the level in play.</summary>
public enum PlayType
{
    /// <summary>Not in a level.</summary>
    Null = 0,
    COMMON = 1,
    DAILY_PUZZLE = 2,
    ACTIVITY = 3,
}
