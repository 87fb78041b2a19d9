using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The script steps for the in-level panels:
/// <code>
/// show-node PATH             switches the node at PATH on (a button that the level shows only later, such as the dictionary's)
/// assert-contains PATH TEXT  the text at PATH holds TEXT
/// found-words WORD ...       the open level counts the words as found bonus words (its dictionary lists them)
/// </code>
/// </summary>
public static class DictionaryScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("show-node", ScriptVerb.Immediate("show-node PATH", 1, 1, a => ShowNode(a[0])));
        verbs.Register("assert-contains", ScriptVerb.Immediate("assert-contains PATH TEXT", 2, 2, a => AssertContains(a[0], a[1])));
        verbs.Register("found-words", ScriptVerb.Immediate("found-words WORD ...", 1, 64, FoundWords));
        return verbs;
    }

    public static void FoundWords(IReadOnlyList<string> words)
    {
        var play = LevelManager.Instance?.CurBasePlay ?? throw new AutomationException("no level is open");
        foreach (var w in words)
        {
            var upper = w.ToUpperInvariant();
            if (play.alreadyFindAllWordList.Contains(upper)) continue;
            play.alreadyFindAllWordList.Add(upper);
            play.alreadyFindExtraWordList.Add(upper);
        }
    }

    public static void ShowNode(string path)
    {
        var go = World.Current?.FindByPath(path, includeInactive: true) ?? throw new AutomationException($"no node at {path}");
        go.SetActive(true);
    }

    public static void AssertContains(string path, string text)
    {
        var go = Automation.Find(path) ?? throw new AutomationException($"no node at {path}");
        var label = go.GetComponent<Text>() ?? throw new AutomationException($"{path} has no text");
        if (!label.text.Contains(text, StringComparison.Ordinal))
            throw new AutomationException($"{path} reads '{label.text}', which does not hold '{text}'");
    }
}
