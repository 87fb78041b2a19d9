using Engine.Runtime;

namespace Framework.Tables;

/// <summary>Turns a table's file name into the text of the right asset, preferring the variant made for the player's advertising channel.</summary>
public static class TableTool
{
    /// <summary>What a table read before the resource cache started is told.</summary>
    public const string NoTextSourceMessage = "Tables are read through the resource cache, which has not been initialised";

    /// <summary>Where the tables' text assets come from; the resource cache installs itself when it starts.</summary>
    public static ITableTextSource? TextSource;

    /// <summary>The player's advertising channel and channel id once the save is loaded (the save installs it), or none.</summary>
    public static Func<(string? channel, string? channelId)?>? PlayerChannel;

    static TableTool()
    {
        ResetRegistry.Register("TableTool", () =>
        {
            TextSource = null;
            PlayerChannel = null;
        }, 0);
    }

    /// <summary>The source of the text assets; an error when the resource cache has not started.</summary>
    public static ITableTextSource Source => TextSource ?? throw new InvalidOperationException(NoTextSourceMessage);

    /// <summary>The text of the asset at the path, or none when it cannot be loaded.</summary>
    public static string? ReadText(string path) => Source.ReadText(path);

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
        var player = PlayerChannel?.Invoke();
        if (player == null || p.Contains("AdChannelPostfix"))
        {
            DebugUtil.LogWarning("StorageManager has not init, but read: " + p);
        }
        else
        {
            var (channel, channelId) = player.Value;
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

        var source = Source;
        var name = p;
        if (first != null && source.Exists(first)) name = first;
        else if (second != null && source.Exists(second)) name = second;
        DebugUtil.Log("final table name is :" + name);

        return source.ReadText(name) ?? throw new TableLoadException(p + ": the text asset " + name + " could not be loaded");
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

/// <summary>Where the tables read their text assets from.</summary>
public interface ITableTextSource
{
    /// <summary>Whether an asset exists at the path.</summary>
    bool Exists(string path);

    /// <summary>The text of the asset at the path, given back to its owner before it returns; none when it cannot be loaded.</summary>
    string? ReadText(string path);
}
