/// <summary>The user record: level and progress, goods, skins and avatars, purchases and offers, advertisement counters, mailbox, prompts and the per-activity progress of the time-limited activities.</summary>
public class StorageUserInfo : StorageBase
{
    /// <summary>
    /// Each of these constants holds its own name as its value. A scalar's setter passes the
    /// constant to SetValue, and a container gets it once in its constructor, so a change is
    /// announced under that name. C# copies a const into the assemblies that use it, so after
    /// changing a value, rebuild them too, or they will keep listening for the old name.
    /// </summary>
    public const string StorageUserInfo_Change_HasSetDefault = "StorageUserInfo_Change_HasSetDefault";
    public const string StorageUserInfo_Change_HeadIconID = "StorageUserInfo_Change_HeadIconID";
    public const string StorageUserInfo_Change_NickName = "StorageUserInfo_Change_NickName";
    /// <summary>
    /// A plain read can raise this event. The Level getter in UserInfo stores 1 through the
    /// record's setter when it finds 0 or less, so a listener may be called the first time some
    /// feature asks for the level of a fresh record.
    /// </summary>
    public const string StorageUserInfo_Change_Level = "StorageUserInfo_Change_Level";
    public const string StorageUserInfo_Change_curRoom = "StorageUserInfo_Change_curRoom";
    public const string StorageUserInfo_Change_LevelProgressData = "StorageUserInfo_Change_LevelProgressData";
    public const string StorageUserInfo_Change_Scores = "StorageUserInfo_Change_Scores";
    public const string StorageUserInfo_Change_ExtraWordCount = "StorageUserInfo_Change_ExtraWordCount";
    public const string StorageUserInfo_Change_SigninDays = "StorageUserInfo_Change_SigninDays";
    public const string StorageUserInfo_Change_SigninTime = "StorageUserInfo_Change_SigninTime";
    public const string StorageUserInfo_Change_PiggyBankCoin = "StorageUserInfo_Change_PiggyBankCoin";
    public const string StorageUserInfo_Change_LevelWatchAdRecord = "StorageUserInfo_Change_LevelWatchAdRecord";
    public const string StorageUserInfo_Change_PayCount = "StorageUserInfo_Change_PayCount";
    public const string StorageUserInfo_Change_LastPayTime = "StorageUserInfo_Change_LastPayTime";
    /// <summary>
    /// For a type 5 store row, AddPurchaseProduct changes this value last, after the PayHistory
    /// entry and the Purchased product id. A listener here therefore already sees the purchase in
    /// both containers.
    /// </summary>
    public const string StorageUserInfo_Change_NoAdExp = "StorageUserInfo_Change_NoAdExp";
    public const string StorageUserInfo_Change_ShopUnlockEffect = "StorageUserInfo_Change_ShopUnlockEffect";
    public const string StorageUserInfo_Change_levelAdSkillTotal = "StorageUserInfo_Change_levelAdSkillTotal";
    public const string StorageUserInfo_Change_ResetChapterData = "StorageUserInfo_Change_ResetChapterData";
    public const string StorageUserInfo_Change_ResetFountainData = "StorageUserInfo_Change_ResetFountainData";
    public const string StorageUserInfo_Change_Rated = "StorageUserInfo_Change_Rated";
    public const string StorageUserInfo_Change_FollowFbFans = "StorageUserInfo_Change_FollowFbFans";
    public const string StorageUserInfo_Change_BindFbRemindTime = "StorageUserInfo_Change_BindFbRemindTime";
    public const string StorageUserInfo_Change_NotificationPermissionRequestNum = "StorageUserInfo_Change_NotificationPermissionRequestNum";
    public const string StorageUserInfo_Change_OpenNotification = "StorageUserInfo_Change_OpenNotification";
    public const string StorageUserInfo_Change_lastLevelOpenTime = "StorageUserInfo_Change_lastLevelOpenTime";
    public const string StorageUserInfo_Change_ReceiveNotificationAward = "StorageUserInfo_Change_ReceiveNotificationAward";
    public const string StorageUserInfo_Change_DailyChallengeTipTime = "StorageUserInfo_Change_DailyChallengeTipTime";
    public const string StorageUserInfo_Change_TaskAdsTime = "StorageUserInfo_Change_TaskAdsTime";
    public const string StorageUserInfo_Change_TaskAdsSpan = "StorageUserInfo_Change_TaskAdsSpan";
    public const string StorageUserInfo_Change_TaskAdsCount = "StorageUserInfo_Change_TaskAdsCount";
    public const string StorageUserInfo_Change_PreciousAdsRefreshTime = "StorageUserInfo_Change_PreciousAdsRefreshTime";
    public const string StorageUserInfo_Change_PreciousAdsWatchTime = "StorageUserInfo_Change_PreciousAdsWatchTime";
    public const string StorageUserInfo_Change_PreciousAdsCount = "StorageUserInfo_Change_PreciousAdsCount";
    public const string StorageUserInfo_Change_PreciousAdsFirstShow = "StorageUserInfo_Change_PreciousAdsFirstShow";
    public const string StorageUserInfo_Change_ClickNotificationNum = "StorageUserInfo_Change_ClickNotificationNum";
    public const string StorageUserInfo_Change_BindFBShowNum = "StorageUserInfo_Change_BindFBShowNum";
    public const string StorageUserInfo_Change_FbFansShowNum = "StorageUserInfo_Change_FbFansShowNum";
    public const string StorageUserInfo_Change_FbFansRemindTime = "StorageUserInfo_Change_FbFansRemindTime";
    public const string StorageUserInfo_Change_BallSelectTextureName = "StorageUserInfo_Change_BallSelectTextureName";
    /// <summary>
    /// From this name to the end of the constants, the names belong to containers. They are used in
    /// the field initialisers below rather than in setters, because a container changes from inside
    /// and no property of this class takes part.
    /// </summary>
    public const string StorageUserInfo_Change_ActivityLevel = "StorageUserInfo_Change_ActivityLevel";
    public const string StorageUserInfo_Change_ActivityLevelProgressData = "StorageUserInfo_Change_ActivityLevelProgressData";
    public const string StorageUserInfo_Change_MailData = "StorageUserInfo_Change_MailData";
    /// <summary>
    /// One name covers all goods ids, so a change of stars and a change of coins arrive under the
    /// same event. Skins, avatars and paid cutscenes do not, because ChangeGoodsCount in UserInfo
    /// sends them to their own lists before it reaches the counts.
    /// </summary>
    public const string StorageUserInfo_Change_GoodsCount = "StorageUserInfo_Change_GoodsCount";
    /// <summary>
    /// One choice can change several entries. SetSkin in UserInfo writes the chosen index first and
    /// then an index for each bound style the player owns, so a skin with two owned bound styles
    /// causes three writes, and a listener at the first write still sees the old bound choices.
    /// </summary>
    public const string StorageUserInfo_Change_Skins = "StorageUserInfo_Change_Skins";
    /// <summary>
    /// Granting a style the player already owns leaves this list alone. AddSkin pays the row's
    /// price in coins instead, so that grant shows up as a GoodsCount change and not here.
    /// </summary>
    public const string StorageUserInfo_Change_ExistingSkins = "StorageUserInfo_Change_ExistingSkins";
    public const string StorageUserInfo_Change_AlreadyGuide = "StorageUserInfo_Change_AlreadyGuide";
    public const string StorageUserInfo_Change_DailyAwardProgress = "StorageUserInfo_Change_DailyAwardProgress";
    /// <summary>
    /// Buying the same product again does not change this list, because AddPurchaseProduct adds a
    /// product id only when it is missing. To react to repeat purchases as well, use the PayHistory
    /// event, which gets a new entry for each of them.
    /// </summary>
    public const string StorageUserInfo_Change_Purchased = "StorageUserInfo_Change_Purchased";
    public const string StorageUserInfo_Change_LevelGifts = "StorageUserInfo_Change_LevelGifts";
    public const string StorageUserInfo_Change_GetRewardActivityIdList = "StorageUserInfo_Change_GetRewardActivityIdList";
    public const string StorageUserInfo_Change_PiggyBankReward = "StorageUserInfo_Change_PiggyBankReward";
    public const string StorageUserInfo_Change_TriggerMagicContest = "StorageUserInfo_Change_TriggerMagicContest";
    public const string StorageUserInfo_Change_MagicContestGetReward = "StorageUserInfo_Change_MagicContestGetReward";
    public const string StorageUserInfo_Change_AllChangeDataInMagic = "StorageUserInfo_Change_AllChangeDataInMagic";
    public const string StorageUserInfo_Change_JoinActivity = "StorageUserInfo_Change_JoinActivity";
    public const string StorageUserInfo_Change_hasShowAnn = "StorageUserInfo_Change_hasShowAnn";
    public const string StorageUserInfo_Change_ReadServerMail = "StorageUserInfo_Change_ReadServerMail";
    public const string StorageUserInfo_Change_PayHistory = "StorageUserInfo_Change_PayHistory";
    public const string StorageUserInfo_Change_LimitGiftRecord = "StorageUserInfo_Change_LimitGiftRecord";
    public const string StorageUserInfo_Change_LevelAdSkillRecord = "StorageUserInfo_Change_LevelAdSkillRecord";
    public const string StorageUserInfo_Change_rateTriggerTime = "StorageUserInfo_Change_rateTriggerTime";
    public const string StorageUserInfo_Change_FurnitureSuitsAward = "StorageUserInfo_Change_FurnitureSuitsAward";
    public const string StorageUserInfo_Change_FurnitureSuitsExtraLevel = "StorageUserInfo_Change_FurnitureSuitsExtraLevel";
    public const string StorageUserInfo_Change_CurRoomRewardNode = "StorageUserInfo_Change_CurRoomRewardNode";
    public const string StorageUserInfo_Change_RankActivityEndTimes = "StorageUserInfo_Change_RankActivityEndTimes";
    public const string StorageUserInfo_Change_RankActivityMyRanks = "StorageUserInfo_Change_RankActivityMyRanks";
    public const string StorageUserInfo_Change_RankActivityShowEndTips = "StorageUserInfo_Change_RankActivityShowEndTips";
    public const string StorageUserInfo_Change_RankActivityShowStartTips = "StorageUserInfo_Change_RankActivityShowStartTips";
    public const string StorageUserInfo_Change_RoleUseAvatar = "StorageUserInfo_Change_RoleUseAvatar";
    public const string StorageUserInfo_Change_ExistAvatar = "StorageUserInfo_Change_ExistAvatar";
    public const string StorageUserInfo_Change_ExistPaidCutScene = "StorageUserInfo_Change_ExistPaidCutScene";
    public const string StorageUserInfo_Change_BallShowNotifyTip = "StorageUserInfo_Change_BallShowNotifyTip";
    public const string StorageUserInfo_Change_BallShowSelectBallTip = "StorageUserInfo_Change_BallShowSelectBallTip";
    public const string StorageUserInfo_Change_BallClaimRewardId = "StorageUserInfo_Change_BallClaimRewardId";
    public const string StorageUserInfo_Change_BallPlayerProcess = "StorageUserInfo_Change_BallPlayerProcess";
    public const string StorageUserInfo_Change_BallFirstDayCompleteLevel = "StorageUserInfo_Change_BallFirstDayCompleteLevel";
    public const string StorageUserInfo_Change_BallInitialLevel = "StorageUserInfo_Change_BallInitialLevel";
    public const string StorageUserInfo_Change_BallPlayEndCutScene = "StorageUserInfo_Change_BallPlayEndCutScene";
    public const string StorageUserInfo_Change_BallInitialDate = "StorageUserInfo_Change_BallInitialDate";
    public const string StorageUserInfo_Change_BallAddExtraProcessForSpecialRobot = "StorageUserInfo_Change_BallAddExtraProcessForSpecialRobot";
    public const string StorageUserInfo_Change_PaySettledOrders = "StorageUserInfo_Change_PaySettledOrders";
    public const string StorageUserInfo_Change_PiggyBankOrderCoins = "StorageUserInfo_Change_PiggyBankOrderCoins";

