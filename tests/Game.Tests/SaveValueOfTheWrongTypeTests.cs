using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// A stored save with one value of the wrong type: that value alone keeps its default, with one error line naming it,
/// and every other value is read; the save is not uploaded before the login compared it with the server's copy, and
/// the player's progress comes back from whichever of the two is further on (level, then goods).
/// </summary>
public class SaveValueOfTheWrongTypeTests : LoginServerTest
{
    // the local save: level 5, 11 coins and 4 hint cards, a name and a score, a newer version than the server's copy
    private static JsonObject LocalUser() => new()
    {
        ["_Level"] = 5,
        ["_NickName"] = "Kim",
        ["_Scores"] = 9,
        ["_GoodsCount"] = new JsonObject { ["1"] = 11, ["4"] = 4 },
        ["_OpenNotification"] = true,
    };

    private static string Local(string member, JsonNode? bad)
    {
        var user = LocalUser();
        if (member == "StorageUserInfo")
            return new JsonObject { ["StorageAccountInfo"] = AccountRecord(20), ["StorageUserInfo"] = bad }.ToJsonString();
        user[member] = bad;
        return new JsonObject { ["StorageAccountInfo"] = AccountRecord(20), ["StorageUserInfo"] = user }.ToJsonString();
    }

    private static JsonObject AccountRecord(int version) => new() { ["_StorageVersion"] = version, ["_DevId"] = DeviceId };

    private static string ServerCopy(int level, int coins, int cards) => new JsonObject
    {
        ["StorageAccountInfo"] = AccountRecord(12),
        ["StorageUserInfo"] = new JsonObject
        {
            ["_Level"] = level,
            ["_NickName"] = "Kim on the server",
            ["_Scores"] = 3,
            ["_GoodsCount"] = new JsonObject { ["1"] = coins, ["4"] = cards },
        },
    }.ToJsonString();

    public static TheoryData<string, string> WrongValues => new()
    {
        { "_Level", "3.5" },
        { "_Level", "\"seven\"" },
        { "_Level", "[5]" },
        { "_Level", "null" },
        { "_GoodsCount", "null" },
        { "_GoodsCount", "[1,2]" },
        { "_GoodsCount", "\"lots\"" },
        { "_NickName", "5" },
        { "_Scores", "{\"a\":1}" },
        { "_OpenNotification", "\"yes\"" },
        { "StorageUserInfo", "null" },
        { "StorageUserInfo", "\"Kim\"" },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void One_wrong_value_keeps_its_default_alone_and_the_server_copy_further_on_is_restored_and_kept(string member, string bad)
    {
        DebugFlag(false);
        PlayerPrefs.SetString(StorageManager.storageKey, Local(member, JsonNode.Parse(bad)));
        var uid = Accounts.GuestUser(DeviceId, DateTimeOffset.UtcNow);
        var serverCopy = ServerCopy(level: 7, coins: 500, cards: 9);
        Accounts.SavePlayData(uid, serverCopy, DateTimeOffset.UtcNow);

        Save.Init();

        // every other value of the record is read; the wrong one keeps its default
        var whole = member == "StorageUserInfo";
        Assert.Equal(whole || member == "_Level" ? 0 : 5, User.Level);
        Assert.Equal(whole || member == "_NickName" ? null : "Kim", User.NickName);
        Assert.Equal(whole || member == "_Scores" ? 0 : 9, User.Scores);
        Assert.Equal(whole || member == "_GoodsCount" ? 0 : 11, User.GoodsCount[1]);
        Assert.Equal(!whole && member != "_OpenNotification", User.OpenNotification);
        var named = whole ? "the record StorageUserInfo" : "StorageUserInfo." + member;
        Assert.Single(Errors, e => e.Contains(named));
        Assert.NotNull(Save.LostOnRead);

        // nothing is uploaded before the login has compared the save with the server's copy
        LoginManager.Instance.loginStatus = LoginStatus.LOGINSUCESS;
        Save.SaveToRemote(Save.LocalVersion);
        Assert.False(Save.IsSyncing);
        Assert.Equal(serverCopy, Accounts.PlayData(uid));
        LoginManager.Instance.loginStatus = LoginStatus.LOGOUT;

        // the server's copy is further on: the player's progress is the server's, and an upload keeps it
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        Assert.Null(Save.LostOnRead);
        Assert.Equal((7, 500, 9), (User.Level, User.GoodsCount[1], User.GoodsCount[4]));
        Save.SaveToRemote(Save.LocalVersion);
        Assert.True(RunUntil(() => !Save.IsSyncing && Uploads.Count > 0));
        using var stored = JsonDocument.Parse(Accounts.PlayData(uid)!);
        var user = stored.RootElement.GetProperty("StorageUserInfo");
        Assert.Equal(7, user.GetProperty("_Level").GetInt32());
        Assert.Equal(500, user.GetProperty("_GoodsCount").GetProperty("1").GetInt32());
    }

    [Fact]
    public void With_the_server_copy_behind_only_the_lost_value_is_taken_from_it_and_the_local_progress_stays()
    {
        PlayerPrefs.SetString(StorageManager.storageKey, Local("_GoodsCount", JsonNode.Parse("[1,2]")));
        var uid = Accounts.GuestUser(DeviceId, DateTimeOffset.UtcNow);
        Accounts.SavePlayData(uid, ServerCopy(level: 4, coins: 300, cards: 2), DateTimeOffset.UtcNow);

        Save.Init();
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());

        Assert.Equal((5, "Kim", 9), (User.Level, User.NickName, User.Scores));
        Assert.Equal((300, 2), (User.GoodsCount[1], User.GoodsCount[4]));
        Save.SaveToRemote(Save.LocalVersion);
        Assert.True(RunUntil(() => !Save.IsSyncing && Uploads.Count > 0));
        using var stored = JsonDocument.Parse(Accounts.PlayData(uid)!);
        Assert.Equal(5, stored.RootElement.GetProperty("StorageUserInfo").GetProperty("_Level").GetInt32());
    }

    [Fact]
    public void A_dictionary_entry_of_the_wrong_type_is_left_out_alone()
    {
        var user = LocalUser();
        user["_GoodsCount"] = new JsonObject { ["1"] = "many", ["4"] = 4, ["x"] = 2 };
        PlayerPrefs.SetString(StorageManager.storageKey, new JsonObject { ["StorageUserInfo"] = user }.ToJsonString());

        Save.Init();

        Assert.Equal(new Dictionary<int, int> { [4] = 4 }, User.GoodsCount);
        Assert.Equal(5, User.Level);
        Assert.Single(Errors, e => e.Contains("StorageUserInfo._GoodsCount") && e.Contains("2 of its entries"));
    }

    [Fact]
    public void A_save_that_lost_a_value_and_was_not_compared_before_the_game_ended_is_still_held_back_at_the_next_start()
    {
        PlayerPrefs.SetString(StorageManager.storageKey, Local("_Level", JsonNode.Parse("3.5")));
        Save.Init();
        Assert.NotNull(Save.LostOnRead);
        // the game plays on offline and writes its save in full
        User.Level = 6;
        Save.SaveToLocal(null);

        Save.Refresh();
        Assert.Equal(6, User.Level);
        Assert.Equal("StorageUserInfo._Level", Assert.Single(Save.LostOnRead!).Name);
    }
}
