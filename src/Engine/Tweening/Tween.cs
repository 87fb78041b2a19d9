using Engine.Runtime;

namespace Engine.Tweening;

/// <summary>
/// A running animation of values over time: a <see cref="Tweener"/> (one value) or a <see cref="Sequence"/> (a
/// timeline of tweens and callbacks). Tweens live in the tween manager, which advances them once per frame after
/// LateUpdate on scaled or unscaled time. Settings are chained with the extension methods of
/// <see cref="TweenSettingsExtensions"/>; control and queries are in <see cref="TweenExtensions"/> (null-safe).
/// </summary>
[Engine.Runtime.NotCopied]
public abstract class Tween
{
    internal const float Eps = 1e-5f;
    /// <summary>Most whole loops walked one by one in one move (longer jumps skip the loops in between).</summary>
    internal const int MaxWalk = 64;

    /// <summary>An id to find, kill or control the tween by (compared with Equals).</summary>
    public object? id;
    /// <summary>The object animated, set by the shortcuts; a destroyed engine object kills the tween quietly.</summary>
    public object? target;
    /// <summary>This tween's own speed factor.</summary>
    public float timeScale = 1f;

    public Action? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onKill, onRewind;

    // settings
    internal float _duration;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType = LoopType.Restart;
    internal Ease _ease;
    internal float _overshoot = float.NaN;
    internal float _period = float.NaN;
    internal AnimationCurve? _curve;
    internal Func<float, float>? _customEase;
    internal bool _autoKill;
    internal bool _unscaled;

    // state
    internal bool _active = true;
    internal bool _playing = true;
    internal bool _backwards;
    internal bool _complete;
    internal bool _startupDone;
    internal bool _startCalled;
    internal bool _delayComplete;
    internal float _elapsedDelay;
    internal int _loop;
    internal float _pos;
    internal bool _dirForward = true;
    internal Sequence? _parent;

    internal Tween()
    {
        _autoKill = TweenManager.DefaultAutoKill;
        _loopType = TweenManager.DefaultLoopType;
    }

    /// <summary>Position on the whole timeline (all loops), delay excluded.</summary>
    internal float Full => _duration <= 0f ? 0f : _loop * _duration + _pos;

    /// <summary>Length of the whole timeline: infinite for endless loops.</summary>
    internal float FullDuration => _loops < 0 ? (_duration <= 0f ? 0f : float.PositiveInfinity) : _duration * Math.Max(1, _loops);

    internal bool IsInfinite => _loops < 0 && _duration > 0f;

    // ------------------------------------------------------------ hooks of the concrete tweens

    /// <summary>Reads start values and prepares the tween at its first move; false when it cannot run.</summary>
    internal virtual bool OnStartup() => true;

    /// <summary>Moves within one loop from one position to another (positions in loop time, 0 … duration).</summary>
    internal abstract void Segment(int loop, float from, float to, bool callbacks);

    /// <summary>Called when a loop boundary is crossed, before the segment of the new loop.</summary>
    internal virtual void EnterLoop(int loop, bool forward) { }

    /// <summary>After a rewind to the very start.</summary>
    internal virtual void OnRewound() { }

    /// <summary>Loop time as the content sees it: odd loops of a yoyo run backwards.</summary>
    internal float MapLocal(int loop, float pos) => _loopType == LoopType.Yoyo && (loop & 1) == 1 ? _duration - pos : pos;

    internal float EaseValue(float t)
    {
        if (_customEase != null)
        {
            try { return _customEase(t); }
            catch (Exception e)
            {
                EngineLog.Exception(e, "tween ease function");
                _customEase = null;
                return t;
            }
        }
        if (_curve != null)
        {
            var (start, end) = _curve.TimeRange;
            return _curve.Evaluate(start + t * (end - start));
        }
        return EaseFunctions.Evaluate(_ease, t, _overshoot, _period);
    }

    // ------------------------------------------------------------ callbacks

