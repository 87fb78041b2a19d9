using Engine.Runtime;
using EngineCore;

namespace Framework.Asset;

/// <summary>
/// Keeps track of the game's version files and answers, for the whole system, which version file is current,
/// which bundle holds an asset, what the version file says about a bundle, and which file a bundle is read from.
/// </summary>
/// <remarks>
/// Until the start-up copy of the shipped bundles into the download folder runs, the local version files are
/// read on first use: the download folder's "Version.txt" is current when the shipped one is not newer, otherwise
/// the shipped one. A bundle is read from the download folder when that folder's "Version.txt" lists it with the
/// hash the current version file gives (a verified copy of the same content), otherwise from the shipped folder.
/// </remarks>
public class AssetBundleManager : D_MonoSingleton<AssetBundleManager>
{
    public string versionFileName = AssetBundleVersionInfo.FileName;

    private AssetBundleVersionInfo? _versionInfo;
    private AssetBundleVersionInfo? _streamingVersionInfo;
    private AssetBundleVersionInfo? _oldPersistentVersionInfo;
#pragma warning disable CS0649 // set by the patch download once the server's version file arrives
    private AssetBundleVersionInfo? _serverVersionInfo;
#pragma warning restore CS0649
    // the download folder's version file as last read, to tell which of its bundles are verified copies
    private AssetBundleVersionInfo? _persistentVersionInfo;
    private bool _localFilesRead;

    public override void Initialize()
    {
        AssetAdapter.AssetAdapterEvents.GetAssetBelongBundleName += GetAssetBundleNameByAssetName;
    }

    /// <summary>The current version file: the set of bundles the game loads.</summary>
    public AssetBundleVersionInfo? versionInfo
    {
        get
        {
            EnsureLocalFiles();
            return _versionInfo;
        }
    }

    /// <summary>The server's version file once downloaded, else the current one.</summary>
    public AssetBundleVersionInfo? latestVersionInfo => _serverVersionInfo ?? versionInfo;

    /// <summary>The version file shipped with the application, read at start-up.</summary>
    public AssetBundleVersionInfo? streamingVersionInfo
    {
        get
        {
            EnsureLocalFiles();
            return _streamingVersionInfo;
        }
    }

    /// <summary>
    /// Reads the shipped and the download folder's version files again and chooses the current one (the download
    /// folder's unless the shipped one is newer). Called on first use, and after the files changed on disk.
    /// </summary>
    public void ReadLocalVersionFiles()
    {
        _localFilesRead = true;
        _streamingVersionInfo = ReadVersionFile(FilePathTools.streamingAssetsPath_Platform, "shipped");
        _persistentVersionInfo = ReadVersionFile(FilePathTools.persistentDataPath_Platform, null);
        _oldPersistentVersionInfo = _persistentVersionInfo;
        if (_persistentVersionInfo != null
            && (_streamingVersionInfo == null || CommonUtil.CompareVersion(_streamingVersionInfo.Version, _persistentVersionInfo.Version) <= 0))
        {
            _versionInfo = _persistentVersionInfo;
        }
        else
        {
            _versionInfo = _streamingVersionInfo;
            if (_streamingVersionInfo != null) _oldPersistentVersionInfo = _streamingVersionInfo;
        }
    }

    /// <summary>The record of a bundle in the latest version file; <see cref="AssetBundleInfo.Empty"/> when it has none.</summary>
    public AssetBundleInfo GetAssetBundleInfo(string? assetBundleName)
    {
        var latest = latestVersionInfo;
        if (latest == null)
        {
            DebugUtil.LogError("VersionInfo: Latest doesn't exist!!!");
            return AssetBundleInfo.Empty;
        }
        return latest.GetAssetBundleInfo(assetBundleName);
    }

    /// <summary>The record of a bundle in the version file the download folder held at start-up.</summary>
    public AssetBundleInfo GetAssetBundleInfo_Old(string? assetBundleName)
    {
        EnsureLocalFiles();
        if (_oldPersistentVersionInfo == null)
        {
            DebugUtil.LogError("VersionInfo: OldPersistent doesn't exist!!!");
            return AssetBundleInfo.Empty;
        }
        return _oldPersistentVersionInfo.GetAssetBundleInfo(assetBundleName);
    }

    /// <summary>The record of the bundle that holds an asset path (lower-cased, '\' read as '/').</summary>
    public AssetBundleInfo GuessBundleByAssetName(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return AssetBundleInfo.Empty;
        var latest = latestVersionInfo;
        if (latest == null) return AssetBundleInfo.Empty;
        return latest.GuessBundleByAssetName(FilePathTools.NormalizePath(assetName).ToLowerInvariant());
    }

    /// <summary>The name of the bundle that holds an asset path; empty when none does.</summary>
    public string GetAssetBundleNameByAssetName(string? assetName) => GuessBundleByAssetName(assetName).AssetBundleName ?? "";

    /// <summary>
    /// The file a bundle is read from: its copy in the download folder when that folder's version file lists it
    /// with the hash of the latest version file's record, otherwise its copy in the shipped folder. Null (logged)
    /// for a name that is not a safe bundle name.
    /// </summary>
    public string? GetBundleFilePath(string? bundleName)
    {
        if (!FilePathTools.IsSafeBundleName(bundleName))
        {
            AssetLog.Error($"Bundle name refused (not a safe relative name): '{bundleName}'");
            return null;
        }
        EnsureLocalFiles();
        var wanted = GetAssetBundleInfo(bundleName).HashString;
        if (!string.IsNullOrEmpty(wanted) && _persistentVersionInfo != null
            && string.Equals(_persistentVersionInfo.GetAssetBundleInfo(bundleName).HashString, wanted, StringComparison.OrdinalIgnoreCase)
            && FilePathTools.TryGetBundlePath(FilePathTools.persistentDataPath_Platform, bundleName, out var downloaded)
            && File.Exists(downloaded))
        {
            return downloaded;
        }
        return FilePathTools.TryGetBundlePath(FilePathTools.streamingAssetsPath_Platform, bundleName, out var shipped) ? shipped : null;
    }

    private void EnsureLocalFiles()
    {
        if (!_localFilesRead) ReadLocalVersionFiles();
    }

    private AssetBundleVersionInfo? ReadVersionFile(string folder, string? required)
    {
        var file = folder + "/" + versionFileName;
        string? text;
        try
        {
            if (!File.Exists(file))
            {
                if (required != null) AssetLog.Error($"The {required} version file {file} does not exist");
                return null;
            }
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AssetLog.Error($"The version file {file} could not be read: {e.Message}");
            return null;
        }
        var info = AssetBundleVersionInfo.Parse(text);
        if (info == null) AssetLog.Error($"The version file {file} is not usable; it is ignored");
        return info;
    }
}
