using System.Text;
using Engine.Runtime;

/// <summary>
/// Reports the exceptions the engine logs as the BI event "ErrorMsg". Exceptions from per-frame code (a stack trace
/// naming "Update") are reported at most once per <see cref="interval"/> seconds of game time, so they cannot flood
/// the statistics.
/// </summary>
public static class ExceptionHandling
{
    /// <summary>The pause between two reports of per-frame exceptions, seconds of scaled game time.</summary>
    public const float interval = 30.0f;

    private static bool isExceptionHandlingSetup;
    private static bool isUploadUpdateError = true;

    static ExceptionHandling()
    {
        ResetRegistry.Register("ExceptionHandling", () =>
        {
            if (isExceptionHandlingSetup) EngineLog.MessageReceived -= HandleException;
            isExceptionHandlingSetup = false;
            isUploadUpdateError = true;
        }, 10);
    }

    /// <summary>Installs the listener on the engine's log once per run.</summary>
    public static void SetupExceptionHandling()
    {
        if (isExceptionHandlingSetup) return;
        isExceptionHandlingSetup = true;
        EngineLog.MessageReceived += HandleException;
    }

    /// <summary>The listener: only exceptions are reported, as one line of condition and stack trace.</summary>
    public static void HandleException(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception) return;
        var text = ReportText(condition, stackTrace);
        if (!(stackTrace ?? "").Contains("Update", StringComparison.Ordinal))
        {
            DebugUtil.Log("catch handler: " + text);
            TableBI.ErrorMsg(text, "");
            return;
        }
        if (!isUploadUpdateError) return;
        DebugUtil.Log("catch update handler: " + text);
        TableBI.ErrorMsg(text, "");
        isUploadUpdateError = false;
        CommonUtil.DelayCall(interval, () => isUploadUpdateError = true);
    }

    /// <summary>condition + "-" + stack trace, every line feed, tab and carriage return made "-", written as a JSON string literal.</summary>
    public static string ReportText(string? condition, string? stackTrace)
    {
        var raw = (condition ?? "") + "-" + (stackTrace ?? "");
        raw = raw.Replace('\n', '-').Replace('\t', '-').Replace('\r', '-');
        var sb = new StringBuilder(raw.Length + 2).Append('"');
        CalyxSdk.Escape(sb, raw);
        return sb.Append('"').ToString();
    }
}
