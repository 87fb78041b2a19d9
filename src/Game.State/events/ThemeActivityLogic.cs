using System.Globalization;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The theme activity (type 4): the activity's own series of word levels unlocks the rows of the "Theme" sheet one
/// after another, each a furniture style of the home with a level threshold, an optional story task and a price in
/// ACoin. Two counters decide the rows: the level progress P (theme levels passed) and the credited count C, the
/// progress up to which rows have been given. The logic runs the announcement, the return to the panel after a theme
/// level and the finish cutscene; the panel applies the row rules below when it opens, buys and closes its reward box.
/// </summary>
public class ThemeActivityLogic : BaseActivityLogic
{
    /// <summary>The announcement pop-up.</summary>
    public const string AnnouncementPanel = "UITipActivity";

    private List<GMTableTheme>? _source;
    private int _sourceCount;
    private List<GMTableTheme> _sorted = new();

    public ThemeActivityLogic(int activityType) : base(activityType) { }

    public override DataAction BIAction { get; set; } = DataAction.ActThanksGivingDay;

    /// <summary>The credited count C, kept in the saved record under <see cref="BaseActivityLogic.IsFillAnim"/> (0 when absent).</summary>
    public int TD_ACLevel_Data
    {
        get => ActivityData?[IsFillAnim] ?? 0;
        set
        {
            if (ActivityData != null) ActivityData[IsFillAnim] = value;
        }
    }

    /// <summary>The key of the activity's level counter and in-level progress.</summary>
    public int LevelKey => LevelCatalogue.GetActyID(ActivityTypeID, ID);

    /// <summary>
    /// The level progress P: the theme levels passed. Without a level sheet the configuration lists there are no
    /// levels to pass, so P is 0 (the level store answers 1 there).
    /// </summary>
    public int LevelProgress
    {
        get
        {
            if (LevelCatalogue.GetMaxLevel(ActivityTypeID, ID) < 0) return 0;
            return LevelProgressStore.GetActivityLevelProgress(ActivityTypeID, ID).field1;
        }
    }

    /// <summary>
    /// The sheet's rows sorted by <see cref="GMTableTheme.Order"/> (rows of equal order keep their sheet order), as a
    /// copy: the sheet's shared list keeps its order. A row whose style the map-skin table lacks, or whose price is
    /// negative, is logged once per sheet; it stays in the list, drawn locked, and no rule gives or sells it.
    /// </summary>
    public IReadOnlyList<GMTableTheme> SortedRows
    {
        get
        {
            var all = GMTable.Theme.GetAll();
            if (all == null) return _sorted = new List<GMTableTheme>();
            if (!ReferenceEquals(all, _source) || all.Count != _sourceCount)
            {
                _source = all;
                _sourceCount = all.Count;
                _sorted = all.OrderBy(r => r.Order).ToList();
                foreach (var row in _sorted)
                {
                    if (Table.MapSkin.Get(row.Id) == null) DebugUtil.LogError("Theme row {0} names a style the map-skin table lacks; it is drawn locked", row.Id);
                    else if (row.Consume < 0) DebugUtil.LogError("Theme row {0} has a negative price; it is drawn locked", row.Id);
                }
            }
            return _sorted;
        }
    }

    /// <summary>Whether a row can be given or bought: its style is known and its price is not negative.</summary>
    public static bool IsUsable(GMTableTheme row) => row.Consume >= 0 && Table.MapSkin.Get(row.Id) != null;

    /// <summary>The state of the rows for the current P and C.</summary>
    public ThemeBoard Board() => new(SortedRows, LevelProgress, TD_ACLevel_Data);

