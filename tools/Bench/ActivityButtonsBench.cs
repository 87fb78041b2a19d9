/*
 * Measures what the home's side buttons cost per pass while a season of activities is running. Run
 * loads the season fixture, feeds its configuration and its activity list to the game's managers
 * as text, and then takes the buttons from the main view's template. Time runs each of the two
 * checks repeatedly and returns its median and 99th percentile, which are printed against the
 * budgets.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Runtime;
using Engine.UI;

namespace Bench;

/// <summary>
/// The home's side buttons with the season's activities running (a ranking, an accumulation, a theme and a trade):
/// the main view's pass deciding every side button, the activities' among them (budget 0.5 ms), and the activity
/// buttons' 15-frame check (budget 0.1 ms).
/// </summary>
public static class ActivityButtonsBench
{
    public static void Run()
    {
        var (root, host) = Program.GameWithContent();
        using var _ = host;
        try
        {
            Game.GameBoot.RegisterScenes();
            DataManager.Instance.userInfo.Level = 12;
            // the season's configuration as the local server sends it, and its activity list running from now
            var fixture = Server.DevActivityFixture.Load("season", Path.Combine(AppContext.BaseDirectory, "Fixtures", "Activities"));
            var info = new JsonArray();
            foreach (var b in fixture.CompressedConfig) info.Add(b);
            // The configuration goes in as a JSON reply of the kind the server sends, so it passes
            // through the game's own reading code. The version is written with the invariant
            // culture, to keep the text the same on every machine.
            GMManager.OnCheckReply(new JsonObject { ["code"] = 0, ["state"] = fixture.Version.ToString(CultureInfo.InvariantCulture), ["info"] = info }.ToJsonString());
            var now = SystemClock.Now;
            // Server time is set to the same second from which the schedule below is worked out,
            // so the activities' start and end times agree with the game's clock.
            SystemClock.SetServerTime(now);
            var items = new JsonArray();
            foreach (var a in fixture.Schedule(DateTimeOffset.FromUnixTimeSeconds(now)))
                items.Add(new JsonObject { ["activity_id"] = a.Id, ["activity_type"] = a.Type, ["activity_show_start"] = a.ShowStart, ["activity_start"] = a.Start, ["activity_end"] = a.End, ["activity_show_end"] = a.ShowEnd });
            ServerDataManager.Instance.activityInfo.ReadActivities(items.ToJsonString());
            var template = Framework.Asset.Res.LoadResource<GameObject>(UIManager.FunctionUIsPath + UIModuleEnum.UIMainGameView)
                ?? throw new InvalidOperationException("the main view cannot be loaded");
            // The argument true includes buttons on inactive objects; without it, hidden buttons
            // would drop out of the pass being measured.
            var buttons = template.GetComponentsInChildren<BaseSideButton>(true);
            var enter = buttons.OfType<ActivityEnterSideButton>().ToArray();
            var level = DataManager.Instance.userInfo.Level;
            // Counted once outside the timing, only for the printed line, which shows how many of
            // the buttons are actually visible at this level.
            var shown = buttons.Count(b => UIMainGameView.IsShown(b, level));
            const int runs = 2000;
            var pass = Time(runs, () =>
            {
                foreach (var b in buttons) UIMainGameView.IsShown(b, level);
            });
            var check = Time(runs, () =>
            {
                foreach (var b in enter) b.CheckExpiry();
            });
            Console.WriteLine($"side buttons: the main view's pass over {buttons.Length} buttons ({shown} shown) median {pass.median:F4} ms, 99th percentile {pass.p99:F4} ms (budget 0.5 ms); " +
                              $"the 15-frame check of {enter.Length} activity buttons median {check.median:F4} ms, 99th percentile {check.p99:F4} ms (budget 0.1 ms)");
        }
        finally
        {
            ResetRegistry.ResetAll();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Times each call on its own and sorts the results, so that a few slow calls show up in the
    /// percentile instead of blurring an average. It needs at least one run, as the median is read
    /// from the array.
    /// </summary>
    private static (double median, double p99) Time(int runs, Action action)
    {
        // Fifty untimed calls first, so that JIT compilation and first-use work do not count.
        for (var i = 0; i < 50; i++) action();
        var times = new double[runs];
        var sw = new Stopwatch();
        for (var i = 0; i < runs; i++)
        {
            sw.Restart();
            action();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // For 2,000 runs these are the entries at index 1000 and index 1980.
        return (times[runs / 2], times[runs * 99 / 100]);
    }
}
