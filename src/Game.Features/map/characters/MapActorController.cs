using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Runtime;

/// <summary>
/// Walks a character along a path with its own animation driving the motion: the agent plans and steers, the
/// animator's "Speed" makes the walk cycle, and the animator's movement is fed back into the agent. The arrival
/// callback of a walk runs exactly once: on arrival, when a new walk replaces it, or when the character goes.
/// </summary>
public class MapActorController : MonoBehaviour
{
    public Animator? animator;
    public NavMeshAgent? agent;
    public float speed = 1f;
    [NotCopied] public bool moving;
    [NotCopied] public Action? finishedCallBack;
    public Transform? myTransform;

    public static readonly int m_SpeedId = Animator.StringToHash("Speed");
    public static readonly int m_AgularSpeedId = Animator.StringToHash("AngularSpeed");
    public static readonly int m_DirectionId = Animator.StringToHash("Direction");
    public const string m_IdleId = "Locomotion.Idle";
    public const string m_TurnOnSpotId = "Locomotion.TurnOnSpot";
    public const string m_PlantNTurnLeftId = "Locomotion.PlantNTurnLeft";
    public const string m_PlantNTurnRightId = "Locomotion.PlantNTurnRight";
    public const string m_IdleNWalkRunameId = "Locomotion.WalkRun";

    public float m_SpeedDampTime = 0.1f;
    public float m_AnguarSpeedDampTime = 0.25f;
    public float m_DirectionResponseTime = 0.2f;

    protected override void Awake() => myTransform = transform;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.updateRotation = false;
            agent.updatePosition = false;
        }
    }

    /// <summary>A pending callback runs first (and stays set until replaced); then the walk to the target starts.</summary>
    public void SetDestination(Vector3 target, Action? _arrivedAction)
    {
        finishedCallBack?.Invoke();
        moving = true;
        agent?.SetDestination(target);
        finishedCallBack = _arrivedAction;
    }

    /// <summary>Runs and clears a pending callback.</summary>
    public void Arrive()
    {
        var done = finishedCallBack;
        finishedCallBack = null;
        done?.Invoke();
    }

    protected override void Update()
    {
        if (agent == null || animator == null || !moving || agent.pathPending) return;
        if (!agent.withinStoppingDistance)
        {
            var t = myTransform ?? transform;
            var steer = agent.steeringTarget;
            t.LookAt(new Vector3(steer.X, t.position.Y, steer.Z));
            Do(speed);
        }
        else
        {
            Do(0f);
            if (animator.GetFloat(m_SpeedId) < float.Epsilon) moving = false;
            Arrive();
        }
    }

    /// <summary>The animator's movement moves the character (the agent's next position on the last stretch), and the agent follows.</summary>
    public void OnAnimatorMove()
    {
        if (!moving || agent == null || animator == null) return;
        var t = myTransform ?? transform;
        if (agent.withinStoppingDistance) t.position = agent.nextPosition;
        else t.position += animator.deltaPosition;
        agent.nextPosition = t.position;
    }

    private bool InIdle() => animator != null && animator.GetCurrentAnimatorStateInfo(0).IsName(m_IdleId);

    public void Do(float speed)
    {
        if (animator == null) return;
        animator.SetFloat(m_SpeedId, speed, InIdle() ? 0f : m_SpeedDampTime, Time.deltaTime);
    }

    public void Do(float speed, float direction)
    {
        if (animator == null) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        var inTransition = animator.IsInTransition(0);
        var idle = state.IsName(m_IdleId);
        var walk = state.IsName(m_IdleNWalkRunameId);
        var turn = state.IsName(m_TurnOnSpotId) || state.IsName(m_PlantNTurnLeftId) || state.IsName(m_PlantNTurnRightId);
        animator.SetFloat(m_SpeedId, speed, idle ? 0f : m_SpeedDampTime, Time.deltaTime);
        animator.SetFloat(m_AgularSpeedId, direction / m_DirectionResponseTime, walk || inTransition ? m_AnguarSpeedDampTime : 0f, Time.deltaTime);
        animator.SetFloat(m_DirectionId, direction, inTransition || turn ? 1000000f : 0f, Time.deltaTime);
    }

    protected override void OnDestroy() => Arrive();
}
