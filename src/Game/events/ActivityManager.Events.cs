/// <summary>The activity hub's logic objects of the time-limited activities.</summary>
public partial class ActivityManager
{
    /// <summary>The flower ranking's logic, which the flower upload asks.</summary>
    public RankActivityLogic RankActivityLogic = new();

    /// <summary>The theme activity's logic, whose transition skin the level entry reads.</summary>
    public ThemeActivityLogic ThemeActivity = new((int)ActivityId.Theme);
}
