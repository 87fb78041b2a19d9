using System.Globalization;
using System.Text.Json;

namespace LevelGenerator;

/// <summary>All generated assets, by asset path, and the levels they hold.</summary>
public sealed class GeneratedContent
{
    /// <summary>Pack assets ("Table/LevelData/En/Word", ...) to their text.</summary>
    public Dictionary<string, string> PackTexts { get; } = new(StringComparer.Ordinal);
    /// <summary>Built-in resources ("LevelData/daily_level/Daily_level_0", ...) to their text.</summary>
    public Dictionary<string, string> BuiltinTexts { get; } = new(StringComparer.Ordinal);
    /// <summary>Every level with the asset it belongs to.</summary>
    public List<(string Asset, GeneratedLevel Level)> Levels { get; } = new();
    public int BonusWords { get; set; }
}

/// <summary>
/// Levels kept as they are through a regeneration (those the scripted runs play), by asset path and level number:
/// a JSON object {"Table/LevelData/En/Word": {"1": "layout text", ...}, ...}.
/// </summary>
public sealed class KeptLevels
{
    public const string FileName = "kept-levels.json";
    public static readonly KeptLevels None = new(new Dictionary<string, Dictionary<int, string>>());

    private readonly Dictionary<string, Dictionary<int, string>> _byAsset;

    public KeptLevels(Dictionary<string, Dictionary<int, string>> byAsset) => _byAsset = byAsset;

    public IReadOnlyDictionary<int, string> For(string asset) =>
        _byAsset.TryGetValue(asset, out var d) ? d : new Dictionary<int, string>();

    public static KeptLevels Parse(string json)
    {
        var d = new Dictionary<string, Dictionary<int, string>>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(json);
        foreach (var sheet in doc.RootElement.EnumerateObject())
        {
            var levels = new Dictionary<int, string>();
            foreach (var l in sheet.Value.EnumerateObject())
                levels[int.Parse(l.Name, CultureInfo.InvariantCulture)] = l.Value.GetString() ?? "";
            d[sheet.Name] = levels;
        }
        return new KeptLevels(d);
    }

    public static KeptLevels FromFile(string path) => File.Exists(path) ? Parse(File.ReadAllText(path)) : None;
}

/// <summary>
/// Generates the whole level content of the game from the two vocabularies, deterministically from a seed: the
/// sheets and daily puzzles of each language, and the one bonus-word list both languages share.
/// </summary>
public sealed class Generator
{
    private readonly int _seed;
    private readonly GoodsIds _ids;
    private readonly TextWriter _log;

    public Generator(int seed, GoodsIds? ids = null, TextWriter? log = null)
    {
        _seed = seed;
        _ids = ids ?? new GoodsIds();
        _log = log ?? TextWriter.Null;
    }

    /// <summary>
    /// The bonus-word list holds every valid word of a language (3 letters or more, not blocked) that one of that
    /// language's wheels spells, answers included (the board's answers are judged first). Both languages share the
    /// list, so a wheel may also accept a word of the other language that the other language's wheels spell.
    /// </summary>
    public GeneratedContent Generate(Vocabulary english, Vocabulary german, LevelWordRules rules, KeptLevels? kept = null)
    {
        kept ??= KeptLevels.None;
        var content = new GeneratedContent();
        var bonus = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (vocab, language, config, sheets, daily) in new[]
                 {
                     (english, "En", LevelConfig.DefaultPath, ContentPlan.EnglishSheets(), (Func<int, LevelSpec>)ContentPlan.DailySpec),
                     (german, "DE", LevelConfig.GermanPath, ContentPlan.GermanSheets(), ContentPlan.GermanDailySpec),
                 })
        {
            var usage = new Usage();
            var start = content.Levels.Count;
            GenerateLanguage(content, vocab, language, config, sheets, usage, rules, kept);
            var factory = new LevelFactory(vocab);
            var inGerman = language == "DE";
            for (var d = 0; d < ContentPlan.DailyLevels; d++)
            {
                var level = factory.Make(d, daily(d), RngFor("daily/" + language, d), usage)
                            ?? throw new InvalidOperationException("no " + language + " daily level " + d + " could be made");
                usage.Add(level);
                var path = DailyLevelFile.PathFor(d, inGerman);
                content.BuiltinTexts[path] = level.LayoutJson(d);
                content.Levels.Add((path, level));
            }
            foreach (var (_, level) in content.Levels.Skip(start))
                foreach (var w in vocab.SpellableValid(level.Letters)) bonus.Add(w);
        }
        content.PackTexts[BonusWordList.Path] = ContentPlan.BonusJson(bonus);
        content.BonusWords = bonus.Count;
        return content;
    }

    private void GenerateLanguage(GeneratedContent content, Vocabulary vocab, string language, string configPath,
        IReadOnlyList<SheetPlan> sheets, Usage usage, LevelWordRules rules, KeptLevels kept)
    {
        var factory = new LevelFactory(vocab);
        var listed = new List<(string, int)>();
        foreach (var plan in sheets)
        {
            var rows = new List<SheetRow>();
            var asset = LevelConfig.SheetFolder + language + "/" + plan.Name;
            var guard = plan.Main ? new RepeatGuard() : null;
            var keptHere = kept.For(asset).ToDictionary(kv => kv.Key, kv => GeneratedLevel.FromLayout(kv.Key, kv.Value));
            foreach (var k in keptHere.Values)
            {
                usage.Add(k);
                guard?.Add(k);
            }
            IReadOnlyCollection<string>? themes = null;
            if (plan.Themed && !rules.Themes.TryGetValue(language + "/" + plan.Name, out var set))
                throw new InvalidOperationException("no theme words for " + language + "/" + plan.Name);
            else if (plan.Themed) themes = rules.Themes[language + "/" + plan.Name];
            for (var id = 1; id <= plan.Count; id++)
            {
                if (!keptHere.TryGetValue(id, out var level))
                {
                    level = factory.Make(id, plan.Spec(id), RngFor(language + "/" + plan.Name, id), usage, guard, themes)
                            ?? throw new InvalidOperationException("no level " + id + " of " + asset + " could be made");
                    usage.Add(level);
                    guard?.Add(level);
                }
                rows.Add(ContentPlan.Row(level, plan, _ids));
                content.Levels.Add((asset, level));
            }
            content.PackTexts[asset] = ContentPlan.SheetJson(plan.Name, plan.Title, rows);
            listed.Add((plan.Name, rows.Count));
            _log.WriteLine(asset + ": " + rows.Count + " levels, " + rows.Sum(r => r.Level.Board.Placements.Count) + " answers, fill of 6-7 letter grids " +
                           rows.Where(r => r.Level.Letters.Length >= LevelWordRules.DenseFrom).Select(r => r.Level.Board.Fill).DefaultIfEmpty(1).Min().ToString("0.00", CultureInfo.InvariantCulture) + " at least");
        }
        content.PackTexts[configPath] = ContentPlan.ConfigJson(language, listed);
    }

    /// <summary>A random source per level, so a level depends only on the seed, its sheet, its number and the levels before it.</summary>
    private Random RngFor(string sheet, int level)
    {
        unchecked
        {
            var h = (uint)2166136261;
            foreach (var ch in sheet) h = (h ^ ch) * 16777619;
            h = (h ^ (uint)level) * 16777619;
            h = (h ^ (uint)_seed) * 16777619;
            return new Random((int)(h & 0x7fffffff));
        }
    }
}
