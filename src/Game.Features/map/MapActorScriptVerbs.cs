/*
 * Adds steps to a script runner that move, restyle, wait for and check the characters on the home
 * map, plus one that places the map camera. MapScriptVerbs.AddTo calls AddTo here, which pairs
 * step names with handlers and argument checks; a check returns null to accept or a complaint to
 * refuse. Handlers find their character through Actor, and a failed step throws
 * AutomationException. The walk and wait steps are coroutines that yield once a frame, so the game
 * runs on between their looks.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Runtime;

/// <summary>The script steps of the home map's characters (listed with the map's steps in <see cref="MapScriptVerbs"/>).</summary>
public static class MapActorScriptVerbs
{
    public const int DefaultWaitFrames = 600;
    public const float DefaultTolerance = 0.3f;

    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        verbs.Register("walk", new ScriptVerb("walk ACTOR X Z [FRAMES]", 3, 4, (_, a) => Walk(a[0], new Vector3(Num(a[1]), 0, Num(a[2])), a.Count > 3 ? int.Parse(a[3], CultureInfo.InvariantCulture) : 900),
            a => Numbers(a.Skip(1))));
        // Lets a character move on its own again after walk, which freezes it and does not undo
        // that.
        verbs.Register("wander", ScriptVerb.Immediate("wander ACTOR", 1, 1, a => Actor(a[0]).SetLive()));
        verbs.Register("change-model", ScriptVerb.Immediate("change-model ACTOR MODEL", 2, 2, a =>
        {
            // A successful change puts a different object under the same id, so finding the same
            // reference afterwards means the model was not taken.
            var before = Actor(a[0]);
            MapManager.ChangeModel(a[0], a[1]);
            if (ReferenceEquals(Actor(a[0]), before)) throw new AutomationException($"the character {a[0]} could not take the model {a[1]}");
        }));
        verbs.Register("wait-actor-anim", new ScriptVerb("wait-actor-anim ACTOR STATE [FRAMES]", 2, 3, (_, a) => WaitAnim(a[0], a[1], a.Count > 2 ? int.Parse(a[2], CultureInfo.InvariantCulture) : DefaultWaitFrames),
            a => a.Count > 2 && !int.TryParse(a[2], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? $"'{a[2]}' is not a frame count" : null));
        verbs.Register("wait-actor", new ScriptVerb("wait-actor ACTOR STATE [FRAMES]", 2, 3, (_, a) => WaitActor(a[0], State(a[1]), a.Count > 2 ? int.Parse(a[2], CultureInfo.InvariantCulture) : DefaultWaitFrames),
            a => CheckState(a[1]) ?? (a.Count > 2 && !int.TryParse(a[2], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? $"'{a[2]}' is not a frame count" : null)));
        verbs.Register("assert-actor", ScriptVerb.Immediate("assert-actor ACTOR STATE", 2, 2, a => AssertActor(a[0], State(a[1])), a => CheckState(a[1])));
        verbs.Register("assert-actor-at", ScriptVerb.Immediate("assert-actor-at ACTOR X Z [TOLERANCE]", 3, 4, a => AssertAt(a[0], new Vector3(Num(a[1]), 0, Num(a[2])), a.Count > 3 ? Num(a[3]) : DefaultTolerance),
            a => Numbers(a.Skip(1))));
        verbs.Register("look-at", ScriptVerb.Immediate("look-at X Y Z SIZE", 4, 4, a =>
        {
            MapManager.SetLookLocalPos(new Vector3(Num(a[0]), Num(a[1]), Num(a[2])), 0);
            MapManager.SetCamSize(Num(a[3]), 0);
        }, Numbers));
        return verbs;
    }

    private static float Num(string s) => MapScriptVerbs.Num(s);

    private static string? Numbers(IEnumerable<string> a) => MapScriptVerbs.CheckNumbers(a.ToList());

    private static EState State(string s) => Enum.Parse<EState>(s, true);

    /// <summary>
    /// Enum.TryParse also accepts digits, so "2" would pass as a state without the int test;
    /// IsDefined refuses values that have no name. Case does not matter: "idle" passes as Idle.
    /// </summary>
    private static string? CheckState(string s) => Enum.TryParse<EState>(s, true, out var v) && Enum.IsDefined(v) && !int.TryParse(s, out _)
        ? null : $"'{s}' is no character state (None, ReadyIdle, Idle, Walk, Arrived, Talk, Freeze)";

    public static MapViewActor Actor(string id)
    {
        var root = MapManager.viewRoot ?? throw new AutomationException("the home map is not there");
        // An entry can outlive its destroyed object, so being listed is not enough. Callers get a
        // live character or an exception, never null.
        if (!root.actors.TryGetValue(id, out var a) || !EngineObject.IsAlive(a)) throw new AutomationException($"the character {id} is not on the map");
        return a;
    }

    private static IEnumerator Walk(string id, Vector3 to, int frames)
    {
        var a = Actor(id);
        var control = a.actorControl ?? throw new AutomationException($"the character {id} has no mover");
        // Stops the wandering first, so that it does not compete with the target set below.
        a.freeze();
        var arrived = false;
        // Set before SetTarget, so an arrival reported during that call is not missed.
        control.moveDone = () => arrived = true;
        control.SetTarget(to);
        for (var i = 0; i < frames && !arrived; i++)
        {
            yield return null;
            var p = a.transform.position;
            // Checked after each yield, including the frame of arrival. The sample reaches only
            // 0.01 around the character's position, height included, so a brief step off the grid
            // fails the walk even if the target would be reached.
            if (!Engine.Navigation.NavMesh.SamplePosition(p, out var hit, 0.01f, Engine.Navigation.NavMesh.AllAreas) || hit.distance > 0.01f)
                throw new AutomationException(string.Format(CultureInfo.InvariantCulture, "the character {0} stands off the walkable grid at ({1:0.##}, {2:0.##})", id, p.X, p.Z));
        }
        if (!arrived) throw new AutomationException($"the character {id} has not arrived after {frames} frames");
    }

    private static IEnumerator WaitAnim(string id, string state, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Looked up anew each frame, because a model change replaces the character's object; a
            // character without an animator just uses up frames.
            var anim = Actor(id).animator;
            if (anim != null)
                for (var l = 0; l < anim.layerCount; l++)
                    if (anim.GetCurrentAnimatorStateInfo(l).IsName(state)) yield break;
            yield return null;
        }
        throw new AutomationException($"the character {id} has not played {state} within {frames} frames");
    }

    private static IEnumerator WaitActor(string id, EState state, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Looks before yielding, so a state already reached ends the step without waiting.
            // With 2 frames it looks now and one frame later, then fails after one more; with 0 it
            // fails without looking.
            if (Actor(id).state == state) yield break;
            yield return null;
        }
        throw new AutomationException($"the character {id} is still {Actor(id).state}, not {state}, after {frames} frames");
    }

    private static void AssertActor(string id, EState state)
    {
        var a = Actor(id);
        if (a.state != state) throw new AutomationException($"the character {id} is {a.state}, not {state}");
    }

    private static void AssertAt(string id, Vector3 at, float tolerance)
    {
        var p = Actor(id).transform.position;
        // Height is left out. Standing at (1.2, 2.1) for the point (1, 2) gives about 0.22, which
        // passes the default 0.3; a distance equal to the tolerance passes too.
        var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z));
        if (d > tolerance)
            throw new AutomationException(string.Format(CultureInfo.InvariantCulture, "the character {0} stands at ({1:0.##}, {2:0.##}), {3:0.##} from ({4}, {5})", id, p.X, p.Z, d, at.X, at.Z));
    }
}