    // saved members, in document order
    private bool _HasSetDefault;
    private int _HeadIconID;
    /// <summary>
    /// Null until a name is stored, as with the other string members: C# starts them at null, the
    /// numbers at 0 and the flags at false. Readers must cope with these start values on a record
    /// that nothing has filled yet.
    /// </summary>
    private string? _NickName;
    /// <summary>
    /// The raw value is 0 in a fresh record, although the first level is 1. UserInfo.Level repairs
    /// that on reading, so code that reads the record directly must handle 0 itself.
    /// </summary>
    private int _Level;
    private string? _curRoom;
    private string? _LevelProgressData;
    private int _Scores;
    private int _ExtraWordCount;
    private int _SigninDays;
    private int _SigninTime;
    private int _PiggyBankCoin;
    private string? _LevelWatchAdRecord;
    /// <summary>
    /// AddPurchaseProduct in UserInfo does not touch this counter or the last pay time below. It
    /// writes the purchase history, the product ids and, for type 5, the advertisement-free time,
    /// so the number of history entries and this counter are kept independently.
    /// </summary>
    private int _PayCount;
    private int _LastPayTime;
    /// <summary>
    /// Epoch seconds, extended from whichever is later, the stored end or the server time. With a
    /// stored end of 1000, a server time of 5000 and 600 seconds bought, the new end is 5600; with
    /// a stored end of 5300 it is 5900, so time still left is kept. When the server time is 100 or
    /// less and no end is stored, the local clock is the starting point.
    /// </summary>
    private int _NoAdExp;
    private int _ShopUnlockEffect;
    private int _levelAdSkillTotal;
    private int _ResetChapterData;
    private bool _ResetFountainData;
    private bool _Rated;
    private bool _FollowFbFans;
    private int _BindFbRemindTime;
    private int _NotificationPermissionRequestNum;
    private bool _OpenNotification;
    private int _lastLevelOpenTime;
    private bool _ReceiveNotificationAward;
    private int _DailyChallengeTipTime;
    private string? _TaskAdsTime;
    private int _TaskAdsSpan;
    /// <summary>
    /// Not the counter behind WatchAdCount in UserInfo. That one lives in PlayerPrefs under a key
    /// made of a prefix and the number of the ad type, such as lastWatchAdCount1 for Reward, and so
    /// is not part of this record.
    /// </summary>
    private int _TaskAdsCount;
    private string? _PreciousAdsRefreshTime;
    private string? _PreciousAdsWatchTime;
    private int _PreciousAdsCount;
    private bool _PreciousAdsFirstShow;
    private int _ClickNotificationNum;
    private int _BindFBShowNum;
    private int _FbFansShowNum;
    private int _FbFansRemindTime;
    private string? _BallSelectTextureName;
    /// <summary>
    /// The containers are readonly, so the object built here, with its event name, stays for the
    /// life of the record and only its contents change. They have no matching _immediately flag
    /// below; those flags serve the scalar setters.
    /// </summary>
    private readonly StorageDictionary<int, int> _ActivityLevel = new(StorageUserInfo_Change_ActivityLevel);
    private readonly StorageDictionary<int, string?> _ActivityLevelProgressData = new(StorageUserInfo_Change_ActivityLevelProgressData);
    private readonly StorageList<MailData> _MailData = new(StorageUserInfo_Change_MailData);
    /// <summary>
    /// Goods id to count. UserInfo reads a missing id as 0 and adds the change without a bound:
    /// with 30 coins, a change of -50 stores -20. The check that the player can afford a spend must
    /// therefore come before the change, in the calling code.
    /// </summary>
    private readonly StorageDictionary<int, int> _GoodsCount = new(StorageUserInfo_Change_GoodsCount);
    /// <summary>
    /// Skin id to chosen index, where a missing entry differs from a stored 0. ObjIndex in UserInfo
    /// uses TryGetValue to tell them apart: an object with two unfinished tasks and no entry gives
    /// -2. A stored index is returned once its tasks are finished, or even earlier when its first
    /// task is of type 3.
    /// </summary>
    private readonly StorageDictionary<int, int> _Skins = new(StorageUserInfo_Change_Skins);
    /// <summary>
    /// Holds style ids, which combine a skin id and an index, whereas the dictionary above is keyed
    /// by the skin id alone. DataTransfer converts between the two forms; mixing them up compiles,
    /// since both are int. AddSkin tests Contains first, so it adds a style at most once.
    /// </summary>
    private readonly StorageList<int> _ExistingSkins = new(StorageUserInfo_Change_ExistingSkins);
    /// <summary>
    /// SaveGuide in UserInfo tests Contains before adding, so finishing a tutorial group twice
    /// leaves one entry. Code that adds here directly has to make the same test.
    /// </summary>
    private readonly StorageList<int> _AlreadyGuide = new(StorageUserInfo_Change_AlreadyGuide);
    private readonly StorageList<int> _DailyAwardProgress = new(StorageUserInfo_Change_DailyAwardProgress);
    /// <summary>
    /// Product ids, not purchases: two purchases of one product leave one entry here and two in the
    /// pay history. Count purchases there, and use this list to ask whether a product was ever
    /// bought.
    /// </summary>
    private readonly StorageList<string?> _Purchased = new(StorageUserInfo_Change_Purchased);
    private readonly StorageDictionary<int, Int3> _LevelGifts = new(StorageUserInfo_Change_LevelGifts);
    private readonly StorageList<string?> _GetRewardActivityIdList = new(StorageUserInfo_Change_GetRewardActivityIdList);
    private readonly StorageDictionary<int, int> _PiggyBankReward = new(StorageUserInfo_Change_PiggyBankReward);
    private readonly StorageDictionary<int, int> _TriggerMagicContest = new(StorageUserInfo_Change_TriggerMagicContest);
    private readonly StorageList<int> _MagicContestGetReward = new(StorageUserInfo_Change_MagicContestGetReward);
    private readonly StorageDictionary<int, int> _AllChangeDataInMagic = new(StorageUserInfo_Change_AllChangeDataInMagic);
    private readonly StorageList<string?> _JoinActivity = new(StorageUserInfo_Change_JoinActivity);
    private readonly StorageList<int> _hasShowAnn = new(StorageUserInfo_Change_hasShowAnn);
    private readonly StorageList<int> _ReadServerMail = new(StorageUserInfo_Change_ReadServerMail);
    /// <summary>
    /// Purchase second to store row id. The key may be slightly later than the real purchase,
    /// because AddPayHistory moves on when a second is taken. HasPurchase in UserInfo searches the
    /// values and compares them modulo 10000, so a stored 20013 answers a question about 10013, as
    /// both leave 13.
    /// </summary>
    private readonly StorageDictionary<int, int> _PayHistory = new(StorageUserInfo_Change_PayHistory);
    private readonly StorageDictionary<int, int> _LimitGiftRecord = new(StorageUserInfo_Change_LimitGiftRecord);
    private readonly StorageDictionary<string, Int3> _LevelAdSkillRecord = new(StorageUserInfo_Change_LevelAdSkillRecord);
    private readonly StorageList<int> _rateTriggerTime = new(StorageUserInfo_Change_rateTriggerTime);
    private readonly StorageDictionary<int, int> _FurnitureSuitsAward = new(StorageUserInfo_Change_FurnitureSuitsAward);
    private readonly StorageDictionary<int, int> _FurnitureSuitsExtraLevel = new(StorageUserInfo_Change_FurnitureSuitsExtraLevel);
    /// <summary>
    /// Room id and reward step sit in one container under one event name, so a listener is not told
    /// by the name which half changed.
    /// </summary>
    private readonly StoragePair<string?, int> _CurRoomRewardNode = new(StorageUserInfo_Change_CurRoomRewardNode);
    private readonly StorageDictionary<string, int> _RankActivityEndTimes = new(StorageUserInfo_Change_RankActivityEndTimes);
    private readonly StorageDictionary<string, int> _RankActivityMyRanks = new(StorageUserInfo_Change_RankActivityMyRanks);
    private readonly StorageList<string?> _RankActivityShowEndTips = new(StorageUserInfo_Change_RankActivityShowEndTips);
    private readonly StorageList<string?> _RankActivityShowStartTips = new(StorageUserInfo_Change_RankActivityShowStartTips);
    private readonly StorageDictionary<string, string?> _RoleUseAvatar = new(StorageUserInfo_Change_RoleUseAvatar);
    /// <summary>
    /// AddAvatar in UserInfo accepts a piece only when the avatar table has it and it is not yet in
    /// this list. Unlike a skin, a piece already owned pays no coins; the grant is logged and
    /// dropped.
    /// </summary>
    private readonly StorageList<int> _ExistAvatar = new(StorageUserInfo_Change_ExistAvatar);
    /// <summary>
    /// The test before adding is against this list alone: AddPaidCutScene looks up no table row, so
    /// an id that is not yet owned is stored as given.
    /// </summary>
    private readonly StorageList<int> _ExistPaidCutScene = new(StorageUserInfo_Change_ExistPaidCutScene);
    private readonly StorageList<int> _BallShowNotifyTip = new(StorageUserInfo_Change_BallShowNotifyTip);
    private readonly StorageList<int> _BallShowSelectBallTip = new(StorageUserInfo_Change_BallShowSelectBallTip);
    private readonly StorageDictionary<int, string?> _BallClaimRewardId = new(StorageUserInfo_Change_BallClaimRewardId);
    private readonly StorageDictionary<int, string?> _BallPlayerProcess = new(StorageUserInfo_Change_BallPlayerProcess);
    private readonly StorageDictionary<int, int> _BallFirstDayCompleteLevel = new(StorageUserInfo_Change_BallFirstDayCompleteLevel);
    private readonly StorageDictionary<int, int> _BallInitialLevel = new(StorageUserInfo_Change_BallInitialLevel);
    private readonly StorageList<int> _BallPlayEndCutScene = new(StorageUserInfo_Change_BallPlayEndCutScene);
    private readonly StorageDictionary<int, int> _BallInitialDate = new(StorageUserInfo_Change_BallInitialDate);
    private readonly StorageList<int> _BallAddExtraProcessForSpecialRobot = new(StorageUserInfo_Change_BallAddExtraProcessForSpecialRobot);
    // the payment orders already settled, so a result delivered again grants nothing
    private readonly StorageList<string?> _PaySettledOrders = new(StorageUserInfo_Change_PaySettledOrders);
    // piggy bank id → the coins it held when an order to break it was placed, until that order pays out
    private readonly StorageDictionary<int, int> _PiggyBankOrderCoins = new(StorageUserInfo_Change_PiggyBankOrderCoins);

