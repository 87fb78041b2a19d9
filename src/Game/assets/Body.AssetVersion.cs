/// <summary>The request bodies' asset version, as the bundle manager knows it.</summary>
public partial class Body
{
    private static partial string CurrentAssetVersion() => Framework.Asset.AssetBundleManager.Instance.GetVersion();
}
