using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

/// <summary>The guide panel's furniture step: the map camera, the furniture's place on the map and the long-press progress ring.</summary>
public partial class GuideUI
{
    private static partial void LookSkin(int skinGroup) => MapManager.LookSkin(skinGroup, 0);

    static partial void MapCamera(ref Camera? cam)
    {
        var map = MapManager.viewRoot?.mapCamera?.camera;
        if (EngineObject.IsAlive(map)) cam = map;
    }

    /// <summary>The centre of the look (its collider, else its place) of the first map object of the skin group that shows one.</summary>
    static partial void SkinPoint(int skinGroup, ref Vector3 point)
    {
        var root = MapManager.viewRoot;
        if (!EngineObject.IsAlive(root)) return;
        var config = MapConfig.instance;
        foreach (var objId in config.GetObjsBySkinId(skinGroup))
        {
            var look = root!.GetRoomByRoomID(config.GetRoomByObjId(objId))?.GetObj(objId)?.curSkin;
            if (!EngineObject.IsAlive(look)) continue;
            var collider = look!.GetComponentInChildren<Collider>();
            point = collider != null ? collider.bounds.center : look.transform.position;
            return;
        }
    }

    private static partial void SetPressProgress(BaseUI panel, float progress)
    {
        if (panel is UILongPressPro ring) ring.SetPro(progress);
    }
}
