/*
 * Checks how the gateway treats bodies with broken text escapes, and that what it stores about
 * requests and sessions stays bounded. Each test starts its own server through the inherited Start
 * and talks to it over HTTP or directly through server.Gateway. Expiry is played out by moving the
 * inherited _clock forward, never by waiting, and SessionRows then counts the rows left in the
 * database. The restart tests open the same database file twice and must dispose the first server
 * before starting the second.
 */
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>Bodies the gateway cannot read, what it keeps of requests, and the sessions and debug-login marks it keeps.</summary>
public class GatewayHostileInputTests : GatewayClientTest
{
    /// <summary>
    /// Counts rows directly in the store, expired ones included, which a lookup by session would
    /// not reveal. The table name is part of the text because a SQL parameter cannot stand for a
    /// table.
    /// </summary>
    private static long SessionRows(LocalServer server, string table = "sessions")
    {
        using var c = server.Gateway.Store.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT COUNT(*) FROM {table};";
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    // ------------------------------------------------------------------ lone surrogates

    [Theory]
    [InlineData("""{"name":"\ud800"}""")]
    [InlineData("""{"name":"QPing","\udc00":1}""")]
    [InlineData("""{"name":"QPing","x":["a",{"y":"\ud800z"}]}""")]
    [InlineData("""{"name":"QLogin","type":"guest","deviceid":"d\udfff"}""")]
    public async Task A_lone_surrogate_escape_anywhere_in_the_body_is_a_malformed_body(string body)
    {
        await using var server = await Start();
        // The raw literals keep the escape as plain ASCII characters, so the lone surrogate only
        // comes into being when the server decodes the JSON. PostRaw sends the text as it stands.
        var (status, text) = await _client.PostRaw(server.GatewayUrl, body, _client.Signed());
        // The refusal is expected in the code field of a normal HTTP 200 reply.
        Assert.Equal(200, status);
        Assert.Equal(ReplyCode.JsonError, GatewayClient.Code(JsonNode.Parse(text)!.AsObject()));
        // the server goes on answering
        Assert.Equal(ReplyCode.Ok, GatewayClient.Code(await _client.Post(server.GatewayUrl, GameGateway.PingOperation)));
    }

    [Fact]
    public async Task A_login_whose_device_record_holds_a_lone_surrogate_ignores_the_record()
    {
        await using var server = await Start();
        var reply = await _client.Post(server.GatewayUrl, AccountOperations.Login, fields: new JsonObject
        {
            ["type"] = "guest",
            ["deviceid"] = "device-s",
            // the record is JSON text inside a text field: its escape reaches the device reader intact
            ["device"] = """{"appver":"\ud800","enginever":"1.0.0"}""",
        });
        Assert.Equal(ReplyCode.Ok, GatewayClient.Code(reply));
        Assert.False(string.IsNullOrEmpty(reply["session"]?.GetValue<string>()));
    }

    // ------------------------------------------------------------------ what the script keeps

    [Fact]
    public async Task Without_a_script_no_request_is_kept()
    {
        await using var server = await Start();
        for (var i = 0; i < 3; i++)
            await _client.Post(server.GatewayUrl, GameGateway.PingOperation, fields: new JsonObject { ["pad"] = new string('x', 1000) });
        // The script has no step and Recording was not switched on, so neither calls nor bytes may
        // build up.
        Assert.Empty(server.Gateway.Script.Calls);
        Assert.Equal(0, server.Gateway.Script.RecordedBytes);
    }

    [Fact]
    public async Task A_script_keeps_the_latest_requests_within_its_byte_bound()
    {
        await using var server = await Start();
        // A step that returns null injects no fault, but its presence is enough for requests to be
        // kept.
        server.Gateway.Script.Add(_ => null);
        var pad = new string('x', 3 * 1024 * 1024); // 6 MB a body as text
        // Six large bodies make about 36 MB of text, so the older ones have to give way; the tiny
        // request after them must not push out more than it needs.
        for (var i = 0; i < 6; i++)
            await _client.Post(server.GatewayUrl, GameGateway.PingOperation, fields: new JsonObject { ["i"] = i, ["pad"] = pad });
        await _client.Post(server.GatewayUrl, GameGateway.PingOperation, fields: new JsonObject { ["i"] = "last" });

        var calls = server.Gateway.Script.Calls;
        Assert.InRange(server.Gateway.Script.RecordedBytes, 1, GatewayScript.RecordLimitBytes);
        // The small last request plus one to three large ones.
        Assert.InRange(calls.Count, 2, 4);
        // Calls run from oldest to newest, so the last entry is the final request and the one
        // before it the large body with i = 5.
        Assert.Contains("\"last\"", calls[^1].Body);
        Assert.Contains("\"i\":5", calls[^2].Body);
    }

    // ------------------------------------------------------------------ sessions

    [Fact]
    public async Task Expired_sessions_are_purged_when_a_new_one_opens()
    {
        await using var server = await Start(o => o.SessionLifetime = TimeSpan.FromHours(1));
        for (var i = 0; i < 5; i++)
        {
            // The clock then moves two hours against a lifetime of one, so each session has
            // already run out when the next one opens.
            server.Gateway.OpenSession();
            _clock.Now += TimeSpan.FromHours(2);
        }
        var live = server.Gateway.OpenSession();
        // The fifth old session is still stored until the call above; one row left means that
        // opening purged it and kept the new one.
        Assert.Equal(1, SessionRows(server));
        Assert.NotNull(server.Gateway.Store.FindSession(live, _clock.Now));
    }

    [Fact]
    public async Task Sessions_that_ran_out_while_the_server_was_down_are_purged_at_start()
    {
        // Both servers get this path, so the second one finds the rows the first one left.
        var db = P("data/gateway.db");
        await using (var first = await Start(o => { o.DatabasePath = db; o.SessionLifetime = TimeSpan.FromHours(1); }))
        {
            first.Gateway.OpenSession();
            first.Gateway.OpenSession();
        }
        _clock.Now += TimeSpan.FromDays(1);
        await using var second = await Start(o => { o.DatabasePath = db; o.SessionLifetime = TimeSpan.FromHours(1); });
        // The second server has opened no session, so only its start can have removed the two
        // rows.
        Assert.Equal(0, SessionRows(second));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Debug_login_marks_that_ran_out_are_purged_at_the_next_debug_login_and_at_start(bool restart)
    {
        var db = P("data/gateway.db");
        // Used for both starts: the restart case needs the same file and lifetime, and debug
        // logins must be allowed.
        void Debug(GatewayOptions o) { o.DatabasePath = db; o.SessionLifetime = TimeSpan.FromHours(1); o.Accounts.AllowDebug = true; }
        async Task<string> DebugLogin(LocalServer s, long uid)
        {
            var reply = await _client.Post(s.GatewayUrl, AccountOperations.Login, fields: new JsonObject
            {
                ["type"] = "local", ["id"] = uid.ToString(), ["deviceid"] = "device-d", ["isDebug"] = "1",
            });
            Assert.Equal(ReplyCode.Ok, GatewayClient.Code(reply));
            return reply["session"]!.GetValue<string>();
        }

        // Not an await using, because the restart case puts a second server into this variable;
        // the finally block disposes whichever is current.
        var server = await Start(Debug);
        try
        {
            // A local login names its player by id, so the user has to exist first.
            var uid = server.Gateway.Store.CreateUser(_clock.Now);
            for (var i = 0; i < 3; i++)
            {
                await DebugLogin(server, uid);
                // After the loop the newest mark is two hours old, past the one-hour lifetime.
                _clock.Now += TimeSpan.FromHours(2);
            }
            if (restart)
            {
                await server.DisposeAsync();
                server = await Start(Debug);
                // Read before any login on the new server, so a purge by the next login cannot
                // account for the zero.
                Assert.Equal(0, SessionRows(server, "account_debug_sessions"));
            }
            else
            {
                var live = await DebugLogin(server, uid);
                // This fourth login clears the old marks and adds its own, which must still be
                // valid.
                Assert.Equal(1, SessionRows(server, "account_debug_sessions"));
                Assert.True(server.Gateway.Accounts.Store.IsDebugSession(live, _clock.Now));
            }
        }
        finally { await server.DisposeAsync(); }
    }
}
