using System.Diagnostics;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Gallery;

namespace Bench;

/// <summary>Benchmarks of the engine and game budgets. Run with: dotnet run -c Release --project tools/Bench [name]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "frame") FrameBench();
        if (which is "all" or "tween") TweenBench();
        if (which is "all" or "ui") UiBench();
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

    /// <summary>
    /// The widget gallery plus 500 text labels and 500 images on its canvas: CPU per headless frame (update, layout,
    /// event system and draw submission up to the backend), static and with everything moving.
    /// </summary>
    private static void UiBench()
    {
        ResetRegistry.ResetAll();
        using var host = new HeadlessHost();
        WidgetGallery.Register();
        SceneManager.LoadScene(WidgetGallery.SceneName);
        var g = WidgetGallery.Last!;
        var layer = new GameObject("BenchLayer", typeof(RectTransform));
        layer.transform.SetParent(g.canvas.transform, false);
        ((RectTransform)layer.transform).Stretch();
        var sprite = SpriteFactory.RoundedPanel(Palette.Sky, 12, 4, null, 0, name: "bench");
        var words = new[] { "Kitchen", "Garden", "Sofa", "Lamp", "Coins 120", "Level 42", "Stars", "Table", "Window", "Flower" };
        var labels = new List<Text>();
        var images = new List<Image>();
        for (var i = 0; i < 500; i++)
        {
            var img = new GameObject("Image" + i, typeof(RectTransform)).AddComponent<Image>();
            img.transform.SetParent(layer.transform, false);
            img.sprite = sprite;
            img.type = Image.Type.Sliced;
            img.rectTransform.sizeDelta = new Vector2(60, 40);
            img.rectTransform.anchoredPosition = new Vector2(-330 + (i % 20) * 34, -600 + (i / 20) * 48);
            images.Add(img);
            var t = new GameObject("Label" + i, typeof(RectTransform)).AddComponent<Text>();
            t.transform.SetParent(layer.transform, false);
            t.text = words[i % words.Length];
            t.fontSize = 20 + i % 3 * 4;
            t.color = Palette.Wood;
            t.rectTransform.sizeDelta = new Vector2(140, 30);
            t.rectTransform.anchoredPosition = new Vector2(-300 + (i % 5) * 150, -620 + (i / 5) * 12);
            labels.Add(t);
        }
        host.Frame(300); // warm up: glyphs rasterised, meshes built, code compiled
        var (staticMs, staticWall, drawCalls) = Measure(host, 2000, null);
        Console.WriteLine($"ui: gallery + 500 labels + 500 images, static: {staticMs:F3} ms CPU ({staticWall:F3} ms wall) per frame, {drawCalls} draw calls, {ScenePass.LastGraphicCount} graphics");
        var frame = 0;
        var (movingMs, movingWall, _) = Measure(host, 1000, () =>
        {
            frame++;
            layer.transform.localPosition = new Vector3(MathF.Sin(frame * 0.1f) * 10, 0, 0);
            for (var i = 0; i < 50; i++) labels[(frame * 50 + i) % labels.Count].text = words[(frame + i) % words.Length] + " " + (frame % 100);
        });
        Console.WriteLine($"ui: same, all moving and 50 labels changing text each frame: {movingMs:F3} ms CPU ({movingWall:F3} ms wall) per frame");
        var (moveOnlyMs, moveOnlyWall, _) = Measure(host, 1000, () =>
        {
            frame++;
            layer.transform.localPosition = new Vector3(MathF.Sin(frame * 0.1f) * 10, 0, 0);
        });
        Console.WriteLine($"ui: same, all moving, no text changes: {moveOnlyMs:F3} ms CPU ({moveOnlyWall:F3} ms wall) per frame");
    }

    /// <summary>CPU (all threads of the process) and wall time per frame over a run of frames.</summary>
    private static (double cpuMs, double wallMs, int drawCalls) Measure(HeadlessHost host, int frames, Action? perFrame)
    {
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            perFrame?.Invoke();
            host.Frame();
        }
        sw.Stop();
        proc.Refresh();
        var cpu = proc.TotalProcessorTime - cpu0;
        return (cpu.TotalMilliseconds / frames, sw.Elapsed.TotalMilliseconds / frames, host.Backend.Stats.DrawCalls);
    }
}
