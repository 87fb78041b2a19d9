/*
 * Exercises grants, spends and plain writes of goods through the Info facade and checks what they
 * leave behind. A change writes the new count to the save, fires a storage event with the old and
 * new count, and reports to analytics with the caller's action record. The flight tests cover a
 * second path: ChangeGoodsCountWithFly raises a counter that is subtracted from the shown amount,
 * while the real count moves only with the grant. Tests set starting amounts before they call
 * Listen, so that the setup is not among the recorded events.
 */
using Framework.Storage;

namespace Game.Tests;

/// <summary>Goods grants and spends through the player-state facade, their events and analytics, and the top bar's display counters.</summary>
public class UserInfoGoodsTests : PlayerStateTest
{
    private const string GoodsChange = StorageUserInfo.StorageUserInfo_Change_GoodsCount;

    /// <summary>
    /// Coins and crowns are reported as "Resources" under ResType, cards and hints as "Goods" under
    /// GoodsId. The last two ids produce no report, but their count changes and their event fires
    /// all the same.
    /// </summary>
    [Theory]
    [InlineData(Coin, "Resources", "ResType")]
    [InlineData(Crown, "Resources", "ResType")]
    [InlineData(Card, "Goods", "GoodsId")]
    [InlineData(RandomHint, "Goods", "GoodsId")]
    [InlineData(201, null, null)]      // a goods row of neither kind
    [InlineData(Unlisted, null, null)] // no goods row at all
    public void Every_goods_change_fires_its_storage_event_and_carries_its_action_record_into_analytics(int goods, string? biEvent, string? idKey)
    {
        Info.SetGoodsCount(goods, 10);
        Listen<int, int, int>(GoodsChange);
        // The version rises when the save is changed, so comparing it shows that the new count was
        // marked for saving.
        var before = Version;

        Info.ChangeGoodsCount(goods, 25, 0, Act(DataAction.Level, "12", "3"));

        Assert.Equal(35, Info.GetGoodsCount(goods));
        Assert.Equal(new[] { $"{GoodsChange}({goods},10,35)" }, Fired);
        Assert.True(Version > before);
        var reported = AllBi.ToList();
        if (biEvent == null)
        {
            Assert.Empty(reported);
            return;
        }
        var e = Assert.Single(reported);
        Assert.Equal(biEvent, e.EventName);
        Assert.Equal(biEvent, e.EventId);
        // The order is part of the check: the action record's entries come first, then the goods
        // id, the new count 10 + 25 = 35 and the change.
        Assert.Equal(new[] { "Action=9", "V1=12", "V2=3", $"{idKey}={goods}", "NewNum=35", "ChangeNum=25" }, Pairs(e));
    }

    /// <summary>
    /// Callers must check the balance themselves: 30 - 50 is stored as -20, and the event and the
    /// report both carry the negative count.
    /// </summary>
    [Fact]
    public void A_spend_beyond_the_balance_is_not_refused_by_the_facade_and_the_count_goes_below_zero()
    {
        Info.ChangeGoodsCount(Coin, 30, 0, Act(DataAction.Level));
        Listen<int, int, int>(GoodsChange);

        Info.ChangeGoodsCount(Coin, -50, 0, Act(DataAction.BuySkin, "101002"));

        Assert.Equal(-20, Info.Coins);
        Assert.Equal(new[] { $"{GoodsChange}({Coin},30,-20)" }, Fired);
        var spend = Bi("Resources").Last();
        Assert.Equal("-50", spend["ChangeNum"]);
        Assert.Equal("-20", spend["NewNum"]);
        Assert.Equal("17", spend["Action"]);
    }

    /// <summary>
    /// A change of 0 leaves the save version as it was and fires no event, yet analytics still gets
    /// a record with ChangeNum=0 and the unchanged count of 80.
    /// </summary>
    [Fact]
    public void A_change_of_zero_reports_but_fires_no_change_event_and_leaves_the_save_alone()
    {
        Info.SetGoodsCount(Coin, 80);
        Listen<int, int, int>(GoodsChange);
        var before = Version;

        Info.ChangeGoodsCount(Coin, 0, 0, Act(DataAction.Ad));

        Assert.Empty(Fired);
        Assert.Equal(before, Version);
        var e = Assert.Single(Bi("Resources"));
        Assert.Equal(new[] { "Action=21", "ResType=1", "NewNum=80", "ChangeNum=0" }, Pairs(e));
    }

