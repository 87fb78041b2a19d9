using Engine.Platform;
using System.Numerics;
using Engine.Input;
using Engine.Runtime;

/// <summary>
/// The script steps of the analytics events and the SDK stand-ins:
/// <code>
/// bi-mark                        later analytics steps look only at events written after this point
/// assert-bi NAME [KEY=VALUE ...] the newest event NAME since the mark, read from the data SDK's event log, holds those
///                                pairs, and its common parameters follow its own keys in their order
/// assert-no-bi NAME              no event NAME was written since the mark
/// stand-in KEY VALUE             switches a stand-in's mode while the game runs ("stand-in DATA_LOG memory")
/// tap-screen FX FY               taps the screen point at those fractions of its width and height from the lower left
///                                (the login panel's hidden debug code is tapped by screen thirds)
/// network on|off                 the network the game sees is reachable, or not
/// debug-flag on|off              stores the debug flag and saves the preferences, as the server's answer to the tap
///                                code does; it takes effect at the next start
/// social-outcome approve|cancel  answers the social sign-in window: the open one, or the next one as it opens
/// signal-file PATH [hold]        writes the frame number into the file at PATH (made anew): a sign for whoever
///                                watches the run from outside that the script has come this far; with "hold" the
///                                game then runs no further frame (its main loop sleeps until the process ends), so
///                                the watcher ends it at exactly that frame
/// </code>
/// </summary>
public static class ServiceScriptVerbs
{
    // the common parameters every event carries (the channel and the device id may be left out)
    private static readonly string[] RequiredCommonKeys = AnalyticsTool.CommonKeys.Where(k => k is not ("AdChannel" or "devId")).ToArray();

    private static long _mark;

    static ServiceScriptVerbs()
    {
        ResetRegistry.Register("ServiceScriptVerbs", () => _mark = 0, 10);
    }

    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("bi-mark", ScriptVerb.Immediate("bi-mark", 0, 0, _ => Mark()));
        verbs.Register("assert-bi", ScriptVerb.Immediate("assert-bi NAME [KEY=VALUE ...]", 1, 64, a => AssertBi(a[0], Pairs(a.Skip(1))),
            a => a.Skip(1).FirstOrDefault(p => p.IndexOf('=') <= 0) is { } bad ? $"'{bad}' is not KEY=VALUE" : null));
        verbs.Register("assert-no-bi", ScriptVerb.Immediate("assert-no-bi NAME", 1, 1, a => AssertNoBi(a[0])));
        verbs.Register("stand-in", ScriptVerb.Immediate("stand-in KEY VALUE", 2, 2, a => StandIns.Set(a[0], a[1]),
            a => StandIns.IsKey(a[0]) ? null : $"'{a[0]}' is not a stand-in key (capital letters, digits, underscores)"));
        verbs.Register("tap-screen", new ScriptVerb("tap-screen FX FY", 2, 2,
            (a, args) => a.TapAtRoutine(new Vector2(Screen.width * Fraction(args[0]), Screen.height * Fraction(args[1]))),
            args => args.All(IsFraction) ? null : "FX and FY are fractions from 0 to 1"));
        verbs.Register("network", ScriptVerb.Immediate("network on|off", 1, 1,
            a => DeviceInfoProvider.internetReachability = a[0] == "on" ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
            a => a[0] is "on" or "off" ? null : $"'{a[0]}' is not on or off"));
        verbs.Register("debug-flag", ScriptVerb.Immediate("debug-flag on|off", 1, 1, a => SetDebugFlag(a[0] == "on"),
            a => a[0] is "on" or "off" ? null : $"'{a[0]}' is not on or off"));
        verbs.Register("social-outcome", ScriptVerb.Immediate("social-outcome approve|cancel", 1, 1, a => UISocialLogin.AnswerNext(a[0] == "approve"),
            a => a[0] is "approve" or "cancel" ? null : $"'{a[0]}' is not approve or cancel"));
        verbs.Register("signal-file", ScriptVerb.Immediate("signal-file PATH [hold]", 1, 2, a =>
        {
            SignalFile(a[0]);
            if (a.Count > 1) Thread.Sleep(Timeout.Infinite);
        }, a => a.Count < 2 || a[1] == "hold" ? null : $"'{a[1]}' is not hold"));
        return verbs;
    }

    /// <summary>Writes the frame number into the file under a temporary name and moves it into place, so a watcher never reads half of it.</summary>
    public static void SignalFile(string path)
    {
        var full = Path.GetFullPath(path);
        var part = full + ".part";
        File.WriteAllText(part, Time.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        File.Move(part, full, true);
    }

    private static bool IsFraction(string text) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && f is >= 0 and <= 1;

    private static float Fraction(string text) => float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Stores the debug flag and saves the preference store.</summary>
    public static void SetDebugFlag(bool on)
    {
        GameConfig.Instance.DebugEnable = on;
        PlayerPrefs.Save();
    }

    /// <summary>Later analytics steps look only at events written after now.</summary>
    public static void Mark() => _mark = CalyxDesktopSdk.LastCall;

    /// <summary>Checks the newest event of the name since the mark: the pairs, and the common parameters after its own keys.</summary>
    public static void AssertBi(string name, IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        var e = Since(name).LastOrDefault()
            ?? throw new AutomationException($"no analytics event {name} was written since the mark ({Logged()})");
        foreach (var (key, value) in pairs)
        {
            var got = e[key];
            if (got != value) throw new AutomationException($"{name} has {key}={got ?? "(none)"}, not {value}: {e.Json}");
        }
        var keys = e.Pairs.Select(p => p.Key).ToList();
        var missing = RequiredCommonKeys.Where(k => !keys.Contains(k)).ToList();
        if (missing.Count > 0) throw new AutomationException($"{name} lacks the common parameters {string.Join(", ", missing)}: {e.Json}");
        var common = keys.Skip(e.OwnPairs.Count).ToList();
        if (!common.SequenceEqual(AnalyticsTool.CommonKeys.Where(common.Contains)) || common.Count != keys.Count(AnalyticsTool.CommonKeys.Contains))
            throw new AutomationException($"{name} does not carry the common parameters after its own keys in their order: {e.Json}");
    }

    public static void AssertNoBi(string name)
    {
        var found = Since(name);
        if (found.Count > 0) throw new AutomationException($"{found.Count} analytics events {name} were written since the mark: {found[^1].Json}");
    }

    private static List<CalyxCustomEvent> Since(string name)
    {
        if (CalyxDesktopSdk.Mode != CalyxDesktopSdk.LogToFile)
            throw new AutomationException($"the data SDK's event log is not written ({CalyxDesktopSdk.ModeKey}={CalyxDesktopSdk.Mode})");
        return CalyxDesktopSdk.LoggedEvents(_mark).Where(e => e.EventName == name).ToList();
    }

    private static string Logged()
    {
        var names = CalyxDesktopSdk.LoggedEvents(_mark).Select(e => e.EventName).Distinct().ToList();
        return names.Count == 0 ? "none at all" : "written: " + string.Join(", ", names);
    }

    private static List<KeyValuePair<string, string>> Pairs(IEnumerable<string> args)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var a in args)
        {
            var at = a.IndexOf('=');
            list.Add(new(a[..at], a[(at + 1)..]));
        }
        return list;
    }
}
