using System.Diagnostics;
using System.Runtime;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

namespace Bench;

/// <summary>
/// The sample story cutscene with every kind of story item, played on the game's own home headless: the game booted as
/// the player starts it (fresh data folder, the shipped packs, the local server, the login, the way home), so that what
/// the title and the home have drawn and loaded before is in place, as it is whenever a story plays. Its dialog is
/// closed as soon as it shows and its tap wait answered at once. Reports the frame that loads and starts it, the
/// longest frame of the play (with its share of first-call compilation) and CPU per frame while it plays. Each
/// cutscene's first frames are cold once per process: run the benchmark several times for a spread.
/// </summary>
public static class StoryItemsBench
{
    public const string Cutscene = "T_StoryItems";

    public static void Run()
    {
        Program.UseContentPacks();
        ResetRegistry.ResetAll();
        var home = Path.Combine(Path.GetTempPath(), "wordhome-story-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        Server.LocalServer? server = null;
        try
        {
            PlatformPaths.Root = home;
            PlatformPaths.StreamingAssetsRoot = Program.ContentPacks;
            PlayerPrefs.OpenDefault();
            server = Program.StartEmbeddedServer();
            using var host = Program.BenchHost();
            Game.GameBoot.Start();
            var frame = TimeSpan.FromSeconds(1.0 / 30);
            if (!Program.ToTheLoginScreen(host, frame)) { Console.WriteLine("story-items: the login panel did not become interactive within 60 s"); return; }
            GuideScriptVerbs.Finish(Table.Guide.GetAll().Select(g => g.Group).Distinct().ToList());
            if (Program.ToTheHome(host, frame) == null) { Console.WriteLine("story-items: the home was not reached"); return; }
            host.Frame(60); // the home settles: its entry animations and the characters' first steps
            Play(host);
            host.Quit();
        }
        finally
        {
            server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            PlayerPrefs.UseInMemory();
            try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Play(HeadlessHost host)
    {
        var ui = UIManager.Instance!;
        WaitingForOperationEvent.Pressing = () => true;
        var dialogShown = 0;
        double dialogMs = 0, dialogJit = 0;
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
        var longestJit = 0.0;
        var longestAt = 0f;
        var frames = 0;
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        var all = Stopwatch.StartNew();
        while (CutsceneManager.IsPlaying(Cutscene) && frames < 3000)
        {
            var at = cs.RunningTime;
            var jit0 = JitInfo.GetCompilationTime();
            sw.Restart();
            host.Frame();
            var ms = sw.Elapsed.TotalMilliseconds;
            var jitMs = (JitInfo.GetCompilationTime() - jit0).TotalMilliseconds;
            if (ms > longest) (longest, longestJit, longestAt) = (ms, jitMs, at);
            if (ms > 33) Console.WriteLine($"  frame {frames} at {at:F2} s: {ms:F1} ms ({jitMs:F1} ms compiling)");
            frames++;
            if (ui.GetUI(UIDialog.PanelName) is { } d && ui.IsUIVisible(d))
            {
                // the frame that opened it: the window's build, its first texts and the speaker's portrait
                if (dialogShown++ == 0) (dialogMs, dialogJit) = (ms, jitMs);
                ui.HideUI(d, true);
            }
        }
        Console.WriteLine(dialogShown == 0 ? "story-items: the cutscene's dialog never showed"
            : $"story-items: the frame that opened the dialog {dialogMs:F1} ms ({dialogJit:F1} ms of it compiling; budget 33 ms)");
        proc.Refresh();
        var cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / Math.Max(frames, 1);
        Console.WriteLine($"story-items: {Cutscene} on the game's home loaded and started in {startMs:F1} ms (budget 33 ms a frame), then played in {frames} frames: " +
                          $"longest frame {longest:F1} ms at {longestAt:F2} s ({longestJit:F1} ms of it compiling; budget 33 ms), " +
                          $"{cpu:F3} ms CPU ({all.Elapsed.TotalMilliseconds / Math.Max(frames, 1):F3} ms wall) per frame (budget 4 ms CPU)");
    }
}
