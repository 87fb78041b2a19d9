using System.Globalization;
using Framework.Tables;

/// <summary>
/// The trade activity (type 7): its currency is collected in main levels as in the accumulation, and spent on the
/// nodes of its sheet, bought one after the other in <see cref="GMTableTrade.Rank"/> order. A node whose reward the
/// player owns counts as taken. Joining grants the configuration's styles without choosing them.
/// </summary>
public class TradeActivityLogic : CollectActivityLogic
{
    /// <summary>The text id of the reward pop-up's title after a purchase.</summary>
    public const string RewardTitle = "AWARD";

    /// <summary>Seconds the freeze holds the map before the panel returns after a purchase shown on the map.</summary>
    public const float MapShowSeconds = 2f;

    private List<GMTableTrade>? _source;
    private int _sourceCount;
    private List<GMTableTrade> _rows = new();
    private List<GMTableTrade> _ranked = new();
    private CollectNode[] _nodes = Array.Empty<CollectNode>();

    public TradeActivityLogic(int activityType) : base(activityType) { }

    public override DataAction BIAction { get; set; } = DataAction.Dinner;

    /// <summary>The saved record, read only: the purchases and the collecting keys.</summary>
    public IReadOnlyDictionary<int, int> DinnerPartyData => ActivityData?.Dic ?? new Dictionary<int, int>();

    /// <summary>
    /// The usable rows of the "Trade" sheet in sheet order: a row without an id above 0, without a reward, with a skin
    /// reward whose style the map does not know, with a price of 0 or less, without a rank above 0 or with a negative
    /// level quota is logged and left out.
    /// </summary>
    public IReadOnlyList<GMTableTrade> Rows
    {
        get
        {
            ReadSheet();
            return _rows;
        }
    }

    /// <summary>The usable rows ordered by rank; rows of equal rank keep their sheet order.</summary>
    public IReadOnlyList<GMTableTrade> RankedRows
    {
        get
        {
            ReadSheet();
            return _ranked;
        }
    }

    protected override IReadOnlyList<CollectNode> CollectNodes
    {
        get
        {
            ReadSheet();
            return _nodes;
        }
    }

    /// <summary>The panel is queued only once the amount held is above a node's price.</summary>
    protected override bool Reaches(int held, int condition) => held > condition;

    protected override bool IsNodeTaken(int id)
    {
        foreach (var row in Rows)
            if (row.Id == id) return IsExist(row);
        return ActivityData?.ContainsKey(id) == true;
    }

    private void ReadSheet()
    {
        var all = GMTable.Trade.GetAll();
        if (all == null)
        {
            if (_source != null) ReadRows(new List<GMTableTrade>());
            _source = null;
            return;
        }
        if (!ReferenceEquals(all, _source) || all.Count != _sourceCount) ReadRows(all);
    }

    private void ReadRows(List<GMTableTrade> all)
    {
        _source = all;
        _sourceCount = all.Count;
        var rows = new List<GMTableTrade>();
        foreach (var row in all)
        {
            var why = row.Id <= 0 ? "has no id"
                : row.Reward == null || row.Reward.V1 <= 0 ? "has no reward"
                : row.Reward.V1 == Table.GoodsId.Skin && Table.MapSkin.Get(row.Reward.V3) == null ? "rewards a style the map does not know"
                : row.RewardCondition <= 0 ? "has no price above 0"
                : row.Rank <= 0 ? "has no rank"
                : row.LevelNum < 0 ? "has a negative level quota"
                : null;
            if (why != null)
            {
                DebugUtil.LogError("Trade row {0} {1}; it is left out", row.Id, why);
                continue;
            }
            rows.Add(row);
        }
        _rows = rows;
        _ranked = rows.OrderBy(r => r.Rank).ToList();
        _nodes = rows.Select(r => new CollectNode(r.Id, r.RewardCondition, r.LevelNum)).ToArray();
    }

    /// <summary>The record's first values, then the finish count: the sum of all prices (0 without rows).</summary>
    public override void CheckActivityData()
    {
        LoadData();
        if (IsActivityDataInit) _finishNum = TableRules.TradeTarget(Rows);
    }

