using System.Text;

namespace DictionaryBuilder;

/// <summary>One meaning: its part of speech ("noun", "verb", "adjective", "adverb") and its gloss without the examples.</summary>
public readonly record struct Sense(string PartOfSpeech, string Text);

/// <summary>
/// Reads a WordNet 3.0 database folder (index.*, data.*, *.exc, as Debian's wordnet-base installs it under
/// /usr/share/wordnet) and gives a word's meanings. An inflected word ("aces", "ran") takes the meanings of its base
/// forms, found through the exception lists and the standard suffix rules, as WordNet's own morphology does.
/// </summary>
public sealed class WordNet
{
    private static readonly (char code, string file, string name)[] Kinds =
    {
        ('n', "noun", "noun"), ('v', "verb", "verb"), ('a', "adj", "adjective"), ('r', "adv", "adverb"),
    };

    // suffix rules per part of speech: (ending, replacement)
    private static readonly Dictionary<char, (string end, string with)[]> Detach = new()
    {
        ['n'] = new[] { ("s", ""), ("ses", "s"), ("xes", "x"), ("zes", "z"), ("ches", "ch"), ("shes", "sh"), ("men", "man"), ("ies", "y") },
        ['v'] = new[] { ("s", ""), ("ies", "y"), ("es", "e"), ("es", ""), ("ed", "e"), ("ed", ""), ("ing", "e"), ("ing", "") },
        ['a'] = new[] { ("er", ""), ("est", ""), ("er", "e"), ("est", "e") },
        ['r'] = Array.Empty<(string, string)>(),
    };

    private readonly Dictionary<char, Dictionary<string, (long[] offsets, int tagged)>> _index = new();
    private readonly Dictionary<char, Dictionary<string, List<string>>> _exceptions = new();
    private readonly Dictionary<char, byte[]> _data = new();

    public WordNet(string folder)
    {
        foreach (var (code, file, _) in Kinds)
        {
            var index = new Dictionary<string, (long[], int)>(StringComparer.Ordinal);
            foreach (var line in File.ReadLines(Path.Combine(folder, "index." + file)))
            {
                if (line.StartsWith(' ')) continue;
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // lemma pos synset_cnt p_cnt [ptr...] sense_cnt tagsense_cnt offsets...
                var synsets = int.Parse(f[2]);
                var pointers = int.Parse(f[3]);
                var tagged = int.Parse(f[5 + pointers]);
                var offsets = f.Skip(6 + pointers).Take(synsets).Select(long.Parse).ToArray();
                index[f[0]] = (offsets, tagged);
            }
            _index[code] = index;
            var exc = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var excFile = Path.Combine(folder, file + ".exc");
            if (File.Exists(excFile))
                foreach (var line in File.ReadLines(excFile))
                {
                    var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (f.Length < 2) continue;
                    if (!exc.TryGetValue(f[0], out var bases)) exc[f[0]] = bases = new List<string>();
                    bases.AddRange(f.Skip(1));
                }
            _exceptions[code] = exc;
            _data[code] = File.ReadAllBytes(Path.Combine(folder, "data." + file));
        }
    }

    /// <summary>The base forms of a word in one part of speech that the index holds (the word itself first when it is one).</summary>
    public IEnumerable<string> BaseForms(string word, char pos)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var index = _index[pos];
        if (index.ContainsKey(word) && seen.Add(word)) yield return word;
        if (_exceptions[pos].TryGetValue(word, out var bases))
            foreach (var b in bases)
                if (index.ContainsKey(b) && seen.Add(b)) yield return b;
        foreach (var (end, with) in Detach[pos])
        {
            if (!word.EndsWith(end, StringComparison.Ordinal) || word.Length <= end.Length) continue;
            var b = word[..^end.Length] + with;
            if (index.ContainsKey(b) && seen.Add(b)) yield return b;
        }
    }

    /// <summary>
    /// The word's meanings, the most used part of speech first (by WordNet's tagged sense counts), each part's meanings
    /// in WordNet's order; a part of speech is read from the word itself when the index holds it, else from its base forms.
    /// </summary>
    public List<Sense> Senses(string word)
    {
        word = word.ToLowerInvariant();
        var groups = new List<(int tagged, int order, List<Sense> senses)>();
        for (var k = 0; k < Kinds.Length; k++)
        {
            var (code, _, name) = Kinds[k];
            var senses = new List<Sense>();
            var tagged = 0;
            var seen = new HashSet<long>();
            foreach (var b in BaseForms(word, code))
            {
                var (offsets, t) = _index[code][b];
                tagged += t;
                foreach (var o in offsets)
                    if (seen.Add(o)) senses.Add(new Sense(name, Gloss(code, o)));
                // the word's own entry is enough; base forms are for inflected words
                if (b == word) break;
            }
            if (senses.Count > 0) groups.Add((tagged, k, senses));
        }
        return groups.OrderByDescending(g => g.tagged).ThenBy(g => g.order).SelectMany(g => g.senses).ToList();
    }

    /// <summary>The gloss of a synset without its quoted examples.</summary>
    private string Gloss(char pos, long offset)
    {
        var data = _data[pos];
        var end = Array.IndexOf(data, (byte)'\n', (int)offset);
        if (end < 0) end = data.Length;
        var line = Encoding.UTF8.GetString(data, (int)offset, end - (int)offset);
        var bar = line.IndexOf(" | ", StringComparison.Ordinal);
        var gloss = bar < 0 ? "" : line[(bar + 3)..].Trim();
        var quote = gloss.IndexOf("; \"", StringComparison.Ordinal);
        if (quote >= 0) gloss = gloss[..quote];
        if (gloss.StartsWith('"')) gloss = "";
        return gloss.Trim().TrimEnd(';').Trim();
    }
}
