using System.Globalization;
using com.ambrel.sdk;
using Engine.Audio;
using EngineCore;
using EventUtil;

/// <summary>
/// The one place through which the game shows advertisements: a rewarded video and an interstitial, each an ad unit
/// on one placement of the advertising SDK (<see cref="AMBREL"/>). While an ad plays, music and effects are muted
/// without touching the player's switches and input is masked; every step is reported from the caller's parameter
/// dictionary (one dictionary per show) and the advertisement events go out on the event bus. Only one ad is on screen
/// at a time: a show asked for meanwhile is refused through its failure callback.
/// </summary>
public class AdManager : Singleton<AdManager>
{
    /// <summary>The text id of the tip shown when no ad is loaded.</summary>
    public const string NoAdsTextId = "No ads";

    /// <summary>The input-block key while an ad plays.</summary>
    public const string VideoMaskKey = "AdManager";

    public const string TOVAD_REWARD_ID = AMBRELDefine.TOVAD_REWARD_ID;
    public const string TOVAD_INTERSTITAL_ID = AMBRELDefine.TOVAD_INTERSTITAL_ID;

    /// <summary>Epoch seconds at which the last ad of either kind opened.</summary>
    public int LastShowAdTime;

    public bool USE_AMBREL = true;

    private IAd? _adForReward, _adInterstitial;
    public IAd? adForReward => _adForReward;
    public IAd? adInterstitial => _adInterstitial;

    /// <summary>Set once <see cref="Init"/> has run.</summary>
    public bool Inited { get; private set; }

    /// <summary>Whether a show is under way, from its request to its close or failure.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The interstitial show requests made this run, in order, as (address, activity id).</summary>
    public readonly List<(string placement, int activityId)> InterstitialRequests = new();

    /// <summary>Where unit handlers post their work for the main thread.</summary>
    public Action<Action> Post { get; set; } = a => MainThreadDispatcher.Instance.ExecuteOnMainThread(a);

    /// <summary>Starts the advertising SDK and makes the two units; run once at start-up.</summary>
    public void Init()
    {
        if (USE_AMBREL) InitializeAmbrel();
        Inited = true;
    }

    /// <summary>Starts the SDK, replaces the facade's handler lists with empty ones, then makes the interstitial and the rewarded unit.</summary>
    public void InitializeAmbrel()
    {
        AMBREL.init(GameConfig.Calyx_AppId_Android, GameConfig.Instance.DebugEnable);
        var facade = AMBREL.getInstance();
        facade.onAdLoadedAction = _ => { };
        facade.onAdClosedAction = _ => { };
        facade.onAdDisplayedAction = _ => { };
        facade.onUserEarnedReward = _ => { };
        facade.onAdClickedAction = _ => { };
        facade.onAdFailedToDisplayAction = _ => { };
        facade.onAdFailedToLoadAction = _ => { };
        _adInterstitial = Unit(new AdInterstitalAMBREL(TOVAD_INTERSTITAL_ID, facade, Post));
        _adForReward = Unit(new AdRewardAMBREL(TOVAD_REWARD_ID, facade, Post, (v, ad) => AdPreciousManager.Instance.setAdsValue(v, ad)));
        IsShowing = false;
    }

    private static IAd Unit(IAd unit)
    {
        unit.Init();
        return unit;
    }

    /// <summary>Whether a rewarded video is loaded and can be shown now.</summary>
    public bool IsRewardLoaded() => _adForReward?.IsLoaded() ?? false;

    /// <summary>
    /// Shows a rewarded video. With the configuration's reward switch on in a debug build, the reward callback runs at
    /// once and nothing else happens. A request while an ad plays is refused through <paramref name="OnAdFail"/>.
    /// Otherwise "OnAdRewardClick" fires and the caller's dictionary (a new one when none) takes the eCPM; with no video
    /// loaded the failure callback runs, the "No ads" tip shows and step "5" is reported. A shown video opens ("2"),
    /// pays its reward once ("3") and closes ("9"), or closes without it ("9", then "4"); <paramref name="OnAdClose"/>
    /// gets the whole seconds watched. A display failure restores the sound and reports "5".
    /// </summary>
    public void ShowRewardAd(Action? OnADOpen, Action? OnRewardSucess, Action<int>? OnAdClose, Action? OnAdFail,
        Dictionary<string, string>? customParamDict)
    {
        if (GameConfig.Instance.RewardSucess && GameConfig.Instance.DebugEnable)
        {
            OnRewardSucess?.Invoke();
            return;
        }
        if (Refused(OnAdFail)) return;
        EventDispatcher.TriggerEvent(EventKey.OnAdRewardClick);
        var d = customParamDict ?? new Dictionary<string, string>(StringComparer.Ordinal);
        d[AdParams.v1] = AdPreciousManager.Instance.adsValue.ToString(CultureInfo.InvariantCulture);
        var unit = _adForReward;
        if (unit == null || !unit.IsLoaded())
        {
            NotLoaded(OnAdFail, d, CommonUtil.WatchRewardAd);
            return;
        }
        var show = Begin(d, CommonUtil.WatchRewardAd, OnAdFail);
        unit.AddOnAdOpenCallback(o =>
        {
            Opened(show, o, OnADOpen);
            EventDispatcher.TriggerEvent(EventKey.OnAdRewardShow);
        });
        unit.AddOnGetRewardCallback(o =>
        {
            OnRewardSucess?.Invoke();
            var reward = o as TovRewardItem;
            d[AdParams.step] = Step(AdStep.Succeed);
            d[AdParams.platform] = reward?.Platform ?? "";
            d[AdParams.placementId] = reward?.PlatformPosId ?? "";
            CommonUtil.WatchRewardAd(d);
            EventDispatcher.TriggerEvent(EventKey.OnAdRewardFinish);
            EventDispatcher.TriggerEvent(EventKey.OnAdView1);
        });
        unit.AddOnAdCloseCallback(o =>
        {
            var rewarded = d.TryGetValue(AdParams.step, out var step) && step == Step(AdStep.Succeed);
            Closed(show, o, unit, OnAdClose);
            if (rewarded) return;
            d[AdParams.step] = Step(AdStep.Cancel);
            CommonUtil.WatchRewardAd(d);
        });
        unit.AddOnAdPlayFailedCallback(_ => Failed(show));
        unit.Show();
    }

