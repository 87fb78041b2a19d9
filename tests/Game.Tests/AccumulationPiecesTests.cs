/*
 * Checks how pieces found in levels are limited, counted and shown. Collect feeds pieces through
 * LevelCollectPieces, which raises the currency held and the counters in the activity record:
 * found this level, waiting to fly, and left of the quota. Reaching an unclaimed node queues the
 * panel, and SetFly later empties the flight counter, with or without a flight. A level change
 * renews the quota, and a scene change allows the panel to be queued again.
 */
namespace Game.Tests;

/// <summary>
/// The accumulation's pieces in levels: how many a level hides, the level quota after a level change, the count of a
/// revealed piece with the panel queued once when a node is reached, and the flight of the pieces to the map.
/// </summary>
public class AccumulationPiecesTests : AccumulationTest
{
    /// <summary>
    /// The result is the smaller of the quota 4 and 50 minus the amount held: at 47 that is min(4,
    /// 3) = 3, and at 55 min(4, -5) = -5.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]      // the first node's quota
    [InlineData(47, 3)]     // the quota cut to what is left to the finish
    [InlineData(50, 0)]     // every node reached: nothing to place
    [InlineData(55, -5)]    // above the finish: below 0, no pieces
    public void A_level_hides_the_quota_but_never_more_than_the_finish_count_minus_the_amount_held(int held, int expected)
    {
        var logic = Accumulation(held: held);
        logic.ActivityData![LevelCollectActivityLogic.LevelRemain] = 4;
        Assert.Equal(50, logic.FinishNum);
        Assert.Equal(expected, logic.ToCollectNum);
        Assert.Equal(held >= 50, logic.IsFinish);
    }

    /// <summary>
    /// Holding exactly a node's amount counts as reached: 9 still takes the first row's 4, while 10
    /// moves on to the second row's 6.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(9, 4)]
    [InlineData(10, 6)]
    [InlineData(35, 8)]
    [InlineData(50, 7)]     // past the last node the quota keeps its value
    public void A_level_change_takes_the_quota_of_the_first_node_not_reached(int held, int quota)
    {
        const string sheet = """
            [{"Id":1,"RewardCondition":10,"LevelNum":4,"Reward":"1:1:0"},{"Id":2,"RewardCondition":20,"LevelNum":6,"Reward":"1:1:0"},
             {"Id":3,"RewardCondition":50,"LevelNum":8,"Reward":"1:1:0"}]
            """;
        var logic = Accumulation(sheet, held: held);
        // 7 is in no row of this sheet, so the case at 50 can tell a kept quota from a newly taken
        // one; the 3 below makes the reset to 0 visible.
        logic.ActivityData![LevelCollectActivityLogic.LevelRemain] = 7;
        logic.ActivityData[LevelCollectActivityLogic.CurLevelCollect] = 3;

        // Setting the level is the whole trigger; the test calls nothing on the logic itself.
        Player.Level += 1;

        Assert.Equal(quota, logic.ActivityData[LevelCollectActivityLogic.LevelRemain]);
        Assert.Equal(0, logic.CurLevelCollectNum);
    }

    [Fact]
    public void The_first_load_fills_the_record_with_the_amount_held_and_the_first_quota()
    {
        var logic = Accumulation(held: 12);
        var d = logic.ActivityData!;
        // The 12 is the amount held when the record was first filled, and the 4 is the first row's
        // LevelNum.
        Assert.Equal((-1, 12, 4, 0, 0, 0), (d[0], d[BaseActivityLogic.IsFillAnim], d[LevelCollectActivityLogic.LevelRemain],
            d[LevelCollectActivityLogic.CurLevelCollect], d[LevelCollectActivityLogic.Fly], d[BaseActivityLogic.PopEveryday]));
        Assert.False(logic.IsJoinActivity);
    }

