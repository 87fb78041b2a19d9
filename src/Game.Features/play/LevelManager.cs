using System.Globalization;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;

/// <summary>
/// The front door of the word game, placed in the first scene and living for the whole run. It holds the level in
/// play (its row's rewards, combo gift and skin sprites, its play screen) and hands the work to its parts: the
/// <see cref="LevelLauncher"/> enters and leaves levels and shows the play screens, the <see cref="LevelCatalogue"/>
/// knows the sheets and the bonus words, the <see cref="LevelLimitGate"/> decides whether another main level opens,
/// the <see cref="LevelProgressStore"/> keeps the progress in the save and <see cref="DailyPuzzleRecords"/> the daily
/// puzzle's days. Main thread only.
/// </summary>
public class LevelManager : S_MonoSingleton<LevelManager>
{
    /// <summary>Where the play panels' templates are.</summary>
    public const string LevelUIPath = "UIs/GameWord/UILevel/";

    /// <summary>The toast shown when no further level can be entered.</summary>
    public const string NoLevelToastText = "Thanksgiving_19";

    /// <summary>The skin folder of hard and expert main levels.</summary>
    public const string HardLevelSkinPath = "Texture/LevelHard/";

    /// <summary>The skin folder of an activity's levels, filled with the activity type's name.</summary>
    public const string ActivitySkinPathFormat = "Texture/Activity/{0}/";

    public const string CommonPlayPanel = "UICommonPlay";
    public const string ActivityPlayPanel = "UIActivityPlay";
    public const string DailyPuzzlePlayPanel = "UIDailyPuzzlePlay";
    public const string LevelHardTipPanel = "UILevelHardTip";

    public const string MainSheet = LevelCatalogue.MainSheet;
    public const string PaidCutSceneSheet = LevelCatalogue.PaidCutSceneSheet;
    public const int ServerTimeKnownFrom = LevelLimitGate.ServerTimeKnownFrom;
    public const string AdSkillDayKey = LevelProgressStore.AdSkillDayKey;
    public const string DailyCompleteKeyFormat = DailyPuzzleRecords.DailyCompleteKeyFormat;
    public const string DailyStarKeyFormat = DailyPuzzleRecords.DailyStarKeyFormat;
    public const string DailyOldCrownsKey = DailyPuzzleRecords.DailyOldCrownsKey;
    public const string DailyOpenKey = DailyPuzzleRecords.DailyOpenKey;

    /// <summary>(activity type, activity record key) of the level in play; (0, 0) for main levels.</summary>
    public static Int2 CurActivityId
    {
        get => LevelInPlay.CurActivityId;
        set => LevelInPlay.CurActivityId = value;
    }

    /// <summary>A copy of <see cref="CurActivityId"/> taken when a level is unloaded.</summary>
    public static Int2 LastActivityId
    {
        get => LevelInPlay.LastActivityId;
        set => LevelInPlay.LastActivityId = value;
    }

    /// <summary>The star award of the row loaded last.</summary>
    public static Triangle<int, int, int> CurStarAward = new(0, 0, 0);

    /// <summary>A coin award holder; the level flow itself does not fill it.</summary>
    public static Triangle<int, int, int> CurCoinAward = new(0, 0, 0);

    static LevelManager()
    {
        ResetRegistry.Register("LevelManager", () =>
        {
            CurStarAward = new Triangle<int, int, int>(0, 0, 0);
            CurCoinAward = new Triangle<int, int, int>(0, 0, 0);
        }, 10);
    }

    /// <summary>The level number being played: the player's main level or the activity's level.</summary>
    public int curLevel
    {
        get => LevelInPlay.Level;
        set => LevelInPlay.Level = value;
    }

    /// <summary>The combo gift of the current level has been earned.</summary>
    public bool IsFinishExtraAward;

    /// <summary>Makes levels play themselves (a debug switch the play screen copies).</summary>
    public bool autoRunLevel;

    /// <summary>The completion reward of the row loaded last.</summary>
    public List<Triangle<int, int, int>> Reward = new();

    /// <summary>The combo gift of the row loaded last, or none when the row has no combo number.</summary>
    public ComboAward? CurComboAward;

