namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with the scaled frame time (time scale 0 freezes it).</summary>
    Normal,
    /// <summary>Advances with the real frame time, also while the game's time is scaled or frozen.</summary>
    UnscaledTime,
}

/// <summary>
/// What a layer plays: the state's hashes, its normalised time (the integer part counts completed loops; it passes 1
/// on a state that does not loop, too), its length and speed. The default value (all hashes 0) means "no state".
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly int _pathHash;

    internal AnimatorStateInfo(AnimatorControllerLayer layer, AnimatorState state, float normalizedTime, float speedMultiplier)
    {
        var (full, shortName, path, tag) = state.Hashes(layer.name);
        fullPathHash = full;
        shortNameHash = shortName;
        _pathHash = path;
        tagHash = tag;
        this.normalizedTime = normalizedTime;
        length = state.length;
        speed = state.speed;
        this.speedMultiplier = speedMultiplier;
        loop = state.loop;
    }

    /// <summary>Hash of "Layer.State" (with the sub-state machine path when there is one).</summary>
    public int fullPathHash { get; }
    /// <summary>Hash of the state's own name.</summary>
    public int shortNameHash { get; }
    /// <summary>The same as <see cref="fullPathHash"/>.</summary>
    public int nameHash => fullPathHash;
    public int tagHash { get; }
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public float speedMultiplier { get; }
    public bool loop { get; }

    /// <summary>True when the name is the state's own name, its path in the layer ("Locomotion.Idle") or its full path.</summary>
    public bool IsName(string name)
    {
        if (fullPathHash == 0 || string.IsNullOrEmpty(name)) return false;
        var h = Animator.StringToHash(name);
        return h == fullPathHash || h == shortNameHash || h == _pathHash;
    }

    public bool IsTag(string tag) => fullPathHash != 0 && Animator.StringToHash(tag ?? "") == tagHash;

    public override string ToString() => fullPathHash == 0 ? "(none)" : $"state {shortNameHash} at {normalizedTime:0.###}";
}

/// <summary>A running transition of a layer: how far it is (0 to 1) and how long it lasts.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(int fullPathHash, float normalizedTime, float duration, bool anyState)
    {
        this.fullPathHash = fullPathHash;
        this.normalizedTime = normalizedTime;
        this.duration = duration;
        this.anyState = anyState;
    }

    /// <summary>Hash of "Layer.From -> Layer.To"; 0 when no transition runs.</summary>
    public int fullPathHash { get; }
    public int nameHash => fullPathHash;
    public float normalizedTime { get; }
    /// <summary>Length in seconds.</summary>
    public float duration { get; }
    public bool anyState { get; }
}

/// <summary>A clip a layer plays and how much it counts in the pose.</summary>
public readonly struct AnimatorClipInfo
{
    internal AnimatorClipInfo(AnimationClip clip, float weight) { this.clip = clip; this.weight = weight; }
    public AnimationClip clip { get; }
    public float weight { get; }
}
