using System.Collections;
using Engine.Platform;
using Engine.Runtime;
using EngineCore;
using Framework.Tables;

namespace Framework.Asset;

/// <summary>
/// Keeps the game's asset bundles current and answers, for the whole system, which version file is current, which
/// bundle holds an asset, what the version file says about a bundle, and which file a bundle is read from. It holds
/// the version files and wires the parts: the version check (<see cref="AssetVersionCheck"/>), the bundle plan
/// (<see cref="BundlePlan"/>), the bundle loader (<see cref="BundleLoader"/>) and the notices
/// (<see cref="AssetNotices"/>, which the UI shows).
/// </summary>
/// <remarks>
/// At start-up (<see cref="Init"/>) the download folder is filled from the shipped bundles when it has no usable
/// version file or the shipped one is newer. The version check (<see cref="CheckVersion"/>) asks the game server for
/// the newest versions; <see cref="UpdateVersionFile"/>, <see cref="GetNecessaryBundles"/> and
/// <see cref="UpdateAssetBundle"/> then bring the changed bundles down one by one. Every bundle is checked against
/// the hash of its version file before it replaces the old file, and the server's version file becomes current only
/// once all of them are in place.
/// <para>
/// Until <see cref="Init"/> runs, the local version files are read on first use: the download folder's "Version.txt"
/// is current when the shipped one is not newer, otherwise the shipped one. A bundle is read from the download folder
/// when that folder's "Version.txt" lists it with the hash the current version file gives (a verified copy of the same
/// content), otherwise from the shipped folder.
/// </para>
/// </remarks>
public class AssetBundleManager : D_MonoSingleton<AssetBundleManager>
{
    /// <summary>The reported version when there is no version file at all.</summary>
    public const string EmptyVersion = "EmptyVersionInfo";

    /// <summary>The preference that replaces the reported asset version while the debug flag is on.</summary>
    public const string DebugAssetVersionKey = SROptions.DebugAssetVersionKey;

    /// <summary>The suffix of the temporary version file (the server's, until its bundles are in place).</summary>
    public const string TempSuffix = ".temp";

    /// <summary>Devices with this much memory (megabytes) or less use the light bundle set for background downloads.</summary>
    public const int LowMemoryMb = 1600;

    /// <summary>The suffix of the light bundle set's asset URL.</summary>
    public const string LowAssetUrlSuffix = "_low";

    public const string NotEnoughSpaceText = "Available space is not enough,please retry after release";
    public const string NotEnoughSpaceButton = "ok";

    /// <summary>The notice shown when the shipped bundles cannot be read and no usable download folder exists.</summary>
    public const string DamagedFilesText = "The game's files could not be read. Please reinstall the game.";

    public string versionFileName = AssetBundleVersionInfo.FileName;
    public string assetUrlKey = "AssetUrlKey";

    /// <summary>The bundles to download, as last worked out by <see cref="GetNecessaryBundles"/>.</summary>
    public List<string> mNecessaryBundles = new();

    private AssetBundleVersionInfo? _versionInfo;
    private AssetBundleVersionInfo? _streamingVersionInfo;
    private AssetBundleVersionInfo? _oldPersistentVersionInfo;
    private AssetBundleVersionInfo? _serverVersionInfo;
    // the download folder's version file as it is on disk, to tell which of its bundles are verified copies
    private AssetBundleVersionInfo? _persistentVersionInfo;
    private bool _localFilesRead;
    // set when this manager wrote the temporary version file, so that a stale one is never installed
    private bool _tempWritten;
    private string _assetUrl = "";
    private bool _finishMovingStreaming = true;

    /// <summary>The free space of the download folder's disk in megabytes (negative when unknown); a setting for tests.</summary>
    public static Func<long>? FreeSpaceMb;

    static AssetBundleManager()
    {
        ResetRegistry.Register("AssetBundleManager", () => FreeSpaceMb = null, 0);
    }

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

    /// <summary>The content server's version file, once downloaded by <see cref="UpdateVersionFile"/>.</summary>
    public AssetBundleVersionInfo? serverVersionInfo => _serverVersionInfo;

