/*
 * Drives rewarded and interstitial shows through the advertisement manager and checks which
 * callbacks run, which analytics steps are reported and which game events fire, in order. The
 * constructor puts the fake SDK and the held work list in place before the manager starts, and
 * xUnit builds a new instance for each test case. A typical test marks a placement as loaded, asks
 * for a show, sends SDK events with Send and then calls Pump, since work the manager posts is held
 * until then. Placement 1015 is the rewarded video and 1014 the interstitial.
 */
using com.ambrel.sdk;
using Engine.Audio;

namespace Game.Tests;

/// <summary>
/// What the advertisement manager does through a show, against a fake SDK side that sends its events from a worker
/// thread; the facade's queue and the posted main-thread work are pumped by hand.
/// </summary>
public class AdShowSequenceTests : PlayerStateTest
{
    private readonly FakeAmbrelNative _native = new();
    private readonly PostedAdWork _posted = new();
    private readonly List<string> _calls = new();
    private readonly List<string> _events = new();

    public AdShowSequenceTests()
    {
        // The fake has to be in place before Init, because Send throws until a listener has been
        // registered with it.
        AMBRELAndroid.Native = _native;
        AdManager.Instance.Post = _posted.Post;
        AdManager.Instance.Init();
        // The loop variable is new in each round, so each listener adds its own key and _events
        // keeps the order in which the events fired.
        foreach (var key in new[] { EventKey.OnAdRewardClick, EventKey.OnAdRewardShow, EventKey.OnAdRewardFinish, EventKey.OnAdView1, EventKey.OnAdIntersitialShow, EventKey.OnAdRewardLoaded })
            EventUtil.EventDispatcher.AddEventListener(key, () => _events.Add(key));
        // One switch is on and the other off, so a restore that set both to the same value would
        // be noticed.
        SoundPlay.isMusicOpen = true;
        SoundPlay.isSoundOpen = false;
    }

    private static AdManager Ads => AdManager.Instance;

    private void Pump() => _posted.Pump();

    /// <summary>
    /// Builds a new dictionary per call, which matters because a show writes its steps into the one
    /// it is given. The 7 comes back as goodsId in the reported event.
    /// </summary>
    private Dictionary<string, string> Params() =>
        CommonUtil.AdFormatParams("Task", AdStep.Click, AdScene.Task, 0, 7, 1, 0, 0, -1, 0, 0, 0, 0, 0, "", "", "");

    private void ShowReward(Dictionary<string, string>? d) => Ads.ShowRewardAd(() => _calls.Add("open"), () => _calls.Add("reward"),
        s => _calls.Add("close " + s), () => _calls.Add("fail"), d);

    private void ShowInterstitial(Dictionary<string, string>? d) => Ads.ShowInterstitialAd(() => _calls.Add("open"),
        s => _calls.Add("close " + s), () => _calls.Add("fail"), d);

    /// <summary>
    /// Lists the step value of each recorded event of that name in sending order; First throws if
    /// an event carries no step.
    /// </summary>
    private static string[] Steps(string name) => Bi(name).Select(e => e.Pairs.First(p => p.Key == "step").Value).ToArray();

    private void Send(Action<AmbrelListener> call) => _native.Send(call);

