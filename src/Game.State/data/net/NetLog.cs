using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Texts of requests fit for a log line: the values of secret fields (signatures, sessions, tokens, the tap code)
/// and of the player's identifiers (device id, user id, account id, also inside the device record's JSON text) are
/// replaced by "***" and the save document by its length. The engine log redacts again on its own.
/// </summary>
internal static class NetLog
{
    private static readonly HashSet<string> Secret = new(StringComparer.OrdinalIgnoreCase)
    {
        "sign", "signature", "session", "token", "thirdtoken", "access_token", "pass", "password", "key", "secret", "receipt",
        // a device id alone logs a guest in; a user or account id names the player
        "deviceid", "device_id", "devid", "userid", "user_id", "uid", "id",
    };

    // fields whose text is a JSON document of its own
    private const string DeviceRecord = "device";

    private const string Hidden = "***";

    // a log line is no HTML page: keep the text readable
    private static readonly JsonSerializerOptions Plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A JSON text with its secret values hidden; text that is not JSON is given only by its length.</summary>
    public static string Body(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException) { return $"<{json.Length} characters>"; }
        if (node == null) return "null";
        Hide(node);
        return node.ToJsonString(Plain);
    }

    public static string Headers(IReadOnlyDictionary<string, string> headers)
    {
        var sb = new StringBuilder("{");
        var first = true;
        foreach (var (k, v) in headers)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(JsonSerializer.Serialize(k, Plain)).Append(':')
              .Append(JsonSerializer.Serialize(Secret.Contains(k) && !string.IsNullOrEmpty(v) ? Hidden : v, Plain));
        }
        return sb.Append('}').ToString();
    }

    private static void Hide(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToArray())
                {
                    var child = o[key];
                    if (child == null) continue;
                    if (Secret.Contains(key)) o[key] = Hidden;
                    else if (key == "playdata" && child is JsonValue v && v.TryGetValue<string>(out var doc)) o[key] = $"<{doc.Length} characters>";
                    else if (key == DeviceRecord && child is JsonValue d && d.TryGetValue<string>(out var record)) o[key] = Body(record);
                    else Hide(child);
                }
                break;
            case JsonArray a:
                foreach (var child in a)
                    if (child != null) Hide(child);
                break;
        }
    }
}
