using System.Text.Json;
using Engine.Content;
using Engine.Runtime;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The level catalogue: the level configuration of the current language, which sheet a main or an activity level
/// comes from, the highest level of a sheet, the record key of an activity's levels, the panels an activity level
/// uses and the bonus-word list. Main thread only.
/// </summary>
public static class LevelCatalogue
{
    /// <summary>The name of the main level sheet.</summary>
    public const string MainSheet = "Word";

    /// <summary>The sheet of the paid story cutscenes' levels.</summary>
    public const string PaidCutSceneSheet = "ChristmasPayWord";

    /// <summary>The bonus-word list in the packs.</summary>
    public const string BonusWordsPath = "Table/Bonus/Bonus";

    private static LevelConfig? _config;
    private static List<string>? _bonusWords;

    static LevelCatalogue()
    {
        ResetRegistry.Register("LevelCatalogue", () =>
        {
            _config = null;
            _bonusWords = null;
        }, 10);
    }

    /// <summary>Whether the server activity configuration has handed over the sheet of that name; none are without it.</summary>
    public static Func<string, bool> ServerSheetLoaded { get; set; } = _ => false;

    /// <summary>The id of the theme activity that runs; the id given while no activity is known.</summary>
    public static Func<int, int> RunningThemeId { get; set; } = given => given;

    // ------------------------------------------------------------------ configuration and sheets

    /// <summary>
    /// The level configuration of the current language ("Table/LevelData/Level_DE" for German, else
    /// "Table/LevelData/Level_En"), loaded on first use; none (logged by the loader) when it cannot be read.
    /// </summary>
    public static LevelConfig? Config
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
    public static void ForgetConfig() => _config = null;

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
    public static LevelGroup? GetLevelGroup()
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

    /// <summary>
    /// Why the player's main level <paramref name="level"/> cannot be played from the content: the file that cannot be
    /// read (the level configuration, the main sheet, the level's layout in it) and the reason; null when it can be
    /// played, and for a level past the last one the configuration lists (that is the end of the levels, not damage).
    /// </summary>
    public static (string file, string reason)? MainLevelProblem(int level)
    {
        var path = LanguageTool.GetLangType() == LanguageTool.LangType.DE ? LevelConfig.GermanPath : LevelConfig.DefaultPath;
        var config = Config;
        if (config == null) return (path, "the level configuration cannot be read");
        var max = GetMaxLevel(0, 0);
        if (max >= 0 && level > max) return null;
        var sheet = GetLevelGroup();
        var sheetPath = config.SheetPath(config.LevelName.Contains(MainSheet + Platform) ? MainSheet + Platform : MainSheet);
        if (sheet == null) return (sheetPath, "the level sheet cannot be read");
        // a level the sheet does not hold is the launch's to report (the content check holds the list to the sheet)
        if (level < 1 || level > sheet.CommonGameWord.Count) return null;
        var layout = sheet.CommonGameWord[level - 1].LevelData.levelLayout;
        if (!layout.IsValid || layout.layoutData.Length == 0 || layout.answer.Length == 0)
            return (sheetPath, "level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " has no playable layout"
                + (layout.Error != null ? ": " + layout.Error : ""));
        return null;
    }

    /// <summary>
    /// Whether the main level cannot be played from the content (<see cref="MainLevelProblem"/>); then the file is named
    /// on the log and the player gets the damaged-files notice.
    /// </summary>
    public static bool ReportMainLevelProblem(int level)
    {
        if (MainLevelProblem(level) is not { } problem) return false;
        DamagedContent.Report(problem.file, problem.reason);
        return true;
    }

    /// <summary>The sheet of the activity in play (<see cref="LevelInPlay.CurActivityId"/>).</summary>
    public static LevelGroup? GetActivityLevelGroup()
        => SheetByName(GetLevelSheet(LevelInPlay.CurActivityId.field1, LevelInPlay.CurActivityId.field2));

