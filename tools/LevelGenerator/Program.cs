/*
 * Runs the level tool from the command line: the first argument picks a command, the rest are
 * parsed as options, and the exit code tells the caller the outcome. Files in the source tree are
 * reached through ContentTree, which turns asset paths into file paths; generation and validation
 * hand the same validator text lookups, over memory in one case and over the tree in the other.
 * Generated content reaches the tree only after validation finds no errors, and pictures are drawn
 * from what the tree then holds.
 */
using System.Globalization;

namespace LevelGenerator;

/// <summary>
/// Level content tool.
///   prepare  [--dict DIR] [--hunspell DIR] [--models DIR] [--words DIR]   builds the word lists from Debian's lists
///   generate [--root DIR] [--seed N] [--render DIR] generates, validates and writes all level content
///   validate [--root DIR]                           validates the level content in the tree
///   measure  [--root DIR]                           prints the content's figures by level band
///   render   [--root DIR] --out DIR [--asset A] [--levels 1,2,3]   draws levels to PNG
/// </summary>
public static class Program
{
    /// <summary>
    /// Used when --seed is absent. Each level's random source is derived from the seed, so changing
    /// this value changes the generated levels, while kept levels stay as they are.
    /// </summary>
    public const int DefaultSeed = 20240601;

    /// <summary>
    /// Returns 0 on success, 1 when validation finds problems or a caught error stops the command,
    /// and 2 for a missing or unknown command.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage();
        var opts = ParseOptions(args.Skip(1));
        // A given --root is resolved against the current directory; without one the root is
        // searched for upwards from there.
        var root = opts.TryGetValue("root", out var r) ? Path.GetFullPath(r) : FindRoot();
        var words = opts.GetValueOrDefault("words") ?? Path.Combine(root, "tools", "LevelGenerator", "Words");
        var tree = new ContentTree(root);
        try
        {
            switch (args[0])
            {
                case "prepare":
                {
                    // Each source folder falls back to its own default, so one can be overridden
                    // without giving the others.
                    var defaults = new WordSources();
                    var sources = new WordSources(opts.GetValueOrDefault("dict") ?? defaults.Dict,
                        opts.GetValueOrDefault("hunspell") ?? defaults.Hunspell, opts.GetValueOrDefault("models") ?? defaults.Models);
                    WordPrep.Prepare(sources, words, Console.Out);
                    return 0;
                }
                case "generate":
                {
                    var seed = opts.TryGetValue("seed", out var s) ? int.Parse(s, CultureInfo.InvariantCulture) : DefaultSeed;
                    var started = DateTime.UtcNow;
                    var rules = Rules(words);
                    // A missing kept-levels file is no error: it gives an empty set, and every
                    // level is then generated.
                    var kept = KeptLevels.FromFile(Path.Combine(root, "tools", "LevelGenerator", KeptLevels.FileName));
                    var content = new Generator(seed, new GoodsIds(), Console.Out).Generate(Vocabulary.From(rules, "en"), Vocabulary.From(rules, "de"), rules, kept);
                    // The lookups return null for an absent asset, as ContentTree does for an
                    // absent file. Validating in memory before the write means a failed run leaves
                    // the existing files untouched.
                    var errors = LevelValidator.ValidateAll(p => content.PackTexts.GetValueOrDefault(p), p => content.BuiltinTexts.GetValueOrDefault(p), rules);
                    if (errors.Count > 0) return Fail(errors);
                    tree.Write(content);
                    Console.WriteLine(content.Levels.Count + " levels, " + content.BonusWords + " bonus words, in " +
                                      (DateTime.UtcNow - started).TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
                    // Must come after the write, because the samples are read back from the tree
                    // and not from the generated content.
                    if (opts.TryGetValue("render", out var dir)) RenderSamples(tree, dir);
                    return 0;
                }
                case "validate":
                {
                    var errors = LevelValidator.ValidateAll(tree.PackText, tree.BuiltinText, Rules(words));
                    if (errors.Count > 0) return Fail(errors);
                    Console.WriteLine("level content is valid");
                    return 0;
                }
                case "measure":
                    ContentMeasure.Print(tree.PackText, tree.BuiltinText, Rules(words), Console.Out);
                    return 0;
                case "render":
                {
                    var outDir = opts.GetValueOrDefault("out") ?? "level-renders";
                    var asset = opts.GetValueOrDefault("asset");
                    if (asset == null) { RenderSamples(tree, outDir); return 0; }
                    // Without --levels only level 1 is drawn. The numbers are parsed one by one as
                    // the loop runs, so "1,x" draws level 1 before the bad entry ends the command.
                    var levels = (opts.GetValueOrDefault("levels") ?? "1").Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture));
                    foreach (var l in levels) Render(tree, asset, l, outDir);
                    return 0;
                }
                default:
                    return Usage();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException)
        {
            // Only the message is printed for the expected kinds of failure; other exception types
            // pass through with their stack trace.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>Draws a spread of levels: early, middle and late main levels, an event level and a daily one.</summary>
    public static void RenderSamples(ContentTree tree, string outDir)
    {
        // "daily" is no asset path but a marker that Render checks for. The other entries need
        // sheets long enough to hold the level numbers named here.
        foreach (var (asset, level) in new[]
                 {
                     ("Table/LevelData/En/Word", 1), ("Table/LevelData/En/Word", 25), ("Table/LevelData/En/Word", 120),
                     ("Table/LevelData/En/Word", 300), ("Table/LevelData/En/Word", 360), ("Table/LevelData/En/ChristmasPayWord", 12),
                     ("Table/LevelData/En/HalloweenWord", 30), ("Table/LevelData/DE/Word", 80), ("daily", 89),
                 })
            Render(tree, asset, level, outDir);
    }

    /// <summary>
    /// Sheet levels are counted from 1, so level 25 is entry 24 of the sheet's list; a daily number
    /// goes unchanged into the file path, and daily files are numbered from 0.
    /// </summary>
    private static void Render(ContentTree tree, string asset, int level, string outDir)
    {
        LevelLayout layout;
        string title;
        if (asset == "daily")
        {
            var text = tree.BuiltinText(DailyLevelFile.PathFor(level)) ?? throw new IOException("no daily file " + level);
            layout = new LevelLayout(level, text);
            title = "Daily " + level;
        }
        else
        {
            var text = tree.PackText(asset) ?? throw new IOException("no sheet " + asset);
            var group = LevelGroup.FromJson(text, asset) ?? throw new IOException("cannot read " + asset);
            layout = group.CommonGameWord[level - 1].LevelData.levelLayout;
            title = asset.Replace("Table/LevelData/", "") + " " + level;
        }
        // The title doubles as the file name once slashes and spaces are replaced: level 25 of
        // "Table/LevelData/En/Word" becomes "En_Word_25.png".
        var file = Path.Combine(outDir, title.Replace('/', '_').Replace(' ', '_') + ".png");
        BoardRenderer.RenderPng(layout, title, file);
        Console.WriteLine("drew " + file);
    }

    /// <summary>
    /// Turns a failed load into an IOException, which Main reports as an error with exit code 1.
    /// </summary>
    private static LevelWordRules Rules(string words) =>
        LevelWordRules.FromFolder(words, out var error) ?? throw new IOException("word lists in " + words + ": " + error);

    /// <summary>
    /// Prints at most 200 problems but counts them all in the last line.
    /// </summary>
    private static int Fail(List<string> errors)
    {
        foreach (var e in errors.Take(200)) Console.Error.WriteLine(e);
        Console.Error.WriteLine(errors.Count + " problems");
        return 1;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: LevelGenerator prepare|generate|validate|measure|render [--root DIR] [--words DIR] [--dict DIR] [--hunspell DIR] [--models DIR] [--seed N] [--render DIR] [--out DIR] [--asset PATH] [--levels 1,2]");
        return 2;
    }

    /// <summary>
    /// Reads "--name value" pairs. An option at the end or directly before another option gets an
    /// empty string, so "--seed 7 --render" yields seed "7" and render "". A repeated option keeps
    /// its last value, and names are not checked here.
    /// </summary>
    private static Dictionary<string, string> ParseOptions(IEnumerable<string> args)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].StartsWith("--", StringComparison.Ordinal)) throw new FormatException("unexpected argument " + list[i]);
            var key = list[i][2..];
            // The increment consumes the value, so the loop does not take it for the next option.
            d[key] = i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal) ? list[++i] : "";
        }
        return d;
    }

    /// <summary>
    /// Climbs from the current directory to the nearest folder that holds Game.slnx, and throws
    /// once there is no parent left.
    /// </summary>
    private static string FindRoot()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new IOException("run inside the repository or give --root");
    }
}