    /// <summary>
    /// The level quota: the pieces per level of the last row, in sheet order, not taken (0 when all are taken); the
    /// first time the amount held covers the prices of the taken rows the player's level is kept as the finish level.
    /// </summary>
    protected override void SetLevelQuota(LimitActivityData data)
    {
        var owned = 0;
        data[LevelRemain] = 0;
        foreach (var row in Rows)
        {
            if (IsExist(row)) owned += row.RewardCondition;
            else data[LevelRemain] = row.LevelNum;
        }
        if (GetGoodsCount >= owned && !data.ContainsKey(Finish)) data[Finish] = DataManager.Instance.userInfo.Level;
    }

    /// <summary>Whether a node counts as taken: a style or avatar the player owns, otherwise a purchase recorded.</summary>
    public bool IsExist(GMTableTrade row)
    {
        var user = DataManager.Instance.userInfo;
        var reward = row.Reward;
        if (reward != null && reward.V1 == Table.GoodsId.Skin) return user.HasSkin(reward);
        if (reward != null && reward.V1 == Table.GoodsId.Avatar) return user.HasAvatar(reward);
        return ActivityData?.ContainsKey(row.Id) == true;
    }

    /// <summary>The row to buy next: the first in rank order not taken; with every row taken the last one (none without rows).</summary>
    public GMTableTrade? GetCurToCollect()
    {
        var ranked = RankedRows;
        if (ranked.Count == 0) return null;
        foreach (var row in ranked)
            if (!IsExist(row)) return row;
        return ranked[^1];
    }

    /// <summary>Whether the node can be bought now: not taken, its price held and its rank the current row's.</summary>
    public bool CanBuy(GMTableTrade row)
    {
        if (ActivityData == null || IsExist(row) || GetGoodsCount < row.RewardCondition) return false;
        var current = GetCurToCollect();
        return current != null && current.Rank == row.Rank;
    }

    /// <summary>
    /// Buys a node in one step, so the price, the reward, the purchase's record and its task are saved together: the
    /// price is taken from the currency, the reward granted (both with action 36; a style shown on the map after the
    /// purchase also becomes the furniture's style) and the task marked finished. A node that cannot be bought now is
    /// refused and logged. True when the node was bought.
    /// </summary>
    public bool Buy(GMTableTrade row)
    {
        if (!CanBuy(row))
        {
            DebugUtil.Log("Trade node {0} cannot be bought: price {1}, {2} held", row.Id, row.RewardCondition, GetGoodsCount);
            return false;
        }
        var user = DataManager.Instance.userInfo;
        var action = Action();
        user.ChangeGoodsCount(CurrencyType, -row.RewardCondition, 0, action);
        user.ChangeGoodsCount(row.Reward, action);
        // a style the purchase shows on the map stays the furniture's style
        if (!string.IsNullOrEmpty(row.TaskID2) && row.Reward.V1 == Table.GoodsId.Skin) user.SetSkin(row.Reward);
        AddAwardNode(row);
        if (row.TaskID3 > 0 && Table.Task.Get(row.TaskID3) != null) DataManager.Instance.taskInfo.AddTaskIdToFinishedList(row.TaskID3);
        return true;
    }

    /// <summary>
    /// What follows a purchase once its icons have arrived: without <see cref="GMTableTrade.TaskID2"/> the reward
    /// pop-up; with it the panel is queued behind a freeze of <paramref name="duration"/> seconds, hidden, and the style
    /// shown on the map under the camera.
    /// </summary>
    public void ShowPurchase(GMTableTrade row, float duration = MapShowSeconds)
    {
        if (string.IsNullOrEmpty(row.TaskID2))
        {
            Screens.ShowFinalRewards(new List<Triangle<int, int, int>> { row.Reward }, LanguageTool.Get(RewardTitle));
            return;
        }
        PlayCutScene(row.TaskID2!, UIName, duration, false, true);
        Screens.HidePanel(UIName);
        Screens.ShowStyleOnMap(row.Reward);
        Screens.LookAtStyle(row.Reward);
    }

    /// <summary>
    /// The daily announcement of a joined player goes to the end of the plain pop-up queue; OK appends the panel to
    /// the end of the queue, hides the announcement and stamps the day.
    /// </summary>
    protected override void QueueDailyAnnouncement(GMTableActivityConfig config, ActivityItem item, LimitActivityData data)
        => Screens.QueueLastAnnouncement(config, item, () =>
        {
            Screens.QueueLast(UIName);
            Screens.HidePanel(AnnouncementPanel);
            data[PopEveryday] = SystemClock.Now;
        });

