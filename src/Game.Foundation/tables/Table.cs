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

    private static readonly List<ITable> Tables = new();

    /// <summary>The registered tables in registry order, the order in which they are loaded and emptied.</summary>
    public static IReadOnlyList<ITable> Registered { get; } = Tables.AsReadOnly();

    // The registry: one instance of each registered table, in registry order (a table joins with its line here).
    public static readonly TablePhoto Photo = Register(new TablePhoto());
    public static readonly TableLocalNotification LocalNotification = Register(new TableLocalNotification());
    public static readonly TablePaidCutSceneConfig PaidCutSceneConfig = Register(new TablePaidCutSceneConfig());
    public static readonly TableMapPoint MapPoint = Register(new TableMapPoint());
    public static readonly TableLanguage_2 Language_2 = Register(new TableLanguage_2());
    public static readonly TableAnnouncement Announcement = Register(new TableAnnouncement());
    public static readonly TableMapObj MapObj = Register(new TableMapObj());
    public static readonly TableMapSkin MapSkin = Register(new TableMapSkin());
    public static readonly TableMapRoom MapRoom = Register(new TableMapRoom());
    public static readonly TableActivityConfig ActivityConfig = Register(new TableActivityConfig());
    public static readonly TableDailyChallenge DailyChallenge = Register(new TableDailyChallenge());
    public static readonly TableAccumulation Accumulation = Register(new TableAccumulation());
    public static readonly TableRank Rank = Register(new TableRank());
    public static readonly TableDinnerParty DinnerParty = Register(new TableDinnerParty());
    public static readonly TableCheatWhite CheatWhite = Register(new TableCheatWhite());
    public static readonly TableMagicTrigger MagicTrigger = Register(new TableMagicTrigger());
    public static readonly TableSalePromotion SalePromotion = Register(new TableSalePromotion());
    public static readonly TableGuide Guide = Register(new TableGuide());
    public static readonly TableTaskDependency TaskDependency = Register(new TableTaskDependency());
    public static readonly TableGoods Goods = Register(new TableGoods());
    public static readonly TableStore Store = Register(new TableStore());
    public static readonly TableGoodsId GoodsId = Register(new TableGoodsId());
    public static readonly TableLanguage_RandomName Language_RandomName = Register(new TableLanguage_RandomName());
    public static readonly TableSound Sound = Register(new TableSound());
    public static readonly TableUnlockConfig UnlockConfig = Register(new TableUnlockConfig());
    public static readonly TableUnlockFurnitureRewards UnlockFurnitureRewards = Register(new TableUnlockFurnitureRewards());
    public static readonly TableSigninAward SigninAward = Register(new TableSigninAward());
    public static readonly TableAvatar Avatar = Register(new TableAvatar());
    public static readonly TableLevelDegree LevelDegree = Register(new TableLevelDegree());
    public static readonly TableLevelResource LevelResource = Register(new TableLevelResource());
    public static readonly TableMagicContest MagicContest = Register(new TableMagicContest());
    public static readonly TableExtraWordAward ExtraWordAward = Register(new TableExtraWordAward());
    public static readonly TableMail Mail = Register(new TableMail());
    public static readonly TableDialog Dialog = Register(new TableDialog());
    public static readonly TableChapterAward ChapterAward = Register(new TableChapterAward());
    public static readonly TableNickNameLimit NickNameLimit = Register(new TableNickNameLimit());
    public static readonly TableDialog_2 Dialog_2 = Register(new TableDialog_2());
    public static readonly TableAdsReward AdsReward = Register(new TableAdsReward());
    public static readonly TableFbFans FbFans = Register(new TableFbFans());
    public static readonly TableBindFb BindFb = Register(new TableBindFb());
    public static readonly TableAdChannelPostfix AdChannelPostfix = Register(new TableAdChannelPostfix());
    public static readonly TableLevelLimitGift LevelLimitGift = Register(new TableLevelLimitGift());
    public static readonly TableFestivalLimitGift FestivalLimitGift = Register(new TableFestivalLimitGift());
    public static readonly TableFurnitureSuits FurnitureSuits = Register(new TableFurnitureSuits());
    public static readonly TableACoinBuyLevel ACoinBuyLevel = Register(new TableACoinBuyLevel());
    public static readonly TableTaskAds TaskAds = Register(new TableTaskAds());
    public static readonly TableTaskAdsCondition TaskAdsCondition = Register(new TableTaskAdsCondition());
    public static readonly TableAdLogic AdLogic = Register(new TableAdLogic());
    public static readonly TablePayLayer PayLayer = Register(new TablePayLayer());
    public static readonly TableHead Head = Register(new TableHead());
    public static readonly TableLanguage_bubble Language_bubble = Register(new TableLanguage_bubble());
    public static readonly TableCondition Condition = Register(new TableCondition());
    public static readonly TableTask Task = Register(new TableTask());
    public static readonly TableRate Rate = Register(new TableRate());
    public static readonly TableGameHelp GameHelp = Register(new TableGameHelp());
    public static readonly TableRole Role = Register(new TableRole());
    public static readonly TableFun Fun = Register(new TableFun());
    public static readonly TablePiggyBank PiggyBank = Register(new TablePiggyBank());
    public static readonly TableGift Gift = Register(new TableGift());
    public static readonly TableServerSalePromotion ServerSalePromotion = Register(new TableServerSalePromotion());
    public static readonly TableServerRankTimeSpan ServerRankTimeSpan = Register(new TableServerRankTimeSpan());
    public static readonly TableLevelAdSkill LevelAdSkill = Register(new TableLevelAdSkill());
    public static readonly TableLanguage Language = Register(new TableLanguage());
    public static readonly TablePreciousAdsAward PreciousAdsAward = Register(new TablePreciousAdsAward());
    public static readonly TablePreciousAdsCondition PreciousAdsCondition = Register(new TablePreciousAdsCondition());
    public static readonly TableDailyAward DailyAward = Register(new TableDailyAward());
    public static readonly TableSkinShop SkinShop = Register(new TableSkinShop());
    public static readonly TableSuitSkinShop SuitSkinShop = Register(new TableSuitSkinShop());
    public static readonly TableLanguage_1 Language_1 = Register(new TableLanguage_1());
    public static readonly TableGameConst GameConst = Register(new TableGameConst());
    public static readonly TableCycleActivity CycleActivity = Register(new TableCycleActivity());

    static Table()
    {
        ResetRegistry.Register("Table", () => Inited = false, 5);
    }

    private static T Register<T>(T table) where T : ITable
    {
        Tables.Add(table);
        return table;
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
