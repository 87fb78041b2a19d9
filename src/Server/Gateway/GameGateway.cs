using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using WordHome.Protocol;

namespace Server;

/// <summary>Settings of the game-server gateway.</summary>
public sealed class GatewayOptions
{
    /// <summary>
    /// The signing key used when none is configured. It is accepted only while the server listens on loopback and only
    /// from requests that arrive over loopback, so it is good for development and tests and nothing else.
    /// </summary>
    public const string DevelopmentSigningKey = "DevelopmentKeyLocalServerOnly000000";

    /// <summary>Environment variable that sets the signing key when the options name none.</summary>
    public const string SigningKeyVariable = "WORDHOME_CLIENT_KEY";

    /// <summary>The request-signing key; null takes <see cref="SigningKeyVariable"/>, else the development key.</summary>
    public string? SigningKey { get; set; }

    /// <summary>The application id requests must carry; null accepts any non-empty one.</summary>
    public string? Appid { get; set; }

    /// <summary>How far the header time may be from the server's clock, either way.</summary>
    public TimeSpan TimeWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>How long a session opened by <see cref="GameGateway.OpenSession"/> lives.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(7);

    /// <summary>The SQLite database file; empty keeps the data in memory for the server's life.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>The largest request body accepted.</summary>
    public int MaxBodyBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>The server's clock (a test may set its own).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Settings of the account operations (login, saves, binding, debug requests, constants).</summary>
    public AccountOptions Accounts { get; set; } = new();

    /// <summary>The key in effect.</summary>
    public string EffectiveSigningKey
    {
        get
        {
            if (!string.IsNullOrEmpty(SigningKey)) return SigningKey;
            var env = Environment.GetEnvironmentVariable(SigningKeyVariable);
            return string.IsNullOrEmpty(env) ? DevelopmentSigningKey : env;
        }
    }
}

/// <summary>A request that passed the gateway's checks, as an operation sees it.</summary>
public sealed class GatewayRequest
{
    public required string Operation { get; init; }
    public required GatewayKind Gateway { get; init; }
    /// <summary>The whole request body (a JSON object).</summary>
    public required JsonElement Body { get; init; }
    public required IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; }
    /// <summary>The session header, when one was sent.</summary>
    public string? Session { get; init; }
    /// <summary>The player of a valid session (always set for an operation that needs one).</summary>
    public long? Uid { get; init; }
    public required DateTimeOffset Now { get; init; }
    public required GameGateway Server { get; init; }

    public string? Header(string name)
    {
        foreach (var (k, v) in Headers)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>A text field of the body, or null when it is missing or not text.</summary>
    public string? Text(string field) =>
        Body.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}

/// <summary>An operation: builds the reply fields; a reply without "code" gets code 0.</summary>
public delegate JsonObject GatewayHandler(GatewayRequest request);

/// <summary>
/// The game server's gateway: one POST endpoint (and its backup) taking a JSON body that names the operation in
/// "name". Every request is checked in this order, the headers before any of the body is read: the application id
/// is present and accepted (-5), the signature header is the lower-case MD5 of appid + time + key (-10100), the time
/// header lies within the window of the server's clock (-10101); then the body, read once within its limit (-10102),
/// is a JSON object with a name (else -10103), the operation exists (-1), and an operation that needs a session has a
/// valid one (-12). Replies are always HTTP 200 with a JSON object whose first field is "code". Header values,
/// sessions and bodies are never logged.
/// </summary>
public sealed class GameGateway : IDisposable
{
    public const string PingOperation = GatewayOperations.Ping;

    private readonly ConcurrentDictionary<string, (bool needsSession, GatewayHandler handler)> _operations = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    private readonly bool _loopbackOnly;

    public GatewayOptions Options { get; }
    public GatewayStore Store { get; }
    public AccountOperations Accounts { get; }
    public GatewayScript Script { get; } = new();

