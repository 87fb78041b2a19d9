using System.Collections;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;

/// <summary>What a request carried when it was handed to the wire: operation, addresses, body text and headers.</summary>
public sealed class HttpRequestRecord
{
    public required string Name { get; init; }
    /// <summary>The address of this attempt (the backup's for the retry after a timeout).</summary>
    public required string Url { get; init; }
    public required string BackupUrl { get; init; }
    public required string Json { get; init; }
    public required IReadOnlyDictionary<string, string> Headers { get; init; }
    public required bool NeedSession { get; init; }
    public required HttpPacket Packet { get; init; }
}

/// <summary>The answer to one request: the reply text, or the error text when it failed.</summary>
public readonly record struct HttpReply(bool Ok, string Text)
{
    public static HttpReply Success(string text) => new(true, text);
    public static HttpReply Failure(string error) => new(false, error);
}

/// <summary>
/// The game-server client. Requests wait in one queue (at most <see cref="MaxCacheMessageListCount"/> behind the one
/// in flight) and go one at a time, first in first out, as JSON POSTs with the packet's headers; a request that times
/// out is tried once more on the backup gateway with the same headers. Each packet ends in exactly one call of one of
/// its callbacks, on the main thread, from the client's step function (never inside a frame's wait for the network):
/// a full queue and a missing network answer at once, everything else in a later frame. A reply with a
/// session-expired code raises "SessionExpiredOrEmpty" before the success callback.
/// Requests go only to https gateways or to this machine, and the development signing key only to this machine.
/// </summary>
public class HttpRequestTool : D_MonoSingleton<HttpRequestTool>
{
    public const int MaxCacheMessageListCount = 20;
    public const int RecordLimit = 100;

    public const string NotReachableError = "Internet Not Reachable";
    public const string QueueFullError = "Request queue full";
    public const string NotConnectedError = "Request not sent: no gateway is set for this server type";
    public const string BadGatewayError = "Request not sent: the gateway is not an http or https address";
    public const string InsecureGatewayError = "Request not sent: a gateway off this machine must use https";
    public const string DevelopmentKeyError = "Request not sent: the development signing key works only with the local server";
    public const string BodyError = "Request not sent: the body could not be written";

    /// <summary>The wire the requests go over: HTTP unless another is set (a scripted one in tests).</summary>
    public IRequestTransport Transport { get; set; } = new HttpTransport();

    private Queue<HttpPacket> _cacheMessageList = new();
    private bool _isRequesting;
    private HttpPacket? _current;
    private readonly List<HttpRequestRecord> _sent = new();

    /// <summary>The attempts made, refused ones too, oldest first (the last <see cref="RecordLimit"/>).</summary>
    public IReadOnlyList<HttpRequestRecord> Sent => _sent;

    /// <summary>Packets waiting behind the one in flight.</summary>
    public int WaitingCount => _cacheMessageList.Count;

    /// <summary>Whether a request is in flight.</summary>
    public bool IsRequesting => _isRequesting;

    public override void Initialize()
    {
        _cacheMessageList = new Queue<HttpPacket>();
    }

    // ------------------------------------------------------------------ handing over

    /// <summary>Hands a request over; without headers the standard ones of this moment are built now.</summary>
    public static void SendMessage(Body body, Action<string>? handler, Action<string>? errorHandler, Header? header = null, bool needSession = false)
    {
        header ??= Header.GetHeader();
        SendMessage(new HttpPacket(body, header, handler, errorHandler, needSession));
    }

    /// <summary>Hands a ready packet over: queued (refused when 20 wait), then the queue is pumped.</summary>
    public static void SendMessage(HttpPacket packet)
    {
        if (packet == null) return;
        if (DeviceInfoProvider.internetReachability == NetworkReachability.NotReachable)
        {
            DebugUtil.LogError(NotReachableError);
            Fail(packet, NotReachableError);
            return;
        }
        Instance.Enqueue(packet);
    }

