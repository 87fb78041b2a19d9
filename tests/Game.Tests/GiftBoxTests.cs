/*
 * Checks CommonUtil's gift helpers: drawing the content of a box, refunding skins already owned
 * and building the arguments of a furniture preview. In a Gift row GiftGoods lists triples of
 * goods id, count and item, and RandomGiftGoods gives the number of picks followed by one weight
 * per triple. Goods 302 is another gift box and 301 a skin, with the item naming its row. Draws
 * use the engine's random generator, so tests seed it to make them repeatable, or try many seeds
 * where a rule must hold for any draw. Most results are compared by reference with the table's own
 * triples.
 */
using Framework.Tables;
using Rng = Engine.Runtime.Random;

namespace Game.Tests;

/// <summary>What one opening of a gift box gives, and which skins of a reward the player owns already.</summary>
public class GiftBoxTests : GoodsTableTest
{
    /// <summary>
    /// Rows 10, 20 to 23 and 30 build the nested cases: 20 and 23 contain themselves, 21 and 22
    /// contain each other, and 30 asks for two picks although only one of its entries is not a box.
    /// </summary>
    private const string Gifts = """
        [
          {"Id": 1, "GiftIcon": "GiftBox_Green", "GiftGoods": "1:10:0,2:20:0,3:30:0", "RandomGiftGoods": "1,0,0,5"},
          {"Id": 2, "GiftGoods": "1:10:0,2:20:0", "RandomGiftGoods": "2,10,10"},
          {"Id": 3, "GiftGoods": "1:10:0,2:20:0,3:30:0", "RandomGiftGoods": "1,5,5"},
          {"Id": 4, "GiftGoods": "1:10:0,2:20:0,3:30:0", "RandomGiftGoods": "3,5,0,5"},
          {"Id": 5, "GiftGoods": "1:10:0", "RandomGiftGoods": "0,5"},
          {"Id": 6, "GiftGoods": "1:10:0,302:1:2", "RandomGiftGoods": ""},
          {"Id": 7, "GiftGoods": "1:10:0,101:1:0,102:1:0", "RandomGiftGoods": "1,50,30,20"},
          {"Id": 8, "GiftGoods": "1:10:0,2:20:0", "RandomGiftGoods": "1,5,5,9"},
          {"Id": 10, "GiftGoods": "302:1:11,1:100:0", "RandomGiftGoods": "1,30,10"},
          {"Id": 11, "GiftGoods": "103:2:0,2:5:0"},
          {"Id": 20, "GiftGoods": "302:1:20,1:10:0", "RandomGiftGoods": "1,10,10"},
          {"Id": 21, "GiftGoods": "302:1:22,1:21:0", "RandomGiftGoods": "1,10,1"},
          {"Id": 22, "GiftGoods": "302:1:21,2:22:0", "RandomGiftGoods": "1,10,1"},
          {"Id": 23, "GiftGoods": "302:1:23", "RandomGiftGoods": "1,10"},
          {"Id": 30, "GiftGoods": "1:10:0,302:1:11", "RandomGiftGoods": "2,10,10"},
          {"Id": 40, "GiftGoods": "1:10:0,2:20:0", "RandomGiftGoods": "1,5,-5"},
          {"Id": 41, "GiftGoods": "", "RandomGiftGoods": "1,5"}
        ]
        """;

    /// <summary>
    /// Style 101003 has a camera of three numbers where four are needed, so a preview has to look
    /// further for one.
    /// </summary>
    private const string Skins = """
        [
          {"Id": 101001, "SkinId": 101, "Idx": 1, "Icon": "Garden_Fence_1", "Price": 0, "CamPosSize": "-4,0,-5,4.5"},
          {"Id": 101002, "SkinId": 101, "Idx": 2, "Icon": "Garden_Fence_2", "Price": 300, "CamPosSize": "-4,0,-5,4.5"},
          {"Id": 101003, "SkinId": 101, "Idx": 3, "Icon": "Garden_Fence_3", "Price": 20, "CamPosSize": "-4,0,-5"},
          {"Id": 201001, "SkinId": 201, "Idx": 1, "Icon": "Living_Sofa_1", "Price": 0, "CamPosSize": "1,2,3,4"}
        ]
        """;

