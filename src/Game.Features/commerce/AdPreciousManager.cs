using System.Globalization;
using com.ambrel.sdk;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The high-value rewarded-ad offer: switched on when the loaded rewarded video's eCPM reaches the threshold of the
/// player's segment, shown a few times a day with a gap after each switch-on and each watch, and paid with a prize
/// drawn by weight. The day's count, the first-show flag and the two times live in the save; the times are local
/// date-times written as decimal tick texts. A new day is a change of the whole local date.
/// </summary>
public class AdPreciousManager : Singleton<AdPreciousManager>
{
    /// <summary>The guide group after which the offer panel opens by itself once a day.</summary>
    public const int FirstShowGuide = 10005;

    /// <summary>The text id of the reward pop-up's title.</summary>
    public const string RewardTitle = "Video_Title";

    /// <summary>The toast shown when the offer is taken without a network.</summary>
    public const string NoInternetText = "Internet Not Reachable";

    /// <summary>The offer is on (the last evaluation passed).</summary>
    public bool mHasPrecious;

    /// <summary>The eCPM of the last load event of the rewarded unit.</summary>
    public double mAdsValue;

    // set by "FinishGameInit": the start-up has run to its end
    private bool _gameInited;

    public AdPreciousManager()
    {
        EventUtil.EventDispatcher.AddEventListener(EventKey.FinishGameInit, () => _gameInited = true);
    }

    /// <summary>The ad record of that load event, or none.</summary>
    public object? mAdInfo;

    public double adsValue => mAdsValue;

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    private static DateTime Now => DeviceClock.LocalNow;

    /// <summary>Keeps a load event's eCPM and record; once the start-up has finished the offer is evaluated again.</summary>
    public void setAdsValue(double pValue, object? pAdInfo)
    {
        mAdsValue = pValue;
        mAdInfo = pAdInfo;
        if (_gameInited) haveACheck(false);
    }

    /// <summary>
    /// Evaluates the offer; with <paramref name="pInitCheck"/> nothing happens while no advertisement is loaded. A
    /// passing evaluation stamps the refresh time and reports the switch-on with the eCPM.
    /// </summary>
    public void haveACheck(bool pInitCheck)
    {
        if (pInitCheck && mAdInfo == null) return;
        var row = CheckUserProperty();
        if (row == null || mAdsValue < row.PreciousValue)
        {
            mHasPrecious = false;
            return;
        }
        mHasPrecious = true;
        Record.PreciousAdsRefreshTime = TicksText(Now);
        var values = Params("", AdStep.Value1, 0);
        var ad = mAdInfo as TovAd;
        values[AdParams.platform] = ad?.PlatformDesc ?? "";
        values[AdParams.placementId] = ad?.PlatformId ?? "";
        values[AdParams.v1] = mAdsValue.ToString(CultureInfo.InvariantCulture);
        CommonUtil.WatchRewardAd(values);
    }

    /// <summary>The parameter dictionary of the offer: scene 6, levelAdCount -1, the given address, step and activity.</summary>
    public static Dictionary<string, string> Params(string address, AdStep step, int activityId)
        => CommonUtil.AdFormatParams(address, step, AdScene.HighPrice, 0, 0, 0, 0, 0, -1, 0, 0, 0, 0, activityId, "", "", "");

    /// <summary>
    /// The first condition row whose channel, platform and payer-layer lists are empty or hold the player's values;
    /// a row whose numbers cannot be used (a threshold that is no finite number, a negative count or gap) is logged
    /// and passed over.
    /// </summary>
    public TablePreciousAdsCondition? CheckUserProperty()
    {
        var account = StorageManager.Instance.GetStorage<StorageAccountInfo>();
        var channel = account.adChannel ?? "";
        var platform = account.adPlatform ?? "";
        var payLayer = PayUserLayer.Instance.GetLayerId();
        TablePreciousAdsCondition? head;
        try { head = Table.PreciousAdsCondition.Head(); }
        catch (TableLoadException e)
        {
            DebugUtil.LogWarning("AdPreciousManager: the audience rules cannot be read (" + e.Message + "); the offer stays off");
            return null;
        }
        for (var r = TableRules.PreciousAdsRule(head, channel, platform, payLayer); r != null;
             r = TableRules.PreciousAdsRule(r.Next, channel, platform, payLayer))
            if (Usable(r)) return r;
        return null;
    }

    private static bool Usable(TablePreciousAdsCondition r)
    {
        if (float.IsFinite(r.PreciousValue) && r.LimitCountPerDay >= 0 && r.WatchDeltaAfterRefresh >= 0 && r.WatchDeltaAfterWatch >= 0)
            return true;
        DebugUtil.LogError("AdPreciousManager: condition row {0} has an unusable threshold, count or gap and is never offered", r.Id);
        return false;
    }

