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
        var payLayer = PayUserLayer.Instance.GetLayerId();
        Framework.Tables.TablePreciousAdsCondition? head;
        try { head = Framework.Tables.Table.PreciousAdsCondition.Head(); }
        catch (Framework.Tables.TableLoadException e)
        {
            DebugUtil.LogWarning("AdPreciousManager: the audience rules cannot be read (" + e.Message + "); the offer stays off");
            return null;
        }
        for (var r = head; r != null; r = r.Next)
        {
            if (r.AdChannel.Length > 0 && !r.AdChannel.Contains(channel)) continue;
            if (r.PlatChanel.Length > 0 && !r.PlatChanel.Contains(platform)) continue;
            if (r.payLayer.Length > 0 && !r.payLayer.Contains(payLayer)) continue;
            return r;
        }
        return null;
    }
}
