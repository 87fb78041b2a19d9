using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;
using Engine.UI;

/// <summary>Sends a character's navigation agent to the item's marker; with <c>willPause</c> the cutscene waits for the arrival.</summary>
public sealed class SetDestinationEvent(CutsceneMarker marker, bool willPause) : CutsceneEvent
{
    public Vector3 target = marker.Position;
    public Quaternion rotation = marker.Rotation;
    public bool WillPause => willPause;
    public MapAgent? agent;
    public bool arrived = true;
    private GameObject? _actor;

    /// <summary>How long, on the game's clock, a walk may hold its cutscene before its character is put at the marker.</summary>
    public const float MaxHoldSeconds = 12f;
    private float _held;

    protected override bool WatchesFrames => true;

    // a character that never arrives (held in place by something else) must not hold the story for ever; the line is
    // written whatever the debug flag, so a stalled walk shows in every run's log
    protected override void OnFrame()
    {
        if (arrived || !willPause || agent == null) return;
        _held += Time.deltaTime;
        if (_held < MaxHoldSeconds) return;
        Framework.Asset.AssetLog.Error("Cutscene[" + CutsceneName + "] SetDestinationEvent: " + (_actor?.name ?? "the character") + " has not arrived at " + target + " within "
                           + MaxHoldSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s; it is put there");
        Arrive();
    }

    public override void Trigger(GameObject? actor)
    {
        _actor = CutsceneMarker.Wake(actor);
        arrived = false;
        _held = 0;
        agent = _actor?.GetComponent<MapAgent>();
        if (agent == null) return;
        // (a mover without a navigation agent of its own is placed when the walk is passed over)
        if (agent.SetDestination(target, _ => Arrive()) || agent.agent == null)
        {
            if (willPause) PauseCutscene();
            return;
        }
        // a walk that finds no way would hold the cutscene for ever: the character is put at the marker at once
        Framework.Asset.AssetLog.Error("Cutscene[" + CutsceneName + "] SetDestinationEvent: " + _actor!.name + " finds no way to " + target + "; it is put there");
        agent.OnMoveFinish = null;
        agent.isStopped = true;
        _actor.transform.SetPositionAndRotation(target, rotation);
        arrived = true;
    }

    public override void Skip(GameObject? actor)
    {
        if (!arrived) Arrive();
    }

    private void Arrive()
    {
        if (arrived) return;
        if (agent != null && !agent.IsDestroyed)
        {
            agent.isStopped = true;
            agent.OnMoveFinish = null;
            if (_actor != null && !_actor.IsDestroyed) _actor.transform.SetPositionAndRotation(target, rotation);
            if (willPause) ResumeCutscene();
        }
        arrived = true;
    }
}

/// <summary>The same walk bounded by the action's span: at its end the character stands at the marker; the cutscene never waits.</summary>
public sealed class SetDestinationAction(CutsceneMarker marker) : CutsceneAction
{
    public Vector3 target = marker.Position;
    public Quaternion rotation = marker.Rotation;
    public MapAgent? agent;
    public bool arrived;
    private GameObject? _actor;

    public override void Trigger(GameObject? actor)
    {
        _actor = CutsceneMarker.Wake(actor);
        arrived = false;
        agent = _actor?.GetComponent<MapAgent>();
        agent?.SetDestination(target);
    }

    public override void UpdateTime(GameObject? actor, float elapsed, float delta)
    {
        if (!arrived && agent != null && !agent.IsDestroyed && !agent.pathPending && agent.withinStoppingDistance) Arrive();
    }

    public override void End(GameObject? actor)
    {
        if (!arrived) Arrive();
    }

    private void Arrive()
    {
        if (agent != null && !agent.IsDestroyed)
        {
            if (_actor != null && !_actor.IsDestroyed) _actor.transform.SetPositionAndRotation(target, rotation);
            agent.isStopped = true;
        }
        arrived = true;
    }
}

/// <summary>
/// Walks and turns a character to the marker with its character control; the cutscene counts it as a walker and, when
/// the span ends before the walk, waits at the span's end until the character has finished.
/// </summary>
public sealed class MoveToTargetAction(CutsceneMarker marker, bool cutIdle) : CutsceneAction
{
    public bool CutIdle => cutIdle;
    public Vector3 target = marker.Position;
    /// <summary>The marker's facing, reduced to its turn about the vertical axis.</summary>
    public Vector3 rotation = Flat(marker.Forward);
    public bool endPause;
    public bool arrived;
    public AICharacterControl? aiCharacterControl;

    private static Vector3 Flat(Vector3 f)
    {
        var v = new Vector3(f.X, 0, f.Z);
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    public override void Trigger(GameObject? actor)
    {
        arrived = false;
        endPause = false;
        aiCharacterControl = CutsceneMarker.Wake(actor)?.GetComponent<AICharacterControl>();
        if (aiCharacterControl != null)
        {
            aiCharacterControl.StopMoving();
            aiCharacterControl.StopTurning();
            if (cutIdle) aiCharacterControl.SetCutEmpty();
            aiCharacterControl.moveDone = Arrive;
            aiCharacterControl.SetTarget(target, rotation);
        }
        if (CutsceneAlive) cutscene!.addMoving();
        // a character without a control has nothing to walk: it counts as arrived at once
        if (aiCharacterControl == null) Arrive();
    }

    public override void End(GameObject? actor)
    {
        if (arrived) return;
        endPause = true;
        if (CutsceneAlive) cutscene!.Pause();
        if (aiCharacterControl == null || aiCharacterControl.IsDestroyed) return;
        var pending = aiCharacterControl.endDone;
        aiCharacterControl.endDone = null;
        pending?.Invoke();
        aiCharacterControl.endDone = EndHandler;
    }

    private void EndHandler()
    {
        if (!endPause) return;
        endPause = false;
        if (CutsceneAlive) cutscene!.Play(true);
    }

    private void Arrive()
    {
        if (arrived) return;
        arrived = true;
        if (CutsceneAlive) cutscene!.reduceMoving();
    }
}

/// <summary>Places a character at the marker at once (position, rotation, idle animation as set).</summary>
public sealed class MoveToTransfromEvent(CutsceneMarker marker, bool position, bool rotation, bool animIdle) : CutsceneEvent
{
    /// <summary>The ground point the character is put on.</summary>
    public Vector3 Target => marker.Position;

