using System.Collections;
using System.Security.Cryptography;
using Engine.Platform;
using Engine.Runtime;
using WordHome.Shared;

namespace Framework.Asset;

/// <summary>
/// The progress record of one download run, created by the caller and shared with the panel that shows it.
/// </summary>
public class ProgressInfo
{
    /// <summary>Number of files of the run.</summary>
    public int totalCount;

    /// <summary>Offset the background loader adds to the file index when it sets <see cref="curIndex"/>.</summary>
    public int startIndex;

    private int _curIndex;
    private bool _curIndexDone;

    /// <summary>Progress of the current file, 0 to 1, as the HTTP client reports it.</summary>
    public float curProgress;

    /// <summary>The run has begun.</summary>
    public bool start;

    /// <summary>The run has finished with every file.</summary>
    public bool sucess;

    /// <summary>The run has failed.</summary>
    public bool fail;

    /// <summary>Index of the file being downloaded; a different value clears <see cref="curIndexDone"/>.</summary>
    public int curIndex
    {
        get => _curIndex;
        set
        {
            if (value != _curIndex) _curIndexDone = false;
            _curIndex = value;
        }
    }

    /// <summary>The current file is complete on disk.</summary>
    public bool curIndexDone
    {
        get => _curIndexDone;
        set => _curIndexDone = value;
    }

    /// <summary>1 when the run has no files; otherwise the current file's progress, never below 0.03.</summary>
    public float progress => totalCount <= 0 ? 1f : Math.Max(0.03f, curProgress);

    /// <summary>Back to a fresh run; <see cref="startIndex"/> keeps its value.</summary>
    public void Reset()
    {
        start = false;
        sucess = false;
        fail = false;
        totalCount = 0;
        curIndex = 0;
        curProgress = 0;
    }

    public override string ToString() => $"{curIndex + 1}/{totalCount} {progress:P0}{(sucess ? " done" : fail ? " failed" : "")}";
}

/// <summary>
/// Fetches files from a URL into a folder, and copies a list of files from one folder URL into another folder.
/// A file is written under a temporary name, checked (against its expected MD5 when one is given) and only then
/// renamed over the old file, so a failed or corrupted download never replaces what was there. Addresses must be
/// HTTPS unless they are on this machine (loopback HTTP or a local file), and a download that receives no data
/// for <see cref="StallSeconds"/> seconds fails.
/// </summary>
public class DownloadManager : D_MonoSingleton<DownloadManager>
{
    /// <summary>A download that receives no byte for this long (real time) is abandoned as failed.</summary>
    public const float StallSeconds = 30f;

    /// <summary>The suffix of a file being written; a bundle name never contains '~'.</summary>
    public const string TempSuffix = ".~download";

    public int maxDownloads = 4;
    public int downloadThreads;

    /// <summary>
    /// Fetches <paramref name="filePath"/> and stores it as <paramref name="desFolderName"/>/<paramref name="fileName"/>
    /// (a name with '/' lands in a sub-folder). Success shows only in the progress record's <see cref="ProgressInfo.curIndexDone"/>;
    /// <paramref name="onComlete"/> is called after a failure too. With <paramref name="expectedHash"/> the content's MD5
    /// must match it (letter case ignored), else the download fails and the old file stays.
    /// </summary>
    public static IEnumerator DownLoadFile(string fileName, string filePath, string desFolderName, ProgressInfo? progressInfo,
        Action? onComlete, string? expectedHash = null)
    {
        DebugUtil.Log("DownloadManager.DownLoadFile(filePath):{0}", filePath);
        if (!IsAllowedSource(filePath, out var refused))
        {
            Fail(progressInfo, onComlete, refused);
            yield break;
        }
        if (!TryDestination(desFolderName, fileName, out var destination, out refused))
        {
            Fail(progressInfo, onComlete, refused);
            yield break;
        }

        var request = HttpRequest.Get(filePath);
        try
        {
            var lastBytes = 0UL;
            var lastChange = Time.realtimeSinceStartup;
            while (request.keepWaiting)
            {
                if (progressInfo != null) progressInfo.curProgress = request.downloadProgress;
                var now = Time.realtimeSinceStartup;
                if (request.downloadedBytes != lastBytes)
                {
                    lastBytes = request.downloadedBytes;
                    lastChange = now;
                }
                else if (now - lastChange >= StallSeconds)
                {
                    request.Abort();
                    break;
                }
                yield return null;
            }
            if (!request.isDone)
            {
                Fail(progressInfo, onComlete, "the download stopped");
                yield break;
            }
            if (request.result != HttpResult.Success)
            {
                var why = request.error == HttpRequest.AbortedError && request.downloadedBytes == lastBytes
                    ? $"no data for {StallSeconds:0} s"
                    : request.error ?? "unknown error";
                Fail(progressInfo, onComlete, why);
                yield break;
            }
            if (progressInfo != null) progressInfo.curProgress = request.downloadProgress;
            var installed = Install(destination, fileName, request.bytes, expectedHash);
            if (progressInfo != null) progressInfo.curIndexDone = installed;
            onComlete?.Invoke();
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// Empties <paramref name="desFolderName"/>, then fetches every name from <paramref name="sourceFolderName"/> into it,
    /// all at once. <paramref name="onComlete"/> is called once every file has ended, failed ones included (at once for
    /// an empty list). <paramref name="hashOf"/> may give the expected MD5 of a name.
    /// </summary>
    public static void DownloadBatchFiles(string sourceFolderName, string desFolderName, List<string> fileNames, Action? onComlete,
        Func<string, string?>? hashOf = null)
    {
        var names = fileNames ?? new List<string>();
        var total = names.Count;
        var completed = 0;
        if (Directory.Exists(desFolderName)) AssetUtils.Empty(desFolderName);
        DebugUtil.Log("sourceFolderName:{0}", sourceFolderName);
        DebugUtil.Log("desFolderName:{0}", desFolderName);
        foreach (var n in names) DebugUtil.Log("file Names:{0}", n);
        if (total == 0)
        {
            onComlete?.Invoke();
            return;
        }
        void OneDone()
        {
            completed++;
            if (completed == total) onComlete?.Invoke();
        }
        var host = Instance;
        foreach (var n in names)
            host.StartCoroutine(DownLoadFile(n, sourceFolderName + "/" + n, desFolderName, null, OneDone, hashOf?.Invoke(n)));
    }

    public static void Log(string str, params object?[]? args)
        => DebugUtil.Log("DownLoadManager: " + DebugUtil.GetLogString(str, args ?? Array.Empty<object?>()));

    /// <summary>
    /// True for an address a file may be fetched from: HTTPS, HTTP on this machine, a "file:" URL or an absolute local
    /// path (the shipped folder is read this way). Plain HTTP to another machine could be altered on the way.
    /// </summary>
    public static bool IsAllowedSource(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "no address"; return false; }
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || Path.IsPathFullyQualified(url)) return true;
        if (HttpSettings.IsSecureOrLoopback(url)) return true;
        reason = "refused address " + url + ": downloads from another machine must use https";
        return false;
    }

