using System.Collections;
using Engine.Platform;
using Engine.Runtime;
using Framework.Tables;

namespace Framework.Asset;

/// <summary>
/// The bundle download loop: fetches the named bundles one after another from the asset URL into the download folder,
/// each checked against its hash in the version file given, waiting (and saying so through <see cref="AssetNotices"/>)
/// while the disk lacks the space and showing a retry notice after a failure; the same bundle is tried again once
/// that notice closes. A name the version file does not list with a hash cannot be checked and is left out.
/// </summary>
public static class BundleLoader
{
    /// <summary>How long the loop waits before it looks at the free space again.</summary>
    public const float FreeSpaceRecheckSeconds = 2f;

    public static IEnumerator Load(string? assetUrl, AssetBundleVersionInfo? versionInfo, List<string>? names, ProgressInfo? progressInfo)
    {
        names ??= new List<string>();
        progressInfo ??= new ProgressInfo();
        progressInfo.totalCount = names.Count;
        progressInfo.start = true;
        var i = 0;
        while (i < names.Count)
        {
            var name = names[i];
            var info = versionInfo?.GetAssetBundleInfo(name) ?? AssetBundleInfo.Empty;
            if (info.isEmpty() || string.IsNullOrEmpty(info.HashString))
            {
                DebugUtil.LogError("AssetBundleManager.LoadAssetBundle: '{0}' is not in the version file with a hash, so it cannot be checked; it is left out", name);
                i++;
                continue;
            }
            var sizeMb = info.Size / 1024;
            var free = FreeSpace();
            if (free >= 0 && sizeMb > free)
            {
                AssetBundleManager.ShowTip("", AssetBundleManager.NotEnoughSpaceText, AssetBundleManager.NotEnoughSpaceButton, () => { });
                while (true)
                {
                    yield return new WaitForSeconds(FreeSpaceRecheckSeconds);
                    free = FreeSpace();
                    if (free < 0 || sizeMb <= free) break;
                }
            }
            progressInfo.curIndex = i;
            var url = assetUrl + "/" + name;
            yield return DownloadManager.DownLoadFile(name, url, FilePathTools.persistentDataPath_Platform, progressInfo, null, info.HashString);
            if (progressInfo.curIndexDone)
            {
                i++;
                continue;
            }
            DebugUtil.LogError("AssetBundleManager.LoadAssetBundle fail,filePath:" + url);
            var closed = false;
            AssetBundleManager.ShowTip("", Text("Net_Problem_Tips") + "..", Text("Button_ok"), () => closed = true);
            while (!closed) yield return null;
        }
        progressInfo.sucess = true;
    }

    /// <summary>The free space of the download folder's disk in megabytes; negative when unknown.</summary>
    public static long FreeSpace()
    {
        var provider = AssetBundleManager.FreeSpaceMb;
        if (provider != null) return provider();
        return DeviceInfoProvider.FreeDiskSpaceMb(FilePathTools.persistentDataPath_Platform);
    }

    // a localised text once the tables can be read, else its id
    private static string Text(string id) => Table.Inited ? LanguageTool.Get(id) : id;
}
