/// <summary>Skin icons follow the map's asset path rules.</summary>
public static partial class CommonUtil
{
    private static partial string? SkinIconPath(string? icon) => PathMapper.getSkinIconByName(icon);
}
