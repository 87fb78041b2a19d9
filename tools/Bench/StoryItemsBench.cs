using System.Diagnostics;

namespace Bench;

/// <summary>
/// The sample story cutscene with every kind of story item, loaded, started and played on the home headless (its dialog
/// closed as soon as it shows, its tap wait answered at once): the longest frame of the load and start and of the
/// play, and CPU per frame while it plays.
/// </summary>
public static class StoryItemsBench
{
    public const string Cutscene = "T_StoryItems";

    public static void Run()
    {
        var (root, host) = Program.GameWithContent();
        using var _ = host;
        Game.GameBoot.RegisterScenes();
        UISystemBuilder.Build();
        var (map, _, _) = MapCharactersBench.HomeMap(host, 0);
        MapCharactersBench.AddWalkers(map, "1", "2");
        var ui = UIManager.Instance!;
        WaitingForOperationEvent.Pressing = () => true;
        Program.Measure(host, 120, null); // warm up the home
        var sw = Stopwatch.StartNew();
        var cs = CutsceneManager.Play(Cutscene);
        host.Frame();
        var startMs = sw.Elapsed.TotalMilliseconds;
        if (cs == null)
        {
            Console.WriteLine("story-items: the cutscene " + Cutscene + " cannot be played");
            return;
        }
        var longest = 0.0;
        var frames = 0;
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        var all = Stopwatch.StartNew();
        while (CutsceneManager.IsPlaying(Cutscene) && frames < 3000)
        {
            if (ui.GetUI(UIDialog.PanelName) is { } d && ui.IsUIVisible(d)) ui.HideUI(d, true);
            sw.Restart();
            host.Frame();
            longest = Math.Max(longest, sw.Elapsed.TotalMilliseconds);
            if (sw.Elapsed.TotalMilliseconds > 33) Console.WriteLine($"  frame {frames} at {cs.RunningTime:F2} s: {sw.Elapsed.TotalMilliseconds:F1} ms");
            frames++;
        }
        proc.Refresh();
        var cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / Math.Max(frames, 1);
        Console.WriteLine($"story-items: {Cutscene} loaded and started in {startMs:F1} ms (budget 33 ms a frame), then played in {frames} frames: " +
                          $"longest frame {longest:F1} ms (budget 33 ms), {cpu:F3} ms CPU ({all.Elapsed.TotalMilliseconds / Math.Max(frames, 1):F3} ms wall) per frame (budget 4 ms CPU)");
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
