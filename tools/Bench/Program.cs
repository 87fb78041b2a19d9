using System.Diagnostics;
using Engine.Platform;
using Engine.Runtime;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

namespace Bench;

/// <summary>Benchmarks of the engine and game budgets. Run with: dotnet run -c Release --project tools/Bench [name]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "frame") FrameBench();
        if (which is "all" or "tables") TablesBench();
        if (which is "all" or "save") SaveBench();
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
        using var host = new HeadlessHost();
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
        using var host = new HeadlessHost();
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
}
