using System.Diagnostics;
using Engine.Platform;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>
/// How a headless host times its frames: as fast as it can while no outside work is pending, held while some is
/// until as much real time has passed since the work began as the frames' game time, and every frame held to the step
/// when paced in real time. The checks on real time are lower bounds (a held frame is never early).
/// </summary>
public sealed class HeadlessPacingTests : PlatformTest
{
    [Fact]
    public void With_nothing_pending_no_frame_is_held()
    {
        Host.Frame(300);

        Assert.Equal(TimeSpan.Zero, Host.HeldTime);
        Assert.Equal(10.0, Host.RealClock.Elapsed.TotalSeconds, 3);
    }

    [Fact]
    public void While_work_is_pending_the_frames_keep_to_real_time_and_after_it_they_run_free_again()
    {
        var wall = Stopwatch.StartNew();
        var work = OutsideWork.Begin("a test's work");
        Host.Frame(9); // 0.3 s of game time

        Assert.True(wall.Elapsed >= TimeSpan.FromSeconds(0.28), $"9 frames took {wall.Elapsed.TotalMilliseconds:F0} ms");
        Assert.Equal(1, OutsideWork.PendingCount);

        work.Dispose();
        work.Dispose(); // once is enough
        var held = Host.HeldTime;
        Host.Frame(300);
        Assert.Equal(held, Host.HeldTime);
        Assert.Equal(0, OutsideWork.PendingCount);
    }

    [Fact]
    public async Task A_frame_held_for_work_goes_on_as_soon_as_the_work_ends()
    {
        var done = OutsideWork.Run("a short sleep", () =>
        {
            Thread.Sleep(100);
            return 7;
        });

        // a frame of ten seconds' game time waits only for the work, not for the ten seconds
        var wall = Stopwatch.StartNew();
        Host.Frame(1, 10f);

        Assert.InRange(wall.Elapsed.TotalSeconds, 0.09, 5);
        Assert.Equal(0, OutsideWork.PendingCount);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal(7, await done);
    }

    [Fact]
    public void Work_whose_mark_has_ended_has_its_task_complete()
    {
        for (var i = 0; i < 500; i++)
        {
            var done = OutsideWork.Run("a quick read", () => i);
            while (OutsideWork.PendingCount > 0) Thread.SpinWait(1);
            Assert.True(done.IsCompleted, $"run {i}: the mark ended before the task");
        }
    }

    [Fact]
    public void Work_that_throws_still_ends_its_mark()
    {
        var failing = OutsideWork.Run<int>("a failing read", () => throw new IOException("no such pack"));

        Assert.Throws<AggregateException>(() => failing.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, OutsideWork.PendingCount);
    }

    [Fact]
    public void A_reset_forgets_the_pending_work_of_the_world_before()
    {
        var stale = OutsideWork.Begin("left over");
        ResetRegistry.ResetAll();
        using var host = new HeadlessHost();

        Assert.Equal(0, OutsideWork.PendingCount);
        host.Frame(30);
        Assert.Equal(TimeSpan.Zero, host.HeldTime);
        stale.Dispose(); // ends nothing and throws nothing
    }

    [Fact]
    public void A_reply_that_takes_real_time_arrives_after_as_many_frames_as_at_the_real_frame_rate()
    {
        using var server = LoopbackServer.Answering(200, "OK", "{\"code\":0}", delayMs: 400);
        var request = HttpRequest.Post(server.Url("/gateway"), "{}");
        var frames = 0;
        while (!request.isDone && frames < 1000)
        {
            Host.Frame();
            frames++;
        }

        Assert.Null(request.error);
        // 0.4 s at 30 frames a second: not before the twelfth frame, and not the hundreds a free run would step
        Assert.InRange(frames, 12, 120);
    }

    [Fact]
    public void Paced_in_real_time_every_frame_keeps_to_the_step()
    {
        Host.Pacing = HeadlessPacing.Realtime;
        var wall = Stopwatch.StartNew();

        Host.Frame(16); // the first runs at once, each after it one step later

        Assert.True(wall.Elapsed >= TimeSpan.FromSeconds(0.48), $"16 frames took {wall.Elapsed.TotalMilliseconds:F0} ms");
        Assert.True(Host.HeldTime > TimeSpan.Zero);
    }

    [Fact]
    public void A_caller_that_times_its_own_frames_is_never_held()
    {
        Host.Pacing = HeadlessPacing.Caller;
        using var work = OutsideWork.Begin("a download");

        Host.Frame(300);

        Assert.Equal(TimeSpan.Zero, Host.HeldTime);
    }
}
