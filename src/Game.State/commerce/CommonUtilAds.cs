using System.Globalization;
using Framework.Storage;

/// <summary>The step of an advertisement, written into its parameter dictionary's "step" entry as decimal text.</summary>
public enum AdStep
{
    Click = 1,
    Show = 2,
    Succeed = 3,
    Cancel = 4,
    Lose = 5,
    OutsideBtn = 6,
    ShowBtn = 7,
    Value1 = 8,
    Close = 9,
}

/// <summary>Where in the game an advertisement is offered, the parameter dictionary's "scene" entry.</summary>
public enum AdScene
{
    Level = 1,
    Furniture = 2,
    LevelItem = 3,
    SignIn = 4,
    Task = 5,
    HighPrice = 6,
}

/// <summary>The keys of an advertisement's parameter dictionary; the eCPM entry is keyed by the empty text (<see cref="v1"/>).</summary>
public static class AdParams
{
    public const string address = "address", step = "step", scene = "scene", watchTime = "watchTime", goodsId = "goodsId",
        goodsNum = "goodsNum", furnitureId = "furnitureId", furnitureType = "furnitureType", levelAdCount = "levelAdCount",
        levelAdAddErrorNum = "levelAdAddErrorNum", levelAdConnectErrorNum = "levelAdConnectErrorNum", levelAdAddNum = "levelAdAddNum",
        levelAdClickInterval = "levelAdClickInterval", activityId = "activityId", platform = "platform", placementId = "placementId",
        v1 = "";
}

