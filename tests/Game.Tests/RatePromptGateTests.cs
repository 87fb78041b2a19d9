/*
 * Checks the rating prompt's rules as plain functions of their arguments, with Noon as the fixed
 * present and times in Unix seconds. CanShow is run through a table of cases, each varying one
 * condition around an allowed prompt, while CountsAsRated and TriggerTimesToday are checked at
 * their boundaries.
 */
namespace Game.Tests;

public class RatePromptGateTests
{
    private const int Day = 86400;
    // 2026-03-10 12:00:00 UTC
    private const int Noon = 1773144000;
    private static readonly RatePromptRules.Limits Base = new(LevelLimit: 10, MostNumOneDay: 2, Interval: [Day, 2 * Day], AdInterval: 300, StayTime: 30);

    /// <summary>
    /// Columns: label, limits, rated, level, task finished, earlier prompts, last ad, result,
    /// warning. Level, prompt gap and ad gap must exceed their limit; equality refuses. The gap is
    /// picked by the number of earlier prompts and the last one repeats: with three prompts the
    /// two-day gap still applies, and 2 * Day + 1 passes. Interval [0] keeps the gap out of the
    /// daily-count rows. A refusal for the ad leaves no warning.
    /// </summary>
    public static TheoryData<string, RatePromptRules.Limits, bool, int, bool, int[], int, bool, string?> Gates => new()
    {
        { "rated never again", Base, true, 20, true, [], 0, false, "have already rated  never show " },
        { "level equal to the limit", Base, false, 10, true, [], 0, false, "rate not reach level" },
        { "one level more", Base, false, 11, true, [], 0, true, null },
        { "task not finished", Base, false, 20, false, [], 0, false, "rate not reach task" },
        { "two today with two a day", Base with { Interval = [0] }, false, 20, true, [Noon - 7200, Noon - 3600], 0, false, "rate today reach maxTimes2" },
        { "two yesterday, next UTC day", Base with { Interval = [0] }, false, 20, true, [Noon - Day, Noon - Day + 60], 0, true, null },
        { "second prompt exactly one day after", Base, false, 20, true, [Noon - Day], 0, false, "rate not reach interval" },
        { "second prompt one day and a second after", Base, false, 20, true, [Noon - Day - 1], 0, true, null },
        { "third prompt needs two days", Base, false, 20, true, [Noon - 5 * Day, Noon - Day - 1], 0, false, "rate not reach interval" },
        { "third prompt after two days", Base, false, 20, true, [Noon - 5 * Day, Noon - 2 * Day - 1], 0, true, null },
        { "later prompts keep the last gap", Base, false, 20, true, [Noon - 9 * Day, Noon - 7 * Day, Noon - 2 * Day - 1], 0, true, null },
        { "empty interval allows the first", Base with { Interval = [] }, false, 20, true, [], 0, true, null },
        { "empty interval refuses the second", Base with { Interval = [] }, false, 20, true, [Noon - 400 * Day], 0, false, "rate not reach interval" },
        { "ad exactly the interval ago", Base, false, 20, true, [], Noon - 300, false, null },
        { "ad less than the interval ago", Base, false, 20, true, [], Noon - 10, false, null },
        { "ad a second past the interval", Base, false, 20, true, [], Noon - 301, true, null },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_prompt_follows_its_six_gates(string _, RatePromptRules.Limits limits, bool rated, int level, bool task,
        int[] stamps, int lastAd, bool expected, string? warning)
    {
        Assert.Equal(expected, RatePromptRules.CanShow(limits, rated, level, task, stamps, lastAd, Noon, out var log));
        Assert.Equal(warning, log);
    }

    /// <summary>
    /// Unlike the gaps between prompts, the stay time itself is enough: 30 seconds away counts, 29
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(31, true)]
    public void A_return_counts_as_rated_from_exactly_the_stay_time(int away, bool rated)
        => Assert.Equal(rated, RatePromptRules.CountsAsRated(Noon + away, Noon, 30));

    [Fact]
    public void Prompts_count_by_utc_date()
    {
        // Half a day before noon is 00:00 UTC. The stamp one second earlier belongs to the day
        // before, so two of the three count.
        var midnight = Noon - Day / 2;
        Assert.Equal(2, RatePromptRules.TriggerTimesToday([midnight - 1, midnight, Noon], Noon));
    }
}
