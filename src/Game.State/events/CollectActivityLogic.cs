using EventUtil;
using Framework.Tables;

/// <summary>One reward node of a collect activity as the collecting reads it: its id, the amount it needs and the pieces per level while it is next.</summary>
public readonly record struct CollectNode(int Id, int Condition, int LevelNum);

/// <summary>
/// The collecting shared by the accumulation and trade activities: the saved keys of the pieces (to place in this
/// level, collected since the level change, waiting to fly), the level quota from the nodes, the pieces a level hides
/// (<see cref="ToCollectNum"/>), the count of a revealed piece with the panel queued once a node is reached, and the
/// flight of the collected pieces to the map. Each activity gives its nodes in order and says when a node is reached.
/// </summary>
public abstract class CollectActivityLogic : LevelCollectActivityLogic
{
    /// <summary>The announcement pop-up.</summary>
    public const string AnnouncementPanel = "UITipActivity";

    protected CollectActivityLogic(int activityType) : base(activityType) { }

    /// <summary>The nodes in sheet order; the first not yet reached sets the level quota.</summary>
    protected abstract IReadOnlyList<CollectNode> CollectNodes { get; }

    /// <summary>Whether an amount held reaches a node's amount (pushes the panel, sets the quota past it).</summary>
    protected abstract bool Reaches(int held, int condition);

    /// <summary>Whether the node is taken already (claimed or bought).</summary>
    protected virtual bool IsNodeTaken(int id) => ActivityData?.ContainsKey(id) == true;

    /// <summary>The amount that finishes the activity.</summary>
    public int FinishNum => _finishNum;

    public override bool IsFinishTip => ActivityData?.ContainsKey(EnterLevelTip) == true;
    public override bool IsJoinActivity => ActivityData?.ContainsKey(FirstEnter) == true;
    public override bool IsFinish => GetGoodsCount >= _finishNum;
    public override int CurLevelCollectNum => ActivityData?[CurLevelCollect] ?? 0;

    /// <summary>The pieces a level hides: the level quota, but never more than the finish count minus the amount held.</summary>
    public override int ToCollectNum
    {
        get
        {
            var a = ActivityData?[LevelRemain] ?? 0;
            var h = GetGoodsCount;
            return Math.Min(a, _finishNum - h);
        }
    }

    public override void SetEnterLevelFinishTip()
    {
        if (ActivityData != null) ActivityData[EnterLevelTip] = (int)SystemClock.Now;
    }

    /// <summary>
    /// A revealed piece (the goods are granted before): the first node not taken that the amount held reaches queues
    /// the panel once per scene; the level's counts move by <paramref name="count"/>.
    /// </summary>
    public override void AddCollectCount(int count)
    {
        var data = ActivityData;
        if (data == null) return;
        var h = GetGoodsCount;
        if (!isPush)
        {
            foreach (var node in CollectNodes)
            {
                if (IsNodeTaken(node.Id) || !Reaches(h, node.Condition)) continue;
                isPush = true;
                if (!string.IsNullOrEmpty(UIName)) Screens.QueueLast(UIName);
                break;
            }
        }
        data[CurLevelCollect] = data[CurLevelCollect] + count;
        data[Fly] = data[Fly] + count;
        data[LevelRemain] = data[LevelRemain] - count;
    }

    /// <summary>
    /// The pieces waiting to fly: with the panel queued they are dropped (the panel shows the progress); otherwise
    /// they fly from the start path to the target on the map.
    /// </summary>
    public override void SetFly()
    {
        var data = ActivityData;
        if (data == null) return;
        if (isPush)
        {
            data[Fly] = 0;
            return;
        }
        var n = data[Fly];
        if (n <= 0) return;
        Screens.QueueFlight(FlyStartPath, HierarchyPath, CurrencyType, n);
        data[Fly] = 0;
    }

    /// <summary>
    /// The level quota after a change of the player's level: the collected count starts again, and the first node
    /// not reached by the amount held gives the pieces per level; past the last node the quota stays.
    /// </summary>
    public void OnCommonLevelChange(int oldValue, int newValue)
    {
        var data = ActivityData;
        if (data == null) return;
        if (!data.ContainsKey(LevelRemain)) data[LevelRemain] = 0;
        data[CurLevelCollect] = 0;
        SetLevelQuota(data);
    }

    /// <summary>Sets the pieces per level (key -4) from the nodes and the amount held.</summary>
    protected virtual void SetLevelQuota(LimitActivityData data)
    {
        var h = GetGoodsCount;
        foreach (var node in CollectNodes)
        {
            if (node.Condition <= h) continue;
            data[LevelRemain] = node.LevelNum;
            return;
        }
    }

