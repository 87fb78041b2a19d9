using Engine.Rendering;
using Engine.Runtime;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The front door of the word game, placed in the first scene. It holds the level in play and the level an
/// activity enters next, which the advertisement counters of the player-state facade read, and enters and leaves the
/// level scene, where a stand-in play screen shows the level (there are no play panels).
/// </summary>
public partial class LevelManager : S_MonoSingleton<LevelManager>
{
    /// <summary>Where the play panels' templates are.</summary>
    public const string LevelUIPath = "UIs/GameWord/UILevel/";

    /// <summary>(activity type, activity record key) of the level in play; (0, 0) for main levels.</summary>
    public static Int2 CurActivityId = new(0, 0);

    /// <summary>A copy of <see cref="CurActivityId"/> taken when a level is unloaded.</summary>
    public static Int2 LastActivityId = new(0, 0);

    static LevelManager()
    {
        ResetRegistry.Register("LevelManager", () =>
        {
            CurActivityId = new Int2(0, 0);
            LastActivityId = new Int2(0, 0);
        }, 10);
    }

    /// <summary>The level number being played.</summary>
    public int curLevel;

    /// <summary>The combo gift of the current level has been earned.</summary>
    public bool IsFinishExtraAward;

    /// <summary>The level-skin sprites of the level in play, by key.</summary>
    public readonly Dictionary<string, Sprite> levelSprites = new(StringComparer.Ordinal);

    /// <summary>The play screen of the level in play.</summary>
    public GameObject? CurPlayScreen;

    /// <summary>Enters the player's current main level: input masked, the entry sounds, then the change to "Level".</summary>
    public void EnterGamePlay()
    {
        CurActivityId = new Int2(0, 0);
        UIManager.Instance?.MaskUI(true, "");
        SoundPlay.PlaySFX(Table.Sound.sfx_entergame ?? "");
        SoundPlay.PlaySFX(Table.Sound.sfx_transition ?? "");
        SceneLoadManager.Instance?.ChangeScene(SceneName.GamePlayScene, PlayType.COMMON);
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

    /// <summary>Launches the player's main level.</summary>
    public void LaunchCommonGame()
    {
        var level = DataManager.Instance.userInfo.Level;
        curLevel = level;
        if (m_playType == PlayType.Null) m_playType = PlayType.COMMON;
        var degree = Table.LevelDegree.Get(curLevel);
        ShowPlayScreen(degree?.Difficulty ?? 0);
    }

    /// <summary>Launches the next level of an activity.</summary>
    public void LaunchActivityGame(int activityId, int id)
    {
        PopStackManager.Instance.Clear();
        PopStackManager.Instance.Resume();
        curLevel = GetActivityWillEnterLevel(activityId, id);
        if (m_playType == PlayType.Null) m_playType = PlayType.ACTIVITY;
        ShowPlayScreen(0);
    }

    // there are no play panels: the stand-in screen shows the level
    private void ShowPlayScreen(int difficulty)
    {
        if (EngineObject.IsAlive(CurPlayScreen)) Destroy(CurPlayScreen!);
        CurPlayScreen = PlayScreenPlaceholder.Create(curLevel, difficulty, m_playType == PlayType.COMMON).gameObject;
    }

    /// <summary>Leaves the level for the map (the stand-in screen's back button).</summary>
    public void BackToMap()
    {
        m_playType = PlayType.Null;
        SceneLoadManager.Instance?.ChangeScene(SceneName.MapScene);
    }

    /// <summary>Gives back the level's skin sprites and remembers the activity that was played; run when "Level" is left.</summary>
    public void UnLoadLevel()
    {
        foreach (var sprite in levelSprites.Values) Res.Recycle(sprite);
        LastActivityId = new Int2(CurActivityId.field1, CurActivityId.field2);
        levelSprites.Clear();
        IsFinishExtraAward = false;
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
                // the theme activity keeps one record for whichever theme runs; until the activity hub hands out the
                // running theme, the id given is that theme's
                return id;
            default:
                throw new ArgumentOutOfRangeException(nameof(actyType), actyType, "activity type without level records");
        }
    }

    /// <summary>
    /// The level the player enters next: the main <c>Level</c> for activity type 0, otherwise one past the levels done
    /// in that activity (its saved next level minus 1, at least 0).
    /// </summary>
    public int GetActivityWillEnterLevel(int activityId, int id)
    {
        if (activityId == 0) return DataManager.Instance.userInfo.Level;
        var key = GetActyID(activityId, id);
        var levels = StorageManager.Instance.GetStorage<StorageUserInfo>().ActivityLevel;
        var done = levels.TryGetValue(key, out var next) ? Math.Max(next - 1, 0) : 0;
        return done + 1;
    }
}
