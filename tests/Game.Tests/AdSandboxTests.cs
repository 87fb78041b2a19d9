/*
 * Runs the desktop advertising sandbox by ticking its clock by hand and comparing the events it
 * reports. The constructor installs the sandbox behind the AMBREL facade and hooks listeners that
 * write one line per event into a shared list. Tests move time with Tick, show ads on the sandbox
 * directly and read the list through Events, which waits for pending callbacks first. Placements
 * 1014 and 1015 report their loading first, so many checks skip two entries.
 */
using com.ambrel.sdk;

namespace Game.Tests;

/// <summary>
/// The desktop sandbox of the advertising SDK on its own: its preloads, its eCPM texts, a shown ad's count-down on the
/// game's clock, held while the application is paused, and what closing early reports. Events are recorded from the
/// listener the sandbox calls on a worker thread.
/// </summary>
public class AdSandboxTests : TableTest
{
    private readonly AmbrelDesktopSdk _sdk = new();
    private readonly List<string> _events = new();

    public AdSandboxTests()
    {
        AMBRELAndroid.Native = _sdk;
        // The outcome is static and some tests change it, so each test starts again from a paid
        // reward.
        AdStandIn.RewardVideo = AdStandIn.Outcome.Reward;
        AMBREL.init("104217", false);
        var facade = AMBREL.getInstance();
        // Listeners are called from a worker thread while the test thread reads the list, so every
        // access takes the lock.
        void Note(string what, TovAd ad) { lock (_events) _events.Add(what + " " + ad.PositionId); }
        facade.onAdLoadedAction = ad => Note("loaded", ad);
        facade.onAdFailedToLoadAction = ad => Note("failedToLoad", ad);
        facade.onAdDisplayedAction = ad => Note("displayed", ad);
        facade.onAdClosedAction = ad => Note("closed", ad);
        facade.onAdFailedToDisplayAction = ad => Note("failedToDisplay " + ad.Error.Code, ad);
        facade.onUserEarnedReward = r => { lock (_events) _events.Add("reward " + r.TovPosId); };
    }

    private string[] Events()
    {
        // Flushing the sandbox comes before draining the facade, so events still on their way are
        // delivered before the list is copied. A copy is returned, so later events do not alter a
        // result already taken.
        _sdk.Flush();
        AMBREL.Drain();
        lock (_events) return _events.ToArray();
    }

    private void Tick(float seconds)
    {
        // Time moves in steps of a thirtieth of a second, as frames would. The small margin stops
        // rounding from adding a step: 0.2 seconds is six steps, even if their sum falls just
        // short of 0.2.
        for (var t = 0f; t < seconds - 1e-4f; t += 1f / 30) _sdk.Tick(1f / 30);
    }

    [Fact]
    public void Both_placements_load_after_the_load_time_and_again_after_every_close()
    {
        Assert.False(_sdk.isLoaded("1015"));
        Tick(AmbrelDesktopSdk.LoadDelay);
        Assert.Equal(new[] { "loaded 1014", "loaded 1015" }, Events());
        _sdk.displayAd("1014", null);
        Tick(AdStandIn.InterstitialSeconds + 0.05f);
        // No second "loaded 1014" is expected yet: closing starts a new load, which needs the
        // whole load time before the placement is ready again.
        Assert.Equal(new[] { "displayed 1014", "closed 1014" }, Events().Skip(2));
        Assert.False(_sdk.isLoaded("1014"));
        Tick(AmbrelDesktopSdk.LoadDelay);
        Assert.True(_sdk.isLoaded("1014"));
    }