    public GiftBoxTests() => Tables(("Gift", Gifts), ("MapSkin", Skins));

    private static List<Triangle<int, int, int>> Open(int id, bool recursion = true) => CommonUtil.AnalysisGift(id, recursion);

    /// <summary>
    /// Gives the row's own list, so Assert.Same can tell a triple taken from the table from an
    /// equal copy.
    /// </summary>
    private static List<Triangle<int, int, int>> Row(int id) => Table.Gift.Get(id)!.GiftGoods;

    [Fact]
    public void A_weight_of_zero_is_never_drawn()
    {
        for (var seed = 0; seed < 40; seed++)
        {
            // Seeding fixes the draws that follow, so a failure under one seed can be repeated.
            Rng.InitState(seed);
            var got = Open(1);
            Assert.Single(got);
            // The weights are 0, 0 and 5, so only the third entry can come up, whatever the seed.
            Assert.Same(Row(1)[2], got[0]);
        }
    }

    [Fact]
    public void Two_picks_of_two_entries_give_both_distinct_in_draw_order()
    {
        // Collects the orders seen over the seeds; both must turn up, which shows that the result
        // keeps draw order and not table order.
        var orders = new HashSet<string>();
        for (var seed = 0; seed < 40; seed++)
        {
            Rng.InitState(seed);
            var got = Open(2);
            Assert.Equal(2, got.Count);
            Assert.Equal(Row(2).ToHashSet(), got.ToHashSet()); // the row's own triple objects
            orders.Add(Text(got));
        }
        Assert.Equal(new HashSet<string> { "1:10:0,2:20:0", "2:20:0,1:10:0" }, orders);
    }

    /// <summary>
    /// Gift 3 has fewer weights than goods, and gift 4 asks for three picks with only two weights
    /// above zero. Gift 40 has weights 5 and -5 that add up to zero, gift 41 has nothing to weigh,
    /// and gift 99 does not exist. Each one logs a single line and returns an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData(3, "[E]> gift weight config error gift id : 3")]
    [InlineData(4, "[E]> gift weight config error2 gift id : 4")]
    [InlineData(99, "[E]> can not find gift id : 99")]
    [InlineData(40, "[E]> gift weights sum to zero or less, gift id : 40")]
    [InlineData(41, "[E]> gift has weights but no goods, gift id : 41")]
    public void A_misconfigured_or_missing_gift_is_logged_and_gives_nothing(int id, string line)
    {
        var got = Open(id);
        Assert.Empty(got);
        Assert.Equal(new[] { line }, Errors);
    }

    /// <summary>
    /// The row "0,5" asks for no picks, yet one entry is still drawn.
    /// </summary>
    [Fact]
    public void A_pick_count_of_zero_still_draws_once()
    {
        var got = Open(5);
        Assert.Same(Row(5)[0], Assert.Single(got));
    }

    /// <summary>
    /// An empty weight text means no draw: the caller receives the table's own list, not a copy,
    /// and the box inside it stays unopened even with recursion on.
    /// </summary>
    [Fact]
    public void A_gift_without_weights_gives_its_own_list()
    {
        Assert.Same(Row(6), Open(6));
        Assert.Same(Row(6), Open(6, false));
    }

    /// <summary>
    /// Gift 8 has weights 5, 5 and 9 for two goods. If the 9 took part, some draws would fall on an
    /// entry that does not exist.
    /// </summary>
    [Fact]
    public void Weights_beyond_the_goods_are_ignored()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            Rng.InitState(seed);
            Assert.Single(Open(8));
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_seeded_draw_repeats_and_follows_the_weights()
    {
        Rng.InitState(2024);
        var first = Enumerable.Range(0, 3000).Select(_ => Text(Open(7))).ToList();
        Rng.InitState(2024);
        var again = Enumerable.Range(0, 3000).Select(_ => Text(Open(7))).ToList();
        Assert.Equal(first, again);
        // Weights of 50, 30 and 20 over 3000 draws lead to about 1500, 900 and 600; the ranges
        // leave room for chance.
        Assert.InRange(first.Count(t => t == "1:10:0"), 1350, 1650);
        Assert.InRange(first.Count(t => t == "101:1:0"), 780, 1020);
        Assert.InRange(first.Count(t => t == "102:1:0"), 500, 700);
    }

