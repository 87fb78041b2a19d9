using System.Diagnostics;
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI.Gallery;

namespace Bench;

/// <summary>
/// The game in a real window (run it under Xvfb): CPU per frame of the whole process on the title, the home while its
/// map is panned, a story dialog typing while a speech bubble follows a wandering character, a level while words are swiped, the largest board while its words fly in, and the gallery, each
/// beside the plain program of tools/PlainWindow (the window library called directly, no engine code) that draws the
/// same: the screen is run a second
/// time to record its frames (every picture with its pixels, size and filter, every triangle with its blending, clip
/// and render target), and the plain program plays that recording in the same window size and passes. Fill is counted
/// in screens per frame over every pass: the frame's clear, the triangles inside their clips, the render targets'
/// clears, and the copy into the window with its clear. Every screen, recording and plain run is a process of its own.
/// For finding where memory goes, a screen's child (<c>window-screen home</c>) prints with WINDOWBENCH_MEMTRACE=1 its
/// resident memory, managed heap and live textures every 30 frames, then the largest textures, the kept pixel copies and
/// the resident memory by mapping; with WINDOWBENCH_ALLOCS=FROM-TO what those frames allocated, by type.
/// </summary>
public static class WindowBench
{
    private const int Width = 540, Height = 960;
    private const int SettleFrames = 150, MeasureFrames = 300, RecordFrames = 120;

    private static readonly string[] Screens = { "title", "home", "night", "dialog", "level", "board", "gallery" };

    private const string Start = "UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn";
    private const string Play = "UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main";
    private const string Back = "UISystem/MainCanvas/MapLayer/UICommonPlay/UILayer/StatusBar/Setting";

    // the tutorials are kept as finished at the login panel: they are not what is measured
    private const string ToTheHome = $"waitfor {Start} 3000\nguide-finish 10001 10002 10003 10004 10005\nwait 30\ntap {Start}\nwaitfor {Play} 900\n";

    private static string? ScriptFor(string screen) => screen switch
    {
        "title" => $"waitfor {Start} 3000\n",
        "home" => ToTheHome,
        // the home at night: the rooms through the night camera, the lamps' glows added
        "night" => ToTheHome + "day-night night 0\nwait 10\n",
        // a story dialog over the home while Otto wanders with a speech bubble over his head
        "dialog" => ToTheHome + "wander 2\ndialog 101\nwait 30\n",
        // level 184 (PAYPLHI), seven letters on a 5 x 7 board
        "level" => ToTheHome + $"set-level 184\nwait 60\ntap {Play}\nwaitfor {Back} 900\nwait 40\nspell HAPPILY\n",
        // the largest board the content ships (9 x 10), its words flying in again and again while measured
        "board" => ToTheHome + $"set-level 351\nwait 60\ntap {Play}\nwaitfor {Back} 900\nwait 40\n",
        _ => null,
    };

    private const string NextHome = "UISystem/MainCanvas/CommonLayer/UIGameWin/Bg/NextBtn";

    /// <summary>A level played from the home and back again, the map panned on the way: what a minute of play repeats.</summary>
    private const string LevelAndHome = $"set-level 184\nwait 30\ntap {Play}\nwaitfor {Back} 900\nwait 40\nsolve\nwaitfor {NextHome} 900\nwait 30\n" +
                                        $"tap {NextHome}\nwaitfor {Play} 900\nwait 30\ndrag 270 520 -160 0 20\nwait 10\ndrag 270 520 160 0 20\nwait 10\n" +
                                        "drag 270 420 0 140 20\nwait 10\ndrag 270 560 0 -140 20\nwait 30\n";

    /// <summary>What goes on while a screen is measured and recorded, over and over: the map panned, a word swiped.</summary>
    private static string? WhileShown(string screen) => screen switch
    {
        "home" or "night" => "drag 270 520 -160 0 20\nwait 10\ndrag 270 520 160 0 20\nwait 10\ndrag 270 420 0 140 20\nwait 10\ndrag 270 560 0 -140 20\nwait 10\n",
        // the answer found before: each swipe draws the line, lights the letters and punches the word's cells
        "level" => "spell HAPPILY 6\nwait 8\n",
        // the dialog's first line slides in and types again, a new bubble follows Otto
        "dialog" => "dialog 101\nbubble 2 bubble_Otto_1\nwait 110\n",
        _ => null,
    };

