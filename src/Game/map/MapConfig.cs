using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// The index over the map tables: which map objects form a skin group. Built from the tables on first use and kept
/// for the run.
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

    /// <summary>The object ids of the group in table order (the index's own list: read only); a new empty list for a group without objects.</summary>
    public List<string> GetObjsBySkinId(int skinId)
        => mapSkinToObjs.TryGetValue(skinId, out var list) ? list : new List<string>();
}
