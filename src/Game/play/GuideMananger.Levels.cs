/// <summary>The tutorial's view of the level progress.</summary>
public partial class GuideMananger
{
    private static partial void ClearLevelProgress() => LevelManager.ClearCommonLevelProgress();
}
