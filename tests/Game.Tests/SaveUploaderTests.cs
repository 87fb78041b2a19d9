/*
 * Drives SaveUploader through two fake gateway clients that differ in when they answer.
 * AnsweringClient replies inside Send, so the outcome is settled once Upload returns;
 * DeferredClient hands the reply callback to the test, which keeps the upload open until the test
 * calls it.
 */
using Framework.Storage;
using WordHome.Protocol;

namespace Game.Tests;

/// <summary>The uploader with a gateway client that answers as told: only a reply with code 0 counts as taken.</summary>
public class SaveUploaderTests : SaveTest
{
    private sealed class AnsweringClient(Func<Body, (string? reply, string? error)> answer) : IGatewayClient
    {
        public readonly List<Body> Sent = new();

        public void Send(Body body, Action<string>? onReply, Action<string>? onError, bool needSession)
        {
            Sent.Add(body);
            var (reply, error) = answer(body);
            // A non-null error wins and the reply is dropped, so exactly one of the two callbacks
            // is invoked per request.
            if (error != null) onError?.Invoke(error);
            else onReply?.Invoke(reply!);
        }
    }

    /// <summary>
    /// A reply without any code is taken just like code 0, while a non-zero code, unparsable text
    /// and a transport error are not.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0}", null, true)]
    [InlineData("{}", null, true)]
    [InlineData("{\"code\":-10104}", null, false)]
    [InlineData("not json", null, false)]
    [InlineData(null, "Internet Not Reachable", false)]
    public void Only_a_reply_with_code_0_counts_as_taken(string? reply, string? error, bool taken)
    {
        // Stays null unless the uploader runs its callback, so a refused upload is told apart from
        // one that reports version 7.
        ulong? tookVersion = null;
        var client = new AnsweringClient(_ => (reply, error));
        var uploader = new SaveUploader(client, v => tookVersion = v);
        uploader.Upload("{\"a\":1}", 7);
        Assert.False(uploader.InFlight);
        Assert.Equal(taken ? 7UL : null, tookVersion);
        var body = Assert.IsType<SyncPlayDataBody>(Assert.Single(client.Sent));
        Assert.Equal(GatewayOperations.SyncPlayData, body.name);
        Assert.Equal("{\"a\":1}", body.playdata);
    }

    [Fact]
    public void An_upload_is_in_flight_until_its_answer_comes()
    {
        Action<string>? answer = null;
        var client = new DeferredClient(a => answer = a);
        var uploader = new SaveUploader(client, _ => { });
        uploader.Upload("{}", 1);
        Assert.True(uploader.InFlight);
        answer!("{\"code\":0}");
        Assert.False(uploader.InFlight);
    }

    private sealed class DeferredClient(Action<Action<string>> keep) : IGatewayClient
    {
        public void Send(Body body, Action<string>? onReply, Action<string>? onError, bool needSession) => keep(onReply!);
    }
}
