using System.Globalization;
using Engine.Platform;
using Framework.Storage;
using Framework.Tables;

/// <summary>The kinds of advertisement the watch counters keep apart.</summary>
public enum AdType
{
    Reward = 1,
    Interstitial = 2,
}

/// <summary>
/// The player-state facade through which every feature reads and changes the player's goods, currencies, skins,
/// avatars, paid cutscenes, purchases, profile and advertisement counters. It keeps nothing saved of its own: every
/// read and write goes straight to the live user and account records, whose fields and containers fire their change
/// events and move the save's change counter. What it adds are the rules: how a grant is dispatched by goods kind, how
/// an owned skin turns into coins, which analytics event each change reports with its action record, the display
/// counters of the top bar, and the advertisement counters kept in the preference store.
/// The facade never refuses a spend: callers check that the player can afford it first.
/// </summary>
public class UserInfo
{
    public const string LastWatchAdCountKey = "lastWatchAdCount";
    public const string LastWatchAdTimeKey = "lastWatchAdtime";
    public const string LastWatchAdLevelKey = "lastWatchAdLevel";

    // per currency, the amount already in the goods count but not yet shown by the top bar (never saved)
    private int m_UnIncludeStar;
    private int m_UnIncludeCoin;
    private int m_UnIncludeFlower;
    private int m_UnIncludeCrown;
    private int m_UnIncludeACoin;

    /// <summary>Nothing to set up: the records are read live.</summary>
    public virtual void Initilize() { }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();
    private static StorageAccountInfo Account => StorageManager.Instance.GetStorage<StorageAccountInfo>();
    private static TableGoodsId Ids => Table.GoodsId;

    // ================================================================== currencies and goods

    /// <summary>The count of the goods; 0 when it was never granted.</summary>
    public int GetGoodsCount(int goodsId) => Record.GoodsCount[goodsId];

    /// <summary>Stores the count as it is, without analytics.</summary>
    public void SetGoodsCount(int goodsId, int count) => Record.GoodsCount[goodsId] = count;

    public int Coins => GetGoodsCount(Ids.Coin);
    public int Flowers => GetGoodsCount(Ids.Flower);
    public int Card => GetGoodsCount(Ids.Card);

    public int Stars
    {
        get => GetGoodsCount(Ids.Star);
        set => SetGoodsCount(Ids.Star, value);
    }

    public int Crowns
    {
        get => GetGoodsCount(Ids.Crown);
        set => SetGoodsCount(Ids.Crown, value);
    }

    public int ACoins
    {
        get => GetGoodsCount(Ids.ACoin);
        set => SetGoodsCount(Ids.ACoin, value);
    }

    /// <summary>
    /// Grants (or, with a negative count, spends) goods. A skin, an avatar or a paid cutscene is added once, whatever
    /// the count (the item id names it). Any other goods count changes by the count, without a bound, and fires
    /// "StorageUserInfo_Change_GoodsCount" when the value changes; goods with a goods-table row then report "Goods" (item
    /// type) or "Resources" (currency type) with the action record's entries.
    /// </summary>
    public void ChangeGoodsCount(int goodsId, int count, int itemId, Dictionary<string, string>? action)
    {
        var ids = Ids;
        if (goodsId == ids.Skin)
        {
            AddSkin(itemId, action);
            return;
        }
        if (goodsId == ids.Avatar)
        {
            AddAvatar(itemId, action);
            return;
        }
        if (goodsId == ids.PaidCutScene)
        {
            AddPaidCutScene(itemId, action);
            return;
        }

        var goods = Record.GoodsCount;
        var newNum = goods[goodsId] + count;
        goods[goodsId] = newNum;

        // The grant is complete here. Reporting it must not undo that in the caller's eyes: a failure to report is
        // logged, never thrown, so no caller is led to grant again.
        try
        {
            var row = Table.Goods.Get(goodsId);
            if (row == null) return;
            var consts = Table.GameConst;
            if (row.Type == consts.ItemType) TableBI.Goods(action, goodsId, newNum, count);
            if (row.Type == consts.CurrencyType) TableBI.Resources(action, goodsId, newNum, count);
        }
        catch (Exception e)
        {
            BetaLog.Log.Exception(e);
        }
    }

