using System.Globalization;
using System.Text.RegularExpressions;

namespace LevelGenerator;

/// <summary>
/// Builds the word subsets the generator reads from the system word lists (Debian packages scowl,
/// wamerican-small and wngerman). Only these subsets are kept in the repository.
///
/// English answers: lower-case words of 3 to 7 letters a-z that are in SCOWL's most common sizes and also in
/// wamerican-small; tier 1 is SCOWL size 10, tier 2 size 20, tier 3 size 35 (4 letters or more only). Proper
/// nouns, abbreviations and contractions live in other SCOWL files and are never read; possessives and words
/// with other characters are dropped by the letter filter; a short list of odd leftovers is dropped too.
/// English valid words (bonus words): SCOWL sizes up to 50, 2 to 7 letters.
/// German answers: the hand-picked common words of de-common.txt that the German list spells the same way.
/// German valid words: the German list's words of 2 to 7 letters without ß and without all-capital abbreviations.
/// The block list removes offensive words from every list.
/// </summary>
public static class WordPrep
{
    private static readonly string[] OddEnglish =
    {
        "hes", "ups", "sic", "huh", "ugh", "nay", "thy", "bob", "ken", "don", "con", "sod", "cox", "dos", "mas", "mes",
        "ohs", "ins", "ifs", "pis", "qua", "wot", "ova", "ado", "eke", "ilk", "ohm", "tho", "ere", "nee", "hoc", "per", "via",
        "etc", "hmm", "mum", "wee", "tis", "twas", "aye", "ayes", "yea", "yeas", "ole", "ope", "sine", "lo", "nth",
        "thee", "thou", "unto", "wive", "waked", "pends", "physic", "ashcan", "dons", "mans", "bobs", "duff", "rend", "dooming",
        "typeset", "flied", "char", "err", "mod", "leaded", "mediums", "evens", "hereby", "whereby", "grosses",
    };

    public static void Prepare(string dictDir, string wordsDir, TextWriter log)
    {
        var blocked = new HashSet<string>(Vocabulary.ReadWordFile(Path.Combine(wordsDir, "blocklist.txt")).Select(w => w.ToLowerInvariant()), StringComparer.Ordinal);
        var scowl = Path.Combine(dictDir, "scowl");
        var small = new HashSet<string>(File.ReadLines(Path.Combine(dictDir, "american-english-small")), StringComparer.Ordinal);
        var lower = new Regex("^[a-z]+$", RegexOptions.CultureInvariant);

        IEnumerable<string> Size(int size) => new[] { "english-words.", "american-words." }
            .Select(p => Path.Combine(scowl, p + size.ToString(CultureInfo.InvariantCulture)))
            .Where(File.Exists)
            .SelectMany(f => File.ReadLines(f, System.Text.Encoding.Latin1))
            .Select(w => w.Trim());

        var odd = new HashSet<string>(OddEnglish, StringComparer.Ordinal);
        var answers = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (size, tier) in new[] { (10, 1), (20, 2), (35, 3) })
            foreach (var w in Size(size))
            {
                if (!lower.IsMatch(w) || w.Length < 3 || w.Length > 7 || !small.Contains(w) || blocked.Contains(w) || odd.Contains(w)) continue;
                if (tier == 3 && w.Length < 4) continue;
                if (!answers.ContainsKey(w)) answers[w] = tier;
            }
        var valid = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var size in new[] { 10, 20, 35, 40, 50 })
            foreach (var w in Size(size))
                if (lower.IsMatch(w) && w.Length is >= 2 and <= 7 && Vocabulary.HasVowel(w.ToUpperInvariant()) && !blocked.Contains(w) && !odd.Contains(w)) valid.Add(w);

        File.WriteAllLines(Path.Combine(wordsDir, "en-answers.txt"),
            new[] { "# word tier (1 most common); made by: LevelGenerator prepare" }.Concat(answers.Select(kv => kv.Key + " " + kv.Value)));
        File.WriteAllLines(Path.Combine(wordsDir, "en-valid.txt"),
            new[] { "# words bonus words may come from; made by: LevelGenerator prepare" }.Concat(valid));
        log.WriteLine("English: " + answers.Count + " answer words, " + valid.Count + " valid words");

        // German.
        var german = File.ReadLines(Path.Combine(dictDir, "ngerman")).Select(w => w.Trim()).ToList();
        var germanLower = new HashSet<string>(german.Select(w => w.ToLowerInvariant()), StringComparer.Ordinal);
        var letters = new Regex("^[a-zäöüA-ZÄÖÜ]+$", RegexOptions.CultureInvariant);
        var picked = Vocabulary.ReadWordFile(Path.Combine(wordsDir, "de-common.txt")).Select(w => w.ToLowerInvariant()).Distinct().ToList();
        var deAnswers = new SortedSet<string>(StringComparer.Ordinal);
        var dropped = new List<string>();
        foreach (var w in picked)
        {
            if (!letters.IsMatch(w) || w.Length < 3 || w.Length > 7 || blocked.Contains(w)) continue;
            if (germanLower.Contains(w)) deAnswers.Add(w); else dropped.Add(w);
        }
        var deValid = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var w in german)
        {
            if (!letters.IsMatch(w) || w.Length < 2 || w.Length > 7 || !Vocabulary.HasVowel(w.ToUpperInvariant())) continue;
            if (w.Length > 1 && w.All(char.IsUpper)) continue;
            var l = w.ToLowerInvariant();
            if (!blocked.Contains(l)) deValid.Add(l);
        }
        File.WriteAllLines(Path.Combine(wordsDir, "de-answers.txt"),
            new[] { "# word tier; hand-picked (de-common.txt) and checked against the German word list; made by: LevelGenerator prepare" }
                .Concat(deAnswers.Select(w => w + " 1")));
        File.WriteAllLines(Path.Combine(wordsDir, "de-valid.txt"),
            new[] { "# words bonus words may come from (from the German word list igerman98, GPL-2+); made by: LevelGenerator prepare" }.Concat(deValid));
        log.WriteLine("German: " + deAnswers.Count + " answer words (" + dropped.Count + " not in the list: " + string.Join(" ", dropped) + "), " + deValid.Count + " valid words");
    }
}
