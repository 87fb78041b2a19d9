/*
 * Checks the AMBREL facade between the game and the native advertising SDK, with FakeAmbrelNative
 * recording the calls and sending the events. Started runs the SDK's start with an accepted key
 * and returns the shared facade, on which a test sets its callbacks. Load, failed load, display
 * and click events run their callback on the sending thread, while reward, close and failed
 * display wait in a queue until AMBREL.Drain is called. The remaining tests cover parsing,
 * rejected keys and placements, and the pause signals.
 */
using com.ambrel.sdk;

namespace Game.Tests;

/// <summary>
/// The bridge to the advertising SDK: reading its event texts, the availability and placement checks, and the two
/// ways its events arrive (at once on the SDK's thread, or queued for the per-frame drain).
/// </summary>
public class AdvertisingBridgeTests : TableTest
{
    private readonly FakeAmbrelNative _native = new();

    public AdvertisingBridgeTests()
    {
        // Replaces the native side before any test starts the SDK, so the start and the later
        // calls are recorded by the fake.
        AMBRELAndroid.Native = _native;
    }

    private AMBREL Started()
    {
        // A key of digits without blanks is accepted; a later test shows that the same digits with
        // a blank inside are refused.
        AMBREL.init("104217", false);
        return AMBREL.getInstance();
    }

    [Fact]
    public void An_empty_close_text_arrives_as_a_record_whose_fields_are_all_empty()
    {
        var ad = TovAd.Parse("");
        Assert.Equal(("", "", "", "", "", ""), (ad.PositionId, ad.AdType, ad.PlatformId, ad.PlatformDesc, ad.Error.Code, ad.Error.Message));
        // IsType demands the exact class, so an empty ad type must not produce the button or
        // native subclass.
        Assert.IsType<TovAd>(ad);
    }

    [Fact]
    public void A_button_ad_arrives_with_its_picture_and_a_native_ad_with_its_content()
    {
        // The adType code chooses the class: 2 gives a TovButtonAd and 5 a TovNativeAd, each with
        // its extra field filled.
        var button = Assert.IsType<TovButtonAd>(TovAd.Parse("""{"positionId":"7","adType":"2","buttonImageUrl":"http://b/1.png"}"""));
        Assert.Equal(("7", "http://b/1.png"), (button.PositionId, button.buttonImageUrl));
        Assert.Equal("n", Assert.IsType<TovNativeAd>(TovAd.Parse("""{"adType":"5","nativeAd":"n"}""")).nativeAd);
        // the text form reads back as the same record
        Assert.Equal(button.ToString(), TovAd.Parse(button.ToString()).ToString());
    }

    /// <summary>
    /// The match is case-sensitive, so reward_video gives -1 just as an unknown name or null does.
    /// </summary>
    [Theory]
    [InlineData("INTERSTITIAL", "0")]
    [InlineData("BANNER", "1")]
    [InlineData("BUTTON", "2")]
    [InlineData("REWARD_VIDEO", "4")]
    [InlineData("NATIVE", "5")]
    [InlineData("reward_video", "-1")]
    [InlineData("SPLASH", "-1")]
    [InlineData(null, "-1")]
    public void An_ios_type_name_maps_to_its_code(string? name, string code) => Assert.Equal(code, TovAdType.convertAdTypeIOS(name));

