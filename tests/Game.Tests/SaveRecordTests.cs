/*
 * Checks the save records themselves: which changes raise an event, which ones bump the save
 * version, and how the members are ordered in the document. The constructor initialises the save,
 * so the tests start from fresh records at version 0. Most tests register a listener, change a
 * record and compare the recorded event text, while Save.LocalVersion and Account.StorageVersion
 * show the bumps.
 */
namespace Game.Tests;

public class SaveRecordTests : SaveTest
{
    public SaveRecordTests() => Save.Init();

    /// <summary>
    /// Each row holds a label, the change, the expected event as name(old,new), and whether the
    /// member bumps the version at once. The changes are lambdas, so they run inside the test,
    /// after the save is initialised, and not when the table is built.
    /// </summary>
    public static TheoryData<string, Action, string, bool> Setters => new()
    {
        { "Uid", () => Account.Uid = 5, "StorageAccountInfo_Change_Uid(0,5)", false },
        { "DevId", () => Account.DevId = "d", "StorageAccountInfo_Change_DevId(,d)", false },
        { "InstallTime", () => Account.InstallTime = 100, "StorageAccountInfo_Change_InstallTime(0,100)", true },
        { "fcmToken", () => Account.fcmToken = "t", "StorageAccountInfo_Change_fcmToken(,t)", true },
        { "Level", () => User.Level = 4, "StorageUserInfo_Change_Level(0,4)", true },
        { "levelAdSkillTotal", () => User.levelAdSkillTotal = 4, "StorageUserInfo_Change_levelAdSkillTotal(0,4)", false },
        { "HasSetDefault", () => User.HasSetDefault = true, "StorageUserInfo_Change_HasSetDefault(False,True)", false },
        { "OpenNotification", () => User.OpenNotification = true, "StorageUserInfo_Change_OpenNotification(False,True)", true },
        { "NickName", () => User.NickName = "Ann", "StorageUserInfo_Change_NickName(,Ann)", true },
        { "TD_ACLevel_Data", () => Activity.TD_ACLevel_Data = 2, "StorageActivityInfo_Change_TD_ACLevel_Data(0,2)", true },
        { "ChapterId", () => Task.ChapterId = 3, "StorageTaskInfo_Change_ChapterId(0,3)", true },
        { "PayChapterId", () => Task.PayChapterId = 3, "StorageTaskInfo_Change_PayChapterId(0,3)", true },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void A_setter_fires_old_and_new_and_only_an_immediate_member_bumps(string member, Action set, string expected, bool immediate)
    {
        var name = expected[..expected.IndexOf('(')];
        // The listener's argument types have to match the event, and they are derived from the
        // expected text: False means bool, an old value of 0 means int, anything else string.
        // NickName(,Ann) therefore listens for strings. A new row must fit this scheme.
        if (expected.Contains("False")) Listen<bool, bool>(name);
        else if (expected.Contains("(0,")) Listen<int, int>(name);
        else Listen<string, string>(name);
        set();
        Assert.Equal(expected, Assert.Single(Events));
        // The event is raised for both kinds of member; only an immediate one moves the in-memory
        // version and the persisted one, each by one.
        Assert.Equal(immediate ? 1UL : 0UL, Save.LocalVersion);
        Assert.Equal(immediate ? 1 : 0, Account.StorageVersion);
        set(); // the same value again: nothing
        Assert.Single(Events);
        Assert.Equal(immediate ? 1UL : 0UL, Save.LocalVersion);
        _ = member;
    }

    [Fact]
    public void Every_bump_raises_the_persisted_version_by_one_and_announces_it()
    {
        Listen<int, int>(StorageAccountInfo.StorageAccountInfo_Change_StorageVersion);
        // Three kinds of change, a setter, a dictionary entry and a list entry, must each count as
        // one bump.
        User.Level = 1;
        User.GoodsCount[16] = 10;
        Task.FinishedTask.Add(1001);
        Assert.Equal(3, Account.StorageVersion);
        Assert.Equal(new[]
        {
            "StorageAccountInfo_Change_StorageVersion(0,1)",
            "StorageAccountInfo_Change_StorageVersion(1,2)",
            "StorageAccountInfo_Change_StorageVersion(2,3)",
        }, Events);
    }

    [Fact]
    public void An_absent_text_and_the_empty_text_differ()
    {
        Listen<string, string>(StorageAccountInfo.StorageAccountInfo_Change_FbId);
        // The text starts out as null, so assigning null changes nothing. Null to empty and empty
        // to null are two real changes, while the repeated empty text is none. Both events print
        // as (,) because null prints like the empty text.
        Account.FbId = null;
        Assert.Empty(Events);
        Account.FbId = "";
        Account.FbId = "";
        Account.FbId = null;
        Assert.Equal(new[] { "StorageAccountInfo_Change_FbId(,)", "StorageAccountInfo_Change_FbId(,)" }, Events);
    }

    [Fact]
    public void Coins_for_a_player_without_coins_fire_the_goods_change()
    {
        Listen<int, int, int>(StorageUserInfo.StorageUserInfo_Change_GoodsCount);
        // The compound assignment first reads the missing key as 0 and then stores 10, so the
        // event carries key 16, old value 0 and new value 10.
        User.GoodsCount[16] += 10;
        Assert.Equal("StorageUserInfo_Change_GoodsCount(16,0,10)", Assert.Single(Events));
    }

    [Fact]
    public void A_second_purchase_in_the_same_second_keeps_its_own_history_entry()
    {
        // The method returns the key it really used. When the requested second is taken it moves
        // on to the next free one: the third call asks for 1000, finds 1000 and 1001 occupied and
        // gets 1002, so no purchase overwrites another.
        Assert.Equal(1000, User.AddPayHistory(1000, 20023));
        Assert.Equal(1001, User.AddPayHistory(1000, 20024));
        Assert.Equal(1002, User.AddPayHistory(1000, 20023));
        Assert.Equal(new[] { (1000, 20023), (1001, 20024), (1002, 20023) }, User.PayHistory.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(3UL, Save.LocalVersion);
    }

    [Fact]
    public void Resetting_a_record_goes_through_the_setters_and_the_containers_clear()
    {
        User.Level = 9;
        // Null is not the reset value: Clear must bring the name back to the empty text.
        User.NickName = null;
        User.Rated = true;
        User.ExistingSkins.Add(1);
        User.CurRoomRewardNode.Value = 4;
        var before = Save.LocalVersion;
        User.Clear();
        Assert.Equal(0, User.Level);
        Assert.Equal("", User.NickName);
        Assert.False(User.Rated);
        Assert.Empty(User.ExistingSkins);
        Assert.Equal(4, User.CurRoomRewardNode.Value); // pairs are left alone
        // Because the reset goes through the setters, it bumps the version and will be saved like
        // any other change.
        Assert.True(Save.LocalVersion > before);
    }

    [Fact]
    public void The_record_members_follow_the_document_order()
    {
        static string[] Names<T>() => StorageSchemaNames(typeof(T));
        // The counts and positions pin the layout: inserting, removing or moving a member shifts
        // an index and fails here.
        Assert.Equal(14, Names<StorageAccountInfo>().Length);
        Assert.Equal(82, Names<StorageUserInfo>().Length);
        Assert.Equal("_HasSetDefault", Names<StorageUserInfo>()[0]);
        Assert.Equal("_BallSelectTextureName", Names<StorageUserInfo>()[38]);
        Assert.Equal("_ActivityLevel", Names<StorageUserInfo>()[39]);
        Assert.Equal("_BallAddExtraProcessForSpecialRobot", Names<StorageUserInfo>()[79]);
        Assert.Equal("_PaySettledOrders", Names<StorageUserInfo>()[80]);
        Assert.Equal("_PiggyBankOrderCoins", Names<StorageUserInfo>()[81]);
        Assert.Equal(new[] { "_TD_ACLevel_Data", "_DC_Data", "_TradeIn_Data", "_DinnerParty_Data", "_Thanksgiving_Data", "_DC_LevelData", "_PaidCutScenePop_Data", "_LimitActivity_Data" }, Names<StorageActivityInfo>());
        Assert.DoesNotContain(Names<StorageUserInfo>(), n => n.EndsWith("_immediately"));
    }

    private static string[] StorageSchemaNames(Type t) => StorageSchema.For(t).MemberNames.ToArray();

    [Fact]
    public void An_activity_data_record_bumps_on_every_write_and_reads_0_for_a_missing_key()
    {
        var data = new LimitActivityData(3, 105);
        // The starting version is read after the record is attached, so the attachment's own bump
        // is not counted.
        Activity.LimitActivity_Data["3_105"] = data;
        var v = Save.LocalVersion;
        Assert.Equal(0, data[-1]);
        data[-1] = 25;
        data.Add(-5, 2);
        data[-5] = 2; // stores again and bumps again
        // Three writes make three bumps: -1 set to 25, 2 added to -5, and -5 set to 2 again.
        // Unlike the setters, storing an equal value still bumps; reading a missing key does not.
        Assert.Equal(v + 3, Save.LocalVersion);
        Assert.Equal(25, data.Dic[-1]);
    }
}
