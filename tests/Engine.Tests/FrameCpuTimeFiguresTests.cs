using Engine.Runtime;

namespace Engine.Tests;

/// <summary>
/// A scripted run's frame times: the worst frame with its number and the mean, over the whole run and over each section
/// apart; a frame is timed by its thread's CPU time, so a wait costs nothing.
/// </summary>
public class FrameCpuTimeFiguresTests
{
    [Fact]
    public void The_whole_run_and_each_section_keep_their_worst_frame_and_mean()
    {
        var t = new FrameTimes();
        t.Add(2, 1);
        t.Add(9, 2, "story scenes");
        t.Add(3, 3, "story scenes");
        t.Add(4, 4);

        Assert.Equal(new FrameFigures(4, 9, 2, 4.5), t.All);
        Assert.Equal(new FrameFigures(2, 9, 2, 6), t.Section("story scenes"));
        Assert.Equal(0, t.Section("levels").Frames);
        Assert.Equal("frame CPU time: worst 9.0 ms (frame 2), mean 4.50 ms over 4 frames; story scenes: worst 9.0 ms (frame 2), mean 6.00 ms over 2 frames",
            t.Report());
    }

    [Fact]
    public void A_frame_that_waits_costs_no_cpu_time_and_one_that_works_does()
    {
        // the thread's CPU clock is read on Linux; elsewhere the wall clock stands in
        if (!OperatingSystem.IsLinux()) return;
        var waiting = FrameTimes.Measure(() => Thread.Sleep(150));
        // a fixed amount of work, however busy the machine is
        var working = FrameTimes.Measure(() =>
        {
            var x = 1UL;
            for (var i = 0; i < 30_000_000; i++) x = x * 6364136223846793005UL + 1442695040888963407UL;
            GC.KeepAlive(x);
        });
        Assert.True(waiting < 40, $"a sleep of 150 ms counted {waiting:0.0} ms");
        Assert.True(working > 2, $"30 million steps of work counted {working:0.0} ms");
    }
}
