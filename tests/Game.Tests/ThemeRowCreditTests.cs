/*
 * Drives ThemeActivityLogic over a small sheet and checks how two counters settle what happens to
 * a row: P, moved through Passed, and C, held in TD_ACLevel_Data. Tests set the counters by hand,
 * then let CatchUp hand out rows or read from Board which are rewarded, locked or current, and act
 * on them with ClaimReward or Buy. Theme() has to come first, because it loads the sheet and
 * registers the logic that the later calls work on.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// Which theme rows P and C credit, reward and offer: the silent catch-up of the rows C reaches, the reward of the row
/// whose threshold P reached, the current row, the rows drawn in display order from a sorted copy, and a row whose
/// style the map does not know drawn locked and never given.
/// </summary>
public class ThemeRowCreditTests : ThemeTest
{
    /// <summary>
    /// Keeps the order of the rows, so comparing the ids checks the sequence as well as the
    /// content.
    /// </summary>
    private static int[] Ids(IEnumerable<GMTableTheme> rows) => rows.Select(r => r.Id).ToArray();

    [Fact]
    public void The_catch_up_gives_every_row_c_reaches_silently_once_and_p_alone_gives_nothing()
    {
        var logic = Theme();
        Passed(logic, 5);
        Assert.Equal(5, logic.LevelProgress);
        // P is 5 but C is still 0, below the lowest threshold of 1, so no row is due yet.
        Assert.Equal(0, logic.CatchUp());
        Assert.False(Player.HasSkin(103003));

        logic.TD_ACLevel_Data = 5;
        // C = 5 covers the thresholds 1, 2, 4 and 5, which makes four rows; 201003 needs 10 and
        // stays out.
        Assert.Equal(4, logic.CatchUp());

        foreach (var id in new[] { 103003, 203003, 101003, 102003 }) Assert.True(Player.HasSkin(id));
        Assert.False(Player.HasSkin(201003));
        // The id is stored split: 102003 becomes value 3 under key 102.
        Assert.Equal(3, Player.Skins[102]);
        Assert.Empty(Screens.Calls);
        Assert.Equal(0, logic.CatchUp());
    }

    [Fact]
    public void Two_thresholds_passed_between_two_openings_reward_only_the_row_equal_to_p()
    {
        var logic = Theme("""
            [{"Id":103003,"UnlockCondition":3,"Consume":10,"Order":1},{"Id":101003,"UnlockCondition":4,"Consume":20,"Order":2},
             {"Id":102003,"UnlockCondition":5,"Consume":25,"Order":3}]
            """);
        Passed(logic, 5);
        logic.TD_ACLevel_Data = 3;
        logic.CatchUp();

        var board = logic.Board();

        // P = 5 has passed threshold 4 too, but a reward needs equality, so 101003 is left out
        // here.
        Assert.Equal(new[] { 102003 }, Ids(board.RewardRows));
        // With C = 3 one row is credited, so the current row is the one at index 1. Its threshold
        // 4 lies between C and P, which makes it locked and reached at once.
        Assert.Equal(101003, board.Current!.Row.Id);
        Assert.True(board.Rows[1].Locked && board.Rows[1].Reached);
        logic.TD_ACLevel_Data = 5;
        logic.ClaimReward(board.RewardRows.ToList());
        Assert.True(Player.HasSkin(102003));
        Assert.False(Player.HasSkin(101003));
        // the next opening gives the row of threshold 4 silently
        Assert.Equal(1, logic.CatchUp());
        Assert.True(Player.HasSkin(101003));
        Assert.Empty(logic.Board().RewardRows);
    }

    [Fact]
    public void The_rows_are_drawn_in_display_order_from_a_copy_and_the_sheets_shared_list_keeps_its_order()
    {
        var logic = Theme();
        // The sorted rows are read before the shared lists below, so a sort done in place would
        // show up there.
        Assert.Equal(new[] { 103003, 203003, 101003, 102003, 201003 }, Ids(logic.SortedRows));
        Assert.Equal(new[] { 103003, 101003, 102003, 201003, 203003 }, Ids(GMTable.Theme.GetAll()!));
        Assert.Equal(new[] { 103003, 101003, 102003, 201003, 203003 }, Ids(new GMTableTheme().GetAll()!));
    }

    [Theory]
    [InlineData(0, 0, 103003)]   // nothing credited: the first row is on sale
    [InlineData(2, 3, 101003)]   // the bench and the lamp credited
    [InlineData(10, 10, null)]   // every row credited: nothing on sale
    public void The_current_row_is_the_locked_row_in_the_place_of_the_credited_count(int c, int p, int? current)
    {
        var logic = Theme();
        Passed(logic, p);
        logic.TD_ACLevel_Data = c;
        // CatchUp is not called here, so the credited count follows from C rather than from owned
        // skins: C = 2 covers thresholds 1 and 2, and index 2 in display order is 101003.
        Assert.Equal(current, logic.Board().Current?.Row.Id);
    }

    [Fact]
    public void A_row_whose_style_the_map_lacks_is_logged_drawn_locked_and_never_given_or_sold()
    {
        var logic = Theme("""
            [{"Id":999003,"UnlockCondition":1,"Consume":10,"Order":1},{"Id":103003,"UnlockCondition":2,"Consume":10,"Order":2}]
            """);
        Passed(logic, 3);
        logic.TD_ACLevel_Data = 3;
        Player.ACoins = 100;

        var board = logic.Board();

        Assert.Contains(Errors, e => e.Contains("999003", StringComparison.Ordinal) && e.Contains("drawn locked", StringComparison.Ordinal));
        Assert.True(board.Rows[0].Locked);
        Assert.False(board.Rows[0].IsCurrent);
        // C = 3 covers both thresholds, but the unknown style is not counted, so N is 1 instead of
        // 2.
        Assert.Equal(1, board.N);
        Assert.Equal(1, logic.CatchUp());
        Assert.Equal(ThemePurchase.NotOnSale, logic.Buy(ThemeRow(999003), true));
        Assert.Equal(100, Player.ACoins);
    }

    [Fact]
    public void The_reward_marks_the_rows_task_and_pays_an_owned_style_back_in_coins_listing_it_as_owned()
    {
        var logic = Theme();
        Player.ChangeGoodsCount(Table.GoodsId.Skin, 1, 201003, null);
        // Read after the skin is granted, so the difference checked below is the refund alone.
        var coins = Player.GetGoodsCount(Table.GoodsId.Coin);
        Passed(logic, 10);
        logic.TD_ACLevel_Data = 5;
        // The rows are taken while C is still 5; once C equals P the board no longer offers them
        // as a reward.
        var rows = logic.Board().RewardRows.ToList();
        Assert.Equal(new[] { 201003 }, Ids(rows));
        logic.TD_ACLevel_Data = 10;

        var owned = logic.ClaimReward(rows);

        Assert.Equal(new[] { 201003 }, owned.Select(g => g.V3));
        Assert.Equal(coins + Table.MapSkin.Get(201003)!.Price, Player.GetGoodsCount(Table.GoodsId.Coin));
        Assert.True(DataManager.Instance.taskInfo.TaskIsFinshed(1006));
    }

    [Fact]
    public void A_new_period_starts_the_levels_and_the_credited_count_again()
    {
        var logic = Theme();
        Passed(logic, 6);
        logic.TD_ACLevel_Data = 6;

        logic.DelPreviousActivityData(2);

        Assert.Equal((0, 0, 1, 2), (logic.LevelProgress, logic.TD_ACLevel_Data, NextLevel(logic), logic.ActivityData![BaseActivityLogic.SymbolPeriod]));
        Assert.Equal(0, logic.ActivityData[BaseActivityLogic.PopEveryday]);
    }

    [Theory]
    [InlineData(5001, true)]    // a pay task
    [InlineData(1006, false)]   // a story task
    public void A_rows_task_is_marked_among_the_pay_tasks_or_the_tasks_by_its_type(int task, bool pay)
    {
        Theme();
        ThemeActivityLogic.MarkTask(new GMTableTheme { TaskID = task });
        // This holds for both kinds of task, so only the list checked next tells them apart.
        Assert.True(DataManager.Instance.taskInfo.TaskIsFinshed(task));
        Assert.Equal(pay, Task.FinishedPayTask.Contains(task));
    }
}
