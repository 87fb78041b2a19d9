using System.Diagnostics;
using System.Globalization;
using Engine.Platform;
using Server;

namespace Game.Tests;

public class NetReliabilityTests : NetTest
{
    [Fact]
    public void Five_hundred_requests_against_a_misbehaving_server_each_end_in_exactly_one_callback()
    {
        HttpSettings.DefaultTimeoutSeconds = 0.25f;
        Script.Chaos(new ChaosSettings
        {
            Seed = 20260301,
            MinDelay = TimeSpan.Zero,
            MaxDelay = TimeSpan.FromMilliseconds(15),
            LongDelayRate = 0.03,
            LongDelay = TimeSpan.FromSeconds(1),
            DropRate = 0.05,
            GarbageRate = 0.05,
            ServerErrorRate = 0.03,
        });
        const int total = 500;
        var outcomes = new List<Outcome>();
        var clock = Stopwatch.StartNew();
        var done = RunUntil(() =>
        {
            // keep the queue topped up without overfilling it
            while (outcomes.Count < total && Tool.WaitingCount < HttpRequestTool.MaxCacheMessageListCount)
                outcomes.Add(Send(Ping(outcomes.Count.ToString(CultureInfo.InvariantCulture))));
            return outcomes.Count == total && outcomes.All(o => o.Done);
        }, seconds: 60);
        Host.Frame(5);

        Assert.True(done, $"{outcomes.Count(o => o.Done)} of {outcomes.Count} answered after {clock.Elapsed}");
        Assert.All(outcomes, o => Assert.Equal(1, o.Count));
        Assert.DoesNotContain(outcomes, o => o.Errors.Contains(HttpRequestTool.QueueFullError));
        // every kind of ending happened
        Assert.Contains(outcomes, o => o.Successes.Count == 1);
        Assert.Contains(outcomes, o => o.Errors.Any(e => e.StartsWith("http receive data:", StringComparison.Ordinal)));
        Assert.Contains(outcomes, o => o.Errors.Any(e => e.StartsWith("HTTP/1.1 500", StringComparison.Ordinal)));
        // some main-gateway answers came too late and were retried on the backup
        Assert.Contains(Script.Calls, c => c.Gateway == GatewayKind.Backup);
        Assert.False(Tool.IsRequesting);
        // no frame waited for the network: the longest one stayed far below the server's long delay
        Assert.True(LongestFrame < TimeSpan.FromMilliseconds(500), $"longest frame {LongestFrame}");
    }
}