    /// <summary>
    /// Runs the cold start beside the plain program's first frame, then every screen (or the ones named), its recording and
    /// the plain program on it as child processes, and prints the figures side by side.
    /// </summary>
    public static void Run(IReadOnlyCollection<string> only)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("window: no display (run under xvfb-run)");
            return;
        }
        var plain = PlainProgram();
        if (plain == null) { Console.WriteLine("window: build the solution in Release first (no tools/PlainWindow build)"); return; }
        if (only.Count == 0 || only.Contains("start")) ColdStarts(plain);
        if (only.Count == 0 || only.Contains("run")) AMinuteOfPlay();
        if (only.Count > 0 && only.All(o => o is "start" or "run")) return;
        Console.WriteLine($"window {Width}x{Height}, {MeasureFrames} frames measured {SettleFrames} frames after the screen was reached, CPU of the whole process;");
        Console.WriteLine($"beside {About(plain)}, playing {RecordFrames} frames the game drew on the same screen, again and again");
        Console.WriteLine("(in brackets: of that, the software rasteriser's threads, when the GL driver is Mesa's llvmpipe); fill in screens per frame over");
        Console.WriteLine("every pass: the clear, the triangles, the render targets' clears and the copy into the window with its clear (of that, triangles)");
        Console.WriteLine($"{"screen",-8} {"fill",12} {"game ms/frame",16} {"fps",5} {"plain ms/frame",16} {"fps",5} {"ratio",6} {"game peak MiB",14} {"plain peak MiB",15}");
        foreach (var screen in Screens)
        {
            if (only.Count > 0 && !only.Contains(screen)) continue;
            var game = Child(typeof(WindowBench).Assembly.Location, "window-screen", screen);
            if (game is not { Length: >= 6 }) { Console.WriteLine($"{screen,-8} did not report"); continue; }
            var recording = Path.Combine(Path.GetTempPath(), $"wordhome-windowbench-{screen}-{Guid.NewGuid():N}.rec");
            try
            {
                if (Child(typeof(WindowBench).Assembly.Location, "window-record", screen, recording) == null || !File.Exists(recording))
                {
                    Console.WriteLine($"{screen,-8} was not recorded");
                    continue;
                }
                var bare = Child(plain, recording);
                if (bare is not { Length: >= 4 }) { Console.WriteLine($"{screen,-8} the plain program did not report"); continue; }
                var (cpu, fps, fill, draws, peak, rasterMs) = (game[0], game[1], game[2], game[3], game[4], game[5]);
                var (plainCpu, plainFps, plainPeak, plainRaster) = (bare[0], bare[1], bare[2], bare[3]);
                Console.WriteLine($"{screen,-8} {$"{fill:F2} ({draws:F2})",12} {$"{cpu:F1} ({rasterMs:F1})",16} {fps,5:F1} {$"{plainCpu:F1} ({plainRaster:F1})",16} {plainFps,5:F1} {cpu / plainCpu,6:F2} {peak,14:F0} {plainPeak,15:F0}");
            }
            finally { try { File.Delete(recording); } catch (IOException) { } }
        }
    }

    private const int StartRuns = 5;

    /// <summary>
    /// The cold start, each a new process, five times, alternating: the game from its process's start to an interactive
    /// title (the login panel's start button taking touches), with the loading panel's imitated progress and the login
    /// panel's entry apart, beside the plain program opening its window and drawing its first frame; medians.
    /// </summary>
    private static void ColdStarts(string plain)
    {
        var game = new List<double[]>();
        var bare = new List<double>();
        for (var i = 0; i < StartRuns; i++)
        {
            if (Child(typeof(WindowBench).Assembly.Location, "window-start") is { Length: >= 3 } g) game.Add(g);
            if (Child(plain, "--first-frame") is { Length: >= 1 } b) bare.Add(b[0]);
        }
        if (game.Count == 0 || bare.Count == 0) { Console.WriteLine("start: did not report"); return; }
        static double Median(IEnumerable<double> v) { var s = v.OrderBy(x => x).ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }
        var total = Median(game.Select(g => g[0]));
        var progress = Median(game.Select(g => g[1]));
        var entry = Median(game.Select(g => g[2]));
        var beyondProgress = Median(game.Select(g => g[0] - g[1]));
        var beyondFixed = Median(game.Select(g => g[0] - g[1] - g[2]));
        var plainMs = Median(bare);
        Console.WriteLine($"cold start, medians of {game.Count} and {bare.Count} new processes run alternately, from the process's start:");
        Console.WriteLine($"  the game to an interactive title {total:F0} ms: the loading panel's imitated progress {progress:F0} ms, the login panel's entry {entry:F0} ms;");
        Console.WriteLine($"  beyond the imitated progress {beyondProgress:F0} ms, beyond both {beyondFixed:F0} ms");
        Console.WriteLine($"  the plain program's window with its first frame {plainMs:F0} ms; ratio beyond the progress {beyondProgress / plainMs:F2}, beyond both {beyondFixed / plainMs:F2} (budget 3)");
        Console.WriteLine($"  each run (game total/progress/entry, plain): {string.Join("; ", game.Select(g => $"{g[0]:F0}/{g[1]:F0}/{g[2]:F0}"))}; {string.Join(", ", bare.Select(b => $"{b:F0}"))}");
    }

    /// <summary>
    /// Child: the game's start as the app makes it, in a window: the local server starting on a worker while the window
    /// opens and the game boots, until the login panel's start button takes touches. Prints "RESULT total-ms
    /// progress-ms entry-ms": from the process's start, the loading panel's imitated progress, and the login panel's
    /// entry from its showing to taking touches.
    /// </summary>
    public static int ColdStart()
    {
        var process = Process.GetCurrentProcess().StartTime;
        // WINDOWBENCH_STEPS=1 says when each part of the start ran, to see where the time goes
        var steps = Environment.GetEnvironmentVariable("WINDOWBENCH_STEPS") == "1";
        void Mark(string what) { if (steps) Console.Error.WriteLine($"  {(DateTime.Now - process).TotalMilliseconds,6:F0} ms {what}"); }
        Mark("main");
        EngineLog.EchoToConsole = false;
        if (!UseShippedPacks()) return 1;
        PlayerPrefs.OpenDefault();
        var server = Program.StartEmbeddedServerOnWorker();
        server.ContinueWith(_ => Mark("the local server listens"));
        double? shown = null, ready = null;
        Mark("server started on a worker");
        using (var host = new WindowHost(Width, Height))
        {
            Mark("window open");
            Game.GameBoot.Start();
            Mark("game booted");
            host.AfterFrame = frame =>
            {
                if (frame <= 3 || frame % 10 == 0) Mark($"frame {frame}");
                var (isShown, interactive, _) = Program.LoginScreen();
                var now = (DateTime.Now - process).TotalMilliseconds;
                if (isShown && shown == null) shown = now;
                if (!interactive || ready != null) return;
                ready = now;
                Application.Quit();
            };
            host.Run(3000);
        }
        var progress = (GameController.Instance?.FixedWaitSeconds ?? 0) * 1000.0;
        if (steps && GameController.Instance is { } gc)
            foreach (var (step, at) in gc.StepLog) Console.Error.WriteLine($"  step at {at * 1000:F0} ms of the game's clock: {step}");
        if (server.Wait(TimeSpan.FromSeconds(10)) && server.Result is { } s) s.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        if (ready == null) { Console.WriteLine("the title did not take touches"); return 1; }
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RESULT {ready:F1} {progress:F1} {ready - (shown ?? ready):F1}"));
        return 0;
    }

    private const int RunSeconds = 60;

    /// <summary>The minute of levels and the home in a window of its own: the most resident memory it held, beside the budget.</summary>
    private static void AMinuteOfPlay()
    {
        if (Child(typeof(WindowBench).Assembly.Location, "window-run") is not { Length: >= 3 } run) { Console.WriteLine("run: did not report"); return; }
        Console.WriteLine($"a minute of levels and the home ({run[1]:F0} levels played from the home and back, the map panned between):");
        Console.WriteLine($"  peak resident memory {run[0]:F0} MiB (budget 200 MB = {200e6 / 1048576:F0} MiB), largest managed heap {run[2]:F0} MiB");
    }

    /// <summary>
    /// Child: the game in a window as the app starts it, brought home, then a minute of levels and the home (a level
    /// played from the home and back, the map panned, again and again). Prints "RESULT peak-MiB levels managed-peak-MiB":
    /// the most resident memory the process held, how many levels were played, and the largest managed heap seen.
    /// </summary>
    public static int PlayForAMinute()
    {
        EngineLog.EchoToConsole = false;
        if (!UseShippedPacks()) return 1;
        PlayerPrefs.OpenDefault();
        var server = Program.StartEmbeddedServerOnWorker();
        var levels = 0;
        double managedPeak = 0;
        // WINDOWBENCH_MEMTRACE=1: resident memory, managed heap and collections every 60 frames
        var trace = Environment.GetEnvironmentVariable("WINDOWBENCH_MEMTRACE") == "1";
        var uncounted = new CountingWindows(false);
        string? result = null;
        using (var host = new WindowHost(Width, Height))
        {
            Automation.ScreenPointOf = go => Engine.UI.UIAutomation.ScreenPoint(go);
            Automation.VisibilityOf = Engine.UI.UIAutomation.IsVisible;
            Game.GameBoot.Start();
            var input = new ScriptedInput();
            host.InputFilter = input.Apply;
            var automation = new Automation(input);
            var verbs = Game.GameScriptVerbs.Create();
            var toHome = ScriptRunner.Parse(ToTheHome, "run", verbs).Execute(automation);
            var loop = ScriptRunner.Parse(LevelAndHome, "run-loop", verbs);
            System.Collections.IEnumerator? round = null;
            var clock = new Stopwatch();
            host.AfterFrame = frame =>
            {
                if (!clock.IsRunning)
                {
                    if (toHome.MoveNext()) return;
                    clock.Start();
                }
                if (round == null || !round.MoveNext())
                {
                    if (round != null && loop.Result is { Passed: false } r) { result = $"the round of play stopped: {r}"; Application.Quit(); return; }
                    if (round != null) levels++;
                    round = loop.Execute(automation);
                    round.MoveNext();
                }
                managedPeak = Math.Max(managedPeak, GC.GetTotalMemory(false) / 1048576.0);
                if (trace && frame % 60 == 0) Console.Error.WriteLine($"frame {frame}, {levels} levels: {MemoryLine(uncounted)}");
                if (clock.Elapsed.TotalSeconds < RunSeconds) return;
                result = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RESULT {PeakMiB():F1} {levels} {managedPeak:F1}");
                Application.Quit();
            };
            host.Run(20_000);
        }
        if (server.Wait(TimeSpan.FromSeconds(10)) && server.Result is { } s) s.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        Console.WriteLine(result ?? "the minute of play did not end");
        return result?.StartsWith("RESULT ") == true ? 0 : 1;
    }

    /// <summary>Reads the packs the solution build made beside the game; false (said) when there are none.</summary>
    private static bool UseShippedPacks()
    {
        var repo = AppContext.BaseDirectory;
        while (repo != null && !File.Exists(Path.Combine(repo, "Game.slnx"))) repo = Path.GetDirectoryName(repo.TrimEnd('/'));
        var shipped = repo == null ? null : Path.Combine(repo, "src/App/bin/Release/net10.0/StreamingAssets");
        if (shipped == null || !Directory.Exists(shipped)) { Console.WriteLine("window: build the solution in Release first (no packs beside the game)"); return false; }
        Framework.Asset.FilePathTools.SetRoots(PlatformPaths.persistentDataPath, shipped, Path.GetDirectoryName(shipped)!);
        return true;
    }

    /// <summary>The plain program built beside this benchmark (same configuration), or null.</summary>
    private static string? PlainProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tools = here.Parent?.Parent?.Parent?.Parent;
        if (tools == null) return null;
        var dll = Path.Combine(tools.FullName, "PlainWindow", "bin", here.Parent!.Name, here.Name, "PlainWindow.dll");
        return File.Exists(dll) ? dll : null;
    }

    /// <summary>What the plain program says it is (its --about line).</summary>
    private static string About(string plain)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(plain);
        psi.ArgumentList.Add("--about");
        using var p = Process.Start(psi)!;
        var line = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return line.Length > 0 ? line : "the plain program";
    }

    /// <summary>Runs the assembly with the arguments in a data folder of its own; the numbers of its "RESULT" line, or null.</summary>
    private static double[]? Child(string dll, params string[] args)
    {
        var home = Path.Combine(Path.GetTempPath(), "wordhome-windowbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["WORDHOME_HOME"] = home;
            using var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(300_000)) { p.Kill(true); return null; }
            foreach (var line in output.Split('\n'))
            {
                if (line.StartsWith("RECORDED ")) return Array.Empty<double>();
                if (!line.StartsWith("RESULT ")) continue;
                return line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
                    .Select(f => double.Parse(f, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            }
            Console.Error.WriteLine(output);
            return null;
        }
        finally { try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }

    /// <summary>
    /// Child: boots the game (or the gallery) in a window, brings it to the screen, then measures it; with a file, records
    /// <see cref="RecordFrames"/> frames of the screen into it instead (the plain program's input).
    /// </summary>
    public static int Screen(string screen, string? recording = null) => Screen(screen, recording, null, Width, Height);

    /// <summary>
    /// Child: boots the game in a window of the given size with a fixed step of 1/30 s per frame, brings it to the
    /// screen, runs <paramref name="frames"/> more frames of what goes on there, and saves the window's frame as shown to
    /// the file (<c>window-shot SCREEN FILE [WxH] [FRAMES]</c>): the same frames show the same picture, to compare
    /// captures of two builds.
    /// </summary>
    public static int Shot(string screen, string file, int width, int height, int frames) =>
        Screen(screen, null, (file, frames), width, height);

    private static int Screen(string screen, string? recording, (string file, int frames)? shot, int width, int height)
    {
        EngineLog.EchoToConsole = false;
        // the packs the solution build made beside the game
        if (!UseShippedPacks()) return 1;
        PlayerPrefs.OpenDefault();
        using var server = StartServer();
        var counting = new CountingWindows(recording != null);
        using var host = new WindowHost(width, height, windows: counting, fixedStep: shot != null ? 1f / 30 : null);
        Automation.ScreenPointOf = go => Engine.UI.UIAutomation.ScreenPoint(go);
        Automation.VisibilityOf = Engine.UI.UIAutomation.IsVisible;
        System.Collections.IEnumerator? script = null;
        Action? whileShown = null;
        if (screen == "gallery")
        {
            Application.targetFrameRate = 30;
            WidgetGallery.Register();
            SceneManager.LoadScene(WidgetGallery.SceneName);
        }
        else
        {
            Game.GameBoot.Start();
            var input = new ScriptedInput();
            host.InputFilter = input.Apply;
            var automation = new Automation(input);
            var verbs = Game.GameScriptVerbs.Create();
            script = ScriptRunner.Parse(ScriptFor(screen)!, screen, verbs).Execute(automation);
            if (WhileShown(screen) is { } loop) whileShown = Repeat(ScriptRunner.Parse(loop, screen + "-while-shown", verbs), automation);
        }
        if (screen == "board") whileShown = BoardFlights();
        if (shot is { } s) return Capture(host, () => script == null || !script.MoveNext(), whileShown, s.file, s.frames);
        return Measure(host, counting, () => script == null || !script.MoveNext(), whileShown, recording);
    }

    /// <summary>Runs the window until the screen is reached, then the given frames, and saves the last one as shown.</summary>
    private static int Capture(WindowHost host, Func<bool> ready, Action? whileShown, string file, int frames)
    {
        var mark = -1;
        var saved = false;
        host.Window.KeepFrames = true;
        host.AfterFrame = frame =>
        {
            if (mark >= 0) whileShown?.Invoke();
            if (mark < 0 && ready()) mark = frame;
            if (mark < 0 || frame - mark < frames) return;
            host.Window.SaveScreenshot(file);
            saved = true;
            Application.Quit();
        };
        host.Run(20_000);
        Console.WriteLine(saved ? $"SAVED {file}" : "the screen was not reached");
        return saved ? 0 : 1;
    }

    /// <summary>Runs the script one frame at a time, starting it again whenever it ends; a failing step ends the repeats (reported once).</summary>
    private static Action Repeat(ScriptRunner runner, Automation automation)
    {
        System.Collections.IEnumerator? routine = null;
        var failed = false;
        return () =>
        {
            if (failed) return;
            if (routine != null && routine.MoveNext()) return;
            if (runner.Result is { Passed: false } r)
            {
                failed = true;
                Console.Error.WriteLine($"the steps while the screen shows stopped: {r}");
                return;
            }
            routine = runner.Execute(automation);
            routine.MoveNext();
        };
    }

    /// <summary>Every 10 frames the next word of the open level's board flies its letters in from the wheel again.</summary>
    private static Action BoardFlights()
    {
        var n = 0;
        return () =>
        {
            if (++n % 10 != 0) return;
            var play = LevelManager.Instance?.CurBasePlay;
            if (play == null || play.GetAllWords().Count == 0 || play.pan == null) return;
            var words = play.GetAllWords();
            var w = words[(n / 10) % words.Count];
            for (var i = 0; i < w.cellList.Count; i++) w.cellList[i].PlayShow(i, play.pan.transform.position, 70, w.cellList.Count);
        };
    }

    /// <summary>The local game server on loopback, as the game's own start-up runs it; null when it does not start.</summary>
    private static ServerHandle? StartServer()
    {
        var config = GameConfig.Instance;
        if (!string.IsNullOrEmpty(config.Ornhollow_Gateway)) return null;
        try
        {
            var server = Program.StartEmbeddedServer();
            return new ServerHandle(server);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"the local game server did not start: {e.Message}");
            return null;
        }
    }

    private sealed class ServerHandle(Server.LocalServer server) : IDisposable
    {
        public void Dispose() => server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Runs the window until the screen is reached, lets it settle, then measures <see cref="MeasureFrames"/> frames and
    /// prints "RESULT cpu-ms fps fill-screens triangle-screens peak-MiB rasteriser-ms"; with a recording file it records
    /// <see cref="RecordFrames"/> frames after the settling instead and prints "RECORDED n".
    /// </summary>
    private static int Measure(WindowHost host, CountingWindows counting, Func<bool> ready, Action? whileShown, string? recording)
    {
        var phase = 0; // 0: getting there, 1: settling, 2: measuring, 3: recording
        var mark = 0;
        TimeSpan cpu0 = default;
        var wall = new Stopwatch();
        double pixels = 0, drawn = 0;
        long hidden = 0;
        double raster = 0;
        Dictionary<string, double> threads0 = new();
        string? result = null;
        var trace = Environment.GetEnvironmentVariable("WINDOWBENCH_MEMTRACE") == "1";
        // WINDOWBENCH_ALLOCS=90-120: what the frames from 90 to 120 allocated, by type
        var range = Environment.GetEnvironmentVariable("WINDOWBENCH_ALLOCS")?.Split('-');
        var sampler = range is { Length: 2 } ? new AllocationSampler() : null;
        var sampleFrom = sampler != null ? int.Parse(range![0]) : 0;
        var sampleTo = sampler != null ? int.Parse(range![1]) : 0;
        host.AfterFrame = frame =>
        {
            if (phase > 0) whileShown?.Invoke();
            if (sampler != null && frame == sampleFrom) sampler.On = true;
            if (sampler != null && frame == sampleTo)
            {
                sampler.On = false;
                lock (sampler.ByType)
                    foreach (var (n, b) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(25))
                        Console.Error.WriteLine($"  allocated {b / 1048576.0,7:F1} MiB  {n}");
            }
            if (trace && frame % 30 == 0) Console.Error.WriteLine($"frame {frame} phase {phase}: {MemoryLine(counting)}");
            if (phase == 0 && ready())
            {
                phase = 1; mark = frame;
                Console.Error.WriteLine($"screen reached after {frame} frames, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
            }
            else if (phase == 1 && frame - mark >= SettleFrames && recording != null)
            {
                phase = 3; mark = frame;
                counting.Window!.StartRecording();
            }
            else if (phase == 3 && frame - mark >= RecordFrames)
            {
                var frames = counting.Window!.StopRecording(recording!);
                result = $"RECORDED {frames}";
                Application.Quit();
            }
            else if (phase == 1 && frame - mark >= SettleFrames)
            {
                phase = 2; mark = frame; pixels = 0; drawn = 0;
                cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                threads0 = ThreadTimes();
                wall.Restart();
            }
            else if (phase == 2)
            {
                pixels += counting.Window!.LastFramePixels;
                drawn += counting.Window!.LastFrameDrawnPixels;
                hidden += HiddenTriangles();
                if (frame - mark == MeasureFrames - 1 && Environment.GetEnvironmentVariable("WINDOWBENCH_DUMP") == "1") counting.Window!.DumpNext = true;
                if (frame - mark == MeasureFrames - 1 && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WINDOWBENCH_SHOT"))) host.Window.KeepFrames = true;
                if (frame - mark >= MeasureFrames)
                {
                    var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / MeasureFrames;
                    var fps = MeasureFrames / wall.Elapsed.TotalSeconds;
                    var screenPixels = host.Window.Width * (double)host.Window.Height;
                    var layers = pixels / MeasureFrames / screenPixels;
                    var triangles = drawn / MeasureFrames / screenPixels;
                    var shot = Environment.GetEnvironmentVariable("WINDOWBENCH_SHOT");
                    if (!string.IsNullOrEmpty(shot)) host.Window.SaveScreenshot(shot);
                    Console.Error.WriteLine($"triangles hidden under opaque full-screen pictures: {hidden / (double)MeasureFrames:F1} per frame");
                    var threads1 = ThreadTimes();
                    var split = threads1.Select(t => (t.Key, ms: (t.Value - threads0.GetValueOrDefault(t.Key)) / MeasureFrames))
                        .Where(t => t.ms >= 0.05).OrderByDescending(t => t.ms).Select(t => $"{t.Key} {t.ms:F2}");
                    Console.Error.WriteLine("CPU ms per frame by thread: " + string.Join(", ", split));
                    raster = (threads1.GetValueOrDefault("llvmpipe") - threads0.GetValueOrDefault("llvmpipe")) / MeasureFrames;
                    result = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RESULT {cpu:F3} {fps:F2} {layers:F3} {triangles:F3} {PeakMiB():F1} {raster:F3}");
                    if (trace) ListTextures(counting); // after the peak was read: listing allocates

                    Application.Quit();
                }
            }
        };
        host.Run(20_000);
        if (result == null) { Console.WriteLine($"the screen was not reached (phase {phase})"); return 1; }
        Console.WriteLine(result);
        return 0;
    }

    // read by name, so that the benchmark also runs on engine versions without these counters (before figures)
    private static readonly System.Reflection.PropertyInfo? HiddenProperty = typeof(ScenePass).GetProperty("LastHiddenTriangles");
    private static readonly System.Reflection.PropertyInfo? OpaqueProperty = typeof(Texture2D).GetProperty("isOpaque");

    private static int HiddenTriangles() => HiddenProperty?.GetValue(null) is int n ? n : 0;

    private static string Opaque(Texture2D? t) => t == null ? "none" : OpaqueProperty?.GetValue(t)?.ToString() ?? "unknown";

    /// <summary>CPU milliseconds so far of the process's threads, summed by thread name (the rasteriser's threads share one).</summary>
    private static Dictionary<string, double> ThreadTimes()
    {
        var d = new Dictionary<string, double>();
        var tick = 1000.0 / 100; // clock ticks of 10 ms
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var close = stat.LastIndexOf(')');
                var name = stat[(stat.IndexOf('(') + 1)..close];
                name = new string(name.Where(c => !char.IsDigit(c)).ToArray()).TrimEnd(':', '-', ' ');
                if (name.Length == 0) name = "thread";
                var f = stat[(close + 2)..].Split(' ');
                var ms = (double.Parse(f[11]) + double.Parse(f[12])) * tick;
                d[name] = d.GetValueOrDefault(name) + ms;
            }
            catch (IOException) { }
        }
        return d;
    }

    /// <summary>Allocation samples of the runtime (about one per 100 KB), summed by type, while on.</summary>
    internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        public readonly Dictionary<string, long> ByType = new();
        public volatile bool On;
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var a = e.PayloadNames.IndexOf("AllocationAmount64");
            var kind = e.PayloadNames.IndexOf("AllocationKind");
            var name = (i >= 0 ? e.Payload[i] as string : "?") + (kind >= 0 && Convert.ToInt32(e.Payload[kind]) == 1 ? " (large)" : "");
            lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + (a >= 0 ? Convert.ToInt64(e.Payload[a]) : 0);
        }
    }

    /// <summary>Resident and peak memory, the managed heap and the textures alive (WINDOWBENCH_MEMTRACE=1).</summary>
    private static string MemoryLine(CountingWindows counting)
    {
        double rss = 0, hwm = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:")) rss = double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
            if (line.StartsWith("VmHWM:")) hwm = double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        var gc = GC.GetGCMemoryInfo();
        long texBytes = 0;
        var live = counting.Window?.Live ?? new HashSet<Texture2D>();
        foreach (var t in live) texBytes += (long)t.width * t.height * 4;
        return $"rss {rss:F0} MiB (peak {hwm:F0}), managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB " +
               $"(committed {gc.TotalCommittedBytes / 1048576.0:F1}, large objects {gc.GenerationInfo[3].SizeAfterBytes / 1048576.0:F1}), " +
               $"{live.Count} textures {texBytes / 1048576.0:F1} MiB; allocated {GC.GetTotalAllocatedBytes() / 1048576.0:F0} MiB in all, " +
               $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}";
    }

    private static void ListTextures(CountingWindows counting)
    {
        var live = counting.Window?.Live;
        if (live == null) return;
        foreach (var t in live.OrderByDescending(t => (long)t.width * t.height).Take(25))
            Console.Error.WriteLine($"  texture '{t.name}' {t.width}x{t.height} {(long)t.width * t.height * 4 / 1048576.0:F2} MiB");
        // the CPU copies of pixels kept beside textures (read by name: a diagnostic only)
        if (typeof(TexturePixels).GetField("_table", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)?.GetValue(null) is System.Collections.IEnumerable table)
        {
            var kept = new List<(string name, long bytes)>();
            foreach (var kv in table)
            {
                var key = kv.GetType().GetProperty("Key")!.GetValue(kv) as Texture2D;
                var entry = kv.GetType().GetProperty("Value")!.GetValue(kv)!;
                if (entry.GetType().GetField("Rgba")?.GetValue(entry) is byte[] rgba) kept.Add((key?.name ?? "?", rgba.Length));
            }
            Console.Error.WriteLine($"  kept pixel copies: {kept.Count}, {kept.Sum(k => k.bytes) / 1048576.0:F2} MiB; largest: " +
                                    string.Join(", ", kept.OrderByDescending(k => k.bytes).Take(12).Select(k => $"'{k.name}' {k.bytes / 1024} KB")));
        }
        // resident memory by mapping: the libraries, the managed heap, the anonymous rest
        var byName = new Dictionary<string, long>();
        var name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length >= 5 && f[0].Contains('-') && !f[0].EndsWith(':')) name = f.Length >= 6 ? Path.GetFileName(f[5]) : "[anonymous]";
            else if (f.Length >= 2 && f[0] == "Rss:") byName[name] = byName.GetValueOrDefault(name) + long.Parse(f[1]);
        }
        foreach (var (n, kb) in byName.OrderByDescending(kv => kv.Value).Take(20))
            Console.Error.WriteLine($"  resident {kb / 1024.0,7:F1} MiB  {n}");
    }

    /// <summary>The most memory the process has held (resident), from the kernel's record.</summary>
    private static double PeakMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:"))
                return double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        return 0;
    }

    /// <summary>Opens the desktop window wrapped in a counter of the pixels each frame's passes fill (and a recorder of them).</summary>
    private sealed class CountingWindows(bool recordable) : IWindowFactory
    {
        public CountingWindow? Window;
        public IWindow Open(int width, int height, string title, bool hidden = false) =>
            Window = new CountingWindow(DesktopPlatform.Windows.Open(width, height, title, hidden), recordable);
    }

    /// <summary>The window backend's colour of the bars beside the letterboxed area (drawn by the copy into the window).</summary>
    private static readonly Color32 LetterboxColor = new(30, 22, 16, 255);

    private sealed class CountingWindow : IWindow, IRenderTargetBackend
    {
        private readonly IWindow _w;
        private double _pixels, _drawn;
        public CountingWindow(IWindow w, bool recordable)
        {
            _w = w;
            if (recordable) _copies = new Dictionary<Texture2D, TextureCopy>(ReferenceEqualityComparer.Instance);
        }
        /// <summary>
        /// Pixels the last frame filled over every pass: the clear of the screen, the triangles inside their clips (on the
        /// screen and in render targets), the clears of render targets, and the copy into the window with the window's clear.
        /// </summary>
        public double LastFramePixels { get; private set; }
        /// <summary>Of <see cref="LastFramePixels"/>, the triangles' part.</summary>
        public double LastFrameDrawnPixels { get; private set; }

        public int Width => _w.Width;
        public int Height => _w.Height;
        public bool HasWindow => _w.HasWindow;
        public RenderStats Stats => _w.Stats;
        /// <summary>The textures made and not yet released (what the GL driver holds for them).</summary>
        public readonly HashSet<Texture2D> Live = new();
        public Texture2D CreateTexture(int width, int height, byte[] rgba, TextureFilter filter = TextureFilter.Bilinear)
        {
            var t = _w.CreateTexture(width, height, rgba, filter);
            Live.Add(t);
            _copies?.Add(t, new TextureCopy(false, filter, rgba.AsSpan(0, width * height * 4).ToArray()));
            return t;
        }
        public void ReleaseTexture(Texture2D texture)
        {
            Live.Remove(texture);
            if (_copies != null && !_used.Contains(texture)) _copies.Remove(texture);
            _w.ReleaseTexture(texture);
        }
        public bool TryUpdateTextureRows(Texture2D texture, byte[] rgba, int y0, int rows)
        {
            if (!_w.TryUpdateTextureRows(texture, rgba, y0, rows)) return false;
            if (_copies != null && _copies.TryGetValue(texture, out var copy) && copy.Rgba != null && rows > 0)
                Buffer.BlockCopy(rgba, y0 * texture.width * 4, copy.Rgba, y0 * texture.width * 4, rows * texture.width * 4);
            return true;
        }
        // the backend's own in-place block upload, so that the game draws its texts as it does in its own window
        public bool TryUpdateTextureRegion(Texture2D texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
        {
            if (!_w.TryUpdateTextureRegion(texture, x, y, width, height, rgba)) return false;
            if (_copies != null && width > 0 && _copies.TryGetValue(texture, out var copy) && copy.Rgba != null)
                for (var row = 0; row < height; row++)
                    rgba.Slice(row * width * 4, width * 4).CopyTo(copy.Rgba.AsSpan(((y + row) * texture.width + x) * 4));
            return true;
        }
        public void BeginFrame(Color clear)
        {
            // the frame's clear, unless a cover leaves it out
            _pixels = Width * (double)Height;
            _cleared = true;
            _drawn = 0;
            _w.BeginFrame(clear);
            var letterboxed = _w.Stats.Letterboxed;
            Record(Op.BeginFrame, w => { Write(w, clear); w.Write(letterboxed); });
        }

        private bool _cleared;

        /// <summary>
        /// A cover of the target: the frame's clear takes its colour or is left out (counted as the scene pass gives
        /// covers, before anything is drawn into the target).
        /// </summary>
        public bool CoverTarget(Color? clear)
        {
            if (!_w.CoverTarget(clear)) return false;
            if (_targetW == 0)
            {
                if (clear.HasValue != _cleared) _pixels += (clear.HasValue ? 1 : -1) * Width * (double)Height;
                _cleared = clear.HasValue;
            }
            else if (clear.HasValue) _pixels += _targetW * (double)_targetH;
            Record(Op.Cover, w => { w.Write(clear.HasValue); Write(w, clear ?? new Color(0, 0, 0, 0)); });
            return true;
        }

        public bool KeepFrames { get => _w.KeepFrames; set => _w.KeepFrames = value; }
        /// <summary>When set, the next frame's large draws are listed (what covers the screen, and whether it could be opaque).</summary>
        public bool DumpNext;

        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices)
        {
            if (DumpNext)
            {
                double area = 0; var translucent = 0;
                for (var i = 0; i + 2 < vertices.Length; i += 3) area += ClippedArea(vertices[i].Position, vertices[i + 1].Position, vertices[i + 2].Position);
                foreach (var v in vertices) if (v.Color.a != 255) translucent++;
                if (area > (Environment.GetEnvironmentVariable("WINDOWBENCH_DUMP_ALL") == "1" ? -1 : 0.1) * Width * Height)
                    Console.Error.WriteLine($"  draw {area / (Width * (double)Height):F2} screens, texture '{texture?.name}' {texture?.width}x{texture?.height} opaque {Opaque(texture)} (opaque part {(texture?.opaqueArea is { } oa ? $"{oa.x},{oa.y} {oa.width}x{oa.height}" : "none")}), {vertices.Length} vertices, {translucent} translucent, first corners {(vertices.Length >= 3 ? $"({vertices[0].Position.X:F2},{vertices[0].Position.Y:F2}) ({vertices[1].Position.X:F2},{vertices[1].Position.Y:F2}) ({vertices[2].Position.X:F2},{vertices[2].Position.Y:F2})" : "")}");
            }
            double drawn = 0;
            for (var i = 0; i + 2 < vertices.Length; i += 3)
                drawn += ClippedArea(vertices[i].Position, vertices[i + 1].Position, vertices[i + 2].Position);
            _drawn += drawn;
            _pixels += drawn;
            _w.DrawTriangles(texture, vertices);
            if (_recording != null && vertices.Length >= 3) RecordDraw(texture, vertices[..(vertices.Length - vertices.Length % 3)]);
        }
        public void SetScissor(RectInt? rect)
        {
            _clip = rect;
            _w.SetScissor(rect);
            Record(Op.Scissor, w =>
            {
                var r = rect.GetValueOrDefault();
                w.Write(rect.HasValue); w.Write(r.x); w.Write(r.y); w.Write(r.width); w.Write(r.height);
            });
        }

        private RectInt? _clip;
        private int _targetW, _targetH;

        /// <summary>The area of a triangle inside the clip and the target (the pixels it fills).</summary>
        private double ClippedArea(Vector2 a, Vector2 b, Vector2 c)
        {
            float x0 = 0, y0 = 0, x1 = _targetW > 0 ? _targetW : Width, y1 = _targetH > 0 ? _targetH : Height;
            if (_clip is { } r) { x0 = MathF.Max(x0, r.x); y0 = MathF.Max(y0, r.y); x1 = MathF.Min(x1, r.x + r.width); y1 = MathF.Min(y1, r.y + r.height); }
            if (x1 <= x0 || y1 <= y0) return 0;
            Span<Vector2> poly = stackalloc Vector2[16];
            Span<Vector2> next = stackalloc Vector2[16];
            poly[0] = a; poly[1] = b; poly[2] = c;
            var n = 3;
            for (var edge = 0; edge < 4 && n > 0; edge++)
            {
                var m = 0;
                for (var i = 0; i < n; i++)
                {
                    var p = poly[i]; var q = poly[(i + 1) % n];
                    float dp = Dist(p, edge, x0, y0, x1, y1), dq = Dist(q, edge, x0, y0, x1, y1);
                    if (dp >= 0) next[m++] = p;
                    if ((dp >= 0) != (dq >= 0)) next[m++] = p + (q - p) * (dp / (dp - dq));
                }
                next[..m].CopyTo(poly);
                n = m;
            }
            double area = 0;
            for (var i = 0; i < n; i++) { var p = poly[i]; var q = poly[(i + 1) % n]; area += (double)p.X * q.Y - (double)q.X * p.Y; }
            return Math.Abs(area) / 2;
        }

        private static float Dist(Vector2 p, int edge, float x0, float y0, float x1, float y1) => edge switch
        {
            0 => p.X - x0, 1 => x1 - p.X, 2 => p.Y - y0, _ => y1 - p.Y,
        };
        public void EndFrame()
        {
            // the copy into the window, when the frame went through the letterbox texture: the window's clear (the bars'
            // colour), then the screen's texture over it
            if (_w.Stats.Letterboxed) _pixels += 2 * Width * (double)Height;
            LastFramePixels = _pixels;
            LastFrameDrawnPixels = _drawn;
            DumpNext = false;
            _w.EndFrame();
            if (_recording == null) return;
            Record(Op.EndFrame, _ => { });
            _recordedFrames++;
        }
        public void DrawDebugText(string text, float x, float y, float size, Color color) => _w.DrawDebugText(text, x, y, size, color);
        public bool ShouldClose() => _w.ShouldClose();
        public void SetTargetFps(int fps) => _w.SetTargetFps(fps);
        public float FrameTime => _w.FrameTime;
        public bool? PollMinimized() => _w.PollMinimized();
        public InputFrame ReadInput() => _w.ReadInput();
        public int SaveScreenshot(string path) => _w.SaveScreenshot(path);
        public byte[] ReadFrame(out int width, out int height) => _w.ReadFrame(out width, out height);
        public void Dispose() => _w.Dispose();
        public Texture2D CreateRenderTarget(int width, int height)
        {
            var t = ((IRenderTargetBackend)_w).CreateRenderTarget(width, height);
            Live.Add(t);
            _targets.Add(t);
            _copies?.Add(t, new TextureCopy(true, TextureFilter.Bilinear, null));
            return t;
        }
        public void BeginRenderTarget(Texture2D target, Color? clear)
        {
            _targetW = target.width; _targetH = target.height;
            if (clear.HasValue) _pixels += target.width * (double)target.height;
            ((IRenderTargetBackend)_w).BeginRenderTarget(target, clear);
            Record(Op.BeginTarget, w =>
            {
                _used.Add(target);
                w.Write(target.Id); w.Write(clear.HasValue); Write(w, clear ?? new Color(0, 0, 0, 0));
            });
        }

        public void EndRenderTarget()
        {
            _targetW = _targetH = 0;
            ((IRenderTargetBackend)_w).EndRenderTarget();
            Record(Op.EndTarget, _ => { });
        }

        // ------------------------------------------------------------ the recording the plain program plays

        private enum Op : byte { BeginFrame = 1, Draw = 2, Scissor = 3, BeginTarget = 4, EndTarget = 5, EndFrame = 6, Cover = 7 }

        private sealed record TextureCopy(bool RenderTarget, TextureFilter Filter, byte[]? Rgba);

        /// <summary>Every texture's pixels as they stand now (kept only in a recording run).</summary>
        private readonly Dictionary<Texture2D, TextureCopy>? _copies;
        private readonly HashSet<Texture2D> _targets = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<Texture2D> _used = new(ReferenceEqualityComparer.Instance);
        private BinaryWriter? _recording;
        private MemoryStream? _frames;
        private int _recordedFrames;

        /// <summary>From the next frame on, every pass and draw is recorded (a recording run only).</summary>
        public void StartRecording()
        {
            if (_copies == null) throw new InvalidOperationException("the window was not opened for recording");
            _frames = new MemoryStream();
            _recording = new BinaryWriter(_frames);
            _recordedFrames = 0;
        }

        /// <summary>Writes the recorded frames and the pictures they drew to the file; the number of frames.</summary>
        public int StopRecording(string file)
        {
            _recording!.Flush();
            using var w = new BinaryWriter(File.Create(file));
            w.Write("WHREC2".ToCharArray());
            w.Write(Width); w.Write(Height);
            Write(w, LetterboxColor);
            var used = _used.Where(t => _copies!.ContainsKey(t)).ToList();
            w.Write(used.Count);
            foreach (var t in used)
            {
                var copy = _copies![t];
                w.Write(t.Id); w.Write(copy.RenderTarget); w.Write(t.width); w.Write(t.height); w.Write(copy.Filter == TextureFilter.Point);
                if (!copy.RenderTarget) w.Write(copy.Rgba!);
            }
            w.Write(_recordedFrames);
            _frames!.Position = 0;
            _frames.CopyTo(w.BaseStream);
            _recording = null;
            return _recordedFrames;
        }

        private void Record(Op op, Action<BinaryWriter> args)
        {
            if (_recording == null) return;
            _recording.Write((byte)op);
            args(_recording);
        }

        /// <summary>A draw with the blending the window backend gives it: none, coverage, or premultiplied for a render target's picture.</summary>
        private void RecordDraw(Texture2D? texture, ReadOnlySpan<Vertex> vertices)
        {
            var premultiplied = texture != null && _targets.Contains(texture);
            var opaque = !premultiplied && (texture == null || texture.isOpaque);
            if (opaque)
                foreach (var v in vertices)
                    if (v.Color.a != 255) { opaque = false; break; }
            if (texture != null) _used.Add(texture);
            var w = _recording!;
            w.Write((byte)Op.Draw);
            w.Write(texture?.Id ?? 0);
            w.Write((byte)(opaque ? 0 : premultiplied ? 2 : 1));
            w.Write(vertices.Length);
            w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(vertices));
        }

        private static void Write(BinaryWriter w, Color32 c) { w.Write(c.r); w.Write(c.g); w.Write(c.b); w.Write(c.a); }
    }
}
