using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The level manager's launcher: it enters the "Level" scene for a main or an activity level, loads the row of the
/// level into the manager, shows the play screen of the mode with the level's skin, starts the daily puzzle over the
/// current scene, and leaves and unloads a level. Main thread only.
/// </summary>
public sealed class LevelLauncher
{
    private readonly LevelManager _levels;

    public LevelLauncher(LevelManager levels) => _levels = levels;

    // ------------------------------------------------------------------ entering

    /// <summary>
    /// Enters the player's next main level: the entry analytics, then either the toast when the gate is closed (no
    /// scene change), or input masked, the entry sounds and the change to "Level" with [COMMON]. True when the change
    /// has started.
    /// </summary>
    public bool EnterGamePlay()
    {
        ClickBI(0, 0);
        // content that cannot be read gets the damaged-files notice instead of a level that cannot be played
        if (LevelCatalogue.ReportMainLevelProblem(DataManager.Instance.userInfo.Level)) return false;
        if (LevelLimitGate.CompleteAllLevel())
        {
            ShowNoLevelToast();
            return false;
        }
        LevelInPlay.CurActivityId = new Int2(0, 0);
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
        var progress = LevelProgressStore.GetActivityLevelProgressInter(activityTypeId, id);
        if (progress.field2 < progress.field1)
        {
            ShowNoLevelToast();
            DebugUtil.LogError("activityID: {0}->{1}/{2}", activityTypeId, progress.field1, progress.field2);
            return false;
        }
        LevelInPlay.CurActivityId = new Int2(activityTypeId, LevelCatalogue.GetActyID(activityTypeId, id));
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
        => UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get(LevelManager.NoLevelToastText), false);

    /// <summary>The entry analytics: "LevelByActivity" with state 0 and the level about to be entered.</summary>
    public static void ClickBI(int actyId, int id)
    {
        var level = 0;
        try { level = LevelProgressStore.GetActivityWillEnterLevel(actyId, id); }
        catch (ArgumentOutOfRangeException e) { DebugUtil.LogError("ClickBI: {0}", e.Message); }
        TableBI.LevelByActivity(id, 0, level, 0, null);
    }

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
            var type = LevelManager.ToPlayType(objs[0]);
            switch (type)
            {
                case PlayType.ACTIVITY:
                    LaunchActivityGame(objs.Length > 1 ? LevelManager.ToInt(objs[1]) : 0, objs.Length > 2 ? LevelManager.ToInt(objs[2]) : 0);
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
        _levels.playType = PlayType.Null;
        var current = LevelInPlay.CurActivityId;
        var objs = current.field1 != 0
            ? new object?[] { PlayType.ACTIVITY, current.field1, current.field2 }
            : new object?[] { PlayType.COMMON };
        InitGame(objs);
    }

    // ------------------------------------------------------------------ launching

    /// <summary>Launches the player's main level: its row, its skin when it is a hard level, and the main play screen.</summary>
    public void LaunchCommonGame()
    {
        var level = DataManager.Instance.userInfo.Level;
        _levels.curLevel = level;
        LevelCatalogue.ReportMainLevelProblem(level);
        LoadRow(level, PlayType.COMMON);
        var degree = LevelCatalogue.ReadRow("LevelDegree", () => Table.LevelDegree.Get(_levels.curLevel));
        if (degree != null) LoadLevelRes(degree.Difficulty, LevelManager.HardLevelSkinPath);
        var play = ShowPlayPanel(LevelManager.CommonPlayPanel, LevelManager.LevelUIPath);
        if (play != null)
        {
            play.CurLevelDifficulty = degree;
            play.ActivityId = new Int2(0, 0);
            play.Startup();
        }
        if (degree != null) UIManager.Instance?.ShowUI<BaseUI>(LevelManager.LevelHardTipPanel, LevelManager.LevelUIPath, degree);
        // the input mask of the entry is given back once, by InitGame, so a mask raised by someone else stays
    }

    /// <summary>Launches the next level of an activity: activityId is the activity type.</summary>
    public void LaunchActivityGame(int activityId, int id)
    {
        PopStackManager.Instance.Clear();
        PopStackManager.Instance.Resume();
        // the counter is read under the record key, which the progress queries and the completion use too (for
        // Halloween and trade levels that is 0, not the id given)
        var key = LevelCatalogue.GetActyID(activityId, id);
        LoadRow(LevelProgressStore.ActivityLevelToPlay(key), PlayType.ACTIVITY);
        BasePlay? play;
        if (activityId == (int)ActivityId.DailyChallenge)
        {
            play = ShowPlayPanel(LevelManager.ActivityPlayPanel, LevelManager.LevelUIPath);
        }
        else
        {
            LoadLevelRes(key * 100, string.Format(CultureInfo.InvariantCulture, LevelManager.ActivitySkinPathFormat, LevelManager.ActivityTypeName(activityId)));
            // a play panel named by the activity's row is one of the level screens, like the default one
            var name = LevelCatalogue.GetPlayUIName(0);
            play = string.IsNullOrEmpty(name)
                ? ShowPlayPanel(LevelManager.ActivityPlayPanel, LevelManager.LevelUIPath)
                : ShowPlayPanel(name, PanelFolder(name));
        }
        if (play == null) return;
        play.ActivityId = new Int2(activityId, key);
        play.Startup();
    }

    /// <summary>
    /// Where a play or end panel the configuration names is found: among the level panels, where the play screens
    /// live, when it is one of them, else among the function panels.
    /// </summary>
    public static string PanelFolder(string name) => Res.Exists(LevelManager.LevelUIPath + name) ? LevelManager.LevelUIPath : "";

