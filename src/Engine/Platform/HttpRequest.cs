using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.Runtime;

namespace Engine.Platform;

/// <summary>Settings of the HTTP layer.</summary>
public static class HttpSettings
{
    public const float StandardTimeoutSeconds = 8f;

    /// <summary>The time limit of a POST that gives none, in seconds (0 or less: no limit).</summary>
    public static float DefaultTimeoutSeconds { get; set; } = StandardTimeoutSeconds;

    /// <summary>The largest reply body accepted; a longer one ends the request with an error.</summary>
    public static long MaxResponseBytes { get; set; } = 512L * 1024 * 1024;

    static HttpSettings()
    {
        ResetRegistry.Register("HttpSettings", () =>
        {
            DefaultTimeoutSeconds = StandardTimeoutSeconds;
            MaxResponseBytes = 512L * 1024 * 1024;
        }, -30);
    }

    /// <summary>True for an https address, or an http address of this machine (loopback): the addresses content may come from.</summary>
    public static bool IsSecureOrLoopback(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }
}

/// <summary>How a request ended.</summary>
public enum HttpResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// One HTTP request (or local file read) through the engine's shared client. The work runs on the thread pool; the result
/// is handed to the main thread, where a frame hook of the world completes it at the start of a frame, so <see cref="isDone"/>,
/// the reply and <see cref="completed"/> only change on the main thread. A step function can wait for it with
/// <c>yield return request</c>. Request and reply bodies and headers are never logged. The time limit is counted on the
/// world's real clock (the stepped clock of a headless host), checked at the start of each frame; without a world, on the
/// wall clock. The work is marked as <see cref="OutsideWork"/> while it runs.
/// </summary>
public sealed class HttpRequest : CustomYieldInstruction, IDisposable
{
    /// <summary>The error text of a request that ran out of time.</summary>
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";

    private readonly CancellationTokenSource _cts = new();
    private volatile bool _aborted;
    private IDisposable? _pending;
    private World? _clockWorld;
    private TimeSpan _startedAt;
    private long _liveDownloaded;
    private long _liveTotal = -1;
    private byte[]? _data;
    private string? _text;
    private Dictionary<string, string>? _responseHeaders;

    private HttpRequest(string url, string method, float timeoutSeconds)
    {
        this.url = url;
        this.method = method;
        this.timeoutSeconds = timeoutSeconds;
    }

    public string url { get; }
    public string method { get; }
    /// <summary>The time limit in seconds; 0 means none.</summary>
    public float timeoutSeconds { get; }

    public bool isDone { get; private set; }
    public HttpResult result { get; private set; } = HttpResult.InProgress;
    /// <summary>The HTTP status (200 for a local file that was read); 0 when no reply came.</summary>
    public long responseCode { get; private set; }
    /// <summary>A readable error text, null on success: "Request timeout", "Cannot connect to destination host", "HTTP/1.1 404 Not Found", ...</summary>
    public string? error { get; private set; }
    public bool isNetworkError => result == HttpResult.ConnectionError;
    public bool isHttpError => result == HttpResult.ProtocolError;

    /// <summary>The reply body (also for an HTTP error status); empty before completion.</summary>
    public byte[] bytes => _data ?? Array.Empty<byte>();

    /// <summary>The reply body as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string text => _text ??= DecodeText(_data);

    /// <summary>Progress of the download, 0 to 1 (0 while the length is unknown), updated once per frame.</summary>
    public float downloadProgress { get; private set; }
    public ulong downloadedBytes { get; private set; }

    /// <summary>The reply headers (empty before completion).</summary>
    public IReadOnlyDictionary<string, string> responseHeaders =>
        (IReadOnlyDictionary<string, string>?)_responseHeaders ?? new Dictionary<string, string>();

    /// <summary>Called on the main thread when the request completes (success, error, timeout or abort).</summary>
    public event Action<HttpRequest>? completed;

    public override bool keepWaiting
    {
        get
        {
            HttpPump.EnsureHooked();
            return !isDone;
        }
    }

    // ---------------------------------------------------------------- starting

    /// <summary>Starts a POST of the bytes. A null timeout uses <see cref="HttpSettings.DefaultTimeoutSeconds"/>.</summary>
    public static HttpRequest Post(string url, byte[]? body, IReadOnlyDictionary<string, string>? headers = null,
        float? timeoutSeconds = null, string contentType = "application/json")
    {
        var r = new HttpRequest(url, "POST", Math.Max(0, timeoutSeconds ?? HttpSettings.DefaultTimeoutSeconds));
        r.Start(body ?? Array.Empty<byte>(), headers, contentType);
        return r;
    }

