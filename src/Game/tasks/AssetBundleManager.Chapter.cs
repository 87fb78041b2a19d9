namespace Framework.Asset;

/// <summary>The bundle manager's view of the player's renovation chapter, which gates the bundles to load.</summary>
public partial class AssetBundleManager
{
    private static partial int PlayerChapter() => DataManager.Instance.taskInfo.ChapterId;
}
