/*
 * Checks the rules behind the reward wheels without showing one. Draw reads a gift row, picks
 * goods by weight and names the sector to stop on; WheelGeometry turns that sector into an angle;
 * HandleGift swaps owned styles for coins; Pay grants the result once. The random generator is
 * seeded only where the outcome depends on chance, and the other rows are built to have one
 * possible result.
 */
using Framework.Tables;
using Rng = Engine.Runtime.Random;

namespace Game.Tests;

/// <summary>
/// What a reward wheel's spin draws and where it stops, where the turned part comes to rest, and what the payout grants,
/// records and holds back from the top bar. Task 8 carries the chapter gift 10.
/// </summary>
public class RewardWheelDrawAndPayoutTests : GoodsTableTest
{
    /// <summary>
    /// In RandomGiftGoods the first number is how many goods are drawn, and the rest are weights,
    /// one for each entry of GiftGoods. Each row serves one case, from no weights (1) over a nested
    /// gift (3 leads to 4) to weights that do not parse (5 and 6).
    /// </summary>
    public RewardWheelDrawAndPayoutTests() => Tables(
        ("Gift", """
            [{"Id": 1, "GiftGoods": "1:10:0,2:20:0,103:1:0", "RandomGiftGoods": ""},
             {"Id": 2, "GiftGoods": "1:10:0,2:20:0,103:1:0,101:2:0", "RandomGiftGoods": "2,10,10,10,10"},
             {"Id": 3, "GiftGoods": "302:1:4,1:10:0", "RandomGiftGoods": "1,10,0"},
             {"Id": 4, "GiftGoods": "2:7:0,103:3:0"},
             {"Id": 5, "GiftGoods": "1:10:0,2:20:0", "RandomGiftGoods": "abc"},
             {"Id": 6, "GiftGoods": "1:10:0,2:20:0", "RandomGiftGoods": "1,x,x"},
             {"Id": 7, "GiftGoods": "301:1:101002,301:1:201001,1:5:0"},
             {"Id": 10, "GiftGoods": "1:80:0,2:2:0"}]
            """),
        ("MapSkin", """
            [{"Id": 101002, "SkinId": 101, "Idx": 2, "Icon": "a", "Price": 300, "CamPosSize": "0,0,0,1"},
             {"Id": 201001, "SkinId": 201, "Idx": 1, "Icon": "b", "Price": 40, "CamPosSize": "0,0,0,1"}]
            """),
        ("Task", """[{"Id": 8, "Type": 1, "Active": "", "chapterGift": 10}]"""),
        ("Goods", """[{"Id": 1, "Type": 1}, {"Id": 2, "Type": 1}]"""));

    private static ChapterAwardInfo Gifts => DataManager.Instance.chapterAwardInfo;

    /// <summary>
    /// The draw hands on the table's own list, not a copy, so code that changed the drawn goods
    /// would change the gift row for later reads.
    /// </summary>
    [Fact]
    public void A_gift_without_weights_hands_on_its_whole_list_and_stops_on_sector_0()
    {
        var draw = RewardWheelRules.Draw(1)!;
        Assert.Same(Table.Gift.Get(1)!.GiftGoods, draw.Gifts);
        Assert.Equal(0, draw.Target);
    }

    [Fact]
    public void Two_draws_stop_on_the_first_and_hand_on_both()
    {
        // Twenty seeds cover different pairs. The four goods of gift 2 all differ, so IndexOf
        // finds the one sector the first draw came from.
        for (var seed = 0; seed < 20; seed++)
        {
            Rng.InitState(seed);
            var draw = RewardWheelRules.Draw(2)!;
            Assert.Equal(2, draw.Gifts.Count);
            Assert.Equal(Table.Gift.Get(2)!.GiftGoods.IndexOf(draw.Gifts[0]), draw.Target);
        }
    }

