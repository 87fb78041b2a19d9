using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Platform;
using Engine.Runtime;

namespace Bench;

/// <summary>
/// The development activity configuration (the local server's season fixture) taken in on the main thread: the
/// "QActivitiesCheck" reply read, its document decoded and checked, its sheets cached as one switch and loaded into
/// the server tables, with the activity list of the season in place. Budget: 30 ms.
/// </summary>
public static class ActivityConfigBench
{
    public const double BudgetMs = 30;

    public static void Run()
    {
        var fixture = Server.DevActivityFixture.Load("season");
        var info = new JsonArray();
        foreach (var b in fixture.CompressedConfig) info.Add(b);
        var reply = new JsonObject { ["code"] = 0, ["state"] = fixture.Version.ToString(), ["info"] = info }.ToJsonString();
        var list = new JsonArray();
        foreach (var a in fixture.Schedule(DateTimeOffset.UtcNow))
            list.Add(new JsonObject { ["activity_id"] = a.Id, ["activity_type"] = a.Type });
        var listText = list.ToJsonString();

        var times = new List<double>();
        for (var i = 0; i < 25; i++)
        {
            ResetRegistry.ResetAll();
            GMTable.Clear();
            var root = Path.Combine(Path.GetTempPath(), "wordhome-bench-config-" + Guid.NewGuid().ToString("N"));
            PlatformPaths.Root = root;
            using var host = Program.BenchHost();
            ServerDataManager.Instance.activityInfo.ReadActivities(listText);
            var sw = Stopwatch.StartNew();
            GMManager.OnCheckReply(reply);
            sw.Stop();
            if (GMManager.InitActCreateTime != fixture.Version || !GMManager.TableIsInit("Rank"))
                throw new InvalidOperationException("the configuration was not applied");
            if (i >= 5) times.Add(sw.Elapsed.TotalMilliseconds);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        times.Sort();
        var median = times[times.Count / 2];
        Console.WriteLine($"activity configuration ({fixture.CompressedConfig.Length} compressed bytes, {reply.Length} reply characters) decoded and applied: "
                          + $"median {median:F2} ms, worst {times[^1]:F2} ms (budget {BudgetMs} ms) {(times[^1] <= BudgetMs ? "OK" : "OVER")}");
    }
}
