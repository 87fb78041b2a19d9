using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Runtime;

/// <summary>
/// The script steps of the story cutscenes (listed with the map's steps in <see cref="MapScriptVerbs"/>):
/// <code>
/// assert-cutscene NAME playing|paused|done   the cutscene plays, is held, or has finished (is no longer playing)
/// wait-cutscene-state NAME playing|paused|done [FRAMES]   waits until it is so (at most FRAMES frames, 600)
/// assert-music CLIP            the music playing is the clip (its name), looping
/// assert-night night|day       the map's look: at night the night camera is on, the effect's weight 1, the keyword
///                              "DARK_NIGHT_ON" on, the rooms on "NightLayer" and both cameras of one size; by day all
///                              off and the rooms on "Default"
/// day-night night|day [SECONDS]   switches the map to night or day over SECONDS (0.6)
/// tap-each PATH FRAMES         taps the node whenever it shows, until it has not shown for FRAMES frames (a pop-up that
///                              may come, more than once or not at all)
/// clear-input PATH             empties the text input at the path, as selecting its text and deleting it does
/// wait-story NAME [FRAMES]     waits until the story cutscene has begun and finished (at most FRAMES, 3000), answering it as a
///                              player: each dialog line typed out is tapped on, the name window gets "Anna" typed and
///                              confirmed, the style window is confirmed
/// </code>
/// </summary>
public static class StoryScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        verbs.Register("assert-cutscene", ScriptVerb.Immediate("assert-cutscene NAME playing|paused|done", 2, 2, a =>
        {
            var now = StateOf(a[0]);
            if (now != a[1]) throw new AutomationException($"the cutscene {a[0]} is {now}, not {a[1]}");
        }, CheckState));
        verbs.Register("wait-cutscene-state", new ScriptVerb("wait-cutscene-state NAME playing|paused|done [FRAMES]", 2, 3,
            (_, a) => Wait(a[0], a[1], a.Count > 2 ? int.Parse(a[2], CultureInfo.InvariantCulture) : 600),
            a => CheckState(a) ?? (a.Count > 2 && !int.TryParse(a[2], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? $"'{a[2]}' is not a frame count" : null)));
        verbs.Register("assert-music", ScriptVerb.Immediate("assert-music CLIP", 1, 1, a =>
        {
            var clip = AudioMusic.clip is { } c ? Path.GetFileNameWithoutExtension(c.name) : "none";
            if (clip != a[0] || !AudioMusic.loop) throw new AutomationException($"the music is {clip}{(AudioMusic.loop ? "" : " (not looping)")}, not {a[0]} looping");
        }));
        verbs.Register("assert-night", ScriptVerb.Immediate("assert-night night|day", 1, 1, a => AssertNight(a[0] == "night"),
            a => a[0] is "night" or "day" ? null : "the look is night or day"));
        verbs.Register("day-night", ScriptVerb.Immediate("day-night night|day [SECONDS]", 1, 2, a =>
        {
            var seconds = a.Count > 1 ? float.Parse(a[1], CultureInfo.InvariantCulture) : 0.6f;
            if (a[0] == "night") DayCycleController.Instance.ChangeToNightMode(null, seconds, null);
            else DayCycleController.Instance.ChangeToDayMode(seconds, null);
        }, a => a[0] is not ("night" or "day") ? "the look is night or day"
            : a.Count > 1 && !float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _) ? $"'{a[1]}' is not a number of seconds" : null));
        verbs.Register("tap-each", new ScriptVerb("tap-each PATH FRAMES", 2, 2, (a, args) => TapEach(a, args[0], int.Parse(args[1], CultureInfo.InvariantCulture)),
            a => int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[1]}' is not a frame count"));
        verbs.Register("clear-input", ScriptVerb.Immediate("clear-input PATH", 1, 1, a =>
        {
            var input = GameObject.Find(a[0])?.GetComponent<Engine.UI.InputField>() ?? throw new AutomationException($"'{a[0]}' is no text input");
            input.text = "";
        }));
        verbs.Register("wait-story", new ScriptVerb("wait-story NAME [FRAMES]", 1, 2,
            (a, args) => WaitStory(a, args[0], args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000),
            a => a.Count > 1 && !int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? $"'{a[1]}' is not a frame count" : null));
        return verbs;
    }

    /// <summary>The name the story's name window gets from <c>wait-story</c>.</summary>
    public const string StoryName = "Anna";

    private static IEnumerator WaitStory(Automation a, string name, int frames)
    {
        var tapped = -100;
        var started = false;
        for (var i = 0; i < frames; i++)
        {
            // a cutscene that has not begun yet (a star still flying to the task) is waited for first
            if (StateOf(name) == "done")
            {
                if (started) yield break;
                yield return null;
                continue;
            }
            started = true;
            var ui = UIManager.Instance;
            IEnumerator? answer = null;
            if (ui?.GetUI(UIDialog.PanelName) is UIDialog d && ui.IsUIVisible(d) && d.m_CurrentStage == UILifeCircle.ShowEnd
                && !d.IsTyping && !d.RolesAnimating && d.CanClick && i - tapped > 20)
                answer = Tap(a, d.transform.Find("EventMaskBtn")?.gameObject);
            else if (ui?.GetUI(UISetName.PanelName) is UISetName n && ui.IsUIVisible(n) && n.m_CurrentStage == UILifeCircle.ShowEnd && n.inputFied != null && n.btn_sure != null)
            {
                n.inputFied.text = "";
                answer = Sequence(Tap(a, n.inputFied.gameObject), a.TypeRoutine(StoryName), Tap(a, n.btn_sure.gameObject));
            }
            else if (ui?.GetUI(UIModuleEnum.UISetSkin) is UISetSkin k && ui.IsUIVisible(k) && k.m_CurrentStage == UILifeCircle.ShowEnd && k.m_SureBtn != null && i - tapped > 20)
                answer = Tap(a, k.m_SureBtn.gameObject);
            if (answer != null)
            {
                tapped = i;
                while (answer.MoveNext()) { i++; yield return null; }
                continue;
            }
            yield return null;
        }
        throw new AutomationException($"the story cutscene {name} is still {StateOf(name)} after {frames} frames");
    }

    private static IEnumerator TapEach(Automation a, string path, int frames)
    {
        for (var quiet = 0; quiet < frames; quiet++)
        {
            var go = GameObject.Find(path);
            if (go != null && go.activeInHierarchy && (Automation.VisibilityOf?.Invoke(go) ?? true))
            {
                // a pop-up that has just shown takes taps once its opening has played
                for (var w = 0; w < 30; w++) yield return null;
                var tap = Tap(a, go);
                while (tap.MoveNext()) yield return null;
                quiet = 0;
                continue;
            }
            yield return null;
        }
    }

    private static IEnumerator Tap(Automation a, GameObject? go)
    {
        if (go == null || Automation.ScreenPointOf?.Invoke(go) is not { } p) yield break;
        var tap = a.TapAtRoutine(p);
        while (tap.MoveNext()) yield return null;
    }

    private static IEnumerator Sequence(params IEnumerator[] steps)
    {
        foreach (var s in steps)
            while (s.MoveNext()) yield return null;
    }

    private static void AssertNight(bool night)
    {
        var c = DayCycleController.Instance;
        var room = MapManager.viewRoot?.GetMapAllRoomObjects().FirstOrDefault() ?? throw new AutomationException("the map has no rooms");
        var layer = Engine.Rendering.LayerMask.LayerToName(room.layer);
        var keyword = Engine.Rendering.Shader.IsKeywordEnabled(DayCycleController.NightKeyword);
        var seen = $"camera {(c.IsNight ? "on" : "off")}, weight {c.Weight.ToString("0.##", CultureInfo.InvariantCulture)}, keyword {(keyword ? "on" : "off")}, {room.name} on {layer}";
        var want = night ? $"camera on, weight 1, keyword on, {room.name} on {DayCycleController.NightLayerName}"
            : $"camera off, weight 0, keyword off, {room.name} on {DayCycleController.DefaultLayerName}";
        if (seen != want) throw new AutomationException($"the map shows {seen}; {(night ? "night" : "day")} is {want}");
        if (!night) return;
        var main = MapManager.viewRoot?.mapCamera?.camera;
        var nightSize = c.m_nightModeCamera?.orthographicSize ?? 0;
        if (main == null || MathF.Abs(main.orthographicSize - nightSize) > 1e-3f)
            throw new AutomationException($"the night camera's size is {nightSize.ToString("0.###", CultureInfo.InvariantCulture)}, the map camera's {main?.orthographicSize.ToString("0.###", CultureInfo.InvariantCulture)}");
    }

    private static string? CheckState(IReadOnlyList<string> a) => a[1] is "playing" or "paused" or "done" ? null : "the state is playing, paused or done";

    /// <summary>"playing", "paused" (held by one or more pauses) or "done" (not among the cutscenes playing).</summary>
    public static string StateOf(string name)
    {
        if (!CutsceneManager.PlayingCutscenes.TryGetValue(name, out var cs) || !EngineObject.IsAlive(cs)) return "done";
        return cs.State == CutsceneState.Paused ? "paused" : cs.State == CutsceneState.Playing ? "playing" : "done";
    }

    private static IEnumerator Wait(string name, string state, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (StateOf(name) == state) yield break;
            yield return null;
        }
        throw new AutomationException($"the cutscene {name} is still {StateOf(name)} after {frames} frames, not {state}");
    }
}