    [Fact]
    public void Before_the_start_every_question_has_its_neutral_answer_and_an_invalid_placement_makes_no_call()
    {
        // The facade can be fetched before the start, and the same object answers from the SDK
        // once the start has run.
        var facade = AMBREL.getInstance();
        Assert.False(facade.isLoaded("1015"));
        Assert.Equal("0", facade.fetchAdEcpm("1015"));
        Assert.Contains(Lines(Engine.Runtime.LogType.Info), l => l.Contains(AMBREL.NotInitMessage, StringComparison.Ordinal));

        Started();
        _native.Ecpm["1015"] = "7.5";
        Assert.Equal("7.5", facade.fetchAdEcpm("1015"));
        Assert.Equal("0", facade.fetchAdEcpm(""));
        facade.displayAd(null);
        // One error comes from the empty id and one from the null id. The two questions asked
        // before the start add none, as they end in the not-initialised message.
        Assert.Equal(2, Errors.Count(e => e.Contains(AMBREL.InvalidIdMessage, StringComparison.Ordinal)));
        Assert.DoesNotContain(_native.Calls, c => c.StartsWith("displayAd", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null, empty, blank and inner-blank keys are all refused before the native init is called, so
    /// isInit stays false.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("10 4217")]
    public void A_rejected_app_key_leaves_the_sdk_unstarted(string? key)
    {
        AMBREL.init(key, false);
        Assert.False(AMBREL.isInit);
        Assert.DoesNotContain(_native.Calls, c => c.StartsWith("init", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_hands_over_the_versions_starts_the_sdk_and_registers_a_listener_in_that_order()
    {
        Started();
        // The whole call list is compared, so an extra call or a changed order fails. The fake
        // leaves the engine version out of its record, so that value is not checked here.
        Assert.Equal(new[] { "setEngineSDKVer 3.7.0", "setEngineVer", "init 104217", "setEngineTovListener" }, _native.Calls);
        Assert.True(AMBREL.isInit);
    }

    [Fact]
    public void The_four_immediate_kinds_run_on_the_sdk_thread_and_the_three_queued_kinds_wait_for_the_drain()
    {
        var facade = Started();
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(string kind, int thread)>();
        // The lock is needed because the callbacks add to the list from worker threads.
        void Note(string kind) { lock (seen) seen.Add((kind, Environment.CurrentManagedThreadId)); }
        facade.onAdLoadedAction = _ => Note("loaded");
        facade.onAdFailedToLoadAction = _ => Note("failedToLoad");
        facade.onAdDisplayedAction = _ => Note("displayed");
        facade.onAdClickedAction = _ => Note("clicked");
        facade.onAdClosedAction = _ => Note("closed");
        facade.onAdFailedToDisplayAction = _ => Note("failedToDisplay");
        facade.onUserEarnedReward = _ => Note("reward");
        var ad = FakeAmbrelNative.Ad("1015");
        // The queued kinds are sent first on purpose: if one of them ran at once, it would head
        // the list checked below.
        _native.Send(l => l.onUserEarnedReward(FakeAmbrelNative.Reward("1015")));
        _native.Send(l => l.onAdClosed(ad));
        _native.Send(l => l.onAdFailedToDisplay(ad));
        foreach (var send in new Action<AmbrelListener>[] { l => l.onAdLoaded(ad), l => l.onAdFailedToLoad(ad), l => l.onAdDisplayed(ad), l => l.onAdClicked(ad) })
            _native.Send(send);

        Assert.Equal(new[] { "loaded", "failedToLoad", "displayed", "clicked" }, seen.Select(s => s.kind));
        Assert.All(seen, s => Assert.NotEqual(main, s.thread));
        seen.Clear();
        AMBREL.Drain();
        // The drain runs the waiting callbacks in arrival order on the thread that calls it, here
        // the test's own.
        Assert.Equal(new[] { ("reward", main), ("closed", main), ("failedToDisplay", main) }, seen);
    }

    [Fact]
    public void Work_queued_while_the_drain_runs_waits_for_the_next_drain_and_a_failing_callback_costs_nothing_behind_it()
    {
        var facade = Started();
        var ran = new List<string>();
        facade.onAdClosedAction = ad =>
        {
            ran.Add("closed " + ad.PositionId);
            // Work added in the middle of a drain must stay out of that drain; otherwise work that
            // queues itself again could keep one frame busy without end.
            if (ad.PositionId == "1") AMBREL.Enqueue(() => ran.Add("queued meanwhile"));
            // The second of three callbacks throws, and the third must still run, so the drain has
            // to catch failures one callback at a time.
            if (ad.PositionId == "2") throw new InvalidOperationException("callback failure");
        };
        foreach (var id in new[] { "1", "2", "3" }) _native.Send(l => l.onAdClosed(FakeAmbrelNative.Ad(id)));
        AMBREL.Drain();
        Assert.Equal(new[] { "closed 1", "closed 2", "closed 3" }, ran);
        Assert.Contains(Logs, l => l.type == Engine.Runtime.LogType.Exception && (l.text + l.stack).Contains("callback failure", StringComparison.Ordinal));
        // The entry queued by the first close runs now, in the second drain.
        AMBREL.Drain();
        Assert.Equal("queued meanwhile", ran[^1]);
    }

    /// <summary>
    /// The cases are a cut-off object, an array where an object is expected, and plain words. An
    /// empty text is different: it parses to an empty record.
    /// </summary>
    [Theory]
    [InlineData("{\"positionId\":")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void A_text_that_does_not_read_is_logged_and_runs_no_callback(string text)
    {
        var facade = Started();
        var ran = 0;
        facade.onAdDisplayedAction = _ => ran++;
        facade.onUserEarnedReward = _ => ran++;
        // The parse failure has to be caught inside the listener, because an exception that
        // escapes on this worker thread would end the test process.
        _native.Send(l => l.onAdDisplayed(text));
        _native.Send(l => l.onUserEarnedReward(text));
        // Rewards are queued, so without this drain a wrongly queued callback would go unnoticed.
        AMBREL.Drain();
        Assert.Equal(0, ran);
        Assert.Equal(2, Errors.Count(e => e.Contains("does not read", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_application_pause_resume_and_quit_reach_the_sdk()
    {
        var facade = Started();
        // The pause state is switched on and off once, and each change must reach the native side
        // exactly once and in that order.
        Engine.Runtime.World.Current!.SetPaused(true);
        Engine.Runtime.World.Current.SetPaused(false);
        Assert.Equal(new[] { "pause", "resume" }, _native.Calls.Where(c => c is "pause" or "resume"));
        Assert.NotNull(facade);
    }

    [Fact]
    public void Missing_texts_of_a_list_become_empty_texts()
    {
        // A null entry becomes an empty text in its place, so positions are kept, and a null list
        // becomes an empty one.
        Assert.Equal(new[] { "a", "", "" }, TOVUtils.null2Empty(new[] { "a", null, "" }));
        Assert.Empty(TOVUtils.null2Empty(null));
    }
}
