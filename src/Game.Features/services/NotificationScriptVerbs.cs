using System.Collections;
using System.Globalization;
using Engine.Runtime;

/// <summary>
/// The script steps of the SDK stand-ins' event files, the local notifications and the application's pauses:
/// <code>
/// assert-event FILE NAME     this run's "sdk/FILE.jsonl" holds a line whose method or first argument is NAME; in the marketing
///                            files (analytics-events, attribution-events, social-events) a milestone's name
///                            ("CompleteLV10") stands for its outside event name there
/// assert-no-event FILE NAME  no such line
/// assert-notice STATE ID     the notice ID was scheduled, fired or cancelled (while held) in this run, or is pending
///                            now (STATE scheduled|fired|cancelled|pending|none); ID is a number, "reminder" (the
///                            level-answer reminder) or "task:TASKID" (a task's notice); none: not pending now
/// app-pause SECONDS          the application goes to the background, the device clock moves on by SECONDS (notices
///                            due by then fire) and the application comes back
/// </code>
/// </summary>
public static class NotificationScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("assert-event", ScriptVerb.Immediate("assert-event FILE NAME", 2, 2, a => AssertEvent(a[0], a[1], true), CheckFile));
        verbs.Register("assert-no-event", ScriptVerb.Immediate("assert-no-event FILE NAME", 2, 2, a => AssertEvent(a[0], a[1], false), CheckFile));
        verbs.Register("assert-notice", ScriptVerb.Immediate("assert-notice scheduled|fired|cancelled|pending|none ID", 2, 2,
            a => AssertNotice(a[0], NoticeId(a[1])),
            a => a[0] is "scheduled" or "fired" or "cancelled" or "pending" or "none"
                ? TryNoticeId(a[1], out _) ? null : $"'{a[1]}' is not a notice id, reminder or task:ID"
                : $"'{a[0]}' is not scheduled, fired, cancelled, pending or none"));
        verbs.Register("app-pause", new ScriptVerb("app-pause SECONDS", 1, 1, (_, a) => Pause(int.Parse(a[0], CultureInfo.InvariantCulture)),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? null : $"'{a[0]}' is not a number of seconds above 0"));
        return verbs;
    }

    private static string? CheckFile(IReadOnlyList<string> a)
        => a[0].Length > 0 && a[0].All(c => char.IsAsciiLetterOrDigit(c) || c == '-') ? null : $"'{a[0]}' is not an event file's name";

    /// <summary>The outside name a milestone has in one of the marketing files, or the name itself.</summary>
    public static string EventName(string file, string name)
    {
        if (!Enum.TryParse<SpecialEventKey>(name, out var key) || !Enum.IsDefined(key) || int.TryParse(name, out _)) return name;
        var entry = SpecialEventConfig.Instance.getEvent(key.ToString());
        return file switch
        {
            AttributionDesktopClient.LogName => entry?.appsflyerEvent ?? name,
            Game.Sdk.SocialClient.EventLogName => entry?.facebookEvent ?? name,
            FirebaseDesktopClient.LogName => entry?.firebaseEvent ?? name,
            _ => name,
        };
    }

    /// <summary>This run's lines of a stand-in's event file, each as its method and first argument.</summary>
    public static List<(string method, string? first)> Lines(string file)
    {
        // the social client's file holds the previous run's lines until this run's first app event: its memory is this run's
        if (file == Game.Sdk.SocialClient.EventLogName)
            return Game.Sdk.SocialClient.LoggedEvents.Select(e => ("LogAppEvent", (string?)e.Name)).ToList();
        var calls = file == CalyxDesktopSdk.LogName ? CalyxDesktopSdk.LoggedCalls() : StandInLogs.Calls(file);
        return calls.Select(c => (c.Method, c.Arg(0))).ToList();
    }

    public static void AssertEvent(string file, string name, bool expected)
    {
        var wanted = EventName(file, name);
        var lines = Lines(file);
        var found = lines.Any(l => l.first == wanted || l.method == wanted);
        if (found == expected) return;
        var seen = string.Join(", ", lines.Select(l => l.first ?? l.method).Distinct().TakeLast(20));
        throw new AutomationException(expected
            ? $"{file} holds no event {wanted} in this run (seen: {(seen.Length == 0 ? "none" : seen)})"
            : $"{file} holds the event {wanted} in this run");
    }

    private static bool TryNoticeId(string text, out int id)
    {
        if (text == "reminder")
        {
            id = NotificationLogic.LevelAnswerPushId;
            return true;
        }
        if (text.StartsWith("task:", StringComparison.Ordinal) && int.TryParse(text[5..], NumberStyles.None, CultureInfo.InvariantCulture, out var task))
        {
            id = NotificationRules.TaskNoticeId(task);
            return true;
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);
    }

    private static int NoticeId(string text) => TryNoticeId(text, out var id) ? id : throw new AutomationException($"'{text}' is not a notice id");

    public static void AssertNotice(string state, int id)
    {
        var idText = id.ToString(CultureInfo.InvariantCulture);
        bool ok;
        if (state is "pending" or "none") ok = NotificationDesktopPlugin.Scheduled.Any(n => n.Id == id) == (state == "pending");
        else
        {
            var method = state switch { "scheduled" => "schedule", "fired" => "fire", _ => "cancel" };
            ok = StandInLogs.Calls(NotificationDesktopPlugin.LogName)
                .Any(l => l.Method == method && l.Arg(0) == idText && (method != "cancel" || l.Arg(1) == "true"));
        }
        if (!ok)
            throw new AutomationException($"the notice {idText} is not {state} (pending: {string.Join(", ", NotificationDesktopPlugin.Scheduled.Select(n => n.Id))})");
    }

    /// <summary>The application in the background for <paramref name="seconds"/> of device time, then back.</summary>
    public static IEnumerator Pause(int seconds)
    {
        var world = World.Require();
        world.SetPaused(true);
        yield return null;
        ClockScriptVerbs.Advance(seconds);
        NotificationDesktopPlugin.Poll();
        yield return null;
        world.SetPaused(false);
        yield return null;
    }
}
