using System.Globalization;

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

/// <summary>Generates the whole level content of the game from the two vocabularies, deterministically from a seed.</summary>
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

    public GeneratedContent Generate(Vocabulary english, Vocabulary german)
    {
        var content = new GeneratedContent();
        var bonus = new SortedSet<string>(StringComparer.Ordinal);

        var enUsage = new Usage();
        GenerateLanguage(content, english, "En", LevelConfig.DefaultPath, ContentPlan.EnglishSheets(), enUsage, bonus);
        GenerateLanguage(content, german, "DE", LevelConfig.GermanPath, ContentPlan.GermanSheets(), new Usage(), bonus);

        // Daily puzzles are built-in and the same for every language: English words.
        var factory = new LevelFactory(english);
        for (var d = 0; d < ContentPlan.DailyLevels; d++)
        {
            var level = factory.Make(d, ContentPlan.DailySpec(d), RngFor("daily", d), enUsage)
                        ?? throw new InvalidOperationException("no daily level " + d + " could be made");
            enUsage.Add(level);
            var path = DailyLevelFile.PathFor(d);
            content.BuiltinTexts[path] = level.LayoutJson(d);
            content.Levels.Add((path, level));
            foreach (var w in english.SpellableValid(level.Letters)) bonus.Add(w);
        }

        // A bonus word is a valid word that is an answer nowhere.
        var answers = content.Levels.SelectMany(l => l.Level.Answers).ToHashSet(StringComparer.Ordinal);
        bonus.RemoveWhere(answers.Contains);
        content.PackTexts[BonusWordList.Path] = ContentPlan.BonusJson(bonus);
        content.BonusWords = bonus.Count;
        return content;
    }

    private void GenerateLanguage(GeneratedContent content, Vocabulary vocab, string language, string configPath,
        IReadOnlyList<SheetPlan> sheets, Usage usage, ISet<string> bonus)
    {
        var factory = new LevelFactory(vocab);
        var listed = new List<(string, int)>();
        foreach (var plan in sheets)
        {
            var rows = new List<SheetRow>();
            var asset = LevelConfig.SheetFolder + language + "/" + plan.Name;
            for (var id = 1; id <= plan.Count; id++)
            {
                var level = factory.Make(id, plan.Spec(id), RngFor(language + "/" + plan.Name, id), usage, plan.Themes)
                            ?? throw new InvalidOperationException("no level " + id + " of " + asset + " could be made");
                usage.Add(level);
                rows.Add(ContentPlan.Row(level, plan, _ids));
                content.Levels.Add((asset, level));
                foreach (var w in vocab.SpellableValid(level.Letters)) bonus.Add(w);
            }
            content.PackTexts[asset] = ContentPlan.SheetJson(plan.Name, plan.Title, rows);
            listed.Add((plan.Name, rows.Count));
            _log.WriteLine(asset + ": " + rows.Count + " levels, " +
                           rows.Sum(r => r.Level.Board.Placements.Count) + " answers, lost common words per level " +
                           (rows.Average(r => r.Level.Lost)).ToString("0.0", CultureInfo.InvariantCulture));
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
