using System.Globalization;
using System.Text.RegularExpressions;

namespace LevelGenerator;

/// <summary>Where <see cref="WordPrep"/> reads the Debian word lists from.</summary>
public sealed record WordSources(
    string Dict = "/usr/share/dict",
    string Hunspell = "/usr/share/hunspell",
    string Models = "/usr/share/onboard/models");

/// <summary>
/// Builds the word lists the generator and the content check read from Debian's word lists, and writes them to the
/// word folder (only these lists are kept in the repository):
/// <list type="bullet">
/// <item>frequency ranks: the unigram counts of onboard-data's word-prediction models (en_US.lm, de_DE.lm), case
/// folded and summed, ranked from the most frequent (rank 1);</item>
/// <item>{lang}-valid.txt, the words accepted as bonus words: English from wamerican-small and wbritish-small,
/// with the inflected forms hunspell-en-us's affix rules give their words, German from wngerman, 3 to 7 letters;</item>
/// <item>{lang}-answers.txt, the words answers are made from, with their rank, down to rank <see cref="LevelWordRules.LateFloor"/>:
/// English, lower-case words of wamerican-small; German, the lower-case words of wngerman, and its capitalised
/// words that read as common nouns (they end at least three compounds of the list, and English lists do not
/// know them only as names) or stand in the hand-picked de-common.txt;</item>
/// <item>{lang}-everyday.txt, the reference of everyday words the measure counts: all of wamerican-small;
/// wngerman's words ranked within <see cref="LevelWordRules.EarlyFloor"/>.</item>
/// </list>
/// Words of blocked.txt are left out of every list, words of {lang}-not-answers.txt out of the answers.
/// </summary>
public static class WordPrep
{
    private static readonly Regex English = new("^[a-z]{3,7}$", RegexOptions.CultureInvariant);
    private static readonly Regex German = new("^[a-zäöüß]{3,7}$", RegexOptions.CultureInvariant);
    /// <summary>Roman numerals, which the English lists hold ("xiv", "clvi"); "mix" is a word.</summary>
    private static readonly Regex Roman = new("^(?!mix$)m{0,3}(cm|cd|d?c{0,3})(xc|xl|l?x{0,3})(ix|iv|v?i{0,3})$", RegexOptions.CultureInvariant);

    public static void Prepare(WordSources src, string wordsDir, TextWriter log)
    {
        var blocked = LevelWordRules.ReadReviewed(File.ReadLines(Path.Combine(wordsDir, LevelWordRules.BlockedFile))).Keys.ToHashSet(StringComparer.Ordinal);
        HashSet<string> NotAnswers(string lang) =>
            LevelWordRules.ReadReviewed(File.ReadLines(Path.Combine(wordsDir, lang + LevelWordRules.NotAnswersSuffix))).Keys.ToHashSet(StringComparer.Ordinal);
        bool Usable(string upper) => !blocked.Contains(upper);

        // English
        var enRank = Ranks(Path.Combine(src.Models, "en_US.lm"));
        var small = ReadList(Path.Combine(src.Dict, "american-english-small")).ToList();
        var british = ReadList(Path.Combine(src.Dict, "british-english-small"));
        var expander = new AffixExpander(File.ReadLines(Path.Combine(src.Hunspell, "en_US.aff")));
        // the spelling dictionary adds the inflected forms of the word lists' words (its abbreviations and rare stems stay out)
        var stems = small.Concat(british).ToHashSet(StringComparer.Ordinal);
        var hunspell = expander.ExpandWithStems(File.ReadLines(Path.Combine(src.Hunspell, "en_US.dic"))).Where(f => stems.Contains(f.Stem)).Select(f => f.Form);
        var enValid = Words(small.Concat(british).Concat(hunspell), English, lowerOnly: true).Where(Usable).ToSortedSet();
        var enEveryday = Words(small, English, lowerOnly: true).ToSortedSet();
        var notAnswers = NotAnswers("en");
        var enAnswers = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var w in enEveryday)
            if (enRank.TryGetValue(w, out var r) && r <= LevelWordRules.LateFloor && Usable(w) && !notAnswers.Contains(w)) enAnswers[w] = r;
        Write(wordsDir, "en", enValid, enAnswers, enEveryday,
            "wamerican-small and wbritish-small with the forms hunspell-en-us inflects their words to (SCOWL), 3 to 7 letters",
            "lower-case words of wamerican-small (SCOWL), ranked by the unigram counts of onboard-data's en_US model (GPL-3+)",
            "every lower-case word of wamerican-small (SCOWL) of 3 to 7 letters");
        log.WriteLine("English: " + enValid.Count + " valid words, " + enAnswers.Count + " answer words, " + enEveryday.Count + " everyday words");

