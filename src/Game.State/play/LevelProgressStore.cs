using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The player's level progress in the save: the in-level progress records of main and activity levels, the activity
/// level counters, the lifetime count of bonus words with its reward stages, the daily reset of the in-level ad-skill
/// record and the notify word of the reminder notification. Main thread only.
/// </summary>
public static class LevelProgressStore
{
    /// <summary>The key of the day stamp in the saved in-level ad-skill record.</summary>
    public const string AdSkillDayKey = "tPoint";

    private static StorageUserInfo UserRecord => StorageManager.Instance.GetStorage<StorageUserInfo>();

    // ------------------------------------------------------------------ in-level progress

    /// <summary>Stores the record of a main level as the main-level progress (only one main level is in progress).</summary>
    public static void SaveCommonLevelProgress(int level, int flower, List<string> answers, List<string> extraAnswers, string answer,
        int highestCombo, int comboTimes, string? notifyWord, int isComboGift)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return;
        user!.LevelProgressData = Record(level, flower, answers, extraAnswers, answer, highestCombo, comboTimes, notifyWord, isComboGift).ToJson();
    }

    /// <summary>The stored main-level record; none when it is empty or cannot be read.</summary>
    public static LevelProgress? ReadCommonLevelProgress()
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return null;
        return LevelProgress.Parse(user!.LevelProgressData, "saved main-level progress");
    }

    /// <summary>Empties the saved in-level progress of the main levels.</summary>
    public static void ClearCommonLevelProgress()
    {
        if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) user.LevelProgressData = "";
    }

    /// <summary>Stores the record of an activity level (notify word none) under the activity record key in play.</summary>
    public static void SaveActivityLevelProgress(int level, int flower, List<string> answers, List<string> extraAnswers, string answer,
        int highestCombo, int comboTimes, int isComboGift)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return;
        user!.ActivityLevelProgressData[LevelInPlay.CurActivityId.field2] =
            Record(level, flower, answers, extraAnswers, answer, highestCombo, comboTimes, null, isComboGift).ToJson();
    }

    /// <summary>
    /// The stored record of the activity record key in play; none for the empty text. A key the map lacks is added with
    /// the empty text.
    /// </summary>
    public static LevelProgress? ReadActivityLevelProgress()
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return null;
        var map = user!.ActivityLevelProgressData;
        var key = LevelInPlay.CurActivityId.field2;
        if (!map.TryGetValue(key, out var text))
        {
            map[key] = "";
            return null;
        }
        return LevelProgress.Parse(text, $"saved progress of activity record {key}");
    }

    /// <summary>Empties the record of the activity record key in play.</summary>
    public static void ClearActivityLevelProgress()
    {
        if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) user!.ActivityLevelProgressData[LevelInPlay.CurActivityId.field2] = "";
    }

    private static LevelProgress Record(int level, int flower, List<string> answers, List<string> extraAnswers, string answer,
        int highestCombo, int comboTimes, string? notifyWord, int isComboGift) => new()
    {
        lastestlevel = level,
        flower = flower,
        answers = answers.ToList(),
        extraAnswers = extraAnswers.ToList(),
        answer = answer,
        highestCombo = highestCombo,
        comboTimes = comboTimes,
        notifyWord = notifyWord,
        isComboGift = isComboGift,
    };

    // ------------------------------------------------------------------ activity level counters

    /// <summary>(levels done, highest level) of an activity; (1, 0) when the configuration does not list its sheet.</summary>
    public static Int2 GetActivityLevelProgress(int activityId, int id)
    {
        var key = LevelCatalogue.GetActyID(activityId, id);
        var done = UserRecord.ActivityLevel.TryGetValue(key, out var next) ? Math.Max(next - 1, 0) : 0;
        var highest = LevelCatalogue.GetMaxLevel(activityId, id);
        return highest < 0 ? new Int2(1, 0) : new Int2(done, highest);
    }

    /// <summary>The levels done in an activity.</summary>
    public static int GetActivityLevel(int activityId, int id) => GetActivityLevelProgress(activityId, id).field1;

    /// <summary>(level to enter, highest level) of an activity.</summary>
    public static Int2 GetActivityLevelProgressInter(int activityTypeId, int id)
    {
        var p = GetActivityLevelProgress(activityTypeId, id);
        return new Int2(p.field1 + 1, p.field2);
    }

    /// <summary>The level the player enters next: the main level for type 0, else the activity's level to enter.</summary>
    public static int GetActivityWillEnterLevel(int activityId, int id)
        => activityId == 0 ? DataManager.Instance.userInfo.Level : GetActivityLevelProgressInter(activityId, id).field1;

    /// <summary>Sets an activity's next level (stored as <paramref name="level"/> + 1) and empties its saved progress.</summary>
    public static void AddLevelCount(int actyTypeID, int id, int level)
    {
        var user = UserRecord;
        user.ActivityLevel[id] = level + 1;
        user.ActivityLevelProgressData[id] = "";
    }

    /// <summary>The stored next level of an activity record key; a key without a counter starts at level 1 (stored).</summary>
    public static int ActivityLevelToPlay(int key)
    {
        var levels = UserRecord.ActivityLevel;
        if (!levels.ContainsKey(key)) levels.Add(key, 1);
        return levels[key];
    }

    // ------------------------------------------------------------------ bonus words and the day's ad-skill record

    /// <summary>
    /// Counts one more bonus word in the player's save and gives the award of the stage this count completes (the
    /// stages are cumulative: with stages of 5 and 10 words the 5th and the 15th bonus words pay), or none.
    /// </summary>
    public static List<Triangle<int, int, int>>? AddExtraWordCount()
    {
        var user = DataManager.Instance.userInfo;
        user.ExtraWordCount += 1;
        return TableRules.ExtraWordStageDue(Table.ExtraWordAward.GetAll(), user.ExtraWordCount)?.Award;
    }

    /// <summary>The day's in-level ad-skill record is emptied when its day is past (UTC dates) and stamped with now.</summary>
    public static void RefreshAdSkillDay()
    {
        var record = UserRecord.LevelAdSkillRecord;
        var now = SystemClock.Now;
        if (!record.TryGetValue(AdSkillDayKey, out var stamp))
            record.Add(AdSkillDayKey, new Int3(0, 0, now));
        else if (!SystemClock.SameDay(SystemClock.SecondToDateTime(stamp.field3), SystemClock.SecondToDateTime(now)))
        {
            record.Clear();
            record.Add(AdSkillDayKey, new Int3(0, 0, now));
        }
    }

    // ------------------------------------------------------------------ notify word

    /// <summary>
    /// The word of the reminder notification: while the player's level is within the main sheet, the saved record's
    /// notify word when a main level is in progress (which may be empty), else the first answer of that level; the
    /// empty text past the last level or without a sheet.
    /// </summary>
    public static string GetNotifyWord()
    {
        var sheet = LevelCatalogue.GetLevelGroup();
        if (sheet == null) return "";
        var level = DataManager.Instance.userInfo.Level;
        if (level < 1 || sheet.CommonGameWord.Count < level) return "";
        var record = ReadCommonLevelProgress();
        if (record != null) return record.notifyWord ?? "";
        var layout = new LevelLayout(level, sheet.CommonGameWord[level - 1]._levelLayout);
        return layout.layoutData.Length > 0 ? layout.layoutData[0].answer.ToUpperInvariant() : "";
    }
}
