using System.Text.Json;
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
    private static int _timeSpan = -1;
    private static bool _flag;

    /// <summary>The entries every loaded statistics map holds, with their values when first added.</summary>
    private static readonly (string key, int first, int second)[] Defaults =
    {
        ("timeSpan", -1, -1), ("tryWordNum", 0, -1), ("ContinuerrorAnswer", 0, -1), ("skill101", -1, -1), ("skill102", -1, -1),
        ("skill103", -1, -1), ("CurLevelAdId", -1, -1), ("TotalError", 0, -1), ("TotalTime", -1, 0), ("WaitCombo", -1, 0),
    };

    static LevelStat()
    {
        ResetRegistry.Register("LevelStat", () =>
        {
            curleveltype = -1;
            _dic = null;
            _timePoint = -1;
            _timeSpan = -1;
            _flag = false;
        }, 10);
    }

    /// <summary>The statistics of the level in play.</summary>
    public static Dictionary<string, Int2> StatLevel => _dic ??= new Dictionary<string, Int2>(StringComparer.Ordinal);

    /// <summary>The preference key of the statistics of an activity record key.</summary>
    public static string PrefKey(int levelType) => "Activity_" + levelType.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The preference of the main level's start time (epoch seconds).</summary>
    public const string StartTimeKey = "StartTimeL";

    /// <summary>The preference of the latest answer attempt or hint tap (epoch seconds).</summary>
    public const string LastActionTimeKey = "EETimeL";

    /// <summary>Forgets the statistics loaded last: their preference, the time point, the map and the level time stamps.</summary>
    public static void ClearStatData() => ClearStatData(curleveltype);

    /// <summary>
    /// Forgets the statistics of an activity record key (0 for main levels): their preference, the time point, the map
    /// and the level time stamps. A level that starts without progress of its own clears its own statistics, not those
    /// of the kind of level loaded before it.
    /// </summary>
    public static void ClearStatData(int levelType)
    {
        if (levelType >= 0) PlayerPrefs.DeleteKey(PrefKey(levelType));
        _timePoint = -1;
        _dic?.Clear();
        PlayerPrefs.DeleteKey(StartTimeKey);
        PlayerPrefs.DeleteKey(LastActionTimeKey);
    }

    /// <summary>The time point of the level (epoch seconds of its start in this visit or of the last right word); -1 after clearing.</summary>
    public static int TimePoint => _timePoint;

    /// <summary>
    /// Reads the statistics of an activity record key (0 for main levels) at the start of a level: the time point is
    /// now, the time carried over from an earlier visit is kept, and missing entries get their first values. A stored
    /// text that cannot be read is logged and replaced by fresh statistics.
    /// </summary>
    public static void LoadStatData(int activityId)
    {
        curleveltype = activityId;
        _flag = false;
        _timePoint = SystemClock.Now;
        var text = PlayerPrefs.GetString(PrefKey(activityId), "");
        DebugUtil.Log("=====++++++++++++++++++++++++++++++++++++" + text);
        _dic = new Dictionary<string, Int2>(StringComparer.Ordinal);
        if (text.Length > 0)
        {
            try
            {
                var parsed = JsonSerializer.Deserialize<Dictionary<string, Int2>>(text);
                if (parsed != null)
                    foreach (var (k, v) in parsed)
                        if (v != null) _dic[k] = v;
            }
            catch (JsonException e)
            {
                DebugUtil.LogError("LevelStat: the statistics {0} cannot be read, the level starts fresh ones: {1}", PrefKey(activityId), e.Message);
            }
        }
        if (_dic.TryGetValue("timeSpan", out var span)) _timeSpan = span.field2;
        else _timeSpan = -1;
        foreach (var (key, first, second) in Defaults)
            if (!_dic.ContainsKey(key)) _dic[key] = new Int2(first, second);
        DebugUtil.Log("EntertimePoint:" + _timePoint);
        DebugUtil.Log("EntertimeSpan:" + _timeSpan);
    }

    /// <summary>Leaving a level unfinished: the time since the last right word of this visit is carried over; then saved.</summary>
    public static void QuitLevelStat()
    {
        if (_flag)
        {
            _timeSpan = SystemClock.Now - _timePoint;
            if (!StatLevel.ContainsKey("timeSpan")) StatLevel["timeSpan"] = new Int2(-1, -1);
            StatLevel["timeSpan"].field2 = _timeSpan;
        }
        DebugUtil.Log("timePoint:" + _timePoint);
        DebugUtil.Log("timeSpan:" + _timeSpan);
        SaveStatData();
    }

    /// <summary>Writes the statistics under the key they were loaded for.</summary>
    public static void SaveStatData()
    {
        if (curleveltype < 0) return;
        PlayerPrefs.SetString(PrefKey(curleveltype), JsonSerializer.Serialize(StatLevel));
    }

    /// <summary>Whether a broken combo can still be continued with the combo hint.</summary>
    public static bool IsWaitCombo() => StatLevel.TryGetValue("WaitCombo", out var v) && v.field1 != -1;

    /// <summary>
    /// A right word at <paramref name="timePoint"/> (epoch seconds): with <paramref name="isStatTime"/>, the seconds since
    /// the previous time point plus those carried over from an earlier visit are added to "TotalTime", the carried time
    /// is used up, the time point moves on and the analytics event "LevelRightWordByActivity" goes out with the level in
    /// play and the wrong answers since the last right word. The statistics are saved either way.
    /// </summary>
    public static void StatLevelWord(string answer, int timePoint, bool isStatTime, int count, int continuousTimes)
    {
        if (isStatTime)
        {
            _flag = true;
            var span = (_timeSpan == -1 ? 0 : _timeSpan) + timePoint - _timePoint;
            Entry("TotalTime", -1, 0).field2 += span;
            _timeSpan = -1;
            Entry("timeSpan", -1, -1).field2 = -1;
            _timePoint = timePoint;
            var errors = StatLevel.TryGetValue("ContinuerrorAnswer", out var e) ? e.field1 : 0;
            TableBI.LevelRightWordByActivity(curleveltype, answer, LevelInPlay.Level, span, count, continuousTimes, errors);
            DebugUtil.Log("<color=#f00>" + answer + ": " + count + "</color>");
        }
        SaveStatData();
        DebugUtil.Log("timePoint:" + _timePoint);
    }

    private static Int2 Entry(string key, int first, int second)
    {
        if (!StatLevel.TryGetValue(key, out var v)) StatLevel[key] = v = new Int2(first, second);
        return v;
    }

    /// <summary>Adds <paramref name="a"/> to the first number of an existing entry; a missing entry is left alone (b is not used).</summary>
    public static void PlusValue(string key, int a, int b)
    {
        if (StatLevel.TryGetValue(key, out var v)) v.field1 += a;
    }

    /// <summary>Sets both numbers of an existing entry; "WaitCombo" is saved at once. A missing entry is left alone.</summary>
    public static void SetValue(string key, int a, int b)
    {
        if (!StatLevel.TryGetValue(key, out var v)) return;
        v.field1 = a;
        v.field2 = b;
        if (key == "WaitCombo") SaveStatData();
    }

    /// <summary>The wrong answers of the level; 0 (logged) when the statistics have not been loaded.</summary>
    public static int TotalErrorAnswer()
    {
        if (StatLevel.TryGetValue("TotalError", out var v)) return v.field1;
        DebugUtil.LogError("LevelStat: no statistics are loaded; the level counts no wrong answers");
        return 0;
    }

    // ------------------------------------------------------------------ the in-level ad skill

    private static readonly (string key, int skill)[] SkillKeys =
    {
        ("skill101", LevelAdSkillRules.MultiHint), ("skill102", LevelAdSkillRules.RandomHint), ("skill103", LevelAdSkillRules.AppointedHint),
    };

    /// <summary>The hint whose video offer is pending in this level (101, then 102, then 103 checked), or -1.</summary>
    public static int GetSkillAd()
    {
        foreach (var (key, skill) in SkillKeys)
            if (StatLevel.TryGetValue(key, out var v) && v.field1 != -1) return skill;
        return -1;
    }

    /// <summary>The weighted draw of a rule's skill weights (see <see cref="LevelAdSkillRules.GetData"/>).</summary>
    public static int GetData(IReadOnlyList<int> weights) => LevelAdSkillRules.GetData(weights, n => Engine.Runtime.Random.Range(0, n));

    /// <summary>
    /// Draws the skill of a chosen rule, applies the fallbacks of a player whose multi hint is not yet open, marks the
    /// skill pending, records the rule and the time of the offer and saves the statistics. A drawn id that is none of
    /// the hints is logged and records nothing.
    /// </summary>
    public static void RecordAdSkill(Framework.Tables.TableLevelAdSkill rule, int playerLevel, int now)
    {
        var skill = LevelAdSkillRules.MultiHint + GetData(rule.Skills ?? Array.Empty<int>());
        var unlock = Framework.Tables.Table.UnlockConfig;
        if (playerLevel <= unlock.MultiHint_Open_Level)
        {
            skill = LevelAdSkillRules.Fallback(skill, playerLevel, unlock.Hint_Open_Level, unlock.DirectHint_Open_Level, unlock.MultiHint_Open_Level);
            if (skill < 0) return;
        }
        foreach (var (key, id) in SkillKeys)
            if (id == skill) Entry(key, -1, -1).Set(1, -1);
        Entry("CurLevelAdId", -1, -1).Set(rule.Id, now);
        SaveStatData();
    }

    /// <summary>The offer of that hint is no longer pending; the statistics are saved (another id changes nothing).</summary>
    public static void ResetSkillAd(int skillId)
    {
        foreach (var (key, id) in SkillKeys)
            if (id == skillId)
            {
                Entry(key, -1, -1).Set(-1, -1);
                SaveStatData();
            }
    }

    private static void Set(this Int2 v, int a, int b)
    {
        v.field1 = a;
        v.field2 = b;
    }

    /// <summary>The main level's start time (epoch seconds).</summary>
    public static void SetStart(int now) => PlayerPrefs.SetInt(StartTimeKey, now);

    /// <summary>The time of the latest answer attempt or hint tap (epoch seconds).</summary>
    public static void SetShi(int t) => PlayerPrefs.SetInt(LastActionTimeKey, t);

    /// <summary>Seconds from the level's start to its latest action (each 0 when absent); 0 when negative.</summary>
    public static int GetCurLevelTotalTime()
        => Math.Max(0, PlayerPrefs.GetInt(LastActionTimeKey, 0) - PlayerPrefs.GetInt(StartTimeKey, 0));
}
