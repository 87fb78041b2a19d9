using Framework.Storage;

// The saved in-level progress of main and activity levels, and the notify word of the reminder notification.
public partial class LevelManager
{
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

    /// <summary>Stores the record of an activity level (notify word none) under the current activity record key.</summary>
    public static void SaveActivityLevelProgress(int level, int flower, List<string> answers, List<string> extraAnswers, string answer,
        int highestCombo, int comboTimes, int isComboGift)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return;
        user!.ActivityLevelProgressData[CurActivityId.field2] =
            Record(level, flower, answers, extraAnswers, answer, highestCombo, comboTimes, null, isComboGift).ToJson();
    }

    /// <summary>
    /// The stored record of the current activity record key; none for the empty text. A key the map lacks is added with
    /// the empty text.
    /// </summary>
    public static LevelProgress? ReadActivityLevelProgress()
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return null;
        var map = user!.ActivityLevelProgressData;
        var key = CurActivityId.field2;
        if (!map.TryGetValue(key, out var text))
        {
            map[key] = "";
            return null;
        }
        return LevelProgress.Parse(text, $"saved progress of activity record {key}");
    }

    /// <summary>Empties the record of the current activity record key.</summary>
    public static void ClearActivityLevelProgress()
    {
        if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) user!.ActivityLevelProgressData[CurActivityId.field2] = "";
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

    /// <summary>
    /// The word of the reminder notification: while the player's level is within the main sheet, the saved record's
    /// notify word when a main level is in progress (which may be empty), else the first answer of that level; the
    /// empty text past the last level or without a sheet.
    /// </summary>
    public string GetNotifyWord()
    {
        var sheet = GetLevelGroup();
        if (sheet == null) return "";
        var level = DataManager.Instance.userInfo.Level;
        if (level < 1 || sheet.CommonGameWord.Count < level) return "";
        var record = ReadCommonLevelProgress();
        if (record != null) return record.notifyWord ?? "";
        var layout = new LevelLayout(level, sheet.CommonGameWord[level - 1]._levelLayout);
        return layout.layoutData.Length > 0 ? layout.layoutData[0].answer.ToUpperInvariant() : "";
    }
}