    /// <summary>Starts a POST of the text as UTF-8.</summary>
    public static HttpRequest Post(string url, string? body, IReadOnlyDictionary<string, string>? headers = null,
        float? timeoutSeconds = null, string contentType = "application/json") =>
        Post(url, Encoding.UTF8.GetBytes(body ?? ""), headers, timeoutSeconds, contentType);

    /// <summary>
    /// Starts a GET: an http(s) address, a "file://" address or a plain absolute path (read from the disk through the
    /// same interface). The timeout is 0 (none) unless given.
    /// </summary>
    public static HttpRequest Get(string url, float timeoutSeconds = 0, IReadOnlyDictionary<string, string>? headers = null)
    {
        var r = new HttpRequest(url, "GET", Math.Max(0, timeoutSeconds));
        r.Start(null, headers, null);
        return r;
    }

    private void Start(byte[]? body, IReadOnlyDictionary<string, string>? headers, string? contentType)
    {
        _pending = OutsideWork.Begin($"{method} {url}");
        _clockWorld = World.Current;
        if (_clockWorld != null) _startedAt = _clockWorld.RealTime.Elapsed;
        else if (timeoutSeconds > 0) _cts.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        HttpPump.Track(this);
        var token = _cts.Token;
        Task<Outcome> work;
        if (TryLocalPath(url, out var localPath, out var badUrl))
        {
            if (body != null) work = Task.FromResult(Outcome.Fail(HttpResult.DataProcessingError, 0, "Cannot send data to a local file"));
            else work = Task.Run(() => ReadFileAsync(localPath, token), CancellationToken.None);
        }
        else if (badUrl != null)
        {
            work = Task.FromResult(Outcome.Fail(HttpResult.ConnectionError, 0, badUrl));
        }
        else
        {
            var message = BuildMessage(body, headers, contentType, out var refused);
            work = message == null
                ? Task.FromResult(Outcome.Fail(HttpResult.DataProcessingError, 0, refused ?? "Malformed URL"))
                : Task.Run(() => SendAsync(message, token), CancellationToken.None);
        }
        work.ContinueWith(t =>
        {
            var outcome = t.IsCompletedSuccessfully ? t.Result
                : t.IsCanceled ? MapException(new OperationCanceledException())
                : MapException(t.Exception?.GetBaseException());
            _cts.Dispose();
            HttpPump.Finished(this, outcome);
            _pending?.Dispose();
        }, TaskScheduler.Default);
    }

