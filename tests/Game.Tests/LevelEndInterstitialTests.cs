/*
 * Drives LevelEndInterstitial through the real AdManager, with the SDK side and the posting of
 * work replaced. Ask starts a request and pumps the posted work; SDK events sent through _native
 * need another Pump before their effect is checked. The _ended counter records how often the
 * level-end screen was called back.
 */
using com.ambrel.sdk;
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The level end's interstitial request: only online and when the pacing rule makes one due, and its end (closed or
/// failed) reported to the level-end screen exactly once, against a fake SDK side pumped by hand.
/// </summary>
public class LevelEndInterstitialTests : PlayerStateTest
{
    private readonly FakeAmbrelNative _native = new();
    private readonly PostedAdWork _posted = new();
    private int _ended;

    public LevelEndInterstitialTests()
    {
        // The ad rule names pay layer 1 and has zero for its level, time and interval limits, so
        // pacing doesn't hold back a request at level 6. Tests then block it by one condition at a
        // time.
        Write("PayLayer", """[{"Id": 1, "MinValue": 0, "MaxValue": 1, "ShowName": "NonPayer"}]""");
        Write("AdLogic", """[{"Id": 1, "Layers": "1", "Level": 0, "PayTimeLimit": 0, "AdInterval": 0, "LevelInterval": 0}]""");
        DeviceInfoProvider.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Both replacements are in place before Init, so whatever it starts already meets the fake
        // SDK and the hand-pumped queue.
        AMBRELAndroid.Native = _native;
        AdManager.Instance.Post = _posted.Post;
        AdManager.Instance.Init();
        Info.Level = 6;
    }

    private static AdManager Ads => AdManager.Instance;

    private void Ask()
    {
        new LevelEndInterstitial().LevelInterAd(() => _ended++);
        Pump();
    }

    private void Pump() => _posted.Pump();

    private static readonly string InterstitialId = "1014";

    [Fact]
    public void Offline_nothing_is_asked_for_nothing_is_reported_and_the_screen_is_not_told()
    {
        // An ad is ready, so the missing request can be blamed on the lost connection alone.
        _native.Loaded.Add(InterstitialId);
        DeviceInfoProvider.internetReachability = NetworkReachability.NotReachable;
        var requests = Ads.InterstitialRequests.Count;
        Ask();
        Assert.Equal(requests, Ads.InterstitialRequests.Count);
        Assert.DoesNotContain(_native.Calls, c => c.StartsWith("displayAd", StringComparison.Ordinal));
        Assert.Empty(Bi("ad_interstitial"));
        // The callback stays silent when nothing is requested, so the caller can't rely on it to
        // continue.
        Assert.Equal(0, _ended);
    }

    [Fact]
    public void During_the_no_ads_period_no_interstitial_is_asked_for()
    {
        _native.Loaded.Add(InterstitialId);
        // The period ends an hour from now, so it is still running when Ask is called.
        Info.NoAdExp = SystemClock.Now + 3600;
        var requests = Ads.InterstitialRequests.Count;
        Ask();
        Assert.Equal(requests, Ads.InterstitialRequests.Count);
        Assert.Equal(0, _ended);
    }

    [Fact]
    public void A_shown_interstitial_tells_the_screen_once_when_it_closes_though_the_sdk_repeats_the_close()
    {
        _native.Loaded.Add(InterstitialId);
        Ask();
        Assert.Contains("displayAd " + InterstitialId, _native.Calls);
        Assert.Equal(("LevelInterval", 0), Ads.InterstitialRequests[^1]);
        _native.Send(l => l.onAdDisplayed(FakeAmbrelNative.Ad(InterstitialId, TovAdType.INTERSTITIALAD)));
        Pump();
        // Being displayed is not the end; the screen is told on the close.
        Assert.Equal(0, _ended);
        _native.Send(l => l.onAdClosed(FakeAmbrelNative.Ad(InterstitialId, TovAdType.INTERSTITIALAD)));
        _native.Send(l => l.onAdClosed(FakeAmbrelNative.Ad(InterstitialId, TovAdType.INTERSTITIALAD)));
        Pump();
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void With_nothing_loaded_the_failure_tells_the_screen_once_at_once()
    {
        // No ad was added to Loaded, so the request fails within Ask's own pump, with no SDK event
        // sent by the test.
        Ask();
        Assert.Equal(1, _ended);
        Assert.DoesNotContain(_native.Calls, c => c.StartsWith("displayAd", StringComparison.Ordinal));
    }
}