    /// <param name="loopbackOnly">Whether every address the server listens on is a loopback address.</param>
    public GameGateway(GatewayOptions options, ILogger log, bool loopbackOnly)
    {
        Options = options;
        _log = log;
        _loopbackOnly = loopbackOnly;
        if (IsDevelopmentKey && !loopbackOnly)
            throw new ArgumentException("the development signing key is accepted on loopback only; set a signing key");
        Store = new GatewayStore(options.DatabasePath, log);
        // sessions that ran out while the server was down
        Store.PurgeExpiredSessions(Now);
        // a liveness check that works on any server type
        Map(PingOperation, needsSession: false, r => new JsonObject { ["code"] = ReplyCode.Ok, ["time"] = r.Now.ToUnixTimeSeconds() });
        Accounts = AccountOperations.Register(this, log);
    }

    public bool IsDevelopmentKey => Options.EffectiveSigningKey == GatewayOptions.DevelopmentSigningKey;

    /// <summary>Adds or replaces an operation.</summary>
    public void Map(string name, bool needsSession, GatewayHandler handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _operations[name] = (needsSession, handler);
    }

    public bool IsMapped(string name) => _operations.ContainsKey(name);

    public DateTimeOffset Now => Options.Clock.GetUtcNow();

    /// <summary>Opens a session for a player (created when the id is 0 or less) and returns it.</summary>
    public string OpenSession(long uid = 0)
    {
        var now = Now;
        if (uid <= 0) uid = Store.CreateUser(now);
        Store.PurgeExpiredSessions(now);
        return Store.CreateSession(uid, now, Options.SessionLifetime);
    }

    /// <summary>The signature of a request: lower-case hexadecimal MD5 of the UTF-8 bytes of appid, time and key.</summary>
    public static string Sign(string appid, string time, string key) => RequestSigning.HeaderSignature(appid, time, key);

    // ------------------------------------------------------------------ the pipeline

    internal async Task HandleAsync(HttpContext ctx, GatewayKind kind)
    {
        var aborted = ctx.RequestAborted;
        Script.Enter();
        RequestBody? body = null;
        JsonDocument? doc = null;
        try
        {
            var headers = HeadersOf(ctx.Request);
            // the application, the signature and the time are judged before any of the body is read: a request that
            // fails them costs no memory, and its connection is closed rather than drained
            var reply = Admit(ctx, headers);
            string? operation = null;
            if (reply != null) CloseAfter(ctx);
            else
            {
                body = await RequestBody.ReadAsync(ctx.Request, Options.MaxBodyBytes, LargeBodies, aborted).ConfigureAwait(false);
                if (body.Unreadable != null)
                {
                    // a broken chunk or a body shorter than declared is the client's fault: one line, no trace
                    _log.LogInformation("gateway {Gateway}: the request body could not be read: {Reason}", kind, LogText.Escape(body.Unreadable));
                    reply = Error(ReplyCode.JsonError, "the body could not be read");
                    CloseAfter(ctx);
                }
                else if (body.TooLarge)
                {
                    reply = Error(ReplyCode.DataError, "the body is too large");
                    CloseAfter(ctx);
                }
                else (doc, operation) = ParseBody(body.Bytes);
            }
            var call = Script.Record(kind, operation, headers, Script.Recording && body is { TooLarge: false } ? Encoding.UTF8.GetString(body.Bytes.Span) : "");

            var fault = Script.FaultFor(call);
            if (fault != null)
            {
                if (fault.Delay > TimeSpan.Zero) await Task.Delay(fault.Delay, aborted).ConfigureAwait(false);
                if (fault.Hold) await Script.WaitHeldAsync(aborted).ConfigureAwait(false);
                if (fault.DropConnection)
                {
                    _log.LogInformation("gateway {Gateway}: {Operation} dropped (scripted)", kind, Printable(operation));
                    ctx.Abort();
                    return;
                }
                if (fault.HttpStatus is { } status)
                {
                    ctx.Response.StatusCode = status;
                    await ctx.Response.WriteAsync("scripted failure", aborted).ConfigureAwait(false);
                    return;
                }
                if (fault.Garbage != null)
                {
                    ctx.Response.ContentType = "application/json";
                    await ctx.Response.WriteAsync(fault.Garbage, aborted).ConfigureAwait(false);
                    return;
                }
                if (fault.Code is { } code)
                {
                    await WriteAsync(ctx, Error(code, "scripted reply"), aborted).ConfigureAwait(false);
                    return;
                }
            }

            reply ??= Process(kind, doc, operation, headers);
            // the body is no longer needed once the operation has answered
            doc?.Dispose();
            doc = null;
            body?.Dispose();
            body = null;
            _log.LogInformation("gateway {Gateway}: {Operation} -> {Code}", kind, Printable(operation), reply["code"]?.ToJsonString());
            await WriteAsync(ctx, reply, aborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            // the client gave up (its timeout): nothing to answer
        }
        catch (IOException) when (aborted.IsCancellationRequested)
        {
        }
        finally
        {
            doc?.Dispose();
            body?.Dispose();
            Script.Leave();
        }
    }

    /// <summary>Large request bodies read at once are bounded here, and their memory is given back after a burst.</summary>
    public LargeBodyGate LargeBodies { get; } = new();

    internal static List<KeyValuePair<string, string>> HeadersOf(HttpRequest request)
    {
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var h in request.Headers) headers.Add(new(h.Key, h.Value.ToString()));
        return headers;
    }

