using System.Collections;
using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The script steps that start the activity play modes, as their entrances do:
/// <code>
/// daily-challenge [ID]     enters the next level of the daily challenge (the server's running one unless ID is given),
///                          waiting for the activity list and configuration; the step ends when the board is ready
/// activity-level TYPE ID   enters the next level of activity TYPE (2 festival, 3 accumulation, 4 theme, 5 daily
///                          challenge, 10 paid cutscene) and id ID; the step ends when the board is ready
/// daily-puzzle             opens today's daily puzzle over the home, as the calendar's play button does
/// assert-daily STARS       today's daily puzzle is recorded as solved with STARS stars
/// assert-activity-level KEY N  the activity level set under record key KEY has N as its next level
/// set-activity-level KEY N     the activity level set under record key KEY goes on at level N (N - 1 levels passed)
/// wait-activity-config VERSION applied|cached [FRAMES]  waits until the activity configuration is in use and checks
///                          that it is VERSION, sent by the server and applied in this run, or read from the cache
/// assert-sheet NAME loaded|missing  the activity configuration's sheet NAME is loaded, or not
/// assert-activity TYPE ID STATE    the server's activity list holds activity ID of type TYPE, in STATE at the
///                          server's time (0 preview, 1 open, 2 ended and shown, 3 hidden)
/// announce-activity TYPE  queues the announcement of the activity of TYPE (3, 4, 7) as its logic does: the configuration
///                          row's title, text and image, "Button_ok" and the count-down, and lets the pop-up queue show
///                          its next entry; the announcement's button opens the activity
/// network off|on           the device reports no network (requests fail as without one), or the local network again
/// assert-activity-data TYPE KEY present|absent|N  the saved record of the shown activity of TYPE holds KEY (with N)
/// </code>
/// </summary>
public static class ActivityScriptVerbs
{
    /// <summary>The longest a step waits, in frames.</summary>
    public const int WaitFrames = 900;

    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("daily-challenge", new ScriptVerb("daily-challenge [ID]", 0, 1,
            (_, a) => DailyChallenge(a.Count > 0 ? Number(a[0]) : null), a => a.Count == 0 || IsNumber(a[0]) ? null : $"'{a[0]}' is not an activity id"));
        verbs.Register("activity-level", new ScriptVerb("activity-level TYPE ID", 2, 2,
            (_, a) => ActivityLevel(Number(a[0]), Number(a[1])), a => IsNumber(a[0]) && IsNumber(a[1]) ? null : "TYPE and ID are numbers"));
        verbs.Register("daily-puzzle", new ScriptVerb("daily-puzzle", 0, 0, (_, _) => DailyPuzzle()));
        verbs.Register("assert-daily", ScriptVerb.Immediate("assert-daily STARS", 1, 1, a => AssertDaily(Number(a[0])),
            a => IsNumber(a[0]) ? null : $"'{a[0]}' is not a number of stars"));
        verbs.Register("assert-activity-level", ScriptVerb.Immediate("assert-activity-level KEY N", 2, 2, a => AssertActivityLevel(Number(a[0]), Number(a[1])),
            a => IsNumber(a[0]) && IsNumber(a[1]) ? null : "KEY and N are numbers"));
        verbs.Register("set-activity-level", ScriptVerb.Immediate("set-activity-level KEY N", 2, 2, a => SetActivityLevel(Number(a[0]), Number(a[1])),
            a => IsNumber(a[0]) && IsNumber(a[1]) && Number(a[1]) >= 1 ? null : "KEY and N are numbers, N at least 1"));
        verbs.Register("wait-activity-config", new ScriptVerb("wait-activity-config VERSION applied|cached [FRAMES]", 2, 3,
            (_, a) => WaitActivityConfig(long.Parse(a[0], NumberStyles.None, CultureInfo.InvariantCulture), a[1] == "applied", a.Count > 2 ? Number(a[2]) : WaitFrames),
            a => !long.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? $"'{a[0]}' is not a version"
                : a[1] is not ("applied" or "cached") ? $"'{a[1]}' is neither applied nor cached"
                : a.Count > 2 && !IsNumber(a[2]) ? $"'{a[2]}' is not a number of frames" : null));
        verbs.Register("assert-sheet", ScriptVerb.Immediate("assert-sheet NAME loaded|missing", 2, 2, a => AssertSheet(a[0], a[1] == "loaded"),
            a => a[1] is "loaded" or "missing" ? null : $"'{a[1]}' is neither loaded nor missing"));
        verbs.Register("assert-activity", ScriptVerb.Immediate("assert-activity TYPE ID STATE", 3, 3, a => AssertActivity(Number(a[0]), a[1], Number(a[2])),
            a => IsNumber(a[0]) && IsNumber(a[2]) && Number(a[2]) <= 3 ? null : "TYPE is a number and STATE one of 0 to 3"));
        verbs.Register("announce-activity", ScriptVerb.Immediate("announce-activity TYPE", 1, 1, a => Announce(Number(a[0])),
            a => IsNumber(a[0]) ? null : $"'{a[0]}' is not an activity type"));
        verbs.Register("network", ScriptVerb.Immediate("network off|on", 1, 1,
            a => DeviceInfoProvider.internetReachability = a[0] == "on" ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
            a => a[0] is "on" or "off" ? null : $"'{a[0]}' is neither on nor off"));
        verbs.Register("assert-activity-data", ScriptVerb.Immediate("assert-activity-data TYPE KEY present|absent|N", 3, 3,
            a => AssertActivityData(Number(a[0]), SignedNumber(a[1])!.Value, a[2]),
            a => !IsNumber(a[0]) || SignedNumber(a[1]) == null ? "TYPE and KEY are numbers"
                : a[2] is "present" or "absent" || SignedNumber(a[2]) != null ? null : $"'{a[2]}' is not present, absent or a number"));
        return verbs;
    }

    private static int? SignedNumber(string text)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The saved record of the activity of that type holds the key as asked; an activity not configured fails.</summary>
    public static void AssertActivityData(int type, int key, string expected)
    {
        var data = ActivityManager.Instance.GetActivityLogic((ActivityId)type)?.ActivityData
            ?? throw new AutomationException($"the activity of type {type} has no saved record");
        var has = data.ContainsKey(key);
        var ok = expected switch
        {
            "present" => has,
            "absent" => !has,
            _ => has && data[key] == SignedNumber(expected),
        };
        if (!ok) throw new AutomationException($"the record of activity type {type} has {(has ? data[key].ToString(CultureInfo.InvariantCulture) : "nothing")} under {key}, not {expected}");
    }

    /// <summary>Queues the announcement of the activity of that type; an activity that is not shown fails the step.</summary>
    public static void Announce(int type)
    {
        var logic = ActivityManager.Instance.GetActivityLogic((ActivityId)type);
        if (logic == null || !logic.TryGetActivity(out var item) || item == null || logic.Config is not { } row)
            throw new AutomationException($"no activity of type {type} is shown");
        PopStackManager.Instance.EnActivityQueue(UITipActivity.PanelName, row.Rank, row.Title ?? "", LanguageTool.Get(row.AnnouncementText ?? ""),
            LanguageTool.Get("Button_ok"), item, (Action)(() =>
            {
                UIManager.Instance?.HideUI(UITipActivity.PanelName, false);
                logic.Show();
            }), row.AnnouncementImagePath);
        PopStackManager.Instance.Pop();
    }

    public static IEnumerator WaitActivityConfig(long version, bool applied, int frames)
    {
        for (var i = 0; i < frames && !GMManager.IsInit; i++) yield return null;
        if (!GMManager.IsInit) throw new AutomationException($"the activity configuration is not in use after {frames} frames");
        if (GMManager.InitActCreateTime != version)
            throw new AutomationException($"the activity configuration in use is version {GMManager.InitActCreateTime}, not {version}");
        var count = GMManager.AppliedCount;
        if (applied && count != 1) throw new AutomationException($"the server's configuration was applied {count} times in this run, not once");
        if (!applied && count != 0) throw new AutomationException("the configuration was applied from the server, not read from the cache");
    }

    public static void AssertSheet(string name, bool loaded)
    {
        if (GMManager.TableIsInit(name) == loaded) return;
        var known = string.Join(", ", GMManager.Dic.Where(kv => kv.Value).Select(kv => kv.Key).Order(StringComparer.Ordinal));
        throw new AutomationException(loaded
            ? $"the sheet {name} is not loaded (loaded: {(known.Length == 0 ? "none" : known)})"
            : $"the sheet {name} is loaded");
    }

    public static void AssertActivity(int type, string id, int state)
    {
        var list = ServerDataManager.Instance.activityInfo;
        var item = list.activities.FirstOrDefault(a => a.activity_type == type && a.activity_id == id);
        if (item == null)
            throw new AutomationException($"the activity list has no activity {id} of type {type} (it lists: {(list.activities.Count == 0 ? "nothing" : string.Join(", ", list.activities.Select(a => a.activity_type + ":" + a.activity_id)))})");
        var got = list.GetActivityNewState(item);
        if (got != state) throw new AutomationException($"the activity {id} of type {type} is in state {got}, not {state}");
    }

    public static void SetActivityLevel(int key, int next)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) throw new AutomationException("the save is not ready yet");
        user!.ActivityLevel[key] = next;
    }

    public static void AssertActivityLevel(int key, int next)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) throw new AutomationException("the save is not ready yet");
        var got = user!.ActivityLevel.TryGetValue(key, out var n) ? n : 0;
        if (got != next) throw new AutomationException($"the activity level set {key} is at level {got}, not {next}");
    }

    public static IEnumerator DailyChallenge(int? id)
    {
        var type = (int)ActivityId.DailyChallenge;
        for (var i = 0; i < WaitFrames && (id ?? ServerDataManager.Instance.activityInfo.GetActivityId_INT(type)) < 0; i++) yield return null;
        var chosen = id ?? ServerDataManager.Instance.activityInfo.GetActivityId_INT(type);
        if (chosen < 0) throw new AutomationException("the server's activity list has no daily challenge");
        for (var i = 0; i < WaitFrames && !GMTableActivityConfig.dic.ContainsKey(chosen); i++) yield return null;
        if (!GMTableActivityConfig.dic.ContainsKey(chosen)) throw new AutomationException($"the activity configuration has no row {chosen}");
        var enter = ActivityLevel(type, chosen);
        while (enter.MoveNext()) yield return enter.Current;
    }

    public static IEnumerator ActivityLevel(int type, int id)
    {
        var levels = LevelManager.Instance ?? throw new AutomationException("there is no level manager");
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        var before = levels.CurBasePlay;
        if (!levels.EnterActivityPlay(type, id)) throw new AutomationException($"activity {type} {id} has no level to enter");
        for (var i = 0; i < WaitFrames && !Ready(levels.CurBasePlay, before); i++) yield return null;
        if (!Ready(levels.CurBasePlay, before)) throw new AutomationException($"the level of activity {type} {id} did not open");
    }

    private static bool Ready(BasePlay? play, BasePlay? before)
        => play != null && play != before && !play.gameObject.IsDestroyed && play.isBoardReady && (UIManager.Instance?.MaskCount ?? 0) == 0;

    public static IEnumerator DailyPuzzle()
    {
        var levels = LevelManager.Instance ?? throw new AutomationException("there is no level manager");
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        if (levels.GetInLevelState()) throw new AutomationException("a level is being played");
        levels.StartDailyGame();
        BasePlay? play = null;
        for (var i = 0; i < WaitFrames; i++)
        {
            play = UIManager.Instance?.GetUI(LevelManager.DailyPuzzlePlayPanel) as BasePlay;
            if (play != null && play.isBoardReady) yield break;
            yield return null;
        }
        throw new AutomationException(play == null ? "the daily puzzle did not open" : "the daily puzzle's board is not ready");
    }

    public static void AssertDaily(int stars)
    {
        var today = DeviceClock.LocalNow;
        if (!LevelManager.DailyTodayComplete()) throw new AutomationException("today's daily puzzle is not recorded as solved");
        var got = LevelManager.DailyPuzzleEveryDayStar(today.Year, today.Month, today.Day);
        if (got != stars) throw new AutomationException($"today's daily puzzle is recorded with {got} stars, not {stars}");
    }

    private static bool IsNumber(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    private static int Number(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);
}
