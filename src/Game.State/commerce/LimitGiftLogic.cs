using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>One gift on show, as the gift logic hands it to a gift side button.</summary>
public class LimitGiftStruc
{
    public int levelGiftId;
    public int levelGiftTriggerTime;
    public int levelGiftRemainTime;
    public string productId = "";

    /// <summary>Empties every field.</summary>
    public void Clear()
    {
        levelGiftId = 0;
        levelGiftTriggerTime = 0;
        levelGiftRemainTime = 0;
        productId = "";
    }
}

/// <summary>
/// The time-limited gifts, held by the activity hub: which gift rows are offered at the three entry moments (1 the
/// map after the login or a restart, 2 any other map entry, 3 a shortage of coins), their saved records (trigger
/// time, state and opening time per gift, and how often each was offered), the up to three gifts on show with their
/// pop-ups, and the purchase that marks a gift bought. Times are device-clock epoch seconds.
/// </summary>
public class LimitGiftLogic
{
    public const int LoginEntry = 1, MainEntry = 2, CoinShortageEntry = 3;

    /// <summary>How many gifts can be on show at once.</summary>
    public const int MaxShowing = 3;

    /// <summary>Saved states of a gift record: offered and not bought, bought.</summary>
    public const int Offered = -1, Bought = 1;

    public const string PanelName = "UILimitGift";
    public const string ShopPanel = "Shop/UIShop";
    public const string LastPopTimeKey = "LastPopTimeRecord";

    /// <summary>How many times the gifts of each entry kind were checked since the logic started.</summary>
    public Dictionary<int, int> Checks { get; } = new();

    /// <summary>The gift rows on show, in the order they were added; at most <see cref="MaxShowing"/>.</summary>
    public List<TableLevelLimitGift> ShowingList { get; private set; } = new();

    /// <summary>Gift group → epoch seconds of the group's latest trigger (rebuilt from the records at load).</summary>
    public readonly Dictionary<int, int> latelyTriggerTime = new();

    /// <summary>The source code handed to the shop when it opens after the gift pop-ups; -1 none.</summary>
    public int ExternalAction { get; set; } = -1;

    /// <summary>Set once the top bar's coin button has queued the gifts on show ahead of the shop.</summary>
    public bool IsBeforeOpenShop { get; set; }

    private int lastPopTime;
    // the gift rows whose cells cannot be read, with the reason; they are never offered
    private Dictionary<int, string> _faults = new();

    private IActivityScreens? _screens;

    /// <summary>Where the pop-ups go; the activity logics' screens unless handed in.</summary>
    public IActivityScreens Screens
    {
        get => _screens ?? BaseActivityLogic.Screens;
        set => _screens = value;
    }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>The saved gift records: gift id → (trigger time, state, opening time).</summary>
    public StorageDictionary<int, Int3> gifts => Record.LevelGifts;

    /// <summary>The saved counts: gift id → times the gift was offered.</summary>
    public StorageDictionary<int, int> limitGiftRecord => Record.LimitGiftRecord;

    /// <summary>Epoch seconds of the latest gift panel opening, kept as a preference.</summary>
    public int LastPopTime
    {
        get => PlayerPrefs.GetInt(LastPopTimeKey, 0);
        set
        {
            lastPopTime = value;
            PlayerPrefs.SetInt(LastPopTimeKey, value);
        }
    }

