using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Framework.Storage;

namespace Bench;

/// <summary>
/// The flower ranking's panel with a 100-entry rank list, headless: the time from the request to a shown list at its
/// top (budget 50 ms, the second opening; the first in the process builds the template and compiles the code), then
/// the list scrolled from end to end and back, a little every frame (budget 4 ms CPU per frame).
/// </summary>
public static class RankListBench
{
    public const int Entries = 100;

    public static void Run()
    {
        var (root, host) = Program.GameWithContent();
        using var _ = host;
        Game.GameBoot.RegisterScenes();
        UISystemBuilder.Build();
        StorageManager.Instance.GetStorage<StorageAccountInfo>().Uid = 57;
        Program.PublishActivityFixture(host, "ranking");
        var logic = ActivityManager.Instance.RankActivityLogic;
        logic.OnRankList("101", Reply());
        var ui = UIManager.Instance!;

        var sw = Stopwatch.StartNew();
        var panel = (UIRankActivity)ui.ShowUI("UIRank")!;
        host.Frame();
        sw.Stop();
        var firstMs = sw.Elapsed.TotalMilliseconds;
        Program.Measure(host, 60, null);
        ui.HideUI(panel, true);
        host.Frame();
        sw.Restart();
        panel = (UIRankActivity)ui.ShowUI("UIRank")!;
        host.Frame();
        sw.Stop();
        var openMs = sw.Elapsed.TotalMilliseconds;
        Program.Measure(host, 60, null);

        var scroller = panel._scroller!;
        var step = scroller.ScrollSize / 300f;
        var pos = 0f;
        var dir = 1f;
        var (ms, wall, calls) = Program.Measure(host, 1200, () =>
        {
            pos += dir * step;
            if (pos <= 0 || pos >= scroller.ScrollSize) dir = -dir;
            scroller.ScrollPosition = pos;
            panel.ChangeMyRankDisplay(scroller, default, pos);
        });
        Console.WriteLine($"rank-list: {logic.RankDataList!.Count} entries: the panel opens in {openMs:F1} ms (budget 50 ms; {firstMs:F1} ms the first time in the process, with the template built and the code compiled); scrolling end to end " +
                          $"{ms:F3} ms CPU ({wall:F3} ms wall) per frame, {scroller.ActiveCellCount} row objects, {calls} draw calls (budget 4 ms CPU)");
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // a reply of code 0 whose rank list holds the entries, the player at 57
    private static string Reply()
    {
        var list = new JsonArray();
        for (var r = 1; r <= Entries; r++)
        {
            var card = new JsonObject { ["_HeadIconID"] = r % 10 + 1, ["_Level"] = 10 + r, ["_NickName"] = r % 7 == 0 ? "" : "Player " + r, ["pid"] = r == 57 ? 57 : 1000 + r };
            list.Add(new JsonObject { ["rank"] = r, ["userinfo"] = card.ToJsonString(), ["score"] = 5000 - r * 37 });
        }
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(list.ToJsonString()));
        return "{\"code\":0,\"rank_list\":[" + string.Join(",", buffer.ToArray()) + "]}";
    }
}
