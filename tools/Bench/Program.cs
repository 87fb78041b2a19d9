using System.Diagnostics;
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;

namespace Bench;

/// <summary>Benchmarks of the engine and game budgets. Run with: dotnet run -c Release --project tools/Bench [name]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "frame") FrameBench();
        if (which is "all" or "tween") TweenBench();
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

    /// <summary>One headless frame with 2,000 position tweens running at once (endless yoyo moves, default ease).</summary>
    private static void TweenBench()
    {
        ResetRegistry.ResetAll();
        using var host = new HeadlessHost();
        var baseBytes0 = GC.GetAllocatedBytesForCurrentThread();
        var baseline = MeasureFrames(host, 2000);
        var baseBytes = (GC.GetAllocatedBytesForCurrentThread() - baseBytes0) / 2050.0;
        for (var i = 0; i < 2000; i++)
        {
            var t = new GameObject("t" + i).transform;
            t.position = new Vector3(i % 50, i / 50, 0);
            t.DOMove(t.position + new Vector3(3, 2, 0), 0.5f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        host.Frame(200); // warm up
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var withTweens = MeasureFrames(host, 2000);
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / 2050.0;
        Console.WriteLine($"frame with 2000 position tweens: {withTweens.wall:F4} ms wall, {withTweens.cpu:F4} ms CPU per frame " +
                          $"(empty frame {baseline.cpu:F4} ms CPU, tweens alone {withTweens.cpu - baseline.cpu:F4} ms); " +
                          $"{bytesPerFrame:F0} bytes allocated per frame (empty frame {baseBytes:F0}); active tweens {DOTween.TotalActiveTweens()}");
        ResetRegistry.ResetAll();
    }

    private static (double wall, double cpu) MeasureFrames(HeadlessHost host, int frames)
    {
        host.Frame(50);
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        host.Frame(frames);
        sw.Stop();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        return (sw.Elapsed.TotalMilliseconds / frames, cpu.TotalMilliseconds / frames);
    }
}