    /// <summary>Other awards of a level by name; the level flow does not fill it.</summary>
    public readonly Dictionary<string, string> CurOtherAward = new(StringComparer.Ordinal);

    /// <summary>The sheet of the level in play; emptied on unload.</summary>
    public LevelGroup? CurLevelGroup;

    /// <summary>The level-skin sprites of the level in play, by key.</summary>
    public readonly Dictionary<string, Sprite> levelSprites = new(StringComparer.Ordinal);

    /// <summary>The play screen of the level in play.</summary>
    public BasePlay? CurBasePlay;

    private LevelData? mCurLevelData;

    /// <summary>The layout of the level being launched; empty until a row is loaded.</summary>
    public LevelData CurLevelData
    {
        get => mCurLevelData ??= new LevelData();
        set => mCurLevelData = value;
    }

    private PlayType m_playType = PlayType.Null;

    /// <summary>The play mode of the level in play; <see cref="PlayType.Null"/> outside play.</summary>
    public PlayType playType
    {
        get => m_playType;
        set => m_playType = value;
    }

    /// <summary>True while a level is played.</summary>
    public bool GetInLevelState() => m_playType != PlayType.Null;

    /// <summary>The statistics of the level in play.</summary>
    public Dictionary<string, Int2> Dic => LevelStat.StatLevel;

    /// <summary>Where skin sprites come from: the resource cache unless a test hands in its own.</summary>
    public Func<string, Sprite?> LoadSkinSprite { get; set; } = path => Res.LoadResource<Sprite>(path);

    [NotCopied] private LevelLauncher? _launcher;

    /// <summary>The part that enters, launches and leaves the levels of this manager.</summary>
    public LevelLauncher Launcher => _launcher ??= new LevelLauncher(this);

    // ------------------------------------------------------------------ start-up

    /// <summary>
    /// At start-up: the day's in-level ad-skill record is emptied when its day is past (and stamped with today), the
    /// bonus-word list is read once, and the level configuration is forgotten so that its next use reads it afresh.
    /// </summary>
    public void LoadLevelCfg()
    {
        LevelProgressStore.RefreshAdSkillDay();
        LevelCatalogue.LoadBonusWords();
        // a start-up after new packs arrived (a restart) reads the level configuration of those packs on first use
        LevelCatalogue.ForgetConfig();
    }

    // ------------------------------------------------------------------ entering and leaving (the launcher)

    /// <inheritdoc cref="LevelLauncher.EnterGamePlay()"/>
    public bool EnterGamePlay() => Launcher.EnterGamePlay();
    /// <inheritdoc cref="LevelLauncher.EnterActivityPlay(int, int)"/>
    public bool EnterActivityPlay(int activityTypeId, int id) => Launcher.EnterActivityPlay(activityTypeId, id);
    /// <inheritdoc cref="LevelLauncher.ShowNoLevelToast()"/>
    public static void ShowNoLevelToast() => LevelLauncher.ShowNoLevelToast();
    /// <inheritdoc cref="LevelLauncher.ClickBI(int, int)"/>
    public void ClickBI(int actyId, int id) => LevelLauncher.ClickBI(actyId, id);

    /// <summary>Sends "LevelByActivity" for the play screen (activity id, state, level, seconds played, reward pairs).</summary>
    public static void SendLevelAnalytics(int actId, int state, int level, int totalTime, Dictionary<string, string>? rewards)
        => TableBI.LevelByActivity(actId, state, level, totalTime, rewards);

    /// <summary>Paid story cutscenes enter their levels as activity levels; nothing happens here.</summary>
    public void EnterPayCutscenePlay(int payCutsceneId) { }

    /// <summary>The daily puzzle starts from its own panel; nothing happens here.</summary>
    public void LaunchDailyGame() { }

