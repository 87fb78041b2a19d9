using System.Diagnostics;
using Engine.Animation;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

namespace Bench;

// The play screen's budgets: entering a level from the home (button to interactive board), the way back from the level
// to the home (the in-level settings' map button to an interactive home), and a frame with a 10 x 10 board while
// letters fly.
public static partial class Program
{
    private const string PlayButton = "UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main";
    private const string BackToMap = "UISystem/MainCanvas/CommonLayer/UIPlayGameSetting/Bg/Body/BackMapBtn";
    private const string SettingsPanel = "UIPlayGameSetting";
    private const int MeasuredLevel = 2;

    /// <summary>One way measured: the total, the transition's clips that played meanwhile, the frames' own work and the longest frame (ms).</summary>
    private sealed record Way(double Total, double Clips, double Busy, double Longest)
    {
        public double BeyondClips => Total - Clips;
    }

    /// <summary>
    /// Starts the game headless with the shipped packs on a fresh data folder, keeps every tutorial group as finished
    /// at the login panel (they are not what is measured: the first level's swipe guide would cover the board), goes
    /// home, makes level 2 the player's level (the first level's settings button ignores taps), taps Play and runs
    /// frames paced at 30 fps until the level's board is ready and its settings button takes touches (input mask off,
    /// transition gone). Then it opens the in-level settings, taps the map button and runs
    /// frames until the home's Play button takes touches again. The transition's clips that played meanwhile are the
    /// fixed part of each way. Last, in the level entered again, the board is rebuilt as 10 x 10 and a word of ten
    /// letters flies in every 10 frames while the CPU per frame is measured.
    /// </summary>
    private static void PlayBench()
    {
        UseContentPacks();
        const int runs = 5;
        var entries = new List<Way>();
        var backs = new List<Way>();
        var frameCpu = new List<double>();
        var allocations = new List<(double flights, double swipes)>();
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
                // the frames are paced here, each stepping the real time that passed
                using var host = BenchHost();
                Game.GameBoot.Start();
                var frame = TimeSpan.FromSeconds(1.0 / 30);
                if (!ToTheLoginScreen(host, frame)) { Console.WriteLine("play: the login panel did not become interactive within 60 s"); return; }
                GuideScriptVerbs.Finish(Table.Guide.GetAll().Select(g => g.Group).Distinct().ToList());
                if (ToTheHome(host, frame) == null) { Console.WriteLine("play: the home was not reached"); return; }
                // level 2, as small as the first, whose settings button takes taps (the first level's ignores them)
                PlayScriptVerbs.SetLevel(MeasuredLevel);
                host.Frame(30);
                var entry = ToTheLevel(host, frame);
                if (entry == null) return;
                host.Frame(30);
                var back = BackToTheHome(host, frame);
                if (back == null) return;
                host.Frame(30);
                if (ToTheLevel(host, frame) == null) return;
                entries.Add(entry);
                backs.Add(back);
                frameCpu.Add(BigBoardFrames(host, out var fly));
                var swipe = WheelSwipes(host, LevelManager.Instance!.CurBasePlay!);
                AllocatedPerFrame(host, 300, () => { fly(); swipe(); }); // warm up
                // BENCH_ALLOCS=1 lists what the frames of steady play allocate, by type (sampled about once per 100 KB)
                using (var sampler = Environment.GetEnvironmentVariable("BENCH_ALLOCS") == "1" ? new WindowBench.AllocationSampler() : null)
                {
                    if (sampler != null)
                    {
                        sampler.On = true;
                        AllocatedPerFrame(host, 1500, () => { fly(); swipe(); });
                        sampler.On = false;
                        lock (sampler.ByType)
                            foreach (var (type, bytes) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(25))
                                Console.WriteLine($"  allocated {bytes / 1500.0,9:F0} B per frame  {type}");
                    }
                }
                allocations.Add((AllocatedPerFrame(host, 600, fly), AllocatedPerFrame(host, 600, () => { fly(); swipe(); })));
                host.Quit();
            }
            finally
            {
                server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
                PlayerPrefs.UseInMemory();
                try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        Report($"entering a level (level {MeasuredLevel})", entries, "budget 300 ms");
        Report("back from the level to the home", backs, null);
        Console.WriteLine($"play screen, 10 x 10 board with a ten-letter word flying in every 10 frames: {frameCpu.Skip(1).DefaultIfEmpty(frameCpu[0]).Average():F3} ms CPU per frame " +
                          $"(first run {frameCpu[0]:F3}); budget 4 ms");
        Console.WriteLine($"steady play on that board, managed bytes allocated per frame on the game's thread (median of {allocations.Count} runs): " +
                          $"while its words fly in {Median(allocations.Select(a => a.flights)):F0} B, while the wheel is swiped and the words fly in {Median(allocations.Select(a => a.swipes)):F0} B; budget 1024 B");
    }

