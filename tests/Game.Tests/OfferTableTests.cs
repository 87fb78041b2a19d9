/*
 * Tests the offer tables on two levels. The first class writes small tables and checks the
 * arithmetic: the price of a run of levels, range cells, and the chain of gifts followed through
 * RefPrevGroup. The second loads the shipped tables in its constructor and checks that their rows
 * agree with each other, so a content edit that breaks a reference or an order fails there.
 */
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The level-price bands, the range cells and the chains of the limited gifts.</summary>
public class OfferTableTests : GoodsTableTest
{
    /// <summary>
    /// The bands leave 21 to 29 uncovered, and Id 3 occurs twice, its second row overlapping levels
    /// 9 and 10. The gifts form a chain 1, 2, 3 that ends at 0, a loop 4, 5, 6, a reference to the
    /// absent 77, and gift 8 pointing at itself.
    /// </summary>
    public OfferTableTests() => Tables(
        ("ACoinBuyLevel", """
            [{"Id": 1, "startLevel": 1, "endLevel": 10, "price": 2, "levelNum": 3},
             {"Id": 2, "startLevel": 11, "endLevel": 12, "price": 5, "levelNum": 4},
             {"Id": 3, "startLevel": 13, "endLevel": 20, "price": 7, "levelNum": 6},
             {"Id": 3, "startLevel": 9, "endLevel": 10, "price": 100, "levelNum": 5},
             {"Id": 4, "startLevel": 30, "endLevel": 40, "price": 1, "levelNum": 20}]
            """),
        ("LevelLimitGift", """
            [{"Id": 1, "RefPrevGroup": 2}, {"Id": 2, "RefPrevGroup": 3}, {"Id": 3, "RefPrevGroup": 0},
             {"Id": 4, "RefPrevGroup": 5}, {"Id": 5, "RefPrevGroup": 6}, {"Id": 6, "RefPrevGroup": 4},
             {"Id": 7, "RefPrevGroup": 77}, {"Id": 8, "RefPrevGroup": 8}]
            """));

    /// <summary>
    /// Level 12 starts a run of 4: level 12 costs 5 and levels 13 to 15 cost 7 each, 26 in all. The
    /// count returned is the band's full levelNum even where the run leaves the bands: level 20
    /// reports 6 but pays for one. At level 9 the count comes from the later overlapping row, the
    /// price per level from the earlier one.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 6)]      // three levels at 2
    [InlineData(5, 3, 6)]
    [InlineData(9, 5, 2 * 2 + 5 * 2 + 7)] // the repeated band sells 5: 9-10 at 2, 11-12 at 5, 13 at 7
    [InlineData(12, 4, 5 + 7 * 3)]
    [InlineData(20, 6, 7)]     // only level 20 lies in a band
    [InlineData(38, 20, 3)]    // 38-40, then no band
    [InlineData(25, 0, 0)]     // no band holds the level
    [InlineData(0, 0, 0)]
    public void Levels_are_sold_band_by_band_from_the_players_level(int level, int levels, int price)
    {
        Assert.Equal(price, TableACoinBuyLevel.GetBuyLevelPrice(level, out var n));
        Assert.Equal(levels, n);
    }

    /// <summary>
    /// Both ends are included when there are exactly two values. With one or three only the first
    /// value is compared, so 5000 passes for 100, 200, 300; an empty cell matches nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100 }, 99, false)]
    [InlineData(new[] { 100 }, 100, true)]
    [InlineData(new[] { 100 }, 100000, true)]
    [InlineData(new[] { 100, 200 }, 200, true)]
    [InlineData(new[] { 100, 200 }, 201, false)]
    [InlineData(new[] { 100, 200 }, 99, false)]
    [InlineData(new[] { 100, 200, 300 }, 5000, true)] // three values read like one
    [InlineData(new[] { 100, 200, 300 }, 99, false)]
    [InlineData(new int[0], 0, false)]
    public void A_range_cell_with_two_values_is_closed_and_otherwise_a_lower_bound(int[] range, int value, bool inside)
    {
        Assert.Equal(inside, TableLevelLimitGift.InRange(range, value));
        // The same cases go through the float overload, which must agree with the integer one.
        Assert.Equal(inside, TableLevelLimitGift.InRange(range.Select(v => (float)v).ToArray(), value));
    }

    /// <summary>
    /// Lists the gifts reached from the given one, which is itself left out. An id without a row
    /// also has to work, giving an empty chain.
    /// </summary>
    private static string Chain(int id) => string.Join(",", TableLevelLimitGift.GetRefChain(Table.LevelLimitGift.Get(id)).Select(g => g.Id));