    /// <inheritdoc cref="LevelLauncher.InitGame"/>
    public void InitGame(object?[]? objs) => Launcher.InitGame(objs);
    /// <inheritdoc cref="LevelLauncher.AutoEnterGame()"/>
    public void AutoEnterGame() => Launcher.AutoEnterGame();
    /// <inheritdoc cref="LevelLauncher.LaunchCommonGame()"/>
    public void LaunchCommonGame() => Launcher.LaunchCommonGame();
    /// <inheritdoc cref="LevelLauncher.LaunchActivityGame(int, int)"/>
    public void LaunchActivityGame(int activityId, int id) => Launcher.LaunchActivityGame(activityId, id);
    /// <inheritdoc cref="LevelLauncher.BackToMap()"/>
    public void BackToMap() => Launcher.BackToMap();
    /// <summary>Loads the main row of <paramref name="level"/> unless a level is already loaded (then only the number changes).</summary>
    public void LoadBaseLevelData(int level) => Launcher.LoadRow(level, PlayType.COMMON);
    /// <summary>Loads the activity row of <paramref name="level"/> unless a level is already loaded (then only the number changes).</summary>
    public void LoadActivityLevelData(int level) => Launcher.LoadRow(level, PlayType.ACTIVITY);
    /// <inheritdoc cref="LevelLauncher.StartDailyGame()"/>
    public void StartDailyGame() => Launcher.StartDailyGame();
    /// <inheritdoc cref="LevelLauncher.LoadDailyLevelData()"/>
    public void LoadDailyLevelData() => Launcher.LoadDailyLevelData();
    /// <inheritdoc cref="LevelLauncher.LoadLevelRes(int, string)"/>
    public void LoadLevelRes(int levelDifficulty, string prePath) => Launcher.LoadLevelRes(levelDifficulty, prePath);
    /// <inheritdoc cref="LevelLauncher.UnLoadLevel()"/>
    public void UnLoadLevel() => Launcher.UnLoadLevel();
    /// <inheritdoc cref="LevelLauncher.ExitLevel()"/>
    public void ExitLevel() => Launcher.ExitLevel();

    /// <summary>The combo gift of the loaded row: none unless its combo number is above 0.</summary>
    public void SetComboAward(int combo, List<Triangle<int, int, int>> award)
        => CurComboAward = combo > 0 ? new ComboAward(combo, award) : null;

    /// <summary>The enumeration name of an activity type ("Theme" for 4), or its number when it has none.</summary>
    public static string ActivityTypeName(int activityType)
        => Enum.IsDefined(typeof(ActivityId), activityType) ? ((ActivityId)activityType).ToString() : activityType.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ level skin

    /// <summary>Shows the level-skin sprite under <paramref name="key"/> on the image; nothing changes without one.</summary>
    public void SetSprite(Image? image, string? key)
    {
        if (image == null || !TryGetSkin(key, out var sprite)) return;
        image.sprite = sprite;
    }

    /// <summary>Puts the level-skin sprite under <paramref name="key"/> into the caller's sprite variable; nothing changes without one.</summary>
    public void SetSprite(ref Sprite? sprite, string? key)
    {
        if (TryGetSkin(key, out var skin)) sprite = skin;
    }

    private bool TryGetSkin(string? key, out Sprite sprite)
    {
        sprite = null!;
        return levelSprites.Count > 0 && !string.IsNullOrEmpty(key) && levelSprites.TryGetValue(key, out sprite!) && sprite != null;
    }

    // ------------------------------------------------------------------ the catalogue and the limit gate

