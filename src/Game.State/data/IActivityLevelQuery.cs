/// <summary>
/// What the player-state facade asks of word play for its advertisement counters: the activity level in play and the
/// level an activity enters next.
/// </summary>
public interface IActivityLevelQuery
{
    /// <summary>The activity level being played (activity type, record key); (0, 0) in a main level.</summary>
    Int2 CurrentActivityLevel();

    /// <summary>The level the player enters next in the activity (activity type, id).</summary>
    int ActivityWillEnterLevel(int activityId, int id);
}
