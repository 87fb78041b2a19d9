using System.Numerics;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>
/// The entry point of the tweening library: generic value tweens, sequences, library-wide defaults, and control of
/// tweens by target or id. Tweens start playing by themselves on the next frame update.
/// </summary>
public static class DOTween
{
    /// <summary>Ease given to new tweeners (sequences ease linearly). OutQuad unless changed.</summary>
    public static Ease defaultEaseType
    {
        get => TweenManager.DefaultEase;
        set => TweenManager.DefaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    /// <summary>Whether new tweens are killed when they complete.</summary>
    public static bool defaultAutoKill { get => TweenManager.DefaultAutoKill; set => TweenManager.DefaultAutoKill = value; }

    public static LoopType defaultLoopType { get => TweenManager.DefaultLoopType; set => TweenManager.DefaultLoopType = value; }

    /// <summary>Speed factor of every tween (on top of the engine time scale for scaled tweens).</summary>
    public static float timeScale { get => TweenManager.GlobalTimeScale; set => TweenManager.GlobalTimeScale = value < 0f ? 0f : value; }

    // ------------------------------------------------------------ generic tweens

    public static TweenerCore<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => Make(getter, setter, endValue, duration);
    /// <summary>A rotation tween; it always takes the shortest way.</summary>
    public static TweenerCore<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Make(getter, setter, endValue, duration);

    /// <summary>A virtual tween from a start value to an end value, handing each value to the setter.</summary>
    public static TweenerCore<float> To(Action<float> setter, float startValue, float endValue, float duration)
    {
        var current = startValue;
        var t = Make(() => current, v => { current = v; setter(v); }, endValue, duration);
        return t;
    }

    /// <summary>Tweens only the alpha of a colour; the other channels are read fresh on every step.</summary>
    public static TweenerCore<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Make(() => getter().a, a => { var c = getter(); c.a = a; setter(c); }, endAlpha, duration);
    }

    /// <summary>
    /// Reveals a text character by character over the duration. With rich text, tags count as no characters and
    /// tags still open at the reveal point are closed. Characters of the starting text beyond the revealed part
    /// stay visible until overwritten (none when the text starts empty).
    /// </summary>
    public static TweenerCore<string> DOText(Action<string> setter, string text, float duration, bool richTextEnabled = true, string? startText = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = new TextTweener(setter, text ?? "", duration, richTextEnabled, startText ?? "");
        return TweenManager.Register(t);
    }

    /// <summary>A punch: the value swings towards value + punch and back, with decaying swings, ending where it started.</summary>
    public static TweenerCore<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => TweenManager.Register(new OffsetTweener(getter, setter, duration, OffsetTweener.PunchPoints(punch, vibrato, elasticity), smooth: true));

