using System.Globalization;
using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// The per-day records of the daily puzzle in the encrypted preference store: which local dates were solved, the
/// stars of each and the crowns held before the last solved puzzle (finishing a day also pays its stars as crowns).
/// </summary>
public static class DailyPuzzleRecords
{
    public const string DailyCompleteKeyFormat = "DailyComplete{0}:{1:00}:{2:00}";
    public const string DailyStarKeyFormat = "Daily_DayStar{0}:{1:00}:{2:00}";
    public const string DailyOldCrownsKey = "Daily_OldCrowns";
    public const string DailyOpenKey = "DailyOpen";

    /// <summary>Records the day's puzzle as solved with its stars, keeps the crowns held before and adds the stars to them.</summary>
    public static void SaveDailyPuzzleProgress(int year, int month, int day, int star)
    {
        EncryptedPrefs.SetString(DayKey(DailyCompleteKeyFormat, year, month, day), "true");
        EncryptedPrefs.SetString(DayKey(DailyStarKeyFormat, year, month, day), star.ToString(CultureInfo.InvariantCulture));
        var user = DataManager.Instance.userInfo;
        EncryptedPrefs.SetString(DailyOldCrownsKey, user.Crowns.ToString(CultureInfo.InvariantCulture));
        if (star != 0) user.Crowns += star;
        PlayerPrefs.Save();
    }

    /// <summary>Whether the puzzle of that local date was solved; false for a day never played.</summary>
    public static bool DailyPuzzleEveryDayComplete(int year, int month, int day)
        => bool.TryParse(EncryptedPrefs.GetString(DayKey(DailyCompleteKeyFormat, year, month, day), ""), out var done) && done;

    /// <summary>The stars won on the puzzle of that local date; 0 for a day never played.</summary>
    public static int DailyPuzzleEveryDayStar(int year, int month, int day)
        => int.TryParse(EncryptedPrefs.GetString(DayKey(DailyStarKeyFormat, year, month, day), ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Whether today's puzzle was solved (the device's local date).</summary>
    public static bool DailyTodayComplete()
    {
        var today = DeviceClock.LocalNow;
        return DailyPuzzleEveryDayComplete(today.Year, today.Month, today.Day);
    }

    /// <summary>The crowns the player held just before the last solved daily puzzle; 0 when none was solved.</summary>
    public static int DailyOldCrowns()
        => int.TryParse(EncryptedPrefs.GetString(DailyOldCrownsKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The crowns kept under "Daily_OldCrowns", or none when the key is missing or its value does not read.</summary>
    public static int? StoredOldCrowns()
        => int.TryParse(EncryptedPrefs.GetString(DailyOldCrownsKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The daily puzzle is open unless the preference "DailyOpen" holds something other than 0.</summary>
    public static bool DailyOpen() => PlayerPrefs.GetInt(DailyOpenKey, 0) == 0;

    /// <summary>A day's key: the year with all its digits, the month and day with at least two.</summary>
    public static string DayKey(string format, int year, int month, int day)
        => string.Format(CultureInfo.InvariantCulture, format, year, month, day);
}
