/*
 * Runs the daily puzzle on the real play screen and follows its item from cell to cell. OpenDaily,
 * inherited from the base class, loads the home, opens the puzzle over it and returns once the
 * board is ready, so every screen test starts with the three-word board EAT, ATE, TEA and the item
 * at (0, 0). Answers and hints then go straight to the play object, and simulated seconds let
 * flights and panels finish. The last test needs no screen and checks only the arithmetic of the
 * win panel's row.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The daily puzzle on the real play screen, opened over the home: its item on the first hidden cell, how a reveal
/// moves or collects it, and the day recorded at the end.
/// </summary>
public class DailyPuzzleItemTests : DailyPuzzleScreenTest
{
    [Fact]
    public void The_puzzle_opens_over_the_home_with_the_item_on_the_first_hidden_cell()
    {
        var play = OpenDaily();
        Assert.Equal(SceneName.MapScene, Scenes.CurrentSceneName);
        Assert.Equal(PlayType.DAILY_PUZZLE, LevelManager.Instance!.playType);
        Assert.Same(At(play, 0, 0), play.item_cell);
        Assert.True(At(play, 0, 0).hasItem);
        Assert.Same(At(play, 0, 0).transform, play.dailyPuzzleItemCom!.transform.parent);
        Assert.Equal(10, play.dpProgress!.maxWordNums); // three words: the fallback bar
    }

    [Fact]
    public void A_german_player_plays_the_german_puzzle_of_the_day()
    {
        const string german = """{"level":0,"letter":"ßWEI","row":1,"col":4,"answers":["0|0|H|WEIß"]}""";
        // The DE prefix has to be tested first: a German path also starts with the general
        // daily_level prefix and would otherwise get the English board.
        LevelDataSource.BuiltinText = path => path.StartsWith("LevelData/daily_level/DE/", StringComparison.Ordinal) ? german
            : path.StartsWith("LevelData/daily_level/", StringComparison.Ordinal) ? Layout : null;
        LanguageTool.SetLangType(LanguageTool.LangType.DE);
        try
        {
            var play = OpenDaily();
            Assert.Equal("ßWEI", play.levelLayout!.answer);
            Assert.True(play.CheckAnswer("WEIß", null));
        }
        finally
        {
            // The language is static state, so it is put back even when an assertion fails;
            // otherwise later tests would run in German.
            LanguageTool.SetLangType(LanguageTool.LangType.EN);
        }
    }

    [Fact]
    public void Playing_the_daily_puzzle_leaves_the_main_levels_statistics_alone()
    {
        // The daily layout also carries level number 0, so a write to the main level's statistics
        // would land on this key and replace the planted "{}".
        Engine.Platform.PlayerPrefs.SetString(LevelStat.PrefKey(0), "{}");
        var play = OpenDaily();
        Assert.True(play.CheckAnswer("EAT", null));
        play.ExitLevel();
        Until(() => UI.GetUI(LevelManager.DailyPuzzlePlayPanel) == null || !UI.IsUIVisible(LevelManager.DailyPuzzlePlayPanel));
        Assert.Equal("{}", Engine.Platform.PlayerPrefs.GetString(LevelStat.PrefKey(0), ""));
        Assert.Equal(PlayType.Null, LevelManager.Instance!.playType);
    }

    [Fact]
    public void A_right_answer_through_the_item_collects_it_into_the_bar_and_the_item_takes_the_next_hidden_cell()
    {
        var play = OpenDaily();
        Assert.True(play.CheckAnswer("EAT", null));
        Assert.Same(At(play, 1, 1), play.item_cell);
        Assert.False(At(play, 0, 0).hasItem);
        // The item has changed cells as soon as the answer is accepted, but the bar is read only
        // after the flight has had time to land.
        Host.Seconds(2.5f);
        Assert.Equal(1, play.dpProgress!.curProgress);
    }

    /// <summary>
    /// A hint uncovers the item's cell without collecting it: in EAT the item goes from (0, 0) to
    /// (0, 1), and the bar is still at 0 after the time a flight would take.
    /// </summary>
    [Fact]
    public void A_one_cell_hint_on_the_item_moves_it_to_the_next_hidden_cell_of_its_word()
    {
        var play = OpenDaily();
        play.OneCellHint(At(play, 0, 0));
        Assert.Same(At(play, 0, 1), play.item_cell);
        Assert.True(At(play, 0, 1).hasItem);
        Assert.False(At(play, 0, 0).hasItem);
        Host.Seconds(2.5f);
        Assert.Equal(0, play.dpProgress!.curProgress);
    }

    [Fact]
    public void On_a_crossing_the_item_moves_along_the_later_word()
    {
        var play = OpenDaily();
        // Takes the item off its starting cell by hand, so that (0, 1), shared by EAT and ATE, is
        // the only cell left holding one.
        At(play, 0, 0).hasItem = false;
        play.CreateDailyPuzzleItem(At(play, 0, 1));
        play.OneCellHint(At(play, 0, 1));
        // EAT would give (0, 0), ATE (later in the board's word order) gives (1, 1)
        Assert.Same(At(play, 1, 1), play.item_cell);
    }

    [Fact]
    public void Solving_with_no_items_records_the_day_with_no_stars_pays_no_crowns_and_opens_the_win_panel()
    {
        var play = OpenDaily();
        User.Crowns = 4;
        // Ends the puzzle directly with no word answered, so the bar is still at 0 and the day
        // earns neither stars nor crowns.
        play.GameComplete();
        var today = DeviceClock.LocalNow;
        Assert.True(LevelManager.DailyPuzzleEveryDayComplete(today.Year, today.Month, today.Day));
        Assert.Equal(0, LevelManager.DailyPuzzleEveryDayStar(today.Year, today.Month, today.Day));
        Assert.Equal(4, User.Crowns);
        Host.Seconds(2.5f);
        var win = Assert.IsType<UIDailyPuzzleWin>(UI.GetUI(DailyPuzzlePlay.WinPanel));
        Assert.Equal((0, 0, 0), (win.AwardCoin, win.AwardFlower, win.AwardCrown));
        Assert.Equal(0, UI.MaskCount);
    }

    [Fact]
    public void Items_still_flying_count_for_the_days_stars()
    {
        var play = OpenDaily();
        // Two items already counted plus three in flight make 5 of the bar's 10, which is worth
        // one star. The item sits on (0, 0) for EAT, then (1, 1) for ATE, then (1, 2) for TEA, so
        // each answer collects one.
        play.dpProgress!.curProgress = 2;
        User.Crowns = 0;
        // each word collects the item on it; all three are still flying to the bar when the last word ends the puzzle
        Assert.True(play.CheckAnswer("EAT", null));
        Assert.True(play.CheckAnswer("ATE", null));
        Assert.True(play.CheckAnswer("TEA", null));
        Assert.True(play.isComplete);
        var today = DeviceClock.LocalNow;
        Assert.Equal(1, LevelManager.DailyPuzzleEveryDayStar(today.Year, today.Month, today.Day));
        Assert.Equal(1, User.Crowns);
    }

    /// <summary>
    /// With no coins the flower amount is centred alone: -(20 + 41) / 2 = -30.5, and the coin
    /// position is null. With coins the row is 40 + 41 + 20 + 41 + 80 = 222 wide, so coins start at
    /// -111 and flowers at -111 + 40 + 41 + 80 = 50.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 20, null, -30.5f)]
    [InlineData(30, 40, 20, -111f, 50f)]
    public void The_win_panels_amounts_are_centred_as_a_row(int coins, float coinWidth, float flowerWidth, float? coinX, float flowerX)
    {
        var (cx, fx) = UIDailyPuzzleWin.AmountPositions(coins, coinWidth, flowerWidth);
        Assert.Equal(coinX, cx);
        Assert.Equal(flowerX, fx);
    }
}
