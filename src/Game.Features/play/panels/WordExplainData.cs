/// <summary>One meaning of a looked-up word: its text and its part of speech.</summary>
public readonly record struct WordExplainStruct(string ExplainText, string PartOfSpeech);

/// <summary>A looked-up word: the word as the reply spells it, the source line shown under it, and its meanings in order.</summary>
public class WordExplainData
{
    /// <summary>
    /// The source line of every entry built from a reply (it ends in a line feed): it names where the game server's
    /// meanings come from, WordNet.
    /// </summary>
    public const string ReplyAttribution = "powered by WordNet\n";

    public string Word = "";
    public string Attribution = "";
    public readonly List<WordExplainStruct> ExplainList = new();

    public void AddExplain(string text, string partOfSpeech) => ExplainList.Add(new WordExplainStruct(text, partOfSpeech));
}