    [Fact]
    public void A_rewarded_video_watched_to_the_end_opens_pays_and_closes_reporting_2_3_9_from_one_dictionary()
    {
        _native.Loaded.Add("1015");
        var d = Params();
        ShowReward(d);
        Assert.Contains("displayAd 1015", _native.Calls);
        // Both channels are muted by the request itself, before the SDK has said that the ad is on
        // screen.
        Assert.True(AudioMusic.mute);
        Assert.True(AudioEffects.mute);
        Send(l => l.onAdDisplayed(FakeAmbrelNative.Ad("1015")));
        Pump();
        // The watch time is cut to whole seconds: 6.9 s is passed to the close callback and
        // reported as 6.
        Clock.Advance(TimeSpan.FromSeconds(6.9));
        Send(l => l.onUserEarnedReward(FakeAmbrelNative.Reward("1015")));
        Send(l => l.onAdClosed(FakeAmbrelNative.Ad("1015")));
        Pump();

        Assert.Equal(new[] { "open", "reward", "close 6" }, _calls);
        Assert.Equal(new[] { "2", "3", "9" }, Steps("ad_rewardvideo"));
        var close = Bi("ad_rewardvideo")[^1];
        string Value(string key) => close.Pairs.First(p => p.Key == key).Value;
        Assert.Equal(("6", "net", "net-1015", "7"), (Value("watchTime"), Value("platform"), Value("placementId"), Value("goodsId")));
        // The caller's own dictionary is rewritten during the show: its step started as
        // AdStep.Click and reads 9 after the close.
        Assert.Equal("0", d[AdParams.v1]);
        Assert.Equal("9", d[AdParams.step]);
        Assert.Equal(new[] { EventKey.OnAdRewardClick, EventKey.OnAdRewardShow, EventKey.OnAdRewardFinish, EventKey.OnAdView1 }, _events);
        // the player's switches come back as they were: music on, effects off
        Assert.False(AudioMusic.mute);
        Assert.True(AudioEffects.mute);
        Assert.True(SoundPlay.isMusicOpen);
        Assert.False(SoundPlay.isSoundOpen);
        // The stored time is the second in which the show began, 6 s before the close, and not the
        // time of the close.
        Assert.Equal(NowSec - 6, Ads.LastShowAdTime);
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_reward_reports_2_9_4_and_pays_nothing()
    {
        _native.Loaded.Add("1015");
        ShowReward(Params());
        Send(l => l.onAdDisplayed(FakeAmbrelNative.Ad("1015")));
        Pump();
        Send(l => l.onAdClosed(FakeAmbrelNative.Ad("1015")));
        Pump();
        Assert.Equal(new[] { "open", "close 0" }, _calls);
        // A close without a reward still reports 9 and then adds 4, while step 3 is missing
        // because nothing was earned.
        Assert.Equal(new[] { "2", "9", "4" }, Steps("ad_rewardvideo"));
    }

    [Fact]
    public void With_nothing_loaded_the_failure_runs_inside_the_call_step_5_is_reported_once_and_the_sound_is_untouched()
    {
        // No placement is marked as loaded and no dictionary is passed; the failure must have run
        // by the time the call returns, with no pump in between.
        ShowReward(null);
        Assert.Equal(new[] { "fail" }, _calls);
        Assert.Equal(new[] { "5" }, Steps("ad_rewardvideo"));
        // The click event fires even though no ad could be shown.
        Assert.Equal(new[] { EventKey.OnAdRewardClick }, _events);
        Assert.False(AudioMusic.mute);
        Assert.False(Ads.IsShowing);
        Pump();
        // Pumping afterwards must not bring a second failure out of the posted work.
        Assert.Single(_calls);
    }

    [Fact]
    public void An_interstitial_opens_with_OnAdView1_then_OnAdIntersitialShow_and_reports_2_9()
    {
        // The pay layer table gets a single row covering 0 to 1, from which the event's
        // userPayType takes the name NonPayer.
        Write("PayLayer", """[{"Id": 1, "MinValue": 0, "MaxValue": 1, "ShowName": "NonPayer"}]""");
        _native.Loaded.Add("1014");
        // a first interstitial ever is counted and not reported; this device has seen one
        DataManager.Instance.userInfo.WatchAdCount(AdType.Interstitial, true);
        ShowInterstitial(Params());
        Send(l => l.onAdDisplayed(FakeAmbrelNative.Ad("1014", TovAdType.INTERSTITIALAD)));
        Pump();
        Send(l => l.onAdClosed(FakeAmbrelNative.Ad("1014", TovAdType.INTERSTITIALAD)));
        Pump();
        Assert.Equal(new[] { "open", "close 0" }, _calls);
        // The order differs from a rewarded show: OnAdView1 comes first here, while the rewarded
        // video raises it last.
        Assert.Equal(new[] { EventKey.OnAdView1, EventKey.OnAdIntersitialShow }, _events);
        Assert.Equal(new[] { "2", "9" }, Steps("ad_interstitial"));
        Assert.Equal("NonPayer", Bi("ad_interstitial")[0].Pairs.First(p => p.Key == "userPayType").Value);
        Assert.Empty(Bi("ad_rewardvideo"));
    }

    [Fact]
    public void Events_of_the_interstitial_placement_never_reach_the_rewarded_unit()
    {
        _native.Loaded.Add("1015");
        // With an eCPM of 9 for the wrong placement, a load event that leaked into the rewarded
        // unit would show as 9 where 0 is expected.
        _native.Ecpm["1014"] = "9";
        ShowReward(Params());
        Send(l => l.onAdLoaded(FakeAmbrelNative.Ad("1014", TovAdType.INTERSTITIALAD)));
        Send(l => l.onAdDisplayed(FakeAmbrelNative.Ad("1014", TovAdType.INTERSTITIALAD)));
        Send(l => l.onUserEarnedReward(FakeAmbrelNative.Reward("1014")));
        Send(l => l.onAdClosed(FakeAmbrelNative.Ad("1014", TovAdType.INTERSTITIALAD)));
        Pump();
        Assert.Empty(_calls);
        Assert.Equal(0, ((AdRewardAMBREL)Ads.adForReward!).mAdsValue);
        Assert.DoesNotContain(EventKey.OnAdRewardLoaded, _events);
        // The rewarded show is still open, since neither the close nor the display event belonged
        // to its placement.
        Assert.True(Ads.IsShowing);
    }

    [Fact]
    public void A_show_asked_for_while_one_plays_is_refused_through_its_failure_callback()
    {
        // Both placements are loaded, so the refusals can come only from the show in progress and
        // not from a missing ad.
        _native.Loaded.UnionWith(new[] { "1014", "1015" });
        ShowReward(Params());
        var refused = new List<string>();
        Ads.ShowInterstitialAd(null, null, () => refused.Add("interstitial"), null);
        Ads.ShowRewardAd(null, () => refused.Add("paid"), null, () => refused.Add("reward"), null);
        Assert.Equal(new[] { "interstitial", "reward" }, refused);
        Assert.Single(_native.Calls, c => c.StartsWith("displayAd", StringComparison.Ordinal));
        // A refused request must leave the sound muted, because the first ad is still playing.
        Assert.True(AudioMusic.mute);
    }

    [Fact]
    public void A_reward_and_a_close_sent_twice_pay_the_show_once()
    {
        _native.Loaded.Add("1015");
        ShowReward(Params());
        Send(l => l.onAdDisplayed(FakeAmbrelNative.Ad("1015")));
        for (var i = 0; i < 2; i++)
        {
            // The queue receives reward, close, reward, close before anything is pumped, so the
            // repeats have to be dropped when they are handled.
            Send(l => l.onUserEarnedReward(FakeAmbrelNative.Reward("1015")));
            Send(l => l.onAdClosed(FakeAmbrelNative.Ad("1015")));
        }
        // Pump drains the facade's queue before it runs posted work, yet the open callback must
        // still come ahead of the reward and the close.
        Pump();
        Assert.Equal(new[] { "open", "reward", "close 0" }, _calls);
        Assert.Equal(new[] { "2", "3", "9" }, Steps("ad_rewardvideo"));
    }

    [Fact]
    public void A_display_failure_runs_that_shows_failure_once_restores_the_sound_and_drops_its_other_callbacks()
    {
        _native.Loaded.UnionWith(new[] { "1014", "1015" });
        // An interstitial is played to its end first, so that callbacks left over from it would
        // appear in _calls if the later failure ran the wrong ones.
        ShowInterstitial(null);
        Send(l => l.onAdDisplayed(FakeAmbrelNative.Ad("1014", TovAdType.INTERSTITIALAD)));
        Send(l => l.onAdClosed(FakeAmbrelNative.Ad("1014", TovAdType.INTERSTITIALAD)));
        Pump();
        _calls.Clear();
        ShowReward(Params());
        Send(l => l.onAdFailedToDisplay(FakeAmbrelNative.Ad("1015", code: "-4")));
        Pump();
        // Display and close events that arrive after the failure find no show to act on: they run
        // no callback and report no step beyond the 5.
        Send(l => l.onAdDisplayed(FakeAmbrelNative.Ad("1015")));
        Send(l => l.onAdClosed(FakeAmbrelNative.Ad("1015")));
        Pump();
        Assert.Equal(new[] { "fail" }, _calls);
        Assert.Equal(new[] { "5" }, Steps("ad_rewardvideo"));
        Assert.False(AudioMusic.mute);
        Assert.False(Ads.IsShowing);
    }

    [Theory]
    [InlineData(true, true, "reward")]
    [InlineData(true, false, "fail")] // the switch pays without an ad only in a debug build
    public void The_configuration_s_reward_switch_pays_at_once_only_with_the_debug_flag(bool rewardSwitch, bool debug, string expected)
    {
        DebugFlag(debug);
        // GameConfig is a shared instance, so the finally block switches this off again even when
        // the assertion fails; otherwise later tests could be paid without an ad.
        GameConfig.Instance.RewardSucess = rewardSwitch;
        try
        {
            // Nothing is loaded, so when the switch does not pay, the request ends in the failure
            // callback.
            ShowReward(null);
            Assert.Equal(new[] { expected }, _calls);
        }
        finally
        {
            GameConfig.Instance.RewardSucess = false;
        }
    }

    [Theory]
    [InlineData("12.5", 12.5)]
    [InlineData("0", 0)]
    [InlineData("cheap", 0)]
    [InlineData("NaN", 0)]
    [InlineData("", 0)]
    public void A_load_of_the_rewarded_placement_hands_its_ecpm_to_the_high_value_offer(string text, double value)
    {
        // A text that gives no usable number counts as 0. NaN has its own case because .NET's
        // double parsing accepts that word, so a failed parse alone would not catch it.
        _native.Ecpm["1015"] = text;
        Send(l => l.onAdLoaded(FakeAmbrelNative.Ad("1015")));
        Pump();
        Assert.Equal(value, AdPreciousManager.Instance.mAdsValue);
        Assert.Contains(EventKey.OnAdRewardLoaded, _events);
    }

    [Fact]
    public void A_second_start_replaces_the_handlers_and_the_old_units_hear_nothing_more()
    {
        // The old unit is kept before Init replaces it. One load with an eCPM of 3 must then reach
        // the new unit and leave the old one at 0.
        var old = (AdRewardAMBREL)Ads.adForReward!;
        Ads.Init();
        _native.Ecpm["1015"] = "3";
        Send(l => l.onAdLoaded(FakeAmbrelNative.Ad("1015")));
        Pump();
        Assert.Equal(0, old.mAdsValue);
        Assert.Equal(3, ((AdRewardAMBREL)Ads.adForReward!).mAdsValue);
    }
}
