using System.Diagnostics;
using Engine.Platform;
using Engine.Runtime;

namespace Bench;

// The analytics events' budget on the main thread: building one event of 12 keys (two of its own and the 10 common
// parameters before the save is up), writing its JSON text and handing it to the data SDK stand-in, whose writer thread puts it in the
// event log; and a frame that sends 1,000 events at once, against the disk work it leaves to the writer.
public static class AnalyticsBench
{
    public static void Run()
    {
        ResetRegistry.ResetAll();
        var root = Path.Combine(Path.GetTempPath(), "wordhome-bench-analytics-" + Guid.NewGuid().ToString("N"));
        PlatformPaths.Root = root;
        using var host = Program.BenchHost();
        try
        {
            CalyxSdk.init("wordhome", "bench", "md5");
            for (var i = 0; i < 2000; i++) Send(i); // warm up
            CalyxDesktopSdk.FlushLog(TimeSpan.FromSeconds(30));

            const int events = 20_000;
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < events; i++) Send(i);
            sw.Stop();
            var each = sw.Elapsed.TotalMilliseconds / events;
            CalyxDesktopSdk.FlushLog(TimeSpan.FromSeconds(60));
            Console.WriteLine($"analytics: one event of 12 keys built, written as JSON and handed over: {each:F4} ms on the main thread (budget 0.05 ms)");

            sw.Restart();
            for (var i = 0; i < 1000; i++) Send(i);
            var frame = sw.Elapsed.TotalMilliseconds;
            var flushed = CalyxDesktopSdk.FlushLog(TimeSpan.FromSeconds(60));
            var disk = sw.Elapsed.TotalMilliseconds - frame;
            Console.WriteLine($"analytics: 1,000 events in one frame: {frame:F2} ms on the main thread; the writer thread needed {disk:F2} ms more to put them on disk (flushed: {flushed})");
        }
        finally
        {
            ResetRegistry.ResetAll();
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
    }

    private static void Send(int i) => AnalyticsTool.Analytics("Furniture_Selected", new Dictionary<string, string> { ["FurnitureId"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture), ["suitId"] = "0" });
}
