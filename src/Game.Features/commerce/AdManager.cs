/// <summary>
/// The one place through which the game shows advertisements (a rewarded video and an interstitial). The rewarded
/// video comes from the desktop stand-in of the advertising SDK (<see cref="AdStandIn"/>), which opens, rewards and
/// closes a video on the game's clock or has none to show; no interstitial unit is loaded.
/// </summary>
public class AdManager : Singleton<AdManager>
{
    /// <summary>The text id of the tip shown when no video is loaded.</summary>
    public const string NoAdsTextId = "No ads";

    /// <summary>Epoch seconds at which the last advertisement opened.</summary>
    public int LastShowAdTime;

    /// <summary>The number of rewarded videos shown so far (each show request that found one).</summary>
    public int RewardShows { get; private set; }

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

    /// <summary>Whether a rewarded video is loaded and can be shown now: the stand-in has one unless it is set to "nofill".</summary>
    public bool IsRewardLoaded() => AdStandIn.RewardVideo != AdStandIn.Outcome.NoFill;

    /// <summary>
    /// Shows a rewarded video. With the game configuration's reward switch on, the reward callback runs at once and
    /// nothing else happens. Otherwise "OnAdRewardClick" fires and the caller's dictionary (a new one when none) takes
    /// the eCPM; with no video loaded the failure callback runs, the "No ads" tip shows and step "5" is reported.
    /// A shown video mutes music and effects until it closes; it opens ("2", <paramref name="OnADOpen"/>,
    /// "OnAdRewardShow"), then either pays its reward ("3", <paramref name="OnRewardSucess"/>, "OnAdRewardFinish",
    /// "OnAdView1") and closes ("9"), or closes without it ("9", then "4"); <paramref name="OnAdClose"/> gets the
    /// seconds watched. Each callback runs at most once.
    /// </summary>
    public void ShowRewardAd(Action? OnADOpen, Action? OnRewardSucess, Action<int>? OnAdClose, Action? OnAdFail,
        Dictionary<string, string>? customParamDict)
    {
        if (GameConfig.Instance.RewardSucess)
        {
            OnRewardSucess?.Invoke();
            return;
        }
        EventUtil.EventDispatcher.TriggerEvent(EventKey.OnAdRewardClick);
        var d = customParamDict ?? new Dictionary<string, string>(StringComparer.Ordinal);
        d[AdParams.v1] = AdPreciousManager.Instance.adsValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var outcome = AdStandIn.RewardVideo;
        if (outcome == AdStandIn.Outcome.NoFill)
        {
            OnAdFail?.Invoke();
            showNoAdsTip();
            d[AdParams.step] = Step(AdStep.Lose);
            CommonUtil.WatchRewardAd(d);
            return;
        }
        RewardShows++;
        var music = SoundPlay.isMusicOpen;
        var sound = SoundPlay.isSoundOpen;
        Engine.Audio.AudioMusic.mute = true;
        Engine.Audio.AudioEffects.mute = true;
        // the video covers the screen on a phone: nothing else takes a touch while it plays
        UIManager.Instance?.MaskUI(true, VideoMaskKey);
        CoroutineManager.Instance.StartCoroutine(PlayVideo(outcome == AdStandIn.Outcome.Reward, music, sound, OnADOpen, OnRewardSucess, OnAdClose, d));
    }

    // the stand-in's video: open at the next frame, then its reward and its close after the video's length of game time
    private System.Collections.IEnumerator PlayVideo(bool rewarded, bool music, bool sound, Action? onOpen, Action? onReward,
        Action<int>? onClose, Dictionary<string, string> d)
    {
        yield return null;
        var began = SystemClock.Now;
        onOpen?.Invoke();
        LastShowAdTime = SystemClock.Now;
        d[AdParams.step] = Step(AdStep.Show);
        d[AdParams.platform] = StandInPlatform;
        d[AdParams.placementId] = TOVAD_REWARD_ID;
        CommonUtil.WatchRewardAd(d);
        EventUtil.EventDispatcher.TriggerEvent(EventKey.OnAdRewardShow);
        yield return new Engine.Runtime.WaitForSeconds(AdStandIn.VideoSeconds);
        if (rewarded)
        {
            onReward?.Invoke();
            d[AdParams.step] = Step(AdStep.Succeed);
            CommonUtil.WatchRewardAd(d);
            EventUtil.EventDispatcher.TriggerEvent(EventKey.OnAdRewardFinish);
            EventUtil.EventDispatcher.TriggerEvent(EventKey.OnAdView1);
        }
        SoundPlay.isMusicOpen = music;
        SoundPlay.isSoundOpen = sound;
        UIManager.Instance?.MaskUI(false, VideoMaskKey);
        var watched = SystemClock.Now - began;
        onClose?.Invoke(watched);
        var gotReward = d.TryGetValue(AdParams.step, out var step) && step == Step(AdStep.Succeed);
        d[AdParams.watchTime] = watched.ToString(System.Globalization.CultureInfo.InvariantCulture);
        d[AdParams.step] = Step(AdStep.Close);
        CommonUtil.WatchRewardAd(d);
        if (gotReward) yield break;
        d[AdParams.step] = Step(AdStep.Cancel);
        CommonUtil.WatchRewardAd(d);
    }

    /// <summary>The input-block key while a stand-in video plays.</summary>
    public const string VideoMaskKey = "AdManager";

    /// <summary>The ad network the stand-in reports for its videos.</summary>
    public const string StandInPlatform = "desktop";

    private static string Step(AdStep step) => ((int)step).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The floating tip that no video is loaded (the text without the lock icon).</summary>
    public static void showNoAdsTip()
        => UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get(NoAdsTextId), false);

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
