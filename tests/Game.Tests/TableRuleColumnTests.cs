/*
 * Pins down how the rule columns of the tables are interpreted by TableRules, mostly at the edges
 * of each range or list. Tests either pass a cell's text straight to a rule, or write small
 * tables, boot the registry and hand over the loaded rows. Some rules take the array from GetAll,
 * which leaves out repeated ids, and others take Head and follow the chain, which includes them,
 * so the choice of argument affects the result. Lookups such as task types, finished tasks and
 * chosen styles are passed in as delegates, so these rules need no save data here.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>How the features read the rule columns: ranges, pacing, draws, stages, suits, prompts and server sheets.</summary>
public class TableRuleColumnTests : TableTest
{
    /// <summary>
    /// Parses with the table code's own list reader, so the cases can be written as they stand in a
    /// cell.
    /// </summary>
    private static int[] Ints(string s) => Table.string2ArrayInt(s);

    [Theory]
    [InlineData("3,7", 3, true)]
    [InlineData("3,7", 7, true)]
    [InlineData("3,7", 8, false)]
    [InlineData("3,7", 2, false)]
    [InlineData("100", 99, false)]
    [InlineData("100", 100000, true)] // one value: a lower bound
    [InlineData("3,7,9", 50, true)]   // any count but two: a lower bound on the first
    [InlineData("", 0, false)]
    public void A_bounded_range_holds_a_closed_pair_or_a_lower_bound(string cell, int value, bool holds) =>
        Assert.Equal(holds, TableRules.InBoundedRange(Ints(cell), value));

    /// <summary>
    /// Differs from the bounded range in the one-value case: there 100 admits 100000, here 3 admits
    /// 3 and refuses 4. Swapping the two rules would open single-value cells to every higher
    /// number.
    /// </summary>
    [Theory]
    [InlineData("1001,1004", 1004, true)]
    [InlineData("1001,1004", 1005, false)]
    [InlineData("3", 3, true)]
    [InlineData("3", 4, false)] // one value matches only itself
    [InlineData("2,4,9", 9, false)]
    [InlineData("", 0, false)]
    public void An_id_range_holds_a_closed_pair_or_exactly_one_value(string cell, int value, bool holds) =>
        Assert.Equal(holds, TableRules.InIdRange(Ints(cell), value));

    private void AdRules()
    {
        // Layer 1 is named by both rules and layer 2 by the second, so a layer 1 player who fails
        // rule 1 can still pass rule 2, whose level and pay limits are 0.
        Write("AdLogic", """
            [{"Id":1,"Layers":"1","Level":5,"PayTimeLimit":100,"AdInterval":180,"LevelInterval":3},
             {"Id":2,"Layers":"1,2","Level":0,"PayTimeLimit":0,"AdInterval":600,"LevelInterval":3}]
            """);
        Boot();
    }

    /// <summary>
    /// Level and time since payment must exceed their limits, while the intervals count once
    /// reached. At level 5 rule 1 fails because 5 is not above 5; rule 2 then passes with 5 above
    /// 0, 101 above 0 and 3 levels against an interval of 3.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 101, 3, 0, 1)]    // levels since the last interstitial reach the interval
    [InlineData(1, 6, 101, 0, 180, 1)]  // or the seconds do
    [InlineData(1, 5, 101, 3, 0, 2)]    // not at exactly the level: the next rule decides
    [InlineData(1, 6, 100, 3, 0, 2)]    // not at exactly the pay time limit
    [InlineData(1, 6, 101, 2, 179, 0)]  // neither interval reached by any rule
    [InlineData(2, 1, 1, 3, 0, 2)]
    [InlineData(2, 1, 0, 3, 0, 0)]    // a purchase this very second
    [InlineData(3, 50, 999999, 99, 9999, 0)] // a layer no rule names
    [InlineData(-1, 50, 999999, 99, 9999, 0)] // a player in no layer matches no rule
    public void The_first_pacing_rule_that_passes_makes_an_interstitial_due(int layer, int level, long sincePay, int levels, long seconds, int rule)
    {
        AdRules();
        // No due rule gives null, shown as 0, which cannot be mistaken for a rule because the ids
        // here start at 1.
        Assert.Equal(rule, TableRules.InterstitialRule(Table.AdLogic.GetAll(), layer, level, sincePay, levels, seconds)?.Id ?? 0);
    }

    [Fact]
    public void A_spend_in_no_layer_is_layer_minus_one_and_an_upper_bound_is_exclusive()
    {
        Boot(); // the test content has no PayLayer file of its own, so write one
        // Written after Boot, which works because a table reads its file at first use, not when
        // the registry is initialised.
        Write("PayLayer", "[{\"Id\":1,\"MinValue\":1,\"MaxValue\":1000},{\"Id\":2,\"MinValue\":1000,\"MaxValue\":5000}]");
        var layers = Table.PayLayer.GetAll();
        // The lower bound is inclusive and the upper is not, so neighbouring rows can share 1000
        // without overlapping: 999 is in layer 1 and 1000 in layer 2. Both 0 and 5000 fall outside
        // the rows and give -1.
        Assert.Equal(new[] { -1, 1, 2, -1 }, new[] { 0, 999, 1000, 5000 }.Select(s => TableRules.PayLayerOf(layers, s)));
    }

    /// <summary>
    /// The running sums are 50, 80, 95 and 100. A draw of 50 does not lie below 50 but does lie
    /// below 80, so it lands on position 1. Draws from 0 to 99 therefore cover the weights exactly.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(49, 0)]
    [InlineData(50, 1)]
    [InlineData(79, 1)]
    [InlineData(80, 2)]
    [InlineData(99, 3)]
    [InlineData(100, 0)] // outside the sum: the first position
    public void The_drawn_position_is_where_the_running_weight_first_exceeds_the_draw(int r, int position) =>
        Assert.Equal(position, TableRules.DrawPosition(new[] { 50, 30, 15, 5 }, r));

    [Fact]
    public void The_precious_audience_rule_is_the_first_whose_lists_are_empty_or_hold_the_player()
    {
        // An empty list admits everyone, and all three lists must admit the player. The third row
        // repeats id 2 on purpose, so the rule needs the chain from Head rather than GetAll.
        Write("PreciousAdsCondition", """
            [{"Id":1,"AdChannel":"fb","PlatChanel":"","payLayer":""},
             {"Id":2,"AdChannel":"","PlatChanel":"","payLayer":"-1"},
             {"Id":2,"AdChannel":"","PlatChanel":"ios","payLayer":"2"},
             {"Id":4,"AdChannel":"","PlatChanel":"","payLayer":"3"}]
            """);
        Boot();
        var head = Table.PreciousAdsCondition.Head();
        // Row 4 would also accept layer 3, but the earlier row wins.
        Assert.Equal(1, TableRules.PreciousAdsRule(head, "fb", "android", 3)!.Id);
        Assert.Equal(2, TableRules.PreciousAdsRule(head, "organic", "android", -1)!.Id);
        // the chain reaches the repeated id that the index leaves out
        Assert.Equal("ios", TableRules.PreciousAdsRule(head, "organic", "ios", 2)!.PlatChanel[0]);
        // A null channel or platform passes an empty list and fails a filled one, so row 1, which
        // asks for fb, is skipped.
        Assert.Equal(4, TableRules.PreciousAdsRule(head, null, null, 3)!.Id);
        Assert.Null(TableRules.PreciousAdsRule(head, "organic", "android", 1));
    }

    [Fact]
    public void A_task_discount_needs_both_ranges_and_a_single_cost_matches_only_itself()
    {
        // Rows 2 and 3 cover the same tasks and differ in cost, so the cost column decides between
        // them.
        Write("TaskAds", """
            [{"Id":1,"TaskRange":"1001,1004","CosumeRange":"1,2","DeductCount":-1},
             {"Id":2,"TaskRange":"1005,1011","CosumeRange":"3","DeductCount":1},
             {"Id":3,"TaskRange":"1005,1011","CosumeRange":"2,4","DeductCount":2}]
            """);
        Boot();
        var head = Table.TaskAds.Head();
        // Task 1006 at cost 3 fits row 2 and also the range 2 to 4 of row 3; the earlier row wins.
        // Costs 2 and 4 miss the single value 3 and fall to row 3. Task 1003 at cost 3 and task
        // 1012 each miss one range and give 0.
        Assert.Equal(new[] { 1, 0, 2, 3, 3, 0 }, new[] { (1003, 2), (1003, 3), (1006, 3), (1006, 2), (1006, 4), (1012, 3) }
            .Select(t => TableRules.TaskAdsRule(head, t.Item1, t.Item2)?.Id ?? 0));
    }

    /// <summary>
    /// A deduction of -1 takes the whole cost. Deducting 2 from 1 is held at 0 stars yet does not
    /// read as free, so a zero cost must not be used in place of TaskAdsFree.
    /// </summary>
    [Theory]
    [InlineData(2, -1, 0, true)]
    [InlineData(3, 3, 0, true)]
    [InlineData(3, 1, 2, false)]
    [InlineData(1, 2, 0, false)] // never below 0
    public void A_discounted_task_costs_the_rest_and_reads_free_when_nothing_is_left_by_rule(int cost, int deduct, int stars, bool free)
    {
        Assert.Equal(stars, TableRules.TaskAdsCost(cost, deduct));
        Assert.Equal(free, TableRules.TaskAdsFree(cost, deduct));
    }

    [Fact]
    public void Bonus_word_stages_add_up_in_file_order_and_a_repeated_id_counts_for_nothing()
    {
        // BonusNumber is the amount added by each stage, not a total: 5, then 5 + 10 = 15, then 15
        // + 20 = 35. The repeated id 2 is absent from GetAll, so its 99 does not push the last
        // threshold up.
        Write("ExtraWordAward", """
            [{"Id":1,"BonusNumber":5,"Award":"1:10:0"},{"Id":2,"BonusNumber":10,"Award":"1:20:0"},
             {"Id":2,"BonusNumber":99,"Award":"1:99:0"},{"Id":3,"BonusNumber":20,"Award":"1:30:0"}]
            """);
        Boot();
        var stages = Table.ExtraWordAward.GetAll();
        Assert.Equal(new[] { 5, 15, 35 }, TableRules.ExtraWordThresholds(stages));
        // Trying each count from 1 to 40 shows that a stage is due at the exact threshold and not
        // at the counts after it, so a caller that skips a count would miss it.
        var due = Enumerable.Range(1, 40).Where(n => TableRules.ExtraWordStageDue(stages, n) != null).ToArray();
        Assert.Equal(new[] { 5, 15, 35 }, due);
        Assert.Equal(30, TableRules.ExtraWordStageDue(stages, 35)!.Award[0].V2);
        // At 5 words the first stage is complete, so the second is in progress from 5 to 15. If
        // the result were null, the default tuple would fail the comparison instead of throwing.
        Assert.Equal((2, 5, 15), TableRules.ExtraWordStageInProgress(stages, 5) is { } p ? (p.stage.Id, p.from, p.to) : default);
        Assert.Null(TableRules.ExtraWordStageInProgress(stages, 36));
    }

    private void Map()
    {
        // Task 9 has type 3 and is the first task of Statue, which sets that object apart from
        // Fence, whose tasks are all of type 1.
        Write("Task", "[{\"Id\":1,\"Type\":1},{\"Id\":2,\"Type\":1},{\"Id\":3,\"Type\":1},{\"Id\":9,\"Type\":3}]");
        Write("MapObj", """
            [{"Id":"Fence","SkinId":101,"TaskIds":"1,2,3"},{"Id":"Gate","SkinId":101,"TaskIds":""},
             {"Id":"Statue","SkinId":102,"TaskIds":"9,1"},{"Id":"Rug","SkinId":103,"TaskIds":""}]
            """);
        Boot();
    }

    /// <summary>
    /// A task without a row counts as type 0, and the same chosen style is returned whichever
    /// object is asked about. An unknown object name passes a null row on to ObjStage.
    /// </summary>
    private static int Stage(string obj, int[] finished, int? style) => TableRules.ObjStage(Table.MapObj.Get(obj),
        t => Table.Task.Get(t)?.Type ?? 0, finished.Contains, _ => style);

    /// <summary>
    /// A negative stage is the number of unfinished tasks: Fence with task 1 done has two left, so
    /// -2. Once they are done the stage is the chosen style, or 0 without one. Statue skips the
    /// wait only when a style is chosen; without one its two open tasks give -2.
    /// </summary>
    [Theory]
    [InlineData("Fence", new[] { 1 }, null, -2)]
    [InlineData("Fence", new[] { 1, 2, 3 }, null, 0)]
    [InlineData("Fence", new[] { 1, 2, 3 }, 3, 3)]
    [InlineData("Fence", new[] { 1, 2 }, 3, -1)]  // a chosen style waits for the tasks
    [InlineData("Statue", new int[0], 2, 2)]      // first task of type 3: the chosen style shows at once
    [InlineData("Statue", new int[0], null, -2)]
    [InlineData("Gate", new int[0], null, 0)]     // no tasks
    [InlineData("Nothing", new int[0], 4, 0)]     // no row
    public void The_stage_of_a_map_object_counts_its_unfinished_tasks_until_they_are_done_and_a_style_is_chosen(string obj, int[] finished, int? style, int stage)
    {
        Map();
        Assert.Equal(stage, Stage(obj, finished, style));
    }

    [Fact]
    public void A_shop_style_unlocks_with_the_first_object_of_its_group_in_file_order()
    {
        Map();
        var objects = Table.MapObj.GetAll();
        // With task 1 finished, Fence is at -2, Statue at -1, and Gate and Rug at 0. The group of
        // a style is its id without the last three digits, so 101002 belongs to SkinId 101.
        int StageOf(TableMapObj o) => Stage(o.Id, new[] { 1 }, null);
        Assert.False(TableRules.StyleGroupBuilt(objects, 101002, StageOf)); // Fence is first and still at -2; Gate does not count
        Assert.True(TableRules.StyleGroupBuilt(objects, 103001, StageOf));
        Assert.False(TableRules.StyleGroupBuilt(objects, 999001, StageOf)); // no object of the group

        Write("SuitSkinShop", "[{\"Id\":1,\"GoodId\":\"101002,103002\"},{\"Id\":2,\"GoodId\":\"\"}]");
        var suits = Table.SuitSkinShop.GetAll();
        // Built groups out of all styles in the suit: group 103 is built through Rug, group 101 is
        // held back by Fence.
        Assert.Equal((1, 2), TableRules.SuitShopProgress(suits[0], objects, StageOf));
        Assert.Equal((0, 0), TableRules.SuitShopProgress(suits[1], objects, StageOf));
        Assert.True(TableRules.SuitShopOwned(suits[1], _ => false)); // an empty suit counts as owned
        // The first style of the suit decides ownership: having 101002 alone is enough, having
        // 103002 alone is not.
        Assert.True(TableRules.SuitShopOwned(suits[0], s => s == 101002));
        Assert.False(TableRules.SuitShopOwned(suits[0], s => s == 103002));
    }

    [Fact]
    public void A_suit_earns_as_many_first_pieces_as_its_conditions_hold_and_the_last_suit_of_a_style_wins()
    {
        Write("FurnitureSuits", """
            [{"Id":1,"Furniture":"101002,102002,103002","Complete":"11,12,13"},
             {"Id":2,"Furniture":"201002,101002","Complete":"11"},
             {"Id":3,"Furniture":"201002,102002","Complete":"11,12"}]
            """);
        Boot();
        var suits = Table.FurnitureSuits.GetAll();
        // Conditions 11 and 13 hold and 12 does not. Two hold, so the first two pieces are earned,
        // not the first and the third that stand beside them.
        Assert.Equal(new[] { 101002, 102002 }, TableRules.SuitPiecesEarned(suits[0], c => c != 12));
        Assert.Null(TableRules.SuitPiecesEarned(suits[1], _ => true)); // lengths differ: skipped as a data error
        // Style 102002 is in suits 1 and 3, and 101002 in suits 1 and 2; the later suit is
        // returned each time, so the walk must not stop at the first match.
        Assert.Equal(3, TableRules.SuitOfStyle(Table.FurnitureSuits.Head(), 102002)!.Id);
        Assert.Equal(2, TableRules.SuitOfStyle(Table.FurnitureSuits.Head(), 101002)!.Id);
        Assert.Null(TableRules.SuitOfStyle(Table.FurnitureSuits.Head(), 303003));
    }

    [Fact]
    public void Dialog_groups_below_20000_come_from_the_first_table_up_to_29999_from_the_second_and_none_beyond()
    {
        // The group 20000 row here must not appear: the group number picks the table, wherever
        // rows exist. Group 19999 is stored in reverse to show that lines are sorted by Index.
        Write("Dialog", "[{\"Id\":1,\"GroupId\":19999,\"Index\":2,\"Content\":\"b\"},{\"Id\":2,\"GroupId\":19999,\"Index\":1,\"Content\":\"a\"},{\"Id\":3,\"GroupId\":20000,\"Content\":\"wrong\"}]");
        Write("Dialog_2", "[{\"Id\":1,\"GroupId\":20000,\"Content\":\"c\"},{\"Id\":2,\"GroupId\":30000,\"Content\":\"never\"},{\"Id\":2,\"GroupId\":20000,\"Index\":1,\"Content\":\"d\"}]");
        Boot();
        Assert.Equal(new[] { "a", "b" }, TableRules.DialogLines(19999).Select(l => l.Content));
        Assert.Equal(new[] { "c", "d" }, TableRules.DialogLines(20000).Select(l => l.Content)); // the repeated id is in the walk
        // The second table does hold a row for group 30000, so the empty result comes from the
        // limit on group numbers and not from missing data.
        Assert.Empty(TableRules.DialogLines(30000));
    }

    [Theory]
    [InlineData(0, 0, 99, true)]
    [InlineData(0, 5, 99, true)]   // one bound alone does not apply
    [InlineData(3, 0, 1, true)]
    [InlineData(3, 5, 3, true)]
    [InlineData(3, 5, 5, true)]
    [InlineData(3, 5, 6, false)]
    [InlineData(3, 5, 2, false)]
    public void A_tutorial_step_has_a_level_range_only_with_both_bounds(int min, int max, int level, bool allowed)
    {
        // Doubled braces in the interpolated string stand for literal ones. A bound of 0 means not
        // set, so the range 3 to 5, with both ends included, applies when neither is 0.
        Write("Guide", $"[{{\"Id\":1,\"minLevel\":{min},\"maxLevel\":{max}}}]");
        Boot();
        Assert.Equal(allowed, TableRules.GuideLevelAllows(Table.Guide.Get(1)!, level));
    }

    /// <summary>
    /// The part count decides between null and a shift, so "x:0.5" still shifts by 0 and 0.5, while
    /// "12" gives null. The x and y of the rows that do not shift are not compared.
    /// </summary>
    [Theory]
    [InlineData("12:-8", true, 12f, -8f)]
    [InlineData("12", false, 0f, 0f)]
    [InlineData("", false, 0f, 0f)]
    [InlineData("1:2:3", false, 0f, 0f)]
    [InlineData("x:0.5", true, 0f, 0.5f)] // a part that does not parse counts 0
    public void A_two_number_cell_shifts_only_with_exactly_two_parts(string cell, bool shifts, float x, float y)
    {
        var v = TableRules.TwoNumbers(cell);
        Assert.Equal(shifts, v.HasValue);
        if (v.HasValue) Assert.Equal((x, y), v.Value);
    }

    /// <summary>
    /// The number of prompts shown, less one, picks the entry, and counts past the end stay on the
    /// last: 7 shown still waits 86400. With none shown the wait is 0 even for an empty cell,
    /// whereas null means no further prompt.
    /// </summary>
    [Theory]
    [InlineData("3600,86400", 0, 0)]
    [InlineData("3600,86400", 1, 3600)]
    [InlineData("3600,86400", 2, 86400)]
    [InlineData("3600,86400", 7, 86400)]
    [InlineData("", 0, 0)]
    [InlineData("", 1, null)] // no prompt after the first
    public void The_wait_before_the_next_rating_prompt_follows_the_prompts_shown(string cell, int shown, int? wait) =>
        Assert.Equal(wait, TableRules.RateWait(Ints(cell), shown));

    [Fact]
    public void A_trigger_level_of_5_makes_the_permission_prompt_due_at_6_11_16()
    {
        // Levels 2 to 19 are tried, and the hits lie one past each multiple of the trigger: 5 + 1,
        // 10 + 1 and 15 + 1.
        Assert.Equal(new[] { 6, 11, 16 }, Enumerable.Range(2, 18).Where(l => TableRules.NotificationDue(5, l)));
        Assert.False(TableRules.NotificationDue(0, 6));
    }

    [Fact]
    public void A_crown_milestone_is_claimed_reached_or_pending_and_a_video_sign_in_leaves_the_row_as_loaded()
    {
        Write("DailyAward", "[{\"Id\":1,\"Number\":5},{\"Id\":2,\"Number\":15}]");
        Write("SigninAward", "[{\"Id\":1,\"Award\":\"1:50:0\",\"OpenAd\":true,\"extraReward\":\"1:50:0,102:1:0\"}]");
        Boot();
        var m = Table.DailyAward.GetAll();
        // Holds row ids, not crown numbers. Row 2 needs 15 crowns but reads Claimed with 5, so the
        // claim is decided before the count.
        var claimed = new List<int> { 2 };
        Assert.Equal(new[] { TableRules.DailyAwardState.Reached, TableRules.DailyAwardState.Claimed },
            m.Select(r => TableRules.DailyAward(r, claimed, 5)));
        Assert.Equal(TableRules.DailyAwardState.Pending, TableRules.DailyAward(m[0], claimed, 4));
        var day = Table.SigninAward.Get(1)!;
        var shown = TableRules.SigninVideoReward(day);
        // The day's own award comes first and the extra rewards follow, without merging the two
        // entries whose V1 is 1.
        Assert.Equal(new[] { 1, 1, 102 }, shown.Select(t => t.V1));
        // The row is shared by everyone who looks it up, so the rewards must be joined in a new
        // list; appending to Award would make it grow with each call.
        Assert.Single(day.Award);
        Assert.Equal(2, day.extraReward.Count);
        Assert.NotSame(day.Award, shown);
    }

    [Fact]
    public void The_ranking_reward_is_the_first_row_whose_range_holds_the_rank()
    {
        // GMTable takes its JSON directly, so neither a file nor Boot is needed. Ranks 2 and 3 lie
        // in two ranges, and rank 3 must go to the first row.
        GMTable.Init("Rank", "[{\"Id\":1,\"RankStart\":1,\"RankEnd\":3},{\"Id\":2,\"RankStart\":2,\"RankEnd\":10},{\"Id\":3,\"RankStart\":11,\"RankEnd\":11}]");
        var rows = GMTable.Rank.GetAll();
        Assert.Equal(new[] { 1, 1, 2, 3, 0 }, new[] { 1, 3, 4, 11, 12 }.Select(r => TableRules.RankRow(rows, r)?.Id ?? 0));
        Assert.Null(TableRules.RankRow(null, 1));
    }

    [Fact]
    public void The_accumulation_ends_at_its_last_milestone_and_the_trade_at_the_sum_of_its_prices()
    {
        // The same column is read in two ways: accumulation milestones are running totals, so the
        // last, 100, is the target, while trade prices are separate amounts, so 20 + 40 = 60.
        GMTable.Init("Accumulation", "[{\"Id\":1,\"RewardCondition\":10},{\"Id\":2,\"RewardCondition\":25},{\"Id\":3,\"RewardCondition\":100}]");
        GMTable.Init("Trade", "[{\"Id\":1,\"RewardCondition\":20},{\"Id\":2,\"RewardCondition\":40}]");
        Assert.Equal(100, TableRules.AccumulationTarget(GMTable.Accumulation.GetAll()));
        Assert.Equal(60, TableRules.TradeTarget(GMTable.Trade.GetAll()));
        Assert.Equal(0, TableRules.AccumulationTarget(null));
    }

    /// <summary>
    /// Cutting at the last underscore keeps names that contain one, such as Daily_Challenge. An
    /// empty prefix gives null, not an empty name, as does a sheet without an underscore.
    /// </summary>
    [Theory]
    [InlineData("Rank_101", "Rank")]
    [InlineData("Daily_Challenge_501", "Daily_Challenge")]
    [InlineData("_101", null)]
    [InlineData("Rank", null)]
    [InlineData("", null)]
    public void The_gating_sheet_name_is_the_text_before_the_last_underscore(string sheet, string? name) =>
        Assert.Equal(name, TableRules.ActivitySheetName(sheet));

    /// <summary>
    /// The first part is reserved for the cap even when it is not a number: "far" lifts the cap to
    /// int.MaxValue and is still left out of the ball names.
    /// </summary>
    [Theory]
    [InlineData("30,Red,Blue", 30, new[] { "Red", "Blue" })]
    [InlineData("far,Red", int.MaxValue, new[] { "Red" })]
    [InlineData("", int.MaxValue, new string[0])]
    public void The_ball_race_reads_its_cap_and_ball_names_from_the_extra_parameters(string extra, int cap, string[] balls)
    {
        Assert.Equal(cap, TableRules.BallProgressCap(extra));
        Assert.Equal(balls, TableRules.BallTextures(extra));
    }
}
