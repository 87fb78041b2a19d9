using System.Globalization;

/// <summary>
/// The rules over the words of all levels together, after each layout has passed <see cref="LevelValidator"/>:
/// <list type="bullet">
/// <item>wheels of the language's alphabet: A to Z, and for German also Ä, Ö, Ü and ß; at least
/// <see cref="LevelWordRules.MinGermanLetterShare"/> of the German sheets' levels have one of those four on the wheel;</item>
/// <item>grids of wheels with <see cref="LevelWordRules.DenseFrom"/> letters or more are at least <see cref="LevelWordRules.MinFill"/> filled;</item>
/// <item>in a main sheet an answer is in at most <see cref="LevelWordRules.MaxUses"/> levels and never in two of
/// <see cref="LevelWordRules.RepeatWindow"/> consecutive ones;</item>
/// <item>the bonus-word list accepts every answer of another level of the language that a wheel spells;</item>
/// </list>
/// and, with the word lists: every answer is a word of its level's language (the daily puzzles included); a
/// main sheet's answers rank within the frequency floor of their level and are on neither reviewed list; every
/// level of a festival sheet has one of the sheet's theme words as its longest answer; the bonus-word list
/// accepts every valid word of the language that a wheel spells.
/// </summary>
public static class LevelWordCheck
{
    /// <summary>One level to judge: its configuration's language ("En", "DE"), its sheet ("En/Word", or "daily"), where it is, its number, whether it is a main level, its layout.</summary>
    public sealed record Level(string Language, string Sheet, string Where, int Number, bool Main, LevelLayout Layout)
    {
        public IEnumerable<string> Answers => Layout.layoutData.Select(a => a.answer);
    }

    public static List<string> Run(IReadOnlyList<Level> levels, IReadOnlyCollection<string>? bonusList, LevelWordRules? rules)
    {
        var errors = new List<string>();
        var bonus = bonusList == null ? null : new HashSet<string>(bonusList, StringComparer.Ordinal);
        foreach (var lv in levels)
        {
            var letters = lv.Layout.answer;
            var german = IsGerman(lv.Language);
            foreach (var ch in letters)
                if (!(ch is >= 'A' and <= 'Z') && !(german && LevelWordRules.GermanLetters.Contains(ch)))
                {
                    errors.Add(lv.Where + ": wheel letter " + ch + " is not a letter of the " + (german ? "German" : "English") + " wheel");
                    break;
                }
            if (letters.Length >= LevelWordRules.DenseFrom)
            {
                var fill = Fill(lv.Layout);
                if (fill < LevelWordRules.MinFill)
                    errors.Add(lv.Where + ": grid is " + Percent(fill) + " filled, less than " + Percent(LevelWordRules.MinFill));
            }
        }
        errors.AddRange(GermanLetterShare(levels));
        errors.AddRange(Repeats(levels));
        if (rules != null) errors.AddRange(Words(levels, rules));
        if (bonus != null) errors.AddRange(BonusCoverage(levels, bonus, rules));
        return errors;
    }

    private static bool IsGerman(string language) => string.Equals(language, "DE", StringComparison.OrdinalIgnoreCase);

