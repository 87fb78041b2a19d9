using System.Globalization;

namespace Framework.Tables;

/// <summary>
/// Checks that every furniture style row is one the style chooser can list and draw: a known channel (0 to 4), an
/// area on every area-collection style, a group that some map object carries, and an icon that exists.
/// </summary>
public static class StyleRowCheck
{
    /// <summary>The problems found, one line each; <paramref name="exists"/> tells whether an asset path exists.</summary>
    public static List<string> Run(Func<string, bool> exists)
    {
        var e = new List<string>();
        var groups = new HashSet<int>();
        for (var o = Table.MapObj.Head(); o != null; o = o.Next) groups.Add(o.SkinId);
        for (var row = Table.MapSkin.Head(); row != null; row = row.Next)
        {
            var where = "Table/MapSkin " + row.Id.ToString(CultureInfo.InvariantCulture) + ": ";
            if (row.Channel is < 0 or > 4)
                e.Add(where + "channel " + row.Channel.ToString(CultureInfo.InvariantCulture) + " is not one the style chooser lists");
            if (row.Channel == 4 && string.IsNullOrEmpty(row.AreaId)) e.Add(where + "an area-collection style without an area");
            if (!groups.Contains(row.SkinId))
                e.Add(where + "group " + row.SkinId.ToString(CultureInfo.InvariantCulture) + " is carried by no map object");
            if (row.Idx != -1 && (string.IsNullOrEmpty(row.Icon) || !exists(PathMapper.getSkinIconByName(row.Icon))))
                e.Add(where + "icon \"" + row.Icon + "\" does not exist");
        }
        return e;
    }
}
