using System.Globalization;
using Engine.Runtime;

namespace com.ambrel.sdk;

/// <summary>
/// The desktop stand-in of the advertising SDK's own side: a sandbox that preloads the placements "1014"
/// (interstitial) and "1015" (rewarded) after the start and after every close, each load <see cref="LoadDelay"/> game
/// seconds long. What its ads do comes from <see cref="AdStandIn"/>. A displayed ad is reported at once and counts
/// down on the game's clock (rewarded <see cref="AdStandIn.VideoSeconds"/>, interstitial
/// <see cref="AdStandIn.InterstitialSeconds"/>), held while the application is paused; a rewarded one reports its
/// reward at the end. It closes at its end, half-way with "closed", or when the player closes it. Only one ad is on
/// screen at a time: a display request meanwhile fails to display. The eCPM text of a placement comes from the
/// stand-in key "ADS_ECPM_" + placement. The state lives on the main thread; the listener is always called from a
/// worker thread, one event after another in the order they happened.
/// </summary>
public sealed class AmbrelDesktopSdk : IAmbrelNative
{
    public const string Interstitial = "1014", Rewarded = "1015";
    public static readonly string[] Placements = { Interstitial, Rewarded };

    /// <summary>The stand-in key of the load time in game seconds.</summary>
    public const string LoadDelayKey = "ADS_LOAD_SECONDS";

    /// <summary>The stand-in key prefix of a placement's eCPM text.</summary>
    public const string EcpmKeyPrefix = "ADS_ECPM_";

    public const string Platform = "sandbox";
    public const string NoFillCode = "204", LoadFailCode = "-1", DisplayFailCode = "-4", NotLoadedCode = "-2", OnScreenCode = "-3";

    public enum State { Idle, Loading, Loaded, Failed, Showing }

    /// <summary>An ad on screen: its placement, whether it is rewarded, the seconds left and whether its end has come.</summary>
    public sealed class ShownAd(string placement, bool rewarded, float seconds, AdStandIn.Outcome outcome)
    {
        public string Placement { get; } = placement;
        public bool Rewarded { get; } = rewarded;
        public float Seconds { get; } = seconds;
        public AdStandIn.Outcome Outcome { get; } = outcome;
        public float Left { get; internal set; } = seconds;
        public bool Ended { get; internal set; }
    }

    /// <summary>Told on the main thread when an ad goes on screen (the overlay draws it).</summary>
    public static Action<AmbrelDesktopSdk>? ShowOverlay;

    /// <summary>Told on the main thread when the SDK's test view is asked for.</summary>
    public static Action<AmbrelDesktopSdk>? ShowTestView;

    static AmbrelDesktopSdk()
    {
        ResetRegistry.Register("AmbrelDesktopSdk", () =>
        {
            ShowOverlay = null;
            ShowTestView = null;
        }, 10);
    }

    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly List<(string id, float due)> _loads = new();
    private readonly object _chainGate = new();
    private Task _chain = Task.CompletedTask;
    private volatile bool _retired;

    /// <summary>
    /// Takes the sandbox out of use when another replaces it: it stops, and the events it has not delivered yet are
    /// dropped rather than reaching the listener of the SDK that follows it.
    /// </summary>
    public void Retire()
    {
        _retired = true;
        Started = false;
    }
    private AmbrelListener? _listener;
    private AdStandIn.Outcome? _applied;
    private float _now;

    public bool Started { get; private set; }
    public bool Paused { get; private set; }
    public string? AppKey { get; private set; }
    public string? EngineSdkVer { get; private set; }

    /// <summary>The ad on screen, or none.</summary>
    public ShownAd? Shown { get; private set; }

    /// <summary>The state of a placement.</summary>
    public State StateOf(string id) => _states.TryGetValue(id, out var s) ? s : State.Idle;

