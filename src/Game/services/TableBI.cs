using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// The catalogue of business-intelligence events: one static method per event, each filling the event's parameters
/// in order and handing them to <see cref="AnalyticsTool.Analytics"/>. No method throws to its caller.
/// (First version: the version-update event.)
/// </summary>
public static partial class TableBI
{
    /// <summary>The version check found an update: the application and asset versions before and after.</summary>
    public static void Version_Updating(string oldAppVersion, string newAppVersion, string oldAssetVersion, string newAssetVersion)
    {
        try
        {
            var values = new OrderedDictionary<string, string>(StringComparer.Ordinal)
            {
                ["OldAppVersion"] = oldAppVersion ?? "",
                ["NewAppVersion"] = newAppVersion ?? "",
                ["OldAssetVersion"] = oldAssetVersion ?? "",
                ["NewAssetVersion"] = newAssetVersion ?? "",
            };
            AnalyticsTool.Analytics("Version_Updating", values);
        }
        catch (Exception e)
        {
            BetaLog.Log.Exception(e);
        }
    }
}

/// <summary>
/// The carrier of business-intelligence events. (First version: the event is written to the log; the common
/// parameters and the hand-over to the data SDK come with the analytics service.)
/// </summary>
public static class AnalyticsTool
{
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Sends one event; nothing happens for an empty name or no parameters.</summary>
    public static void Analytics(string? name, OrderedDictionary<string, string>? values)
    {
        if (string.IsNullOrEmpty(name) || values == null) return;
        DebugUtil.Log("BI event {0}: {1}", name, JsonSerializer.Serialize(values, Json));
    }
}
