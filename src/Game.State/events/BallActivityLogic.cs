using System.Globalization;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// What the ball race does with the screens: the pop-up queue's front, its announcements and its pending cutscene,
/// and the announcement panel. The game's implementation lives with the screens; without it nothing is shown.
/// </summary>
public interface IBallRaceScreens
{
    /// <summary>Shows nothing: the ball race without the game's screens.</summary>
    public static readonly IBallRaceScreens None = new NoScreens();

    /// <summary>Puts a panel, without arguments, at the front of the pop-up queue.</summary>
    void QueueFirst(string panel);

    /// <summary>Queues the activity announcement "UITipActivity" at that rank with its six arguments.</summary>
    void Announce(int rank, string title, string text, string button, ActivityItem item, Action ok, string image);

    /// <summary>Makes a cutscene, with a panel after it (empty for none), the pop-up queue's pending cutscene.</summary>
    void QueueCutScene(string cutScene, string panel);

    /// <summary>Hides the announcement panel with its exit animation.</summary>
    void HideAnnouncement();

    private sealed class NoScreens : IBallRaceScreens
    {
        public void QueueFirst(string panel) { }
        public void Announce(int rank, string title, string text, string button, ActivityItem item, Action ok, string image) { }
        public void QueueCutScene(string cutScene, string panel) { }
        public void HideAnnouncement() { }
    }
}

/// <summary>
/// The ball race (type 9), held by the activity hub. The player picks a ball and races it along a track against one
/// robot ball for each other ball: the player's ball is one step further for every main level won since joining, up
/// to the end point; after each won level a random number of the robots behind the player move one step, and none
/// ever reaches the end. On the race's second day a player who was slow on the first gets the robots pushed forward
/// once. Milestones from the "Ball" sheet pay rewards once each. Entering the home map queues the announcement until
/// it is accepted, and after the end the closing cutscene once.
/// </summary>
public class BallActivityLogic
{
    public const int ActivityType = (int)ActivityId.Ball;

    /// <summary>The end point when the configuration gives none that reads.</summary>
    public const int NoEndPoint = int.MaxValue;

    /// <summary>The day number when there is no race or the server time is before its start day.</summary>
    public const int NoDay = -999;

    public const string AnnouncementPanel = "UITipActivity";

    /// <summary>What the race does with the screens; the game sets its own at boot.</summary>
    public static IBallRaceScreens Screens { get; set; } = IBallRaceScreens.None;

    /// <summary>Device-clock seconds of the last progress update in this run; 0 after start-up.</summary>
    public int _lastStamp;

    /// <summary>A pause longer than this (seconds) makes the next update eligible for the second-day push.</summary>
    public int _stampInterval = 800;

    /// <summary>The ball picked in the choice panel and not yet confirmed.</summary>
    public string CurSelectBallTextureName = "";

    private bool _listening;

