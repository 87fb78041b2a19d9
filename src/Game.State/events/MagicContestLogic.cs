using System.Globalization;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>Where a magic contest stage's action button leads.</summary>
public enum MagicActionType
{
    GoLevel = 1,
    GoTask = 2,
}

/// <summary>
/// The magic contest, a local activity held by the activity hub. Completing a trigger level starts a contest that runs
/// for its time on the device clock. A contest is a chain of stages, each with a goal counted from level and goods
/// changes (or read from the player level and the task state), a reward and an action; a stage opens once the one
/// before is reached and its reward taken, and only the current stage of the active contest counts.
/// </summary>
public class MagicContestLogic
{
    /// <summary>The goal goods of goals read from the player level or the task state; it matches no goods change.</summary>
    public const int NoCollectMagicNumber = 32189;

    /// <summary>The goal goods of the level-change goal; it matches no goods change.</summary>
    public const int LevelMagicNumber = 999996439;

    /// <summary>The goal goods of a stage whose goal type is not known.</summary>
    public const int NoGoalGoods = -1;

    public const string PanelName = "UIMagicActivity";

    /// <summary>Shows the contest panel at once, outside the pop-up queue; the game sets its own at boot.</summary>
    public static Action<string> ShowPanel { get; set; } = _ => { };

    private readonly Func<IReadOnlyList<TableMagicTrigger>> _triggers;
    private readonly Func<IReadOnlyList<TableMagicContest>> _stages;
    private readonly HashSet<int> _loggedUnknownType = new();
    private StorageDictionary<int, int>? _changeData;
    private StorageList<int>? _receivedReward;
    private bool _listening;

    /// <summary>A contest logic over the game's tables.</summary>
    public MagicContestLogic() : this(() => Table.MagicTrigger.GetAll(), () => Table.MagicContest.GetAll()) { }

    /// <summary>
    /// A contest logic over the given trigger and stage rows (each list in table order); rows that cannot be read are
    /// logged and count as none.
    /// </summary>
    public MagicContestLogic(Func<IReadOnlyList<TableMagicTrigger>> triggers, Func<IReadOnlyList<TableMagicContest>> stages)
    {
        _triggers = () => Rows(triggers);
        _stages = () => Rows(stages);
    }