    internal void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { EngineLog.Exception(e, $"tween {what} callback"); }
    }

    // ------------------------------------------------------------ time

    internal bool Startup(bool callbacks)
    {
        _startupDone = true;
        bool ok;
        try { ok = OnStartup(); }
        catch (Exception e) { EngineLog.Exception(e, "tween start-up"); ok = false; }
        if (!ok) { DoKill(false); return false; }
        if (!_startCalled && callbacks)
        {
            _startCalled = true;
            Invoke(onStart, "OnStart");
            if (_parent == null) Invoke(onPlay, "OnPlay");
        }
        return _active;
    }

    /// <summary>Advances a top-level tween by a frame's delta (already chosen scaled or unscaled).</summary>
    internal void Tick(float dt)
    {
        if (!_active || !_playing) return;
        dt *= timeScale;
        if (dt < 0f) dt = 0f;
        if (!_delayComplete)
        {
            if (_backwards) return;
            _elapsedDelay += dt;
            if (_elapsedDelay < _delay - Eps) return;
            dt = Math.Max(0f, _elapsedDelay - _delay);
            _elapsedDelay = _delay;
            _delayComplete = true;
        }
        if (!_startupDone)
        {
            if (!Startup(true)) return;
        }
        else if (dt <= 0f) return;
        if (!_playing) return; // paused from OnStart
        var to = _backwards ? Full - dt : Full + dt;
        GotoFull(to, !_backwards, true, true);
        if (_active && _backwards && _playing && !_complete && Full <= 0f)
        {
            _playing = false;
            Invoke(onRewind, "OnRewind");
        }
    }

    /// <summary>
    /// Moves to a position on the whole timeline. <paramref name="inner"/> runs the callbacks of what the tween
    /// contains (a sequence's tweens and callbacks); <paramref name="own"/> runs this tween's own callbacks.
    /// </summary>
    internal void GotoFull(float to, bool forward, bool inner, bool own)
    {
        if (!_active) return;
        if (!_startupDone && !Startup(own)) return;
        var d = _duration;
        if (d <= 0f && (forward ? _complete : !_complete && _loop == 0)) return;
        _dirForward = forward;
        var infinite = IsInfinite;
        var last = infinite ? int.MaxValue : Math.Max(1, _loops) - 1;
        var wasComplete = _complete;
        int toLoop;
        float toPos;
        var atEnd = false;
        if (d <= 0f)
        {
            toLoop = forward ? last : 0;
            toPos = 0f;
            atEnd = forward;
        }
        else
        {
            var total = infinite ? float.PositiveInfinity : d * (last + 1);
            if (to <= Eps) { toLoop = 0; toPos = 0f; }
            else if (to >= total - Eps) { toLoop = last; toPos = d; atEnd = true; }
            else
            {
                // landing on a loop boundary ends that loop (its end value shows); the next move starts the next loop
                var q = MathF.Floor((to + Eps) / d);
                var k = q >= last ? last : (int)q;
                if (k >= 1 && MathF.Abs(to - k * d) <= Eps) { toLoop = k - 1; toPos = d; }
                else
                {
                    toLoop = k;
                    toPos = to - k * d;
                    if (toPos < Eps) toPos = 0f;
                    if (toPos > d) toPos = d;
                }
            }
        }

        var fromLoop = _loop;
        var fromPos = _pos;
        // loops whose end is reached by this move (a loop already standing at its end was counted before)
        var steps = 0;
        if (d > 0f)
        {
            if (toLoop > fromLoop) steps = toLoop - fromLoop - (fromPos >= d ? 1 : 0) + (toPos >= d ? 1 : 0);
            else if (toLoop == fromLoop && toPos >= d && fromPos < d) steps = 1;
        }
        else if (forward) steps = toLoop - fromLoop + 1;
        if (toLoop == fromLoop)
        {
            Segment(fromLoop, fromPos, toPos, inner);
        }
        else if (toLoop > fromLoop)
        {
            if (fromPos < d || d <= 0f) Segment(fromLoop, fromPos, d, inner);
            var l = fromLoop + 1;
            if (toLoop - l > MaxWalk) l = toLoop - MaxWalk;
            for (; l < toLoop && _active; l++)
            {
                EnterLoop(l, true);
                Segment(l, 0f, d, inner);
            }
            if (!_active) return;
            EnterLoop(toLoop, true);
            Segment(toLoop, 0f, toPos, inner);
        }
        else
        {
            if (fromPos > 0f || d <= 0f) Segment(fromLoop, fromPos, 0f, inner);
            var l = fromLoop - 1;
            if (l - toLoop > MaxWalk) l = toLoop + MaxWalk;
            for (; l > toLoop && _active; l--)
            {
                EnterLoop(l, false);
                Segment(l, d, 0f, inner);
            }
            if (!_active) return;
            EnterLoop(toLoop, false);
            Segment(toLoop, d, toPos, inner);
        }
        if (!_active) return;
        _loop = toLoop;
        _pos = toPos;
        _complete = atEnd;
        var newlyComplete = atEnd && !wasComplete;
        if (newlyComplete && _parent == null) _playing = false;

        if (own)
        {
            Invoke(onUpdate, "OnUpdate");
            for (var i = 0; i < Math.Min(steps, MaxWalk) && _active; i++) Invoke(onStepComplete, "OnStepComplete");
            if (newlyComplete && _active) Invoke(onComplete, "OnComplete");
        }
        // a completion callback may restart the tween or play it backwards: then it stays
        if (newlyComplete && _parent == null && _autoKill && _active && _complete && !_playing) DoKill(false);
    }

    /// <summary>Puts the tween back at its start without callbacks (values at their start).</summary>
    internal void RewindSilently(bool includeDelay)
    {
        if (_startupDone && (_loop != 0 || _pos != 0f || _complete)) GotoFull(0f, false, false, false);
        _loop = 0;
        _pos = 0f;
        _complete = false;
        if (includeDelay)
        {
            _elapsedDelay = 0f;
            _delayComplete = _parent != null;
        }
        OnRewound();
    }

    internal void DoKill(bool complete)
    {
        if (!_active) return;
        if (complete && _parent == null && !IsInfinite) DoComplete(true);
        if (!_active) return;
        _active = false;
        _playing = false;
        TweenManager.MarkDirty();
        OnKilled();
        Invoke(onKill, "OnKill");
    }

    /// <summary>Kills quietly what the tween owns (a sequence's children).</summary>
    internal virtual void OnKilled() { }

    internal void DoComplete(bool withCallbacks)
    {
        if (!_active || IsInfinite || _complete) return;
        _delayComplete = true;
        _elapsedDelay = _delay;
        _backwards = false;
        GotoFull(FullDuration, true, withCallbacks, true);
    }
}

