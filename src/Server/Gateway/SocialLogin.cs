using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// The access tokens of the social-network stand-in: "v1." + base64url(id "." expiry) + "." + base64url(HMAC-SHA256),
/// signed with a server-side secret. The secret comes from the settings (or <see cref="AccountOptions.SocialSecretVariable"/>),
/// else from a secret file kept per installation (<see cref="SocialSecretFile"/>); without either a random secret is made
/// for this run and never stored, so tokens end with the server and the stand-in fetches new ones with its account credential.
/// </summary>
public sealed class SocialTokens
{
    private const string Prefix = "v1.";
    private const int MaxTokenLength = 512;
    private readonly byte[] _secret;

    public TimeSpan Lifetime { get; }

    public SocialTokens(string? secret, TimeSpan lifetime)
    {
        _secret = string.IsNullOrEmpty(secret) ? RandomNumberGenerator.GetBytes(32) : Encoding.UTF8.GetBytes(secret);
        Lifetime = lifetime;
    }

    /// <summary>A token for the social id, valid until the returned time.</summary>
    public (string token, DateTimeOffset expires) Issue(string socialId, DateTimeOffset now)
    {
        var expires = now + Lifetime;
        var payload = Base64Url(Encoding.UTF8.GetBytes(socialId + "." + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)));
        var head = Prefix + payload;
        return (head + "." + Base64Url(Mac(head)), expires);
    }

    /// <summary>Whether the token was issued by this server for the social id and has not expired.</summary>
    public bool Verify(string? token, string? socialId, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(socialId) || token.Length > MaxTokenLength) return false;
        if (!token.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var dot = token.LastIndexOf('.');
        if (dot <= Prefix.Length) return false;
        var head = token[..dot];
        byte[] given, payload;
        try
        {
            given = FromBase64Url(token[(dot + 1)..]);
            payload = FromBase64Url(head[Prefix.Length..]);
        }
        catch (FormatException) { return false; }
        if (!CryptographicOperations.FixedTimeEquals(Mac(head), given)) return false;
        var text = Encoding.UTF8.GetString(payload);
        var split = text.LastIndexOf('.');
        if (split <= 0) return false;
        if (!string.Equals(text[..split], socialId, StringComparison.Ordinal)) return false;
        return long.TryParse(text[(split + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var expiry)
               && expiry > now.ToUnixTimeSeconds();
    }

    private byte[] Mac(string head) => HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(head));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        if (text.Length > MaxTokenLength) throw new FormatException("too long");
        var s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        return Convert.FromBase64String(s);
    }
}

/// <summary>
/// The social network's sign-in, as the desktop stand-in of its SDK reaches it: POST "/social/login" with a JSON object.
/// Without a "credential" (or with one the server does not know) a new social account is made and its credential is
/// handed out once; with a known credential the same account signs in again. Either way the reply carries the account's
/// "id" and a fresh access "token" with its "expires" time (epoch seconds). Bodies and secrets are never logged.
/// </summary>
public sealed class SocialLoginEndpoint
{
    public const string Path = "/social/login";
    private const int MaxBodyBytes = 4096;

    private readonly AccountStore _store;
    private readonly SocialTokens _tokens;
    private readonly Func<DateTimeOffset> _now;
    private readonly ILogger _log;

    public SocialLoginEndpoint(AccountStore store, SocialTokens tokens, Func<DateTimeOffset> now, ILogger log)
    {
        _store = store;
        _tokens = tokens;
        _now = now;
        _log = log;
    }

    internal async Task HandleAsync(HttpContext ctx)
    {
        JsonObject reply;
        try
        {
            var body = await ReadAsync(ctx.Request, ctx.RequestAborted).ConfigureAwait(false);
            reply = body is { } b ? Answer(b) : GameGateway.Error(ReplyCode.JsonError, "the body is not a JSON object");
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested) { return; }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or IOException)
        {
            _log.LogError(e, "social login failed");
            reply = GameGateway.Error(ReplyCode.Unknown, "server error");
        }
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(reply.ToJsonString(), ctx.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>The reply to a sign-in body.</summary>
    internal JsonObject Answer(JsonElement body)
    {
        var now = _now();
        string? credential = null;
        if (body.TryGetProperty("credential", out var c) && c.ValueKind == JsonValueKind.String) credential = c.GetString();
        var id = _store.SocialAccountOf(credential);
        var reply = new JsonObject { ["code"] = ReplyCode.Ok };
        if (id == null)
        {
            string fresh;
            (id, fresh) = _store.CreateSocialAccount(now);
            reply["credential"] = fresh;
            _log.LogInformation("social login: new account");
        }
        var (token, expires) = _tokens.Issue(id, now);
        reply["id"] = id;
        reply["token"] = token;
        reply["expires"] = expires.ToUnixTimeSeconds();
        return reply;
    }

    private static async Task<JsonElement?> ReadAsync(HttpRequest request, CancellationToken aborted)
    {
        if (request.ContentLength > MaxBodyBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[1024];
        while (true)
        {
            var n = await request.Body.ReadAsync(chunk, aborted).ConfigureAwait(false);
            if (n <= 0) break;
            if (buffer.Length + n > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        try
        {
            using var doc = JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (JsonException) { return null; }
    }
}
