/// <summary>The level manager's view of the running event activities.</summary>
public partial class LevelManager
{
    // the theme activity keeps one record for whichever theme runs
    private static partial int RunningThemeId(int given) => ActivityManager.Instance.ThemeActivity.ID;
}
