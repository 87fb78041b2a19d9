namespace LevelGenerator;

/// <summary>Letter counts of a word over the alphabet A-Z plus Ä, Ö, Ü, with a bit mask for quick rejection.</summary>
public readonly struct LetterBag
{
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZÄÖÜ";
    public readonly byte[] Counts;
    public readonly int Mask;

    public LetterBag(string word)
    {
        Counts = new byte[Alphabet.Length];
        Mask = 0;
        foreach (var ch in word)
        {
            var i = Index(ch);
            if (i < 0) throw new ArgumentException("letter '" + ch + "' is outside the alphabet: " + word);
            Counts[i]++;
            Mask |= 1 << i;
        }
    }

    public static int Index(char ch) => ch is >= 'A' and <= 'Z' ? ch - 'A' : Alphabet.IndexOf(ch);

    public static bool IsWord(string w) => w.Length > 0 && w.All(c => Index(c) >= 0);

    /// <summary>True when <paramref name="word"/> fits in this bag, each letter used at most as often as the bag holds it.</summary>
    public bool Holds(in LetterBag word)
    {
        if ((word.Mask & ~Mask) != 0) return false;
        for (var i = 0; i < Counts.Length; i++)
            if (word.Counts[i] > Counts[i]) return false;
        return true;
    }
}

/// <summary>
/// The words one language's levels are made from. Answers carry a commonness tier (1 most common); valid words
/// are the wider list bonus words come from. Everything is upper case; blocked words are never used.
/// </summary>
public sealed class Vocabulary
{
    public string Language { get; }
    /// <summary>Answer words with their tier, sorted by word.</summary>
    public IReadOnlyList<(string Word, int Tier)> Answers { get; }
    public IReadOnlyDictionary<string, int> TierOf { get; }
    /// <summary>Words that may become bonus words (answers of no level), sorted.</summary>
    public IReadOnlyList<string> Valid { get; }

    private readonly LetterBag[] _answerBags;
    private readonly LetterBag[] _validBags;

    public Vocabulary(string language, IEnumerable<(string Word, int Tier)> answers, IEnumerable<string> valid, IEnumerable<string> blocked)
    {
        Language = language;
        var block = new HashSet<string>(blocked.Select(Norm), StringComparer.Ordinal);
        var tiers = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (w0, t) in answers)
        {
            var w = Norm(w0);
            if (w.Length < 3 || !LetterBag.IsWord(w) || !HasVowel(w) || block.Contains(w)) continue;
            tiers[w] = tiers.TryGetValue(w, out var old) ? Math.Min(old, t) : t;
        }
        Answers = tiers.Select(kv => (kv.Key, kv.Value)).ToList();
        TierOf = new Dictionary<string, int>(tiers, StringComparer.Ordinal);
        Valid = valid.Select(Norm).Where(w => w.Length >= 2 && LetterBag.IsWord(w) && HasVowel(w) && !block.Contains(w))
            .Distinct(StringComparer.Ordinal).OrderBy(w => w, StringComparer.Ordinal).ToList();
        _answerBags = Answers.Select(a => new LetterBag(a.Word)).ToArray();
        _validBags = Valid.Select(w => new LetterBag(w)).ToArray();
    }

    public static string Norm(string w) => w.Trim().ToUpperInvariant();

    /// <summary>A word without a vowel is an abbreviation or an interjection ("NR", "BRR"), not a word to accept.</summary>
    public static bool HasVowel(string w) => w.IndexOfAny(Vowels) >= 0;

    private static readonly char[] Vowels = "AEIOUYÄÖÜ".ToCharArray();

    /// <summary>Answer words of 3 letters or more, at most <paramref name="maxTier"/>, spellable from <paramref name="letters"/>.</summary>
    public List<(string Word, int Tier)> SpellableAnswers(string letters, int maxTier)
    {
        var bag = new LetterBag(letters);
        var list = new List<(string, int)>();
        for (var i = 0; i < _answerBags.Length; i++)
        {
            var (w, t) = Answers[i];
            if (t <= maxTier && w.Length <= letters.Length && bag.Holds(_answerBags[i])) list.Add((w, t));
        }
        return list;
    }

    /// <summary>Valid words spellable from <paramref name="letters"/>.</summary>
    public IEnumerable<string> SpellableValid(string letters)
    {
        var bag = new LetterBag(letters);
        for (var i = 0; i < _validBags.Length; i++)
            if (Valid[i].Length <= letters.Length && bag.Holds(_validBags[i])) yield return Valid[i];
    }

    /// <summary>Reads "{lang}-answers.txt" (word and tier a line), "{lang}-valid.txt" and "blocklist.txt" from a word folder.</summary>
    public static Vocabulary FromFolder(string dir, string language)
    {
        var lang = language.ToLowerInvariant();
        var answers = ReadLines(Path.Combine(dir, lang + "-answers.txt")).Select(l =>
        {
            var parts = l.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return (parts[0], parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
        });
        var valid = ReadLines(Path.Combine(dir, lang + "-valid.txt"));
        var blocked = ReadWordFile(Path.Combine(dir, "blocklist.txt"));
        return new Vocabulary(language, answers.ToList(), valid.ToList(), blocked);
    }

    /// <summary>Lines of a word file, without blank lines and "#" comments.</summary>
    public static IEnumerable<string> ReadLines(string path) =>
        File.ReadLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'));

    /// <summary>All words of a file that may hold several a line.</summary>
    public static List<string> ReadWordFile(string path) =>
        ReadLines(path).SelectMany(l => l.Split(new[] { ' ', '\t', ',' }, StringSplitOptions.RemoveEmptyEntries)).ToList();
}
