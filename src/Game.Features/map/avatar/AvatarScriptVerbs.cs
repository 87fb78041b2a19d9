/*
 * Registers script steps that compare the game's live state with the values a script gives. AddTo
 * binds each step name to its usage text, argument counts and a handler, and where the form of the
 * arguments matters also to a checker that returns null for good text or a message for bad. A
 * handler reads the state once and throws an AutomationException with the found and expected
 * values when they differ; returning normally means the step passed. Nothing here waits or
 * retries, so a script has to let a panel, a camera move or an effect settle before it asserts.
 */
using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Framework.Storage;

/// <summary>
/// The script steps of the heroine's costumes:
/// <code>
/// assert-costume CHOICE OWNED     the heroine's saved choice is CHOICE (ids joined by ",") and the owned costumes are OWNED (ids joined by ",", any order)
/// assert-actor-model ACTOR MODEL  the map character wears the model MODEL
/// assert-camera-on ACTOR          the map camera's target stands on the character
/// assert-costume-effect ACTOR     the costume-change effect plays on the character
/// assert-portrait-skin left|right SKIN  the dialog portrait on that side wears the skin SKIN
/// assert-preview SKELETON         the costume screen's preview shows the skeleton SKELETON (its name)
/// </code>
/// </summary>
public static class AvatarScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        // Both arguments go through Ids first, which is what lets AssertCostume parse OWNED with
        // int.Parse.
        verbs.Register("assert-costume", ScriptVerb.Immediate("assert-costume CHOICE OWNED", 2, 2, a => AssertCostume(a[0], a[1]), a => Ids(a[0]) ?? Ids(a[1])));
        verbs.Register("assert-actor-model", ScriptVerb.Immediate("assert-actor-model ACTOR MODEL", 2, 2, a =>
        {
            var worn = MapActorScriptVerbs.Actor(a[0]).modelName;
            if (worn != a[1]) throw new AutomationException($"the character {a[0]} wears the model {worn}, not {a[1]}");
        }));
        verbs.Register("assert-camera-on", ScriptVerb.Immediate("assert-camera-on ACTOR", 1, 1, a => AssertCameraOn(a[0])));
        verbs.Register("assert-costume-effect", ScriptVerb.Immediate("assert-costume-effect ACTOR", 1, 1, a => AssertEffect(a[0])));
        verbs.Register("assert-portrait-skin", ScriptVerb.Immediate("assert-portrait-skin left|right SKIN", 2, 2, a => AssertSkin(a[0], a[1]),
            a => a[0] is "left" or "right" ? null : $"'{a[0]}' is neither left nor right"));
        verbs.Register("assert-preview", ScriptVerb.Immediate("assert-preview SKELETON", 1, 1, a =>
        {
            var screen = UIManager.Instance?.GetUI(UIAvatar.PanelName) as UIAvatar;
            if (screen == null || !UIManager.Instance!.IsUIVisible(screen)) throw new AutomationException("the costume screen is not open");
            // A preview without a skeleton reads as "nothing", so the failure message still has a
            // name to show.
            var shown = screen.roleObjectSpine?.Skeleton?.Data.Name ?? "nothing";
            if (shown != a[0]) throw new AutomationException($"the costume preview shows {shown}, not {a[0]}");
        }));
        return verbs;
    }

    /// <summary>
    /// Returns null for a valid list. Signs, spaces and empty parts are refused: "101,103" passes,
    /// while "101,,103", "101, 103" and "" do not.
    /// </summary>
    private static string? Ids(string list)
        => list.Split(',').All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)) ? null : $"'{list}' is not a list of costume ids";

    private static void AssertCostume(string choice, string owned)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) throw new AutomationException("the save is not ready yet");
        var role = ActivityManager.Instance.AvatarLogic_.ActiveRoleId;
        // A role with no entry reads as "(none)" and a null entry as "". Ids lets neither through
        // as CHOICE, so the step fails in both cases. The comparison is on text, so order counts:
        // a saved "101,103" does not match "103,101".
        var saved = user.RoleUseAvatar.TryGetValue(role, out var s) ? s ?? "" : "(none)";
        if (saved != choice) throw new AutomationException($"the heroine's saved costumes are {saved}, not {choice}");
        var has = user.ExistAvatar.OrderBy(i => i).ToList();
        // Sorting both sides makes the order irrelevant, but the counts must agree: owned 103 and
        // 101 match "101,103", not "101".
        var want = owned.Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).OrderBy(i => i).ToList();
        if (!has.SequenceEqual(want)) throw new AutomationException($"the owned costumes are {string.Join(",", has)}, not {string.Join(",", want)}");
    }

    private static void AssertCameraOn(string actorId)
    {
        var actor = MapActorScriptVerbs.Actor(actorId);
        var cam = MapManager.viewRoot?.mapCamera ?? throw new AutomationException("the map has no camera");
        var at = cam.targetPosition;
        // The tolerance covers all three axes together: 0.003 off in x and 0.004 in y is a
        // distance of 0.005 and passes.
        if (Vector3.Distance(at, actor.transform.position) > 0.01f)
            throw new AutomationException(string.Format(CultureInfo.InvariantCulture, "the map camera looks at ({0:0.###}, {1:0.###}, {2:0.###}), not at the character {3}",
                at.X, at.Y, at.Z, actorId));
    }

    private static void AssertEffect(string actorId)
    {
        var actor = MapActorScriptVerbs.Actor(actorId);
        var fx = MapManager.viewRoot?.actorParticle;
        // The effect must hang directly under this character's transform, and activeInHierarchy
        // also fails it when the character itself is inactive.
        if (fx == null || !fx.activeInHierarchy || fx.transform.parent != actor.transform)
            throw new AutomationException($"the costume-change effect does not play on the character {actorId}");
    }

    private static void AssertSkin(string side, string skin)
    {
        var dialog = UIManager.Instance?.GetUI(UIDialog.PanelName) as UIDialog;
        // A dialog that was found implies a UIManager instance, which justifies the "!" here.
        if (dialog == null || !UIManager.Instance!.IsUIVisible(dialog)) throw new AutomationException("the dialog window is not open");
        // The step's checker admits only left or right, so anything but left means right.
        var spine = side == "left" ? dialog.LeftRoleSpine : dialog.RightRoleSpine;
        var worn = spine?.Skeleton?.Skin?.Name ?? "nothing";
        if (worn != skin) throw new AutomationException($"the {side} portrait wears the skin {worn}, not {skin}");
    }
}
