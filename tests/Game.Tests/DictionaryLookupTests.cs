/*
 * Drives UIDictionarys.RequestWordExplain and ParseNetData without a network: the constructor
 * installs a scripted transport that answers with whatever _answer holds when a request arrives
 * and keeps the dictionary requests in _sent. A test sets _answer, calls Lookup, which steps the
 * host's frames, and then checks the callback count, the result, the toast and the wait blocker.
 * Tests that look words up twice rely on the static cache filled by their first call, so the order
 * of their look-ups matters.
 */
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>The dictionary's look-ups: the run-long cache, the request, the reply's reading and what the player sees on failure.</summary>
public class DictionaryLookupTests : PlayScreenTest
{
    /// <summary>
    /// Holds dictionary requests only, in sending order, so its count tells whether a look-up went
    /// out or was met by the cache.
    /// </summary>
    private readonly List<HttpRequestRecord> _sent = new();
    private Func<HttpRequestRecord, HttpReply> _answer = _ => HttpReply.Success("{\"code\":0,\"data\":[]}");

    public DictionaryLookupTests()
    {
        // The lambda reads _answer at each request, not at construction, so a test can change the
        // reply between two look-ups without installing a new transport.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r =>
        {
            if (r.Name == UIDictionarys.Operation) _sent.Add(r);
            return _answer(r);
        });
    }

    /// <summary>
    /// Builds a successful reply with one noun meaning per word: Reply("cat") holds one entry whose
    /// word is "cat" and whose only def has the txt "a meaning of cat".
    /// </summary>
    private static string Reply(params string[] words) => new JsonObject
    {
        ["code"] = 0,
        ["data"] = new JsonArray(words.Select(w => (JsonNode)new JsonObject
        {
            ["word"] = w,
            ["def"] = new JsonArray(new JsonObject { ["txt"] = "a meaning of " + w, ["pos"] = new JsonObject { ["name"] = "noun" } }),
        }).ToArray()),
    }.ToJsonString();

    /// <summary>
    /// Null when the message is missing, destroyed or inactive, so a null here means that no toast
    /// is showing, even if an old text is still stored in it.
    /// </summary>
    private static string? Toast() => UICommonLogic.Instance?.message is { IsDestroyed: false } m && m.gameObject.activeInHierarchy ? m.textMessage?.text : null;

    /// <summary>
    /// Returns how often the callback ran along with its last argument; (0, null) means that it
    /// never ran within the five frames.
    /// </summary>
    private (int calls, Dictionary<string, WordExplainData>? result) Lookup(params string[] words)
    {
        var calls = 0;
        Dictionary<string, WordExplainData>? result = null;
        UIDictionarys.RequestWordExplain(words.ToList(), r => { calls++; result = r; });
        Host.Frame(5);
        return (calls, result);
    }

    [Fact]
    public void Uncached_words_go_lower_cased_and_joined_without_a_session_and_are_then_cached_for_the_run()
    {
        _answer = _ => HttpReply.Success(Reply("cat", "act"));
        var (calls, result) = Lookup("CAT", "ACT");
        Assert.Equal(1, calls);
        var sent = Assert.Single(_sent);
        Assert.Equal("cat,act", JsonNode.Parse(sent.Json)!["word"]!.GetValue<string>());
        Assert.Equal("", sent.Headers["session"]);
        Assert.False(sent.NeedSession);
        // The result is keyed by the words as they were asked for, in upper case, although the
        // request and the reply carry them in lower case.
        Assert.Equal(new[] { "CAT", "ACT" }, result!.Keys);
        Assert.Equal("cat", result["CAT"].Word);
        Assert.Equal(WordExplainData.ReplyAttribution, result["CAT"].Attribution);
        Assert.Equal(new WordExplainStruct("a meaning of cat", "noun"), Assert.Single(result["CAT"].ExplainList));
        Assert.Equal(0, UI.NetMaskCount);

        // cached words send nothing; only the new word is asked for, and the cached ones come first
        _answer = _ => HttpReply.Success(Reply("tac"));
        (calls, result) = Lookup("TAC", "ACT", "CAT");
        Assert.Equal(2, _sent.Count);
        Assert.Equal("tac", JsonNode.Parse(_sent[1].Json)!["word"]!.GetValue<string>());
        Assert.Equal(new[] { "ACT", "CAT", "TAC" }, result!.Keys);
        (calls, result) = Lookup("CAT", "ACT");
        // The count stays at 2 because both words come from the cache; the callback still runs
        // once, and the order is that of the question.
        Assert.Equal(2, _sent.Count);
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "CAT", "ACT" }, result!.Keys);
    }

    [Fact]
    public void The_wait_blocker_is_raised_while_the_request_runs_and_lowered_once()
    {
        _answer = _ => HttpReply.Success(Reply("cat"));
        UIDictionarys.RequestWordExplain(new List<string> { "CAT" }, _ => { });
        // Read before any frame is stepped, so the blocker must go up inside the call itself.
        Assert.Equal(1, UI.NetMaskCount);
        Host.Frame(5);
        Assert.Equal(0, UI.NetMaskCount);
    }

    [Theory]
    // a failed code or no data: the error toast, no callback
    [InlineData("{\"code\":-1,\"data\":[]}", "Internet Error")]
    [InlineData("{\"code\":0}", "Internet Error")]
    // a reply that breaks while it is read counts as no connection
    [InlineData("{\"data\":[]}", "Internet Not reachable")]
    [InlineData("{\"code\":\"zero\",\"data\":[]}", "Internet Not reachable")]
    public void A_reply_without_explanations_opens_nothing(string reply, string? toast)
    {
        _answer = _ => HttpReply.Success(reply);
        var (calls, _) = Lookup("CAT");
        Assert.Equal(0, calls);
        Assert.Equal(toast, Toast());
        Assert.Equal(0, UI.NetMaskCount);
        // A failed look-up leaves no entry behind, so the word is not taken for a known one later.
        Assert.False(UIDictionarys.wordExplainCacheList.ContainsKey("CAT"));
    }

    [Fact]
    public void A_reply_that_knows_none_of_the_words_still_answers_with_each_word_without_a_meaning_and_caches_none()
    {
        _answer = _ => HttpReply.Success(Reply("cat"));
        Lookup("CAT");
        _answer = _ => HttpReply.Success("{\"code\":0,\"data\":[]}");
        // CAT comes from the cache and only HOW and WHO are open. As the reply lists no word at
        // all, both get an entry with an empty list; when a reply knows at least one word, the
        // unknown ones are left out instead.
        var (calls, result) = Lookup("CAT", "HOW", "WHO");
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "CAT", "HOW", "WHO" }, result!.Keys);
        Assert.Single(result["CAT"].ExplainList);
        Assert.Equal("how", result["HOW"].Word);
        Assert.Empty(result["HOW"].ExplainList);
        Assert.Null(Toast());
        Assert.Equal(0, UI.NetMaskCount);
        Assert.False(UIDictionarys.wordExplainCacheList.ContainsKey("HOW"));
        // asked again next time
        Lookup("HOW");
        Assert.Equal("how", JsonNode.Parse(_sent[^1].Json)!["word"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("not json at all")]
    public void A_reply_text_that_is_no_json_reads_as_nothing_without_a_message(string text)
    {
        // "null" is valid JSON without an object in it, while the other two do not parse; all
        // three must give an empty result rather than an exception.
        Assert.Empty(UIDictionarys.ParseNetData(text));
        Host.Frame();
        Assert.Null(Toast());
    }

    [Fact]
    public void A_failed_request_shows_the_no_connection_toast_even_when_other_words_were_cached()
    {
        _answer = _ => HttpReply.Success(Reply("cat"));
        Lookup("CAT");
        _answer = _ => HttpReply.Failure("Request timeout");
        var (calls, _) = Lookup("CAT", "DOG");
        // The failure of DOG holds back the whole look-up: the cached CAT is not delivered on its
        // own.
        Assert.Equal(0, calls);
        Assert.Equal(UIDictionarys.NotReachableToast, Toast());
        Assert.Equal(0, UI.NetMaskCount);
    }

    [Fact]
    public void A_word_listed_twice_in_a_reply_keeps_its_first_entry_and_unknown_words_are_not_listed()
    {
        // Four entries: cat with "first", a null, cat again with "second", and act without a def.
        // The null is skipped, the second cat is ignored and act gets an empty list, which leaves
        // two keys.
        var reply = "{\"code\":0,\"data\":[{\"word\":\"cat\",\"def\":[{\"txt\":\"first\",\"pos\":{\"name\":\"noun\"}}]},"
            + "null,{\"word\":\"cat\",\"def\":[{\"txt\":\"second\"}]},{\"word\":\"act\"}]}";
        var parsed = UIDictionarys.ParseNetData(reply);
        Assert.Equal(new[] { "cat", "act" }, parsed.Keys);
        Assert.Equal("first", parsed["cat"].ExplainList[0].ExplainText);
        Assert.Empty(parsed["act"].ExplainList);
        _answer = _ => HttpReply.Success(reply);
        // ZZQ is absent from a reply that knows the other two, so the result has no key for it.
        var (calls, result) = Lookup("CAT", "ACT", "ZZQ");
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "CAT", "ACT" }, result!.Keys);
    }
}
