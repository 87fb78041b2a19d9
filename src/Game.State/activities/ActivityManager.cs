using System.Globalization;
using Framework.Storage;

/// <summary>
/// The activity hub: creates and owns the logic objects of the server-driven activities and of the features around
/// them (mail, gifts, skin shop, notifications, social prompts, rating, costumes), starts them once at the end of the
/// start-up in a fixed order, has them re-read their saved state after a save reload, and maps an activity type to its
/// logic. How each member is made, started and refreshed is registered by name (<see cref="ActivityHubMembers"/>);
/// the objects are kept by type (<see cref="Logic{T}"/>).
/// </summary>
public class ActivityManager : D_MonoSingleton<ActivityManager>
{
    // the members' names, as the hub calls them
    public const string HalloweenActivityName = "HalloweenActivity";
    public const string ThemeActivityName = "ThemeActivity";
    public const string AccumulationActivityName = "AccumulationActivity";
    public const string TradeActivityName = "TradeActivity";
    public const string TraffickingSellActivityName = "TraffickingSellActivity";
    public const string RankActivityLogicName = "RankActivityLogic";
    public const string PaidCutSceneName = "PaidCutScene";
    public const string MagicContestLogicName = "MagicContestLogic";
    public const string LimitGiftLogicName = "LimitGiftLogic";
    public const string MailLogicName = "MailLogic";
    public const string SkinShopLogicName = "SkinShopLogic";
    public const string NotificationLogicName = "NotificationLogic";
    public const string FbFansLogicName = "FbFansLogic";
    public const string BindFbLogicName = "bindFbLogic";
    public const string DailyChallengeTipLogicName = "DailyChallengeTipLogic";
    public const string RateLogicName = "RateLogic";
    public const string AvatarLogicName = "AvatarLogic";
    public const string BallActivityLogicName = "BallActivityLogic";

    /// <summary>The members <see cref="Init"/> makes first, in order (the paid cutscene exists since the hub was made, the rating comes later).</summary>
    public static readonly IReadOnlyList<string> CreateOrder = new[]
    {
        HalloweenActivityName, ThemeActivityName, AccumulationActivityName, TradeActivityName, TraffickingSellActivityName,
        RankActivityLogicName, MagicContestLogicName, LimitGiftLogicName, MailLogicName, SkinShopLogicName,
        NotificationLogicName, FbFansLogicName, BindFbLogicName, DailyChallengeTipLogicName, AvatarLogicName,
        BallActivityLogicName,
    };

    /// <summary>The members <see cref="Init"/> then starts, in order (the sales cart is not started here).</summary>
    public static readonly IReadOnlyList<string> InitOrder = new[]
    {
        HalloweenActivityName, ThemeActivityName, AccumulationActivityName, TradeActivityName, RankActivityLogicName,
        PaidCutSceneName, MagicContestLogicName, LimitGiftLogicName, MailLogicName, SkinShopLogicName,
        NotificationLogicName, FbFansLogicName, BindFbLogicName, DailyChallengeTipLogicName,
    };

    /// <summary>The members started last: the rating (made just before), the costumes and the ball race.</summary>
    public static readonly IReadOnlyList<string> LateInitOrder = new[] { RateLogicName, AvatarLogicName, BallActivityLogicName };

    /// <summary>The members <see cref="Refresh"/> has re-read their saved state, in order.</summary>
    public static readonly IReadOnlyList<string> RefreshOrder = new[]
    {
        MailLogicName, MagicContestLogicName, LimitGiftLogicName, ThemeActivityName, AccumulationActivityName,
        TradeActivityName, PaidCutSceneName, TraffickingSellActivityName, AvatarLogicName,
    };

    /// <summary>The members <see cref="RequestActy"/> asks for their activity, in order.</summary>
    public static readonly IReadOnlyList<string> RequestOrder = new[]
    {
        AccumulationActivityName, TradeActivityName, ThemeActivityName, TraffickingSellActivityName,
    };