    public override void RegisterOnlyOneEvent()
    {
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneFinish);
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, OnCutsceneEnd);
    }

    public override void SetActivityConfig()
    {
        base.SetActivityConfig();
        CheckActivityData();
    }

    public override void CheckActivityData() => LoadData();

    /// <summary>The announcement time 0 and the period -1 when absent.</summary>
    public override void LoadData() => WriteFirstLoadValues();

    /// <summary>
    /// A new period: the level progress back to 0 (next level 1), the saved theme count and C back to 0, the period
    /// stored and the first values filled.
    /// </summary>
    public override void DelPreviousActivityData(int newPeriod)
    {
        var data = ActivityData;
        if (data == null) return;
        LevelProgressStore.AddLevelCount(ActivityTypeID, LevelKey, 0);
        Framework.Storage.StorageManager.Instance.GetStorage<StorageActivityInfo>().TD_ACLevel_Data = 0;
        TD_ACLevel_Data = 0;
        data[SymbolPeriod] = newPeriod;
        LoadData();
    }

    /// <summary>The action record of the activity's goods changes: its code and the values given.</summary>
    public Dictionary<string, string> Action(params int[] values)
        => Const.FormatAction(BIAction, values.Select(v => (string?)v.ToString(CultureInfo.InvariantCulture)).ToArray());

    // ------------------------------------------------------------------ the map and the cutscenes

    /// <summary>
    /// A scene has loaded. On the map while open: before joining (announcement type not 0) the announcement whose OK
    /// joins; with type 2 after joining the announcement once a UTC day; otherwise the panel is queued on the way back
    /// from one of this activity's levels. On the map after the end, back from one of its levels, the finish cutscene
    /// is made pending once, and the entrance is removed after it.
    /// </summary>
    public void OnSceneFinish(string sceneName)
    {
        var data = ActivityData;
        if (data == null || sceneName != ActivitySceneNames.Main) return;
        var fromOwnLevel = Screens.PreviousSceneName == ActivitySceneNames.Level && IsOwnLevel(LevelInPlay.LastActivityId);
        if (IsOpen)
        {
            var item = _activityInfo;
            if (Config == null || item == null) return;
            if (PopAnnouncementType != 0 && !data.ContainsKey(FirstEnter))
            {
                Screens.QueueAnnouncement(Config, item, OnJoinAnnouncementOk);
                return;
            }
            if (PopAnnouncementType != 2)
            {
                if (fromOwnLevel && !string.IsNullOrEmpty(UIName)) Screens.QueueLast(UIName);
                return;
            }
            if (AccumulationActivityLogic.SameUtcDay(data[PopEveryday], SystemClock.Now)) return;
            Screens.QueueAnnouncement(Config, item, () =>
            {
                if (!string.IsNullOrEmpty(UIName)) Screens.QueueLast(UIName);
                Screens.HidePanel(AnnouncementPanel);
                data[PopEveryday] = SystemClock.Now;
            });
            return;
        }
        if (!fromOwnLevel || Screens.IsInMainCutscene || !IsShowEndOpen || LoginManager.Instance.loginStatus != LoginStatus.LOGINSUCESS
            || data.ContainsKey(LastCutSceneSymbol) || !data.ContainsKey(FirstEnter)) return;
        var finish = Table.Task.Get(FinishCutScene)?.EndBuild;
        if (string.IsNullOrEmpty(finish)) return;
        Screens.SetPendingCutscene(finish, "", HandleLastCurSceneData, () => Screens.HideActivityEntrance(ActivityTypeID));
    }

    // the level just left was one of this activity's (its type, and its id as the level records key it)
    private bool IsOwnLevel(Int2 last) => ID != 0 && last.field1 == ActivityTypeID && last.field2 == LevelKey;

    // the announcement's OK before joining: join, then the start cutscene with the panel after it
    private void OnJoinAnnouncementOk()
    {
        HandlePreCutSceneData();
        PlayCutScene(Table.Task.Get(PreCutScene)?.EndBuild ?? "", UIName, -1, false, false);
        Screens.HidePanel(AnnouncementPanel);
    }

    /// <summary>
    /// A cutscene has ended. Only the one this activity last started counts: the finish cutscene marks the finish task
    /// and stores the finish time, the start cutscene marks the start task; either way the pop-up queue resumes.
    /// </summary>
    public void OnCutsceneEnd(string name)
    {
        if (string.IsNullOrEmpty(name) || name != _curCutSceneName) return;
        var tasks = DataManager.Instance.taskInfo;
        if (Table.Task.Get(FinishCutScene) is { } finish && finish.EndBuild == name)
        {
            tasks.AddTaskIdToFinishedList(FinishCutScene);
            if (ActivityData != null) ActivityData[LastCutSceneSymbol] = SystemClock.Now;
        }
        else if (Table.Task.Get(PreCutScene) is { } pre && pre.EndBuild == name) tasks.AddTaskIdToFinishedList(PreCutScene);
        Screens.ResumePopups();
    }

    // ------------------------------------------------------------------ the row rules

    /// <summary>Marks a row's task finished: a pay task (type 5) among the pay tasks, any other among the tasks; none for 0.</summary>
    public static void MarkTask(GMTableTheme row)
    {
        if (row.TaskID == 0) return;
        var tasks = DataManager.Instance.taskInfo;
        if (Table.Task.Get(row.TaskID)?.Type == 5) tasks.AddTaskIdToFinishedPayTaskList(row.TaskID);
        else tasks.AddTaskIdToFinishedList(row.TaskID);
    }

    /// <summary>
    /// The silent catch-up: every usable row that C reaches and whose style the player lacks has its task marked, its
    /// style granted and chosen. No cutscene, no reward box. The number of rows given.
    /// </summary>
    public int CatchUp()
    {
        var c = TD_ACLevel_Data;
        var user = DataManager.Instance.userInfo;
        var given = 0;
        foreach (var row in SortedRows)
        {
            if (!IsUsable(row) || c < row.UnlockCondition || user.HasSkin(row.Id)) continue;
            MarkTask(row);
            user.ChangeGoodsCount(Table.GoodsId.Skin, 1, row.Id, Action(ActivityTypeID));
            user.SetSkin(DataTransfer.GetSkinId(row.Id), DataTransfer.GetSkinIdx(row.Id));
            given++;
        }
        return given;
    }

    /// <summary>
    /// The reward of the newly reached rows (C already set to P): their tasks are marked, the styles the player owns
    /// already are collected for the reward box, then each style is granted (an owned one pays its price back in coins)
    /// and chosen when its style may be applied. The owned styles of the list.
    /// </summary>
    public List<Triangle<int, int, int>> ClaimReward(IReadOnlyList<GMTableTheme> rows)
    {
        var goods = rows.Select(Goods).ToList();
        foreach (var row in rows) MarkTask(row);
        var owned = new List<Triangle<int, int, int>>();
        CommonUtil.HandleOwnGift(goods, ref owned);
        var user = DataManager.Instance.userInfo;
        var c = TD_ACLevel_Data;
        foreach (var row in rows)
        {
            user.ChangeGoodsCount(Table.GoodsId.Skin, 1, row.Id, Action(ActivityTypeID, row.TaskID, row.Id, c));
            if (StyleApplies(row)) user.SetSkin(DataTransfer.GetSkinId(row.Id), DataTransfer.GetSkinIdx(row.Id));
        }
        return owned;
    }

    /// <summary>A row's style as goods: (Skin, 1, style id).</summary>
    public static Triangle<int, int, int> Goods(GMTableTheme row) => new(Table.GoodsId.Skin, 1, row.Id);

    /// <summary>
    /// Whether the row's style may be put on the map: its map-skin row exists and is unlocked by a task
    /// (<c>IsUnlockTask</c> 1), or needs none (0) and every task of every map object of its group is finished.
    /// </summary>
    public static bool StyleApplies(GMTableTheme row)
    {
        var skin = Table.MapSkin.Get(row.Id);
        if (skin == null) return false;
        if (skin.IsUnlockTask == 1) return true;
        if (skin.IsUnlockTask != 0) return false;
        var tasks = DataManager.Instance.taskInfo;
        foreach (var obj in MapConfig.instance.GetObjsBySkinId(DataTransfer.GetSkinId(row.Id)))
            foreach (var task in Table.MapObj.Get(obj)?.TaskIds ?? Array.Empty<int>())
                if (!tasks.TaskIsFinshed(task)) return false;
        return true;
    }

    /// <summary>
    /// Buys the current row for its price in ACoin, in one step of the save: the ACoin paid, the style granted (an
    /// owned one pays its price back in coins), chosen when <paramref name="styleApplies"/>, C and the level progress
    /// moved to the row's threshold (the next level is the one after it, its saved in-level progress emptied). A row
    /// that is not the current one is refused and logged; too little ACoin buys nothing.
    /// </summary>
    public ThemePurchase Buy(GMTableTheme row, bool styleApplies)
    {
        if (ActivityData == null || Board().Current?.Row != row)
        {
            DebugUtil.LogError("Theme row {0} is not the row on sale", row.Id);
            return ThemePurchase.NotOnSale;
        }
        var user = DataManager.Instance.userInfo;
        if (user.ACoins < row.Consume) return ThemePurchase.TooFew;
        var action = Action(ActivityTypeID, row.TaskID, row.Id, row.UnlockCondition);
        user.ChangeGoodsCount(Table.GoodsId.ACoin, -row.Consume, 0, action);
        user.ChangeGoodsCount(Table.GoodsId.Skin, 1, row.Id, action);
        if (styleApplies) user.SetSkin(DataTransfer.GetSkinId(row.Id), DataTransfer.GetSkinIdx(row.Id));
        TD_ACLevel_Data = row.UnlockCondition;
        LevelProgressStore.AddLevelCount(ActivityTypeID, LevelKey, row.UnlockCondition);
        return ThemePurchase.Bought;
    }
}

/// <summary>What a purchase of a theme row came to.</summary>
public enum ThemePurchase
{
    Bought,
    TooFew,
    NotOnSale,
}
