using System.Globalization;
using System.Text;
using Engine.Runtime;

/// <summary>
/// The game's thin logger. It writes to the engine log (and through its redaction point) only while the
/// debug flag is on; with the flag off a call reads the flag and does nothing else.
/// </summary>
public static class DebugUtil
{
    public const string InfoPrefix = "[I]> ";
    public const string WarningPrefix = "[W]> ";
    public const string ErrorPrefix = "[E]> ";

    public static void Log(string str, params object?[]? args) => Write(LogType.Info, InfoPrefix, str, args);
    public static void LogWarning(string str, params object?[]? args) => Write(LogType.Warning, WarningPrefix, str, args);
    public static void LogError(string str, params object?[]? args) => Write(LogType.Error, ErrorPrefix, str, args);

    /// <summary>The text with its numbered placeholders replaced by the arguments.</summary>
    public static string GetLogString(string str, params object?[]? args)
        => string.Format(CultureInfo.InvariantCulture, str ?? "", args ?? Array.Empty<object?>());

    public static void Assert(bool test, string assertString) { }
    public static void ExportToLocal(string info) { }
    public static void AppendTextToPersistent(string filePath, string txt) { }
    public static void FixMaterialInEditor(GameObject go) { }

    private static void Write(LogType type, string prefix, string? str, object?[]? args)
    {
        if (!GameConfig.Instance.DebugEnable) return;
        var text = str ?? "";
        // the arguments are values, often from outside (replies, paths, names): none may start a log line of its own
        if (args != null && args.Length > 0) text = Format(text, Array.ConvertAll(args, a => a is string s ? EngineLog.EscapeValue(s) : a));
        var line = prefix + text;
        switch (type)
        {
            case LogType.Warning: EngineLog.Warning(line); break;
            case LogType.Error: EngineLog.Error(line); break;
            default: EngineLog.Info(line); break;
        }
    }

    /// <summary>
    /// Formats for a log line. A text whose placeholders do not fit its arguments must not break the caller,
    /// so such a line carries the raw text followed by the arguments.
    /// </summary>
    private static string Format(string text, object?[] args)
    {
        try { return GetLogString(text, args); }
        catch (Exception)
        {
            var sb = new StringBuilder(text);
            sb.Append(" [args: ");
            for (var i = 0; i < args.Length; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(ArgText(args[i]));
            }
            sb.Append(']');
            return sb.ToString();
        }
    }

    private static string ArgText(object? a)
    {
        if (a is null) return "null";
        try { return Convert.ToString(a, CultureInfo.InvariantCulture) ?? ""; }
        catch (Exception e) { return $"<{a.GetType().Name}: {e.GetType().Name}>"; }
    }
}

namespace BetaLog
{
    /// <summary>Writes caught exceptions to the engine's exception log, whatever the debug flag.</summary>
    public static class Log
    {
        public static void Exception(Exception e, object? context = null)
        {
            if (e is null) return;
            string? where = context switch
            {
                null => null,
                EngineObject o => EngineObject.IsAlive(o) ? o.ToString() : o.GetType().Name,
                _ => context.ToString(),
            };
            EngineLog.Exception(e, where);
        }
    }
}
