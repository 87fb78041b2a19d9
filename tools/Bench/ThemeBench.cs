/*
 * Times the theme panel from ShowUI through the first frame after it, over six openings in one
 * process. Run boots the scenes and UI, publishes the activity, and swaps the Theme sheet for rows
 * generated from Styles before the panel is first shown. Each pass checks the row count, hides the
 * panel and lets a few untimed frames go by. The first opening is reported apart from the median
 * and maximum of the rest.
 */
using System.Diagnostics;
using Engine.Runtime;

namespace Bench;

/// <summary>The garden showroom's theme panel, headless, with ten rows: its build from the show to its first frame (budget 50 ms).</summary>
public static class ThemeBench
{
    /// <summary>
    /// The length must stay at ten, the row count Run checks after each opening.
    /// </summary>
    private static readonly int[] Styles = { 104001, 102003, 101003, 203003, 201003, 202003, 301003, 302003, 303003, 103003 };

    public static void Run()
    {
        var (root, host) = Program.GameWithContent();
        using var _ = host;
        try
        {
            Game.GameBoot.RegisterScenes();
            UISystemBuilder.Build();
            Program.PublishActivityFixture(host, "theme");
            var logic = ActivityManager.Instance.ThemeActivity;
            if (!logic.TryGetActivity(out var item) || item == null) throw new InvalidOperationException($"the showroom is not available (sheet loaded: {GMManager.TableIsInit("Theme")})");
            logic.HandlePreCutSceneData();
            // The position sets the other fields: i = 0 gives condition 1, cost 10 and order 1; i
            // = 9 gives 19, 19 and 10.
            var rows = Styles.Select((id, i) => $"{{\"Id\":{id},\"UnlockCondition\":{i * 2 + 1},\"TaskID\":0,\"Consume\":{10 + i},\"Order\":{i + 1}}}");
            GMTable.Theme.Clear();
            GMTable.Init("Theme", "[" + string.Join(",", rows) + "]");
            var ui = UIManager.Instance!;
            var opens = new List<double>();
            for (var i = 0; i < 6; i++)
            {
                var sw = Stopwatch.StartNew();
                var panel = ui.ShowUI(UITheme.PanelName) as UITheme ?? throw new InvalidOperationException("the panel does not open");
                host.Frame();
                sw.Stop();
                // Checked after the clock stops, so it adds nothing to the time; a panel with
                // missing rows throws instead of reporting a flattering figure.
                if (panel.destroyList.Count != 10) throw new InvalidOperationException($"the panel shows {panel.destroyList.Count} rows, not 10");
                opens.Add(sw.Elapsed.TotalMilliseconds);
                ui.HideUI(panel, true);
                for (var f = 0; f < 5; f++) host.Frame();
            }
            var first = opens[0];
            // With the first opening removed five remain, so index 2 of the sorted list is the
            // true median.
            opens.RemoveAt(0);
            opens.Sort();
            Console.WriteLine($"theme: the panel with 10 rows builds in {opens[opens.Count / 2]:F2} ms median, {opens[^1]:F2} ms at most (budget 50 ms; {first:F2} ms the first time in the process)");
        }
        finally
        {
            ResetRegistry.ResetAll();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
