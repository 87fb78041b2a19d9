/*
 * Checks the calendar arithmetic of DailyPuzzleMonth without any screen: the 42-day grid around a
 * month, the flags on its days, the step to the next or previous month, and the short names used
 * in titles. The functions called here take the date or the current time as arguments, so most
 * cases pass a fixed moment and do not depend on the day the tests run.
 */
namespace Game.Tests;

/// <summary>The daily-puzzle calendar's six weeks around a month, its names and its paging from month to month.</summary>
public class DailyPuzzleMonthGridTests
{
    [Theory]
    // October 2023 starts on a Sunday: a whole week of September first
    [InlineData(2023, 10, 7, 31, 4, "2023-09-24")]
    // October 2022 starts on a Saturday
    [InlineData(2022, 10, 6, 31, 5, "2022-09-25")]
    // February of a leap year
    [InlineData(2024, 2, 4, 29, 9, "2024-01-28")]
    [InlineData(2023, 2, 3, 28, 11, "2023-01-29")]
    // a month starting on a Monday leads with one day
    [InlineData(2024, 1, 1, 31, 10, "2023-12-31")]
    public void The_grid_holds_the_days_before_the_month_the_month_and_the_days_after_42_in_all(int year, int month, int leading, int days, int trailing, string first)
    {
        // Lies years after every tested month, so all the grid's days are in the past. The last
        // assertion can then show that days outside the month are not flagged as passed even
        // though they are.
        var now = new DateTime(2030, 1, 1, 12, 0, 0);
        var grid = DailyPuzzleMonth.InitDTDataList(year, month, now);

        Assert.Equal(42, grid.Count);
        Assert.Equal(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture), grid[0].dt);
        Assert.Equal(leading, grid.TakeWhile(e => !e.isCurMonth).Count());
        Assert.Equal(days, grid.Count(e => e.isCurMonth));
        Assert.Equal(trailing, grid.AsEnumerable().Reverse().TakeWhile(e => !e.isCurMonth).Count());
        // The index just after the month, for example 7 + 31 = 38 for October 2023, must be the
        // 1st of the following month.
        Assert.Equal(1, grid[leading + days].dt.Day);
        for (var i = 1; i < grid.Count; i++) Assert.Equal(grid[i - 1].dt.AddDays(1), grid[i].dt);
        Assert.DoesNotContain(grid, e => !e.isCurMonth && e.lessNowtime);
    }

    [Fact]
    public void Days_of_the_month_up_to_today_are_passed_and_today_is_marked_also_outside_the_shown_month()
    {
        // One second past midnight is the tightest case: 1 March already counts as passed, while 2
        // March does not.
        var now = new DateTime(2024, 3, 1, 0, 0, 1);
        var february = DailyPuzzleMonth.InitDTDataList(2024, 2, now);
        Assert.All(february.Where(e => e.isCurMonth), e => Assert.True(e.lessNowtime));
        // February 2024 takes 4 + 29 cells, so 1 March falls among the 9 trailing days; Single
        // also proves that just one cell is today.
        Assert.Equal(new DateTime(2024, 3, 1), february.Single(e => DailyPuzzleMonth.IsToday(e, now)).dt);

        var march = DailyPuzzleMonth.InitDTDataList(2024, 3, now);
        var shown = march.Where(e => e.isCurMonth).ToList();
        Assert.True(shown[0].lessNowtime);
        Assert.False(shown[1].lessNowtime);
        Assert.True(DailyPuzzleMonth.IsToday(shown[0], now));
    }

    [Theory]
    [InlineData(2024, 12, 2025, 1, 2024, 11)]
    [InlineData(2025, 1, 2025, 2, 2024, 12)]
    [InlineData(2024, 6, 2024, 7, 2024, 5)]
    // the dates end somewhere: the paging stops a year short of them
    [InlineData(9998, 12, 9998, 12, 9998, 11)]
    [InlineData(2, 1, 2, 2, 2, 1)]
    public void Paging_wraps_at_the_years_end(int year, int month, int nextYear, int nextMonth, int prevYear, int prevMonth)
    {
        // At the limits the month stays where it is: the step after December 9998 gives December
        // 9998, and the step before January of year 2 gives January of year 2.
        Assert.Equal((nextYear, nextMonth), DailyPuzzleMonth.Next(year, month));
        Assert.Equal((prevYear, prevMonth), DailyPuzzleMonth.Previous(year, month));
        // A grid reaches into the neighbouring months, so the limit months must still build
        // without leaving the years 1 to 9999 that DateTime can hold.
        Assert.Equal(42, DailyPuzzleMonth.InitDTDataList(nextYear, nextMonth, DateTime.Now).Count);
        Assert.Equal(42, DailyPuzzleMonth.InitDTDataList(prevYear, prevMonth, DateTime.Now).Count);
    }

    [Theory]
    [InlineData(0, "SUN", "")]
    [InlineData(1, "MON", "Jan")]
    [InlineData(6, "SAT", "Jun")]
    [InlineData(7, "", "Jul")]
    [InlineData(9, "", "Sept")]
    [InlineData(12, "", "Dec")]
    [InlineData(13, "", "")]
    [InlineData(-1, "", "")]
    public void Weekdays_and_months_have_their_short_names(int index, string weekday, string month)
    {
        // One index feeds both lookups: weekdays run from 0 for Sunday to 6, months from 1 to 12,
        // and anything outside gives an empty string instead of throwing.
        Assert.Equal(weekday, DailyPuzzleMonth.GetWeekDayDes(index));
        Assert.Equal(month, DailyPuzzleMonth.GetMonthDes(index));
    }

    [Fact]
    public void The_date_line_and_the_title_spell_out_the_day_and_the_month()
    {
        Assert.Equal("MON   Jan 2021", DailyPuzzleMonth.DateLine(new DateTime(2021, 1, 4, 9, 0, 0)));
        Assert.Equal("Sept 2025", DailyPuzzleMonth.MonthTitle(2025, 9));
    }
}
