using System.Numerics;
using Engine.Animation;
using Engine.Runtime;

/// <summary>
/// Turns the velocity the mover hands it into rotation and into the animator's "Forward", and turns the character in
/// place toward a direction. Its root motion is a small stand-in: the body's velocity is the character's forward times
/// "Forward" times the model's walk speed (the agent moves the character; the body carries the velocity).
/// </summary>
public class ThirdPersonCharacter : MonoBehaviour
{
    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    /// <summary>World units per second at a "Forward" of 1 (the model's walk speed).</summary>
    public float walkSpeed = 1.2f;
    public ActorBody? m_Rigidbody;
    public Animator? m_Animator;
    [NotCopied] public float m_TotalAngle;
    [NotCopied] public float m_TurnAmount;
    [NotCopied] public int m_TurnDir = 1;
    [NotCopied] public float m_ForwardAmount;
    public Vector3 m_GroundNormal;
    public Transform? m_transform;
    [NotCopied] public bool isTurning;

    public const string ForwardParameter = "Forward";
    public const float ForwardDampTime = 0.1f;

    /// <summary>The frame time the character works with (the game's unless set).</summary>
    [NotCopied] public Func<float> FrameTime = () => Time.deltaTime;

    protected override void Awake()
    {
        m_transform = transform;
        m_Animator ??= GetComponent<Animator>();
        m_Rigidbody ??= GetComponent<ActorBody>();
        if (m_Rigidbody != null) m_Rigidbody.freezeRotation = true;
    }

    /// <summary>Walks along <paramref name="move"/> (crouch and jump are ignored).</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        var t = m_transform ?? transform;
        if (move.LengthSquared() > 0.000001f)
        {
            if (move.Length() > 1f) move = Vector3.Normalize(move);
            move = t.InverseTransformDirection(move);
            if (m_GroundNormal != Vector3.Zero)
            {
                var n = Vector3.Normalize(m_GroundNormal);
                move -= n * Vector3.Dot(move, n);
            }
            m_ForwardAmount = move.Z;
        }
        else m_ForwardAmount = 0f;
        m_TurnAmount = MathF.Atan2(move.X, move.Z);
        isTurning = false;
        ApplyExtraTurnRotation();
        UpdateAnimator(move);
    }

    /// <summary>Turns in place toward <paramref name="turn"/>; called each frame until the facing is right.</summary>
    public void Turn(Vector3 turn)
    {
        var t = m_transform ?? transform;
        m_ForwardAmount = 0f;
        var f = t.forward;
        var cos = turn.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(turn)), -1f, 1f) : 1f;
        m_TotalAngle = MathF.Acos(cos) * MathUtil.Rad2Deg;
        m_TurnAmount = m_TotalAngle / 90f;
        m_TurnDir = Vector3.Cross(f, turn).Y > 0 ? 1 : -1;
        isTurning = true;
        ApplyExtraTurnRotation();
        UpdateAnimator(Vector3.Zero);
    }

    /// <summary>The turn of this frame, in degrees about the vertical axis (never past the rest of an in-place turn).</summary>
    public float TurnStep(float dt)
    {
        var speed = MathUtil.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, Math.Clamp(MathF.Abs(m_TurnAmount), 0f, 1f));
        if (isTurning) return MathF.Min(MathF.Abs(speed * m_TurnAmount * dt), m_TotalAngle) * m_TurnDir;
        return speed * m_TurnAmount * dt;
    }

    public void ApplyExtraTurnRotation()
    {
        var t = m_transform ?? transform;
        t.Rotate(new Vector3(0, TurnStep(FrameTime()), 0));
    }

    /// <summary>"Forward" snapped (0, at least 0.5, or itself) and damped, and the playback speed while moving.</summary>
    public void UpdateAnimator(Vector3 move)
    {
        m_ForwardAmount = SnapForward(m_ForwardAmount);
        if (m_Animator == null) return;
        m_Animator.SetFloat(ForwardParameter, m_ForwardAmount, ForwardDampTime, FrameTime());
        m_Animator.speed = move.Length() > 0 ? m_AnimSpeedMultiplier : 1f;
    }

    public static float SnapForward(float f) => f <= 0 ? 0f : f <= 0.5f ? 0.5f : f;

    public void StopMoving()
    {
        m_Animator?.SetFloat(ForwardParameter, 0f);
    }

    protected override void LateUpdate() => ApplyRootMotion(FrameTime());

    /// <summary>The body's velocity from "Forward" and the walk speed; its vertical part stays the body's.</summary>
    public void ApplyRootMotion(float dt)
    {
        if (!(dt > 0) || m_Rigidbody == null) return;
        var forward = m_Animator != null ? m_Animator.GetFloat(ForwardParameter) : m_ForwardAmount;
        var v = (m_transform ?? transform).forward * (forward * walkSpeed * m_MoveSpeedMultiplier);
        v.Y = m_Rigidbody.velocity.Y;
        m_Rigidbody.velocity = v;
    }
}

/// <summary>The physics body of a map character: it carries the velocity the walk gives it; the agent moves the character.</summary>
public class ActorBody : MonoBehaviour
{
    [NotCopied] public Vector3 velocity;
    public bool freezeRotation;
}
