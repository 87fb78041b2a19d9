using System.Diagnostics;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Server;

namespace Game.Tests;

/// <summary>
/// A game test with the local game server running in-process on an ephemeral loopback port, the main server type's
/// gateways pointed at it, and helpers that step frames (draining HTTP completions) until something happens.
/// </summary>
public abstract class NetTest : CoreTest, IAsyncLifetime
{
    protected LocalServer Server = null!;
    protected GatewayScript Script => Server.Gateway.Script;

    /// <summary>The longest frame stepped by <see cref="RunUntil"/>.</summary>
    protected TimeSpan LongestFrame;

    public async Task InitializeAsync()
    {
        Server = await LocalServer.StartAsync(new LocalServerOptions
        {
            ContentFolder = "",
            Gateway = new GatewayOptions { Appid = GameConfig.Instance.Appid },
        });
        // the tests read what reached the server
        Script.Recording = true;
        var config = GameConfig.Instance;
        config.Ornhollow_Gateway = Server.GatewayUrl;
        config.Ornhollow_Backup_Gateway = Server.BackupGatewayUrl;
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
    }

    protected static HttpRequestTool Tool => HttpRequestTool.Instance;

    /// <summary>Steps frames until the condition holds or the wall-clock limit passes; true when it held.</summary>
    protected bool RunUntil(Func<bool> condition, double seconds = 15)
    {
        var limit = Stopwatch.StartNew();
        var frame = new Stopwatch();
        while (!condition())
        {
            if (limit.Elapsed.TotalSeconds > seconds) return false;
            frame.Restart();
            Host.Frame();
            if (frame.Elapsed > LongestFrame) LongestFrame = frame.Elapsed;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Waits (without stepping frames) until the server sees the condition.</summary>
    protected static bool ServerSees(Func<bool> condition, double seconds = 10)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>A request of the always-present liveness operation, tagged so that the server's record shows which one it is.</summary>
    protected static Body Ping(string tag = "") => new ActivityRankingBody(tag, GameGateway.PingOperation);

    /// <summary>The answers one request got.</summary>
    protected sealed class Outcome
    {
        public readonly List<string> Successes = new();
        public readonly List<string> Errors = new();
        public int Count => Successes.Count + Errors.Count;
        public bool Done => Count > 0;
        public Action<string> OnSuccess => s => Successes.Add(s);
        public Action<string> OnError => e => Errors.Add(e);
    }

    protected static Outcome Send(Body body, Header? header = null, bool needSession = false)
    {
        var o = new Outcome();
        HttpRequestTool.SendMessage(body, o.OnSuccess, o.OnError, header, needSession);
        return o;
    }

    /// <summary>The protocol headers of a recorded call, in arrival order.</summary>
    protected static string[] ProtocolHeaders(GatewayCall call) =>
        call.Headers.Select(h => h.Key).Where(k => k is "appid" or "time" or "pver" or "sign" or "session" or "devId").ToArray();
}