    /// <summary>A shake: the value jumps around randomly within the strength (per axis), ending where it started.</summary>
    public static TweenerCore<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var t = new OffsetTweener(getter, setter, duration, null, smooth: false) { ShakeStrength = strength, ShakeVibrato = vibrato, ShakeRandomness = randomness, ShakeFadeOut = fadeOut };
        t._ease = Ease.Linear;
        return TweenManager.Register(t);
    }

    /// <summary>Moves a value along a path that starts at the current value and passes through the waypoints, at constant speed.</summary>
    public static PathTweener ToPath(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear, int resolution = 10)
        => TweenManager.Register(new PathTweener(getter, setter, waypoints ?? Array.Empty<Vector3>(), duration, pathType, resolution));

    public static Sequence Sequence() => TweenManager.Register(new Sequence());

    /// <summary>
    /// A tween of a value of <paramref name="target"/> (its target), read and written by functions given it: with
    /// static lambdas the tween makes no closure.
    /// </summary>
    public static TweenerCore<T> To<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T endValue, float duration)
        where TTarget : class
        => TweenManager.Register(new TargetTweener<TTarget, T>(target, getter, setter, endValue, duration));

    private static TweenerCore<T> Make<T>(Func<T> getter, Action<T> setter, T endValue, float duration)
        => TweenManager.Register(new TweenerCore<T>(getter, setter, endValue, duration));

    // ------------------------------------------------------------ control by target or id

    /// <summary>Kills the tweens with the given target or id; with complete they first jump to their end. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        if (targetOrId == null) return 0;
        var found = TweenManager.Take(targetOrId);
        try
        {
            var n = 0;
            foreach (var t in found)
            {
                if (!t._active) continue;
                t.DoKill(complete);
                n++;
            }
            return n;
        }
        finally { TweenManager.Give(found); }
    }

    public static int KillAll(bool complete = false)
    {
        var n = 0;
        foreach (var t in TweenManager.Find(null))
        {
            if (!t._active) continue;
            t.DoKill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Sends the tweens with the given target or id to their end (callbacks run).</summary>
    public static int Complete(object targetOrId, bool withCallbacks = true) => Each(targetOrId, t => t.DoComplete(withCallbacks));
    public static int CompleteAll(bool withCallbacks = true) => Each(null, t => t.DoComplete(withCallbacks));
    public static int Pause(object targetOrId) => Each(targetOrId, t => t.Pause());
    public static int PauseAll() => Each(null, t => t.Pause());
    public static int Play(object targetOrId) => Each(targetOrId, t => t.Play());
    public static int PlayAll() => Each(null, t => t.Play());
    public static int Restart(object targetOrId, bool includeDelay = true) => Each(targetOrId, t => t.Restart(includeDelay));
    public static int TogglePause(object targetOrId) => Each(targetOrId, t => t.TogglePause());

    private static int Each(object? key, Action<Tween> action)
    {
        if (key == null && action == null) return 0;
        var found = TweenManager.Take(key);
        try
        {
            var n = 0;
            foreach (var t in found)
            {
                if (!t._active) continue;
                action(t);
                n++;
            }
            return n;
        }
        finally { TweenManager.Give(found); }
    }

    /// <summary>Whether a live, unfinished tween has the given target or id (and, when asked, is playing).</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
    {
        if (targetOrId == null) return false;
        foreach (var t in TweenManager.Active)
            if (t._active && t._parent == null && !t._complete && TweenManager.Matches(t, targetOrId) && (!alsoCheckIfIsPlaying || t._playing)) return true;
        return false;
    }

    public static List<Tween> TweensByTarget(object target) => TweenManager.Find(target);
    public static List<Tween> TweensById(object id) => TweenManager.Find(id);

    public static int TotalActiveTweens()
    {
        var n = 0;
        foreach (var t in TweenManager.Active) if (t._active && t._parent == null) n++;
        return n;
    }

    public static int TotalPlayingTweens()
    {
        var n = 0;
        foreach (var t in TweenManager.Active) if (t._active && t._parent == null && t._playing) n++;
        return n;
    }
}

/// <summary>Tweens of plain values and delayed calls, not bound to any object.</summary>
public static class DOVirtual
{
    /// <summary>Tweens a number from one value to another, calling back with each value.</summary>
    public static TweenerCore<float> Float(float from, float to, float duration, Action<float> onVirtualUpdate)
        => DOTween.To(onVirtualUpdate, from, to, duration);

    /// <summary>Tweens a whole number (rounded) from one value to another, calling back with each value.</summary>
    public static TweenerCore<int> Int(int from, int to, float duration, Action<int> onVirtualUpdate)
    {
        var current = from;
        var t = DOTween.To(() => current, v => { current = v; onVirtualUpdate(v); }, to, duration);
        return t;
    }

    /// <summary>Calls back after a delay; by default on real time, whatever the time scale.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var s = DOTween.Sequence().AppendInterval(delay).AppendCallback(callback);
        s._unscaled = ignoreTimeScale;
        return s;
    }

    /// <summary>The eased value between two numbers at a normalised time.</summary>
    public static float EasedValue(float from, float to, float lifetimePercentage, Ease easeType)
        => from + (to - from) * EaseFunctions.Evaluate(easeType, lifetimePercentage);

    public static float EasedValue(float from, float to, float lifetimePercentage, AnimationCurve curve)
        => from + (to - from) * curve.Evaluate(lifetimePercentage);
}
