/// <summary>
/// The activity hub: owns the logic objects of the server-driven activities and of the features around them.
/// (First version: the ranking logic, which the flower upload asks.)
/// </summary>
public class ActivityManager : D_MonoSingleton<ActivityManager>
{
    public RankActivityLogic RankActivityLogic = new();
}
