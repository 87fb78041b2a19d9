using System.Globalization;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The sales cart (type 11): a small shop on the home map selling the offers of its "TraffickingSell" sheet for an
/// amount of one goods, each with a limited stock. The saved record keeps, under each offer's id, how often it was
/// bought. An offer of a style or avatar ends once the player owns it, an offer of other goods after its first
/// purchase; while nothing in it counts as owned its stock is its inventory minus the purchases.
/// </summary>
public class TraffickingSellLogic : BaseActivityLogic
{
    /// <summary>The text id of the reward pop-up's title after a purchase.</summary>
    public const string RewardTitle = "AWARD";

    /// <summary>The announcement panel.</summary>
    public const string AnnouncementPanel = "UITipActivity";

    private List<GMTableTraffickingSell>? _source;
    private int _sourceCount;
    private List<GMTableTraffickingSell> _rows = new();

    public TraffickingSellLogic(int activityType) : base(activityType) { }

    public override DataAction BIAction { get; set; } = DataAction.ActTraffickingSell;

    // the player-state facade of the current save (a reload replaces it)
    private static UserInfo User => DataManager.Instance.userInfo;

    public override void RegisterOnlyOneEvent()
    {
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneFinish);
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, OnCutsceneEnd);
    }

    public override void CheckActivityData() { }

    public override void LoadData() { }

    /// <summary>The action record of the cart's goods changes: its code and the activity id.</summary>
    public Dictionary<string, string> Action() => Const.FormatAction(BIAction, ID.ToString(CultureInfo.InvariantCulture));

    // ------------------------------------------------------------------ offers

    /// <summary>
    /// The usable rows of the "TraffickingSell" sheet in sheet order: a row without an id above 0, with a price
    /// whose goods or amount is not above 0 (a price that does not parse reads so), or offering a style the map does
    /// not know is logged and left out.
    /// </summary>
    public IReadOnlyList<GMTableTraffickingSell> Rows
    {
        get
        {
            var all = GMTable.TraffickingSell.GetAll();
            if (all == null)
            {
                _source = null;
                _rows = new List<GMTableTraffickingSell>();
            }
            else if (!ReferenceEquals(all, _source) || all.Count != _sourceCount) ReadRows(all);
            return _rows;
        }
    }

    private void ReadRows(List<GMTableTraffickingSell> all)
    {
        _source = all;
        _sourceCount = all.Count;
        var rows = new List<GMTableTraffickingSell>();
        foreach (var row in all)
        {
            var why = RowProblem(row);
            if (why != null)
            {
                DebugUtil.LogError("TraffickingSell row {0} {1}; it is left out", row.Id, why);
                continue;
            }
            rows.Add(row);
        }
        _rows = rows;
    }

    private static string? RowProblem(GMTableTraffickingSell row)
    {
        if (row.Id <= 0) return "has no id";
        if (row.Price == null || row.Price.V1 <= 0 || row.Price.V2 <= 0) return "has no price";
        foreach (var goods in row.Content ?? new List<Triangle<int, int, int>>())
            if (goods.V1 == Table.GoodsId.Skin && Table.MapSkin.Get(goods.V3) == null) return "offers a style the map does not know (" + goods.V3.ToString(CultureInfo.InvariantCulture) + ")";
        return null;
    }

    /// <summary>The usable rows by <see cref="GMTableTraffickingSell.Rank"/>, highest first; rows of equal rank keep their sheet order.</summary>
    public IReadOnlyList<GMTableTraffickingSell> RankedRows => Rows.OrderByDescending(r => r.Rank).ToList();

    /// <summary>How often an offer was bought.</summary>
    public int BoughtCount(GMTableTraffickingSell row) => ActivityData?[row.Id] ?? 0;

    /// <summary>Whether one goods triple of an offer counts as owned: a style or avatar the player owns, any other goods once the offer was bought.</summary>
    public bool IsExist(Triangle<int, int, int> goods, GMTableTraffickingSell row)
    {
        if (goods.V1 == Table.GoodsId.Skin) return User.HasSkin(goods);
        if (goods.V1 == Table.GoodsId.Avatar) return User.HasAvatar(goods);
        return ActivityData?.ContainsKey(row.Id) == true;
    }

    /// <summary>Whether any goods of the content counts as owned.</summary>
    public bool IsExist(List<Triangle<int, int, int>>? content, GMTableTraffickingSell row)
    {
        if (content == null) return false;
        foreach (var goods in content)
            if (IsExist(goods, row)) return true;
        return false;
    }

    /// <summary>The offer's remaining stock: 0 once anything in it counts as owned, else its inventory minus the purchases.</summary>
    public int GetRemain(GMTableTraffickingSell row)
    {
        if (IsExist(row.Content, row)) return 0;
        return Math.Max(0, row.Inventory - BoughtCount(row));
    }

    /// <summary>Whether the player holds the offer's price.</summary>
    public bool CanAfford(GMTableTraffickingSell row) => User.GetGoodsCount(row.Price.V1) >= row.Price.V2;

    /// <summary>
    /// Buys one offer in one step, so the goods, the price and the bought count are saved together: every goods of the
    /// content is granted, the price taken, each style that may be shown is put on the map and chosen, and the bought
    /// count goes up by 1. An offer without stock or without the price held is logged and changes nothing. True when bought.
    /// </summary>
    public bool AddNode(GMTableTraffickingSell row)
    {
        var data = ActivityData;
        if (data == null) return false;
        if (GetRemain(row) <= 0)
        {
            DebugUtil.LogError("{0} =>{1}", row.Id, BoughtCount(row));
            return false;
        }
        var user = User;
        var held = user.GetGoodsCount(row.Price.V1);
        if (held < row.Price.V2)
        {
            DebugUtil.LogError("{0} count {1}", row.Price.V1, held);
            return false;
        }
        var action = Action();
        var content = row.Content ?? new List<Triangle<int, int, int>>();
        foreach (var goods in content) user.ChangeGoodsCount(goods, action);
        user.ChangeGoodsCount(row.Price.V1, -row.Price.V2, row.Price.V3, action);
        foreach (var goods in content)
        {
            if (goods.V1 != Table.GoodsId.Skin || !user.SkinIsUnlock(goods)) continue;
            Screens.ShowStyleOnMap(goods);
            user.SetSkin(goods);
        }
        data[row.Id] = data[row.Id] + 1;
        return true;
    }

    // ------------------------------------------------------------------ the home map

    /// <summary>
    /// On the home map: while open, the announcement until joined, the daily announcement in the plain pop-up queue
    /// once a day after, or a silent joining without announcements; after the end, once, the finish cutscene with
    /// its mail, after which the entrance goes.
    /// </summary>
    public void OnSceneFinish(string sceneName)
    {
        if (sceneName != ActivitySceneNames.Main) return;
        var data = ActivityData;
        if (data == null) return;
        if (IsOpen)
        {
            var item = _activityInfo;
            if (Config == null || item == null) return;
            if (PopAnnouncementType != 0 && !data.ContainsKey(FirstEnter))
                Screens.QueueAnnouncement(Config, item, Join);
            else if (PopAnnouncementType == 2 && !AccumulationActivityLogic.SameUtcDay(data[PopEveryday], SystemClock.Now))
                Screens.QueueLast(AnnouncementPanel, new object?[]
                {
                    "", LanguageTool.Get(Config.AnnouncementText ?? ""), LanguageTool.Get("Button_ok"), item, (Action)Daily, Config.AnnouncementImagePath,
                });
            else if (PopAnnouncementType == 0) HandlePreCutSceneData();
            return;
        }
        if (!Screens.IsInMainCutscene && IsShowEndOpen && HasEnded && LoginManager.Instance.loginStatus == LoginStatus.LOGINSUCESS
            && !data.ContainsKey(LastCutSceneSymbol) && data.ContainsKey(FirstEnter))
        {
            var finish = Table.Task.Get(FinishCutScene)?.EndBuild;
            if (string.IsNullOrEmpty(finish)) return;
            Screens.SetPendingCutscene(finish, "", HandleLastCurSceneData, () => Screens.HideActivityEntrance(ActivityTypeID));
        }
    }

    // the announcement's OK: joining, and the introduction with the panel after it; without an introduction the
    // panel is simply next in the queue, which the announcement's hiding goes on with
    private void Join()
    {
        HandlePreCutSceneData();
        var intro = Table.Task.Get(PreCutScene)?.EndBuild;
        if (string.IsNullOrEmpty(intro)) Screens.QueueFirst(UIName);
        else PlayCutScene(intro, UIName, -1, false, false);
        Screens.HidePanel(AnnouncementPanel);
    }

    // the daily announcement's OK: the panel next in the plain queue
    private void Daily()
    {
        Screens.QueueLast(UIName);
        Screens.HidePanel(AnnouncementPanel);
        if (ActivityData != null) ActivityData[PopEveryday] = SystemClock.Now;
    }

    /// <summary>The end of the introduction lets the pop-up queue go on (its panel is first in it).</summary>
    public void OnCutsceneEnd(string name)
    {
        var intro = Table.Task.Get(PreCutScene)?.EndBuild;
        if (!string.IsNullOrEmpty(name) && name == intro) Screens.ResumePopups();
    }
}
