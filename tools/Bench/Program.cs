using System.Diagnostics;
using System.Numerics;
using Engine.Platform;
using Engine.Runtime;
using Engine.Tweening;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Gallery;

namespace Bench;

/// <summary>Benchmarks of the engine and game budgets. Run with: dotnet run -c Release --project tools/Bench [name]</summary>
public static partial class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        if (which == "window-screen") return WindowBench.Screen(args[1]);
        if (which == "window-record") return WindowBench.Screen(args[1], args[2]);
        if (which == "gateway-burst") return GatewayBurstBench.Run();
        if (which == "window-shot")
        {
            var size = args.Length > 3 ? args[3].Split('x') : new[] { "540", "960" };
            return WindowBench.Shot(args[1], args[2], int.Parse(size[0]), int.Parse(size[1]), args.Length > 4 ? int.Parse(args[4]) : 150);
        }
        if (which == "window") { WindowBench.Run(args.Skip(1).ToList()); return 0; }
        if (which == "window-start") return WindowBench.ColdStart();
        if (which == "window-run") return WindowBench.PlayForAMinute();
        if (which is "all" or "frame") FrameBench();
        if (which is "all" or "tween") TweenBench();
        if (which is "all" or "pack") PackBench();
        if (which is "all" or "tables") TablesBench();
        if (which is "all" or "ui") UiBench();
        if (which is "all" or "text-scale") TextScaleBench();
        if (which is "all" or "topbar") TopBarBench();
        if (which is "all" or "map") MapBench();
        if (which is "all" or "nav") MapCharactersBench.Navigation(GameWithContent);
        if (which is "all" or "dialog") DialogBench.Run();
        if (which is "all" or "story-items") StoryItemsBench.Run();
        if (which is "all" or "save") SaveBench();
        if (which is "all" or "startup-packs") StartupPacksBench();
        if (which is "all" or "startup") StartupBench();
        if (which is "all" or "sprites") SpritesBench.Run();
        if (which is "all" or "play") PlayBench();
        if (which is "all" or "suits") SuitsBench.Run();
        if (which is "all" or "activity-buttons") ActivityButtonsBench.Run();
        if (which is "all" or "activity-config") ActivityConfigBench.Run();
        if (which is "all" or "analytics") AnalyticsBench.Run();
        if (which is "all" or "purchase") PurchaseBench();
        if (which is "all" or "skin-shop") SkinShopBench.Run(GameWithContent, Measure);
        if (which is "all" or "mail-list") MailListBench.Run();
        if (which is "all" or "ads") AdsBench.Run();
        if (which is "all" or "rank-list") RankListBench.Run();
        if (which is "all" or "costumes") CostumesBench.Run(GameWithContent);
        if (which is "all" or "accumulation") AccumulationBench.Run();
        if (which is "all" or "theme") ThemeBench.Run();
        if (which is "all" or "shop") ShopBench.Run(GameWithContent, Measure);
        return 0;
    }

    /// <summary>
    /// A headless host whose frames are never held for outside work: a benchmark times its frames itself (unpaced, or
    /// paced by the real time that passed).
    /// </summary>
    internal static HeadlessHost BenchHost() => new() { Pacing = HeadlessPacing.Caller };

    private sealed class Spinner : MonoBehaviour
    {
        private float _angle;
        protected override void Update() { _angle += Time.deltaTime; }
    }

    /// <summary>One headless frame of a scene with 2,000 active objects, each with one behaviour.</summary>
    private static void FrameBench()
    {
        ResetRegistry.ResetAll();
        using var host = BenchHost();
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
        using var host = BenchHost();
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
    /// Packing the repository's content/ into a fresh folder (the first build of a clone), and again over an unchanged
    /// output (what a build does when the content did not change but the packer ran). Then the same for a generated
    /// tree of 200 tables and 60 SVG icons, to show how it grows.
    /// </summary>
    private static void PackBench()
    {
        var repo = AppContext.BaseDirectory;
        while (repo != null && !File.Exists(Path.Combine(repo, "Game.slnx"))) repo = Path.GetDirectoryName(repo.TrimEnd('/'));
        if (repo == null) { Console.WriteLine("pack: the repository was not found"); return; }
        var config = Framework.Asset.AssetBundleConfig.FromJson(File.ReadAllText(Path.Combine(repo, "src/Game.Foundation/Resources/Settings/AssetBundleConfig.json")))!;
        var temp = Path.Combine(Path.GetTempPath(), "packbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            PackFigures("content/", Path.Combine(repo, "content"), config, temp);
            var synthetic = Path.Combine(temp, "synthetic");
            var svg = File.ReadAllText(Path.Combine(repo, "content/art/Texture/ItemIcon/Coin.svg"));
            for (var i = 0; i < 200; i++)
                Write(Path.Combine(synthetic, "Table", $"T{i:000}.json"), "[" + string.Join(",", Enumerable.Range(0, 50).Select(r => $"{{\"Id\":{r},\"Name\":\"row {r} of {i}\",\"Value\":{r * i}}}")) + "]");
            for (var i = 0; i < 60; i++)
                Write(Path.Combine(synthetic, "art/Texture", i % 2 == 0 ? "ItemIcon" : "GiftIcon", $"Icon{i:00}.svg"), svg.Replace("#F7B733", $"#F7B7{i:X2}"));
            PackFigures("200 tables + 60 SVG icons", synthetic, config, temp);
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    private static void PackFigures(string label, string content, Framework.Asset.AssetBundleConfig config, string temp)
    {
        ContentPacker.PackResult? last = null;
        var fresh = new List<double>();
        for (var i = 0; i < 6; i++)
        {
            var outDir = Path.Combine(temp, "out-" + Guid.NewGuid().ToString("N"));
            var sw = Stopwatch.StartNew();
            last = ContentPacker.Packer.Run(new ContentPacker.PackerOptions { ContentFolder = content, OutFolder = outDir, Config = config });
            sw.Stop();
            if (i > 0) fresh.Add(sw.Elapsed.TotalMilliseconds); // the first run loads the native library and warms up
            if (i < 5) Directory.Delete(outDir, true);
            else
            {
                var again = new List<double>();
                for (var j = 0; j < 5; j++)
                {
                    var sw2 = Stopwatch.StartNew();
                    ContentPacker.Packer.Run(new ContentPacker.PackerOptions { ContentFolder = content, OutFolder = outDir, Config = config });
                    again.Add(sw2.Elapsed.TotalMilliseconds);
                }
                fresh.Sort();
                again.Sort();
                Console.WriteLine($"pack {label}: {last!.Bundles} bundles, {last.Assets} assets; fresh output {fresh[fresh.Count / 2]:F1} ms, unchanged output {again[again.Count / 2]:F1} ms (median)");
            }
        }
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Writing the save of a player at level 500 with a full chapter history, into a real preference store on the
    /// disk: the time the main thread spends per write (document built, stored, handed to the writer thread), and
    /// the time of the frames that write against the time the writer thread then needs to commit.
    /// </summary>
    private static void SaveBench()
    {
        ResetRegistry.ResetAll();
        var root = Path.Combine(Path.GetTempPath(), "wordhome-bench-" + Guid.NewGuid().ToString("N")[..8]);
        PlatformPaths.Root = root;
        PlayerPrefs.OpenDefault();
        using var host = BenchHost();
        var save = StorageManager.Instance;
        save.Init();
        FillLevel500(save);
        save.SaveToLocal(null);
        PlayerPrefs.WaitForWriter();
        var size = PlayerPrefs.GetString(StorageManager.storageKey).Length;

        var user = save.GetStorage<StorageUserInfo>();
        for (var i = 0; i < 200; i++) { user.GoodsCount[16] = i; save.SaveToLocal(null); } // warm up
        PlayerPrefs.WaitForWriter();

        const int writes = 1000;
        var times = new double[writes];
        for (var i = 0; i < writes; i++)
        {
            user.GoodsCount[16] = 1000 + i;
            var t0 = Stopwatch.GetTimestamp();
            save.SaveToLocal(null);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i % 50 == 0) PlayerPrefs.WaitForWriter(); // keep the writer from falling far behind
        }
        PlayerPrefs.WaitForWriter();
        Array.Sort(times);
        var json = new double[writes];
        for (var i = 0; i < writes; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            save.getJson();
            json[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(json);

        // frames that write through the tick, and the commit each hands to the writer thread
        const int rounds = 60;
        var writeFrames = new double[rounds];
        var commits = new double[rounds];
        var quietFrames = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            var before = save.LastSavedLocalVersion;
            user.Level = 501 + r;
            while (true)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Frame();
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (save.LastSavedLocalVersion == before) { quietFrames.Add(ms); continue; }
                writeFrames[r] = ms;
                var c0 = Stopwatch.GetTimestamp();
                PlayerPrefs.WaitForWriter();
                commits[r] = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
                break;
            }
        }
        Array.Sort(writeFrames);
        Array.Sort(commits);
        quietFrames.Sort();
        Console.WriteLine($"save of a level-500 player: {size} characters; per write on the main thread: median {Pct(times, 0.5):F3} ms, p99 {Pct(times, 0.99):F3} ms, max {times[^1]:F3} ms (budget 5 ms)");
        Console.WriteLine($"building the document alone: median {Pct(json, 0.5):F3} ms, p99 {Pct(json, 0.99):F3} ms, max {json[^1]:F3} ms");
        Console.WriteLine($"frames that write: median {Pct(writeFrames, 0.5):F3} ms, max {writeFrames[^1]:F3} ms; other frames median {Pct(quietFrames.ToArray(), 0.5):F3} ms; " +
                          $"commit on the writer thread afterwards: median {Pct(commits, 0.5):F3} ms, max {commits[^1]:F3} ms (no frame waits for it)");
        host.Dispose();
        ResetRegistry.ResetAll();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private static double Pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>A player at level 500: 30 chapters of 25 tasks finished, their rooms and chapter awards, a year of daily challenges, and the rest.</summary>
    private static void FillLevel500(StorageManager save)
    {
        var account = save.GetStorage<StorageAccountInfo>();
        var user = save.GetStorage<StorageUserInfo>();
        var activity = save.GetStorage<StorageActivityInfo>();
        var task = save.GetStorage<StorageTaskInfo>();
        var rooms = save.GetStorage<StorageRoomAwardInfo>();
        var chapters = save.GetStorage<StorageChapterAwardInfo>();
        account.Uid = 1234567;
        account.DevId = Guid.NewGuid().ToString();
        account.DevModel = "Bench PC";
        account.AppVersion = "1.0.0";
        account.InstallTime = 1700000000;
        account.fcmToken = new string('t', 160);
        user.HasSetDefault = true;
        user.NickName = "Bench Player";
        user.Level = 500;
        user.LevelProgressData = "{\"level\":500,\"found\":[\"WORD\",\"HOME\",\"ROOM\"]}";
        user.ExtraWordCount = 900;
        for (var g = 1; g <= 40; g++) user.GoodsCount[g] = g * 37;
        for (var s = 0; s < 200; s++) { user.Skins[5000 + s] = s % 4; user.ExistingSkins.Add((5000 + s) * 1000 + s % 4); user.ExistingSkins.Add((5000 + s) * 1000); }
        for (var i = 1; i <= 80; i++) user.AlreadyGuide.Add(i);
        for (var i = 1; i <= 60; i++) user.DailyAwardProgress.Add(i);
        for (var i = 1; i <= 50; i++) { user.Purchased.Add("com.ornhollow.wordhome.pack" + i); user.AddPayHistory(1700000000 + i * 3600, 10000 + i); }
        for (var i = 1; i <= 30; i++) user.LevelGifts[i] = new Int3(1700000000 + i, 1, i);
        for (var i = 1; i <= 40; i++) { user.hasShowAnn.Add(i); user.JoinActivity.Add("act" + i); user.GetRewardActivityIdList.Add("rank" + i); }
        for (var i = 1; i <= 20; i++)
        {
            user.RankActivityEndTimes["rank" + i] = 1700000000 + i;
            user.RankActivityMyRanks["rank" + i] = i;
            user.RankActivityShowEndTips.Add("rank" + i);
            user.BallClaimRewardId[i] = "1,2,3,4";
            user.BallPlayerProcess[i] = "10,20,30";
            user.BallInitialLevel[i] = 400 + i;
            user.BallInitialDate[i] = 1700000000 + i;
            user.ExistAvatar.Add(i);
            user.RoleUseAvatar["role" + i] = "1,2";
            user.LevelAdSkillRecord[i.ToString()] = new Int3(1, 500, 1700000000);
        }
        for (var i = 1; i <= 30; i++)
            user.MailData.Add(new MailData
            {
                Id = i, ServerId = i % 2 == 0 ? -1 : 1000 + i, Title = "Mail_Title_" + i, Content = "Mail_Content_" + i, Sender = "GM",
                Reward = new() { new Triangle<int, int, int>(16, 100, 0), new Triangle<int, int, int>(4, 2, 0) },
                ReceiveTime = DateTime.Now, LocalUniqueId = Guid.NewGuid().ToString(),
            });
        for (var i = 0; i < 10; i++) user.rateTriggerTime.Add(1700000000 + i * 86400);
        var day = new DateTime(2024, 1, 1);
        for (var d = 0; d < 365; d++, day = day.AddDays(1))
            activity.DC_Data[$"{day.Year}-{day.Month}-{day.Day}"] = new Acty_DailyChallengeItemInfo { gain = d % 3 == 0, progress = 5, total = 5 };
        for (var a = 0; a < 40; a++)
        {
            var data = new LimitActivityData(3 + a % 5, 1000 + a);
            activity.LimitActivity_Data[$"{data.ActivityType}_{data.ID}"] = data;
            for (var k = -9; k <= 0; k++) data[k] = 100 + k;
        }
        task.ChapterId = 31;
        for (var c = 1; c <= 30; c++)
        {
            for (var t = 1; t <= 25; t++) task.FinishedTask.Add(c * 1000 + t);
            for (var r = 1; r <= 4; r++) rooms.FinishedAward.Add($"room_{c}_{r}");
            chapters.FinishedAward.Add(c);
        }
        task.BuildingTask[31001] = 1700000000;
        task.BuildingTask[31002] = 1700000100;
    }

    /// <summary>Loading every registered table from content/: the first load of the run, then reloads after Table.Clear.</summary>
    private static void TablesBench()
    {
        ResetRegistry.ResetAll();
        using var host = BenchHost();
        UseContentPacks();
        var sw = Stopwatch.StartNew();
        _ = GameConfig.Instance.DebugEnable;
        var config = sw.Elapsed.TotalMilliseconds;
        Res.Init();
        Table.Init();
        var init = sw.Elapsed.TotalMilliseconds - config;
        sw.Restart();
        Table.LoadAll();
        sw.Stop();
        var first = sw.Elapsed.TotalMilliseconds;
        var rows = Table.Registered.Count;
        const int runs = 50;
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            Table.Clear();
            sw.Restart();
            Table.LoadAll();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var bytes = Directory.GetFiles(Path.Combine(Res.ContentRoot, "Table")).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"loading all {rows} tables from {Res.ContentRoot} ({bytes / 1024.0:F1} KiB): first load {first:F2} ms (after {config:F1} ms for the game configuration and {init:F1} ms for the cache and registry set-up), " +
                          $"reload median {times[runs / 2]:F3} ms, worst {times[^1]:F3} ms over {runs} runs (budget 100 ms)");
    }

    /// <summary>
    /// The widget gallery plus 500 text labels and 500 images on its canvas: CPU per headless frame (update, layout,
    /// event system and draw submission up to the backend), static and with everything moving.
    /// </summary>
    private static void UiBench()
    {
        ResetRegistry.ResetAll();
        using var host = BenchHost();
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

    /// <summary>
    /// Text under a changing scale, a minute (3,600 frames) each, headless: one label scaling from 0.2 to 1.6 over a
    /// second, again and again, and seven wheel letters pulsing between 0.85 and 1.15. Reports what the fonts' atlases
    /// grew by (texture pages and CPU copies), bytes allocated per frame, and the slowest frame.
    /// </summary>
    private static void TextScaleBench()
    {
        const int frames = 3600;
        TextScaleRun("one label scaling 0.2 to 1.6", frames, parent =>
        {
            var t = BenchText(parent, "Level complete!", 40, new Vector2(420, 80), Vector2.Zero);
            return f => t.transform.localScale = Vector3.One * (0.2f + 1.4f * (f % 60) / 59f);
        });
        TextScaleRun("seven wheel letters pulsing 0.85 to 1.15", frames, parent =>
        {
            var letters = new List<Text>();
            const string word = "GARDENS";
            for (var i = 0; i < word.Length; i++)
            {
                var a = i * MathF.Tau / word.Length;
                letters.Add(BenchText(parent, word[i].ToString(), 64, new Vector2(90, 90), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 160));
            }
            return f =>
            {
                for (var i = 0; i < letters.Count; i++)
                    letters[i].transform.localScale = Vector3.One * (1f + 0.15f * MathF.Sin(f * MathF.Tau / 50f + i * 0.9f));
            };
        });
    }

    private static Text BenchText(Transform parent, string text, int size, Vector2 rect, Vector2 position)
    {
        var t = new GameObject("Text " + text, typeof(RectTransform)) { layer = parent.gameObject.layer }.AddComponent<Text>();
        t.transform.SetParent(parent, false);
        t.text = text;
        t.fontSize = size;
        t.alignment = Engine.Rendering.Text.TextAnchor.MiddleCenter;
        t.horizontalOverflow = Engine.Rendering.Text.HorizontalWrapMode.Overflow;
        t.verticalOverflow = Engine.Rendering.Text.VerticalWrapMode.Overflow;
        t.rectTransform.sizeDelta = rect;
        t.rectTransform.anchoredPosition = position;
        return t;
    }

    internal static long AtlasBytes()
    {
        var f = Engine.Rendering.Text.FontLibrary.Default;
        var n = f.atlasBytes;
        foreach (var fb in f.fallbacks) n += fb.atlasBytes;
        return n;
    }

    private static void TextScaleRun(string label, int frames, Func<Transform, Action<int>> build)
    {
        ResetRegistry.ResetAll();
        using var host = BenchHost();
        var uiLayer = LayerMask.NameToLayer("UI");
        var camGo = new GameObject("UICamera") { layer = uiLayer };
        camGo.transform.position = new Vector3(0, 0, -100);
        var camera = camGo.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5;
        camera.cullingMask = 1 << uiLayer;
        var canvasGo = new GameObject("Canvas", typeof(RectTransform)) { layer = uiLayer };
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvasGo.AddComponent<CanvasScaler>();
        var step = build(canvasGo.transform);
        host.Frame(30); // the texts at rest: laid out, rasterised, code compiled
        var atlas0 = AtlasBytes();
        var atlasMax = atlas0;
        var worst = 0.0;
        long worstBytes = 0;
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            var b = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            step(f);
            host.Frame();
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            worstBytes = Math.Max(worstBytes, GC.GetAllocatedBytesForCurrentThread() - b);
            if (f % 60 == 0) atlasMax = Math.Max(atlasMax, AtlasBytes());
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        atlasMax = Math.Max(atlasMax, AtlasBytes());
        var pages = Engine.Rendering.Text.FontLibrary.Default.pageCount;
        Console.WriteLine($"text-scale: {label}, {frames} frames: atlas {atlas0 / 1048576.0:F1} MiB at rest, " +
                          $"+{(atlasMax - atlas0) / 1048576.0:F1} MiB at most over the run ({pages} pages at the end); " +
                          $"{bytes / 1024:F1} KB allocated per frame ({worstBytes / 1024.0:F0} KB at most); {cpu:F3} ms CPU per frame, slowest frame {worst:F2} ms");
        ResetRegistry.ResetAll();
    }

    /// <summary>
    /// Publishes a development activity fixture to the game as the local server does: its activity list running from
    /// now, then its configuration (whose activity sheets load for the activities listed), taken in within 300 frames.
    /// </summary>
    internal static void PublishActivityFixture(HeadlessHost host, string name)
    {
        var fixture = Server.DevActivityFixture.Load(name, Path.Combine(AppContext.BaseDirectory, "Fixtures", "Activities"));
        var now = SystemClock.Now;
        SystemClock.SetServerTime(now);
        var items = new System.Text.Json.Nodes.JsonArray();
        foreach (var a in fixture.Schedule(DateTimeOffset.FromUnixTimeSeconds(now)))
            items.Add(new System.Text.Json.Nodes.JsonObject { ["activity_id"] = a.Id, ["activity_type"] = a.Type, ["activity_show_start"] = a.ShowStart, ["activity_start"] = a.Start, ["activity_end"] = a.End, ["activity_show_end"] = a.ShowEnd });
        ServerDataManager.Instance.activityInfo.ReadActivities(items.ToJsonString());
        var info = new System.Text.Json.Nodes.JsonArray();
        foreach (var b in fixture.CompressedConfig) info.Add(b);
        GMManager.OnCheckReply(new System.Text.Json.Nodes.JsonObject
        {
            ["code"] = 0, ["state"] = fixture.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), ["info"] = info,
        }.ToJsonString());
        for (var f = 0; f < 300 && !GMManager.IsInit; f++) host.Frame();
    }

    /// <summary>A fresh data folder and a headless host with the packed content, the tables and the save ready.</summary>
    internal static (string root, HeadlessHost host) GameWithContent()
    {
        ResetRegistry.ResetAll();
        var root = Path.Combine(Path.GetTempPath(), "wordhome-bench-" + Guid.NewGuid().ToString("N")[..8]);
        PlatformPaths.Root = root;
        PlayerPrefs.OpenDefault();
        var host = BenchHost();
        UseContentPacks();
        Res.Init();
        Table.Init();
        StorageManager.Instance.Init();
        return (root, host);
    }

    /// <summary>
    /// The top bar with all five items shown while ten flights of ten pieces each are in the air at all times (two per
    /// item; a finished flight is replaced by a new one at once), against the same bar standing still.
    /// </summary>
    private static void TopBarBench()
    {
        var (root, host) = GameWithContent();
        using var _ = host;
        Game.GameBoot.RegisterScenes();
        UISystemBuilder.Build();
        var logic = UICommonLogic.Instance!;
        logic.Init();
        var bar = logic.m_UITopBar!;
        var user = DataManager.Instance.userInfo;
        var ids = Table.GoodsId;
        var goods = new[] { ids.Coin, ids.Star, ids.Flower, ids.Crown, ids.ACoin };
        foreach (var g in goods) user.SetGoodsCount(g, 1000);
        bar.Show(TopBarType.All, true);
        host.Frame(30);
        var running = 0;
        var flown = 0;
        void Launch(int g, int n)
        {
            running++;
            user.ChangeGoodsCountWithFly(g, 10, 0);
            user.ChangeGoodsCount(g, 10, 0, null);
            var from = new Vector3(-2 + n * 0.4f, -3, 0);
            bar.Fly(new TopBarFlyData(from, g, 10, callback: () => { running--; flown++; Launch(g, n); }));
        }
        var (idleMs, idleWall, _) = Measure(host, 600, null);
        for (var i = 0; i < 10; i++) Launch(goods[i % goods.Length], i);
        host.Frame(300); // warm up: the pools fill, code is compiled
        flown = 0;
        var maxPieces = 0;
        var (flyMs, flyWall, _) = Measure(host, 1500, () =>
        {
            var pieces = 0;
            foreach (var item in bar.Items) pieces += item.FlyObjList.Count;
            maxPieces = Math.Max(maxPieces, pieces);
        });
        Console.WriteLine($"top bar: idle with five items {idleMs:F3} ms CPU ({idleWall:F3} ms wall) per frame; " +
            $"10 flights of 10 pieces in the air {flyMs:F3} ms CPU ({flyWall:F3} ms wall) per frame, " +
            $"{flown} flights finished in 1500 frames, up to {maxPieces} pieces at once, {running} running");
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The home map with its three shipped rooms, topped up with copies of their furniture to 50 map objects, while the
    /// camera pans back and forth over the house.
    /// </summary>
    private static void MapBench()
    {
        var (root, host) = GameWithContent();
        using var _ = host;
        var (map, objects, shipped) = MapCharactersBench.HomeMap(host, 50);
        host.Frame(300); // warm up
        var (stillMs, stillWall, stillCalls) = Measure(host, 1000, null);
        Console.WriteLine($"map: {map.rooms.Count} rooms, {objects} objects ({shipped} shipped), still: {stillMs:F3} ms CPU ({stillWall:F3} ms wall) per frame, {stillCalls} draw calls");
        var frame = 0;
        var cam = map.mapCamera!;
        void Pan()
        {
            frame++;
            cam.SetTargetLocal(new Vector3(MathF.Sin(frame * 0.02f) * 2.5f, 0, 1.5f + MathF.Sin(frame * 0.013f) * 8f), 0);
        }
        var (panMs, panWall, panCalls) = Measure(host, 2000, Pan);
        Console.WriteLine($"map: same, panning over the house: {panMs:F3} ms CPU ({panWall:F3} ms wall) per frame, {panCalls} draw calls (budget 4 ms CPU)");
        var (sample, walked) = MapCharactersBench.AddWalkers(map, "1", "2");
        host.Frame(60);
        var (walkMs, walkWall, walkCalls) = Measure(host, 2000, () => { Pan(); sample(); });
        Console.WriteLine($"map: same with two characters wandering ({walked():F1} units walked in 2000 frames), panning: {walkMs:F3} ms CPU ({walkWall:F3} ms wall) per frame, {walkCalls} draw calls (budget 4 ms CPU)");
        // the same at night: the rooms drawn through the night camera, the lamps' glows added
        var night = DayCycleController.Instance;
        night.CreateNightModeCamera();
        night.ChangeToNightMode(null, 0, null);
        host.Frame(30);
        var (nightMs, nightWall, nightCalls) = Measure(host, 2000, () => { Pan(); sample(); });
        Console.WriteLine($"map: same at night (night camera {(night.IsNight ? "on" : "missing")}): {nightMs:F3} ms CPU ({nightWall:F3} ms wall) per frame, {nightCalls} draw calls (budget 4 ms CPU)");
        night.ChangeToDayMode(0, null);
        host.Frame();
        BubblesOverThePan(host, map, Pan);
        EditModeOverThePan(host, map, Pan);
        FestivalBuildingsOverThePan(host, map, Pan);
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The festival's building with its signboard and four lanterns and the paid story's greenhouse with its level
    /// badge following the pan, against the same pan without them.
    /// </summary>
    private static void FestivalBuildingsOverThePan(HeadlessHost host, MapViewRoot map, Action pan)
    {
        MapManager.viewRoot = map;
        host.Frame(60);
        var (noneMs, _, _) = Measure(host, 2000, pan);
        var festival = Res.LoadResource<GameObject>("Maps/DynamicMap/HalloweenActivity");
        var greenhouse = Res.LoadResource<GameObject>("Maps/DynamicMap/ChristmasActivity");
        if (festival == null || greenhouse == null) throw new InvalidOperationException("the festival buildings cannot be made");
        festival.transform.SetParent(map.transform, false);
        festival.transform.localPosition = new Vector3(-2.5f, 0, -2.5f);
        greenhouse.transform.SetParent(map.transform, false);
        greenhouse.transform.localPosition = new Vector3(2.5f, 0, 0.5f);
        host.Frame();
        var anchor = greenhouse.transform.Find("POS")!.position;
        UIManager.Instance?.ShowUI(UIHalloweenMapImage.PanelName, anchor);
        host.Frame(300); // warm up
        var lanterns = festival.GetComponentsInChildren<Lantern>(false).Length;
        var (withMs, withWall, calls) = Measure(host, 2000, pan);
        Console.WriteLine($"map: the festival building ({lanterns} lanterns, its signboard) and the greenhouse with its level badge following the pan: "
                          + $"{withMs:F3} ms CPU ({withWall:F3} ms wall) per frame, {calls} draw calls; {withMs - noneMs:F3} ms CPU more than the pan "
                          + $"without them ({noneMs:F3} ms) (budget 0.5 ms CPU more)");
        UIManager.Instance?.HideUI(UIHalloweenMapImage.PanelName, true);
        GameAssets.Recycle(festival);
        GameAssets.Recycle(greenhouse);
        host.Frame();
        MapManager.viewRoot = null;
    }

    /// <summary>
    /// The map's edit mode open with a style bubble over each of 24 pieces of furniture (the shipped groups whose styles
    /// can be chosen, spread over the house) while the camera pans, against the same pan with the UI system and no panel.
    /// </summary>
    private static void EditModeOverThePan(HeadlessHost host, MapViewRoot map, Action pan)
    {
        MapManager.viewRoot = map;
        var user = DataManager.Instance.userInfo;
        var groups = Table.MapSkin.GetAll().Where(r => r.Idx == 0 && r.SkinId > 0).Select(r => r.SkinId).Distinct().ToList();
        // every renovation task counts as finished, so every group with styles can be chosen
        var finished = UserInfo.TaskIsFinished;
        UserInfo.TaskIsFinished = _ => true;
        groups = groups.Where(user.CanSelectSkin).ToList();
        if (groups.Count == 0) throw new InvalidOperationException("no furniture whose style can be chosen");
        var rnd = new System.Random(11);
        var ids = new int[24];
        var spots = new Vector3[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = groups[i % groups.Count];
            spots[i] = new Vector3(-4 + (float)rnd.NextDouble() * 8, 0, -6 + (float)rnd.NextDouble() * 16);
        }
        var (savedIds, savedSpots) = (map.IndicatorPosId, map.IndicatorPos);
        (map.IndicatorPosId, map.IndicatorPos) = (ids, spots);
        host.Frame(60);
        var (noneMs, _, _) = Measure(host, 2000, pan);
        var edit = UIManager.Instance?.ShowUI(UIMapSetSkin.PanelName) as UIMapSetSkin;
        host.Frame(300); // warm up
        var open = edit?.bubbles.Count ?? 0;
        var (editMs, editWall, calls) = Measure(host, 2000, pan);
        Console.WriteLine($"map: the edit mode with {open} style bubbles following the pan: {editMs:F3} ms CPU ({editWall:F3} ms wall) per frame, {calls} draw calls; "
                          + $"{editMs - noneMs:F3} ms CPU more than the pan with no panel ({noneMs:F3} ms) (budget 4 ms CPU)");
        if (edit != null) edit.Hide(true);
        host.Frame();
        (map.IndicatorPosId, map.IndicatorPos) = (savedIds, savedSpots);
        UserInfo.TaskIsFinished = finished;
        MapManager.viewRoot = null;
    }

    /// <summary>
    /// Ten build-time bubbles open over the map (the building tasks running, the others' complete buttons bouncing)
    /// while the camera pans, against the same pan with the UI system and no bubble.
    /// </summary>
    private static void BubblesOverThePan(HeadlessHost host, MapViewRoot map, Action pan)
    {
        Game.GameBoot.RegisterScenes();
        UISystemBuilder.Build();
        MapManager.viewRoot = map;
        host.Frame(60);
        var (noneMs, _, _) = Measure(host, 2000, pan);
        var tasks = DataManager.Instance.taskInfo;
        var ids = Table.Task.GetAll().OrderByDescending(t => t.BuildTime > 0).Take(10).ToList();
        var rnd = new System.Random(7);
        foreach (var t in ids)
        {
            if (t.BuildTime > 0) tasks.buildingTask[t.Id] = SystemClock.Now;
            var spot = new Vector3(-4 + (float)rnd.NextDouble() * 8, 0, -6 + (float)rnd.NextDouble() * 16);
            UITaskLeftTimeBubble.ShowBubble(t.Id, spot);
        }
        host.Frame(300); // warm up
        var open = UITaskLeftTimeBubble.BubblePool.Count;
        var (bubblesMs, bubblesWall, calls) = Measure(host, 2000, pan);
        Console.WriteLine($"map: {open} build-time bubbles following the pan: {bubblesMs:F3} ms CPU ({bubblesWall:F3} ms wall) per frame, {calls} draw calls; "
                          + $"{bubblesMs - noneMs:F3} ms CPU more than the pan with no bubble ({noneMs:F3} ms) (budget 0.3 ms CPU more)");
        UITaskLeftTimeBubble.DestoryAllBubble();
    }

    /// <summary>CPU (all threads of the process) and wall time per frame over a run of frames.</summary>
    internal static (double cpuMs, double wallMs, int drawCalls) Measure(HeadlessHost host, int frames, Action? perFrame)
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

    private static string? _contentPacks;

    /// <summary>The temporary shipped folder <see cref="UseContentPacks"/> packed.</summary>
    internal static string ContentPacks => _contentPacks ?? throw new InvalidOperationException("the content is not packed yet");

    /// <summary>Packs the repository's content/ once into a temporary shipped folder and points the bundle paths at it.</summary>
    internal static void UseContentPacks()
    {
        if (_contentPacks == null)
        {
            var repo = AppContext.BaseDirectory;
            while (repo != null && !File.Exists(Path.Combine(repo, "Game.slnx"))) repo = Path.GetDirectoryName(repo.TrimEnd('/'));
            if (repo == null) throw new InvalidOperationException("the repository was not found");
            var config = AssetBundleConfig.FromJson(File.ReadAllText(Path.Combine(repo, "src/Game.Foundation/Resources/Settings/AssetBundleConfig.json")))!;
            _contentPacks = Path.Combine(Path.GetTempPath(), "wordhome-bench-packs-" + Environment.ProcessId);
            ContentPacker.Packer.Run(new ContentPacker.PackerOptions { ContentFolder = Path.Combine(repo, "content"), OutFolder = _contentPacks, Config = config });
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(_contentPacks, true); } catch (IOException) { } };
        }
        FilePathTools.SetRoots(_contentPacks + "/no-downloads", _contentPacks, _contentPacks);
    }

    /// <summary>
    /// Loading the start-up packs (every bundle of the shipped version file): opening them with the synchronous cache,
    /// then every asset in them (tables and level sheets as text, pictures as sprites, sounds as clips); and the same
    /// bundles preloaded by the asynchronous module, frame by frame. Each run starts from a fresh cache.
    /// </summary>
    private static void StartupPacksBench()
    {
        const int runs = 15;
        var open = new List<double>();
        var assets = new List<double>();
        var preload = new List<double>();
        var frames = new List<int>();
        int bundleCount = 0, assetCount = 0;
        long bytes = 0;
        for (var run = 0; run <= runs; run++)
        {
            ResetRegistry.ResetAll();
            using var host = BenchHost();
            UseContentPacks();
            var sw = Stopwatch.StartNew();
            EngineCore.AssetModule.Instance.Init();
            Res.Init();
            var manager = AssetBundleManager.Instance;
            var names = manager.versionInfo!.GetAllBundles();
            foreach (var n in names) Res.Instance.BundleContainer!.LoadBundle(n);
            var tOpen = sw.Elapsed.TotalMilliseconds;
            var loaded = 0;
            foreach (var n in names)
            {
                var pack = Res.Instance.BundleContainer!.GetCachedAssetBundle(n)!.assetBundle!;
                foreach (var address in pack.GetAllAssetNames())
                {
                    var ext = Path.GetExtension(pack.GetEntryName(address) ?? "").ToLowerInvariant();
                    object? o = ext switch
                    {
                        ".png" => Res.LoadResource<Engine.Rendering.Sprite>(address),
                        ".wav" or ".ogg" => Res.LoadResource<Engine.Audio.AudioClip>(address),
                        _ => Res.LoadResource<Engine.Content.TextAsset>(address),
                    };
                    if (o != null) { loaded++; Res.Recycle(o); }
                }
            }
            var tAssets = sw.Elapsed.TotalMilliseconds - tOpen;

            // the same bundles through the asynchronous module, from an empty cache
            Res.Instance.UnloadAll(true);
            var finished = false;
            var frameCount = 0;
            sw.Restart();
            EngineCore.AssetModule.Instance.PreloadAssetBundles(new List<string>(names), _ => { }, () => finished = true);
            while (!finished && frameCount < 10000)
            {
                EngineCore.AssetModule.Instance.Update();
                host.Frame();
                frameCount++;
            }
            var tAsync = sw.Elapsed.TotalMilliseconds;
            if (run == 0) continue; // warm-up
            open.Add(tOpen);
            assets.Add(tAssets);
            preload.Add(tAsync);
            frames.Add(frameCount);
            bundleCount = names.Count;
            assetCount = loaded;
            bytes = names.Sum(n => new FileInfo(Path.Combine(FilePathTools.streamingAssetsPath_Platform, n)).Length);
        }
        open.Sort(); assets.Sort(); preload.Sort(); frames.Sort();
        Console.WriteLine($"start-up packs: {bundleCount} bundles ({bytes / 1024.0:F0} KiB), {assetCount} assets; " +
                          $"opening them {open[runs / 2]:F2} ms, loading every asset {assets[runs / 2]:F2} ms, together {open[runs / 2] + assets[runs / 2]:F2} ms; " +
                          $"asynchronous preload {preload[runs / 2]:F2} ms over {frames[runs / 2]} frames (median of {runs} runs, headless frames not paced)");
    }

    /// <summary>
    /// A cold start to an interactive login screen, as the app runs it: a fresh data folder (preference store on disk),
    /// the shipped packs of the repository's content, the local game server started in-process, then the game booted on
    /// the headless host with frames paced at the game's 30 fps and the host's clock stepped by the real time that
    /// passed, so every wait of the start-up lasts what it lasts in the window. It ends when the login panel is shown
    /// and its start button takes touches (the placeholder start screen while the login panel has no template).
    /// The fixed waits are the loading panel's imitated progress (the time the start-up spent waiting for its end)
    /// and the time from the login panel's showing to its start button taking touches (its logo and entry animation);
    /// they are reported apart. The first run is the cold one (nothing compiled yet); the others repeat it in the same
    /// process with a new data folder each, and their median is given too.
    /// </summary>
    private static void StartupBench()
    {
        UseContentPacks();
        var packs = _contentPacks!;
        const int runs = 6;
        var results = new List<StartupFigures>();
        for (var run = 0; run < runs; run++)
        {
            var r = StartupOnce(packs);
            if (r == null) return;
            results.Add(r);
        }
        var cold = results[0];
        var warm = results.Skip(1).OrderBy(r => r.Total - r.Fixed).ToList()[(runs - 1) / 2];
        Console.WriteLine($"startup (cold, first in process): total {cold.Total:F0} ms, fixed waits {cold.Fixed:F0} ms " +
                          $"(imitated progress {cold.Progress:F0} ms, login screen appearing {cold.Appear:F0} ms), total minus fixed waits {cold.Total - cold.Fixed:F0} ms " +
                          $"(server start {cold.Server:F0} ms, {cold.Frames} frames, ended on {cold.Screen}); budget 1500 ms");
        Console.WriteLine($"startup (warm, median of {runs - 1}): total {warm.Total:F0} ms, fixed waits {warm.Fixed:F0} ms, " +
                          $"total minus fixed waits {warm.Total - warm.Fixed:F0} ms (server start {warm.Server:F0} ms, {warm.Frames} frames)");
        var homes = results.Where(r => r.Home != null).Select(r => r.Home!).ToList();
        if (homes.Count == 0) return;
        var coldHome = homes[0];
        var warmHome = homes.Skip(1).OrderBy(h => h.Total - h.Fixed).DefaultIfEmpty(coldHome).ToList()[Math.Max(0, homes.Count - 2) / 2];
        Console.WriteLine($"start button to the home (cold): total {coldHome.Total:F0} ms, fixed waits {coldHome.Fixed:F0} ms " +
                          $"(the transition's closing and opening clips), total minus fixed waits {coldHome.Total - coldHome.Fixed:F0} ms; budget 1000 ms");
        Console.WriteLine($"start button to the home (warm, median): total {warmHome.Total:F0} ms, fixed waits {warmHome.Fixed:F0} ms, " +
                          $"total minus fixed waits {warmHome.Total - warmHome.Fixed:F0} ms");
    }

    internal sealed record HomeFigures(double Total, double Fixed);

    private sealed record StartupFigures(double Total, double Fixed, double Progress, double Appear, double Server, int Frames, string Screen, HomeFigures? Home);

    /// <summary>
    /// The local game server on loopback with the game's own settings, as the app starts it before the game; the game's
    /// gateway addresses are pointed at it.
    /// </summary>
    internal static Server.LocalServer StartEmbeddedServer()
    {
        var config = GameConfig.Instance;
        var server = Server.LocalServer.StartAsync(new Server.LocalServerOptions
        {
            Gateway = new Server.GatewayOptions
            {
                Appid = config.Appid,
                SigningKey = config.RequestSigningKey,
                DatabasePath = Path.Combine(PlatformPaths.persistentDataPath, "server", "gateway.db"),
                Accounts = new Server.AccountOptions { PlayDataSignKey = config.PlayDataSignKey },
            },
        }).GetAwaiter().GetResult();
        config.Ornhollow_Gateway = server.GatewayUrl;
        config.Ornhollow_Backup_Gateway = server.BackupGatewayUrl;
        return server;
    }

    /// <summary>
    /// The local game server started on a worker, as the app starts it while its window opens and the game boots:
    /// marked as outside work, with the game's requests waiting for it (<see cref="GameConfig.GatewayStarting"/>).
    /// </summary>
    internal static Task<Server.LocalServer?> StartEmbeddedServerOnWorker()
    {
        var start = OutsideWork.RunAsync<Server.LocalServer?>("the local game server's start", () =>
        {
            try { return Task.FromResult<Server.LocalServer?>(StartEmbeddedServer()); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"the local game server did not start: {e.Message}");
                return Task.FromResult<Server.LocalServer?>(null);
            }
        });
        GameConfig.Instance.GatewayStarting = start;
        return start;
    }

    private static StartupFigures? StartupOnce(string packs)
    {
        ResetRegistry.ResetAll();
        var home = Path.Combine(Path.GetTempPath(), "wordhome-startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        Task<Server.LocalServer?>? serverStart = null;
        try
        {
            var sw = Stopwatch.StartNew();
            PlatformPaths.Root = home;
            PlatformPaths.StreamingAssetsRoot = packs;
            PlayerPrefs.OpenDefault();
            // the embedded server, on a worker as the app starts it while the game boots
            double serverMs = 0;
            serverStart = StartEmbeddedServerOnWorker();
            serverStart.ContinueWith(_ => serverMs = sw.Elapsed.TotalMilliseconds);

            using var host = BenchHost();
            Game.GameBoot.Start();
            var frame = TimeSpan.FromSeconds(1.0 / 30);
            var last = sw.Elapsed;
            double? shownAt = null;
            var frames = 0;
            string? screen = null;
            while (sw.Elapsed.TotalSeconds < 60)
            {
                var now = sw.Elapsed;
                host.Frame(delta: (float)Math.Max(1e-4, (now - last).TotalSeconds));
                last = now;
                frames++;
                var (shown, interactive, name) = LoginScreen();
                if (shown && shownAt == null) shownAt = sw.Elapsed.TotalMilliseconds;
                if (interactive)
                {
                    screen = name;
                    break;
                }
                if (GameController.Instance is { InitEnd: "failed" or "forced update" } c)
                {
                    Console.WriteLine("startup: the start-up ended without the login screen: " + c.InitEnd);
                    return null;
                }
                // paced like the window: the next frame starts a frame's time after this one began
                var wait = now + frame - sw.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
            var total = sw.Elapsed.TotalMilliseconds;
            if (screen == null)
            {
                Console.WriteLine("startup: no interactive login screen within 60 s");
                return null;
            }
            var progress = (GameController.Instance?.FixedWaitSeconds ?? 0) * 1000.0;
            var appear = total - (shownAt ?? total);
            // BENCH_STEPS=1 lists when each start-up step ran, to see where the time goes
            if (Environment.GetEnvironmentVariable("BENCH_STEPS") == "1" && GameController.Instance is { } gc)
                foreach (var (step, at) in gc.StepLog) Console.WriteLine($"  {at * 1000:F0} ms {step}");
            var toHome = screen == "UIGameLogin" ? ToTheHome(host, frame) : null;
            host.Quit();
            return new StartupFigures(total, progress + appear, progress, appear, serverMs, frames, screen, toHome);
        }
        finally
        {
            if (serverStart != null && serverStart.Wait(TimeSpan.FromSeconds(10)) && serverStart.Result is { } server)
                server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            PlayerPrefs.UseInMemory();
            try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // presses the login panel's start button and runs paced frames until the home's Play button takes touches with the
    // input mask off and the transition gone; the transition's own clips (closing "end1", opening "end2") are the fixed part
    internal static HomeFigures? ToTheHome(HeadlessHost host, TimeSpan frame)
    {
        var start = UIManager.Instance?.GetUI("UIGameLogin")?.GetComponentsInChildren<Button>(false)
            .FirstOrDefault(b => b.name == "StartBtn");
        if (start == null) return null;
        var sw = Stopwatch.StartNew();
        UIAutomation.Click(host, start.gameObject);
        var last = sw.Elapsed;
        while (sw.Elapsed.TotalSeconds < 30)
        {
            var now = sw.Elapsed;
            host.Frame(delta: (float)Math.Max(1e-4, (now - last).TotalSeconds));
            last = now;
            var play = GameObject.Find("UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main");
            var transitions = TransitionManager.Instance;
            var covered = transitions != null && transitions.TransitionGraphicDic.Values.Any(g => g.gameObject.activeInHierarchy);
            if (play != null && UIAutomation.IsVisible(play) && UIManager.Instance is { MaskCount: 0 } && !covered
                && UIAutomation.TopmostAt(UIAutomation.ScreenPoint(play)) is { } hit && hit.transform.IsChildOf(play.transform))
            {
                var clips = transitions!.TransitionGraphicDic.Values.Select(g => g.skeletonDataAsset?.GetSkeletonData(true)).FirstOrDefault(d => d != null);
                var fixedMs = ((clips?.FindAnimation("end1")?.Duration ?? 0f) + (clips?.FindAnimation("end2")?.Duration ?? 0f)) * 1000.0;
                return new HomeFigures(sw.Elapsed.TotalMilliseconds, fixedMs);
            }
            var wait = now + frame - sw.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        Console.WriteLine("startup: the home did not become interactive within 30 s");
        return null;
    }

    // the login panel (or the placeholder start screen): whether it is shown, and whether its start button takes touches
    internal static (bool shown, bool interactive, string name) LoginScreen()
    {
        var panel = UIManager.Instance?.GetUI("UIGameLogin");
        if (panel != null && panel.gameObject.activeInHierarchy)
        {
            var button = panel.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.IsInteractable() && UIAutomation.IsVisible(b.gameObject));
            if (button == null) return (true, false, "UIGameLogin");
            var hit = UIAutomation.TopmostAt(UIAutomation.ScreenPoint(button.gameObject));
            var touches = hit != null && (hit == button.gameObject || hit.transform.IsChildOf(button.transform));
            return (true, touches && panel.m_CurrentStage == UILifeCircle.ShowEnd, "UIGameLogin");
        }
        var placeholder = GameObject.Find("LoginPlaceholder");
        if (placeholder == null) return (false, false, "");
        var start = placeholder.GetComponentsInChildren<Transform>(false).FirstOrDefault(t => t.name == "StartButton");
        return (true, start != null && UIAutomation.IsVisible(start.gameObject), "the placeholder start screen");
    }
}
