/*
 * Gives the gateway tests a clock that moves only when told to and an HTTP client that signs its
 * requests. Post fills in the operation name and, unless headers are given, signs through Signed
 * and Headers, then sends through PostRaw and parses the reply.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>A clock a test moves by hand.</summary>
public sealed class TestClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
    public long Seconds => Now.ToUnixTimeSeconds();
}

/// <summary>Signs and posts gateway requests the way the game does, with knobs to get each part wrong.</summary>
public sealed class GatewayClient : IDisposable
{
    public const string Appid = "10417";
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public string Key { get; set; } = GatewayOptions.DevelopmentSigningKey;
    /// <summary>
    /// A function, so the time is read anew at each signing and can follow a test clock.
    /// </summary>
    public Func<long> Time { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static Dictionary<string, string> Headers(string appid, long time, string key, string? session = null)
    {
        // The same text goes into the header and the signature; a difference in format would break
        // the match.
        var t = time.ToString(CultureInfo.InvariantCulture);
        var h = new Dictionary<string, string> { ["appid"] = appid, ["time"] = t, ["pver"] = "1", ["sign"] = GameGateway.Sign(appid, t, key) };
        if (session != null) h["session"] = session;
        return h;
    }

    public Dictionary<string, string> Signed(string? session = null) => Headers(Appid, Time(), Key, session);

    public async Task<(int status, string text)> PostRaw(string url, string body, IReadOnlyDictionary<string, string> headers)
    {
        using var msg = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8) };
        // Replaces the text/plain type that StringContent sets by default.
        msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        foreach (var (k, v) in headers) msg.Headers.TryAddWithoutValidation(k, v);
        using var reply = await _http.SendAsync(msg);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Posts an operation with the given extra body fields; returns the reply object.</summary>
    public async Task<JsonObject> Post(string url, string operation, IReadOnlyDictionary<string, string>? headers = null, JsonObject? fields = null)
    {
        var body = fields ?? new JsonObject();
        // Written into the caller's own object, replacing any name it already holds.
        body["name"] = operation;
        var (status, text) = await PostRaw(url, body.ToJsonString(), headers ?? Signed());
        // Gateway errors arrive as a code within HTTP 200; tests that expect another status or a
        // reply that is not JSON use PostRaw.
        Assert.Equal(200, status);
        return JsonNode.Parse(text)!.AsObject();
    }

    public static int Code(JsonObject reply) => reply["code"]!.GetValue<int>();

    public void Dispose() => _http.Dispose();
}
