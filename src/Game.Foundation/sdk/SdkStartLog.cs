using Engine.Runtime;

/// <summary>
/// The file "sdk/sdk-starts.jsonl" of the data folder (<see cref="StandInLogs"/>), in which each desktop stand-in of a
/// phone SDK writes one line "start" with the SDK's name and the frame number when the game starts it, so a script or a
/// person sees in which order and frames the SDKs were started. Ids and keys are not written.
/// </summary>
public static class SdkStartLog
{
    /// <summary>The file's name in the stand-ins' folder, without ".jsonl".</summary>
    public const string LogName = "sdk-starts";

    public const string Social = "social", Analytics = "analytics", Data = "data", Attribution = "data-attribution-listener",
        Payment = "payment", Ads = "ads";

    private static readonly RecentItems<(string sdk, int frame)> _starts = new(64);

    static SdkStartLog()
    {
        ResetRegistry.Register("SdkStartLog", () => _starts.Clear(), 0);
    }

    /// <summary>The starts of this run, in their order, with their frames.</summary>
    public static IReadOnlyList<(string sdk, int frame)> Starts => _starts.ToArray();

    /// <summary>Records that an SDK was started now.</summary>
    public static void Started(string sdk)
    {
        var frame = Time.frameCount;
        _starts.Add((sdk, frame));
        StandInLogs.Append(LogName, "start", sdk, frame);
    }
}
