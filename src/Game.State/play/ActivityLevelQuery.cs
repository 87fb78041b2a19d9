/// <summary>The advertisement counters' view of the level in play and of the activities' level counters.</summary>
public sealed class ActivityLevelQuery : IActivityLevelQuery
{
    public Int2 CurrentActivityLevel() => LevelInPlay.CurActivityId ?? new Int2(0, 0);

    public int ActivityWillEnterLevel(int activityId, int id) => LevelProgressStore.GetActivityWillEnterLevel(activityId, id);
}