    private static StorageUserInfo? User => StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) ? user : null;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Listens to won main levels and to map entries (the announcement, then the closing cutscene), once.</summary>
    public void Init()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener<int, int>(EventKey.MainLevelChange, OnLevelFinish);
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneFinishLoading);
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, PlayEndCutScene);
    }

    // ------------------------------------------------------------------ the activity and its configuration

    /// <summary>The race's id: the first record of the ball type, its id read as a whole number; false (0) otherwise.</summary>
    public bool GetBallActivityId(out int activityId)
    {
        var text = ServerDataManager.Instance.activityInfo.GetActivityId(ActivityType);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out activityId)) return true;
        activityId = 0;
        return false;
    }

    private static ActivityItem? Record()
    {
        ServerDataManager.Instance.activityInfo.GetActivityId(ActivityType, out var item);
        return item;
    }

    private GMTableActivityConfig? Row() => GetBallActivityId(out var id) ? GMTable.ActivityConfig.Get(id) : null;

    /// <summary>An id, the loaded "ActivityConfig" sheet with a row for it, and the loaded "Ball" sheet.</summary>
    public bool IsBallGmTableInit()
        => GetBallActivityId(out var id) && GMManager.TableIsInit("ActivityConfig") && GMTable.ActivityConfig.Get(id) != null
           && GMManager.TableIsInit("Ball");

    /// <summary>The choice panel's and the race panel's names: the row's UIName split at "," into exactly two.</summary>
    public bool GetBallUINames(out string selectBallUIName, out string ballActivityUIName)
    {
        selectBallUIName = ballActivityUIName = "";
        if (!IsBallGmTableInit() || Row() is not { } row) return false;
        var parts = (row.UIName ?? "").Split(',');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0) return false;
        (selectBallUIName, ballActivityUIName) = (parts[0], parts[1]);
        return true;
    }

    /// <summary>The main view's icon name (the picture under "Texture/MainGameIcon/"): the row's EnterIcon.</summary>
    public bool GetBallMainViewIcon(out string mainIconName)
    {
        mainIconName = "";
        if (!IsBallGmTableInit() || Row()?.EnterIcon is not { Length: > 0 } icon) return false;
        mainIconName = icon[(icon.LastIndexOf('/') + 1)..];
        return mainIconName.Length > 0;
    }

    /// <summary>The end point E: the first part of ExtraParams; <see cref="NoEndPoint"/> when it does not read.</summary>
    public int GetEndPointLevelNum()
    {
        if (!IsBallGmTableInit() || Row() is not { } row) return NoEndPoint;
        return TableRules.BallProgressCap(row.ExtraParams);
    }

    /// <summary>
    /// The ball names of ExtraParams, one per racer. A confirmed ball the race offers comes first (the player's
    /// position); the others keep their order in ExtraParams, so each robot always shows the same ball.
    /// </summary>
    public List<string> GetBallTextureList()
    {
        if (!GetBallActivityId(out var id) || GMTable.ActivityConfig.Get(id) is not { } row) return new List<string>();
        return OrderBalls(TableRules.BallTextures(row.ExtraParams), User?.BallSelectTextureName);
    }

    /// <summary>The balls with the confirmed one first and the rest in their given order (a stable partition).</summary>
    public static List<string> OrderBalls(IEnumerable<string> balls, string? confirmed)
    {
        var list = balls.ToList();
        if (string.IsNullOrEmpty(confirmed)) return list;
        return list.Where(b => b == confirmed).Concat(list.Where(b => b != confirmed)).ToList();
    }

    // ------------------------------------------------------------------ the progress list

    /// <summary>The saved progress list; empty without an id, without an entry, or when a part is not a whole number.</summary>
    public List<int> GetProcessList()
    {
        if (!GetBallActivityId(out var id) || User is not { } user || !user.BallPlayerProcess.TryGetValue(id, out var text)) return new List<int>();
        return ParseProcess(text);
    }

    /// <summary>A progress text read as its whole numbers; empty when it is empty or any part is not a whole number.</summary>
    public static List<int> ParseProcess(string? text)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                Engine.Runtime.EngineLog.Error("BallActivityLogic: the saved progress '" + Engine.Runtime.EngineLog.EscapeValue(text)
                    + "' is not a list of whole numbers; the race is rebuilt from the player's progress");
                return new List<int>();
            }
            list.Add(n);
        }
        return list;
    }

    /// <summary>
    /// The progress update, after a won level (<paramref name="completeLevel"/>) or when the race panel refreshes:
    /// joins when it can; for a joined player of a running race that has not arrived, applies the second-day push,
    /// moves a random number of the robots below the robot limit one step each, sets the player's progress and saves
    /// the list. After a won level a milestone reached exactly brings the race panel forward.
    /// </summary>
    public void UpdPlayerProcess(bool completeLevel)
    {
        if (!GetBallActivityId(out var id)) return;
        SetBallInitialLevelNum();
        var user = User;
        if (user == null || !user.BallInitialLevel.TryGetValue(id, out var initial) || string.IsNullOrEmpty(user.BallSelectTextureName)) return;
        var item = Record();
        if (item == null || SystemClock.ServerTime > item.activity_end) return;
        var end = GetEndPointLevelNum();
        var player = Math.Clamp(DataManager.Instance.userInfo.Level - initial, 0, end);
        var racers = GetBallTextureList().Count;
        var limit = GetRobotNowCanReachMaxLevel(player, completeLevel);
        var list = GetProcessList();
        if (list.Count > 0 && list[0] >= end) return;
        AddExtraProcessForRobotInSpecialState(player, list);
        _lastStamp = CommonUtil.GetTimeStamp(false);
        var behind = new List<int>();
        for (var i = 1; i < racers && i < list.Count; i++)
            if (list[i] < limit) behind.Add(i);
        var moving = ChooseRobots(behind);
        for (var i = 0; i < racers; i++)
        {
            while (list.Count <= i) list.Add(0);
            if (i == 0) list[0] = player;
            else if (moving.Contains(i)) list[i]++;
        }
        user.BallPlayerProcess[id] = string.Join(",", list.Select(Text));
        if (completeLevel) OnBallProcessChange(player);
    }

    // a uniform number c from 0 to the count, then c different robots, each set of c equally likely
    private static HashSet<int> ChooseRobots(List<int> candidates)
    {
        var count = Engine.Runtime.Random.Range(0, candidates.Count + 1);
        var pool = candidates.ToList();
        for (var i = 0; i < count; i++)
        {
            var j = Engine.Runtime.Random.Range(i, pool.Count);
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }
        return pool.Take(count).ToHashSet();
    }

    /// <summary>
    /// The robot limit: in the special state twice the day's share of the end point (E ÷ days), otherwise the
    /// player's progress after a won level and 0 otherwise; never more than E − 1.
    /// </summary>
    public int GetRobotNowCanReachMaxLevel(int playerNowLevel, bool isCompleteLevel)
    {
        var end = GetEndPointLevelNum();
        int v;
        if (IsInSpecialState())
        {
            var days = GetTotalDay();
            v = days == 0 ? 0 : 2 * (end / days);
        }
        else v = isCompleteLevel ? playerNowLevel : 0;
        return v >= end ? end - 1 : v;
    }

    // ------------------------------------------------------------------ days and the second-day push

    /// <summary>The race's day on the server clock (UTC dates; 1 on the start date); <see cref="NoDay"/> without a race or before it.</summary>
    public int GetActivityDay()
    {
        if (Record() is not { } item) return NoDay;
        var days = DaysBetween(item.activity_start, SystemClock.ServerTime);
        return days < 0 ? NoDay : days + 1;
    }

    /// <summary>The number of calendar days (UTC) from the race's start to its end, both counted; 0 without a race.</summary>
    public int GetTotalDay()
    {
        if (Record() is not { } item) return 0;
        return DaysBetween(item.activity_start, item.activity_end) + 1;
    }

    private static int DaysBetween(int from, int to)
        => (int)(SystemClock.SecondToDateTime(to).Date - SystemClock.SecondToDateTime(from).Date).TotalDays;

    /// <summary>The main levels won on the race's first day; false (0) without an id.</summary>
    public bool GetFirstDayPassNum(out int firstDayPassNum)
    {
        firstDayPassNum = 0;
        if (!GetBallActivityId(out var id)) return false;
        if (User is { } user && user.BallFirstDayCompleteLevel.TryGetValue(id, out var n)) firstDayPassNum = n;
        return true;
    }

    /// <summary>
    /// The second day of the race, fewer levels won on the first day than the day's share of the end point, and the
    /// first update of the run or one after a pause longer than <see cref="_stampInterval"/>.
    /// </summary>
    public bool IsInSpecialState()
    {
        var day = GetActivityDay();
        DebugUtil.LogWarning("GetActivityDay" + Text(day));
        if (day != 2) return false;
        GetFirstDayPassNum(out var first);
        var days = GetTotalDay();
        var share = days == 0 ? 0 : GetEndPointLevelNum() / days;
        if (first >= share) return false;
        return CommonUtil.GetTimeStamp(false) - _lastStamp > _stampInterval;
    }

    /// <summary>
    /// The one-time push of the second day: each robot gets a random 0 … g − 1 steps more, where g is the special
    /// limit less 2 less its progress; the race is marked as pushed, also when the list holds no robot.
    /// </summary>
    public void AddExtraProcessForRobotInSpecialState(int playerNowLevel, List<int> processList)
    {
        if (!IsInSpecialState() || !GetBallActivityId(out var id) || User is not { } user) return;
        if (user.BallAddExtraProcessForSpecialRobot.Contains(id)) return;
        var limit = GetRobotNowCanReachMaxLevel(playerNowLevel, false);
        for (var i = 1; i < processList.Count; i++)
        {
            var gap = limit - 2 - processList[i];
            if (gap >= 1) processList[i] += Engine.Runtime.Random.Range(0, gap);
        }
        user.BallAddExtraProcessForSpecialRobot.Add(id);
    }

    /// <summary>A won main level: counted for the first day while it is day 1, then the progress update.</summary>
    public void OnLevelFinish(int oldLevel, int newLevel)
    {
        if (!GetBallActivityId(out var id)) return;
        if (GetActivityDay() == 1 && User is { } user)
            user.BallFirstDayCompleteLevel[id] = user.BallFirstDayCompleteLevel.TryGetValue(id, out var n) ? n + 1 : 1;
        UpdPlayerProcess(true);
    }

    // ------------------------------------------------------------------ joining and the choice

    /// <summary>Joins the running race (its level and server time) once a ball is confirmed and its condition holds.</summary>
    public void SetBallInitialLevelNum()
    {
        if (!GetBallActivityId(out var id) || User is not { } user || user.BallInitialLevel.ContainsKey(id)) return;
        if (!IsBallGmTableInit() || Row() is not { } row || !ConditionManager.Instance.CheckCondition(row.Condition)) return;
        if (string.IsNullOrEmpty(user.BallSelectTextureName)) return;
        user.BallInitialLevel[id] = DataManager.Instance.userInfo.Level;
        user.BallInitialDate[id] = SystemClock.ServerTime;
    }

    /// <summary>Whether the player has joined the race of that id.</summary>
    public bool IsSetBallInitialLevel(int activityId) => User?.BallInitialLevel.ContainsKey(activityId) ?? false;

    /// <summary>Stores the picked ball as the confirmed one; false when none is picked.</summary>
    public bool ConfirmSelectBallTexture()
    {
        if (string.IsNullOrEmpty(CurSelectBallTextureName) || User is not { } user) return false;
        user.BallSelectTextureName = CurSelectBallTextureName;
        return true;
    }

    /// <summary>-1 without a race, 1 while the race's ball choice is not confirmed, 0 once it is.</summary>
    public int ShouldShowSelectBallTip() => Mark(u => u.BallShowSelectBallTip);

    /// <summary>-1 without a race, 1 while the race's announcement is not accepted, 0 once it is.</summary>
    public int ShouldShowBallNotifyTip() => Mark(u => u.BallShowNotifyTip);

    /// <summary>-1 without a race, 1 while the race's closing cutscene is not queued, 0 once it is.</summary>
    public int ShouldPlayBallEndCutScene() => Mark(u => u.BallPlayEndCutScene);

    private int Mark(Func<StorageUserInfo, StorageList<int>> list)
    {
        if (!GetBallActivityId(out var id)) return -1;
        return User is { } user && list(user).Contains(id) ? 0 : 1;
    }

    /// <summary>Marks the race's ball choice as confirmed.</summary>
    public void SetSelectBallTipShowState() => AddMark(u => u.BallShowSelectBallTip);

    /// <summary>Marks the race's announcement as accepted.</summary>
    public void SetNotifyBallTipShowState() => AddMark(u => u.BallShowNotifyTip);

    private void AddMark(Func<StorageUserInfo, StorageList<int>> list)
    {
        if (!GetBallActivityId(out var id) || User is not { } user) return;
        if (!list(user).Contains(id)) list(user).Add(id);
    }

    // ------------------------------------------------------------------ milestones

    /// <summary>Brings the race panel to the front of the pop-up queue when a milestone sits exactly at the new progress.</summary>
    public void OnBallProcessChange(int newProcess)
    {
        if (!IsBallGmTableInit() || !GetBallActivityId(out _) || GMTable.Ball.GetAll() is not { } rows) return;
        if (!rows.Any(r => r.ProcessNum == newProcess) || !GetBallUINames(out _, out var race)) return;
        DebugUtil.Log("BallActivityLogic: milestone reached, the panel {0} comes forward", race);
        Screens.QueueFirst(race);
    }

    /// <summary>Whether the milestone was taken in the running race; true without a race.</summary>
    public bool IsGetReward(int tableBallId)
    {
        if (!GetBallActivityId(out var id)) return true;
        if (User is not { } user || !user.BallClaimRewardId.TryGetValue(id, out var text) || string.IsNullOrEmpty(text)) return false;
        return text.Split(',').Any(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n == tableBallId);
    }

    /// <summary>Not yet taken, the sheets loaded, and the saved player progress at least the milestone's.</summary>
    public bool IsCanGet(int tableBallId)
    {
        if (IsGetReward(tableBallId) || !IsBallGmTableInit()) return false;
        var list = GetProcessList();
        return list.Count > 0 && GMTable.Ball.Get(tableBallId) is { } row && list[0] >= row.ProcessNum;
    }

    /// <summary>
    /// Takes a milestone that can be taken: its id is recorded, its rewards fly to the top bar and are granted with
    /// the touchdown action record, and the save is written at once, so the claim and the goods land together.
    /// </summary>
    public bool GetReward(int tableBallId)
    {
        if (!IsCanGet(tableBallId) || !GetBallActivityId(out var id) || GMTable.Ball.Get(tableBallId) is not { } row || User is not { } user) return false;
        user.BallClaimRewardId[id] = user.BallClaimRewardId.TryGetValue(id, out var text) && !string.IsNullOrEmpty(text)
            ? text + "," + Text(tableBallId) : Text(tableBallId);
        var info = DataManager.Instance.userInfo;
        info.ChangeGoodsCountWithFly(row.Reward);
        info.ChangeGoodsCount(row.Reward, Const.FormatAction(DataAction.ActTouchdown, Text(id)));
        StorageManager.Instance.SaveToLocal(null);
        return true;
    }

    // ------------------------------------------------------------------ the map's announcement and closing cutscene

    // the race's record and row when the map has loaded, the sheets and a server time are there, and the condition holds
    private bool OnMap(string sceneName, out ActivityItem item, out GMTableActivityConfig row, out int id)
    {
        item = null!;
        row = null!;
        id = 0;
        if (sceneName != "Main" || !IsBallGmTableInit() || SystemClock.ServerTime < 100) return false;
        if (Record() is not { } found || !GetBallActivityId(out id) || GMTable.ActivityConfig.Get(id) is not { } r) return false;
        if (!ConditionManager.Instance.CheckCondition(r.Condition)) return false;
        (item, row) = (found, r);
        return true;
    }

    /// <summary>On entering the map while the race runs: joins when it can and queues the announcement until accepted.</summary>
    public void OnSceneFinishLoading(string sceneName)
    {
        if (!OnMap(sceneName, out var item, out var row, out _) || SystemClock.ServerTime > item.activity_end) return;
        SetBallInitialLevelNum();
        if (ShouldShowBallNotifyTip() != 1) return;
        Screens.Announce(row.Rank, LanguageTool.Get("UI_Ball_Notify_Title"), LanguageTool.Get(row.AnnouncementText ?? ""),
            LanguageTool.Get("UI_Ball_Notify_ButtonText"), item, () => OnAnnouncementOk(row), row.AnnouncementImagePath ?? "");
    }

    // the announcement's OK: accepted; the opening cutscene with the choice or race panel after it; the panel hides
    private void OnAnnouncementOk(GMTableActivityConfig row)
    {
        SetNotifyBallTipShowState();
        if (GetBallUINames(out var select, out var race))
        {
            var panel = ShouldShowSelectBallTip() switch { 1 => select, 0 => race, _ => "" };
            var cut = Table.Task.Get(row.PreTaskId)?.EndBuild ?? "";
            if (panel.Length > 0 && cut.Length > 0) Screens.QueueCutScene(cut, panel);
        }
        Screens.HideAnnouncement();
    }

    /// <summary>On entering the map after the race's end: its closing cutscene is made the pending one, once per race.</summary>
    public void PlayEndCutScene(string sceneName)
    {
        if (!OnMap(sceneName, out var item, out _, out var id) || SystemClock.ServerTime < item.activity_end) return;
        if (ShouldPlayBallEndCutScene() != 1 || User is not { } user) return;
        var cut = Table.Task.Get(GMTable.ActivityConfig.Get(id)!.LastTaskId)?.EndBuild ?? "";
        if (cut.Length == 0) return;
        Screens.QueueCutScene(cut, "");
        user.BallPlayEndCutScene.Add(id);
    }
}
