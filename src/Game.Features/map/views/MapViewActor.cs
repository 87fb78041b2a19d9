using System.Numerics;
using Engine.Animation;
using Engine.Runtime;
using Framework.Tables;

/// <summary>The states of a map character.</summary>
public enum EState
{
    None = 0,
    ReadyIdle = 1,
    Idle = 2,
    Walk = 3,
    Arrived = 4,
    Talk = 5,
    Freeze = 6,
}

/// <summary>
/// A character on the home map, registered by its role id: it wanders between its living points (waiting until its
/// cut animation rests in "Empty", picking the next point, walking there, playing the point's cutscene), is taken
/// over by the cutscenes that cast it, and stands still when frozen. The walking itself is its
/// <see cref="AICharacterControl"/>'s. A walk that ends while a main cutscene plays leaves it in <see cref="EState.Walk"/>;
/// it takes up its wandering again once that cutscene has ended.
/// </summary>
public class MapViewActor : MapView
{
    [NotCopied] public EState state = EState.None;
    [NotCopied] public TableMapPoint? targetPoint;
    [NotCopied] public Cutscene? cutscene;
    public AICharacterControl? actorControl;
    public Animator? animator;
    public string actorId = "";
    public string modelName = "";

    /// <summary>Head point: speech bubbles and the camera aim at it.</summary>
    public Transform? Head;
    public Transform? LHand;
    public Transform? RHand;
    [NotCopied] public int EmptyHash;
    [NotCopied] public SwitchShader? myShaderCom;
    [NotCopied] public int hashAnim;

    /// <summary>The head's world position, the character's own without a head point.</summary>
    public Vector3 HeadPosition => (Head ?? transform).position;