    private readonly Dictionary<Type, object> _logics = new();

    /// <summary>The paid cutscene's logic exists from the hub's construction.</summary>
    public override void Initialize() => Member(PaidCutSceneName);

    /// <summary>The logic object of a type kept with the hub: made by <paramref name="make"/> on first use, kept while the hub lives.</summary>
    public T Logic<T>(Func<T> make) where T : class
    {
        if (_logics.TryGetValue(typeof(T), out var known)) return (T)known;
        var made = make();
        _logics[typeof(T)] = made;
        return made;
    }

    /// <summary>Replaces the logic object of a type kept with the hub.</summary>
    public void SetLogic<T>(T logic) where T : class => _logics[typeof(T)] = logic;

    /// <summary>The member of that name (made when it is not yet); none for a name without a registration or without an object.</summary>
    public object? Member(string name) => ActivityHubMembers.Find(name)?.Get(this);

    /// <summary>The heroine's costume state, which the map asks for her model.</summary>
    public AvatarLogic AvatarLogic_ => (AvatarLogic)Member(AvatarLogicName)!;

    /// <summary>The skin shop's state that other features read and write.</summary>
    public SkinShopLogic SkinShopLogic => (SkinShopLogic)Member(SkinShopLogicName)!;

    /// <summary>The daily challenge's announcement logic.</summary>
    public DailyChallengeTipLogic DailyChallengeTipLogic => (DailyChallengeTipLogic)Member(DailyChallengeTipLogicName)!;

    /// <summary>Set once <see cref="Init"/> has run.</summary>
    public bool Inited { get; private set; }

    /// <summary>The activity configuration's master sheet is loaded.</summary>
    public static bool IsActivityConfigInit => GMManager.TableIsInit("ActivityConfig");

    /// <summary>
    /// At the end of the start-up: makes the members, starts them, then makes and starts the rating and starts the
    /// costumes and the ball race, each in the fixed order; a second call does nothing.
    /// </summary>
    public void Init()
    {
        if (Inited) return;
        Inited = true;
        foreach (var name in CreateOrder) Member(name);
        foreach (var name in InitOrder) Start(name);
        Member(RateLogicName);
        foreach (var name in LateInitOrder) Start(name);
    }

    private void Start(string name) => ActivityHubMembers.Find(name)?.Init?.Invoke(this);

    /// <summary>After the save was reloaded (restart, new login): the members re-read their saved state, in the fixed order.</summary>
    public void Refresh()
    {
        foreach (var name in RefreshOrder) ActivityHubMembers.Find(name)?.Refresh?.Invoke(this);
    }

    /// <summary>
    /// Asks the accumulation, trade, theme and sales-cart activities to look for their activity, so that one that is
    /// available configures itself early (the start button of the login panel, a social binding or login).
    /// </summary>
    public void RequestActy()
    {
        foreach (var name in RequestOrder) (Member(name) as BaseActivityLogic)?.RequestActivity();
    }

    /// <summary>The logic of an activity type: 3 accumulation, 4 theme, 7 trade, 11 sales cart; none for any other.</summary>
    public BaseActivityLogic? GetActivityLogic(ActivityId type) => type switch
    {
        ActivityId.Accumulation => Member(AccumulationActivityName) as BaseActivityLogic,
        ActivityId.Theme => Member(ThemeActivityName) as BaseActivityLogic,
        ActivityId.Trade => Member(TradeActivityName) as BaseActivityLogic,
        ActivityId.TraffickingSell => Member(TraffickingSellActivityName) as BaseActivityLogic,
        _ => null,
    };

    /// <summary>Whether the reward of that ranking has not been taken yet (its id is not on the saved list of taken rewards).</summary>
    public static bool CanGetReward(string? activityId)
        => !StorageManager.Instance.GetStorage<StorageUserInfo>().GetRewardActivityIdList.Contains(activityId);
}
