/*
 * Feeds attribution messages to AdChanelListener and checks the channel, platform and campaign id
 * it parses, then what reaches the StorageAccountInfo record. The constructor boots the tables,
 * while each test decides when StorageManager.Instance.Init brings up the save, so a message can
 * come before or after it. Messages arrive by direct call, through CalyxAttributeCallback from a
 * worker thread, or from the desktop SDK's file; for the last two the tests pump
 * MainThreadDispatcher before they expect a stored channel.
 */
using Engine.Runtime;
using EngineCore;
using Framework.Storage;

namespace Game.Tests;

/// <summary>The advertising channel read from the data SDK's attribution message and stored once in the account record.</summary>
public class AttributionChannelTests : TableTest
{
    public AttributionChannelTests() => Boot();

    private static StorageAccountInfo Account => StorageManager.Instance.GetStorage<StorageAccountInfo>();

    /// <summary>
    /// The id defaults to 77, which is why expectations carry 77 even where the campaign yields no
    /// channel. Values go into the JSON unescaped, so a quote or backslash in them would break the
    /// message.
    /// </summary>
    private static string Message(string campaign, string id = "77") =>
        $"{{\"attribution\":{{\"campaign\":\"{campaign}\",\"campaign_id\":\"{id}\"}}}}";

    /// <summary>
    /// Underscores split the campaign and plus signs split the chosen part:
    /// a_b_c_d_e_facebook+ios_g gives facebook+ios, then facebook and ios. After a leading auto, in
    /// either case, the seventh part counts, so auto_b_c_d_e_f has none and both results are empty.
    /// A third plus piece, the z of x+y+z, is dropped.
    /// </summary>
    [Theory]
    [InlineData("a_b_c_d_e_facebook+ios_g", "facebook", "ios")]
    [InlineData("auto_b_c_d_e_f_unity+android", "unity", "android")]
    [InlineData("recover_b_c_d_e_f_tiktok", "tiktok", "")]
    [InlineData("AUTO_B_C_D_E_F_Unity+Android", "unity", "android")]
    [InlineData("a_b_c_d_e_x+y+z", "x", "y")]
    [InlineData("auto_b_c_d_e_f", "", "")]
    [InlineData("a_b_c", "", "")]
    public void The_channel_is_the_campaigns_sixth_part_or_seventh_after_auto_or_recover(string campaign, string channel, string platform)
    {
        var listener = new AdChanelListener();
        listener.onAttributionChanged(Message(campaign));
        Assert.Equal((channel, platform, "77"), (listener.AdChannel, listener.AdPlatform, listener.AdChannelID));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"attribution\":\"x\"}")]
    [InlineData("")]
    public void A_message_that_is_not_an_attribution_object_changes_nothing(string message)
    {
        // The save is up first, so an empty account channel below means the message was rejected,
        // not that there was nowhere to store it.
        StorageManager.Instance.Init();
        var listener = new AdChanelListener();
        listener.onAttributionChanged(message);
        Assert.Equal("", listener.AdChannel);
        Assert.True(string.IsNullOrEmpty(Account.adChannel));
    }

    [Fact]
    public void The_first_channel_sticks_and_one_that_came_before_the_save_is_stored_when_the_save_is_up()
    {
        var listener = new AdChanelListener();
        listener.onAttributionChanged(Message("a_b_c_d_e_facebook+ios"));
        StorageManager.Instance.Init();
        Assert.Equal(("facebook", "ios", "77"), (Account.adChannel, Account.adPlatform, Account.adChannelID));

        // The listener takes the newer channel, but the account keeps the first one together with
        // its id, so 88 must not end up beside facebook.
        listener.onAttributionChanged(Message("a_b_c_d_e_unity+android", "88"));
        Assert.Equal("unity", listener.AdChannel);
        Assert.Equal(("facebook", "77"), (Account.adChannel, Account.adChannelID));
    }

    [Fact]
    public void A_message_from_a_worker_thread_is_applied_on_the_main_thread_at_the_next_pump()
    {
        StorageManager.Instance.Init();
        var mainThread = Environment.CurrentManagedThreadId;
        int? appliedOn = null;
        var listener = new Recording(() => appliedOn = Environment.CurrentManagedThreadId);
        var proxy = new CalyxAttributeCallback(listener);

        // Wait returns only once the proxy call has finished, so the null below shows a message
        // held for the pump, not one still on its way.
        Task.Run(() => proxy.onAttributionChanged("appsflyer", Message("a_b_c_d_e_facebook"))).Wait();
        Assert.Null(appliedOn);
        Assert.True(string.IsNullOrEmpty(Account.adChannel));

        MainThreadDispatcher.Instance.Update();
        Assert.Equal(mainThread, appliedOn);
        Assert.Equal("facebook", Account.adChannel);
    }

    [Theory]
    [InlineData("{\"attribution\":{\"campaign\":\"a_b_c_d_e_facebook+ios\"}}", "facebook")]
    [InlineData("{\"attribution\":", null)]
    public void The_stand_in_delivers_its_attribution_file_two_seconds_after_the_listener_is_registered(string file, string? channel)
    {
        StorageManager.Instance.Init();
        // The attribution file must exist before the SDK is started and the listener registered,
        // as its content is what gets delivered.
        Directory.CreateDirectory(StandIns.Folder);
        File.WriteAllText(StandIns.PathOf(CalyxDesktopSdk.AttributionFile), file);
        CalyxSdk.init("wordhome", "bi-key", "md5");
        CalyxSdk.getInstance().setOnAttributeListener(new AdChanelListener());

        Time.timeScale = 0; // counted on the unscaled clock
        // The 55 and then 65 frames bracket the two-second delay, which holds for frame rates from
        // about 27.5 to 32.5 a second.
        Host.Frame(55);
        MainThreadDispatcher.Instance.Update();
        Assert.True(string.IsNullOrEmpty(Account.adChannel));
        Host.Frame(10);
        MainThreadDispatcher.Instance.Update();
        Assert.Equal(channel, string.IsNullOrEmpty(Account.adChannel) ? null : Account.adChannel);
    }

    /// <summary>
    /// Notes the thread through the callback before the inner listener runs, so the recorded id is
    /// that of the thread storing the channel.
    /// </summary>
    private sealed class Recording(Action applied) : ZelOnattributeChangedListener
    {
        private readonly AdChanelListener _inner = new();

        public void onAttributionChanged(string? attribution)
        {
            applied();
            _inner.onAttributionChanged(attribution);
        }
    }
}