    /// <summary>
    /// Entries are handled one by one: the two coin grants give separate reports with running
    /// counts of 100 and 200. The null entry is logged and skipped, and the hints after it are
    /// still granted.
    /// </summary>
    [Fact]
    public void A_list_grants_every_triple_in_order_with_the_same_action_record_and_repeats_are_neither_lost_nor_merged()
    {
        var action = Act(DataAction.Mail, "88");
        var gift = new List<Triangle<int, int, int>>
        {
            new(Coin, 100, 0),
            new(Star, 5, 0),
            new(Coin, 100, 0),
            null!,
            new(MultiHint, 2, 0),
        };

        Info.ChangeGoodsCount(gift, action);

        Assert.Equal((200, 5, 2), (Info.Coins, Info.Stars, Info.GetGoodsCount(MultiHint)));
        Assert.Equal(new[] { "Resources", "Resources", "Resources", "Goods" }, AllBi.Select(e => e.EventName));
        Assert.Equal(new[] { "100", "200" }, Bi("Resources").Where(e => e["ResType"] == "1").Select(e => e["NewNum"]));
        Assert.All(AllBi, e => Assert.Equal(("19", "88"), (e["Action"], e["V1"])));
        Assert.Contains(Errors, l => l.Contains("ChangeGoodsCount: no goods"));
        Assert.Equal(2, action.Count); // the reports copy the record; they do not add to it
    }

    /// <summary>
    /// Property setters and SetGoodsCount send no report, unlike ChangeGoodsCount. Both write to
    /// the same GoodsCount table in the save.
    /// </summary>
    [Fact]
    public void Plain_writes_store_the_value_without_analytics()
    {
        Info.Stars = 12;
        Info.Crowns = 3;
        Info.ACoins = 9;
        Info.SetGoodsCount(Flower, 40);

        Assert.Equal((12, 3, 9, 40), (Info.Stars, Info.Crowns, Info.ACoins, Info.Flowers));
        Assert.Equal(12, User.GoodsCount[Star]);
        Assert.Empty(AllBi);
        Assert.Equal(0, Info.GetGoodsCount(Card)); // never granted: 0, and reading does not add it
        Assert.False(User.GoodsCount.ContainsKey(Card));
    }

