using System.Numerics;
using Engine.Runtime;

/// <summary>
/// One map object of a room: shows one look at a time, chosen by its number (a negative stage while its tasks are
/// unfinished, else its style). Each look is its own asset, loaded on first use and kept hidden while another shows.
/// It does not react to touches and plays no animations yet.
/// </summary>
public class MapViewObject : MapView
{
    /// <summary>The number before anything was shown.</summary>
    public const int NoIndex = int.MinValue;

    /// <summary>The object's id: the key of its map-object row.</summary>
    public string ObjId = "";

    /// <summary>Parent of the shown look.</summary>
    public Transform? SkinParentTrans;

    /// <summary>The look lies flat on the ground (floors) instead of standing upright.</summary>
    public bool Flat;

    /// <summary>Width and depth the object takes on the ground.</summary>
    public Vector2 Footprint;

    /// <summary>The stages and styles the content has a look for.</summary>
    public int[] Looks = Array.Empty<int>();

    /// <summary>The stage or style shown; <see cref="NoIndex"/> while nothing was.</summary>
    public int curIndex = NoIndex;

    /// <summary>The look shown now.</summary>
    public GameObject? curSkin;

    /// <summary>Looks loaded earlier and now hidden, by stage or style.</summary>
    public Dictionary<int, GameObject> hidedSkinsDict = new();

    /// <summary>Touch colliders shared by every look; entries may be empty.</summary>
    public GameObject?[] CommonColliders = Array.Empty<GameObject?>();

    /// <summary>Called by the room before any look is set.</summary>
    public void Init()
    {
        hidedSkinsDict = new Dictionary<int, GameObject>();
    }

    /// <summary>The asset name of one look: "Maps/" + room + "/" + object + "_" + number.</summary>
    public string GetSkinAssetPath(int skinID) => MapConst.ObjectLookPath(MapConfig.instance.GetRoomByObjId(ObjId), ObjId, skinID);

    /// <summary>Shows stage or style <paramref name="index"/>: a kept look again, or its asset loaded now.</summary>
    public void SetSkin(int index)
    {
        if (index == curIndex) return;
        if (curSkin != null)
        {
            SetSkinActive(curIndex, curSkin, false);
            curSkin = null;
        }
        if (hidedSkinsDict.TryGetValue(index, out var kept) && EngineObject.IsAlive(kept))
        {
            curSkin = kept;
            SetSkinActive(index, kept, true);
        }
        else
        {
            hidedSkinsDict.Remove(index);
            var look = ResMapAssetLoader.Of(this).Load(GetSkinAssetPath(index));
            if (look != null)
            {
                curSkin = look;
                look.transform.SetParent(SkinParentTrans ?? transform, false);
                look.name = ObjId + "_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (Flat) MapLook.LayFlat(look);
                else MapLook.Stand(look, GetComponentInParent<MapViewRoot>()?.mapCamera?.Pitch ?? MapLook.DefaultPitch);
                look.SetActive(true);
            }
        }
        foreach (var c in CommonColliders)
            if (c != null) c.SetActive(curSkin != null);
        curIndex = index;
    }

    /// <summary>Shows or hides a loaded look; a hidden one is kept under its number.</summary>
    public void SetSkinActive(int skinIndex, GameObject look, bool isActive)
    {
        look.SetActive(isActive);
        if (isActive) hidedSkinsDict.Remove(skinIndex);
        else hidedSkinsDict.TryAdd(skinIndex, look);
    }

    /// <summary>Plays a named animation on the shown look and returns its length (no look animations yet: 0).</summary>
    public float PlayAnim(string animName) => 0f;

    /// <summary>Activates or deactivates the object itself.</summary>
    public void SetSelfActive(bool isActive) => gameObject.SetActive(isActive);

    /// <summary>Gives every loaded look back; a later <see cref="SetSkin"/> loads again.</summary>
    public void Destroy()
    {
        curIndex = NoIndex;
        foreach (var key in hidedSkinsDict.Keys.ToList())
        {
            var look = hidedSkinsDict[key];
            if (!EngineObject.IsAlive(look)) continue;
            look.SetActive(true);
            ResMapAssetLoader.Of(this).Recycle(look);
        }
        if (curSkin != null)
        {
            if (EngineObject.IsAlive(curSkin)) ResMapAssetLoader.Of(this).Recycle(curSkin);
            curSkin = null;
        }
        hidedSkinsDict.Clear();
    }
}
