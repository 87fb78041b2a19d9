using System.Text.Json;
using Engine.Runtime;

/// <summary>
/// The desktop stand-in of the data SDK's own side. The phone's SDK sends what it receives to its servers; here it is
/// kept in memory so the debug views and tests can read it: whether and how the SDK was started, the latest
/// <see cref="Capacity"/> custom events in the order they arrived, and the last online-time parameters.
/// The application key is not kept.
/// </summary>
public static class CalyxDesktopSdk
{
    /// <summary>How many custom events are kept; the oldest goes first.</summary>
    public const int Capacity = 1000;

    private static readonly RecentItems<CalyxCustomEvent> _events = new(Capacity);

    static CalyxDesktopSdk()
    {
        ResetRegistry.Register("CalyxDesktopSdk", () =>
        {
            _events.Clear();
            Initialised = false;
            BridgeVersion = null;
            AppId = null;
            SignWay = null;
            OnlineTimeParams = null;
            AttributeCallback = null;
        }, 10);
    }

    public static bool Initialised { get; private set; }
    public static string? BridgeVersion { get; private set; }
    public static string? AppId { get; private set; }
    public static string? SignWay { get; private set; }

    /// <summary>The JSON object text of the last online-time parameters, or none.</summary>
    public static string? OnlineTimeParams { get; private set; }

    /// <summary>A copy of the kept custom events, oldest first.</summary>
    public static IReadOnlyList<CalyxCustomEvent> Events => _events.ToArray();

    /// <summary>The kept events of one name, oldest first.</summary>
    public static IReadOnlyList<CalyxCustomEvent> EventsNamed(string name)
        => _events.ToArray(e => e.EventName == name);

    /// <summary>Forgets the kept events.</summary>
    public static void ClearEvents() => _events.Clear();

    internal static void Init(string bridgeVersion, string appId, string signWay)
    {
        BridgeVersion = bridgeVersion;
        AppId = appId;
        SignWay = signWay;
        Initialised = true;
    }

    internal static void LogCustomEvent(string eventName, string eventId, string? customParams)
        => _events.Add(new CalyxCustomEvent(eventName, eventId, customParams));

    internal static void SetOnlineTimeParams(string? customParams) => OnlineTimeParams = customParams;

    /// <summary>The attribution proxy the game registered; the attribution service would call it.</summary>
    public static CalyxAttributeCallback? AttributeCallback { get; internal set; }

    /// <summary>Delivers an attribution message as the SDK does: from a worker thread, through the registered proxy.</summary>
    public static Task SendAttribution(string channel, string json)
    {
        var callback = AttributeCallback;
        return callback == null ? Task.CompletedTask : Task.Run(() => callback.onAttributionChanged(channel, json));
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
