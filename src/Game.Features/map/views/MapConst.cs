using System.Globalization;
using Framework.Tables;

/// <summary>The asset-path rules of the home map: the root, rooms, object looks, character models and cutscenes.</summary>
public static class MapConst
{
    public const string MapRootPath = "Maps/MapRoot/";
    public const string MapDefaultRoot = "MapRoot";
    public const string MapActorPath = "Actors/";
    public const string MapObjectPath = "Maps/";
    public const string MapCutscenePath = "Cutscenes/";

    /// <summary>The first room: always loaded at once when the map is built.</summary>
    public const string FirstRoom = "Room1";

    /// <summary>The map root asset ("Maps/MapRoot/MapRoot").</summary>
    public static string MapRootAsset => MapRootPath + MapDefaultRoot;

    /// <summary>A real room's asset: "Maps/" + room + "/" + room.</summary>
    public static string RoomPath(string roomId) => string.Format(CultureInfo.InvariantCulture, "{0}{1}/{1}", MapObjectPath, roomId);

    /// <summary>A room's placeholder asset: "Maps/MapRoot/" + room + "_old".</summary>
    public static string OldRoomPath(string roomId) => string.Format(CultureInfo.InvariantCulture, "{0}{1}_old", MapRootPath, roomId);

    /// <summary>One look of a map object: "Maps/" + room + "/" + object + "_" + stage (a negative stage keeps its sign).</summary>
    public static string ObjectLookPath(string room, string objId, int stage)
        => string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}_{3}", MapObjectPath, room, objId, stage);

    /// <summary>The part of a model id before its first "_", or the whole id.</summary>
    private static string ModelPrefix(string modelId)
    {
        var i = modelId.IndexOf('_');
        return i < 0 ? modelId : modelId[..i];
    }

    /// <summary>A character model: "Actors/" + prefix + "s/" + model + "/" + model (npc_03 → Actors/npcs/npc_03/npc_03).</summary>
    public static string getActorPath(string tModelID) => getActorDirectoryPath(tModelID) + "/" + tModelID;

    /// <summary>The folder of a character model: "Actors/" + prefix + "s/" + model.</summary>
    public static string getActorDirectoryPath(string tModelID) => MapActorPath + ModelPrefix(tModelID) + "s/" + tModelID;

    /// <summary>
    /// A cutscene: "Cutscenes/" + folder + "/" + name, the folder being "10001" for names starting "T_h", "20001" for
    /// "T_f", "R" for "R_", otherwise the current chapter (prefixes compared case-sensitively).
    /// </summary>
    public static string getCutscenePath(string tCutsceneName) => getCutscenePath(tCutsceneName, DataManager.Instance.taskInfo.curChapterID);

    /// <summary>The cutscene path for a given current chapter.</summary>
    public static string getCutscenePath(string tCutsceneName, int chapter)
    {
        string folder;
        if (tCutsceneName.StartsWith("T_h", StringComparison.Ordinal)) folder = "10001";
        else if (tCutsceneName.StartsWith("T_f", StringComparison.Ordinal)) folder = "20001";
        else if (tCutsceneName.StartsWith("R_", StringComparison.Ordinal)) folder = "R";
        else folder = chapter.ToString(CultureInfo.InvariantCulture);
        return MapCutscenePath + folder + "/" + tCutsceneName;
    }

    /// <summary>
    /// The cutscene path the test scene uses: the chapter of the first task that starts or ends with the cutscene
    /// (0 when none does), or "R" for names starting "R_".
    /// </summary>
    public static string getCutscenePathForTest(string tCutsceneName)
    {
        var chapter = 0;
        for (var row = Table.Task.Head(); row != null; row = row.Next)
        {
            if (row.StartBuild == tCutsceneName || row.EndBuild == tCutsceneName)
            {
                chapter = row.Chapter;
                break;
            }
        }
        var folder = tCutsceneName.StartsWith("R_", StringComparison.Ordinal) ? "R" : chapter.ToString(CultureInfo.InvariantCulture);
        var path = MapCutscenePath + folder + "/" + tCutsceneName;
        DebugUtil.Log("cut scene path :" + path);
        return path;
    }
}
