/*
 * Checks what DataManager.SetDefaultValue writes into a save, and the helpers that sit beside it.
 * The grant is guarded by the HasSetDefault mark in the stored user info, so the tests call it on
 * a fresh save, on a marked one and after a failed table read, then compare goods, times and
 * reported events. The remaining tests cover the cached facades, the per-frame debug trace driven
 * by host frames, and the DataTransfer conversions for skins and roles.
 */
using Framework;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The starting values of a new save, the data manager's facades and flags, and the skin and role conversions.</summary>
public class NewSaveDefaultsTests : PlayerStateTest
{
    [Fact]
    public void A_first_run_gets_the_starting_values_and_reports_each_default_once()
    {
        // Subscribes before the defaults are set, so that Fired holds the count changes of this
        // one grant: coins plus four kinds of hint make five.
        Listen<int, int, int>(StorageUserInfo.StorageUserInfo_Change_GoodsCount);

        DataManager.Instance.SetDefaultValue();

        Assert.True(User.HasSetDefault);
        Assert.Equal((1, 7), (User.Level, User.HeadIconID));
        Assert.Equal((200, 1, 3, 2, 4), (Info.Coins, Info.GetGoodsCount(MultiHint), Info.GetGoodsCount(RandomHint),
            Info.GetGoodsCount(AppointedHint), Info.GetGoodsCount(ComboHint)));
        Assert.Equal(5, Fired.Count); // every count went through the record and fired its change
        Assert.Equal(DeviceHelper.GetDeviceId(), Account.DevId);
        Assert.Equal((NowSec, NowSec), (Account.StorageId, Account.InstallTime));
        Assert.True(User.OpenNotification);
        Assert.Equal(NowSec, User.lastLevelOpenTime);

        // Order matters here: coins are reported first as a resource, then the hints as goods 101,
        // 102, 103 and 105, which the indexes and Skip(2) below rely on.
        Assert.Equal(new[] { "Resources", "Goods", "Goods", "Goods", "Goods" }, AllBi.Select(e => e.EventName));
        Assert.Equal(new[] { "Action=1", "ResType=1", "NewNum=200", "ChangeNum=200" }, Pairs(AllBi[0]));
        Assert.Equal(new[] { "Action=1", "GoodsId=101", "NewNum=1", "ChangeNum=1" }, Pairs(AllBi[1]));
        Assert.Equal(new[] { "102", "103", "105" }, AllBi.Skip(2).Select(e => e["GoodsId"]));
        Assert.Equal(new[] { "3", "2", "4" }, AllBi.Skip(2).Select(e => e["ChangeNum"]));
    }

    [Fact]
    public void Calling_again_after_the_login_or_a_restart_grants_nothing_twice()
    {
        var data = DataManager.Instance;
        data.SetDefaultValue();
        // Spending leaves 200 - 150 = 50 coins, so a repeated grant would be visible in the
        // balance.
        Info.ChangeGoodsCount(Coin, -150, 0, Act(DataAction.ShopByCoin));
        var install = Account.InstallTime;
        // Moving the clock makes a rewritten install time differ from the one kept above.
        Clock.Advance(TimeSpan.FromDays(2));
        // Drops the events of the first grant and of the spending, so the final empty check covers
        // the repeated calls alone.
        CalyxDesktopSdk.ClearEvents();

        data.SetDefaultValue();
        data.SetDefaultValue();

        Assert.Equal(50, Info.Coins);
        Assert.Equal(install, Account.InstallTime);
        Assert.Empty(AllBi);
    }

    [Fact]
    public void A_save_that_has_its_defaults_keeps_its_goods_and_only_gets_missing_times_filled_in()
    {
        // a save that comes from elsewhere (another device, the server) with its own history
        StorageManager.Instance.SetData("{\"StorageUserInfo\":{\"_HasSetDefault\":true,\"_Level\":14,\"_HeadIconID\":3," +
                                        "\"_GoodsCount\":{\"1\":35,\"102\":0},\"_lastLevelOpenTime\":0}," +
                                        "\"StorageAccountInfo\":{\"_DevId\":\"old-phone\",\"_StorageId\":1111,\"_InstallTime\":0}}");

        // The mark is already set, so only times stored as 0 are filled in. StorageId 1111 and the
        // device id stay, and the hint missing from the stored goods reads 0 instead of receiving
        // its starting count.
        DataManager.Instance.SetDefaultValue();

        Assert.Equal((14, 3), (User.Level, User.HeadIconID));
        Assert.Equal((35, 0, 0), (Info.Coins, Info.GetGoodsCount(RandomHint), Info.GetGoodsCount(MultiHint)));
        Assert.Equal(("old-phone", 1111), (Account.DevId, Account.StorageId));
        Assert.Equal(NowSec, Account.InstallTime);
        Assert.Equal(NowSec, User.lastLevelOpenTime);
        // The stored text has no value for this flag, and a marked save does not get the true that
        // a first run sets.
        Assert.False(User.OpenNotification);
        Assert.Empty(AllBi);
    }

