/*
 * Drives the static LevelStat: LoadStatData picks the set of entries for an activity id (0 for
 * main levels), StatLevelWord and the value setters change it, and QuitLevelStat carries open time
 * over. StatLevel holds pairs of integers by name, and each set has its own PlayerPrefs key, so a
 * set is loaded before its entries are used. A fixed clock supplies load and quit times, while
 * word times are passed in on the same scale.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The level statistics: time counted up to each right word, carried over visits, wrong answers and the level time stamps.</summary>
public class LevelStatisticsTests : GameTest
{
    private readonly FixedDeviceClock _clock = new(SystemClock.StartTime);

    public LevelStatisticsTests()
    {
        DeviceClock.Current = _clock;
        CalyxSdk.init("wordhome", "bi-key", "MD5");
    }

    private void At(int epochSeconds) => _clock.UtcNow = SystemClock.StartTime.AddSeconds(epochSeconds);

    private static int TotalTime => LevelStat.StatLevel["TotalTime"].field2;

    /// <summary>
    /// Single fails if the key is missing or present twice, so a duplicated parameter shows up as
    /// well.
    /// </summary>
    private static string Param(CalyxCustomEvent e, string key) => e.Pairs.Single(p => p.Key == key).Value;

    private static IReadOnlyList<CalyxCustomEvent> RightWords => CalyxDesktopSdk.EventsNamed("LevelRightWordByActivity");

    [Fact]
    public void Time_is_counted_to_each_right_word_and_the_time_after_the_last_one_is_carried_to_the_next_visit()
    {
        At(1000);
        LevelStat.LoadStatData(0);
        LevelStat.StatLevelWord("CAT", 1030, true, 1, 0);
        Assert.Equal(30, TotalTime);
        Assert.Equal("30", Param(RightWords[^1], "totalTime"));

        At(1100);
        LevelStat.QuitLevelStat();
        At(5000);
        LevelStat.LoadStatData(0);
        // The word came at 1030 and the visit ended at 1100, so 70 seconds are carried.
        Assert.Equal(70, LevelStat.StatLevel["timeSpan"].field2);
        LevelStat.StatLevelWord("ACE", 5010, true, 2, 1);
        // The 10 seconds of this visit (5000 to 5010) plus the carried 70 make 80. The total
        // becomes 30 + 80 = 110, and the carry goes back to -1 so that it is not counted twice.
        Assert.Equal("80", Param(RightWords[^1], "totalTime"));
        Assert.Equal(110, TotalTime);
        Assert.Equal(-1, LevelStat.StatLevel["timeSpan"].field2);
        Assert.Equal(new[] { "actId=0", "word=ACE", "levelId=0", "totalTime=80", "rank=2", "continuousCount=1", "errorCount=0" },
            RightWords[^1].OwnPairs.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void A_visit_left_without_a_right_word_keeps_the_carried_time_and_adds_none_of_its_own()
    {
        At(1000);
        LevelStat.LoadStatData(0);
        LevelStat.StatLevelWord("CAT", 1030, true, 1, 0);
        At(1100);
        LevelStat.QuitLevelStat();
        At(5000);
        LevelStat.LoadStatData(0);
        At(5400);
        LevelStat.QuitLevelStat();
        LevelStat.LoadStatData(0);
        // The second visit lasted 400 seconds without a right word, and they are dropped: the
        // carry is still 70, not 470.
        Assert.Equal(70, LevelStat.StatLevel["timeSpan"].field2);
        Assert.Equal(30, TotalTime);
    }

    [Fact]
    public void Three_wrong_answers_then_a_right_word_report_three_errors()
    {
        At(1000);
        LevelStat.LoadStatData(3);
        for (var i = 0; i < 3; i++)
        {
            LevelStat.PlusValue("ContinuerrorAnswer", 1, 0);
            LevelStat.PlusValue("TotalError", 1, 0);
        }
        // The word is reported before the run of wrong answers is set back to 0, so its count of 3
        // is still there to send. TotalError is a separate counter and stays at 3.
        LevelStat.StatLevelWord("CAT", 1010, true, 1, 0);
        LevelStat.SetValue("ContinuerrorAnswer", 0, -1);
        Assert.Equal("3", Param(RightWords[^1], "errorCount"));
        Assert.Equal("3", Param(RightWords[^1], "actId"));
        Assert.Equal(3, LevelStat.TotalErrorAnswer());
        Assert.Equal(0, LevelStat.StatLevel["ContinuerrorAnswer"].field1);
        // and they are kept under the activity's own key
        LevelStat.LoadStatData(3);
        Assert.Equal(3, LevelStat.TotalErrorAnswer());
        LevelStat.LoadStatData(0);
        Assert.Equal(0, LevelStat.TotalErrorAnswer());
    }

    [Fact]
    public void A_fresh_load_holds_every_entry_with_its_first_values()
    {
        LevelStat.LoadStatData(0);
        var expected = new Dictionary<string, (int, int)>
        {
            ["timeSpan"] = (-1, -1), ["tryWordNum"] = (0, -1), ["ContinuerrorAnswer"] = (0, -1), ["skill101"] = (-1, -1),
            ["skill102"] = (-1, -1), ["skill103"] = (-1, -1), ["CurLevelAdId"] = (-1, -1), ["TotalError"] = (0, -1),
            ["TotalTime"] = (-1, 0), ["WaitCombo"] = (-1, 0),
        };
        Assert.Equal(expected, LevelStat.StatLevel.ToDictionary(kv => kv.Key, kv => (kv.Value.field1, kv.Value.field2)));
        Assert.False(LevelStat.IsWaitCombo());
    }

    [Fact]
    public void A_combo_continuation_is_saved_at_once_and_unknown_entries_are_left_alone()
    {
        LevelStat.LoadStatData(0);
        LevelStat.SetValue("WaitCombo", 1, -1);
        LevelStat.SetValue("NoSuchEntry", 4, 4);
        LevelStat.PlusValue("NoSuchEntry", 4, 4);
        // No quit comes in between, so SetValue itself has stored the entry. It writes both fields
        // as given: field2 goes from its first value 0 to -1.
        Assert.Contains("\"WaitCombo\":{\"field1\":1,\"field2\":-1}", PlayerPrefs.GetString(LevelStat.PrefKey(0)));
        Assert.DoesNotContain("NoSuchEntry", PlayerPrefs.GetString(LevelStat.PrefKey(0)));
        LevelStat.LoadStatData(0);
        Assert.True(LevelStat.IsWaitCombo());
    }

    [Fact]
    public void Unreadable_statistics_are_logged_and_replaced_by_fresh_ones()
    {
        PlayerPrefs.SetString(LevelStat.PrefKey(0), "{not json");
        LevelStat.LoadStatData(0);
        Assert.Equal(-1, LevelStat.StatLevel["WaitCombo"].field1);
        // All 10 entries are back, so later lookups by name still find theirs.
        Assert.Equal(10, LevelStat.StatLevel.Count);
    }

    /// <summary>
    /// A time that was not set counts as 0: with no start, 500 - 0 = 500, and with no last action,
    /// 0 - 1000 is raised to 0. The same floor turns 1000 - 1090 = -90 into 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 1090, 90)]
    [InlineData(1000, 1000, 0)]
    [InlineData(1090, 1000, 0)] // no action since the latest start
    [InlineData(null, 500, 500)]
    [InlineData(1000, null, 0)]
    public void The_level_time_is_the_last_action_less_the_start_and_never_negative(int? start, int? last, int expected)
    {
        if (start != null) LevelStat.SetStart(start.Value);
        if (last != null) LevelStat.SetShi(last.Value);
        Assert.Equal(expected, LevelStat.GetCurLevelTotalTime());
    }
}