    /// <summary>
    /// A cutscene has ended: when it is the one this activity started and also the finish task's cutscene, the finish
    /// is stamped with the time once; the pop-up queue then goes on.
    /// </summary>
    public override void CutsceneEnd(string name)
    {
        var data = ActivityData;
        if (data != null && !string.IsNullOrEmpty(name) && name == _curCutSceneName && name == Table.Task.Get(FinishCutScene)?.EndBuild
            && !data.ContainsKey(LastCutSceneSymbol))
            data[LastCutSceneSymbol] = SystemClock.Now;
        base.CutsceneEnd(name);
    }

    /// <summary>Records a purchase with the player's level; a node recorded before logs " repeated " and stays.</summary>
    public void AddAwardNode(GMTableTrade info)
    {
        var data = ActivityData;
        if (data == null) return;
        if (!data.ContainsKey(info.Id)) data[info.Id] = DataManager.Instance.userInfo.Level;
        else DebugUtil.LogError(info.Id.ToString(CultureInfo.InvariantCulture) + " repeated ");
    }

    /// <summary>
    /// Joining (the level and the time, once); when the start task exists it is marked finished and the
    /// configuration's styles are granted, not chosen.
    /// </summary>
    public override void HandlePreCutSceneData()
    {
        base.HandlePreCutSceneData();
        if (ActivityData == null || Table.Task.Get(PreCutScene) == null) return;
        DataManager.Instance.taskInfo.AddTaskIdToFinishedList(PreCutScene);
        var skins = Config?.PreGoodSkin;
        if (skins == null) return;
        var user = DataManager.Instance.userInfo;
        foreach (var skin in skins)
            if (skin != null) user.ChangeGoodsCount(skin, Action());
    }
}

/// <summary>The state of a trade node's view.</summary>
public enum TradeNodeState
{
    Null,
    Not,
    NotGain,
    Gain,
}

/// <summary>Which parts of a trade node's view show, and the id of its state text.</summary>
public readonly record struct TradeNodeLook(bool NotGo, bool NotGainGo, bool GainGo, bool PriceGo, string StateTextId)
{
    /// <summary>Not affordable, or affordable out of turn.</summary>
    public const string WaitText = "Thanksgiving_15";

    /// <summary>Bought or owned.</summary>
    public const string TakenText = "Thanksgiving_16";

    /// <summary>Affordable and of the current rank.</summary>
    public const string BuyText = "Thanksgiving_17";

    /// <summary>
    /// The look of a state: an affordable node buys only when of the current rank; <see cref="TradeNodeState.Null"/>
    /// gives none (the view stays as it is) and a value outside the states is an argument error.
    /// </summary>
    public static TradeNodeLook? Of(TradeNodeState state, bool currentRank) => state switch
    {
        TradeNodeState.Null => null,
        TradeNodeState.Not => new TradeNodeLook(true, false, false, true, WaitText),
        TradeNodeState.NotGain when currentRank => new TradeNodeLook(false, true, false, true, BuyText),
        TradeNodeState.NotGain => new TradeNodeLook(true, false, false, true, WaitText),
        TradeNodeState.Gain => new TradeNodeLook(false, false, true, false, TakenText),
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "not a trade node state"),
    };

    /// <summary>The state text shown: the text of the id is itself a text id, and that text is shown.</summary>
    public string StateText => LanguageTool.Get(LanguageTool.Get(StateTextId));
}

/// <summary>The state of a trade node's view from the logic.</summary>
public static class TradeNodeStates
{
    /// <summary>Taken (bought or owned), else short of its price, else affordable.</summary>
    public static TradeNodeState StateOf(this TradeActivityLogic logic, GMTableTrade row)
        => logic.IsExist(row) ? TradeNodeState.Gain
            : DataManager.Instance.userInfo.GetGoodsCount(logic.CurrencyType) < row.RewardCondition ? TradeNodeState.Not
            : TradeNodeState.NotGain;

    /// <summary>Whether the row's rank is that of the row to buy next.</summary>
    public static bool IsCurrentRank(this TradeActivityLogic logic, GMTableTrade row) => logic.GetCurToCollect()?.Rank == row.Rank;
}
