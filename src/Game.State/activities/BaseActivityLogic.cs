using Framework.Tables;

/// <summary>
/// The base of the time-limited activities whose content the game server configures. It knows the
/// activity's type, its current server id, its configuration row and the transition skin that row names; it decides
/// no availability, keeps no saved progress and opens nothing.
/// </summary>
public abstract class BaseActivityLogic
{
    /// <summary>The current server activity id of the type (0 while the list has none).</summary>
    protected int _id;

    protected BaseActivityLogic(int activityTypeID)
    {
        ActivityTypeID = activityTypeID;
    }

    /// <summary>The activity type of this logic, fixed at construction.</summary>
    public int ActivityTypeID { get; }

    public int ID => _id;

    /// <summary>The configuration row of the current id; none until configured.</summary>
    public GMTableActivityConfig? Config { get; protected set; }

    /// <summary>The transition skin of the activity's levels, as its configuration names it (empty without one).</summary>
    public string TransitionAnim => Config?.TransitionAnim ?? "";
}