/// <summary>A tween of one value. Concrete tweeners are <see cref="TweenerCore{T}"/>.</summary>
public abstract class Tweener : Tween
{
    internal bool _snapping;

    /// <summary>
    /// Changes the end value and rewinds the tween to its start (it keeps playing); the duration stays unless a
    /// new one (above 0) is given. With <paramref name="snapStartValue"/> the start becomes the current value.
    /// </summary>
    public abstract Tweener ChangeEndValue(object newEndValue, float newDuration = -1f, bool snapStartValue = false);

    public Tweener ChangeEndValue(object newEndValue, bool snapStartValue) => ChangeEndValue(newEndValue, -1f, snapStartValue);

    /// <summary>Changes the start value and rewinds the tween.</summary>
    public abstract Tweener ChangeStartValue(object newStartValue, float newDuration = -1f);

    /// <summary>Changes start and end values and rewinds the tween.</summary>
    public abstract Tweener ChangeValues(object newStartValue, object newEndValue, float newDuration = -1f);

    /// <summary>Swaps start and end: the value jumps to the given end now and the tween runs back to the current value.</summary>
    internal abstract void ApplyFrom(bool isRelative);

    internal void AfterChange(float newDuration)
    {
        if (newDuration > 0f) _duration = newDuration;
        if (!_startupDone) return;
        _loop = 0;
        _pos = 0f;
        _complete = false;
        Segment(0, 0f, 0f, false);
        if (_parent == null && _active && !_playing && _delayComplete) { /* a completed, kept tween stays paused */ }
    }
}