    /// <summary>The sheet of the server activity-configuration row <paramref name="id"/>; none for paid cutscenes.</summary>
    public static LevelGroup? GetActivityLevelGroup(int acTypeId, int id)
    {
        if (acTypeId == (int)ActivityId.PaidCutScene_1) return SheetByName("");
        return SheetByName(GMTableActivityConfig.dic.TryGetValue(id, out var row) ? row.LevelSheet : null);
    }

    private static LevelGroup? SheetByName(string? name)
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
    public static string? GetLevelSheet(int actyTypeId, int id)
    {
        if (actyTypeId == (int)ActivityId.PaidCutScene_1) return PaidCutSceneSheet;
        return GMTableActivityConfig.dic.TryGetValue(id, out var row) ? row.LevelSheet : null;
    }

    /// <summary>
    /// The highest level of a sheet as the configuration lists it (not the sheet's row count): for type 0 the main
    /// sheet with the attribution suffix, else the plain "Word"; for an activity its sheet; −1 when not listed.
    /// </summary>
    public static int GetMaxLevel(int actyTypeId, int id)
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

    // ------------------------------------------------------------------ activity levels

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
                // the theme activity keeps one record for whichever theme runs
                return RunningThemeId(id);
            default:
                throw new ArgumentOutOfRangeException(nameof(actyType), actyType, "activity type without level records");
        }
    }

    /// <summary>
    /// The panel the activity level in play uses: type 0 the play panel, 1 the end screen panel, from the paid-cutscene
    /// row (key − 10000) or the activity configuration's row; the empty text when there is none.
    /// </summary>
    public static string GetPlayUIName(int type)
    {
        var current = LevelInPlay.CurActivityId;
        string[]? list;
        if (current.field1 == (int)ActivityId.PaidCutScene_1)
        {
            list = ReadRow("PaidCutSceneConfig", () => Table.PaidCutSceneConfig.Get(current.field2 - 10000))?.LevelUI;
        }
        else
        {
            if (!ServerSheetLoaded("ActivityConfig")) return "";
            list = GMTableActivityConfig.dic.TryGetValue(current.field2, out var row) ? row.LevelUI : null;
        }
        return list != null && type >= 0 && type < list.Length ? list[type] ?? "" : "";
    }

    // ------------------------------------------------------------------ bonus words

    /// <summary>The bonus words, upper case.</summary>
    public static List<string> ExtraWordsList => _bonusWords ??= new List<string>();

    /// <summary>Whether the list holds exactly that text.</summary>
    public static bool IsBonusWord(string? word) => word != null && ExtraWordsList.Contains(word);

    /// <summary>Reads the bonus-word list once: each text entry upper-cased, without repeats; a list already read stays.</summary>
    public static void LoadBonusWords()
    {
        if (ExtraWordsList.Count > 0) return;
        var asset = Res.LoadResource<TextAsset>(BonusWordsPath);
        if (asset == null)
        {
            DebugUtil.LogError("LevelCatalogue: the bonus-word list {0} is missing", BonusWordsPath);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(asset.text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array of words");
            // the repeats are found in a set: the list holds thousands of words
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) continue;
                var word = (e.GetString() ?? "").ToUpperInvariant();
                if (word.Length > 0 && seen.Add(word)) ExtraWordsList.Add(word);
            }
        }
        catch (JsonException e) { DebugUtil.LogError("LevelCatalogue: the bonus-word list cannot be read: " + e.Message); }
        finally { Res.Recycle(asset); }
    }

    // ------------------------------------------------------------------ tables

    /// <summary>A table row, or none (logged) when the table cannot be read: the level then plays without it.</summary>
    public static T? ReadRow<T>(string table, Func<T?> read) where T : class
    {
        try { return read(); }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("LevelCatalogue: the table {0} cannot be read, the level goes on without it: {1}", table, e.Message);
            return null;
        }
    }
}
