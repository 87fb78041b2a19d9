using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The daily challenge (server activity type 5), held by the data manager for the whole run: the activity's four
/// times from the server list, today as the server clock gave it at the last refresh, the per-day records of the save
/// (keyed by the day's UTC date text), the day being played and the once-a-day flag that the window was opened from
/// its side button. Every date is a UTC calendar date; day i of the challenge is the activity's start plus i − 1 days.
/// A finished level counts for the day whose cell started it.
/// </summary>
public class DailyChallengeInfo : IPlayerStateFacade
{
    public const int ActivityType = (int)ActivityId.DailyChallenge;

    /// <summary>The preference-key prefix of the day the window was opened from the side button.</summary>
    public const string ShownKeyPrefix = "dc_shown_key";

    /// <summary>The preference-key prefix of a day whose play button was used.</summary>
    public const string PlayedKeyPrefix = "DCItem";

    /// <summary>The server sheets the challenge needs.</summary>
    public const string ConfigSheet = "ActivityConfig", DaySheet = "DailyChallenge";

    /// <summary>The id of the daily-challenge activity; 0 until one is known.</summary>
    public int dc_activityId;

    public DateTime showStartTime, showEndTime, startTime, endTime;

    /// <summary>The server time at the last refresh: the challenge's today.</summary>
    public DateTime curTime;

    /// <summary>The server's record of the activity at the last refresh.</summary>
    public ActivityItem? activityItem;

    /// <summary>A record and a non-zero id were known at the last refresh.</summary>
    public bool Inited;

    /// <summary>Set when a day cell starts a level; the side button takes it and queues the window.</summary>
    public bool EnterDailyChallengeLevel;

    /// <summary>The day number (1-based) of the day being played.</summary>
    public int dayIndex;

    /// <summary>The date of the day being played.</summary>
    internal DateTime LevelDateTime { get; private set; }

    /// <summary>The sheet row of the day being played; none until a cell has started a level.</summary>
    internal GMTableDailyChallenge? LevelDailyChallenge { get; private set; }

    internal string shownKey => ShownKeyPrefix;

    private bool _listening;

