using System.Numerics;
using Engine.Runtime;

namespace Engine.Navigation;

/// <summary>
/// Moves its object over the walkable grid: <see cref="SetDestination"/> computes a path at once (so a path is never
/// pending), and each frame the agent speeds up by <see cref="acceleration"/> toward <see cref="speed"/>, follows the
/// corners, brakes over its last stretch when <see cref="autoBraking"/> is set, and stops within
/// <see cref="stoppingDistance"/> of the end with a velocity of exactly zero. With <see cref="updatePosition"/> it
/// moves the transform (otherwise only <see cref="nextPosition"/>); with <see cref="updateRotation"/> it turns the
/// object toward where it goes at <see cref="angularSpeed"/>. Disabling the agent drops its path.
/// </summary>
public sealed class NavMeshAgent : MonoBehaviour
{
    [NotCopied] private readonly NavMeshPath _path = new();
    [NotCopied] private int _corner;
    [NotCopied] private bool _hasPath;
    [NotCopied] private bool _failed;
    [NotCopied] private Vector3 _next;
    [NotCopied] private bool _nextSet;

    public float speed = 3.5f;
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float baseOffset;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;

    /// <summary>The agent's velocity now (world units per second).</summary>
    public Vector3 velocity { get; set; }
    /// <summary>The velocity the agent wants: toward its next corner at the speed its braking allows.</summary>
    public Vector3 desiredVelocity { get; private set; }
    /// <summary>The end of the current path (the target given, snapped to the walkable ground).</summary>
    public Vector3 destination { get; private set; }
    /// <summary>While set, the agent keeps its path but does not move.</summary>
    public bool isStopped { get; set; }
    /// <summary>Always false: a path is computed within <see cref="SetDestination"/>.</summary>
    public bool pathPending => false;
    public bool hasPath => _hasPath;
    public NavMeshPath path => _path;
    public NavMeshPathStatus pathStatus => _failed ? NavMeshPathStatus.PathInvalid : _path.status;

    /// <summary>The position the agent simulates (the transform's when it updates the position).</summary>
    public Vector3 nextPosition
    {
        get => updatePosition || !_nextSet ? transform.position : _next;
        set
        {
            _next = value;
            _nextSet = true;
            if (updatePosition) transform.position = value;
        }
    }

    /// <summary>The corner the agent heads for, or its own position without a path.</summary>
    public Vector3 steeringTarget => _hasPath && _corner < _path.Corners.Count ? _path.Corners[_corner] : nextPosition;

    /// <summary>Whether the agent is enabled and stands on (or within <see cref="NavMesh.OnMeshDistance"/> of) a walkable cell.</summary>
    public bool isOnNavMesh => isActiveAndEnabled && NavMesh.Locate(nextPosition, NavMesh.OnMeshDistance).data != null;

    /// <summary>The distance left along the path; 0 without a destination, infinite when the last one has no path.</summary>
    public float remainingDistance
    {
        get
        {
            if (_failed) return float.PositiveInfinity;
            if (!_hasPath) return 0f;
            var pos = nextPosition;
            var l = 0f;
            var at = Flat(pos, _path.Corners[Math.Min(_corner, _path.Corners.Count - 1)].Y);
            for (var i = _corner; i < _path.Corners.Count; i++)
            {
                l += Vector3.Distance(at, _path.Corners[i]);
                at = _path.Corners[i];
            }
            return l;
        }
    }

    /// <summary>Plans a path to the target; false (and no path) when the agent is disabled, off the ground or the target cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            EngineLog.Error($"NavMeshAgent on '{name}': SetDestination can only be called on an active agent");
            return false;
        }
        if (!NavMesh.CalculatePath(nextPosition, target, areaMask, _path))
        {
            _hasPath = false;
            _failed = true;
            destination = target;
            desiredVelocity = Vector3.Zero;
            velocity = Vector3.Zero;
            return false;
        }
        _failed = false;
        _hasPath = true;
        _corner = Math.Min(1, _path.Corners.Count - 1);
        destination = _path.Corners[^1];
        return true;
    }

    /// <summary>Drops the path; the agent stands.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _failed = false;
        _path.ClearCorners();
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
    }

    /// <summary>Puts the agent somewhere at once, without a path; false when that is not on the walkable ground.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        nextPosition = position;
        if (!updatePosition) transform.position = position;
        return NavMesh.Locate(position, NavMesh.OnMeshDistance).data != null;
    }

    protected override void OnDisable() => ResetPath();

    protected override void Update() => Step(Time.deltaTime);

    private static Vector3 Flat(Vector3 p, float y) => new(p.X, y, p.Z);

    /// <summary>One frame of movement along the path.</summary>
    public void Step(float dt)
    {
        if (!_hasPath || dt <= 0) return;
        if (isStopped)
        {
            velocity = Vector3.Zero;
            desiredVelocity = Vector3.Zero;
            return;
        }
        var remaining = remainingDistance;
        if (Reached(remaining))
        {
            Arrive(remaining < ArriveSlack);
            return;
        }
        var pos = nextPosition;
        var target = _path.Corners[_corner];
        var to = Flat(target, pos.Y) - pos;
        var dir = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) : Vector3.Zero;
        var wanted = speed;
        if (autoBraking)
        {
            // the distance needed to stop from full speed: slow down over it
            var brake = acceleration > 0 ? speed * speed / (2 * acceleration) : 0f;
            var left = remaining - stoppingDistance;
            if (brake > 0 && left < brake) wanted = MathF.Max(speed * MathF.Sqrt(MathF.Max(0, left) / brake), MathF.Min(speed, 0.2f));
        }
        desiredVelocity = dir * wanted;
        var current = velocity.Length();
        var s = acceleration > 0 ? MathUtil.MoveTowards(current, wanted, acceleration * dt) : wanted;
        velocity = dir * s;
        // walk the corners by the distance of this frame, never past the end
        var travel = MathF.Min(s * dt, remaining - stoppingDistance);
        while (travel > 0 && _corner < _path.Corners.Count)
        {
            var c = Flat(_path.Corners[_corner], pos.Y);
            var d = Vector3.Distance(pos, c);
            if (d > travel)
            {
                pos += (c - pos) / d * travel;
                break;
            }
            pos = c;
            travel -= d;
            if (_corner < _path.Corners.Count - 1) _corner++;
            else break;
        }
        if (updateRotation && dir != Vector3.Zero)
        {
            var want = MathUtil.LookRotation(dir, Vector3.UnitY);
            transform.rotation = RotateTowards(transform.rotation, want, angularSpeed * dt);
        }
        nextPosition = pos;
        var after = remainingDistance;
        if (Reached(after)) Arrive(after < ArriveSlack);
    }

    /// <summary>
    /// How close to the stopping distance (or to the end) counts as there: a last step shorter than this may be too
    /// short to move a float position at all, and the agent would stand just outside with a velocity forever.
    /// </summary>
    public const float ArriveSlack = 1e-4f;

    /// <summary>Whether the distance left is within the stopping distance (with <see cref="ArriveSlack"/>), or there is no path left to walk.</summary>
    public bool withinStoppingDistance => Reached(remainingDistance);

    private bool Reached(float remaining) => remaining <= stoppingDistance + ArriveSlack || remaining < ArriveSlack;

    private void Arrive(bool atEnd)
    {
        if (atEnd) nextPosition = Flat(_path.Corners[^1], nextPosition.Y);
        _corner = _path.Corners.Count - 1;
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        var angle = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        if (angle <= maxDegrees || angle < 1e-3f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
