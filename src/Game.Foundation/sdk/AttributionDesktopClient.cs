using System.Text.Json.Nodes;
using Engine.Runtime;

/// <summary>
/// The desktop stand-in of the mobile attribution service's client: each rich event (a name and text pairs) is one
/// line "trackRichEvent" of "sdk/attribution-events.jsonl" (<see cref="StandInLogs"/>) with the name and the pairs' JSON
/// object text, and the latest are kept in memory for the debug views and tests.
/// </summary>
public static class AttributionDesktopClient
{
    public const string LogName = "attribution-events";

    private static readonly RecentItems<(string name, IReadOnlyDictionary<string, string> values)> _events = new(StandInLogs.KeptInMemory);

    static AttributionDesktopClient()
    {
        ResetRegistry.Register("AttributionDesktopClient", () => _events.Clear(), 10);
    }

    public static IReadOnlyList<(string name, IReadOnlyDictionary<string, string> values)> Events => _events.ToArray();

    public static void trackRichEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        _events.Add((name, new Dictionary<string, string>(values)));
        var json = new JsonObject();
        foreach (var (k, v) in values) json[k] = v;
        StandInLogs.Append(LogName, "trackRichEvent", name, json.ToJsonString());
    }
}
