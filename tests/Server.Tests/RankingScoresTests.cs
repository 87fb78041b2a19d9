/*
 * Publishes a ranking fixture on a server with a database file, lets guests send scores and reads
 * the resulting rank list back. The list travels as gzip bytes written as a JSON array of numbers,
 * so Ranks inflates and parses it before the tests compare names and scores. Guests have no
 * nickname and appear as "pid" plus their number, which is how the tests tell them from the
 * fixture's rivals. The shared test clock decides who reached a score first.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>
/// The scores of a ranking as the server keeps them: added per player and ranked with the fixture's rivals, equal
/// scores to the one reached earlier; refused scores; the scores after a restart; the forms of the rank list's test modes.
/// </summary>
public class RankingScoresTests : GatewayClientTest
{
    /// <summary>
    /// The same path on every call within a test, so a second server opens the scores the first one
    /// stored.
    /// </summary>
    private string Database => P("gateway.db");

    private static DevActivityFixture Ranking() => DevActivityFixture.Load("ranking");

    private Task<LocalServer> Publish() => Start(o =>
    {
        o.DatabasePath = Database;
        o.Accounts = new AccountOptions { PlayDataSignKey = "dv", Activities = Ranking() };
    });

    private async Task<Dictionary<string, string>> Player(LocalServer s, string device)
    {
        var login = await _client.Post(s.GatewayUrl, AccountOperations.Login, fields: new JsonObject
        {
            ["type"] = "guest", ["deviceid"] = device, ["device"] = "{\"appver\":\"1.0.0\",\"enginever\":\"1.0.0\"}", ["isDebug"] = "0",
        });
        return _client.Signed(login["session"]!.GetValue<string>());
    }

    /// <summary>
    /// Takes a JSON node rather than a number, so that text, fractions and null can be sent too;
    /// the reply carries the player's new total, not the score just sent.
    /// </summary>
    private Task<JsonObject> Score(LocalServer s, Dictionary<string, string> player, JsonNode? score, string id = "101") =>
        _client.Post(s.GatewayUrl, AccountOperations.ActivitySyncScore, player, new JsonObject { ["activity_id"] = id, ["score"] = score });

    private async Task<List<(string name, long score)>> Ranks(LocalServer s)
    {
        var reply = await _client.Post(s.GatewayUrl, ActivityOperations.ActivityRank, fields: new JsonObject { ["activity_id"] = "101" });
        var list = JsonNode.Parse(Gunzip(reply["rank_list"]!))!.AsArray();
        // Ranks have to run 1, 2, 3 without gaps or repeats, so players with equal scores still
        // get different ranks. This is checked on each read of the list.
        Assert.Equal(Enumerable.Range(1, list.Count), list.Select(e => e!["rank"]!.GetValue<int>()));
        return list.Select(e =>
        {
            // The userinfo field is JSON text inside the JSON list and needs a parse of its own.
            var card = JsonNode.Parse(e!["userinfo"]!.GetValue<string>())!;
            var nick = card["_NickName"]!.GetValue<string>();
            // An empty nickname falls back to the pid, for example "pid1".
            return (nick.Length > 0 ? nick : "pid" + card["pid"]!.GetValue<long>(), e["score"]!.GetValue<long>());
        }).ToList();
    }

    private static string Gunzip(JsonNode bytes)
    {
        // Each array element is one byte of the gzip stream, written as a number.
        using var gzip = new GZipStream(new MemoryStream(bytes.AsArray().Select(b => (byte)b!.GetValue<int>()).ToArray()), CompressionMode.Decompress);
        return new StreamReader(gzip).ReadToEnd();
    }

    [Fact]
    public async Task Two_players_scores_add_up_and_rank_beside_the_rivals_with_equal_scores_to_the_earlier_one()
    {
        await using var server = await Publish();
        var a = await Player(server, "device-a");
        var b = await Player(server, "device-b");

        Assert.Equal(40, (await Score(server, a, 40))["score"]!.GetValue<long>());
        // Moving the clock gives the scores different times; without it there would be no earlier
        // and later among equal totals.
        _clock.Now = _clock.Now.AddSeconds(5);
        Assert.Equal(45, (await Score(server, b, 45))["score"]!.GetValue<long>());
        _clock.Now = _clock.Now.AddSeconds(5);
        // a reaches 45 later than b and the rival Klara
        Assert.Equal(45, (await Score(server, a, 5))["score"]!.GetValue<long>());

        var ranks = await Ranks(server);
        var at45 = ranks.Where(r => r.score == 45).Select(r => r.name).ToList();
        Assert.Equal("Klara", at45[0]);
        // The three are Klara, b with 45 at once, and a with 40 + 5.
        Assert.Equal(3, at45.Count);
        // Sorting the list again by score must change nothing, which proves it comes in descending
        // order.
        Assert.Equal(ranks.OrderByDescending(r => r.score).Select(r => r.score), ranks.Select(r => r.score));
        Assert.Equal(("Rosa", 260L), ranks[0]);
        Assert.Equal(Ranking().Rivals.Count + 2, ranks.Count);
    }

    /// <summary>
    /// The last two cases send a valid score, so the refusal comes from the activity id; the five
    /// before them use the ranking's own id and fail on the score.
    /// </summary>
    [Theory]
    [InlineData("101", "1000001")]
    [InlineData("101", "-1")]
    [InlineData("101", "\"5\"")]
    [InlineData("101", "1.5")]
    [InlineData("101", null)]
    [InlineData("301", "5")]
    [InlineData("9999", "5")]
    public async Task A_score_out_of_range_or_for_no_ranking_gets_the_bad_argument_code(string id, string? score)
    {
        await using var server = await Publish();
        var a = await Player(server, "device-a");
        Assert.Equal(AccountOperations.BadArgument, GatewayClient.Code(await Score(server, a, score == null ? null : JsonNode.Parse(score), id)));
        // A refused score must also leave no entry behind: a player without an accepted score is
        // not in the list.
        Assert.DoesNotContain(await Ranks(server), r => r.name.StartsWith("pid", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_stored_scores_survive_a_restart()
    {
        // The block disposes the first server before the second one opens the same database file.
        await using (var server = await Publish())
            await Score(server, await Player(server, "device-a"), 70);
        await using var again = await Publish();
        Assert.Contains(await Ranks(again), r => r.name.StartsWith("pid", StringComparison.Ordinal) && r.score == 70);
        // Player 1 is the only account made in this fresh database.
        Assert.Equal(70, again.Gateway.Accounts.Store.Score(1, "101"));
    }

    [Theory]
    [InlineData(RankReplyForm.Spaced, "[31, 139, 8")]
    [InlineData(RankReplyForm.ValueOf300, "[31,300,139,8")]
    [InlineData(RankReplyForm.NotGzip, "[91,123")]
    public async Task The_test_modes_write_the_byte_list_in_their_form(RankReplyForm form, string start)
    {
        // The form is switched on the running server and applies to the request that follows.
        await using var server = await Publish();
        server.Gateway.Accounts.ActivityOps.RankReply = form;
        // Reads the raw reply text, because parsing it would hide the space after a comma that one
        // of the forms is about.
        var (_, text) = await _client.PostRaw(server.GatewayUrl, new JsonObject { ["name"] = ActivityOperations.ActivityRank, ["activity_id"] = "101" }.ToJsonString(), _client.Signed());
        Assert.Contains("\"rank_list\":" + start, text);
    }

    [Theory]
    [InlineData(RankReplyForm.GzipOfEmptyObject, "{}")]
    [InlineData(RankReplyForm.EmptyList, "[]")]
    [InlineData(RankReplyForm.EmptyText, "")]
    public async Task The_test_modes_compress_their_text(RankReplyForm form, string inflated)
    {
        await using var server = await Publish();
        server.Gateway.Accounts.ActivityOps.RankReply = form;
        var reply = await _client.Post(server.GatewayUrl, ActivityOperations.ActivityRank, fields: new JsonObject { ["activity_id"] = "101" });
        Assert.Equal(inflated, Gunzip(reply["rank_list"]!));
    }

    [Fact]
    public async Task Without_players_the_list_holds_only_the_rivals()
    {
        await using var server = await Publish();
        // A stored 500 would stand above the best rival's 260, so its absence below is the work of
        // the mode and not of an empty store.
        await Score(server, await Player(server, "device-a"), 500);
        server.Gateway.Accounts.ActivityOps.RankReply = RankReplyForm.WithoutPlayers;
        // Compares in order, so the fixture has to list its rivals from the highest rank down.
        Assert.Equal(Ranking().Rivals.Select(r => r.NickName), (await Ranks(server)).Select(r => r.name));
    }
}
