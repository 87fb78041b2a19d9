/// <summary>The level manager's analytics events.</summary>
public partial class LevelManager
{
    /// <summary>
    /// Forwards the level event's values to TableBI unchanged and in the same order; the reward
    /// dictionary may be null.
    /// </summary>
    static partial void SendLevelByActivity(int actId, int state, int level, int totalTime, Dictionary<string, string>? rewards)
        => TableBI.LevelByActivity(actId, state, level, totalTime, rewards);
}
