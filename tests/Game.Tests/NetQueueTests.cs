/*
 * Runs the request client against a gateway on this machine whose behaviour each test scripts:
 * holding, delaying, dropping or spoiling replies. Send hands over a request and records its
 * callbacks in an Outcome, while RunUntil and Host.Frame advance the frames in which replies
 * arrive. Script.Calls holds the server's view, so tests can compare what was sent with what the
 * caller was told. Timeouts, faults, server type, session and clock are shared settings and must
 * be in place before the request they are meant for.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Server;

namespace Game.Tests;

public class NetQueueTests : NetTest
{
    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// The text given to Ping travels as activity_id, which lets a recorded call be matched to the
    /// request that caused it.
    /// </summary>
    private static string TagOf(GatewayCall call) =>
        JsonDocument.Parse(call.Body).RootElement.GetProperty("activity_id").GetString()!;

    [Fact]
    public void Headers_go_out_in_order_signed_and_with_the_session_only_once_there_is_one()
    {
        var first = Send(Ping("guest"));
        Assert.True(RunUntil(() => first.Done));
        LoginManager.Instance.Session = "s-0123456789";
        var second = Send(Ping("logged in"));
        Assert.True(RunUntil(() => second.Done));

        Assert.Empty(first.Errors);
        Assert.Equal(0, ServerReply.Parse(Assert.Single(first.Successes))!.Code);
        Assert.Equal(0, ServerReply.Parse(Assert.Single(second.Successes))!.Code);

        var calls = Script.Calls;
        Assert.Equal(new[] { "appid", "time", "pver", "sign" }, ProtocolHeaders(calls[0]));
        Assert.Equal(new[] { "appid", "time", "pver", "sign", "session" }, ProtocolHeaders(calls[1]));
        foreach (var call in calls)
        {
            Assert.Equal(GameConfig.Instance.Appid, call.Header("appid"));
            Assert.Equal(GameConfig.Instance.Pver, call.Header("pver"));
            var time = call.Header("time")!;
            Assert.Matches("^[0-9]+$", time);
            // The header carries whole seconds. The range allows for the time between building the
            // headers and this check, but not for a value from the future.
            Assert.InRange(long.Parse(time, CultureInfo.InvariantCulture), SystemClock.Now - 60, SystemClock.Now);
            Assert.Equal(Md5(GameConfig.Instance.Appid + time + GameConfig.DevelopmentRequestSigningKey), call.Header("sign"));
        }
        Assert.Equal("s-0123456789", calls[1].Header("session"));
        Assert.Equal("application/json", calls[0].Header("Content-Type"));
        Assert.Equal(GameGateway.PingOperation, calls[0].Operation);
    }

    [Fact]
    public void Headers_are_those_of_the_hand_over_and_an_empty_session_header_is_not_sent()
    {
        // Holding the first reply keeps a in flight, so b and c have to wait while the session
        // changes. Without it, b could go out before the login and the test would prove nothing.
        Script.HoldReplies();
        var a = Send(Ping("a"));
        var b = Send(Ping("b"));                 // its headers are built now, before the login
        LoginManager.Instance.Session = "s-late";
        var dict = Header.GetHeader();
        dict.headers["session"] = "";            // as the dictionary look-up does
        var c = Send(new WordDicBody("haus", "QWordSearch"), dict);
        // The server must really be holding the reply of a before it is released; frames alone do
        // not guarantee that the request has arrived.
        Assert.True(ServerSees(() => Script.Held == 1));
        Script.ReleaseHeld();
        Script.Reset();
        Assert.True(RunUntil(() => a.Done && b.Done && c.Done));
        // Reset also dropped the record of a, so index 0 is b and index 1 is c. Neither carries a
        // session: b was handed over before the login, and the header of c is empty and left out.
        var calls = Script.Calls;
        Assert.Equal(2, calls.Count);
        Assert.Null(calls[0].Header("session"));
        Assert.Null(calls[1].Header("session"));
        Assert.Equal("QWordSearch", calls[1].Operation);
        // the look-up needs no session: the server answers it, finding nothing for a word it does not know
        var reply = Assert.Single(c.Successes);
        Assert.Equal(0, ServerReply.Parse(reply)!.Code);
        Assert.Contains("\"data\":[]", reply);
    }

    [Fact]
    public void One_request_is_in_flight_twenty_wait_and_the_next_is_refused_to_its_error_callback()
    {
        DebugFlag(true);
        Script.HoldReplies();
        // Request 0 goes out, 1 to 20 fill the waiting list and 21 finds it full. The refusal
        // arrives inside Send, so it can be checked before any frame has run.
        var outcomes = Enumerable.Range(0, 22).Select(i => Send(Ping(i.ToString(CultureInfo.InvariantCulture)))).ToList();

        Assert.Equal(new[] { HttpRequestTool.QueueFullError }, outcomes[21].Errors);
        Assert.Empty(outcomes[21].Successes);
        Assert.True(Tool.IsRequesting);
        Assert.Equal(HttpRequestTool.MaxCacheMessageListCount, Tool.WaitingCount);
        Assert.Contains("[E]> need send list cache is full,_cacheMessageList.Count:20", Lines(LogType.Error));

        Assert.True(ServerSees(() => Script.Held == 1));
        // Extra frames give the client the chance to start a second request, which it must not do
        // while the first is unanswered.
        Host.Frame(5);
        Assert.Equal(1, Script.InFlight);
        Script.Reset(); // releases the held reply, no more holds
        Assert.True(RunUntil(() => outcomes.All(o => o.Done)));

        Assert.All(outcomes.Take(21), o => Assert.Equal((1, 0), (o.Successes.Count, o.Errors.Count)));
        Assert.Equal(1, Script.MaxInFlight);
        // The call for request 0 was recorded before Reset and is gone, so it is put back by hand;
        // the rest must follow in the order of sending.
        var order = new List<string> { "0" };
        order.AddRange(Script.Calls.Select(TagOf));
        Assert.Equal(Enumerable.Range(0, 21).Select(i => i.ToString(CultureInfo.InvariantCulture)), order);
        Assert.False(Tool.IsRequesting);
        Assert.Equal(0, Tool.WaitingCount);
    }

    [Fact]
    public void A_main_gateway_that_answers_too_late_gets_one_retry_on_the_backup_with_the_same_headers()
    {
        // The main gateway needs 3 seconds against a limit of 0.4, so the first attempt must time
        // out, while the backup is not delayed and answers in time.
        HttpSettings.DefaultTimeoutSeconds = 0.4f;
        Script.DelayMain(TimeSpan.FromSeconds(3));
        var first = Send(Ping("first"));
        var next = Send(Ping("next"));
        Assert.True(RunUntil(() => first.Done && next.Done));

        Assert.Single(first.Successes);
        Assert.Empty(first.Errors);
        var calls = Script.Calls.Where(c => TagOf(c) == "first").ToList();
        Assert.Equal(new[] { GatewayKind.Main, GatewayKind.Backup }, calls.Select(c => c.Gateway));
        // The retry reuses the headers of the first attempt, with the same time and signature,
        // instead of signing again.
        Assert.Equal(calls[0].Headers.Where(h => h.Key is "appid" or "time" or "pver" or "sign"),
                     calls[1].Headers.Where(h => h.Key is "appid" or "time" or "pver" or "sign"));
        // the next request started only after the backup attempt
        var nextCall = Script.Calls.First(c => TagOf(c) == "next");
        // The retry belongs to the request in flight, so it runs before the queue moves on;
        // otherwise "next" would reach the server between the two attempts.
        Assert.True(nextCall.Sequence > calls[1].Sequence);
        Assert.Equal(new[] { Server.GatewayUrl, Server.BackupGatewayUrl }, Tool.Sent.Where(r => r.Json.Contains("\"first\"")).Select(r => r.Url));
    }

    [Fact]
    public void A_request_that_times_out_twice_gets_one_error_with_the_timeout_text()
    {
        HttpSettings.DefaultTimeoutSeconds = 0.3f;
        // Unlike DelayMain, this slows the backup as well, so both attempts time out.
        Script.Add(_ => GatewayFault.Delayed(TimeSpan.FromSeconds(3)));
        var o = Send(Ping("slow"));
        Assert.True(RunUntil(() => o.Done));
        // A few more frames would bring out a second error callback if each attempt reported its
        // own timeout.
        Host.Frame(3);
        Assert.Equal(new[] { "Request timeout" }, o.Errors);
        Assert.Empty(o.Successes);
        Assert.Equal(new[] { GatewayKind.Main, GatewayKind.Backup }, Script.Calls.Select(c => c.Gateway));
    }

    [Fact]
    public void A_request_with_an_explicit_address_has_no_backup_and_is_not_retried()
    {
        HttpSettings.DefaultTimeoutSeconds = 0.3f;
        Script.DelayMain(TimeSpan.FromSeconds(3));
        // The address is the working main gateway, so the missing retry comes from the empty
        // backup and not from a bad address.
        var body = new ActivityRankingBody("explicit", GameGateway.PingOperation, Server.GatewayUrl);
        Assert.Equal("", body.backupUrl);
        var o = Send(body);
        Assert.True(RunUntil(() => o.Done));
        Assert.Equal(new[] { "Request timeout" }, o.Errors);
        Assert.Single(Script.Calls);
    }

    [Fact]
    public void A_server_type_with_one_gateway_retries_on_that_same_gateway()
    {
        HttpSettings.DefaultTimeoutSeconds = 0.3f;
        // Local_92 uses one address as both gateway and backup, so the retry happens but meets the
        // same delay, and the server sees two calls on Main.
        GameConfig.Instance.Local_92_Gateway = Server.GatewayUrl;
        GameConfig.Instance.serverType = GameConfig.ServerType.Local_92;
        Script.DelayMain(TimeSpan.FromSeconds(3));
        var o = Send(Ping("single"));
        Assert.True(RunUntil(() => o.Done));
        Assert.Equal(new[] { "Request timeout" }, o.Errors);
        Assert.Equal(new[] { GatewayKind.Main, GatewayKind.Main }, Script.Calls.Select(c => c.Gateway));
    }

    /// <summary>
    /// Only these four codes announce a lost session. Every code, negative ones included, still
    /// reaches the success callback, so callers must check the code themselves.
    /// </summary>
    [Theory]
    [InlineData(-12, true)]
    [InlineData(-10100, true)]
    [InlineData(-10102, true)]
    [InlineData(-10103, true)]
    [InlineData(-10101, false)]
    [InlineData(-5, false)]
    [InlineData(-1, false)]
    [InlineData(7, false)]
    public void Session_expired_codes_raise_the_event_before_the_success_callback(int code, bool raises)
    {
        var order = new List<string>();
        HttpPacket? seen = null;
        // Event and callback write to one list, because two separate records could not show which
        // came first.
        EventDispatcher.AddEventListener<HttpPacket>(EventKey.SessionExpiredOrEmpty, p => { seen = p; order.Add("event"); });
        Script.ReplyCode(code);
        var body = Ping("expired");
        var o = new Outcome();
        HttpRequestTool.SendMessage(body, s => { order.Add("success"); o.Successes.Add(s); }, o.OnError);
        Assert.True(RunUntil(() => o.Done));
        Assert.Equal(raises ? new[] { "event", "success" } : new[] { "success" }, order);
        Assert.Equal(code, ServerReply.Parse(o.Successes[0])!.Code);
        // The event hands over the packet with the caller's own body object, so a listener can
        // tell which request met the expired session.
        if (raises) Assert.Same(body, seen!.body);
    }

    [Fact]
    public void A_reply_without_a_code_counts_as_success()
    {
        var fired = 0;
        EventDispatcher.AddEventListener<HttpPacket>(EventKey.SessionExpiredOrEmpty, _ => fired++);
        // The reply lacks a code, which reads as 0: no event is raised, and the text reaches the
        // caller unchanged.
        Script.Add(_ => new GatewayFault { Garbage = "{\"time\":5}" });
        var o = Send(Ping());
        Assert.True(RunUntil(() => o.Done));
        Assert.Equal(new[] { "{\"time\":5}" }, o.Successes);
        Assert.Equal(0, fired);
        Assert.Equal(0, ServerReply.Parse(o.Successes[0])!.Code);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("drop")]
    [InlineData("status 500")]
    [InlineData("throwing handler")]
    public void Failures_reach_the_error_callback_once_and_the_queue_goes_on(string kind)
    {
        var o = new Outcome();
        Action<string> success = o.OnSuccess;
        switch (kind)
        {
            case "garbage": Script.AnswerGarbage("<<garbage>>"); break;
            case "drop": Script.DropConnections(); break;
            case "status 500": Script.Add(_ => new GatewayFault { HttpStatus = 500 }); break;
            // An exception from the caller's own handler is caught and reported through the error
            // callback, so it cannot stop the queue. A caller can thus get the error callback
            // although the server answered.
            case "throwing handler": success = _ => throw new InvalidOperationException("handler broke"); break;
        }
        HttpRequestTool.SendMessage(Ping("bad"), success, o.OnError);
        Assert.True(RunUntil(() => o.Done));
        // Puts the server back to normal answers, so that "after" can show the queue is still
        // working.
        Script.Reset();
        var after = Send(Ping("after"));
        Assert.True(RunUntil(() => after.Done));
        Host.Frame(3);

        var error = Assert.Single(o.Errors);
        Assert.Empty(o.Successes);
        switch (kind)
        {
            case "garbage":
                Assert.StartsWith("http receive data:<<garbage>>,but error occour in sucess handler:", error);
                break;
            case "throwing handler":
                Assert.StartsWith("http receive data:{\"code\":0", error);
                Assert.EndsWith("but error occour in sucess handler:handler broke", error);
                break;
            case "status 500":
                Assert.Equal("HTTP/1.1 500 Internal Server Error", error);
                break;
            default:
                // The wording for a dropped connection is left open; it only must not be the
                // timeout text, as a timeout is what leads to a retry.
                Assert.NotEqual(HttpRequest.TimeoutError, error);
                break;
        }
        // no retry for anything but a timeout
        Assert.Single(Script.Calls);
        Assert.Single(after.Successes);
    }

    [Fact]
    public void Without_network_the_error_comes_at_once_and_nothing_is_queued()
    {
        DebugFlag(true);
        // With no network the error callback runs inside Send, so a caller must be ready for it
        // before Send returns.
        DeviceInfoProvider.internetReachability = NetworkReachability.NotReachable;
        var o = Send(Ping());
        Assert.Equal(new[] { "Internet Not Reachable" }, o.Errors);
        Assert.Contains("[E]> Internet Not Reachable", Lines(LogType.Error));
        Assert.False(Tool.IsRequesting);
        Host.Frame(3);
        Assert.Empty(Script.Calls);
        Assert.Equal(1, o.Count);
    }

    [Fact]
    public void The_server_refuses_a_wrong_signing_key_and_a_stale_time()
    {
        GameConfig.Instance.RequestSigningKeySetting = "AnotherKeyTheServerDoesNotKnow12345";
        var wrongKey = Send(Ping("wrong key"));
        Assert.True(RunUntil(() => wrongKey.Done));
        // The server refuses with a code in an ordinary reply, so the refusal arrives in Successes
        // and Errors stays empty.
        Assert.Equal((int)HttpResponseCode.MD5Error, ServerReply.Parse(Assert.Single(wrongKey.Successes))!.Code);

        GameConfig.Instance.RequestSigningKeySetting = "";
        // The time header comes from the device clock, so setting it back ten minutes gives a
        // correctly signed request that the server finds too old.
        DeviceClock.Current = new FixedDeviceClock(DateTime.UtcNow.AddMinutes(-10));
        var stale = Send(Ping("stale"));
        Assert.True(RunUntil(() => stale.Done));
        Assert.Equal(-10101, ServerReply.Parse(Assert.Single(stale.Successes))!.Code);

        DeviceClock.Current = new SystemDeviceClock();
        // A good request at the end shows that the two refusals came from key and clock and left
        // nothing behind.
        var good = Send(Ping("good"));
        Assert.True(RunUntil(() => good.Done));
        Assert.Equal(0, ServerReply.Parse(Assert.Single(good.Successes))!.Code);
    }

    [Fact]
    public void Secrets_stay_out_of_the_log_lines()
    {
        DebugFlag(true);
        LoginManager.Instance.Session = "SESSION-SECRET-1";
        var body = new BindBody(URLConfig.BindUser) { type = "facebook", id = "fb1", thirdtoken = "TOKEN-SECRET-2" };
        var o = Send(body);
        var up = Send(new SyncPlayDataBody("{\"StorageAccountInfo\":{\"_fcmToken\":\"FCM-SECRET-3\"}}", URLConfig.SyncPlayData));
        Assert.True(RunUntil(() => o.Done && up.Done));
        var sign = Script.Calls[0].Header("sign")!;
        var all = string.Join("\n", Logs.Select(l => l.text + l.stack));
        // Proves that request logging really took place; with an empty log the checks for secrets
        // below would pass without meaning anything.
        Assert.Contains("[HttpTool] SendMessage url:" + Server.GatewayUrl, all);
        // The signature is only known at run time, so it is read from the recorded call and
        // searched for next to the fixed secrets.
        foreach (var secret in new[] { "SESSION-SECRET-1", "TOKEN-SECRET-2", "FCM-SECRET-3", sign, GameConfig.DevelopmentRequestSigningKey })
            Assert.DoesNotContain(secret, all);
    }

    [Fact]
    public void Gateways_off_this_machine_are_refused_before_anything_is_sent()
    {
        GameConfig.Instance.Local_92_Gateway = "http://gateway.example.invalid/api";
        GameConfig.Instance.GCPLB_Gateway = "https://gateway.example.invalid/api";
        GameConfig.Instance.serverType = GameConfig.ServerType.Local_92;
        // Each Ping takes the gateway of the server type set just before it: plain http to another
        // host, https with the development key, then no address. Each meets a different refusal.
        var plain = Send(Ping());
        GameConfig.Instance.serverType = GameConfig.ServerType.GCPLB;
        var devKey = Send(Ping());
        GameConfig.Instance.GetUidata_Gateway = "";
        GameConfig.Instance.serverType = GameConfig.ServerType.SetUid_test; // no gateway set
        var none = Send(Ping());
        // Checked before any frame runs, so it shows that no request was even started for the
        // three.
        Assert.Equal(0, HttpRequest.RunningCount);
        Assert.True(RunUntil(() => plain.Done && devKey.Done && none.Done));
        Assert.Equal(new[] { HttpRequestTool.InsecureGatewayError }, plain.Errors);
        Assert.Equal(new[] { HttpRequestTool.DevelopmentKeyError }, devKey.Errors);
        Assert.Equal(new[] { HttpRequestTool.NotConnectedError }, none.Errors);
        Assert.Empty(Script.Calls);
    }

    [Fact]
    public void Destroying_the_client_answers_every_waiting_request()
    {
        Script.HoldReplies();
        var outcomes = Enumerable.Range(0, 4).Select(i => Send(Ping(i.ToString(CultureInfo.InvariantCulture)))).ToList();
        Assert.True(ServerSees(() => Script.Held == 1));
        // One request is in flight and three are waiting. All four must get the aborted error
        // during this call, since no frame runs before the check.
        GameObject.DestroyImmediate(Tool.gameObject);
        Assert.All(outcomes, o => Assert.Equal(new[] { HttpRequest.AbortedError }, o.Errors));
        // The held reply now comes too late, and it must not lead to a second callback for a
        // request already answered.
        Script.ReleaseHeld();
        Host.Frame(3);
        Assert.All(outcomes, o => Assert.Equal(1, o.Count));
    }
}
