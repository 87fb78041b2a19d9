namespace Engine.Tweening;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes arriving and leaving.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A curve through keyframes, evaluated with cubic Hermite segments between neighbouring keys and held at the
/// first and last value outside them. An infinite tangent makes a step. Used as a custom ease and in animations.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve() => _keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (keys ?? Array.Empty<Keyframe>()).ToArray();
        Sort();
    }

    /// <summary>The keys in time order (a copy; assign to replace them).</summary>
    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set { _keys = (value ?? Array.Empty<Keyframe>()).ToArray(); Sort(); }
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key (its tangents 0) and returns its index in time order; -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        foreach (var k in _keys)
            if (MathF.Abs(k.time - key.time) < 1e-6f) return -1;
        var list = _keys.ToList();
        list.Add(key);
        _keys = list.ToArray();
        Sort();
        return Array.FindIndex(_keys, k => k.time == key.time && k.value == key.value);
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= _keys.Length) return;
        var list = _keys.ToList();
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    private void Sort() => Array.Sort(_keys, (a, b) => a.time.CompareTo(b.time));

    public float Evaluate(float time)
    {
        var n = _keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= _keys[0].time) return _keys[0].value;
        if (time >= _keys[n - 1].time) return _keys[n - 1].value;
        var hi = 1;
        while (hi < n - 1 && _keys[hi].time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        var dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>The time span from the first to the last key (0 to 0 when empty).</summary>
    public (float start, float end) TimeRange => _keys.Length == 0 ? (0f, 0f) : (_keys[0].time, _keys[^1].time);

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (MathF.Abs(timeEnd - timeStart) < 1e-9f) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Straight lines through the keys, in time order; flat before the first key and after the last.</summary>
    public static AnimationCurve Linear(params (float time, float value)[] keys)
    {
        var curve = new AnimationCurve();
        for (var i = 0; i < keys.Length; i++)
        {
            var prev = i > 0 ? keys[i - 1] : keys[i];
            var next = i < keys.Length - 1 ? keys[i + 1] : keys[i];
            var inT = i > 0 && keys[i].time > prev.time ? (keys[i].value - prev.value) / (keys[i].time - prev.time) : 0;
            var outT = i < keys.Length - 1 && next.time > keys[i].time ? (next.value - keys[i].value) / (next.time - keys[i].time) : 0;
            curve.AddKey(new Keyframe(keys[i].time, keys[i].value, inT, outT));
        }
        return curve;
    }

    /// <summary>A smooth S from (timeStart, valueStart) to (timeEnd, valueEnd) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (MathF.Abs(timeEnd - timeStart) < 1e-9f) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
