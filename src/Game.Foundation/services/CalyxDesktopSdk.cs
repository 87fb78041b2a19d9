using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// The desktop stand-in of the data SDK's own side. The phone's SDK sends what it receives to its servers; here every
/// call it receives is written as one line to the event log "sdk/data-sdk-events.jsonl" of the data folder (see
/// <see cref="SdkCallLog"/>: time, method, arguments in call order, the custom parameters' JSON text as it came), which
/// is what tests, scripts and a person read to see the analytics. The latest <see cref="Capacity"/> custom events are
/// also kept in memory. The stand-in key "DATA_LOG" chooses: "file" (the log and the memory, the default), "memory"
/// (the memory only) or "off" (neither). After an attribution listener is registered the stand-in delivers, from a
/// worker thread <see cref="AttributionDelay"/> seconds of unscaled game time later, the message of
/// "sdk/attribution.json" when that file exists. The application key is neither kept nor written.
/// </summary>
public static class CalyxDesktopSdk
{
    /// <summary>How many custom events are kept in memory; the oldest goes first.</summary>
    public const int Capacity = 1000;

    /// <summary>The stand-in key of the event log's mode.</summary>
    public const string ModeKey = "DATA_LOG";

    public const string LogToFile = "file", LogToMemory = "memory", LogOff = "off";

    /// <summary>The event log's name in the stand-ins' folder (".jsonl" added).</summary>
    public const string LogName = "data-sdk-events";

    /// <summary>The attribution message the stand-in delivers, in the stand-ins' folder.</summary>
    public const string AttributionFile = "attribution.json";

    /// <summary>Seconds of unscaled game time from the listener's registration to the attribution message.</summary>
    public const float AttributionDelay = 2f;

    /// <summary>The longest attribution file read; a longer one is not delivered.</summary>
    public const int MaxAttributionBytes = 64 * 1024;

    /// <summary>What the log writes in place of the application key.</summary>
    public const string HiddenKey = "***";

    private static readonly RecentItems<CalyxCustomEvent> _events = new(Capacity);
    private static readonly object Gate = new();
    private static SdkCallLog? _log;
    private static bool _exitHooked;

    static CalyxDesktopSdk()
    {
        ResetRegistry.Register("CalyxDesktopSdk", () =>
        {
            _events.Clear();
            CloseLog();
            Initialised = false;
            BridgeVersion = null;
            AppId = null;
            SignWay = null;
            OnlineTimeParams = null;
            AttributeCallback = null;
            HttpCallback = null;
        }, 10);
    }

    public static bool Initialised { get; private set; }
    public static string? BridgeVersion { get; private set; }
    public static string? AppId { get; private set; }
    public static string? SignWay { get; private set; }

    /// <summary>The JSON object text of the last online-time parameters, or none.</summary>
    public static string? OnlineTimeParams { get; private set; }

    /// <summary>The event log's mode now: "file", "memory" or "off".</summary>
    public static string Mode => StandIns.Get(ModeKey, LogToFile, LogToFile, LogToMemory, LogOff);

    /// <summary>A copy of the custom events kept in memory, oldest first.</summary>
    public static IReadOnlyList<CalyxCustomEvent> Events => _events.ToArray();

    /// <summary>The kept events of one name, oldest first.</summary>
    public static IReadOnlyList<CalyxCustomEvent> EventsNamed(string name)
        => _events.ToArray(e => e.EventName == name);

    /// <summary>Forgets the events kept in memory.</summary>
    public static void ClearEvents() => _events.Clear();

    // ------------------------------------------------------------------ the calls

    /// <summary>Receives one call of the SDK: written to the event log in "file" mode.</summary>
    public static void Receive(string method, params object?[] args)
    {
        if (Mode == LogToFile) Log().Append(method, args);
    }

    internal static void Init(string appId, string appKey, string signWay)
    {
        SdkStartLog.Started(SdkStartLog.Data);
        Receive("init", null, appId, HiddenKey, signWay);
        BridgeVersion = CalyxSdk.sdkVer;
        AppId = appId;
        SignWay = signWay;
        Initialised = true;
    }

    /// <summary>A custom event (name, id and the parameters' JSON text), also kept in memory unless the log is off.</summary>
    internal static void LogCustomEvent(string? eventName, string? eventId, string? customParams)
    {
        var mode = Mode;
        if (mode == LogOff) return;
        if (mode == LogToFile) Log().Append("logCustomEvent", eventName, eventId, customParams);
        _events.Add(new CalyxCustomEvent(eventName ?? "", eventId ?? "", customParams));
    }

    internal static void SetOnlineTimeParams(string? customParams)
    {
        Receive("setOnlineTimeParams", null, customParams);
        OnlineTimeParams = customParams;
    }