    private void Enqueue(HttpPacket packet)
    {
        if (_cacheMessageList.Count >= MaxCacheMessageListCount)
        {
            DebugUtil.LogError("need send list cache is full,_cacheMessageList.Count:" + _cacheMessageList.Count);
            // the caller hears of it, so that nothing waits for a reply that never comes
            Fail(packet, QueueFullError);
            return;
        }
        _cacheMessageList.Enqueue(packet);
        DebugUtil.Log("[HttpTool] CacheMessage : requestName:{0}", packet.body?.name);
        Pump();
    }

    private void Pump()
    {
        while (!_isRequesting && _cacheMessageList.Count > 0)
        {
            var packet = _cacheMessageList.Dequeue();
            _isRequesting = true;
            _current = packet;
            var routine = StartCoroutine(SendRoutine(packet));
            if (routine.IsDone && ReferenceEquals(_current, packet))
            {
                // the client's object cannot run step functions (being destroyed): nothing is sent
                _current = null;
                _isRequesting = false;
                Fail(packet, HttpRequest.AbortedError);
            }
        }
    }

    // ------------------------------------------------------------------ sending one packet

    private IEnumerator SendRoutine(HttpPacket packet)
    {
        try
        {
            // the embedded server may still be starting on a worker: the request goes once its address is known
            if (GameConfig.Instance.GatewayStarting is { } starting)
                while (!starting.IsCompleted) yield return null;
            packet.body?.TakeKnownGateway();
            // headers of the hand-over moment; a retry sends the same ones
            packet.header ??= Header.GetHeader();
            var headers = new Dictionary<string, string>(packet.header.headers ?? new Dictionary<string, string>());
            var name = packet.body?.name ?? "";
            string json;
            try { json = packet.body!.ToJson(); }
            catch (Exception e)
            {
                DebugUtil.LogError("HttpRequestTool,{0}: the body could not be written: {1}", name, e.Message);
                json = "";
            }
            while (true)
            {
                var url = packet.body?.url ?? "";
                var record = new HttpRequestRecord
                {
                    Name = name,
                    Url = url,
                    BackupUrl = packet.body?.backupUrl ?? "",
                    Json = json,
                    Headers = headers,
                    NeedSession = packet.needSession,
                    Packet = packet,
                };
                _sent.Add(record);
                if (_sent.Count > RecordLimit) _sent.RemoveRange(0, _sent.Count - RecordLimit);
                var transport = Transport;
                var refusal = json.Length == 0 ? BodyError : transport.ChecksGateway ? Refusal(url) : null;
                if (refusal != null)
                {
                    // answered in a later frame, as a reply would be
                    yield return null;
                    Complete(packet, HttpReply.Failure(refusal), url);
                    yield break;
                }
                DebugUtil.Log("[HttpTool] SendMessage url:{0}, body:{1}, header:{2}", url, NetLog.Body(json), NetLog.Headers(headers));

                var reply = HttpReply.Failure(HttpRequest.AbortedError);
                yield return transport.Send(record, r => reply = r);

                if (!reply.Ok && reply.Text == HttpRequest.TimeoutError && !packet.usedBackup
                    && packet.body != null && !string.IsNullOrEmpty(packet.body.backupUrl))
                {
                    // one more try on the backup gateway, in the place of this one
                    packet.body.url = packet.body.backupUrl;
                    packet.usedBackup = true;
                    continue;
                }
                Complete(packet, reply, url);
                yield break;
            }
        }
        finally
        {
            // stopped from outside (its object destroyed): the packet still gets its answer
            if (packet.handler != null || packet.errorHandler != null) Fail(packet, HttpRequest.AbortedError);
            if (ReferenceEquals(_current, packet)) _current = null;
            _isRequesting = false;
            Pump();
        }
    }

    /// <summary>Why a request may not go to this address, or null when it may.</summary>
    internal static string? Refusal(string url)
    {
        if (string.IsNullOrEmpty(url)) return NotConnectedError;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return BadGatewayError;
        if (uri.IsLoopback) return null;
        if (uri.Scheme != Uri.UriSchemeHttps) return InsecureGatewayError;
        if (GameConfig.Instance.UsesDevelopmentSigningKey) return DevelopmentKeyError;
        return null;
    }

