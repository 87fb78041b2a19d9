/*
 * Checks when an upload of the local save counts as done, how a refused one is retried, and what
 * becomes of one still in flight when the game quits. The upload tests put a scripted transport
 * into HttpRequestTool.Instance before Save.Init, so the test chooses each reply and its delay.
 * Then they log in, change the nickname so that there is something to send, and move time on with
 * Host. The outcome is read from Save.LastSavedRemoteVersion, Save.IsSyncing and the
 * UploadPendingKey preference, which carries an unfinished upload over to the next login.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

public class ServerSaveUploadTests : SaveTest
{
    public ServerSaveUploadTests()
    {
        GameConfig.Instance.Ornhollow_Gateway = "http://127.0.0.1:40001/gateway";
    }

    /// <summary>
    /// A reply with no code at all counts like code 0, while the text "0" does not count, nor does
    /// a negative code.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0}", true)]
    [InlineData("{\"ok\":true}", true)]
    [InlineData("{\"code\":-10104}", false)]
    [InlineData("{\"code\":-12}", false)]
    [InlineData("{\"code\":\"0\"}", false)]
    public void A_save_upload_counts_as_done_only_with_code_0_and_unlocks_either_way(string reply, bool counted)
    {
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Success(reply));
        Save.Init();
        LoggedIn();
        User.NickName = "changed";
        var version = Save.LocalVersion;
        // LastSavedRemoteVersion is expected to be 0 after a refusal, so a local version of 0
        // would make the two outcomes look the same.
        Assert.True(version > 0);

        Save.SaveToRemote(version);
        // The flag is up as soon as the call returns; the reply is only handled in the frames that
        // follow.
        Assert.True(Save.IsSyncing);
        Host.Frame(2);

        Assert.False(Save.IsSyncing);
        Assert.Equal(counted ? version : 0UL, Save.LastSavedRemoteVersion);
    }

    [Fact]
    public void An_upload_the_server_refused_is_tried_again_by_a_later_tick()
    {
        var replies = new Queue<string>(new[] { "{\"code\":-10104}", "{\"code\":0}" });
        // Once the queue is empty the reply is code 0, so a surplus upload shows up in the Uploads
        // count and not as an exception from Dequeue.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Success(replies.Count > 0 ? replies.Dequeue() : "{\"code\":0}"));
        Save.Init();
        LoggedIn();
        User.NickName = "changed";

        // Exactly one upload falls into the first 10.5 seconds and one more into the next 10.5,
        // with no new change to the save in between.
        Host.Seconds(10.5f);
        Assert.Single(Uploads);
        Assert.Equal(0UL, Save.LastSavedRemoteVersion);
        Host.Seconds(10.5f);
        Assert.Equal(2, Uploads.Count);
        Assert.Equal(Save.LocalVersion, Save.LastSavedRemoteVersion);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, NetworkStatus.OFFLINE, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, NetworkStatus.CARRIER_NETWORK, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkStatus.WIFI, true)]
    public void The_reachability_monitor_reads_the_platform_once_a_second(NetworkReachability reach, NetworkStatus status, bool hasNetwork)
    {
        var monitor = NetworkManager.Instance;
        DeviceInfoProvider.internetReachability = reach;
        Host.Frame(25);
        // The old status still holds after 25 frames and the new one is in after 35, so the read
        // falls between them. The local network row has the same status before and after and
        // proves only the mapping.
        Assert.Equal(NetworkStatus.WIFI, monitor.networkStatus);
        Host.Frame(10);
        Assert.Equal(status, monitor.networkStatus);
        Assert.Equal(hasNetwork, monitor.HasNetwork());
    }
}

/// <summary>The quit waits a moment for an upload in flight; one that did not finish is sent at the next login.</summary>
public class UploadAtQuitTests : SaveTest
{
    public UploadAtQuitTests()
    {
        GameConfig.Instance.Ornhollow_Gateway = "http://127.0.0.1:40001/gateway";
    }

    /// <summary>Answers "code 0" once the given number of frames has passed since the send; never with -1.</summary>
    private sealed class SlowTransport(int frames) : IRequestTransport
    {
        public int Sent;
        public bool ChecksGateway => false;

        public System.Collections.IEnumerator Send(HttpRequestRecord record, Action<HttpReply> reply)
        {
            // An iterator body starts at its first step, so this counts sends that really began.
            // With frames at 1 it yields once and replies on the second step.
            Sent++;
            for (var i = 0; frames < 0 || i < frames; i++) yield return null;
            reply(HttpReply.Success("{\"code\":0}"));
        }
    }

    [Fact]
    public void The_quit_waits_for_an_upload_in_flight_and_the_server_takes_it()
    {
        HttpRequestTool.Instance.Transport = new SlowTransport(5);
        Save.Init();
        LoggedIn();
        User.NickName = "changed at the end";

        Host.Quit(); // the pause path uploads; the quit waits for the reply

        Assert.Equal(Save.LocalVersion, Save.LastSavedRemoteVersion);
        Assert.False(Save.IsSyncing);
        // No mark may remain after an accepted upload, or the next login would send again.
        Assert.False(PlayerPrefs.HasKey(Framework.Storage.StorageManager.UploadPendingKey));
        Assert.DoesNotContain(Errors, e => e.Contains("SaveToRemote Fail"));
    }

    [Fact]
    public void An_upload_that_does_not_finish_within_the_wait_is_remembered_and_sent_at_the_next_login()
    {
        // Must be set before the quit, because this transport never replies and the whole wait is
        // used up.
        Application.QuitHoldLimit = TimeSpan.FromMilliseconds(200);
        var hanging = new SlowTransport(-1);
        HttpRequestTool.Instance.Transport = hanging;
        Save.Init();
        LoggedIn();
        User.NickName = "changed at the end";

        var quit = System.Diagnostics.Stopwatch.StartNew();
        Host.Quit();
        quit.Stop();

        Assert.Equal(1, hanging.Sent);
        // A loose bound against the 200 ms limit: it shows that the wait ends, not how exact it
        // is.
        Assert.True(quit.Elapsed < TimeSpan.FromSeconds(5), $"the quit waited {quit.Elapsed}");
        Assert.Equal(1, PlayerPrefs.GetInt(Framework.Storage.StorageManager.UploadPendingKey, 0));
    }

    [Fact]
    public void At_the_next_start_the_login_sends_the_upload_that_did_not_finish()
    {
        // Recreates the state that an unfinished upload leaves behind, before Save.Init runs.
        PlayerPrefs.SetInt(Framework.Storage.StorageManager.UploadPendingKey, 1);
        var answering = new SlowTransport(1);
        HttpRequestTool.Instance.Transport = answering;
        Save.Init();
        Host.Frame(3);
        // The mark alone sends nothing; the login below is what triggers the upload.
        Assert.Equal(0, answering.Sent);

        LoginManager.Instance.MergeServerData("", 7, "", "guest");
        Host.Frame(3);

        Assert.Equal(1, answering.Sent);
        Assert.Equal(Save.LocalVersion, Save.LastSavedRemoteVersion);
        Assert.False(PlayerPrefs.HasKey(Framework.Storage.StorageManager.UploadPendingKey));
    }

    [Fact]
    public void A_login_with_nothing_pending_sends_no_upload()
    {
        // The counterpart of the test above: without the mark the same login sends nothing, so the
        // mark is what causes the upload there.
        var answering = new SlowTransport(1);
        HttpRequestTool.Instance.Transport = answering;
        Save.Init();
        LoginManager.Instance.MergeServerData("", 7, "", "guest");
        Host.Frame(3);
        Assert.Equal(0, answering.Sent);
    }
}
