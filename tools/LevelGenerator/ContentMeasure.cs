/*
 * Measures finished level content and writes the result as a text report; it changes no content.
 * Print takes the texts through two lookup functions that return null for a missing file, and goes
 * through English and then German: it loads the configuration, turns the main sheet into levels
 * with Sheet, has Measure compute each level's figures and sums them up by band. Answer repeats,
 * the other sheets and the daily puzzles follow for that language. The bonus words are parsed once
 * up front, because Measure needs them for each level and the closing line counts them.
 */
using System.Globalization;

namespace LevelGenerator;

/// <summary>
/// The figures of a content tree, by level band of each language's main sheet: how many everyday words a level's
/// wheel spells that are neither an answer of the level nor a bonus word (English: every word of wamerican-small;
/// German: wngerman's words within the frequency list's top 20,000), answers past the frequency floor or on the
/// reviewed lists, repeats, grid fill; then the festival sheets' theme share, the German wheels with Ä, Ö, Ü or ß,
/// the daily puzzles' language and what the bonus-word list accepts.
/// </summary>
public static class ContentMeasure
{
    /// <summary>
    /// Both ends are inclusive level numbers, so neighbouring bands must not share a number or that
    /// level is counted in both.
    /// </summary>
    public sealed record Band(int From, int To);

    public static readonly Band[] EnglishBands = { new(1, 8), new(9, 30), new(31, 90), new(91, 180), new(181, 360) };
    public static readonly Band[] GermanBands = { new(1, 6), new(7, 25), new(26, 60), new(61, 100) };

    /// <summary>One level's figures.</summary>
    public sealed record LevelFigures(int Number, string Letters, IReadOnlyList<string> Rejected, int PastFloor, int Reviewed, double Fill);

