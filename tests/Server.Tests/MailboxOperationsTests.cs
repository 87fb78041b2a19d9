/*
 * Runs a server with a mail fixture, logs guests in by device id and sends mailbox operations
 * under each guest's signed headers. The same mail_ids field has two meanings: for the list it
 * names the mails the client already holds, for the deletion the mails to remove. Because a
 * deletion answers with success even when it removes nothing, the tests read the list again to see
 * its effect. Client and server share one test clock, so the signed times agree.
 */
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>The players' mailboxes: the list a new player gets, the ids the client holds left out, and deletions.</summary>
public class MailboxOperationsTests : TempFolderTest
{
    private readonly TestClock _clock = new();
    private readonly GatewayClient _client = new();

    /// <summary>
    /// The client stamps its requests from the clock the server is given in Start; with the real
    /// time the two would disagree.
    /// </summary>
    public MailboxOperationsTests() => _client.Time = () => _clock.Seconds;

    public override void Dispose()
    {
        _client.Dispose();
        base.Dispose();
    }

    private static readonly DevMailFixture Welcome = DevMailFixture.Parse("""
        { "mails": [ { "title": "Welcome", "content": "Coins", "attachment": "1:500" },
                     { "title": "Second", "content": "More", "attachment": "2:3" } ] }
        """);

    /// <summary>
    /// Each call starts a separate server; a null fixture stands for one without mails to hand out.
    /// </summary>
    private Task<LocalServer> Start(DevMailFixture? mail) => LocalServer.StartAsync(new LocalServerOptions
    {
        ContentFolder = P("none"),
        Gateway = new GatewayOptions { Clock = _clock, Accounts = new AccountOptions { PlayDataSignKey = "dv", Mail = mail } },
    });

    private async Task<Dictionary<string, string>> Guest(LocalServer s, string device)
    {
        var login = await _client.Post(s.GatewayUrl, AccountOperations.Login, fields: new JsonObject
        {
            ["type"] = "guest", ["id"] = null, ["deviceid"] = device, ["thirdtoken"] = null,
            ["device"] = "{\"appver\":\"1.0.0\",\"enginever\":\"1.0.0\"}", ["isDebug"] = "0",
        });
        // The session inside these headers tells the server which player is calling, so the
        // dictionary serves as the player's identity in Call.
        return _client.Signed(login["session"]!.GetValue<string>());
    }

    /// <summary>
    /// Takes any JSON node, so that tests can also send null or a wrongly shaped value as mail_ids.
    /// </summary>
    private async Task<JsonObject> Call(LocalServer s, string op, Dictionary<string, string> headers, JsonNode? ids) =>
        await _client.Post(s.GatewayUrl, op, headers, new JsonObject { ["mail_ids"] = ids });

    /// <summary>
    /// Keeps the order of the reply, which lets the tests treat ids[0] as the Welcome mail and
    /// ids[1] as the second.
    /// </summary>
    private static long[] Ids(JsonObject reply) => reply["mails"]!.AsArray().Select(m => m!["mail_id"]!.GetValue<long>()).ToArray();

    [Fact]
    public async Task A_new_player_gets_the_fixture_mails_and_the_held_and_deleted_ones_are_left_out()
    {
        await using var server = await Start(Welcome);
        var a = await Guest(server, "device-a");

        var first = await Call(server, MailOperations.MailList, a, new JsonArray());
        Assert.Equal(0, GatewayClient.Code(first));
        var ids = Ids(first);
        Assert.Equal(2, ids.Length);
        var mail = first["mails"]![0]!;
        Assert.Equal(("Welcome", "Coins", "1:500"), (mail["mail_title"]!.GetValue<string>(), mail["mail_content"]!.GetValue<string>(), mail["mail_attachment"]!.GetValue<string>()));

        Assert.Equal(new[] { ids[1] }, Ids(await Call(server, MailOperations.MailList, a, new JsonArray(ids[0]))));
        Assert.Equal(0, GatewayClient.Code(await Call(server, MailOperations.DeleteMails, a, new JsonArray(ids[0]))));
        // The first id is already deleted and 999999 belongs to no mail of this player, yet the
        // code is still 0: a deletion can be repeated without an error.
        Assert.Equal(0, GatewayClient.Code(await Call(server, MailOperations.DeleteMails, a, new JsonArray(ids[0], 999999))));
        // With null nothing is declared as held, so the first mail is missing here because it was
        // deleted, not because it was filtered out.
        Assert.Equal(new[] { ids[1] }, Ids(await Call(server, MailOperations.MailList, a, null)));
    }

    [Fact]
    public async Task A_player_cannot_delete_another_players_mail_and_no_fixture_gives_an_empty_mailbox()
    {
        await using var server = await Start(Welcome);
        var a = await Guest(server, "device-a");
        var b = await Guest(server, "device-b");
        var ofA = Ids(await Call(server, MailOperations.MailList, a, null));

        // Player b gets code 0 for ids that belong to a; only the list read next proves that
        // nothing was removed.
        Assert.Equal(0, GatewayClient.Code(await Call(server, MailOperations.DeleteMails, b, new JsonArray(ofA.Select(i => (JsonNode?)i).ToArray()))));

        Assert.Equal(ofA, Ids(await Call(server, MailOperations.MailList, a, null)));
        await using var empty = await Start(null);
        Assert.Empty(Ids(await Call(empty, MailOperations.MailList, await Guest(empty, "device-c"), null)));
    }

    /// <summary>
    /// The last entry holds 1001 valid whole numbers, so its length alone is the reason for the
    /// refusal; the others are short but have a wrong type or shape.
    /// </summary>
    public static TheoryData<string> BadLists => new()
    {
        "[\"5\"]", "[1.5]", "[null]", "{\"a\":1}", "\"1,2\"", "[" + string.Join(",", Enumerable.Range(1, 1001)) + "]",
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public async Task A_list_of_ids_that_is_not_whole_numbers_or_too_long_is_a_bad_argument(string ids)
    {
        await using var server = await Start(Welcome);
        var a = await Guest(server, "device-a");
        // The text is parsed again for each operation because a JsonNode can have only one parent
        // and cannot be put into a second request.
        foreach (var op in new[] { MailOperations.MailList, MailOperations.DeleteMails })
            Assert.Equal(AccountOperations.BadArgument, GatewayClient.Code(await Call(server, op, a, JsonNode.Parse(ids))));
    }

    /// <summary>
    /// The cases are a missing mails list, a mail with only a title, and an entry that is not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"mails\": [ { \"title\": \"x\" } ]}")]
    [InlineData("{\"mails\": [ 5 ]}")]
    public void A_malformed_mail_fixture_is_refused(string text) =>
        Assert.Throws<FormatException>(() => DevMailFixture.Parse(text));
}