    public override void Trigger(GameObject? actor)
    {
        var ai = CutsceneMarker.Wake(actor)?.GetComponent<AICharacterControl>();
        if (ai == null) return;
        if (ai.agent != null) ai.agent.enabled = false;
        ai.StopMoving();
        ai.StopTurning();
        if (animIdle) ai.SetCutEmpty();
        if (position) actor!.transform.position = marker.Position;
        if (rotation) actor!.transform.rotation = marker.Rotation;
    }
}

/// <summary>Turns a character to face the marker's forward direction.</summary>
public sealed class TurnToTransfromEvent(CutsceneMarker marker) : CutsceneEvent
{
    public override void Trigger(GameObject? actor)
    {
        var ai = CutsceneMarker.Wake(actor)?.GetComponent<AICharacterControl>();
        if (ai == null) return;
        ai.StopTurning();
        ai.SetTurnTarget(marker.Forward);
    }
}

public sealed class ActorCrossFadeEvent(string stateName, float normalizedTransitionDuration, int layer, float normalizedTimeOffset) : CutsceneEvent
{
    public string StateName => stateName;

    public override void Trigger(GameObject? actor)
        => CutsceneMarker.Wake(actor)?.GetComponent<AICharacterControl>()?.CrossFade(stateName, normalizedTransitionDuration, layer, normalizedTimeOffset);
}

public sealed class SpineActionPlayEvent : CutsceneEvent
{
    public override void Trigger(GameObject? actor) => CutsceneMarker.Wake(actor)?.GetComponent<SpineAction>()?.PlayAnim();
}

/// <summary>Plays a clip on every skeleton under the actor, world and UI ones.</summary>
public sealed class SkeletonAnimationPlayEvent(string animName, bool loop) : CutsceneEvent
{
    public string AnimName => animName;

    public override void Trigger(GameObject? actor)
    {
        var go = CutsceneMarker.Wake(actor);
        if (go == null) return;
        var dt = Time.deltaTime;
        foreach (var sk in go.GetComponentsInChildren<SkeletonAnimation>(true))
        {
            sk.enabled = true;
            sk.loop = loop;
            if (sk.AnimationState == null)
            {
                EngineLog.Error("skeleton 1 state is null , " + CutsceneName);
                continue;
            }
            sk.AnimationName = null;
            if (sk.AnimationName != animName) sk.Initialize(true);
            sk.AnimationName = animName;
            sk.Update(dt);
        }
        foreach (var sg in go.GetComponentsInChildren<SkeletonGraphic>(true))
        {
            var state = sg.AnimationState;
            if (state == null)
            {
                EngineLog.Error("skeleton 2 state is null , " + CutsceneName);
                continue;
            }
            sg.startingLoop = loop;
            state.SetAnimation(0, animName, false);
            sg.Update(dt);
        }
    }
}

/// <summary>Fades a character's opacity from <c>From</c> to <c>To</c> over the span, on its fadeable look while it runs.</summary>
public sealed class FadeTransparent(float from, float to) : CutsceneAction
{
    public float From => from;
    public float To => to;
    public SwitchShader? switchShader;

    /// <summary>The shader whose materials carry no tint colour.</summary>
    public const string NoColorShader = "Unlit/Texture";

    public override void Trigger(GameObject? actor)
    {
        var go = CutsceneMarker.Wake(actor);
        if (go == null) return;
        switchShader = go.GetComponent<SwitchShader>();
        switchShader?.SwitchToB();
        SetAlpha(go, from);
    }

    public override void UpdateTime(GameObject? actor, float elapsed, float delta)
    {
        if (actor == null || actor.IsDestroyed || Duration <= 0) return;
        if (elapsed >= 0 && elapsed < Duration)
        {
            var k = elapsed / Duration;
            SetAlpha(actor, from * (1 - k) + to * k);
        }
    }

    public override void End(GameObject? actor)
    {
        if (actor == null || actor.IsDestroyed) return;
        SetAlpha(actor, to);
        switchShader?.SwitchToA();
    }

    /// <summary>Sets an opacity on an object and all its children.</summary>
    public void SetAlpha(GameObject go, float a)
    {
        var skeleton = go.GetComponent<SkeletonAnimation>();
        if (skeleton != null)
        {
            if (skeleton.Skeleton is { } s) s.A = a;
        }
        else if (go.GetComponent<Renderer>() is { } r)
        {
            if (r is SpriteRenderer sr) sr.color = sr.color with { a = a };
            else if (r.material is { } m)
            {
                if (m.shader?.name != NoColorShader) m.color = m.color with { a = a };
                else if (go.activeInHierarchy) EngineLog.Info("Cutscene[" + CutsceneName + "]" + SceneReference.PathOf(go) + " FadeTransparent");
            }
        }
        foreach (Transform child in go.transform) SetAlpha(child.gameObject, a);
    }
}
