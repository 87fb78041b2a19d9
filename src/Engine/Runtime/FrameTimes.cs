using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Runtime;

/// <summary>The figures of a run of frames: how many, the worst frame (its time and its number) and the mean time.</summary>
public readonly record struct FrameFigures(int Frames, double WorstMs, int WorstFrame, double MeanMs)
{
    public override string ToString() => Frames == 0 ? "no frames" : string.Create(CultureInfo.InvariantCulture,
        $"worst {WorstMs:0.0} ms (frame {WorstFrame}), mean {MeanMs:0.00} ms over {Frames} frames");
}

/// <summary>
/// The CPU time of each frame of a run, kept as the worst and the mean over every frame and over the frames of each
/// named section (the frames a story scene plays, for example). A frame is timed by the CPU time of the thread that runs
/// it, so neither the host's waits nor other programs on the machine count.
/// </summary>
public sealed class FrameTimes
{
    private sealed class Sum
    {
        public int Frames, WorstFrame;
        public double Total, Worst;

        public void Add(double ms, int frame)
        {
            Frames++;
            Total += ms;
            if (ms > Worst || Frames == 1) (Worst, WorstFrame) = (ms, frame);
        }

        public FrameFigures Figures => new(Frames, Worst, WorstFrame, Frames == 0 ? 0 : Total / Frames);
    }

    private readonly Sum _all = new();
    private readonly Dictionary<string, Sum> _sections = new(StringComparer.Ordinal);

    /// <summary>Counts one frame of that many milliseconds, with its number and the section it belongs to (none: only the whole).</summary>
    public void Add(double ms, int frame, string? section = null)
    {
        _all.Add(ms, frame);
        if (section == null) return;
        if (!_sections.TryGetValue(section, out var s)) _sections[section] = s = new Sum();
        s.Add(ms, frame);
    }

    public FrameFigures All => _all.Figures;

    /// <summary>The figures of a section (no frames when none was counted in it).</summary>
    public FrameFigures Section(string name) => _sections.TryGetValue(name, out var s) ? s.Figures : default;

    public IEnumerable<string> SectionNames => _sections.Keys;

    /// <summary>One line: the whole run, then each section.</summary>
    public string Report() => "frame CPU time: " + All + string.Concat(_sections.Select(s => "; " + s.Key + ": " + s.Value.Figures));

    /// <summary>Times an action by the CPU time of the calling thread, in milliseconds (the wall clock where that cannot be read).</summary>
    public static double Measure(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var cpu = ThreadCpu();
        var wall = Stopwatch.GetTimestamp();
        action();
        if (cpu is { } before && ThreadCpu() is { } after) return (after - before).TotalMilliseconds;
        return Stopwatch.GetElapsedTime(wall).TotalMilliseconds;
    }

    private static bool _noThreadClock;

    private static TimeSpan? ThreadCpu()
    {
        if (_noThreadClock || !OperatingSystem.IsLinux()) return null;
        try
        {
            if (clock_gettime(ThreadCpuClock, out var t) != 0) { _noThreadClock = true; return null; }
            return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noThreadClock = true;
            return null;
        }
    }

    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
