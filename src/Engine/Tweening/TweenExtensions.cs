using Engine.Runtime;

namespace Engine.Tweening;

/// <summary>Chained settings of a tween. Settings that shape the timeline (delay, loops) must be made before the tween is put into a sequence.</summary>
public static class TweenSettingsExtensions
{
    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true) where T : Tween
    {
        if (t != null) t._autoKill = autoKillOnCompletion;
        return t!;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        if (t != null) t.id = id;
        return t!;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        if (t != null) t.target = target;
        return t!;
    }

    /// <summary>Number of loops (-1 for endless) and, when given, how each loop starts.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType? loopType = null) where T : Tween
    {
        if (t == null || !t._active) return t!;
        if (t._parent != null) { EngineLog.Warning("loops of a tween inside a sequence cannot change"); return t; }
        t._loops = loops < 0 ? -1 : Math.Max(1, loops);
        if (loopType.HasValue) t._loopType = loopType.Value;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        if (t == null) return t!;
        t._ease = ease == Ease.Unset ? TweenManager.DefaultEase : ease;
        t._curve = null;
        t._customEase = null;
        t._overshoot = float.NaN;
        t._period = float.NaN;
        return t;
    }

    /// <summary>An ease with an overshoot (Back eases) or amplitude (Elastic eases).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t.SetEase(ease);
        if (t != null) t._overshoot = overshootOrAmplitude;
        return t!;
    }

    /// <summary>An Elastic ease with amplitude and period (as a fraction of the tween).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.SetEase(ease);
        if (t != null) { t._overshoot = amplitude; t._period = period; }
        return t!;
    }

    /// <summary>Eases with a curve: its time span maps onto the tween, its values are the progress.</summary>
    public static T SetEase<T>(this T t, AnimationCurve? curve) where T : Tween
    {
        if (t == null) return t!;
        if (curve == null || curve.length == 0) return t.SetEase(Ease.Linear);
        t._customEase = null;
        t._curve = curve;
        return t;
    }

    /// <summary>Eases with a function from normalised time to progress.</summary>
    public static T SetEase<T>(this T t, Func<float, float>? ease) where T : Tween
    {
        if (t == null) return t!;
        if (ease == null) return t.SetEase(Ease.Linear);
        t._curve = null;
        t._customEase = ease;
        return t;
    }

    /// <summary>Waits the given seconds (in the tween's own time) before starting.</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (t == null || !t._active) return t!;
        if (t._parent != null) { EngineLog.Warning("the delay of a tween inside a sequence cannot change"); return t; }
        t._delay = Math.Max(0f, delay);
        if (!t._startupDone && t._elapsedDelay < t._delay) t._delayComplete = false;
        return t;
    }

    /// <summary>The end value counts from the start value (end = start + given end).</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tweener
    {
        if (t == null || t._startupDone) return t!;
        SetRelativeCore(t, isRelative);
        return t;
    }

    private static void SetRelativeCore(Tweener t, bool isRelative)
    {
        switch (t)
        {
            case TweenerCore<float> f: f._relative = isRelative; break;
            case TweenerCore<int> i: i._relative = isRelative; break;
            case TweenerCore<System.Numerics.Vector2> v2: v2._relative = isRelative; break;
            case TweenerCore<System.Numerics.Vector3> v3: v3._relative = isRelative; break;
            case TweenerCore<System.Numerics.Vector4> v4: v4._relative = isRelative; break;
            case TweenerCore<System.Numerics.Quaternion> q: q._relative = isRelative; break;
            case TweenerCore<Engine.Rendering.Color> c: c._relative = isRelative; break;
        }
    }

    /// <summary>Runs on unscaled (real frame) time when true, so a time scale of 0 does not stop it.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        if (t != null) t._unscaled = isIndependentUpdate;
        return t!;
    }

    /// <summary>Rounds the values to whole numbers.</summary>
    public static T SetSnapping<T>(this T t, bool snapping = true) where T : Tweener
    {
        if (t != null) t._snapping = snapping;
        return t!;
    }

    /// <summary>Starts from the given end value (applied at once) and tweens back to the current value.</summary>
    public static T From<T>(this T t, bool isRelative = false) where T : Tweener
    {
        if (t != null && t._active) t.ApplyFrom(isRelative);
        return t!;
    }

    /// <summary>Starts from the given value instead of the current one.</summary>
    public static TweenerCore<TV> From<TV>(this TweenerCore<TV> t, TV fromValue, bool setImmediately = true, bool isRelative = false)
    {
        if (t != null && t._active) t.ApplyFrom(fromValue, setImmediately, isRelative);
        return t!;
    }

    public static T OnStart<T>(this T t, Action? action) where T : Tween { if (t != null) t.onStart = action; return t!; }
    public static T OnPlay<T>(this T t, Action? action) where T : Tween { if (t != null) t.onPlay = action; return t!; }
    public static T OnPause<T>(this T t, Action? action) where T : Tween { if (t != null) t.onPause = action; return t!; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { if (t != null) t.onUpdate = action; return t!; }
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween { if (t != null) t.onStepComplete = action; return t!; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { if (t != null) t.onComplete = action; return t!; }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { if (t != null) t.onKill = action; return t!; }
    public static T OnRewind<T>(this T t, Action? action) where T : Tween { if (t != null) t.onRewind = action; return t!; }

    /// <summary>Called with the index of each path point reached (0 is where the path starts).</summary>
    public static PathTweener OnWaypointChange(this PathTweener t, Action<int>? action)
    {
        if (t != null) t.onWaypointChange = action;
        return t!;
    }
}

/// <summary>Control and queries of a tween. All are safe on a null or killed tween.</summary>
public static class TweenExtensions
{
    /// <summary>Kills the tween; without complete its OnComplete never runs. With complete it first jumps to its end.</summary>
    public static void Kill(this Tween? t, bool complete = false)
    {
        if (t == null || !t._active) return;
        if (complete && t._parent != null) complete = false;
        t.DoKill(complete);
    }

    /// <summary>Jumps to the end now and runs OnComplete (and, with callbacks, what a sequence holds on the way). No effect on endless loops.</summary>
    public static void Complete(this Tween? t, bool withCallbacks = true)
    {
        if (t == null || !t._active) return;
        if (t._parent != null) { EngineLog.Warning("a tween inside a sequence completes with its sequence"); return; }
        t.DoComplete(withCallbacks);
    }

    public static void Pause(this Tween? t)
    {
        if (t == null || !t._active || t._parent != null || !t._playing) return;
        t._playing = false;
        t.Invoke(t.onPause, "OnPause");
    }

    public static void Play(this Tween? t)
    {
        if (t == null || !t._active || t._parent != null || t._playing) return;
        if (t._complete && !t._backwards) return;
        t._playing = true;
        if (t._startupDone) t.Invoke(t.onPlay, "OnPlay");
    }

    public static void TogglePause(this Tween? t)
    {
        if (t == null || !t._active) return;
        if (t._playing) t.Pause(); else t.Play();
    }

    public static void PlayBackwards(this Tween? t)
    {
        if (t == null || !t._active || t._parent != null) return;
        t._backwards = true;
        if (t.Full <= 0f && !t._complete) return;
        if (!t._playing) { t._playing = true; if (t._startupDone) t.Invoke(t.onPlay, "OnPlay"); }
    }

    public static void PlayForward(this Tween? t)
    {
        if (t == null || !t._active || t._parent != null) return;
        t._backwards = false;
        if (t._complete) return;
        if (!t._playing) { t._playing = true; if (t._startupDone) t.Invoke(t.onPlay, "OnPlay"); }
    }

    /// <summary>Back to the start (values too) and playing forward; the delay runs again unless told otherwise.</summary>
    public static void Restart(this Tween? t, bool includeDelay = true, float changeDelayTo = -1f)
    {
        if (t == null || !t._active || t._parent != null) return;
        if (changeDelayTo >= 0f) t._delay = changeDelayTo;
        t.RewindSilently(includeDelay);
        if (!t._active) return;
        t._backwards = false;
        if (!t._playing) { t._playing = true; if (t._startupDone) t.Invoke(t.onPlay, "OnPlay"); }
    }

    /// <summary>Back to the start (values too) and paused.</summary>
    public static void Rewind(this Tween? t, bool includeDelay = true)
    {
        if (t == null || !t._active || t._parent != null) return;
        var moved = t.Full > 0f || t._complete;
        t.RewindSilently(includeDelay);
        if (!t._active) return;
        t._playing = false;
        t._backwards = false;
        if (moved) t.Invoke(t.onRewind, "OnRewind");
    }

    /// <summary>Jumps to a time (all loops counted, delay excluded); callbacks of the tween itself run.</summary>
    public static void Goto(this Tween? t, float to, bool andPlay = false)
    {
        if (t == null || !t._active || t._parent != null) return;
        t._delayComplete = true;
        t._elapsedDelay = t._delay;
        if (to < 0f) to = 0f;
        var forward = to >= t.Full;
        t.GotoFull(to, forward, false, true);
        if (!t._active) return;
        t._playing = andPlay && !(t._complete && !t._backwards);
    }

    public static bool IsActive(this Tween? t) => t != null && t._active;
    public static bool IsPlaying(this Tween? t) => t != null && t._active && t._playing;
    public static bool IsComplete(this Tween? t) => t != null && t._active && t._complete;
    public static bool IsBackwards(this Tween? t) => t != null && t._backwards;
    public static bool IsInitialized(this Tween? t) => t != null && t._startupDone;

    /// <summary>Time played, delay excluded (all loops, or only the current one).</summary>
    public static float Elapsed(this Tween? t, bool includeLoops = true)
    {
        if (t == null) return 0f;
        if (t._duration <= 0f) return 0f;
        return includeLoops ? t.Full : t._pos;
    }

    /// <summary>Length of the tween, delay excluded (all loops, or one); infinite for endless loops.</summary>
    public static float Duration(this Tween? t, bool includeLoops = true)
    {
        if (t == null) return 0f;
        return includeLoops ? t.FullDuration : t._duration;
    }

    public static float ElapsedPercentage(this Tween? t, bool includeLoops = true)
    {
        if (t == null) return 0f;
        if (t._duration <= 0f) return t._complete ? 1f : 0f;
        if (includeLoops)
        {
            if (t.IsInfinite) return t._pos / t._duration;
            return t.Full / t.FullDuration;
        }
        return t._pos / t._duration;
    }

    public static int CompletedLoops(this Tween? t)
    {
        if (t == null) return 0;
        return t._complete ? Math.Max(1, t._loops) : t._loop;
    }

    public static int Loops(this Tween? t) => t?._loops ?? 0;
    public static float Delay(this Tween? t) => t?._delay ?? 0f;
    public static float ElapsedDelay(this Tween? t) => t?._elapsedDelay ?? 0f;

    /// <summary>A wait for step functions: resumes once the tween completed or was killed.</summary>
    public static CustomYieldInstruction WaitForCompletion(this Tween? t) => new TweenWait(t, TweenWait.Kind.Completion);

    /// <summary>A wait for step functions: resumes once the tween was killed.</summary>
    public static CustomYieldInstruction WaitForKill(this Tween? t) => new TweenWait(t, TweenWait.Kind.Kill);

    /// <summary>A wait for step functions: resumes once the tween has run the given number of loops (or ended).</summary>
    public static CustomYieldInstruction WaitForElapsedLoops(this Tween? t, int elapsedLoops) => new TweenWait(t, TweenWait.Kind.Loops, elapsedLoops);

    /// <summary>A wait for step functions: resumes once the tween has started (after its delay) or was killed.</summary>
    public static CustomYieldInstruction WaitForStart(this Tween? t) => new TweenWait(t, TweenWait.Kind.Start);
}

internal sealed class TweenWait : CustomYieldInstruction
{
    internal enum Kind { Completion, Kill, Loops, Start }

    private readonly Tween? _t;
    private readonly Kind _kind;
    private readonly int _loops;

    internal TweenWait(Tween? t, Kind kind, int loops = 0)
    {
        _t = t;
        _kind = kind;
        _loops = loops;
    }

    public override bool keepWaiting
    {
        get
        {
            if (_t == null || !_t._active) return false;
            return _kind switch
            {
                Kind.Completion => !_t._complete,
                Kind.Kill => true,
                Kind.Loops => !_t._complete && _t._loop < _loops,
                Kind.Start => !_t._startupDone,
                _ => false,
            };
        }
    }
}