    /// <summary>The grant of a goods triple (goods id, count, item id).</summary>
    public void ChangeGoodsCount(Triangle<int, int, int>? goods, Dictionary<string, string>? action)
    {
        if (goods == null)
        {
            DebugUtil.LogError("ChangeGoodsCount: no goods");
            return;
        }
        ChangeGoodsCount(goods.V1, goods.V2, goods.V3, action);
    }

    /// <summary>Each triple in order, all with the same action record.</summary>
    public void ChangeGoodsCount(List<Triangle<int, int, int>>? goods, Dictionary<string, string>? action)
    {
        if (goods == null) return;
        foreach (var g in goods) ChangeGoodsCount(g, action);
    }

    /// <summary>The money of a task currency type: 0 stars, 1 coins, 4 crowns; 0 for any other type.</summary>
    public int GetMoneyByTaskCurrencyType(int type) => type switch
    {
        0 => Stars,
        1 => Coins,
        4 => Crowns,
        _ => 0,
    };

    /// <summary>The goods id of a task currency type: 0 stars, 1 coins, 4 crowns; 0 for any other type.</summary>
    public int GetGoodsIDByTaskCurrencyType(int type) => type switch
    {
        0 => Ids.Star,
        1 => Ids.Coin,
        4 => Ids.Crown,
        _ => 0,
    };

    // ================================================================== display counters (top-bar flights)

    public int UnIncludeStar { get => m_UnIncludeStar; set => m_UnIncludeStar = value; }
    public int UnIncludeCoin { get => m_UnIncludeCoin; set => m_UnIncludeCoin = value; }
    public int UnIncludeFlower { get => m_UnIncludeFlower; set => m_UnIncludeFlower = value; }
    public int UnIncludeCrown { get => m_UnIncludeCrown; set => m_UnIncludeCrown = value; }
    public int UnIncludeACoin { get => m_UnIncludeACoin; set => m_UnIncludeACoin = value; }

    /// <summary>What the top bar shows: the count minus what is still to fly in.</summary>
    public int ShowStar => Stars - m_UnIncludeStar;
    public int ShowCoin => Coins - m_UnIncludeCoin;
    public int ShowFlower => Flowers - m_UnIncludeFlower;
    public int ShowCrowns => Crowns - m_UnIncludeCrown;
    public int ShowACoins => ACoins - m_UnIncludeACoin;

    /// <summary>
    /// Counts a grant that is to fly into the top bar. A skin the player already owns counts its price in coins (that
    /// grant pays coins instead); other goods change nothing. For a list that also adds skins, call this before the
    /// grant, so that only skins owned beforehand count as coins.
    /// </summary>
    public void ChangeGoodsCountWithFly(int goodsId, int amount, int itemId)
    {
        var ids = Ids;
        if (goodsId == ids.Coin) m_UnIncludeCoin += amount;
        else if (goodsId == ids.Star) m_UnIncludeStar += amount;
        else if (goodsId == ids.Flower) m_UnIncludeFlower += amount;
        else if (goodsId == ids.ACoin) m_UnIncludeACoin += amount;
        else if (goodsId == ids.Crown) m_UnIncludeCrown += amount;
        else if (goodsId == ids.Skin && HasSkin(itemId)) m_UnIncludeCoin += Table.MapSkin.Get(itemId)!.Price;
    }

    /// <summary>The same for each triple (goods id, amount, item id) in order.</summary>
    public void ChangeGoodsCountWithFly(List<Triangle<int, int, int>>? goods)
    {
        if (goods == null) return;
        foreach (var g in goods)
            if (g != null) ChangeGoodsCountWithFly(g.V1, g.V2, g.V3);
    }

    /// <summary>Drops every amount still waiting to fly in (a level was left).</summary>
    public void ClearUncludeCurrency()
    {
        m_UnIncludeStar = 0;
        m_UnIncludeCoin = 0;
        m_UnIncludeFlower = 0;
        m_UnIncludeCrown = 0;
        m_UnIncludeACoin = 0;
    }

