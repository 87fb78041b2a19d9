/*
 * Runs the timer module through the booted game controller: the constructor starts the game, and
 * each Host.Frame is a tick of the given length. Handlers append their name and the frame number
 * to one list, so a test can check both the order and the frame of a call. A timer that becomes
 * due is queued in one tick and its handler runs in the next, so the expected frame lies one past
 * the due frame.
 */
using System.Reflection;
using Engine.Runtime;
using EngineCore;

namespace Game.Tests;

/// <summary>Timers as the game controller drives them, once per frame.</summary>
public class CoreTimerTests : CoreTest
{
    private readonly List<string> _calls = new();
    private TimeModule Timers => TimeModule.Instance;

    public CoreTimerTests()
    {
        GameBoot.Start();
    }

    private void A() => _calls.Add($"A@{Time.frameCount}");
    private void B() => _calls.Add($"B@{Time.frameCount}");

    [Fact]
    public void A_one_second_timeout_at_0_4_s_frames_becomes_due_in_the_third_tick_and_runs_in_the_fourth()
    {
        // The time left goes 0.6, 0.2, -0.2: due in frame 3, called in frame 4.
        Timers.SetTimeout(A, 1f, false, true);
        Host.Frame(3, 0.4f);
        Assert.Empty(_calls);
        Assert.Empty(Timers.Functions); // due and gone: its call waits for the next tick
        Host.Frame(1, 0.4f);
        Assert.Equal(new[] { "A@4" }, _calls);
        Host.Frame(3, 0.4f);
        Assert.Single(_calls);
    }

    [Fact]
    public void Pause_freezes_only_the_timers_that_can_pause()
    {
        Timers.SetTimeout(A, 1f, false, canPause: true);
        // Over nine frames of 0.25 s, B is due in frames 2, 4, 6 and 8 and is called in 3, 5, 7
        // and 9, which gives the four calls counted below.
        Timers.SetTimeInterval(B, 0.5f, canPause: false);
        Host.Frame(1, 0.25f);
        Timers.Pause = true;
        Host.Frame(8, 0.25f); // B keeps firing, A stays at 0.75 left
        Assert.DoesNotContain(_calls, c => c.StartsWith("A"));
        Assert.Equal(4, _calls.Count(c => c.StartsWith("B")));
        Timers.Pause = false;
        Host.Frame(3, 0.25f); // 0.5, 0.25, 0 left: due in the third frame
        Assert.DoesNotContain(_calls, c => c.StartsWith("A"));
        Host.Frame(1, 0.25f);
        Assert.Contains("A@13", _calls);
    }

    [Fact]
    public void Registration_rules()
    {
        // an interval of 0 runs at once and registers nothing
        var blank = Timers.SetTimeout(A, 0f, false, true);
        Assert.Single(_calls);
        Assert.Empty(Timers.Functions);
        Assert.False(Timers.HasAction(A));
        // The returned timer has no handler, which tells a caller that nothing was registered.
        Assert.Null(blank.handler);

        // the same handler twice keeps the first timer unchanged
        var first = Timers.SetTimeout(B, 2f, false, true);
        var second = Timers.SetTimeout(B, 0.1f, true, false);
        Assert.Same(first, second);
        Assert.Equal(2f, first.maxTime);
        Assert.False(first.loop);

        // an interval below or at 0 for SetTimeInterval does nothing at all
        Timers.SetTimeInterval(A, 0f, true);
        Assert.Single(_calls);
        Assert.Single(Timers.Functions);
    }

    [Fact]
    public void Removing_after_a_timer_became_due_cancels_its_pending_call()
    {
        Timers.SetTimeout(A, 0.5f, false, true);
        Host.Frame(1, 0.5f); // due now, runs next tick
        // The timer has left the Functions list by now, so the removal has to reach the queue of
        // due calls as well.
        Timers.RemoveTimeaction(A);
        Host.Frame(2, 0.5f);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_finite_repeating_timer_uses_up_its_duration_every_frame()
    {
        var finished = 0;
        var tf = Timers.SetTimeInterval(A, 1f, 2.5f, true);
        tf.OnComplete(() => finished++);
        Host.Frame(5, 0.5f); // fires at 1 s and 2 s; the duration is over at 2.5 s
        Assert.Equal(1, finished);
        Assert.Empty(Timers.Functions);
        Host.Frame(5, 0.5f);
        Assert.Equal(new[] { "A@3", "A@5" }, _calls);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_throwing_timer_handler_is_logged_and_the_others_still_run()
    {
        // Registered before A, so A is called only if the exception does not end the pass.
        Timers.SetTimeout(() => throw new InvalidOperationException("timer broke"), 0.5f, false, true);
        Timers.SetTimeout(A, 0.5f, false, true);
        Timers.ExecuteOnNextFrame(B);
        Host.Frame(2, 0.5f);
        Assert.Equal(new[] { "B@1", "A@2" }, _calls);
        Assert.Contains(Lines(LogType.Exception), l => l.Contains("timer broke"));
    }

    [Fact]
    public void Next_frame_calls_appended_while_the_list_runs_run_in_the_same_pass_once()
    {
        // A is appended while frame 1 is running the list; the second frame shows that neither
        // call is repeated.
        Timers.ExecuteOnNextFrame(() => { _calls.Add("first"); Timers.ExecuteOnNextFrame(A); });
        Host.Frame(2);
        Assert.Equal(new[] { "first", "A@1" }, _calls);
    }

    private sealed class ThrowingLoader : AssetLoaderBase
    {
        public override void Update() => throw new InvalidOperationException("loader broke");
        public override void OnAssetLoaded() { }
    }

    [Fact]
    public void Each_of_the_controllers_frame_steps_is_guarded_on_its_own()
    {
        // The loader manager is reached by reflection on a private field, so renaming that field
        // breaks this test at run time, not at compile time.
        var manager = (AssetLoaderManager)typeof(AssetModule)
            .GetField("m_loaderManager", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(AssetModule.Instance)!;
        manager.AddLoader(new ThrowingLoader { AssetName = "broken" });
        MainThreadDispatcher.Instance.ExecuteOnMainThread(B);
        Timers.ExecuteOnNextFrame(A);
        Host.Frame();
        // The dispatcher runs before the timers within a frame, and neither is stopped by the
        // throwing loader.
        Assert.Equal(new[] { "B@1", "A@1" }, _calls);
        Assert.Contains(Lines(LogType.Exception), l => l.Contains("loader broke"));
    }
}
