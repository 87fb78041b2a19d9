using System.Collections;
using System.Security.Cryptography;
using Engine.Platform;
using Engine.Runtime;
using WordHome.Shared;
using EventUtil;
using Framework.Asset;

/// <summary>
/// Fetches the bundles of one background run, one after the other, into the download folder: it waits while the disk
/// lacks the space, retries a failed bundle until it arrives (or the run is paused), and reports its progress. Each file
/// is checked against the MD5 of the latest version file and only then put in place, so a broken download never
/// replaces or adds a bundle.
/// </summary>
public class AssetBundleBatchLoadHelperItem : MonoBehaviour
{
    public enum LoadingStatus
    {
        None = 0,
        Loading = 1,
        Pause = 2,
        Fail = 3,
    }

    /// <summary>Seconds between two reads of the free space, and the pauses after a failed bundle.</summary>
    public static float RetrySeconds = 3f;

    /// <summary>Seconds between two looks at a running download.</summary>
    public static float PollSeconds = 0.3f;

    static AssetBundleBatchLoadHelperItem()
    {
        ResetRegistry.Register("AssetBundleBatchLoadHelperItem", () =>
        {
            RetrySeconds = 3f;
            PollSeconds = 0.3f;
        }, 10);
    }

    /// <summary>The base URL of the bundles on the content server.</summary>
    public string assetUrl = "";

    /// <summary>The bundles of the run (after <see cref="Load"/>: those still missing, in order).</summary>
    public List<string> needLoadBundles = new();

    /// <summary>True: a failed bundle is tried again at once; false: after a pause and a warning.</summary>
    public bool quietDownLoad;

    public ProgressInfo progressInfo = new();

    public LoadingStatus loadingStatus = LoadingStatus.None;

    // the step function of the present run; a resumed run replaces one that has not reached its next check yet
    private int _run;

    /// <summary>Keeps the URL, the bundles and the retry mode, with a fresh progress record.</summary>
    public void setData(string pAssetUrl, List<string>? pNeedLoadBundles, bool pQuietDownLoad)
    {
        assetUrl = pAssetUrl ?? "";
        needLoadBundles = pNeedLoadBundles ?? new List<string>();
        quietDownLoad = pQuietDownLoad;
        progressInfo = new ProgressInfo();
    }

    /// <summary>
    /// Starts (or resumes) the run over the bundles that the latest version file knows and the download folder lacks,
    /// numbered from 0; returns the progress record. Nothing new while a run is loading; no URL fails the run.
    /// </summary>
    public ProgressInfo Load()
    {
        if (string.IsNullOrEmpty(assetUrl))
        {
            DebugUtil.LogError("AssetBundleGroupLoadHelperItem asset url is null");
            progressInfo.fail = true;
            progressInfo.sucess = false;
            return progressInfo;
        }
        if (loadingStatus == LoadingStatus.Loading) return progressInfo;
        var abm = AssetBundleManager.Instance;
        needLoadBundles = needLoadBundles
            .Where(n => !abm.GetAssetBundleInfo(n).isEmpty() && !FileUtil.IsFileExisted(n))
            .ToList();
        loadingStatus = LoadingStatus.Loading;
        progressInfo.totalCount = needLoadBundles.Count;
        progressInfo.startIndex = 0;
        StartCoroutine(LoadAssetBundleGroupIEnumerator(++_run));
        return progressInfo;
    }

    public void Pause() => loadingStatus = LoadingStatus.Pause;

    public void Resume() => Load();

    public IEnumerator LoadAssetBundleGroupIEnumerator() => LoadAssetBundleGroupIEnumerator(++_run);

