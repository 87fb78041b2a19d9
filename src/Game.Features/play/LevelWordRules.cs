using System.Globalization;

/// <summary>
/// The word lists that level content is judged against, per language ("en", "de"): the words accepted as bonus
/// words, the words answers may be (with their frequency rank, 1 the most frequent), the everyday words a level
/// should accept and the reviewed list of words never made answers; for both languages the reviewed list of
/// words never accepted (slurs and obscenities: both languages share one bonus-word list) and the theme words of
/// the festival sheets. The level generator writes the lists; the
/// content check reads them from the build's "ContentRules" folder.
/// </summary>
public sealed class LevelWordRules
{
    /// <summary>Main levels up to this number take answers within <see cref="EarlyFloor"/>, later ones within <see cref="LateFloor"/>.</summary>
    public const int EarlyLevels = 100;
    public const int EarlyFloor = 20000;
    public const int LateFloor = 30000;
    /// <summary>An answer appears in at most this many levels of a main sheet ...</summary>
    public const int MaxUses = 6;
    /// <summary>... and in no two levels of any run of this many consecutive levels.</summary>
    public const int RepeatWindow = 5;
    /// <summary>Grids of wheels with at least <see cref="DenseFrom"/> letters have at least this share of their cells filled.</summary>
    public const double MinFill = 0.55;
    public const int DenseFrom = 6;
    /// <summary>Bonus words have at least this many letters.</summary>
    public const int MinBonusLength = 3;
    /// <summary>At least this share of the German levels has Ä, Ö, Ü or ß on its wheel.</summary>
    public const double MinGermanLetterShare = 0.10;
    public static readonly char[] GermanLetters = { 'Ä', 'Ö', 'Ü', 'ß' };

    public const string FolderName = "ContentRules";
    public const string BlockedFile = "blocked.txt";
    public const string NotAnswersSuffix = "-not-answers.txt";
    public const string ThemesFile = "themes.txt";
    public const string ValidSuffix = "-valid.txt";
    public const string AnswersSuffix = "-answers.txt";
    public const string EverydaySuffix = "-everyday.txt";
    public static readonly string[] Languages = { "en", "de" };

    /// <summary>One language's lists, upper case.</summary>
    public sealed class LanguageWords
    {
        public HashSet<string> Valid { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, int> AnswerRank { get; } = new(StringComparer.Ordinal);
        public HashSet<string> Everyday { get; } = new(StringComparer.Ordinal);
        /// <summary>Word to the reason it is never an answer.</summary>
        public Dictionary<string, string> NotAnswers { get; } = new(StringComparer.Ordinal);
    }

    public Dictionary<string, LanguageWords> ByLanguage { get; } = new(StringComparer.Ordinal);
    /// <summary>Word to the reason it is never accepted.</summary>
    public Dictionary<string, string> Blocked { get; } = new(StringComparer.Ordinal);
    /// <summary>Sheet ("En/ChristmasPayWord") to its theme words.</summary>
    public Dictionary<string, HashSet<string>> Themes { get; } = new(StringComparer.Ordinal);

    /// <summary>The lists of a language folder name of a level configuration ("En", "DE"), or null.</summary>
    public LanguageWords? For(string configLanguage) => ByLanguage.GetValueOrDefault(configLanguage.ToLowerInvariant());

    /// <summary>The rank limit of an answer of main level <paramref name="level"/>.</summary>
    public static int FloorFor(int level) => level <= EarlyLevels ? EarlyFloor : LateFloor;

    /// <summary>
    /// Reads the lists through <paramref name="file"/> (a file name to its text, null when missing). Null, with the
    /// missing file in <paramref name="error"/>, when a list is missing.
    /// </summary>
    public static LevelWordRules? Read(Func<string, string?> file, out string? error)
    {
        error = null;
        var rules = new LevelWordRules();
        IEnumerable<string>? Lines(string name)
        {
            var text = file(name);
            return text?.Split('\n');
        }
        var blocked = Lines(BlockedFile);
        if (blocked == null) { error = BlockedFile + " is missing"; return null; }
        foreach (var (w, why) in ReadReviewed(blocked)) rules.Blocked[w] = why;
        var themes = Lines(ThemesFile);
        if (themes == null) { error = ThemesFile + " is missing"; return null; }
        foreach (var line in Content(themes))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0) continue;
            var sheet = line[..colon].Trim();
            if (!rules.Themes.TryGetValue(sheet, out var set)) rules.Themes[sheet] = set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var w in Split(line[(colon + 1)..])) set.Add(Norm(w));
        }
        foreach (var lang in Languages)
        {
            var words = new LanguageWords();
            var valid = Lines(lang + ValidSuffix);
            var answers = Lines(lang + AnswersSuffix);
            var everyday = Lines(lang + EverydaySuffix);
            var notAnswers = Lines(lang + NotAnswersSuffix);
            if (valid == null || answers == null || everyday == null || notAnswers == null)
            {
                error = lang + " word lists are missing";
                return null;
            }
            foreach (var (w, why) in ReadReviewed(notAnswers)) words.NotAnswers[w] = why;
            foreach (var w in Content(valid)) words.Valid.Add(Norm(w));
            foreach (var w in Content(everyday)) words.Everyday.Add(Norm(w));
            foreach (var line in Content(answers))
            {
                var parts = Split(line).ToArray();
                if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank))
                    words.AnswerRank[Norm(parts[0])] = rank;
            }
            rules.ByLanguage[lang] = words;
        }
        return rules;
    }

    /// <summary>The lists of a folder; null (with the reason) when one is missing.</summary>
    public static LevelWordRules? FromFolder(string folder, out string? error) =>
        Read(name => File.Exists(Path.Combine(folder, name)) ? File.ReadAllText(Path.Combine(folder, name)) : null, out error);

    /// <summary>The build's own copy of the lists, beside the application.</summary>
    public static string BuildFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static string Norm(string w) => w.Trim().ToUpperInvariant();

    /// <summary>A reviewed list: one word a line, then its reason; "#" starts a comment line. Upper-case words.</summary>
    public static Dictionary<string, string> ReadReviewed(IEnumerable<string> lines)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in Content(lines))
        {
            var sp = line.IndexOfAny(new[] { ' ', '\t' });
            var word = sp < 0 ? line : line[..sp];
            d[Norm(word)] = sp < 0 ? "" : line[(sp + 1)..].Trim();
        }
        return d;
    }

    /// <summary>All words of lines that may hold several a line, upper case.</summary>
    public static IEnumerable<string> ReadWords(IEnumerable<string> lines) => Content(lines).SelectMany(Split).Select(Norm);

    private static IEnumerable<string> Content(IEnumerable<string> lines) =>
        lines.Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#');

    private static IEnumerable<string> Split(string line) =>
        line.Split(new[] { ' ', '\t', ',' }, StringSplitOptions.RemoveEmptyEntries);
}