    /// <summary>
    /// Shows an interstitial: as <see cref="ShowRewardAd"/> without a reward or the click event; its open fires
    /// "OnAdView1" then "OnAdIntersitialShow", and its steps are reported as interstitial steps.
    /// </summary>
    public void ShowInterstitialAd(Action? OnADOpen, Action<int>? OnAdClose, Action? OnAdFail, Dictionary<string, string>? customParamDict)
    {
        var d = customParamDict ?? new Dictionary<string, string>(StringComparer.Ordinal);
        InterstitialRequests.Add((d.TryGetValue(AdParams.address, out var a) ? a : "",
            d.TryGetValue(AdParams.activityId, out var id) && int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0));
        if (Refused(OnAdFail)) return;
        var unit = _adInterstitial;
        if (unit == null || !unit.IsLoaded())
        {
            NotLoaded(OnAdFail, d, CommonUtil.WatchInterstitialAdBi);
            return;
        }
        var show = Begin(d, CommonUtil.WatchInterstitialAdBi, OnAdFail);
        unit.AddOnAdOpenCallback(o =>
        {
            Opened(show, o, OnADOpen);
            EventDispatcher.TriggerEvent(EventKey.OnAdView1);
            EventDispatcher.TriggerEvent(EventKey.OnAdIntersitialShow);
        });
        unit.AddOnAdCloseCallback(o => Closed(show, o, unit, OnAdClose));
        unit.AddOnAdPlayFailedCallback(_ => Failed(show));
        unit.Show();
    }

    /// <summary>The floating tip that no ad is loaded (the text without the lock icon).</summary>
    public static void showNoAdsTip()
        => UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get(NoAdsTextId), false);

    // ------------------------------------------------------------------ one show

    private sealed class Show(Dictionary<string, string> d, Action<Dictionary<string, string>> report, Action? onFail, bool music, bool sound)
    {
        public readonly Dictionary<string, string> D = d;
        public readonly Action<Dictionary<string, string>> Report = report;
        public readonly Action? OnFail = onFail;
        public readonly bool Music = music, Sound = sound;
        public bool Ended;
    }

    private bool Refused(Action? onFail)
    {
        if (!IsShowing) return false;
        DebugUtil.LogWarning("AdManager: an ad is on screen; the new show request is refused");
        onFail?.Invoke();
        return true;
    }

    private static void NotLoaded(Action? onFail, Dictionary<string, string> d, Action<Dictionary<string, string>> report)
    {
        onFail?.Invoke();
        showNoAdsTip();
        d[AdParams.step] = Step(AdStep.Lose);
        report(d);
    }

    // remembers the switches, mutes both channels and masks input until the show ends
    private Show Begin(Dictionary<string, string> d, Action<Dictionary<string, string>> report, Action? onFail)
    {
        var show = new Show(d, report, onFail, SoundPlay.isMusicOpen, SoundPlay.isSoundOpen);
        IsShowing = true;
        AudioMusic.mute = true;
        AudioEffects.mute = true;
        UIManager.Instance?.MaskUI(true, VideoMaskKey);
        return show;
    }

    private void Opened(Show show, object record, Action? onOpen)
    {
        onOpen?.Invoke();
        LastShowAdTime = SystemClock.Now;
        var ad = record as TovAd;
        show.D[AdParams.step] = Step(AdStep.Show);
        show.D[AdParams.platform] = ad?.PlatformDesc ?? "";
        show.D[AdParams.placementId] = ad?.PlatformId ?? "";
        show.Report(show.D);
    }

    private void Closed(Show show, object record, IAd unit, Action<int>? onClose)
    {
        if (!End(show)) return;
        var watched = SystemClock.Now - (unit is AMBRELBase b ? b.BeganShowTime : SystemClock.Now);
        onClose?.Invoke(watched);
        var ad = record as TovAd;
        show.D[AdParams.watchTime] = watched.ToString(CultureInfo.InvariantCulture);
        show.D[AdParams.step] = Step(AdStep.Close);
        show.D[AdParams.platform] = ad?.PlatformDesc ?? "";
        show.D[AdParams.placementId] = ad?.PlatformId ?? "";
        show.Report(show.D);
    }

    private void Failed(Show show)
    {
        if (!End(show)) return;
        show.OnFail?.Invoke();
        showNoAdsTip();
        show.D[AdParams.step] = Step(AdStep.Lose);
        show.Report(show.D);
    }

    // the switches come back (un-muting as they say) and input is released, once per show
    private bool End(Show show)
    {
        if (show.Ended) return false;
        show.Ended = true;
        IsShowing = false;
        SoundPlay.isMusicOpen = show.Music;
        SoundPlay.isSoundOpen = show.Sound;
        UIManager.Instance?.MaskUI(false, VideoMaskKey);
        return true;
    }

    private static string Step(AdStep step) => ((int)step).ToString(CultureInfo.InvariantCulture);
}
