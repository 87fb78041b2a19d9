namespace Game.Tests;

/// <summary>Only the current stage of the active contest counts: level changes for won-level goals, goods changes by goal goods.</summary>
public class MagicContestCountingTests : MagicContestTest
{
    // coin 1, star 2, flower 3, multi hint 101
    [Theory]
    [InlineData(5, 0, 1, -30, 30)]    // coins spent
    [InlineData(5, 0, 1, 30, 0)]      // a coin gain is no spend
    [InlineData(9, 0, 1, 30, 30)]     // coins gained
    [InlineData(9, 0, 1, -30, 0)]
    [InlineData(3, 0, 3, 4, 4)]       // flowers gained
    [InlineData(6, 0, 3, -4, 4)]      // flowers spent
    [InlineData(7, 0, 2, -2, 2)]      // stars spent
    [InlineData(7, 0, 1, -2, 0)]
    [InlineData(8, 101, 101, -1, 1)]  // goods of the second number spent
    [InlineData(8, 101, 102, -1, 0)]
    [InlineData(1, 0, 1, -30, 0)]     // player level, chapter, task and won levels ignore goods
    [InlineData(2, 0, 1, -30, 0)]
    [InlineData(4, 0, 1, -30, 0)]
    [InlineData(10, 0, 1, -30, 0)]
    public void A_goods_change_counts_its_size_when_it_matches_the_goal_goods(int type, int n2, int goods, int change, int counted)
    {
        var logic = Contest(S(101, type, 1000, n2));
        Win();
        Player.ChangeGoodsCount(goods, 100, 0, null);
        var before = logic.GetMagicChangeData(101);
        Player.ChangeGoodsCount(goods, change, 0, null);
        Assert.Equal(counted, logic.GetMagicChangeData(101) - before);
    }

    [Fact]
    public void The_level_change_that_starts_a_contest_counts_for_a_first_stage_of_won_levels()
    {
        var logic = Contest(S(101, 2, 3));
        Win();
        Assert.Equal(1, logic.GetMagicChangeData(101));
        Win();
        Win();
        Assert.True(logic.IsReachGoal(1, 0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(10)]
    public void Level_changes_count_only_for_won_levels(int type)
    {
        var logic = Contest(S(101, type, 3));
        Win();
        Win();
        Assert.Equal(0, logic.GetMagicChangeData(101));
    }

    [Fact]
    public void Only_the_current_stage_counts_and_nothing_counts_without_an_active_contest()
    {
        var logic = Contest(S(101, 5, 30), S(102, 5, 30));
        Gain(1, 500);
        Spend(1, 50);
        Assert.Equal(0, logic.GetMagicChangeData(101));

        Win();
        Spend(1, 40);
        Assert.Equal(40, logic.GetMagicChangeData(101));
        Assert.Equal(0, logic.GetMagicChangeData(102));

        Assert.NotNull(logic.ReceiveIndexReward(101));
        Spend(1, 5);
        Assert.Equal(40, logic.GetMagicChangeData(101));
        Assert.Equal(5, logic.GetMagicChangeData(102));

        At(Start + 3600);
        Spend(1, 5);
        Assert.Equal(5, logic.GetMagicChangeData(102));
    }

    [Fact]
    public void A_stage_of_an_unknown_goal_type_is_logged_counts_nothing_and_is_never_reached()
    {
        var logic = Contest(S(101, 42, 0));
        Win();
        Spend(1, 10); // the unknown type's goal goods is -1, a coin spend: it must not count
        Assert.Equal(0, logic.GetMagicChangeData(101));
        Assert.False(logic.IsReachGoal(1, 0));
        Assert.Equal(MagicContestLogic.NoGoalGoods, logic.GetGoalGood(101));
        Assert.Null(logic.ReceiveIndexReward(101));
        Assert.Single(Errors, e => e.Contains("unknown CompleteType 42"));
    }
}
