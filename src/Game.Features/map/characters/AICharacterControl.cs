using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Runtime;

/// <summary>
/// The mover of one map character: walks it to a point on the walkable grid, then turns it to a wanted direction,
/// and reports the end through the one-shot callbacks <see cref="endDone"/> and then <see cref="moveDone"/>. It also
/// places and orients the character at once and sets the animator's cut states. The agent stays disabled except from
/// the start of a walk until <see cref="StopTurning"/>. A walk whose target cannot be reached (the character is off
/// the walkable grid, or no walkable cell lies near the target) is logged and ends in the next frame with both
/// callbacks, so nothing waits for a walk that would never end. A walk asked while the character is hidden (the
/// home's characters are placed again before the map shows on a return from a level) starts when it shows.
/// </summary>
public class AICharacterControl : MonoBehaviour
{
    public NavMeshAgent? agent;
    public ThirdPersonCharacter? character;
    public Animator? animator;

    [NotCopied] public Action? moveDone;
    [NotCopied] public Action? endDone;

    public Vector3 m_Position;
    public Vector3 m_Direct;
    public Transform? myTransform;
    [NotCopied] public bool moving;
    [NotCopied] public bool turning;

    /// <summary>The last walk found no path: the next frame ends it.</summary>
    [NotCopied] public bool unreachable;

    /// <summary>A walk was asked while the character was hidden: it starts when the character shows.</summary>
    [NotCopied] private bool _walkWhenShown;

    /// <summary>Below this angle (degrees) the character faces the end direction.</summary>
    public const float RightDirectionAngle = 5f;

    protected override void Awake()
    {
        agent ??= GetComponent<NavMeshAgent>();
        myTransform = transform;
        if (agent != null)
        {
            agent.updateRotation = false;
            agent.updatePosition = true;
            agent.enabled = false;
        }
    }

    /// <summary>Walks to the point, keeping the current forward as the end direction.</summary>
    public void SetTarget(Vector3 position) => SetTarget(position, transform.forward);

    /// <summary>Walks to the point, then turns to face <paramref name="direct"/>.</summary>
    public void SetTarget(Vector3 position, Vector3 direct)
    {
        m_Position = position;
        m_Direct = direct.LengthSquared() > 0 ? Vector3.Normalize(direct) : Vector3.Zero;
        moving = true;
        unreachable = false;
        if (agent == null) return;
        if (!gameObject.activeInHierarchy)
        {
            _walkWhenShown = true;
            return;
        }
        agent.enabled = true;
        if (!agent.isOnNavMesh)
        {
            Framework.Asset.AssetLog.Error($"AICharacterControl: {name} stands off the walkable ground at {Fmt(transform.position)}; its walk to {Fmt(position)} ends at once");
            unreachable = true;
            return;
        }
        if (!agent.SetDestination(position))
        {
            Framework.Asset.AssetLog.Error($"AICharacterControl: {name} finds no way to {Fmt(position)} (no walkable cell near it, or none reached); its walk ends at once");
            unreachable = true;
        }
    }

    private static string Fmt(Vector3 v) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0:0.##}, {1:0.##}, {2:0.##})", v.X, v.Y, v.Z);

    /// <summary>Turns in place to face <paramref name="direct"/>; the agent is not used.</summary>
    public void SetTurnTarget(Vector3 direct)
    {
        m_Direct = direct.LengthSquared() > 0 ? Vector3.Normalize(direct) : Vector3.Zero;
        turning = true;
    }

    /// <summary>Arrived: the agent is enabled, has no pending path, stands on the grid, and is within twice the stopping distance (or 0.001).</summary>
    public bool IsDisLessStopDis
    {
        get
        {
            if (agent == null || !agent.enabled || agent.pathPending || !agent.isOnNavMesh) return false;
            var r = agent.remainingDistance;
            return r < agent.stoppingDistance * 2 || MathF.Abs(r) < 0.001f;
        }
    }

    /// <summary>No end direction, or within <see cref="RightDirectionAngle"/> of it.</summary>
    public bool IsOnRightDirection
    {
        get
        {
            if (m_Direct == Vector3.Zero) return true;
            var f = transform.forward;
            var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(f), m_Direct), -1f, 1f);
            return MathF.Acos(cos) * MathUtil.Rad2Deg < RightDirectionAngle;
        }
    }

    protected override void Update() => Step();

    /// <summary>One frame: the walk (arrival, or a move along the desired velocity), then the final turn.</summary>
    public void Step()
    {
        if (moving)
        {
            if (unreachable)
            {
                StopMoving();
                StopTurning();
                return;
            }
            if (IsDisLessStopDis)
            {
                StopMoving();
                turning = true;
            }
            else character?.Move(agent?.desiredVelocity ?? Vector3.Zero, false, false);
        }
        if (turning)
        {
            if (IsOnRightDirection) StopTurning();
            else character?.Turn(m_Direct);
        }
    }

    /// <summary>Ends the walk part at once; <see cref="moveDone"/> does not fire.</summary>
    public void StopMoving()
    {
        character?.StopMoving();
        moving = false;
    }

    /// <summary>Ends everything: faces the end direction exactly, disables the agent, then fires <see cref="endDone"/> and <see cref="moveDone"/>.</summary>
    public void StopTurning()
    {
        if (myTransform != null && !myTransform.IsDestroyed && m_Direct != Vector3.Zero) myTransform.LookAt(myTransform.position + m_Direct);
        m_Direct = Vector3.Zero;
        turning = false;
        moving = false;
        unreachable = false;
        _walkWhenShown = false;
        if (agent != null && !agent.IsDestroyed) agent.enabled = false;
        var end = endDone;
        endDone = null;
        end?.Invoke();
        var done = moveDone;
        moveDone = null;
        done?.Invoke();
    }

    protected override void OnEnable()
    {
        if (!_walkWhenShown) return;
        _walkWhenShown = false;
        SetTarget(m_Position, m_Direct);
    }

    protected override void OnDisable()
    {
        if (Application.isPlaying) StopTurning();
    }

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer, float normalizedTimeOffset)
        => animator?.CrossFade(stateName, normalizedTransitionDuration, layer, normalizedTimeOffset);

    /// <summary>Places the character at once; the agent keeps its enabled state.</summary>
    public void SetPositionImmediate(Vector3 position)
    {
        var was = agent != null && agent.enabled;
        if (agent != null) agent.enabled = false;
        transform.position = position;
        if (agent != null) agent.enabled = was;
    }

    /// <summary>Sets the world Euler angles at once and drops any end direction.</summary>
    public void SetDirectImmediate(Vector3 eulerAngles)
    {
        m_Direct = Vector3.Zero;
        transform.eulerAngles = eulerAngles;
    }

    public const string CutIdleTrigger = "CutIdle";
    public const string EmptyState = "Empty";
    public const int CutLayer = 1;

    public void SetCutIdle() => animator?.SetTrigger(CutIdleTrigger);

    /// <summary>Sends layer 1 to "Empty" at once: no cut animation plays.</summary>
    public void SetCutEmpty() => animator?.CrossFade(EmptyState, 0f, CutLayer, 0f);
}
