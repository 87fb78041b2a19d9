/*
 * Registers one script verb that compares the open calendar with the device clock and throws at
 * the first mismatch. AddTo supplies the argument check and the action, which parses the offset
 * and runs AssertMonth. The check only reads the panel, so earlier steps must open it and page to
 * the month.
 */
using System.Globalization;
using Engine.Runtime;

/// <summary>
/// The script step of the daily-puzzle calendar:
/// <code>
/// assert-calendar-month OFFSET  the open calendar shows the month OFFSET months from today's (local date), titled so, in 42 days
/// </code>
/// </summary>
public static class DailyPuzzleScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        // The check parses with the same style and culture as Number, so text it accepts also
        // parses there: "-1" passes, "1.5" does not.
        verbs.Register("assert-calendar-month", ScriptVerb.Immediate("assert-calendar-month OFFSET", 1, 1, a => AssertMonth(Number(a[0])),
            a => int.TryParse(a[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a number of months"));
        return verbs;
    }

    private static int Number(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static void AssertMonth(int offset)
    {
        var panel = UIManager.Instance?.GetUI(UIDailyPuzzleCalendar.PanelName) as UIDailyPuzzleCalendar;
        if (panel == null || !panel.gameObject.activeInHierarchy) throw new AutomationException("the daily calendar is not open");
        // AddMonths clamps the day, so 31 January plus 1 lands in February, not March.
        var want = DeviceClock.LocalNow.AddMonths(offset);
        if (panel.year != want.Year || panel.month != want.Month)
            throw new AutomationException($"the calendar shows {panel.month}/{panel.year}, not {want.Month}/{want.Year}");
        var title = DailyPuzzleMonth.MonthTitle(want.Year, want.Month);
        if (panel.monthTxt?.text != title) throw new AutomationException($"the calendar's title reads '{panel.monthTxt?.text}', not '{title}'");
        // A missing grid counts as 0 and fails below; inactive cells are left out.
        var days = panel.grid == null ? 0 : Enumerable.Range(0, panel.grid.childCount).Count(i => panel.grid.GetChild(i).gameObject.activeSelf);
        if (days != DailyPuzzleMonth.Cells) throw new AutomationException($"the calendar's grid holds {days} days, not {DailyPuzzleMonth.Cells}");
    }
}