    // whether a change of a scalar moves the save's change counter at once (never saved)
    private readonly bool _HasSetDefault_immediately = false;
    private readonly bool _HeadIconID_immediately = true;
    private readonly bool _NickName_immediately = true;
    private readonly bool _Level_immediately = true;
    private readonly bool _curRoom_immediately = true;
    private readonly bool _LevelProgressData_immediately = true;
    private readonly bool _Scores_immediately = true;
    private readonly bool _ExtraWordCount_immediately = true;
    private readonly bool _SigninDays_immediately = true;
    private readonly bool _SigninTime_immediately = true;
    private readonly bool _PiggyBankCoin_immediately = true;
    private readonly bool _LevelWatchAdRecord_immediately = true;
    private readonly bool _PayCount_immediately = true;
    private readonly bool _LastPayTime_immediately = true;
    private readonly bool _NoAdExp_immediately = true;
    private readonly bool _ShopUnlockEffect_immediately = true;
    /// <summary>
    /// Passes false to SetValue, as HasSetDefault does, while the other scalars pass true. A change
    /// of this total alone therefore does not move the save's change counter at once. Switching it
    /// to true would make each change count immediately, like a change of level.
    /// </summary>
    private readonly bool _levelAdSkillTotal_immediately = false;
    private readonly bool _ResetChapterData_immediately = true;
    private readonly bool _ResetFountainData_immediately = true;
    private readonly bool _Rated_immediately = true;
    private readonly bool _FollowFbFans_immediately = true;
    private readonly bool _BindFbRemindTime_immediately = true;
    private readonly bool _NotificationPermissionRequestNum_immediately = true;
    private readonly bool _OpenNotification_immediately = true;
    private readonly bool _lastLevelOpenTime_immediately = true;
    private readonly bool _ReceiveNotificationAward_immediately = true;
    private readonly bool _DailyChallengeTipTime_immediately = true;
    private readonly bool _TaskAdsTime_immediately = true;
    private readonly bool _TaskAdsSpan_immediately = true;
    private readonly bool _TaskAdsCount_immediately = true;
    private readonly bool _PreciousAdsRefreshTime_immediately = true;
    private readonly bool _PreciousAdsWatchTime_immediately = true;
    private readonly bool _PreciousAdsCount_immediately = true;
    private readonly bool _PreciousAdsFirstShow_immediately = true;
    private readonly bool _ClickNotificationNum_immediately = true;
    private readonly bool _BindFBShowNum_immediately = true;
    private readonly bool _FbFansShowNum_immediately = true;
    private readonly bool _FbFansRemindTime_immediately = true;
    private readonly bool _BallSelectTextureName_immediately = true;

