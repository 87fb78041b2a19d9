using System.Text.Encodings.Web;
using System.Text.Json;

namespace LevelGenerator;

/// <summary>What one level should be: wheel size, answer count range, how rare its words may be, and its extras.</summary>
public sealed record LevelSpec(
    int Letters,
    int MinAnswers,
    int MaxAnswers,
    int MaxTier,
    int WheelMaxTier,
    bool FirstLevel = false,
    bool CoinWord = false);

/// <summary>A generated level: the wheel, the board and its layout text.</summary>
public sealed class GeneratedLevel
{
    public required int Id { get; init; }
    public required string WheelWord { get; init; }
    public required string Letters { get; init; }
    public required Board Board { get; init; }
    /// <summary>Common words the wheel spells that are not on the board (they are neither answers nor bonus words here).</summary>
    public required int Lost { get; init; }

    public IEnumerable<string> Answers => Board.Placements.Select(p => p.Word);

    public string LayoutJson(int level) => Layout.ToJson(level, Letters, Board);
}

/// <summary>What earlier levels have used, so that wheels are not repeated and answers spread over the vocabulary.</summary>
public sealed class Usage
{
    public readonly HashSet<string> WheelKeys = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> AnswerUses = new(StringComparer.Ordinal);

    public static string Key(string letters) => new(letters.OrderBy(c => c).ToArray());

    public void Add(GeneratedLevel level)
    {
        WheelKeys.Add(Key(level.Letters));
        foreach (var a in level.Answers) AnswerUses[a] = AnswerUses.GetValueOrDefault(a) + 1;
    }
}

/// <summary>Makes one level to a <see cref="LevelSpec"/>: picks a wheel word, collects the answers it spells and lays them out.</summary>
public sealed class LevelFactory
{
    private readonly Vocabulary _vocab;
    private readonly CrosswordBuilder _builder;
    /// <summary>How many wheel words are sampled and how many of the closest fits are laid out.</summary>
    public int Sampled { get; init; } = 40;
    public int LaidOut { get; init; } = 6;

    public LevelFactory(Vocabulary vocab, CrosswordBuilder? builder = null)
    {
        _vocab = vocab;
        _builder = builder ?? new CrosswordBuilder();
    }

    /// <summary>A level for <paramref name="plan"/>, relaxing the answer count and then the wheel size when nothing fits; null when nothing does.</summary>
    public GeneratedLevel? Make(int id, LevelSpec plan, Random rng, Usage usage, IReadOnlyList<string>? themeWheels = null)
    {
        for (var relax = 0; relax < 6; relax++)
        {
            var s = relax switch
            {
                0 => plan,
                1 => plan with { MinAnswers = Math.Max(2, plan.MinAnswers - 1) },
                2 => plan with { MinAnswers = Math.Max(2, plan.MinAnswers - 2), WheelMaxTier = Math.Max(plan.WheelMaxTier, plan.MaxTier) },
                3 => plan with { Letters = Math.Min(7, plan.Letters + 1), MinAnswers = Math.Max(2, plan.MinAnswers - 1) },
                4 => plan with { Letters = Math.Max(3, plan.Letters - 1), MinAnswers = 2, WheelMaxTier = 3, MaxTier = 3 },
                _ => plan with { Letters = Math.Min(7, plan.Letters + 1), MinAnswers = 2, WheelMaxTier = 3, MaxTier = 3 },
            };
            if (s.FirstLevel) s = s with { Letters = 3 };
            var level = TryMake(id, s, rng, usage, themeWheels) ?? (themeWheels != null ? TryMake(id, s, rng, usage, null) : null);
            if (level != null) return level;
        }
        return null;
    }

