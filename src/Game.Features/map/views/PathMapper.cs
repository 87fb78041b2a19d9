using System.Globalization;

/// <summary>
/// Where the renovation content's icons and pictures lie in the resource packs: each kind has a "Base" and an
/// "Addition" folder, and a number inside the name, compared with the kind's threshold, tells which.
/// </summary>
public static class PathMapper
{
    public const string SkinIconBase = "Texture/SkinIcons/Base/";
    public const string SkinIconAddition = "Texture/SkinIcons/Addition/";
    public const string TaskIconBase = "Texture/TaskIcons/Base/";
    public const string TaskIconAddition = "Texture/TaskIcons/Addition/";
    public const string PhotoIconBase = "Texture/TaskPhotoIcons/Base/";
    public const string PhotoIconAddition = "Texture/TaskPhotoIcons/Addition/";
    public const string PhotoSpineBase = "PhotoSpines/Base/";
    public const string PhotoSpineAddition = "PhotoSpines/Addition/";
    public const string RoomPhotoBase = "Texture/RoomPhotos/Base/";
    public const string RoomPhotoAddition = "Texture/RoomPhotos/Addition/";

    // Content above these numbers came with a later content update and sits in the addition folders.
    private const int LastBaseSkinGroup = 1020;
    private const int LastBaseTaskIcon = 10;
    private const int LastBasePhoto = 10005;

    /// <summary>
    /// The folder for a name split at "_": the addition folder when it has more than <paramref name="minParts"/>
    /// parts and the part at <paramref name="index"/> is a whole number above <paramref name="threshold"/>.
    /// </summary>
    private static string Map(string? name, int minParts, int index, int threshold, string baseFolder, string additionFolder)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var parts = name.Split('_');
        if (parts.Length > minParts
            && int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            && n > threshold)
            return additionFolder + name;
        return baseFolder + name;
    }

    /// <summary>A skin icon: addition when the name has more than two parts and its second is above 1020.</summary>
    public static string getSkinIconByName(string? pSkinIconName) => Map(pSkinIconName, 2, 1, LastBaseSkinGroup, SkinIconBase, SkinIconAddition);

    /// <summary>A task icon: addition when the name has more than two parts and its third is above 10.</summary>
    public static string getTaskIconByName(string? pTaskIconName) => Map(pTaskIconName, 2, 2, LastBaseTaskIcon, TaskIconBase, TaskIconAddition);

    /// <summary>A photo icon: addition when the name has more than one part and its second is above 10005.</summary>
    public static string getPhotoIconByName(string? pPhotoIconName) => Map(pPhotoIconName, 1, 1, LastBasePhoto, PhotoIconBase, PhotoIconAddition);

    /// <summary>A photo animation: addition when the name has more than three parts and its third is above 10005.</summary>
    public static string getPhotoSpineByName(string? pPhotoName) => Map(pPhotoName, 3, 2, LastBasePhoto, PhotoSpineBase, PhotoSpineAddition);

    /// <summary>A room photo: the base folder only for "Room1" (exactly), the addition folder for every other name.</summary>
    public static string getRoomPhotoByName(string? pRoomName)
        => string.Equals(pRoomName, MapConst.FirstRoom, StringComparison.Ordinal) ? RoomPhotoBase + pRoomName : RoomPhotoAddition + pRoomName;
}
