using System.Text.Json;

namespace DictionaryBuilder;

/// <summary>
/// The English words the content ships, upper case: every answer of the English level sheets and of the English daily
/// puzzles (the German ones lie in a folder of their own), and every bonus word that is an English word (a word of the level
/// generator's English list). German sheets and German-only bonus words are left out.
/// </summary>
public static class ShippedWords
{
    public const string EnglishConfig = "content/Table/LevelData/Level_En.json";
    public const string EnglishSheets = "content/Table/LevelData/En/";
    public const string DailyFolder = "src/Game.Foundation/Resources/LevelData/daily_level";
    public const string BonusList = "content/Table/Bonus/Bonus.json";
    public const string EnglishValid = "tools/LevelGenerator/Words/en-valid.txt";

    /// <summary>The English answers and English bonus words under a repository root, sorted.</summary>
    public static SortedSet<string> English(string root)
    {
        var words = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var w in Answers(root)) words.Add(w);
        foreach (var w in EnglishBonus(root)) words.Add(w);
        return words;
    }

    /// <summary>Every answer of the English sheets named by the English configuration, and of the daily puzzles.</summary>
    public static IEnumerable<string> Answers(string root)
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, EnglishConfig)));
        foreach (var sheet in config.RootElement.GetProperty("LevelName").EnumerateArray())
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, EnglishSheets, sheet.GetString() + ".json")));
            foreach (var row in doc.RootElement.GetProperty("CommonGameWord").EnumerateArray())
                foreach (var w in LayoutAnswers(row.GetProperty("_levelLayout").GetString() ?? "")) yield return w;
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, DailyFolder), "*.json"))
            foreach (var w in LayoutAnswers(File.ReadAllText(file))) yield return w;
    }

    /// <summary>The answer words of a layout's "answers" ("row|col|H|WORD"), upper case.</summary>
    public static IEnumerable<string> LayoutAnswers(string layoutJson)
    {
        using var layout = JsonDocument.Parse(layoutJson);
        var list = new List<string>();
        foreach (var a in layout.RootElement.GetProperty("answers").EnumerateArray())
        {
            var parts = (a.GetString() ?? "").Split('|');
            if (parts.Length == 4 && parts[3].Length > 0) list.Add(parts[3].ToUpperInvariant());
        }
        return list;
    }

    /// <summary>The bonus words that the English list holds.</summary>
    public static IEnumerable<string> EnglishBonus(string root)
    {
        var english = new HashSet<string>(File.ReadLines(Path.Combine(root, EnglishValid))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.ToUpperInvariant()), StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, BonusList)));
        foreach (var w in doc.RootElement.EnumerateArray())
        {
            var word = (w.GetString() ?? "").ToUpperInvariant();
            if (english.Contains(word)) yield return word;
        }
    }
}
