using System.Diagnostics;
using System.Text.RegularExpressions;
using WordHome.Shared;

namespace Engine.Runtime;

public enum LogType { Info, Warning, Error, Exception }

/// <summary>
/// The one engine log. Every line goes through <see cref="Redact"/> before anyone sees it,
/// so sessions, signatures, tokens, keys and receipts never reach a listener, the console or a file.
/// Errors and exceptions are always written; information and warnings only while the log is switched on; the
/// program's life (<see cref="Life"/>) always reaches the file.
/// </summary>
public static class EngineLog
{
    /// <summary>Switches the information and warning lines on and off; errors and exceptions are written either way.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Echo lines to the console (the app turns this on; tests leave it off).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Optional file sink (set by the app).</summary>
    public static TextWriter? FileSink { get; set; }

    /// <summary>The message stream: type, redacted text, stack trace.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    private static readonly object Gate = new();

    static EngineLog()
    {
        ResetRegistry.Register("EngineLog", () =>
        {
            Enabled = true;
            MessageReceived = null;
        }, -100);
    }

    public static void Info(string message) => Write(LogType.Info, message, null);

    /// <summary>
    /// A line of the program's life (its start with version and options, the login's result, scene changes, levels
    /// won, failures the program reports, the quit and why): written to the log file and told to the listeners
    /// whatever the switch, never echoed to the console (the program prints there what the player should read).
    /// </summary>
    public static void Life(string message)
    {
        var text = Redact(message ?? "");
        lock (Gate) ToFile(LogType.Info, text, "");
        Tell(text, "", LogType.Info);
    }

    public static void Warning(string message) => Write(LogType.Warning, message, null);
    public static void Error(string message) => Write(LogType.Error, message, CurrentStack());

    public static void Exception(Exception e, string? context = null)
    {
        var text = context == null ? $"{e.GetType().FullName}: {e.Message}" : $"{context}: {e.GetType().FullName}: {e.Message}";
        Write(LogType.Exception, text, e.ToString());
    }

    public static void Write(LogType type, string message, string? stack)
    {
        if (!Enabled && type < LogType.Error) return;
        var text = Redact(message ?? "");
        var st = Redact(stack ?? "");
        lock (Gate)
        {
            if (EchoToConsole)
            {
                var w = type >= LogType.Error ? Console.Error : Console.Out;
                w.WriteLine($"[{type}] {text}");
                if (type == LogType.Exception && st.Length > 0) w.WriteLine(st);
            }
            ToFile(type, text, st);
        }
        Tell(text, st, type);
    }

    private static void Tell(string text, string st, LogType type)
    {
        var handlers = MessageReceived;
        if (handlers == null) return;
        foreach (Action<string, string, LogType> h in handlers.GetInvocationList())
        {
            try { h(text, st, type); }
            catch (Exception e) { if (EchoToConsole) Console.Error.WriteLine($"log listener failed: {e.Message}"); }
        }
    }

    // the caller holds the gate
    private static void ToFile(LogType type, string text, string stack)
    {
        var sink = FileSink;
        if (sink == null) return;
        try
        {
            sink.WriteLine($"{DateTime.UtcNow:O} [{type}] {text}");
            if (type >= LogType.Error && stack.Length > 0) sink.WriteLine(stack);
            sink.Flush();
        }
        catch { /* a broken log file never stops the game */ }
    }

    private static string CurrentStack() => new StackTrace(2, false).ToString();

    /// <summary>A value from outside (a reply, a path, a name) made fit for one log line (<see cref="LogValue"/>).</summary>
    public static string EscapeValue(string? value) => LogValue.Escape(value);

    // Names whose values are secrets wherever they appear: JSON fields, headers, query strings, key=value text.
    private const string SecretNames = "session|sessionid|session_id|sign|signature|token|access_token|accesstoken|refresh_token|key|secret|password|receipt|purchase_token|purchasetoken|authorization|deviceid|device_id|userid|user_id";

    // a player's number is hidden as a JSON field; in free text "uid" names it without giving it ("UId:(set)")
    private const string JsonOnlyNames = "uid";

    private static readonly Regex JsonSecret = new(
        "(\"(?:" + SecretNames + "|" + JsonOnlyNames + ")\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"|[^,}\\]\\s]+)",
        RegexOptions.IgnoreCase | RegexOptions.Compiled);

    private static readonly Regex PairSecret = new(
        "(?<![A-Za-z0-9_])((?:" + SecretNames + ")\\s*[=:]\\s*)([^&,;\\s\"]+)",
        RegexOptions.IgnoreCase | RegexOptions.Compiled);

    /// <summary>The redaction point: strips the values of secret-named fields from a line.</summary>
    public static string Redact(string line)
    {
        if (string.IsNullOrEmpty(line)) return line;
        var s = JsonSecret.Replace(line, m => m.Groups[1].Value + "\"***\"");
        s = PairSecret.Replace(s, m => m.Groups[2].Value == "\"***\"" ? m.Value : m.Groups[1].Value + "***");
        return s;
    }

    /// <summary>Runs an action inside the guard: an exception is logged with its stack trace and swallowed.</summary>
    public static bool Guard(Action action, string context)
    {
        try { action(); return true; }
        catch (Exception e) { Exception(e, context); return false; }
    }
}