    /// <summary>
    /// Weights 10 and 0 force the first entry, so no seed is needed. That entry, 302:1:4, names
    /// gift 4 in its third number and is replaced by that gift's goods, while the target stays the
    /// sector of the entry itself.
    /// </summary>
    [Fact]
    public void A_drawn_gift_is_opened_and_the_wheel_stops_on_its_sector()
    {
        var draw = RewardWheelRules.Draw(3)!;
        Assert.Equal(0, draw.Target);
        Assert.Equal("2:7:0,103:3:0", Text(draw.Gifts));
    }

    /// <summary>
    /// Gift 5 fails at the number of draws, gift 6 only at the weights, and 99 has no row. Each
    /// logs its own line first and then the common one, in that order.
    /// </summary>
    [Theory]
    [InlineData(5, "[E]> gift weight config error gift id : 5")]
    [InlineData(6, "[E]> gift weight config error2 gift id : 6")]
    [InlineData(99, "[E]> can not find gift id : 99")]
    public void Weights_that_do_not_parse_draw_nothing_with_logs(int giftId, string line)
    {
        Assert.Null(RewardWheelRules.Draw(giftId));
        Assert.Equal(new[] { line, "[E]> no gift data" }, Errors);
    }

    /// <summary>
    /// For sector 3 this is 17 + 3 * 45 = 152; the last sector ends at 332, so no angle wraps past
    /// 360.
    /// </summary>
    [Theory]
    [InlineData(0, 17f)] [InlineData(1, 62f)] [InlineData(2, 107f)] [InlineData(3, 152f)]
    [InlineData(4, 197f)] [InlineData(5, 242f)] [InlineData(6, 287f)] [InlineData(7, 332f)]
    public void The_chapter_pointer_rests_45_degrees_per_sector_past_17(int target, float rest)
        => Assert.Equal(rest, WheelGeometry.Chapter.RestAngle(target), 3);

    [Theory]
    [InlineData(0, 0f)] [InlineData(1, 60f)] [InlineData(2, 120f)] [InlineData(3, 180f)] [InlineData(4, 240f)] [InlineData(5, 300f)]
    public void The_room_wheel_rests_60_degrees_per_sector(int target, float rest)
        => Assert.Equal(rest, WheelGeometry.Room.RestAngle(target), 3);

    [Fact]
    public void An_owned_skin_is_paid_as_coins_of_its_price_and_listed_as_owned()
    {
        User.ExistingSkins.Add(101002);
        // The entry put in beforehand must be gone afterwards: HandleGift empties the list before
        // it adds the owned styles.
        var owned = new List<Triangle<int, int, int>> { T(9, 9, 9) };
        var payout = RewardWheelRules.HandleGift(Table.Gift.Get(7)!.GiftGoods, owned);
        // The 300 coins take the place of the owned style and are not merged with the 5 coins of
        // the same gift; the style not owned stays as it is.
        Assert.Equal("1:300:0,301:1:201001,1:5:0", Text(payout));
        Assert.Equal("301:1:101002", Text(owned));
    }

    [Fact]
    public void The_payout_grants_records_and_holds_back_once()
    {
        // The finished task is what makes its chapter gift due, and the payout must take it off
        // the due list again.
        TaskRecord.FinishedTask.Add(8);
        Assert.Equal(new[] { 8 }, Gifts.GetActiveAwards());
        var payout = new List<Triangle<int, int, int>> { T(1, 80, 0), T(2, 2, 0) };
        var user = DataManager.Instance.userInfo;

        // The callback records the gift and decides whether it may be paid. The second call is
        // refused, so the balance stays 80 and not 160.
        Assert.True(RewardWheelRules.Pay(payout, g => Gifts.ReceiveGift(8, g)));
        Assert.False(RewardWheelRules.Pay(payout, g => Gifts.ReceiveGift(8, g)));

        Assert.Equal((80, 2), (User.GoodsCount[1], User.GoodsCount[2]));
        Assert.Equal((80, 2), (user.UnIncludeCoin, user.UnIncludeStar));
        Assert.Empty(Gifts.GetActiveAwards());
    }
}
