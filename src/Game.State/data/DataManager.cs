using Framework;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The entry point to the player-state facades: each is built on first use, set up with its <c>Initilize</c> hook and
/// kept for the run. The facades of play, tasks and activities are reached through accessors that live beside them
/// (<see cref="Facade{T}"/> builds and keeps each). It also gives a new player the starting values (<see cref="SetDefaultValue"/>) and holds a few
/// run-time flags that several features share (none of them saved).
/// </summary>
public class DataManager : D_MonoSingleton<DataManager>
{
    private UserInfo? _userInfo;

    private readonly Dictionary<Type, IPlayerStateFacade> _facades = new();

    /// <summary>The facade of a type, built and set up on first use and kept for the run.</summary>
    public T Facade<T>() where T : class, IPlayerStateFacade, new()
    {
        if (_facades.TryGetValue(typeof(T), out var known)) return (T)known;
        var made = new T();
        _facades[typeof(T)] = made;
        made.Initilize();
        return made;
    }

    /// <summary>Binds the facades built so far to their records again, after the save was read anew.</summary>
    public void RefreshFacades()
    {
        foreach (var facade in _facades.Values.ToList())
            if (facade is IReloadableFacade reloadable) reloadable.Refresh();
    }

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

/// <summary>A player-state facade that the data hub builds on first use.</summary>
public interface IPlayerStateFacade
{
    /// <summary>Sets the facade up once it is built.</summary>
    void Initilize();
}

/// <summary>A facade bound to a saved record, which binds again after the save was read anew.</summary>
public interface IReloadableFacade : IPlayerStateFacade
{
    void Refresh();
}