    private BasePlay? ShowPlayPanel(string name, string prePath)
    {
        var ui = UIManager.Instance;
        if (ui == null) return null;
        var play = ui.ShowUI<BasePlay>(name, prePath);
        if (play == null) DebugUtil.LogError("LevelManager: the play panel {0} cannot be shown", prePath + name);
        _levels.CurBasePlay = play;
        return play;
    }

    /// <summary>Leaves the level for the map (the play screen's way home).</summary>
    public void BackToMap()
    {
        _levels.playType = PlayType.Null;
        SceneLoadManager.Instance?.ChangeScene(SceneName.MapScene);
    }

    // ------------------------------------------------------------------ rows

    /// <summary>
    /// Loads the row of <paramref name="level"/> from the main sheet (<see cref="PlayType.COMMON"/>) or the sheet of the
    /// activity in play unless a level is already loaded (then only the number changes): its layout, combo gift, star
    /// award and completion reward.
    /// </summary>
    public void LoadRow(int level, PlayType type)
    {
        _levels.curLevel = level;
        if (_levels.playType != PlayType.Null) return;
        _levels.playType = type;
        var sheet = type == PlayType.COMMON ? LevelCatalogue.GetLevelGroup() : LevelCatalogue.GetActivityLevelGroup();
        _levels.CurLevelGroup = sheet;
        if (sheet == null) return;
        if (level < 1 || level > sheet.CommonGameWord.Count)
        {
            DebugUtil.LogError("LevelManager: level {0} is not in the sheet {1} of {2} levels", level, sheet.ID, sheet.CommonGameWord.Count);
            return;
        }
        var row = sheet.CommonGameWord[level - 1];
        _levels.CurLevelData = row.LevelData;
        _levels.SetComboAward(row.ComboNum, row.ComboReward);
        LevelManager.CurStarAward = row.Star;
        _levels.Reward = row.Reward;
    }

    // ------------------------------------------------------------------ the daily puzzle

    /// <summary>
    /// Starts today's daily puzzle over the scene shown now (no scene change): the entry work of play, the daily music,
    /// the day's layout, then the daily play screen. The activity in play and the current play screen stay as they were.
    /// </summary>
    public void StartDailyGame()
    {
        SceneLoadManager.Instance?.EnterGamePlay();
        SoundPlay.PlayMusic(Table.Sound.BGM_play_daily ?? "", true);
        LoadDailyLevelData();
        var play = UIManager.Instance?.ShowUI<BasePlay>(LevelManager.DailyPuzzlePlayPanel, LevelManager.LevelUIPath);
        if (play == null)
        {
            DebugUtil.LogError("LevelManager: the play panel {0} cannot be shown", LevelManager.LevelUIPath + LevelManager.DailyPuzzlePlayPanel);
            return;
        }
        play.Startup();
    }

    /// <summary>
    /// The play mode becomes the daily puzzle and today's built-in layout is loaded (its index is its level number),
    /// in German for a German player, as the level sheets are.
    /// </summary>
    public void LoadDailyLevelData()
    {
        _levels.playType = PlayType.DAILY_PUZZLE;
        var index = DailyLevelFile.IndexFor(DeviceClock.LocalNow.Date);
        _levels.curLevel = index;
        var german = LanguageTool.GetLangType() == LanguageTool.LangType.DE;
        _levels.CurLevelData = DailyLevelFile.Load(index, german) ?? new LevelData();
    }

    // ------------------------------------------------------------------ level skin and leaving

    /// <summary>
    /// Loads the skin sprites of the level-resource row <paramref name="levelDifficulty"/> from
    /// <paramref name="prePath"/> into the manager's level sprites; a sprite the packs lack is left out (logged).
    /// </summary>
    public void LoadLevelRes(int levelDifficulty, string prePath)
    {
        EngineLog.Info(prePath);
        var row = LevelCatalogue.ReadRow("LevelResource", () => Table.LevelResource.Get(levelDifficulty));
        if (row?.LevelResurces == null) return;
        var sprites = _levels.levelSprites;
        foreach (var (key, spriteName) in row.LevelResurces)
        {
            if (sprites.ContainsKey(key)) continue;
            var sprite = _levels.LoadSkinSprite(prePath + spriteName);
            if (sprite != null) sprites.Add(key, sprite);
            else DebugUtil.LogError("LevelManager: the level skin sprite {0} is missing", prePath + spriteName);
        }
    }

    /// <summary>Gives the level's skin sprites back and remembers the activity that was played; run when "Level" is left.</summary>
    public void UnLoadLevel()
    {
        _levels.CurLevelGroup = null;
        foreach (var sprite in _levels.levelSprites.Values) Framework.Asset.Res.Recycle(sprite);
        LevelInPlay.LastActivityId = new Int2(LevelInPlay.CurActivityId.field1, LevelInPlay.CurActivityId.field2);
        _levels.levelSprites.Clear();
        _levels.IsFinishExtraAward = false;
    }

    /// <summary>Leaves play on a restart: statistics and progress cleared, the play panel hidden, the held-back currency dropped.</summary>
    public void ExitLevel()
    {
        LevelStat.ClearStatData();
        LevelProgressStore.ClearCommonLevelProgress();
        var panel = _levels.playType switch
        {
            PlayType.COMMON => LevelManager.CommonPlayPanel,
            PlayType.DAILY_PUZZLE => LevelManager.DailyPuzzlePlayPanel,
            PlayType.ACTIVITY => LevelManager.ActivityPlayPanel,
            _ => null,
        };
        if (panel != null) UIManager.Instance?.HideUI(panel, false);
        DataManager.Instance.userInfo.ClearUncludeCurrency();
        _levels.playType = PlayType.Null;
    }
}
