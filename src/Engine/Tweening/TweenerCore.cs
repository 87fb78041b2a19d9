/*
 * Animates a value from a start to an end by writing a computed value through a setter on each
 * step. OnStartup fixes the start, end and change; after that, Segment leads to ApplyAt, which
 * turns a position into eased progress, asks Evaluate for the value and hands it to SetValue. The
 * arithmetic goes through a ValueOps object picked once per value type, so the tween code holds no
 * maths of its own. From and the Change methods rewrite the start and end values, so whatever they
 * alter after startup must also refresh changeValue and pass through PrepareStart again.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Tweening;

/// <summary>
/// A tween of one value of type T read through a getter and written through a setter. The start value is read
/// when the tween first moves (after its delay), so a tween that waits in a sequence starts from where the
/// previous one left the value.
/// </summary>
public class TweenerCore<T> : Tweener
{
    /// <summary>
    /// Initialised once for each T. A T that ValueOps cannot handle makes this initialiser throw,
    /// so such a tween cannot be built.
    /// </summary>
    internal static readonly ValueOps<T> Ops = ValueOps<T>.Instance;

    // the caller's closures; a tween of an object's value reads and writes it itself (TargetTweener)
    private readonly Func<T>? _getter;
    /// <summary>
    /// Null, like the getter, when the second constructor was used; the derived class must then
    /// override Get and Set, or their null-forgiving calls would fail.
    /// </summary>
    private readonly Action<T>? _setter;

    /// <summary>
    /// Holds a copy of the end value until the real start is read or given.
    /// </summary>
    public T startValue;
    /// <summary>
    /// An offset rather than a target while _relative is set and the start is still unread.
    /// </summary>
    public T endValue;
    /// <summary>
    /// What leads from start to end in the terms of Ops.Sub, so that Add(startValue, changeValue)
    /// gives the end for numbers, vectors and rotations. It must be recomputed whenever either end
    /// changes after startup.
    /// </summary>
    public T changeValue;

    internal bool _relative;
    /// <summary>
    /// True once the start is fixed, by reading or by a caller; OnStartup then leaves the getter
    /// alone and adds no relative offset.
    /// </summary>
    internal bool _hasStart;
    internal bool _fromApplied;

    internal TweenerCore(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
        startValue = endValue;
        changeValue = default!;
        // A negative duration becomes 0, which ApplyAt handles apart so as not to divide by it.
        _duration = duration < 0f ? 0f : duration;
        _ease = TweenManager.DefaultEase;
    }

    /// <summary>For a tween that reads and writes its value itself (<see cref="Get"/>, <see cref="Set"/>).</summary>
    private protected TweenerCore(T endValue, float duration)
    {
        this.endValue = endValue;
        startValue = endValue;
        changeValue = default!;
        _duration = duration < 0f ? 0f : duration;
        _ease = TweenManager.DefaultEase;
    }

    internal virtual T Get() => _getter!();

    internal virtual void Set(T v) => _setter!(v);

    /// <summary>
    /// Reads the start as late as possible, then resolves a relative end: with a current value of 2
    /// and a relative end of 3, the end becomes 5 and the change 3. PrepareStart comes last because
    /// overrides build on these values and may replace them, as a path does.
    /// </summary>
    internal override bool OnStartup()
    {
        if (!_hasStart)
        {
            startValue = Get();
            _hasStart = true;
            if (_relative && !_fromApplied) endValue = Ops.Add(startValue, endValue);
        }
        changeValue = Ops.Sub(endValue, startValue);
        return PrepareStart();
    }

    /// <summary>Extra preparation of derived tweens once start and end are known.</summary>
    internal virtual bool PrepareStart() => true;

    /// <summary>
    /// The value depends on the position alone, so where the step came from does not matter.
    /// </summary>
    internal override void Segment(int loop, float from, float to, bool callbacks) => ApplyAt(loop, to, callbacks);

    internal void ApplyAt(int loop, float pos, bool callbacks)
    {
        var d = _duration;
        float t;
        // A zero duration has no fraction to compute, so it goes straight to an end: 1 when moving
        // forward, but 0 in the odd loops of a Yoyo, which finish where they began, and 0 when
        // moving backwards.
        if (d > 0f) t = MapLocal(loop, pos) / d;
        else t = _dirForward ? (_loopType == LoopType.Yoyo && (loop & 1) == 1 ? 0f : 1f) : 0f;
        var v = Evaluate(EaseValue(t), loop);
        if (_snapping) v = Ops.Snap(v);
        SetValue(v);
        // Gets the progress before easing, so an override has to ease it again. The setter may
        // have killed the tween by now, so overrides should check _active before running
        // callbacks.
        if (callbacks) AfterApply(t, loop);
    }

    /// <summary>The value at an eased progress in the given loop.</summary>
    internal virtual T Evaluate(float eased, int loop)
    {
        var v = Ops.Lerp(startValue, endValue, changeValue, eased);
        // Each finished loop shifts the value by one whole change: from 0 to 10, halfway through
        // loop 2, gives 5 + 20 = 25.
        if (_loopType == LoopType.Incremental && loop > 0) v = Ops.Add(v, Ops.Scale(changeValue, loop));
        return v;
    }

    internal virtual void AfterApply(float t, int loop) { }

    /// <summary>
    /// A failing setter is logged and kills the tween without completing it, so the exception does
    /// not reach the caller and the setter is not tried again on the next frame.
    /// </summary>
    internal void SetValue(T v)
    {
        if (!_active) return;
        if (target is EngineObject eo && eo.IsDestroyed)
        {
            DoKill(false); // the object is gone: stop quietly
            return;
        }
        try { Set(v); }
        catch (Exception e)
        {
            EngineLog.Exception(e, "tween setter");
            DoKill(false);
        }
    }

    /// <summary>
    /// Swaps the ends: with a current value of 5 and a given end of 2, it writes 2 and tweens back
    /// to 5; when relative it writes 7 first. The flag is cleared since both ends are now absolute.
    /// </summary>
    internal override void ApplyFrom(bool isRelative)
    {
        if (_startupDone) { EngineLog.Warning("From() must be called before the tween starts; ignored"); return; }
        T current;
        try { current = Get(); }
        catch (Exception e) { EngineLog.Exception(e, "tween getter"); DoKill(false); return; }
        var from = isRelative || _relative ? Ops.Add(current, endValue) : endValue;
        startValue = from;
        endValue = current;
        _hasStart = true;
        _fromApplied = true;
        _relative = false;
        SetValue(from);
    }

    /// <summary>Starts from the given value instead of the current one (set at once unless told otherwise).</summary>
    internal void ApplyFrom(T fromValue, bool setImmediately, bool isRelative)
    {
        // Once started, the change and any path are already built from the old start.
        if (_startupDone) { EngineLog.Warning("From() must be called before the tween starts; ignored"); return; }
        if (isRelative)
        {
            T current;
            try { current = Get(); }
            catch (Exception e) { EngineLog.Exception(e, "tween getter"); DoKill(false); return; }
            fromValue = Ops.Add(current, fromValue);
        }
        startValue = fromValue;
        // A relative end counts from the new start, not from the current value: from 1 with an end
        // of 3 gives 4.
        if (_relative) { endValue = Ops.Add(fromValue, endValue); _relative = false; }
        _hasStart = true;
        _fromApplied = true;
        if (setImmediately) SetValue(fromValue);
    }

    // ------------------------------------------------------------ changing values

    /// <summary>Changes the end value and rewinds to the start (playing on); see <see cref="Tweener.ChangeEndValue(object, float, bool)"/>.</summary>
    public TweenerCore<T> ChangeEndValue(T newEndValue, float newDuration = -1f, bool snapStartValue = false)
    {
        if (!_active) return this;
        endValue = newEndValue;
        _relative = false;
        if (_startupDone)
        {
            // Needed only after startup, as an unstarted tween without a fixed start reads it in
            // OnStartup anyway. A failing getter keeps the old start.
            if (snapStartValue) startValue = SafeGet(startValue);
            changeValue = Ops.Sub(endValue, startValue);
            if (!PrepareStart()) return this;
        }
        AfterChange(newDuration);
        return this;
    }

    public TweenerCore<T> ChangeEndValue(T newEndValue, bool snapStartValue) => ChangeEndValue(newEndValue, -1f, snapStartValue);

    public TweenerCore<T> ChangeStartValue(T newStartValue, float newDuration = -1f)
    {
        if (!_active) return this;
        startValue = newStartValue;
        // Keeps OnStartup from overwriting the given start with the current value.
        _hasStart = true;
        if (_startupDone)
        {
            changeValue = Ops.Sub(endValue, startValue);
            if (!PrepareStart()) return this;
        }
        AfterChange(newDuration);
        return this;
    }

    public TweenerCore<T> ChangeValues(T newStartValue, T newEndValue, float newDuration = -1f)
    {
        if (!_active) return this;
        startValue = newStartValue;
        endValue = newEndValue;
        _hasStart = true;
        _relative = false;
        if (_startupDone)
        {
            changeValue = Ops.Sub(endValue, startValue);
            if (!PrepareStart()) return this;
        }
        AfterChange(newDuration);
        return this;
    }

    public override Tweener ChangeEndValue(object newEndValue, float newDuration = -1f, bool snapStartValue = false)
    {
        // The converted value is a T, so this picks the typed overload and does not call itself. A
        // failed conversion is logged and changes nothing.
        if (TryConvert(newEndValue, out var v)) ChangeEndValue(v, newDuration, snapStartValue);
        return this;
    }

    public override Tweener ChangeStartValue(object newStartValue, float newDuration = -1f)
    {
        if (TryConvert(newStartValue, out var v)) ChangeStartValue(v, newDuration);
        return this;
    }

    public override Tweener ChangeValues(object newStartValue, object newEndValue, float newDuration = -1f)
    {
        // Both values must convert before either end is replaced, so a bad one cannot leave a
        // half-changed pair.
        if (TryConvert(newStartValue, out var s) && TryConvert(newEndValue, out var e)) ChangeValues(s, e, newDuration);
        return this;
    }

    /// <summary>
    /// Accepts a T or a few near types: (1, 2) becomes (1, 2, 0), a Vector3 loses its Z, and the
    /// int 3 becomes 3f. The casts go through object because the compiler cannot see that T is the
    /// tested type. Null is refused with an error.
    /// </summary>
    internal virtual bool TryConvert(object? value, out T result)
    {
        if (value is T t) { result = t; return true; }
        if (typeof(T) == typeof(Vector3) && value is Vector2 v2) { result = (T)(object)new Vector3(v2, 0f); return true; }
        if (typeof(T) == typeof(Vector2) && value is Vector3 v3) { result = (T)(object)new Vector2(v3.X, v3.Y); return true; }
        if (typeof(T) == typeof(float) && value is int i) { result = (T)(object)(float)i; return true; }
        EngineLog.Error($"a tween of {typeof(T).Name} cannot take a value of {value?.GetType().Name ?? "null"}");
        result = default!;
        return false;
    }

    internal T SafeGet(T fallback)
    {
        try { return Get(); }
        catch (Exception e) { EngineLog.Exception(e, "tween getter"); return fallback; }
    }
}

/// <summary>
/// A tween of a value of one object, read and written by functions given that object: with functions that capture
/// nothing (static lambdas) a tween makes no closure of its own. The object is the tween's target.
/// </summary>
internal sealed class TargetTweener<TTarget, T> : TweenerCore<T> where TTarget : class
{
    private readonly TTarget _of;
    private readonly Func<TTarget, T> _get;
    private readonly Action<TTarget, T> _set;

    internal TargetTweener(TTarget of, Func<TTarget, T> getter, Action<TTarget, T> setter, T endValue, float duration)
        : base(endValue, duration)
    {
        _of = of ?? throw new ArgumentNullException(nameof(of));
        _get = getter ?? throw new ArgumentNullException(nameof(getter));
        _set = setter ?? throw new ArgumentNullException(nameof(setter));
        // Lets the destroyed-object check and lookups by target find the object. Reading and
        // writing use _of, so a later SetTarget does not redirect them.
        target = of;
    }

    internal override T Get() => _get(_of);
    internal override void Set(T v) => _set(_of, v);
}

/// <summary>Arithmetic on the value types a tween can animate.</summary>
internal abstract class ValueOps<T>
{
    public static readonly ValueOps<T> Instance = Create();

    /// <summary>The value at progress t (t may leave 0…1 for overshooting eases).</summary>
    public abstract T Lerp(T start, T end, T change, float t);
    /// <summary>
    /// The order of the operands matters for rotations and strings: the base value comes first, the
    /// offset second.
    /// </summary>
    public abstract T Add(T a, T b);
    public abstract T Sub(T end, T start);
    public abstract T Scale(T a, int times);
    /// <summary>
    /// Types that do not override this ignore snapping.
    /// </summary>
    public virtual T Snap(T a) => a;

    private static ValueOps<T> Create()
    {
        // A new animatable type needs a case here and a matching class; SetRelative also lists the
        // types it accepts.
        object ops = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatOps(),
            var t when t == typeof(int) => new IntOps(),
            var t when t == typeof(Vector2) => new Vector2Ops(),
            var t when t == typeof(Vector3) => new Vector3Ops(),
            var t when t == typeof(Vector4) => new Vector4Ops(),
            var t when t == typeof(Quaternion) => new QuaternionOps(),
            var t when t == typeof(Color) => new ColorOps(),
            var t when t == typeof(string) => new StringOps(),
            _ => throw new NotSupportedException($"tweens of {typeof(T).Name} are not supported"),
        };
        return (ValueOps<T>)ops;
    }
}

internal sealed class FloatOps : ValueOps<float>
{
    /// <summary>
    /// Nothing is clamped, so a progress of 1.1 from 0 with a change of 10 gives 11, as
    /// overshooting eases need.
    /// </summary>
    public override float Lerp(float s, float e, float c, float t) => s + c * t;
    public override float Add(float a, float b) => a + b;
    public override float Sub(float e, float s) => e - s;
    public override float Scale(float a, int k) => a * k;
    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public override float Snap(float a) => MathF.Round(a);
}

internal sealed class IntOps : ValueOps<int>
{
    /// <summary>
    /// Rounds rather than truncates, so whole numbers are reached evenly in both directions; from 0
    /// to 5 at progress 0.5, 2.5 gives 2.
    /// </summary>
    public override int Lerp(int s, int e, int c, float t) => (int)MathF.Round(s + c * t);
    public override int Add(int a, int b) => a + b;
    public override int Sub(int e, int s) => e - s;
    public override int Scale(int a, int k) => a * k;
}

internal sealed class Vector2Ops : ValueOps<Vector2>
{
    public override Vector2 Lerp(Vector2 s, Vector2 e, Vector2 c, float t) => s + c * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public override Vector2 Sub(Vector2 e, Vector2 s) => e - s;
    public override Vector2 Scale(Vector2 a, int k) => a * k;
    public override Vector2 Snap(Vector2 a) => new(MathF.Round(a.X), MathF.Round(a.Y));
}

internal sealed class Vector3Ops : ValueOps<Vector3>
{
    public override Vector3 Lerp(Vector3 s, Vector3 e, Vector3 c, float t) => s + c * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Sub(Vector3 e, Vector3 s) => e - s;
    public override Vector3 Scale(Vector3 a, int k) => a * k;
    public override Vector3 Snap(Vector3 a) => new(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(a.Z));
}

internal sealed class Vector4Ops : ValueOps<Vector4>
{
    public override Vector4 Lerp(Vector4 s, Vector4 e, Vector4 c, float t) => s + c * t;
    public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public override Vector4 Sub(Vector4 e, Vector4 s) => e - s;
    public override Vector4 Scale(Vector4 a, int k) => a * k;
    public override Vector4 Snap(Vector4 a) => new(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(a.Z), MathF.Round(a.W));
}

/// <summary>Rotations go the shortest way; "adding" composes rotations (the second applied in the first's frame).</summary>
internal sealed class QuaternionOps : ValueOps<Quaternion>
{
    public override Quaternion Lerp(Quaternion s, Quaternion e, Quaternion c, float t)
    {
        // True for exactly 0, returning the start untouched by slerp or normalising.
        if (t <= 0f && t >= 0f) return s;
        return Quaternion.Normalize(Quaternion.Slerp(s, e, t));
    }
    public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    /// <summary>
    /// The inverse goes on the left so that s * result = e, matching the order used by Add.
    /// </summary>
    public override Quaternion Sub(Quaternion e, Quaternion s) => Quaternion.Normalize(Quaternion.Inverse(s) * e);
    public override Quaternion Scale(Quaternion a, int k)
    {
        // Repeats the rotation k times, so 90 degrees with k = 3 turns 270; k = 0 leaves the
        // identity. The final normalising removes the rounding drift of the products.
        var r = Quaternion.Identity;
        for (var i = 0; i < k; i++) r *= a;
        return Quaternion.Normalize(r);
    }
}

internal sealed class ColorOps : ValueOps<Color>
{
    /// <summary>
    /// Works channel by channel without a clamp, so an overshooting ease can pass values outside
    /// the range of the two ends.
    /// </summary>
    public override Color Lerp(Color s, Color e, Color c, float t) => new(s.r + c.r * t, s.g + c.g * t, s.b + c.b * t, s.a + c.a * t);
    public override Color Add(Color a, Color b) => a + b;
    public override Color Sub(Color e, Color s) => new(e.r - s.r, e.g - s.g, e.b - s.b, e.a - s.a);
    public override Color Scale(Color a, int k) => a * k;
}

internal sealed class StringOps : ValueOps<string>
{
    /// <summary>
    /// Text has no in-between values: the start stays until the eased progress reaches 1, then the
    /// end appears whole.
    /// </summary>
    public override string Lerp(string s, string e, string c, float t) => t >= 1f ? e : s;
    public override string Add(string a, string b) => a + b;
    /// <summary>
    /// Strings have no difference, so the change is simply the end text.
    /// </summary>
    public override string Sub(string e, string s) => e;
    public override string Scale(string a, int k) => a;
}
