/// <summary>
/// The carrier of the business-intelligence events: it hands a named event to the data SDK bridge, with the event's
/// name also as its id. The event goes out with its own parameters only; no parameters common to
/// all events are added.
/// </summary>
public static class AnalyticsTool
{
    /// <summary>Sends the event; nothing for an empty name or an absent dictionary.</summary>
    public static void Analytics(string? name, Dictionary<string, string>? values)
    {
        if (string.IsNullOrEmpty(name) || values == null) return;
        CalyxSdk.getInstance().logCustomEvent(name, name, values);
    }
}
