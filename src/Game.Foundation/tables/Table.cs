using Engine.Runtime;

namespace Framework.Tables;

/// <summary>
/// The registry of the game tables: one instance of each registered table class, the start flag without which no
/// table loads, and the operation that empties all of them at once. Features read every table through its field
/// here (<c>Table.Task.Get(5)</c>, <c>Table.GoodsId.Coin</c>). Tables load lazily, each on its first use.
/// </summary>
public static partial class Table
{
    public const string NotInitialisedMessage = "Tabele has not been initialised,it is intialised in GameController";

    /// <summary>Set by <see cref="Init"/> and never reset during a run; while it is false every table load fails.</summary>
    public static bool Inited;

    public static readonly TablePhoto Photo;
    public static readonly TableLocalNotification LocalNotification;
    public static readonly TablePaidCutSceneConfig PaidCutSceneConfig;
    public static readonly TableMapPoint MapPoint;
    public static readonly TableLanguage_2 Language_2;
    public static readonly TableAnnouncement Announcement;
    public static readonly TableMapObj MapObj;
    public static readonly TableMapSkin MapSkin;
    public static readonly TableMapRoom MapRoom;
    public static readonly TableActivityConfig ActivityConfig;
    public static readonly TableDailyChallenge DailyChallenge;
    public static readonly TableAccumulation Accumulation;
    public static readonly TableRank Rank;
    public static readonly TableDinnerParty DinnerParty;
    public static readonly TableCheatWhite CheatWhite;
    public static readonly TableMagicTrigger MagicTrigger;
    public static readonly TableSalePromotion SalePromotion;
    public static readonly TableGuide Guide;
    public static readonly TableTaskDependency TaskDependency;
    public static readonly TableGoods Goods;
    public static readonly TableStore Store;
    public static readonly TableGoodsId GoodsId;
    public static readonly TableLanguage_RandomName Language_RandomName;
    public static readonly TableSound Sound;
    public static readonly TableUnlockConfig UnlockConfig;
    public static readonly TableUnlockFurnitureRewards UnlockFurnitureRewards;
    public static readonly TableSigninAward SigninAward;
    public static readonly TableAvatar Avatar;
    public static readonly TableLevelDegree LevelDegree;
    public static readonly TableLevelResource LevelResource;
    public static readonly TableMagicContest MagicContest;
    public static readonly TableExtraWordAward ExtraWordAward;
    public static readonly TableMail Mail;
    public static readonly TableDialog Dialog;
    public static readonly TableChapterAward ChapterAward;
    public static readonly TableNickNameLimit NickNameLimit;
    public static readonly TableDialog_2 Dialog_2;
    public static readonly TableAdsReward AdsReward;
    public static readonly TableFbFans FbFans;
    public static readonly TableBindFb BindFb;
    public static readonly TableAdChannelPostfix AdChannelPostfix;
    public static readonly TableLevelLimitGift LevelLimitGift;
    public static readonly TableFestivalLimitGift FestivalLimitGift;
    public static readonly TableFurnitureSuits FurnitureSuits;
    public static readonly TableACoinBuyLevel ACoinBuyLevel;
    public static readonly TableTaskAds TaskAds;
    public static readonly TableTaskAdsCondition TaskAdsCondition;
    public static readonly TableAdLogic AdLogic;
    public static readonly TablePayLayer PayLayer;
    public static readonly TableHead Head;
    public static readonly TableLanguage_bubble Language_bubble;
    public static readonly TableCondition Condition;
    public static readonly TableTask Task;
    public static readonly TableRate Rate;
    public static readonly TableGameHelp GameHelp;
    public static readonly TableRole Role;
    public static readonly TableFun Fun;
    public static readonly TablePiggyBank PiggyBank;
    public static readonly TableGift Gift;
    public static readonly TableServerSalePromotion ServerSalePromotion;
    public static readonly TableServerRankTimeSpan ServerRankTimeSpan;
    public static readonly TableLevelAdSkill LevelAdSkill;
    public static readonly TableLanguage Language;
    public static readonly TablePreciousAdsAward PreciousAdsAward;
    public static readonly TablePreciousAdsCondition PreciousAdsCondition;
    public static readonly TableDailyAward DailyAward;
    public static readonly TableSkinShop SkinShop;
    public static readonly TableSuitSkinShop SuitSkinShop;
    public static readonly TableLanguage_1 Language_1;
    public static readonly TableGameConst GameConst;
    public static readonly TableCycleActivity CycleActivity;

    /// <summary>The registered tables in registry order, the order in which they are loaded and emptied.</summary>
    public static readonly IReadOnlyList<ITable> Registered;

