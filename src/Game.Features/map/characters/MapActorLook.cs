using System.Numerics;
using Engine.Animation;
using Engine.Runtime;

/// <summary>The four sides a map character can show.</summary>
public enum ActorFacing { Front, Right, Back, Left }

/// <summary>
/// What a map character looks like now: its sprite-clip skeleton stands upright facing the map camera whatever way
/// the character turns, and plays the clip of its animator's state in the facing it shows: a cut animation of layer 1
/// ("Wave", "Sit", …) while one plays, else "Idle", "Walk" or "Talk" of layer 0 with the facing ("Walk_Left"). The
/// facing follows the character's yaw relative to the camera: toward the camera is the front, away is the back.
/// </summary>
public class MapActorLook : MonoBehaviour
{
    public SkeletonAnimation? skeleton;
    public Animator? animator;
    /// <summary>The camera's pitch, which the upright skeleton leans by.</summary>
    public float pitch = MapLook.DefaultPitch;
    /// <summary>The camera's yaw (the map camera looks along +z).</summary>
    public float cameraYaw;

    /// <summary>The clip shown now.</summary>
    [NotCopied] public string clip = "";
    [NotCopied] public ActorFacing facing = ActorFacing.Front;
    [NotCopied] private Dictionary<int, string>? _names;

    public static readonly string[] BaseStates = { "Idle", "Walk", "Talk" };

    /// <summary>The facing a character of this yaw shows to a camera of that yaw.</summary>
    public static ActorFacing FacingOf(float yaw, float cameraYaw)
    {
        var a = ((yaw - cameraYaw) % 360f + 360f) % 360f;
        if (a < 45f || a >= 315f) return ActorFacing.Back;
        if (a < 135f) return ActorFacing.Right;
        if (a < 225f) return ActorFacing.Front;
        return ActorFacing.Left;
    }

    public static string ClipName(string state, ActorFacing facing) => state + "_" + facing;

    protected override void LateUpdate() => Refresh();

    /// <summary>Turns the skeleton to the camera and plays the clip of the current state and facing.</summary>
    public void Refresh()
    {
        if (skeleton == null || skeleton.IsDestroyed) return;
        skeleton.transform.rotation = MathUtil.Euler(pitch, cameraYaw, 0);
        var f = transform.forward;
        facing = FacingOf(MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg, cameraYaw);
        var (name, loop) = WantedClip();
        skeleton.timeScale = animator?.speed ?? 1f;
        if (name == clip) return;
        clip = name;
        var state = skeleton.AnimationState;
        if (state == null) return;
        if (skeleton.Skeleton?.Data.FindAnimation(name) == null) return;
        state.SetAnimation(0, name, loop);
    }

    private (string name, bool loop) WantedClip()
    {
        if (animator == null || animator.layerCount == 0) return (ClipName("Idle", facing), true);
        _names ??= StateNames(animator);
        if (animator.layerCount > AICharacterControl.CutLayer)
        {
            var cut = animator.GetCurrentAnimatorStateInfo(AICharacterControl.CutLayer);
            if (_names.TryGetValue(cut.shortNameHash, out var cutName) && cutName != AICharacterControl.EmptyState) return (cutName, cut.loop);
        }
        var baseState = animator.GetCurrentAnimatorStateInfo(0);
        var baseName = _names.TryGetValue(baseState.shortNameHash, out var n) ? n : "Idle";
        return (ClipName(baseName, facing), true);
    }

    private static Dictionary<int, string> StateNames(Animator animator)
    {
        var d = new Dictionary<int, string>();
        foreach (var layer in animator.runtimeAnimatorController?.layers ?? new List<AnimatorControllerLayer>())
            foreach (var s in layer.states) d.TryAdd(s.nameHash, s.name);
        return d;
    }
}
