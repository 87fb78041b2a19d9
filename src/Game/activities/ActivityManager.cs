/// <summary>
/// The activity hub: owns the logic objects of the server-driven activities and of the features around them.
/// (First version: the ranking logic, which the flower upload asks, and the theme logic, whose transition skin the
/// level entry reads.)
/// </summary>
public class ActivityManager : D_MonoSingleton<ActivityManager>
{
    public RankActivityLogic RankActivityLogic = new();

    /// <summary>The theme activity's logic.</summary>
    public ThemeActivityLogic ThemeActivity = new((int)ActivityId.Theme);
}
