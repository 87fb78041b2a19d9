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
        return verbs;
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
