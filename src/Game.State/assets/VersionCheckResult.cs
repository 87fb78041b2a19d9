/// <summary>
/// The version-check result, filled from the reply of "QCheckVersion" (<see cref="Framework.Asset.AssetBundleManager.CheckVersion"/>);
/// made empty before each check. An update type of 1 means an update; any other value means none. The game controller
/// keeps the last one as <c>GameController.UpgradeInfo</c>.
/// </summary>
public class VersionCheckResult
{
    /// <summary>1: an application update is required.</summary>
    public int appUpdateType;
    /// <summary>1: an asset update is available (the server's version file is downloaded, the asset notice shown afterwards).</summary>
    public int assetUpdateType;
    /// <summary>The store page of the application update.</summary>
    public string appUrl = "";
    /// <summary>The base URL of the newest bundles and version file on the content server.</summary>
    public string assetUrl = "";
    public string appVersion = "";
    public string assetVersion = "";
    public string noticeTitle = "";
    public string noticeContent = "";
}
