using System.Text;

namespace DictionaryBuilder;

/// <summary>
/// Builds the local server's dictionary from WordNet 3.0 for the English words the content ships:
/// <code>dotnet run --project tools/DictionaryBuilder -c Release -- [--wordnet /usr/share/wordnet] [--root .]</code>
/// It writes src/Server/Dictionary/definitions.tsv (one word a line: the word, then up to three meanings as
/// "pos:text", tab-separated; pos is n, v, a or r) and src/Server/Dictionary/no-definition.txt (the shipped words
/// WordNet has no meaning for). Only this tool reads WordNet; the build and the tests use the committed files.
/// </summary>
public static class Program
{
    public const string DefinitionsFile = "src/Server/Dictionary/definitions.tsv.gz";
    public const string NoDefinitionFile = "src/Server/Dictionary/no-definition.txt";
    public const int MaxSenses = 3;
    public const int MaxTextLength = 150;

    public static int Main(string[] args)
    {
        var wordnet = "/usr/share/wordnet";
        var root = ".";
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--wordnet") wordnet = args[i + 1];
            else if (args[i] == "--root") root = args[i + 1];
            else { Console.Error.WriteLine("usage: DictionaryBuilder [--wordnet DIR] [--root REPO]"); return 2; }
        }
        if (!File.Exists(Path.Combine(wordnet, "index.noun")))
        {
            Console.Error.WriteLine($"no WordNet database in '{wordnet}' (install the Debian package wordnet-base)");
            return 2;
        }
        var net = new WordNet(wordnet);
        var words = ShippedWords.English(root);
        var lines = new StringBuilder();
        var missing = new List<string>();
        foreach (var word in words)
        {
            var line = Line(word, net.Senses(word));
            if (line == null) missing.Add(word);
            else lines.Append(line).Append('\n');
        }
        using (var file = File.Create(Path.Combine(root, DefinitionsFile)))
        using (var gzip = new System.IO.Compression.GZipStream(file, System.IO.Compression.CompressionLevel.SmallestSize))
        {
            var bytes = new UTF8Encoding(false).GetBytes(lines.ToString());
            gzip.Write(bytes, 0, bytes.Length);
        }
        var none = new StringBuilder("# shipped English words that WordNet 3.0 has no meaning for; made by: DictionaryBuilder\n");
        foreach (var w in missing) none.Append(w).Append('\n');
        File.WriteAllText(Path.Combine(root, NoDefinitionFile), none.ToString(), new UTF8Encoding(false));
        Console.WriteLine($"{words.Count} words: {words.Count - missing.Count} with meanings, {missing.Count} without; "
            + $"{new FileInfo(Path.Combine(root, DefinitionsFile)).Length} bytes packed");
        return 0;
    }

    /// <summary>A word's line of the definitions file; null when it has no meaning to show.</summary>
    public static string? Line(string word, IReadOnlyList<Sense> senses)
    {
        var sb = new StringBuilder(word);
        var n = 0;
        foreach (var s in senses)
        {
            var text = Shorten(Clean(s.Text));
            if (text.Length == 0) continue;
            sb.Append('\t').Append(Code(s.PartOfSpeech)).Append(':').Append(text);
            if (++n == MaxSenses) break;
        }
        return n == 0 ? null : sb.ToString();
    }

    private static char Code(string pos) => pos switch { "noun" => 'n', "verb" => 'v', "adjective" => 'a', _ => 'r' };

    private static string Clean(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString().Trim();
    }

    /// <summary>A text cut at a word boundary to at most <see cref="MaxTextLength"/> characters, ending in "…" when cut.</summary>
    public static string Shorten(string text)
    {
        if (text.Length <= MaxTextLength) return text;
        var cut = text.LastIndexOf(' ', MaxTextLength - 1);
        if (cut < MaxTextLength / 2) cut = MaxTextLength - 1;
        return text[..cut].TrimEnd(',', ';', ' ') + "…";
    }
}
