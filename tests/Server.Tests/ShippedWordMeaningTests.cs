/*
 * Compares three word sets read from the repository: the words the English content ships, the
 * words with a definition, and the words listed as having none. The first test checks coverage
 * both ways, and the second checks that the built-in DictionaryStore holds as many words as the
 * definitions file. Repo finds the root, and Lines turns a plain or packed file into a set.
 */
using DictionaryBuilder;

namespace Server.Tests;

/// <summary>Every English answer and bonus word the content ships has a meaning in the server's dictionary or is listed as having none.</summary>
public class ShippedWordMeaningTests
{
    private static string Repo()
    {
        // Climbs from the test's output folder until a folder holds Game.slnx; running out of
        // parents ends in the exception below.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Game.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("the repository root is not above the test's folder");
    }

    /// <summary>
    /// Skips empty lines and # comments. With firstField, only the text before the first tab is
    /// kept, so "cat", tab, "n:a pet" gives "cat". The comparison is case-sensitive.
    /// </summary>
    private static HashSet<string> Lines(string path, bool firstField) =>
        ReadLines(path).Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => firstField ? l.Split('\t')[0] : l.Trim()).ToHashSet(StringComparer.Ordinal);

    private static IEnumerable<string> ReadLines(string path)
    {
        if (!path.EndsWith(".gz", StringComparison.Ordinal)) return File.ReadLines(path);
        using var reader = new StreamReader(DictionaryStore.Unpack(File.OpenRead(path))!);
        return reader.ReadToEnd().Split('\n');
    }

    [Fact]
    public void Every_shipped_english_word_has_a_meaning_or_stands_in_the_list_of_words_without_one()
    {
        var root = Repo();
        var shipped = ShippedWords.English(root);
        // Guards the checks below: with an empty shipped list, nothing could ever be missing.
        Assert.True(shipped.Count > 1000, "the English content ships " + shipped.Count + " words");
        var defined = Lines(Path.Combine(root, DictionaryBuilder.Program.DefinitionsFile), true);
        var without = Lines(Path.Combine(root, DictionaryBuilder.Program.NoDefinitionFile), false);
        var missing = shipped.Where(w => !defined.Contains(w) && !without.Contains(w)).ToList();
        Assert.True(missing.Count == 0, "no meaning and not listed: " + string.Join(", ", missing.Take(30))
            + " (run tools/DictionaryBuilder)");
        // the data holds only what the content ships
        var extra = defined.Where(w => !shipped.Contains(w)).ToList();
        Assert.True(extra.Count == 0, "meanings of words the content does not ship: " + string.Join(", ", extra.Take(30)));
    }

    [Fact]
    public void The_built_in_dictionary_holds_every_word_of_the_definitions_file()
    {
        var root = Repo();
        using var store = new DictionaryStore();
        Assert.Equal(Lines(Path.Combine(root, DictionaryBuilder.Program.DefinitionsFile), true).Count, store.Count);
    }
}
