/// <summary>The player-state facade's view of the home map.</summary>
public partial class UserInfo
{
    private static partial IEnumerable<string> MapObjectsOfSkin(int skinId) => MapConfig.instance.GetObjsBySkinId(skinId);
}