    // ================================================================== skins

    /// <summary>Skin id to the chosen skin index.</summary>
    public StorageDictionary<int, int> Skins => Record.Skins;

    /// <summary>The owned skin styles.</summary>
    public StorageList<int> ExistingSkins => Record.ExistingSkins;

    /// <summary>True when the skin table has the style and the player owns it.</summary>
    public bool HasSkin(int skinStyleId) => Table.MapSkin.Get(skinStyleId) != null && Record.ExistingSkins.Contains(skinStyleId);

    /// <summary>Whether the player owns the style in the triple's item id; false for no triple.</summary>
    public bool HasSkin(Triangle<int, int, int>? goods) => goods != null && HasSkin(goods.V3);

    public bool HasSkin(int skinId, int skinIdx) => HasSkin(DataTransfer.SkinStyleId(skinId, skinIdx));

    /// <summary>
    /// Adds a skin style to the owned ones and reports "Skin". A style the player already owns pays its price in coins
    /// instead (reported like any coin grant, with the same action record). An unknown style changes nothing.
    /// Adding does not choose it (<see cref="SetSkin(int, int)"/> does).
    /// </summary>
    public void AddSkin(int skinStyleId, Dictionary<string, string>? action)
    {
        var row = Table.MapSkin.Get(skinStyleId);
        if (row == null)
        {
            DebugUtil.LogError("can not find skin [ SkinStyleId:{0} ]", skinStyleId);
            return;
        }
        var owned = Record.ExistingSkins;
        if (owned.Contains(skinStyleId))
        {
            ChangeGoodsCount(Ids.Coin, row.Price, 0, action);
            return;
        }
        owned.Add(skinStyleId);
        TableBI.Skin(action, skinStyleId);
    }

    public void AddSkin(int skinId, int skinIdx, Dictionary<string, string>? action)
        => AddSkin(DataTransfer.SkinStyleId(skinId, skinIdx), action);

    /// <summary>
    /// Chooses the skin index of a skin, reports "Furniture_Selected" with the style and the last furniture suit that
    /// lists it, then chooses the owned styles bound to the chosen one.
    /// </summary>
    public void SetSkin(int skinId, int skinIdx)
    {
        var skins = Record.Skins;
        skins[skinId] = skinIdx;
        var style = DataTransfer.SkinStyleId(skinId, skinIdx);
        try
        {
            var suitId = 0;
            for (var suit = Table.FurnitureSuits.Head(); suit != null; suit = suit.Next)
                if (suit.Furniture != null && Array.IndexOf(suit.Furniture, style) >= 0) suitId = suit.Id;
            TableBI.Furniture_Selected(style, suitId);
        }
        catch (Exception e)
        {
            BetaLog.Log.Exception(e);
        }
        var row = Table.MapSkin.Get(style);
        if (row?.BindSkins == null) return;
        foreach (var bound in row.BindSkins)
            if (HasSkin(bound)) skins[DataTransfer.GetSkinId(bound)] = DataTransfer.GetSkinIdx(bound);
    }

    /// <summary>Chooses the style in the triple's item id.</summary>
    public void SetSkin(Triangle<int, int, int>? goods)
    {
        if (goods == null) return;
        SetSkin(DataTransfer.GetSkinId(goods.V3), DataTransfer.GetSkinIdx(goods.V3));
    }

    /// <summary>The index the skin shows on the map: that of the first map object carrying it (0, logged, without one).</summary>
    public int GetSkinIndex(int skinId)
    {
        for (var row = Table.MapObj.Head(); row != null; row = row.Next)
            if (row.SkinId == skinId) return ObjIndex(row);
        DebugUtil.LogError("找不到skinId为[" + skinId.ToString(CultureInfo.InvariantCulture) + "]的物品");
        return 0;
    }