    [Fact]
    public void Holding_exactly_a_nodes_amount_queues_the_panel_once_and_the_pieces_of_that_level_do_not_fly()
    {
        // Starts two short of node 1, so the first piece gives 9 and queues nothing.
        var logic = Accumulation(held: 8);
        Collect(logic);
        Assert.DoesNotContain("last UIAccumulation", Screens.Calls);

        Collect(logic);             // 10 held: the first node is claimable
        Collect(logic, 3);          // and further pieces queue nothing more
        Assert.Single(Screens.Calls, c => c == "last UIAccumulation");
        Assert.True(logic.isPush);
        Assert.Equal((13, 5, 5), (Held, logic.CurLevelCollectNum, logic.ActivityData![LevelCollectActivityLogic.Fly]));
        // Five pieces against a quota of 4 leave -1: the counter is not stopped at 0.
        Assert.Equal(-1, logic.ActivityData[LevelCollectActivityLogic.LevelRemain]);

        // The panel was already queued in this level, so the five waiting pieces are dropped from
        // the counter without a flight.
        logic.SetFly();
        Assert.Equal(0, logic.ActivityData[LevelCollectActivityLogic.Fly]);
        Assert.DoesNotContain(Screens.Calls, c => c.StartsWith("fly", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_node_reached_the_pieces_fly_from_the_start_to_the_target_and_a_new_scene_may_queue_the_panel_again()
    {
        // 1 held plus 3 pieces is 4, below the first node, so the pieces do fly; the second SetFly
        // finds the counter at 0.
        var logic = Accumulation(held: 1);
        Collect(logic, 3);
        logic.SetFly();
        logic.SetFly();             // nothing left to fly
        Assert.Equal(new[] { "fly From>To 203x3" }, Screens.Calls);

        Collect(logic, 6);          // 10 held
        // Finishing a scene lifts the once-only mark, so the next piece, with node 1 still
        // unclaimed, queues the panel a second time.
        logic.OnSceneFinish("Level");
        Collect(logic);
        Assert.Equal(2, Screens.Calls.Count(c => c == "last UIAccumulation"));
    }

    [Fact]
    public void A_claimed_node_does_not_queue_the_panel_but_the_next_reached_one_does()
    {
        var logic = Accumulation(held: 9);
        // An entry under the node's id marks node 1 as claimed, so reaching 10 is not news; ten
        // more pieces reach 20, which is node 2.
        logic.ActivityData![1] = 3;
        Collect(logic);
        Assert.DoesNotContain("last UIAccumulation", Screens.Calls);
        Collect(logic, 10);
        Assert.Contains("last UIAccumulation", Screens.Calls);
    }

    [Fact]
    public void A_piece_is_one_goods_change_with_the_activitys_code_and_id()
    {
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        var logic = Accumulation();
        Collect(logic);
        Assert.Equal(1, Held);
        // Events under both names are searched together; V1 must carry the activity's id.
        Assert.Contains(new[] { "Resources", "Goods" }.SelectMany(CalyxDesktopSdk.EventsNamed), e => e["Action"] == "34" && e["V1"] == "1024");
    }

    [Fact]
    public void The_pieces_and_their_counts_are_written_in_the_same_save_as_the_goods()
    {
        var logic = Accumulation();
        Collect(logic, 2);
        var json = Save.getJson()!;
        Save.SetData(json);
        // Read from the reloaded store and not from logic, so the values are the saved ones. Two
        // pieces of a quota of 4 leave 2.
        var reread = Activity.LimitActivity_Data["3_1024"];
        Assert.Equal(2, DataManager.Instance.userInfo.GetGoodsCount(Currency));
        Assert.Equal((2, 2, 2), (reread[LevelCollectActivityLogic.CurLevelCollect], reread[LevelCollectActivityLogic.Fly],
            reread[LevelCollectActivityLogic.LevelRemain]));
    }

    [Fact]
    public void A_level_prefers_an_open_unfinished_trade_and_otherwise_takes_the_open_unfinished_accumulation()
    {
        var accumulation = Accumulation();
        // The set-up configures activity 1024 alone, so this trade is not open and the choice
        // falls to the accumulation. At 50 held that one is finished too, and the result is null.
        var trade = new TradeActivityLogic(7);
        Assert.Same(accumulation, LevelCollectPieces.Choose(trade, accumulation));
        Player.ChangeGoodsCount(Currency, 50, 0, null);
        Assert.Null(LevelCollectPieces.Choose(trade, accumulation));
    }
}
