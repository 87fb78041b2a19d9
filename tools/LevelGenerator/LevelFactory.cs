using System.Text.Encodings.Web;
using System.Text.Json;

namespace LevelGenerator;

/// <summary>
/// What one level should be: wheel size, answer count range, the rarest rank its answers and its wheel word may
/// have, and its extras (the tutorial's first level, a coin word, a German wheel with Ä, Ö, Ü or ß).
/// </summary>
public sealed record LevelSpec(
    int Letters,
    int MinAnswers,
    int MaxAnswers,
    int MaxRank,
    int WheelMaxRank,
    bool FirstLevel = false,
    bool CoinWord = false,
    bool GermanLetter = false);

/// <summary>A generated level: the wheel, the board and its layout text.</summary>
public sealed class GeneratedLevel
{
    public required int Id { get; init; }
    public required string WheelWord { get; init; }
    public required string Letters { get; init; }
    public required Board Board { get; init; }
    /// <summary>Taken as it was from the kept levels, not generated.</summary>
    public bool Kept { get; init; }

    public IEnumerable<string> Answers => Board.Placements.Select(p => p.Word);

    public string LayoutJson(int level) => Layout.ToJson(level, Letters, Board);

    /// <summary>A level read back from its layout text (a kept level); its wheel word is its longest answer.</summary>
    public static GeneratedLevel FromLayout(int id, string layoutText)
    {
        var layout = new LevelLayout(id, layoutText);
        if (!layout.IsValid) throw new InvalidOperationException("kept level " + id + ": " + (layout.Error ?? "a placement cannot be read"));
        var placements = layout.layoutData
            .Select(a => new Placement(a.answer, a.firstLetterRow, a.firstLetterCol, a.isHorizontal, a.isAloneWord)).ToList();
        var board = Board.Of(placements, layout.row, layout.col);
        return new GeneratedLevel
        {
            Id = id,
            WheelWord = placements.OrderByDescending(p => p.Word.Length).First().Word,
            Letters = layout.answer,
            Board = board,
            Kept = true,
        };
    }
}

/// <summary>What earlier levels of one language have used, so that wheels are not repeated and answers spread over the vocabulary.</summary>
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

/// <summary>
/// The repeat rules of a main sheet: an answer in at most <see cref="LevelWordRules.MaxUses"/> levels, and never in
/// two levels of <see cref="LevelWordRules.RepeatWindow"/> consecutive ones.
/// </summary>
public sealed class RepeatGuard
{
    private readonly Dictionary<string, List<int>> _levels = new(StringComparer.Ordinal);

    public bool Allows(string word, int level)
    {
        if (!_levels.TryGetValue(word, out var list)) return true;
        return list.Count < LevelWordRules.MaxUses && list.All(l => Math.Abs(l - level) >= LevelWordRules.RepeatWindow);
    }

