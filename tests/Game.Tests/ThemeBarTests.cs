namespace Game.Tests;

/// <summary>
/// The theme panel's level bar and column: the filled length by level in the steps of the rows, capped at the full
/// bar; the interval and base row of the first locked row; the scroll position that centres the current row.
/// </summary>
public class ThemeBarTests : ThemeTest
{
    [Theory]
    [InlineData(2, 4, 0, 4, 4, 1000, 28.6)]             // below the first threshold: 2 of 3 shares of the first step
    [InlineData(4, 4, 1, 4, 4, 1000, 52.9)]             // at the first threshold: the first step and one mark
    [InlineData(7, 4, 2, 3, 7, 1000, 148.26)]           // at the base row u: two marks and one row step
    [InlineData(8, 4, 2, 3, 7, 1000, 190.94)]           // between: half the next step
    [InlineData(8, 4, 2, 3, 7, 100, 100)]               // never more than the full bar
    [InlineData(8, 4, 2, 1, 7, 1000, 233.62)]           // an interval of 1: any progress into a step is the whole step
    [InlineData(0, 1, 0, 1, 1, 1000, 0)]                // an interval of 1 with nothing passed: empty
    public void The_filled_length_by_level(int level, int first, int n, int interval, int u, float cap, float expected)
        => Assert.Equal(expected, ThemeBar.Height(level, first, n, interval, u, 10, cap), 3);

    [Fact]
    public void The_full_bar_runs_along_the_rows_less_half_a_row_and_the_end_offset()
        => Assert.Equal(1200 - 50 - 15.472f, ThemeBar.FullLength(100, 20, 10), 3);

    [Theory]
    [InlineData(-100, 400, 1000, 0)]     // near the top: the column stays at the top
    [InlineData(-700, 400, 1000, 500)]   // centred
    [InlineData(-950, 400, 1000, 600)]   // near the end: as far as the column goes
    [InlineData(-250, 400, 300, 0)]      // a column shorter than its view never scrolls
    public void The_scroll_centres_the_current_row_within_the_column(float rowY, float viewport, float column, float expected)
        => Assert.Equal(expected, ThemeBar.CentredScroll(rowY, viewport, column), 3);

    [Theory]
    [InlineData(0, 1, 1)]     // the first row locked: the interval is the first threshold, the base row that row
    [InlineData(1, 1, 1)]     // the lamp (2) after the bench (1)
    [InlineData(2, 2, 2)]     // the fence (4) after the lamp (2)
    public void The_bar_counts_from_the_row_before_the_first_locked_row(int c, int interval, int baseThreshold)
    {
        var logic = Theme();
        logic.TD_ACLevel_Data = c;
        var board = logic.Board();
        Assert.Equal((interval, baseThreshold), (board.Interval, board.BaseThreshold));
    }

    [Fact]
    public void With_every_row_credited_there_is_no_locked_row()
    {
        var logic = Theme();
        Passed(logic, 12);
        logic.TD_ACLevel_Data = 12;
        var board = logic.Board();
        Assert.Null(board.FirstLocked);
        Assert.Equal((5, 5, 10), (board.N, board.R, board.LastReachedThreshold));
    }
}
