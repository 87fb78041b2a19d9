/*
 * Covers how the trade reads its sheet and reacts to collecting. Loading drops unusable rows, and
 * everything derived later, such as the finish count, the rank order and the level quota, builds
 * on the rows that remain. A level change recomputes the quota from rows not yet taken, so tests
 * trigger one before reading LevelRemain. Each sheet is loaded by Trade before the logic is
 * created.
 */
namespace Game.Tests;

/// <summary>
/// The trade's collecting and sheet: the panel is queued only above a price, the level quota comes from the rows not
/// taken, the finish count is the sum of the prices, unusable rows are logged and left out, and joining grants the
/// configuration's styles without choosing them.
/// </summary>
public class TradeCollectingAndSheetTests : TradeTest
{
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void Holding_the_price_does_not_queue_the_panel_but_buys_and_one_more_queues_it(int before, bool pushes)
    {
        var logic = Trade("""
            [{"Id":1,"RewardCondition":10,"LevelNum":3,"Reward":"301:1:101003","Rank":1},
             {"Id":2,"RewardCondition":20,"LevelNum":3,"Reward":"1:100:0","Rank":2}]
            """, held: before);
        // Collecting one piece makes 9 into 10, which equals the price, and 10 into 11, which
        // exceeds it. Buying needs at least the price, while queuing the panel needs more than it.
        Collect(logic);

        Assert.Equal(pushes, Screens.Calls.Contains("last UITrade"));
        Assert.True(logic.CanBuy(TradeRow(1)));
    }

    [Fact]
    public void The_level_quota_is_that_of_the_last_row_not_taken_and_0_when_all_are_taken()
    {
        var logic = Trade();
        logic.OnCommonLevelChange(1, 2);
        // 6 is the LevelNum of row 4, the last open row, not the 3 of row 1, which is next to be
        // bought.
        Assert.Equal(6, logic.ActivityData![LevelCollectActivityLogic.LevelRemain]);

        Player.ChangeGoodsCount(Currency, 28, 0, null);
        foreach (var id in new[] { 1, 2, 3, 4 }) Assert.True(logic.Buy(TradeRow(id)));
        // The quota is stored and not worked out on reading, so another level change is needed
        // after the purchases before it shows 0.
        logic.OnCommonLevelChange(2, 3);
        Assert.Equal(0, logic.ActivityData[LevelCollectActivityLogic.LevelRemain]);
        Assert.Equal(0, logic.ToCollectNum);
    }

    [Fact]
    public void The_finish_count_is_the_sum_of_the_prices()
    {
        // 27 is one short of the total, the closest amount at which the trade must still count as
        // unfinished.
        var logic = Trade(held: 27);
        Assert.Equal(28, logic.FinishNum);
        Assert.False(logic.IsFinish);
    }

    [Theory]
    [InlineData("""{"Id":9,"RewardCondition":5,"LevelNum":1,"Reward":"301:1:999999","Rank":4}""", "Trade row 9 rewards a style the map does not know")]
    [InlineData("""{"Id":9,"RewardCondition":5,"LevelNum":1,"Reward":"1:10:0"}""", "Trade row 9 has no rank")]
    [InlineData("""{"Id":9,"RewardCondition":0,"LevelNum":1,"Reward":"1:10:0","Rank":4}""", "Trade row 9 has no price above 0")]
    [InlineData("""{"Id":0,"RewardCondition":5,"LevelNum":1,"Reward":"1:10:0","Rank":4}""", "Trade row 0 has no id")]
    public void An_unusable_row_is_logged_and_left_out(string bad, string log)
    {
        // The closing bracket is cut off so that the bad row can join the four good ones; this
        // shows that one bad row does not cost the others.
        var logic = Trade(TradeSheet.TrimEnd().TrimEnd(']') + "," + bad + "]");

        Assert.Equal(new[] { 1, 2, 3, 4 }, logic.Rows.Select(r => r.Id));
        // A dropped row's price must stay out of the sum: a bad row priced 5 would otherwise give
        // 33, a finish count no player could reach by buying.
        Assert.Equal(28, logic.FinishNum);
        Assert.Contains(Errors, e => e.Contains(log));
    }

    [Fact]
    public void The_rows_are_ordered_by_rank_keeping_the_sheet_order_of_equal_ranks()
    {
        var logic = Trade("""
            [{"Id":5,"RewardCondition":5,"LevelNum":1,"Reward":"1:10:0","Rank":3},
             {"Id":6,"RewardCondition":5,"LevelNum":1,"Reward":"1:10:0","Rank":1},
             {"Id":7,"RewardCondition":5,"LevelNum":1,"Reward":"1:10:0","Rank":3}]
            """);
        // Row 6 has rank 1 and leads; rows 5 and 7 share rank 3 and keep their sheet order. The
        // missing rank 2 does no harm.
        Assert.Equal(new[] { 6, 5, 7 }, logic.RankedRows.Select(r => r.Id));
    }

    [Fact]
    public void An_empty_sheet_places_no_pieces_and_buys_nothing()
    {
        var logic = Trade("[]", held: 5);
        logic.OnCommonLevelChange(1, 2);
        Assert.True(logic.ToCollectNum <= 0);
        Assert.Empty(logic.RankedRows);
        // Null is returned only when there is no row at all; a sheet whose rows are all taken
        // still gives its last row.
        Assert.Null(logic.GetCurToCollect());
    }

    [Fact]
    public void Joining_grants_the_configurations_styles_without_choosing_them()
    {
        var logic = Trade(preGoodSkin: "301:1:101003");
        var chosen = Player.Skins.ContainsKey(101) ? Player.Skins[101] : -1;

        logic.HandlePreCutSceneData();

        Assert.True(Player.HasSkin(101003));
        Assert.Equal(chosen, Player.Skins.ContainsKey(101) ? Player.Skins[101] : -1);
        Assert.True(logic.IsJoinActivity);
        // Joining also marks the configured PreTaskId, 1001, as finished.
        Assert.True(DataManager.Instance.taskInfo.TaskIsFinshed(1001));
    }
}
