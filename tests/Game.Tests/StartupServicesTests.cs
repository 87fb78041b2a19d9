/*
 * Drives the exception reporter and the attribution listener through the log and the SDK's desktop
 * double, then reads the recorded events and the save. Attribution replies pass through the
 * main-thread dispatcher, so a test has to call its Update before it looks at the stored channel.
 */
using Engine.Runtime;
using EngineCore;
using Framework.Storage;

namespace Game.Tests;

/// <summary>The services the start-up starts: exception reporting and the attribution listener.</summary>
public class StartupServicesTests : CoreTest
{
    public StartupServicesTests()
    {
        DebugFlag(true);
        CalyxSdk.init("104217", "0123456789abcdef0123456789abcdef", "md5");
    }

    private static IReadOnlyList<CalyxCustomEvent> Reports => CalyxDesktopSdk.EventsNamed("ErrorMsg");

    [Fact]
    public void Exceptions_are_reported_as_one_line_and_per_frame_ones_at_most_once_per_30_seconds_of_game_time()
    {
        ExceptionHandling.SetupExceptionHandling();
        // Set up twice on purpose: Assert.Single below would fail if the second call led to a
        // second report of the same exception.
        ExceptionHandling.SetupExceptionHandling();

        EngineLog.Error("an error is no exception");
        EngineLog.Write(LogType.Exception, "Boom \"x\"", "at A.Run()\n\tat B.Go()");
        // The newline and the tab each become a dash, hence two before "at B.Go()"; one more dash
        // joins message and stack.
        Assert.Equal("\"Boom \\\"x\\\"-at A.Run()--at B.Go()\"", Assert.Single(Reports)["msg"]);

        EngineLog.Write(LogType.Exception, "frame", "at Panel.LateUpdateCore()");
        EngineLog.Write(LogType.Exception, "frame again", "at Panel.Update()");
        // "Boom" and "frame" make two; "frame again" is dropped although another method threw it,
        // so both per-frame methods share one quiet period.
        Assert.Equal(2, Reports.Count);
        Host.Seconds(29);
        EngineLog.Write(LogType.Exception, "still quiet", "at Panel.Update()");
        Assert.Equal(2, Reports.Count);
        Host.Seconds(2);
        // 29 + 2 = 31 seconds have passed since "frame", just over the limit.
        EngineLog.Write(LogType.Exception, "reported again", "at Panel.Update()");
        Assert.Equal(3, Reports.Count);
        Assert.Contains("reported again", Reports[^1]["msg"]);
    }

    /// <summary>
    /// Split at underscores and counted from 0, the channel is part 5, or part 6 after a leading
    /// AUTO; a plus sign separates the platform, and both are lower-cased.
    /// </summary>
    [Theory]
    [InlineData("AUTO_a_b_c_d_e_Facebook+Android", "facebook", "android")]
    [InlineData("x_a_b_c_d_google_z", "google", "")]
    [InlineData("recover_a_b", "", "")]
    public void The_attribution_listener_reads_the_channel_from_the_campaign(string campaign, string channel, string platform)
    {
        var listener = new AdChanelListener();
        listener.onAttributionChanged("{\"attribution\":{\"campaign\":\"" + campaign + "\",\"campaign_id\":\"77\"}}");
        Assert.Equal((channel, platform, "77"), (listener.AdChannel, listener.AdPlatform, listener.AdChannelID));
    }

    [Fact]
    public void The_first_channel_received_is_stored_once_also_when_it_arrives_before_the_save_from_another_thread()
    {
        CalyxSdk.getInstance().setOnAttributeListener(new AdChanelListener());
        MainThreadDispatcher.Instance.Initialize();
        CalyxDesktopSdk.SendAttribution("appsflyer", "{\"attribution\":{\"campaign\":\"a_b_c_d_e_tiktok+ios\"}}").Wait();
        MainThreadDispatcher.Instance.Update();
        Assert.False(StorageManager.Instance.Inited);

        // The channel arrived before this call, so it must have been held until the save existed.
        StorageManager.Instance.Init();
        var account = StorageManager.Instance.GetStorage<StorageAccountInfo>();
        Assert.Equal(("tiktok", "ios"), (account.adChannel, account.adPlatform));

        CalyxDesktopSdk.SendAttribution("appsflyer", "{\"attribution\":{\"campaign\":\"a_b_c_d_e_other\"}}").Wait();
        MainThreadDispatcher.Instance.Update();
        Assert.Equal("tiktok", account.adChannel);
        Assert.Contains(Lines(LogType.Info), l => l.Contains("already has ad channel  return!"));
    }
}