    private static string Percent(double f) => (f * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>The share of the grid's cells that hold a letter.</summary>
    public static double Fill(LevelLayout layout)
    {
        var cells = new HashSet<(int, int)>();
        foreach (var a in layout.layoutData)
            for (var j = 0; j < a.answer.Length; j++)
                cells.Add(a.isHorizontal ? (a.firstLetterRow, a.firstLetterCol + j) : (a.firstLetterRow + j, a.firstLetterCol));
        var area = layout.row * layout.col;
        return area == 0 ? 0 : cells.Count / (double)area;
    }

    private static IEnumerable<string> GermanLetterShare(IReadOnlyList<Level> levels)
    {
        var sheets = levels.Where(l => IsGerman(l.Language) && l.Sheet != "daily").ToList();
        if (sheets.Count == 0) yield break;
        var with = sheets.Count(l => l.Layout.answer.IndexOfAny(LevelWordRules.GermanLetters) >= 0);
        if (with < sheets.Count * LevelWordRules.MinGermanLetterShare)
            yield return "German levels: " + with + " of " + sheets.Count + " wheels hold Ä, Ö, Ü or ß, fewer than " + Percent(LevelWordRules.MinGermanLetterShare);
    }

    private static IEnumerable<string> Repeats(IReadOnlyList<Level> levels)
    {
        foreach (var sheet in levels.Where(l => l.Main).GroupBy(l => l.Sheet))
        {
            var uses = new Dictionary<string, List<int>>(StringComparer.Ordinal);
            foreach (var lv in sheet)
                foreach (var a in lv.Answers)
                {
                    if (!uses.TryGetValue(a, out var list)) uses[a] = list = new List<int>();
                    list.Add(lv.Number);
                }
            foreach (var (word, list) in uses.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (list.Count > LevelWordRules.MaxUses)
                    yield return sheet.Key + ": answer " + word + " is in " + list.Count + " levels, more than " + LevelWordRules.MaxUses;
                list.Sort();
                for (var i = 1; i < list.Count; i++)
                    if (list[i] - list[i - 1] < LevelWordRules.RepeatWindow)
                        yield return sheet.Key + ": answer " + word + " is in levels " + list[i - 1] + " and " + list[i] + ", within " + LevelWordRules.RepeatWindow + " consecutive levels";
            }
        }
    }

    private static IEnumerable<string> Words(IReadOnlyList<Level> levels, LevelWordRules rules)
    {
        foreach (var lv in levels)
        {
            var words = rules.For(lv.Language);
            if (words == null) { yield return lv.Where + ": no word lists for the language " + lv.Language; continue; }
            foreach (var a in lv.Answers)
            {
                if (rules.Blocked.TryGetValue(a, out var why)) yield return lv.Where + ": answer " + a + " is on the list of words never accepted (" + why + ")";
                else if (!words.Valid.Contains(a)) yield return lv.Where + ": answer " + a + " is not a word of the language " + lv.Language;
                if (!lv.Main) continue;
                if (words.NotAnswers.TryGetValue(a, out var not)) yield return lv.Where + ": answer " + a + " is on the list of words never made answers (" + not + ")";
                var floor = LevelWordRules.FloorFor(lv.Number);
                if (!words.AnswerRank.TryGetValue(a, out var rank)) yield return lv.Where + ": answer " + a + " has no frequency rank within " + LevelWordRules.LateFloor;
                else if (rank > floor) yield return lv.Where + ": answer " + a + " ranks " + rank + ", past the frequency floor " + floor;
            }
            if (rules.Themes.TryGetValue(lv.Sheet, out var theme))
            {
                var longest = lv.Answers.OrderByDescending(a => a.Length).First();
                if (!theme.Contains(longest)) yield return lv.Where + ": the longest answer " + longest + " is not a theme word of " + lv.Sheet;
            }
        }
    }

    /// <summary>
    /// The words each wheel spells that the bonus-word list must hold: the answers of the language's other levels and,
    /// with the word lists, every valid word of the language; a level's own answers need not be there.
    /// </summary>
    private static IEnumerable<string> BonusCoverage(IReadOnlyList<Level> levels, HashSet<string> bonus, LevelWordRules? rules)
    {
        foreach (var language in levels.GroupBy(l => l.Language, StringComparer.OrdinalIgnoreCase))
        {
            var candidates = new HashSet<string>(language.SelectMany(l => l.Answers), StringComparer.Ordinal);
            if (rules?.For(language.Key) is { } words) candidates.UnionWith(words.Valid);
            var spellers = candidates.Where(w => w.Length >= LevelWordRules.MinBonusLength && !(rules?.Blocked.ContainsKey(w) ?? false))
                .Select(w => new Spelling(w)).ToList();
            foreach (var lv in language)
            {
                var wheel = new Spelling(lv.Layout.answer);
                var own = lv.Answers.ToHashSet(StringComparer.Ordinal);
                var missing = spellers.Where(s => s.Word.Length <= wheel.Word.Length && wheel.Holds(s) && !own.Contains(s.Word) && !bonus.Contains(s.Word))
                    .Select(s => s.Word).OrderBy(w => w, StringComparer.Ordinal).ToList();
                if (missing.Count > 0)
                    yield return lv.Where + ": the wheel spells " + string.Join(", ", missing.Take(8)) + (missing.Count > 8 ? " and " + (missing.Count - 8) + " more" : "") + ", not in the bonus-word list";
            }
        }
    }

    /// <summary>A word's letter counts, for the test whether a wheel spells it.</summary>
    private readonly struct Spelling
    {
        public readonly string Word;
        private readonly Dictionary<char, int> _counts;
        private readonly ulong _mask;

        public Spelling(string word)
        {
            Word = word;
            _counts = new Dictionary<char, int>();
            _mask = 0;
            foreach (var c in word)
            {
                _counts[c] = _counts.GetValueOrDefault(c) + 1;
                _mask |= 1UL << (c % 64);
            }
        }

        public bool Holds(in Spelling word)
        {
            if ((word._mask & ~_mask) != 0) return false;
            foreach (var (c, n) in word._counts)
                if (_counts.GetValueOrDefault(c) < n) return false;
            return true;
        }
    }
}
