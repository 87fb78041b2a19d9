/*
 * Builds a flat scene of n sprites under one parent for each of four sizes and prints what a frame
 * of it costs. One clears the engine's shared state, sets up camera and sprites, and lets the
 * scene settle before it measures. Measure then drives the same host twice, first with nothing
 * changing and then with a callback that alters one sprite before each frame. Frames sets the
 * length of both runs from n.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Bench;

/// <summary>
/// Headless frames of many sibling sprites seen by one camera: the cost of ordering and submitting them, without
/// pixels. Static frames, then frames where one sprite changes its order in layer (a re-sort) each frame.
/// </summary>
public static class SpritesBench
{
    public static void Run()
    {
        foreach (var n in new[] { 100, 1000, 3000, 10000 }) One(n);
    }

    private static void One(int n)
    {
        ResetRegistry.ResetAll();
        using var host = Program.BenchHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 10;
        cam.transform.position = new Vector3(0, 0, -10);
        var sprite = SpriteFactory.Circle(16, Palette.Sky, "dot");
        var parent = new GameObject("Sprites").transform;
        var renderers = new List<SpriteRenderer>(n);
        for (var i = 0; i < n; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.SetParent(parent, false);
            // Columns are 0.2 apart and a new row starts after 100 sprites: sprite 9999 lands at
            // (9.8, 9.8), still inside the camera's half-height of 10.
            go.transform.localPosition = new Vector3(i % 100 * 0.2f - 10, i / 100 * 0.2f - 10, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            renderers.Add(r);
        }
        host.Frame(100);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var (cpu, wall) = Measure(host, Frames(n), null);
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)Frames(n);
        var frame = 0;
        // The index is evaluated before the right-hand side, so the increment already shows there:
        // the first frame gives sprite 0 the order 1, the second gives sprite 1 the order 2.
        var (cpuSort, wallSort) = Measure(host, Frames(n) / 4 + 1, () => renderers[frame++ % n].sortingOrder = frame % 3);
        Console.WriteLine($"sprites: {n} siblings, {cpu:F3} ms CPU ({wall:F3} ms wall) per frame, {bytes:F0} bytes allocated per frame, " +
                          $"{host.Backend.Stats.DrawCalls} draw calls; with one order change per frame {cpuSort:F3} ms CPU ({wallSort:F3} ms wall)");
    }

    /// <summary>
    /// Larger scenes get fewer frames, keeping sprites times frames near 400,000: 4000 frames for
    /// 100 sprites, 40 for 10000.
    /// </summary>
    private static int Frames(int n) => Math.Max(20, 400_000 / n);

    /// <summary>
    /// Processor time covers the process's threads together, so it can exceed wall time. Process
    /// caches its figures, hence the Refresh before each reading.
    /// </summary>
    private static (double cpu, double wall) Measure(HeadlessHost host, int frames, Action? perFrame)
    {
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) { perFrame?.Invoke(); host.Frame(); }
        sw.Stop();
        proc.Refresh();
        return ((proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames, sw.Elapsed.TotalMilliseconds / frames);
    }
}