    /// <summary>Classifies the address: a local file path, an error text for an unusable address, or neither (http/https).</summary>
    private static bool TryLocalPath(string url, out string path, out string? badUrl)
    {
        path = "";
        badUrl = null;
        if (string.IsNullOrWhiteSpace(url)) { badUrl = "Malformed URL"; return false; }
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var fileUri) || !fileUri.IsFile || !(fileUri.IsLoopback || fileUri.Host.Length == 0))
            {
                badUrl = "Malformed URL";
                return false;
            }
            path = fileUri.LocalPath;
            return true;
        }
        if (Path.IsPathFullyQualified(url)) { path = url; return true; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { badUrl = "Malformed URL"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { badUrl = "Unsupported Protocol"; return false; }
        return false;
    }

    private HttpRequestMessage? BuildMessage(byte[]? body, IReadOnlyDictionary<string, string>? headers, string? contentType, out string? refused)
    {
        refused = null;
        var msg = new HttpRequestMessage(body != null ? HttpMethod.Post : HttpMethod.Get, url);
        if (body != null)
        {
            msg.Content = new ByteArrayContent(body);
            if (!string.IsNullOrEmpty(contentType) && MediaTypeHeaderValue.TryParse(contentType, out var ct))
                msg.Content.Headers.ContentType = ct;
        }
        if (headers == null) return msg;
        foreach (var (name, value) in headers)
        {
            if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(value)) continue;
            if (!IsHeaderName(name) || value.Any(c => c is '\r' or '\n' or '\0'))
            {
                EngineLog.Warning($"HttpRequest: header '{PlatformFiles.Printable(name)}' is malformed and was not sent");
                continue;
            }
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                if (msg.Content == null) continue;
                msg.Content.Headers.Remove(name);
                if (!msg.Content.Headers.TryAddWithoutValidation(name, value))
                    EngineLog.Warning($"HttpRequest: header '{name}' was not accepted");
            }
            else if (!msg.Headers.TryAddWithoutValidation(name, value))
            {
                EngineLog.Warning($"HttpRequest: header '{name}' was not accepted");
            }
        }
        return msg;
    }

    private static bool IsHeaderName(string name) =>
        name.All(c => c > ' ' && c < 127 && "()<>@,;:\\\"/[]?={}".IndexOf(c) < 0);

    // ---------------------------------------------------------------- the work (thread pool)

    private async Task<Outcome> SendAsync(HttpRequestMessage message, CancellationToken token)
    {
        using (message)
        {
            using var response = await HttpPump.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            var total = response.Content.Headers.ContentLength ?? -1;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            if (total > HttpSettings.MaxResponseBytes)
                return Outcome.Fail(HttpResult.DataProcessingError, code, "Response too large");
            Interlocked.Exchange(ref _liveTotal, total);
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var data = await ReadAllAsync(stream, total, token).ConfigureAwait(false);
            if (data == null) return Outcome.Fail(HttpResult.DataProcessingError, code, "Response too large");
            if (response.IsSuccessStatusCode)
                return new Outcome(HttpResult.Success, code, null, data, headers);
            var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? ReasonOf(response.StatusCode) : response.ReasonPhrase;
            return new Outcome(HttpResult.ProtocolError, code, $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {reason}".TrimEnd(), data, headers);
        }
    }

    private async Task<Outcome> ReadFileAsync(string path, CancellationToken token)
    {
        if (!File.Exists(path))
            return Outcome.Fail(HttpResult.ConnectionError, 404, Directory.Exists(path) ? "Cannot read a folder" : "File not found");
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
        var total = stream.Length;
        if (total > HttpSettings.MaxResponseBytes) return Outcome.Fail(HttpResult.DataProcessingError, 0, "Response too large");
        Interlocked.Exchange(ref _liveTotal, total);
        var data = await ReadAllAsync(stream, total, token).ConfigureAwait(false);
        return data == null
            ? Outcome.Fail(HttpResult.DataProcessingError, 0, "Response too large")
            : new Outcome(HttpResult.Success, 200, null, data, new Dictionary<string, string>());
    }

    private async Task<byte[]?> ReadAllAsync(Stream stream, long total, CancellationToken token)
    {
        var max = HttpSettings.MaxResponseBytes;
        using var buffer = total >= 0 ? new MemoryStream((int)Math.Min(total, int.MaxValue - 64)) : new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n <= 0) break;
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
            Interlocked.Exchange(ref _liveDownloaded, buffer.Length);
        }
        return buffer.ToArray();
    }

    private Outcome MapException(Exception? e)
    {
        switch (e)
        {
            case OperationCanceledException when _aborted:
                return Outcome.Fail(HttpResult.ConnectionError, 0, AbortedError);
            case OperationCanceledException:
                return Outcome.Fail(HttpResult.ConnectionError, 0, TimeoutError);
            case HttpRequestException h:
                return Outcome.Fail(HttpResult.ConnectionError, 0, h.HttpRequestError switch
                {
                    HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                    HttpRequestError.ConnectionError => "Cannot connect to destination host",
                    HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
                    HttpRequestError.ResponseEnded => "Failed to receive data",
                    HttpRequestError.InvalidResponse => "Received an invalid response",
                    HttpRequestError.ProxyTunnelError => "Cannot connect to the proxy",
                    _ => "Network error: " + h.Message,
                });
            case IOException io:
                return Outcome.Fail(HttpResult.ConnectionError, 0, "Failed to receive data: " + io.Message);
            case UnauthorizedAccessException ua:
                return Outcome.Fail(HttpResult.ConnectionError, 0, "Cannot read file: " + ua.Message);
            case null:
                return Outcome.Fail(HttpResult.ConnectionError, 0, "Network error");
            default:
                return Outcome.Fail(HttpResult.ConnectionError, 0, "Network error: " + e.Message);
        }
    }

    // ---------------------------------------------------------------- main thread

    /// <summary>Cancels the request; it completes at once with "Request aborted" (main thread).</summary>
    public void Abort() => Cancel(notify: true);

    internal void Cancel(bool notify)
    {
        if (isDone) return;
        _aborted = true;
        try { _cts.Cancel(); } catch (ObjectDisposedException) { }
        Complete(Outcome.Fail(HttpResult.ConnectionError, 0, AbortedError), notify);
    }

    /// <summary>Ends the request with "Request timeout" once its time limit has passed on the clock of the world it began in.</summary>
    internal void CheckTimeout()
    {
        if (isDone || timeoutSeconds <= 0 || _clockWorld == null) return;
        if (!ReferenceEquals(_clockWorld, World.Current))
        {
            // the world it began in is gone: the rest of the limit runs on the wall clock
            _clockWorld = null;
            try { _cts.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds)); } catch (ObjectDisposedException) { }
            return;
        }
        if ((_clockWorld.RealTime.Elapsed - _startedAt).TotalSeconds < timeoutSeconds) return;
        try { _cts.Cancel(); } catch (ObjectDisposedException) { }
        Complete(Outcome.Fail(HttpResult.ConnectionError, 0, TimeoutError), notify: true);
    }

    /// <summary>Releases the request: aborts it when still running and drops the reply.</summary>
    public void Dispose()
    {
        if (!isDone) Abort();
        _data = null;
        _text = null;
        _responseHeaders = null;
    }

    internal void RefreshProgress()
    {
        if (isDone) return;
        var done = Interlocked.Read(ref _liveDownloaded);
        var total = Interlocked.Read(ref _liveTotal);
        downloadedBytes = (ulong)Math.Max(0, done);
        downloadProgress = total > 0 ? Math.Clamp((float)((double)done / total), 0f, 1f) : 0f;
    }

    internal void Complete(Outcome outcome, bool notify)
    {
        if (isDone) return;
        HttpPump.Untrack(this);
        // the game no longer waits for it, whatever the worker still does
        _pending?.Dispose();
        RefreshProgress();
        result = outcome.Result;
        responseCode = outcome.Code;
        error = outcome.Error;
        _data = outcome.Data;
        _responseHeaders = outcome.Headers;
        if (outcome.Data != null) downloadedBytes = (ulong)outcome.Data.Length;
        if (outcome.Result == HttpResult.Success) downloadProgress = 1f;
        isDone = true;
        if (!notify) return;
        var handlers = completed;
        if (handlers == null) return;
        foreach (Action<HttpRequest> h in handlers.GetInvocationList())
            EngineLog.Guard(() => h(this), "HttpRequest.completed");
    }

    /// <summary>Completes the requests whose work has ended. The world's frame hook calls this; a host without a world may call it itself.</summary>
    public static void DispatchCompleted() => HttpPump.Drain();

    /// <summary>The requests still running.</summary>
    public static int RunningCount => HttpPump.RunningCount;

    private static string DecodeText(byte[]? data)
    {
        if (data == null || data.Length == 0) return "";
        var span = data.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static string ReasonOf(HttpStatusCode code) => code switch
    {
        HttpStatusCode.NotFound => "Not Found",
        HttpStatusCode.InternalServerError => "Internal Server Error",
        HttpStatusCode.BadRequest => "Bad Request",
        HttpStatusCode.Forbidden => "Forbidden",
        HttpStatusCode.Unauthorized => "Unauthorized",
        HttpStatusCode.ServiceUnavailable => "Service Unavailable",
        _ => "",
    };

    internal readonly record struct Outcome(HttpResult Result, long Code, string? Error, byte[]? Data, Dictionary<string, string>? Headers)
    {
        public static Outcome Fail(HttpResult result, long code, string error) => new(result, code, error, null, null);
    }
}