    public static void Print(Func<string, string?> packText, Func<string, string?> builtinText, LevelWordRules rules, TextWriter o)
    {
        var bonus = BonusWordList.Parse(packText(BonusWordList.Path)).ToHashSet(StringComparer.Ordinal);
        foreach (var (configPath, bands, lang) in new[] { (LevelConfig.DefaultPath, EnglishBands, "en"), (LevelConfig.GermanPath, GermanBands, "de") })
        {
            var cfg = LevelConfig.FromJson(packText(configPath) ?? "", configPath);
            if (cfg == null) { o.WriteLine(configPath + ": missing"); continue; }
            var main = Sheet(packText, cfg, "Word");
            var figures = main.Select(l => Measure(l, bonus, rules, lang, main: true)).ToList();
            o.WriteLine(cfg.Language + "/Word, " + figures.Count + " levels; everyday words: " + (lang == "en" ? "wamerican-small" : "wngerman within the top " + LevelWordRules.EarlyFloor));
            o.WriteLine("  levels    | rejected everyday words a level | levels rejecting any | answers past the floor | on the reviewed lists | lowest fill (6-7 letters)");
            // The appended band spans the whole sheet and gives a closing total row.
            foreach (var b in bands.Append(new Band(1, figures.Count)))
            {
                var f = figures.Where(x => x.Number >= b.From && x.Number <= b.To).ToList();
                // A band past the end of a short sheet is empty, and Average below would throw on
                // it.
                if (f.Count == 0) continue;
                // Fill is judged only on wheels of at least DenseFrom letters. A band of smaller
                // wheels leaves this list empty and prints "-", as Min has no value to give.
                var dense = f.Where(x => x.Letters.Length >= LevelWordRules.DenseFrom).Select(x => x.Fill).ToList();
                o.WriteLine("  " + (b.From + "-" + b.To).PadRight(9) + " | " + Num(f.Average(x => x.Rejected.Count)).PadLeft(31) + " | " +
                            f.Count(x => x.Rejected.Count > 0).ToString(CultureInfo.InvariantCulture).PadLeft(20) + " | " +
                            f.Sum(x => x.PastFloor).ToString(CultureInfo.InvariantCulture).PadLeft(22) + " | " +
                            f.Sum(x => x.Reviewed).ToString(CultureInfo.InvariantCulture).PadLeft(21) + " | " +
                            (dense.Count == 0 ? "-" : Num(dense.Min())).PadLeft(9));
            }
            foreach (var worst in figures.OrderByDescending(x => x.Rejected.Count).ThenBy(x => x.Number).Take(3).Where(x => x.Rejected.Count > 0))
                o.WriteLine("  e.g. level " + worst.Number + " (" + worst.Letters + ") rejects " + string.Join(", ", worst.Rejected.Take(8)));
            var uses = main.SelectMany(l => l.Layout.layoutData.Select(a => (a.answer, l.Number))).GroupBy(x => x.answer).ToList();
            // Sorts the level numbers of each answer and pairs each with the next. An answer in
            // levels 3, 10 and 40 has gaps of 7 and 30, and each gap below RepeatWindow adds one;
            // a gap equal to the window does not count.
            var close = uses.Sum(g => g.Select(x => x.Number).OrderBy(n => n).Zip(g.Select(x => x.Number).OrderBy(n => n).Skip(1), (a, b) => b - a < LevelWordRules.RepeatWindow ? 1 : 0).Sum());
            var most = uses.OrderByDescending(g => g.Count()).First();
            o.WriteLine("  answers: " + uses.Count + " distinct; most used " + most.Key + " in " + most.Count() + " levels; " +
                        uses.Count(g => g.Count() > LevelWordRules.MaxUses) + " in more than " + LevelWordRules.MaxUses + "; " + close +
                        " repeats within " + LevelWordRules.RepeatWindow + " consecutive levels");

            foreach (var name in cfg.LevelName.Where(n => n != "Word"))
            {
                var levels = Sheet(packText, cfg, name);
                var theme = rules.Themes.GetValueOrDefault(cfg.Language + "/" + name);
                // Only the longest answer of a level is looked up, the earliest placed one on a
                // tie, since the sort is stable. A sheet without a theme list reports 0.
                var on = theme == null ? 0 : levels.Count(l => theme.Contains(l.Layout.layoutData.OrderByDescending(a => a.answer.Length).First().answer));
                o.WriteLine("  " + cfg.Language + "/" + name + ": " + on + " of " + levels.Count + " longest answers on the theme list");
            }
            if (lang == "de")
            {
                var all = cfg.LevelName.SelectMany(n => Sheet(packText, cfg, n)).ToList();
                // Covers the main and the other German sheets together; a wheel counts once
                // however many of these letters it has.
                var special = all.Count(l => l.Layout.answer.IndexOfAny(LevelWordRules.GermanLetters) >= 0);
                o.WriteLine("  German wheels with Ä, Ö, Ü or ß: " + special + " of " + all.Count + " (" + Num(100.0 * special / Math.Max(1, all.Count)) + " %)");
            }
            var german = lang == "de";
            // A missing file stays in the list as null, so it lowers the file count printed below
            // instead of stopping the report.
            var dailies = Enumerable.Range(0, DailyLevelFile.Count)
                .Select(d => builtinText(DailyLevelFile.PathFor(d, german)) is { } t ? new LevelLayout(d, t) : null).ToList();
            var words = rules.ByLanguage[lang];
            // A single answer outside the language's valid words is enough to leave the puzzle out
            // of this count.
            var inLanguage = dailies.Count(d => d != null && d.layoutData.All(a => words.Valid.Contains(a.answer)));
            o.WriteLine("  daily puzzles: " + dailies.Count(d => d != null) + " files, " + inLanguage + " whose every answer is a word of the language");
        }
        var en = rules.ByLanguage["en"].Valid;
        var de = rules.ByLanguage["de"].Valid;
        // Words valid in both languages, or in neither, fall into neither "only" figure, so the
        // two need not add up to the total.
        o.WriteLine("bonus-word list: " + bonus.Count + " words; " + bonus.Count(w => w.Length < LevelWordRules.MinBonusLength) + " shorter than " + LevelWordRules.MinBonusLength +
                    " letters; " + bonus.Count(w => de.Contains(w) && !en.Contains(w)) + " German only, " + bonus.Count(w => en.Contains(w) && !de.Contains(w)) +
                    " English only; " + bonus.Count(rules.Blocked.ContainsKey) + " on the list of words never accepted");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Num(double d) => d.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns an empty list when the sheet yields no group, so callers need no null check.
    /// </summary>
    public static List<LevelWordCheck.Level> Sheet(Func<string, string?> packText, LevelConfig cfg, string name)
    {
        var path = cfg.SheetPath(name);
        var group = LevelGroup.FromJson(packText(path) ?? "", path);
        if (group == null) return new List<LevelWordCheck.Level>();
        // The level number is the row's position counted from 1, not an id read from the row;
        // bands, floors and repeat gaps rest on it.
        return group.CommonGameWord.Select((r, i) => new LevelWordCheck.Level(cfg.Language, cfg.Language + "/" + name, path + " level " + (i + 1), i + 1,
            name == "Word", r.LevelData.levelLayout)).ToList();
    }

    /// <summary>The figures of one level: the everyday words of its language its wheel spells that it rejects, and its answers' faults.</summary>
    public static LevelFigures Measure(LevelWordCheck.Level level, ISet<string> bonus, LevelWordRules rules, string lang, bool main)
    {
        var words = rules.ByLanguage[lang];
        var letters = level.Layout.answer;
        var own = level.Answers.ToHashSet(StringComparer.Ordinal);
        // With the wheel TEA and the answers EAT and TEA, the everyday word ATE is listed unless
        // it is a bonus word. The cheap length and set tests run before Spellable because the
        // whole everyday list is scanned for each level.
        var rejected = words.Everyday.Where(w => w.Length >= 3 && w.Length <= letters.Length && !own.Contains(w) && !bonus.Contains(w) && LevelValidator.Spellable(w, letters))
            .OrderBy(w => w, StringComparer.Ordinal).ToList();
        var floor = LevelWordRules.FloorFor(level.Number);
        // A higher rank means a rarer word. With a floor of 20,000 an answer of rank 20,000 passes
        // and 20,001 counts, as does an answer with no rank. Sheets other than the main one get 0.
        var past = main ? level.Answers.Count(a => !words.AnswerRank.TryGetValue(a, out var r) || r > floor) : 0;
        // An answer on both lists counts once.
        var reviewed = level.Answers.Count(a => rules.Blocked.ContainsKey(a) || words.NotAnswers.ContainsKey(a));
        return new LevelFigures(level.Number, letters, rejected, past, reviewed, LevelWordCheck.Fill(level.Layout));
    }
}
