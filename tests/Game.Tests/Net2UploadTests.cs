/*
 * Drives the save upload and the network monitor through simulated frames, with a scripted
 * transport answering instead of a server. The upload tests change a user field after Save.Init
 * and LoggedIn, then send the save by calling SaveToRemote or by letting time pass.
 * LastSavedRemoteVersion shows the outcome: it reaches the local version only once a reply has
 * been accepted.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

public class Net2UploadTests : SaveTest
{
    public Net2UploadTests()
    {
        GameConfig.Instance.Ornhollow_Gateway = "http://127.0.0.1:40001/gateway";
    }

    /// <summary>
    /// A reply without a code reads as 0 and counts, while the text "0" is not a number and is
    /// treated as a refusal.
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
        Assert.True(version > 0);

        Save.SaveToRemote(version);
        Assert.True(Save.IsSyncing);
        Host.Frame(2);

        Assert.False(Save.IsSyncing);
        Assert.Equal(counted ? version : 0UL, Save.LastSavedRemoteVersion);
    }

    [Fact]
    public void An_upload_the_server_refused_is_tried_again_by_a_later_tick()
    {
        var replies = new Queue<string>(new[] { "{\"code\":-10104}", "{\"code\":0}" });
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Success(replies.Count > 0 ? replies.Dequeue() : "{\"code\":0}"));
        Save.Init();
        LoggedIn();
        User.NickName = "changed";

        // The refused first upload leaves the remote version at 0, so the save still counts as
        // unsent and the next 10.5 seconds bring a second upload.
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
        // The platform value has already changed, yet 25 frames later the old status still stands;
        // the next read falls within the following 10 frames.
        Host.Frame(25);
        Assert.Equal(NetworkStatus.WIFI, monitor.networkStatus);
        Host.Frame(10);
        Assert.Equal(status, monitor.networkStatus);
        Assert.Equal(hasNetwork, monitor.HasNetwork());
    }
}