    /// <summary>Listens for the finished daily-challenge levels; runs once, right after the data manager made the model.</summary>
    public virtual void Initilize()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.OnDailyChangeLevelFinish, onLevelfinish);
    }

    private static ActivityInfo List => ServerDataManager.Instance.activityInfo;

    /// <summary>The daily-challenge activity id the server lists first, or none when none is listed or its id is not a number.</summary>
    public static int? ListedActivityId()
    {
        var text = List.GetActivityId(ActivityType);
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    /// <summary>
    /// The refresh: the first listed daily challenge's id, when it reads as a number, becomes the model's id; the record
    /// is kept; with a record and a non-zero id the four times and today (the server clock) are taken and the model is
    /// <see cref="Inited"/>, otherwise it is not.
    /// </summary>
    public void SetData(ActivityItem? item)
    {
        if (ListedActivityId() is { } id) dc_activityId = id;
        activityItem = item;
        if (item == null || dc_activityId == 0)
        {
            Inited = false;
            return;
        }
        showStartTime = SystemClock.SecondToDateTime(item.activity_show_start);
        showEndTime = SystemClock.SecondToDateTime(item.activity_show_end);
        startTime = SystemClock.SecondToDateTime(item.activity_start);
        endTime = SystemClock.SecondToDateTime(item.activity_end);
        curTime = SystemClock.ServerDateTime;
        Inited = true;
    }

    /// <summary>
    /// Refreshes from the server list: the id the list names first, then the record of that id when the list holds it
    /// (whatever its window), else none.
    /// </summary>
    public void Refresh()
    {
        if (ListedActivityId() is { } id) dc_activityId = id;
        List.TryGetActivity(dc_activityId, out var item);
        SetData(item);
    }

    /// <summary>The activity's configuration row, or none.</summary>
    public GMTableActivityConfig? Config()
        => GMManager.TableIsInit(ConfigSheet) && GMTableActivityConfig.dic.TryGetValue(dc_activityId, out var row) ? row : null;

    /// <summary>The sheets are loaded, the model is set, the row's condition holds and today lies in the show window.</summary>
    public bool activeShow() => Available() && showStartTime <= curTime && curTime <= showEndTime;

    /// <summary>As <see cref="activeShow"/>, with today in the play window.</summary>
    public bool activePlay() => Available() && startTime <= curTime && curTime <= endTime;

    private bool Available()
    {
        if (!GMManager.TableIsInit(ConfigSheet) || !GMManager.TableIsInit(DaySheet) || !Inited) return false;
        var row = Config();
        return row != null && ConditionManager.Instance.CheckCondition(row.Condition);
    }

    /// <summary>Whether the window was opened from the side button on that day.</summary>
    public bool shown(DateTime dateTime) => Inited && Engine.Platform.PlayerPrefs.GetInt(ShownKeyPrefix + SystemClock.TimeFormate(dateTime)) == 1;

    /// <summary>Records that the window was opened from the side button on that day.</summary>
    public void showDCPanel(DateTime dateTime)
    {
        Engine.Platform.PlayerPrefs.SetInt(ShownKeyPrefix + SystemClock.TimeFormate(dateTime), 1);
        Engine.Platform.PlayerPrefs.Save();
    }

    /// <summary>The day records of the save, or none while the save is not ready.</summary>
    public static StorageDictionary<string, Acty_DailyChallengeItemInfo>? Records
        => StorageManager.Instance.TryGetStorage<StorageActivityInfo>(out var saved) ? saved!.DC_Data : null;

    /// <summary>The record of a day, or none.</summary>
    public static Acty_DailyChallengeItemInfo? RecordOf(DateTime day)
        => Records is { } records && records.TryGetValue(SystemClock.TimeFormate(day), out var r) ? r : null;

    /// <summary>Whether a record of any date, earlier runs of the activity included, is finished and not taken.</summary>
    public bool hasRewartToCollect()
    {
        if (Records is not { } records) return false;
        foreach (var r in records.Values)
            if (r != null && IsCollectable(r)) return true;
        return false;
    }

    /// <summary>A record is finished and its reward untaken (a record that names no levels is never finished).</summary>
    public static bool IsCollectable(Acty_DailyChallengeItemInfo r) => !r.gain && r.total > 0 && r.progress >= r.total;

    /// <summary>Remembers the day a cell starts a level for, and that the window is to come back after it.</summary>
    public void EnterLevel(DateTime dateTime, GMTableDailyChallenge levelDailyChallenge, int index)
    {
        LevelDateTime = dateTime;
        LevelDailyChallenge = levelDailyChallenge;
        dayIndex = index;
        EnterDailyChallengeLevel = true;
    }

    /// <summary>Marks the day's reward taken when the day has a record.</summary>
    public void Collect(DateTime collectDateTime) => Change(collectDateTime, r => r.gain = true, create: false);

    /// <summary>The reward of every day, in sheet order.</summary>
    public List<Triangle<int, int, int>> AllRewards()
        => (GMTable.DailyChallenge.GetAll() ?? new List<GMTableDailyChallenge>()).Select(r => r.Reward).ToList();

    /// <summary>
    /// A finished daily-challenge level: with the model set and today in the show window, the remembered day's record
    /// (made when missing) counts one more level and takes the day's level count. Without a remembered day (a level
    /// not started from a cell) nothing is counted.
    /// </summary>
    private void onLevelfinish()
    {
        if (!Inited || !activeShow()) return;
        var row = LevelDailyChallenge;
        if (row == null)
        {
            Engine.Runtime.EngineLog.Warning("DailyChallenge: a level was finished with no day remembered; it counts for no day");
            return;
        }
        Change(LevelDateTime, r =>
        {
            r.progress += 1;
            r.total = row.LevelNum;
        }, create: true);
    }

    /// <summary>
    /// Changes a day's record: the changed copy replaces the stored one, so the save's change counter moves and the next
    /// write takes it. Without a record nothing changes unless <paramref name="create"/>. False when nothing changed.
    /// </summary>
    public static bool Change(DateTime day, Action<Acty_DailyChallengeItemInfo> change, bool create)
    {
        if (Records is not { } records)
        {
            Engine.Runtime.EngineLog.Error("DailyChallenge: the save is not ready; the day " + SystemClock.TimeFormate(day) + " is not changed");
            return false;
        }
        var key = SystemClock.TimeFormate(day);
        records.TryGetValue(key, out var old);
        if (old == null && !create) return false;
        var copy = old == null ? new Acty_DailyChallengeItemInfo() : new Acty_DailyChallengeItemInfo { pay = old.pay, gain = old.gain, progress = old.progress, total = old.total };
        change(copy);
        records[key] = copy;
        return true;
    }
}
