using Engine.Rendering;
using Engine.Runtime;

/// <summary>
/// One real room of the home map: its map objects, the preload of the assets of their current stages, and the
/// skins and animations applied to them.
/// </summary>
public class MapViewRoom : MapView
{
    /// <summary>The room id, equal to the id in the room's asset name.</summary>
    public string RoomId = "";

    /// <summary>The room's map objects; entries may be empty.</summary>
    public MapViewObject?[] objects = Array.Empty<MapViewObject?>();

    /// <summary>The room's floor on the ground, in the room's own space: x, z, width, depth.</summary>
    public Rect Floor;

    /// <summary>What was wrong with the room's descriptor (a damaged floor or footprint, left out of the walkable grid).</summary>
    public List<string> descriptorProblems = new();

    /// <summary>Set once the room's objects are initialised; never cleared.</summary>
    public bool m_IsRoomPreloaded;

    /// <summary>Run after the room's preload.</summary>
    public Action? m_onMapRoomLoaded;

    /// <summary>The current stage or style of an object: the map manager's answer unless set (run-time only, not copied).</summary>
    public Func<string, int>? ObjIndexSource;

    private int ObjIndexOf(string objId) => ObjIndexSource?.Invoke(objId) ?? MapManager.GetObjIndex(objId);

    /// <summary>Initialises every object, last to first, and marks the room preloaded.</summary>
    public void Init()
    {
        for (var i = objects.Length - 1; i >= 0; i--)
            objects[i]?.Init();
        m_IsRoomPreloaded = true;
    }

    /// <summary>Preloads the bundles of the objects' current looks, then initialises and skins them and calls back.</summary>
    public void AsyncLoadRoomWidgets(Action? onRoomLoadedCallback)
    {
        m_onMapRoomLoaded = onRoomLoadedCallback;
        if (m_IsRoomPreloaded)
        {
            // a room given back and taken again (after the map was torn down) has no looks left: show them again
            ResetSkins();
            m_onMapRoomLoaded?.Invoke();
            return;
        }
        PreloadRoomSkin();
    }

    /// <summary>The distinct look assets of every object's current stage.</summary>
    public List<string> CurrentLookAssets()
    {
        var paths = new List<string>();
        foreach (var o in objects)
        {
            if (o == null) continue;
            var p = o.GetSkinAssetPath(ObjIndexOf(o.ObjId));
            if (!paths.Contains(p)) paths.Add(p);
        }
        return paths;
    }

    /// <summary>Asks the asset module for the bundles of the current looks; the room is skinned when they are in.</summary>
    public void PreloadRoomSkin()
    {
        ResMapAssetLoader.Of(this).Preload(CurrentLookAssets(), OnPreloaded);
    }

    private void OnPreloaded()
    {
        if (IsDestroyed) return;
        Init();
        ResetSkins();
        m_onMapRoomLoaded?.Invoke();
    }

    /// <summary>Puts every object on its current stage or style, except those the map keeps as they are.</summary>
    public void ResetSkins()
    {
        var keep = MapManager.DontResetSkinObjs;
        foreach (var o in objects)
        {
            if (o == null || keep.Contains(o.ObjId)) continue;
            o.SetSkin(ObjIndexOf(o.ObjId));
        }
    }

    /// <summary>Shows a style on every object of a skin group.</summary>
    public void SetSkin(int skinId, int skinIdx)
    {
        foreach (var objId in MapConfig.instance.GetObjsBySkinId(skinId))
            SetObjSkin(objId, skinIdx);
    }

    public void SetObjSkin(string objId, int skinIdx) => GetObj(objId)?.SetSkin(skinIdx);

    public float PlayAnim(string objId, string animName) => GetObj(objId)?.PlayAnim(animName) ?? 0f;

    /// <summary>The object with the id, searched from the last entry to the first.</summary>
    public MapViewObject? GetObj(string objId)
    {
        for (var i = objects.Length - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (o != null && o.ObjId == objId) return o;
        }
        return null;
    }

    public void SetMapObjectActive(IEnumerable<string> mapObjects, bool isActive)
    {
        var names = mapObjects as ICollection<string> ?? mapObjects.ToList();
        foreach (var o in objects)
            if (o != null && names.Contains(o.ObjId)) o.SetSelfActive(isActive);
    }

    /// <summary>Gives every object's looks back, then the room itself.</summary>
    public void Destroy()
    {
        for (var i = objects.Length - 1; i >= 0; i--)
            objects[i]?.Destroy();
        ResMapAssetLoader.Of(this).Recycle(gameObject);
    }
}
