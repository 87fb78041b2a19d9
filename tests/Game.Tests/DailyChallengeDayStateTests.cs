/*
 * Checks the rules of DailyChallengeDays that turn a start time, a sheet row and a saved record
 * into what a day cell shows. Both the day and today are passed in as arguments, so no clock has
 * to be set. Row reads a sheet row from JSON text the way a sheet is read, and Record builds one
 * day's saved progress; StateOf brings them together with the two dates. Rows that cannot be
 * played still keep their place in the schedule and are reported through the log.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The days of the daily challenge: each day's UTC date from the activity's start, what a day cell offers (first rule
/// that matches) and which sheet rows cannot be played.
/// </summary>
public class DailyChallengeDayStateTests : CoreTest
{
    /// <summary>
    /// The parsed text carries no zone, and SpecifyKind stamps it as UTC without moving the hour,
    /// so results do not depend on the machine's time zone.
    /// </summary>
    private static DateTime Utc(string text) => DateTime.SpecifyKind(DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>
    /// The defaults make a playable row, so a test changes just the field it is about.
    /// </summary>
    private static GMTableDailyChallenge Row(int levels = 3, string reward = "102:1:0", string cost = "5:-5:0", int id = 1)
        => GMTableDailyChallenge.ReadRows($$"""[ { "Id": {{id}}, "LevelNum": {{levels}}, "Reward": "{{reward}}", "Cost": "{{cost}}" } ]""").Single();

    private static Acty_DailyChallengeItemInfo Record(int progress, int total = 3, bool pay = false, bool gain = false)
        => new() { progress = progress, total = total, pay = pay, gain = gain };

    /// <summary>
    /// Day 4 from 29 December adds three days and gives 1 January. The text has no leading zeros,
    /// the same form that keys the saved records in DC_Data.
    /// </summary>
    [Theory]
    // a start at 22:00 UTC: day 1 is that date, day 2 the next, whatever the hour
    [InlineData("2026-06-04 22:00:00", 1, "2026-6-4")]
    [InlineData("2026-06-04 22:00:00", 2, "2026-6-5")]
    [InlineData("2026-06-04 00:00:00", 7, "2026-6-10")]
    // across New Year
    [InlineData("2026-12-29 08:00:00", 4, "2027-1-1")]
    public void Day_i_falls_on_the_start_plus_i_minus_1_days_as_a_UTC_date(string start, int index, string dateText)
        => Assert.Equal(dateText, SystemClock.TimeFormate(DailyChallengeDays.DateOf(Utc(start), index)));

    /// <summary>
    /// Hours are ignored: a day stamped 22:00 has already come one second after its midnight.
    /// </summary>
    [Theory]
    [InlineData("2026-06-05 00:00:00", "2026-06-04 23:59:59", false)]
    [InlineData("2026-06-05 22:00:00", "2026-06-05 00:00:01", true)]
    [InlineData("2026-06-04 22:00:00", "2026-06-05 00:00:00", true)]
    // January of the next year is still to come in December
    [InlineData("2027-01-01 08:00:00", "2026-12-31 23:00:00", false)]
    [InlineData("2026-01-02 08:00:00", "2026-12-31 23:00:00", true)]
    public void A_day_has_come_from_the_midnight_of_its_date(string day, string today, bool come)
        => Assert.Equal(come, DailyChallengeDays.HasCome(Utc(day), Utc(today)));

    [Fact]
    public void Today_is_the_same_year_month_and_day()
    {
        Assert.True(DailyChallengeDays.IsSameDate(Utc("2026-06-05 23:00:00"), Utc("2026-06-05 00:10:00")));
        // The dates differ in the year alone, so comparing month and day would wrongly match.
        Assert.False(DailyChallengeDays.IsSameDate(Utc("2027-06-05 10:00:00"), Utc("2026-06-05 10:00:00")));
    }

    /// <summary>
    /// The rows fix the precedence. A day not yet come beats even a taken record, taken beats
    /// finished or unfinished, and finished beats playing. Among unfinished days, today gives
    /// PlayToday even when paid, and a past day splits into PlayPaid and PlayPast.
    /// </summary>
    public static TheoryData<string, int, bool, bool, DailyChallengeDayState> States => new()
    {
        // day (relative to today 2026-06-05), progress (-1 no record), paid, taken -> state
        { "2026-06-06", -1, false, false, DailyChallengeDayState.NotCome },
        { "2026-06-06", 3, true, true, DailyChallengeDayState.NotCome },
        { "2026-06-04", 3, false, true, DailyChallengeDayState.Taken },
        { "2026-06-05", 1, false, true, DailyChallengeDayState.Taken },
        { "2026-06-04", 3, false, false, DailyChallengeDayState.Collect },
        { "2026-06-05", 3, false, false, DailyChallengeDayState.Collect },
        // a record past the day's count is finished too
        { "2026-06-05", 5, false, false, DailyChallengeDayState.Collect },
        { "2026-06-05", -1, false, false, DailyChallengeDayState.PlayToday },
        { "2026-06-05", 2, true, false, DailyChallengeDayState.PlayToday },
        { "2026-06-03", 1, true, false, DailyChallengeDayState.PlayPaid },
        { "2026-06-03", 1, false, false, DailyChallengeDayState.PlayPast },
        { "2026-06-03", -1, false, false, DailyChallengeDayState.PlayPast },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void A_cells_state_is_the_first_rule_that_matches(string day, int progress, bool paid, bool taken, DailyChallengeDayState state)
    {
        var record = progress < 0 ? null : Record(progress, pay: paid, gain: taken);
        // The day is stamped 12:00 and today 09:00, so the rows for 2026-06-05 also show that a
        // later hour on the same date does not make it a day to come.
        Assert.Equal(state, DailyChallengeDays.StateOf(Utc(day + " 12:00:00"), Utc("2026-06-05 09:00:00"), record, Row()));
    }

    /// <summary>
    /// The last cost is the smallest int. It parses, but has no positive counterpart, so the
    /// absolute count a cell shows could not be formed and the row is refused like unreadable text.
    /// </summary>
    [Theory]
    [InlineData(0, "102:1:0", "5:-5:0", "its level count is 0")]
    [InlineData(-2, "102:1:0", "5:-5:0", "its level count is -2")]
    [InlineData(3, "", "5:-5:0", "its reward does not read")]
    [InlineData(3, "102:x:0", "5:-5:0", "its reward does not read")]
    [InlineData(3, "102:1:0", "", "its cost does not read")]
    [InlineData(3, "102:1:0", "5:five:0", "its cost does not read")]
    [InlineData(3, "102:1:0", "5:-2147483648:0", "its cost does not read")]
    public void A_row_without_levels_reward_or_a_readable_cost_shows_without_play_or_cost(int levels, string reward, string cost, string why)
    {
        var row = Row(levels, reward, cost);
        Assert.StartsWith(why, DailyChallengeDays.Unusable(row));
        Assert.Equal(DailyChallengeDayState.Unplayable, DailyChallengeDays.StateOf(Utc("2026-06-03"), Utc("2026-06-05"), null, row));
        Assert.Equal(DailyChallengeDayState.Unplayable, DailyChallengeDays.StateOf(Utc("2026-06-05"), Utc("2026-06-05"), null, row));
        // A day still to come reads NotCome even with an unusable row, so that rule is applied
        // before the row is judged.
        Assert.Equal(DailyChallengeDayState.NotCome, DailyChallengeDays.StateOf(Utc("2026-06-07"), Utc("2026-06-05"), null, row));
    }

    /// <summary>
    /// The count is the middle number of the cost, so 1:-120:0 shows 120.
    /// </summary>
    [Theory]
    [InlineData("5:-5:0", 5)]
    [InlineData("5:5:0", 5)]
    [InlineData("1:-120:0", 120)]
    public void A_past_days_cost_is_the_absolute_count_whatever_its_sign(string cost, int shown)
        => Assert.Equal(shown, DailyChallengeDays.CostCount(Row(cost: cost)));

    [Fact]
    public void The_schedule_lists_every_row_and_logs_the_ones_that_cannot_be_played()
    {
        // The second row names no LevelNum, which reads as 0 levels and makes it unusable.
        var rows = new List<GMTableDailyChallenge> { Row(), GMTableDailyChallenge.ReadRows("""[ { "Id": 2, "ActivityDay": 2 } ]""").Single(), Row(levels: 4) };
        var days = DailyChallengeDays.Schedule(rows, Utc("2026-06-04 22:00:00"));
        // Days are numbered by place in the list, not by Id: the first and third rows both have Id
        // 1 yet come back as days 1 and 3. The unusable row keeps day 2, so the dates after it do
        // not shift.
        Assert.Equal(new[] { (1, "2026-6-4"), (2, "2026-6-5"), (3, "2026-6-6") }, days.Select(d => (d.index, SystemClock.TimeFormate(d.date))));
        Assert.Single(Lines(Engine.Runtime.LogType.Error), l => l.Contains("day 2 (row 2) cannot be played: its level count is 0"));
    }

    /// <summary>
    /// A progress of -1 stands for no record and shows 0; 7 finished levels of 3 show 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(7, 3, 3)]
    public void A_cell_shows_the_records_progress_capped_at_the_days_count(int progress, int levels, int shown)
        => Assert.Equal(shown, DailyChallengeDays.ShownProgress(progress < 0 ? null : Record(progress), levels));
}
