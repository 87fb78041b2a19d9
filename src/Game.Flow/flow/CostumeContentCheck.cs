using System.Globalization;
using Engine.Animation;
using Engine.Runtime;
using Framework.Asset;

namespace Framework.Tables;

/// <summary>
/// Checks every costume row of the avatar table: its map model builds as a map character, its preview skeleton
/// ("AvatarSpines/" + its path) reads, and its icon ("Texture/AvatarIcon/" + its icon) is there. The portrait and skin
/// of each costume are checked with the dialog portraits. One line per problem.
/// </summary>
public static class CostumeContentCheck
{
    /// <summary>Runs over the shipped content through the resource cache.</summary>
    public static List<string> Run() => Run(
        path => Res.Exists(path) ? Res.LoadResource<GameObject>(path) : null,
        PreviewReads,
        path => Res.Exists(path),
        go => Res.Recycle(go));

    public static List<string> Run(Func<string, GameObject?> loadModel, Func<string, bool> previewReads, Func<string, bool> exists, Action<GameObject> recycle)
    {
        MapTemplates.RegisterAll();
        var e = new List<string>();
        foreach (var row in Table.Avatar.GetAll())
        {
            var where = "Table/Avatar " + row.Id.ToString(CultureInfo.InvariantCulture);
            if (string.IsNullOrEmpty(row.ActorModelPath)) e.Add(where + ": names no map model");
            else
            {
                var path = MapConst.getActorPath(row.ActorModelPath);
                var go = exists(path) ? loadModel(path) : null;
                if (go == null) e.Add(where + ": its map model " + path + " does not load");
                else
                {
                    if (go.GetComponent<MapViewActor>() == null) e.Add(where + ": its map model " + path + " has no MapViewActor");
                    recycle(go);
                }
            }
            var preview = AvatarLogic.GetRoleSpinePath(new[] { row.Id });
            if (string.IsNullOrEmpty(row.AvatarSpinePath) || !previewReads(preview)) e.Add(where + ": its preview " + preview + " does not load");
            var icon = CommonUtil.AvatarIconFolder + row.Icon;
            if (string.IsNullOrEmpty(row.Icon) || !exists(icon)) e.Add(where + ": its icon " + icon + " is missing");
        }
        return e;
    }

    private static bool PreviewReads(string path)
    {
        if (!Res.Exists(path)) return false;
        var asset = Res.LoadResource<SkeletonDataAsset>(path);
        if (asset == null) return false;
        var ok = asset.GetSkeletonData(true) != null;
        Res.Recycle(asset);
        return ok;
    }
}