    // The contest listens to every level and goods change, so a contest table that cannot be read must not break them:
    // it is logged and the contest has no rows until the table reads.
    private static IReadOnlyList<T> Rows<T>(Func<IReadOnlyList<T>> read)
    {
        try
        {
            return read();
        }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("magic contest: a contest table cannot be read, no contest runs: " + e.Message);
            return Array.Empty<T>();
        }
    }

    private static StorageUserInfo? User => StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) ? user : null;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Listens to level changes, goods changes and scene loads (once), and takes the saved progress and claims.</summary>
    public void Init()
    {
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<int, int>(StorageUserInfo.StorageUserInfo_Change_Level, OnLevelChange);
            EventDispatcher.AddEventListener<int, int, int>(StorageUserInfo.StorageUserInfo_Change_GoodsCount, OnGoodsChange);
            EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, TryPlayCutScene);
        }
        Refresh();
    }

    /// <summary>Takes the saved progress and claims again (after the save was reloaded).</summary>
    public void Refresh()
    {
        var user = User;
        _changeData = user?.AllChangeDataInMagic;
        _receivedReward = user?.MagicContestGetReward;
    }

    private StorageDictionary<int, int>? ChangeData => _changeData ??= User?.AllChangeDataInMagic;
    private StorageList<int>? ReceivedReward => _receivedReward ??= User?.MagicContestGetReward;

    // ------------------------------------------------------------------ contests and their time

    private TableMagicTrigger? Trigger(int magicId) => _triggers().FirstOrDefault(t => t.MagicID == magicId);

    /// <summary>The contests started and not yet run out, in the order they started.</summary>
    public List<int> GetAllValidMagicId()
    {
        var list = new List<int>();
        if (User is not { } user) return list;
        foreach (var magicId in user.TriggerMagicContest.Keys)
            if (IsMagicValid(magicId)) list.Add(magicId);
        return list;
    }

    /// <summary>The first running contest in the order the contests started; -1 when none runs.</summary>
    public int GetActiveMagicId()
    {
        var valid = GetAllValidMagicId();
        return valid.Count > 0 ? valid[0] : -1;
    }

    /// <summary>Whether the contest has started and its time has not run out on the device clock.</summary>
    public bool IsMagicValid(int magicId)
    {
        var start = GetTriggerTime(magicId);
        return start > 0 && SystemClock.Now - start < GetRemainTime(magicId);
    }

    /// <summary>The contest's duration in seconds; 0 without a trigger row.</summary>
    public int GetRemainTime(int magicId) => Trigger(magicId)?.RemainTime ?? 0;

    /// <summary>The device epoch seconds at which the contest started; -1 when it has not started.</summary>
    public int GetTriggerTime(int magicId)
        => User is { } user && user.TriggerMagicContest.TryGetValue(magicId, out var stamp) ? stamp : -1;

    /// <summary>The contest's end in device epoch seconds: its start plus its duration.</summary>
    public int GetEndTime(int magicId) => GetTriggerTime(magicId) + GetRemainTime(magicId);

    // ------------------------------------------------------------------ stages

    private List<TableMagicContest> Stages(int magicId) => _stages().Where(s => s.MagicId == magicId).ToList();

    private TableMagicContest? Stage(int id) => _stages().FirstOrDefault(s => s.Id == id);

    /// <summary>The id of the contest's stage at that position; -1 when there is none.</summary>
    public int GetIdByIndex(int magicId, int index)
    {
        var stages = Stages(magicId);
        return index >= 0 && index < stages.Count ? stages[index].Id : -1;
    }

    /// <summary>The position of a stage among its contest's stages; -1 for a stage id without row.</summary>
    public int GetIndexById(int id)
        => Stage(id) is { } row ? Stages(row.MagicId).FindIndex(s => s.Id == id) : -1;

    /// <summary>The position of the contest's last stage (-1 without stages).</summary>
    public int GetMaxIndex(int magicId) => Stages(magicId).Count - 1;

    /// <summary>
    /// The current stage: one past the last finished stage among all but the last one, else the first. Once the
    /// second-to-last stage is finished the current stage stays the last one.
    /// </summary>
    public int GetCurOpenIndex(int magicId)
    {
        for (var k = GetMaxIndex(magicId) - 1; k >= 0; k--)
            if (IsFinishIndex(magicId, k)) return k + 1;
        return 0;
    }

    /// <summary>The id of the current stage; -1 when the contest has no stages.</summary>
    public int GetCurOpenId(int magicId) => GetIdByIndex(magicId, GetCurOpenIndex(magicId));

    /// <summary>The first stage is open; any other once the stage before is finished.</summary>
    public bool IndexIsOpen(int magicId, int index) => index <= 0 || IsFinishIndex(magicId, index - 1);

    /// <summary>A stage is finished when its goal is reached and its reward taken.</summary>
    public bool IsFinishIndex(int magicId, int index)
    {
        var id = GetIdByIndex(magicId, index);
        return IsReceiveReward(id) && IsReachGoal(magicId, index);
    }

    /// <summary>
    /// Whether the stage's goal is reached: the player level above the number (type 1), the chapter finished (4), the
    /// task finished (10), otherwise the counted progress at least the number. A stage of an unknown goal type is
    /// logged and never reached.
    /// </summary>
    public bool IsReachGoal(int magicId, int index)
    {
        if (Stage(GetIdByIndex(magicId, index)) is not { } row) return false;
        var tasks = DataManager.Instance.taskInfo;
        switch (row.CompleteType)
        {
            case 1: return PlayerLevel > row.CompleteNumber1;
            case 4: return tasks.ChapterIsFinshed(row.CompleteNumber1);
            case 10: return tasks.TaskIsFinshed(row.CompleteNumber1);
            default:
                if (!IsKnownType(row)) return false;
                return GetMagicChangeData(row.Id) >= row.CompleteNumber1;
        }
    }

    // Types 1 to 10 are goals; any other is logged once per stage.
    private bool IsKnownType(TableMagicContest row)
    {
        if (row.CompleteType is >= 1 and <= 10) return true;
        if (_loggedUnknownType.Add(row.Id))
            DebugUtil.LogError("magic contest stage " + Text(row.Id) + ": unknown CompleteType " + Text(row.CompleteType));
        return false;
    }

    private static int PlayerLevel => User?.Level ?? 0;

    /// <summary>Whether the stage's reward has been taken.</summary>
    public bool IsReceiveReward(int id) => ReceivedReward?.Contains(id) ?? false;

    /// <summary>The progress counted for the stage; 0 when none.</summary>
    public int GetMagicChangeData(int id) => ChangeData is { } data && data.TryGetValue(id, out var v) ? v : 0;

    /// <summary>The signed goods id a stage counts: a gain of + id, a spend of − id; the sentinels for other goals.</summary>
    public int GetGoalGood(int id)
    {
        if (Stage(id) is not { } row) return NoGoalGoods;
        var ids = Table.GoodsId;
        return row.CompleteType switch
        {
            1 or 4 or 10 => NoCollectMagicNumber,
            2 => LevelMagicNumber,
            3 => ids.Flower,
            5 => -ids.Coin,
            6 => -ids.Flower,
            7 => -ids.Star,
            8 => -row.CompleteNumber2,
            9 => ids.Coin,
            _ => NoGoalGoods,
        };
    }

    /// <summary>
    /// The stage's progress as shown: a task (type 10) 0 or 1 of 1; a chapter (4) its finished tasks of its tasks; the
    /// player level (1) level − 1 of the number; any other the counted progress of the number. A missing row gives 0 of 1.
    /// </summary>
    public void GetCurProcess(int magicTableId, out int total, out int cur)
    {
        total = 1;
        cur = 0;
        if (Stage(magicTableId) is not { } row) return;
        var tasks = DataManager.Instance.taskInfo;
        switch (row.CompleteType)
        {
            case 10:
                cur = tasks.TaskIsFinshed(row.CompleteNumber1) ? 1 : 0;
                break;
            case 4:
                var chapter = Table.Task.GetAll().Where(t => t.Chapter == row.CompleteNumber1).ToList();
                total = chapter.Count;
                cur = chapter.Count(t => tasks.TaskIsFinshed(t.Id));
                break;
            case 1:
                total = row.CompleteNumber1;
                cur = PlayerLevel - 1;
                break;
            default:
                total = row.CompleteNumber1;
                cur = GetMagicChangeData(row.Id);
                break;
        }
    }

    /// <summary>The stage's reward list; null without a row.</summary>
    public List<Triangle<int, int, int>>? GetStageReward(int id) => Stage(id)?.Reward;

    /// <summary>The action of the active contest's current stage; <see cref="MagicActionType.GoLevel"/> without one.</summary>
    public MagicActionType GetCurActionType(int magicId)
        => Stage(GetCurOpenId(magicId)) is { } row ? (MagicActionType)row.ActionType : MagicActionType.GoLevel;

    // ------------------------------------------------------------------ counting

    /// <summary>
    /// The player level changed: completing a contest's trigger level (the level before the change) starts it once, on
    /// the device clock; then a current stage of the level-change goal counts one.
    /// </summary>
    public void OnLevelChange(int oldValue, int newValue)
    {
        if (User is not { } user) return;
        var trigger = _triggers().FirstOrDefault(t => t.TriggerLevel == oldValue);
        if (trigger != null && !user.TriggerMagicContest.ContainsKey(trigger.MagicID))
            user.TriggerMagicContest[trigger.MagicID] = SystemClock.Now;

        var magicId = GetActiveMagicId();
        if (magicId == -1) return;
        if (Stage(GetCurOpenId(magicId)) is { CompleteType: 2 } row) AddProgress(row.Id, 1);
    }

    /// <summary>A goods count changed: a change matching the current stage's goal goods counts its size.</summary>
    public void OnGoodsChange(int goodId, int oldValue, int newValue)
    {
        var magicId = GetActiveMagicId();
        if (magicId == -1) return;
        var id = GetCurOpenId(magicId);
        if (Stage(id) is not { } row || !IsKnownType(row)) return;
        var d = (long)newValue - oldValue;
        var signed = d > 0 ? goodId : -goodId;
        if (signed == GetGoalGood(id)) AddProgress(id, (int)Math.Min(Math.Abs(d), int.MaxValue));
    }

    private void AddProgress(int id, int amount)
    {
        if (ChangeData is not { } data) return;
        data.TryGetValue(id, out var had);
        data[id] = (int)Math.Min((long)had + amount, int.MaxValue);
    }

    // ------------------------------------------------------------------ the map, rewards and texts

    /// <summary>On the home map, once per contest: the running contest's panel opens by itself.</summary>
    public void TryPlayCutScene(string sceneName)
    {
        if (sceneName != "Main" || User is not { } user) return;
        var magicId = GetActiveMagicId();
        if (magicId == -1) return;
        var key = Text(magicId);
        if (user.JoinActivity.Contains(key)) return;
        user.JoinActivity.Add(key);
        ShowPanel(PanelName);
    }

    /// <summary>
    /// Takes a stage's reward when it is the active contest's current stage, its goal reached and its reward not yet
    /// taken: the claim is marked, each triple flies to the top bar and is granted with its own item id, and the save is
    /// written at once, so the claim and the goods land together. Nothing (null) otherwise or without a reward list.
    /// </summary>
    public List<Triangle<int, int, int>>? ReceiveIndexReward(int id)
    {
        if (ReceivedReward is not { } received || received.Contains(id)) return null;
        var magicId = GetActiveMagicId();
        if (magicId == -1 || GetCurOpenId(magicId) != id || !IsReachGoal(magicId, GetCurOpenIndex(magicId))) return null;
        received.Add(id);
        var reward = Stage(id)?.Reward;
        if (reward == null || reward.Count == 0)
        {
            StorageManager.Instance.SaveToLocal(null);
            return null;
        }
        var info = DataManager.Instance.userInfo;
        info.ChangeGoodsCountWithFly(reward);
        info.ChangeGoodsCount(reward, Const.FormatAction(DataAction.MagicContest));
        StorageManager.Instance.SaveToLocal(null);
        return reward;
    }

    /// <summary>The title of the stage at that position: "Magic_Part_01" to "Magic_Part_05"; empty past them.</summary>
    public string GetIndexTitle(int index)
        => index is >= 0 and <= 4 ? LanguageTool.Get("Magic_Part_0" + Text(index + 1)) : "";

    /// <summary>The stage's goal text: the type's format text filled with the goal's number, chapter, goods or task.</summary>
    public string GetIndexGoalDesc(int magicTableId)
    {
        if (Stage(magicTableId) is not { } row)
        {
            DebugUtil.LogError("error magic contest magicTableId:" + Text(magicTableId));
            return "";
        }
        var n = row.CompleteNumber1;
        return row.CompleteType switch
        {
            1 or 2 or 3 or 5 or 6 or 7 or 9 => Format("Magic_0" + Text(row.CompleteType), Text(n)),
            4 => Format("Magic_04", " " + Text(n + 1)),
            8 => Format("Magic_08", Text(n), Table.Goods.Get(row.CompleteNumber2)?.Name ?? ""),
            // a task's short name is a text id, shown in the player's language as the task panel shows it
            10 => Format("Magic_10", Table.Task.Get(n) is { } task ? LanguageTool.Get(task.TaskShortName) : ""),
            _ => "",
        };
    }

    // A format text that does not read is logged and shown unfilled.
    private static string Format(string textId, params object[] args)
    {
        var text = LanguageTool.Get(textId);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            DebugUtil.LogError("magic contest text " + textId + " is not a format text: " + text);
            return text;
        }
    }
}