    private static bool TryDestination(string folder, string fileName, out string destination, out string reason)
    {
        destination = "";
        if (string.IsNullOrWhiteSpace(folder)) { reason = "no destination folder"; return false; }
        var root = Path.GetFullPath(folder);
        if (!PlatformFiles.TrySafeJoin(root, fileName, out destination, out var why))
        {
            reason = $"refused file name '{Printable(fileName)}': {why}";
            return false;
        }
        reason = "";
        return true;
    }

    // Writes the content under a temporary name beside the destination, checks it, then renames it over the
    // destination. True only when the new file is in place.
    private static bool Install(string destination, string fileName, byte[] bytes, string? expectedHash)
    {
        var folder = Path.GetDirectoryName(destination)!;
        if (!Directory.Exists(folder))
        {
            // the download folder is the player's, readable by the player only, as the rest of the data folder
            try { PlatformFiles.CreateOwnerOnlyFolders(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            DebugUtil.Log(Directory.Exists(folder) ? "DownLoadFile : create fold {0} sucess" : "DownLoadFile : create fold {0} Fail", folder);
        }
        var temp = destination + TempSuffix;
        var installed = false;
        try
        {
            using (var fs = new FileStream(temp, OwnerOnly.Options(FileMode.Create, FileAccess.Write, FileShare.None)))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            DebugUtil.Log("DownLoadFile :write sucess: {0},length:{1}", fileName, bytes.Length);
            if (!string.IsNullOrEmpty(expectedHash))
            {
                string actual;
                using (var check = File.OpenRead(temp)) actual = Convert.ToHexStringLower(MD5.HashData(check));
                if (!string.Equals(actual, expectedHash.Trim(), StringComparison.OrdinalIgnoreCase))
                {
                    DebugUtil.LogError("DownLoadFile: copy error:{0}", $"the content of {fileName} does not match its hash (expected {expectedHash}, got {actual}); the old file is kept");
                    return false;
                }
            }
            File.Move(temp, destination, overwrite: true);
            installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugUtil.LogError("DownLoadFile: exception:{0}", e.Message);
        }
        finally
        {
            if (!installed) TryDelete(temp);
        }
        if (installed && File.Exists(destination))
        {
            DebugUtil.Log("DownLoadFile: complete copy:{0}", fileName);
            return true;
        }
        DebugUtil.Log("DownLoadFile: Faile copy:{0}", fileName);
        return false;
    }

    private static void Fail(ProgressInfo? progressInfo, Action? onComlete, string why)
    {
        DebugUtil.LogError("DownLoadFile: copy error:{0}", why);
        if (progressInfo != null) progressInfo.curIndexDone = false;
        onComlete?.Invoke();
    }

    private static string Printable(string? s) => new((s ?? "").Select(c => char.IsControl(c) ? '?' : c).ToArray());

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