    [Fact]
    public void A_rewarded_ad_pays_at_the_end_of_its_count_down_and_the_count_down_holds_while_paused()
    {
        Tick(AmbrelDesktopSdk.LoadDelay);
        _sdk.displayAd("1015", null);
        Tick(2);
        _sdk.pause();
        Tick(10);
        // Two of five seconds have been played, leaving three; the ten seconds spent paused count
        // for nothing.
        Assert.Equal(3, _sdk.Shown!.Left, 2);
        _sdk.resume();
        // This brings the played time to 4.9 seconds, just before the end, so there must be no
        // reward; the next 0.2 seconds pass it.
        Tick(2.9f);
        Assert.DoesNotContain("reward 1015", Events());
        Tick(0.2f);
        Assert.Equal(new[] { "displayed 1015", "reward 1015", "closed 1015" }, Events().Skip(2));
        Assert.Null(_sdk.Shown);
    }

    [Theory]
    [InlineData(AdStandIn.Outcome.Reward, 1f, "displayed 1015,closed 1015")]       // the player closes it early
    [InlineData(AdStandIn.Outcome.Closed, 0f, "displayed 1015,closed 1015")]       // it closes itself half-way
    [InlineData(AdStandIn.Outcome.DisplayFail, 0f, "failedToDisplay -4 1015")]
    public void An_ad_closed_before_its_end_reports_only_its_close(AdStandIn.Outcome outcome, float closeAfter, string expected)
    {
        Tick(AmbrelDesktopSdk.LoadDelay);
        AdStandIn.RewardVideo = outcome;
        _sdk.displayAd("1015", null);
        // A closeAfter of 0 means the player does not intervene and the switched outcome alone
        // decides how the ad ends.
        if (closeAfter > 0) { Tick(closeAfter); _sdk.Close(); }
        // Runs beyond the full length of a video, so a reward wrongly left pending would show up.
        // The placement may load again in that time, which is why loaded events are filtered out
        // below.
        Tick(AdStandIn.VideoSeconds + 1);
        Assert.Equal(expected.Split(','), Events().Skip(2).Where(e => !e.StartsWith("loaded", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(AdStandIn.Outcome.NoFill, "failedToLoad 1014,failedToLoad 1015")]
    [InlineData(AdStandIn.Outcome.LoadFail, "failedToLoad 1014,failedToLoad 1015")]
    public void A_switched_outcome_applies_at_once_to_the_placements(AdStandIn.Outcome outcome, string expected)
    {
        Tick(AmbrelDesktopSdk.LoadDelay);
        AdStandIn.RewardVideo = outcome;
        // No tick lies between the switch and this question, so the outcome takes effect
        // immediately and the failures are reported for both placements.
        Assert.False(_sdk.isLoaded("1015"));
        Assert.Equal(expected.Split(','), Events().Skip(2));
        AdStandIn.RewardVideo = AdStandIn.Outcome.Reward;
        // Switching back makes the placement ready at once, without a new load time.
        Assert.True(_sdk.isLoaded("1015"));
    }

    [Fact]
    public void A_display_asked_for_while_an_ad_is_on_screen_fails_to_display()
    {
        Tick(AmbrelDesktopSdk.LoadDelay);
        _sdk.displayAd("1015", null);
        _sdk.displayAd("1014", null);
        // The ad on screen is undisturbed and the refusal is reported against the second
        // placement, with code -3 where the switched display failure gives -4.
        Assert.Equal(new[] { "displayed 1015", "failedToDisplay -3 1014" }, Events().Skip(2));
    }

    [Theory]
    [InlineData(null, "12.5")]
    [InlineData("0.75", "0.75")]
    [InlineData("lots", "lots")] // handed on as it is: the manager reads it as 0
    public void The_ecpm_text_of_a_placement_comes_from_its_stand_in_key(string? text, string expected)
    {
        // With no text given the key stays unset and the built-in 12.5 is returned.
        if (text != null) StandIns.Set(AmbrelDesktopSdk.EcpmKeyPrefix + "1015", text);
        Assert.Equal(expected, _sdk.fetchAdEcpm("1015"));
        // Parsing with the invariant culture keeps "12.5" from depending on the machine's decimal
        // sign; "lots" is never parsed here, as that would throw.
        Assert.Equal(text == "lots" ? 0 : double.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), AdRewardAMBREL.Ecpm(_sdk.fetchAdEcpm("1015")));
    }
}
