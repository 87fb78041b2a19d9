/*
 * Exercises the gateway end to end: signature and time checks, body errors, sessions and their
 * storage, and the script that injects faults. Most tests start a server through the inherited
 * Start, post through _client and read the code field of the reply; a few look at options and
 * constants without a server. Extra operations are registered with Map before they are called, and
 * faults are added to server.Gateway.Script before the request they should hit. The server answers
 * by the inherited _clock, so time moves only when a test changes it.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace Server.Tests;

/// <summary>
/// Tests that need a server start one of their own, so mapped operations, scripted faults and
/// changed options do not leak from one test to another.
/// </summary>
public class GatewayTests : GatewayClientTest
{
    /// <summary>An operation that needs a session and tells which player it belongs to.</summary>
    private static void MapWhoAmI(LocalServer server) =>
        server.Gateway.Map("QWhoAmI", needsSession: true, r => new JsonObject { ["uid"] = r.Uid });

    [Fact]
    public async Task A_signed_request_is_answered_with_code_first_on_both_gateways()
    {
        await using var server = await Start();
        // Without this or a scripted step no calls would be kept, and the check of both gateway
        // kinds below would find an empty list.
        server.Gateway.Script.Recording = true;
        Assert.Equal(server.BaseUrl + "/gateway", server.GatewayUrl);
        Assert.Equal(server.BaseUrl + "/gateway/backup", server.BackupGatewayUrl);
        foreach (var url in new[] { server.GatewayUrl, server.BackupGatewayUrl })
        {
            var reply = await _client.Post(url, GameGateway.PingOperation);
            // JsonObject keeps the order of the text, so First is the property the server wrote
            // first.
            Assert.Equal("code", reply.First().Key);
            Assert.Equal(0, GatewayClient.Code(reply));
            // Exact equality holds because the server reads the test clock, which stands still
            // here.
            Assert.Equal(_clock.Seconds, reply["time"]!.GetValue<long>());
        }
        Assert.Equal(new[] { GatewayKind.Main, GatewayKind.Backup }, server.Gateway.Script.Calls.Select(c => c.Gateway));
    }

    [Theory]
    [InlineData("wrong sign", ReplyCode.SignError)]
    [InlineData("no sign", ReplyCode.SignError)]
    [InlineData("upper-case sign", ReplyCode.SignError)]
    [InlineData("other key", ReplyCode.SignError)]
    [InlineData("sign of another time", ReplyCode.SignError)]
    [InlineData("time 301 s old", ReplyCode.TimeError)]
    [InlineData("time 301 s ahead", ReplyCode.TimeError)]
    [InlineData("time not a number", ReplyCode.TimeError)]
    [InlineData("no appid", ReplyCode.VerifyFail)]
    [InlineData("time 299 s old", ReplyCode.Ok)]
    [InlineData("time 299 s ahead", ReplyCode.Ok)]
    public async Task Signature_and_time_are_checked(string variant, int expected)
    {
        // Set explicitly so that the offsets of 299 and 301 seconds fall just inside and just
        // outside the window.
        await using var server = await Start(o => o.TimeWindow = TimeSpan.FromSeconds(300));
        var now = _clock.Seconds;
        var key = GatewayOptions.DevelopmentSigningKey;
        // Every variant starts from a fully valid set and spoils one part, so the expected code
        // can be traced to that part.
        var h = GatewayClient.Headers(GatewayClient.Appid, now, key);
        switch (variant)
        {
            case "wrong sign": h["sign"] = new string('0', 32); break;
            case "no sign": h.Remove("sign"); break;
            case "upper-case sign": h["sign"] = h["sign"].ToUpperInvariant(); break;
            case "other key": h = GatewayClient.Headers(GatewayClient.Appid, now, "SomeOtherKey"); break;
            // One second off is well within the window, so the time check would pass and only the
            // signature can fail.
            case "sign of another time": h["time"] = (now + 1).ToString(); break;
            // Signed again for the shifted time: the signature is right and the window alone
            // decides. The other shifted variants do the same.
            case "time 301 s old": h = GatewayClient.Headers(GatewayClient.Appid, now - 301, key); break;
            case "time 301 s ahead": h = GatewayClient.Headers(GatewayClient.Appid, now + 301, key); break;
            case "time not a number":
                h["time"] = "soon";
                // The text "soon" gets a correct signature, so the expected TimeError cannot be
                // masked by a SignError.
                h["sign"] = GameGateway.Sign(GatewayClient.Appid, "soon", key);
                break;
            // The other headers, sign included, are still sent, yet the expected code is
            // VerifyFail and not SignError.
            case "no appid": h.Remove("appid"); break;
            case "time 299 s old": h = GatewayClient.Headers(GatewayClient.Appid, now - 299, key); break;
            case "time 299 s ahead": h = GatewayClient.Headers(GatewayClient.Appid, now + 299, key); break;
        }
        var reply = await _client.Post(server.GatewayUrl, GameGateway.PingOperation, h);
        Assert.Equal(expected, GatewayClient.Code(reply));
        // Only a ping that ran puts the time into its reply, so its absence shows that the
        // operation was not carried out.
        if (expected != ReplyCode.Ok) Assert.Null(reply["time"]);
    }

    [Fact]
    public async Task A_configured_key_and_appid_replace_the_development_ones()
    {
        await using var server = await Start(o =>
        {
            o.SigningKey = "ProductionKey0123456789abcdefghijkl";
            o.Appid = GatewayClient.Appid;
        });
        Assert.False(server.Gateway.IsDevelopmentKey);
        // The client still signs with the development key here; the next line switches it to the
        // configured one.
        Assert.Equal(ReplyCode.SignError, GatewayClient.Code(await _client.Post(server.GatewayUrl, GameGateway.PingOperation)));
        _client.Key = "ProductionKey0123456789abcdefghijkl";
        Assert.Equal(ReplyCode.Ok, GatewayClient.Code(await _client.Post(server.GatewayUrl, GameGateway.PingOperation)));
        // Signed with the right key for its own appid, so the signature matches and only the appid
        // is refused.
        var otherApp = GatewayClient.Headers("99999", _clock.Seconds, _client.Key);
        Assert.Equal(ReplyCode.VerifyFail, GatewayClient.Code(await _client.Post(server.GatewayUrl, GameGateway.PingOperation, otherApp)));
    }

    [Fact]
    public void The_development_key_is_refused_when_the_server_is_not_on_loopback_only()
    {
        // The refusal comes from the constructor, before the gateway can serve anything; the same
        // call with a key of its own succeeds below.
        var ex = Assert.Throws<ArgumentException>(() => new GameGateway(new GatewayOptions(), NullLogger.Instance, loopbackOnly: false));
        Assert.Contains("loopback", ex.Message);
        using var withKey = new GameGateway(new GatewayOptions { SigningKey = "ProductionKey0123456789abcdefghijkl" }, NullLogger.Instance, loopbackOnly: false);
        Assert.False(withKey.IsDevelopmentKey);
    }

    /// <summary>
    /// A missing, non-text or empty name counts as a malformed body, while a well-formed name that
    /// is not mapped gets Unknown. A field the operation does not know, such as x, does no harm.
    /// </summary>
    [Theory]
    [InlineData("not json at all", ReplyCode.JsonError)]
    [InlineData("[1,2,3]", ReplyCode.JsonError)]
    [InlineData("{\"nome\":\"QPing\"}", ReplyCode.JsonError)]
    [InlineData("{\"name\":17}", ReplyCode.JsonError)]
    [InlineData("{\"name\":\"\"}", ReplyCode.JsonError)]
    [InlineData("{\"name\":\"QNoSuchThing\"}", ReplyCode.Unknown)]
    [InlineData("{\"name\":\"QPing\",\"x\":1}", ReplyCode.Ok)]
    public async Task Bodies_that_name_no_known_operation_get_an_error_code(string body, int expected)
    {
        await using var server = await Start();
        // The headers are valid, so the result depends on the body alone.
        var (status, text) = await _client.PostRaw(server.GatewayUrl, body, _client.Signed());
        Assert.Equal(200, status);
        var reply = JsonNode.Parse(text)!.AsObject();
        Assert.Equal(expected, GatewayClient.Code(reply));
        if (expected == ReplyCode.Unknown) Assert.Equal("unknown operation", reply["msg"]!.GetValue<string>());
        // the server goes on answering
        Assert.Equal(0, GatewayClient.Code(await _client.Post(server.GatewayUrl, GameGateway.PingOperation)));
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_with_a_data_error()
    {
        await using var server = await Start(o => o.MaxBodyBytes = 1000);
        // The padding by itself is twice the limit. Post also asserts HTTP 200, so the refusal has
        // to come as a normal reply.
        var reply = await _client.Post(server.GatewayUrl, GameGateway.PingOperation, fields: new JsonObject { ["pad"] = new string('x', 2000) });
        Assert.Equal(ReplyCode.DataError, GatewayClient.Code(reply));
    }

    [Fact]
    public async Task An_operation_that_needs_a_session_checks_it()
    {
        await using var server = await Start(o => o.SessionLifetime = TimeSpan.FromHours(1));
        MapWhoAmI(server);
        var session = server.Gateway.OpenSession();
        // 64 lower-case hex digits, which is 32 bytes.
        Assert.Matches("^[0-9a-f]{64}$", session);

        Assert.Equal(ReplyCode.SessionExpired, GatewayClient.Code(await _client.Post(server.GatewayUrl, "QWhoAmI")));
        // This value has the right form but was never opened, so it must fail on the lookup. The
        // line before sends no session at all.
        Assert.Equal(ReplyCode.SessionExpired, GatewayClient.Code(await _client.Post(server.GatewayUrl, "QWhoAmI", _client.Signed(new string('a', 64)))));
        var ok = await _client.Post(server.GatewayUrl, "QWhoAmI", _client.Signed(session));
        Assert.Equal(0, GatewayClient.Code(ok));
        Assert.True(ok["uid"]!.GetValue<long>() >= 1);
        // a session is not needed where the operation does not ask for one
        Assert.Equal(0, GatewayClient.Code(await _client.Post(server.GatewayUrl, GameGateway.PingOperation, _client.Signed("bogus"))));

        // One second past the lifetime, counted from the opening of the session.
        _clock.Now += TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1);
        Assert.Equal(ReplyCode.SessionExpired, GatewayClient.Code(await _client.Post(server.GatewayUrl, "QWhoAmI", _client.Signed(session))));

        var second = server.Gateway.OpenSession();
        Assert.Equal(0, GatewayClient.Code(await _client.Post(server.GatewayUrl, "QWhoAmI", _client.Signed(second))));
        // Ends the session in the store while the clock stands still, so the refusal that follows
        // is not due to its age.
        server.Gateway.Store.ExpireSession(second);
        Assert.Equal(ReplyCode.SessionExpired, GatewayClient.Code(await _client.Post(server.GatewayUrl, "QWhoAmI", _client.Signed(second))));
    }

    [Fact]
    public async Task An_operation_that_throws_gets_an_error_code_and_the_server_goes_on()
    {
        await using var server = await Start();
        // The exception must end as a code in a normal reply, and its message must not reach the
        // client.
        server.Gateway.Map("QBroken", false, _ => throw new InvalidOperationException("boom"));
        var reply = await _client.Post(server.GatewayUrl, "QBroken");
        Assert.Equal(ReplyCode.Unknown, GatewayClient.Code(reply));
        Assert.DoesNotContain("boom", reply.ToJsonString());
        Assert.Equal(0, GatewayClient.Code(await _client.Post(server.GatewayUrl, GameGateway.PingOperation)));
    }

    [Fact]
    public async Task Sessions_live_in_the_database_file_as_digests_only()
    {
        var db = P("data/server.db");
        string session;
        // The block disposes the first server before the second opens the same file.
        await using (var server = await Start(o => o.DatabasePath = db))
        {
            MapWhoAmI(server);
            session = server.Gateway.OpenSession();
            Assert.Equal(0, GatewayClient.Code(await _client.Post(server.GatewayUrl, "QWhoAmI", _client.Signed(session))));
        }
        await using (var again = await Start(o => o.DatabasePath = db))
        {
            // Mapped operations belong to a server instance and are gone after the restart; the
            // session must come back from the file.
            MapWhoAmI(again);
            Assert.Equal(0, GatewayClient.Code(await _client.Post(again.GatewayUrl, "QWhoAmI", _client.Signed(session))));
        }
        // Without pooling, closing the connection really releases the file.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT digest FROM sessions";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        // The stored text differs from the session given to the client, so reading the table does
        // not yield a usable session.
        Assert.NotEqual(session, r.GetString(0));
        cmd.Dispose();
        using var mode = c.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        r.Close();
        // In WAL mode recent writes may sit in a side file next to the database, which is why the
        // loop below searches every file in the folder.
        Assert.Equal("wal", (string)mode.ExecuteScalar()!);
        foreach (var f in Directory.GetFiles(P("data")))
            Assert.DoesNotContain(session, File.ReadAllText(f));
    }

    // ------------------------------------------------------------------ scripting

    [Fact]
    public async Task The_script_records_protocol_headers_in_arrival_order()
    {
        await using var server = await Start();
        server.Gateway.Script.Recording = true;
        // No such session was opened; ping does not ask for one, so the request still goes through
        // and is recorded.
        var h = _client.Signed("s-123");
        await _client.Post(server.GatewayUrl, GameGateway.PingOperation, h, new JsonObject { ["k"] = "v" });
        var call = Assert.Single(server.Gateway.Script.Calls);
        // Leaves out what the HTTP client adds by itself, such as Host and the content headers.
        var protocol = call.Headers.Select(p => p.Key).Where(k => k is "appid" or "time" or "pver" or "sign" or "session");
        // This is the order in which GatewayClient.Headers adds them, with the session last.
        Assert.Equal(new[] { "appid", "time", "pver", "sign", "session" }, protocol);
        // The lookup has to ignore case, as HTTP header names do.
        Assert.Equal(h["sign"], call.Header("SIGN"));
        Assert.Equal("QPing", call.Operation);
        Assert.Contains("\"k\":\"v\"", call.Body);
    }

    [Fact]
    public async Task A_delay_on_the_main_gateway_leaves_the_backup_alone()
    {
        await using var server = await Start();
        // The limits below are 550 ms, which leaves 50 ms for timer tolerance. A delay that also
        // held the backup would push its time over the limit.
        server.Gateway.Script.DelayMain(TimeSpan.FromMilliseconds(600));
        var sw = Stopwatch.StartNew();
        await _client.Post(server.BackupGatewayUrl, GameGateway.PingOperation);
        var backup = sw.Elapsed;
        sw.Restart();
        await _client.Post(server.GatewayUrl, GameGateway.PingOperation);
        Assert.True(sw.Elapsed >= TimeSpan.FromMilliseconds(550), $"main answered after {sw.Elapsed}");
        Assert.True(backup < TimeSpan.FromMilliseconds(550), $"backup answered after {backup}");
    }

    [Fact]
    public async Task Scripted_codes_apply_to_the_chosen_operation_and_count()
    {
        await using var server = await Start();
        server.Gateway.Map("QOther", false, _ => new JsonObject());
        // Both gateways draw on the same count: one ping on the main and one on the backup use it
        // up, and the third is answered normally. The call to QOther does not use any of it.
        server.Gateway.Script.ReplyCode(ReplyCode.SessionExpired, "QPing", times: 2);
        Assert.Equal(0, GatewayClient.Code(await _client.Post(server.GatewayUrl, "QOther")));
        Assert.Equal(-12, GatewayClient.Code(await _client.Post(server.GatewayUrl, "QPing")));
        Assert.Equal(-12, GatewayClient.Code(await _client.Post(server.BackupGatewayUrl, "QPing")));
        Assert.Equal(0, GatewayClient.Code(await _client.Post(server.GatewayUrl, "QPing")));
    }

    [Fact]
    public async Task Held_replies_wait_for_the_release()
    {
        await using var server = await Start();
        server.Gateway.Script.HoldReplies();
        // Not awaited, because it cannot finish before the release.
        var pending = _client.Post(server.GatewayUrl, GameGateway.PingOperation);
        // Held rises only when the request has reached the server, so the test polls for it, for
        // 10 s at most.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (server.Gateway.Script.Held == 0 && DateTime.UtcNow < until) await Task.Delay(10);
        Assert.Equal(1, server.Gateway.Script.Held);
        Assert.False(pending.IsCompleted);
        server.Gateway.Script.ReleaseHeld();
        // The time limit turns a reply that is never released into a failure instead of a hang.
        Assert.Equal(0, GatewayClient.Code(await pending.WaitAsync(TimeSpan.FromSeconds(10))));
    }

    [Fact]
    public async Task Dropped_connections_garbage_and_server_errors_can_be_scripted()
    {
        await using var server = await Start();
        // Each fault is tied to one gateway, so both can be set up at once and checked
        // independently.
        server.Gateway.Script.DropConnections(GatewayKind.Main);
        server.Gateway.Script.AnswerGarbage("<<garbage>>", GatewayKind.Backup);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _client.PostRaw(server.GatewayUrl, "{\"name\":\"QPing\"}", _client.Signed()));
        // PostRaw is needed because Post would try to parse the garbage as JSON; the same goes for
        // the 503 below, where Post would fail on the status.
        var (status, text) = await _client.PostRaw(server.BackupGatewayUrl, "{\"name\":\"QPing\"}", _client.Signed());
        Assert.Equal((200, "<<garbage>>"), (status, text));

        // Removes the dropped connection on the main gateway, which would otherwise hit the 503
        // request too.
        server.Gateway.Script.Reset();
        server.Gateway.Script.Add(_ => new GatewayFault { HttpStatus = 503 });
        Assert.Equal(503, (await _client.PostRaw(server.GatewayUrl, "{\"name\":\"QPing\"}", _client.Signed())).status);
        server.Gateway.Script.Reset();
        Assert.Equal(0, GatewayClient.Code(await _client.Post(server.GatewayUrl, GameGateway.PingOperation)));
    }

    [Fact]
    public async Task A_client_that_gives_up_on_a_delayed_reply_does_not_break_the_server()
    {
        await using var server = await Start();
        server.Gateway.Script.DelayMain(TimeSpan.FromSeconds(30));
        // The client gives up after 200 ms, long before the 30 s delay ends. Its timeout arrives
        // as an exception derived from Exception, hence ThrowsAny.
        using (var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(200) })
            await Assert.ThrowsAnyAsync<Exception>(() => impatient.PostAsync(server.GatewayUrl, new StringContent("{\"name\":\"QPing\"}")));
        // The wait ends after 10 s at most, well short of the delay, so InFlight can reach 0 only
        // if the server abandons the request when the client leaves.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (server.Gateway.Script.InFlight > 0 && DateTime.UtcNow < until) await Task.Delay(10);
        Assert.Equal(0, server.Gateway.Script.InFlight);
        // Goes to the backup because the main gateway is still delayed by 30 s, longer than the 20
        // s timeout of _client.
        Assert.Equal(0, GatewayClient.Code(await _client.Post(server.BackupGatewayUrl, GameGateway.PingOperation)));
    }

    [Fact]
    public void Client_and_server_agree_on_the_development_key_and_its_setting()
    {
        // The game's configuration and the server each declare these constants; if the keys
        // drifted apart, requests signed with the default would get a SignError.
        Assert.Equal(GameConfig.DevelopmentRequestSigningKey, GatewayOptions.DevelopmentSigningKey);
        Assert.Equal(GameConfig.RequestSigningKeyVariable, GatewayOptions.SigningKeyVariable);
        Assert.Equal(35, GatewayOptions.DevelopmentSigningKey.Length);
    }

    [Fact]
    public void A_standalone_run_reads_the_gateway_settings()
    {
        // Only turns arguments into options; no server is started and no database opened here.
        var o = Program.ReadOptions(new[] { "--content", P("c"), "--db", P("g.db") });
        Assert.Equal(P("g.db"), o.Gateway.DatabasePath);
        Assert.Null(o.Gateway.SigningKey);
        // Five minutes, the same 300 s window that the signature test sets for itself.
        Assert.Equal(TimeSpan.FromMinutes(5), o.Gateway.TimeWindow);
    }
}
