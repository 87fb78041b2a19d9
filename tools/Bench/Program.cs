using System.Diagnostics;
using Engine.Runtime;
using Framework.Asset;
using Framework.Tables;

namespace Bench;

/// <summary>Benchmarks of the engine and game budgets. Run with: dotnet run -c Release --project tools/Bench [name]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "frame") FrameBench();
        if (which is "all" or "tables") TablesBench();
        return 0;
    }

    private sealed class Spinner : MonoBehaviour
    {
        private float _angle;
        protected override void Update() { _angle += Time.deltaTime; }
    }

    /// <summary>One headless frame of a scene with 2,000 active objects, each with one behaviour.</summary>
    private static void FrameBench()
    {
        ResetRegistry.ResetAll();
        using var host = new HeadlessHost();
        for (var i = 0; i < 2000; i++) new GameObject("o" + i).AddComponent<Spinner>();
        host.Frame(200); // warm up
        const int frames = 2000;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        host.Frame(frames);
        sw.Stop();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        Console.WriteLine($"frame with 2000 behaviours: {sw.Elapsed.TotalMilliseconds / frames:F4} ms wall, {cpu.TotalMilliseconds / frames:F4} ms CPU per frame");
    }

    /// <summary>Loading every registered table from content/: the first load of the run, then reloads after Table.Clear.</summary>
    private static void TablesBench()
    {
        ResetRegistry.ResetAll();
        using var host = new HeadlessHost();
        var sw = Stopwatch.StartNew();
        _ = GameConfig.Instance.DebugEnable;
        var config = sw.Elapsed.TotalMilliseconds;
        Res.Init();
        Table.Init();
        var init = sw.Elapsed.TotalMilliseconds - config;
        sw.Restart();
        Table.LoadAll();
        sw.Stop();
        var first = sw.Elapsed.TotalMilliseconds;
        var rows = Table.Registered.Count;
        const int runs = 50;
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            Table.Clear();
            sw.Restart();
            Table.LoadAll();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var bytes = Directory.GetFiles(Path.Combine(Res.ContentRoot, "Table")).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"loading all {rows} tables from {Res.ContentRoot} ({bytes / 1024.0:F1} KiB): first load {first:F2} ms (after {config:F1} ms for the game configuration and {init:F1} ms for the cache and registry set-up), " +
                          $"reload median {times[runs / 2]:F3} ms, worst {times[^1]:F3} ms over {runs} runs (budget 100 ms)");
    }
}
