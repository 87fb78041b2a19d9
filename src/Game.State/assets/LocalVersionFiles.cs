namespace Framework.Asset;

/// <summary>Reads the version files of the shipped and the download folders, logging what cannot be used.</summary>
public static class LocalVersionFiles
{
    /// <summary>
    /// A version file's text read as a version file; none for no text. A text that is not one is logged and ignored,
    /// a malformed version is logged as counting as the oldest.
    /// </summary>
    public static AssetBundleVersionInfo? Parse(string? text, string which)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var info = AssetBundleVersionInfo.Parse(text);
        if (info == null) AssetLog.Error($"The {which} version file is not usable; it is ignored");
        else if (!AssetBundleManager.IsWellFormedVersion(info.Version))
            AssetLog.Warning($"The {which} version file has the malformed version '{info.Version}'; it counts as the oldest");
        return info;
    }

    /// <summary>
    /// The version file on disk; none when it is missing (logged when <paramref name="required"/> names it), unreadable
    /// or not usable (logged).
    /// </summary>
    public static AssetBundleVersionInfo? Read(string file, string? required)
    {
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
