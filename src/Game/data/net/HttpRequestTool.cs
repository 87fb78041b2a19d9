using System.Text.Json;
using Engine.Platform;
using EventUtil;

/// <summary>What a request carried when it was handed to the wire: operation, addresses, body text and headers.</summary>
public sealed class HttpRequestRecord
{
    public required string Name { get; init; }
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
/// The game-server client: requests wait in one queue (at most 20) and go one at a time; each is answered once,
/// on the main thread, in a later frame than the one it was handed over in. Every request handed to the wire is
/// recorded (the last <see cref="RecordLimit"/> of them). Until the game has a connection to the game server,
/// <see cref="Transport"/> is empty and every request fails with <see cref="NotConnectedError"/>.
/// </summary>
public class HttpRequestTool : D_MonoSingleton<HttpRequestTool>
{
    public const int MaxCacheMessageListCount = 20;
    public const int RecordLimit = 100;
    public const string NotReachableError = "Internet Not Reachable";
    public const string NotConnectedError = "Request not sent: no connection to the game server";

    /// <summary>Carries a request to the game server and back; empty while there is no connection.</summary>
    public static Func<HttpRequestRecord, HttpReply>? Transport;

    static HttpRequestTool()
    {
        Engine.Runtime.ResetRegistry.Register("HttpRequestTool.Transport", () => Transport = null, 0);
    }

    private Queue<HttpPacket> _cacheMessageList = new();
    private bool _isRequesting;
    private HttpRequestRecord? _inFlight;
    private int _inFlightFrame;
    private readonly List<HttpRequestRecord> _sent = new();

    /// <summary>The requests handed to the wire, oldest first.</summary>
    public IReadOnlyList<HttpRequestRecord> Sent => _sent;

    /// <summary>Packets waiting behind the one in flight.</summary>
    public int WaitingCount => _cacheMessageList.Count;

    public bool IsRequesting => _isRequesting;

    public override void Initialize()
    {
        _cacheMessageList = new Queue<HttpPacket>();
    }

    /// <summary>Hands a request over; without headers the standard ones of this moment are used.</summary>
    public static void SendMessage(Body body, Action<string>? handler, Action<string>? errorHandler, Header? header = null, bool needSession = false)
    {
        header ??= Header.GetHeader();
        SendMessage(new HttpPacket(body, header, handler, errorHandler, needSession));
    }

    /// <summary>Hands a ready packet over: queued (or dropped when 20 wait), then the queue is pumped.</summary>
    public static void SendMessage(HttpPacket packet)
    {
        if (DeviceInfoProvider.internetReachability == NetworkReachability.NotReachable)
        {
            DebugUtil.LogError(NotReachableError);
            var error = packet.errorHandler;
            packet.handler = null;
            packet.errorHandler = null;
            error?.Invoke(NotReachableError);
            return;
        }
        Instance.Enqueue(packet);
    }

    private void Enqueue(HttpPacket packet)
    {
        if (_cacheMessageList.Count >= MaxCacheMessageListCount)
        {
            DebugUtil.LogError("need send list cache is full,_cacheMessageList.Count:" + _cacheMessageList.Count);
            return;
        }
        _cacheMessageList.Enqueue(packet);
        DebugUtil.Log("[HttpTool] CacheMessage : requestName:{0}", packet.body.name);
        Pump();
    }

    private void Pump()
    {
        if (_isRequesting || _cacheMessageList.Count == 0) return;
        var packet = _cacheMessageList.Dequeue();
        var header = packet.header ?? Header.GetHeader();
        var record = new HttpRequestRecord
        {
            Name = packet.body.name ?? "",
            Url = packet.body.url ?? "",
            BackupUrl = packet.body.backupUrl ?? "",
            Json = packet.body.ToJson(),
            Headers = new Dictionary<string, string>(header.headers),
            NeedSession = packet.needSession,
            Packet = packet,
        };
        _sent.Add(record);
        if (_sent.Count > RecordLimit) _sent.RemoveRange(0, _sent.Count - RecordLimit);
        // the body and headers carry the save and the signature: only the size is logged
        DebugUtil.Log("[HttpTool] send {0} ({1} bytes)", record.Name, record.Json.Length);
        _inFlight = record;
        _inFlightFrame = Engine.Runtime.Time.frameCount;
        _isRequesting = true;
    }

    protected override void Update()
    {
        var record = _inFlight;
        if (record == null || Engine.Runtime.Time.frameCount <= _inFlightFrame) return;
        _inFlight = null;
        HttpReply reply;
        var transport = Transport;
        if (transport == null) reply = HttpReply.Failure(NotConnectedError);
        else
        {
            try { reply = transport(record); }
            catch (Exception e) { reply = HttpReply.Failure(e.Message); }
        }
        Complete(record, reply);
    }

    private void Complete(HttpRequestRecord record, HttpReply reply)
    {
        var packet = record.Packet;
        var handler = packet.handler;
        var errorHandler = packet.errorHandler;
        packet.handler = null;
        packet.errorHandler = null;
        try
        {
            if (!reply.Ok)
            {
                if (errorHandler != null)
                {
                    DebugUtil.LogError("HttpRequestTool,url:{0}:{1},error:{2} ", record.Url, record.Name, reply.Text);
                    errorHandler(reply.Text);
                }
                return;
            }
            try
            {
                var code = ReadCode(reply.Text);
                if (code is (int)HttpResponseCode.JsonError or (int)HttpResponseCode.DataError or (int)HttpResponseCode.MD5Error or (int)HttpResponseCode.SessinExpired)
                    EventDispatcher.TriggerEvent(EventKey.SessionExpiredOrEmpty, packet);
                DebugUtil.Log("[HttpTool] results " + reply.Text.Length);
                handler?.Invoke(reply.Text);
            }
            catch (Exception e)
            {
                if (errorHandler == null) return;
                DebugUtil.LogError("httpRequestTool www response error:" + e.StackTrace);
                errorHandler(string.Format("http receive data:{0},but error occour in sucess handler:{1}", reply.Text, e.Message));
            }
        }
        finally
        {
            _isRequesting = false;
            Pump();
        }
    }

    /// <summary>The reply's integer "code"; a missing code counts as 0. A reply that is not a JSON object throws.</summary>
    private static int ReadCode(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the reply is not a JSON object");
        return doc.RootElement.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var v) ? v : 0;
    }
}