/// <summary>Where the assets live in the source tree: packs under content/, built-in resources under src/Game.Foundation/Resources/.</summary>
public sealed class ContentTree
{
    private readonly string _root;

    public ContentTree(string root) => _root = root;

    public string PackFile(string asset) => Path.Combine(_root, "content", asset + ".json");
    public string BuiltinFile(string asset) => Path.Combine(_root, "src", "Game.Foundation", "Resources", asset + ".json");

    /// <summary>
    /// Null means the file does not exist; callers rely on that to tell a missing asset from an
    /// empty one.
    /// </summary>
    public string? PackText(string asset) => File.Exists(PackFile(asset)) ? File.ReadAllText(PackFile(asset)) : null;
    public string? BuiltinText(string asset) => File.Exists(BuiltinFile(asset)) ? File.ReadAllText(BuiltinFile(asset)) : null;

    /// <summary>
    /// Overwrites the files of the given assets and deletes nothing, so a file whose asset is no
    /// longer generated stays in the tree.
    /// </summary>
    public void Write(GeneratedContent content)
    {
        foreach (var (asset, text) in content.PackTexts) WriteFile(PackFile(asset), text);
        foreach (var (asset, text) in content.BuiltinTexts) WriteFile(BuiltinFile(asset), text);
    }

    private static void WriteFile(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Adds a final newline only where it is missing and writes UTF-8 without a byte order
        // mark, so equal content gives identical files.
        File.WriteAllText(path, text.EndsWith('\n') ? text : text + "\n", new System.Text.UTF8Encoding(false));
    }
}