    [Fact]
    public void A_gift_chain_ends_at_zero_or_a_missing_gift()
    {
        Assert.Equal("2,3", Chain(1));
        Assert.Equal("", Chain(3));
        Assert.Equal("", Chain(7));
        Assert.Equal("", Chain(99));
        // Ending at 0 or at a missing gift is a normal end and logs nothing, unlike a loop.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_gift_chain_that_loops_stops_at_a_gift_already_met()
    {
        // From 4 the walk meets 5 and 6, then 4 again, and stops there. The starting gift counts
        // as met, so gift 8 stops at once with an empty chain.
        Assert.Equal("5,6", Chain(4));
        Assert.Equal("", Chain(8));
        Assert.Equal(new[] { "[E]> limit gift RefPrevGroup loops back to gift id : 4", "[E]> limit gift RefPrevGroup loops back to gift id : 8" }, Errors);
    }
}

/// <summary>The shipped offer, condition, mail and paid-cutscene rows fit together.</summary>
public class ShippedOfferTests : CoreTest
{
    public ShippedOfferTests()
    {
        Res.Init();
        Table.Init();
        Framework.Storage.StorageManager.Instance.Init();
    }

    [Fact]
    public void The_piggy_banks_rise_in_level_and_their_marks_ascend_with_a_text_each()
    {
        var banks = Table.PiggyBank.GetAll();
        Assert.True(banks.Count >= 2);
        for (var i = 0; i < banks.Count; i++)
        {
            var b = banks[i];
            Assert.True(b.RemainTime > 0 && b.StoreId > 0);
            Assert.NotEmpty(b.RewardCoinList);
            // Comparing with a sorted copy without duplicates demands strictly ascending marks.
            Assert.Equal(b.RewardCoinList.OrderBy(c => c).Distinct(), b.RewardCoinList);
            Assert.Equal(b.RewardCoinList.Length, b.Des.Length);
            Assert.InRange(b.MinCollectCoin, 1, b.RewardCoinList[^1]);
            if (i > 0) Assert.True(b.TriggerLevel > banks[i - 1].TriggerLevel);
            // Next must be the very row that follows in the table, and null for the last bank.
            Assert.Same(i + 1 < banks.Count ? banks[i + 1] : null, b.Next);
        }
    }

    [Fact]
    public void Every_condition_that_a_table_names_exists_and_is_of_a_known_kind()
    {
        foreach (var c in Table.Condition.GetAll())
        {
            Assert.Contains(c.ConditionType, new[] { 1, 3, 6, 7 });
            // What a row must satisfy depends on its kind: 1 and 7 need an Operation from 0 to 5,
            // while 3 uses Param as the id of an existing task.
            if (c.ConditionType is 1 or 7) Assert.InRange(c.Operation, 0, 5);
            if (c.ConditionType == 3) Assert.NotNull(Table.Task.Get(c.Param));
        }
        // Collects the condition ids used by paid cutscenes and festival gifts, so each one can be
        // looked up.
        var named = Table.PaidCutSceneConfig.GetAll().Select(p => p.ConditionID)
            .Concat(Table.FestivalLimitGift.GetAll().Select(f => f.ConditionId));
        foreach (var id in named) Assert.NotNull(Table.Condition.Get(id));
    }

    [Fact]
    public void The_level_bands_and_limited_gifts_are_usable()
    {
        var bands = Table.ACoinBuyLevel.GetAll();
        Assert.All(bands, b => Assert.True(b.startLevel <= b.endLevel && b.price > 0 && b.levelNum > 0));
        Assert.True(TableACoinBuyLevel.GetBuyLevelPrice(1, out var n) > 0 && n > 0);
        foreach (var g in Table.LevelLimitGift.GetAll())
        {
            Assert.Contains(g.EnterType, new[] { 1, 2, 3 });
            Assert.NotEmpty(g.TriggerTask);
            Assert.NotEmpty(g.CoinRange);
            Assert.NotEmpty(g.TriggerLevel);
            Assert.NotEmpty(g.StoreId);
            // The lookup uses the first store id plus 10000, so a new gift with store id 5 would
            // need a Store row 10005.
            Assert.NotNull(Table.Store.Get(g.StoreId[0] + 10000));
            Assert.All(g.TriggerTask, t => Assert.NotNull(Table.Task.Get(t)));
            TableLevelLimitGift.GetRefChain(g);
        }
        // V1 of a mail reward is a goods id, and each must have a row in the Goods table.
        Assert.All(Table.Mail.GetAll(), m => Assert.All(m.Reward, r => Assert.NotNull(Table.Goods.Get(r.V1))));
        Assert.NotNull(Table.Mail.Get(10001));
    }
}
