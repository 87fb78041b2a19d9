using System.Globalization;
using System.Text;

/// <summary>
/// The catalogue of business-intelligence events: one static method per event, whose parameters are the event's own
/// keys in their order. Each fills an ordered dictionary of text values (numbers in decimal, flags "True" or "False",
/// a goods-change action record or a reward dictionary merged at its place) and hands it to
/// <see cref="AnalyticsTool.Analytics"/>. A missing text, a missing dictionary to merge or a key already present stops
/// the filling; the error "tag:description" is logged (the tag is the event's name, "Open_Shop" for
/// <see cref="Open_Close_Shop"/> and "Recharge_info" for <see cref="Recharge_status"/>) and the event still goes out
/// with what was filled. No method throws to its caller.
/// </summary>
public static class TableBI
{
    /// <summary>
    /// Adds every pair of <paramref name="source"/> to <paramref name="target"/>, key and value turned into text, in the
    /// source's order. A missing source or a key the target already holds raises an error (the event methods log it).
    /// </summary>
    public static void AddDicToDic<K, V>(Dictionary<string, string> target, IEnumerable<KeyValuePair<K, V>>? source)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (source == null) throw new ArgumentException("there is no dictionary to merge");
        foreach (var pair in source)
        {
            var key = Text(pair.Key);
            if (!target.TryAdd(key, Text(pair.Value))) throw new ArgumentException("the key " + key + " is already present");
        }
    }

    // ------------------------------------------------------------------ shop, purchases and offers

    /// <summary>"Open_Shop": a shop opened (1) or hiding (2), the opening source and the shop type.</summary>
    public static void Open_Close_Shop(int state, int Source, int ShopType)
        => Send("Open_Shop", "state", state, "Source", Source, "ShopType", ShopType);

    /// <summary>"Custume_Click": a product button of the shop, with the product id.</summary>
    public static void Custume_Click(string? productId) => Send("Custume_Click", "productId", productId);

    /// <summary>"Recharge_info": a purchase's start (status "-1") or one of its three results (callType 1 to 3).</summary>
    public static void Recharge_status(string? productId, string? orderId, int price, string? status, int callType, string? official, int itemId)
        => Send("Recharge_info", "productId", productId, "orderId", orderId, "price", price, "status", status,
            "callType", callType, "official", official, "itemId", itemId);

    /// <summary>"LimitGift": a limited-time gift shown (1), bought (2) or hidden (3).</summary>
    public static void LimitGift(int type, int push, int giftId, long coin, int intervalTime, int showTime)
        => Send("LimitGift", "type", type, "push", push, "giftId", giftId, "coin", coin, "intervalTime", intervalTime, "showTime", showTime);

    /// <summary>"ad_rewardvideo": one step of a rewarded video.</summary>
    public static void ad_rewardvideo(string? step, string? scene, string? watchTime, string? goodsId, string? goodsNum, string? furnitureId,
        string? furnitureType, string? userPayType, string? abTest, string? maxTimes, string? maxLevelTimes, string? address, string? leftCoin,
        string? leftFlower, string? leftStar, string? adcount, string? levelAdCount, string? levelAdAddErrorNum, string? levelAdConnectErrorNum,
        string? levelAdAddNum, string? levelAdClickInterval, string? activityId, string? platform, string? placementId, string? v1)
        => Send("ad_rewardvideo", "step", step, "scene", scene, "watchTime", watchTime, "goodsId", goodsId, "goodsNum", goodsNum,
            "furnitureId", furnitureId, "furnitureType", furnitureType, "userPayType", userPayType, "abTest", abTest, "maxTimes", maxTimes,
            "maxLevelTimes", maxLevelTimes, "address", address, "leftCoin", leftCoin, "leftFlower", leftFlower, "leftStar", leftStar,
            "adcount", adcount, "levelAdCount", levelAdCount, "levelAdAddErrorNum", levelAdAddErrorNum,
            "levelAdConnectErrorNum", levelAdConnectErrorNum, "levelAdAddNum", levelAdAddNum, "levelAdClickInterval", levelAdClickInterval,
            "activityId", activityId, "platform", platform, "placementId", placementId, "v1", v1);

    /// <summary>"ad_interstitial": one step of an interstitial.</summary>
    public static void ad_interstitial(string? step, string? scene, string? watchTime, string? userPayType, string? abTest, string? trigger,
        string? interstitialtimes, string? interstitialIntervals, string? adcount, string? activityId, string? platform, string? placementId)
        => Send("ad_interstitial", "step", step, "scene", scene, "watchTime", watchTime, "userPayType", userPayType, "abTest", abTest,
            "trigger", trigger, "interstitialtimes", interstitialtimes, "interstitialIntervals", interstitialIntervals, "adcount", adcount,
            "activityId", activityId, "platform", platform, "placementId", placementId);

    // ------------------------------------------------------------------ goods and collections

    /// <summary>"Resources": a change of a currency (action pairs, ResType, NewNum, ChangeNum).</summary>
    public static void Resources(Dictionary<string, string>? action, int ResType, long NewNum, long ChangeNum)
        => Send("Resources", Merge(action), "ResType", ResType, "NewNum", NewNum, "ChangeNum", ChangeNum);

    /// <summary>"Goods": a change of an item (action pairs, GoodsId, NewNum, ChangeNum).</summary>
    public static void Goods(Dictionary<string, string>? action, int GoodsId, long NewNum, long ChangeNum)
        => Send("Goods", Merge(action), "GoodsId", GoodsId, "NewNum", NewNum, "ChangeNum", ChangeNum);

    /// <summary>"Skin": a furniture style newly owned (action pairs, SkinId).</summary>
    public static void Skin(Dictionary<string, string>? action, int SkinId) => Send("Skin", Merge(action), "SkinId", SkinId);

    /// <summary>"Avatar": a costume piece newly owned (action pairs, avatarId).</summary>
    public static void Avatar(Dictionary<string, string>? action, int avatarId) => Send("Avatar", Merge(action), "avatarId", avatarId);

    /// <summary>"PaidScene": a paid story cutscene newly owned (action pairs, paidSceneId).</summary>
    public static void PaidScene(Dictionary<string, string>? action, int paidSceneId) => Send("PaidScene", Merge(action), "paidSceneId", paidSceneId);

    /// <summary>"petal_Exchange": a skin bought with flowers: the skin goods, the flowers spent, before and after.</summary>
    public static void petal_Exchange(int GoodsId, int Consume, int OldPetalNum, int NewPetalNum)
        => Send("petal_Exchange", "GoodsId", GoodsId, "Consume", Consume, "OldPetalNum", OldPetalNum, "NewPetalNum", NewPetalNum);

    /// <summary>"Skin_Suit_Buy": a suit (or a single skin) bought with flowers.</summary>
    public static void Skin_Suit_Buy(int SuitId, int FlowerNum) => Send("Skin_Suit_Buy", "SuitId", SuitId, "FlowerNum", FlowerNum);

    // ------------------------------------------------------------------ tasks, story and map

    /// <summary>"Maintask_Accept": a task started, after its stars were taken (the task's type, the coins and stars held).</summary>
    public static void Maintask_Accept(int TaskId, int type, int CoinNum, int StarNum)
        => Send("Maintask_Accept", "TaskId", TaskId, "type", type, "CoinNum", CoinNum, "StarNum", StarNum);

    /// <summary>"Maintask_Complete": a task ended (the task's type and the coins held).</summary>
    public static void Maintask_Complete(int TaskId, int type, int CoinNum)
        => Send("Maintask_Complete", "TaskId", TaskId, "type", type, "CoinNum", CoinNum);

    /// <summary>"Branchtask_Speedup": a building task was sped up.</summary>
    public static void Branchtask_Speedup(int TaskId) => Send("Branchtask_Speedup", "TaskId", TaskId);

    /// <summary>"Section_Complete": every task of the chapter is finished.</summary>
    public static void Section_Complete(int ChapterId) => Send("Section_Complete", "ChapterId", ChapterId);

    /// <summary>"Section_Award": one goods of a completed chapter's reward.</summary>
    public static void Section_Award(int ChapterId, int GoodsId, int Num) => Send("Section_Award", "ChapterId", ChapterId, "GoodsId", GoodsId, "Num", Num);

    /// <summary>"UnlockFurnitureRewards": a map object of an unlocked room: its final task, its style, the room's progress.</summary>
    public static void UnlockFurnitureRewards(int taskId, int furnitureId, int progress)
        => Send("UnlockFurnitureRewards", "taskId", taskId, "furnitureId", furnitureId, "progress", progress);

    /// <summary>"Skip_Dialog": a story dialog skipped at the line shown.</summary>
    public static void Skip_Dialog(int DialogId) => Send("Skip_Dialog", "DialogId", DialogId);

    /// <summary>"Furniture_Selected": a furniture style chosen, with the last suit that lists it (0 when none).</summary>
    public static void Furniture_Selected(int FurnitureId, int suitId) => Send("Furniture_Selected", "FurnitureId", FurnitureId, "suitId", suitId);

    /// <summary>"Rehandling_Press": a furniture's skin bubble tapped on the map.</summary>
    public static void Rehandling_Press(int FurnitureId) => Send("Rehandling_Press", "FurnitureId", FurnitureId);

    /// <summary>"Long_Press": the skin-choice panel closing: the style at opening and at closing.</summary>
    public static void Long_Press(int FurnitureId, int ExitFurnitureId) => Send("Long_Press", "FurnitureId", FurnitureId, "ExitFurnitureId", ExitFurnitureId);

    /// <summary>"UISetSkinShowHideTime": the skin-choice panel closing, its seconds open and whether a main cutscene played.</summary>
    public static void UISetSkinShowHideTime(int ShowSkinID, int HideSkinID, long time, bool isCutScene)
        => Send("UISetSkinShowHideTime", "ShowSkinID", ShowSkinID, "HideSkinID", HideSkinID, "time", time, "isCutScene", isCutScene);

    /// <summary>"Public_Furniture_Click": the map's skin-setting view shown (1) or hidden (2), with its bubbles.</summary>
    public static void Public_Furniture_Click(int state, int Num) => Send("Public_Furniture_Click", "state", state, "Num", Num);

    /// <summary>"Open_Exchangeshop": a page of the skin shop became active.</summary>
    public static void Open_Exchangeshop(int Page) => Send("Open_Exchangeshop", "Page", Page);

    /// <summary>"Open_Collection_Shop": the skin shop opened from its side button (1) or hidden (2).</summary>
    public static void Open_Collection_Shop(int state) => Send("Open_Collection_Shop", "state", state);

    /// <summary>"Suit": a suit newly listed (type 1) or a suit piece granted (type 2), with the currencies held.</summary>
    public static void Suit(int type, int suitId, int furnitureId, long leftCoin, long leftFlower, long leftStar, long leftActCoin)
        => Send("Suit", "type", type, "suitId", suitId, "furnitureId", furnitureId, "leftCoin", leftCoin, "leftFlower", leftFlower,
            "leftStar", leftStar, "leftActCoin", leftActCoin);

    /// <summary>"AvatarChange": the heroine's costume changed (0 before the first choice).</summary>
    public static void AvatarChange(int beforeId, int afterId) => Send("AvatarChange", "beforeId", beforeId, "afterId", afterId);

    // ------------------------------------------------------------------ levels and words

    /// <summary>"Try_Word_Num": a completed level with its wrong tries and the current activity id.</summary>
    public static void Try_Word_Num(int LevelId, int TryNum, int ActyId) => Send("Try_Word_Num", "LevelId", LevelId, "TryNum", TryNum, "ActyId", ActyId);

    /// <summary>"BonusWords": a new bonus word, with the player's bonus-word count after it.</summary>
    public static void BonusWords(int addNum, string? word) => Send("BonusWords", "addNum", addNum, "word", word);

    /// <summary>"ComboReward": the combo award of a level won, with the activity id and the level.</summary>
    public static void ComboReward(int actId, int level) => Send("ComboReward", "actId", actId, "level", level);

    /// <summary>
    /// "LevelByActivity": a level chosen (state 0), started (1), left unfinished (2) or completed (3), with the
    /// activity id, the level, the seconds played and, when given, the reward pairs (goods id → count).
    /// </summary>
    public static void LevelByActivity(int actId, int state, int level, int totalTime, Dictionary<string, string>? rewards)
        => Send("LevelByActivity", "actId", actId, "state", state, "levelId", level, "totalTime", totalTime, rewards == null ? null : Merge(rewards));

    /// <summary>
    /// "LevelRightWordByActivity": a right word counted by the level statistics: the activity key, the word, the level,
    /// the seconds since the previous statistics point, the word's rank, the right words in a row and the wrong answers.
    /// </summary>
    public static void LevelRightWordByActivity(int actId, string? word, int levelId, int totalTime, int rank, int continuousCount, int errorCount)
        => Send("LevelRightWordByActivity", "actId", actId, "word", word, "levelId", levelId, "totalTime", totalTime, "rank", rank,
            "continuousCount", continuousCount, "errorCount", errorCount);

    // ------------------------------------------------------------------ accounts, start-up, guide and services

    /// <summary>"Game_Start": the login panel's start button.</summary>
    public static void Game_Start() => Send("Game_Start");

    /// <summary>"Login": a successful game-server login, the time (epoch seconds) and 1 when notifications are allowed and on.</summary>
    public static void Login(int Time, int NoticeStatus) => Send("Login", "Time", Time, "NoticeStatus", NoticeStatus);

    /// <summary>"Version_Updating": the version check found an update (application and asset versions before and after).</summary>
    public static void Version_Updating(string? oldAppVersion, string? newAppVersion, string? oldAssetVersion, string? newAssetVersion)
        => Send("Version_Updating", "OldAppVersion", oldAppVersion, "NewAppVersion", newAppVersion, "OldAssetVersion", oldAssetVersion,
            "NewAssetVersion", newAssetVersion);

    /// <summary>"Daily_Sign": the daily sign-in, the total signed days and 1 for a plain or 2 for a doubled sign-in.</summary>
    public static void Daily_Sign(int DayNum, int type) => Send("Daily_Sign", "DayNum", DayNum, "type", type);

    /// <summary>"Guild_succeed": a tutorial step done, its id and its tip's text id.</summary>
    public static void Guild_succeed(int StepId, string? GuideId) => Send("Guild_succeed", "StepId", StepId, "GuideId", GuideId);

    /// <summary>"BindAccount": the settings after a social-network binding, the account type (1 the social network) and the bound id.</summary>
    public static void BindAccount(int accountType, string? accountId) => Send("BindAccount", "accountType", accountType, "accountId", accountId);

    /// <summary>"FaceBookAction": 1 when a social-network binding starts, 2 on logout.</summary>
    public static void FaceBookAction(int type) => Send("FaceBookAction", "type", type);

    /// <summary>"FBGuideOpen": the bind prompt shown.</summary>
    public static void FBGuideOpen() => Send("FBGuideOpen");

    /// <summary>"NoticeUIAction": a step of the local notifications, with the openings from notifications counted.</summary>
    public static void NoticeUIAction(int type, int NoticeCount) => Send("NoticeUIAction", "type", type, "NoticeCount", NoticeCount);

    /// <summary>"Reviews": a step of the rating prompt.</summary>
    public static void Reviews(int type, int showNum, int showTime) => Send("Reviews", "type", type, "showNum", showNum, "showTime", showTime);

    /// <summary>"ErrorMsg": a logged exception (its one-line report text and an action text).</summary>
    public static void ErrorMsg(string? msg, string? action) => Send("ErrorMsg", "msg", msg, "action", action);

    /// <summary>"Open_Cheat": the debug mode switched on from the login panel.</summary>
    public static void Open_Cheat() => Send("Open_Cheat");

    // ------------------------------------------------------------------ activities

    /// <summary>"Activity_Award": a ranking's final reward claimed: the activity id and the JSON text of the reward list.</summary>
    public static void Activity_Award(string? ActId, string? Award) => Send("Activity_Award", "ActId", ActId, "Award", Award);

    /// <summary>"OpenRankUI": the ranking panel shown.</summary>
    public static void OpenRankUI() => Send("OpenRankUI");

    /// <summary>"RisingRanking": the player's rank improved on a ranking refresh.</summary>
    public static void RisingRanking() => Send("RisingRanking");

    /// <summary>"ActRankUpload": flowers sent to a running flower ranking, with the server time.</summary>
    public static void ActRankUpload(int score, int serverTime) => Send("ActRankUpload", "score", score, "serverTime", serverTime);

    /// <summary>"OpenAccumulationUI": the trade-in side button tapped.</summary>
    public static void OpenAccumulationUI() => Send("OpenAccumulationUI");

    // ------------------------------------------------------------------ filling and sending

    /// <summary>A dictionary whose pairs are merged at its place among an event's keys.</summary>
    private sealed record MergedPairs(IEnumerable<KeyValuePair<string, string>>? Pairs);

    private static MergedPairs Merge(IEnumerable<KeyValuePair<string, string>>? pairs) => new(pairs);

    // parts: key, value, key, value, ... with a merged dictionary taking one place (an absent place is skipped); the
    // event's name is the tag of its filling errors
    private static void Send(string name, params object?[] parts)
    {
        var values = new Dictionary<string, string>(parts.Length / 2 + 12, StringComparer.Ordinal);
        try
        {
            for (var i = 0; i < parts.Length; i++)
            {
                switch (parts[i])
                {
                    case null: continue;
                    case MergedPairs merged:
                        AddDicToDic(values, merged.Pairs);
                        continue;
                    case string key:
                        var value = parts[++i] ?? throw new ArgumentException("the text " + key + " is missing");
                        if (!values.TryAdd(key, Text(value))) throw new ArgumentException("the key " + key + " is already present");
                        continue;
                }
            }
        }
        catch (ArgumentException e)
        {
            DebugUtil.LogError(name + ":" + e.Message);
        }
        try
        {
            AnalyticsTool.Analytics(name, values);
        }
        catch (Exception e)
        {
            BetaLog.Log.Exception(e);
        }
    }

    /// <summary>
    /// The text of a parameter value: numbers in decimal, flags "True" or "False", lists of integers as their JSON
    /// array without spaces ("[1,2]"), anything else its own text; an absent value is the empty text.
    /// </summary>
    public static string Text<T>(T value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IEnumerable<int> list => IntList(list),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string IntList(IEnumerable<int> list)
    {
        var sb = new StringBuilder("[");
        foreach (var i in list)
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append(i.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append(']').ToString();
    }
}
