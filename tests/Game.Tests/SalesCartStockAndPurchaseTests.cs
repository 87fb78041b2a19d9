/*
 * Buys from a TraffickingSellLogic built on a small sheet and checks the effect on stock, balances
 * and the Errors log. Tests give the player goods through ChangeGoodsCount, buy with AddNode,
 * whose result tells whether the purchase went through, and read GetRemain for the stock and
 * BoughtCount for the purchases. The sheet tests look only at which rows are kept and in what
 * order.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The sales cart's offers: which rows of its sheet it sells, the remaining stock from ownership and purchases, and a
/// purchase that grants the goods, takes the exact price and counts the purchase in the same save.
/// </summary>
public class SalesCartStockAndPurchaseTests : SalesCartTest
{
    /// <summary>1 a style for 30 ACoin (stock 1), 2 coins for 20 ACoin (stock 5), 3 nothing for 10 coins (stock 3).</summary>
    private const string CartSheet = """
        [{"Id":1,"Name":"","Icon":"","Content":"301:1:101003","Price":"5:30:0","OriginalPrice":"5:45:0","Inventory":1,"Rank":10,"IsRecommend":true,"HideList":""},
         {"Id":2,"Name":"Sell_Offer_Coins","Icon":"","Content":"1:1000:0","Price":"5:20:0","OriginalPrice":"5:20:0","Inventory":5,"Rank":5,"IsRecommend":false,"HideList":""},
         {"Id":3,"Name":"Sell_Offer_Hints","Icon":"","Content":"","Price":"1:10:0","OriginalPrice":"1:10:0","Inventory":3,"Rank":5,"IsRecommend":false,"HideList":""}]
        """;

    private static TraffickingSellLogic Cart() => Cart(CartSheet);

    private static GMTableTraffickingSell Offer(int id) => GMTable.TraffickingSell.Get(id)!;

    private static int ACoin => Player.GetGoodsCount(Table.GoodsId.ACoin);

    [Fact]
    public void An_owned_style_is_sold_out_though_never_bought()
    {
        // The style is given directly, not bought, so the zero stock below can come only from
        // ownership: the row's inventory is 1 and its purchase count stays 0.
        Player.ChangeGoodsCount(Table.GoodsId.Skin, 1, 101003, null);
        var cart = Cart();
        Assert.Equal(0, cart.GetRemain(Offer(1)));
        Assert.Equal(0, cart.BoughtCount(Offer(1)));
    }

    [Theory]
    // offer, purchases, stock left after each
    [InlineData(2, new[] { 0 })]        // coins with inventory 5: sold out after one
    [InlineData(3, new[] { 2, 1, 0 })]  // nothing offered: sold out after its inventory
    public void The_stock_goes_down_with_each_purchase_until_sold_out(int offer, int[] left)
    {
        var cart = Cart();
        // Offer 2 costs ACoin and offer 3 coins. 100 of each outlasts the purchases, so the
        // refusal after the loop comes from the stock and not from the price.
        Player.ChangeGoodsCount(Table.GoodsId.ACoin, 100, 0, null);
        Player.ChangeGoodsCount(Table.GoodsId.Coin, 100, 0, null);
        foreach (var remain in left)
        {
            Assert.True(cart.AddNode(Offer(offer)));
            Assert.Equal(remain, cart.GetRemain(Offer(offer)));
        }
        Assert.False(cart.AddNode(Offer(offer)));
        // The refusal is logged with the offer and its purchases so far, such as "2 =>1" or "3
        // =>3".
        Assert.Contains(Errors, l => l.EndsWith(offer + " =>" + left.Length, StringComparison.Ordinal));
    }

    [Fact]
    public void The_exact_price_buys_and_the_goods_price_and_count_are_in_one_save()
    {
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        var cart = Cart();
        Player.ChangeGoodsCount(Table.GoodsId.ACoin, 30, 0, null);
        Assert.True(cart.CanAfford(Offer(1)));

        Assert.True(cart.AddNode(Offer(1)));

        // Loads the saved text back in, so the checks below see what that one JSON holds: the
        // price taken, the style owned and the purchase counted.
        Save.SetData(Save.getJson()!);
        Assert.Equal(0, ACoin);
        Assert.True(DataManager.Instance.userInfo.HasSkin(101003));
        Assert.Equal(1, Activity.LimitActivity_Data["11_1101"][1]);
        // Events of both names are searched together, so the purchase may be reported under
        // either.
        var events = new[] { "Resources", "Goods" }.SelectMany(CalyxDesktopSdk.EventsNamed).ToList();
        Assert.Contains(events, e => e["Action"] == "40" && e["V1"] == "1101");
    }

    [Fact]
    public void Short_of_the_price_nothing_changes()
    {
        var cart = Cart();
        // One below offer 1's price of 30, the highest balance that must still be refused.
        Player.ChangeGoodsCount(Table.GoodsId.ACoin, 29, 0, null);
        var coins = Player.Coins;

        Assert.False(cart.AddNode(Offer(1)));

        Assert.Equal(29, ACoin);
        Assert.Equal(coins, Player.Coins);
        Assert.False(Player.HasSkin(101003));
        Assert.Equal(0, cart.BoughtCount(Offer(1)));
        // The refusal logs the goods that ran short and the balance held.
        Assert.Contains(Errors, l => l.EndsWith(Table.GoodsId.ACoin + " count 29", StringComparison.Ordinal));
    }

    [Fact]
    public void Rows_with_an_unknown_style_or_a_price_that_does_not_parse_are_logged_and_left_out()
    {
        var cart = Cart("""
            [{"Id":1,"Content":"301:1:999999","Price":"5:30:0","Inventory":1,"Rank":3},
             {"Id":2,"Content":"1:100:0","Price":"5:abc:0","Inventory":1,"Rank":2},
             {"Id":3,"Content":"1:100:0","Price":"","Inventory":1,"Rank":1},
             {"Id":4,"Content":"1:100:0","Price":"1:10:0","Inventory":1,"Rank":1}]
            """);
        // Rows 1 to 3 each fail in one way: a style the map lacks, a price amount that is no
        // number, and an empty price. A bad row is skipped alone, so row 4 still sells.
        Assert.Equal(new[] { 4 }, cart.Rows.Select(r => r.Id));
        Assert.Contains(Errors, l => l.Contains("TraffickingSell row 1 offers a style the map does not know", StringComparison.Ordinal));
        Assert.Contains(Errors, l => l.Contains("TraffickingSell row 2 has no price", StringComparison.Ordinal));
        Assert.Contains(Errors, l => l.Contains("TraffickingSell row 3 has no price", StringComparison.Ordinal));
    }

    /// <summary>
    /// Offer 1 has rank 10 while offers 2 and 3 share rank 5, so an unstable sort could swap those
    /// two and fail here.
    /// </summary>
    [Fact]
    public void Rows_are_ranked_highest_first_and_equal_ranks_keep_their_sheet_order()
        => Assert.Equal(new[] { 1, 2, 3 }, Cart().RankedRows.Select(r => r.Id));
}