/// <summary>
/// The shared HTTP client and the hand-over of finished requests to the main thread: workers put results in a queue,
/// a hook at the start of each frame (added to the world when the first request starts in it) completes them.
/// </summary>
internal static class HttpPump
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    private static readonly ConcurrentQueue<(HttpRequest request, HttpRequest.Outcome outcome)> Finished_ = new();
    private static readonly List<HttpRequest> Running = new();
    private static readonly object Gate = new();
    private static World? _hookedWorld;
    private static Action? _removeHook;

    public static HttpClient Client => SharedClient.Value;

    static HttpPump()
    {
        ResetRegistry.Register("HttpPump", Reset, -65);
    }

    public static int RunningCount { get { lock (Gate) return Running.Count; } }

    public static void Track(HttpRequest r)
    {
        lock (Gate) Running.Add(r);
        EnsureHooked();
    }

    public static void Untrack(HttpRequest r)
    {
        lock (Gate) Running.Remove(r);
    }

    public static void Finished(HttpRequest r, HttpRequest.Outcome outcome) => Finished_.Enqueue((r, outcome));

    public static void EnsureHooked()
    {
        var world = World.Current;
        if (world == null || ReferenceEquals(world, _hookedWorld)) return;
        _removeHook = world.AddPhaseHook(FramePhase.Input, Drain, -1000);
        _hookedWorld = world;
    }

    public static void Drain()
    {
        while (Finished_.TryDequeue(out var item)) item.request.Complete(item.outcome, notify: true);
        HttpRequest[] running;
        lock (Gate) running = Running.ToArray();
        foreach (var r in running)
        {
            r.RefreshProgress();
            r.CheckTimeout();
        }
    }

    private static void Reset()
    {
        HttpRequest[] running;
        lock (Gate) running = Running.ToArray();
        foreach (var r in running)
        {
            // a reset ends the world the listeners belong to: cancel quietly, without calling them
            try { r.Cancel(notify: false); }
            catch (Exception e) { Console.Error.WriteLine($"http reset: {e.Message}"); }
        }
        while (Finished_.TryDequeue(out _)) { }
        _removeHook?.Invoke();
        _removeHook = null;
        _hookedWorld = null;
    }
}
