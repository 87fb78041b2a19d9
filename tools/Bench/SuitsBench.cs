/*
 * Measures how long one IsEnable call on the suits button takes against generated tables. Run
 * makes a temporary folder, and Pack fills it with copied tables, overwrites two of them, packs
 * the result and points the asset roots at it. Only then are resources, tables and storage
 * initialised, a player level set and the button created. After untimed calls that use up the
 * one-off work, each further call is timed separately so that percentiles can be printed. The
 * preferences and the folder are cleaned up even when a step throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Platform;
using Engine.Runtime;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

namespace Bench;

/// <summary>
/// The furniture-suits button's count, which the main view's pass runs at every show: 50 open suits of 5 level
/// conditions each over the shipped styles, counted again and again once their due pieces were granted (budget 1 ms).
/// </summary>
public static class SuitsBench
{
    public const int Suits = 50, ConditionsPerSuit = 5;

    public static void Run()
    {
        ResetRegistry.ResetAll();
        var root = Path.Combine(Path.GetTempPath(), "wordhome-bench-suits-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            PlatformPaths.Root = Path.Combine(root, "data");
            PlayerPrefs.OpenDefault();
            using var host = Program.BenchHost();
            // Must come before Res.Init and Table.Init, because it sets the file roots to the
            // packs built for this run.
            Pack(root);
            Res.Init();
            Table.Init();
            StorageManager.Instance.Init();
            // The generated thresholds run from 10 to 56, so level 31 falls among them rather than
            // beyond one end.
            StorageManager.Instance.GetStorage<StorageUserInfo>().Level = 31;
            var button = new GameObject("FurnitureSuitsBtn").AddComponent<SideButtonFurnitureSuits>();
            for (var i = 0; i < 50; i++) button.IsEnable(); // the first count grants; the others only count
            const int runs = 2000;
            var times = new double[runs];
            var sw = new Stopwatch();
            // Read after the array and the stopwatch exist, so their own allocation is not charged
            // to the counts.
            var bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < runs; i++)
            {
                sw.Restart();
                button.IsEnable();
                sw.Stop();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)runs;
            // Sorting turns positions into percentiles: of 2000 times, index 1000 is the median,
            // 1980 the 99th percentile and the last one the worst.
            Array.Sort(times);
            Console.WriteLine($"furniture-suits count over {Suits} suits of {ConditionsPerSuit} conditions: median {times[runs / 2]:F4} ms, " +
                              $"99th percentile {times[runs * 99 / 100]:F4} ms, worst {times[^1]:F4} ms, {bytes:F0} bytes per count (budget 1 ms)");
        }
        finally
        {
            // The data folder lies under root, so the preferences are closed before the folder is
            // deleted.
            PlayerPrefs.Close();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>The shipped tables with the suits and their conditions replaced, packed under the folder.</summary>
    private static void Pack(string root)
    {
        // Climbs from the output folder to the one holding Game.slnx. The trailing slash is
        // trimmed because GetDirectoryName would otherwise only strip it and stay in the same
        // folder; past the top the result is null, which throws below.
        var repo = AppContext.BaseDirectory;
        while (repo != null && !File.Exists(Path.Combine(repo, "Game.slnx"))) repo = Path.GetDirectoryName(repo.TrimEnd('/'));
        if (repo == null) throw new InvalidOperationException("the repository was not found");
        var content = Path.Combine(root, "content");
        var tables = Path.Combine(content, "Table");
        Directory.CreateDirectory(tables);
        foreach (var f in Directory.GetFiles(Path.Combine(repo, "content", "Table"), "*.json")) File.Copy(f, Path.Combine(tables, Path.GetFileName(f)));
        var styles = JsonNode.Parse(File.ReadAllText(Path.Combine(tables, "MapSkin.json")))!.AsArray().Select(r => (int)r!["Id"]!).ToArray();
        // Starting with row 1 lets each generated row begin with a comma; generated ids start at
        // 100 and so do not clash with it.
        var conditions = new StringBuilder("[{\"Id\": 1, \"ConditionType\": 1, \"Operation\": 4, \"Param\": 0}");
        var suits = new StringBuilder("[");
        for (var s = 0; s < Suits; s++)
        {
            var furniture = new List<string>();
            var complete = new List<string>();
            for (var c = 0; c < ConditionsPerSuit; c++)
            {
                // Ids are consecutive across suits: suit 0 has 100 to 104, suit 49 has 345 to 349.
                var id = 100 + s * ConditionsPerSuit + c;
                // Thresholds step by 10 within a suit and shift by 0 to 6 between suits: s = 8, c
                // = 2 gives 31.
                conditions.Append(CultureInfo.InvariantCulture, $",{{\"Id\": {id}, \"ConditionType\": 1, \"Operation\": 4, \"Param\": {(c + 1) * 10 + s % 7}}}");
                complete.Add(id.ToString(CultureInfo.InvariantCulture));
                // The modulo wraps round to the first style when the conditions outnumber the
                // shipped styles.
                furniture.Add(styles[(s * ConditionsPerSuit + c) % styles.Length].ToString(CultureInfo.InvariantCulture));
            }
            suits.Append(CultureInfo.InvariantCulture, $"{(s > 0 ? "," : "")}{{\"Id\": {s + 1}, \"Active\": 1, \"SuitIcon\": \"Suit_Garden\", \"SuitName\": \"Suit_1_Name\", " +
                $"\"Furniture\": \"{string.Join(",", furniture)}\", \"Complete\": \"{string.Join(",", complete)}\", \"SuitOrder\": {s % 9}, \"isOpen\": true, \"isActivity\": {(s % 10 == 0 ? "true" : "false")}}}");
        }
        // These replace the copied files and must be written before the packer reads the folder.
        File.WriteAllText(Path.Combine(tables, "Condition.json"), conditions.Append(']').ToString());
        File.WriteAllText(Path.Combine(tables, "FurnitureSuits.json"), suits.Append(']').ToString());
        var config = AssetBundleConfig.FromJson(File.ReadAllText(Path.Combine(repo, "src/Game.Foundation/Resources/Settings/AssetBundleConfig.json")))!;
        var packs = Path.Combine(root, "packs");
        ContentPacker.Packer.Run(new ContentPacker.PackerOptions { ContentFolder = content, OutFolder = packs, Config = config });
        FilePathTools.SetRoots(packs + "/no-downloads", packs, packs);
    }
}
