using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Animation;

/// <summary>A float property animated by a clip: the object (a path below the animated object, "" for itself) and the property name.</summary>
public sealed class FloatCurveBinding
{
    public FloatCurveBinding(string path, string property, AnimationCurve curve)
    {
        this.path = path ?? "";
        this.property = property ?? "";
        this.curve = curve ?? new AnimationCurve();
    }

    public string path { get; }
    public string property { get; }
    public AnimationCurve curve { get; }

    /// <summary>What an animator files the bound property under: the path and the property.</summary>
    internal string SlotKey => _slotKey ??= path + "\n" + property;
    private string? _slotKey;
}

/// <summary>One key of an object curve (a sprite frame, for example): the value holds from its time until the next key.</summary>
public readonly struct ObjectKeyframe
{
    public ObjectKeyframe(float time, object? value) { this.time = time; this.value = value; }
    public float time { get; }
    public object? value { get; }
}

/// <summary>An object property (a sprite) switched by a clip at keyed times.</summary>
public sealed class ObjectCurveBinding
{
    private readonly ObjectKeyframe[] _keys;

    public ObjectCurveBinding(string path, string property, IEnumerable<ObjectKeyframe> keys)
    {
        this.path = path ?? "";
        this.property = property ?? "";
        _keys = (keys ?? Array.Empty<ObjectKeyframe>()).OrderBy(k => k.time).ToArray();
    }

    public string path { get; }
    public string property { get; }
    public IReadOnlyList<ObjectKeyframe> keys => _keys;

    /// <summary>What an animator files the bound property under: the path and the property.</summary>
    internal string SlotKey => _slotKey ??= path + "\n" + property;
    private string? _slotKey;

    /// <summary>The value of the last key at or before the time (the first key before it starts).</summary>
    public object? Evaluate(float time)
    {
        if (_keys.Length == 0) return null;
        var v = _keys[0].value;
        foreach (var k in _keys)
        {
            if (k.time > time + 1e-6f) break;
            v = k.value;
        }
        return v;
    }
}

/// <summary>A named call made when a clip passes its time: a method of that name on the behaviours of the animated object.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;

    /// <summary>The state that played the clip when the event fired.</summary>
    public AnimatorStateInfo animatorStateInfo { get; internal set; }

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName ?? "";
    }
}

/// <summary>
/// Keyframed motion over a length of time: float curves (position, scale, rotation, alpha, colour ...), object curves
/// (sprite frames) and events. Shared by every animator that plays it.
/// </summary>
[ShareOnCopy]
public sealed class AnimationClip
{
    private readonly List<FloatCurveBinding> _curves = new();
    private readonly List<ObjectCurveBinding> _objectCurves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1f;

    public AnimationClip(string name = "") { this.name = name ?? ""; }

    public string name { get; set; }

    /// <summary>Whether the clip repeats when it reaches its end.</summary>
    public bool isLooping { get; set; }

    public float frameRate { get; set; } = 30f;

