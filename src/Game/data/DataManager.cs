using Framework;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The entry point to the player-state facades: each is built on first use, set up with its <c>Initilize</c> hook and
/// kept for the run. It also gives a new player the starting values (<see cref="SetDefaultValue"/>) and holds a few
/// run-time flags that several features share (none of them saved).
/// </summary>
public class DataManager : D_MonoSingleton<DataManager>
{
    private UserInfo? _userInfo;
    private TaskInfo? _taskInfo;
    private SkillInfo? _skillInfo;
    private LevelInfo? _levelInfo;
    private RoomAwardInfo? _roomAwardInfo;
    private ChapterAwardInfo? _chapterAwardInfo;
    private DailyChallengeInfo? _dailyChallengeInfo;

    /// <summary>The id of the last story dialog shown.</summary>
    public int lastDialogId;

    /// <summary>Set while the simulated screen notch of the debug tools is on.</summary>
    public bool SimulateChinScreen;

    /// <summary>Whether the skin shop's currency entries may show their red reminder dot.</summary>
    public bool isShowSkinShopMoneyRed = true;

    /// <summary>A debug trace: while the debug flag is on and <see cref="isClick"/> is set, its size is logged every frame.</summary>
    public List<int>? testList = new();

    public bool isClick;

    /// <summary>The player-state facade.</summary>
    public UserInfo userInfo
    {
        get
        {
            if (_userInfo != null) return _userInfo;
            _userInfo = new UserInfo();
            _userInfo.Initilize();
            return _userInfo;
        }
    }

    /// <summary>The renovation progression.</summary>
    public TaskInfo taskInfo
    {
        get
        {
            if (_taskInfo != null) return _taskInfo;
            _taskInfo = new TaskInfo();
            _taskInfo.Initilize();
            return _taskInfo;
        }
    }

    /// <summary>The hint stock and prices.</summary>
    public SkillInfo skillInfo
    {
        get
        {
            if (_skillInfo != null) return _skillInfo;
            _skillInfo = new SkillInfo();
            _skillInfo.Initilize();
            return _skillInfo;
        }
    }

    /// <summary>The word-play levels.</summary>
    public LevelInfo levelInfo
    {
        get
        {
            if (_levelInfo != null) return _levelInfo;
            _levelInfo = new LevelInfo();
            _levelInfo.Initilize();
            return _levelInfo;
        }
    }

    /// <summary>The room rewards.</summary>
    public RoomAwardInfo roomAwardInfo
    {
        get
        {
            if (_roomAwardInfo != null) return _roomAwardInfo;
            _roomAwardInfo = new RoomAwardInfo();
            _roomAwardInfo.Initilize();
            return _roomAwardInfo;
        }
    }

    /// <summary>The chapter rewards.</summary>
    public ChapterAwardInfo chapterAwardInfo
    {
        get
        {
            if (_chapterAwardInfo != null) return _chapterAwardInfo;
            _chapterAwardInfo = new ChapterAwardInfo();
            _chapterAwardInfo.Initilize();
            return _chapterAwardInfo;
        }
    }

    /// <summary>The daily challenge.</summary>
    public DailyChallengeInfo dailyChallengeInfo
    {
        get
        {
            if (_dailyChallengeInfo != null) return _dailyChallengeInfo;
            _dailyChallengeInfo = new DailyChallengeInfo();
            _dailyChallengeInfo.Initilize();
            return _dailyChallengeInfo;
        }
    }

    /// <summary>
    /// Gives a save its starting values. The first time (the user record's <c>HasSetDefault</c> is false) the player
    /// starts on level 1 with the default head icon, coins and hints of the game constants (set, not added), which
    /// are reported as "Resources" and "Goods" with the action <see cref="DataAction.Init"/>; the account record gets the
    /// device id, the save id and the install time, and notifications are switched on. Every call then fills in an
    /// install time or a last level-open time of 0 or less. Safe to call repeatedly: a save that has its defaults keeps
    /// its goods. Every write goes through the records, so each fires its change event and the save picks it up.
    /// </summary>
    public void SetDefaultValue()
    {
        var storage = StorageManager.Instance;
        var user = storage.GetStorage<StorageUserInfo>();
        var account = storage.GetStorage<StorageAccountInfo>();
        if (!user.HasSetDefault)
        {
            // Every value is read before the first write: should a table fail to load, the save is left as it
            // was and the next call hands out the defaults again, instead of a save marked done without them.
            var c = Table.GameConst;
            var g = Table.GoodsId;
            var headIcon = c.defaultHeadIcon;
            var hints = new[]
            {
                (id: g.MultiHint, count: c.defaultMultiHint),
                (id: g.RandomHint, count: c.defaultRandomHint),
                (id: g.AppointedHint, count: c.defaultAppointedHint),
                (id: g.ComboHint, count: c.defaultComboHint),
            };
            var coin = g.Coin;
            var defaultCoin = c.defaultCoin;
            var deviceId = DeviceHelper.GetDeviceId();

            user.HasSetDefault = true;
            user.Level = 1;
            user.HeadIconID = headIcon;

            var info = userInfo;
            info.SetGoodsCount(coin, defaultCoin);
            foreach (var (id, count) in hints) info.SetGoodsCount(id, count);

            TableBI.Resources(Const.FormatAction(DataAction.Init), coin, info.GetGoodsCount(coin), defaultCoin);
            foreach (var (id, count) in hints)
                TableBI.Goods(Const.FormatAction(DataAction.Init), id, info.GetGoodsCount(id), count);

            var now = SystemClock.Now;
            account.DevId = deviceId;
            account.StorageId = now;
            account.InstallTime = now;
            user.OpenNotification = true;
        }
        if (account.InstallTime <= 0) account.InstallTime = SystemClock.Now;
        if (user.lastLevelOpenTime <= 0) user.lastLevelOpenTime = SystemClock.Now;
    }

    protected override void Update()
    {
        if (!isClick || !GameConfig.Instance.DebugEnable) return;
        DebugUtil.Log((testList?.Count ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