    [Fact]
    public void A_constants_table_that_fails_to_load_leaves_the_save_unmarked_so_the_defaults_come_later_once()
    {
        Write("GameConst", "{ \"defaultCoin\": "); // not read yet, and no longer readable

        Assert.ThrowsAny<Exception>(() => DataManager.Instance.SetDefaultValue());
        // The mark must stay unset after the exception, because a marked save would be refused its
        // goods on the next try.
        Assert.False(User.HasSetDefault);
        Assert.Equal(0, Info.Coins);
        Assert.Empty(AllBi);

        // The amount differs from the usual 200, which shows that the retry reads this newly
        // written table. Two calls follow, yet one resource event is expected.
        Write("GameConst", "{ \"CurrencyType\": 1, \"ItemType\": 2, \"defaultCoin\": 120 }");
        DataManager.Instance.SetDefaultValue();
        DataManager.Instance.SetDefaultValue();

        Assert.True(User.HasSetDefault);
        Assert.Equal(120, Info.Coins);
        Assert.Single(Bi("Resources"));
    }

    [Fact]
    public void The_game_controller_gives_a_new_save_its_defaults_when_it_starts()
    {
        // SetDefaultValue is not called here; starting the game has to bring the defaults about.
        BootGame();

        Assert.True(User.HasSetDefault);
        Assert.Equal(200, Info.Coins);
        Assert.Equal(1, Info.Level);
    }

    [Fact]
    public void The_facades_are_built_once_and_kept_and_the_flags_start_as_they_should()
    {
        var data = DataManager.Instance;
        // Each property is read twice and must return the same object, so a facade rebuilt on
        // every read would fail.
        Assert.Same(data.userInfo, data.userInfo);
        Assert.Same(data.taskInfo, data.taskInfo);
        Assert.Same(data.skillInfo, data.skillInfo);
        Assert.Same(data.levelInfo, data.levelInfo);
        Assert.Same(data.roomAwardInfo, data.roomAwardInfo);
        Assert.Same(data.chapterAwardInfo, data.chapterAwardInfo);
        Assert.Same(data.dailyChallengeInfo, data.dailyChallengeInfo);
        Assert.Equal((0, false, true, false), (data.lastDialogId, data.SimulateChinScreen, data.isShowSkinShopMoneyRed, data.isClick));
        Assert.Empty(data.testList!);
    }

    [Fact]
    public void The_debug_trace_logs_its_size_every_frame_while_switched_on()
    {
        var data = DataManager.Instance;
        data.testList!.AddRange(new[] { 1, 2, 3 });
        Host.Frame();
        Assert.DoesNotContain(Infos, l => l.EndsWith("> 3"));

        data.isClick = true;
        // One line is logged per frame, so two frames give two lines carrying the list's size, 3.
        Host.Frame(2);
        Assert.Equal(2, Infos.Count(l => l == DebugUtil.InfoPrefix + "3"));

        // A null list must be logged as size 0 and not stop the frame with an exception.
        data.testList = null; // the debug tool dropped it
        Host.Frame();
        Assert.Contains(DebugUtil.InfoPrefix + "0", Infos);
    }

    /// <summary>
    /// The style id is skin * 1000 + index: 12 and 3 give 12003, and splitting it returns 12 and 3.
    /// An index up to 999 keeps the two parts apart, as 7 and 999 show with 7999.
    /// </summary>
    [Theory]
    [InlineData(12, 3, 12003)]
    [InlineData(101, 0, 101000)]
    [InlineData(7, 999, 7999)]
    public void Skin_and_index_make_the_style_id_and_back(int skin, int index, int style)
    {
        Assert.Equal(style, DataTransfer.SkinStyleId(skin, index));
        var pair = DataTransfer.SkinIdAndIndex(style);
        Assert.Equal((skin, index), (pair.field1, pair.field2));
        Assert.Equal((skin, index), (DataTransfer.GetSkinId(style), DataTransfer.GetSkinIdx(style)));
    }

    [Fact]
    public void A_role_shows_the_row_valid_for_the_story_so_far()
    {
        Assert.Equal("Anna_1", DataTransfer.GetRunTimeRole("Anna")?.Id);
        // Finishing task 5 moves Anna from her first row to her second, so the same role name
        // gives a different row id. An unknown or null name gives null.
        StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask.Add(5);
        Assert.Equal("Anna_2", DataTransfer.GetRunTimeRole("Anna")?.Id);
        Assert.Equal("Ben", DataTransfer.GetRunTimeRole("Ben")?.Id);
        Assert.Null(DataTransfer.GetRunTimeRole("Nobody"));
        Assert.Null(DataTransfer.GetRunTimeRole(null));
    }
}