    /// <summary>No keep-alive after a refusal of a body that is large or of unknown length: it is not worth draining.</summary>
    internal static void CloseAfter(HttpContext ctx)
    {
        var length = ctx.Request.ContentLength;
        if (!ctx.Response.HasStarted && (length == null || length > 64 * 1024)) ctx.Response.Headers.Connection = "close";
    }

    // the body's document and its operation name; no document for a body that is not readable JSON text
    private static (JsonDocument? doc, string? operation) ParseBody(ReadOnlyMemory<byte> bytes)
    {
        var doc = ParseText(bytes, 64);
        if (doc == null) return (null, null);
        var operation = doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        return (doc, operation);
    }

    /// <summary>
    /// A request body as a JSON document, or null when it is not one JSON value of readable text (see
    /// <see cref="AllTextReadable"/>) within <paramref name="maxDepth"/>. A large body's document is made apart from the
    /// shared array pool, whose buffers would otherwise keep a burst of large bodies' memory.
    /// </summary>
    internal static JsonDocument? ParseText(ReadOnlyMemory<byte> bytes, int maxDepth)
    {
        if (!AllTextReadable(bytes.Span, maxDepth)) return null;
        try
        {
            if (bytes.Length <= RequestBody.LargeBytes) return JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = maxDepth });
            var reader = new Utf8JsonReader(bytes.Span, new JsonReaderOptions { MaxDepth = maxDepth });
            var doc = JsonDocument.ParseValue(ref reader);
            if (!reader.Read()) return doc;
            doc.Dispose();
            return null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// The checks of a request's headers, in order: the application id is present and accepted (-5), the development key
    /// is used over loopback only (-5), the signature matches (-10100) and the time lies within the window (-10101).
    /// Null when the request passes; otherwise the reply that refuses it.
    /// </summary>
    public JsonObject? Admit(HttpContext ctx, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        string? Header(string name)
        {
            foreach (var (k, v) in headers)
                if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
            return null;
        }

        var appid = Header(RequestSigning.AppIdHeader);
        if (string.IsNullOrEmpty(appid) || (Options.Appid != null && !string.Equals(appid, Options.Appid, StringComparison.Ordinal)))
            return Error(ReplyCode.VerifyFail, "unknown application");
        if (IsDevelopmentKey && !(_loopbackOnly && IsLoopback(ctx.Connection.LocalIpAddress) && IsLoopback(ctx.Connection.RemoteIpAddress)))
            return Error(ReplyCode.VerifyFail, "the development signing key is accepted on loopback only");

        var time = Header(RequestSigning.TimeHeader) ?? "";
        var sign = Header(RequestSigning.SignHeader) ?? "";
        if (!SignatureMatches(appid, time, sign, Options.EffectiveSigningKey))
            return Error(ReplyCode.SignError, "bad signature");
        if (!long.TryParse(time, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            || Math.Abs(Now.ToUnixTimeSeconds() - seconds) > (long)Options.TimeWindow.TotalSeconds)
            return Error(ReplyCode.TimeError, "the request time is outside the accepted window");
        return null;
    }

    private JsonObject Process(GatewayKind kind, JsonDocument? doc, string? operation, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        if (doc == null || doc.RootElement.ValueKind != JsonValueKind.Object || string.IsNullOrEmpty(operation))
            return Error(ReplyCode.JsonError, "the body is not a JSON object with a name");

        if (!_operations.TryGetValue(operation, out var op))
        {
            _log.LogWarning("gateway {Gateway}: unknown operation {Operation}", kind, Printable(operation));
            return Error(ReplyCode.Unknown, "unknown operation");
        }

        string? session = null;
        foreach (var (k, v) in headers)
            if (string.Equals(k, RequestSigning.SessionHeader, StringComparison.OrdinalIgnoreCase)) { session = v; break; }
        var now = Now;
        long? uid = null;
        if (op.needsSession)
        {
            uid = Store.FindSession(session, now);
            if (uid == null) return Error(ReplyCode.SessionExpired, "the session is missing or expired");
        }

        var request = new GatewayRequest
        {
            Operation = operation,
            Gateway = kind,
            Body = doc.RootElement,
            Headers = headers,
            Session = string.IsNullOrEmpty(session) ? null : session,
            Uid = uid,
            Now = now,
            Server = this,
        };
        try
        {
            var result = op.handler(request) ?? new JsonObject();
            return WithCodeFirst(result);
        }
        catch (Exception e)
        {
            _log.LogError(e, "gateway {Gateway}: {Operation} failed", kind, Printable(operation));
            return Error(ReplyCode.Unknown, "server error");
        }
    }

    /// <summary>
    /// Whether a JSON text is well formed within the depth and every text and property name of it reads as text: the
    /// bytes are valid UTF-8, and no escape makes a lone surrogate ("\ud800"). Only texts with escapes are decoded, so
    /// a large plain text costs no copy.
    /// </summary>
    internal static bool AllTextReadable(ReadOnlySpan<byte> json, int maxDepth = 64)
    {
        if (!System.Text.Unicode.Utf8.IsValid(json)) return false;
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = maxDepth });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
                reader.GetString();
            }
            return true;
        }
        catch (InvalidOperationException) { return false; }
        catch (JsonException) { return false; }
    }

    internal static bool SignatureMatches(string appid, string time, string sign, string key)
    {
        if (time.Length == 0 || sign.Length != 32) return false;
        return RequestSigning.SignatureEquals(Sign(appid, time, key), sign);
    }

    public static JsonObject Error(int code, string message) => new() { ["code"] = code, ["msg"] = message };

    private static JsonObject WithCodeFirst(JsonObject result)
    {
        var code = result["code"];
        if (code != null && ReferenceEquals(result.First().Value, code)) return result;
        var reply = new JsonObject { ["code"] = code?.DeepClone() ?? ReplyCode.Ok };
        foreach (var (k, v) in result)
            if (k != "code") reply[k] = v?.DeepClone();
        return reply;
    }

    /// <summary>Answers HTTP 200 with the reply's JSON, its length announced.</summary>
    internal static async Task WriteAsync(HttpContext ctx, JsonObject reply, CancellationToken aborted)
    {
        var bytes = Encoding.UTF8.GetBytes(reply.ToJsonString());
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes, aborted).ConfigureAwait(false);
    }

    internal static bool IsLoopback(IPAddress? ip) => ip != null && IPAddress.IsLoopback(ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip);

    /// <summary>An operation name fit for a log line: printable, short.</summary>
    private static string Printable(string? s)
    {
        if (s == null) return "(none)";
        var sb = new StringBuilder();
        foreach (var c in s.Length > 64 ? s[..64] : s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    public void Dispose()
    {
        Script.ReleaseHeld();
        Store.Dispose();
    }
}