    static Table()
    {
        Photo = new TablePhoto();
        LocalNotification = new TableLocalNotification();
        PaidCutSceneConfig = new TablePaidCutSceneConfig();
        MapPoint = new TableMapPoint();
        Language_2 = new TableLanguage_2();
        Announcement = new TableAnnouncement();
        MapObj = new TableMapObj();
        MapSkin = new TableMapSkin();
        MapRoom = new TableMapRoom();
        ActivityConfig = new TableActivityConfig();
        DailyChallenge = new TableDailyChallenge();
        Accumulation = new TableAccumulation();
        Rank = new TableRank();
        DinnerParty = new TableDinnerParty();
        CheatWhite = new TableCheatWhite();
        MagicTrigger = new TableMagicTrigger();
        SalePromotion = new TableSalePromotion();
        Guide = new TableGuide();
        TaskDependency = new TableTaskDependency();
        Goods = new TableGoods();
        Store = new TableStore();
        GoodsId = new TableGoodsId();
        Language_RandomName = new TableLanguage_RandomName();
        Sound = new TableSound();
        UnlockConfig = new TableUnlockConfig();
        UnlockFurnitureRewards = new TableUnlockFurnitureRewards();
        SigninAward = new TableSigninAward();
        Avatar = new TableAvatar();
        LevelDegree = new TableLevelDegree();
        LevelResource = new TableLevelResource();
        MagicContest = new TableMagicContest();
        ExtraWordAward = new TableExtraWordAward();
        Mail = new TableMail();
        Dialog = new TableDialog();
        ChapterAward = new TableChapterAward();
        NickNameLimit = new TableNickNameLimit();
        Dialog_2 = new TableDialog_2();
        AdsReward = new TableAdsReward();
        FbFans = new TableFbFans();
        BindFb = new TableBindFb();
        AdChannelPostfix = new TableAdChannelPostfix();
        LevelLimitGift = new TableLevelLimitGift();
        FestivalLimitGift = new TableFestivalLimitGift();
        FurnitureSuits = new TableFurnitureSuits();
        ACoinBuyLevel = new TableACoinBuyLevel();
        TaskAds = new TableTaskAds();
        TaskAdsCondition = new TableTaskAdsCondition();
        AdLogic = new TableAdLogic();
        PayLayer = new TablePayLayer();
        Head = new TableHead();
        Language_bubble = new TableLanguage_bubble();
        Condition = new TableCondition();
        Task = new TableTask();
        Rate = new TableRate();
        GameHelp = new TableGameHelp();
        Role = new TableRole();
        Fun = new TableFun();
        PiggyBank = new TablePiggyBank();
        Gift = new TableGift();
        ServerSalePromotion = new TableServerSalePromotion();
        ServerRankTimeSpan = new TableServerRankTimeSpan();
        LevelAdSkill = new TableLevelAdSkill();
        Language = new TableLanguage();
        PreciousAdsAward = new TablePreciousAdsAward();
        PreciousAdsCondition = new TablePreciousAdsCondition();
        DailyAward = new TableDailyAward();
        SkinShop = new TableSkinShop();
        SuitSkinShop = new TableSuitSkinShop();
        Language_1 = new TableLanguage_1();
        GameConst = new TableGameConst();
        CycleActivity = new TableCycleActivity();
        Registered = new ITable[]
        {
            Photo, LocalNotification, PaidCutSceneConfig, MapPoint, Language_2, Announcement,
            MapObj, MapSkin, MapRoom, ActivityConfig, DailyChallenge, Accumulation,
            Rank, DinnerParty, CheatWhite, MagicTrigger, SalePromotion, Guide,
            TaskDependency, Goods, Store, GoodsId, Language_RandomName, Sound,
            UnlockConfig, UnlockFurnitureRewards, SigninAward, Avatar, LevelDegree, LevelResource,
            MagicContest, ExtraWordAward, Mail, Dialog, ChapterAward, NickNameLimit,
            Dialog_2, AdsReward, FbFans, BindFb, AdChannelPostfix, LevelLimitGift,
            FestivalLimitGift, FurnitureSuits, ACoinBuyLevel, TaskAds, TaskAdsCondition, AdLogic,
            PayLayer, Head, Language_bubble, Condition, Task, Rate,
            GameHelp, Role, Fun, PiggyBank, Gift, ServerSalePromotion,
            ServerRankTimeSpan, LevelAdSkill, Language, PreciousAdsAward, PreciousAdsCondition, DailyAward,
            SkinShop, SuitSkinShop, Language_1, GameConst, CycleActivity,
        };
        ResetRegistry.Register("Table", () => Inited = false, 5);
    }

    /// <summary>
    /// Sets the start flag. Tables load on their first use; only in the desktop editing environment with the debug
    /// flag on are all registered tables loaded at once, in registry order (an error stops the walk and propagates).
    /// </summary>
    public static void Init()
    {
        Inited = true;
        if (EagerLoad) LoadAll();
    }

    /// <summary>Returns every registered table to unloaded; each reloads on its next use. <see cref="Inited"/> stays set.</summary>
    public static void Clear()
    {
        foreach (var t in Registered) t.Clear();
    }

    /// <summary>Loads every registered table that is not loaded, in registry order.</summary>
    public static void LoadAll()
    {
        foreach (var t in Registered) t.Init();
    }

    private static bool EagerLoad =>
        Application.isEditor && (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) && GameConfig.Instance.DebugEnable;
}
