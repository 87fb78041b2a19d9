using Engine.Animation;
using Framework.Asset;

namespace Framework.Tables;

/// <summary>
/// Checks the roster's figures and the album's pictures: every role row's figure has its "idle" loop, every photo row's
/// album picture and locked picture exist, and every photo's skeleton has both pairs of appear and disappear clips.
/// One line per problem.
/// </summary>
public static class KeepsakeContentCheck
{
    private static readonly int[] PhotoTypes = { 0, PhotoAlbumRules.StoryPhotoType };

    /// <summary>Runs over the shipped content through the resource cache.</summary>
    public static List<string> Run() => Run(DialogContentCheck.LoadPortrait, Res.Exists);

    /// <param name="skeleton">the skeleton at a path, or none</param>
    /// <param name="exists">whether a picture is in the packs</param>
    public static List<string> Run(Func<string, SkeletonData?> skeleton, Func<string, bool> exists)
    {
        var e = new List<string>();
        foreach (var r in Table.Role.GetAll())
        {
            if (string.IsNullOrEmpty(r.SpineName)) continue;
            var path = RoleController.RolesFolder + r.SpineName;
            var data = skeleton(path);
            if (data == null) e.Add("Table/Role " + r.Id + ": the figure " + path + " has no skeleton");
            else if (data.FindAnimation(UINpcInfoShow.IdleAnimation) == null) e.Add("Table/Role " + r.Id + ": the figure " + path + " has no " + UINpcInfoShow.IdleAnimation);
        }
        foreach (var p in Table.Photo.GetAll())
        {
            var where = "Table/Photo " + p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var icon in new[] { p.Icon, p.UnlockIcon })
            {
                var at = PathMapper.getPhotoIconByName(icon);
                if (at.Length == 0 || !exists(at)) e.Add(where + ": the picture " + (at.Length > 0 ? at : "(none)") + " is missing");
            }
            var path = PathMapper.getPhotoSpineByName(p.Photo + "_SkeletonData");
            var data = skeleton(path);
            if (data == null) { e.Add(where + ": the photo " + path + " has no skeleton"); continue; }
            foreach (var type in PhotoTypes)
            {
                var (appear, disappear) = PhotoAlbumRules.Clips(type);
                foreach (var clip in new[] { appear, disappear })
                    if (data.FindAnimation(clip) == null) e.Add(where + ": the photo " + path + " has no " + clip);
            }
        }
        return e.Distinct().ToList();
    }
}