    /// <summary>The keys absent from the record get their first values: period, last shown amount, quota and counts.</summary>
    public override void LoadData()
    {
        var data = ActivityData;
        if (data == null) return;
        if (!data.ContainsKey(SymbolPeriod)) data[SymbolPeriod] = -1;
        if (!data.ContainsKey(IsFillAnim)) data[IsFillAnim] = GetGoodsCount;
        if (!data.ContainsKey(LevelRemain))
        {
            data[LevelRemain] = 0;
            SetLevelQuota(data);
        }
        if (!data.ContainsKey(CurLevelCollect)) data[CurLevelCollect] = 0;
        if (!data.ContainsKey(Fly)) data[Fly] = 0;
        if (!data.ContainsKey(PopEveryday)) data[PopEveryday] = 0;
    }

    /// <summary>The listeners of the collecting: a cutscene's end, a scene's load and the player's level.</summary>
    public override void RegisterOnlyOneEvent()
    {
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, CutsceneEnd);
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneFinish);
        EventDispatcher.AddEventListener<int, int>(StorageUserInfo.StorageUserInfo_Change_Level, OnCommonLevelChange);
    }

    /// <summary>A cutscene has ended: the one this activity started lets the pop-up queue go on (its panel follows).</summary>
    public virtual void CutsceneEnd(string name) => ResumeAfterOwnCutscene(name);

    /// <summary>
    /// A scene has loaded: the panel's queued mark is cleared; on the map while open, the announcement until joined
    /// (OK joins and plays the start cutscene, then the panel) or, with the daily type, once a UTC day after joining;
    /// on the map after the end, back from a main level, the finish cutscene is made pending once and the entrance is
    /// removed after it.
    /// </summary>
    public virtual void OnSceneFinish(string sceneName)
    {
        isPush = false;
        var data = ActivityData;
        if (data == null) return;
        if (sceneName == ActivitySceneNames.Main && IsOpen)
        {
            var item = _activityInfo;
            if (Config == null || item == null) return;
            if (PopAnnouncementType != 0 && !IsJoinActivity)
            {
                Screens.QueueAnnouncement(Config, item, () =>
                {
                    HandlePreCutSceneData();
                    PlayCutScene(Table.Task.Get(PreCutScene)?.EndBuild ?? "", UIName, 0, false, false);
                    Screens.HidePanel(AnnouncementPanel);
                });
                return;
            }
            if (PopAnnouncementType == 2 && !SameUtcDay(data[PopEveryday], SystemClock.Now)) QueueDailyAnnouncement(Config, item, data);
            return;
        }
        if (Screens.PreviousSceneName == ActivitySceneNames.Level && sceneName == ActivitySceneNames.Main && LevelInPlay.CurActivityId.field1 == 0
            && !Screens.IsInMainCutscene && IsShowEndOpen && LoginManager.Instance.loginStatus == LoginStatus.LOGINSUCESS
            && !data.ContainsKey(LastCutSceneSymbol) && IsJoinActivity)
        {
            var finish = Table.Task.Get(FinishCutScene)?.EndBuild;
            if (string.IsNullOrEmpty(finish)) return;
            Screens.SetPendingCutscene(finish, "", HandleLastCurSceneData, () => Screens.HideActivityEntrance(ActivityTypeID));
        }
    }

    /// <summary>
    /// The daily announcement of a joined player: queued with the activity announcements; OK puts the panel at the
    /// front of the pop-up queue, hides the announcement and stamps the day.
    /// </summary>
    protected virtual void QueueDailyAnnouncement(Framework.Tables.GMTableActivityConfig config, ActivityItem item, LimitActivityData data)
        => Screens.QueueAnnouncement(config, item, () =>
        {
            Screens.QueueFirst(UIName);
            Screens.HidePanel(AnnouncementPanel);
            data[PopEveryday] = SystemClock.Now;
        });

    /// <summary>Whether two device epoch-second stamps fall on the same UTC day.</summary>
    public static bool SameUtcDay(int a, int b) => Math.Floor(a / 86400.0) == Math.Floor(b / 86400.0);

    public override void CheckActivityData() => LoadData();

    /// <summary>The action record of the activity's goods changes: its code and the activity id.</summary>
    public Dictionary<string, string> Action() => Const.FormatAction(BIAction, ID.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A new period: the currency held is taken away, the period stored and the record's first values filled.</summary>
    public override void DelPreviousActivityData(int newPeriod)
    {
        var data = ActivityData;
        if (data == null) return;
        var held = GetGoodsCount;
        if (held != 0) DataManager.Instance.userInfo.ChangeGoodsCount(CurrencyType, -held, 0, Action());
        data[SymbolPeriod] = newPeriod;
        LoadData();
    }
}
