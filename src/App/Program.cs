using System.Globalization;
using Engine.Runtime;
using Engine.UI.Gallery;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        AppOptions o;
        try { o = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (o.Help) { Console.WriteLine(AppOptions.Usage); return 0; }
        var relative = Engine.Platform.PlatformPaths.AnchorHomeVariable();
        if (relative != null)
            Console.WriteLine($"{Engine.Platform.PlatformPaths.HomeVariable} '{relative}' is relative: the game's folders are under {Engine.Platform.PlatformPaths.RelocatedRoot}");
        if (o.ValidateContent) return ValidateContent();
        if (o.CheckScreenshot != null) return CheckScreenshot(o.CheckScreenshot);
        ScriptRunner? script = null;
        if (o.Script != null)
        {
            try { script = ScriptRunner.Load(o.Script, Game.GameScriptVerbs.Create()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"cannot read the script {o.Script}: {e.Message}");
                return 2;
            }
        }
        EngineLog.EchoToConsole = true;
        using var signals = QuitOnSignals();
        StartPlatform();
        // the chosen language is kept as the player's setting, as the settings panel would keep it
        if (o.Lang != LanguageTool.LangType.NONE) LanguageTool.SetLangType(o.Lang);
        // a launch from a local notification, as the notification plug-in reports it
        NotificationDesktopPlugin.LaunchedFrom = o.OpenedFromNotification;
        EngineLog.Life(StartLine(o, args));
        StartEmbeddedServer();
        try
        {
            var code = o.Headless ? RunHeadless(o, script) : RunWindow(o, script);
            EngineLog.Life($"the game ends with exit code {code}");
            return code;
        }
        finally { StopEmbeddedServer(); }
    }

    private static Task<Server.LocalServer?>? _serverStart;

    /// <summary>The start of the line that says where the embedded server listens (the address follows).</summary>
    public const string EmbeddedServerLine = "the local game server listens on ";

    /// <summary>The log's first line: the version, how the game runs, its language and options, and its folders.</summary>
    public static string StartLine(AppOptions o, IReadOnlyList<string> args)
    {
        var mode = o.Headless ? "headless" : $"in a {o.Width}x{o.Height} window";
        var options = args.Count == 0 ? "none" : string.Join(" ", args.Select(a => a.Contains(' ') ? "\"" + a + "\"" : a));
        return $"Word Home {Framework.Asset.AssetBundleConfig.Instance.appVersion} starts {mode}, language {LanguageTool.GetLangType()}, options: {options}; "
            + $"data in {Engine.Platform.PlatformPaths.persistentDataPath}, log in {Engine.Platform.PlatformPaths.logPath}";
    }

    /// <summary>A line for the player on the terminal that the log keeps too.</summary>
    private static void Say(string line)
    {
        Console.WriteLine(line);
        EngineLog.Life(line);
    }

    /// <summary>A failure for the player on the terminal's error stream that the log keeps too.</summary>
    private static void Complain(string line)
    {
        Console.Error.WriteLine(line);
        EngineLog.Life(line);
    }

    /// <summary>
    /// SIGTERM and SIGINT (Ctrl+C) ask the game for its orderly quit (the pause path, which saves, then the quit) at the
    /// end of the frame; a second signal while that runs ends the process at once.
    /// </summary>
    private static IDisposable QuitOnSignals()
    {
        var asked = 0;
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext c)
        {
            if (Interlocked.Exchange(ref asked, 1) != 0) return;
            c.Cancel = true;
            Complain($"{c.Signal}: quitting");
            Application.Quit(c.Signal.ToString());
        }
        var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal);
        var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal);
        return new Both(term, interrupt);
    }

    private sealed class Both(IDisposable a, IDisposable b) : IDisposable
    {
        public void Dispose() { a.Dispose(); b.Dispose(); }
    }

    /// <summary>
    /// Starts the local game server in-process on loopback, on a worker while the window opens and the game boots, its
    /// database in the data folder, and points the main server type's gateway and backup gateway at its two endpoints
    /// once it listens; requests wait for that (<see cref="GameConfig.GatewayStarting"/>). Not when a settings file
    /// names the main gateway already. The game runs on with its local save when the server cannot start.
    /// </summary>
    private static void StartEmbeddedServer()
    {
        var config = GameConfig.Instance;
        if (!string.IsNullOrEmpty(config.Ornhollow_Gateway)) return;
        var options = EmbeddedServerOptions(config);
        if (options == null) return;
        // marked as outside work: a headless run holds its frames while the server starts, as long as it takes for real
        _serverStart = OutsideWork.RunAsync("the local game server's start", async () =>
        {
            try
            {
                var server = await Server.LocalServer.StartAsync(options);
                config.Ornhollow_Gateway = server.GatewayUrl;
                config.Ornhollow_Backup_Gateway = server.BackupGatewayUrl;
                config.Sandbox_Store = server.StoreUrl;
                Console.WriteLine($"{EmbeddedServerLine}{server.BaseUrl}");
                return server;
            }
            catch (Exception e)
            {
                // any failure here only means playing without the server
                Complain($"the local game server did not start: {e.Message}. The game plays on without it, from its local save");
                return null;
            }
        });
        config.GatewayStarting = _serverStart;
    }

    /// <summary>The embedded server's settings from the game's configuration and the environment; null when they cannot be made.</summary>
    private static Server.LocalServerOptions? EmbeddedServerOptions(GameConfig config)
    {
        try
        {
            var options = new Server.LocalServerOptions
            {
                Gateway = new Server.GatewayOptions
                {
                    Appid = config.Appid,
                    SigningKey = config.RequestSigningKey,
                    DatabasePath = Path.Combine(Engine.Platform.PlatformPaths.persistentDataPath, "server", "gateway.db"),
                    Accounts = new Server.AccountOptions
                    {
                        PlayDataSignKey = config.PlayDataSignKey,
                        // social tokens the game keeps still verify after a restart
                        SocialTokenSecretFile = Path.Combine(Engine.Platform.PlatformPaths.persistentDataPath, "server", "social-token.secret"),
                        // the debug tap code opens the debug mode with the development pass (or WORDHOME_DEBUG_PASS);
                        // debug logins as another player stay refused
                        AllowDebugSwitch = true,
                    },
                },
            };
            // the sandbox store behind the payment stand-in offers the store table's products of the phone store
            options.Store = new Server.StoreOptions
            {
                DatabasePath = Path.Combine(Engine.Platform.PlatformPaths.persistentDataPath, "server", "store.db"),
                Catalogue = () => Framework.Tables.Table.Store.GetAll().Where(r => r.Platform == 2 && r.IsCoinSale != 1 && !string.IsNullOrEmpty(r.ProductId))
                    .Select(r => new Server.StoreProduct(r.ProductId!, r.Price, "USD", "$", r.Name ?? r.ProductId!)).ToList(),
            };
            // the embedded server keeps the game's device time, so a script that moves that time moves both
            options.Gateway.Clock = new DeviceTimeProvider();
            options.Gateway.Accounts.DebugPass = options.Gateway.Accounts.EffectiveDebugPass ?? Server.AccountOptions.DevelopmentDebugPass;
            Server.Program.ReadCheckVersionFromEnvironment(options.CheckVersion);
            OfferDevContent(options);
            OfferDevActivities(options);
            OfferDevMail(options);
            return options;
        }
        catch (Exception e)
        {
            // any failure here only means playing without the server
            Complain($"the local game server did not start: {e.Message}. The game plays on without it, from its local save");
            return null;
        }
    }

    /// <summary>
    /// With WORDHOME_DEV_CONTENT naming a content fixture, the embedded server offers that newer content (made in the
    /// data folder from the shipped version file); a fixture that cannot be made is reported and the server runs without it.
    /// </summary>
    private static void OfferDevContent(Server.LocalServerOptions options)
    {
        try
        {
            var shipped = Path.Combine(Framework.Asset.FilePathTools.streamingAssetsPath_Platform, Framework.Asset.AssetBundleVersionInfo.FileName);
            var folder = Path.Combine(Engine.Platform.PlatformPaths.persistentDataPath, "server", "dev-content", Framework.Asset.FilePathTools.TargetPlatformName);
            var fixture = Server.DevContentFixture.FromEnvironment(options, shipped, folder);
            if (fixture != null)
                Say($"the local server offers the content fixture {Environment.GetEnvironmentVariable(Server.DevContentFixture.Variable)?.Trim()} as version {fixture.Version}");
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Complain($"the content fixture is not offered: {e.Message}");
        }
    }

    /// <summary>
    /// The embedded server publishes the development activities (the daily challenge), or the fixture that
    /// WORDHOME_DEV_ACTIVITIES names ("none" for none); a fixture that cannot be read is reported and none is published.
    /// </summary>
    private static void OfferDevActivities(Server.LocalServerOptions options)
    {
        try { options.Gateway.Accounts.Activities = Server.DevActivityFixture.FromEnvironment(); }
        catch (ArgumentException e) { Complain($"the activity fixture is not published: {e.Message}"); }
    }

    /// <summary>
    /// The embedded server gives every new player the development mails (a welcome mail with coins), or the fixture
    /// that WORDHOME_DEV_MAIL names ("none" for none); a fixture that cannot be read is reported and no mail is given.
    /// </summary>
    private static void OfferDevMail(Server.LocalServerOptions options)
    {
        try { options.Gateway.Accounts.Mail = Server.DevMailFixture.FromEnvironment(); }
        catch (ArgumentException e) { Complain($"the mail fixture is not given: {e.Message}"); }
    }

    private static void StopEmbeddedServer()
    {
        var start = _serverStart;
        _serverStart = null;
        if (start == null) return;
        // a start still going on is waited for, so that its server is stopped too
        if (!start.Wait(TimeSpan.FromSeconds(10)) || start.Result is not { } server) return;
        try { server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
        catch (Exception e) { Complain($"the local game server did not stop cleanly: {e.Message}"); }
    }

    /// <summary>Opens the preference store and the log file (the last few runs' logs kept) in the player's data and state folders.</summary>
    private static void StartPlatform()
    {
        try
        {
            // the earlier runs' logs stay beside the new one (game.1.log is the previous run's)
            EngineLog.FileSink = Engine.Platform.LogFile.Open(Engine.Platform.PlatformPaths.logPath);
        }
        catch (Exception e) { Console.Error.WriteLine($"no log file: {e.Message}"); }
        Engine.Platform.PlayerPrefs.OpenDefault();
    }


    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoWindow = 3;

    /// <summary>The section of a scripted run's frame times that a story scene plays.</summary>
    public const string StoryScenesSection = "story scenes";

    /// <summary>Exit code of a scripted run whose step failed.</summary>
    public const int ScriptFailed = 5;

    private static int ReportScript(ScriptRunner script)
    {
        var r = script.Result;
        if (r is { Passed: true })
        {
            Say($"script passed: {script.Steps.Count} steps in {r.Frames} frames");
            return 0;
        }
        Complain(r != null
            ? $"script failed at line {r.Line}: {r.Reason}"
            : "script failed: it did not finish (the window closed or the frame limit was reached)");
        return ScriptFailed;
    }

    /// <summary>
    /// Checks a saved screenshot as the player would see it: readable, more than one colour, and every pixel opaque.
    /// Exit code 1 with the reason otherwise.
    /// </summary>
    public static int CheckScreenshot(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot read the screenshot {path}: {e.Message}");
            return 1;
        }
        if (!Framework.Asset.PngDecoder.TryDecode(bytes, out var image, out var error) || image == null)
        {
            Console.Error.WriteLine($"the screenshot {path} is not a readable PNG: {error}");
            return 1;
        }
        var rgba = image.Rgba;
        long translucent = 0;
        var colours = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i + 3] < 255) translucent++;
            if (colours.Count < 64) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }
        var pixels = (long)image.Width * image.Height;
        if (translucent > 0)
        {
            Console.Error.WriteLine($"the screenshot {path} has translucent pixels: {translucent} of {pixels} ({100.0 * translucent / pixels:F1} %)");
            return 1;
        }
        if (colours.Count < 2)
        {
            Console.Error.WriteLine($"the screenshot {path} is blank");
            return 1;
        }
        Console.WriteLine($"screenshot {path}: {image.Width}x{image.Height}, every pixel opaque");
        return 0;
    }

    /// <summary>
    /// Checks the build's content, headless: every shipped pack against the hash its version file gives, then every
    /// registered table, level, map look and tutorial target read from those packs, and reports the outcome. The data
    /// folder is an empty one of its own for the check, so that no downloaded copy stands in for a pack of the build.
    /// </summary>
    private static int ValidateContent()
    {
        using var host = new HeadlessHost();
        var scratch = Path.Combine(Path.GetTempPath(), "wordhome-validate-" + Guid.NewGuid().ToString("N")[..10]);
        Engine.Platform.PlatformPaths.Root = scratch;
        try { return ValidateBuildContent(host); }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The shipped packs that are missing or whose bytes do not match the hash of the shipped version file.</summary>
    public static List<string> CheckShippedPacks(string folder)
    {
        var errors = new List<string>();
        var file = Path.Combine(folder, Framework.Asset.AssetBundleVersionInfo.FileName);
        Framework.Asset.AssetBundleVersionInfo? info = null;
        try { info = File.Exists(file) ? Framework.Asset.AssetBundleVersionInfo.Parse(File.ReadAllText(file)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.Add($"pack version file {file}: {e.Message}"); }
        if (info == null)
        {
            if (errors.Count == 0) errors.Add($"pack version file {file}: missing or not usable");
            return errors;
        }
        foreach (var name in info.GetAllBundles().Distinct(StringComparer.Ordinal))
        {
            var hash = info.GetAssetBundleInfo(name).HashString;
            if (!Framework.Asset.FilePathTools.TryGetBundlePath(folder, name, out var path))
            {
                errors.Add($"pack '{name}': not a safe name");
                continue;
            }
            var actual = Framework.Asset.AssetUtils.BuildFileMd5(path);
            if (actual == null) errors.Add($"pack '{name}': missing ({path})");
            else if (string.IsNullOrEmpty(hash)) errors.Add($"pack '{name}': the version file gives no hash");
            else if (!string.Equals(actual, hash, StringComparison.OrdinalIgnoreCase))
                errors.Add($"pack '{name}': its hash {actual} is not the version file's {hash}");
        }
        return errors;
    }

    private static int ValidateBuildContent(HeadlessHost host)
    {
        var packErrors = CheckShippedPacks(Framework.Asset.FilePathTools.streamingAssetsPath_Platform);
        foreach (var e in packErrors) Console.WriteLine(e);
        Console.WriteLine($"packs: {packErrors.Count} errors");
        var result = Framework.Tables.TableValidator.Run();
        foreach (var e in result.Errors) Console.WriteLine(e);
        Console.WriteLine(result.Summary);
        Framework.Asset.Res.Init();
        var rules = LevelWordRules.FromFolder(LevelWordRules.BuildFolder, out var rulesError);
        var levelErrors = LevelValidator.ValidateAll(rules);
        if (rules == null) levelErrors.Insert(0, "content rules in " + LevelWordRules.BuildFolder + ": " + rulesError);
        foreach (var e in levelErrors) Console.WriteLine(e);
        Console.WriteLine($"levels: {levelErrors.Count} errors");
        // the map's looks are judged against a complete set of tables only
        var mapErrors = result.Errors.Count == 0 ? Framework.Tables.MapContentCheck.Run() : new List<string>();
        foreach (var e in mapErrors) Console.WriteLine(e);
        Console.WriteLine($"map looks: {mapErrors.Count} errors");
        // the tutorial's targets are judged against a complete set of tables too
        var guideErrors = result.Errors.Count == 0 ? Framework.Tables.GuideTargetCheck.Run() : new List<string>();
        foreach (var e in guideErrors) Console.WriteLine(e);
        Console.WriteLine($"guide targets: {guideErrors.Count} errors");
        host.Quit();
        var ok = packErrors.Count == 0 && result.Errors.Count == 0 && levelErrors.Count == 0 && mapErrors.Count == 0 && guideErrors.Count == 0;
        // the story is played only on content that has passed the checks above
        var story = ok ? StoryDryRun() : new List<string> { "not played: the content has errors" };
        foreach (var e in story) Console.WriteLine(e);
        Console.WriteLine($"story dry run: {story.Count} errors");
        return ok && story.Count == 0 ? 0 : 1;
    }

    /// <summary>The steps that bring a new game to the home and play the first chapter's story there.</summary>
    public const string StoryDryRunScript = """
        waitfor UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn 3000
        wait 30
        tap UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn
        waitfor UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main 900
        wait 30
        story-dry-run 0
        """;

    /// <summary>
    /// Plays the first chapter's story headless in a game of its own (a child process on a fresh data folder of the
    /// check's, with the local server and no server activities) and returns its problems, one line per cutscene.
    /// </summary>
    private static List<string> StoryDryRun()
    {
        var folder = Path.Combine(Engine.Platform.PlatformPaths.Root ?? Path.GetTempPath(), "story");
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "story-dry-run.txt");
        File.WriteAllText(script, StoryDryRunScript);
        var dll = typeof(Program).Assembly.Location;
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host).StartsWith("dotnet", StringComparison.Ordinal)) psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--headless", "--script", script, "--frames", "30000" }) psi.ArgumentList.Add(a);
        psi.Environment[Engine.Platform.PlatformPaths.HomeVariable] = Path.Combine(folder, "home");
        psi.Environment["WORDHOME_DEV_ACTIVITIES"] = "none";
        var errors = new List<string>();
        using var child = System.Diagnostics.Process.Start(psi);
        if (child == null) return new List<string> { "story dry run: the game could not be started" };
        var err = child.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (child.StandardOutput.ReadLine() is { } line) lines.Add(line);
        if (!child.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            child.Kill(true);
            errors.Add("story dry run: the game did not end within 4 minutes");
        }
        // every cutscene's line is shown; those with problems are the errors
        foreach (var line in lines.Where(l => l.StartsWith(StoryDryRunScriptVerbs.LinePrefix, StringComparison.Ordinal)))
        {
            if (line.EndsWith(": ok", StringComparison.Ordinal)) Console.WriteLine(line);
            else errors.Add(line);
        }
        if (child.HasExited && child.ExitCode != 0 && errors.Count == 0)
            errors.Add("story dry run: the game ended with exit code " + child.ExitCode + ": " + string.Join(" | ", lines.Concat(err.Result.Split('\n')).Where(l => l.Contains("fail", StringComparison.OrdinalIgnoreCase)).Take(3)));
        return errors;
    }

    private static int RunHeadless(AppOptions o, ScriptRunner? script)
    {
        if (o.Screenshot != null) { Complain("--screenshot needs a window"); return 2; }
        // frames run as fast as the CPU allows, each advancing the game's clock by the fixed step, and are held only
        // while the game waits on the outside world (a request in flight, a pack read on a worker), so replies arrive
        // in the frames a player would see them; --realtime holds every frame to the step, to watch the run
        using var host = new HeadlessHost { Pacing = o.Realtime ? HeadlessPacing.Realtime : HeadlessPacing.Fast };
        // without a window there is no browser to show a page in: the address is logged instead
        Engine.Platform.UrlOpener.Launcher = (_, arguments) =>
        {
            EngineLog.Info("UrlOpener (headless): " + string.Join(" ", arguments));
            return true;
        };
        if (!Boot(o)) return 2;
        if (script != null)
        {
            // the frames a story scene (a main cutscene) plays are counted apart as well
            script.Section = () => CutsceneManager.PlayingCutscenes.Keys.Any(CutsceneManager.IsMain) ? StoryScenesSection : null;
            script.Run(host, o.Frames);
            Say(script.Times.Report());
            EngineLog.Life("quit: " + (Application.QuitReason ?? (script.Result != null ? "the script ended" : $"the frame limit of {o.Frames} frames was reached")));
            host.Quit();
            return ReportScript(script);
        }
        var frames = o.Frames > 0 ? o.Frames : 300;
        for (var i = 0; i < frames && !host.World.IsQuitting; i++) host.Frame();
        EngineLog.Life("quit: " + (Application.QuitReason ?? (host.World.IsQuitting ? "the game asked to quit" : $"the frame limit of {frames} frames was reached")));
        host.Quit();
        Say($"headless run finished after {Time.frameCount} frames");
        return 0;
    }

    /// <summary>Registers the scenes and loads the first one, or the one named by --scene.</summary>
    private static bool Boot(AppOptions o)
    {
        // scripted taps and visibility checks go through the UI, as a player's would
        Automation.ScreenPointOf = go => Engine.UI.UIAutomation.ScreenPoint(go);
        Automation.VisibilityOf = Engine.UI.UIAutomation.IsVisible;
        if (o.Scene == null)
        {
            Game.GameBoot.Start();
            if (o.DemoPanel != null) PanelDemo.Schedule(o.DemoPanel);
            return true;
        }
        Application.targetFrameRate = 30;
        Game.GameBoot.RegisterScenes();
        WidgetGallery.Register();
        Game.GallerySamples.Register();
        Engine.Animation.AnimationGallery.Register();
        if (!SceneManager.IsRegistered(o.Scene))
        {
            Complain($"unknown scene '{o.Scene}'");
            return false;
        }
        SceneManager.LoadScene(o.Scene);
        return true;
    }

    /// <summary>The game time of one frame of a scripted run in the window: the headless host's step.</summary>
    public const float ScriptedFrameStep = 1f / 30f;

    private static int RunWindow(AppOptions o, ScriptRunner? script)
    {
        WindowHost host;
        // a script counts its waits in frames, so a scripted run steps the game's clocks by a frame's time each frame, as
        // the headless run does: a wait of the game's then takes the same frames as there, however long frames take
        try { host = new WindowHost(o.Width, o.Height, fixedStep: script != null ? ScriptedFrameStep : null); }
        catch (Exception e)
        {
            Complain($"could not open the window: {e.Message}. Set DISPLAY to a running X display, or start with --headless to play without a window.");
            return NoWindow;
        }
        using (host)
        {
            if (!Boot(o)) return 2;
            var failed = false;
            System.Collections.IEnumerator? steps = null;
            if (script != null)
            {
                var input = new ScriptedInput();
                host.InputFilter = input.Apply;
                steps = script.Execute(new Automation(input));
            }
            // the frame a screenshot is taken of stays readable after it is shown: the one of --frames, or any last one
            if (o.Screenshot != null && o.Frames <= 1) host.Window.KeepFrames = true;
            host.AfterFrame = frame =>
            {
                // the script sets up the next frame's input after each frame, and asks to quit when it ends
                if (steps != null && !steps.MoveNext()) { steps = null; Application.Quit("the script ended"); }
                if (o.Screenshot != null && o.Frames > 1 && frame == o.Frames - 1) host.Window.KeepFrames = true;
                if (o.Screenshot != null && o.Frames > 0 && frame == o.Frames)
                {
                    var colours = host.Window.SaveScreenshot(o.Screenshot);
                    Say($"screenshot saved to {o.Screenshot} ({colours} colours sampled)");
                    if (colours < 2) { Complain("the screenshot is blank"); failed = true; }
                }
            };
            host.Run(o.Frames);
            EngineLog.Life("quit: " + host.EndReason);
            if (o.Screenshot != null && o.Frames <= 0)
            {
                var colours = host.Window.SaveScreenshot(o.Screenshot);
                if (colours < 2) failed = true;
            }
            if (script != null)
            {
                var code = ReportScript(script);
                if (code != 0) return code;
            }
            return failed ? 4 : 0;
        }
    }
}