    /// <summary>Set when <see cref="Init"/> found neither a usable download folder nor readable shipped bundles.</summary>
    public bool InitFailed { get; private set; }

    /// <summary>Whether the notice of a failed <see cref="Init"/> is showing (false when nothing could show it).</summary>
    public bool InitNoticeShown { get; private set; }

    /// <summary>Why <see cref="Init"/> failed; empty otherwise.</summary>
    public string InitError { get; private set; } = "";

    /// <summary>False while the shipped bundles are being copied into the download folder.</summary>
    public bool FinishMovingStreaming => _finishMovingStreaming;

    // ------------------------------------------------------------------ start-up copy

    /// <summary>
    /// The start-up copy: reads the download folder's and the shipped version files; when the folder has no usable
    /// version file or the shipped one is newer, empties the folder and copies the shipped bundles and version file
    /// into it, then waits for the copy. When neither is usable the start-up cannot go on: <see cref="InitFailed"/>
    /// is set, a notice is shown and the step function ends.
    /// </summary>
    public IEnumerator Init()
    {
        _localFilesRead = true;
        InitFailed = false;
        InitNoticeShown = false;
        InitError = "";
        Log("persistentDataPath:{0}", FilePathTools.persistentDataPath);
        Log("persistentDataPath_Platform:{0}", FilePathTools.persistentDataPath_Platform);
        Log("streamingAssetsPath:{0}", FilePathTools.streamingAssetsPath);
        Log("streamingAssetsPath_Platform:{0}", FilePathTools.streamingAssetsPath_Platform);
        AssetBundleConfig.Instance.UseAssetBundle = true;
        // the download folder is the player's alone, as the rest of the data folder; an earlier version left it wider
        try { FileUtil.NarrowToOwner(FilePathTools.persistentDataPath + "/DownLoad"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AssetLog.Error("The download folder could not be made the player's alone: " + e.Message);
        }

        _oldPersistentVersionInfo = null;
        if (File.Exists(FilePathTools.persistentDataPath_Platform + "/" + versionFileName))
        {
            var persistent = new DataContainer();
            yield return LoadVersionFile(FilePathTools.persistentDataPath_Platform_Url + "/" + versionFileName, persistent, null);
            _oldPersistentVersionInfo = ParseLocal(persistent.strData, "download folder");
        }
        _persistentVersionInfo = _oldPersistentVersionInfo;

        var shipped = new DataContainer();
        yield return LoadVersionFile(FilePathTools.streamingAssetsPath_Platform_Url + "/" + versionFileName, shipped, null);
        _streamingVersionInfo = ParseLocal(shipped.strData, "shipped");

        if (_oldPersistentVersionInfo != null
            && CompareVersionOrOldest(_streamingVersionInfo?.Version, _oldPersistentVersionInfo.Version) <= 0)
        {
            if (_streamingVersionInfo == null)
                DebugUtil.LogError("Fail to Load version file in streamingAssets ; the download folder's bundles are used");
            _versionInfo = _oldPersistentVersionInfo;
            FailOnUnreadablePacks();
            yield break;
        }

        if (_streamingVersionInfo == null)
        {
            // nothing to copy and nothing to load: end the start-up here with a notice instead of waiting for ever
            DebugUtil.LogError("Fail to Load version file in streamingAssets ");
            _versionInfo = null;
            InitFailed = true;
            InitError = "the shipped version file is empty or unreadable and the download folder holds no usable one";
            InitNoticeShown = ShowTip("", DamagedFilesText, NotEnoughSpaceButton, () => { });
            yield break;
        }

        yield return MoveStreamingToPersistent();
        _versionInfo = _streamingVersionInfo;
        _oldPersistentVersionInfo = _streamingVersionInfo;
        while (!_finishMovingStreaming) yield return null;
        // what the copy actually left in the folder decides which bundles are read from it
        _persistentVersionInfo = ReadVersionFile(FilePathTools.persistentDataPath_Platform, null);
        FailOnUnreadablePacks();
    }

    /// <summary>
    /// The shipped packs of the current version file that can be read from nowhere: the shipped file is missing or
    /// fails its hash, and the download folder holds no verified copy. (Packs the application does not ship come with
    /// a later download and are not counted.)
    /// </summary>
    public List<string> UnreadablePacks()
    {
        var list = new List<string>();
        var current = versionInfo;
        var shipped = _streamingVersionInfo;
        if (current == null || shipped == null) return list;
        foreach (var name in current.GetAllBundles().Distinct(StringComparer.Ordinal))
        {
            if (string.IsNullOrEmpty(shipped.GetAssetBundleInfo(name).HashString)) continue;
            var path = GetBundleFilePath(name);
            if (path == null || !File.Exists(path)) list.Add(name);
        }
        return list;
    }

    // the start-up cannot go on without a pack it ships: it ends with the damaged-files notice, as for a broken version file
    private void FailOnUnreadablePacks()
    {
        var unreadable = UnreadablePacks();
        if (unreadable.Count == 0) return;
        InitFailed = true;
        InitError = "the shipped pack" + (unreadable.Count > 1 ? "s '" : " '") + string.Join("', '", unreadable)
            + "' cannot be read (missing or not matching the shipped version file) and the download folder holds no good copy";
        AssetLog.Error("The game's files are damaged: " + InitError);
        InitNoticeShown = ShowTip("", DamagedFilesText, NotEnoughSpaceButton, () => { });
    }

    /// <summary>
    /// Starts the copy of the shipped bundles and "Version.txt" into the download folder (which is emptied first); each
    /// bundle is checked against the shipped version file's hash. Completion shows in <see cref="FinishMovingStreaming"/>.
    /// </summary>
    public IEnumerator MoveStreamingToPersistent()
    {
        _finishMovingStreaming = false;
        var shipped = _streamingVersionInfo;
        if (shipped == null)
        {
            DebugUtil.LogError("Fail to Load version file in streamingAssets ");
            yield break;
        }
        // a name listed in two groups is copied once: two copies into one file would clash
        var names = shipped.GetAllBundles().Distinct(StringComparer.Ordinal).ToList();
        names.Add(versionFileName);
        DownloadManager.DownloadBatchFiles(FilePathTools.streamingAssetsPath_Platform_Url, FilePathTools.persistentDataPath_Platform, names,
            () =>
            {
                DebugUtil.Log("Finish Copy Bundle with DownloadManager");
                _finishMovingStreaming = true;
            },
            n => n == versionFileName ? null : shipped.GetAssetBundleInfo(n).HashString);
    }

    // ------------------------------------------------------------------ version check

    /// <summary>
    /// Sends the version check "QCheckVersion" and fills <paramref name="upgradeInfo"/> from the reply
    /// (<see cref="AssetVersionCheck"/>); nothing is asked while bundles are off.
    /// </summary>
    public IEnumerator CheckVersion(VersionCheckResult upgradeInfo)
    {
        if (!AssetBundleConfig.Instance.UseAssetBundle) yield break;
        var appVersion = AssetBundleConfig.Instance.appVersion;
        var assetVersion = versionInfo?.Version;
        var check = new AssetVersionCheck(RequestToolGatewayClient.Shared);
        yield return check.Run(upgradeInfo, appVersion, assetVersion);
        if (check.UpdateOffered)
            TableBI.Version_Updating(appVersion ?? "", upgradeInfo.appVersion, assetVersion ?? "", upgradeInfo.assetVersion);
    }

    // ------------------------------------------------------------------ server version file

    /// <summary>
    /// Downloads the server's "Version.txt" from the asset URL. On success it becomes the latest version file and is
    /// kept as the temporary version file until its bundles are in place; an empty, unreadable or malformed file marks
    /// the progress record failed.
    /// </summary>
    public IEnumerator UpdateVersionFile(string? pAssetUrl, ProgressInfo? progressInfo)
    {
        if (string.IsNullOrEmpty(pAssetUrl))
        {
            DebugUtil.LogError("update version but asset url doesn't exist!!");
            yield break;
        }
        var url = pAssetUrl + "/" + versionFileName;
        var container = new DataContainer();
        yield return LoadVersionFile(url, container, null);
        var text = container.strData;
        AssetBundleVersionInfo? server = null;
        if (!string.IsNullOrEmpty(text))
        {
            server = AssetBundleVersionInfo.Parse(text);
            if (server != null && !IsWellFormedVersion(server.Version))
            {
                DebugUtil.LogError("the server's version file has the malformed version '{0}'; it is not used", server.Version);
                server = null;
            }
        }
        if (server == null)
        {
            if (progressInfo != null)
            {
                progressInfo.sucess = false;
                progressInfo.fail = true;
                progressInfo.start = true;
            }
            DebugUtil.LogError("load version file fail ,Url:" + url);
            yield break;
        }
        if (!FileUtil.CreateFile(FilePathTools.persistentDataPath_Platform, versionFileName + TempSuffix, text!.TrimEnd('\r', '\n')))
        {
            if (progressInfo != null)
            {
                progressInfo.sucess = false;
                progressInfo.fail = true;
                progressInfo.start = true;
            }
            DebugUtil.LogError("load version file fail ,Url:" + url + " (the temporary version file could not be written)");
            yield break;
        }
        _serverVersionInfo = server;
        _tempWritten = true;
    }

    // ------------------------------------------------------------------ bundle lists

    /// <summary>The bundle plan of this moment: the latest version file against the one the download folder held at start-up.</summary>
    public BundlePlan Plan()
    {
        var latest = latestVersionInfo;
        EnsureLocalFiles();
        return new BundlePlan(latest, _oldPersistentVersionInfo, PlayerChapter, FileUtil.IsFileExisted);
    }

    /// <summary>The changed bundles, then the missing must-load bundles of reached chapters, each once (see <see cref="BundlePlan"/>).</summary>
    public List<string> GetNecessaryBundles()
    {
        mNecessaryBundles = Plan().Necessary();
        return mNecessaryBundles;
    }

    /// <summary>
    /// The bundles of the latest version file that the download folder holds with another hash than the version file it
    /// held at start-up lists (a bundle the folder does not hold is never changed).
    /// </summary>
    public List<string> GetChangedBundles() => Plan().Changed();

    /// <summary>The renovation chapter the player is in, as the saved renovation record holds it.</summary>
    private static int PlayerChapter() => Framework.Storage.StorageManager.Instance.GetStorage<StorageTaskInfo>().ChapterId;

    /// <summary>The must-load bundles of reached chapters (with their dependencies) that the download folder lacks.</summary>
    public List<string> GetMustBundles() => Plan().Must();

    /// <summary>The preload bundles of reached chapters (with their dependencies) that the download folder lacks.</summary>
    public List<string> GetPreloadBundles() => Plan().Preload();

    /// <summary>
    /// The bundles that the items applying to the player's chapter name, with their dependencies, that the download
    /// folder lacks, lower-cased, in list order (see <see cref="BundlePlan.NotExisted"/>).
    /// </summary>
    public List<string> GetNotExistedBundles(List<PreloadConditionItem>? pConditionItems, bool pIsPreload)
        => Plan().NotExisted(pConditionItems, pIsPreload);

    // ------------------------------------------------------------------ patch download

    /// <summary>
    /// Downloads <see cref="mNecessaryBundles"/> from the asset URL, then makes the server's version file current (on
    /// disk and in memory). The version file is installed only when this manager downloaded it in this run.
    /// </summary>
    public IEnumerator UpdateAssetBundle(string? assetUrl, ProgressInfo? progressInfo)
    {
        yield return LoadAssetBundle(assetUrl, latestVersionInfo, mNecessaryBundles, progressInfo);
        var folder = FilePathTools.persistentDataPath_Platform;
        var temp = folder + "/" + versionFileName + TempSuffix;
        if (File.Exists(temp))
        {
            if (_tempWritten && _serverVersionInfo != null)
            {
                try
                {
                    // one rename: the folder never lacks a version file
                    File.Move(temp, folder + "/" + versionFileName, overwrite: true);
                    _tempWritten = false;
                    _persistentVersionInfo = _serverVersionInfo;
                    _oldPersistentVersionInfo = _serverVersionInfo;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    DebugUtil.LogError("AssetBundleManager: the new version file could not be installed: {0}", e.Message);
                }
            }
            else
            {
                // left by an earlier run whose bundles never arrived: installing it would describe files that are not there
                DebugUtil.LogWarning("AssetBundleManager: a stale temporary version file is removed");
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        if (_serverVersionInfo != null) _versionInfo = _serverVersionInfo;
    }

    /// <summary>
    /// The bundle download loop (<see cref="BundleLoader"/>): fetches the named bundles one after another from the asset
    /// URL into the download folder, each checked against its hash in <paramref name="assetBundleVersionInfo"/>.
    /// </summary>
    public static IEnumerator LoadAssetBundle(string? assetUrl, AssetBundleVersionInfo? assetBundleVersionInfo, List<string>? needLoadBundleNames,
        ProgressInfo? progressInfo)
        => BundleLoader.Load(assetUrl, assetBundleVersionInfo, needLoadBundleNames, progressInfo);

    // ------------------------------------------------------------------ versions

    /// <summary>
    /// The asset version the game reports: the preference "DebugAssetVersion" while the debug flag is on and it is set;
    /// the configuration's version with bundles off; otherwise the latest version file's, or "EmptyVersionInfo".
    /// </summary>
    public string GetVersion()
    {
        var debug = SROptions.Current.DebugAssetVersion;
        if (!string.IsNullOrEmpty(debug)) return debug;
        var config = AssetBundleConfig.Instance;
        if (!config.UseAssetBundle) return config.AssetVersion;
        var latest = latestVersionInfo;
        return latest == null ? EmptyVersion : latest.Version ?? "";
    }

    /// <summary>Whether a version text is well formed: at least three parts, the first three decimal integers.</summary>
    public static bool IsWellFormedVersion(string? version) => AssetBundleVersionInfo.TryReadVersion(version, out _);

    /// <summary>
    /// Compares two asset versions as <see cref="CommonUtil.CompareVersion"/> does, except that a version that is not
    /// well formed counts as older than every well-formed one (two malformed versions are equal).
    /// </summary>
    public static int CompareVersionOrOldest(string? first, string? second)
    {
        var a = IsWellFormedVersion(first);
        var b = IsWellFormedVersion(second);
        if (a && b) return CommonUtil.CompareVersion(first, second);
        if (a == b) return 0;
        return a ? 1 : -1;
    }

    /// <summary>
    /// Whether the server's asset version asks for the download path: it must be well formed (otherwise it counts as
    /// missing) and not older than the reported local version (a malformed local version counts as the oldest).
    /// </summary>
    public bool ServerAssetVersionApplies(string? serverAssetVersion)
        => IsWellFormedVersion(serverAssetVersion) && CompareVersionOrOldest(serverAssetVersion, GetVersion()) >= 0;

    // ------------------------------------------------------------------ asset URL

    /// <summary>The asset URL background downloads use, kept in the preference "AssetUrlKey".</summary>
    public string assetUrl
    {
        get
        {
            if (string.IsNullOrEmpty(_assetUrl) && PlayerPrefs.HasKey(assetUrlKey)) _assetUrl = PlayerPrefs.GetString(assetUrlKey, "");
            return _assetUrl;
        }
        set
        {
            if (string.IsNullOrEmpty(value) || value == _assetUrl) return;
            _assetUrl = value;
            PlayerPrefs.SetString(assetUrlKey, value);
        }
    }

    /// <summary>
    /// Stores the asset URL for background downloads: with the suffix "_low" on a device with 1600 MB of memory or
    /// less, unchanged otherwise. The start-up download itself always uses the plain URL.
    /// </summary>
    public void StoreBackgroundAssetUrl(string? serverAssetUrl)
    {
        if (string.IsNullOrEmpty(serverAssetUrl)) return;
        assetUrl = DeviceInfoProvider.systemMemorySize <= LowMemoryMb ? serverAssetUrl + LowAssetUrlSuffix : serverAssetUrl;
    }

    // ------------------------------------------------------------------ lookups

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
            && (_streamingVersionInfo == null || CompareVersionOrOldest(_streamingVersionInfo.Version, _persistentVersionInfo.Version) <= 0))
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
            if (_packFiles.Matches(downloaded, wanted)) return downloaded;
            _packFiles.SetAside(bundleName!, downloaded);
        }
        if (!FilePathTools.TryGetBundlePath(FilePathTools.streamingAssetsPath_Platform, bundleName, out var shipped)) return null;
        var shippedHash = _streamingVersionInfo?.GetAssetBundleInfo(bundleName).HashString;
        if (!string.IsNullOrEmpty(shippedHash) && File.Exists(shipped) && !_packFiles.Matches(shipped, shippedHash))
        {
            AssetLog.Error($"The shipped pack '{bundleName}' does not match the hash of the shipped version file; it is not read");
            return null;
        }
        return shipped;
    }

