using System.Globalization;
using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// The day's series of in-level rewarded videos as the save keeps it: the videos left today and the epoch second at
/// which the day's series began, written "left:start". A series that began on another UTC date than now starts again
/// with the table's videos per day; the prize of a video is the entry of the prize list for its ordinal today.
/// </summary>
public static class WatchAdSeries
{
    /// <summary>The saved text of a record: the videos left, ":", the day start.</summary>
    public static string Format(Int2 record) =>
        record.field1.ToString(CultureInfo.InvariantCulture) + ":" + record.field2.ToString(CultureInfo.InvariantCulture);

    /// <summary>The record of a saved text; a text that is not two numbers joined by ":" gives (0, 0).</summary>
    public static Int2 Parse(string? text) => Table.string2Int2(text);

    /// <summary>Whether the series that began at <paramref name="start"/> has to start again at <paramref name="now"/> (another UTC date).</summary>
    public static bool IsNewDay(int start, int now) =>
        !SystemClock.SameDay(SystemClock.SecondToDateTime(start), SystemClock.SecondToDateTime(now));

    /// <summary>
    /// The position in the prize list of the next video with <paramref name="left"/> of <paramref name="times"/> videos
    /// left: times - left. A position outside the list (more videos left than a day has, or a list shorter than the
    /// day's videos) is clamped to the list and logged; -1 for an empty list.
    /// </summary>
    public static int PrizeIndex(int times, int left, int prizeCount)
    {
        if (prizeCount <= 0)
        {
            DebugUtil.LogError("WatchVideo: the video reward list is empty; the video pays nothing");
            return -1;
        }
        var index = times - left;
        if (index >= 0 && index < prizeCount) return index;
        var clamped = Math.Clamp(index, 0, prizeCount - 1);
        DebugUtil.LogError("WatchVideo: {0} of {1} videos left has no prize of its own among {2}; prize {3} is paid", left, times, prizeCount, clamped + 1);
        return clamped;
    }
}
