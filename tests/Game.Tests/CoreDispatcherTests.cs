/*
 * Covers MainThreadDispatcher, which takes actions from other threads and runs them while the host
 * steps a frame on the test's own thread. Queued actions run in the order each producer added
 * them, delayed ones wait on frame time, and RunAsync goes the other way, to a worker. Nothing
 * queued runs until Host.Frame is called, so each test queues first, then steps frames and looks
 * at what was recorded.
 */
using Engine.Runtime;
using EngineCore;

namespace Game.Tests;

public class CoreDispatcherTests : CoreTest
{
    public CoreDispatcherTests()
    {
        GameBoot.Start();
    }

    [Fact]
    public void Eight_producers_see_every_action_run_once_on_the_main_thread_in_their_order()
    {
        const int producers = 8, perProducer = 1000;
        var mainThread = Environment.CurrentManagedThreadId;
        var dispatcher = MainThreadDispatcher.Instance;
        var seen = new List<(int producer, int n)>();
        var offThread = 0;
        // The barrier releases the eight threads together, so that their calls really overlap.
        using var start = new Barrier(producers);
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            start.SignalAndWait();
            for (var n = 0; n < perProducer; n++)
            {
                // The loop variable is shared by all closures of one thread, so without this copy
                // an action run later would record a newer n.
                var (pp, nn) = (p, n);
                dispatcher.ExecuteOnMainThread(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread) offThread++;
                    // The list has no lock, which holds only because the actions run on the main
                    // thread; the offThread count checks that. Recording comes before the throw
                    // below, so the failing action is counted too.
                    seen.Add((pp, nn));
                    if (pp == 3 && nn == 500) throw new InvalidOperationException("one action broke");
                });
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        var frames = 0;
        while (threads.Any(t => t.IsAlive)) { Host.Frame(); frames++; }
        threads.ForEach(t => t.Join());
        // Actions queued after the last drain in the loop, but before the threads ended, still
        // need one more frame.
        Host.Frame();

        Assert.Equal(0, offThread);
        Assert.Equal(producers * perProducer, seen.Count);
        for (var p = 0; p < producers; p++)
            Assert.Equal(Enumerable.Range(0, perProducer), seen.Where(s => s.producer == p).Select(s => s.n));
        Assert.Single(Lines(LogType.Exception), l => l.Contains("one action broke"));
    }

    [Fact]
    public void Actions_queued_during_a_drain_run_in_the_next_frame()
    {
        var calls = new List<string>();
        var d = MainThreadDispatcher.Instance;
        d.ExecuteOnMainThread(() => { calls.Add($"outer@{Time.frameCount}"); d.ExecuteOnMainThread(() => calls.Add($"inner@{Time.frameCount}")); });
        Host.Frame(2);
        Assert.Equal(new[] { "outer@1", "inner@2" }, calls);
    }

    [Fact]
    public void A_delayed_action_waits_for_its_moment_on_the_frame_clock()
    {
        var ran = new List<int>();
        MainThreadDispatcher.Instance.ExecuteOnMainThread(() => ran.Add(Time.frameCount), 1f);
        Host.Frame(3, 0.3f);
        Assert.Empty(ran);
        // After three frames 0.9 s have passed and the action still waits; the fourth brings 1.2 s
        // and runs it, and the fifth does not run it again.
        Host.Frame(2, 0.3f);
        Assert.Equal(new[] { 4 }, ran);
    }

    [Fact]
    public void RunAsync_runs_on_the_worker_pool_and_returns_no_thread()
    {
        using var done = new ManualResetEventSlim();
        var worker = -1;
        Assert.Null(MainThreadDispatcher.Instance.RunAsync(() => throw new Exception("dropped")));
        Assert.Null(MainThreadDispatcher.Instance.RunAsync(() => { worker = Environment.CurrentManagedThreadId; done.Set(); }));
        // Set is called after worker is assigned, so the id is ready once the wait succeeds; the
        // limit keeps a lost action from hanging the run.
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker);
    }
}
