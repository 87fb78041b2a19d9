using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// A game-server reply read from its text: a JSON object whose integer "code" is 0 on success (a missing code reads
/// as 0). The readers are forgiving: a field that is missing or of another kind gives the fallback.
/// </summary>
public sealed class ServerReply
{
    public JsonObject Root { get; }

    private ServerReply(JsonObject root) => Root = root;

    /// <summary>The reply's code: the integer "code", 0 when it is missing, <see cref="HttpResponseCode.UnKnown"/> when it is not an integer.</summary>
    public int Code => CodeOf(Root);

    /// <summary>Reads a reply; null when the text is not a JSON object.</summary>
    public static ServerReply? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 128 }) is JsonObject o ? new ServerReply(o) : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>Reads a reply; throws <see cref="FormatException"/> when the text is not a JSON object.</summary>
    public static ServerReply ParseOrThrow(string? text) =>
        Parse(text) ?? throw new FormatException("the reply is not a JSON object");

    internal static int CodeOf(JsonObject root)
    {
        if (!root.TryGetPropertyValue("code", out var node) || node == null) return 0;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i)) return i;
        if (node is JsonValue d && d.GetValueKind() == JsonValueKind.Number && d.TryGetValue<double>(out var f)
            && f == Math.Floor(f) && f >= int.MinValue && f <= int.MaxValue) return (int)f;
        return (int)HttpResponseCode.UnKnown;
    }

    public bool Has(string field) => Root.TryGetPropertyValue(field, out var n) && n != null;

    /// <summary>A text field; a number is given as its invariant text.</summary>
    public string? Text(string field, string? fallback = null)
    {
        if (!Root.TryGetPropertyValue(field, out var n) || n is not JsonValue v) return fallback;
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => fallback,
        };
    }

    /// <summary>An integer field; a text holding an integer counts too.</summary>
    public long Long(string field, long fallback = 0)
    {
        if (!Root.TryGetPropertyValue(field, out var n) || n is not JsonValue v) return fallback;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue<long>(out var l)) return l;
                if (v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= long.MinValue && d <= long.MaxValue) return (long)d;
                return fallback;
            case JsonValueKind.String:
                return long.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : fallback;
            default:
                return fallback;
        }
    }

    public int Int(string field, int fallback = 0)
    {
        var l = Long(field, fallback);
        return l is >= int.MinValue and <= int.MaxValue ? (int)l : fallback;
    }

    public JsonArray? Array(string field) => Root.TryGetPropertyValue(field, out var n) ? n as JsonArray : null;

    public JsonObject? Object(string field) => Root.TryGetPropertyValue(field, out var n) ? n as JsonObject : null;
}