    private IEnumerator LoadAssetBundleGroupIEnumerator(int run)
    {
        EventDispatcher.TriggerEvent(EventKey.AssetBundleBatchLoadStart);
        loadingStatus = LoadingStatus.Loading;
        progressInfo.start = true;
        var abm = AssetBundleManager.Instance;
        var i = 0;
        while (i < needLoadBundles.Count)
        {
            var name = needLoadBundles[i];
            var info = abm.GetAssetBundleInfo(name);
            var sizeMb = info.Size / 1024;
            var free = FreeSpace();
            if (free >= 0 && sizeMb > free)
            {
                AssetBundleManager.ShowTip("", AssetBundleManager.NotEnoughSpaceText, AssetBundleManager.NotEnoughSpaceButton, () => { });
                while (free >= 0 && sizeMb > free)
                {
                    if (Stopped(run)) yield break;
                    yield return new WaitForSecondsRealtime(RetrySeconds);
                    free = FreeSpace();
                }
            }
            progressInfo.curIndex = progressInfo.startIndex + i;
            var url = assetUrl + "/" + name;
            var done = false;
            var failed = false;
            if (!DownloadManager.IsAllowedSource(url, out var refused))
            {
                DebugUtil.LogError("AssetBundleGroupLoadHelperItem,file path:{0} , error:{1}", url, refused);
                failed = true;
            }
            else
            {
                var request = HttpRequest.Get(url);
                try
                {
                    var lastBytes = 0UL;
                    var lastChange = Time.realtimeSinceStartup;
                    while (!request.isDone)
                    {
                        if (Stopped(run))
                        {
                            request.Abort();
                            yield break;
                        }
                        progressInfo.curProgress = request.downloadProgress;
                        if (request.downloadedBytes != lastBytes)
                        {
                            lastBytes = request.downloadedBytes;
                            lastChange = Time.realtimeSinceStartup;
                        }
                        else if (Time.realtimeSinceStartup - lastChange >= DownloadManager.StallSeconds)
                        {
                            // no data for so long: the download counts as failed and is tried again
                            request.Abort();
                            break;
                        }
                        yield return new WaitForSecondsRealtime(PollSeconds);
                    }
                    if (request.isDone && request.result == HttpResult.Success)
                    {
                        progressInfo.curProgress = 1f;
                        done = Store(name, request.bytes, info.HashString);
                    }
                    else
                    {
                        DebugUtil.LogError("AssetBundleGroupLoadHelperItem,file path:{0} , error:{1}", url, request.error ?? "the download stopped");
                        failed = true;
                    }
                    progressInfo.curIndexDone = done;
                }
                finally
                {
                    request.Dispose();
                }
            }
            if (failed)
            {
                yield return new WaitForSecondsRealtime(RetrySeconds);
                if (Stopped(run)) yield break;
            }
            if (done)
            {
                i++;
                continue;
            }
            if (quietDownLoad)
            {
                // tried again at once, but never twice in one frame
                yield return null;
                if (Stopped(run)) yield break;
                continue;
            }
            DebugUtil.LogWarning(" AssetBundleBatchLoadHelperItem.LoadAssetBundleGroupIEnumerator,can not load:{0}", name);
            yield return new WaitForSecondsRealtime(RetrySeconds);
            if (Stopped(run)) yield break;
        }
        progressInfo.sucess = true;
        EventDispatcher.TriggerEvent(EventKey.AssetBundleBatchLoadSucess);
    }

    // the run ends at a check when it was paused or a resumed run has taken over
    private bool Stopped(int run) => loadingStatus == LoadingStatus.Pause || run != _run;

    // the content is put in place only when it matches the version file's hash (under a temporary name first)
    private static bool Store(string name, byte[] bytes, string? expectedHash)
    {
        if (string.IsNullOrEmpty(expectedHash))
        {
            DebugUtil.LogError("AssetBundleGroupLoadHelperItem: {0} has no hash in the version file and is not stored", name);
            return false;
        }
        var actual = Convert.ToHexString(MD5.HashData(bytes)).ToLowerInvariant();
        if (!string.Equals(actual, expectedHash, StringComparison.OrdinalIgnoreCase))
        {
            DebugUtil.LogError("AssetBundleGroupLoadHelperItem: {0} does not match its hash and is not stored", name);
            return false;
        }
        if (!FilePathTools.TryGetBundlePath(FilePathTools.persistentDataPath_Platform, name, out var path))
        {
            DebugUtil.LogError("AssetBundleGroupLoadHelperItem: {0} is not a safe bundle name", name);
            return false;
        }
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
        {
            try { PlatformFiles.CreateOwnerOnlyFolders(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            DebugUtil.Log(Directory.Exists(folder) ? "AssetBundleGroupLoadHelperItem : create fold {0} sucess" : "AssetBundleGroupLoadHelperItem : create fold {0} Fail", folder);
        }
        try
        {
            PlatformFiles.WriteAllBytesAtomic(path, bytes, OwnerOnly.FileMode);
            DebugUtil.Log("AssetBundleGroupLoadHelperItem :write sucess: {0},length:{1}", name, bytes.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugUtil.Log("AssetBundleGroupLoadHelperItem: save to local exception:{0}", e.Message);
        }
        return File.Exists(path);
    }

    private static long FreeSpace() => BundleLoader.FreeSpace();

    public static void Log(string str, params object?[]? args)
        => DebugUtil.Log("AssetBundleBatchLoadHelperItem: " + DebugUtil.GetLogString(str, args ?? Array.Empty<object?>()));
}
