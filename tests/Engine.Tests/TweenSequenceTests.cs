/*
 * Checks sequences, delayed calls, paths, punches, shakes and text tweens by stepping the engine a
 * set number of frames and reading the tweened values. A frame lasts 1/30 s, so 0.1 s is 3 frames,
 * and most frame counts here follow from that. Lin makes linear float tweens whose value is simply
 * the share of time passed, and Near compares with a small tolerance. Callbacks often log
 * Time.frameCount, which ties their order to the exact frame.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Tests;

public class TweenSequenceTests : EngineTest
{
    /// <summary>
    /// Allows a small error because the tweened values come from adding up float time steps.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Tweens a captured local through get and set. Linear easing keeps the expected values to
    /// plain fractions, such as 2/3 after two of three frames.
    /// </summary>
    private static TweenerCore<float> Lin(Func<float> get, Action<float> set, float end, float d) =>
        DOTween.To(get, set, end, d).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_and_callbacks_run_in_timeline_order()
    {
        var log = new List<string>();
        void Log(string s) => log.Add($"{s}@{Time.frameCount}");
        float a = 0, b = 0, c = 0;
        var s = DOTween.Sequence()
            .Append(Lin(() => a, v => a = v, 1f, 0.2f).OnComplete(() => Log("a")))          // 0.0 – 0.2
            .Join(Lin(() => b, v => b = v, 1f, 0.1f).OnComplete(() => Log("b")))            // 0.0 – 0.1
            .AppendCallback(() => Log("cb"))                                                // 0.2
            .Append(Lin(() => a, v => a = v, 3f, 0.1f).OnStart(() => Log("a2 start")).OnComplete(() => Log("a2"))) // 0.2 – 0.3, from where a is then
            .Insert(0.1f, Lin(() => c, v => c = v, 1f, 0.1f).OnComplete(() => Log("c")))    // 0.1 – 0.2
            .InsertCallback(0.05f, () => Log("ins"))
            .OnComplete(() => Log("seq"));
        Assert.Equal(0.3f, s.Duration(), 4);

        // At 0.1 s a is halfway through 0.2 s and b has finished, while c is only just reaching
        // its insert point.
        Host.Frame(3);
        Near(0.5f, a);
        Near(1f, b);
        Assert.Equal(0f, c);
        // Frame 5 is 0.167 s, two thirds of the way through c's span from 0.1 to 0.2.
        Host.Frame(2);
        Near(2f / 3f, c);
        // Frame 8 is two thirds into the second tween of a, which runs from 1 to 3 because it
        // reads its start value when it begins, not when it is appended.
        Host.Frame(3);
        Near(1f + 2f * 2f / 3f, a);
        Host.Frame(1);
        Near(3f, a);
        // The callback at 0.05 s falls between frames 1 and 2 and so runs in frame 2. In frame 6
        // the tweens ending at 0.2 complete first, then the callback runs, then the next tween
        // starts.
        Assert.Equal(new[] { "ins@2", "b@3", "a@6", "c@6", "cb@6", "a2 start@6", "a2@9", "seq@9" }, log);
        // Finished sequences are killed by default, which makes s inactive.
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Intervals_shift_what_follows()
    {
        var log = new List<int>();
        // The prepended interval moves everything already added by 0.1 s: the first callback goes
        // from 0.1 to 0.2, frame 6, and the second lands at 0.3, frame 9.
        var s = DOTween.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add(Time.frameCount))
            .PrependInterval(0.1f)
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add(Time.frameCount));
        Assert.Equal(0.3f, s.Duration(), 4);
        Host.Frame(12);
        Assert.Equal(new[] { 6, 9 }, log);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_callbacks()
    {
        var x = 0f;
        var calls = 0;
        var s = DOTween.Sequence()
            .Append(Lin(() => x, v => x = v, 1f, 0.3f).OnComplete(() => calls++))
            .AppendCallback(() => calls++)
            .OnComplete(() => calls++);
        Host.Frame(3);
        // A kill leaves x where it is, a third of the way, and runs no completion callback,
        // neither the tween's nor the sequence's.
        s.Kill();
        var reached = x;
        Host.Frame(30);
        Assert.Equal(0, calls);
        Assert.Equal(reached, x);
    }

    [Fact]
    public void Completing_a_sequence_lands_everything_and_runs_its_callbacks()
    {
        var go = new GameObject("a");
        var calls = new List<string>();
        var s = DOTween.Sequence()
            .Append(go.transform.DOLocalMoveX(2f, 0.5f))
            .AppendCallback(() => calls.Add("cb"))
            .Append(go.transform.DOScale(3f, 0.5f))
            .OnComplete(() => calls.Add("done"));
        Host.Frame(2);
        // Only 2 of 30 frames have run, so the scale tween has not even begun; Complete must still
        // carry it to its end and run the callback between the two.
        s.Complete();
        Assert.Equal(2f, go.transform.localPosition.X, 4);
        Near(new Vector3(3f), go.transform.localScale);
        Assert.Equal(new[] { "cb", "done" }, calls);
    }

    [Fact]
    public void A_restarting_sequence_loop_puts_its_tweens_back()
    {
        float a = 0, b = 0;
        var loops = 0;
        DOTween.Sequence()
            .Append(Lin(() => a, v => a = v, 1f, 0.1f))
            .Append(Lin(() => b, v => b = v, 1f, 0.1f))
            .SetLoops(2)
            .OnStepComplete(() => loops++);
        // Six frames are exactly one loop. The values stay at their ends here, and the rewind
        // shows only in the next frame.
        Host.Frame(6);
        Assert.Equal(1, loops);
        Near(1f, a);
        Near(1f, b);
        Host.Frame(1); // first frame of the second loop: b is back at its start
        Near(1f / 3f, a);
        Near(0f, b);
        Host.Frame(5);
        Near(1f, b);
        Assert.Equal(2, loops);
    }

    [Fact]
    public void A_finished_tween_in_a_running_sequence_is_left_alone()
    {
        float a = 0, b = 0;
        var updatesOfA = 0;
        DOTween.Sequence()
            .Append(Lin(() => a, v => a = v, 1f, 0.1f).OnUpdate(() => updatesOfA++))
            .Append(Lin(() => b, v => b = v, 1f, 0.5f));
        Host.Frame(20);
        // The 0.1 s tween is updated in its own 3 frames and no more, though the sequence runs on
        // for another 15.
        Assert.Equal(3, updatesOfA);
        Near(1f, b);
    }

    [Fact]
    public void Callbacks_at_the_start_and_end_fire_once_per_pass_in_loops()
    {
        var log = new List<string>();
        // Three yoyo passes meet the two ends four times: start, end, start, end. A callback at a
        // turning point fires once, not once for each of the passes that touch it.
        DOTween.Sequence()
            .AppendCallback(() => log.Add("start"))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("end"))
            .SetLoops(3, LoopType.Yoyo);
        Host.Frame(12);
        Assert.Equal(new[] { "start", "end", "start", "end" }, log);

        // a nested sequence of callbacks only, in a restarting loop, runs on every loop
        var n = 0;
        // The inner sequence has no length, yet it must be run anew in each of the three loops.
        DOTween.Sequence()
            .Append(DOTween.Sequence().AppendCallback(() => n++))
            .AppendInterval(0.1f)
            .SetLoops(3);
        Host.Frame(12);
        Assert.Equal(3, n);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_timeline_back()
    {
        var x = 0f;
        var s = DOTween.Sequence().Append(Lin(() => x, v => x = v, 1f, 0.3f)).SetLoops(2, LoopType.Yoyo);
        Host.Frame(9);
        Near(1f, x);
        // Three frames into the way back, x has dropped by a third from 1.
        Host.Frame(3);
        Near(2f / 3f, x);
        Host.Frame(6);
        Near(0f, x);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Sequences_nest_and_delays_become_offsets()
    {
        float a = 0, b = 0;
        var inner = DOTween.Sequence().Append(Lin(() => b, v => b = v, 1f, 0.1f));
        var outer = DOTween.Sequence()
            .Append(Lin(() => a, v => a = v, 1f, 0.1f).SetDelay(0.1f))
            .Append(inner);
        // The tween's delay counts as part of its length: 0.1 of delay, 0.1 of tween and 0.1 for
        // the inner sequence.
        Assert.Equal(0.3f, outer.Duration(), 4);
        // Nested tweens belong to the outer sequence and are not counted on their own.
        Assert.Equal(1, DOTween.TotalActiveTweens());
        // The delay has just run out, so a has not moved yet.
        Host.Frame(3);
        Assert.Equal(0f, a);
        Host.Frame(3);
        Near(1f, a);
        Assert.Equal(0f, b);
        Host.Frame(3);
        Near(1f, b);
    }

    [Fact]
    public void A_sequence_on_unscaled_time_drives_its_tweens_while_time_is_frozen()
    {
        var x = 0f;
        var done = false;
        // SetUpdate(true) on the sequence is enough; the tween inside follows the sequence's clock
        // and needs no setting of its own.
        DOTween.Sequence().Append(Lin(() => x, v => x = v, 1f, 0.2f)).AppendCallback(() => done = true).SetUpdate(true);
        Time.timeScale = 0f;
        Host.Frame(6);
        Near(1f, x);
        Assert.True(done);
    }

    [Fact]
    public void Delayed_calls_run_once_after_their_time()
    {
        var real = 0;
        var game = 0;
        // Ignores the time scale by default, so it fires while time is frozen, whereas the call
        // below waits for game time.
        DOVirtual.DelayedCall(0.1f, () => real++);
        DOVirtual.DelayedCall(0.1f, () => game++, ignoreTimeScale: false);
        Time.timeScale = 0f;
        Host.Frame(5);
        Assert.Equal(1, real);
        Assert.Equal(0, game);
        Time.timeScale = 1f;
        // Five frames are 0.167 s, enough for the game-time call; the other one has already run
        // and must not repeat.
        Host.Frame(5);
        Assert.Equal(1, real);
        Assert.Equal(1, game);
    }

    // ---------------------------------------------------------------- paths

    [Fact]
    public void A_linear_path_runs_at_constant_speed_through_its_points()
    {
        var go = new GameObject("a");
        var points = new List<int>();
        // The path starts at the object's position, so its length is 2: one unit along x, then one
        // along y. Auto-kill is off because a killed tween could not be restarted below.
        var t = go.transform.DOPath(new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0) }, 0.4f, PathType.Linear)
            .SetEase(Ease.Linear)
            .SetAutoKill(false)
            .OnWaypointChange(i => points.Add(i));
        // A quarter of the time covers a quarter of the length, 0.5.
        Host.Frame(3);
        Near(new Vector3(0.5f, 0, 0), go.transform.position);
        Host.Frame(3);
        Near(new Vector3(1, 0, 0), go.transform.position);
        Host.Frame(6);
        Near(new Vector3(1, 1, 0), go.transform.position);
        // Index 0 is the starting position, so the two given points are reported as 1 and 2.
        Assert.Equal(new[] { 0, 1, 2 }, points);

        // restarted, it reports the points again from the start
        t.Restart();
        Near(Vector3.Zero, go.transform.position);
        Host.Frame(12);
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, points);
    }

    [Fact]
    public void A_catmull_rom_path_passes_through_its_middle_point()
    {
        var go = new GameObject("a");
        go.transform.position = new Vector3(0, 0, 0);
        // the first point equals the start and is merged with it
        var t = go.transform.DOPath(new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, 0.4f, PathType.CatmullRom, PathMode.Full3D, 10)
            .SetEase(Ease.Linear);
        // The curve is symmetric about its middle point, so half the time ends there. The wider
        // tolerance leaves room for a length measured from samples.
        Host.Frame(6);
        Near(new Vector3(1, 1, 0), go.transform.position, 0.02f);
        // A curve through the three points cannot be shorter than the two straight chords, each
        // the square root of 2 long; 0.01 allows for sampling.
        Assert.True(t.Path!.Length > 2f * MathF.Sqrt(2f) - 0.01f);
        Host.Frame(6);
        Near(new Vector3(2, 0, 0), go.transform.position);
    }

    [Fact]
    public void A_path_can_be_replaced_and_keeps_its_duration()
    {
        var go = new GameObject("a");
        var t = go.transform.DOPath(new[] { new Vector3(4, 0, 0) }, 0.4f).SetEase(Ease.Linear);
        Host.Frame(6);
        Near(new Vector3(2, 0, 0), go.transform.position);
        // Read before ChangePath, because the new path starts over from zero elapsed time.
        var elapsed = t.Elapsed();
        t.ChangePath(new[] { go.transform.position, new Vector3(2, 2, 0) });
        // With 0.2 s elapsed this is 0.4 / 0.2 = 2: the new path keeps its 0.4 s duration but
        // plays in the 0.2 s that were left.
        t.timeScale = 0.4f / (0.4f - elapsed); // lands when the first path would have landed
        // Three frames at double speed are 0.2 s of the path's time, half of its 2 units, so y is
        // 1.
        Host.Frame(3);
        Near(new Vector3(2, 1, 0), go.transform.position, 1e-3f);
        Host.Frame(3);
        Near(new Vector3(2, 2, 0), go.transform.position);
        Assert.False(t.IsActive());
    }

    // ---------------------------------------------------------------- punches, shakes, text

    [Fact]
    public void A_punch_swings_out_and_comes_back_to_where_it_started()
    {
        var go = new GameObject("a");
        var seen = new List<Vector3>();
        go.transform.DOPunchScale(new Vector3(0.2f), 0.3f, 10, 1f).OnUpdate(() => seen.Add(go.transform.localScale));
        // The punch lasts 9 frames; one more makes sure that it has finished.
        Host.Frame(10);
        Near(Vector3.One, go.transform.localScale);
        Assert.Contains(seen, s => s.X > 1.05f);
        Assert.Contains(seen, s => s.X < 0.99f);
        // The swing stays within the punch of 0.2 to either side of 1.
        Assert.All(seen, s => Assert.InRange(s.X, 0.8f - 1e-4f, 1.2f + 1e-4f));

        // one swing without elasticity never goes back past the start
        go.transform.localPosition = Vector3.Zero;
        var ys = new List<float>();
        // Snapping rounds to whole units, so the extreme of -10 and the final 0 can be compared
        // exactly.
        go.transform.DOPunchPosition(new Vector3(0, -10, 0), 1f, 1, 0f, snapping: true).OnUpdate(() => ys.Add(go.transform.localPosition.Y));
        Host.Frame(31);
        Assert.All(ys, y => Assert.InRange(y, -10f, 0f));
        Assert.Contains(-10f, ys);
        Assert.Equal(0f, go.transform.localPosition.Y);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_at_the_start()
    {
        // A fixed seed makes the shake the same on every run.
        Engine.Runtime.Random.InitState(7);
        var go = new GameObject("a");
        go.transform.localScale = Vector3.One;
        var seen = new List<Vector3>();
        var moved = false;
        go.transform.DOShakeScale(0.3f, 0.5f, 10, 90f, true).OnUpdate(() =>
        {
            var s = go.transform.localScale;
            seen.Add(s);
            if (Vector3.Distance(s, Vector3.One) > 0.05f) moved = true;
        });
        Host.Frame(10);
        Assert.True(moved);
        // Each axis may be off by up to 0.5, so the distance in three axes can reach 0.5 times the
        // square root of 3, about 0.87.
        Assert.All(seen, s => Assert.True(Vector3.Distance(s, Vector3.One) <= 0.5f * MathF.Sqrt(3f) + 1e-4f));
        Near(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void DOText_reveals_characters_and_keeps_rich_text_tags_closed()
    {
        var shown = "";
        // Tags take no time: the 9 visible characters of "Hello you", with its space, share 27
        // frames, 3 frames each. A tag still open at the cut is closed in the text shown.
        DOTween.DOText(s => shown = s, "<color=red>Hello</color> you", 0.9f).SetEase(Ease.Linear);
        Host.Frame(9); // a third of 9 visible characters
        Assert.Equal("<color=red>Hel</color>", shown);
        Host.Frame(9);
        Assert.Equal("<color=red>Hello</color> ", shown);
        Host.Frame(9);
        Assert.Equal("<color=red>Hello</color> you", shown);
    }

    [Fact]
    public void DOText_without_rich_text_counts_tags_as_characters()
    {
        var shown = "";
        // All 5 characters count, the tag's included, so each takes 3 of the 15 frames. The cut
        // may fall inside the tag, and nothing is closed.
        DOTween.DOText(s => shown = s, "<b>ab", 0.5f, richTextEnabled: false).SetEase(Ease.Linear);
        Host.Frame(6);
        Assert.Equal("<b", shown);
        Host.Frame(3);
        Assert.Equal("<b>", shown);
    }
}
