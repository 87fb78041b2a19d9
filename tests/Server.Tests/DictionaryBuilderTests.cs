/*
 * Tests the dictionary builder in two steps: finding a word's senses in WordNet files, and turning
 * senses into one output line. Fixture writes a tiny set of data, index and exception files and
 * opens it as a WordNet. The data files must be written before the index files, because each index
 * line holds the byte offset at which its data line begins.
 */
using System.Text;
using DictionaryBuilder;

namespace Server.Tests;

/// <summary>The dictionary builder on a small WordNet-shaped fixture: meanings by word, inflected words through their base forms.</summary>
public class DictionaryBuilderTests : TempFolderTest
{
    /// <summary>Writes data files whose lines start at the byte offsets the index names.</summary>
    private WordNet Fixture()
    {
        var folder = P("wordnet");
        Directory.CreateDirectory(folder);
        var offsets = new Dictionary<string, long>();
        void Data(string file, params (string key, string line)[] lines)
        {
            // The indented header puts the first entry at a non-zero offset: the line is 24 bytes
            // long, so "cat" is recorded as 00000024.
            var sb = new StringBuilder("  1 licence header line\n");
            foreach (var (key, line) in lines)
            {
                // Counted in UTF-8 bytes, not characters, since the offset is a position in the
                // file. WriteAllText adds no byte order mark, which would shift every entry.
                var offset = Encoding.UTF8.GetByteCount(sb.ToString());
                offsets[file + "." + key] = offset;
                sb.Append(offset.ToString("D8")).Append(' ').Append(line).Append('\n');
            }
            File.WriteAllText(Path.Combine(folder, "data." + file), sb.ToString());
        }
        Data("noun",
            ("cat", "05 n 01 cat 0 000 | feline mammal usually having thick soft fur; \"cats purr\""),
            ("ace", "13 n 01 ace 0 000 | one of four playing cards with a single pip"),
            ("run", "04 n 01 run 0 000 | a score in baseball"));
        Data("verb", ("run", "38 v 01 run 0 000 | move fast by using one's feet"));
        Data("adj", ("ace", "00 s 01 ace 0 000 | of the highest quality"));
        Data("adv");
        string O(string key) => offsets[key].ToString("D8");
        // The number before the offset counts tagged uses and decides the order of the parts of
        // speech: run has 1 as a noun and 5 as a verb, so the verb comes first. For ace both are 0
        // and the noun leads.
        File.WriteAllText(Path.Combine(folder, "index.noun"), "  1 header\ncat n 1 0 1 0 " + O("noun.cat") + "\nace n 1 0 1 0 " + O("noun.ace") + "\nrun n 1 0 1 1 " + O("noun.run") + "\n");
        File.WriteAllText(Path.Combine(folder, "index.verb"), "run v 1 0 1 5 " + O("verb.run") + "\n");
        // This line has one pointer symbol, "&", so its later fields sit one place further on than
        // in the noun lines.
        File.WriteAllText(Path.Combine(folder, "index.adj"), "ace a 1 1 & 1 0 " + O("adj.ace") + "\n");
        File.WriteAllText(Path.Combine(folder, "index.adv"), "");
        // No ending rule leads from "ran" to "run"; only this list does.
        File.WriteAllText(Path.Combine(folder, "verb.exc"), "ran run\n");
        return new WordNet(folder);
    }

    [Theory]
    [InlineData("CAT", "noun:feline mammal usually having thick soft fur")]
    // an inflected word takes its base form's meanings
    [InlineData("CATS", "noun:feline mammal usually having thick soft fur")]
    [InlineData("ACES", "noun:one of four playing cards with a single pip")]
    // an irregular form through the exception list; the part of speech used most comes first
    [InlineData("RAN", "verb:move fast by using one's feet")]
    [InlineData("RUNS", "verb:move fast by using one's feet|noun:a score in baseball")]
    [InlineData("ACE", "noun:one of four playing cards with a single pip|adjective:of the highest quality")]
    [InlineData("ZZQ", "")]
    public void A_word_gets_the_meanings_of_itself_or_its_base_forms(string word, string expected)
    {
        var senses = Fixture().Senses(word);
        // Only the definition is kept: the quoted example after the semicolon in the cat entry is
        // gone. An unknown word gives an empty list, not null.
        Assert.Equal(expected, string.Join("|", senses.Select(s => s.PartOfSpeech + ":" + s.Text)));
    }

    [Fact]
    public void A_line_keeps_three_meanings_cut_at_a_word_and_a_word_without_meanings_has_none()
    {
        // Sixty words of four letters with 59 spaces make 299 characters, long enough to be
        // shortened.
        var longText = string.Join(" ", Enumerable.Repeat("word", 60));
        var senses = new[] { new Sense("noun", "one"), new Sense("verb", longText), new Sense("adjective", "three"), new Sense("adverb", "four") };
        var line = DictionaryBuilder.Program.Line("ACE", senses)!;
        var fields = line.Split('\t');
        Assert.Equal(new[] { "ACE", "n:one" }, fields.Take(2));
        Assert.Equal("a:three", fields[3]);
        // The word and three meanings make four fields, so the fourth sense, the adverb, is
        // dropped.
        Assert.Equal(4, fields.Length);
        Assert.EndsWith("…", fields[2]);
        // The 2 allows for the "v:" prefix, so the limit covers the text together with its
        // ellipsis.
        Assert.True(fields[2].Length <= DictionaryBuilder.Program.MaxTextLength + 2);
        Assert.Null(DictionaryBuilder.Program.Line("ZZQ", Array.Empty<Sense>()));
        // A sense with only blanks counts as no meaning, and a word left with none gets null
        // instead of a line.
        Assert.Null(DictionaryBuilder.Program.Line("ZZQ", new[] { new Sense("noun", "  ") }));
    }
}