    /// <summary>The clip's length in seconds: set explicitly, or the time of its last key or event.</summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            var end = 0f;
            foreach (var c in _curves) end = MathF.Max(end, c.curve.TimeRange.end);
            foreach (var c in _objectCurves) if (c.keys.Count > 0) end = MathF.Max(end, c.keys[^1].time);
            foreach (var e in _events) end = MathF.Max(end, e.time);
            return end;
        }
        set => _length = value < 0f ? -1f : value;
    }

    public IReadOnlyList<FloatCurveBinding> curves => _curves;
    public IReadOnlyList<ObjectCurveBinding> objectCurves => _objectCurves;
    public AnimationEvent[] events => _events.ToArray();
    internal List<AnimationEvent> EventList => _events;
    // the lists themselves, for the animator's walks each frame (a walk of the read-only views boxes an enumerator)
    internal List<FloatCurveBinding> CurveList => _curves;
    internal List<ObjectCurveBinding> ObjectCurveList => _objectCurves;

    /// <summary>Sets (or replaces) the curve of a float property of the object at the path.</summary>
    public void SetCurve(string path, string property, AnimationCurve? curve)
    {
        _curves.RemoveAll(c => c.path == (path ?? "") && c.property == property);
        if (curve != null) _curves.Add(new FloatCurveBinding(path ?? "", property, curve));
    }

    /// <summary>Sets (or replaces) the keys of an object property (a sprite frame sequence, for example).</summary>
    public void SetObjectCurve(string path, string property, IEnumerable<ObjectKeyframe>? keys)
    {
        _objectCurves.RemoveAll(c => c.path == (path ?? "") && c.property == property);
        if (keys != null) _objectCurves.Add(new ObjectCurveBinding(path ?? "", property, keys));
    }

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _events.Add(e);
        _events.Sort((a, b) => a.time.CompareTo(b.time));
    }

    public void ClearCurves()
    {
        _curves.Clear();
        _objectCurves.Clear();
    }

    /// <summary>Poses an object as the clip has it at the given time (no blending, no events).</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        ArgumentNullException.ThrowIfNull(go);
        var t = AnimatorMath.ClipTime(time, length, isLooping);
        foreach (var c in _curves)
        {
            var target = AnimationBindings.FindTarget(go.transform, c.path);
            if (target != null) AnimationBindings.ResolveFloat(target, c.property)?.Set(c.curve.Evaluate(t));
        }
        foreach (var c in _objectCurves)
        {
            var target = AnimationBindings.FindTarget(go.transform, c.path);
            if (target != null) AnimationBindings.ResolveObject(target, c.property)?.Set(c.Evaluate(t));
        }
    }

    public override string ToString() => name;
}

internal static class AnimatorMath
{
    /// <summary>Time slack for float steps: a 1 s clip stepped 30 times by 1/30 s has reached its end.</summary>
    internal const float TimeEpsilon = 1e-5f;

    /// <summary>The time inside the clip for a time since the start: wrapped when looping, held at the end otherwise.</summary>
    internal static float ClipTime(double time, float length, bool loop)
    {
        if (length <= 0f) return 0f;
        if (time <= 0) return 0f;
        if (!loop) return time >= length ? length : (float)time;
        var loops = Math.Floor((time + TimeEpsilon) / length);
        var t = time - loops * length;
        if (t < 0) t = 0;
        return (float)t;
    }

    /// <summary>
    /// Calls back for every key whose time is passed when a timeline moves forward from t0 to t1 (seconds since its
    /// start), once per pass: every loop on a looping timeline, once otherwise. A key at t0 counts only when
    /// includeStart (the first step of a timeline). On a loop a key at the very end counts as the next loop's start.
    /// </summary>
    internal static void ForEachCrossed<T>(IReadOnlyList<T> keys, Func<T, float> timeOf, double t0, double t1, float length, bool loop,
        bool includeStart, Action<T> hit)
        => ForEachCrossed(keys, timeOf, t0, t1, length, loop, includeStart, hit, static (k, h) => h(k));

    /// <summary>The same, the hit given a state of the caller's, so that a caller needs no closure of its own.</summary>
    internal static void ForEachCrossed<T, TState>(IReadOnlyList<T> keys, Func<T, float> timeOf, double t0, double t1, float length, bool loop,
        bool includeStart, TState state, Action<T, TState> hit)
    {
        if (keys.Count == 0 || t1 < t0 || t1 == t0 && !includeStart) return;
        const double eps = TimeEpsilon;
        bool Passed(double at) => (includeStart ? at >= t0 - eps : at > t0 + eps) && at <= t1 + eps;
        if (!loop || length <= 0f)
        {
            // walked by index: a walk of the read-only list would box its enumerator every frame
            for (var i = 0; i < keys.Count; i++)
            {
                var k = keys[i];
                var at = Math.Min(timeOf(k), length > 0 ? length : timeOf(k));
                if (Passed(at)) hit(k, state);
            }
            return;
        }
        var first = (long)Math.Floor((t0 + eps) / length);
        var last = (long)Math.Floor((t1 + eps) / length);
        if (last - first > 64) first = last - 64;
        for (var n = first; n <= last; n++)
        {
            for (var i = 0; i < keys.Count; i++)
            {
                var k = keys[i];
                var kt = timeOf(k);
                if (kt >= length - eps) continue;
                if (Passed(n * (double)length + kt)) hit(k, state);
            }
        }
    }
}