    private GeneratedLevel? TryMake(int id, LevelSpec plan, Random rng, Usage usage, IReadOnlyList<string>? themeWheels)
    {
        IEnumerable<string> pool = themeWheels != null
            ? themeWheels.Select(Vocabulary.Norm).Where(w => w.Length == plan.Letters && _vocab.TierOf.ContainsKey(w))
            : _vocab.Answers.Where(a => a.Word.Length == plan.Letters && a.Tier <= plan.WheelMaxTier).Select(a => a.Word);
        var wheels = pool.Where(w => !usage.WheelKeys.Contains(Usage.Key(w))).ToList();
        Shuffle(wheels, rng);

        var fits = new List<(string wheel, List<(string Word, int Tier)> sub, int common)>();
        foreach (var wheel in wheels.Take(Sampled))
        {
            var sub = _vocab.SpellableAnswers(wheel, plan.MaxTier);
            if (sub.Count < plan.MinAnswers) continue;
            var common = _vocab.SpellableAnswers(wheel, 2).Count;
            // A theme word that spells far more common words than the board holds would leave many of them unaccepted.
            if (themeWheels != null && common > plan.MaxAnswers + 3) continue;
            fits.Add((wheel, sub, common));
        }
        // Closest to the wanted answer count first: fewer common words the board cannot hold.
        var chosen = fits.OrderBy(f => Math.Abs(f.sub.Count - plan.MaxAnswers) + Math.Max(0, f.common - plan.MaxAnswers) * 0.5).Take(LaidOut);

        GeneratedLevel? best = null;
        double bestScore = double.MinValue;
        foreach (var (wheel, sub, common) in chosen)
        {
            var others = sub.Where(s => s.Word != wheel)
                .Select(s => (s.Word, key: s.Tier * 3 + usage.AnswerUses.GetValueOrDefault(s.Word) * 0.7 - s.Word.Length * 0.4 + rng.NextDouble() * 2))
                .OrderBy(x => x.key).Select(x => x.Word);
            var words = new List<string> { wheel };
            words.AddRange(others);
            var board = _builder.Build(words, plan.MaxAnswers, rng);
            if (board == null || board.Placements.Count < plan.MinAnswers) continue;
            if (plan.FirstLevel && board.Placements[0].Word != wheel) continue;

            var placed = board.Placements.Select(p => p.Word).ToHashSet(StringComparer.Ordinal);
            var lost = _vocab.SpellableAnswers(wheel, 2).Count(s => !placed.Contains(s.Word));
            var reuse = board.Placements.Sum(p => usage.AnswerUses.GetValueOrDefault(p.Word));
            var score = CrosswordBuilder.Score(board, plan.MaxAnswers) - lost * 5 - reuse * 0.5;
            if (score <= bestScore) continue;
            bestScore = score;
            best = new GeneratedLevel
            {
                Id = id,
                WheelWord = wheel,
                Letters = plan.FirstLevel ? wheel : ShuffleLetters(wheel, rng),
                Board = plan.CoinWord ? WithCoinWord(board) : board,
                Lost = lost,
            };
        }
        return best;
    }

    /// <summary>Marks the shortest answer after the first as the coin word.</summary>
    private static Board WithCoinWord(Board b)
    {
        if (b.Placements.Count < 3) return b;
        var i = Enumerable.Range(1, b.Placements.Count - 1).OrderBy(k => b.Placements[k].Word.Length).ThenBy(k => k).First();
        var list = b.Placements.ToList();
        list[i] = list[i] with { Coin = true };
        return new Board(list, b.Rows, b.Cols, b.Crossings);
    }

    private static string ShuffleLetters(string word, Random rng)
    {
        var chars = word.ToCharArray();
        for (var tries = 0; tries < 20; tries++)
        {
            for (var i = chars.Length - 1; i > 0; i--)
            {
                var j = rng.Next(i + 1);
                (chars[i], chars[j]) = (chars[j], chars[i]);
            }
            var s = new string(chars);
            if (s != word) return s;
        }
        return new string(chars);
    }

    public static void Shuffle<T>(IList<T> list, Random rng)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}

/// <summary>Layout text and sheet JSON as the game reads them.</summary>
public static class Layout
{
    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>{"level":N,"letter":"...","row":R,"col":C,"answers":["row|col|dir|WORD",...]}</summary>
    public static string ToJson(int level, string letters, Board board)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("level", level);
            w.WriteString("letter", letters);
            w.WriteNumber("row", board.Rows);
            w.WriteNumber("col", board.Cols);
            w.WriteStartArray("answers");
            foreach (var p in board.Placements) w.WriteStringValue(p.ToText());
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
