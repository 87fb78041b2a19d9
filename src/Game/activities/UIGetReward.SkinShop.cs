using Framework.Tables;

// The reward panel's mark for the skin shop: it reads the map's style groups and writes the skin shop's state.
public partial class UIGetReward
{
    /// <summary>The normal kind of map object; styles of any other kind are collected ones.</summary>
    public const string NormalObjectKind = "Normal";

    partial void MarkSkinForShop(int skinStyleId)
    {
        var id = SkinToFly(skinStyleId, MapConfig.instance.GetObjsBySkinId(DataTransfer.GetSkinId(skinStyleId)));
        if (id != 0) ActivityManager.Instance.SkinShopLogic.NeedFlySkinId = id;
    }

    /// <summary>
    /// The style to fly to the skin-shop button, or 0: the style when it is not 0 and the first object of its group has a
    /// map-object row whose kind is not "Normal".
    /// </summary>
    public static int SkinToFly(int skinStyleId, IReadOnlyList<string>? groupObjects)
    {
        if (skinStyleId == 0 || groupObjects == null || groupObjects.Count == 0) return 0;
        var row = Table.MapObj.Get(groupObjects[0]);
        return row != null && row.SkinType != NormalObjectKind ? skinStyleId : 0;
    }
}