    /// <summary>
    /// The setters share one pattern: the field goes to SetValue by ref, so SetValue does the
    /// storing and the setter must not assign the field itself. Field, flag and event name have to
    /// belong to the same member. The compiler will not catch a mix-up between members of equal
    /// type, such as SigninDays and SigninTime, which would store one value in the other's field.
    /// </summary>
    public bool HasSetDefault { get => _HasSetDefault; set => SetValue(ref _HasSetDefault, value, _HasSetDefault_immediately, StorageUserInfo_Change_HasSetDefault); }
    public int HeadIconID { get => _HeadIconID; set => SetValue(ref _HeadIconID, value, _HeadIconID_immediately, StorageUserInfo_Change_HeadIconID); }
    public string? NickName { get => _NickName; set => SetValue(ref _NickName, value, _NickName_immediately, StorageUserInfo_Change_NickName); }
    /// <summary>
    /// Stores the number as given, with no lower limit. UserInfo.Level is the reader that turns 0
    /// or less into 1, so features should go through it.
    /// </summary>
    public int Level { get => _Level; set => SetValue(ref _Level, value, _Level_immediately, StorageUserInfo_Change_Level); }
    public string? curRoom { get => _curRoom; set => SetValue(ref _curRoom, value, _curRoom_immediately, StorageUserInfo_Change_curRoom); }
    public string? LevelProgressData { get => _LevelProgressData; set => SetValue(ref _LevelProgressData, value, _LevelProgressData_immediately, StorageUserInfo_Change_LevelProgressData); }
    public int Scores { get => _Scores; set => SetValue(ref _Scores, value, _Scores_immediately, StorageUserInfo_Change_Scores); }
    public int ExtraWordCount { get => _ExtraWordCount; set => SetValue(ref _ExtraWordCount, value, _ExtraWordCount_immediately, StorageUserInfo_Change_ExtraWordCount); }
    public int SigninDays { get => _SigninDays; set => SetValue(ref _SigninDays, value, _SigninDays_immediately, StorageUserInfo_Change_SigninDays); }
    public int SigninTime { get => _SigninTime; set => SetValue(ref _SigninTime, value, _SigninTime_immediately, StorageUserInfo_Change_SigninTime); }
    public int PiggyBankCoin { get => _PiggyBankCoin; set => SetValue(ref _PiggyBankCoin, value, _PiggyBankCoin_immediately, StorageUserInfo_Change_PiggyBankCoin); }
    public string? LevelWatchAdRecord { get => _LevelWatchAdRecord; set => SetValue(ref _LevelWatchAdRecord, value, _LevelWatchAdRecord_immediately, StorageUserInfo_Change_LevelWatchAdRecord); }
    public int PayCount { get => _PayCount; set => SetValue(ref _PayCount, value, _PayCount_immediately, StorageUserInfo_Change_PayCount); }
    public int LastPayTime { get => _LastPayTime; set => SetValue(ref _LastPayTime, value, _LastPayTime_immediately, StorageUserInfo_Change_LastPayTime); }
    /// <summary>
    /// Assigning here replaces the end time outright. AddPurchaseProduct is what adds bought
    /// seconds to the time still left, so writing now plus a duration directly could shorten what
    /// the player already has.
    /// </summary>
    public int NoAdExp { get => _NoAdExp; set => SetValue(ref _NoAdExp, value, _NoAdExp_immediately, StorageUserInfo_Change_NoAdExp); }
    public int ShopUnlockEffect { get => _ShopUnlockEffect; set => SetValue(ref _ShopUnlockEffect, value, _ShopUnlockEffect_immediately, StorageUserInfo_Change_ShopUnlockEffect); }
    public int levelAdSkillTotal { get => _levelAdSkillTotal; set => SetValue(ref _levelAdSkillTotal, value, _levelAdSkillTotal_immediately, StorageUserInfo_Change_levelAdSkillTotal); }
    public int ResetChapterData { get => _ResetChapterData; set => SetValue(ref _ResetChapterData, value, _ResetChapterData_immediately, StorageUserInfo_Change_ResetChapterData); }
    public bool ResetFountainData { get => _ResetFountainData; set => SetValue(ref _ResetFountainData, value, _ResetFountainData_immediately, StorageUserInfo_Change_ResetFountainData); }
    public bool Rated { get => _Rated; set => SetValue(ref _Rated, value, _Rated_immediately, StorageUserInfo_Change_Rated); }
    public bool FollowFbFans { get => _FollowFbFans; set => SetValue(ref _FollowFbFans, value, _FollowFbFans_immediately, StorageUserInfo_Change_FollowFbFans); }
    public int BindFbRemindTime { get => _BindFbRemindTime; set => SetValue(ref _BindFbRemindTime, value, _BindFbRemindTime_immediately, StorageUserInfo_Change_BindFbRemindTime); }
    public int NotificationPermissionRequestNum { get => _NotificationPermissionRequestNum; set => SetValue(ref _NotificationPermissionRequestNum, value, _NotificationPermissionRequestNum_immediately, StorageUserInfo_Change_NotificationPermissionRequestNum); }
    public bool OpenNotification { get => _OpenNotification; set => SetValue(ref _OpenNotification, value, _OpenNotification_immediately, StorageUserInfo_Change_OpenNotification); }
    public int lastLevelOpenTime { get => _lastLevelOpenTime; set => SetValue(ref _lastLevelOpenTime, value, _lastLevelOpenTime_immediately, StorageUserInfo_Change_lastLevelOpenTime); }
    public bool ReceiveNotificationAward { get => _ReceiveNotificationAward; set => SetValue(ref _ReceiveNotificationAward, value, _ReceiveNotificationAward_immediately, StorageUserInfo_Change_ReceiveNotificationAward); }
    public int DailyChallengeTipTime { get => _DailyChallengeTipTime; set => SetValue(ref _DailyChallengeTipTime, value, _DailyChallengeTipTime_immediately, StorageUserInfo_Change_DailyChallengeTipTime); }
    public string? TaskAdsTime { get => _TaskAdsTime; set => SetValue(ref _TaskAdsTime, value, _TaskAdsTime_immediately, StorageUserInfo_Change_TaskAdsTime); }
    public int TaskAdsSpan { get => _TaskAdsSpan; set => SetValue(ref _TaskAdsSpan, value, _TaskAdsSpan_immediately, StorageUserInfo_Change_TaskAdsSpan); }
    public int TaskAdsCount { get => _TaskAdsCount; set => SetValue(ref _TaskAdsCount, value, _TaskAdsCount_immediately, StorageUserInfo_Change_TaskAdsCount); }
    public string? PreciousAdsRefreshTime { get => _PreciousAdsRefreshTime; set => SetValue(ref _PreciousAdsRefreshTime, value, _PreciousAdsRefreshTime_immediately, StorageUserInfo_Change_PreciousAdsRefreshTime); }
    public string? PreciousAdsWatchTime { get => _PreciousAdsWatchTime; set => SetValue(ref _PreciousAdsWatchTime, value, _PreciousAdsWatchTime_immediately, StorageUserInfo_Change_PreciousAdsWatchTime); }
    public int PreciousAdsCount { get => _PreciousAdsCount; set => SetValue(ref _PreciousAdsCount, value, _PreciousAdsCount_immediately, StorageUserInfo_Change_PreciousAdsCount); }
    public bool PreciousAdsFirstShow { get => _PreciousAdsFirstShow; set => SetValue(ref _PreciousAdsFirstShow, value, _PreciousAdsFirstShow_immediately, StorageUserInfo_Change_PreciousAdsFirstShow); }
    public int ClickNotificationNum { get => _ClickNotificationNum; set => SetValue(ref _ClickNotificationNum, value, _ClickNotificationNum_immediately, StorageUserInfo_Change_ClickNotificationNum); }
    public int BindFBShowNum { get => _BindFBShowNum; set => SetValue(ref _BindFBShowNum, value, _BindFBShowNum_immediately, StorageUserInfo_Change_BindFBShowNum); }
    public int FbFansShowNum { get => _FbFansShowNum; set => SetValue(ref _FbFansShowNum, value, _FbFansShowNum_immediately, StorageUserInfo_Change_FbFansShowNum); }
    public int FbFansRemindTime { get => _FbFansRemindTime; set => SetValue(ref _FbFansRemindTime, value, _FbFansRemindTime_immediately, StorageUserInfo_Change_FbFansRemindTime); }
    public string? BallSelectTextureName { get => _BallSelectTextureName; set => SetValue(ref _BallSelectTextureName, value, _BallSelectTextureName_immediately, StorageUserInfo_Change_BallSelectTextureName); }
    /// <summary>
    /// The container properties have no setter, so callers edit the live container in place, for
    /// example record.GoodsCount[id] = n. There is no copy to write back, and a caller cannot swap
    /// in a container built without the right event name.
    /// </summary>
    public StorageDictionary<int, int> ActivityLevel => _ActivityLevel;
    public StorageDictionary<int, string?> ActivityLevelProgressData => _ActivityLevelProgressData;
    /// <summary>
    /// The property has the same name as its element type. In an expression inside this class,
    /// MailData means this list, so a static member of the type would need a qualified name there;
    /// in type positions, such as the type argument here or after new, it still means the type.
    /// </summary>
    public StorageList<MailData> MailData => _MailData;
    /// <summary>
    /// Writing a count here, or through SetGoodsCount in UserInfo, reports nothing to analytics.
    /// ChangeGoodsCount stores the count first and then reports it, catching a failed report so
    /// that the caller does not grant the goods a second time.
    /// </summary>
    public StorageDictionary<int, int> GoodsCount => _GoodsCount;
    /// <summary>
    /// Writing an index here chooses just that one skin. SetSkin in UserInfo also reports the
    /// choice and moves the owned styles bound to it, so a direct write can leave a bound set half
    /// changed.
    /// </summary>
    public StorageDictionary<int, int> Skins => _Skins;
    /// <summary>
    /// Order matters around this list when a grant flies into the top bar. ChangeGoodsCountWithFly
    /// asks whether the style is already owned, so it must run before AddSkin. For a new style
    /// priced at 200, calling it afterwards would find the style owned and hold back 200 coins that
    /// were never paid.
    /// </summary>
    public StorageList<int> ExistingSkins => _ExistingSkins;
    public StorageList<int> AlreadyGuide => _AlreadyGuide;
    public StorageList<int> DailyAwardProgress => _DailyAwardProgress;
    public StorageList<string?> Purchased => _Purchased;
    public StorageDictionary<int, Int3> LevelGifts => _LevelGifts;
    public StorageList<string?> GetRewardActivityIdList => _GetRewardActivityIdList;
    public StorageDictionary<int, int> PiggyBankReward => _PiggyBankReward;
    public StorageDictionary<int, int> TriggerMagicContest => _TriggerMagicContest;
    public StorageList<int> MagicContestGetReward => _MagicContestGetReward;
    public StorageDictionary<int, int> AllChangeDataInMagic => _AllChangeDataInMagic;
    public StorageList<string?> JoinActivity => _JoinActivity;
    public StorageList<int> hasShowAnn => _hasShowAnn;
    public StorageList<int> ReadServerMail => _ReadServerMail;
    /// <summary>
    /// Add purchases through AddPayHistory rather than by indexing here, because assigning to a
    /// second that already has an entry replaces the earlier purchase.
    /// </summary>
    public StorageDictionary<int, int> PayHistory => _PayHistory;
    public StorageDictionary<int, int> LimitGiftRecord => _LimitGiftRecord;
    public StorageDictionary<string, Int3> LevelAdSkillRecord => _LevelAdSkillRecord;
    public StorageList<int> rateTriggerTime => _rateTriggerTime;
    public StorageDictionary<int, int> FurnitureSuitsAward => _FurnitureSuitsAward;
    public StorageDictionary<int, int> FurnitureSuitsExtraLevel => _FurnitureSuitsExtraLevel;
    public StoragePair<string?, int> CurRoomRewardNode => _CurRoomRewardNode;
    public StorageDictionary<string, int> RankActivityEndTimes => _RankActivityEndTimes;
    public StorageDictionary<string, int> RankActivityMyRanks => _RankActivityMyRanks;
    public StorageList<string?> RankActivityShowEndTips => _RankActivityShowEndTips;
    public StorageList<string?> RankActivityShowStartTips => _RankActivityShowStartTips;
    public StorageDictionary<string, string?> RoleUseAvatar => _RoleUseAvatar;
    public StorageList<int> ExistAvatar => _ExistAvatar;
    public StorageList<int> ExistPaidCutScene => _ExistPaidCutScene;
    public StorageList<int> BallShowNotifyTip => _BallShowNotifyTip;
    public StorageList<int> BallShowSelectBallTip => _BallShowSelectBallTip;
    public StorageDictionary<int, string?> BallClaimRewardId => _BallClaimRewardId;
    public StorageDictionary<int, string?> BallPlayerProcess => _BallPlayerProcess;
    public StorageDictionary<int, int> BallFirstDayCompleteLevel => _BallFirstDayCompleteLevel;
    public StorageDictionary<int, int> BallInitialLevel => _BallInitialLevel;
    public StorageList<int> BallPlayEndCutScene => _BallPlayEndCutScene;
    public StorageDictionary<int, int> BallInitialDate => _BallInitialDate;
    public StorageList<int> BallAddExtraProcessForSpecialRobot => _BallAddExtraProcessForSpecialRobot;
    /// <summary>
    /// Hands out the bare list; nothing in this class compares orders. The code that settles a
    /// payment has to look the order up here before it grants and add it when it has granted,
    /// otherwise the list protects nothing.
    /// </summary>
    public StorageList<string?> PaySettledOrders => _PaySettledOrders;
    /// <summary>
    /// Keyed by piggy bank id and not by order, so it holds one amount per bank at a time. The
    /// amount is kept apart from PiggyBankCoin, which can go on changing while the order is open.
    /// </summary>
    public StorageDictionary<int, int> PiggyBankOrderCoins => _PiggyBankOrderCoins;

    /// <summary>
    /// Records a purchase in <see cref="PayHistory"/> (purchase seconds to store row id). A second purchase within the
    /// same second keeps its own entry: it is stored under the next free second after it, so no purchase is lost.
    /// Returns the key used.
    /// </summary>
    public int AddPayHistory(int seconds, int storeRowId)
    {
        // The search starts at the purchase's own second and steps forward one at a time until a
        // key is free. With entries at 1000 and 1001, a purchase at 1000 gets 1002. The bound at
        // int.MaxValue ends the loop there and keeps key++ from wrapping round to negative
        // seconds.
        var key = seconds;
        while (_PayHistory.ContainsKey(key) && key < int.MaxValue) key++;
        // Written only after the search, through the container, so the change is announced under
        // the PayHistory event. The row id is stored whole; HasPurchase reduces it modulo 10000
        // when it compares, so the platform part stays available in the record.
        _PayHistory[key] = storeRowId;
        // May be later than the seconds passed in, so a caller that wants to find the entry again
        // must keep this value and not its own time. AddPurchaseProduct has no such need and
        // ignores it.
        return key;
    }

}
