using System.Globalization;
using Framework.Tables;

/// <summary>
/// The accumulation activity (type 3): its currency is collected in main levels, and every node of its sheet whose
/// amount is held can be claimed, nothing spent. A furniture-upgrade node also claims the earlier upgrade nodes not
/// yet claimed, puts its style on the map and plays its task's cutscene. Joining plays the start cutscene and grants
/// the configuration's styles; after the end the finish cutscene plays once on the way back from a main level.
/// </summary>
public class AccumulationActivityLogic : CollectActivityLogic
{
    /// <summary>The text id of the reward pop-up's title after an ordinary claim.</summary>
    public const string RewardTitle = "reward_id_2";

    private List<GMTableAccumulation>? _source;
    private int _sourceCount;
    private List<GMTableAccumulation> _rows = new();
    private CollectNode[] _nodes = Array.Empty<CollectNode>();

    public AccumulationActivityLogic(int activityType) : base(activityType) { }

    public override DataAction BIAction { get; set; } = DataAction.Accumulation;

    /// <summary>The saved record, read only: the claims and the amount the panel's bar last showed.</summary>
    public IReadOnlyDictionary<int, int> TradeInData => ActivityData?.Dic ?? new Dictionary<int, int>();

    /// <summary>
    /// The usable rows of the "Accumulation" sheet in sheet order: a row without an id above 0, without a reward (no goods id), with an amount of 0 or
    /// less, an amount not above the row before it, or a negative level quota is logged and left out.
    /// </summary>
    public IReadOnlyList<GMTableAccumulation> Rows
    {
        get
        {
            var all = GMTable.Accumulation.GetAll();
            if (all == null) return Array.Empty<GMTableAccumulation>();
            if (!ReferenceEquals(all, _source) || all.Count != _sourceCount) ReadRows(all);
            return _rows;
        }
    }

    protected override IReadOnlyList<CollectNode> CollectNodes
    {
        get
        {
            _ = Rows;
            return _nodes;
        }
    }

    /// <summary>A node is reached when the amount held is at least its amount.</summary>
    protected override bool Reaches(int held, int condition) => held >= condition;

    private void ReadRows(List<GMTableAccumulation> all)
    {
        _source = all;
        _sourceCount = all.Count;
        var rows = new List<GMTableAccumulation>();
        var last = 0;
        foreach (var row in all)
        {
            var why = row.Id <= 0 ? "has no id"
                : row.Reward == null || row.Reward.V1 <= 0 ? "has no reward"
                : row.RewardCondition <= 0 ? "needs an amount above 0"
                : row.RewardCondition <= last ? "needs no more than the row before it"
                : row.LevelNum < 0 ? "has a negative level quota"
                : null;
            if (why != null)
            {
                DebugUtil.LogError("Accumulation row {0} {1}; it is left out", row.Id, why);
                continue;
            }
            rows.Add(row);
            last = row.RewardCondition;
        }
        _rows = rows;
        _nodes = rows.Select(r => new CollectNode(r.Id, r.RewardCondition, r.LevelNum)).ToArray();
    }

    /// <summary>The record's first values, then the finish count: the last row's amount (0 without rows).</summary>
    public override void CheckActivityData()
    {
        LoadData();
        if (IsActivityDataInit) _finishNum = TableRules.AccumulationTarget(Rows);
    }

    /// <summary>
    /// Joining (the level and the time, once), then on every call: the start task marked finished, the time stamped
    /// again and the configuration's styles granted and chosen.
    /// </summary>
    public override void HandlePreCutSceneData()
    {
        base.HandlePreCutSceneData();
        var data = ActivityData;
        if (data == null || Table.Task.Get(PreCutScene) == null) return;
        DataManager.Instance.taskInfo.AddTaskIdToFinishedList(PreCutScene);
        data[PopEveryday] = SystemClock.Now;
        var skins = Config?.PreGoodSkin;
        if (skins == null) return;
        var user = DataManager.Instance.userInfo;
        foreach (var skin in skins)
        {
            if (skin == null) continue;
            user.ChangeGoodsCount(skin, Action());
            user.SetSkin(skin);
        }
    }