    /// <summary>
    /// A drawn box is replaced by its content and does not use up the pick, so drawing goes on
    /// until the coins come. The box also stays in the draw, at 30 against 10 for the coins, which
    /// is why it can come several times.
    /// </summary>
    [Fact]
    public void A_drawn_gift_box_is_opened_in_place_and_may_come_again()
    {
        var nestedTwice = false;
        for (var seed = 0; seed < 60; seed++)
        {
            Rng.InitState(seed);
            var got = Open(10);
            // some openings of gift 11, then the coins that end the draw
            Assert.Same(Row(10)[1], got[^1]);
            var nested = got.Take(got.Count - 1).ToList();
            // Gift 11 has no weights and gives both of its goods at each opening, so the nested
            // entries come in pairs.
            Assert.Equal(0, nested.Count % 2);
            for (var i = 0; i < nested.Count; i += 2)
            {
                Assert.Same(Row(11)[0], nested[i]);
                Assert.Same(Row(11)[1], nested[i + 1]);
            }
            // Four or more entries mean at least two openings within one draw.
            nestedTwice |= nested.Count >= 4;
        }
        Assert.True(nestedTwice);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// With recursion off the box triple itself is returned and uses up the single pick.
    /// </summary>
    [Fact]
    public void Without_recursion_a_drawn_gift_box_is_an_ordinary_pick()
    {
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 40; seed++)
        {
            Rng.InitState(seed);
            seen.Add(Text(Assert.Single(Open(10, false))));
        }
        Assert.Equal(new HashSet<string> { "302:1:11", "1:100:0" }, seen);
    }

