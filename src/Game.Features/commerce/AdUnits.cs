using System.Globalization;
using com.ambrel.sdk;

/// <summary>The placement ids of the advertising SDK.</summary>
public static class AMBRELDefine
{
    public const string TOVAD_REWARD_ID = "1015";
    public const string TOVAD_INTERSTITAL_ID = "1014";
}

/// <summary>An ad unit: one placement of the advertising SDK, with one-shot callbacks for its next show.</summary>
public interface IAd
{
    void Request();
    void Init();
    bool IsLoaded();
    void Show();
    void AddOnAdOpenCallback(Action<object>? onceAction);
    void AddOnAdCloseCallback(Action<object>? onceAction);
    void AddOnGetRewardCallback(Action<object>? onceAction);
    void AddOnAdPlayFailedCallback(Action<object>? onceAction);
    void Destroy();
}

/// <summary>
/// An ad unit bound to one placement of the SDK facade. It hears only events whose record names its own placement.
/// Each registered callback runs once and is cleared; the open, close and reward callbacks of a show are also cleared
/// when the show fails, so a failed show never runs them later. Every callback runs on the main thread: the
/// handlers post their work through <paramref name="post"/>, only the display time is taken on the calling thread.
/// </summary>
public class AMBRELBase(string adID, AMBREL facade, Action<Action> post) : IAd
{
    protected readonly string m_adID = adID;
    protected readonly AMBREL Facade = facade;
    protected readonly Action<Action> Post = post;

    protected Action<object>? OnAdOpenCallback, OnAdCloseCallback, OnRewardAdSuccessedCallback, OnAdPlayFailedCallback;

    /// <summary>Epoch seconds of the last display event this unit heard.</summary>
    public int BeganShowTime;

    public string Placement => m_adID;

    public virtual void Request() { }

    /// <summary>Adds the unit's handlers to the facade's lists.</summary>
    public virtual void Init()
    {
        Facade.onAdLoadedAction += OnLoaded;
        Facade.onAdFailedToLoadAction += OnAdFailedToLoadInternal;
        Facade.onAdFailedToDisplayAction += OnAdFailedToDisplayInternal;
        Facade.onAdDisplayedAction += OnAdPlayingInternal;
        Facade.onUserEarnedReward += OnGetRewardCallback;
        Facade.onAdClosedAction += OnAdClosedInternal;
    }

    public virtual bool IsLoaded() => Facade.isLoaded(m_adID);

    public virtual void Show()
    {
        if (IsLoaded()) Facade.displayAd(m_adID);
    }

    public virtual void AddOnAdOpenCallback(Action<object>? onceAction) => OnAdOpenCallback = onceAction;
    public virtual void AddOnAdCloseCallback(Action<object>? onceAction) => OnAdCloseCallback = onceAction;
    public virtual void AddOnGetRewardCallback(Action<object>? onceAction) => OnRewardAdSuccessedCallback = onceAction;
    public virtual void AddOnAdPlayFailedCallback(Action<object>? onceAction) => OnAdPlayFailedCallback = onceAction;

    /// <summary>Removes the unit's handlers from the facade's lists.</summary>
    public virtual void Destroy()
    {
        Facade.onAdLoadedAction -= OnLoaded;
        Facade.onAdFailedToLoadAction -= OnAdFailedToLoadInternal;
        Facade.onAdFailedToDisplayAction -= OnAdFailedToDisplayInternal;
        Facade.onAdDisplayedAction -= OnAdPlayingInternal;
        Facade.onUserEarnedReward -= OnGetRewardCallback;
        Facade.onAdClosedAction -= OnAdClosedInternal;
    }

    /// <summary>Whether an event record is this unit's placement.</summary>
    protected bool Mine(TovAd? ad) => ad != null && ad.PositionId == m_adID;

    private void OnLoaded(TovAd ad)
    {
        if (Mine(ad)) OnLoadedAdInternal(ad);
    }

    public virtual void OnLoadedAdInternal(TovAd? loadedAd) { }

    public virtual void OnAdClosedInternal(TovAd closedAd)
    {
        if (!Mine(closedAd)) return;
        Post(() =>
        {
            OnRewardAdSuccessedCallback = null;
            OnAdPlayFailedCallback = null;
            Take(ref OnAdCloseCallback)?.Invoke(closedAd);
        });
    }

    public virtual void OnGetRewardCallback(TovRewardItem adItem) { }

    public void OnAdPlayingInternal(TovAd ad)
    {
        if (!Mine(ad)) return;
        BeganShowTime = SystemClock.Now;
        Post(() => Take(ref OnAdOpenCallback)?.Invoke(ad));
    }

    public void OnAdFailedToLoadInternal(TovAd ad) { }

    public void OnAdFailedToDisplayInternal(TovAd ad)
    {
        if (!Mine(ad)) return;
        Post(() =>
        {
            OnAdOpenCallback = null;
            OnAdCloseCallback = null;
            OnRewardAdSuccessedCallback = null;
            Take(ref OnAdPlayFailedCallback)?.Invoke(ad);
        });
    }

    /// <summary>The callback held, cleared.</summary>
    protected static Action<object>? Take(ref Action<object>? slot)
    {
        var a = slot;
        slot = null;
        return a;
    }
}

/// <summary>
/// The rewarded unit: keeps the reward of the current show and, at its close, runs the reward callback before the
/// close callback, once per show whatever the SDK repeats. A load event takes the placement's eCPM (0 when its text
/// is not a number) to the high-value offer.
/// </summary>
public class AdRewardAMBREL(string adID, AMBREL facade, Action<Action> post, Action<double, object?> onAdsValue)
    : AMBRELBase(adID, facade, post)
{
    /// <summary>The eCPM of the last load event, 0 when there is none.</summary>
    public double mAdsValue;

    public bool IsGotReward;
    public TovRewardItem? RewardData;

    public override void Show()
    {
        IsGotReward = false;
        RewardData = null;
        base.Show();
    }

    public override void OnLoadedAdInternal(TovAd? loadedAd) => Post(() =>
    {
        if (loadedAd != null)
        {
            mAdsValue = Ecpm(Facade.fetchAdEcpm(loadedAd.PositionId));
            EventUtil.EventDispatcher.TriggerEvent(EventKey.OnAdRewardLoaded);
        }
        else mAdsValue = 0;
        onAdsValue(mAdsValue, loadedAd);
    });

    /// <summary>The number of an eCPM text; 0 for a text that is not a finite number.</summary>
    public static double Ecpm(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0;

    public override void OnGetRewardCallback(TovRewardItem adItem)
    {
        if (adItem.TovPosId.Length > 0 && adItem.TovPosId != m_adID) return;
        RewardData = adItem;
        IsGotReward = true;
    }

    public override void OnAdClosedInternal(TovAd closedAd)
    {
        if (!Mine(closedAd)) return;
        if (IsGotReward && OnRewardAdSuccessedCallback != null)
        {
            var reward = RewardData!;
            Post(() => Take(ref OnRewardAdSuccessedCallback)?.Invoke(reward));
        }
        base.OnAdClosedInternal(closedAd);
    }
}

/// <summary>The interstitial unit.</summary>
public class AdInterstitalAMBREL(string adID, AMBREL facade, Action<Action> post) : AMBRELBase(adID, facade, post);
