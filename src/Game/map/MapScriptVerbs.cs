using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Runtime;

/// <summary>
/// The script steps of the home map's cutscenes:
/// <code>
/// play-cutscene NAME          plays the cutscene (fails when it cannot be loaded)
/// wait-cutscene NAME [FRAMES] waits until it has finished (at most FRAMES frames, 3000 unless given)
/// replay-cutscene NAME        applies the cutscene's replayable items at once
/// set-look OBJ INDEX          shows a stage or style on a map object
/// assert-look OBJ INDEX       the map object shows that stage or style
/// assert-camera X Y Z SIZE    the map camera's target stands there (local position) at that size
/// assert-sparkles N           N sparkle bursts have played
/// </code>
/// </summary>
public static class MapScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("play-cutscene", ScriptVerb.Immediate("play-cutscene NAME", 1, 1, a =>
        {
            if (CutsceneManager.Play(a[0]) == null) throw new AutomationException($"the cutscene {a[0]} cannot be played");
        }));
        verbs.Register("wait-cutscene", new ScriptVerb("wait-cutscene NAME [FRAMES]", 1, 2, (_, a) => WaitCutscene(a[0], a.Count > 1 ? Int(a[1]) : 3000),
            a => a.Count > 1 && !int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? $"'{a[1]}' is not a frame count" : null));
        verbs.Register("replay-cutscene", ScriptVerb.Immediate("replay-cutscene NAME", 1, 1, a => CutsceneManager.Replay(a[0])));
        verbs.Register("set-look", ScriptVerb.Immediate("set-look OBJ INDEX", 2, 2, a => Map().SetObjSkin(a[0], Int(a[1])), CheckIndex));
        verbs.Register("assert-look", ScriptVerb.Immediate("assert-look OBJ INDEX", 2, 2, a => AssertLook(a[0], Int(a[1])), CheckIndex));
        verbs.Register("assert-camera", ScriptVerb.Immediate("assert-camera X Y Z SIZE", 4, 4, a => AssertCamera(
            new Vector3(Num(a[0]), Num(a[1]), Num(a[2])), Num(a[3])), CheckNumbers));
        verbs.Register("assert-sparkles", ScriptVerb.Immediate("assert-sparkles N", 1, 1, a =>
        {
            var n = MapCutsceneStage.Instance.SparklesPlayed;
            if (n != Int(a[0])) throw new AutomationException($"{n} sparkle bursts have played, not {a[0]}");
        }, a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a count"));
        return verbs;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    private static float Num(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string? CheckIndex(IReadOnlyList<string> a)
        => int.TryParse(a[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : $"'{a[1]}' is not a whole number";

    private static string? CheckNumbers(IReadOnlyList<string> a)
    {
        foreach (var s in a)
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) return $"'{s}' is not a number";
        return null;
    }

    private static MapViewRoot Map() => MapManager.viewRoot ?? throw new AutomationException("the home map is not there");

    private static IEnumerator WaitCutscene(string name, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (!CutsceneManager.IsPlaying(name)) yield break;
            yield return null;
        }
        throw new AutomationException($"the cutscene {name} still plays after {frames} frames");
    }

    private static void AssertLook(string objId, int index)
    {
        var obj = Map().GetRoomByRoomID(MapConfig.instance.GetRoomByObjId(objId))?.GetObj(objId)
                  ?? throw new AutomationException($"the map object {objId} is not on the map");
        if (obj.curIndex != index) throw new AutomationException($"{objId} shows look {obj.curIndex}, not {index}");
    }

    private static void AssertCamera(Vector3 target, float size)
    {
        var cam = Map().mapCamera ?? throw new AutomationException("the map has no camera");
        var at = cam.targetLocalPos;
        if (Vector3.Distance(at, target) > 0.01f || MathF.Abs(cam.OrthographicSize - size) > 0.01f)
            throw new AutomationException(string.Format(CultureInfo.InvariantCulture,
                "the map camera looks at ({0:0.###}, {1:0.###}, {2:0.###}) at size {3:0.###}, not ({4}, {5}, {6}) at {7}",
                at.X, at.Y, at.Z, cam.OrthographicSize, target.X, target.Y, target.Z, size));
    }
}
