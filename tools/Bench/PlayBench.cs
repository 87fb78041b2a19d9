using System.Diagnostics;
using Engine.Animation;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;

namespace Bench;

// The play screen's budgets: entering a level from the home (button to interactive board), and a frame with a 10 x 10
// board while letters fly.
public static partial class Program
{
    /// <summary>
    /// Starts the game headless with the shipped packs, goes home, taps Play and runs paced frames until the level's
    /// board is ready and its settings button takes touches (input mask off, transition gone); the transition's clips
    /// that played meanwhile are the fixed part. Then the board is rebuilt as 10 x 10 and a word of ten letters flies in
    /// every 10 frames while the CPU per frame is measured.
    /// </summary>
    private static void PlayBench()
    {
        UseContentPacks();
        const int runs = 5;
        var entries = new List<(double total, double clips, double busy, double longest)>();
        var frameCpu = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            ResetRegistry.ResetAll();
            var home = Path.Combine(Path.GetTempPath(), "wordhome-play-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(home);
            Server.LocalServer? server = null;
            try
            {
                PlatformPaths.Root = home;
                PlatformPaths.StreamingAssetsRoot = _contentPacks!;
                PlayerPrefs.OpenDefault();
                server = StartEmbeddedServer();
                using var host = new HeadlessHost();
                Game.GameBoot.Start();
                var frame = TimeSpan.FromSeconds(1.0 / 30);
                var sw = Stopwatch.StartNew();
                var last = sw.Elapsed;
                while (sw.Elapsed.TotalSeconds < 60 && !LoginScreen().interactive)
                {
                    var now = sw.Elapsed;
                    host.Frame(delta: (float)Math.Max(1e-4, (now - last).TotalSeconds));
                    last = now;
                    var wait = now + frame - sw.Elapsed;
                    if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                }
                if (ToTheHome(host, frame) == null) { Console.WriteLine("play: the home was not reached"); return; }
                host.Frame(30);
                var entry = ToTheLevel(host, frame);
                if (entry == null) return;
                entries.Add(entry.Value);
                frameCpu.Add(BigBoardFrames(host));
                host.Quit();
            }
            finally
            {
                server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
                PlayerPrefs.UseInMemory();
                try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        var cold = entries[0];
        var warm = entries.Skip(1).OrderBy(e => e.total - e.clips).ToList()[(entries.Count - 1) / 2];
        Console.WriteLine($"entering a level (cold): total {cold.total:F0} ms, transition clips {cold.clips:F0} ms, total minus clips {cold.total - cold.clips:F0} ms " +
                          $"(frames' own work {cold.busy:F0} ms, longest frame {cold.longest:F0} ms); budget 300 ms");
        Console.WriteLine($"entering a level (warm, median of {entries.Count - 1}): total {warm.total:F0} ms, transition clips {warm.clips:F0} ms, " +
                          $"total minus clips {warm.total - warm.clips:F0} ms (frames' own work {warm.busy:F0} ms, longest frame {warm.longest:F0} ms)");
        Console.WriteLine($"play screen, 10 x 10 board with a ten-letter word flying in every 10 frames: {frameCpu.Skip(1).DefaultIfEmpty(frameCpu[0]).Average():F3} ms CPU per frame " +
                          $"(first run {frameCpu[0]:F3}); budget 4 ms");
    }

    private static (double total, double clips, double busy, double longest)? ToTheLevel(HeadlessHost host, TimeSpan frame)
    {
        var play = GameObject.Find("UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main");
        if (play == null) { Console.WriteLine("play: no Play button"); return null; }
        var sw = Stopwatch.StartNew();
        UIAutomation.Click(host, play);
        var last = sw.Elapsed;
        var clips = new HashSet<TrackEntry>(ReferenceEqualityComparer.Instance);
        double busy = 0, longest = 0;
        while (sw.Elapsed.TotalSeconds < 30)
        {
            var now = sw.Elapsed;
            host.Frame(delta: (float)Math.Max(1e-4, (now - last).TotalSeconds));
            var took = (sw.Elapsed - now).TotalMilliseconds;
            busy += took;
            longest = Math.Max(longest, took);
            last = now;
            var transitions = TransitionManager.Instance;
            if (transitions?.m_trackingEntity is { } e) clips.Add(e);
            var screen = LevelManager.Instance?.CurBasePlay;
            var covered = transitions != null && transitions.TransitionGraphicDic.Values.Any(g => g.gameObject.activeInHierarchy && !transitions.IsFinishPlaying);
            var setting = screen?.m_SettingBtnObj;
            if (screen is { isBoardReady: true } && setting != null && UIAutomation.IsVisible(setting) && UIManager.Instance is { MaskCount: 0 } && !covered
                && UIAutomation.TopmostAt(UIAutomation.ScreenPoint(setting)) is { } hit && hit.transform.IsChildOf(setting.transform))
            {
                var total = sw.Elapsed.TotalMilliseconds;
                var fixedMs = clips.Sum(c => (double)(c.Animation?.Duration ?? 0f)) * 1000.0;
                return (total, fixedMs, busy, longest);
            }
            var wait = now + frame - sw.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        Console.WriteLine("play: the level's board did not become interactive within 30 s");
        return null;
    }

    /// <summary>The open play screen rebuilt with a 10 x 10 board; CPU per frame while ten-letter words keep flying in.</summary>
    private static double BigBoardFrames(HeadlessHost host)
    {
        var levels = LevelManager.Instance!;
        var play = levels.CurBasePlay!;
        var answers = Enumerable.Range(0, 10).Select(r => $"\"{r}|0|H|{(r % 2 == 0 ? "ABCDEFGABC" : "GFEDCBAGFE")}\"");
        levels.curLevel = 999;
        levels.CurLevelData = new LevelData { levelLayout = new LevelLayout(999, $"{{\"level\":999,\"letter\":\"ABCDEFG\",\"row\":10,\"col\":10,\"answers\":[{string.Join(",", answers)}]}}") };
        play.Startup();
        host.Frame(40);
        var words = play.GetAllWords();
        var origin = play.pan!.transform.position;
        var n = 0;
        void Fly()
        {
            n++;
            if (n % 10 != 0) return;
            var w = words[(n / 10) % words.Count];
            for (var i = 0; i < w.cellList.Count; i++) w.cellList[i].PlayShow(i, origin, 70, w.cellList.Count);
        }
        Measure(host, 300, Fly); // warm up
        var (cpu, _, _) = Measure(host, 1500, Fly);
        return cpu;
    }
}
