/// <summary>The time-limited gifts, held by the activity hub. It offers no gift yet: the hub makes, starts and refreshes it.</summary>
public class LimitGiftLogic
{
    /// <summary>Starts the gift logic (the activity hub, at the end of the start-up).</summary>
    public void Init() { }

    /// <summary>After the save was reloaded; the gift logic keeps nothing of its own yet.</summary>
    public void Refresh() { }

    /// <summary>Tells the hub how it makes, starts and refreshes the gift logic.</summary>
    public static void Register()
        => ActivityHubMembers.Register(ActivityManager.LimitGiftLogicName, () => new LimitGiftLogic(), m => m.Init(), m => m.Refresh());
}
