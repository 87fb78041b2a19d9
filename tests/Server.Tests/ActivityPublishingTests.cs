/*
 * Starts a local server on a SQLite file and asks it over the gateway for its activities,
 * configuration and ranks; the last test opens the store directly instead. Publish seeds a server
 * from a fixture, ListOf and Check post a request for the list and the configuration, and Gunzip
 * unpacks compressed payloads. Servers started one after another in a test share the database
 * file, so the restart tests dispose one before starting the next. The server runs on the test's
 * own clock, so moving _clock moves the activities between their states.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Server.Tests;

/// <summary>
/// The activities the server publishes from its store: the schedule and configuration versions seeded from a fixture,
/// the list and configuration replies, the rank lists built from uploaded scores, and what they answer to bad fields.
/// </summary>
public class ActivityPublishingTests : GatewayClientTest
{
    private string Database => P("gateway.db");

    /// <summary>
    /// Version 1 reads the folder season; any other number reads season-v2, so a third fixture
    /// would need a new case here.
    /// </summary>
    private static DevActivityFixture Season(int version = 1) => DevActivityFixture.Parse(
        File.ReadAllText(Path.Combine(DevActivityFixture.FixturesFolder, version == 1 ? "season" : "season-v2", "fixture.json")),
        Path.GetDirectoryName(DevActivityFixture.FixturesFolder));

    /// <summary>
    /// A null fixture seeds nothing, so the server can only answer from what an earlier one left in
    /// the database.
    /// </summary>
    private Task<LocalServer> Publish(DevActivityFixture? fixture) => Start(o =>
    {
        o.DatabasePath = Database;
        o.Accounts = new AccountOptions { PlayDataSignKey = "dv", Activities = fixture };
    });

    /// <summary>
    /// The list travels as JSON text inside the JSON reply, hence the second parse. The reply's
    /// time must equal the test clock, so move the clock before calling this, not while it runs.
    /// </summary>
    private async Task<JsonArray> ListOf(LocalServer server)
    {
        var reply = await _client.Post(server.GatewayUrl, ActivityOperations.Activities);
        Assert.Equal(_clock.Seconds, reply["time"]!.GetValue<long>());
        return JsonNode.Parse(reply["activities"]!.GetValue<string>())!.AsArray();
    }

    /// <summary>
    /// A null leaves the field out of the request. A JsonNode can have only one parent, so pass a
    /// fresh value on each call; the plain numbers used here are converted to new nodes.
    /// </summary>
    private Task<JsonObject> Check(LocalServer server, JsonNode? held) =>
        _client.Post(server.GatewayUrl, ActivityOperations.ActivitiesCheck, fields: held == null ? new JsonObject() : new JsonObject { ["actCreateTime"] = held });

    /// <summary>
    /// The compressed bytes arrive as a JSON array of numbers, so a gzip stream starts with 31,
    /// 139. Each number is narrowed to a byte before unpacking, and the result is read as UTF-8.
    /// </summary>
    private static string Gunzip(JsonNode bytes)
    {
        using var gzip = new GZipStream(new MemoryStream(bytes.AsArray().Select(b => (byte)b!.GetValue<int>()).ToArray()), CompressionMode.Decompress);
        return new StreamReader(gzip).ReadToEnd();
    }

    [Fact]
    public async Task The_season_runs_five_activities_and_its_configuration_outlives_a_restart_of_the_store()
    {
        await using (var server = await Publish(Season()))
        {
            var list = await ListOf(server);
            // Joining the nodes uses their text, so this holds whether an id is sent as a string
            // or a number. The order of the activities is checked too.
            Assert.Equal(new[] { "101:1", "301:3", "401:4", "501:5", "701:7" }, list.Select(a => a!["activity_id"] + ":" + a["activity_type"]));
            Assert.All(list, a => Assert.Equal(1, a!["activity_state"]!.GetValue<int>()));
            var check = await Check(server, 0);
            // When a configuration is sent, the state is its version as text. Held 0 against
            // stored 1 gives "1", and info carries the document.
            Assert.Equal("1", check["state"]!.GetValue<string>());
            var document = JsonNode.Parse(Gunzip(check["info"]!))!.AsObject();
            Assert.Equal(8, document["master"]!.AsArray().Count);
            Assert.Contains("Rank_101", document["branch"]!.AsObject().Select(kv => kv.Key));
        }

        // reopened without a fixture: the stored schedule and version answer
        await using (var again = await Publish(null))
        {
            Assert.Equal(5, (await ListOf(again)).Count);
            // Holding the stored version gives the number 0, not text; GetValue<int> would throw
            // on a string, so this pins the type as well as the value.
            Assert.Equal(0, (await Check(again, 1))["state"]!.GetValue<int>());
            Assert.Equal("1", (await Check(again, 0))["state"]!.GetValue<string>());
        }
    }

    [Fact]
    public async Task A_fixture_of_a_higher_version_replaces_the_stored_one_and_a_lower_one_does_not()
    {
        // Only the seeding matters here, so the server is stopped as soon as it has started.
        await using (var _ = await Publish(Season())) { }
        await using (var v2 = await Publish(Season(2)))
            Assert.Equal("2", (await Check(v2, 1))["state"]!.GetValue<string>());
        await using var v1 = await Publish(Season());
        // A client holding 2 is up to date and one holding 1 is still sent "2", which together
        // show that the version 1 fixture left the stored configuration alone.
        Assert.Equal(0, (await Check(v1, 2))["state"]!.GetValue<int>());
        Assert.Equal("2", (await Check(v1, 1))["state"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_days_of_the_schedule_count_from_the_servers_midnight_and_the_states_follow_the_clock()
    {
        await using var server = await Publish(Season());
        // Midnight is taken in UTC. In days from it, the rank activity is shown and started at -1,
        // ends at 30 and is hidden at 31.
        var midnight = new DateTimeOffset(_clock.Now.UtcDateTime.Date, TimeSpan.Zero).ToUnixTimeSeconds();
        var rank = (await ListOf(server))[0]!;
        Assert.Equal((midnight - 86400, midnight - 86400, midnight + 30 * 86400L, midnight + 31 * 86400L),
            (rank["activity_show_start"]!.GetValue<long>(), rank["activity_start"]!.GetValue<long>(),
             rank["activity_end"]!.GetValue<long>(), rank["activity_show_end"]!.GetValue<long>()));
        // Thirty days on, the clock is at or past the end but before the end of showing, so the
        // state is 2; one more day passes that as well and gives 3. If the schedule were counted
        // again from the moved clock, the state would stay 1.
        _clock.Now = _clock.Now.AddDays(30);
        Assert.Equal(2, (await ListOf(server))[0]!["activity_state"]!.GetValue<int>());
        _clock.Now = _clock.Now.AddDays(1);
        Assert.Equal(3, (await ListOf(server))[0]!["activity_state"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_rank_list_holds_the_best_scores_in_rank_order_with_equal_scores_to_the_earlier_one()
    {
        await using var server = await Publish(Season());
        var scores = server.Gateway.Accounts.Store;
        var uids = new long[4];
        for (var i = 0; i < uids.Length; i++) uids[i] = scores.GuestUser("device-" + i, _clock.Now);
        // Only this player has saved data, so the other entries show what is sent for a player
        // without any.
        scores.SavePlayData(uids[1], "{\"StorageUserInfo\":{\"_HeadIconID\":3,\"_Level\":12,\"_NickName\":\"Ann\"}}", _clock.Now);
        scores.AddScore(uids[0], "101", 50, _clock.Now);
        // Two players tie at 70, one second apart, to test the tie rule. The 99 goes to activity
        // 301 and would come first if the lists were mixed.
        scores.AddScore(uids[1], "101", 70, _clock.Now.AddSeconds(1));
        scores.AddScore(uids[2], "101", 70, _clock.Now.AddSeconds(2));
        scores.AddScore(uids[3], "301", 99, _clock.Now);

        var reply = await _client.Post(server.GatewayUrl, ActivityOperations.ActivityRank, fields: new JsonObject { ["activity_id"] = "101" });

        Assert.Equal(0, GatewayClient.Code(reply));
        var list = JsonNode.Parse(Gunzip(reply["rank_list"]!))!.AsArray();
        Assert.Equal(new[] { (1, uids[1], 70L), (2, uids[2], 70L), (3, uids[0], 50L) }, list.Select(e =>
            (e!["rank"]!.GetValue<int>(), JsonNode.Parse(e["userinfo"]!.GetValue<string>())!["pid"]!.GetValue<long>(), e["score"]!.GetValue<long>())));
        // The user info is compared as exact text: the three saved fields in this order, then the
        // pid. A player with no saved data gets zeros and an empty name in the same layout.
        Assert.Equal("{\"_HeadIconID\":3,\"_Level\":12,\"_NickName\":\"Ann\",\"pid\":" + uids[1] + "}", list[0]!["userinfo"]!.GetValue<string>());
        Assert.Equal("{\"_HeadIconID\":0,\"_Level\":0,\"_NickName\":\"\",\"pid\":" + uids[0] + "}", list[2]!["userinfo"]!.GetValue<string>());
    }

    /// <summary>
    /// The json column is raw JSON, and null leaves the field out. So "101" is a number and
    /// refused, while the quoted 501 is well formed but answers like the unknown 9999. For
    /// actCreateTime the quoted 7 passes, and the twenty nines are beyond a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("activity_id", "\"501\"", ReplyCode.DataError)]
    [InlineData("activity_id", "\"9999\"", ReplyCode.DataError)]
    [InlineData("activity_id", "101", AccountOperations.BadArgument)]
    [InlineData("activity_id", "\"\"", AccountOperations.BadArgument)]
    [InlineData("activity_id", null, AccountOperations.BadArgument)]
    [InlineData("actCreateTime", "\"abc\"", AccountOperations.BadArgument)]
    [InlineData("actCreateTime", "1.5", AccountOperations.BadArgument)]
    [InlineData("actCreateTime", "{}", AccountOperations.BadArgument)]
    [InlineData("actCreateTime", "99999999999999999999", AccountOperations.BadArgument)]
    [InlineData("actCreateTime", null, AccountOperations.BadArgument)]
    [InlineData("actCreateTime", "\"7\"", ReplyCode.Ok)]
    public async Task A_malformed_or_unknown_field_gets_its_code_in_a_reply(string field, string? json, int code)
    {
        await using var server = await Publish(Season());
        var operation = field == "activity_id" ? ActivityOperations.ActivityRank : ActivityOperations.ActivitiesCheck;
        var fields = new JsonObject();
        if (json != null) fields[field] = JsonNode.Parse(json);
        // The values are cloned because a node that already belongs to fields can't be added to a
        // second object. The refusal is in the body's code; the HTTP status stays 200.
        var (status, text) = await _client.PostRaw(server.GatewayUrl,
            new JsonObject { ["name"] = operation }.Concat(fields).Aggregate(new JsonObject(), (o, kv) => { o[kv.Key] = kv.Value?.DeepClone(); return o; }).ToJsonString(),
            _client.Signed());
        Assert.Equal(200, status);
        Assert.Equal(code, GatewayClient.Code(JsonNode.Parse(text)!.AsObject()));
    }

    [Fact]
    public void A_database_of_the_first_schema_gains_the_activity_tables_and_keeps_its_players()
    {
        // Pooling is off so that closing the connection releases the file before the store opens
        // it. The first inserted row gets uid 1, which is the player looked for after the upgrade.
        using (var c = new SqliteConnection("Data Source=" + Database + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE users (uid INTEGER PRIMARY KEY AUTOINCREMENT, created INTEGER NOT NULL);
                CREATE TABLE sessions (digest TEXT PRIMARY KEY, uid INTEGER NOT NULL REFERENCES users(uid) ON DELETE CASCADE, created INTEGER NOT NULL, expires INTEGER NOT NULL);
                INSERT INTO users (created) VALUES (1);
                PRAGMA user_version = 1;
                """;
            cmd.ExecuteNonQuery();
        }
        using var store = new GatewayStore(Database);
        Assert.True(store.UserExists(1));
        var activities = new ActivityStore(store);
        Assert.True(activities.Seed(Season(), _clock.Now));
        Assert.Equal(5, activities.Schedule().Count);
        Assert.Equal(1, activities.CurrentConfig()!.Value.version);
        using var c2 = new SqliteConnection("Data Source=" + Database + ";Pooling=False");
        c2.Open();
        using var v = c2.CreateCommand();
        v.CommandText = "PRAGMA user_version;";
        // SQLite hands integers back as 64-bit values, hence the conversion before comparing.
        Assert.Equal(GatewayStore.SchemaVersion, Convert.ToInt32(v.ExecuteScalar()));
    }
}
