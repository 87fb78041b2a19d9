using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// A player-state test with a small costume table of the heroine (role "1") and a recording stand-in for the map.
/// Costume 7 is the default (free, coins); 3 (100 coins, part 1) and 12 (50 of goods 5, part 2) share no part; 20
/// (10 coins) covers parts 1 and 2; 40 is not sold (currency 0); 30 dresses another role; 50 has a price below 0.
/// </summary>
public abstract class CostumeStateTest : PlayerStateTest
{
    protected const string CostumeRows = """
        [ { "Id": 3, "RoleId": "1", "CurrencyType": 1, "Price": 100, "Name": "Avatar_3", "ActorModelPath": "Emma_3", "AvatarSpinePath": "Emma_3_Avatar", "DialogSpinePath": "1s/nvzhu/p", "DialogSpineSkinName": "skin_3", "Mark": "hot", "Part": "1" },
          { "Id": 7, "RoleId": "1", "CurrencyType": 1, "Price": 0, "Name": "Avatar_7", "ActorModelPath": "Emma_7", "AvatarSpinePath": "Emma_7_Avatar", "Mark": "no", "Part": "1,2" },
          { "Id": 12, "RoleId": "1", "CurrencyType": 5, "Price": 50, "Name": "Avatar_12", "ActorModelPath": "Emma_12", "AvatarSpinePath": "Emma_12_Avatar", "Mark": "new", "Part": "2" },
          { "Id": 20, "RoleId": "1", "CurrencyType": 1, "Price": 10, "Name": "Avatar_20", "ActorModelPath": "Emma_20", "Mark": "sale", "Part": "1,2" },
          { "Id": 30, "RoleId": "2", "CurrencyType": 1, "Price": 0, "Name": "Avatar_30", "ActorModelPath": "Otto_30", "Mark": "no", "Part": "1" },
          { "Id": 40, "RoleId": "1", "CurrencyType": 0, "Price": 0, "Name": "Avatar_40", "ActorModelPath": "Emma_40", "Mark": "no", "Part": "3" },
          { "Id": 50, "RoleId": "1", "CurrencyType": 5, "Price": -30, "Name": "Avatar_50", "ActorModelPath": "Emma_50", "Mark": "no", "Part": "4" } ]
        """;

    protected readonly RecordingAvatarMap MapCalls = new();
    private readonly IAvatarMap _map = AvatarLogic.Map;

    protected CostumeStateTest(string rows = CostumeRows)
    {
        Write("Avatar", rows);
        Table.Avatar.Clear();
        AvatarLogic.Map = MapCalls;
    }

    public override void Dispose()
    {
        AvatarLogic.Map = _map;
        base.Dispose();
    }

    /// <summary>A costume state whose working selection is the ids given (nothing loaded from the save).</summary>
    protected static AvatarLogic With(params int[] selection)
    {
        var logic = new AvatarLogic();
        logic.CurSelectAvatarIds.AddRange(selection);
        return logic;
    }

    protected static void Own(params int[] ids)
    {
        User.ExistAvatar.Clear();
        User.ExistAvatar.AddRange(ids);
    }

    protected static string? Saved => User.RoleUseAvatar.TryGetValue("1", out var s) ? s : null;

    protected void ListenToChanges() =>
        EventDispatcher.AddEventListener<string, List<int>>(EventKey.OnRoleAvatarChange, (r, ids) => Fired.Add(r + ":" + string.Join(",", ids)));
}

/// <summary>Records what the costume state asks of the map.</summary>
public sealed class RecordingAvatarMap : IAvatarMap
{
    public readonly List<string> Calls = new();

    public void ChangeModelAndSetReadyState(string actorId, string modelId) => Calls.Add("model " + actorId + " " + modelId);

    public void SetActorsActive(bool active) => Calls.Add("actors " + (active ? "on" : "off"));
}
