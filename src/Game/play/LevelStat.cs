using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// The statistics of the level in play (time spent, wrong answers, combo and in-level ad offer states), kept in the
/// preference "Activity_{0}" of the activity record key.
/// </summary>
public static class LevelStat
{
    /// <summary>The activity record key the statistics were loaded for; -1 before any load.</summary>
    public static int curleveltype = -1;

    private static Dictionary<string, Int2>? _dic;
    private static int _timePoint = -1;

    static LevelStat()
    {
        ResetRegistry.Register("LevelStat", () =>
        {
            curleveltype = -1;
            _dic = null;
            _timePoint = -1;
        }, 10);
    }

    /// <summary>The statistics of the level in play.</summary>
    public static Dictionary<string, Int2> StatLevel => _dic ??= new Dictionary<string, Int2>(StringComparer.Ordinal);

    /// <summary>The preference key of the statistics of an activity record key.</summary>
    public static string PrefKey(int levelType) => "Activity_" + levelType.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Forgets the statistics: their preference, the time point, the map and the level time stamps.</summary>
    public static void ClearStatData()
    {
        PlayerPrefs.DeleteKey(PrefKey(curleveltype));
        _timePoint = -1;
        _dic?.Clear();
        PlayerPrefs.DeleteKey("StartTimeL");
        PlayerPrefs.DeleteKey("EETimeL");
    }

    /// <summary>The time point of the level (epoch seconds of its start in this visit or of the last right word); -1 after clearing.</summary>
    public static int TimePoint => _timePoint;
}
