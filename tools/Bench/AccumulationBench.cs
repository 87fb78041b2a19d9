/*
 * Times two parts of the accumulation activity on a headless game and prints them against their
 * budgets. Run prepares the game at level 12, publishes the activity fixture and stops with an
 * exception if the activity is not available. It then opens the panel six times and counts 2,000
 * pieces, keeping set-up and clean-up outside the stopwatch.
 */
using System.Diagnostics;
using Engine.Runtime;

namespace Bench;

/// <summary>
/// The garden fair's accumulation, headless: the panel's opening from the show to its first frame with the bar and its
/// five nodes (budget 50 ms), and the count of one revealed piece — its goods change and the activity's keys and
/// node check — as a level frame adds it (budget 0.1 ms).
/// </summary>
public static class AccumulationBench
{
    public static void Run()
    {
        var (root, host) = Program.GameWithContent();
        using var _ = host;
        try
        {
            Game.GameBoot.RegisterScenes();
            UISystemBuilder.Build();
            DataManager.Instance.userInfo.Level = 12;
            Program.PublishActivityFixture(host, "accumulation");
            var logic = ActivityManager.Instance.AccumulationActivity;
            if (!logic.TryGetActivity(out var item) || item == null) throw new InvalidOperationException($"the garden fair is not available (configuration in use: {GMManager.IsInit}, sheet loaded: {GMManager.TableIsInit("Accumulation")})");
            logic.HandlePreCutSceneData();
            var ui = UIManager.Instance!;

            var opens = new List<double>();
            for (var i = 0; i < 6; i++)
            {
                var sw = Stopwatch.StartNew();
                var panel = ui.ShowUI(UIAccumulation.PanelName) as UIAccumulation ?? throw new InvalidOperationException("the panel does not open");
                // The frame belongs to the measurement, because opening is timed up to the panel's
                // first frame, not just to the return of ShowUI.
                host.Frame();
                sw.Stop();
                if (panel.items.Count != 5) throw new InvalidOperationException($"the panel shows {panel.items.Count} nodes, not 5");
                opens.Add(sw.Elapsed.TotalMilliseconds);
                ui.HideUI(panel, true);
                // Five untimed frames after hiding, so that work left over from closing does not
                // fall into the next opening.
                for (var f = 0; f < 5; f++) host.Frame();
            }
            // The first opening also pays for one-time work such as JIT compilation, so it is
            // reported separately. The median and maximum come from the other five.
            var first = opens[0];
            opens.RemoveAt(0);
            opens.Sort();

            var pieces = new LevelCollectPieces(logic);
            var times = new List<double>();
            for (var i = 0; i < 2000; i++)
            {
                // Every tenth piece, the currency held is taken back to zero by adding its
                // negative, so the count does not grow through the whole run. This and the isPush
                // reset stay outside the timed part.
                if (i % 10 == 0) DataManager.Instance.userInfo.ChangeGoodsCount(logic.CurrencyType, -logic.GetGoodsCount, 0, null);
                logic.isPush = false;
                var sw = Stopwatch.StartNew();
                pieces.CollectOne();
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            // With 2,000 sorted times the median is at index 1000 and the 99th percentile at index
            // 1980.
            Console.WriteLine($"accumulation: the panel opens in {opens[opens.Count / 2]:F2} ms median, {opens[^1]:F2} ms at most (budget 50 ms; {first:F2} ms the first time in the process); " +
                              $"one piece counted in {times[times.Count / 2]:F4} ms median, {times[times.Count * 99 / 100]:F4} ms 99th percentile (budget 0.1 ms)");
        }
        finally
        {
            ResetRegistry.ResetAll();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