    /// <summary>
    /// Types 0, 1 and 4 map to a currency; others give goods id 0 and an amount of 0. The balances
    /// 7, 70 and 700 differ so that a mix-up between currencies would show.
    /// </summary>
    [Theory]
    [InlineData(0, Star)]
    [InlineData(1, Coin)]
    [InlineData(4, Crown)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    public void Task_currency_types_name_stars_coins_and_crowns(int type, int goodsId)
    {
        Info.Stars = 7;
        Info.SetGoodsCount(Coin, 70);
        Info.Crowns = 700;
        Assert.Equal(goodsId, Info.GetGoodsIDByTaskCurrencyType(type));
        Assert.Equal(goodsId == 0 ? 0 : Info.GetGoodsCount(goodsId), Info.GetMoneyByTaskCurrencyType(type));
    }

    [Theory]
    [InlineData(Coin)]
    [InlineData(Star)]
    [InlineData(Flower)]
    [InlineData(Crown)]
    [InlineData(ACoin)]
    public void A_grant_that_flies_is_held_back_from_the_shown_count_until_the_bar_lowers_its_counter(int goods)
    {
        Info.SetGoodsCount(goods, 50);

        // Raises only the display counter; the count itself changes with the grant on the next
        // line. Shown is count minus counter: 80 - 30 = 50, then 80 - 10 = 70 once the counter is
        // lowered, and 80 when it is cleared.
        Info.ChangeGoodsCountWithFly(goods, 30, 0);
        Info.ChangeGoodsCount(goods, 30, 0, Act(DataAction.Level));

        Assert.Equal(80, Info.GetGoodsCount(goods));
        Assert.Equal(50, Shown(goods));
        Assert.Equal(30, Counter(goods));
        SetCounter(goods, 10); // two thirds have landed
        Assert.Equal(70, Shown(goods));
        Info.ClearUncludeCurrency();
        Assert.Equal(80, Shown(goods));
    }

    /// <summary>
    /// Cards, hints and a skin the player does not own have no display counter, so the five
    /// counters must add up to 0.
    /// </summary>
    [Fact]
    public void Flights_of_other_goods_change_no_counter()
    {
        Info.ChangeGoodsCountWithFly(Card, 5, 0);
        Info.ChangeGoodsCountWithFly(MultiHint, 5, 0);
        Info.ChangeGoodsCountWithFly(Skin, 1, 102001); // not owned: it arrives as a skin, not as coins
        Assert.Equal(0, Info.UnIncludeCoin + Info.UnIncludeStar + Info.UnIncludeFlower + Info.UnIncludeCrown + Info.UnIncludeACoin);
    }

    [Fact]
    public void A_reward_list_counted_before_its_grant_shows_only_an_owned_skin_as_coins()
    {
        Info.AddSkin(101002, Act(DataAction.Level)); // owned: pays its 300 coins when granted again
        var reward = new List<Triangle<int, int, int>> { new(Coin, 20, 0), new(Skin, 1, 101002), new(Skin, 1, 102001) };

        // Must run before the grant, while skin 102001 is still not owned. The owned skin counts
        // as its 300 coins, so the counter is 20 + 300 = 320 and the shown coins stay at 0 after
        // the grant.
        Info.ChangeGoodsCountWithFly(reward);
        Info.ChangeGoodsCount(reward, Act(DataAction.Chapter, "1"));

        Assert.Equal(320, Info.UnIncludeCoin);
        Assert.Equal(320, Info.Coins);
        Assert.Equal(0, Info.ShowCoin);
        Assert.True(Info.HasSkin(102001));
    }

    /// <summary>
    /// The count is stored before the report is built. When the broken table makes the report fail,
    /// the exception is logged and not passed on, so the 40 coins stay and nothing is reported.
    /// </summary>
    [Fact]
    public void A_grant_is_kept_and_not_thrown_back_when_its_report_fails()
    {
        Write("Goods", "[ { \"Id\": 1, "); // the goods table has not been read yet and no longer reads

        var ex = Record.Exception(() => Info.ChangeGoodsCount(Coin, 40, 0, Act(DataAction.Level)));

        Assert.Null(ex);
        Assert.Equal(40, Info.Coins);
        Assert.Empty(AllBi);
        Assert.Contains(Logs, l => l.type == Engine.Runtime.LogType.Exception);
    }

    [Fact]
    public void The_facade_keeps_no_copy_it_reads_the_save_as_it_was_reloaded()
    {
        var facade = Info;
        facade.ChangeGoodsCount(Coin, 60, 0, Act(DataAction.Level));
        facade.SetSkin(101, 1);
        StorageManager.Instance.SaveToLocal(null);
        // Changes the count in memory after the save was written, so the reload must bring back 60
        // and drop this 5.
        User.GoodsCount[Coin] = 5; // a change after the write is not in the stored document

        StorageManager.Instance.Refresh();

        Assert.Same(facade, DataManager.Instance.userInfo);
        Assert.Equal(60, facade.Coins);
        Assert.Equal(1, facade.Skins[101]);
        // Writing through the old facade must reach the reloaded data: 60 + 1 gives 61 there,
        // which a reference to the earlier save object would miss.
        facade.ChangeGoodsCount(Coin, 1, 0, Act(DataAction.Level));
        Assert.Equal(61, User.GoodsCount[Coin]);
    }

    /// <summary>
    /// The default branch stands for ACoin, so a further currency needs its own case here and in
    /// the two helpers below, or it would read and write the ACoin values.
    /// </summary>
    private static int Shown(int goods) => goods switch
    {
        Coin => Info.ShowCoin,
        Star => Info.ShowStar,
        Flower => Info.ShowFlower,
        Crown => Info.ShowCrowns,
        _ => Info.ShowACoins,
    };

    private static int Counter(int goods) => goods switch
    {
        Coin => Info.UnIncludeCoin,
        Star => Info.UnIncludeStar,
        Flower => Info.UnIncludeFlower,
        Crown => Info.UnIncludeCrown,
        _ => Info.UnIncludeACoin,
    };

    /// <summary>
    /// Plays the part of the top bar, which lowers the counter as flying items land.
    /// </summary>
    private static void SetCounter(int goods, int value)
    {
        switch (goods)
        {
            case Coin: Info.UnIncludeCoin = value; break;
            case Star: Info.UnIncludeStar = value; break;
            case Flower: Info.UnIncludeFlower = value; break;
            case Crown: Info.UnIncludeCrown = value; break;
            default: Info.UnIncludeACoin = value; break;
        }
    }
}
