using Framework.Storage;
using Framework.Tables;

// The level manager's content: the level configuration, which sheet a level comes from, its rows, the play panel
// names of activities and the activity level counters.
public partial class LevelManager
{
    private LevelConfig? _config;

    /// <summary>
    /// The level configuration of the current language ("Table/LevelData/Level_DE" for German, else
    /// "Table/LevelData/Level_En"), loaded on first use; none (logged by the loader) when it cannot be read.
    /// </summary>
    public LevelConfig? Config
    {
        get
        {
            if (_config != null) return _config;
            var path = LanguageTool.GetLangType() == LanguageTool.LangType.DE ? LevelConfig.GermanPath : LevelConfig.DefaultPath;
            _config = LevelConfig.Load(path);
            return _config;
        }
    }

    /// <summary>Forgets the loaded configuration, so the next use reads it again (new packs, another language).</summary>
    public void ForgetConfig() => _config = null;

    /// <summary>The sheet suffix of the player's attribution ad platform: empty, or "_" and the platform.</summary>
    public static string Platform
    {
        get
        {
            if (!StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var account)) return "";
            var platform = account!.adPlatform;
            return string.IsNullOrEmpty(platform) ? "" : "_" + platform;
        }
    }

    /// <summary>The main sheet: "Word" + <see cref="Platform"/>, or "Word" (logged) when the configuration lacks that sheet.</summary>
    public LevelGroup? GetLevelGroup()
    {
        var config = Config;
        if (config == null)
        {
            DebugUtil.LogError("LevelConfig not find");
            return null;
        }
        var platform = Platform;
        if (platform.Length > 0)
        {
            var own = config.LevelName.Contains(MainSheet + platform) ? config.GetLevel(MainSheet + platform) : null;
            if (own != null) return own;
            DebugUtil.LogError("{0} not find", platform);
        }
        return config.GetLevel(MainSheet);
    }

    /// <summary>The name of the main level sheet.</summary>
    public const string MainSheet = "Word";

    /// <summary>The sheet of the paid story cutscenes' levels.</summary>
    public const string PaidCutSceneSheet = "ChristmasPayWord";

    /// <summary>The sheet of the activity in play (<see cref="CurActivityId"/>).</summary>
    public LevelGroup? GetActivityLevelGroup()
        => SheetByName(GetLevelSheet(CurActivityId.field1, CurActivityId.field2));

    /// <summary>The sheet of the server activity-configuration row <paramref name="id"/>; none for paid cutscenes.</summary>
    public LevelGroup? GetActivityLevelGroup(int acTypeId, int id)
    {
        if (acTypeId == (int)ActivityId.PaidCutScene_1) return SheetByName("");
        return SheetByName(GMTableActivityConfig.dic.TryGetValue(id, out var row) ? row.LevelSheet : null);
    }

    private LevelGroup? SheetByName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var config = Config;
        if (config == null)
        {
            DebugUtil.LogError("LevelConfig not find");
            return null;
        }
        return config.GetLevel(name);
    }

    /// <summary>The level sheet of an activity: "ChristmasPayWord" for paid cutscenes, else its configuration row's sheet.</summary>
    public string? GetLevelSheet(int actyTypeId, int id)
    {
        if (actyTypeId == (int)ActivityId.PaidCutScene_1) return PaidCutSceneSheet;
        return GMTableActivityConfig.dic.TryGetValue(id, out var row) ? row.LevelSheet : null;
    }

    /// <summary>
    /// The highest level of a sheet as the configuration lists it (not the sheet's row count): for type 0 the main
    /// sheet with the attribution suffix, else the plain "Word"; for an activity its sheet; −1 when not listed.
    /// </summary>
    public int GetMaxLevel(int actyTypeId, int id)
    {
        var config = Config;
        if (config == null)
        {
            DebugUtil.LogError("LevelConfig not find");
            return -1;
        }
        if (actyTypeId == 0)
        {
            var max = config.LevelName.Contains(MainSheet + Platform) ? config.GetMaxLevel(MainSheet + Platform) : -1;
            return max == -1 ? config.GetMaxLevel(MainSheet) : max;
        }
        var sheet = GetLevelSheet(actyTypeId, id);
        return string.IsNullOrEmpty(sheet) || !config.LevelName.Contains(sheet) ? -1 : config.GetMaxLevel(sheet);
    }

    // ------------------------------------------------------------------ rows

    /// <summary>Loads the main row of <paramref name="level"/> unless a level is already loaded (then only the number changes).</summary>
    public void LoadBaseLevelData(int level) => LoadRow(level, PlayType.COMMON);

    /// <summary>Loads the activity row of <paramref name="level"/> unless a level is already loaded (then only the number changes).</summary>
    public void LoadActivityLevelData(int level) => LoadRow(level, PlayType.ACTIVITY);

    private void LoadRow(int level, PlayType type)
    {
        curLevel = level;
        if (m_playType != PlayType.Null) return;
        m_playType = type;
        var sheet = type == PlayType.COMMON ? GetLevelGroup() : GetActivityLevelGroup();
        CurLevelGroup = sheet;
        if (sheet == null) return;
        if (level < 1 || level > sheet.CommonGameWord.Count)
        {
            DebugUtil.LogError("LevelManager: level {0} is not in the sheet {1} of {2} levels", level, sheet.ID, sheet.CommonGameWord.Count);
            return;
        }
        var row = sheet.CommonGameWord[level - 1];
        CurLevelData = row.LevelData;
        SetComboAward(row.ComboNum, row.ComboReward);
        CurStarAward = row.Star;
        Reward = row.Reward;
    }

    /// <summary>The combo gift of the loaded row: none unless its combo number is above 0.</summary>
    public void SetComboAward(int combo, List<Triangle<int, int, int>> award)
        => CurComboAward = combo > 0 ? new ComboAward(combo, award) : null;

    /// <summary>
    /// The panel an activity level uses: type 0 the play panel, 1 the end screen panel, from the paid-cutscene row
    /// (key − 10000) or the activity configuration's row; the empty text when there is none.
    /// </summary>
    public string GetPlayUIName(int type)
    {
        string[]? list;
        if (CurActivityId.field1 == (int)ActivityId.PaidCutScene_1)
        {
            list = ReadRow("PaidCutSceneConfig", () => Table.PaidCutSceneConfig.Get(CurActivityId.field2 - 10000))?.LevelUI;
        }
        else
        {
            if (!ServerSheetLoaded("ActivityConfig")) return "";
            list = GMTableActivityConfig.dic.TryGetValue(CurActivityId.field2, out var row) ? row.LevelUI : null;
        }
        return list != null && type >= 0 && type < list.Length ? list[type] ?? "" : "";
    }

    /// <summary>Whether the server activity configuration has handed over the sheet of that name.</summary>
    private static partial bool ServerSheetLoaded(string sheetName);

    // ------------------------------------------------------------------ activity records

    /// <summary>
    /// The key under which an activity keeps its level counter and progress: 0 for main levels and the types 2
    /// (Halloween) and 7 (trade), the id itself for 3 (accumulation), 5 (daily challenge) and 10 (paid cutscene levels),
    /// and for 4 (theme) the running theme activity's id. Any other type is an error.
    /// </summary>
    public static int GetActyID(int actyType, int id)
    {
        switch ((ActivityId)actyType)
        {
            case ActivityId.Null:
            case ActivityId.Halloween:
            case ActivityId.Trade:
                return 0;
            case ActivityId.Accumulation:
            case ActivityId.DailyChallenge:
            case ActivityId.PaidCutScene_1:
                return id;
            case ActivityId.Theme:
                return RunningThemeId(id);
            default:
                throw new ArgumentOutOfRangeException(nameof(actyType), actyType, "activity type without level records");
        }
    }

    /// <summary>The id of the theme activity that runs; <paramref name="given"/> when no activity hub exists.</summary>
    private static partial int RunningThemeId(int given);

    /// <summary>(levels done, highest level) of an activity; (1, 0) when the configuration does not list its sheet.</summary>
    public Int2 GetActivityLevelProgress(int activityId, int id)
    {
        var key = GetActyID(activityId, id);
        var levels = StorageManager.Instance.GetStorage<StorageUserInfo>().ActivityLevel;
        var done = levels.TryGetValue(key, out var next) ? Math.Max(next - 1, 0) : 0;
        var highest = GetMaxLevel(activityId, id);
        return highest < 0 ? new Int2(1, 0) : new Int2(done, highest);
    }

    /// <summary>The levels done in an activity.</summary>
    public int GetActivityLevel(int activityId, int id) => GetActivityLevelProgress(activityId, id).field1;

    /// <summary>(level to enter, highest level) of an activity.</summary>
    public Int2 GetActivityLevelProgressInter(int activityTypeId, int id)
    {
        var p = GetActivityLevelProgress(activityTypeId, id);
        return new Int2(p.field1 + 1, p.field2);
    }

    /// <summary>The level the player enters next: the main level for type 0, else the activity's level to enter.</summary>
    public int GetActivityWillEnterLevel(int activityId, int id)
        => activityId == 0 ? DataManager.Instance.userInfo.Level : GetActivityLevelProgressInter(activityId, id).field1;

    /// <summary>Sets an activity's next level (stored as <paramref name="level"/> + 1) and empties its saved progress.</summary>
    public void AddLevelCount(int actyTypeID, int id, int level)
    {
        var user = StorageManager.Instance.GetStorage<StorageUserInfo>();
        user.ActivityLevel[id] = level + 1;
        user.ActivityLevelProgressData[id] = "";
    }
}