public sealed class AppOptions
{
    public bool Headless, Help, ValidateContent, Realtime;
    public int Frames;
    public string? Screenshot, Script, Scene, DemoPanel, CheckScreenshot;
    public LanguageTool.LangType Lang = LanguageTool.LangType.NONE;
    public int Width = 540, Height = 960;
    public int? OpenedFromNotification;

    /// <summary>The option of a launch from a local notification, followed by its id.</summary>
    public const string OpenedFromNotificationOption = "--opened-from-notification=";

    public const string Usage = "usage: WordHome [--headless [--realtime]] [--frames N] [--screenshot FILE] [--script FILE] [--scene NAME] [--demo-panel NAME] [--size WxH] [--lang EN|DE|CHN] [--validate-content] [--check-screenshot FILE] [--opened-from-notification=ID]";

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--realtime": o.Realtime = true; break;
                case "--validate-content": o.ValidateContent = true; break;
                case "--check-screenshot": o.CheckScreenshot = Next(); break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 0)
                        throw new ArgumentException("--frames takes a whole number");
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--script": o.Script = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--demo-panel": o.DemoPanel = Next(); break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height) || o.Width < 90 || o.Height < 160)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT");
                    break;
                case "--lang":
                    var lang = Next();
                    if (!Enum.TryParse(lang, true, out o.Lang) || !LanguageTool.IsLanguage(o.Lang) || int.TryParse(lang, out _))
                        throw new ArgumentException("--lang takes EN, DE or CHN");
                    break;
                case "-h": case "--help": o.Help = true; break;
                case var opened when opened.StartsWith(OpenedFromNotificationOption, StringComparison.Ordinal):
                    if (!int.TryParse(opened[OpenedFromNotificationOption.Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                        throw new ArgumentException(OpenedFromNotificationOption + " takes a notification id");
                    o.OpenedFromNotification = id;
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }
}

/// <summary>The game's device clock as the embedded server's time.</summary>
internal sealed class DeviceTimeProvider : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(Engine.Runtime.DeviceClock.UtcNow, TimeSpan.Zero);
}