/// <summary>
/// The advertisement rules read as members of <see cref="CommonUtil"/>: the no-ads period, the interstitial pacing,
/// and the parameter dictionary with its two reports. Every caller of the advertisement manager builds one dictionary
/// per advertisement, and every step of that advertisement is reported from it.
/// </summary>
public static class CommonUtilAds
{
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    extension(CommonUtil)
    {
        /// <summary>A new parameter dictionary with every entry, in its key order.</summary>
        public static Dictionary<string, string> AdFormatParams(string address, AdStep step, AdScene scene, int watchTime, int goodsId,
            int goodsNum, int furnitureId, int furnitureType, int levelAdCount, int levelAdAddErrorNum, int levelAdConnectErrorNum,
            int levelAdAddNum, int levelAdClickInterval, int activityId, string platform, string placementId, string v1)
            => new(StringComparer.Ordinal)
            {
                [AdParams.address] = address ?? "",
                [AdParams.step] = N((int)step),
                [AdParams.scene] = N((int)scene),
                [AdParams.watchTime] = N(watchTime),
                [AdParams.goodsId] = N(goodsId),
                [AdParams.goodsNum] = N(goodsNum),
                [AdParams.furnitureId] = N(furnitureId),
                [AdParams.furnitureType] = N(furnitureType),
                [AdParams.levelAdCount] = N(levelAdCount),
                [AdParams.levelAdAddErrorNum] = N(levelAdAddErrorNum),
                [AdParams.levelAdConnectErrorNum] = N(levelAdConnectErrorNum),
                [AdParams.levelAdAddNum] = N(levelAdAddNum),
                [AdParams.levelAdClickInterval] = N(levelAdClickInterval),
                [AdParams.activityId] = N(activityId),
                [AdParams.platform] = platform ?? "",
                [AdParams.placementId] = placementId ?? "",
                [AdParams.v1] = v1 ?? "",
            };

        /// <summary>
        /// Reports one step of a rewarded video ("ad_rewardvideo"): the dictionary's entries with the player's payer
        /// layer, coins, flowers and stars now and the day's count of rewarded videos, counted one up for the reward step.
        /// </summary>
        public static void WatchRewardAd(Dictionary<string, string>? d)
        {
            if (d == null)
            {
                DebugUtil.LogError("WatchRewardAd: no parameter dictionary");
                return;
            }
            string Get(string key) => d.TryGetValue(key, out var v) ? v ?? "" : "";
            var user = DataManager.Instance.userInfo;
            var adcount = user.WatchAdCount(AdType.Reward, Get(AdParams.step) == N((int)AdStep.Succeed));
            var record = StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var u) ? u.LevelWatchAdRecord : null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["step"] = Get(AdParams.step),
                ["scene"] = Get(AdParams.scene),
                ["watchTime"] = Get(AdParams.watchTime),
                ["goodsId"] = Get(AdParams.goodsId),
                ["goodsNum"] = Get(AdParams.goodsNum),
                ["furnitureId"] = Get(AdParams.furnitureId),
                ["furnitureType"] = Get(AdParams.furnitureType),
                ["userPayType"] = PayUserLayer.Instance.GetLayerName(),
                ["abTest"] = "",
                ["maxTimes"] = WatchVideoSeriesUsedUp(record) ? "1" : "0",
                ["maxLevelTimes"] = "0",
                ["address"] = Get(AdParams.address),
                ["leftCoin"] = N(user.Coins),
                ["leftFlower"] = N(user.Flowers),
                ["leftStar"] = N(user.Stars),
                ["adcount"] = N(adcount),
                ["levelAdCount"] = Get(AdParams.levelAdCount),
                ["levelAdAddErrorNum"] = Get(AdParams.levelAdAddErrorNum),
                ["levelAdConnectErrorNum"] = Get(AdParams.levelAdConnectErrorNum),
                ["levelAdAddNum"] = Get(AdParams.levelAdAddNum),
                ["levelAdClickInterval"] = Get(AdParams.levelAdClickInterval),
                ["activityId"] = Get(AdParams.activityId),
                ["platform"] = Get(AdParams.platform),
                ["placementId"] = Get(AdParams.placementId),
                ["v1"] = Get(AdParams.v1),
            };
            TableBI.ad_rewardvideo(values);
        }

        /// <summary>Whether the no-ads period runs: now is before the saved no-ads expiry.</summary>
        public static bool IsRemovedInterstitialAd()
            => StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var u) && SystemClock.Now < u.NoAdExp;

        /// <summary>
        /// Whether an interstitial is due now: never during the no-ads period; otherwise when the first pacing row
        /// (file order) that serves the player's payer layer, main level and time since the last purchase has its
        /// level gap or its time gap since the last interstitial reached.
        /// </summary>
        public static bool TriggerInterstitialAd()
        {
            if (CommonUtil.IsRemovedInterstitialAd()) return false;
            if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var saved)) return false;
            var user = DataManager.Instance.userInfo;
            long payGap = (long)SystemClock.Now - saved.LastPayTime;
            var timeGap = user.WatchAdInterval(AdType.Interstitial);
            var levelGap = user.WatchAdDeltaLevel(AdType.Interstitial, LevelInPlay.CurActivityId);
            List<Framework.Tables.TableAdLogic> rules;
            try { rules = Framework.Tables.Table.AdLogic.GetAll(); }
            catch (Framework.Tables.TableLoadException e)
            {
                DebugUtil.LogWarning("TriggerInterstitialAd: the pacing rules cannot be read (" + e.Message + "); no interstitial is due");
                return false;
            }
            return Framework.Tables.TableRules.InterstitialRule(rules, PayUserLayer.Instance.GetLayerId(), user.Level, payGap, levelGap, timeGap) != null;
        }

        /// <summary>
        /// Reports one step of an interstitial ("ad_interstitial"); the open ("2") counts the ad. Until the first
        /// interstitial ever has been counted nothing is sent: that first open is only counted. Otherwise the seconds and
        /// levels since the last counted interstitial are read before this one counts.
        /// </summary>
        public static void WatchInterstitialAdBi(Dictionary<string, string>? d)
        {
            if (d == null)
            {
                DebugUtil.LogError("WatchInterstitialAdBi: no parameter dictionary");
                return;
            }
            string Get(string key) => d.TryGetValue(key, out var v) ? v ?? "" : "";
            var user = DataManager.Instance.userInfo;
            var counts = Get(AdParams.step) == N((int)AdStep.Show);
            if (user.IsFirstWatchAd(AdType.Interstitial))
            {
                user.WatchAdCount(AdType.Interstitial, counts);
                return;
            }
            var times = user.WatchAdInterval(AdType.Interstitial);
            var intervals = user.WatchAdDeltaLevel(AdType.Interstitial, LevelInPlay.CurActivityId);
            var adcount = user.WatchAdCount(AdType.Interstitial, counts);
            TableBI.ad_interstitial(Get(AdParams.step), Get(AdParams.scene), Get(AdParams.watchTime), PayUserLayer.Instance.GetLayerName(), "",
                Get(AdParams.address), N(times), N(intervals), N(adcount), Get(AdParams.activityId), Get(AdParams.platform), Get(AdParams.placementId));
        }
    }

    // the in-level watch-video record ("videos left:day") says the day's series is used up
    private static bool WatchVideoSeriesUsedUp(string? record)
        => !string.IsNullOrEmpty(record) && Framework.Tables.Table.string2Int2(record).field1 <= 0;
}
