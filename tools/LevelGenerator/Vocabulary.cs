namespace LevelGenerator;

/// <summary>Letter counts of a word over the alphabet A-Z plus Ä, Ö, Ü and ß, with a bit mask for quick rejection.</summary>
public readonly struct LetterBag
{
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZÄÖÜß";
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
/// The words one language's levels are made from: answer words with their frequency rank (1 the most frequent) and
/// the wider list of valid words that bonus words come from. Everything is upper case; blocked words are never used
/// and the words of the not-answers list never become answers.
/// </summary>
public sealed class Vocabulary
{
    public string Language { get; }
    /// <summary>Answer words with their rank, sorted by word.</summary>
    public IReadOnlyList<(string Word, int Rank)> Answers { get; }
    public IReadOnlyDictionary<string, int> RankOf { get; }
    /// <summary>Words accepted as bonus words (3 letters or more), sorted.</summary>
    public IReadOnlyList<string> Valid { get; }
    public IReadOnlySet<string> ValidSet { get; }

    private readonly LetterBag[] _answerBags;
    private readonly LetterBag[] _validBags;
    private readonly LetterBag[] _blockedBags;

    public Vocabulary(string language, IEnumerable<(string Word, int Rank)> answers, IEnumerable<string> valid,
        IEnumerable<string> blocked, IEnumerable<string>? notAnswers = null)
    {
        Language = language;
        var block = new HashSet<string>(blocked.Select(Norm), StringComparer.Ordinal);
        var notAnswer = new HashSet<string>((notAnswers ?? Array.Empty<string>()).Select(Norm), StringComparer.Ordinal);
        var ranks = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (w0, r) in answers)
        {
            var w = Norm(w0);
            if (w.Length < 3 || !LetterBag.IsWord(w) || !HasVowel(w) || block.Contains(w) || notAnswer.Contains(w)) continue;
            ranks[w] = ranks.TryGetValue(w, out var old) ? Math.Min(old, r) : r;
        }
        Answers = ranks.Select(kv => (kv.Key, kv.Value)).ToList();
        RankOf = new Dictionary<string, int>(ranks, StringComparer.Ordinal);
        Valid = valid.Select(Norm).Where(w => w.Length >= LevelWordRules.MinBonusLength && LetterBag.IsWord(w) && !block.Contains(w))
            .Distinct(StringComparer.Ordinal).OrderBy(w => w, StringComparer.Ordinal).ToList();
        ValidSet = Valid.ToHashSet(StringComparer.Ordinal);
        _answerBags = Answers.Select(a => new LetterBag(a.Word)).ToArray();
        _validBags = Valid.Select(w => new LetterBag(w)).ToArray();
        _blockedBags = block.Where(w => w.Length >= LevelWordRules.MinBonusLength && LetterBag.IsWord(w)).Select(w => new LetterBag(w)).ToArray();
    }

    /// <summary>True when <paramref name="letters"/> spell a blocked word (a level whose wheel does rejects it).</summary>
    public bool SpellsBlocked(string letters)
    {
        var bag = new LetterBag(letters);
        return _blockedBags.Any(b => bag.Holds(b));
    }

    public static string Norm(string w) => LevelWordRules.Norm(w);

    /// <summary>A word without a vowel is an abbreviation or an interjection ("NR", "BRR"), not an answer.</summary>
    public static bool HasVowel(string w) => w.IndexOfAny(Vowels) >= 0;

    private static readonly char[] Vowels = "AEIOUYÄÖÜ".ToCharArray();

    /// <summary>Answer words of 3 letters or more, ranked at most <paramref name="maxRank"/>, spellable from <paramref name="letters"/>.</summary>
    public List<(string Word, int Rank)> SpellableAnswers(string letters, int maxRank)
    {
        var bag = new LetterBag(letters);
        var list = new List<(string, int)>();
        for (var i = 0; i < _answerBags.Length; i++)
        {
            var (w, r) = Answers[i];
            if (r <= maxRank && w.Length <= letters.Length && bag.Holds(_answerBags[i])) list.Add((w, r));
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

    /// <summary>The vocabulary of one language ("en", "de") from the content rules' lists.</summary>
    public static Vocabulary From(LevelWordRules rules, string language)
    {
        var words = rules.ByLanguage[language];
        return new Vocabulary(language, words.AnswerRank.Select(kv => (kv.Key, kv.Value)), words.Valid, rules.Blocked.Keys, words.NotAnswers.Keys);
    }
}
