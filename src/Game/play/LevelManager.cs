using Engine.Runtime;
using Framework.Storage;

/// <summary>
/// The front door of the word game, placed in the first scene. (First version: the level in play and the level an
/// activity enters next, which the advertisement counters of the player-state facade read.)
/// </summary>
public partial class LevelManager : S_MonoSingleton<LevelManager>
{
    /// <summary>(activity type, activity record key) of the level in play; (0, 0) for main levels.</summary>
    public static Int2 CurActivityId = new(0, 0);

    static LevelManager()
    {
        ResetRegistry.Register("LevelManager", () => CurActivityId = new Int2(0, 0), 10);
    }

    /// <summary>
    /// The key under which an activity keeps its level counter and progress: 0 for main levels and the types 2
    /// (Halloween) and 7 (trade), the id itself for 3 (accumulation), 5 (daily challenge) and 10 (paid cutscene levels),
    /// and for 4 (theme) the running theme activity's id. Any other type is an error.
    /// </summary>
    public static int GetActyID(int actyType, int id)
    {
        switch ((ActivityId)actyType)
        {
            case ActivityId.Null:
            case ActivityId.Halloween:
            case ActivityId.Trade:
                return 0;
            case ActivityId.Accumulation:
            case ActivityId.DailyChallenge:
            case ActivityId.PaidCutScene_1:
                return id;
            case ActivityId.Theme:
                // the theme activity keeps one record for whichever theme runs; until the activity hub hands out the
                // running theme, the id given is that theme's
                return id;
            default:
                throw new ArgumentOutOfRangeException(nameof(actyType), actyType, "activity type without level records");
        }
    }

    /// <summary>
    /// The level the player enters next: the main <c>Level</c> for activity type 0, otherwise one past the levels done
    /// in that activity (its saved next level minus 1, at least 0).
    /// </summary>
    public int GetActivityWillEnterLevel(int activityId, int id)
    {
        if (activityId == 0) return DataManager.Instance.userInfo.Level;
        var key = GetActyID(activityId, id);
        var levels = StorageManager.Instance.GetStorage<StorageUserInfo>().ActivityLevel;
        var done = levels.TryGetValue(key, out var next) ? Math.Max(next - 1, 0) : 0;
        return done + 1;
    }
}