    /// <inheritdoc cref="LevelCatalogue.Config"/>
    public LevelConfig? Config => LevelCatalogue.Config;
    /// <inheritdoc cref="LevelCatalogue.ForgetConfig()"/>
    public void ForgetConfig() => LevelCatalogue.ForgetConfig();
    /// <inheritdoc cref="LevelCatalogue.Platform"/>
    public static string Platform => LevelCatalogue.Platform;
    /// <inheritdoc cref="LevelCatalogue.GetLevelGroup()"/>
    public LevelGroup? GetLevelGroup() => LevelCatalogue.GetLevelGroup();
    /// <inheritdoc cref="LevelCatalogue.GetActivityLevelGroup()"/>
    public LevelGroup? GetActivityLevelGroup() => LevelCatalogue.GetActivityLevelGroup();
    /// <inheritdoc cref="LevelCatalogue.GetActivityLevelGroup(int, int)"/>
    public LevelGroup? GetActivityLevelGroup(int acTypeId, int id) => LevelCatalogue.GetActivityLevelGroup(acTypeId, id);
    /// <inheritdoc cref="LevelCatalogue.GetLevelSheet(int, int)"/>
    public string? GetLevelSheet(int actyTypeId, int id) => LevelCatalogue.GetLevelSheet(actyTypeId, id);
    /// <inheritdoc cref="LevelCatalogue.GetMaxLevel(int, int)"/>
    public int GetMaxLevel(int actyTypeId, int id) => LevelCatalogue.GetMaxLevel(actyTypeId, id);
    /// <inheritdoc cref="LevelCatalogue.GetPlayUIName(int)"/>
    public string GetPlayUIName(int type) => LevelCatalogue.GetPlayUIName(type);
    /// <inheritdoc cref="LevelCatalogue.GetActyID(int, int)"/>
    public static int GetActyID(int actyType, int id) => LevelCatalogue.GetActyID(actyType, id);
    /// <inheritdoc cref="LevelCatalogue.ExtraWordsList"/>
    public List<string> ExtraWordsList => LevelCatalogue.ExtraWordsList;
    /// <inheritdoc cref="LevelCatalogue.IsBonusWord"/>
    public bool IsBonusWord(string? word) => LevelCatalogue.IsBonusWord(word);
    /// <inheritdoc cref="LevelLimitGate.CompleteAllLevel()"/>
    public bool CompleteAllLevel() => LevelLimitGate.CompleteAllLevel();
    /// <inheritdoc cref="LevelLimitGate.IsLimitLevel(int)"/>
    public static bool IsLimitLevel(int maxLevel) => LevelLimitGate.IsLimitLevel(maxLevel);

    /// <inheritdoc cref="LevelLimitGate.IsLimitLevel(int, int, int, bool, IEnumerable{LevelLimitGate.LimitRow})"/>
    public static bool IsLimitLevel(int level, int maxLevel, int serverTime, bool inProgress, IEnumerable<LevelLimitGate.LimitRow> rows)
        => LevelLimitGate.IsLimitLevel(level, maxLevel, serverTime, inProgress, rows);

    // ------------------------------------------------------------------ the progress store

    /// <inheritdoc cref="LevelProgressStore.SaveCommonLevelProgress"/>
    public static void SaveCommonLevelProgress(int level, int flower, List<string> answers, List<string> extraAnswers, string answer,
        int highestCombo, int comboTimes, string? notifyWord, int isComboGift)
        => LevelProgressStore.SaveCommonLevelProgress(level, flower, answers, extraAnswers, answer, highestCombo, comboTimes, notifyWord, isComboGift);

    /// <inheritdoc cref="LevelProgressStore.ReadCommonLevelProgress()"/>
    public static LevelProgress? ReadCommonLevelProgress() => LevelProgressStore.ReadCommonLevelProgress();
    /// <inheritdoc cref="LevelProgressStore.ClearCommonLevelProgress()"/>
    public static void ClearCommonLevelProgress() => LevelProgressStore.ClearCommonLevelProgress();

    /// <inheritdoc cref="LevelProgressStore.SaveActivityLevelProgress"/>
    public static void SaveActivityLevelProgress(int level, int flower, List<string> answers, List<string> extraAnswers, string answer,
        int highestCombo, int comboTimes, int isComboGift)
        => LevelProgressStore.SaveActivityLevelProgress(level, flower, answers, extraAnswers, answer, highestCombo, comboTimes, isComboGift);

