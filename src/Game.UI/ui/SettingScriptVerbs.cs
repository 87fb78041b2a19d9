using System.Globalization;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;

/// <summary>
/// The script steps of the settings and the background download:
/// <code>
/// assert-uid PATH         the text at PATH reads "uid: " and the player's uid
/// download-pause          pauses the background download (the run stays, its button too)
/// download-resume         resumes it over the bundles still missing
/// download-waitend [S]    waits until no background download runs (at most S seconds of the game's real clock, 60 unless given)
/// say TEXT                writes the text to the standard output, to mark a point of the script
/// </code>
/// </summary>
public static class SettingScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("assert-uid", ScriptVerb.Immediate("assert-uid PATH", 1, 1, a => AssertUid(a[0])));
        verbs.Register("download-pause", ScriptVerb.Immediate("download-pause", 0, 0, _ => Download().Pause()));
        verbs.Register("download-resume", ScriptVerb.Immediate("download-resume", 0, 0, _ => Download().Resume()));
        verbs.Register("download-waitend", new ScriptVerb("download-waitend [SECONDS]", 0, 1, (_, a) => WaitForEnd(a.Count > 0 ? Seconds(a[0]) : 60),
            a => a.Count == 0 || Seconds(a[0]) > 0 ? null : $"'{a[0]}' is not a number of seconds"));
        verbs.Register("say", ScriptVerb.Immediate("say TEXT", 1, 32, a => Console.WriteLine("say: " + string.Join(" ", a))));
        return verbs;
    }

    private static QuietDownLoadManager Download()
    {
        var manager = QuietDownLoadManager.Instance;
        if (!manager.IsRunning) throw new AutomationException("no background download is running");
        return manager;
    }

    private static double Seconds(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : -1;

    private static System.Collections.IEnumerator WaitForEnd(double seconds)
    {
        // counted on the game's clock, which a download in flight keeps in step with the wall clock
        var started = Time.realtimeSinceStartup;
        while (QuietDownLoadManager.Instance.IsRunning)
        {
            if (Time.realtimeSinceStartup - started > seconds) throw new AutomationException($"the background download still runs after {seconds} s");
            yield return null;
        }
    }

    public static void AssertUid(string path)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var account)) throw new AutomationException("the save is not ready yet");
        var go = Automation.Find(path) ?? throw new AutomationException($"no node at {path}");
        var label = go.GetComponent<Text>() ?? throw new AutomationException($"{path} has no text");
        var expected = string.Format(CultureInfo.InvariantCulture, UIMainGameSetting.UidFormat, account!.Uid);
        if (label.text != expected) throw new AutomationException($"{path} reads '{label.text}', not '{expected}'");
        if (account.Uid <= 0) throw new AutomationException($"the player has no uid yet ({label.text})");
    }
}
