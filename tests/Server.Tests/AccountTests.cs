/*
 * Exercises a gateway's account operations over HTTP: guest, social and debug logins, save
 * uploads, binding, the heartbeat and lists, and the debug tap code. A server test starts its own
 * server with Start, logs in with Login, and carries the session from that reply into the signed
 * headers of its next calls. The gateway and the client read one shared test clock, so moving it
 * forward runs out tokens and lockouts without waiting. Results are judged by the reply's code or
 * fields and, in several tests, by what the server's account store then holds. The last test works
 * on the store and token classes directly, without a server.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so a clock moved forward or a
/// client used in one case does not reach the next.
/// </summary>
public class AccountTests : TempFolderTest
{
    private readonly TestClock _clock = new();
    private readonly GatewayClient _client = new();

    public AccountTests()
    {
        // Passed as a lambda so that the client reads the clock when it needs the time; a value
        // taken here would stay behind once a test moves the clock.
        _client.Time = () => _clock.Seconds;
    }

    /// <summary>
    /// The client is released before the base class cleans up. The servers are gone by then, as
    /// each is held by an await using inside its test.
    /// </summary>
    public override void Dispose()
    {
        _client.Dispose();
        base.Dispose();
    }

    private Task<LocalServer> Start(Action<GatewayOptions>? configure = null)
    {
        // The "dv" key has to equal the default key of the Signed helper below, or uploads meant
        // to be good would be refused. configure runs after these defaults, so a test can change
        // them.
        var gateway = new GatewayOptions { Clock = _clock, Accounts = new AccountOptions { PlayDataSignKey = "dv" } };
        configure?.Invoke(gateway);
        return LocalServer.StartAsync(new LocalServerOptions { ContentFolder = P("none"), Gateway = gateway });
    }

    /// <summary>
    /// Checks nothing itself, so that tests can also look at refused logins. It sends no session,
    /// and an id or token left out goes as a JSON null. The engine version in the device text is
    /// what the guest test later reads back from the store.
    /// </summary>
    private Task<JsonObject> Login(LocalServer s, string type, string device, string? id = null, string? token = null, string isDebug = "0") =>
        _client.Post(s.GatewayUrl, AccountOperations.Login, fields: new JsonObject
        {
            ["type"] = type,
            ["id"] = id,
            ["deviceid"] = device,
            ["thirdtoken"] = token,
            ["device"] = "{\"appver\":\"1.0.0\",\"enginever\":\"1.0.0\"}",
            ["isDebug"] = isDebug,
        });

    /// <summary>
    /// Signs in at the social endpoint and fails the test unless it succeeds. Without a credential
    /// it posts an empty object, which makes a new account. The returned credential is the reply's
    /// own if there is one, otherwise the one passed in, so callers can sign in again with it.
    /// </summary>
    private async Task<(string id, string token, string credential)> SocialSignIn(LocalServer s, string? credential = null)
    {
        var body = credential == null ? "{}" : new JsonObject { ["credential"] = credential }.ToJsonString();
        var (status, text) = await _client.PostRaw(s.BaseUrl + SocialLoginEndpoint.Path, body, _client.Signed());
        Assert.Equal(200, status);
        var reply = JsonNode.Parse(text)!.AsObject();
        Assert.Equal(0, GatewayClient.Code(reply));
        return (reply["id"]!.GetValue<string>(), reply["token"]!.GetValue<string>(), reply["credential"]?.GetValue<string>() ?? credential!);
    }

    /// <summary>
    /// For accepted logins: a reply without a session makes this throw.
    /// </summary>
    private static string Session(JsonObject loginReply) => loginReply["session"]!.GetValue<string>();

    /// <summary>
    /// The save travels as a string holding JSON, not as a nested object. Save(7, "device-a") gives
    /// the text {"StorageAccountInfo":{"_StorageVersion":7,"_DevId":"device-a"}}, still without a
    /// signature.
    /// </summary>
    private static JsonObject Save(int version, string devId) => new()
    {
        ["playdata"] = "{\"StorageAccountInfo\":{\"_StorageVersion\":" + version + ",\"_DevId\":\"" + devId + "\"}}",
    };

    /// <summary>
    /// Adds the body signature, the lower-case hex MD5 of the key followed directly by the save
    /// text, 32 characters long. It changes the object passed in and returns that same object, and
    /// the text must not change afterwards or the signature no longer fits. The client's method of
    /// the same name makes request headers instead.
    /// </summary>
    private static JsonObject Signed(JsonObject fields, string key = "dv")
    {
        var playdata = fields["playdata"]!.GetValue<string>();
        fields["sign"] = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key + playdata)));
        return fields;
    }

    [Fact]
    public async Task A_guest_keeps_its_player_per_device_and_gets_back_the_save_it_uploaded()
    {
        await using var server = await Start();
        var first = await Login(server, "guest", "device-a");
        Assert.Equal(0, GatewayClient.Code(first));
        var uid = first["pid"]!.GetValue<long>();
        Assert.True(uid >= 1);
        Assert.Equal("", first["playdata"]!.GetValue<string>());
        // A session is 64 lower-case hex digits.
        Assert.Matches("^[0-9a-f]{64}$", Session(first));

        var upload = Signed(Save(7, "device-a"));
        Assert.Equal(0, GatewayClient.Code(await _client.Post(server.GatewayUrl, AccountOperations.SyncPlayData, _client.Signed(Session(first)), upload)));

        var again = await Login(server, "guest", "device-a");
        Assert.Equal(uid, again["pid"]!.GetValue<long>());
        // A second login from the same device finds the same player but hands out a new session.
        Assert.NotEqual(Session(first), Session(again));
        Assert.Equal(upload["playdata"]!.GetValue<string>(), again["playdata"]!.GetValue<string>());
        Assert.Equal("1.0.0", server.Gateway.Accounts.Store.EngineVersionOf(uid));

        // A device not seen before gets its own player and must not receive the save uploaded from
        // the first one.
        var other = await Login(server, "guest", "device-b");
        Assert.NotEqual(uid, other["pid"]!.GetValue<long>());
        Assert.Equal("", other["playdata"]!.GetValue<string>());
    }

    /// <summary>
    /// Each refused row breaks one condition and the last row breaks none, so the expected code can
    /// be traced to that condition.
    /// </summary>
    [Theory]
    [InlineData("no save", AccountOperations.PlayDataRejected)]
    [InlineData("wrong signature", AccountOperations.PlayDataRejected)]
    [InlineData("signed with another key", AccountOperations.PlayDataRejected)]
    [InlineData("not a save document", AccountOperations.PlayDataRejected)]
    [InlineData("no session", ReplyCode.SessionExpired)]
    [InlineData("good", ReplyCode.Ok)]
    public async Task A_save_upload_is_taken_only_when_signed_and_a_save_document(string variant, int expected)
    {
        await using var server = await Start();
        var login = await Login(server, "guest", "device-a");
        var headers = _client.Signed(Session(login));
        // The zero signature has the right length but the wrong value, and the array is signed
        // with the right key, so it can fail only for not being a save document.
        JsonObject fields = variant switch
        {
            "no save" => new JsonObject(),
            "wrong signature" => new JsonObject { ["playdata"] = Save(3, "d")["playdata"]!.GetValue<string>(), ["sign"] = new string('0', 32) },
            "signed with another key" => Signed(Save(3, "d"), "xx"),
            "not a save document" => Signed(new JsonObject { ["playdata"] = "[1,2,3]" }),
            "no session" => Signed(Save(3, "d")),
            _ => Signed(Save(3, "d")),
        };
        // The fields of this row are the same as the good one's; the missing session alone has to
        // cause the refusal.
        if (variant == "no session") headers = _client.Signed();
        Assert.Equal(expected, GatewayClient.Code(await _client.Post(server.GatewayUrl, AccountOperations.SyncPlayData, headers, fields)));
        // Looks the player up by the login's id, so the store is checked even when the upload
        // carried no session. A refused upload must leave nothing behind.
        var stored = server.Gateway.Accounts.Store.PlayData(login["pid"]!.GetValue<long>());
        Assert.Equal(expected == ReplyCode.Ok, stored != null);
    }

    [Fact]
    public async Task A_social_login_needs_a_token_the_social_sign_in_issued_for_that_id()
    {
        await using var server = await Start(o => o.Accounts.SocialTokenLifetime = TimeSpan.FromHours(2));
        var (id, token, credential) = await SocialSignIn(server);
        // 10 followed by 14 digits, 16 characters in all.
        Assert.Matches("^10[0-9]{14}$", id);

        var ok = await Login(server, "facebook", "device-a", id, token);
        Assert.Equal(0, GatewayClient.Code(ok));
        Assert.Equal(id, ok["id"]!.GetValue<string>());
        Assert.Equal("facebook", ok["type"]!.GetValue<string>());
        // the same social account on another device is the same player
        var elsewhere = await Login(server, "facebook", "device-b", id, token);
        Assert.Equal(ok["pid"]!.GetValue<long>(), elsewhere["pid"]!.GetValue<long>());

        var (otherId, otherToken, _) = await SocialSignIn(server);
        Assert.NotEqual(id, otherId);
        // The third value is a genuine token issued for the other id, which shows that a token
        // counts for its own id alone. The fourth keeps the length of the right token and alters
        // its last two characters.
        foreach (var bad in new[] { "", "1234567890abc", otherToken, token[..^2] + "xx", "v1.AAAA.BBBB" })
            Assert.Equal(ReplyCode.VerifyFail, GatewayClient.Code(await Login(server, "facebook", "device-a", id, bad)));

        // signing in again with the credential keeps the account and gives a fresh token
        var (sameId, fresh, _) = await SocialSignIn(server, credential);
        Assert.Equal(id, sameId);
        // The clock has stood still since the first sign-in, so this puts that token one second
        // past its two hours. The token used after this is issued at the new time and is accepted.
        _clock.Now += TimeSpan.FromHours(2) + TimeSpan.FromSeconds(1);
        Assert.Equal(ReplyCode.VerifyFail, GatewayClient.Code(await Login(server, "facebook", "device-a", id, token)));
        var renewed = await SocialSignIn(server, credential);
        Assert.Equal(0, GatewayClient.Code(await Login(server, "facebook", "device-a", id, renewed.token)));
        // an unknown credential makes a new account, with a credential of its own
        var stranger = await SocialSignIn(server, new string('f', 64));
        Assert.NotEqual(id, stranger.id);
        // The helper falls back to the credential it sent, so this also fails if the server
        // answers without a new one.
        Assert.NotEqual(new string('f', 64), stranger.credential);
    }

    [Fact]
    public async Task A_debug_login_as_another_user_needs_the_servers_debug_setting_and_uploads_no_save()
    {
        // This server runs without the debug setting and is stopped before the next one starts.
        // The login names an existing player, so the setting is what refuses it.
        await using (var production = await Start())
        {
            var owner = await Login(production, "guest", "device-a");
            var uid = owner["pid"]!.ToJsonString();
            Assert.Equal(ReplyCode.VerifyFail, GatewayClient.Code(await Login(production, "local", "device-b", uid, "", isDebug: "1")));
        }
        await using var server = await Start(o => o.Accounts.AllowDebug = true);
        var player = await Login(server, "guest", "device-a");
        var target = player["pid"]!.ToJsonString();
        // The server's setting is not enough: the request must ask for debug as well. With both
        // given, an id that belongs to no player is a bad argument rather than a failed check.
        Assert.Equal(ReplyCode.VerifyFail, GatewayClient.Code(await Login(server, "local", "device-b", target, "", isDebug: "0")));
        Assert.Equal(AccountOperations.BadArgument, GatewayClient.Code(await Login(server, "local", "device-b", "999", "", isDebug: "1")));

        var debug = await Login(server, "local", "device-b", target, "", isDebug: "1");
        Assert.Equal(0, GatewayClient.Code(debug));
        Assert.Equal(target, debug["pid"]!.ToJsonString());
        // The save and its signature are good, so the refusal comes from the session having been
        // opened by a debug login. The target player's stored save must stay absent.
        var upload = await _client.Post(server.GatewayUrl, AccountOperations.SyncPlayData, _client.Signed(Session(debug)), Signed(Save(1, "d")));
        Assert.Equal(AccountOperations.PlayDataRejected, GatewayClient.Code(upload));
        Assert.Null(server.Gateway.Accounts.Store.PlayData(player["pid"]!.GetValue<long>()));
    }

    [Fact]
    public async Task Binding_answers_bound_refused_and_already_bound()
    {
        await using var server = await Start();
        var a = await Login(server, "guest", "device-a");
        var b = await Login(server, "guest", "device-b");
        var (id, token, _) = await SocialSignIn(server);
        var (id2, token2, _) = await SocialSignIn(server);
        // Binds a social id to the player whose session the headers carry.
        Task<JsonObject> Bind(JsonObject player, string socialId, string t) => _client.Post(server.GatewayUrl, AccountOperations.BindUser,
            _client.Signed(Session(player)), new JsonObject { ["type"] = "facebook", ["id"] = socialId, ["thirdtoken"] = t });

        // Order matters here, as each call relies on the bindings before it: a token of another id
        // binds nothing, the right one binds, and repeating it is accepted. After that the id is
        // taken for player b, and player a cannot take a second id.
        Assert.Equal(ReplyCode.VerifyFail, GatewayClient.Code(await Bind(a, id, token2)));
        Assert.Equal(0, GatewayClient.Code(await Bind(a, id, token)));
        Assert.Equal(0, GatewayClient.Code(await Bind(a, id, token)));
        Assert.Equal(AccountOperations.BoundToOtherPlayer, GatewayClient.Code(await Bind(b, id, token)));
        Assert.Equal(AccountOperations.AlreadyBound, GatewayClient.Code(await Bind(a, id2, token2)));
        Assert.Equal(id, server.Gateway.Accounts.Store.SocialIdOf(a["pid"]!.GetValue<long>()));
        // the bound account logs in as the player who bound it
        var social = await Login(server, "facebook", "device-c", id, token);
        Assert.Equal(a["pid"]!.GetValue<long>(), social["pid"]!.GetValue<long>());
    }

    [Fact]
    public async Task Heartbeat_constants_lists_and_scores_answer_as_the_game_expects()
    {
        await using var server = await Start(o => o.Accounts.Constants["OurEmail"] = "help@wordhome.example");
        var login = await Login(server, "guest", "device-a");
        var headers = _client.Signed(Session(login));

        Assert.Equal(ReplyCode.SessionExpired, GatewayClient.Code(await _client.Post(server.GatewayUrl, AccountOperations.HeartBeat)));
        var beat = await _client.Post(server.GatewayUrl, AccountOperations.HeartBeat, headers);
        Assert.Equal(_clock.Seconds, beat["time"]!.GetValue<long>());
        Assert.NotNull(beat["signin_status"]);
        Assert.NotNull(beat["signin_days"]);

        // constants are asked before the login
        var consts = await _client.Post(server.GatewayUrl, AccountOperations.GetConst, fields: new JsonObject { ["consts"] = "UseZendesk,OurEmail,Secret,OurEmail" });
        // Names are answered in the order asked and once each, so the repeated one appears a
        // single time. The unknown name is left out without an error.
        Assert.Equal("[{\"const\":\"UseZendesk\",\"value\":\"0\"},{\"const\":\"OurEmail\",\"value\":\"help@wordhome.example\"}]", consts["data"]!.ToJsonString());

        var activities = await _client.Post(server.GatewayUrl, AccountOperations.Activities);
        // The activities come as a string holding a JSON list, while the mails below are a real
        // array.
        Assert.Equal("[]", activities["activities"]!.GetValue<string>());
        Assert.Equal(_clock.Seconds, activities["time"]!.GetValue<long>());
        var check = await _client.Post(server.GatewayUrl, AccountOperations.ActivitiesCheck, fields: new JsonObject { ["actCreateTime"] = 0 });
        Assert.Equal((ReplyCode.Ok, 0), (GatewayClient.Code(check), check["state"]!.GetValue<int>()));
        Assert.Equal(ReplyCode.SessionExpired, GatewayClient.Code(await _client.Post(server.GatewayUrl, AccountOperations.MailList)));
        Assert.Equal("[]", (await _client.Post(server.GatewayUrl, AccountOperations.MailList, headers, new JsonObject { ["mail_ids"] = new JsonArray(5) }))["mails"]!.ToJsonString());

        // scores add up per ranking and bad ones are refused (RankingScoresTests); without a published ranking every id is refused
        JsonObject Score(JsonNode? score) => new() { ["activity_id"] = "1203", ["score"] = score };
        foreach (var any in new JsonNode?[] { 12, -1, "5", 1.5, null })
            Assert.Equal(AccountOperations.BadArgument, GatewayClient.Code(await _client.Post(server.GatewayUrl, AccountOperations.ActivitySyncScore, headers, Score(any))));
    }

    [Fact]
    public async Task The_debug_tap_code_opens_only_on_a_debug_server_and_stops_answering_after_repeated_misses()
    {
        const string code = "1231231231";
        await using (var production = await Start(o => o.Accounts.DebugPass = code))
        {
            var p = await Login(production, "guest", "device-a");
            var r = await _client.Post(production.GatewayUrl, AccountOperations.DebugSwitch, _client.Signed(Session(p)), new JsonObject { ["pass"] = code });
            // The right code on a server without debug is answered with switch 0, the same value a
            // wrong code gets below.
            Assert.Equal(0, r["switch"]!.GetValue<int>());
        }
        await using var server = await Start(o =>
        {
            o.Accounts.AllowDebug = true;
            o.Accounts.DebugPass = code;
            o.Accounts.DebugPassAttempts = 3;
        });
        var login = await Login(server, "guest", "device-a");
        async Task<int> Try(string pass) => (await _client.Post(server.GatewayUrl, AccountOperations.DebugSwitch,
            _client.Signed(Session(login)), new JsonObject { ["pass"] = pass }))["switch"]!.GetValue<int>();

        Assert.Equal(1, await Try(code));
        // Three misses use up the three attempts, so the right code that follows is answered 0
        // too. Eleven minutes later it opens again.
        for (var i = 0; i < 3; i++) Assert.Equal(0, await Try("3333333333"));
        Assert.Equal(0, await Try(code));
        _clock.Now += TimeSpan.FromMinutes(11);
        Assert.Equal(1, await Try(code));
    }

    /// <summary>
    /// In turn: nine digits, eleven digits, a digit above 3, a letter, and no code at all. The
    /// switch is open on this server, so the bad argument comes from the form of the code.
    /// </summary>
    [Theory]
    [InlineData("123123123")]
    [InlineData("12312312312")]
    [InlineData("1231231234")]
    [InlineData("123123123a")]
    [InlineData(null)]
    public async Task A_tap_code_that_is_not_ten_digits_from_1_to_3_is_a_bad_argument(string? pass)
    {
        await using var server = await Start(o => { o.Accounts.AllowDebugSwitch = true; o.Accounts.DebugPass = "1231231231"; });
        var login = await Login(server, "guest", "device-a");
        var r = await _client.Post(server.GatewayUrl, AccountOperations.DebugSwitch, _client.Signed(Session(login)), new JsonObject { ["pass"] = pass });
        Assert.Equal(AccountOperations.BadArgument, GatewayClient.Code(r));
    }

    [Fact]
    public async Task The_games_server_answers_its_pass_without_debug_logins_and_limits_misses_of_all_players_together()
    {
        const string code = "1231231231";
        await using var server = await Start(o =>
        {
            o.Accounts.AllowDebugSwitch = true;
            o.Accounts.DebugPass = code;
            // The limit per player is far out of reach, leaving the limit of 6 misses over all
            // players to stop the tries.
            o.Accounts.DebugPassAttempts = 100;
            o.Accounts.DebugPassAttemptsAll = 6;
        });
        var players = new List<JsonObject>();
        for (var i = 0; i < 3; i++) players.Add(await Login(server, "guest", "device-" + i));
        async Task<int> Try(JsonObject p, string pass) => (await _client.Post(server.GatewayUrl, AccountOperations.DebugSwitch,
            _client.Signed(Session(p)), new JsonObject { ["pass"] = pass }))["switch"]!.GetValue<int>();

        Assert.Equal(1, await Try(players[0], code));
        Assert.Equal(0, await Try(players[0], "3333333333"));
        // new accounts buy no further tries
        for (var i = 0; i < 5; i++) Assert.Equal(0, await Try(players[i % 3], "2222222222"));
        // One miss before the loop and five in it make 6. This player made just one of them, yet
        // its right code is refused.
        Assert.Equal(0, await Try(players[2], code));
    }

    [Fact]
    public async Task A_social_token_still_verifies_after_the_server_restarts_with_its_secret_file()
    {
        var secretFile = P("data/server/social-token.secret");
        // A restart must find both: the database holds the social account, and the secret file
        // lets tokens issued earlier still verify.
        void Keep(GatewayOptions o) { o.DatabasePath = P("data/server/gateway.db"); o.Accounts.SocialTokenSecretFile = secretFile; }
        string id, token;
        // The block stops the first server before the second opens the same database and secret
        // file.
        await using (var first = await Start(Keep))
            (id, token, _) = await SocialSignIn(first);
        Assert.Matches("^[0-9a-f]{64}$", File.ReadAllText(secretFile));
        // On Unix systems only the owner may read or write the secret; Windows has no such file
        // mode, so the check is skipped there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secretFile));
        var secret = File.ReadAllText(secretFile);

        await using (var second = await Start(Keep))
        {
            var again = await Login(second, "facebook", "device-a", id, token);
            Assert.Equal(0, GatewayClient.Code(again));
            Assert.Equal(id, again["id"]!.GetValue<string>());
        }
        // A restart reads the secret and must not write a new one, which would end the tokens
        // already handed out.
        Assert.Equal(secret, File.ReadAllText(secretFile));

        // a damaged file is moved aside and a new secret made: the old token no longer verifies
        File.WriteAllText(secretFile, "not a secret");
        await using (var third = await Start(Keep))
            Assert.NotEqual(0, GatewayClient.Code(await Login(third, "facebook", "device-a", id, token)));
        Assert.Matches("^[0-9a-f]{64}$", File.ReadAllText(secretFile));
        Assert.Single(Directory.GetFiles(P("data/server"), "social-token.secret.damaged-*"));
    }

    [Fact]
    public void Tokens_and_credentials_are_not_kept_in_the_clear()
    {
        var db = P("data/server.db");
        string credential, token;
        // The store is closed at the end of this block, before its files are read as raw bytes.
        using (var store = new GatewayStore(db))
        {
            var accounts = new AccountStore(store);
            (_, credential) = accounts.CreateSocialAccount(_clock.Now);
            var tokens = new SocialTokens(null, TimeSpan.FromHours(1));
            (token, _) = tokens.Issue("1000000000000001", _clock.Now);
            Assert.True(tokens.Verify(token, "1000000000000001", _clock.Now));
            // Without a secret file each instance has a secret of its own, so a second one does
            // not accept the first one's token.
            Assert.False(new SocialTokens(null, TimeSpan.FromHours(1)).Verify(token, "1000000000000001", _clock.Now));
            accounts.MarkDebugSession("debug-session-value", _clock.Now.AddDays(1));
        }
        // The SQLite library pools connections, which can keep the database file open after the
        // store is disposed; clearing the pools closes them.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var text = string.Concat(Directory.GetFiles(P("data")).Select(f => Encoding.UTF8.GetString(File.ReadAllBytes(f))));
        // Proves that the database was really read: with empty text, the two checks for absent
        // values would pass without testing anything.
        Assert.Contains("account_social", text);
        Assert.DoesNotContain(credential, text);
        Assert.DoesNotContain("debug-session-value", text);
    }
}
