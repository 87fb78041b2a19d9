/*
 * Checks the tweening engine by running it frame by frame and comparing the animated values and
 * callbacks with hand-worked numbers. A typical test builds a tween through DOTween.To or a
 * transform shortcut, sets its options before the first frame, advances with Host.Frame and then
 * reads the captured variable or the transform. Expected values rest on a frame lasting 1/30 s, so
 * 0.3 s is 9 frames, and changing that step would shift nearly every number here. Linear easing is
 * set where a value is read part way, because progress then equals frames run divided by frames
 * needed. Log checks read the shared Logs list, where the engine reports exceptions thrown by
 * callbacks and setters.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Tests;

public class TweenTests : EngineTest
{
    private const float Step = 1f / 30f;
    private const float Tol = 1e-4f;

    /// <summary>
    /// StartCoroutine needs a component instance to run on, and this empty one serves as that.
    /// </summary>
    private sealed class Host_ : MonoBehaviour { }

    /// <summary>
    /// The bound is inclusive and absolute, not relative, so callers pass a wider tolerance when
    /// the tweened range is large or the value comes from a curve.
    /// </summary>
    private static void Near(float expected, float actual, float tol = Tol) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    // ---------------------------------------------------------------- eases

    public static IEnumerable<object[]> EaseCases()
    {
        // OutBack overshoots its end: at t = 0.75 the formula gives 1 - 2.70158 × 0.015625 +
        // 1.70158 × 0.0625, about 1.064, so a tween to 10 passes through 10.64. An engine that
        // clamped eased values to 1 would fail that case.
        const float c1 = 1.70158f, c3 = c1 + 1f;
        var formulas = new (Ease ease, Func<float, float> f)[]
        {
            (Ease.Linear, t => t),
            (Ease.OutQuad, t => 1f - (1f - t) * (1f - t)),
            (Ease.InOutSine, t => -(MathF.Cos(MathF.PI * t) - 1f) / 2f),
            (Ease.OutBack, t => 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2)),
        };
        // Yields 4 eases × 3 frame counts, 12 cases. The expected value is worked out here from
        // the formula, independently of EaseFunctions.
        foreach (var (ease, f) in formulas)
            foreach (var frames in new[] { 9, 18, 27 })
                yield return new object[] { ease, frames, f(frames / 36f) };
    }

    [Theory]
    [MemberData(nameof(EaseCases))]
    public void Eased_values_follow_their_formulas_at_quarter_steps(Ease ease, int frames, float expected)
    {
        // 1.2 s = 36 frames: 9, 18 and 27 frames are t = 0.25, 0.5 and 0.75
        var x = 0f;
        // The end value is 10, which multiplies any easing error by ten, hence the 1e-3 tolerance
        // below.
        DOTween.To(() => x, v => x = v, 10f, 1.2f).SetEase(ease);
        Host.Frame(frames);
        Near(10f * expected, x, 1e-3f);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_every_ease_runs_from_0_to_1()
    {
        var x = 0f;
        DOTween.To(() => x, v => x = v, 1f, 1.2f);
        // 18 of 36 frames is t = 0.5, where OutQuad gives 1 - 0.5 × 0.5 = 0.75. Linear and
        // InOutSine both give 0.5 there, so the number tells the default apart from them.
        Host.Frame(18);
        Near(0.75f, x, 1e-3f);

        // Walking the enum means a newly added ease is checked without editing this test. Both
        // ends matter: an ease that misses 0 or 1 would make tweens jump at the start or stop
        // short of their target.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Near(0f, EaseFunctions.Evaluate(e, 0f), 1e-4f);
            Near(1f, EaseFunctions.Evaluate(e, 1f), 1e-4f);
        }
    }

    [Fact]
    public void A_keyframe_curve_eases_a_tween()
    {
        // a curve that reaches 1 at half time and holds it
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(0.5f, 1f, 2f, 0f), new Keyframe(1f, 1f));
        // The first segment has slope 2 at both ends and rises 1 in 0.5, so it is a straight line
        // and a quarter of the way in gives 0.5.
        Near(0.5f, curve.Evaluate(0.25f), 0.01f);
        var x = 0f;
        DOTween.To(() => x, v => x = v, 4f, 1.2f).SetEase(curve);
        // Frame 18 is half time, where the curve is already at 1. The further 9 frames show that
        // the value stays at 4 although the tween still has time to run.
        Host.Frame(18);
        Near(4f, x, 1e-3f);
        Host.Frame(9);
        Near(4f, x, 1e-3f);
    }

    // ---------------------------------------------------------------- lifecycle

    [Fact]
    public void A_tween_reaches_its_end_on_time_and_calls_back_in_order()
    {
        var go = new GameObject("a");
        var log = new List<string>();
        var t = go.transform.DOMove(new Vector3(3, 0, 0), 0.5f).SetEase(Ease.Linear)
            .OnStart(() => log.Add("start"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // Creating a tween and attaching callbacks runs none of them; OnStart waits for the first
        // update.
        Assert.Empty(log);
        Host.Frame(1);
        Assert.Equal(new[] { "start" }, log);
        // 1 + 14 frames make the full 0.5 s. The last frame must fire step, complete and kill in
        // that order, and auto kill then leaves the tween inactive.
        Host.Frame(14);
        Assert.Equal(new[] { "start", "step", "complete", "kill" }, log);
        Near(new Vector3(3, 0, 0), go.transform.position);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Kill_without_completing_never_calls_OnComplete()
    {
        var x = 0f;
        var completed = 0;
        var killed = 0;
        var t = DOTween.To(() => x, v => x = v, 1f, 0.5f).OnComplete(() => completed++).OnKill(() => killed++);
        // 5 of the 15 frames have run, so the kill lands mid-way. The 30 frames after it go well
        // past the planned end, which would expose a tween that was still being updated.
        Host.Frame(5);
        var reached = x;
        t.Kill();
        Host.Frame(30);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.Equal(reached, x);
        Assert.False(t.IsActive());
        t.Kill(); // a second kill is harmless
        Assert.Equal(1, killed);
    }

    [Fact]
    public void Complete_jumps_to_the_end_now_and_calls_OnComplete()
    {
        var x = 0f;
        var completed = 0;
        var t = DOTween.To(() => x, v => x = v, 5f, 2f).SetDelay(1f).OnComplete(() => completed++);
        // 2 frames are far inside the 1 s delay, so Complete has to skip the rest of the delay as
        // well as the whole run, and do so without waiting for another frame.
        Host.Frame(2);
        t.Complete();
        Assert.Equal(5f, x);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive());

        // kill with complete does the same for a tween that never started
        var y = 1f;
        var done = false;
        DOTween.To(() => y, v => y = v, 9f, 1f).OnComplete(() => done = true).Kill(complete: true);
        Assert.Equal(9f, y);
        Assert.True(done);
    }

    [Fact]
    public void A_tween_of_duration_zero_lands_on_the_next_update_not_at_once()
    {
        var go = new GameObject("a");
        var completed = false;
        go.transform.DOScale(2f, 0f).OnComplete(() => completed = true);
        // The scale is still one here because even a zero-length tween does its work in the
        // update. Code that chains options after the call, like OnComplete above, depends on this.
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.False(completed);
        Host.Frame();
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.True(completed);
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_has_passed()
    {
        var x = 0f;
        var started = false;
        // The delay is 6 frames and the run 9. Time spent in the delay does not count as progress:
        // 3 frames after the start the value is 3/9, and it ends at frame 15.
        DOTween.To(() => x, v => x = v, 1f, 0.3f).SetEase(Ease.Linear).SetDelay(0.2f).OnStart(() => started = true);
        Host.Frame(5);
        Assert.Equal(0f, x);
        Assert.False(started);
        Host.Frame(1); // 0.2 s: the delay is over, the tween starts at its start
        Assert.True(started);
        Near(0f, x);
        Host.Frame(3);
        Near(1f / 3f, x);
        Host.Frame(6);
        Near(1f, x);
    }

    [Fact]
    public void Yoyo_loops_run_up_then_down()
    {
        var x = 0f;
        var steps = 0;
        var t = DOTween.To(() => x, v => x = v, 1f, 0.3f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        var values = new List<float>();
        // values[i] holds the result of frame i + 1, so values[8] is the peak at frame 9 and
        // values[17] the return to 0. values[11] is 3 frames into the way down: 1 - 3/9 = 2/3.
        for (var i = 0; i < 18; i++) { Host.Frame(); values.Add(x); }
        // up for 9 frames, down for 9 frames
        for (var i = 1; i < 9; i++) Assert.True(values[i] > values[i - 1], $"frame {i + 1} should go up");
        Near(1f, values[8]);
        for (var i = 9; i < 18; i++) Assert.True(values[i] < values[i - 1], $"frame {i + 1} should go down");
        Near(0f, values[17]);
        Near(2f / 3f, values[11]);
        // One step per leg: a yoyo of 2 loops is one trip up and one trip down, not two round
        // trips.
        Assert.Equal(2, steps);
        Assert.False(t.IsActive());
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f)]
    [InlineData(LoopType.Incremental, 1.5f)]
    public void Restart_and_incremental_loops(LoopType type, float expectedMidSecondLoop)
    {
        var x = 0f;
        // A loop is 6 frames, so frame 9 is at 0.5 of loop two. Restart begins again from 0 and
        // gives 0.5, while Incremental adds the finished loop's distance and gives 1 + 0.5.
        DOTween.To(() => x, v => x = v, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(3, type);
        Host.Frame(9); // 0.3 s: half way through the second loop
        Near(expectedMidSecondLoop, x);
    }

    [Fact]
    public void Endless_loops_keep_going_until_killed()
    {
        var x = 0f;
        var t = DOTween.To(() => x, v => x = v, 1f, 0.1f).SetLoops(-1).SetId("spin");
        // At 3 frames a loop, 300 frames make 100 loops. The check below asks for 99 to leave room
        // for float rounding at a loop boundary.
        Host.Frame(300);
        Assert.True(t.IsActive());
        Assert.True(t.CompletedLoops() >= 99);
        t.Complete(); // has no effect on endless loops
        Assert.True(t.IsActive());
        // Kill by id returns how many tweens it stopped, here the one tagged "spin".
        Assert.Equal(1, DOTween.Kill("spin"));
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Changing_the_end_value_rewinds_and_keeps_the_duration()
    {
        var x = 0f;
        var completedAt = -1;
        var t = DOTween.To(() => x, v => x = v, 10f, 0.4f).SetEase(Ease.Linear).OnComplete(() => completedAt = Time.frameCount);
        Host.Frame(6); // 0.2 s: half way
        Near(5f, x);
        t.ChangeEndValue(20f, snapStartValue: true); // now from 5 to 20 over the same 0.4 s
        Assert.Equal(0.4f, t.Duration());
        // The snap made 5 the new start and set elapsed time back to zero, so 6 of 12 frames give
        // 5 + 15 / 2 = 12.5. The end comes at frame 6 + 12 = 18, which the recorded frame count
        // confirms.
        Host.Frame(6);
        Near(12.5f, x);
        Host.Frame(6);
        Near(20f, x);
        Assert.Equal(18, completedAt);

        // without snapping the start stays where it was
        var y = 0f;
        var u = DOTween.To(() => y, v => y = v, 10f, 0.4f).SetEase(Ease.Linear);
        Host.Frame(6);
        u.ChangeEndValue((object)2f);
        // The start stays 0 and time is rewound, so half way is 1. Had the start snapped to the
        // current 5, the value would be 3.5.
        Host.Frame(6);
        Near(1f, y);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        var scaled = 0f;
        var unscaled = 0f;
        DOTween.To(() => scaled, v => scaled = v, 1f, 0.3f).SetEase(Ease.Linear);
        DOTween.To(() => unscaled, v => unscaled = v, 1f, 0.3f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        Host.Frame(3);
        Assert.Equal(0f, scaled);
        Near(1f / 3f, unscaled);
        Host.Frame(6);
        Near(1f, unscaled);
        // The scaled tween has made no progress so far. At double speed 3 frames count as 6 of its
        // 9, which gives 2/3.
        Time.timeScale = 2f;
        Host.Frame(3);
        Near(2f / 3f, scaled);
    }

    [Fact]
    public void Per_tween_time_scale_speeds_it_up()
    {
        var x = 0f;
        var t = DOTween.To(() => x, v => x = v, 1f, 0.6f).SetEase(Ease.Linear);
        t.timeScale = 2f;
        // 6 frames are 0.2 s of game time but 0.4 s of the tween's own time, so Elapsed reports
        // time after the tween's scale is applied, and 0.4 / 0.6 is 2/3.
        Host.Frame(6);
        Near(2f / 3f, x);
        Assert.Equal(0.4f, t.Elapsed(), 4);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var completed = 0;
        a.DOMoveX(5f, 0.5f).OnComplete(() => completed++);
        a.DOScale(3f, 0.5f).OnComplete(() => completed++);
        b.DOMoveX(5f, 0.5f);
        Host.Frame(3);
        Assert.True(DOTween.IsTweening(a));
        // The target is the transform, so its move and its scale tween are both stopped and
        // counted, while b's tween finishes its 15 frames undisturbed.
        Assert.Equal(2, a.DOKill());
        Assert.False(DOTween.IsTweening(a));
        Assert.True(DOTween.IsTweening(b));
        var ax = a.position.X;
        Host.Frame(30);
        Assert.Equal(ax, a.position.X);
        Assert.Equal(5f, b.position.X, 4);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Kill_by_target_with_complete_lands_at_the_end()
    {
        var a = new GameObject("a").transform;
        var done = 0;
        a.DOLocalMoveY(4f, 1f).OnComplete(() => done++);
        Host.Frame(2);
        // Only 2 of 30 frames have run, so both the end value and the callback must come from the
        // kill itself.
        DOTween.Kill(a, complete: true);
        Assert.Equal(4f, a.localPosition.Y, 4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        var go = new GameObject("a");
        var completed = false;
        var t = go.transform.DOMove(Vector3.One, 1f).OnComplete(() => completed = true);
        Host.Frame(2);
        EngineObject.Destroy(go);
        // 40 frames pass the tween's planned end at frame 30. Setting a position on the destroyed
        // transform, or calling OnComplete, would show up in the checks below.
        Host.Frame(40);
        Assert.False(t.IsActive());
        Assert.False(completed);
        Assert.DoesNotContain(Logs, l => l.type >= LogType.Error);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        var x = 0f;
        var y = 0f;
        // OnUpdate throws while the tween runs, yet x must still reach 1: a failing callback is
        // logged and does not stop its own tween. A failing setter does, as the next test shows.
        DOTween.To(() => x, v => x = v, 1f, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        DOTween.To(() => y, v => y = v, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("bang"));
        var z = 0f;
        DOTween.To(() => z, v => z = v, 1f, 0.1f);
        Host.Frame(3);
        Assert.Equal(1f, x);
        Assert.Equal(1f, y);
        Assert.Equal(1f, z);
        Assert.Contains(Logs, l => l.type == LogType.Exception && l.text.Contains("boom"));
        Assert.Contains(Logs, l => l.type == LogType.Exception && l.text.Contains("bang"));
    }

    [Fact]
    public void A_throwing_setter_kills_only_its_tween()
    {
        var z = 0f;
        var t = DOTween.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.5f);
        DOTween.To(() => z, v => z = v, 1f, 0.5f);
        Host.Frame(15);
        Assert.False(t.IsActive());
        Assert.Equal(1f, z);
        // 15 frames ran but there is a single log entry, so the tween was dropped at the first
        // throw instead of failing again on later frames.
        Assert.Single(Logs, l => l.type == LogType.Exception && l.text.Contains("setter"));
    }

    [Fact]
    public void Pause_play_backwards_and_restart()
    {
        var x = 0f;
        var rewound = 0;
        // Auto kill is turned off because the tween is played backwards, sought and restarted
        // after it has completed; otherwise it would be gone by then.
        var t = DOTween.To(() => x, v => x = v, 1f, 0.3f).SetEase(Ease.Linear).SetAutoKill(false).OnRewind(() => rewound++);
        Host.Frame(3);
        t.Pause();
        // These 5 frames are not counted: the run resumes from 3 of 9 and needs exactly 6 more to
        // complete.
        Host.Frame(5);
        Near(1f / 3f, x);
        t.Play();
        Host.Frame(6);
        Near(1f, x);
        Assert.True(t.IsActive()); // kept: no auto kill
        Assert.True(t.IsComplete());
        // Running back takes as long as running forward: 1 - 3/9 = 2/3 after 3 frames, then 0
        // after 6 more, where OnRewind fires and playing stops.
        t.PlayBackwards();
        Host.Frame(3);
        Near(2f / 3f, x);
        Host.Frame(6);
        Near(0f, x);
        Assert.Equal(1, rewound);
        Assert.False(t.IsPlaying());
        // Goto takes seconds, not a fraction: 0.15 of 0.3 s is half way. It and Restart write the
        // value at once, with no frame in between.
        t.Goto(0.15f);
        Near(0.5f, x);
        t.Restart();
        Near(0f, x);
        Host.Frame(3);
        Near(1f / 3f, x);
    }

    [Fact]
    public void Restart_from_OnComplete_runs_the_delay_again()
    {
        var x = 0f;
        var runs = 0;
        // Declared before the assignment because the lambda uses t, and C# does not let a lambda
        // read a local inside that local's own initializer.
        Tween? t = null;
        t = DOTween.To(() => x, v => x = v, 1f, 0.1f).SetDelay(0.1f).SetEase(Ease.Linear)
            .OnComplete(() => { if (++runs < 2) t.Restart(); });
        Host.Frame(6);
        Assert.Equal(1, runs);
        Near(0f, x); // back at the start, waiting for the delay
        // The callback restarted the tween in the very update that completed it, so auto kill must
        // check for that afterwards; killing it regardless would end it after one run.
        Assert.True(t.IsActive());
        // These 3 frames are the second delay, and the next 3 the second run. The second
        // OnComplete does not restart, so auto kill takes effect.
        Host.Frame(3);
        Near(0f, x);
        Host.Frame(3);
        Assert.Equal(2, runs);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void From_starts_at_the_given_value_and_returns()
    {
        var go = new GameObject("a");
        go.transform.localScale = Vector3.One;
        go.transform.DOScale(0f, 0.3f).From();
        // From swaps the direction: 0 becomes the start and is applied immediately, so the object
        // does not show its old scale for a frame. The scale it had, one, becomes the end.
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        Host.Frame(9);
        Near(Vector3.One, go.transform.localScale);

        var x = 5f;
        // From with a value replaces just the start: the tween runs from 2 to 1, and the current 5
        // plays no part.
        DOTween.To(() => x, v => x = v, 1f, 0.3f).SetEase(Ease.Linear).From(2f);
        Assert.Equal(2f, x);
        Host.Frame(9);
        Near(1f, x);
    }

    [Fact]
    public void Relative_end_values_count_from_the_start()
    {
        var go = new GameObject("a");
        go.transform.position = new Vector3(1, 2, 0);
        // The end is start plus offset, (1, 2, 0) + (0, 3, 0) = (1, 5, 0). As an absolute target
        // it would land on (0, 3, 0).
        go.transform.DOMove(new Vector3(0, 3, 0), 0.2f).SetRelative();
        Host.Frame(6);
        Near(new Vector3(1, 5, 0), go.transform.position);
    }

    [Fact]
    public void Rotations_take_the_shortest_way()
    {
        var go = new GameObject("a");
        go.transform.localEulerAngles = new Vector3(0, 0, 350);
        go.transform.DOLocalRotate(new Vector3(0, 0, 10), 0.2f).SetEase(Ease.Linear);
        Host.Frame(3);
        // From 350° to 10° the short way is +20°, so half way is 360°, which may read back as just
        // above 0 or just below 360; both are accepted. The long way round would give 180°.
        var z = go.transform.localEulerAngles.Z;
        Assert.True(MathF.Abs(z) < 0.01f || MathF.Abs(z - 360f) < 0.01f, $"half way should be at 0°, got {z}");
        Host.Frame(3);
        Near(10f, go.transform.localEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void Colors_ints_and_vector2_tween()
    {
        var c = Color.clear;
        var n = 0;
        var v2 = Vector2.Zero;
        DOTween.To(() => c, v => c = v, Color.white, 0.2f).SetEase(Ease.Linear);
        DOTween.To(() => n, v => n = v, 10, 0.2f).SetEase(Ease.Linear);
        DOTween.To(() => v2, v => v2 = v, new Vector2(4, 8), 0.2f).SetEase(Ease.Linear);
        var alphaOnly = new Color(1, 0, 0, 1);
        DOTween.ToAlpha(() => alphaOnly, v => alphaOnly = v, 0f, 0.2f).SetEase(Ease.Linear);
        // 3 of 6 frames, so linear values are at half their way. The alpha tween must leave the
        // red channel at 1.
        Host.Frame(3);
        Near(0.5f, c.a);
        Assert.Equal(5, n);
        Near(2f, v2.X);
        Near(0.5f, alphaOnly.a);
        Assert.Equal(1f, alphaOnly.r);
    }

    [Fact]
    public void WaitForCompletion_holds_a_step_function_until_the_tween_ends()
    {
        var host = new GameObject("h").AddComponent<Host_>();
        var x = 0f;
        var resumedAt = -1;
        var t = DOTween.To(() => x, v => x = v, 1f, 0.2f);
        host.StartCoroutine(Wait());
        Host.Frame(5);
        Assert.Equal(-1, resumedAt);
        Host.Frame(3);
        Assert.Equal(7, resumedAt); // ends in frame 6, the step function resumes in the next frame's step phase
        // A local function can be used above its declaration. It captures t, which is already
        // assigned when the coroutine starts.
        IEnumerator Wait()
        {
            yield return t.WaitForCompletion();
            resumedAt = Time.frameCount;
        }

        // a killed tween releases its waiters too
        var u = DOTween.To(() => x, v => x = v, 1f, 5f);
        var released = false;
        host.StartCoroutine(WaitKilled());
        // The tween would last 5 s, so a release within these few frames can come only from the
        // kill.
        Host.Frame(2);
        u.Kill();
        Host.Frame(2);
        Assert.True(released);
        IEnumerator WaitKilled()
        {
            yield return u.WaitForCompletion();
            released = true;
        }
    }

    [Fact]
    public void Queries_are_safe_on_null_and_killed_tweens()
    {
        // Calls on a null reference work here because these are extension methods; turned into
        // instance methods they would throw. Callers can therefore kill or query a tween field
        // that was never set.
        Tween? none = null;
        Assert.False(none.IsActive());
        Assert.False(none.IsPlaying());
        none.Kill();
        none.Complete();
        Assert.Equal(0f, none.Elapsed());
    }

    [Fact]
    public void Reset_drops_every_tween_without_callbacks()
    {
        var x = 0f;
        var calls = 0;
        DOTween.To(() => x, v => x = v, 1f, 1f).OnComplete(() => calls++).OnKill(() => calls++);
        Host.Frame(2);
        // Both callbacks add to calls, so zero shows that the reset skips OnKill too, unlike an
        // ordinary Kill.
        ResetRegistry.ResetAll();
        Assert.Equal(0, DOTween.TotalActiveTweens());
        Assert.Equal(0, calls);
    }
}

/// <summary>
/// Covers cloning of components that hold tweens. A reference shared between original and copy
/// would let one object kill or restart the animation of the other.
/// </summary>
public class TweenCopyTests : EngineTest
{
    private sealed class HoldsTween : MonoBehaviour
    {
        public Engine.Tweening.Tween? Running;
        public List<Engine.Tweening.Tween> All = new();
    }

    [Fact]
    public void Instantiate_does_not_hand_a_running_tween_to_the_copy()
    {
        var go = new GameObject("holder");
        var h = go.AddComponent<HoldsTween>();
        // The getter and setter do nothing; all that matters is a live tween, stored both directly
        // and in a list.
        h.Running = Engine.Tweening.DOTween.To(() => 0f, _ => { }, 1f, 5f);
        h.All.Add(h.Running);
        var copy = EngineObject.Instantiate(go).GetComponent<HoldsTween>()!;
        Assert.Null(copy.Running);
        // Passes for a list with null entries as well as for an empty one; what must not appear is
        // the original's tween.
        Assert.All(copy.All, t => Assert.Null(t));
    }
}
