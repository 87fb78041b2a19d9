using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The front door of the word game, placed in the first scene and living for the whole run: it enters the "Level"
/// scene for a main or an activity level, chooses the sheet and row of the level, shows the play screen of the mode,
/// holds the level's rewards, combo gift and skin sprites while it is played, keeps the activity level counters and
/// tears the level down when the player leaves. Main thread only.
/// </summary>
public partial class LevelManager : S_MonoSingleton<LevelManager>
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

    /// <summary>(activity type, activity record key) of the level in play; (0, 0) for main levels.</summary>
    public static Int2 CurActivityId = new(0, 0);

    /// <summary>A copy of <see cref="CurActivityId"/> taken when a level is unloaded.</summary>
    public static Int2 LastActivityId = new(0, 0);

    /// <summary>The star award of the row loaded last.</summary>
    public static Triangle<int, int, int> CurStarAward = new(0, 0, 0);

    /// <summary>A coin award holder; the level flow itself does not fill it.</summary>
    public static Triangle<int, int, int> CurCoinAward = new(0, 0, 0);

    static LevelManager()
    {
        ResetRegistry.Register("LevelManager", () =>
        {
            CurActivityId = new Int2(0, 0);
            LastActivityId = new Int2(0, 0);
            CurStarAward = new Triangle<int, int, int>(0, 0, 0);
            CurCoinAward = new Triangle<int, int, int>(0, 0, 0);
        }, 10);
    }

    /// <summary>The level number being played: the player's main level or the activity's level.</summary>
    public int curLevel;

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

    /// <summary>The statistics of the level in play.</summary>
    public Dictionary<string, Int2> Dic => LevelStat.StatLevel;

    // ------------------------------------------------------------------ entering

    /// <summary>
    /// Enters the player's next main level: the entry analytics, then either the toast when the gate is closed (no
    /// scene change), or input masked, the entry sounds and the change to "Level" with [COMMON]. True when the change
    /// has started.
    /// </summary>
    public bool EnterGamePlay()
    {
        ClickBI(0, 0);
        if (CompleteAllLevel())
        {
            ShowNoLevelToast();
            return false;
        }
        CurActivityId = new Int2(0, 0);
        StartLevelScene(PlayType.COMMON);
        return true;
    }

    /// <summary>
    /// Enters the next level of an activity (its type and id): the entry analytics, then the toast when every level
    /// of it is done, else the change to "Level" with [ACTIVITY, type, id]. True when the change has started.
    /// </summary>
    public bool EnterActivityPlay(int activityTypeId, int id)
    {
        ClickBI(activityTypeId, id);
        var progress = GetActivityLevelProgressInter(activityTypeId, id);
        if (progress.field2 < progress.field1)
        {
            ShowNoLevelToast();
            DebugUtil.LogError("activityID: {0}->{1}/{2}", activityTypeId, progress.field1, progress.field2);
            return false;
        }
        CurActivityId = new Int2(activityTypeId, GetActyID(activityTypeId, id));
        StartLevelScene(PlayType.ACTIVITY, activityTypeId, id);
        return true;
    }

    private static void StartLevelScene(params object?[] objs)
    {
        UIManager.Instance?.MaskUI(true, "");
        SoundPlay.PlaySFX(Table.Sound.sfx_entergame ?? "");
        SoundPlay.PlaySFX(Table.Sound.sfx_transition ?? "");
        SceneLoadManager.Instance?.ChangeScene(SceneName.GamePlayScene, objs);
    }

    /// <summary>The toast that answers an entry when no further level can be played.</summary>
    public static void ShowNoLevelToast()
        => UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get(NoLevelToastText), false);

    /// <summary>The entry analytics: "LevelByActivity" with state 0 and the level about to be entered.</summary>
    public void ClickBI(int actyId, int id)
    {
        var level = 0;
        try { level = GetActivityWillEnterLevel(actyId, id); }
        catch (ArgumentOutOfRangeException e) { DebugUtil.LogError("ClickBI: {0}", e.Message); }
        SendLevelByActivity(id, 0, level, 0, null);
    }

    /// <summary>Sends the analytics event "LevelByActivity" (activity id, state, level, seconds played, reward pairs).</summary>
    static partial void SendLevelByActivity(int actId, int state, int level, int totalTime, Dictionary<string, string>? rewards);

    /// <summary>Sends "LevelByActivity" for the play screen (activity id, state, level, seconds played, reward pairs).</summary>
    public static void SendLevelAnalytics(int actId, int state, int level, int totalTime, Dictionary<string, string>? rewards)
        => SendLevelByActivity(actId, state, level, totalTime, rewards);

    /// <summary>Paid story cutscenes enter their levels as activity levels; nothing happens here.</summary>
    public void EnterPayCutscenePlay(int payCutsceneId) { }

    /// <summary>The daily puzzle starts from its own panel; nothing happens here.</summary>
    public void LaunchDailyGame() { }

    /// <summary>
    /// Run when the scene "Level" has loaded, with the objects given to the change: [play type, activity type, id].
    /// The input mask raised by the entry is given back even when the objects are unusable.
    /// </summary>
    public void InitGame(object?[]? objs)
    {
        try
        {
            SceneLoadManager.Instance?.EnterGamePlay();
            SoundPlay.PlayMusic(Table.Sound.BGM_play1 ?? "", true);
            if (objs == null || objs.Length == 0)
            {
                DebugUtil.LogError("error level data");
                return;
            }
            var type = ToPlayType(objs[0]);
            switch (type)
            {
                case PlayType.ACTIVITY:
                    LaunchActivityGame(objs.Length > 1 ? ToInt(objs[1]) : 0, objs.Length > 2 ? ToInt(objs[2]) : 0);
                    break;
                case PlayType.DAILY_PUZZLE:
                    break;
                case PlayType.COMMON:
                    LaunchCommonGame();
                    break;
                default:
                    throw new ArgumentOutOfRangeException(null, "game type error " + type);
            }
        }
        finally
        {
            UIManager.Instance?.MaskUI(false, "");
        }
    }

    /// <summary>Starts the next level inside the loaded "Level" scene, without a scene change.</summary>
    public void AutoEnterGame()
    {
        m_playType = PlayType.Null;
        var objs = CurActivityId.field1 != 0
            ? new object?[] { PlayType.ACTIVITY, CurActivityId.field1, CurActivityId.field2 }
            : new object?[] { PlayType.COMMON };
        InitGame(objs);
    }

    // ------------------------------------------------------------------ launching

    /// <summary>Launches the player's main level: its row, its skin when it is a hard level, and the main play screen.</summary>
    public void LaunchCommonGame()
    {
        var level = DataManager.Instance.userInfo.Level;
        curLevel = level;
        LoadBaseLevelData(level);
        var degree = ReadRow("LevelDegree", () => Table.LevelDegree.Get(curLevel));
        if (degree != null) LoadLevelRes(degree.Difficulty, HardLevelSkinPath);
        var play = ShowPlayPanel(CommonPlayPanel, LevelUIPath);
        if (play != null)
        {
            play.CurLevelDifficulty = degree;
            play.ActivityId = new Int2(0, 0);
            play.Startup();
        }
        if (degree != null) UIManager.Instance?.ShowUI<BaseUI>(LevelHardTipPanel, LevelUIPath, degree);
        // the input mask of the entry is given back once, by InitGame, so a mask raised by someone else stays
    }

    /// <summary>Launches the next level of an activity: activityId is the activity type.</summary>
    public void LaunchActivityGame(int activityId, int id)
    {
        PopStackManager.Instance.Clear();
        PopStackManager.Instance.Resume();
        // the counter is read under the record key, which the progress queries and the completion use too (for
        // Halloween and trade levels that is 0, not the id given)
        var key = GetActyID(activityId, id);
        var levels = StorageManager.Instance.GetStorage<StorageUserInfo>().ActivityLevel;
        if (!levels.ContainsKey(key)) levels.Add(key, 1);
        LoadActivityLevelData(levels[key]);
        BasePlay? play;
        if (activityId == (int)ActivityId.DailyChallenge)
        {
            play = ShowPlayPanel(ActivityPlayPanel, LevelUIPath);
        }
        else
        {
            LoadLevelRes(key * 100, string.Format(System.Globalization.CultureInfo.InvariantCulture, ActivitySkinPathFormat, ActivityTypeName(activityId)));
            var name = GetPlayUIName(0);
            play = string.IsNullOrEmpty(name) ? ShowPlayPanel(ActivityPlayPanel, LevelUIPath) : ShowPlayPanel(name, "");
        }
        if (play == null) return;
        play.ActivityId = new Int2(activityId, key);
        play.Startup();
    }

    /// <summary>The enumeration name of an activity type ("Theme" for 4), or its number when it has none.</summary>
    public static string ActivityTypeName(int activityType)
        => Enum.IsDefined(typeof(ActivityId), activityType) ? ((ActivityId)activityType).ToString() : activityType.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private BasePlay? ShowPlayPanel(string name, string prePath)
    {
        var ui = UIManager.Instance;
        if (ui == null) return null;
        var play = ui.ShowUI<BasePlay>(name, prePath);
        if (play == null) DebugUtil.LogError("LevelManager: the play panel {0} cannot be shown", prePath + name);
        CurBasePlay = play;
        return play;
    }

    /// <summary>Leaves the level for the map (the play screen's way home).</summary>
    public void BackToMap()
    {
        m_playType = PlayType.Null;
        SceneLoadManager.Instance?.ChangeScene(SceneName.MapScene);
    }

    // ------------------------------------------------------------------ level skin

    /// <summary>
    /// Loads the skin sprites of the level-resource row <paramref name="levelDifficulty"/> from
    /// <paramref name="prePath"/> into <see cref="levelSprites"/>; a sprite the packs lack is left out (logged).
    /// </summary>
    public void LoadLevelRes(int levelDifficulty, string prePath)
    {
        EngineLog.Info(prePath);
        var row = ReadRow("LevelResource", () => Table.LevelResource.Get(levelDifficulty));
        if (row?.LevelResurces == null) return;
        foreach (var (key, spriteName) in row.LevelResurces)
        {
            if (levelSprites.ContainsKey(key)) continue;
            var sprite = LoadSkinSprite(prePath + spriteName);
            if (sprite != null) levelSprites.Add(key, sprite);
            else DebugUtil.LogError("LevelManager: the level skin sprite {0} is missing", prePath + spriteName);
        }
    }

    /// <summary>Where skin sprites come from: the resource cache unless a test hands in its own.</summary>
    public Func<string, Sprite?> LoadSkinSprite { get; set; } = path => Res.LoadResource<Sprite>(path);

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

    /// <summary>Gives the level's skin sprites back and remembers the activity that was played; run when "Level" is left.</summary>
    public void UnLoadLevel()
    {
        CurLevelGroup = null;
        foreach (var sprite in levelSprites.Values) Res.Recycle(sprite);
        LastActivityId = new Int2(CurActivityId.field1, CurActivityId.field2);
        levelSprites.Clear();
        IsFinishExtraAward = false;
    }

    // ------------------------------------------------------------------ small helpers

    /// <summary>A table row, or none (logged) when the table cannot be read: the level then plays without it.</summary>
    private static T? ReadRow<T>(string table, Func<T?> read) where T : class
    {
        try { return read(); }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("LevelManager: the table {0} cannot be read, the level goes on without it: {1}", table, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Flowers of a combo: 0 below two words in a row, else the game constant's parameter raised to (combo − 2),
    /// truncated and capped at 8.
    /// </summary>
    public static int CalcComboFlower(int comboTimes) => CalcComboFlower(comboTimes, Table.GameConst.comboAwardFlowerParam);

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
        Enum e => Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture),
        IConvertible c when value is not string => SafeConvert(c),
        string s when int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) => n,
        _ => 0,
    };

    private static int SafeConvert(IConvertible c)
    {
        try { return c.ToInt32(System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException) { return 0; }
    }
}

/// <summary>A level's combo award: the combo count that earns it and its goods.</summary>
public sealed class ComboAward
{
    public int comboMax;
    public List<Triangle<int, int, int>> award;

    public ComboAward(int comboMax, List<Triangle<int, int, int>> award)
    {
        this.comboMax = comboMax;
        this.award = award ?? new List<Triangle<int, int, int>>();
    }
}