    /// <summary>
    /// Records a claim: the node's id with the player's level; the last node also stores the finish level once
    /// ("TradeIn Finish Error" when it is there already). A node recorded before logs " repeated " and stays.
    /// </summary>
    public void AddAwardNode(GMTableAccumulation info)
    {
        var data = ActivityData;
        if (data == null) return;
        var level = DataManager.Instance.userInfo.Level;
        if (info.RewardCondition >= _finishNum)
        {
            if (data.ContainsKey(Finish)) DebugUtil.LogError("TradeIn Finish Error");
            else data[Finish] = level;
        }
        if (!data.ContainsKey(info.Id)) data[info.Id] = level;
        else DebugUtil.LogError(info.Id.ToString(CultureInfo.InvariantCulture) + " repeated ");
    }

    /// <summary>Key -3: the amount the panel's bar shows filled.</summary>
    public void SetAniFill(int tradeGoodsCount)
    {
        if (ActivityData != null) ActivityData[IsFillAnim] = tradeGoodsCount;
    }

    /// <summary>Whether the node can be claimed now: the amount held reaches it and it is not claimed.</summary>
    public bool CanClaim(GMTableAccumulation row) => ActivityData != null && !IsNodeTaken(row.Id) && Reaches(GetGoodsCount, row.RewardCondition);

    /// <summary>
    /// Claims a node in one step, so the reward and its record are saved together: a furniture-upgrade node claims
    /// itself and the earlier upgrade nodes not yet claimed (reward, task, style), shows its style on the map, plays
    /// its task's cutscene and hides the panel with no pop-up after it; another node grants its reward, shows it and
    /// is recorded. A node not reached or already claimed is refused and logged. True when the node was claimed.
    /// </summary>
    public bool ClaimNode(GMTableAccumulation row)
    {
        if (ActivityData == null) return false;
        if (IsNodeTaken(row.Id))
        {
            DebugUtil.LogError("trade " + row.Id.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        if (!Reaches(GetGoodsCount, row.RewardCondition))
        {
            DebugUtil.LogError("Accumulation node {0} needs {1}, {2} held", row.Id, row.RewardCondition, GetGoodsCount);
            return false;
        }
        var user = DataManager.Instance.userInfo;
        var action = Action();
        if (row.IsFurnitureUpgrade)
        {
            var rows = Rows;
            var at = IndexOf(rows, row);
            for (var i = at; i >= 0; i--)
            {
                var r = rows[i];
                if (!r.IsFurnitureUpgrade || IsNodeTaken(r.Id)) continue;
                AddAwardNode(r);
                user.ChangeGoodsCount(r.Reward, action);
                DataManager.Instance.taskInfo.AddTaskIdToFinishedList(r.task);
                user.SetSkin(r.Reward);
            }
            Screens.ShowStyleOnMap(row.Reward);
            user.SetSkin(row.Reward);
            var cut = Table.Task.Get(row.task)?.EndBuild;
            if (!string.IsNullOrEmpty(cut)) Screens.PlayCutscene(cut);
            Screens.HidePanel(UIName, true);
            return true;
        }
        user.ChangeGoodsCount(row.Reward, action);
        if (row.Reward.V1 == Table.GoodsId.Skin) user.SetSkin(row.Reward);
        Screens.ShowRewards(new List<Triangle<int, int, int>> { row.Reward }, LanguageTool.Get(RewardTitle));
        AddAwardNode(row);
        return true;
    }

    // the row's place in the usable rows; a row outside them counts from its own place alone
    private static int IndexOf(IReadOnlyList<GMTableAccumulation> rows, GMTableAccumulation row)
    {
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].Id == row.Id) return i;
        return -1;
    }

}

/// <summary>The scene names the activity logics compare with.</summary>
public static class ActivitySceneNames
{
    public const string Main = "Main";
    public const string Level = "Level";
}
