using Engine.Runtime;

/// <summary>
/// The event files of the desktop stand-ins, by name, in the stand-ins' folder ("sdk/NAME.jsonl", see
/// <see cref="SdkCallLog"/>): one log per name and run, made at its first line, written out at the quit and when the
/// process ends. Scripts and tests read this run's lines back with <see cref="Calls"/>.
/// </summary>
public static class StandInLogs
{
    /// <summary>How many of the latest events a stand-in also keeps in memory.</summary>
    public const int KeptInMemory = 1000;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, SdkCallLog> Logs = new(StringComparer.Ordinal);
    private static bool _exitHooked, _quitHooked;

    static StandInLogs()
    {
        ResetRegistry.Register("StandInLogs", CloseAll, 0);
    }

    /// <summary>Queues one line in the file of that name; returns its number in this run's file.</summary>
    public static long Append(string name, string method, params object?[] args) => Of(name).Append(method, args);

    /// <summary>The names of the files written in this run.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (Gate) return Logs.Keys.ToArray(); }
    }

    /// <summary>The lines this run wrote to the file of that name, read back after a flush; none when it wrote nothing.</summary>
    public static List<SdkCallRecord> Calls(string name)
    {
        SdkCallLog? log;
        lock (Gate) Logs.TryGetValue(name, out log);
        return log?.ReadThisRun() ?? new List<SdkCallRecord>();
    }

    /// <summary>Waits until every line so far is in its file.</summary>
    public static void FlushAll()
    {
        SdkCallLog[] logs;
        lock (Gate) logs = Logs.Values.ToArray();
        foreach (var log in logs)
            if (!log.Flush()) EngineLog.Error($"StandInLogs: {log.CurrentPath} could not be written in time");
    }

    private static SdkCallLog Of(string name)
    {
        lock (Gate)
        {
            if (Logs.TryGetValue(name, out var log)) return log;
            log = new SdkCallLog(StandIns.Folder, name);
            Logs[name] = log;
            if (!_quitHooked)
            {
                Application.quitting += FlushAll;
                _quitHooked = true;
            }
            if (!_exitHooked)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseAll();
                _exitHooked = true;
            }
            return log;
        }
    }

    private static void CloseAll()
    {
        SdkCallLog[] logs;
        lock (Gate)
        {
            logs = Logs.Values.ToArray();
            Logs.Clear();
            // Application's own reset drops the quit listener
            _quitHooked = false;
        }
        foreach (var log in logs) log.Dispose();
    }
}
