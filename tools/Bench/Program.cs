using System.Diagnostics;
using Engine.Runtime;

namespace Bench;

/// <summary>Benchmarks of the engine and game budgets. Run with: dotnet run -c Release --project tools/Bench [name]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "frame") FrameBench();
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
}