    /// <summary>
    /// Whether the offer may be shown now, past the offer's unlock level and for a matching condition row. The day's
    /// count starts again on a new local date (and on the first evaluation, which also puts the watch time one watch
    /// gap in the past); the offer then needs the switch on, an offer left and both gaps strictly passed.
    /// <paramref name="pSuccessCallback"/> hears whether the panel has yet to open by itself today.
    /// </summary>
    public bool check(Action<bool>? pSuccessCallback)
    {
        if (DataManager.Instance.userInfo.Level < Table.UnlockConfig.Ads_Unlock_Level) return false;
        var row = CheckUserProperty();
        if (row == null) return false;
        var record = Record;
        var watch = ReadTicks(record.PreciousAdsWatchTime);
        var refresh = ReadTicks(record.PreciousAdsRefreshTime);
        var now = Now;
        var watchGap = (now.Ticks - watch) / (double)TimeSpan.TicksPerSecond;
        var refreshGap = (now.Ticks - refresh) / (double)TimeSpan.TicksPerSecond;
        if (watch != 0)
        {
            if (IsNewDay(new DateTime(watch), now))
            {
                record.PreciousAdsCount = row.LimitCountPerDay;
                record.PreciousAdsFirstShow = false;
            }
        }
        else
        {
            record.PreciousAdsWatchTime = TicksText(now.AddSeconds(-row.WatchDeltaAfterWatch));
            record.PreciousAdsCount = row.LimitCountPerDay;
            record.PreciousAdsFirstShow = false;
        }
        if (!mHasPrecious || record.PreciousAdsCount <= 0 || watchGap <= row.WatchDeltaAfterWatch || refreshGap <= row.WatchDeltaAfterRefresh)
            return false;
        pSuccessCallback?.Invoke(!record.PreciousAdsFirstShow);
        return true;
    }

    /// <summary>Whether <paramref name="now"/> falls on another local date than <paramref name="last"/>.</summary>
    public static bool IsNewDay(DateTime last, DateTime now) => last.Date != now.Date;

    /// <summary>The panel has opened by itself today.</summary>
    public void markShowed() => Record.PreciousAdsFirstShow = true;

    /// <summary>Counts one watched offer (never below 0) and stamps the watch time.</summary>
    public void reduceOnce()
    {
        var record = Record;
        record.PreciousAdsCount = Math.Max(0, record.PreciousAdsCount - 1);
        record.PreciousAdsWatchTime = TicksText(Now);
    }

    /// <summary>
    /// Plays the offer's video; without a network only a toast shows. The reward draws a prize, grants it (held back
    /// on the top bar for its fly effect), shows the reward pop-up, counts the watch and runs <paramref name="pFinishCallback"/>.
    /// A video whose reward comes twice pays once.
    /// </summary>
    public void playPreciousVideo(Dictionary<string, string> pAdValues, Action? pFinishCallback)
    {
        if (DeviceInfoProvider.internetReachability == NetworkReachability.NotReachable)
        {
            UICommonLogic.Instance?.ShowMessage(LanguageTool.Get(NoInternetText));
            return;
        }
        RewardedVideo.Play(pAdValues, () =>
        {
            PayPrize();
            pFinishCallback?.Invoke();
        });
    }

    private void PayPrize()
    {
        var row = GetRandomAward();
        var user = DataManager.Instance.userInfo;
        if (row != null && row.Award.Count > 0)
        {
            user.ChangeGoodsCountWithFly(row.Award);
            user.ChangeGoodsCount(row.Award, Const.FormatAction(DataAction.Ad, ((int)AdScene.HighPrice).ToString(CultureInfo.InvariantCulture)));
            VideoRewardPopup.Show(row.Award);
        }
        reduceOnce();
    }

    /// <summary>
    /// Draws the prize row by the rows' weights in file order (repeated ids left out); a row whose prize list is empty
    /// or holds a goods id or count below 1, or whose weight is negative, is logged and weighs nothing. With no weight
    /// at all the first usable row is taken; none when there is no usable row.
    /// </summary>
    public TablePreciousAdsAward? GetRandomAward()
    {
        List<TablePreciousAdsAward> rows;
        try { rows = Table.PreciousAdsAward.GetAll().ToList(); }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("AdPreciousManager: the prizes cannot be read: {0}", e.Message);
            return null;
        }
        var weights = new int[rows.Count];
        var usable = new bool[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            usable[i] = UsablePrize(rows[i]);
            weights[i] = usable[i] ? rows[i].Probability : 0;
        }
        var sum = weights.Sum();
        if (sum <= 0)
        {
            var first = Array.IndexOf(usable, true);
            return first < 0 ? null : rows[first];
        }
        return rows[Framework.Utils.Utils.RandomByWeight(weights)];
    }

    private static bool UsablePrize(TablePreciousAdsAward r)
    {
        if (r.Probability >= 0 && r.Award.Count > 0 && r.Award.All(g => g.V1 > 0 && g.V2 > 0)) return true;
        DebugUtil.LogError("AdPreciousManager: prize row {0} cannot be paid (its goods or weight do not read) and is never drawn", r.Id);
        return false;
    }

    /// <summary>A local date-time as the saved decimal text of its ticks.</summary>
    public static string TicksText(DateTime t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>The ticks of a saved time text; an empty text is 0, and so is a text that is no number (logged).</summary>
    public static long ReadTicks(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) && t >= 0 && t <= DateTime.MaxValue.Ticks) return t;
        DebugUtil.LogError("AdPreciousManager: the saved time '{0}' is no tick count and counts as none", text);
        return 0;
    }
}
