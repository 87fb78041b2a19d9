using Engine.Content;
using Framework.Asset;
using Framework.Storage;


namespace Framework.Tables;

/// <summary>Turns a table's file name into the text of the right asset, preferring the variant made for the player's advertising channel.</summary>
public static class TableTool
{
    /// <summary>The longest channel name or channel id that may take part in an asset name.</summary>
    public const int MaxChannelPartLength = 64;

    /// <summary>
    /// The text of the table asset for <paramref name="filePath"/> (for example "Table/Task"). Once the save is
    /// loaded and knows the player's channel c (and channel id n), the assets filePath_c_n, then filePath_c, then
    /// filePath itself are tried, and the first that exists is used. The asset is given back to the resource cache
    /// before the text is returned.
    /// </summary>
    public static string GetTxt(string filePath)
    {
        var p = filePath;
        string? first = null, second = null;
        var storage = StorageManager.Instance;
        if (!storage.Inited || p.Contains("AdChannelPostfix"))
        {
            DebugUtil.LogWarning("StorageManager has not init, but read: " + p);
        }
        else
        {
            var account = storage.GetStorage<StorageAccountInfo>();
            var channel = account?.adChannel;
            var channelId = account?.adChannelID;
            if (string.IsNullOrEmpty(channel))
            {
                DebugUtil.LogWarning("ad channel 为空或者null:" + channel);
            }
            else if (!IsNamePart(channel) || (!string.IsNullOrEmpty(channelId) && !IsNamePart(channelId)))
            {
                // The save is outside input: only a plain name may become part of an asset name.
                DebugUtil.LogWarning("ad channel or channel id cannot name a table variant, the base table is used: " + p);
            }
            else
            {
                DebugUtil.LogWarning("has new file path: " + p + "====>" + p);
                second = p + "_" + channel;
                if (!string.IsNullOrEmpty(channelId)) first = p + "_" + channel + "_" + channelId;
            }
        }

        var name = p;
        if (first != null && Res.Exists(first)) name = first;
        else if (second != null && Res.Exists(second)) name = second;
        DebugUtil.Log("final table name is :" + name);

        var asset = Res.LoadResource<TextAsset>(name)
                    ?? throw new TableLoadException(p + ": the text asset " + name + " could not be loaded");
        var text = asset.text;
        Res.Recycle(asset);
        return text;
    }

    /// <summary>Whether a channel name or id is 1 to 64 of the characters A-Z, a-z, 0-9, "_" and "-".</summary>
    public static bool IsNamePart(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > MaxChannelPartLength) return false;
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }
}