    /// <summary>
    /// Gift 20 holds itself and coins. Drawing itself adds nothing and logs a line, then the draw
    /// goes on, so only the coins can be returned.
    /// </summary>
    [Fact]
    public void A_gift_that_contains_itself_skips_that_entry()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            Rng.InitState(seed);
            Assert.Same(Row(20)[1], Assert.Single(Open(20)));
        }
        Assert.All(Errors, e => Assert.Equal("[E]> gift contains itself, gift id : 20", e));
        Assert.NotEmpty(Errors);
    }

    /// <summary>
    /// Opening 21 may open 22, where the entry for 21 is refused because 21 is still being opened.
    /// Each opening of 22 can therefore only give its goods 2, and the outer draw ends with the
    /// coins of 21.
    /// </summary>
    [Fact]
    public void A_gift_that_contains_itself_through_another_ends()
    {
        var nested = 0;
        for (var seed = 0; seed < 20; seed++)
        {
            Rng.InitState(seed);
            var got = Open(21);
            Assert.Same(Row(21)[1], got[^1]);
            Assert.All(got.Take(got.Count - 1), g => Assert.Same(Row(22)[1], g));
            // The number of nested openings may reach the limit but not pass it, however often the
            // heavier box entry is drawn.
            Assert.InRange(got.Count - 1, 0, CommonUtil.MaxNestedGiftOpenings);
            nested += got.Count - 1;
        }
        Assert.True(nested > 0);
        Assert.Contains("[E]> gift contains itself, gift id : 21", Errors);
        Assert.All(Errors, e => Assert.Contains(e, new[] { "[E]> gift contains itself, gift id : 21", "[E]> too many nested gifts opened, gift id : 21" }));
    }

    /// <summary>
    /// There is nothing else to draw, so the attempts run out. The repeated self-reference is
    /// logged once, followed by the line for giving up.
    /// </summary>
    [Fact]
    public void A_gift_that_is_nothing_but_itself_gives_nothing()
    {
        Assert.Empty(Open(23));
        Assert.Equal(new[] { "[E]> gift contains itself, gift id : 23", "[E]> Random to many times , giftid : 23" }, Errors);
    }

    /// <summary>
    /// Two picks are wanted, but the coins can be taken only once and openings of gift 11 do not
    /// count as picks. The result is one coin entry plus two goods per opening up to the limit, and
    /// then the draw gives up with its two log lines.
    /// </summary>
    [Fact]
    public void Nested_openings_are_bounded_when_the_picks_cannot_be_reached()
    {
        Rng.InitState(1);
        var got = Open(30);
        Assert.Equal(1 + 2 * CommonUtil.MaxNestedGiftOpenings, got.Count);
        // Compares by reference, so only the coin triple of row 30 itself counts.
        Assert.Single(got, g => ReferenceEquals(g, Row(30)[0]));
        Assert.Equal(new[] { "[E]> too many nested gifts opened, gift id : 30", "[E]> Random to many times , giftid : 30" }, Errors);
    }

    [Fact]
    public void Owned_skins_are_listed_and_refunded_each_time_they_appear()
    {
        User.ExistingSkins.Add(101002);
        User.ExistingSkins.Add(101003);
        var goods = new List<Triangle<int, int, int>>
        {
            T(301, 1, 101002), T(1, 50, 0), T(301, 1, 101002), T(301, 1, 101001), T(301, 1, 999999), T(301, 1, 101003),
        };
        // Starts with an unrelated entry to show that old content does not survive in the list
        // handed in.
        var own = new List<Triangle<int, int, int>> { T(1, 1, 1) };
        // 101002 costs 300 and appears twice, 101003 costs 20: 300 + 300 + 20 = 620. 101001 is not
        // owned, and 999999 has no row, so it is logged and adds nothing.
        Assert.Equal(620, CommonUtil.HandleOwnGift(goods, ref own));
        Assert.Equal(new[] { goods[0], goods[2], goods[5] }, own);
        Assert.Equal(new[] { "[E]> can not find skin in table id:999999" }, Errors);
    }

    /// <summary>
    /// IsSkin goes by goods id 301 and answers false for null, so a caller need not check first.
    /// </summary>
    [Fact]
    public void Owning_nothing_refunds_nothing()
    {
        var own = new List<Triangle<int, int, int>>();
        Assert.Equal(0, CommonUtil.HandleOwnGift(new List<Triangle<int, int, int>> { T(301, 1, 101002) }, ref own));
        Assert.Empty(own);
        Assert.True(CommonUtil.IsSkin(T(301, 1, 101002)));
        Assert.False(CommonUtil.IsSkin(T(1, 1, 0)));
        Assert.False(CommonUtil.IsSkin(null));
    }

    [Fact]
    public void A_preview_takes_the_given_camera_or_the_first_full_skin_camera_and_the_first_style_of_a_furniture()
    {
        // Furniture 101 appears with style 3 and later with style 2; the first one is kept. Coins
        // and the skin without a row add nothing to the dictionary.
        var goods = new List<Triangle<int, int, int>> { T(1, 5, 0), T(301, 1, 999999), T(301, 1, 101003), T(301, 1, 201001), T(301, 1, 101002) };
        var args = CommonUtil.PreviewArguments(goods, new[] { 1f, 2f, 3f }, false, null)!;
        // The arguments are positional: styles by furniture, camera position with size, the flag,
        // then the list of names. A change in their order would break whoever reads them by index.
        Assert.Equal(new Dictionary<int, int> { [101] = 3, [201] = 1 }, (Dictionary<int, int>)args[0]!);
        // three numbers are not a camera; the fence's camera is short, so the sofa's is used
        Assert.Equal(new KeyValuePair<System.Numerics.Vector3, float>(new(1, 2, 3), 4), args[1]);
        Assert.Equal(false, args[2]);
        Assert.Null(args[3]);
        Assert.Equal(new[] { "[E]> can not find skin in table id:999999", "[E]> skin camera needs 4 numbers, skin id:101003" }, Errors);

        // The form for a single triple follows the same rules. With no camera given it takes the
        // skin's own, here position (-4,0,-5) and size 4.5, and the array of names comes out as a
        // list.
        var single = CommonUtil.PreviewArguments(T(301, 1, 101002), null, true, new[] { "Garden_Weeds" })!;
        Assert.Equal(new KeyValuePair<System.Numerics.Vector3, float>(new(-4, 0, -5), 4.5f), single[1]);
        Assert.Equal(new List<string> { "Garden_Weeds" }, single[3]);
        // Without a skin that has a row there is nothing to preview, so the result is null and
        // callers must check for it.
        Assert.Null(CommonUtil.PreviewArguments(T(1, 5, 0), null, true, null));
        Assert.Null(CommonUtil.PreviewArguments(T(301, 1, 999999), null, true, null));
    }
}
