using System.Globalization;

/// <summary>Where the home map's pictures lie in the resource packs.</summary>
public static class PathMapper
{
    public const string SkinIconBase = "Texture/SkinIcons/Base/";
    public const string SkinIconAddition = "Texture/SkinIcons/Addition/";

    // Skin icons whose style group lies above this one came with a later content update and sit in the addition folder.
    private const int LastBaseSkinGroup = 1020;

    /// <summary>
    /// The resource path of a skin icon: the empty text for no name; under the addition folder when the name, split
    /// at "_", has more than two parts and its second part is a whole number above 1020; under the base folder otherwise.
    /// </summary>
    public static string getSkinIconByName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var parts = name.Split('_');
        if (parts.Length > 2
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var group)
            && group > LastBaseSkinGroup)
            return SkinIconAddition + name;
        return SkinIconBase + name;
    }
}