    private static void Complete(HttpPacket packet, HttpReply reply, string url)
    {
        var handler = packet.handler;
        var errorHandler = packet.errorHandler;
        // a packet is answered once
        packet.handler = null;
        packet.errorHandler = null;
        var name = packet.body?.name;
        if (!reply.Ok)
        {
            if (errorHandler == null) return;
            DebugUtil.LogError("HttpRequestTool,url:{0}:{1},error:{2} ", url, name, reply.Text);
            Guarded(() => errorHandler(reply.Text), name);
            return;
        }
        try
        {
            var parsed = ServerReply.ParseOrThrow(reply.Text);
            var code = parsed.Code;
            if (code is (int)HttpResponseCode.JsonError or (int)HttpResponseCode.DataError
                or (int)HttpResponseCode.MD5Error or (int)HttpResponseCode.SessinExpired)
                EventDispatcher.TriggerEvent(EventKey.SessionExpiredOrEmpty, packet);
            DebugUtil.Log("[HttpTool] results " + reply.Text.Length);
            handler?.Invoke(reply.Text);
        }
        catch (Exception e)
        {
            if (errorHandler == null) return;
            DebugUtil.LogError("httpRequestTool www response error:" + e.StackTrace);
            Guarded(() => errorHandler(string.Format("http receive data:{0},but error occour in sucess handler:{1}", reply.Text, e.Message)), name);
        }
    }

    /// <summary>Answers a packet with an error at once (its success callback is dropped).</summary>
    private static void Fail(HttpPacket packet, string error)
    {
        var errorHandler = packet.errorHandler;
        packet.handler = null;
        packet.errorHandler = null;
        if (errorHandler != null) Guarded(() => errorHandler(error), packet.body?.name);
    }

    // an error callback that throws must not stop the queue
    private static void Guarded(Action action, string? name) => EngineLog.Guard(action, "HttpRequestTool callback of " + name);

    // ------------------------------------------------------------------ end of life

    protected override void OnDestroy()
    {
        // nothing handed over goes unanswered, also when the client goes away
        var waiting = _cacheMessageList.ToArray();
        _cacheMessageList.Clear();
        foreach (var p in waiting) Fail(p, HttpRequest.AbortedError);
        var current = _current;
        _current = null;
        if (current != null) Fail(current, HttpRequest.AbortedError);
        base.OnDestroy();
    }
}

/// <summary>The wire one request attempt goes over.</summary>
public interface IRequestTransport
{
    /// <summary>Whether the gateway rules apply (https or this machine, the development key only to this machine).</summary>
    bool ChecksGateway { get; }

    /// <summary>Sends one attempt; the step function ends once <paramref name="reply"/> has been called.</summary>
    IEnumerator Send(HttpRequestRecord record, Action<HttpReply> reply);
}

/// <summary>Requests as JSON POSTs over HTTP.</summary>
public sealed class HttpTransport : IRequestTransport
{
    public bool ChecksGateway => true;

    public IEnumerator Send(HttpRequestRecord record, Action<HttpReply> reply)
    {
        var request = HttpRequest.Post(record.Url, record.Json, record.Headers);
        try
        {
            yield return request;
            reply(request.result == HttpResult.Success
                ? HttpReply.Success(request.text)
                : HttpReply.Failure(request.error ?? "Network error"));
        }
        finally
        {
            request.Dispose();
        }
    }
}

/// <summary>
/// A wire for checks that need no server: one frame after the send starts, the answer function is called on the main
/// thread with what would have been posted; an exception it throws becomes a failure with its message.
/// </summary>
public sealed class ScriptedTransport : IRequestTransport
{
    private readonly Func<HttpRequestRecord, HttpReply> _answer;

    public ScriptedTransport(Func<HttpRequestRecord, HttpReply> answer) => _answer = answer;

    public bool ChecksGateway => false;

    public IEnumerator Send(HttpRequestRecord record, Action<HttpReply> reply)
    {
        yield return null;
        HttpReply answer;
        try { answer = _answer(record); }
        catch (Exception e) { answer = HttpReply.Failure(e.Message); }
        reply(answer);
    }
}