    /// <summary>
    /// Adds the downloaded packs found damaged in this run, and not fetched since, to <see cref="mNecessaryBundles"/>
    /// so that the patch download fetches them again; the list as it then stands.
    /// </summary>
    public List<string> AddDamagedDownloads()
    {
        foreach (var name in DamagedDownloads)
            if (!mNecessaryBundles.Contains(name, StringComparer.Ordinal) && !FileUtil.IsFileExisted(name)) mNecessaryBundles.Add(name);
        return mNecessaryBundles;
    }

    /// <summary>The downloaded packs found damaged in this run (moved aside), fetched again with the next patch download.</summary>
    public IReadOnlyCollection<string> DamagedDownloads => _packFiles.Damaged;

    // the hash checks of this run's pack files and the downloads found damaged
    private readonly PackFileCheck _packFiles = new();

    /// <summary>The suffix a damaged downloaded pack is moved aside with.</summary>
    public const string DamagedSuffix = PackFileCheck.DamagedSuffix;

    // ------------------------------------------------------------------ reading files

    /// <summary>
    /// Reads a text file through the HTTP client (a web address, a "file:" address or a local path) into
    /// <see cref="DataContainer.strData"/>, then calls <paramref name="onComplete"/>. After a failure the text stays
    /// unset and <paramref name="onComplete"/> is not called. Web addresses must be https unless on this machine, and a
    /// read that receives no data for <see cref="DownloadManager.StallSeconds"/> seconds fails.
    /// </summary>
    public static IEnumerator LoadVersionFile(string fileUrl, DataContainer dataContainer, Action? onComplete)
        => VersionFileDownload.Load(fileUrl, dataContainer, onComplete);

    public static void Log(string str, params object?[]? args)
        => DebugUtil.Log("AssetBundleManager:{0}", DebugUtil.GetLogString(str, args ?? Array.Empty<object?>()));

    // ------------------------------------------------------------------ helpers

    private void EnsureLocalFiles()
    {
        if (!_localFilesRead) ReadLocalVersionFiles();
    }

    private static AssetBundleVersionInfo? ParseLocal(string? text, string which) => LocalVersionFiles.Parse(text, which);

    private AssetBundleVersionInfo? ReadVersionFile(string folder, string? required)
        => LocalVersionFiles.Read(folder + "/" + versionFileName, required);

    /// <summary>Sends the titled notice (<see cref="AssetNotices"/>); without a handler it is logged and counts as closed at once.</summary>
    /// <returns>Whether the notice is showing: false when nobody handles it or its handler could not show it.</returns>
    internal static bool ShowTip(string title, string content, string button, Action onClose)
    {
        if (!AssetNotices.HasHandlers)
        {
            DebugUtil.LogError("AssetBundleManager: notice (no panel to show it): {0}", content);
            onClose();
            return false;
        }
        var notice = new AssetNotice(title, content, button, onClose);
        return AssetNotices.Raise(notice) && !notice.Closed;
    }
}