    public void Add(GeneratedLevel level)
    {
        foreach (var a in level.Answers)
        {
            if (!_levels.TryGetValue(a, out var list)) _levels[a] = list = new List<int>();
            list.Add(level.Id);
        }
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

    /// <summary>
    /// A level for <paramref name="plan"/>, relaxing the answer count and then the wheel size when nothing fits; null
    /// when nothing does. With <paramref name="themeWheels"/> the wheel word is always one of them.
    /// </summary>
    public GeneratedLevel? Make(int id, LevelSpec plan, Random rng, Usage usage, RepeatGuard? guard = null, IReadOnlyCollection<string>? themeWheels = null)
    {
        var floor = guard != null ? LevelWordRules.FloorFor(id) : LevelWordRules.LateFloor;
        for (var relax = 0; relax < 7; relax++)
        {
            var s = relax switch
            {
                0 => plan,
                1 => plan with { MinAnswers = Math.Max(2, plan.MinAnswers - 1) },
                2 => plan with { MinAnswers = Math.Max(2, plan.MinAnswers - 2), WheelMaxRank = Math.Max(plan.WheelMaxRank, plan.MaxRank) },
                3 => plan with { GermanLetter = false, MinAnswers = Math.Max(2, plan.MinAnswers - 1), MaxRank = floor, WheelMaxRank = floor },
                4 => plan with { Letters = Math.Min(LevelValidator.MaxWheelLetters, plan.Letters + 1), MinAnswers = Math.Max(2, plan.MinAnswers - 1), MaxRank = floor, WheelMaxRank = floor },
                5 => plan with { Letters = Math.Max(3, plan.Letters - 1), MinAnswers = 2, MaxRank = floor, WheelMaxRank = floor, GermanLetter = false },
                _ => plan with { Letters = Math.Min(LevelValidator.MaxWheelLetters, plan.Letters + 1), MinAnswers = 2, MaxRank = floor, WheelMaxRank = floor, GermanLetter = false },
            };
            if (s.FirstLevel) s = s with { Letters = 3 };
            var level = TryMake(id, s, rng, usage, guard, themeWheels);
            if (level != null) return level;
        }
        return null;
    }

    private GeneratedLevel? TryMake(int id, LevelSpec plan, Random rng, Usage usage, RepeatGuard? guard, IReadOnlyCollection<string>? themeWheels)
    {
        bool Allowed(string w) => guard == null || guard.Allows(w, id);
        List<string> pool = themeWheels != null
            ? themeWheels.Select(Vocabulary.Norm).Where(w => w.Length == plan.Letters && _vocab.ValidSet.Contains(w)).Distinct().OrderBy(w => w, StringComparer.Ordinal).ToList()
            : _vocab.Answers.Where(a => a.Word.Length == plan.Letters && a.Rank <= plan.WheelMaxRank).Select(a => a.Word).ToList();
        pool = pool.Where(w => !usage.WheelKeys.Contains(Usage.Key(w)) && Allowed(w)).ToList();
        // a wheel that spells a slur or an obscenity would reject that word: such wheels only when nothing else is left
        var clean = pool.Where(w => !_vocab.SpellsBlocked(w)).ToList();
        if (clean.Count > 0) pool = clean;
        if (plan.GermanLetter)
        {
            var special = pool.Where(w => w.IndexOfAny(LevelWordRules.GermanLetters) >= 0).ToList();
            if (special.Count > 0) pool = special;
        }
        Shuffle(pool, rng);

        var minFill = plan.Letters >= LevelWordRules.DenseFrom ? LevelWordRules.MinFill : 0;
        var fits = new List<(string wheel, List<(string Word, int Rank)> sub)>();
        foreach (var wheel in pool.Take(Sampled))
        {
            var sub = _vocab.SpellableAnswers(wheel, plan.MaxRank).Where(s => s.Word != wheel && Allowed(s.Word)).ToList();
            if (sub.Count + 1 < plan.MinAnswers) continue;
            fits.Add((wheel, sub));
        }
        // Closest to the wanted answer count first.
        var chosen = fits.OrderBy(f => Math.Abs(f.sub.Count + 1 - plan.MaxAnswers)).Take(LaidOut);

        GeneratedLevel? best = null;
        double bestScore = double.MinValue;
        foreach (var (wheel, sub) in chosen)
        {
            var others = sub
                .Select(s => (s.Word, key: Math.Log(s.Rank + 10) + usage.AnswerUses.GetValueOrDefault(s.Word) * 0.7 - s.Word.Length * 0.4 + rng.NextDouble() * 2))
                .OrderBy(x => x.key).Select(x => x.Word);
            var words = new List<string> { wheel };
            words.AddRange(others);
            Board? board = null;
            for (var max = plan.MaxAnswers; max >= plan.MinAnswers && board == null; max--)
                board = _builder.Build(words, max, rng, minFill);
            if (board == null || board.Placements.Count < plan.MinAnswers) continue;
            if (plan.FirstLevel && board.Placements[0].Word != wheel) continue;

            var reuse = board.Placements.Sum(p => usage.AnswerUses.GetValueOrDefault(p.Word));
            var rarity = board.Placements.Skip(1).Sum(p => Math.Log(_vocab.RankOf.GetValueOrDefault(p.Word, plan.MaxRank) + 10));
            var score = CrosswordBuilder.Score(board, plan.MaxAnswers) - reuse * 0.5 - rarity * 0.8;
            if (score <= bestScore) continue;
            bestScore = score;
            best = new GeneratedLevel
            {
                Id = id,
                WheelWord = wheel,
                Letters = plan.FirstLevel ? wheel : ShuffleLetters(wheel, rng),
                Board = plan.CoinWord ? WithCoinWord(board) : board,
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
