using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;

/// <summary>
/// The script steps of the home map:
/// <code>
/// long-press PATH [FRAMES]    holds the pointer still on a map object (or any node) for FRAMES frames (30), then lets go
/// tap-object PATH             a quick tap on a map object
/// assert-style GROUP INDEX    the save keeps INDEX as the chosen style of the furniture group
/// play-cutscene NAME          plays the cutscene (fails when it cannot be loaded)
/// wait-cutscene NAME [FRAMES] waits until it has finished (at most FRAMES frames, 3000 unless given)
/// replay-cutscene NAME        applies the cutscene's replayable items at once
/// set-look OBJ INDEX          shows a stage or style on a map object
/// assert-look OBJ INDEX       the map object shows that stage or style
/// assert-camera X Y Z SIZE    the map camera's target stands there (local position) at that size
/// assert-sparkles N           N sparkle bursts have played
/// drag X Y DX DY [FRAMES]     presses at the screen point, moves by the offset over FRAMES frames (8), lets go
/// pinch-drag X Y DX DY [FRAMES]  the same drag with the second finger held (the modifier key): it pinches
/// wheel NOTCHES [X Y]         turns the wheel one notch a frame at the point (the screen's centre); positive zooms in
/// map-control on|off          switches the map camera's control by touch
/// assert-map-control on|off   the map camera takes touches (on) or not (off)
/// wait-camera-still [FRAMES]  waits until the map camera neither glides, is pinched nor tweens its size or its target (at most FRAMES, 300)
/// walk ACTOR X Z [FRAMES]     the map character stops wandering and walks to the ground point (x, z); fails when it ever
///                             stands off the walkable grid (inside furniture) or has not arrived after FRAMES frames (900)
/// wander ACTOR                a stopped character wanders between its living points again
/// change-model ACTOR MODEL    the character takes another model, keeping its place, pose and cutscene
/// wait-actor ACTOR STATE [FRAMES]  waits until the character is in that state (None, ReadyIdle, Idle, Walk, Arrived, Talk, Freeze; at most FRAMES, 600)
/// wait-actor-anim ACTOR STATE [FRAMES]  waits until the character's animator plays that state on any layer (at most FRAMES, 600)
/// assert-actor ACTOR STATE    the character is on the map in that state
/// assert-actor-at ACTOR X Z [TOLERANCE]  the character stands within TOLERANCE (0.3) of the ground point (x, z)
/// look-at X Y Z SIZE          puts the map camera's target (local position) there at that size at once
/// </code>
/// Screen points and offsets are in pixels of the game screen, origin bottom left.
/// A map object is pressed at the centre of its shown look's collider as the map camera sees it.
/// </summary>
public static class MapScriptVerbs
{
    public const int DefaultHoldFrames = 30;

    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("long-press", new ScriptVerb("long-press PATH [FRAMES]", 1, 2, LongPress, CheckFrames));
        verbs.Register("tap-object", new ScriptVerb("tap-object PATH", 1, 1, (a, args) => a.TapAtRoutine(PointOf(args[0]))));
        verbs.Register("assert-style", ScriptVerb.Immediate("assert-style GROUP INDEX", 2, 2, a => AssertStyle(Int(a[0]), Int(a[1])),
            a => a.All(x => int.TryParse(x, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) ? null : "assert-style takes two whole numbers"));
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
        verbs.Register("drag", new ScriptVerb("drag X Y DX DY [FRAMES]", 4, 5, (a, args) => Drag(a, args, false), CheckDrag));
        verbs.Register("pinch-drag", new ScriptVerb("pinch-drag X Y DX DY [FRAMES]", 4, 5, (a, args) => Drag(a, args, true), CheckDrag));
        verbs.Register("wheel", new ScriptVerb("wheel NOTCHES [X Y]", 1, 3, (a, args) => a.WheelRoutine(
            args.Count == 3 ? new Vector2(Num(args[1]), Num(args[2])) : new Vector2(Screen.width / 2f, Screen.height / 2f), Int(args[0])),
            a => a.Count == 2 ? "wheel takes a point as two numbers" :
                !int.TryParse(a[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? $"'{a[0]}' is not a whole number of notches" :
                CheckNumbers(a)));
        verbs.Register("map-control", ScriptVerb.Immediate("map-control on|off", 1, 1, a =>
        {
            var cam = Map().mapCamera ?? throw new AutomationException("the map has no camera");
            cam.canControl = a[0] == "on";
        }, a => a[0] is "on" or "off" ? null : "map-control takes on or off"));
        verbs.Register("assert-map-control", ScriptVerb.Immediate("assert-map-control on|off", 1, 1, a =>
        {
            var cam = Map().mapCamera ?? throw new AutomationException("the map has no camera");
            if (cam.canControl != (a[0] == "on")) throw new AutomationException($"the map camera's control is {(cam.canControl ? "on" : "off")}, not {a[0]}");
        }, a => a[0] is "on" or "off" ? null : "assert-map-control takes on or off"));
        verbs.Register("wait-camera-still", new ScriptVerb("wait-camera-still [FRAMES]", 0, 1, (_, a) => WaitStill(a.Count > 0 ? Int(a[0]) : 300),
            a => a.Count > 0 && !int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? $"'{a[0]}' is not a frame count" : null));
        MapActorScriptVerbs.AddTo(verbs);
        StoryScriptVerbs.AddTo(verbs);
        return verbs;
    }

    public const int DefaultDragFrames = 8;

    private static IEnumerator Drag(Automation a, IReadOnlyList<string> args, bool secondFinger)
    {
        var frames = args.Count > 4 ? Int(args[4]) : DefaultDragFrames;
        return a.DragAtRoutine(new Vector2(Num(args[0]), Num(args[1])), new Vector2(Num(args[2]), Num(args[3])), frames, secondFinger);
    }

    private static string? CheckDrag(IReadOnlyList<string> a)
    {
        if (CheckNumbers(a.Take(4).ToList()) is { } bad) return bad;
        return a.Count < 5 || int.TryParse(a[4], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? null : $"'{a[4]}' is not a number of frames";
    }

    private static IEnumerator WaitStill(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var cam = Map().mapCamera ?? throw new AutomationException("the map has no camera");
            if (!cam.enableInertia && !Engine.UI.TouchGestures.isPinching && (cam.camera == null || !Engine.Tweening.DOTween.IsTweening(cam.camera))
                && (cam.target == null || !Engine.Tweening.DOTween.IsTweening(cam.target))) yield break;
            yield return null;
        }
        throw new AutomationException($"the map camera still moves after {frames} frames");
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    internal static float Num(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string? CheckIndex(IReadOnlyList<string> a)
        => int.TryParse(a[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : $"'{a[1]}' is not a whole number";

    internal static string? CheckNumbers(IReadOnlyList<string> a)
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

    private static string? CheckFrames(IReadOnlyList<string> a)
        => a.Count < 2 || int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? null : $"'{a[1]}' is not a number of frames";

    private static IEnumerator LongPress(Automation a, IReadOnlyList<string> args)
    {
        var frames = args.Count > 1 ? int.Parse(args[1], NumberStyles.None, CultureInfo.InvariantCulture) : DefaultHoldFrames;
        return a.HoldAtRoutine(PointOf(args[0]), frames);
    }

    public static void AssertStyle(int group, int index)
    {
        var saved = Framework.Storage.StorageManager.Instance.GetStorage<StorageUserInfo>().Skins.TryGetValue(group, out var i) ? i : (int?)null;
        if (saved != index) throw new AutomationException($"the save keeps style {saved?.ToString(CultureInfo.InvariantCulture) ?? "none"} for group {group}, not {index}");
    }

    /// <summary>The screen point of a map object's look (its collider's centre through the map camera), or of any other node.</summary>
    public static Vector2 PointOf(string path)
    {
        var go = Automation.Require(path);
        var obj = go.GetComponent<MapViewObject>();
        var cam = MapManager.viewRoot?.mapCamera?.camera;
        var look = obj?.curSkin ?? (go.GetComponent<Collider>() != null ? go : null);
        if (look != null && cam != null)
        {
            var col = look.GetComponentInChildren<Collider>();
            var p = col != null ? col.bounds.center : look.transform.position;
            var s = cam.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        if (obj != null) throw new AutomationException($"the map object at '{path}' shows no look");
        return Automation.PointOf(path);
    }
}
