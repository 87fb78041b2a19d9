using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using WordHome.Protocol;

namespace Server;

/// <summary>
/// The word search "QWordSearch" (no session needed): "word" holds the words to look up, joined by ",". The reply's
/// "data" lists, in request order and once each, every word the dictionary holds, as the request spelled it
/// lower-cased, with its meanings ("def": "txt" and "pos" with "name"). Words it does not hold, and pieces that are
/// not a word (empty, too long, not letters), are left out. A missing "word", a text longer than
/// <see cref="MaxRequestLength"/> or more than <see cref="MaxWords"/> words gets code -10105 (a refusal that keeps the session) and no data.
/// </summary>
public sealed class WordSearchOperation
{
    public const string Operation = GatewayOperations.WordSearch;
    public const int MaxRequestLength = 4096;
    public const int MaxWords = 200;
    public const int MaxWordLength = 32;

    private readonly DictionaryStore _store;
    private readonly ILogger _log;

    public WordSearchOperation(DictionaryStore store, ILogger log)
    {
        _store = store;
        _log = log;
    }

    public DictionaryStore Store => _store;

    public void MapOn(GameGateway gateway) => gateway.Map(Operation, needsSession: false, Handle);

    private JsonObject Handle(GatewayRequest request)
    {
        var text = request.Text("word");
        if (text == null) return GameGateway.Error(ReplyCodes.BadArgument, "no words to look up");
        if (text.Length > MaxRequestLength) return GameGateway.Error(ReplyCodes.BadArgument, "too many words to look up");
        var pieces = text.Split(',');
        if (pieces.Length > MaxWords) return GameGateway.Error(ReplyCodes.BadArgument, "too many words to look up");

        var data = new JsonArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var piece in pieces)
        {
            var word = piece.Trim().ToLowerInvariant();
            if (!IsWord(word) || !seen.Add(word)) continue;
            var meanings = _store.Find(word);
            if (meanings.Count == 0) continue;
            var def = new JsonArray();
            foreach (var m in meanings)
                def.Add(new JsonObject { ["txt"] = m.Text, ["pos"] = new JsonObject { ["name"] = m.PartOfSpeech } });
            data.Add(new JsonObject { ["word"] = word, ["def"] = def });
        }
        _log.LogDebug("word search: {Found} of {Asked} found", data.Count, seen.Count);
        return new JsonObject { ["code"] = ReplyCode.Ok, ["data"] = data };
    }

    /// <summary>Whether a piece of the request is a word: 1 to <see cref="MaxWordLength"/> letters.</summary>
    public static bool IsWord(string s)
    {
        if (s.Length == 0 || s.Length > MaxWordLength) return false;
        foreach (var c in s) if (!char.IsLetter(c)) return false;
        return true;
    }
}
