/// <summary>
/// The daily challenge's announcement (activity type 5), held by the activity hub. It announces nothing yet: the hub
/// makes and starts it.
/// </summary>
public class DailyChallengeTipLogic
{
    /// <summary>The activity type it announces.</summary>
    public const int ActivityType = (int)ActivityId.DailyChallenge;

    /// <summary>Starts the announcement logic (the activity hub, at the end of the start-up).</summary>
    public void Init() { }
}
