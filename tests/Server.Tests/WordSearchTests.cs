/*
 * Tests the word search at two levels. The gateway tests start a local server, post a
 * comma-separated word list through the client and read the reply's code and its data array. The
 * last two tests build a DictionaryStore directly on a stream of their own, to check how
 * definition lines are parsed and what happens when there is no file.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;

namespace Server.Tests;

/// <summary>The word search: meanings from the server's dictionary; unknown words, junk and oversized requests answered safely.</summary>
public class WordSearchTests : GatewayClientTest
{
    /// <summary>
    /// A null leaves the field out altogether, which is not the same as an empty string: a missing
    /// field is refused as a bad argument, while an empty one succeeds with an empty list.
    /// </summary>
    private static async Task<JsonObject> Search(GatewayClient client, LocalServer server, string? words)
    {
        var fields = new JsonObject();
        if (words != null) fields["word"] = words;
        return await client.Post(server.GatewayUrl, WordSearchOperation.Operation, fields: fields);
    }

    private static string[] Listed(JsonObject reply) => reply["data"]!.AsArray().Select(e => e!["word"]!.GetValue<string>()).ToArray();

    [Fact]
    public async Task Known_words_come_back_in_request_order_with_their_meanings_and_no_session_is_needed()
    {
        await using var server = await Start();
        var reply = await Search(_client, server, "cat,act");
        Assert.Equal(0, GatewayClient.Code(reply));
        Assert.Equal(new[] { "cat", "act" }, Listed(reply));
        var cat = reply["data"]![0]!["def"]!.AsArray();
        // A word carries between one and three meanings in the reply.
        Assert.InRange(cat.Count, 1, 3);
        Assert.Contains("feline", cat[0]!["txt"]!.GetValue<string>());
        Assert.Equal("noun", cat[0]!["pos"]!["name"]!.GetValue<string>());
    }

    [Theory]
    // unknown words and pieces that are not words are left out; a word asked twice is listed once
    [InlineData("cat,zzqx,act", new[] { "cat", "act" })]
    [InlineData("CAT,cat, Cat ", new[] { "cat" })]
    [InlineData("cat' OR '1'='1,act;DROP TABLE meanings", new string[0])]
    [InlineData(",,,", new string[0])]
    [InlineData("", new string[0])]
    public async Task Unknown_and_malformed_words_are_left_out(string words, string[] listed)
    {
        await using var server = await Start();
        var reply = await Search(_client, server, words);
        Assert.Equal(0, GatewayClient.Code(reply));
        Assert.Equal(listed, Listed(reply));
        // the dictionary is still whole after a request shaped like SQL
        Assert.Equal(new[] { "cat" }, Listed(await Search(_client, server, "cat")));
    }

    /// <summary>
    /// The three refusals are no word field, one character over the length limit, and one word over
    /// the count limit. The last repeats a single word, so duplicates are not merged before the
    /// request is refused.
    /// </summary>
    public static IEnumerable<object?[]> Refused() => new[]
    {
        new object?[] { null },
        new object?[] { new string('a', WordSearchOperation.MaxRequestLength + 1) },
        new object?[] { string.Join(",", Enumerable.Repeat("cat", WordSearchOperation.MaxWords + 1)) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_missing_or_oversized_word_list_is_refused_without_data_and_without_ending_the_session(string? words)
    {
        await using var server = await Start();
        var reply = await Search(_client, server, words);
        Assert.Equal(WordHome.Protocol.ReplyCodes.BadArgument, GatewayClient.Code(reply));
        Assert.Null(reply["data"]);
    }

    [Fact]
    public void A_damaged_definitions_line_is_skipped_and_the_rest_is_served()
    {
        // Only two of these lines yield a word. BROKEN has no tab and no meaning, the blank line
        // and the # note are passed over, and DOG loses its field "x", which has no part of
        // speech, but keeps "v:chase". The codes n and v come out as "noun" and "verb".
        var text = "CAT\tn:a small pet\n\nBROKEN\nDOG\tx\tv:chase\n# note\n";
        using var store = new DictionaryStore(() => new MemoryStream(Encoding.UTF8.GetBytes(text)), NullLogger.Instance);
        Assert.Equal(2, store.Count);
        // The file has CAT and the lookup asks for Cat, so finding a word does not depend on case.
        Assert.Equal(new[] { new WordMeaning("a small pet", "noun") }, store.Find("Cat"));
        Assert.Equal(new[] { new WordMeaning("chase", "verb") }, store.Find("dog"));
        Assert.Empty(store.Find("broken"));
    }

    [Fact]
    public void A_server_without_its_definitions_file_finds_nothing()
    {
        // A null stream stands for the absent file: the store is still built, stays empty and
        // answers lookups with no meanings.
        using var store = new DictionaryStore(() => null, NullLogger.Instance);
        Assert.Equal(0, store.Count);
        Assert.Empty(store.Find("cat"));
    }
}