    /// <summary>
    /// The map object's chosen skin index, or minus the number of its unfinished tasks; 0 for an unknown object or one
    /// without tasks.
    /// </summary>
    public int GetObjIndex(string? objId) => ObjIndex(Table.MapObj.Get(objId));

    /// <summary>Whether a renovation task is finished; the renovation tasks register it at boot (none is, without them).</summary>
    public static Func<int, bool> TaskIsFinished { get; set; } = _ => false;

    /// <summary>How many of the tasks are not finished.</summary>
    private static int UnfinishedTaskCount(int[] taskIds)
    {
        var unfinished = 0;
        foreach (var task in taskIds)
            if (!TaskIsFinished(task)) unfinished++;
        return unfinished;
    }

    /// <summary>The map objects that show the skin, in map-object table order.</summary>
    private static IEnumerable<string> MapObjectsOfSkin(int skinId)
    {
        for (var row = Table.MapObj.Head(); row != null; row = row.Next)
            if (row.SkinId == skinId) yield return row.Id;
    }

    private int ObjIndex(TableMapObj? row)
    {
        if (row?.TaskIds == null || row.TaskIds.Length == 0) return 0;
        var unfinished = UnfinishedTaskCount(row.TaskIds);
        var chosen = Record.Skins.TryGetValue(row.SkinId, out var index);
        var first = Table.Task.Get(row.TaskIds[0]);
        if (first != null && first.Type == 3) return chosen ? index : -unfinished;
        return unfinished > 0 || !chosen ? -unfinished : index;
    }

    /// <summary>
    /// Whether the player may choose a style for the skin: none of its map objects is a collection or refuses skins,
    /// the skin id is positive, its objects are built, and the skin table has the style it shows.
    /// </summary>
    public bool CanSelectSkin(int skinId)
    {
        foreach (var objId in MapObjectsOfSkin(skinId))
        {
            var type = Table.MapObj.Get(objId)?.SkinType;
            if (type == "Collection" || type == "Don'tSetSkin") return false;
        }
        if (skinId <= 0) return false;
        var index = GetSkinIndex(skinId);
        if (index < 0) return false;
        return Table.MapSkin.Get(DataTransfer.SkinStyleId(skinId, index)) != null;
    }

    /// <summary>Whether the skin's objects are built (the index is not used).</summary>
    public bool SkinIsUnlock(int skinId, int index) => GetSkinIndex(skinId) >= 0;

    /// <summary>
    /// For a skin triple: true when its style is unlocked by a task, otherwise whether its skin's objects are built.
    /// False for any other goods.
    /// </summary>
    public bool SkinIsUnlock(Triangle<int, int, int>? goods)
    {
        if (goods == null || goods.V1 != Ids.Skin) return false;
        var row = Table.MapSkin.Get(goods.V3);
        if (row != null && row.IsUnlockTask == 1) return true;
        return GetSkinIndex(DataTransfer.GetSkinId(goods.V3)) >= 0;
    }

    // ================================================================== avatars and paid cutscenes

