using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Framework.Tables;

// The daily puzzle: starting it over the current scene, loading the day's layout, and the per-day records of
// completion and stars in the encrypted preference store (finishing a day also pays its stars as crowns).
public partial class LevelManager
{
    public const string DailyCompleteKeyFormat = "DailyComplete{0}:{1:00}:{2:00}";
    public const string DailyStarKeyFormat = "Daily_DayStar{0}:{1:00}:{2:00}";
    public const string DailyOldCrownsKey = "Daily_OldCrowns";
    public const string DailyOpenKey = "DailyOpen";

    /// <summary>
    /// Starts today's daily puzzle over the scene shown now (no scene change): the entry work of play, the daily music,
    /// the day's layout, then the daily play screen. The activity in play and the current play screen stay as they were.
    /// </summary>
    public void StartDailyGame()
    {
        SceneLoadManager.Instance?.EnterGamePlay();
        SoundPlay.PlayMusic(Table.Sound.BGM_play_daily ?? "", true);
        LoadDailyLevelData();
        var play = UIManager.Instance?.ShowUI<BasePlay>(DailyPuzzlePlayPanel, LevelUIPath);
        if (play == null)
        {
            DebugUtil.LogError("LevelManager: the play panel {0} cannot be shown", LevelUIPath + DailyPuzzlePlayPanel);
            return;
        }
        play.Startup();
    }

    /// <summary>The play mode becomes the daily puzzle and today's built-in layout is loaded (its index is its level number).</summary>
    public void LoadDailyLevelData()
    {
        m_playType = PlayType.DAILY_PUZZLE;
        var index = DailyLevelFile.IndexFor(DeviceClock.LocalNow.Date);
        curLevel = index;
        CurLevelData = DailyLevelFile.Load(index) ?? new LevelData();
    }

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

    /// <summary>The daily puzzle is open unless the preference "DailyOpen" holds something other than 0.</summary>
    public static bool DailyOpen() => PlayerPrefs.GetInt(DailyOpenKey, 0) == 0;

    /// <summary>A day's key: the year with all its digits, the month and day with at least two.</summary>
    public static string DayKey(string format, int year, int month, int day)
        => string.Format(CultureInfo.InvariantCulture, format, year, month, day);
}
