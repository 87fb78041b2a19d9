using System.Numerics;
using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// The index over the map tables: which objects form a skin group, which room an object or a group is in, which
/// styles are bound to others, and where a task's time-left bubble stands. Built from the tables on first use and
/// kept for the run.
/// </summary>
public class MapConfig
{
    private static MapConfig? _instance;

    static MapConfig()
    {
        ResetRegistry.Register("MapConfig", () => _instance = null, 10);
    }

    /// <summary>The single index, built on first use.</summary>
    public static MapConfig instance => _instance ??= new MapConfig();

    /// <summary>Skin group id to the ids of its map objects, in table order.</summary>
    private readonly Dictionary<int, List<string>> mapSkinToObjs = new();

    private MapConfig()
    {
        for (var row = Table.MapObj.Head(); row != null; row = row.Next)
        {
            if (!mapSkinToObjs.TryGetValue(row.SkinId, out var list))
            {
                list = new List<string>();
                mapSkinToObjs.Add(row.SkinId, list);
            }
            list.Add(row.Id);
        }
    }

    /// <summary>The object's row, or none.</summary>
    public TableMapObj? GetObjectByObjectKey(string? objId) => string.IsNullOrEmpty(objId) ? null : Table.MapObj.Get(objId);

    /// <summary>The object's skin group; 0 without a row.</summary>
    public int GetSkinByObjectKey(string? objId) => GetObjectByObjectKey(objId)?.SkinId ?? 0;

    /// <summary>The object ids of the group in table order (the index's own list: read only); a new empty list for a group without objects.</summary>
    public List<string> GetObjsBySkinId(int skinId)
        => mapSkinToObjs.TryGetValue(skinId, out var list) ? list : new List<string>();

    /// <summary>The room of the group's first object; empty when the group has none.</summary>
    public string GetRoomBySkinId(int skinId)
        => mapSkinToObjs.TryGetValue(skinId, out var list) && list.Count > 0 ? GetRoomByObjId(list[0]) : "";

    /// <summary>The object's room (its District without surrounding blanks); empty without a row.</summary>
    public string GetRoomByObjId(string? objId) => GetObjectByObjectKey(objId)?.District?.Trim() ?? "";

    /// <summary>The world position of a task's time-left bubble: the first three values of its CamPosSize; zero when they are missing (logged).</summary>
    public Vector3 GetTaskWorldPos(int taskId)
    {
        var row = Table.Task.Get(taskId);
        if (row == null)
        {
            DebugUtil.LogError("GetTaskWorldPos : can not find task world pos , task id = " + taskId);
            return Vector3.Zero;
        }
        var v = row.CamPosSize;
        if (v == null || v.Length < 3)
        {
            DebugUtil.LogError("GetTaskWorldPos : taskData.CamPosSize format error , task id = " + taskId);
            return Vector3.Zero;
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A new dictionary from style id to its bound styles, for every style that binds any.</summary>
    public Dictionary<int, int[]> GetAllMapSkinID_BindSkinsIDDic()
    {
        var result = new Dictionary<int, int[]>();
        for (var row = Table.MapSkin.Head(); row != null; row = row.Next)
            if (row.BindSkins is { Length: > 0 }) result[row.Id] = row.BindSkins;
        return result;
    }

    /// <summary>A new list: the bound styles of every style of the group, in table order, repeats kept.</summary>
    public List<int> GetBindSkinsIDBySkinID(int skinid)
    {
        var result = new List<int>();
        for (var row = Table.MapSkin.Head(); row != null; row = row.Next)
            if (row.SkinId == skinid && row.BindSkins is { Length: > 0 }) result.AddRange(row.BindSkins);
        return result;
    }
}
