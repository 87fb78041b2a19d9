/// <summary>
/// When the rating prompt may appear and when a return from the store counts as a rating, from plain values (epoch
/// seconds, the prompt stamps oldest first, the table row's numbers).
/// </summary>
public static class RatePromptRules
{
    /// <summary>The gap used when the interval list is empty: no prompt after the first.</summary>
    public const int Unlimited = int.MaxValue;

    /// <summary>The numbers of the rating table that the gate reads.</summary>
    public readonly record struct Limits(int LevelLimit, int MostNumOneDay, int[]? Interval, int AdInterval, int StayTime);

    /// <summary>How many of <paramref name="stamps"/> fall on the UTC date of <paramref name="now"/>.</summary>
    public static int TriggerTimesToday(IReadOnlyList<int> stamps, int now)
    {
        var count = 0;
        foreach (var s in stamps)
            if (SocialPromptRules.IsSameUtcDay(s, now)) count++;
        return count;
    }

    /// <summary>
    /// The gap that must pass after the last prompt when <paramref name="shown"/> prompts were shown: the interval at
    /// index shown − 1, the list's last value past its end, unlimited for an empty list.
    /// </summary>
    public static int RequiredGap(int[]? interval, int shown)
    {
        if (interval == null || interval.Length == 0) return Unlimited;
        var k = shown - 1;
        return k >= 0 && k < interval.Length ? interval[k] : interval[^1];
    }

    /// <summary>
    /// Whether the prompt may appear now; <paramref name="warning"/> is the refusal's log line (null when allowed or
    /// refused for a recent advertisement).
    /// </summary>
    public static bool CanShow(Limits limits, bool rated, int level, bool taskFinished, IReadOnlyList<int> stamps,
        int lastAdTime, int now, out string? warning)
    {
        warning = null;
        if (rated)
        {
            warning = "have already rated  never show ";
            return false;
        }
        if (level <= limits.LevelLimit)
        {
            warning = "rate not reach level";
            return false;
        }
        if (!taskFinished)
        {
            warning = "rate not reach task";
            return false;
        }
        var today = TriggerTimesToday(stamps, now);
        if (today >= limits.MostNumOneDay)
        {
            warning = "rate today reach maxTimes" + today;
            return false;
        }
        if (stamps.Count > 0 && RequiredGap(limits.Interval, stamps.Count) >= (long)now - stamps[^1])
        {
            warning = "rate not reach interval";
            return false;
        }
        return (long)now - lastAdTime > limits.AdInterval;
    }

    /// <summary>Whether a return from the store after pressing go at <paramref name="clickTime"/> counts as rated: away at least <paramref name="stayTime"/>.</summary>
    public static bool CountsAsRated(int now, int clickTime, int stayTime) => now - clickTime >= stayTime;
}
