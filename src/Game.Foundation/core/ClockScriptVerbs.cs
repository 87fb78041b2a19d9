using System.Globalization;
using Engine.Runtime;

/// <summary>
/// The script step of the clocks:
/// <code>
/// advance-clock SECONDS   the device's time moves SECONDS forward, and with it the embedded server's time (it reads the
///                         device's) and the server time the game last heard
/// </code>
/// </summary>
public static class ClockScriptVerbs
{
    /// <summary>Adds the step to a table of script steps.</summary>
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("advance-clock", ScriptVerb.Immediate("advance-clock SECONDS", 1, 1, a => Advance(Seconds(a[0])),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? null : $"'{a[0]}' is not a number of seconds above 0"));
        return verbs;
    }

    private static int Seconds(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>Moves the device's time and the server time the game knows forward together.</summary>
    public static void Advance(int seconds)
    {
        DeviceClock.Advance(TimeSpan.FromSeconds(seconds));
        var server = SystemClock.ServerTime;
        if (server > 0) SystemClock.SetServerTime(server + seconds);
    }
}
