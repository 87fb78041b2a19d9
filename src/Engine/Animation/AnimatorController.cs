using Engine.Runtime;

namespace Engine.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A parameter of a controller with its default value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>One test of a transition: a bool or trigger that is set (If) or not (IfNot), or a number compared with a threshold.</summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public string parameter = "";
    public float threshold;
}

/// <summary>
/// A way from a state (or from any state) to a destination: conditions that must all hold, an optional exit time
/// (normalised time of the source state from which it may fire), and the length of the cross-fade.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState? destinationState;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state. Below 1 on a looping state it is reached once per loop.</summary>
    public float exitTime = 1f;
    /// <summary>When set, <see cref="duration"/> is in seconds; otherwise a fraction of the source state's length.</summary>
    public bool hasFixedDuration = true;
    public float duration;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>For transitions from any state: whether it may fire while its destination already plays.</summary>
    public bool canTransitionToSelf = true;
    public bool isExit;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter ?? "" });
        return this;
    }
}

/// <summary>
/// A named state of a layer: the clip it plays (or only a length for a state without curves), its speed, an optional
/// speed parameter, and its transitions. A state may sit in a sub-state machine: its path ("Locomotion") is part of
/// its full name ("Base Layer.Locomotion.Idle").
/// </summary>
public sealed class AnimatorState
{
    private float _length = -1f;

    public AnimatorState(string name, string machinePath = "")
    {
        this.name = name ?? "";
        this.machinePath = machinePath ?? "";
    }

    public string name { get; }
    /// <summary>The sub-state machine path inside the layer ("" for the layer's own machine).</summary>
    public string machinePath { get; }
    public string tag { get; set; } = "";
    public AnimationClip? motion { get; set; }
    public float speed { get; set; } = 1f;
    public string speedParameter { get; set; } = "";
    public bool speedParameterActive { get; set; }
    /// <summary>Normalised time the state starts at when entered through a transition without offset.</summary>
    public float cycleOffset { get; set; }
    public readonly List<AnimatorStateTransition> transitions = new();

    /// <summary>Length of one cycle in seconds: set, or the clip's length, or 1 s for a state without either.</summary>
    public float length
    {
        get
        {
            if (_length > 0f) return _length;
            var l = motion?.length ?? 0f;
            return l > 0f ? l : 1f;
        }
        set => _length = value;
    }

    /// <summary>Whether the state repeats: its clip's looping flag, or the flag set for a state without a clip.</summary>
    public bool loop
    {
        get => _loop ?? motion?.isLooping ?? false;
        set => _loop = value;
    }
    private bool? _loop;

    public string pathName => machinePath.Length == 0 ? name : machinePath + "." + name;
    public int nameHash => Animator.StringToHash(name);

    private string? _hashedLayer;
    private string? _hashedTag;
    private (int full, int shortName, int path, int tag) _hashes;

    /// <summary>The state's hashes within a layer (kept until the layer name or the tag changes).</summary>
    internal (int full, int shortName, int path, int tag) Hashes(string layerName)
    {
        if (!ReferenceEquals(_hashedLayer, layerName) || !ReferenceEquals(_hashedTag, tag))
        {
            _hashedLayer = layerName;
            _hashedTag = tag;
            _hashes = (Animator.StringToHash(layerName + "." + pathName), Animator.StringToHash(name), Animator.StringToHash(pathName), Animator.StringToHash(tag));
        }
        return _hashes;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        var t = new AnimatorStateTransition { destinationState = destination, hasExitTime = hasExitTime };
        transitions.Add(t);
        return t;
    }

    public override string ToString() => pathName;
}

/// <summary>One layer of a controller: its states, the default one, the transitions from any state, and its weight.</summary>
public sealed class AnimatorControllerLayer
{
    public AnimatorControllerLayer(string name) { this.name = name ?? ""; }

    public string name { get; }
    public float defaultWeight { get; set; } = 1f;
    public AnimatorState? defaultState { get; set; }
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();

    public AnimatorState AddState(string name, AnimationClip? clip = null, string machinePath = "")
    {
        var s = new AnimatorState(name, machinePath) { motion = clip };
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>A state by short name, path in the layer ("Locomotion.Idle"), or full name ("Base Layer.Idle").</summary>
    public AnimatorState? FindState(string stateName)
    {
        if (string.IsNullOrEmpty(stateName)) return null;
        foreach (var s in states)
            if (s.pathName == stateName || name + "." + s.pathName == stateName) return s;
        foreach (var s in states)
            if (s.name == stateName) return s;
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states)
            if (Animator.StringToHash(s.pathName) == hash || Animator.StringToHash(name + "." + s.pathName) == hash) return s;
        foreach (var s in states)
            if (s.nameHash == hash) return s;
        return null;
    }
}

/// <summary>
/// The state machines an animator runs: parameters and layers. Built in code or read from a small JSON descriptor
/// (<see cref="AnimatorControllerJson"/>). Shared by every animator that uses it; each animator keeps its own state.
/// </summary>
[ShareOnCopy]
public sealed class AnimatorController
{
    public AnimatorController(string name = "") { this.name = name ?? ""; }

    public string name { get; set; }
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new();

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(name);
        if (layers.Count == 0) l.defaultWeight = 1f;
        layers.Add(l);
        return l;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        parameters.RemoveAll(p => p.name == name);
        var p = new AnimatorControllerParameter { name = name ?? "", type = type };
        parameters.Add(p);
        return p;
    }

    /// <summary>Every clip the layers' states play, once each.</summary>
    public AnimationClip[] animationClips =>
        layers.SelectMany(l => l.states).Select(s => s.motion).OfType<AnimationClip>().Distinct().ToArray();

    /// <summary>Reads a controller from its JSON descriptor; null (logged) when the text is malformed.</summary>
    public static AnimatorController? FromJson(string json, string source = "") => AnimatorControllerJson.Parse(json, source);

    /// <summary>A controller by asset path (registered, or a descriptor text found by the asset sources); null (logged) when missing.</summary>
    public static AnimatorController? Load(string path) => AnimationAssets.Load(path, AnimatorControllerJson.Parse);

    public override string ToString() => name;
}
