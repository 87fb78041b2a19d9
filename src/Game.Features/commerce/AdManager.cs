/// <summary>
/// The one place through which the game shows advertisements (a rewarded video and an interstitial). It starts
/// up; it loads and shows no ad unit, as there is no advertising SDK bridge.
/// </summary>
public class AdManager : Singleton<AdManager>
{
    /// <summary>Placement of the rewarded video.</summary>
    public const string TOVAD_REWARD_ID = "1015";

    /// <summary>Placement of the interstitial.</summary>
    public const string TOVAD_INTERSTITAL_ID = "1014";

    /// <summary>Set once <see cref="Init"/> has run.</summary>
    public bool Inited { get; private set; }

    /// <summary>Starts the advertising SDK with the game's application id and the debug flag; run once at start-up.</summary>
    public void Init()
    {
        DebugUtil.Log("AdManager.Init: debug " + GameConfig.Instance.DebugEnable);
        Inited = true;
    }

    /// <summary>Whether a rewarded video is loaded and can be shown now (none on the desktop until the SDK bridge exists).</summary>
    public bool IsRewardLoaded() => false;

    /// <summary>The interstitial requests made this run, in order, as (placement, activity id).</summary>
    public readonly List<(string placement, int activityId)> InterstitialRequests = new();

    /// <summary>
    /// Asks for an interstitial at <paramref name="placement"/> for the activity <paramref name="activityId"/> (0 for
    /// main levels). True when one started; <paramref name="onEnded"/> then runs once when it closes or fails. No
    /// interstitial unit is loaded on the desktop, so nothing starts and the request is only recorded.
    /// </summary>
    public bool ShowInterstitial(string placement, int activityId, Action? onEnded)
    {
        InterstitialRequests.Add((placement, activityId));
        DebugUtil.Log("AdManager.ShowInterstitial: " + placement + ", no interstitial is loaded");
        return false;
    }
}

/// <summary>
/// The high-value rewarded-ad offer: switched on when the loaded rewarded video's eCPM reaches the threshold of the
/// player's segment. It evaluates the switch; the offer has no panel, side button or reporting.
/// </summary>
public class AdPreciousManager : Singleton<AdPreciousManager>
{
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

    /// <summary>Keeps a load event's eCPM and record; once the start-up has finished the offer is evaluated again.</summary>
    public void setAdsValue(double pValue, object? pAdInfo)
    {
        mAdsValue = pValue;
        mAdInfo = pAdInfo;
        if (_gameInited) haveACheck(false);
    }

    /// <summary>Evaluates the offer; with <paramref name="pInitCheck"/> nothing happens while no advertisement is loaded.</summary>
    public void haveACheck(bool pInitCheck)
    {
        if (pInitCheck && mAdInfo == null) return;
        var row = CheckUserProperty();
        if (row != null && mAdsValue >= row.PreciousValue)
        {
            mHasPrecious = true;
            Framework.Storage.StorageManager.Instance.GetStorage<StorageUserInfo>().PreciousAdsRefreshTime =
                Engine.Runtime.DeviceClock.LocalNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else mHasPrecious = false;
    }

    /// <summary>The first condition row whose channel, platform and payer-layer lists are empty or hold the player's values.</summary>
    public Framework.Tables.TablePreciousAdsCondition? CheckUserProperty()
    {
        var account = Framework.Storage.StorageManager.Instance.GetStorage<StorageAccountInfo>();
        var channel = account.adChannel ?? "";
        var platform = account.adPlatform ?? "";
        const int payLayer = -1; // no payer layer until the payer layers exist
        for (var r = Framework.Tables.Table.PreciousAdsCondition.Head(); r != null; r = r.Next)
        {
            if (r.AdChannel.Length > 0 && !r.AdChannel.Contains(channel)) continue;
            if (r.PlatChanel.Length > 0 && !r.PlatChanel.Contains(platform)) continue;
            if (r.payLayer.Length > 0 && !r.payLayer.Contains(payLayer)) continue;
            return r;
        }
        return null;
    }
}
