/// <summary>
/// The activity hub: owns the logic objects of the server-driven activities and of the features around them.
/// (First version: the ranking logic, which the flower upload asks.)
/// </summary>
public class ActivityManager : D_MonoSingleton<ActivityManager>
{
    public RankActivityLogic RankActivityLogic = new();

    /// <summary>
    /// Asks the accumulation, trade, theme and sales-cart activities to request their activity data. None of them
    /// exists yet, so there is nobody to ask.
    /// </summary>
    public void RequestActy()
    {
    }
}
