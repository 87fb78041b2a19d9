/*
 * Builds tweens that animate a Transform's position, scale and rotation, and forwards play control
 * for tweens found by target. A move, scale or path shortcut pairs a getter with a setter on one
 * transform property and hands both to a DOTween factory, which returns the tweener for further
 * chaining. Rotation goes through Rotate, which picks what is interpolated: Euler angles, a
 * quaternion, or an angle offset added to a start rotation. The offset variants, including
 * rotation punch and shake, keep their offset and start rotation in variables captured by the
 * lambdas, so that state belongs to one tween and lives as long as it does.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.Tweening;

/// <summary>
/// Tween shortcuts on transforms. Each is a tween on <see cref="DOTween"/> with the transform as its target, so
/// <c>transform.DOKill()</c> and <see cref="DOTween.Kill"/> find it, and a destroyed transform ends it quietly.
/// </summary>
public static class ShortcutExtensions
{
    // ------------------------------------------------------------ move

    public static TweenerCore<Vector3> DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => DOTween.To(t, static t => t.position, static (t, v) => t.position = v, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// The setter reads the whole position again at each step and replaces X only, so tweens on Y
    /// and Z can run on the same transform at the same time. The copy in p is needed because
    /// Vector3 is a struct returned by a property. SetTarget is called here because this overload
    /// of To, unlike the one in DOMove, isn't handed the transform.
    /// </summary>
    public static TweenerCore<float> DOMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => DOTween.To(() => t.position.X, x => { var p = t.position; p.X = x; t.position = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static TweenerCore<float> DOMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => DOTween.To(() => t.position.Y, y => { var p = t.position; p.Y = y; t.position = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static TweenerCore<float> DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => DOTween.To(() => t.position.Z, z => { var p = t.position; p.Z = z; t.position = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// The transform is passed as an argument and the lambdas are static, so they capture nothing.
    /// The setter writes the whole vector: a DOLocalMoveX running on the same transform competes
    /// with it for X, and the later write in a frame wins.
    /// </summary>
    public static TweenerCore<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => DOTween.To(t, static t => t.localPosition, static (t, v) => t.localPosition = v, endValue, duration).SetSnapping(snapping);

    public static TweenerCore<float> DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => DOTween.To(() => t.localPosition.X, x => { var p = t.localPosition; p.X = x; t.localPosition = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static TweenerCore<float> DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => DOTween.To(() => t.localPosition.Y, y => { var p = t.localPosition; p.Y = y; t.localPosition = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static TweenerCore<float> DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => DOTween.To(() => t.localPosition.Z, z => { var p = t.localPosition; p.Z = z; t.localPosition = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    // ------------------------------------------------------------ scale

    public static TweenerCore<Vector3> DOScale(this Transform t, Vector3 endValue, float duration)
        => DOTween.To(t, static t => t.localScale, static (t, v) => t.localScale = v, endValue, duration);

    /// <summary>Scales uniformly to the given factor on every axis.</summary>
    public static TweenerCore<Vector3> DOScale(this Transform t, float endValue, float duration)
        => t.DOScale(new Vector3(endValue), duration);

    /// <summary>
    /// Works like DOMoveX: the other two factors are read fresh and written back unchanged, so
    /// separate axis tweens can be combined.
    /// </summary>
    public static TweenerCore<float> DOScaleX(this Transform t, float endValue, float duration)
        => DOTween.To(() => t.localScale.X, x => { var s = t.localScale; s.X = x; t.localScale = s; }, endValue, duration).SetTarget(t);

    public static TweenerCore<float> DOScaleY(this Transform t, float endValue, float duration)
        => DOTween.To(() => t.localScale.Y, y => { var s = t.localScale; s.Y = y; t.localScale = s; }, endValue, duration).SetTarget(t);

    public static TweenerCore<float> DOScaleZ(this Transform t, float endValue, float duration)
        => DOTween.To(() => t.localScale.Z, z => { var s = t.localScale; s.Z = z; t.localScale = s; }, endValue, duration).SetTarget(t);

    // ------------------------------------------------------------ rotate

    /// <summary>Rotates (world space) to the given Euler angles in degrees.</summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(t, endValue, duration, mode, local: false);

    /// <summary>Rotates (local space) to the given Euler angles in degrees.</summary>
    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(t, endValue, duration, mode, local: true);

    /// <summary>
    /// Takes the end orientation as it is, with no conversion from Euler angles as in DORotate.
    /// </summary>
    public static TweenerCore<Quaternion> DORotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => DOTween.To(() => t.rotation, q => t.rotation = q, endValue, duration).SetTarget(t);

    public static TweenerCore<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => DOTween.To(() => t.localRotation, q => t.localRotation = q, endValue, duration).SetTarget(t);

    /// <summary>
    /// Returns the base type Tweener because the branches interpolate different types, Vector3
    /// angles or a Quaternion.
    /// </summary>
    private static Tweener Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        switch (mode)
        {
            // Interpolates the angles as plain numbers, so full turns count: going from 0 to 720
            // on one axis makes two turns. As a quaternion, 720 degrees would be the same
            // orientation as 0.
            case RotateMode.FastBeyond360:
                return local
                    ? DOTween.To(() => t.localEulerAngles, v => t.localEulerAngles = v, euler, duration).SetTarget(t)
                    : DOTween.To(() => t.eulerAngles, v => t.eulerAngles = v, euler, duration).SetTarget(t);
            // Both modes treat euler as an amount to add, not as an orientation to reach; they
            // differ only in the order of multiplication below.
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
                {
                    // the added angles grow from 0; the rotation the tween starts from is taken at its first step
                    Quaternion? from = null;
                    // This is the value being tweened. The getter returns it instead of angles
                    // read from the transform, so the tween runs from zero to euler whatever the
                    // current rotation is.
                    var added = Vector3.Zero;
                    var worldAxes = mode == RotateMode.WorldAxisAdd;
                    return DOTween.To(() => added, v =>
                    {
                        added = v;
                        // Set by the first write only, so after a delay or inside a sequence it
                        // holds the rotation found at that moment. Later steps, loops and rewinds
                        // reuse it; reading the rotation anew each time would add the angles on
                        // top of those already applied.
                        from ??= local ? t.localRotation : t.rotation;
                        var q = MathUtil.Euler(v);
                        // With q on the left the turn is about fixed axes, which are the parent's
                        // when local is set; with q on the right it is about the object's own
                        // axes. Starting at 30 degrees on Y and adding 90, the halfway value of 45
                        // gives 75 in either order, as both turns share an axis.
                        var r = worldAxes ? q * from.Value : from.Value * q;
                        if (local) t.localRotation = r; else t.rotation = r;
                    }, euler, duration).SetTarget(t);
                }
            // Handles Fast and any mode not listed above. The angles become one quaternion when
            // the tween is created, so only the final orientation counts: 270 degrees on an axis
            // is the same end as -90.
            default:
                return local
                    ? DOTween.To(() => t.localRotation, q => t.localRotation = q, MathUtil.Euler(euler), duration).SetTarget(t)
                    : DOTween.To(() => t.rotation, q => t.rotation = q, MathUtil.Euler(euler), duration).SetTarget(t);
        }
    }

    // ------------------------------------------------------------ punch and shake

    /// <summary>Punches the local position towards position + punch and back (vibrato: swings, elasticity: how far back past the start).</summary>
    public static TweenerCore<Vector3> DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => DOTween.Punch(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity).SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// The punch is an offset, not a factor: a scale of 2 punched by 0.5 swings towards 2.5.
    /// </summary>
    public static TweenerCore<Vector3> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => DOTween.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Punches the local rotation by the given Euler angles in degrees.</summary>
    public static TweenerCore<Vector3> DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Stays null until the first write, so the punch is based on the rotation at that time and
        // not at the time of this call.
        Quaternion? from = null;
        var offset = Vector3.Zero;
        return DOTween.Punch(() => offset, v =>
        {
            offset = v;
            from ??= t.localRotation;
            // Always built from the stored start, so errors don't pile up and a zero offset gives
            // the start rotation back.
            t.localRotation = from.Value * MathUtil.Euler(v);
        }, punch, duration, vibrato, elasticity).SetTarget(t);
    }

    /// <summary>
    /// Spreads one strength over the three axes: 0.5 becomes (0.5, 0.5, 0.5).
    /// </summary>
    public static TweenerCore<Vector3> DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    public static TweenerCore<Vector3> DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => DOTween.Shake(() => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetSnapping(snapping).SetTarget(t);

    public static TweenerCore<Vector3> DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => t.DOShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static TweenerCore<Vector3> DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => DOTween.Shake(() => t.localScale, v => t.localScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>Shakes the local rotation by up to the given Euler angles in degrees.</summary>
    public static TweenerCore<Vector3> DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        Quaternion? from = null;
        // The shake runs on this offset around zero, which avoids reading Euler angles back from a
        // quaternion, where one orientation can have several sets of angles.
        var offset = Vector3.Zero;
        return DOTween.Shake(() => offset, v =>
        {
            offset = v;
            from ??= t.localRotation;
            t.localRotation = from.Value * MathUtil.Euler(v);
        }, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);
    }

    // ------------------------------------------------------------ paths

    /// <summary>Moves (world space) from the current position through the waypoints at constant speed.</summary>
    public static PathTweener DOPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10)
        => DOTween.ToPath(() => t.position, v => t.position = v, path, duration, pathType, resolution).SetTarget(t);

    /// <summary>Moves (local space) from the current local position through the waypoints at constant speed.</summary>
    public static PathTweener DOLocalPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10)
        => DOTween.ToPath(() => t.localPosition, v => t.localPosition = v, path, duration, pathType, resolution).SetTarget(t);

    // ------------------------------------------------------------ control by target

    /// <summary>Kills every tween whose target is this component (with complete: after jumping to the end). Returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => DOTween.Kill(target, complete);

    /// <summary>
    /// The shortcuts above store the Transform as target, so that is the component to call this on.
    /// In Tween.DoComplete the flag withCallbacks covers only callbacks inside a sequence, and
    /// endless tweens are left as they are.
    /// </summary>
    public static int DOComplete(this Component target, bool withCallbacks = true) => DOTween.Complete(target, withCallbacks);

    public static int DOPause(this Component target) => DOTween.Pause(target);

    public static int DOPlay(this Component target) => DOTween.Play(target);

    /// <summary>
    /// Needs a tween that is still active: a top-level tween with _autoKill set is killed when it
    /// completes, and a killed tween ignores further moves.
    /// </summary>
    public static int DORestart(this Component target, bool includeDelay = true) => DOTween.Restart(target, includeDelay);

    public static int DOTogglePause(this Component target) => DOTween.TogglePause(target);
}