    /// <summary>What the character asks of the map (the map manager and the cutscene manager unless set).</summary>
    [NotCopied] public IActorMap Map = MapActorWorld.Instance;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        EmptyHash = Animator.StringToHash(AICharacterControl.EmptyState);
    }

    /// <summary>Prepares a newly loaded character and enters <see cref="EState.ReadyIdle"/>.</summary>
    public void Init()
    {
        if (actorControl?.agent != null) actorControl.agent.enabled = false;
        myShaderCom = GetComponent<SwitchShader>();
        SetState(EState.ReadyIdle);
    }

    /// <summary>The state machine: the step of the new state runs, then the state is set (nothing for the same state).</summary>
    public void SetState(EState newState)
    {
        if (newState == state) return;
        switch (newState)
        {
            case EState.ReadyIdle:
                animator?.Update(0f);
                break;
            case EState.Idle:
                var pointId = Map.GetRandomPoint(actorId, targetPoint?.Id);
                var next = EState.Freeze;
                var point = pointId == null ? null : Map.GetPoint(pointId);
                // a point without a place of its own is left out: another is asked for, else the character stands still
                if (point != null && !MapPoints.IsUsable(point))
                {
                    pointId = Map.GetRandomPoint(actorId, pointId);
                    point = pointId == null ? null : Map.GetPoint(pointId);
                }
                if (point != null && MapPoints.IsUsable(point))
                {
                    targetPoint = point;
                    actorControl?.SetCutEmpty();
                    next = EState.Walk;
                }
                state = EState.Idle;
                SetState(next);
                return;
            case EState.Walk:
                if (targetPoint != null && MapPoints.Position(targetPoint) is { } to) SetDestination(to);
                break;
            case EState.Arrived:
                if (targetPoint != null)
                {
                    if (MapPoints.Direction(targetPoint) is { } dir) transform.localEulerAngles = dir;
                    if (MapPoints.Position(targetPoint) is { } at) transform.position = at;
                    Map.PlayCutscene(targetPoint.CutsceneId);
                    state = EState.Arrived;
                    return;
                }
                break;
            case EState.Freeze:
                actorControl?.SetCutEmpty();
                cutscene = null;
                break;
        }
        state = newState;
    }

    protected override void Update()
    {
        if (state == EState.ReadyIdle && gameObject.activeInHierarchy && animator != null && animator.layerCount > AICharacterControl.CutLayer)
        {
            var cur = animator.GetCurrentAnimatorStateInfo(AICharacterControl.CutLayer);
            var next = animator.GetNextAnimatorStateInfo(AICharacterControl.CutLayer);
            if (cur.shortNameHash == EmptyHash && next.shortNameHash == 0) SetState(EState.Idle);
        }
        // a walk that ended under a main cutscene: the wandering goes on once that cutscene is over
        else if (state == EState.Walk && _endedInMain && !Map.IsInMain)
        {
            _endedInMain = false;
            SetState(EState.Arrived);
        }
    }

    [NotCopied] private bool _endedInMain;

    /// <summary>Freezes the character and gives its model back.</summary>
    public void Destroy()
    {
        SetState(EState.Freeze);
        Map.Recycle(gameObject);
    }

    public Transform? GetHead() => Head;

    /// <summary>Walks to the position with <see cref="setArrive"/> as the arrival callback.</summary>
    public void SetDestination(Vector3 position)
    {
        if (actorControl == null) return;
        actorControl.StopMoving();
        actorControl.StopTurning();
        _endedInMain = false;
        actorControl.moveDone = setArrive;
        actorControl.SetTarget(position);
    }

    /// <summary>The arrival: outside a main cutscene a walking character arrives; under one it stays walking until the cutscene ends.</summary>
    public void setArrive()
    {
        if (state != EState.Walk) return;
        if (Map.IsInMain)
        {
            _endedInMain = true;
            return;
        }
        SetState(EState.Arrived);
    }

    /// <summary>Hides (pausing its cutscene) or shows (resuming it) the character.</summary>
    public void SetActorActive(bool active)
    {
        if (!active)
        {
            if (cutscene != null) cutscene.Pause();
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        if (cutscene != null) cutscene.Play(false);
    }

    /// <summary>Takes over place, cutscene, point and cut animation from the character's previous model.</summary>
    public void CopyState(MapViewActor oldActor)
    {
        if (actorControl != null)
        {
            actorControl.SetPositionImmediate(oldActor.transform.position);
            actorControl.SetDirectImmediate(oldActor.transform.eulerAngles);
        }
        else
        {
            transform.position = oldActor.transform.position;
            transform.eulerAngles = oldActor.transform.eulerAngles;
        }
        cutscene = oldActor.cutscene;
        SetState(cutscene == null ? EState.ReadyIdle : EState.Talk);
        targetPoint = oldActor.targetPoint;
        var old = oldActor.animator;
        if (old == null || old.layerCount <= AICharacterControl.CutLayer) return;
        var next = old.GetNextAnimatorStateInfo(AICharacterControl.CutLayer).shortNameHash;
        var hash = next != 0 ? next : old.GetCurrentAnimatorStateInfo(AICharacterControl.CutLayer).shortNameHash;
        hashAnim = hash;
        if (hash != 0) animator?.Play(hash, AICharacterControl.CutLayer, 0f);
    }

    /// <summary>Freezes, then stands at the position facing the Euler angles.</summary>
    public void speakAtPos(Vector3 pPos, Vector3 pDir)
    {
        freeze();
        actorControl?.SetPositionImmediate(pPos);
        actorControl?.SetDirectImmediate(pDir);
    }

    /// <summary>Stops walking (no arrival), stops its cutscene and stands still.</summary>
    public void freeze()
    {
        if (actorControl != null)
        {
            actorControl.moveDone = null;
            actorControl.StopMoving();
            actorControl.StopTurning();
        }
        _endedInMain = false;
        if (cutscene != null)
        {
            var cs = cutscene;
            cutscene = null;
            cs.Stop();
        }
        SetState(EState.Freeze);
    }

    /// <summary>A frozen character starts wandering again; in any other state nothing happens.</summary>
    public void SetLive()
    {
        if (state == EState.Freeze) SetState(EState.Idle);
    }

    public bool hasCutscene() => cutscene != null;

    /// <summary>Cast into a cutscene: another one it was in is skipped to its end; the character talks.</summary>
    public void CutsceneStart(Cutscene pCutscene)
    {
        if (cutscene != null && !ReferenceEquals(cutscene, pCutscene)) cutscene.Skip();
        SetState(EState.Talk);
        cutscene = pCutscene;
    }

    /// <summary>The cutscene ended: no cutscene, and the character waits to wander again.</summary>
    public void CutsceneEnd(Cutscene? pCutscene)
    {
        cutscene = null;
        SetState(EState.ReadyIdle);
    }

    /// <summary>The normal look again.</summary>
    public void repairShader()
    {
        myShaderCom ??= GetComponent<SwitchShader>();
        myShaderCom?.SwitchToA();
    }
}
