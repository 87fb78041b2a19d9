/// <summary>The home map's view of the season's main activity.</summary>
public static partial class MapManager
{
    private static partial bool MainActivityOn() => CommonUtil.isMainActivityOn();
}