    /// <inheritdoc cref="LevelProgressStore.ReadActivityLevelProgress()"/>
    public static LevelProgress? ReadActivityLevelProgress() => LevelProgressStore.ReadActivityLevelProgress();
    /// <inheritdoc cref="LevelProgressStore.ClearActivityLevelProgress()"/>
    public static void ClearActivityLevelProgress() => LevelProgressStore.ClearActivityLevelProgress();
    /// <inheritdoc cref="LevelProgressStore.GetActivityLevelProgress(int, int)"/>
    public Int2 GetActivityLevelProgress(int activityId, int id) => LevelProgressStore.GetActivityLevelProgress(activityId, id);
    /// <inheritdoc cref="LevelProgressStore.GetActivityLevel(int, int)"/>
    public int GetActivityLevel(int activityId, int id) => LevelProgressStore.GetActivityLevel(activityId, id);
    /// <inheritdoc cref="LevelProgressStore.GetActivityLevelProgressInter(int, int)"/>
    public Int2 GetActivityLevelProgressInter(int activityTypeId, int id) => LevelProgressStore.GetActivityLevelProgressInter(activityTypeId, id);
    /// <inheritdoc cref="LevelProgressStore.GetActivityWillEnterLevel(int, int)"/>
    public int GetActivityWillEnterLevel(int activityId, int id) => LevelProgressStore.GetActivityWillEnterLevel(activityId, id);
    /// <inheritdoc cref="LevelProgressStore.AddLevelCount(int, int, int)"/>
    public void AddLevelCount(int actyTypeID, int id, int level) => LevelProgressStore.AddLevelCount(actyTypeID, id, level);
    /// <inheritdoc cref="LevelProgressStore.AddExtraWordCount()"/>
    public static List<Triangle<int, int, int>>? AddExtraWordCount() => LevelProgressStore.AddExtraWordCount();
    /// <inheritdoc cref="LevelProgressStore.GetNotifyWord()"/>
    public string GetNotifyWord() => LevelProgressStore.GetNotifyWord();

    // ------------------------------------------------------------------ the daily puzzle's records

    /// <inheritdoc cref="DailyPuzzleRecords.SaveDailyPuzzleProgress(int, int, int, int)"/>
    public static void SaveDailyPuzzleProgress(int year, int month, int day, int star) => DailyPuzzleRecords.SaveDailyPuzzleProgress(year, month, day, star);
    /// <inheritdoc cref="DailyPuzzleRecords.DailyPuzzleEveryDayComplete(int, int, int)"/>
    public static bool DailyPuzzleEveryDayComplete(int year, int month, int day) => DailyPuzzleRecords.DailyPuzzleEveryDayComplete(year, month, day);
    /// <inheritdoc cref="DailyPuzzleRecords.DailyPuzzleEveryDayStar(int, int, int)"/>
    public static int DailyPuzzleEveryDayStar(int year, int month, int day) => DailyPuzzleRecords.DailyPuzzleEveryDayStar(year, month, day);
    /// <inheritdoc cref="DailyPuzzleRecords.DailyTodayComplete()"/>
    public static bool DailyTodayComplete() => DailyPuzzleRecords.DailyTodayComplete();
    /// <inheritdoc cref="DailyPuzzleRecords.DailyOldCrowns()"/>
    public static int DailyOldCrowns() => DailyPuzzleRecords.DailyOldCrowns();
    /// <inheritdoc cref="DailyPuzzleRecords.DailyOpen()"/>
    public static bool DailyOpen() => DailyPuzzleRecords.DailyOpen();
    /// <inheritdoc cref="DailyPuzzleRecords.DayKey(string, int, int, int)"/>
    public static string DayKey(string format, int year, int month, int day) => DailyPuzzleRecords.DayKey(format, year, month, day);

    // ------------------------------------------------------------------ small helpers

    /// <summary>
    /// Flowers of a combo: 0 below two words in a row, else the game constant's parameter raised to (combo − 2),
    /// truncated and capped at 8.
    /// </summary>
    public static int CalcComboFlower(int comboTimes) => CalcComboFlower(comboTimes, Framework.Tables.Table.GameConst.comboAwardFlowerParam);

    /// <summary><see cref="CalcComboFlower(int)"/> with the parameter handed in.</summary>
    public static int CalcComboFlower(int comboTimes, int param)
    {
        if (comboTimes < 2) return 0;
        var value = Math.Pow(param, comboTimes - 2);
        return value >= 8 || double.IsNaN(value) ? 8 : (int)value;
    }

    /// <summary>A play type given as the enumeration or as its number.</summary>
    public static PlayType ToPlayType(object? value) => value switch
    {
        PlayType p => p,
        null => PlayType.Null,
        _ => (PlayType)ToInt(value),
    };

    /// <summary>A whole number given as any number type or a decimal text; 0 otherwise.</summary>
    public static int ToInt(object? value) => value switch
    {
        int i => i,
        Enum e => Convert.ToInt32(e, CultureInfo.InvariantCulture),
        IConvertible c when value is not string => SafeConvert(c),
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
        _ => 0,
    };

    private static int SafeConvert(IConvertible c)
    {
        try { return c.ToInt32(CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException) { return 0; }
    }
}
