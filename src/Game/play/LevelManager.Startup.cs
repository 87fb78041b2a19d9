using System.Text.Json;
using Engine.Content;
using Framework.Asset;
using Framework.Storage;

// The level manager's start-up preparation and its leaving of play on a restart.
public partial class LevelManager
{
    /// <summary>The key of the day stamp in the saved in-level ad-skill record.</summary>
    public const string AdSkillDayKey = "tPoint";

    private PlayType m_playType = PlayType.Null;
    private List<string>? mBonusWordsList;

    /// <summary>The play mode of the level in play; <see cref="PlayType.Null"/> outside play.</summary>
    public PlayType playType
    {
        get => m_playType;
        set => m_playType = value;
    }

    /// <summary>The bonus words, upper case.</summary>
    public List<string> ExtraWordsList => mBonusWordsList ??= new List<string>();

    /// <summary>Whether the list holds exactly that text.</summary>
    public bool IsBonusWord(string? word) => word != null && ExtraWordsList.Contains(word);

    /// <summary>True while a level is played.</summary>
    public bool GetInLevelState() => m_playType != PlayType.Null;

    /// <summary>
    /// At start-up: the day's in-level ad-skill record is emptied when its day is past (and stamped with today), the
    /// bonus-word list is read once, and the level configuration is forgotten so that its next use reads it afresh.
    /// </summary>
    public void LoadLevelCfg()
    {
        var record = StorageManager.Instance.GetStorage<StorageUserInfo>().LevelAdSkillRecord;
        var now = SystemClock.Now;
        if (!record.TryGetValue(AdSkillDayKey, out var stamp))
            record.Add(AdSkillDayKey, new Int3(0, 0, now));
        else if (!SystemClock.SameDay(SystemClock.SecondToDateTime(stamp.field3), SystemClock.SecondToDateTime(now)))
        {
            record.Clear();
            record.Add(AdSkillDayKey, new Int3(0, 0, now));
        }
        if (ExtraWordsList.Count == 0) ReadBonusWords();
        // a start-up after new packs arrived (a restart) reads the level configuration of those packs on first use
        ForgetConfig();
    }

    private void ReadBonusWords()
    {
        var asset = Res.LoadResource<TextAsset>("Table/Bonus/Bonus");
        if (asset == null)
        {
            DebugUtil.LogError("LevelManager: the bonus-word list Table/Bonus/Bonus is missing");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(asset.text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array of words");
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) continue;
                var word = (e.GetString() ?? "").ToUpperInvariant();
                if (word.Length > 0 && !ExtraWordsList.Contains(word)) ExtraWordsList.Add(word);
            }
        }
        catch (JsonException e) { DebugUtil.LogError("LevelManager: the bonus-word list cannot be read: " + e.Message); }
        finally { Res.Recycle(asset); }
    }

    /// <summary>Empties the saved in-level progress of the main levels.</summary>
    public static void ClearCommonLevelProgress()
    {
        if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) user.LevelProgressData = "";
    }

    /// <summary>Leaves play on a restart: statistics and progress cleared, the play panel hidden, the held-back currency dropped.</summary>
    public void ExitLevel()
    {
        LevelStat.ClearStatData();
        ClearCommonLevelProgress();
        var panel = m_playType switch
        {
            PlayType.COMMON => CommonPlayPanel,
            PlayType.DAILY_PUZZLE => DailyPuzzlePlayPanel,
            PlayType.ACTIVITY => ActivityPlayPanel,
            _ => null,
        };
        if (panel != null) UIManager.Instance?.HideUI(panel, false);
        DataManager.Instance.userInfo.ClearUncludeCurrency();
        m_playType = PlayType.Null;
    }
}
