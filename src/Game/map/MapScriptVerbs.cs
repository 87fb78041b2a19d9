using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

/// <summary>
/// The script steps of the home map:
/// <code>
/// long-press PATH [FRAMES]   holds the pointer still on a map object (or any node) for FRAMES frames (30), then lets go
/// tap-object PATH            a quick tap on a map object
/// assert-style GROUP INDEX   the save keeps INDEX as the chosen style of the furniture group
/// </code>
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
        verbs.Register("assert-style", ScriptVerb.Immediate("assert-style GROUP INDEX", 2, 2, a => AssertStyle(Num(a[0]), Num(a[1])),
            a => a.All(x => int.TryParse(x, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) ? null : "assert-style takes two whole numbers"));
        return verbs;
    }

    private static string? CheckFrames(IReadOnlyList<string> a)
        => a.Count < 2 || int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? null : $"'{a[1]}' is not a number of frames";

    private static IEnumerator LongPress(Automation a, IReadOnlyList<string> args)
    {
        var frames = args.Count > 1 ? int.Parse(args[1], NumberStyles.None, CultureInfo.InvariantCulture) : DefaultHoldFrames;
        return a.HoldAtRoutine(PointOf(args[0]), frames);
    }

    private static int Num(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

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