    /// <summary>Adds a costume piece and reports "Avatar"; an unknown or already owned piece is logged and changes nothing.</summary>
    public void AddAvatar(int avatarId, Dictionary<string, string>? action)
    {
        if (Table.Avatar.Get(avatarId) == null)
        {
            DebugUtil.LogError("can not find avatar [ :{0} ]", avatarId);
            return;
        }
        var owned = Record.ExistAvatar;
        if (owned.Contains(avatarId))
        {
            DebugUtil.LogError("already has avatar id: " + avatarId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        owned.Add(avatarId);
        TableBI.Avatar(action, avatarId);
    }

    /// <summary>Whether the player owns the costume piece in the triple's item id; false for no triple.</summary>
    public bool HasAvatar(Triangle<int, int, int>? goods) => goods != null && Record.ExistAvatar.Contains(goods.V3);

    /// <summary>Adds a paid story cutscene and reports "PaidScene"; one already owned is logged and changes nothing.</summary>
    public void AddPaidCutScene(int cutSceneId, Dictionary<string, string>? action)
    {
        var owned = Record.ExistPaidCutScene;
        if (owned.Contains(cutSceneId))
        {
            DebugUtil.LogError("already has paid cutscene id: {0}", cutSceneId);
            return;
        }
        owned.Add(cutSceneId);
        TableBI.PaidScene(action, cutSceneId);
    }

    /// <summary>The owned paid cutscenes.</summary>
    public StorageList<int> ExistPaidCutScene => Record.ExistPaidCutScene;

    public bool IsExistPaidCutScene(int cutSceneId) => Record.ExistPaidCutScene.Contains(cutSceneId);

    /// <summary>Whether the paid cutscene in the triple's item id is owned; a triple of other goods is logged and false.</summary>
    public bool IsExistPaidCutScene(Triangle<int, int, int>? goods)
    {
        if (goods == null) return false;
        if (goods.V1 != Ids.PaidCutScene)
        {
            DebugUtil.LogError("{0} is not PaidCutScene", goods.V1);
            return false;
        }
        return Record.ExistPaidCutScene.Contains(goods.V3);
    }

    // ================================================================== purchases

    /// <summary>The product ids bought at least once.</summary>
    public StorageList<string?> Purchased => Record.Purchased;

    /// <summary>Purchase time (epoch seconds) to store row id, one entry per purchase.</summary>
    public StorageDictionary<int, int> PayHistory => Record.PayHistory;

    /// <summary>True when a purchase of the store id was recorded (store ids compared modulo 10000, across platforms).</summary>
    public bool HasPurchase(int storeId)
    {
        var id = storeId % 10000;
        foreach (var rowId in Record.PayHistory.Values)
            if (rowId % 10000 == id) return true;
        return false;
    }

    public bool HasPurchase(TableStore? store) => store != null && HasPurchase(store.Id);

    /// <summary>
    /// Records a purchase: an entry of its own in <see cref="PayHistory"/> (also for a second purchase in the same
    /// second), its product id in <see cref="Purchased"/>, and for the removal of interstitial advertisements (type 5)
    /// another <c>InterstitialAdEXP</c> seconds without them, counted from the server time when that is later.
    /// </summary>
    public void AddPurchaseProduct(TableStore? store)
    {
        if (store == null) return;
        var noAds = store.Type == 5;
        var adFreeSeconds = noAds ? Table.GameConst.InterstitialAdEXP : 0;
        var user = Record;
        user.AddPayHistory(SystemClock.Now, store.Id);
        if (!user.Purchased.Contains(store.ProductId)) user.Purchased.Add(store.ProductId);
        if (!noAds) return;
        var serverTime = SystemClock.ServerTime;
        var until = user.NoAdExp;
        if (until < serverTime) until = serverTime;
        if (serverTime <= 100 && until <= 0) until = SystemClock.Now;
        user.NoAdExp = until + adFreeSeconds;
    }

    /// <summary>Epoch seconds until which interstitial advertisements are off.</summary>
    public int NoAdExp
    {
        get => Record.NoAdExp;
        set => Record.NoAdExp = value;
    }

    // ================================================================== advertisement counters

    private static string Key(string prefix, int n) => prefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Advertisements of the type today, plus one: the stored count starts at 1 on each new UTC day. With
    /// <paramref name="plus"/> one more is counted, the time and the level of this one are kept, and the new count is
    /// returned.
    /// </summary>
    public int WatchAdCount(AdType adType, bool plus)
    {
        var countKey = Key(LastWatchAdCountKey, (int)adType);
        var timeKey = Key(LastWatchAdTimeKey, (int)adType);
        var now = SystemClock.Now;
        var last = PlayerPrefs.GetInt(timeKey, Account.InstallTime);
        if (!SystemClock.SameDay(SystemClock.SecondToDateTime(now), SystemClock.SecondToDateTime(last)))
            PlayerPrefs.SetInt(countKey, 1);
        var count = PlayerPrefs.GetInt(countKey, 1);
        if (!plus) return count;
        PlayerPrefs.SetInt(countKey, count + 1);
        PlayerPrefs.SetInt(timeKey, now);
        var current = CurrentActivityLevel();
        var level = current.field2 != 0 ? ActivityWillEnterLevel(current.field1, current.field2) : Level;
        PlayerPrefs.SetInt(Key(LastWatchAdLevelKey, current.field2), level);
        return count + 1;
    }

    /// <summary>Seconds since the last advertisement of the type (now + 1 when there was none).</summary>
    public int WatchAdInterval(AdType adType) => SystemClock.Now - PlayerPrefs.GetInt(Key(LastWatchAdTimeKey, (int)adType), -1);

    /// <summary>True until the first advertisement of the type is counted.</summary>
    public bool IsFirstWatchAd(AdType adType) => PlayerPrefs.GetInt(Key(LastWatchAdTimeKey, (int)adType), -1) == -1;

    /// <summary>
    /// Levels played since the last advertisement counted for the activity level (activity id, level id): the main
    /// level, or the activity's level to be entered, minus the level kept then. The ad type is not used.
    /// </summary>
    public int WatchAdDeltaLevel(AdType adType, Int2? activityLevelId)
    {
        var id = activityLevelId ?? new Int2(0, 0);
        var last = PlayerPrefs.GetInt(Key(LastWatchAdLevelKey, id.field2), 0);
        if (id.field1 == 0) return Level - last;
        return ActivityWillEnterLevel(id.field1, id.field2) - last;
    }

    /// <summary>Where the advertisement counters learn the activity level in play; none until word play is wired.</summary>
    public static IActivityLevelQuery? ActivityLevels { get; set; }

    /// <summary>The activity level being played (activity id, level id), (0, 0) in a main level.</summary>
    private static Int2 CurrentActivityLevel() => ActivityLevels?.CurrentActivityLevel() ?? new Int2(0, 0);

    /// <summary>The activity's level to be entered; the main level when word play is not wired.</summary>
    private int ActivityWillEnterLevel(int activityId, int id)
    {
        if (ActivityLevels != null) return ActivityLevels.ActivityWillEnterLevel(activityId, id);
        DebugUtil.LogWarning("WatchAd: no level records, the main level is used");
        return Level;
    }

    // ================================================================== profile and progress

    /// <summary>The next main level to play; a level of 0 or less is first stored as 1.</summary>
    public int Level
    {
        get
        {
            var user = Record;
            if (user.Level <= 0) user.Level = 1;
            return user.Level;
        }
        set => Record.Level = value;
    }

    public int HeadIconID
    {
        get => Record.HeadIconID;
        set => Record.HeadIconID = value;
    }

    /// <summary>The player's nickname as stored in the player record; may be null or empty. Stored unchecked.</summary>
    public string? NickName
    {
        get => Record.NickName;
        set => Record.NickName = value;
    }

    public int ExtraWordCount
    {
        get => Record.ExtraWordCount;
        set => Record.ExtraWordCount = value;
    }

    /// <summary>The claimed daily-award milestones.</summary>
    public StorageList<int> DailyAwardProgress => Record.DailyAwardProgress;

    /// <summary>The finished tutorial groups.</summary>
    public StorageList<int> AlreadyGuide => Record.AlreadyGuide;

    /// <summary>The announcements already shown.</summary>
    public StorageList<int> hasShowAnn => Record.hasShowAnn;

    /// <summary>Keeps a tutorial group as finished (once).</summary>
    public void SaveGuide(int groupId)
    {
        if (!Record.AlreadyGuide.Contains(groupId)) Record.AlreadyGuide.Add(groupId);
    }

    /// <summary>Keeps an announcement as shown (once).</summary>
    public void RecordShowAnn(int announcementId)
    {
        if (!Record.hasShowAnn.Contains(announcementId)) Record.hasShowAnn.Add(announcementId);
    }

    /// <summary>The room reward in progress (room id, reward step).</summary>
    public StoragePair<string?, int> curRoomRewardNode => Record.CurRoomRewardNode;

    /// <summary>Seconds since the install.</summary>
    public int GetInstallSec() => SystemClock.Now - Account.InstallTime;

    public int GetOnlineDay() => Account.OnlineDay;
}