    /// <summary>Runs frames paced at the game's rate, each stepping the real time that passed, until the login panel takes touches (60 s at most).</summary>
    internal static bool ToTheLoginScreen(HeadlessHost host, TimeSpan frame)
    {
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
        return LoginScreen().interactive;
    }

    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Managed bytes the game's thread allocates per frame over the frames, each after the action.</summary>
    private static double AllocatedPerFrame(HeadlessHost host, int frames, Action perFrame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            perFrame();
            host.Frame();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    /// <summary>
    /// A finger on the wheel, one frame at a time: down on the first letter, through the letters in turn (a few frames
    /// from each to the next), held on the last, up, then again; the pointer moves as a player's would.
    /// </summary>
    private static Action WheelSwipes(HeadlessHost host, BasePlay play)
    {
        var letters = play.pan!.panLetterList;
        var points = letters.Select(l => UIAutomation.ScreenPoint(l.gameObject)).ToArray();
        const int step = 4, hold = 6, rest = 8;
        var cycle = points.Length * step + hold + rest;
        var n = 0;
        return () =>
        {
            var t = n++ % cycle;
            if (points.Length < 2) return;
            var path = t / step;
            if (path < points.Length - 1)
            {
                var a = points[path];
                var b = points[path + 1];
                var p = System.Numerics.Vector2.Lerp(a, b, (t % step) / (float)step);
                if (t == 0) host.PointerDown(p); else host.PointerMove(p);
            }
            else if (t < (points.Length - 1) * step + hold) host.PointerMove(points[^1]);
            else if (t == (points.Length - 1) * step + hold) host.PointerUp(points[^1]);
        };
    }

    private static void Report(string what, List<Way> ways, string? budget)
    {
        var cold = ways[0];
        var warm = ways.Skip(1).OrderBy(e => e.BeyondClips).ToList()[(ways.Count - 1) / 2];
        Console.WriteLine($"{what} (cold): total {cold.Total:F0} ms, transition clips {cold.Clips:F0} ms, total beyond the clips {cold.BeyondClips:F0} ms " +
                          $"(frames' own work {cold.Busy:F0} ms, longest frame {cold.Longest:F0} ms)" + (budget != null ? "; " + budget : ""));
        Console.WriteLine($"{what} (warm, median of {ways.Count - 1}): total {warm.Total:F0} ms, transition clips {warm.Clips:F0} ms, " +
                          $"total beyond the clips {warm.BeyondClips:F0} ms (frames' own work {warm.Busy:F0} ms, longest frame {warm.Longest:F0} ms)");
    }

    /// <summary>Taps Play on the home and runs paced frames until the level's board takes touches.</summary>
    private static Way? ToTheLevel(HeadlessHost host, TimeSpan frame)
    {
        var play = GameObject.Find(PlayButton);
        if (play == null) { Console.WriteLine("play: no Play button"); return null; }
        var way = Paced(host, frame, () => UIAutomation.Click(host, play), () =>
        {
            var screen = LevelManager.Instance?.CurBasePlay;
            return screen is { isBoardReady: true } && TakesTouches(screen.m_SettingBtnObj);
        });
        if (way == null) Console.WriteLine("play: the level's board did not become interactive within 30 s");
        return way;
    }

    /// <summary>
    /// Opens the in-level settings and waits until the panel has shown (not measured: the panel's entry), then taps its
    /// map button and runs paced frames until the home's Play button takes touches.
    /// </summary>
    private static Way? BackToTheHome(HeadlessHost host, TimeSpan frame)
    {
        var setting = LevelManager.Instance?.CurBasePlay?.m_SettingBtnObj;
        if (setting == null) { Console.WriteLine("play: no settings button in the level"); return null; }
        var opened = Paced(host, frame, () => UIAutomation.Click(host, setting), () =>
            UIManager.Instance?.GetUI(SettingsPanel) is { m_CurrentStage: UILifeCircle.ShowEnd } && TakesTouches(GameObject.Find(BackToMap)));
        if (opened == null) { Console.WriteLine("play: the in-level settings did not open within 30 s"); return null; }
        var back = GameObject.Find(BackToMap)!;
        var way = Paced(host, frame, () => UIAutomation.Click(host, back), () => TakesTouches(GameObject.Find(PlayButton)));
        if (way == null) Console.WriteLine("play: the home did not become interactive within 30 s of the map button");
        return way;
    }

    /// <summary>Whether the node shows, the input mask is off, no transition covers the screen and a touch on it reaches it.</summary>
    private static bool TakesTouches(GameObject? node)
    {
        if (node == null || !UIAutomation.IsVisible(node) || UIManager.Instance is not { MaskCount: 0 }) return false;
        var transitions = TransitionManager.Instance;
        if (transitions != null && transitions.TransitionGraphicDic.Values.Any(g => g.gameObject.activeInHierarchy && !transitions.IsFinishPlaying)) return false;
        return UIAutomation.TopmostAt(UIAutomation.ScreenPoint(node)) is { } hit && hit.transform.IsChildOf(node.transform);
    }

    /// <summary>
    /// Does the action, then runs frames paced at 30 fps (each stepping the real time that passed) until the condition
    /// holds, at most 30 s; the transition clips that began meanwhile are summed.
    /// </summary>
    private static Way? Paced(HeadlessHost host, TimeSpan frame, Action act, Func<bool> done)
    {
        // the clip that played last before (the opening of the way that led here) is not part of this one
        var before = TransitionManager.Instance?.m_trackingEntity;
        var sw = Stopwatch.StartNew();
        act();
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
            if (TransitionManager.Instance?.m_trackingEntity is { } e && !ReferenceEquals(e, before)) clips.Add(e);
            if (done())
            {
                var fixedMs = clips.Sum(c => (double)(c.Animation?.Duration ?? 0f)) * 1000.0;
                return new Way(sw.Elapsed.TotalMilliseconds, fixedMs, busy, longest);
            }
            var wait = now + frame - sw.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return null;
    }

    /// <summary>The open play screen rebuilt with a 10 x 10 board; CPU per frame while ten-letter words keep flying in.</summary>
    private static double BigBoardFrames(HeadlessHost host, out Action flights)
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
        flights = Fly;
        return cpu;
    }
}