        // German
        var deRank = Ranks(Path.Combine(src.Models, "de_DE.lm"));
        var ngerman = ReadList(Path.Combine(src.Dict, "ngerman")).ToList();
        var entries = ngerman.ToHashSet(StringComparer.Ordinal);
        var deValid = Words(ngerman, German, lowerOnly: false).Where(Usable).ToSortedSet();
        var picked = LevelWordRules.ReadWords(File.ReadLines(Path.Combine(wordsDir, "de-common.txt"))).ToHashSet(StringComparer.Ordinal);
        var englishNames = ReadList(Path.Combine(src.Dict, "american-english-huge"))
            .Where(w => w.Length > 0 && char.IsUpper(w[0])).Select(w => w.ToUpperInvariant()).ToHashSet(StringComparer.Ordinal);
        var englishLower = ReadList(Path.Combine(src.Dict, "american-english-huge"))
            .Where(w => w.Length > 0 && char.IsLower(w[0])).Select(w => w.ToUpperInvariant()).ToHashSet(StringComparer.Ordinal);
        var compoundEnds = CompoundEnds(ngerman, entries);
        notAnswers = NotAnswers("de");
        var deAnswers = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var w in deValid)
        {
            if (!deRank.TryGetValue(w, out var r) || r > LevelWordRules.LateFloor || notAnswers.Contains(w)) continue;
            var lower = w.ToLowerInvariant();
            var noun = char.ToUpperInvariant(lower[0]) + lower[1..];
            var common = entries.Contains(lower)
                         || picked.Contains(w)
                         || (entries.Contains(noun) && compoundEnds.GetValueOrDefault(lower) >= 3 && (!englishNames.Contains(w) || englishLower.Contains(w)));
            if (common) deAnswers[w] = r;
        }
        var deEveryday = deValid.Where(w => deRank.TryGetValue(w, out var r) && r <= LevelWordRules.EarlyFloor).ToSortedSet();
        Write(wordsDir, "de", deValid, deAnswers, deEveryday,
            "wngerman (igerman98, GPL-2+), 3 to 7 letters",
            "common words of wngerman (igerman98, GPL-2+), ranked by the unigram counts of onboard-data's de_DE model (GPL-3+)",
            "the words of wngerman (igerman98, GPL-2+) ranked within the top " + LevelWordRules.EarlyFloor + " of onboard-data's de_DE model (GPL-3+)");
        log.WriteLine("German: " + deValid.Count + " valid words, " + deAnswers.Count + " answer words (" +
                      deAnswers.Keys.Count(w => w.IndexOfAny(LevelWordRules.GermanLetters) >= 0) + " with Ä, Ö, Ü or ß), " + deEveryday.Count + " everyday words");
    }

    /// <summary>
    /// Frequency ranks of a language model's unigrams ("count word" lines of its "\1-grams:" section): counts of
    /// the same word in any letter case added up, the most frequent rank 1, ties in word order. Upper-case keys.
    /// </summary>
    public static Dictionary<string, int> Ranks(string lmPath) => Ranks(File.ReadLines(lmPath));

    public static Dictionary<string, int> Ranks(IEnumerable<string> lmLines)
    {
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        var inUnigrams = false;
        foreach (var line in lmLines)
        {
            if (line.StartsWith("\\1-grams", StringComparison.Ordinal)) { inUnigrams = true; continue; }
            if (!inUnigrams) continue;
            if (line.StartsWith('\\')) break;
            var sp = line.IndexOf(' ');
            if (sp <= 0 || !long.TryParse(line.AsSpan(0, sp), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c)) continue;
            var w = line[(sp + 1)..].Trim();
            if (w.Length == 0 || w[0] == '<') continue;
            var key = w.ToUpperInvariant();
            counts[key] = counts.GetValueOrDefault(key) + c;
        }
        var rank = 0;
        return counts.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal)
            .ToDictionary(kv => kv.Key, _ => ++rank, StringComparer.Ordinal);
    }

    /// <summary>How many words of the list end in each lower-case tail after a head that is itself a word of it (a compound).</summary>
    private static Dictionary<string, int> CompoundEnds(IEnumerable<string> list, HashSet<string> entries)
    {
        var ends = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var w in list)
        {
            if (w.Length < 6 || !char.IsUpper(w[0])) continue;
            for (var k = 3; k <= w.Length - 3; k++)
            {
                var head = w[..k];
                if (!(entries.Contains(head) || (head[^1] is 's' or 'n' && entries.Contains(head[..^1])))) continue;
                var tail = w[k..];
                ends[tail] = ends.GetValueOrDefault(tail) + 1;
            }
        }
        return ends;
    }

    private static IEnumerable<string> ReadList(string path) => File.ReadLines(path).Select(l => l.Trim()).Where(l => l.Length > 0);

    /// <summary>The words of <paramref name="pattern"/> (tested lower-cased), upper case; with <paramref name="lowerOnly"/> only entries written in lower case (no names).</summary>
    private static IEnumerable<string> Words(IEnumerable<string> list, Regex pattern, bool lowerOnly)
    {
        foreach (var w in list)
        {
            if (lowerOnly && w != w.ToLowerInvariant()) continue;
            if (w.Length > 1 && w.All(char.IsUpper)) continue; // abbreviations
            var l = w.ToLowerInvariant();
            if (pattern.IsMatch(l) && (pattern != English || !Roman.IsMatch(l))) yield return Vocabulary.Norm(l);
        }
    }

    private static SortedSet<string> ToSortedSet(this IEnumerable<string> words) => new(words, StringComparer.Ordinal);

    private static void Write(string dir, string lang, IEnumerable<string> valid, IDictionary<string, int> answers, IEnumerable<string> everyday,
        string validFrom, string answersFrom, string everydayFrom)
    {
        static string L(string w) => w.ToLowerInvariant();
        File.WriteAllLines(Path.Combine(dir, lang + LevelWordRules.ValidSuffix),
            new[] { "# words accepted as bonus words, from " + validFrom + "; made by: LevelGenerator prepare" }.Concat(valid.Select(L)));
        File.WriteAllLines(Path.Combine(dir, lang + LevelWordRules.AnswersSuffix),
            new[] { "# word and frequency rank (1 most frequent): " + answersFrom + "; made by: LevelGenerator prepare" }
                .Concat(answers.Select(kv => L(kv.Key) + " " + kv.Value.ToString(CultureInfo.InvariantCulture))));
        File.WriteAllLines(Path.Combine(dir, lang + LevelWordRules.EverydaySuffix),
            new[] { "# everyday words a level should accept, for the measure: " + everydayFrom + "; made by: LevelGenerator prepare" }.Concat(everyday.Select(L)));
    }
}
