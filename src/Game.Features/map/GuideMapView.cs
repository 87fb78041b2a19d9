using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

/// <summary>The home map as the guide panel's furniture step sees it: the map camera, the furniture's place on the map and the long-press progress ring.</summary>
public sealed class GuideMapView : IGuideMapView
{
    public void LookSkin(int skinGroup) => MapManager.LookSkin(skinGroup, 0);

    public Camera? MapCamera
    {
        get
        {
            var map = MapManager.viewRoot?.mapCamera?.camera;
            return EngineObject.IsAlive(map) ? map : null;
        }
    }

    /// <summary>The centre of the look (its collider, else its place) of the first map object of the skin group that shows one.</summary>
    public bool TryGetSkinPoint(int skinGroup, out Vector3 point)
    {
        point = default;
        var root = MapManager.viewRoot;
        if (!EngineObject.IsAlive(root)) return false;
        var config = MapConfig.instance;
        foreach (var objId in config.GetObjsBySkinId(skinGroup))
        {
            var look = root!.GetRoomByRoomID(config.GetRoomByObjId(objId))?.GetObj(objId)?.curSkin;
            if (!EngineObject.IsAlive(look)) continue;
            var collider = look!.GetComponentInChildren<Collider>();
            point = collider != null ? collider.bounds.center : look.transform.position;
            return true;
        }
        return false;
    }

    public void SetPressProgress(BaseUI panel, float progress)
    {
        if (panel is UILongPressPro ring) ring.SetPro(progress);
    }
}
