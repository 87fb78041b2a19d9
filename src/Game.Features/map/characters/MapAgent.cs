using System.Numerics;
using Engine.Navigation;
using Engine.Runtime;

/// <summary>A thin wrapper over a navigation agent with a one-shot callback for the end of a move (always told true).</summary>
public class MapAgent : MonoBehaviour
{
    public NavMeshAgent? agent;
    [NotCopied] public Action<bool>? OnMoveFinish;

    protected override void Awake() => agent = GetComponent<NavMeshAgent>();

    public bool pathPending => agent?.pathPending ?? false;

    /// <summary>The agent's remaining distance while it walks; otherwise the straight distance from here to its destination.</summary>
    public float remainingDistance
        => agent != null && agent.enabled && !agent.pathPending ? agent.remainingDistance
            : Vector3.Distance(agent?.destination ?? transform.position, transform.position);

    /// <summary>Whether the distance left is within the stopping distance, with the agent's slack for a last step too short to move.</summary>
    public bool withinStoppingDistance => remainingDistance <= stoppingDistance + NavMeshAgent.ArriveSlack;

    public float stoppingDistance
    {
        get => agent?.stoppingDistance ?? 0f;
        set { if (agent != null) agent.stoppingDistance = value; }
    }

    public Vector3 velocity
    {
        get => agent?.velocity ?? Vector3.Zero;
        set { if (agent != null) agent.velocity = value; }
    }

    public float speed
    {
        get => agent?.speed ?? 0f;
        set { if (agent != null) agent.speed = value; }
    }

    public Vector3 desiredVelocity => agent?.desiredVelocity ?? Vector3.Zero;
    public Vector3 destination => agent?.destination ?? Vector3.Zero;

    public bool updateRotation
    {
        get => agent?.updateRotation ?? false;
        set { if (agent != null) agent.updateRotation = value; }
    }

    public bool updatePosition
    {
        get => agent?.updatePosition ?? false;
        set { if (agent != null) agent.updatePosition = value; }
    }

    /// <summary>True while the agent is disabled, else its stopped flag. Setting true stops it and fires a pending callback.</summary>
    public bool isStopped
    {
        get => agent == null || !agent.enabled || agent.isStopped;
        set
        {
            if (agent == null) return;
            if (!value)
            {
                agent.enabled = true;
                agent.isStopped = false;
                return;
            }
            _driving = false;
            if (agent.enabled)
            {
                agent.isStopped = true;
                agent.enabled = false;
            }
            var done = OnMoveFinish;
            OnMoveFinish = null;
            done?.Invoke(true);
        }
    }

    public bool SetDestination(Vector3 target) => SetDestination(target, null);

    /// <summary>A pending callback fires first (the replaced walk reports its end), then the new walk starts.</summary>
    public bool SetDestination(Vector3 target, Action<bool>? _OnMoveFinish)
    {
        var pending = OnMoveFinish;
        OnMoveFinish = null;
        pending?.Invoke(true);
        isStopped = false;
        _driving = true;
        OnMoveFinish = _OnMoveFinish;
        return agent != null && agent.SetDestination(target);
    }

    protected override void Update() => Step();

    // whether this wrapper sent the agent on its way (another walker of the same agent is left alone)
    private bool _driving;

    public void Step()
    {
        if (!_driving || agent == null || !agent.enabled) return;
        if (!agent.pathPending && withinStoppingDistance && agent.velocity == Vector3.Zero)
        {
            isStopped = true;
            return;
        }
        var d = agent.desiredVelocity;
        if (agent.velocity.Length() < agent.speed && (d.X != 0 || d.Z != 0))
            transform.LookAt(transform.position + new Vector3(d.X, 0, d.Z));
    }
}
