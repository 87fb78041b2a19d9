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
/// The social network's sign-in, as the desktop stand-in of its SDK reaches it: POST "/social/login" with a JSON object
/// and the gateway's signed headers (the same application, signature and time checks). Without a "credential" (or
/// with one the server does not know) a new social account is made, within the bound on new accounts, and its
/// credential is handed out once; with a known credential the same account signs in again. Either way the reply
/// carries the account's "id" and a fresh access "token" with its "expires" time (epoch seconds). A body that is not a
/// JSON object of readable text gets -10103. Bodies and secrets are never logged.
/// </summary>
public sealed class SocialLoginEndpoint
{
    public const string Path = "/social/login";
    private const int MaxBodyBytes = 4096;

    private readonly GameGateway _gateway;
    private readonly AccountStore _store;
    private readonly SocialTokens _tokens;
    private readonly NewAccountBound _newAccounts;
    private readonly ILogger _log;

    public SocialLoginEndpoint(GameGateway gateway, AccountStore store, SocialTokens tokens, NewAccountBound newAccounts, ILogger log)
    {
        _gateway = gateway;
        _store = store;
        _tokens = tokens;
        _newAccounts = newAccounts;
        _log = log;
    }

    internal async Task HandleAsync(HttpContext ctx)
    {
        JsonObject reply;
        try
        {
            reply = _gateway.Admit(ctx, GameGateway.HeadersOf(ctx.Request)) ?? await ReadAndAnswerAsync(ctx).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested) { return; }
        catch (IOException) when (ctx.RequestAborted.IsCancellationRequested) { return; }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or IOException)
        {
            _log.LogError(e, "social login failed");
            reply = GameGateway.Error(ReplyCode.Unknown, "server error");
        }
        if (RefusedOrUnreadable(reply)) GameGateway.CloseAfter(ctx);
        await GameGateway.WriteAsync(ctx, reply, ctx.RequestAborted).ConfigureAwait(false);
    }

    // a refused or unreadable request: its connection is not kept for more
    private static bool RefusedOrUnreadable(JsonObject reply) =>
        reply["code"] is JsonValue v && v.TryGetValue<int>(out var code) && code is ReplyCode.VerifyFail or ReplyCode.SignError
            or ReplyCode.TimeError or ReplyCode.JsonError or ReplyCode.DataError;

    private async Task<JsonObject> ReadAndAnswerAsync(HttpContext ctx)
    {
        using var body = await RequestBody.ReadAsync(ctx.Request, MaxBodyBytes, _gateway.LargeBodies, ctx.RequestAborted).ConfigureAwait(false);
        if (body.Unreadable != null)
        {
            _log.LogInformation("social login: the request body could not be read: {Reason}", LogText.Escape(body.Unreadable));
            return GameGateway.Error(ReplyCode.JsonError, "the body could not be read");
        }
        if (body.TooLarge) return GameGateway.Error(ReplyCode.DataError, "the body is too large");
        using var doc = GameGateway.ParseText(body.Bytes, 8);
        // not JSON, or text that cannot be read (a lone surrogate escape)
        if (doc == null) return GameGateway.Error(ReplyCode.JsonError, "the body is not a JSON object of readable text");
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return GameGateway.Error(ReplyCode.JsonError, "the body is not a JSON object");
        return Answer(doc.RootElement);
    }

    /// <summary>The reply to a sign-in body.</summary>
    internal JsonObject Answer(JsonElement body)
    {
        var now = _gateway.Now;
        string? credential = null;
        if (body.TryGetProperty("credential", out var c) && c.ValueKind == JsonValueKind.String) credential = c.GetString();
        var id = _store.SocialAccountOf(credential);
        var reply = new JsonObject { ["code"] = ReplyCode.Ok };
        if (id == null)
        {
            if (!_newAccounts.TryTake(now))
            {
                _log.LogWarning("social login: no new account now (more than {PerMinute} a minute)", _newAccounts.PerMinute);
                return GameGateway.Error(AccountOperations.TryLater, "no new accounts now; try again later");
            }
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
}