    internal static string GetDeviceInfo()
    {
        Receive("getDeviceInfo");
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("model", DeviceInfoProvider.deviceModel);
            w.WriteString("os", DeviceInfoProvider.operatingSystem);
            w.WriteString("sdkVer", CalyxSdk.sdkVer);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The attribution message the stand-in holds ("sdk/attribution.json"), or the empty text.</summary>
    internal static string GetAttribution(string channel)
    {
        Receive("getAttributeWithChannel", null, channel);
        return ReadAttribution() ?? "";
    }

    // ------------------------------------------------------------------ callbacks

    /// <summary>The attribution proxy the game registered.</summary>
    public static CalyxAttributeCallback? AttributeCallback { get; private set; }

    /// <summary>The HTTP proxy the game registered.</summary>
    public static CalyxHttpCallback? HttpCallback { get; private set; }

    internal static void SetAttributeCallback(CalyxAttributeCallback callback)
    {
        SdkStartLog.Started(SdkStartLog.Attribution);
        Receive("setOnAttributeListener", "CalyxAttributeCallback");
        AttributeCallback = callback;
        StandInClock.After(AttributionDelay, "data SDK attribution", () =>
        {
            var message = ReadAttribution();
            if (message != null) Deliver(callback, "appsflyer", message);
        });
    }

    internal static void SetHttpCallback(CalyxHttpCallback callback)
    {
        Receive("setHttpCallback", "CalyxHttpCallback");
        HttpCallback = callback;
    }

    /// <summary>Delivers an attribution message as the SDK does: from a worker thread, through the registered proxy.</summary>
    public static Task SendAttribution(string channel, string json)
    {
        var callback = AttributeCallback;
        return callback == null ? Task.CompletedTask : Task.Run(() => Deliver(callback, channel, json));
    }

    /// <summary>Delivers an HTTP answer as the SDK does: from a worker thread, through the registered proxy.</summary>
    public static Task SendHttpResponse(int code, string request, string response)
    {
        var callback = HttpCallback;
        return callback == null ? Task.CompletedTask : Task.Run(() =>
        {
            Receive("onResponse", code, request, response);
            callback.onResponse(code, request, response, null);
        });
    }

    private static void Deliver(CalyxAttributeCallback callback, string channel, string json)
    {
        Receive("onAttributionChanged", channel, json);
        callback.onAttributionChanged(channel, json);
    }

    private static string? ReadAttribution()
    {
        var path = StandIns.PathOf(AttributionFile);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxAttributionBytes)
            {
                EngineLog.Error($"CalyxDesktopSdk: {path} is larger than {MaxAttributionBytes} bytes; no attribution is delivered");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"CalyxDesktopSdk: {path} cannot be read ({e.Message}); no attribution is delivered");
            return null;
        }
    }

    // ------------------------------------------------------------------ the event log

    /// <summary>The event log of this run (made on first use, its file at the first call it writes).</summary>
    public static SdkCallLog Log()
    {
        lock (Gate)
        {
            if (_log != null) return _log;
            _log = new SdkCallLog(StandIns.Folder, LogName);
            // a quit writes what is queued; Application's own reset drops the listener, so it is added with each log
            Application.quitting += FlushOnQuit;
            if (!_exitHooked)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseLog();
                _exitHooked = true;
            }
            return _log;
        }
    }

    /// <summary>Waits until every call so far is in the file; false when it took too long.</summary>
    public static bool FlushLog(TimeSpan? timeout = null)
    {
        SdkCallLog? log;
        lock (Gate) log = _log;
        return log == null || log.Flush(timeout);
    }

    /// <summary>The number of the last call written in this run (0 before the first), to read only what comes after it.</summary>
    public static long LastCall
    {
        get
        {
            lock (Gate) return _log?.LastSeq ?? 0;
        }
    }

    /// <summary>The calls this run wrote to the event log, read back from its file(s) after a flush.</summary>
    public static List<SdkCallRecord> LoggedCalls()
    {
        SdkCallLog? log;
        lock (Gate) log = _log;
        return log?.ReadThisRun() ?? new List<SdkCallRecord>();
    }

    /// <summary>The custom events of this run's event log after the call numbered <paramref name="after"/>, oldest first.</summary>
    public static List<CalyxCustomEvent> LoggedEvents(long after = 0)
    {
        var events = new List<CalyxCustomEvent>();
        foreach (var call in LoggedCalls())
            if (call.Seq > after && call.Method == "logCustomEvent")
                events.Add(new CalyxCustomEvent(call.Arg(0) ?? "", call.Arg(1) ?? "", call.Arg(2)));
        return events;
    }

    private static void FlushOnQuit()
    {
        if (!FlushLog()) EngineLog.Error("CalyxDesktopSdk: the event log could not be written before the quit");
    }

    private static void CloseLog()
    {
        SdkCallLog? log;
        lock (Gate)
        {
            log = _log;
            _log = null;
        }
        log?.Dispose();
    }
}

/// <summary>One custom event as the data SDK received it: name, id and the JSON object text of its parameters.</summary>
public sealed class CalyxCustomEvent
{
    private IReadOnlyList<KeyValuePair<string, string>>? _pairs;

    public CalyxCustomEvent(string eventName, string eventId, string? json)
    {
        EventName = eventName;
        EventId = eventId;
        Json = json;
    }

    public string EventName { get; }
    public string EventId { get; }
    public string? Json { get; }

    /// <summary>The parameters in their order, read back from the JSON text; empty when there is none or it does not read.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Pairs => _pairs ??= Read(Json);

    /// <summary>The event's own parameters: its pairs without the common parameters that close them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> OwnPairs
    {
        get
        {
            var pairs = Pairs;
            var end = pairs.Count;
            while (end > 0 && AnalyticsTool.CommonKeys.Contains(pairs[end - 1].Key)) end--;
            return pairs.Take(end).ToArray();
        }
    }

    /// <summary>The value of a parameter, or none.</summary>
    public string? this[string key]
    {
        get
        {
            foreach (var (k, v) in Pairs)
                if (k == key) return v;
            return null;
        }
    }

    public override string ToString() => EventName + " " + (Json ?? "");

    private static IReadOnlyList<KeyValuePair<string, string>> Read(string? json)
    {
        if (string.IsNullOrEmpty(json)) return Array.Empty<KeyValuePair<string, string>>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Array.Empty<KeyValuePair<string, string>>();
            var list = new List<KeyValuePair<string, string>>();
            foreach (var p in doc.RootElement.EnumerateObject())
                list.Add(new(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText()));
            return list;
        }
        catch (JsonException)
        {
            return Array.Empty<KeyValuePair<string, string>>();
        }
    }
}
