using System.Collections;
using Engine.Platform;
using Engine.Runtime;

namespace Framework.Asset;

/// <summary>Reads a version file's text through the HTTP client, giving up on a read that stalls.</summary>
public static class VersionFileDownload
{
    /// <summary>
    /// Reads a text file through the HTTP client (a web address, a "file:" address or a local path) into
    /// <see cref="DataContainer.strData"/>, then calls <paramref name="onComplete"/>. After a failure the text stays
    /// unset and <paramref name="onComplete"/> is not called. Web addresses must be https unless on this machine, and a
    /// read that receives no data for <see cref="DownloadManager.StallSeconds"/> seconds fails.
    /// </summary>
    public static IEnumerator Load(string fileUrl, DataContainer dataContainer, Action? onComplete)
    {
        DebugUtil.Log("LoadVersionFile :{0}", fileUrl);
        if (!DownloadManager.IsAllowedSource(fileUrl, out var refused))
        {
            DebugUtil.LogError("load version file {0} fail,error:{1}", fileUrl, refused);
            yield break;
        }
        var request = HttpRequest.Get(fileUrl);
        try
        {
            var lastBytes = 0UL;
            var lastChange = Time.realtimeSinceStartup;
            while (request.keepWaiting)
            {
                var now = Time.realtimeSinceStartup;
                if (request.downloadedBytes != lastBytes)
                {
                    lastBytes = request.downloadedBytes;
                    lastChange = now;
                }
                else if (now - lastChange >= DownloadManager.StallSeconds)
                {
                    request.Abort();
                    break;
                }
                yield return null;
            }
            if (request.result != HttpResult.Success)
            {
                DebugUtil.LogError("load version file {0} fail,error:{1}", fileUrl, request.error ?? "the read stopped");
                yield break;
            }
            var text = request.text;
            DebugUtil.Log("{0}", text);
            dataContainer.strData = text;
        }
        finally
        {
            request.Dispose();
        }
        onComplete?.Invoke();
        DebugUtil.Log("Finish load version file with WWW:{0}", fileUrl);
    }
}