    /// <summary>The game seconds of a load, from the stand-in key <see cref="LoadDelayKey"/>; 0.5 when it is not a number from 0 to 60.</summary>
    public static float LoadDelay
    {
        get
        {
            var text = StandIns.Get(LoadDelayKey, "0.5");
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= 60) return s;
            EngineLog.Error($"AmbrelDesktopSdk: {LoadDelayKey} '{text}' is not a number of seconds from 0 to 60; 0.5 is used");
            return 0.5f;
        }
    }

    public void setEngineSDKVer(string sdkVer) => EngineSdkVer = sdkVer;
    public void setEngineVer(string engineVer) { }

    public void init(object? activity, string appKey, bool isDebug)
    {
        AppKey = appKey;
        Started = true;
        _applied = AdStandIn.RewardVideo;
        AmbrelSandboxClock.Attach(this);
        foreach (var id in Placements) Load(id, LoadDelay);
    }

    public void setEngineTovListener(AmbrelListener listener) => _listener = listener;

    public bool isLoaded(string id)
    {
        Sync();
        return StateOf(id) == State.Loaded;
    }

    public string fetchAdEcpm(string id) => StandIns.Get(EcpmKeyPrefix + id, id == Rewarded ? "12.5" : "3.2");

    public void loadAd(params string[] ids)
    {
        foreach (var id in ids)
            if (StateOf(id) is State.Idle or State.Failed) Load(id, LoadDelay);
    }

    public void displayAd(string id, object? activity)
    {
        Sync();
        if (Shown != null) { Fire(l => l.onAdFailedToDisplay(Event(id, OnScreenCode, "an ad is on screen already"))); return; }
        if (StateOf(id) != State.Loaded) { Fire(l => l.onAdFailedToDisplay(Event(id, NotLoadedCode, "no ad is loaded"))); return; }
        var outcome = AdStandIn.RewardVideo;
        if (outcome == AdStandIn.Outcome.DisplayFail)
        {
            _states[id] = State.Idle;
            Fire(l => l.onAdFailedToDisplay(Event(id, DisplayFailCode, "the sandbox ad failed to display")));
            Load(id, LoadDelay);
            return;
        }
        var rewarded = id == Rewarded;
        _states[id] = State.Showing;
        Shown = new ShownAd(id, rewarded, rewarded ? AdStandIn.VideoSeconds : AdStandIn.InterstitialSeconds, outcome);
        Fire(l => l.onAdDisplayed(Event(id)));
        var overlay = ShowOverlay;
        if (overlay != null) EngineLog.Guard(() => overlay(this), "AmbrelDesktopSdk.ShowOverlay");
    }

    /// <summary>Closes the ad on screen (the overlay's close button): closed is reported, and the placement loads again.</summary>
    public void Close()
    {
        var shown = Shown;
        if (shown == null) return;
        Shown = null;
        _states[shown.Placement] = State.Idle;
        Fire(l => l.onAdClosed(Event(shown.Placement)));
        Load(shown.Placement, LoadDelay);
    }

    public void loadBanner(string id, string position, string size) => EngineLog.Info("AmbrelDesktopSdk: the sandbox has no banners (" + id + ")");
    public void hideBanner(string id) { }
    public void setUserTags(params string[] tags) { }
    public void setUsePrivacyPolicy(object? activity, bool isAgree) { }
    public void setIABUSPrivacyString(object? activity, string text) { }

    public void displayTestView(object? activity)
    {
        var view = ShowTestView;
        if (view != null) EngineLog.Guard(() => view(this), "AmbrelDesktopSdk.ShowTestView");
        else EngineLog.Info("AmbrelDesktopSdk: " + string.Join(", ", Placements.Select(p => p + " " + StateOf(p))));
    }

    public void pause() => Paused = true;
    public void resume() => Paused = false;
    public void destroy() => Started = false;
    public void onClicked(string id) { }
    public void onDisplayed(string id) { }
    public void onClosed(string id) { }
    public void showToast(string text) { }

    /// <summary>Advances the loads and the ad on screen by a frame of game time (main thread).</summary>
    public void Tick(float dt)
    {
        _now += dt;
        Sync();
        for (var i = 0; i < _loads.Count; i++)
        {
            var (id, due) = _loads[i];
            if (due > _now) continue;
            _loads.RemoveAt(i--);
            if (StateOf(id) == State.Loading) Finish(id);
        }
        var shown = Shown;
        if (shown == null || Paused) return;
        shown.Left = Math.Max(0, shown.Left - dt);
        if (shown.Outcome == AdStandIn.Outcome.Closed && shown.Left <= shown.Seconds / 2)
        {
            Close();
            return;
        }
        if (shown.Left > 0 || shown.Ended) return;
        shown.Ended = true;
        if (shown.Rewarded) EarnReward(shown.Placement);
        Close();
    }

    // apart from the frame's tick, so that the tick makes no closure when no reward is earned
    private void EarnReward(string placement) => Fire(l => l.onUserEarnedReward(Reward(placement)));

    // a load that ends now: an ad, or the failure the outcome names
    private void Finish(string id)
    {
        switch (AdStandIn.RewardVideo)
        {
            case AdStandIn.Outcome.NoFill:
                _states[id] = State.Failed;
                Fire(l => l.onAdFailedToLoad(Event(id, NoFillCode, "no fill")));
                break;
            case AdStandIn.Outcome.LoadFail:
                _states[id] = State.Failed;
                Fire(l => l.onAdFailedToLoad(Event(id, LoadFailCode, "the sandbox ad failed to load")));
                break;
            default:
                _states[id] = State.Loaded;
                Fire(l => l.onAdLoaded(Event(id)));
                break;
        }
    }

    private void Load(string id, float delay)
    {
        _states[id] = State.Loading;
        _loads.RemoveAll(l => l.id == id);
        if (delay <= 0) Finish(id);
        else _loads.Add((id, _now + delay));
    }

    // a switched outcome applies at once to every placement that is not on screen
    private void Sync()
    {
        if (!Started) return;
        var outcome = AdStandIn.RewardVideo;
        if (_applied == outcome) return;
        _applied = outcome;
        foreach (var id in Placements)
            if (StateOf(id) != State.Showing) Load(id, 0);
    }

    private void Fire(Action<AmbrelListener> call)
    {
        var listener = _listener;
        if (listener == null) return;
        var mark = OutsideWork.Begin("ad sandbox event");
        lock (_chainGate)
        {
            _chain = _chain.ContinueWith(_ =>
            {
                try { if (!_retired) call(listener); }
                catch (Exception e) { EngineLog.Exception(e, "AmbrelDesktopSdk"); }
                finally { mark.Dispose(); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Waits until every event handed to the listener so far has been delivered (tests and benchmarks).</summary>
    public void Flush()
    {
        Task chain;
        lock (_chainGate) chain = _chain;
        chain.Wait(TimeSpan.FromSeconds(5));
    }

    private static string Event(string id, string code = "", string message = "") => new TovAd
    {
        positionId = id,
        adType = id == Rewarded ? TovAdType.REWARDEDAD : TovAdType.INTERSTITIALAD,
        platformId = Platform + "-" + id,
        platformDesc = Platform,
        error = new TovError { code = code, message = message },
    }.ToString();

    private static string Reward(string id) => new TovRewardItem
    {
        platform = Platform,
        tovPosId = id,
        platformPosId = Platform + "-" + id,
        rewardType = "reward",
        rewardAmount = "1",
    }.ToString();
}

/// <summary>Ticks the sandbox of the advertising SDK's stand-in once per frame on the game's unscaled clock.</summary>
public sealed class AmbrelSandboxClock : D_MonoSingleton<AmbrelSandboxClock>
{
    private AmbrelDesktopSdk? _sdk;

    /// <summary>Makes the clock (main thread) and has it tick the sandbox.</summary>
    public static void Attach(AmbrelDesktopSdk sdk) => Instance._sdk = sdk;

    protected override void Update() => _sdk?.Tick(Time.unscaledDeltaTime);
}
