using System.Globalization;

/// <summary>
/// The days the daily-puzzle calendar shows, in the device's local dates: six weeks of seven days starting on Sunday
/// around a month, the names of weekdays and months, and the month before and after.
/// </summary>
public static class DailyPuzzleMonth
{
    public const int Cells = 42;

    private static readonly string[] WeekDays = { "SUN", "MON", "TUE", "WED", "THU", "FRI", "SAT" };
    private static readonly string[] Months = { "Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sept", "Oct", "Nov", "Dec" };

    /// <summary>The weekday's short name, Sunday = 0; an empty text outside 0 … 6.</summary>
    public static string GetWeekDayDes(int day) => day is >= 0 and <= 6 ? WeekDays[day] : "";

    /// <summary>The month's short name, January = 1; an empty text outside 1 … 12.</summary>
    public static string GetMonthDes(int month) => month is >= 1 and <= 12 ? Months[month - 1] : "";

    /// <summary>The current-day view's date line: weekday, three spaces, month, a space and the year ("MON   Jan 2021").</summary>
    public static string DateLine(DateTime now)
        => GetWeekDayDes((int)now.DayOfWeek) + "   " + GetMonthDes(now.Month) + " " + now.Year.ToString(CultureInfo.InvariantCulture);

    /// <summary>The month view's title: the month's name, a space and the year.</summary>
    public static string MonthTitle(int year, int month) => GetMonthDes(month) + " " + year.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The 42 days of the grid in date order: the previous month's last days (as many as the first day's weekday
    /// number with Monday 1 … Sunday 7, so a month starting on Sunday begins with a whole week), every day of the month
    /// (marked up to <paramref name="now"/> when its midnight is not later), then the next month's first days.
    /// </summary>
    public static List<CDateTime> InitDTDataList(int year, int month, DateTime now)
    {
        var first = new DateTime(year, month, 1);
        var leading = first.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)first.DayOfWeek;
        var list = new List<CDateTime>(Cells);
        for (var i = leading; i > 0; i--) list.Add(new CDateTime(false, false, first.AddDays(-i)));
        var days = DateTime.DaysInMonth(year, month);
        for (var d = 0; d < days; d++)
        {
            var date = first.AddDays(d);
            list.Add(new CDateTime(date <= now, true, date));
        }
        var next = first.AddMonths(1);
        for (var d = 0; list.Count < Cells; d++) list.Add(new CDateTime(false, false, next.AddDays(d)));
        return list;
    }

    /// <summary>Whether the entry is the local date of <paramref name="now"/>, inside the shown month or not.</summary>
    public static bool IsToday(CDateTime entry, DateTime now) => entry.dt.Date == now.Date;

    /// <summary>The first and last years the grid pages to (their neighbours' days must still be dates).</summary>
    public const int MinYear = 2, MaxYear = 9998;

    /// <summary>The month after: after December, January of the next year (no further than <see cref="MaxYear"/>).</summary>
    public static (int year, int month) Next(int year, int month)
        => month >= 12 ? (year >= MaxYear ? (year, 12) : (year + 1, 1)) : (year, month + 1);

    /// <summary>The month before: before January, December of the previous year (no further than <see cref="MinYear"/>).</summary>
    public static (int year, int month) Previous(int year, int month)
        => month <= 1 ? (year <= MinYear ? (year, 1) : (year - 1, 12)) : (year, month - 1);
}