    /// <summary>Starts the gift logic: it hears purchases, finished scene loads and coin shortages, then loads the records.</summary>
    public void Init()
    {
        ExternalAction = -1;
        ShowingList = new List<TableLevelLimitGift>();
        // taken off first, so that a second start listens once, and a start after the event bus was cleared listens again
        EventDispatcher.RemoveEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
        EventDispatcher.RemoveEventListener<string>(EventKey.SceneFinishedLoading, OnSceneFinish);
        EventDispatcher.RemoveEventListener<int, int>(EventKey.OnCoinInadequate, OnCoinInadequate);
        EventDispatcher.RemoveEventListener<int, int, int>(StorageUserInfo.StorageUserInfo_Change_PayHistory, OnPayRecorded);
        EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneFinish);
        EventDispatcher.AddEventListener<int, int>(EventKey.OnCoinInadequate, OnCoinInadequate);
        EventDispatcher.AddEventListener<int, int, int>(StorageUserInfo.StorageUserInfo_Change_PayHistory, OnPayRecorded);
        LoadData();
    }

    /// <summary>After a save reload or a new login: the flags and the gifts on show start again from the records.</summary>
    public void Refresh()
    {
        IsBeforeOpenShop = false;
        ExternalAction = -1;
        ShowingList = new List<TableLevelLimitGift>();
        latelyTriggerTime.Clear();
        LoadData();
    }

    /// <summary>
    /// Rebuilds the group clocks from the records and puts every gift still on offer and not bought on show again,
    /// with its pop-up. A record without a gift row, or a gift without its store row, is logged and left as it is.
    /// </summary>
    public void LoadData()
    {
        if (!Ready) return;
        _faults = RowFaults();
        var now = SystemClock.Now;
        foreach (var (id, record) in gifts.ToList())
        {
            var row = Table.LevelLimitGift.Get(id);
            if (row == null)
            {
                DebugUtil.LogError("error level gift id" + S(id));
                continue;
            }
            if (record.field1 > latelyTriggerTime.GetValueOrDefault(row.GiftGroup)) latelyTriggerTime[row.GiftGroup] = record.field1;
            if (row.RemainTime < now - record.field1) continue;
            var storeId = StoreIdOf(row);
            if (Table.Store.Get(storeId) == null)
            {
                EngineLog.Error("error level gift storeId" + S(storeId));
                continue;
            }
            if (record.field2 == Offered) AddShowingItem(row);
        }
    }

    /// <summary>When a map scene has loaded: after the login or a restart entry 1, otherwise on "Main" entry 2.</summary>
    public void OnSceneFinish(string sceneName)
    {
        var left = Screens.PreviousSceneName;
        if (left is "Login" or "Restart") CheckLimitGift(LoginEntry);
        else if (sceneName == "Main") CheckLimitGift(MainEntry);
    }

    /// <summary>A shortage of coins: the shortage's gifts, then the shop with the source code, and the queue's front shown.</summary>
    public void OnCoinInadequate(int requestCoin, int action)
    {
        ExternalAction = action;
        CheckLimitGift(CoinShortageEntry);
        Screens.QueueLast(ShopPanel, new object?[] { ExternalAction });
        Screens.ShowNextPopup();
    }

    // ------------------------------------------------------------------ the evaluation

    /// <summary>Evaluates every gift row for one entry kind and offers those that qualify (up to three on show).</summary>
    public void CheckLimitGift(int enterType)
    {
        Checks[enterType] = Checks.GetValueOrDefault(enterType) + 1;
        if (!Ready) return;
        var now = SystemClock.Now;
        for (var i = ShowingList.Count - 1; i >= 0; i--)
            if (GetRemainTime(ShowingList[i]) < 0) ShowingList.RemoveAt(i);

        var price = LastPurchasePrice();
        var user = DataManager.Instance.userInfo;
        var level = user.Level;
        var coins = user.Coins;
        var candidates = new List<int>();
        foreach (var row in Rows())
        {
            var why = Mismatch(row, enterType, coins, price, level);
            if (why != null)
            {
                Trace(row.Id, why);
                continue;
            }
            GroupWalk(row, candidates);
        }

        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var row = Table.LevelLimitGift.Get(candidates[i])!;
            var wait = 0;
            if (latelyTriggerTime.TryGetValue(row.GiftGroup, out var groupTime) && groupTime + row.Time >= now) wait = groupTime;
            else latelyTriggerTime[row.GiftGroup] = now;
            if (now >= row.Time + wait) continue;
            Trace(row.Id, "no cdTime " + S(row.Time + wait - now));
            candidates.RemoveAt(i);
        }

        foreach (var id in candidates)
        {
            if (ShowingList.Count >= MaxShowing) break;
            var row = Table.LevelLimitGift.Get(id)!;
            if (gifts.TryGetValue(id, out var record))
            {
                if (now - record.field1 <= row.Time) continue;
                gifts[id] = new Int3(now, Offered, record.field3);
            }
            else
            {
                gifts[id] = new Int3(now, Offered, 0);
            }
            limitGiftRecord[id] = limitGiftRecord[id] + 1;
            AddShowingItem(row);
        }
        if (GameConfig.Instance.DebugEnable) TraceState();
    }

    // the tables and the save are there; before them no gift is offered
    private static bool Ready => Table.Inited && StorageManager.Instance.Inited;

    // the gift rows in file order; none, logged, when the table cannot be read
    private static List<TableLevelLimitGift> Rows()
    {
        try { return Table.LevelLimitGift.GetAll(); }
        catch (TableLoadException e)
        {
            EngineLog.Error("the limited gifts cannot be read, none is offered: " + e.Message);
            return new List<TableLevelLimitGift>();
        }
    }

    // why a row does not qualify for the entry, or none when it does
    private string? Mismatch(TableLevelLimitGift row, int enterType, int coins, float price, int level)
    {
        if (row.EnterType != enterType) return "enterType mismatching";
        if (_faults.TryGetValue(row.Id, out var fault)) return fault;
        if (!TableLevelLimitGift.InRange(row.CoinRange, coins)) return "coin mismatching";
        if (!TableLevelLimitGift.InRange(row.PrevPurchaseRange, price)) return "purchase mismatching";
        if (!TableLevelLimitGift.InRange(row.TriggerLevel, level)) return "level mismatching";
        if (!TaskFits(row.TriggerTask)) return "task mismatching";
        if (RepeatUsedUp(row)) return "pull mismatching";
        return null;
    }

    private static bool TaskFits(int[] tasks)
    {
        if (tasks.Length == 0) return false;
        var info = DataManager.Instance.taskInfo;
        if (!info.TaskIsFinshed(tasks[0])) return false;
        return tasks.Length < 2 || !info.TaskIsFinshed(tasks[1]);
    }

    // the count is created as 0 the first time it is compared
    private bool RepeatUsedUp(TableLevelLimitGift row)
    {
        if (!limitGiftRecord.ContainsKey(row.Id)) limitGiftRecord[row.Id] = 0;
        return limitGiftRecord[row.Id] >= row.RepeatCount;
    }

    // the row, then the rows its RefPrevGroup chain names (untested), each through the adding rule; a chain that
    // comes back to a row already walked ends there
    private void GroupWalk(TableLevelLimitGift row, List<int> candidates)
    {
        Add(row, candidates);
        var walked = new HashSet<int> { row.Id };
        for (var next = Table.LevelLimitGift.Get(row.RefPrevGroup); row.RefPrevGroup != 0 && next != null; next = Table.LevelLimitGift.Get(row.RefPrevGroup))
        {
            if (!walked.Add(next.Id))
            {
                EngineLog.Error("limit gift RefPrevGroup loops back to gift id : " + S(next.Id));
                break;
            }
            row = next;
            if (_faults.ContainsKey(row.Id) || Table.Store.Get(StoreIdOf(row)) == null) continue;
            Add(row, candidates);
        }
    }

    // the adding rule: within a group the lower first trigger level wins, the earlier on a tie
    private void Add(TableLevelLimitGift row, List<int> candidates)
    {
        if (ShowingList.Contains(row) || ShowingList.Any(s => s.GiftGroup == row.GiftGroup) || candidates.Contains(row.Id) || RepeatUsedUp(row))
            return;
        var same = candidates.FindIndex(id => id != 0 && Table.LevelLimitGift.Get(id)?.GiftGroup == row.GiftGroup);
        if (same < 0)
        {
            candidates.Add(row.Id);
            Trace(row.Id, "add success");
            return;
        }
        var held = Table.LevelLimitGift.Get(candidates[same])!;
        if (FirstLevel(held) <= FirstLevel(row)) return;
        candidates.RemoveAt(same);
        candidates.Add(row.Id);
        Trace(row.Id, "add random success");
    }

    private static int FirstLevel(TableLevelLimitGift row) => row.TriggerLevel.Length > 0 ? row.TriggerLevel[0] : 0;

    /// <summary>
    /// The price of the latest real-money purchase (coin sales skipped), newest first; 0 when there is none. An entry
    /// whose store row is missing is skipped.
    /// </summary>
    public static float LastPurchasePrice()
    {
        foreach (var (_, storeId) in Record.PayHistory.OrderByDescending(e => e.Key))
        {
            var store = Table.Store.Get(storeId);
            if (store == null)
            {
                DebugUtil.LogWarning("limit gift: the purchase history names store row " + S(storeId) + ", which the store table lacks; skipped");
                continue;
            }
            if (store.IsCoinSale == 1) continue;
            return store.Price;
        }
        return 0;
    }

    // ------------------------------------------------------------------ the gifts on show

    /// <summary>Puts a gift on show and its pop-up at the end of the queue; a fourth gift or one already on show is refused.</summary>
    public void AddShowingItem(TableLevelLimitGift row)
    {
        if (ShowingList.Count >= MaxShowing)
        {
            DebugUtil.LogWarning("not 3");
            return;
        }
        if (ShowingList.Contains(row))
        {
            DebugUtil.LogWarning("repeat trigger limit gift");
            return;
        }
        ShowingList.Add(row);
        Screens.QueueLast(PanelName, new object?[] { row.Id });
    }

    public void RemoveShowingItem(TableLevelLimitGift? row)
    {
        if (row != null) ShowingList.Remove(row);
    }

    /// <summary>Queues the gifts on show at the front of the pop-up queue (the last of them first), then the shop at its end.</summary>
    public void EnterQueue()
    {
        foreach (var row in ShowingList) Screens.QueueFirst(PanelName, row.Id);
        Screens.QueueLast(ShopPanel, new object?[] { ExternalAction });
    }

    /// <summary>The gift panel's buy button: the shop opens afterwards with no source.</summary>
    public void Reset() => ExternalAction = -1;

    /// <summary>Seconds the gift has left: its end (trigger time + <c>RemainTime</c>) minus now; -1 without a record.</summary>
    public long GetRemainTime(TableLevelLimitGift row)
        => gifts.TryGetValue(row.Id, out var record) ? (long)row.RemainTime + record.field1 - SystemClock.Now : -1;

    /// <summary>
    /// Seconds left of the gift on show whose store row is <paramref name="storeId"/>; 0 when none is on show.
    /// </summary>
    public long GetRemainTime(int storeId)
    {
        var row = ShowingList.FirstOrDefault(r => StoreIdOf(r) == storeId);
        return row == null ? 0 : GetRemainTime(row);
    }

    /// <summary>
    /// For the gift button of slot <paramref name="ch"/> ('0' to '2'): fills <paramref name="limitInfo"/> with the gift
    /// on show in that slot and answers whether there is one with a record.
    /// </summary>
    public bool IsNeedShow(char ch, LimitGiftStruc limitInfo)
    {
        limitInfo.Clear();
        var slot = ch - '0';
        if (slot < 0 || slot >= ShowingList.Count) return false;
        var row = ShowingList[slot];
        limitInfo.levelGiftId = row.Id;
        limitInfo.levelGiftRemainTime = row.RemainTime;
        if (!gifts.TryGetValue(row.Id, out var record)) return false;
        limitInfo.levelGiftTriggerTime = record.field1;
        limitInfo.productId = S(StoreIdOf(row));
        return true;
    }

    /// <summary>The platform store row id of a table store id; <paramref name="platform"/> is not used.</summary>
    public static int GetStoreIdByPlatform(string? platform, int oriStoreId) => CommonUtil.GetStoreIdByPlatform(oriStoreId);

    /// <summary>The platform store row id of a gift's product; 0 for a row without a store id.</summary>
    public static int StoreIdOf(TableLevelLimitGift row)
        => row.StoreId.Length == 0 ? 0 : GetStoreIdByPlatform(null, row.StoreId[0]);

    // ------------------------------------------------------------------ purchases

    // the purchase record is written before the settlement's save: the gift on show of that store row is marked bought
    // at once, so the mark and the purchase reach the disk together
    private void OnPayRecorded(int time, int before, int storeId)
    {
        var row = ShowingList.FirstOrDefault(r => StoreIdOf(r) == storeId);
        if (row != null && gifts.TryGetValue(row.Id, out var record) && record.field2 != Bought)
            gifts[row.Id] = new Int3(record.field1, Bought, record.field3);
    }

    /// <summary>
    /// A purchase of the product of a gift on show, live or re-issued: the gift is bought, reported, taken off show,
    /// and its panel closes without the pop-up queue going on.
    /// </summary>
    public void OnPurchaseResult(bool isSuccess, TableStore? store)
    {
        if (!isSuccess || store == null) return;
        var row = ShowingList.FirstOrDefault(r => StoreIdOf(r) == store.Id);
        if (row == null)
        {
            DebugUtil.Log("limit gift: no gift on show sells store row " + S(store.Id));
            return;
        }
        if (!gifts.TryGetValue(row.Id, out var record))
        {
            DebugUtil.Log("limit gift: gift " + S(row.Id) + " has no record");
            return;
        }
        gifts[row.Id] = new Int3(record.field1, Bought, record.field3);
        var since = SystemClock.Now - record.field3;
        TableBI.LimitGift(2, row.EnterType, row.Id, DataManager.Instance.userInfo.Coins, since, since);
        ShowingList.Remove(row);
        Screens.HidePanel(PanelName, stopPop: true);
    }

    // ------------------------------------------------------------------ faults and tracing

    private static readonly string[] ListColumns = { "TriggerTask", "CoinRange", "PrevPurchaseRange", "TriggerLevel", "StoreId" };

    /// <summary>
    /// The gift rows that can never be offered, with the reason (each logged): a list cell that is empty or holds a
    /// piece that is no number, a range of more than two values or with its bounds reversed, a store row that the
    /// store table lacks.
    /// </summary>
    public static Dictionary<int, string> RowFaults()
    {
        var faults = new Dictionary<int, string>();
        foreach (var row in Rows())
        {
            var fault = CellFault(row) ?? (Table.Store.Get(StoreIdOf(row)) == null ? "its store row " + S(StoreIdOf(row)) + " is missing" : null);
            if (fault == null) continue;
            faults[row.Id] = fault;
            EngineLog.Error("Table/LevelLimitGift " + S(row.Id) + ": " + fault + "; the gift is never offered");
        }
        foreach (var (id, fault) in TextFaults())
            if (faults.TryAdd(id, fault)) EngineLog.Error("Table/LevelLimitGift " + S(id) + ": " + fault + "; the gift is never offered");
        return faults;
    }

    private static string? CellFault(TableLevelLimitGift row)
    {
        foreach (var (name, values) in new (string, float[])[]
                 {
                     ("TriggerTask", Floats(row.TriggerTask)), ("CoinRange", Floats(row.CoinRange)), ("PrevPurchaseRange", row.PrevPurchaseRange),
                     ("TriggerLevel", Floats(row.TriggerLevel)), ("StoreId", Floats(row.StoreId)),
                 })
        {
            if (values == null || values.Length == 0) return "the " + name + " cell is empty";
            if (name == "StoreId") continue;
            if (values.Length > 2) return "the " + name + " cell holds more than two values";
            if (name != "TriggerTask" && values.Length == 2 && values[0] > values[1]) return "the " + name + " range ends below its start";
        }
        return null;
    }

    private static float[] Floats(int[]? values) => values == null ? Array.Empty<float>() : Array.ConvertAll(values, v => (float)v);

    // the list cells of the table's text whose pieces are not numbers (the table reads such a piece as 0)
    private static IEnumerable<(int id, string fault)> TextFaults()
    {
        string text;
        try { text = TableTool.GetTxt("Table/LevelLimitGift"); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            yield break;
        }
        System.Text.Json.JsonDocument doc;
        try { doc = System.Text.Json.JsonDocument.Parse(text); }
        catch (System.Text.Json.JsonException) { yield break; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Array) yield break;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != System.Text.Json.JsonValueKind.Object || !e.TryGetProperty("Id", out var idCell) || !idCell.TryGetInt32(out var id)) continue;
                foreach (var column in ListColumns)
                {
                    if (!e.TryGetProperty(column, out var cell) || cell.ValueKind != System.Text.Json.JsonValueKind.String) continue;
                    var bad = cell.GetString()!.Split(',').FirstOrDefault(p => !float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _));
                    if (bad == null) continue;
                    yield return (id, "the " + column + " cell '" + cell.GetString() + "' does not read as numbers");
                    break;
                }
            }
        }
    }

    private static void Trace(int id, string what)
    {
        if (GameConfig.Instance.DebugEnable) DebugUtil.Log("<color=#F7B733>limit gift " + S(id) + "</color> " + what);
    }

    private void TraceState()
    {
        foreach (var (id, r) in gifts) DebugUtil.Log("<color=#4FA3E0>limit gift record</color> " + S(id) + " " + S(r.field1) + " " + S(r.field2));
        foreach (var row in ShowingList) DebugUtil.Log("<color=#6DBE45>limit gift on show</color> " + S(row.Id) + " " + S(StoreIdOf(row)));
    }

    private static string S(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Tells the hub how it makes, starts and refreshes the gift logic.</summary>
    public static void Register()
        => ActivityHubMembers.Register(ActivityManager.LimitGiftLogicName, () => new LimitGiftLogic(), m => m.Init(), m => m.Refresh());
}

/// <summary>The activity hub's gift logic, as the screens and the shop reach it.</summary>
public static class ActivityManagerLimitGift
{
    extension(ActivityManager hub)
    {
        /// <summary>The hub's limited-gift logic; none when the gifts are not registered.</summary>
        public LimitGiftLogic? LimitGiftLogic => hub.Member(ActivityManager.LimitGiftLogicName) as LimitGiftLogic;
    }
}
